namespace Qelvar.GameCore;

/// <summary>The stage a level's session is in. The session routine runs one pipeline per mode.</summary>
public enum PlayingMode
{
    /// <summary>No session runs; a stage that names it changes nothing.</summary>
    NA = 0,
    /// <summary>The board is still; the rule takes the player's move.</summary>
    Wait = 1,
    /// <summary>The rule finds and destroys matches.</summary>
    Matching = 2,
    /// <summary>Contents fall and generators refill.</summary>
    Gravity = 3,
    /// <summary>The after-move reactions run one by one.</summary>
    Reaction = 4,
    /// <summary>Goals are checked.</summary>
    TargetChecking = 5,
    /// <summary>A move must exist, else the board is shuffled.</summary>
    Shuffle = 6,
    /// <summary>Moves left are checked.</summary>
    ResourceChecking = 7,
    /// <summary>The level-complete bonus runs.</summary>
    Bonus = 8,
    YouWin = 9,
    YouLose = 10,
    /// <summary>A selectable booster runs.</summary>
    Booster = 11,
    /// <summary>The out-of-moves offer is open.</summary>
    PreLose = 12,
}
