using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>
/// The level flow in the window, clicked as a player does: the lobby's play button, the start popup, the level with
/// its pause button and settings popup, the win popup with its stars and gold, back in the lobby; then out of moves,
/// the offer refused and the retry popup.
/// </summary>
public sealed class LevelFlowWindowTests
{
    static (int x, int y) Centre(RectF onScreen)
    {
        var (x, y, w, h) = WindowRun.InPixels(onScreen);
        return (x + w / 2, y + h / 2);
    }

    static void Click(WindowRun.Game game, string window, RectF onScreen)
    {
        var (x, y) = Centre(onScreen);
        WindowRun.Click(game, window, x, y);
    }

    /// <summary>Waits until the popup has fully grown open for the <paramref name="count"/>th time (its buttons in place).</summary>
    static void Opened(WindowRun.Game game, string popup, int count = 1) => game.WaitForLine("popup " + popup, count);

    static void IntoLevel(WindowRun.Game game, string window, int time)
    {
        Click(game, window, LobbyHud.PlayButtonRect);
        Opened(game, LevelStartPopup.PopupName, time);
        Click(game, window, LevelPopupTemplates.OnScreen(LevelPopupTemplates.StartSize, LevelPopupTemplates.StartPlayRect));
        game.WaitFor("scene=" + MatchThreeScene.SceneName);
        game.WaitForMove();
    }

    [Fact]
    public void A_level_from_the_lobby_to_the_win_popup_and_back_then_out_of_moves_to_the_retry_popup()
    {
        // The first shipped levels teach with scripts that hold the board until their move is made: this run plays
        // two untaught shipped levels in their place.
        string levels = UntaughtLevels();
        using var game = WindowRun.StartWithLevels(levels, "--events");
        Directory.Delete(levels, true);
        game.PressStart();
        var window = WindowRun.Window();
        game.WaitFor("energy=5", "gold=0", "stars=0");

        IntoLevel(game, window, 1);

        // The pause button opens the settings popup; its close button closes it.
        Click(game, window, MatchThreeScene.PauseButtonRect);
        Opened(game, MatchSettingsPopup.PopupName);
        Click(game, window, LevelPopupTemplates.OnScreen(LevelPopupTemplates.SettingsSize, PanelCloseRect(LevelPopupTemplates.SettingsSize)));
        game.WaitFor("popup=none");

        // The win: the popup with its lit stars and the gold earned, then the lobby with the rewards.
        game.Send("win");
        Opened(game, WinPopup.PopupName);
        var shot = game.Screenshot();
        var panel = WindowRun.InPixels(PopupLook.PanelRect(LevelPopupTemplates.WinSize));
        int gold = WindowRun.CountPixels(shot, panel.x, panel.y, panel.w, panel.h, c => WindowRun.Near(c, LevelPopupTemplates.GoldTextColor, 24));
        int stars = WindowRun.CountPixels(shot, panel.x, panel.y, panel.w, panel.h, c => WindowRun.Near(c, WinPopup.StarDim, 10));
        Assert.True(gold > 200, $"the gold earned is not drawn: {gold} pixels of its colour");
        Assert.True(stars > 500, $"the win's stars are not drawn: {stars} pixels of their colour");
        Click(game, window, LevelPopupTemplates.OnScreen(LevelPopupTemplates.WinSize, LevelPopupTemplates.WinContinueRect));
        // The first of these levels is the shipped level 4, whose win announces the rainbow ball booster of level 5.
        Opened(game, NewBoosterPopup.PopupName);
        Click(game, window, LevelPopupTemplates.OnScreen(HelperButtonTemplates.NewBoosterSize, HelperButtonTemplates.OkRect));
        game.WaitFor("scene=Lobby", "popup=none", "energy=5", "gold=50", "stars=1");

        // Out of moves: the offer, refused by its close button, and the retry popup.
        IntoLevel(game, window, 2);
        game.Send("runout");
        Opened(game, OutOfTurnsPopup.PopupName);
        Click(game, window, LevelPopupTemplates.OnScreen(LevelPopupTemplates.OutOfMovesSize, PanelCloseRect(LevelPopupTemplates.OutOfMovesSize)));
        Opened(game, LevelStartPopup.PopupName, 3);
        game.WaitFor("popup=" + LevelStartPopup.PopupName, "scene=" + MatchThreeScene.SceneName);
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }

    /// <summary>A level list of the first two shipped swap levels without tutorial scripts, as levels 1 and 2.</summary>
    static string UntaughtLevels()
    {
        string shipped = Path.Combine(Path.GetDirectoryName(typeof(Qelvar.Desktop.Program).Assembly.Location)!, "assets", "Levels");
        string folder = Path.Combine(Path.GetTempPath(), "qelvar-untaught-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var untaught = Enumerable.Range(1, 100).Select(n => Path.Combine(shipped, n + ".xml")).Where(File.Exists)
            .Where(f => File.ReadAllText(f) is var text && !text.Contains("<exten type=\"Dialogue\"") && text.Contains("type=\"MatchThreeSwapRule\""))
            .Take(2).ToList();
        Assert.Equal(2, untaught.Count);
        File.Copy(untaught[0], Path.Combine(folder, "1.xml"));
        File.Copy(untaught[1], Path.Combine(folder, "2.xml"));
        File.WriteAllText(Path.Combine(folder, "Match3LevelsList.txt"), "1.xml\n2.xml\n");
        return folder;
    }

    /// <summary>The close button of a panel of that size, from the panel's top left.</summary>
    static RectF PanelCloseRect(System.Numerics.Vector2 size)
    {
        var onScreen = PopupLook.CloseButtonRect(size);
        var panel = PopupLook.PanelRect(size);
        return new RectF(onScreen.x - panel.x, onScreen.y - panel.y, onScreen.width, onScreen.height);
    }
}
