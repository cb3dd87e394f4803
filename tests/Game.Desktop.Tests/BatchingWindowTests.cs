using System.Globalization;

namespace Game.Desktop.Tests;

/// <summary>
/// The board drawn from atlas pages in runs of one texture: a handful of draw calls a frame, and the very picture that
/// drawing every quad from its own texture, one by one in order, gives.
/// </summary>
public class BatchingWindowTests
{
    static (int calls, int textures) Draws(WindowRun.Game game)
    {
        var words = game.Ask("draws", "draws ").Split(' ').Skip(1).Select(w => w.Split('=')).ToDictionary(p => p[0], p => p[1]);
        return (int.Parse(words["calls"], CultureInfo.InvariantCulture), int.Parse(words["textures"], CultureInfo.InvariantCulture));
    }

    static bool Same(Raylib_cs.Color a, Raylib_cs.Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    [Fact]
    public void The_board_and_its_hud_draw_in_a_few_calls_and_the_same_picture_as_quad_by_quad()
    {
        using var game = WindowRun.StartUntaught("--level", "12");
        game.WaitForMove();
        var (calls, textures) = Draws(game);
        Assert.True(calls is > 0 and <= 16, $"{calls} draw calls in a frame of the 9x9 board");
        Assert.True(textures <= 2, $"{textures} textures in a frame of the 9x9 board");

        // The same frame batched and quad by quad; a picture batched before and after shows the board stood still.
        Raylib_cs.Color[] batched = [], unbatched = [];
        bool still = false;
        for (int attempt = 0; attempt < 10 && !still; attempt++)
        {
            var before = WindowRun.ReadAll(game.Screenshot()).pixels;
            game.Send("batching off");
            unbatched = WindowRun.ReadAll(game.Screenshot()).pixels;
            var (offCalls, _) = Draws(game);
            Assert.True(offCalls > calls, $"quad by quad gave {offCalls} draw calls, batched {calls}");
            game.Send("batching on");
            batched = WindowRun.ReadAll(game.Screenshot()).pixels;
            still = before.Length == batched.Length && Enumerable.Range(0, before.Length).All(i => Same(before[i], batched[i]));
        }
        Assert.True(still, "the board never stood still for three pictures");
        int differing = 0, worst = 0;
        for (int i = 0; i < batched.Length; i++)
        {
            var a = batched[i];
            var b = unbatched[i];
            int d = Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Abs(a.B - b.B));
            if (d > 0) differing++;
            worst = Math.Max(worst, d);
        }
        Assert.True(worst <= 2 && differing <= batched.Length / 1000,
            $"{differing} pixels differ between the batched picture and the quad-by-quad one, by up to {worst}");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }
}
