using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A strike effect on a shrinking curve: its flight time runs from 1 to 0 at a speed drawn from <see cref="speed"/>,
/// so it lasts 1 / speed seconds whatever the distance, and bends by an offset that shrinks with the time.
/// A trail on the object fades out before the effect dies.
/// </summary>
public class NodeEffect : StrikeEffect
{
    [Runtime] public TrailRenderer? trail;
    public FloatRange speed = new(1f, 1f);
    public FloatRange offsetDistace = new(0f, 0f);
    /// <summary>Degrees about the view axis, from the horizontal.</summary>
    public FloatRange offsetAngle = new(0f, 0f);

    [Runtime] public float _speed;
    [Runtime] public Vector3 offset;
    /// <summary>From 1 at the start to 0 on the target.</summary>
    [Runtime] public float time = 1f;

    protected internal override void Initialize()
    {
        trail = GetComponent<TrailRenderer>();
        _speed = HostRandom.Range(speed.min, speed.max);
        offset = StrikeOffset(offsetAngle, offsetDistace);
        base.Initialize();
    }

    /// <summary>A side offset: the horizontal unit vector turned by an angle drawn in degrees, times a drawn length.</summary>
    internal static Vector3 StrikeOffset(FloatRange angleRange, FloatRange distanceRange)
    {
        float angle = HostRandom.Range(angleRange.min, angleRange.max) * MathF.PI / 180f;
        return new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * HostRandom.Range(distanceRange.min, distanceRange.max);
    }

    public override Vector3 GetNewPosition(Vector3 target)
    {
        time = MathF.Max(0f, time - World.Time.deltaTime * _speed);
        return Vector3.Lerp(target + offset * time, startPosition, time);
    }

    /// <summary>Lets the trail fade out.</summary>
    public override IEnumerator Death()
    {
        if (trail.IsAlive()) yield return new WaitForSeconds(trail!.time);
    }
}
