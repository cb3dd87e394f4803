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
