namespace Qelvar.GameCore;

/// <summary>
/// What the session asks of the screen around the board: UI pages and panels, popups and the rule's sounds.
/// Popups open through the boot's popup manager; the close callback runs once the popup itself has closed (not
/// when another popup only covers it). Without a popup manager, or without the popup's template, the popup
/// "closes" at once (the callback runs inside the open call), so a session plays through headless. Pages and panels
/// are the scene's page manager's (nothing without one); sounds are ignored until the sound tables are wired in. Tests
/// replace the members to record the calls.
/// </summary>
public static class LevelScreen
{
    /// <summary>Shows a named UI page ("Field", "Pause").</summary>
    public static Action<string> ShowPage = DefaultShowPage;

    /// <summary>Shows or hides a named UI panel (name, visible, immediate).</summary>
    public static Action<string, bool, bool> SetPanelVisible = DefaultSetPanelVisible;

    /// <summary>Freezes or unfreezes a named UI panel.</summary>
    public static Action<string, bool> FreezPanel = DefaultFreezPanel;

    static void DefaultShowPage(string name) => Pages()?.ShowPage(name);

    static void DefaultSetPanelVisible(string name, bool visible, bool immediate) => Pages()?.SetPanelVisible(name, visible, immediate);

    static void DefaultFreezPanel(string name, bool freeze) => Pages()?.FreezPanel(name, freeze);

    static UIAssistant? Pages() => UIAssistant.main is { } pages && pages.IsAlive() ? pages : null;

    /// <summary>Opens a named popup; the callback runs when it closes (at once while there are no popups).</summary>
    public static Action<string, Action?> OpenPopup = OpenThroughPopupManager;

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
        ShowPage = DefaultShowPage;
        SetPanelVisible = DefaultSetPanelVisible;
        FreezPanel = DefaultFreezPanel;
        OpenPopup = OpenThroughPopupManager;
        PlaySound = static (_, _) => { };
        ShowScore = ShowScoreFigure;
        PlayScoreBonus = Feedback.Play;
    }

    /// <summary>The popup of the boot's popup manager with the overlay; its close callback once it has closed itself.</summary>
    static void OpenThroughPopupManager(string name, Action? closed)
    {
        var popups = Loader.Instance?.PopupManager;
        var popup = popups is not null && popups.Factory.HasTemplate(name) ? popups.OpenPopup(name, true) : null;
        if (popup is null)
        {
            closed?.Invoke();
            return;
        }
        if (closed is not null) PopupWatch.OnceClosed(popups!, popup, closed);
    }
}

/// <summary>Hears the end of one opening of a popup.</summary>
public static class PopupWatch
{
    /// <summary>
    /// Runs the action once, when this popup closes and leaves the stack (by its buttons, Escape, or every popup
    /// closed at once). Another popup opened over it only covers it, and the close of any other popup does not count.
    /// </summary>
    public static void OnceClosed(PopupManager popups, Popup popup, Action action)
    {
        Action<Popup>? heard = null;
        heard = closed =>
        {
            if (!ReferenceEquals(closed, popup) || popups.Stack.Contains(popup)) return;
            popups.OnPopupClose -= heard;
            action();
        };
        popups.OnPopupClose += heard;
    }
}
