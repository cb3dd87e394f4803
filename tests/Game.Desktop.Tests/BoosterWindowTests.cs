using System.Numerics;
using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>
/// The HUD's boosters in the window, clicked as a player does: the rainbow ball button puts a rainbow ball on the
/// board at once; the scoop, switched on, takes the chip clicked after it with its animation. Each game starts from
/// a preference file with the boosters in stock (and the lobby tutorial done, so the boot keeps them).
/// </summary>
public sealed class BoosterWindowTests
{
    /// <summary>A shipped level past every booster's opening level, without a tutorial.</summary>
    const int Level = 17;
    const int Width = 540, Height = 960;

    static Action<string> Stock(string resource, int count) => folder =>
    {
        var prefs = new FilePreferenceStore(Path.Combine(folder, "prefs.json"));
        prefs.SetInt(Loader.TutorialKey, 1);
        prefs.SetInt(Loader.ACCEPT_PRIVACY_TERMS_PREFS, 1);
        prefs.SetInt(resource, count);
        prefs.Save();
    };

    static (int x, int y) ButtonCentre(string resource)
    {
        int index = BoosterData.GameBoosters.Select(b => b.Resource).ToList().IndexOf(resource);
        var (x, y, w, h) = WindowRun.InPixels(BoosterHud.ButtonRect(index));
        return (x + w / 2, y + h / 2);
    }

    [Fact]
    public void The_rainbow_ball_button_puts_a_rainbow_ball_on_the_board()
    {
        using var game = WindowRun.Start(Stock("multicolorGameBoost", 2), "--level", Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.WaitForMove();
        game.WaitFor("rainbows=0", "booster=none");
        var window = WindowRun.Window();
        var (x, y) = ButtonCentre("multicolorGameBoost");
        WindowRun.Click(game, window, x, y);
        game.WaitFor("rainbows=1", "booster=none");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
        Assert.Equal(1, new FilePreferenceStore(Path.Combine(game.DataFolder, "prefs.json")).GetInt("multicolorGameBoost"));
    }

    [Fact]
    public void The_scoop_switched_on_takes_the_clicked_chip_with_its_animation()
    {
        var cell = WindowRun.OnHeadlessBoard(Level, Width, Height, scene =>
        {
            var plain = Slot.allActive.Values.Where(c => c.chip is SimpleChip).OrderBy(c => Math.Abs(c.x - 4) + Math.Abs(c.y - 4)).First();
            var p = scene.Camera.WorldToScreenPoint(plain.Transform.Position);
            return new Vector2(p.X, Height - p.Y);
        });
        using var game = WindowRun.Start(Stock("scoopGameBoost", 2), "--level", Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var moves = game.WaitForMove()["moves"];
        var window = WindowRun.Window();
        var (bx, by) = ButtonCentre("scoopGameBoost");
        WindowRun.Click(game, window, bx, by);
        game.WaitFor("booster=scoopGameBoost");
        var before = WindowRun.ReadAll(game.Screenshot());

        WindowRun.Click(game, window, (int)cell.X, (int)cell.Y);
        game.WaitFor("booster=none");
        // The scoop stands over the cell for a second before it strikes.
        var during = WindowRun.ReadAll(game.Screenshot());
        Assert.True(WindowRun.Differs(before, during, (int)cell.X, (int)cell.Y, 14) > 100, "no scoop over the clicked cell");
        game.WaitFor("boosterHits=1");
        game.WaitFor(s => s["mode"] == "Wait" && s["moves"] == moves && s["camera"] == "still", "the board waiting again, no move spent");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }
}

/// <summary>
/// The selectable boosters in a level scene that carries their panel (option --booster-panel; the game's own scene
/// has none): a click on the glove's button starts the Booster mode under the overlay, and its cancel button ends
/// it with the board as it was.
/// </summary>
public sealed class BoosterPanelWindowTests
{
    [Fact]
    public void The_glove_picked_from_the_panel_shows_the_overlay_and_its_cancel_ends_it_without_a_move()
    {
        using var game = WindowRun.Start("--level", "17", "--booster-panel");
        var moves = game.WaitForMove()["moves"];
        var window = WindowRun.Window();
        var before = WindowRun.ReadAll(game.Screenshot());

        // The panel's three buttons (firework, glove, tornado) are centred in it.
        var panel = SelectableBoosterTemplates.PanelRect;
        float left = panel.x + (panel.width - (3 * 140 + 2 * 20)) / 2;
        WindowRun.Click(game, window, (int)(left + 160 + 70) / 2, (int)(panel.y + 90) / 2);
        game.WaitFor("mode=Booster");
        // The shade darkens the board's middle as the overlay's clip runs (in real time): wait for the picture.
        int darker = 0;
        var deadline = DateTime.UtcNow + WindowRun.Patience;
        while (darker <= 300 && DateTime.UtcNow < deadline) darker = Darker(before, WindowRun.ReadAll(game.Screenshot()));
        Assert.True(darker > 300, $"the overlay darkened only {darker} sampled points");

        var (cx, cy, cw, ch) = WindowRun.InPixels(SelectableBoosterTemplates.CancelRect);
        WindowRun.Click(game, window, cx + cw / 2, cy + ch / 2);
        game.WaitFor(s => s["mode"] == "Wait" && s["moves"] == moves && s["camera"] == "still", "the board waiting again, no move spent");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }

    /// <summary>Sampled points of the board's middle that are clearly darker in the second picture.</summary>
    static int Darker((int w, int h, Raylib_cs.Color[] p) before, (int w, int h, Raylib_cs.Color[] p) after)
    {
        int darker = 0;
        for (int y = 300; y < 600; y += 10)
            for (int x = 60; x < 480; x += 10)
            {
                var a = before.p[y * before.w + x];
                var b = after.p[y * after.w + x];
                if (b.R + b.G + b.B + 30 < a.R + a.G + a.B) darker++;
            }
        return darker;
    }
}
