using System.Numerics;
using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>The first level's tutorial in the window: the board dimmed round two lit chips, clicks elsewhere ignored.</summary>
public class TutorialWindowTests
{
    const int Width = 540, Height = 960;

    /// <summary>Window points (y from the top) of cells of level 1, and the cell's width in pixels.</summary>
    static (Dictionary<(int, int), Vector2> at, float cell) Cells() => WindowRun.OnHeadlessBoard(1, Width, Height, scene =>
    {
        var points = new Dictionary<(int, int), Vector2>();
        foreach (var (c, slot) in Slot.all)
        {
            var p = scene.Camera.WorldToScreenPoint(slot.Transform.Position);
            points[(c.x, c.y)] = new Vector2(p.X, Height - p.Y);
        }
        return (points, MathF.Abs(points[(1, 2)].X - points[(0, 2)].X));
    });

    /// <summary>The mean brightness of the middle half of a cell.</summary>
    static double Brightness(string png, Vector2 centre, float cell)
    {
        var (w, _, pixels) = WindowRun.ReadAll(png);
        int r = (int)(cell / 4f);
        double sum = 0;
        int n = 0;
        for (int y = (int)centre.Y - r; y < (int)centre.Y + r; y++)
            for (int x = (int)centre.X - r; x < (int)centre.X + r; x++)
            {
                var p = pixels[y * w + x];
                sum += p.R + p.G + p.B;
                n++;
            }
        return sum / n;
    }

    [Fact]
    public void Level_1_lights_the_pair_to_swap_and_ignores_clicks_elsewhere()
    {
        var (at, cell) = Cells();
        using var game = WindowRun.Start("--level", "1");
        game.WaitFor("lit=1", "tutorial=1", "mode=Wait", "camera=still", "popup=none");
        var shot = game.Screenshot();

        // (0, 2) is lit, (1, 3) and (1, 4) hold chips of the same green under the dimming.
        double lit = Brightness(shot, at[(0, 2)], cell), dim = Brightness(shot, at[(1, 4)], cell);
        Assert.True(lit > dim * 1.6, $"the lit chip ({lit:F0}) is not much brighter than a dimmed one ({dim:F0})");

        var window = WindowRun.Window();
        WindowRun.Click(game, window, (int)at[(3, 0)].X, (int)at[(3, 0)].Y);
        WindowRun.Click(game, window, (int)at[(4, 0)].X, (int)at[(4, 0)].Y);
        var state = game.WaitFor("lit=1", "pointer=up");
        Assert.Equal("20", state["moves"]);

        WindowRun.Drag(game, window, at[(0, 2)], at[(1, 2)], 20);
        game.WaitFor(s => s["moves"] == "19" && s["lit"] == "0", "the lit swap made");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }

    /// <summary>The bubble's panel at height 75 (y from the top), in window pixels: the reference screen is twice the window.</summary>
    static (int x, int y, int w, int h) Panel() =>
        ((Width - 325) / 2, (int)(Height / 2 - SpeechBubble.PanelY(75f) / 2 - 65), 325, 130);

    [Fact]
    public void After_the_language_switch_the_next_bubble_of_level_1_speaks_Russian()
    {
        var (at, _) = Cells();
        using var game = WindowRun.Start("--level", "1");
        // The goals shown at the start have gone: nothing covers the bubble.
        var first = game.WaitFor("lit=1", "tutorial=1", "mode=Wait", "camera=still", "popup=none");
        Assert.Equal("latin", first["bubble"]);
        var english = WindowRun.ReadAll(game.Screenshot());

        game.Send("language " + LocalizationManager.Russian);
        game.WaitFor("language=" + LocalizationManager.Russian);
        WindowRun.Drag(game, WindowRun.Window(), at[(0, 2)], at[(1, 2)], 20);
        game.WaitFor(s => s["moves"] == "19" && s["bubble"] == "cyrillic" && s["mode"] == "Wait", "the next bubble in Russian");
        var shot = game.Screenshot();
        var russian = WindowRun.ReadAll(shot);

        // The panel stands where the first one stood; its text is drawn anew, in the bubble's text colour.
        var (x, y, w, h) = Panel();
        int changed = WindowRun.Differs(english, russian, x + w / 2, y + h / 2, h / 2 - 4);
        Assert.True(changed > 200, $"the bubble's text changed in only {changed} pixels");
        int inked = WindowRun.CountPixels(shot, x, y, w, h, c => WindowRun.Near(c, new Color32(60, 52, 80, 255), 40));
        Assert.True(inked > 150, $"only {inked} pixels of the panel have the text's colour");

        WindowRun.Click(game, WindowRun.Window(), Width / 2, Height / 2);
        game.WaitFor("tutorial=0", "bubble=none", "mode=Wait");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }

    [Fact]
    public void On_a_new_save_the_first_rainbow_ball_is_lit_and_explained_once_and_a_click_ends_it()
    {
        const int level = 18;
        var (ball, dim, cell) = WindowRun.OnHeadlessBoard(level, Width, Height, scene =>
        {
            Vector2 At(Slot s)
            {
                var p = scene.Camera.WorldToScreenPoint(s.Transform.Position);
                return new Vector2(p.X, Height - p.Y);
            }
            // The first ball in the board's order is the one the hint lights; a plain chip far from every ball stays dim.
            var first = Slot.allActive.Values.First(s => s.chip?.Name == BombTemplates.rainbowBall);
            var balls = Slot.allActive.Values.Where(s => s.chip is NodeBomb).ToList();
            var far = Slot.allActive.Values.Where(s => s.chip is SimpleChip)
                .OrderByDescending(s => balls.Min(b => Math.Abs(b.x - s.x) + Math.Abs(b.y - s.y))).First();
            var next = Slot.allActive.Values.First(s => s != first);
            return (At(first), At(far), Vector2.Distance(At(first), At(next)) is var d && d > 0 ? MathF.Min(d, 60f) : 60f);
        });
        using var game = WindowRun.Start("--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var shown = game.WaitFor("tutorial=1", "lit=1", "mode=Wait", "camera=still", "popup=none");
        Assert.Equal("latin", shown["bubble"]);
        var shot = game.Screenshot();
        double lit = Brightness(shot, ball, cell), dark = Brightness(shot, dim, cell);
        Assert.True(lit > dark * 1.3, $"the lit ball ({lit:F0}) is not much brighter than a dimmed chip ({dark:F0})");

        WindowRun.Click(game, WindowRun.Window(), Width / 2, 40);
        var after = game.WaitFor("tutorial=0", "lit=0", "bubble=none", "mode=Wait", "camera=still");
        Assert.Equal(shown["moves"], after["moves"]);   // the click ended the hint and made no move
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
        Assert.Contains("rainbowTutorial", File.ReadAllText(Path.Combine(game.DataFolder, "prefs.json")));
    }
}
