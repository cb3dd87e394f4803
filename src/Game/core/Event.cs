namespace Qelvar.GameCore;

/// <summary>What every global event offers besides adding and raising: its listener count and removing them all.</summary>
public interface IEvent
{
    int Count { get; }
    void RemoveAll();
}

/// <summary>
/// A multicast event: listeners are called in the order they were added. Adding or removing a listener while the
/// event is raised takes effect from the next raise. A listener added twice is called twice; removing it takes
/// away its last addition.
/// </summary>
public abstract class EventBase<TListener> : IEvent where TListener : Delegate
{
    TListener[] _listeners = [];

    public int Count => _listeners.Length;

    protected TListener[] Listeners => _listeners;

    public void Add(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void Remove(TListener listener)
    {
        if (listener is null) return;
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new TListener[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAll() => _listeners = [];

    public void operator +=(TListener listener) => Add(listener);

    public void operator -=(TListener listener) => Remove(listener);
}

/// <summary>An event without arguments.</summary>
public sealed class Event : EventBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in Listeners) listener();
    }
}

public sealed class Event<T> : EventBase<Action<T>>
{
    public void Invoke(T arg)
    {
        foreach (var listener in Listeners) listener(arg);
    }
}

public sealed class Event<T1, T2> : EventBase<Action<T1, T2>>
{
    public void Invoke(T1 arg1, T2 arg2)
    {
        foreach (var listener in Listeners) listener(arg1, arg2);
    }
}

public sealed class Event<T1, T2, T3> : EventBase<Action<T1, T2, T3>>
{
    public void Invoke(T1 arg1, T2 arg2, T3 arg3)
    {
        foreach (var listener in Listeners) listener(arg1, arg2, arg3);
    }
}

public sealed class Event<T1, T2, T3, T4> : EventBase<Action<T1, T2, T3, T4>>
{
    public void Invoke(T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        foreach (var listener in Listeners) listener(arg1, arg2, arg3, arg4);
    }
}
