namespace Qelvar.GameCore;

/// <summary>
/// Static state that belongs to the running world: each world keeps its own value, made from the initial one on
/// first use, so a new world starts over and worlds on several threads never share it.
/// </summary>
/// <remarks>
/// What stays with the process on purpose: the platform's stand-ins and services (the preference store, the
/// application and device figures, the screen, the audio backend, the font metrics, the log, the folders, the push
/// messages, the network clock), the hooks the window or the tests replace (<see cref="LevelScreen"/>,
/// <see cref="ShellServices"/>, the labels' readers, the rate prompt's question, the pointer, the task workers), the
/// window's options (the booster panel, still walkers, the store platform), the catalogue level files are read
/// against, the art painted by code (shared by every world, painted under a lock) and the tables made once from the
/// code (copy plans, update tables, reactions, label words).
/// </remarks>
internal sealed class PerWorld<T> where T : class
{
    readonly Func<T> _make;
    readonly int _index;

    public PerWorld(Func<T> make)
    {
        _make = make;
        _index = PerWorldIndex.Next();
    }

    public T Value => World.Current.StateOf(_index, _make);

    /// <summary>The value in the given world (hot paths that hold an object of the world skip the thread's lookup).</summary>
    public T In(World world) => world.StateOf(_index, _make);
}

/// <summary>The indices of the per-world holders of every type, one counter for all.</summary>
static class PerWorldIndex
{
    static int _count;

    public static int Next() => Interlocked.Increment(ref _count) - 1;
}

/// <summary>A per-world holder of one mutable value (a current object, a flag, a counter).</summary>
internal sealed class PerWorldValue<T>
{
    sealed class Box
    {
        public T value = default!;
    }

    readonly PerWorld<Box> _box;

    public PerWorldValue(Func<T>? initial = null) =>
        _box = new PerWorld<Box>(initial is null ? static () => new Box() : () => new Box { value = initial() });

    public T Value
    {
        get => _box.Value.value;
        set => _box.Value.value = value;
    }

    /// <summary>The value in the given world.</summary>
    public T In(World world) => _box.In(world).value;
}

internal static class Presence
{
    /// <summary>True when the component exists, is not destroyed and belongs to the running world.</summary>
    public static bool IsPresent(this Component? c) => c.IsAlive() && ReferenceEquals(c!.World, World.Current);

    /// <summary>The component when it belongs to the running world (even destroyed), else null.</summary>
    public static T? OfCurrentWorld<T>(this T? c) where T : Component =>
        c is not null && ReferenceEquals(c.World, World.Current) ? c : null;
}
