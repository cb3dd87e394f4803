namespace Qelvar.GameCore;

/// <summary>
/// Static state that belongs to the running world. A world is one run of the game (tests make a fresh one each),
/// so once another world is current the state starts over from its initial value.
/// </summary>
internal sealed class PerWorld<T> where T : class
{
    readonly Func<T> _make;
    World? _world;
    T? _value;

    public PerWorld(Func<T> make) => _make = make;

    public T Value
    {
        get
        {
            var world = World.Current;
            if (!ReferenceEquals(world, _world))
            {
                _world = world;
                _value = _make();
            }
            return _value!;
        }
    }
}

internal static class Presence
{
    /// <summary>True when the component exists, is not destroyed and belongs to the running world.</summary>
    public static bool IsPresent(this Component? c) => c.IsAlive() && ReferenceEquals(c!.World, World.Current);

    /// <summary>The component when it belongs to the running world (even destroyed), else null.</summary>
    public static T? OfCurrentWorld<T>(this T? c) where T : Component =>
        c is not null && ReferenceEquals(c.World, World.Current) ? c : null;
}
