using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A strike effect that flies straight at its target at a speed drawn from <see cref="speed"/>, aiming beside it by
/// an offset that fades in the same proportion as the distance is covered.
/// </summary>
public class RocketEffect : StrikeEffect
{
    public FloatRange speed = new(1f, 1f);
    public FloatRange offsetDistace = new(0f, 0f);
    public FloatRange offsetAngle = new(0f, 0f);

    [Runtime] public float _speed;
    [Runtime] public Vector3 offset;
    /// <summary>The first distance to the target over the offset's length; set on the first frame of the flight.</summary>
    [Runtime] public float? distance;

    protected internal override void Initialize()
    {
        _speed = HostRandom.Range(speed.min, speed.max);
        offset = NodeEffect.StrikeOffset(offsetAngle, offsetDistace);
        base.Initialize();
    }

    public override Vector3 GetNewPosition(Vector3 target)
    {
        float dt = World.Time.deltaTime;
        var position = Transform.Position;
        if (distance is null)
        {
            float length = offset.Length();
            distance = length > 0f ? Vector3.Distance(position, target) / length : 0f;
        }
        else if (distance.Value != 0f)
            offset = MoveTowards(offset, Vector3.Zero, _speed * dt / distance.Value);
        return MoveTowards(position, target + offset, _speed * dt);
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float length = d.Length();
        return length <= step || length == 0f ? to : from + d / length * step;
    }
}
