namespace Qelvar.GameCore;

/// <summary>
/// The colour of anything coloured on the board. Level files and snapshots store the numeric value,
/// so the numbers (and the gap between the real colours and the special values) must never change.
/// </summary>
public enum ItemColor
{
    Red = 0,
    Green = 1,
    Blue = 2,
    Yellow = 3,
    Purple = 4,
    Orange = 5,

    /// <summary>A colour still to be chosen: the session start replaces it by a random colour of the level.</summary>
    Unknown = 100,

    /// <summary>A content without colour.</summary>
    Uncolored = 101,

    /// <summary>Matches every real colour.</summary>
    Universal = 102,
}

/// <summary>The six real chip colours, for the display tables.</summary>
public enum RealItemColor
{
    Red = 0,
    Green = 1,
    Blue = 2,
    Yellow = 3,
    Purple = 4,
    Orange = 5,
}
