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

    /// <summary>The frost's pixels: its pale blue-white body and outline, unlike any chip, cell or the board.</summary>
    static bool Frosty(Raylib_cs.Color c) => c.R > 165 && c.G > 195 && c.B > 225;

    [Fact]
    public void After_a_quiet_move_the_frost_grows_onto_a_neighbour_and_its_region_grows_with_it()
    {
        const int level = 21;
        var cells = Cells(level);
        using var game = WindowRun.Start("--level", level.ToString(CultureInfo.InvariantCulture));
        var state = game.WaitForMove();
        // Moves that take frost grow none; a quiet one among the next few grows one.
        for (int attempt = 0; attempt < 6; attempt++)
        {
            int frost = Number(state, "frost");
            Assert.Equal(frost, Number(state, "frostRegion"));
            var before = game.Screenshot();
            state = MakeOfferedMove(game, cells, state);
            if (Number(state, "frost") <= frost) continue;

            Assert.Equal(frost + 1, Number(state, "frost"));
            state = game.WaitFor(s => Number(s, "frostRegion") == frost + 1, "the frost region drawn over the new frost");
            var after = game.Screenshot();
            int was = WindowRun.CountPixels(before, 0, 0, 4 * Width, 4 * Height, Frosty);
            int now = WindowRun.CountPixels(after, 0, 0, 4 * Width, 4 * Height, Frosty);
            Assert.True(now > was + 400, $"the frosted area grew from {was} to only {now} pixels");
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
