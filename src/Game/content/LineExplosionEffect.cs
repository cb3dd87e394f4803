using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A particle effect that shows one ray per side: its child "Effector" is the ray (an effect of its own, pointing
/// along the horizontal), turned to the first side, and copied beside itself for every further side.
/// </summary>
public class LineExplosionEffect : ParticleEffect
{
    public const string effectorName = "Effector";

    /// <summary>The effect of the child "Effector", if any.</summary>
    [Runtime] public IEffect? effector;

    protected internal override void Initialize()
    {
        var child = Transform.Find(effectorName);
        if (child is not null) effector = child.SceneObject.GetComponent<IEffect>();
        base.Initialize();
    }

    /// <summary>Points the ray at the first side and adds a copy of it for every further side, in list order.</summary>
    public void SetSides(List<Side> sides)
    {
        if (!effector.IsAlive() || sides.Count == 0) return;
        var ray = effector!.Transform;
        ray.LocalRotation = Turn(sides[0]);
        effector.SceneObject.SetActive(true);
        for (int i = 1; i < sides.Count; i++)
        {
            var copy = World.Instantiate(effector.SceneObject, ray.Parent).Transform;
            copy.Position = ray.Position;
            copy.LocalRotation = Turn(sides[i]);
        }
    }

    static Quaternion Turn(Side side) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Utils.ToAngle(side) * MathF.PI / 180f);

    public override bool IsComplete() => base.IsComplete() && effector.IsAlive();
}
