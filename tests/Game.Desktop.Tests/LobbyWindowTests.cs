using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>
/// A new player's first steps in the window: the boot's start button, level 1, the story's first quest, level 2,
/// the second quest, and the lobby tutorial's bubble leading to the tablet, which lists the day's cards. The levels
/// are won through the control channel; everything else is clicked as a player clicks.
/// </summary>
public class LobbyWindowTests
{
    static (int x, int y) Centre(RectF r) => ((int)(r.x + r.width / 2) / 2, (int)(r.y + r.height / 2) / 2);

    [Fact]
    public void From_a_new_save_clicks_reach_the_lobby_its_tutorial_leads_to_the_tablet_and_the_tablet_lists_the_days_cards()
    {
        using var game = WindowRun.StartNew("--still");
        var boot = game.WaitFor("boot=ready");
        var (sx, sy, sw, sh) = WindowRun.InPixels(BootScene.StartRect);
        var bootShot = game.Screenshot();
        Assert.True(WindowRun.CountPixels(bootShot, sx, sy, sw, sh, c => WindowRun.Near(c, BootScene.StartColor)) > sw * sh / 3
            || boot.GetValueOrDefault("popup") != "none", "the boot's start button is not drawn");
        game.PressStart(MatchThreeScene.SceneName);
        var window = WindowRun.Window();

        // Play on: levels are won, dialogues and comics tapped, the win popup's button pressed, until the tablet highlight.
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(4);
        int wins = 0;
        while (true)
        {
            var s = game.WaitFor(_ => true, "any state");
            Assert.True(DateTime.UtcNow < deadline, "the tutorial's tablet step never came; last state: " + string.Join(" ", s.Select(p => p.Key + "=" + p.Value)));
            if (s.GetValueOrDefault("lobbyTutorial") == nameof(LobbyTutorial.Stage.Tablet)) break;
            if (s.GetValueOrDefault("popup") == WinPopup.PopupName)
            {
                Thread.Sleep(600);
                var (cx, cy) = Centre(LevelPopupTemplates.OnScreen(LevelPopupTemplates.WinSize, LevelPopupTemplates.WinContinueRect));
                WindowRun.Click(game, window, cx, cy);
                game.WaitFor("scene=" + HomeScene.SceneName);
            }
            else if (s.GetValueOrDefault("scene") == MatchThreeScene.SceneName && s.GetValueOrDefault("mode") == "Wait" && s.GetValueOrDefault("playing") == "1"
                     && s.GetValueOrDefault("popup") == "none")
            {
                game.Send("win");
                game.WaitFor("popup=" + WinPopup.PopupName);
                wins++;
            }
            else if (s.GetValueOrDefault("dialog") is "typing" or "typed" || s.GetValueOrDefault("comics") == "1")
            {
                WindowRun.Click(game, window, 270, 300);
                Thread.Sleep(250);
            }
            else Thread.Sleep(150);
        }
        Assert.Equal(2, wins);

        // The lobby: its HUD over the home, the tutorial's highlight round the tablet button and its bubble.
        var lobby = game.Screenshot();
        var (tx, ty, tw, th) = WindowRun.InPixels(LobbyHud.TabletButtonRect);
        int ring = WindowRun.CountPixels(lobby, tx - 12, ty - 12, tw + 24, th + 24, c => WindowRun.Near(c, LobbyHud.RingColor, 30));
        Assert.True(ring > 100, $"the tablet's highlight is not drawn: {ring} pixels of its ring");
        // Under the highlight's shade.
        float keep = 1f - LobbyHud.ShadeColor.a / 255f;
        var shaded = new Color32((byte)(LobbyHud.TextColor.r * keep), (byte)(LobbyHud.TextColor.g * keep), (byte)(LobbyHud.TextColor.b * keep), 255);
        int counts = WindowRun.CountPixels(lobby, 0, 0, 540, 60, c => WindowRun.Near(c, shaded, 24));

        Assert.True(counts > 100, $"the HUD's counts are not drawn: {counts} pixels");

        // After a switch to Russian the tablet's cards are in Russian.
        game.Send("language " + LocalizationManager.Russian);
        game.WaitFor("language=" + LocalizationManager.Russian);
        var (bx, by) = Centre(LobbyHud.TabletButtonRect);
        WindowRun.Click(game, window, bx, by);
        var tablet = game.WaitFor(s => s.GetValueOrDefault("popup") == TabletPopup.PopupName && s.GetValueOrDefault("tablet") != "0", "the tablet open with its cards");
        Assert.Equal("1", tablet["tablet"]);
        Assert.Equal("cyrillic", tablet["tabletScript"]);

        game.WaitFor("lobbyTutorial=" + nameof(LobbyTutorial.Stage.Quest));
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }
}
