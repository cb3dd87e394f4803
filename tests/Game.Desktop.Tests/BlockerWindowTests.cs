using System.Globalization;
using System.Numerics;
using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>Blockers in the window: frost grows onto a neighbour after a quiet move, matches take layers off the dirt and glass.</summary>
public class BlockerWindowTests
{
    const int Width = 540, Height = 960;

    /// <summary>The window point (y from the top) of every cell of the level's board.</summary>
    static Dictionary<(int, int), Vector2> Cells(int level) =>
        WindowRun.OnHeadlessBoard(level, Width, Height, scene => Slot.all.Values.ToDictionary(c => (c.x, c.y), c =>
        {
            var p = scene.Camera.WorldToScreenPoint(c.Transform.Position);
            return new Vector2(p.X, Height - p.Y);
        }));

    static int Number(Dictionary<string, string> state, string key) => int.Parse(state[key], CultureInfo.InvariantCulture);

    /// <summary>Makes the move the board offers (the probe's "move"), and waits for the board to wait again.</summary>
    static Dictionary<string, string> MakeOfferedMove(WindowRun.Game game, Dictionary<(int, int), Vector2> cells, Dictionary<string, string> state)
    {
        var move = state["move"];
        Assert.NotEqual("none", move);
        var ends = move.Split('>').Select(p => p.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToArray();
        int moves = Number(state, "moves");
        WindowRun.Drag(game, WindowRun.Window(), cells[(ends[0][0], ends[0][1])], cells[(ends[1][0], ends[1][1])], moves);
        string left = (moves - 1).ToString(CultureInfo.InvariantCulture);
        return game.WaitFor(s => s["moves"] == left && s["mode"] == "Wait" && s["swapping"] == "0" && s["camera"] == "still",
            "the move spent and the board waiting again");
    }

    static HashSet<(int, int)> FrostCells(Dictionary<string, string> state) => state["frostCells"] == "none" ? new()
        : state["frostCells"].Split(';').Select(c => c.Split(',')).Select(c => (int.Parse(c[0], CultureInfo.InvariantCulture), int.Parse(c[1], CultureInfo.InvariantCulture))).ToHashSet();

    /// <summary>
    /// How pale a cell is: the mean over its middle of each pixel's smallest channel. Every chip colour and the bare
    /// cell have a dark channel; the frost's pale blue-white over them has none.
    /// </summary>
    static double Paleness((int w, int h, Raylib_cs.Color[] p) shot, Vector2 centre, float cell)
    {
        double sum = 0;
        int n = 0, half = (int)(0.3f * cell);
        for (int y = (int)centre.Y - half; y <= (int)centre.Y + half; y++)
            for (int x = (int)centre.X - half; x <= (int)centre.X + half; x++)
            {
                var c = shot.p[y * shot.w + x];
                sum += Math.Min(c.R, Math.Min(c.G, c.B));
                n++;
            }
        return sum / n;
    }

    [Fact]
    public void After_a_quiet_move_the_frost_grows_onto_a_neighbour_and_its_region_grows_with_it()
    {
        const int level = 21;
        var cells = Cells(level);
        float cell = cells[(1, 0)].X - cells[(0, 0)].X;
        using var game = WindowRun.Start("--level", level.ToString(CultureInfo.InvariantCulture));
        var state = game.WaitForMove();
        // Moves that take frost grow none; a quiet one among the next few grows one.
        for (int attempt = 0; attempt < 6; attempt++)
        {
            var frost = FrostCells(state);
            Assert.Equal(frost.Count, Number(state, "frostRegion"));
            var before = game.Screenshot();
            state = MakeOfferedMove(game, cells, state);
            var now = FrostCells(state);
            if (now.Count <= frost.Count || !now.IsSupersetOf(frost)) continue;

            var grown = Assert.Single(now.Except(frost));
            Assert.Contains(frost, f => Math.Abs(f.Item1 - grown.Item1) + Math.Abs(f.Item2 - grown.Item2) == 1);
            state = game.WaitFor(s => Number(s, "frostRegion") == now.Count, "the frost region drawn over the new frost");
            var after = game.Screenshot();
            double was = Paleness(WindowRun.ReadAll(before), cells[grown], cell);
            double pale = Paleness(WindowRun.ReadAll(after), cells[grown], cell);
            Assert.True(pale > was + 60, $"the newly frozen cell {grown} looks the same: its paleness went from {was:F0} to {pale:F0}");
            var (code, output) = game.Quit();
            Assert.True(code == 0, "exit code " + code + ": " + output);
            return;
        }
        Assert.Fail("the frost did not grow in six moves");
    }

    [Fact]
    public void Matches_take_layers_off_the_dirt_and_glass_under_the_chips()
    {
        const int level = 22;
        var cells = Cells(level);
        using var game = WindowRun.Start("--level", level.ToString(CultureInfo.InvariantCulture));
        var state = game.WaitForMove();
        int layers = Number(state, "layers");
        Assert.True(layers > 50, "layers " + layers);
        for (int attempt = 0; attempt < 4 && Number(state, "layers") == layers; attempt++)
            state = MakeOfferedMove(game, cells, state);
        Assert.True(Number(state, "layers") < layers, "no layer went in four moves");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }
}
