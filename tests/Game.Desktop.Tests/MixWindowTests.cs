using System.Globalization;
using System.Numerics;
using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>Two special chips dragged together in the window: their mix clears what it reaches, and the move is spent.</summary>
public class MixWindowTests
{
    const int Width = 540, Height = 960;

    static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    static Vector2 At(MatchThreeScene.Scene scene, Slot cell)
    {
        var p = scene.Camera.WorldToScreenPoint(cell.Transform.Position);
        return new Vector2(p.X, Height - p.Y);
    }

    /// <summary>Drags from one point to the other, waits for the move spent and the board waiting, and reads the pictures before and after.</summary>
    static ((int, int, Raylib_cs.Color[]) before, (int, int, Raylib_cs.Color[]) after) Play(int level, Vector2 from, Vector2 to, int moves)
    {
        using var game = WindowRun.Start("--level", Text(level));
        Assert.Equal(Text(moves), game.WaitForMove()["moves"]);
        var before = game.Screenshot();
        WindowRun.Drag(game, WindowRun.Window(), from, to, moves);
        game.WaitFor(s => s["moves"] == Text(moves - 1) && s["mode"] == "Wait" && s["swapping"] == "0" && s["camera"] == "still",
            "the mix's move spent and the board waiting again");
        var after = game.Screenshot();
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
        return (WindowRun.ReadAll(before), WindowRun.ReadAll(after));
    }

    [Fact]
    public void Two_line_bombs_dragged_together_clear_a_row_and_a_column()
    {
        // Level 16 has a horizontal line bomb beside a vertical one; dragged onto it, the rays start from its cell.
        var (from, to, crossed, moves) = WindowRun.OnHeadlessBoard(16, Width, Height, scene =>
        {
            var cells = Slot.allActive.Values;
            var horizontal = cells.First(c => c.chip?.Name == BombTemplates.horizontalGrayBomb && c[Side.Right]?.chip?.Name == BombTemplates.verticalGrayBomb);
            var centre = horizontal[Side.Right]!;
            var crossed = cells.Where(c => c != centre && c != horizontal && (c.x == centre.x || c.y == centre.y)).Select(c => At(scene, c)).ToList();
            return (At(scene, horizontal), At(scene, centre), crossed, SessionInfo.current!.GetMovesCount());
        });

        var (before, after) = Play(16, from, to, moves);

        // Every cell of the row and the column was hit and refilled with chips of random colours, so a few may look
        // as before by chance; a board where most look the same was not crossed.
        int changed = crossed.Count(c => WindowRun.Differs(before, after, (int)c.X, (int)c.Y, 12) > 100);
        Assert.True(changed >= crossed.Count / 2, $"only {changed} of the {crossed.Count} cells of the row and the column look different");
    }

    [Fact]
    public void A_rainbow_ball_dragged_onto_a_chip_clears_every_chip_of_its_colour()
    {
        var (from, to, struck, moves) = WindowRun.OnHeadlessBoard(18, Width, Height, scene =>
        {
            var ball = Slot.allActive.Values.First(c => c.chip is NodeBomb && c[Side.Right]?.chip is SimpleChip);
            var partner = ball[Side.Right]!;
            var color = ((SimpleChip)partner.chip!).color;
            var struck = Slot.allActive.Values.Where(c => c.chip is SimpleChip chip && chip.color == color).Select(c => At(scene, c)).ToList();
            return (At(scene, ball), At(scene, partner), struck, SessionInfo.current!.GetMovesCount());
        });

        var (before, after) = Play(18, from, to, moves);

        int changed = struck.Count(c => WindowRun.Differs(before, after, (int)c.X, (int)c.Y, 12) > 100);
        Assert.True(changed >= struck.Count / 2, $"only {changed} of the {struck.Count} chips of the struck colour look different");
    }
}
