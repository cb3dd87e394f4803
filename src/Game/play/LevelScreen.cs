namespace Qelvar.GameCore;

/// <summary>
/// What the session asks of the screen around the board: UI pages and panels, popups and the rule's sounds.
/// The HUD, the popups and the sound tables come with their own issues; until they are wired in, pages and
/// sounds are ignored and a popup closes at once (its close callback runs inside the open call), so a session
/// plays through headless. Tests replace the members to record the calls.
/// </summary>
public static class LevelScreen
{
    /// <summary>Shows a named UI page ("Field", "Pause").</summary>
    public static Action<string> ShowPage = static _ => { };

    /// <summary>Shows or hides a named UI panel (name, visible, immediate).</summary>
    public static Action<string, bool, bool> SetPanelVisible = static (_, _, _) => { };

    /// <summary>Freezes or unfreezes a named UI panel.</summary>
    public static Action<string, bool> FreezPanel = static (_, _) => { };

    /// <summary>Opens a named popup; the callback runs when it closes (at once while there are no popups).</summary>
    public static Action<string, Action?> OpenPopup = static (_, closed) => closed?.Invoke();

    /// <summary>Plays a named sound of an object (the rule's "SwapBegin", "YouWin" ...).</summary>
    public static Action<Component, string> PlaySound = static (_, _) => { };

    /// <summary>Shows a floating score figure over the board (position, points, colour, scale).</summary>
    public static Action<System.Numerics.Vector3, int, ItemColor, float> ShowScore = ShowScoreFigure;

    /// <summary>Plays the current rule's named score bonus ("Mix", "LongLine1" ...): its points and its caption.</summary>
    public static Action<string> PlayScoreBonus = Feedback.Play;

    static void ShowScoreFigure(System.Numerics.Vector3 position, int score, ItemColor color, float scale) =>
        ScoreEffect.ShowScore(position, score, color, scale);

    /// <summary>Puts every member back to its default.</summary>
    public static void Reset()
    {
        ShowPage = static _ => { };
        SetPanelVisible = static (_, _, _) => { };
        FreezPanel = static (_, _) => { };
        OpenPopup = static (_, closed) => closed?.Invoke();
        PlaySound = static (_, _) => { };
        ShowScore = ShowScoreFigure;
        PlayScoreBonus = Feedback.Play;
    }
}
