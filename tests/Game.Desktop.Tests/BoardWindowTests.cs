using System.Globalization;
using System.Numerics;
using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>The board in the window: a move made with the mouse, new chips entering it, the framing after a resize.</summary>
public class BoardWindowTests
{
    const int Level = 8;
    const int Width = 540, Height = 960;

    /// <summary>
    /// A move that makes a match on the level's first board (one whose cleared cells lie in the columns under the
    /// board's top edge, when <paramref name="underTopEdge"/>), with the window points (y from the top) of its two
    /// cells and of the cells it changes.
    /// </summary>
    static (Vector2 from, Vector2 to, List<Vector2> changed, int moves) FindMove(bool underTopEdge = false) =>
        WindowRun.OnHeadlessBoard(Level, Width, Height, scene =>
        {
            var rule = (MatchThreeSwapRule)SessionInfo.current!.rule!;
            int top = Slot.all.Keys.Max(c => c.y);
            var topColumns = Slot.all.Keys.Where(c => c.y == top).Select(c => c.x).ToHashSet();
            var move = rule.FindMoves().Where(m => m.from != m.to)
                .First(m => !underTopEdge || m.solution.contents.All(c => c.slot.IsAlive() && topColumns.Contains(c.slot!.x)));
            Vector2 At(int2 cell)
            {
                var p = scene.Camera.WorldToScreenPoint(Slot.HasSlot(cell)!.Transform.Position);
                return new Vector2(p.X, Height - p.Y);
            }
            var changed = move.solution.contents.Where(c => c.slot.IsAlive()).Select(c => c.slot!.position)
                .Append(move.from).Append(move.to).Distinct().Select(At).ToList();
            return (At(move.from), At(move.to), changed, SessionInfo.current.GetMovesCount());
        });

    static string[] Args(params string[] more) => ["--level", Level.ToString(CultureInfo.InvariantCulture), .. more];

    [Fact]
    public void A_drag_from_one_chip_to_its_neighbour_makes_the_match_and_takes_a_move()
    {
        var (from, to, changed, moves) = FindMove();
        using var game = WindowRun.StartUntaught(Args());
        Assert.Equal(moves.ToString(CultureInfo.InvariantCulture), game.WaitForMove()["moves"]);
        var before = game.Screenshot();

        WindowRun.Drag(game, WindowRun.Window(), from, to, moves);
        game.WaitFor(s => s["moves"] == (moves - 1).ToString(CultureInfo.InvariantCulture) && s["mode"] == "Wait" && s["swapping"] == "0",
            "one move spent and the board waiting again");
        var after = game.Screenshot();

        // Where the match was, the board shows other chips now.
        var a = WindowRun.ReadAll(before);
        var b = WindowRun.ReadAll(after);
        int changedCells = changed.Count(c => WindowRun.Differs(a, b, (int)c.X, (int)c.Y, 12) > 100);
        Assert.True(changedCells >= 2, $"only {changedCells} of the {changed.Count} cells of the move look different");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }

    [Fact]
    public void New_chips_show_only_once_they_are_over_the_board()
    {
        var (from, to, _, moves) = FindMove(underTopEdge: true);
        using var game = WindowRun.StartUntaught(Args());
        game.WaitForMove();
        var before = game.Screenshot();
        var frame = FrameBox(before) ?? throw new Xunit.Sdk.XunitException("no frame of the board in the picture");
        var spawn = game.ScreenshotOnSpawn();

        WindowRun.Drag(game, WindowRun.Window(), from, to, moves);
        game.WaitForLine("shot " + spawn);

        // A new chip starts above its generator cell, out of the board, on the top layer. Above the board's top
        // edge, where it would show unclipped, the picture is the bare background before and after.
        float cell = (frame.right - frame.left) / 9.24f;
        int y0 = (int)(frame.top - 1.2f * cell), y1 = (int)(frame.top - 0.45f * cell);
        var (w, _, pixels) = WindowRun.ReadAll(spawn);
        var (_, _, old) = WindowRun.ReadAll(before);
        int shown = 0;
        for (int y = y0; y < y1; y++)
            for (int x = frame.left; x <= frame.right; x++)
            {
                var p = pixels[y * w + x];
                var q = old[y * w + x];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) shown++;
            }
        Assert.True(shown == 0, $"{shown} pixels above the board changed while new chips entered it");
        game.Quit();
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
        using var game = WindowRun.StartUntaught(Args());
        game.WaitForMove();
        string size = w.ToString(CultureInfo.InvariantCulture) + "x" + h.ToString(CultureInfo.InvariantCulture);
        WindowRun.Xdotool("windowsize", WindowRun.Window(), w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture));
        game.WaitFor("window=" + size);

        // The framing follows the new size within a frame or two: look until the picture shows it.
        string? problem;
        var deadline = DateTime.UtcNow + WindowRun.Patience;
        do
        {
            problem = Framing(game.Screenshot(), w, h, areaX, areaW);
        } while (problem is not null && DateTime.UtcNow < deadline);
        Assert.True(problem is null, problem);
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }

    /// <summary>What is wrong with the framing in the picture, or null.</summary>
    static string? Framing(string png, int w, int h, int areaX, int areaW)
    {
        var (width, height, _) = WindowRun.ReadAll(png);
        if ((width, height) != (w, h)) return $"the picture is {width}x{height}";
        if (FrameBox(png) is not var (left, top, right, bottom)) return "no frame of the board in the picture";
        // The whole frame shows inside the game area, and the board takes most of the area's width.
        if (!(left > areaX && right < areaX + areaW - 1)) return $"the frame spans {left}..{right}, the game area {areaX}..{areaX + areaW - 1}";
        if (!(right - left > 0.8 * areaW)) return $"the frame is {right - left} wide in a game area {areaW} wide";
        if (!(top > 0 && bottom < h - 1)) return $"the frame spans rows {top}..{bottom}";
        return null;
    }
}
