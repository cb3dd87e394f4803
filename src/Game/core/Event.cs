namespace Qelvar.GameCore;

/// <summary>What every global event offers besides adding and raising: its listener count and removing them all.</summary>
public interface IEvent
{
    int Count { get; }
    /// <summary>Removes every listener but the kept ones.</summary>
    void RemoveAll();
    /// <summary>Removes every listener, the kept ones too.</summary>
    void Reset();
}

/// <summary>
/// A multicast event: listeners are called in the order they were added. Adding or removing a listener while the
/// event is raised takes effect from the next raise. A listener added twice is called twice; removing it takes
/// away its last addition. A kept listener (<see cref="AddKept"/>: a service that lives as long as the application)
/// stays through <see cref="RemoveAll"/>; only <see cref="Reset"/> or its own removal takes it away.
/// Each world has listeners of its own: the game's events are raised and heard within one world.
/// </summary>
public abstract class EventBase<TListener> : IEvent where TListener : Delegate
{
    sealed class Listening
    {
        public TListener[] listeners = [];
        public bool[] kept = [];
    }

    readonly PerWorld<Listening> _listening = new(static () => new Listening());

    public int Count => _listening.Value.listeners.Length;

    protected TListener[] Listeners => _listening.Value.listeners;

    public void Add(TListener listener) => Add(listener, false);

    /// <summary>Adds a listener that <see cref="RemoveAll"/> leaves in place.</summary>
    public void AddKept(TListener listener) => Add(listener, true);

    void Add(TListener listener, bool kept)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var l = _listening.Value;
        l.listeners = [.. l.listeners, listener];
        l.kept = [.. l.kept, kept];
    }

    public void Remove(TListener listener)
    {
        if (listener is null) return;
        var l = _listening.Value;
        int i = Array.LastIndexOf(l.listeners, listener);
        if (i < 0) return;
        l.listeners = Without(l.listeners, i);
        l.kept = Without(l.kept, i);
    }

    static T[] Without<T>(T[] items, int i)
    {
        var next = new T[items.Length - 1];
        Array.Copy(items, 0, next, 0, i);
        Array.Copy(items, i + 1, next, i, next.Length - i);
        return next;
    }

    public void RemoveAll()
    {
        var l = _listening.Value;
        if (Array.IndexOf(l.kept, true) < 0)
        {
            Reset();
            return;
        }
        var listeners = new List<TListener>();
        for (int i = 0; i < l.listeners.Length; i++)
            if (l.kept[i]) listeners.Add(l.listeners[i]);
        l.listeners = listeners.ToArray();
        l.kept = Enumerable.Repeat(true, l.listeners.Length).ToArray();
    }

    public void Reset()
    {
        var l = _listening.Value;
        l.listeners = [];
        l.kept = [];
    }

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
