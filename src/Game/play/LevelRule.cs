namespace Qelvar.GameCore;

// The minimal session the board needs: the playing mode, the match counter and the fall test. The session
// issue replaces this class with the full rule (the session routine, the mode pipelines, the swap, tap and
// chain rules).
/// <summary>Base of the level rules: owns the playing mode and the match counter of a session.</summary>
public class LevelRule : ILiveContent
{
    public const string modeChangeRefused = "You can change playing mode only when current mode is Wait";

    /// <summary>The rule's match counter; contents born at or after it are not hit by the current match.</summary>
    [Runtime] public int matchDate;

    /// <summary>The current mode; NA outside a session.</summary>
    [Runtime] public PlayingMode mode = PlayingMode.NA;

    public virtual PlayingMode GetMode() => mode;

    /// <summary>Changes the mode, but only from Wait; otherwise logs an error and changes nothing.</summary>
    public void SetMode(PlayingMode newMode)
    {
        if (GetMode() != PlayingMode.Wait)
        {
            Log.Error(modeChangeRefused);
            return;
        }
        mode = newMode;
        Project.onPlayingModeChanged.Invoke(newMode);
    }

    /// <summary>Lets every active cell pass its contents on; true at the first cell that moved something.</summary>
    public bool HasFall()
    {
        foreach (var cell in Slot.allActive.Values.ToList())
            if (cell.IsAlive() && cell.GravityReaction())
                return true;
        return false;
    }
}
