using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// The shared scene object that runs routines for plain objects (which can't own routines themselves), and
/// delayed calls. Its routines stop when its object is destroyed.
/// </summary>
public sealed class RoutineRunner : Component
{
    /// <summary>A delayed call that has not run yet, and the routine waiting to run it.</summary>
    public sealed class DelayedCallInfo
    {
        public Action? Action;
        public Routine? routine;
    }

    static RoutineRunner? _instance { get => _instanceOfWorld.Value; set => _instanceOfWorld.Value = value; }

    static readonly PerWorldValue<RoutineRunner?> _instanceOfWorld = new();

    readonly List<DelayedCallInfo> _delayedCallsList = new();

    /// <summary>The cached runner, else the first active one in the scene (cached); null when there is none.</summary>
    public static RoutineRunner? Instance
    {
        get
        {
            if (!_instance.IsPresent()) _instance = World.Current.FindObjectOfType<RoutineRunner>();
            return _instance;
        }
    }

    /// <summary>The delayed calls still pending, in the order they were asked for.</summary>
    internal IReadOnlyList<DelayedCallInfo> DelayedCalls => _delayedCallsList;

    /// <summary>Starts a routine on the runner; its first step runs inside this call.</summary>
    public Routine RunRoutine(IEnumerator routine) => StartRoutine(routine);

    /// <summary>Runs the action in the given frame after this one (at once for 0 or less).</summary>
    public void WaitFewFramesAndDo(Action? action, int frames) => StartRoutine(WaitRoutine(action, frames));

    /// <summary>Runs the action at the end of the current frame, after drawing.</summary>
    public void WaitForEndOfFrameAndDo(Action? action) => StartRoutine(WaitEndOfFrameRoutine(action));

    /// <summary>
    /// Runs the action after the delay in seconds: of real time when <paramref name="ignoreTimeScale"/> is set,
    /// else of scaled game time. Even a delay of 0 runs in a later frame.
    /// </summary>
    public void DelayedCall(Action? action, float delay, bool ignoreTimeScale = false)
    {
        var info = new DelayedCallInfo { Action = action };
        _delayedCallsList.Add(info);
        info.routine = StartRoutine(DelayedCallRoutine(info, delay, ignoreTimeScale));
    }

    /// <summary>Runs the action after the given number of frames (inside this call for 0 or less).</summary>
    public void DelayedCall(Action? action, int frames)
    {
        var info = new DelayedCallInfo { Action = action };
        _delayedCallsList.Add(info);
        info.routine = StartRoutine(DelayedCallRoutine(info, frames));
    }

    /// <summary>Cancels every pending delayed call of the action (the same method on the same object).</summary>
    public void CancelDelayedCall(Action? action)
    {
        for (int i = _delayedCallsList.Count - 1; i >= 0; i--)
        {
            var info = _delayedCallsList[i];
            if (!Equals(info.Action, action)) continue;
            info.routine?.Stop();
            _delayedCallsList.RemoveAt(i);
        }
    }

    static IEnumerator WaitRoutine(Action? action, int frames)
    {
        while (frames > 0)
        {
            yield return null;
            frames--;
        }
        action?.Invoke();
    }

    static IEnumerator WaitEndOfFrameRoutine(Action? action)
    {
        yield return WaitForEndOfFrame.Instance;
        action?.Invoke();
    }

    IEnumerator DelayedCallRoutine(DelayedCallInfo info, float delay, bool ignoreTimeScale)
    {
        yield return ignoreTimeScale ? new WaitForSecondsRealtime(delay) : new WaitForSeconds(delay);
        Run(info);
    }

    IEnumerator DelayedCallRoutine(DelayedCallInfo info, int frames)
    {
        while (frames > 0)
        {
            yield return null;
            frames--;
        }
        Run(info);
    }

    void Run(DelayedCallInfo info)
    {
        try
        {
            info.Action?.Invoke();
        }
        finally
        {
            _delayedCallsList.Remove(info);
        }
    }
}

/// <summary>
/// Runs a routine on an owner and keeps the value it yielded last (for example a loaded asset). Another routine
/// yields <see cref="routine"/> to wait for its end and then reads <see cref="Result"/>.
/// </summary>
public sealed class RoutineRequest
{
    readonly IEnumerator _target;

    public RoutineRequest(Component owner, IEnumerator target)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
        routine = owner.StartRoutine(Run());
    }

    /// <summary>The value the target yielded last; null until its first step.</summary>
    public object? Result { get; private set; }

    /// <summary>The forwarding routine; it ends when the target ends.</summary>
    public Routine routine { get; }

    IEnumerator Run()
    {
        while (_target.MoveNext())
        {
            Result = _target.Current;
            yield return Result;
        }
    }
}

/// <summary>
/// A wait that ends once its condition has held at every poll for more than <see cref="delay"/> seconds of scaled
/// game time; a poll where it is false starts the count again.
/// </summary>
public sealed class WaitWithDelay : CustomWait
{
    readonly Func<bool> predicate;
    readonly float delay;
    float? lastTrue;

    public WaitWithDelay(Func<bool> predicate, float delay)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        this.predicate = predicate;
        this.delay = delay;
    }

    public override bool keepWaiting
    {
        get
        {
            if (!predicate())
            {
                lastTrue = null;
                return true;
            }
            float now = Time.time;
            lastTrue ??= now;
            return now <= lastTrue.Value + delay;
        }
    }
}
