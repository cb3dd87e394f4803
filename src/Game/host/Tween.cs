using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// Tweens as verbs, each with its target, end value and duration, on the target's own world (the current world for
/// a target that belongs to none). Every verb returns a
/// <see cref="TweenHandle"/> to chain ease, delay, loops and callbacks on. Start values are read when the tween
/// starts (after its delay); a tween tied to an engine object dies with it (OnKill).
/// </summary>
public static class Tween
{
    /// <summary>The tweens of the world the target belongs to.</summary>
    static TweenScheduler SchedulerOf(HostObject? target) => target switch
    {
        Component c => c.World.Tweens,
        Transform t => t.SceneObject.World.Tweens,
        SceneObject o => o.World.Tweens,
        _ => World.Current.Tweens,
    };

    static TweenHandle Make(HostObject? target, float duration, Action<float> apply, Action? begin = null)
    {
        var scheduler = SchedulerOf(target);
        return scheduler.Add(new TweenHandle(scheduler, target, duration, apply, begin));
    }

    /// <summary>Moves to a world position in a straight line.</summary>
    public static TweenHandle Move(Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Make(t, duration, k => t.Position = Vector3.Lerp(from, to, k), () => from = t.Position);
    }

    /// <summary>Moves to a local position in a straight line.</summary>
    public static TweenHandle MoveLocal(Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Make(t, duration, k => t.LocalPosition = Vector3.Lerp(from, to, k), () => from = t.LocalPosition);
    }

    /// <summary>Moves along a smooth path through the world points, at constant speed (the first point is where it starts).</summary>
    public static TweenHandle MoveAlong(Transform t, IReadOnlyList<Vector3> points, float duration)
    {
        var path = new Spline(points);
        return Make(t, duration, k => t.Position = path.Evaluate(k));
    }

    /// <summary>Moves along a cubic Bezier curve from the present world position, by two control points, to a world point.</summary>
    public static TweenHandle MoveBezier(Transform t, Vector3 control1, Vector3 control2, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Make(t, duration, k => t.Position = Spline.Bezier(from, control1, control2, to, k), () => from = t.Position);
    }

    public static TweenHandle Scale(Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Make(t, duration, k => t.LocalScale = Vector3.Lerp(from, to, k), () => from = t.LocalScale);
    }

    public static TweenHandle Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to, to, to), duration);

    /// <summary>Turns to local Euler angles (degrees), each angle interpolated on its own.</summary>
    public static TweenHandle Rotate(Transform t, Vector3 toEuler, float duration)
    {
        Vector3 from = default;
        return Make(t, duration, k => t.LocalEulerAngles = Vector3.Lerp(from, toEuler, k), () => from = t.LocalEulerAngles);
    }

    /// <summary>Turns about the view axis by a number of degrees (any amount, several turns included).</summary>
    public static TweenHandle RotateBy(Transform t, float zDegrees, float duration)
    {
        Quaternion from = Quaternion.Identity;
        return Make(t, duration,
            k => t.LocalRotation = from * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, zDegrees * k * MathF.PI / 180f),
            () => from = t.LocalRotation);
    }

    /// <summary>A number from one value to another, handed to <paramref name="onValue"/> each frame.</summary>
    public static TweenHandle Value(float from, float to, float duration, Action<float> onValue, HostObject? target = null) =>
        Make(target, duration, k => onValue(from + (to - from) * k));

    /// <summary>A colour from one value to another, handed to <paramref name="onValue"/> each frame.</summary>
    public static TweenHandle Color(Color from, Color to, float duration, Action<Color> onValue, HostObject? target = null) =>
        Make(target, duration, k => onValue(Unclamped(from, to, k)));

    /// <summary>The colour of a sprite renderer or overlay graphic to a value.</summary>
    public static TweenHandle Color(IColorTarget target, Color to, float duration)
    {
        Color from = default;
        return Make(target as HostObject, duration, k => target.TargetColor = Unclamped(from, to, k), () => from = target.TargetColor);
    }

    /// <summary>The alpha of a sprite renderer or overlay graphic to a value; red, green and blue stay.</summary>
    public static TweenHandle Fade(IColorTarget target, float toAlpha, float duration)
    {
        float from = 0f;
        return Make(target as HostObject, duration, k =>
        {
            var c = target.TargetColor;
            c.a = from + (toAlpha - from) * k;
            target.TargetColor = c;
        }, () => from = target.TargetColor.a);
    }

    /// <summary>Calls <paramref name="callback"/> after a number of seconds (scaled, unless SetUnscaled); its OnComplete is the call.</summary>
    public static TweenHandle Delay(float seconds, Action callback, HostObject? target = null) =>
        Make(target, 0f, static _ => { }).SetDelay(seconds).OnComplete(callback);

    /// <summary>Kills every tween tied to the object, its transform or its components; the number killed.</summary>
    public static int KillAll(HostObject target, bool complete = false) => SchedulerOf(target).KillAll(target, complete);

    static Color Unclamped(Color a, Color b, float k) =>
        new(a.r + (b.r - a.r) * k, a.g + (b.g - a.g) * k, a.b + (b.b - a.b) * k, a.a + (b.a - a.a) * k);
}
