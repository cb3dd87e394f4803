namespace Qelvar.GameCore;

/// <summary>How a tween repeats: from the start again, or back and forth (each cycle one way).</summary>
public enum LoopMode { Restart, PingPong }

/// <summary>
/// A running tween. Setters return the handle, so a tween is written as one chain:
/// <c>Tween.Move(t, to, 0.5f).SetEase(Ease.OutQuad).SetDelay(0.1f).OnComplete(done)</c>.
/// A tween ends exactly once: by completing (OnComplete, then the tweens given to Then start) or by being killed
/// (OnKill): through <see cref="Kill"/>, <see cref="Tween.KillAll"/>, or because the object it is tied to was
/// destroyed. Start values are read when the delay is over. Scaled game time by default; SetUnscaled for real time.
/// </summary>
public sealed class TweenHandle
{
    readonly TweenScheduler _owner;
    readonly Action<float> _apply;
    readonly Action? _begin;
    Func<float, float> _ease = static t => t;
    float _duration, _delay, _delayElapsed, _elapsed;
    int _loops = 1;
    LoopMode _loopMode;
    bool _unscaled, _started, _paused;
    Action? _onStart, _onStep, _onComplete, _onKill;
    List<Func<TweenHandle>>? _then;

    internal TweenHandle(TweenScheduler owner, HostObject? target, float duration, Action<float> apply, Action? begin)
    {
        _owner = owner;
        Target = target;
        _duration = Math.Max(0f, duration);
        _apply = apply;
        _begin = begin;
    }

    /// <summary>The engine object the tween belongs to; its destruction kills the tween.</summary>
    public HostObject? Target { get; }
    public float Duration => _duration;
    public float Delay => _delay;
    /// <summary>Seconds played since the delay ended (all cycles).</summary>
    public float Elapsed => _elapsed;
    public int Loops => _loops;
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    /// <summary>Neither complete nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;
    public bool IsPaused => _paused;
    public bool IsPlaying => IsActive && !_paused;

    public TweenHandle SetDelay(float seconds) { _delay = Math.Max(0f, seconds); return this; }
    public TweenHandle SetEase(Ease ease) { _ease = Easing.Function(ease); return this; }
    public TweenHandle SetEase(Func<float, float> ease) { _ease = ease ?? throw new ArgumentNullException(nameof(ease)); return this; }
    /// <summary>Eases by a curve over 0..1.</summary>
    public TweenHandle SetEase(AnimationCurve curve) { _ease = curve.Evaluate; return this; }

    /// <summary>Plays the tween <paramref name="loops"/> times (-1: for ever); with PingPong every second cycle runs back.</summary>
    public TweenHandle SetLoops(int loops, LoopMode mode = LoopMode.Restart)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopMode = mode;
        return this;
    }

    public TweenHandle SetUnscaled(bool unscaled = true) { _unscaled = unscaled; return this; }
    public TweenHandle OnStart(Action callback) { _onStart += callback; return this; }
    /// <summary>Called every frame after the tween has applied its value.</summary>
    public TweenHandle OnStep(Action callback) { _onStep += callback; return this; }
    public TweenHandle OnComplete(Action callback) { _onComplete += callback; return this; }
    public TweenHandle OnKill(Action callback) { _onKill += callback; return this; }

    /// <summary>Starts the tween that <paramref name="next"/> makes when this one completes (not when it is killed).</summary>
    public TweenHandle Then(Func<TweenHandle> next)
    {
        (_then ??= new()).Add(next);
        return this;
    }

    public TweenHandle Pause() { _paused = true; return this; }
    public TweenHandle Play() { _paused = false; return this; }

    /// <summary>Ends the tween where it stands (OnKill); with <paramref name="complete"/>, jumps to its end first and completes it instead.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Complete(); return; }
        IsKilled = true;
        _owner.Forget(this);
        Invoke(_onKill);
    }

    /// <summary>Jumps to the end value and completes the tween (an endless loop ends on its current cycle).</summary>
    public void Complete()
    {
        if (!IsActive) return;
        EnsureStarted();
        int cycles = _loops < 0 ? Math.Max(1, CycleOf(_elapsed) + 1) : _loops;
        Apply(cycles - 1, 1f);
        Finish();
    }

    /// <summary>A wait that a routine yields to go on when the tween has ended.</summary>
    public CustomWait WaitForCompletion() => new WaitWhile(() => IsActive);

    internal void Step(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return;
        if (Target is not null && Target.IsDestroyed) { Kill(); return; }
        if (_paused) return;
        float dt = _unscaled ? unscaledDelta : scaledDelta;
        if (_delayElapsed < _delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < _delay) return;
            dt = _delayElapsed - _delay;
        }
        EnsureStarted();
        if (!IsActive) return;
        _elapsed += dt;
        if (_duration <= 0f || (_loops > 0 && _elapsed >= _duration * _loops))
        {
            Apply(_loops > 0 ? _loops - 1 : 0, 1f);
            Invoke(_onStep);
            Finish();
            return;
        }
        int cycle = CycleOf(_elapsed);
        Apply(cycle, (_elapsed - cycle * _duration) / _duration);
        Invoke(_onStep);
    }

    int CycleOf(float elapsed) => _duration <= 0f ? 0 : (int)MathF.Floor(elapsed / _duration);

    void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        Invoke(_begin);
        Invoke(_onStart);
    }

    void Apply(int cycle, float t)
    {
        bool back = _loopMode == LoopMode.PingPong && cycle % 2 == 1;
        float k = Math.Clamp(t, 0f, 1f);
        if (back) k = 1f - k;
        try { _apply(_ease(k)); }
        catch (Exception e) { Log.Exception(e); }
    }

    void Finish()
    {
        IsComplete = true;
        _owner.Forget(this);
        Invoke(_onComplete);
        if (_then is null) return;
        foreach (var next in _then)
        {
            try { next(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    static void Invoke(Action? a)
    {
        if (a is null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }

    public override string ToString() =>
        FormattableString.Invariant($"tween {Elapsed:F2}/{Duration:F2}s{(IsComplete ? " complete" : IsKilled ? " killed" : _paused ? " paused" : "")} on {Target?.ToString() ?? "nothing"}");
}

/// <summary>The tweens of one world, advanced once per frame after the updates. Tweens made during that pass start moving next frame.</summary>
public sealed class TweenScheduler
{
    readonly World _world;
    readonly List<TweenHandle> _active = new();

    internal TweenScheduler(World world) => _world = world;

    public int Count => _active.Count;
    public IReadOnlyList<TweenHandle> Active => _active;

    internal TweenHandle Add(TweenHandle t)
    {
        _active.Add(t);
        return t;
    }

    internal void Forget(TweenHandle t) => _active.Remove(t);

    internal void Update()
    {
        if (_active.Count == 0) return;
        var time = _world.Time;
        foreach (var t in _active.ToArray()) t.Step(time.deltaTime, time.unscaledDeltaTime);
    }

    /// <summary>Kills every tween tied to the object (OnKill of each); the number killed.</summary>
    public int KillAll(HostObject target, bool complete = false)
    {
        int n = 0;
        foreach (var t in _active.ToArray())
            if (ReferenceEquals(t.Target, target) || (target is SceneObject so && t.Target is Component c && ReferenceEquals(c.SceneObject, so))
                || (target is SceneObject so2 && t.Target is Transform tr && ReferenceEquals(tr.SceneObject, so2)))
            {
                t.Kill(complete);
                n++;
            }
        return n;
    }
}
