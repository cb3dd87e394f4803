using System.Globalization;
using System.Numerics;
using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>The board in the window: a move made with the mouse, and the framing after the window changes size.</summary>
public class BoardWindowTests
{
    const int Level = 8;
    const int Width = 540, Height = 960;

    /// <summary>A move that makes a match on the level's first board, with the two cells' window points (y from the top).</summary>
    static (Vector2 from, Vector2 to, List<Vector2> changed, int moves) FindMove() =>
        WindowRun.OnHeadlessBoard(Level, Width, Height, scene =>
        {
            var rule = (MatchThreeSwapRule)SessionInfo.current!.rule!;
            var move = rule.FindMoves().First(m => m.from != m.to);
            Vector2 At(int2 cell)
            {
                var p = scene.Camera.WorldToScreenPoint(Slot.HasSlot(cell)!.Transform.Position);
                return new Vector2(p.X, Height - p.Y);
            }
            var changed = move.solution.contents.Where(c => c.slot.IsAlive()).Select(c => c.slot!.position)
                .Append(move.from).Append(move.to).Distinct().Select(At).ToList();
            return (At(move.from), At(move.to), changed, SessionInfo.current.GetMovesCount());
        });

    static string Window() => WindowRun.Xdotool("search", "--sync", "--onlyvisible", "--name", "Qelvar Match").Trim().Split('\n')[0];

    static string Arg(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void A_drag_from_one_chip_to_its_neighbour_makes_the_match_and_takes_a_move()
    {
        var (from, to, changed, moves) = FindMove();
        var before = WindowRun.TempPng();
        var after = WindowRun.TempPng();
        try
        {
            string[] args = ["--level", Level.ToString(CultureInfo.InvariantCulture), "--frames", "420", "--report"];
            var (code0, output0) = WindowRun.Run([.. args, "--screenshot", before]);
            Assert.True(code0 == 0, "exit code " + code0 + ": " + output0);
            Assert.Contains("moves " + moves, output0);

            using (var game = WindowRun.Start([.. args, "--screenshot", after]))
            {
                var window = Window();
                Thread.Sleep(1500);   // the level opens and waits for a move
                WindowRun.Xdotool("mousemove", "--window", window, Arg(from.X), Arg(from.Y));
                Thread.Sleep(100);
                WindowRun.Xdotool("mousedown", "1");
                // A press and a release inside one frame is not seen: move over several frames.
                for (int i = 1; i <= 6; i++)
                {
                    Thread.Sleep(50);
                    var p = Vector2.Lerp(from, to, i / 6f);
                    WindowRun.Xdotool("mousemove", "--window", window, Arg(p.X), Arg(p.Y));
                }
                Thread.Sleep(100);
                WindowRun.Xdotool("mouseup", "1");
                var (code, output) = game.Wait();
                Assert.True(code == 0, "exit code " + code + ": " + output);
                Assert.Contains("moves " + (moves - 1), output);
            }

            // Where the match was, the board shows other chips now.
            var a = WindowRun.ReadAll(before);
            var b = WindowRun.ReadAll(after);
            int changedCells = changed.Count(c => WindowRun.Differs(a, b, (int)c.X, (int)c.Y, 12) > 100);
            Assert.True(changedCells >= 2, $"only {changedCells} of the {changed.Count} cells of the move look different");
        }
        finally
        {
            File.Delete(before);
            File.Delete(after);
        }
    }

    /// <summary>The bounding box (left, top, right, bottom) of the pixels of the board's frame colour.</summary>
    static (int left, int top, int right, int bottom)? FrameBox(string png)
    {
        var (w, h, pixels) = WindowRun.ReadAll(png);
        var f = BoardArt.FrameColor;
        int left = w, top = h, right = -1, bottom = -1;
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                var c = pixels[j * w + i];
                if (Math.Abs(c.R - f.r) + Math.Abs(c.G - f.g) + Math.Abs(c.B - f.b) > 24) continue;
                left = Math.Min(left, i); right = Math.Max(right, i);
                top = Math.Min(top, j); bottom = Math.Max(bottom, j);
            }
        return right < 0 ? null : (left, top, right, bottom);
    }

    [Theory]
    [InlineData(400, 900, 0, 400)]   // narrower than a phone: the whole window, the field framed by its width
    [InlineData(800, 600, 231, 338)] // wide: the game area between bars, the field framed in it
    public void After_the_window_changes_size_the_field_is_framed_again_in_the_game_area(int w, int h, int areaX, int areaW)
    {
        var png = WindowRun.TempPng();
        try
        {
            using (var game = WindowRun.Start("--level", Level.ToString(CultureInfo.InvariantCulture), "--frames", "240", "--screenshot", png))
            {
                var window = Window();
                Thread.Sleep(1000);
                WindowRun.Xdotool("windowsize", window, w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture));
                var (code, output) = game.Wait();
                Assert.True(code == 0, "exit code " + code + ": " + output);
            }
            var (width, height, _) = WindowRun.ReadAll(png);
            Assert.Equal((w, h), (width, height));
            var box = FrameBox(png);
            Assert.True(box is not null, "no frame of the board in the picture");
            var (left, top, right, bottom) = box!.Value;
            // The whole frame shows inside the game area, and the board takes most of the area's width.
            Assert.True(left > areaX && right < areaX + areaW - 1, $"the frame spans {left}..{right}, the game area {areaX}..{areaX + areaW - 1}");
            Assert.True(right - left > 0.8 * areaW, $"the frame is {right - left} wide in a game area {areaW} wide");
            Assert.True(top > 0 && bottom < h - 1);
        }
        finally
        {
            File.Delete(png);
        }
    }
}
