using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>How a tween component repeats: once, from the start again, or back and forth.</summary>
public enum LoopType { Once = 0, Loop = 1, PingPong = 2 }

/// <summary>
/// A tween component: changes one value of an object along a curve, once, repeatedly or back and forth, as a
/// routine on this component. One back-and-forth of PingPong takes the tween time. Every run reads its end values
/// and cycle length when it begins, the loop type at the end of each cycle, and the curve and the object every frame.
/// </summary>
public abstract class SimpleTween : Component
{
    /// <summary>The object that is changed (this component's own object when left empty).</summary>
    [Setting] internal SceneObject? _tweenObject;
    /// <summary>Seconds of scaled time before the first cycle.</summary>
    [Setting] internal float _startDelay;
    /// <summary>Seconds of one cycle.</summary>
    [Setting] internal float _tweenTime = 1f;
    [Setting] internal LoopType _loop;
    /// <summary>Maps progress 0..1 to the blend of the two values; a straight line when not set.</summary>
    [Setting] internal AnimationCurve? _animationCurve;
    [Setting] internal bool _startOnAwake = true;

    public SceneObject? tweenObject => _tweenObject;
    public LoopType loop => _loop;
    public float tweenTime => _tweenTime;

    protected internal override void Awake()
    {
        // What the editor's check does: an empty object is the component's own.
        if (_tweenObject is null) _tweenObject = SceneObject;
    }

    protected internal override void Start()
    {
        if (_startOnAwake) StartAnimation();
    }

    /// <summary>Starts a new run; a run already going on goes on too.</summary>
    public void StartAnimation() => StartRoutine(Tween());

    /// <summary>Stops every run (every routine of this component).</summary>
    public void StopAnimation() => StopAllRoutines();

    /// <summary>A routine that runs one tween run and ends with it; yield it to wait for the tween.</summary>
    public IEnumerator TweenEnumerator()
    {
        yield return StartRoutine(Tween());
    }

    public void SetTime(float seconds) => _tweenTime = seconds;
    public void SetLoopType(LoopType loop) => _loop = loop;

    /// <summary>The routine of one run.</summary>
    public abstract IEnumerator Tween();

    /// <summary>Applies the from value to the object.</summary>
    public abstract void ResetValues();

    float Curve(float t) => _animationCurve?.Evaluate(t) ?? t;

    /// <summary>
    /// One run between two values: after the delay, each frame adds the frame's scaled time and applies the blend
    /// the curve gives (clamped to 0..1); at the end of a cycle the overshoot carries on into the next one.
    /// </summary>
    protected IEnumerator Run<T>(T from, T to, Func<T, T, float, T> lerp, Func<T?> read, Action<T> apply) where T : struct
    {
        if (_startDelay > 0f) yield return new WaitForSeconds(_startDelay);
        T start = from, target = to;
        float duration = _tweenTime;
        if (_loop == LoopType.PingPong) duration /= 2f;
        float elapsed = 0f;
        while (true)
        {
            if (duration <= 0f)
            {
                // A cycle of no length jumps to its end; repeating ones do so once a frame instead of looping for ever.
                apply(target);
                if (_loop == LoopType.Once) yield break;
                yield return null;
            }
            while (elapsed < duration)
            {
                elapsed += World.Time.deltaTime;
                float k = Math.Clamp(Curve(elapsed / duration), 0f, 1f);
                apply(lerp(start, target, k));
                yield return null;
            }
            elapsed -= duration;
            switch (_loop)
            {
                case LoopType.Loop:
                    apply(start);
                    break;
                case LoopType.PingPong:
                    target = start;
                    if (read() is { } now) start = now;
                    apply(start);
                    break;
                default:
                    yield break;
            }
        }
    }

    /// <summary>The tweened object's transform when it is there.</summary>
    protected Transform? Target => _tweenObject.IsAlive() ? _tweenObject!.Transform : null;
}

/// <summary>Moves the object's local position between two points.</summary>
public sealed class PositionTween : SimpleTween
{
    [Setting] internal Vector3 _fromPosition;
    [Setting] internal Vector3 _toPosition;

    public void SetPosition(Vector3 from, Vector3 to) { _fromPosition = from; _toPosition = to; }

    public override IEnumerator Tween() => Run(_fromPosition, _toPosition, Vector3.Lerp,
        () => Target?.LocalPosition, v => { if (Target is { } t) t.LocalPosition = v; });

    public override void ResetValues() { if (Target is { } t) t.LocalPosition = _fromPosition; }
}

/// <summary>Turns the object's world Euler angles (degrees) between two sets, each angle on its own.</summary>
public sealed class RotationTween : SimpleTween
{
    [Setting] internal Vector3 _fromRotation;
    [Setting] internal Vector3 _toRotation;

    public override IEnumerator Tween() => Run(_fromRotation, _toRotation, Vector3.Lerp,
        () => Target?.EulerAngles, v => { if (Target is { } t) t.EulerAngles = v; });

    public override void ResetValues() { if (Target is { } t) t.EulerAngles = _fromRotation; }
}

/// <summary>Scales the object's local scale between two sizes.</summary>
public sealed class ScaleTween : SimpleTween
{
    [Setting] internal Vector3 _fromScale = Vector3.One;
    [Setting] internal Vector3 _toScale = Vector3.One;

    public void SetScale(Vector3 from, Vector3 to) { _fromScale = from; _toScale = to; }

    public override IEnumerator Tween() => Run(_fromScale, _toScale, Vector3.Lerp,
        () => Target?.LocalScale, v => { if (Target is { } t) t.LocalScale = v; });

    public override void ResetValues() { if (Target is { } t) t.LocalScale = _fromScale; }
}

/// <summary>Fades the alpha of the object's sprite renderer between two values; red, green and blue stay.</summary>
public sealed class TransparencyTween : SimpleTween
{
    [Setting] internal float _fromOpacity;
    [Setting] internal float _toOpacity = 1f;
    SpriteRenderer? _tweenObjectRenderer;

    public SpriteRenderer? tweenObjectRenderer => _tweenObjectRenderer;

    public void SetTransparency(float from, float to) { _fromOpacity = from; _toOpacity = to; }

    protected internal override void Awake()
    {
        base.Awake();
        FindRenderer();
    }

    void FindRenderer()
    {
        if (!_tweenObjectRenderer.IsAlive()) _tweenObjectRenderer = _tweenObject.IsAlive() ? _tweenObject!.GetComponent<SpriteRenderer>() : null;
    }

    public override IEnumerator Tween()
    {
        FindRenderer();
        return Run(_fromOpacity, _toOpacity, static (a, b, k) => a + (b - a) * k,
            () => _tweenObjectRenderer.IsAlive() ? _tweenObjectRenderer!.color.a : (float?)null, SetAlpha);
    }

    public override void ResetValues()
    {
        FindRenderer();
        SetAlpha(_fromOpacity);
    }

    void SetAlpha(float a)
    {
        if (!_tweenObjectRenderer.IsAlive()) return;
        var c = _tweenObjectRenderer!.color;
        c.a = a;
        _tweenObjectRenderer.color = c;
    }
}
