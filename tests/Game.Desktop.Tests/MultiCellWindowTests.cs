using System.Globalization;
using System.Numerics;
using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>
/// Multi-cell contents and rockets in the window: gummy bears glimpsed through the dirt over their cells, a rocket
/// lined up in a match flying to the ice the level asks to clear.
/// </summary>
public class MultiCellWindowTests
{
    const int Width = 540, Height = 960;
    const int bearLevel = 33, rocketLevel = 35;

    static Dictionary<(int, int), Vector2> Cells(int level) =>
        WindowRun.OnHeadlessBoard(level, Width, Height, scene => Slot.all.Values.ToDictionary(c => (c.x, c.y), c =>
        {
            var p = scene.Camera.WorldToScreenPoint(c.Transform.Position);
            return new Vector2(p.X, Height - p.Y);
        }));

    /// <summary>The mean green of the pixels round a point: the bears' flavours are bright, the dirt a dark brown.</summary>
    static double Green((int w, int h, Raylib_cs.Color[] p) shot, Vector2 at, int half)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)at.Y - half; y <= (int)at.Y + half; y++)
            for (int x = (int)at.X - half; x <= (int)at.X + half; x++)
            {
                sum += shot.p[y * shot.w + x].G;
                n++;
            }
        return sum / n;
    }

    [Fact]
    public void The_bears_packed_into_their_zones_show_through_the_dirt_between_the_chips()
    {
        var cells = Cells(bearLevel);
        using var game = WindowRun.Start("--level", bearLevel.ToString(CultureInfo.InvariantCulture));
        var state = game.WaitForMove();
        Assert.NotEqual("none", state["bears"]);
        var bears = state["bears"].Split(';').Select(b => b.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToList();
        Assert.Equal(3, bears.Count);
        var shot = WindowRun.ReadAll(game.Screenshot());
        if (Environment.GetEnvironmentVariable("KEEP_SHOT") is { } keep) File.Copy(game.Screenshot(), keep, true);

        // Between two chips in the middle of a bear its body shows; the same place between two dirty cells outside the
        // zones shows only dirt.
        Vector2 Between((int, int) a, (int, int) b) => (cells[a] + cells[b]) / 2f;
        int half = 2;
        double dirt = Green(shot, Between((4, 2), (4, 3)), half);
        foreach (var b in bears)
        {
            int x = b[0], y = b[1], w = b[2], h = b[3];
            var middle = w < h ? Between((x, y + h / 2), (x + 1, y + h / 2)) : Between((x + w / 2, y), (x + w / 2, y + 1));
            double bear = Green(shot, middle, half);
            Assert.True(bear > dirt + 25, $"the bear at ({x}, {y}) of {w} x {h} does not show: green {bear:F0} against the dirt's {dirt:F0}");
        }
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }

    [Fact]
    public void A_rocket_in_a_match_flies_to_the_ice_the_goal_wants_and_takes_a_layer_off_it()
    {
        var cells = Cells(rocketLevel);
        using var game = WindowRun.Start("--level", rocketLevel.ToString(CultureInfo.InvariantCulture));
        var state = game.WaitForMove();
        Assert.Equal("4", state["rockets"]);
        int layers = int.Parse(state["layers"], CultureInfo.InvariantCulture);
        int moves = int.Parse(state["moves"], CultureInfo.InvariantCulture);
        // Swapping (4, 1) with (4, 2) lines up (2, 2), (3, 2) and (4, 2), the first a rocket; no ice is in the line.
        WindowRun.Drag(game, WindowRun.Window(), cells[(4, 1)], cells[(4, 2)], moves);
        string left = (moves - 1).ToString(CultureInfo.InvariantCulture);
        state = game.WaitFor(s => s["moves"] == left && s["mode"] == "Wait" && s["swapping"] == "0", "the move spent and the board waiting again");
        Assert.True(int.Parse(state["rockets"], CultureInfo.InvariantCulture) < 4, "no rocket went");
        Assert.True(int.Parse(state["layers"], CultureInfo.InvariantCulture) < layers, "the rocket took no layer off the ice");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }
}
