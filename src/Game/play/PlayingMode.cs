namespace Qelvar.GameCore;

/// <summary>The stage of the level the session is in; raised through <see cref="Project.onPlayingModeChanged"/> when it changes.</summary>
public enum PlayingMode
{
    NA = 0,
    Wait = 1,
    Matching = 2,
    Gravity = 3,
    Reaction = 4,
    TargetChecking = 5,
    Shuffle = 6,
    ResourceChecking = 7,
    Bonus = 8,
    YouWin = 9,
    YouLose = 10,
    Booster = 11,
    PreLose = 12,
}
