using System.Collections;

namespace Qelvar.GameCore;

// What a routine can yield:
//   null (or any value the engine does not know)   resume next frame
//   WaitForSeconds(s)                              resume after s seconds of scaled game time
//   WaitForSecondsRealtime(s)                      resume after s seconds of real time
//   WaitForEndOfFrame                              resume at the end of this frame, after drawing
//   a Routine handle                               resume when that routine has ended
//   an IEnumerator                                 run it as a nested routine (its first step at once), then go on
//   a CustomWait (WaitUntil, WaitWhile, ...)       polled at once and then once per frame; resume when it stops waiting
//   an IdleWait                                    resume next frame, as null does, unless the step would do nothing

public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A wait polled once per frame; the routine goes on when <see cref="keepWaiting"/> is false.</summary>
public abstract class CustomWait
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomWait
{
    readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomWait
{
    readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => _predicate();
}

/// <summary>
/// A wait for the next frame, like yielding null, for a routine whose next step may do nothing at all: while
/// <see cref="Idle"/> says so at the routine's turn in a frame, that step is skipped. Idle must be true only when
/// running the step then would change nothing (it reads the same state at the same point of the frame), so a
/// routine waiting on it runs exactly as if it yielded null, only without its empty steps.
/// </summary>
public abstract class IdleWait
{
    public abstract bool Idle { get; }
}

/// <summary>A running routine; it belongs to the component that started it.</summary>
public sealed class Routine
{
    // The running step is _top; the routines it is nested in wait below it (made only when a routine nests one).
    IEnumerator? _top;
    Stack<IEnumerator>? _below;
    readonly RoutineScheduler _scheduler;
    internal object? Wait;
    internal double Deadline;
    internal int WaitFrame;
    bool _atEndOfFrame;
    bool _done;

    internal Routine(RoutineScheduler scheduler, Component owner, IEnumerator body)
    {
        _scheduler = scheduler;
        Owner = owner;
        _top = body;
    }

    public Component Owner { get; }

    public bool IsDone
    {
        get => _done;
        private set
        {
            if (_done == value) return;
            _done = value;
            if (value) _scheduler.AnyDone = true;
        }
    }

    /// <summary>Waits for the end of the frame (the scheduler counts these, to skip that pass when there are none).</summary>
    internal bool AtEndOfFrame
    {
        get => _atEndOfFrame;
        set
        {
            if (_atEndOfFrame == value) return;
            _atEndOfFrame = value;
            _scheduler.EndOfFrameWaiters += value ? 1 : -1;
        }
    }

    /// <summary>Stops the routine where it stands; it never resumes.</summary>
    public void Stop()
    {
        IsDone = true;
        AtEndOfFrame = false;
        _top = null;
        _below?.Clear();
        Wait = null;
    }

    /// <summary>Runs the routine until it waits or ends.</summary>
    internal void Advance(World world)
    {
        Wait = null;
        AtEndOfFrame = false;
        while (!IsDone)
        {
            if (Owner.IsDestroyed) { Stop(); return; }
            var top = _top!;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop();
                return;
            }
            if (IsDone) return;   // stopped from inside its own step
            if (!moved)
            {
                if (_below is not { Count: > 0 }) { _top = null; IsDone = true; return; }
                _top = _below.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    (_below ??= new Stack<IEnumerator>()).Push(top);
                    _top = nested;
                    continue;
                case Routine other:
                    if (other.IsDone) continue;
                    Wait = other;
                    return;
                case WaitForSeconds s:
                    Wait = s;
                    Deadline = world.Time.time + s.Seconds;
                    WaitFrame = world.Time.frameCount;
                    return;
                case WaitForSecondsRealtime r:
                    Wait = r;
                    Deadline = world.Time.realtimeSinceStartup + r.Seconds;
                    WaitFrame = world.Time.frameCount;
                    return;
                case WaitForEndOfFrame:
                    Wait = WaitForEndOfFrame.Instance;
                    AtEndOfFrame = true;
                    return;
                case IdleWait idle:
                    Wait = idle;
                    WaitFrame = world.Time.frameCount;
                    return;
                case CustomWait custom:
                    bool keep;
                    try { keep = custom.keepWaiting; }
                    catch (Exception e) { Log.Exception(e); Stop(); return; }
                    if (!keep) continue;
                    Wait = custom;
                    WaitFrame = world.Time.frameCount;
                    return;
                default:
                    Wait = null;
                    WaitFrame = world.Time.frameCount;
                    return;
            }
        }
    }

    /// <summary>
    /// Whether the routine's wait is over at the routine pass of this frame. Waits for a frame, for seconds and
    /// custom waits never end in the frame they began in (a wait of 0 seconds started during an update resumes
    /// in the next frame, and a custom wait is polled once per frame).
    /// </summary>
    internal bool Ready(World world)
    {
        bool laterFrame = world.Time.frameCount > WaitFrame;
        switch (Wait)
        {
            case null: return laterFrame;
            case IdleWait idle: return laterFrame && !idle.Idle;
            case Routine other: return other.IsDone;
            case WaitForSeconds: return laterFrame && world.Time.time >= Deadline;
            case WaitForSecondsRealtime: return laterFrame && world.Time.realtimeSinceStartup >= Deadline;
            case WaitForEndOfFrame: return false;
            case CustomWait custom:
                if (!laterFrame) return false;
                try { return !custom.keepWaiting; }
                catch (Exception e) { Log.Exception(e); Stop(); return false; }
            default: return true;
        }
    }
}

/// <summary>The routines of one world, resumed once per frame by the frame loop.</summary>
public sealed class RoutineScheduler
{
    readonly World _world;
    readonly List<Routine> _routines = new();

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Some routine has ended since the list was last swept.</summary>
    internal bool AnyDone;
    /// <summary>How many routines wait for the end of the frame.</summary>
    internal int EndOfFrameWaiters;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, owner, body);
        if (owner.SceneObject.IsTemplate || owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"A routine can't be started on {owner}: the object is inactive, destroyed or a template.");
            routine.Stop();
            return routine;
        }
        _routines.Add(routine);
        routine.Advance(_world);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Owner.SceneObject, obj)) r.Stop();
    }

    /// <summary>Resumes every routine whose wait is over (the routine phase of the frame).</summary>
    internal void ResumeReady()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.AtEndOfFrame) continue;
            if (r.Owner.IsDestroyed) { r.Stop(); continue; }
            if (r.Ready(_world)) r.Advance(_world);
        }
        SweepDone();
    }

    void SweepDone()
    {
        if (!AnyDone) return;
        AnyDone = false;
        _routines.RemoveAll(static r => r.IsDone);
    }

    /// <summary>Resumes the routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        if (EndOfFrameWaiters == 0)
        {
            SweepDone();
            return;
        }
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || !r.AtEndOfFrame) continue;
            if (r.Owner.IsDestroyed) { r.Stop(); continue; }
            r.Advance(_world);
        }
        SweepDone();
    }
}
