using System.Globalization;
using System.Numerics;
using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>
/// Bombs in the window: a double click sets one off, and the cells round it show other chips after; a drag that
/// lines up four or five chips of a colour makes a line bomb or a rainbow ball where the dragged chip went.
/// </summary>
public class BombWindowTests
{
    /// <summary>The shipped level that starts with every gray bomb shape.</summary>
    const int Level = 13;
    const int Width = 540, Height = 960;

    /// <summary>The window points (y from the top) of the level's "GrayBomb" and of its eight neighbours, and the moves at the start.</summary>
    static (Vector2 bomb, List<Vector2> around, int moves) FindBomb() =>
        WindowRun.OnHeadlessBoard(Level, Width, Height, scene =>
        {
            var cell = Slot.allActive.Values.First(c => c.chip is { } chip && chip.GetType() == typeof(GrayBomb));
            Vector2 At(Slot s)
            {
                var p = scene.Camera.WorldToScreenPoint(s.Transform.Position);
                return new Vector2(p.X, Height - p.Y);
            }
            var around = Utils.allSides.Select(side => cell[side]).Where(s => s is not null).Select(s => At(s!)).ToList();
            Assert.Equal(8, around.Count);
            return (At(cell), around, SessionInfo.current!.GetMovesCount());
        });

    static string Arg(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void A_double_click_on_a_gray_bomb_sets_it_off_and_the_cells_around_it_show_other_chips()
    {
        var (bomb, around, moves) = FindBomb();
        using var game = WindowRun.Start("--level", Text(Level));
        Assert.Equal(Text(moves), game.WaitForMove()["moves"]);
        var before = game.Screenshot();

        var window = WindowRun.Window();
        WindowRun.Xdotool("mousemove", "--window", window, Arg(bomb.X), Arg(bomb.Y));
        // Two presses, each seen down and up by the game (a press and release inside one frame is not seen), well
        // within the double-tap delay of a second.
        for (int press = 0; press < 2; press++)
        {
            WindowRun.Xdotool("mousedown", "1");
            game.WaitFor("pointer=down");
            WindowRun.Xdotool("mouseup", "1");
            game.WaitFor("pointer=up");
        }
        game.WaitFor(s => s["moves"] == Text(moves - 1) && s["mode"] == "Wait" && s["swapping"] == "0" && s["camera"] == "still",
            "the bomb's move spent and the board waiting again");
        var after = game.Screenshot();

        var a = WindowRun.ReadAll(before);
        var b = WindowRun.ReadAll(after);
        Assert.True(WindowRun.Differs(a, b, (int)bomb.X, (int)bomb.Y, 12) > 100, "the bomb's cell looks the same");
        int changed = around.Count(c => WindowRun.Differs(a, b, (int)c.X, (int)c.Y, 12) > 100);
        // The blast emptied them and new chips of random colours fell in: each may match the old one by chance
        // (one time in four or so), so only a board where hardly any changed shows the blast was not seen.
        Assert.True(changed >= 2, $"only {changed} of the 8 cells round the bomb look different");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }

    /// <summary>
    /// The tests' board of lines (<see cref="WindowRun.BoardsFolder"/>, level 1): dragging the chip at (2, 1) down
    /// lines up four of its colour along the bottom row, dragging the one at (5, 3) down five along the third; a
    /// horizontal line bomb and a rainbow ball stand near the top, to show what a made one must look like.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 5, 6, 3)]
    [InlineData(5, 3, 1, 6, 4)]
    public void A_drag_that_lines_up_four_or_five_chips_makes_the_bomb_of_that_line(int x, int y, int shownX, int shownY, int cleared)
    {
        var (from, to, shown, moves) = WindowRun.OnHeadlessBoard(1, Width, Height, scene =>
        {
            Vector2 At(int cx, int cy)
            {
                var p = scene.Camera.WorldToScreenPoint(Slot.allActive[new int2(cx, cy)].Transform.Position);
                return new Vector2(p.X, Height - p.Y);
            }
            return (At(x, y), At(x, y - 1), At(shownX, shownY), SessionInfo.current!.GetMovesCount());
        }, WindowRun.BoardsFolder);

        using var game = WindowRun.StartWithLevels(WindowRun.BoardsFolder, WindowRun.HintsSeen, "--level", "1");
        // The line is gone but for the cell the bomb takes: the board puts in a chip for each of the others.
        var (a, b) = WindowRun.PlayDrag(game, from, to, moves, cleared, "the line");

        int changed = WindowRun.Differs(a, b, (int)to.X, (int)to.Y, 12);
        int unlike = WindowRun.Differs(b, (int)to.X, (int)to.Y, a, (int)shown.X, (int)shown.Y, 12);
        Assert.True(changed > 100, $"the cell where the bomb must be looks as before ({changed} pixels differ)");
        // The made bomb may stand a fraction of a pixel off the one shown, which shifts its edges: a plain chip, or a
        // bomb of another kind, differs in most of the square's 625 pixels.
        Assert.True(unlike < 150, $"the cell where the bomb must be does not look like the bomb shown at ({shownX}, {shownY}): {unlike} pixels differ");
    }
}
