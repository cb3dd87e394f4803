namespace Qelvar.GameCore;

/// <summary>
/// The world's bookkeeping of falls: a counter of the fall links' changes (a cell that found nowhere to fall
/// asks again only when a cell it can fall into changed or the links did, see <see cref="Slot.GravityReaction"/>)
/// and the number of chips falling now (the quiet-board test reads it instead of scanning every chip).
/// </summary>
public static class FallWatch
{
    sealed class State
    {
        public int links;
        public int fallingChips;
        public long searches;
    }

    static readonly PerWorld<State> _state = new(static () => new State());

    /// <summary>Raised whenever fall links, the active area or the blocked cells change.</summary>
    public static int LinksVersion => _state.Value.links;

    /// <summary><see cref="LinksVersion"/> of the given world.</summary>
    internal static int LinksVersionIn(World world) => _state.In(world).links;

    /// <summary>Every cell asks for its fall again at its next gravity pass.</summary>
    public static void LinksChanged() => _state.Value.links++;

    /// <summary>The chips of the running world whose fall routine is moving them.</summary>
    public static int FallingChips => _state.Value.fallingChips;

    /// <summary>How many times a cell asked the fall physics for a target in the running world.</summary>
    public static long Searches => _state.Value.searches;

    internal static void Searched(World world) => _state.In(world).searches++;

    internal static void ChipFalling(bool falling) => ChipFalling(World.Current, falling);

    internal static void ChipFalling(World world, bool falling) => _state.In(world).fallingChips += falling ? 1 : -1;
}
