using System.Globalization;
using System.Numerics;
using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>The special cells in the window: a belt carries its chips a cell along after a move.</summary>
public class SpecialCellWindowTests
{
    const int Width = 540, Height = 960;

    /// <summary>The first shipped level with a conveyor belt.</summary>
    static int BeltLevel()
    {
        var loader = new LevelsLoader(Match3LevelsList.Load(Path.Combine(AppContext.BaseDirectory, "assets", "Levels")));
        for (int n = 1; n <= loader.LevelCount; n++)
            if (loader.GetCurrentLevelDesign(n).extensions.Any(e => e.extensionTemplate == ConveyorExtension.templateName)) return n;
        throw new Xunit.Sdk.XunitException("no shipped level has a conveyor belt");
    }

    /// <summary>The mean colour of the square of half-side r round (x, y): the middle of a chip, which tells its kind.</summary>
    static (double r, double g, double b) Mean((int w, int h, Raylib_cs.Color[] p) picture, int x, int y, int r)
    {
        double red = 0, green = 0, blue = 0;
        int n = 0;
        for (int j = y - r; j <= y + r; j++)
            for (int i = x - r; i <= x + r; i++, n++)
            {
                var c = picture.p[j * picture.w + i];
                red += c.R;
                green += c.G;
                blue += c.B;
            }
        return (red / n, green / n, blue / n);
    }

    [Fact]
    public void After_a_move_the_bottom_belt_shows_each_chip_one_cell_further_on()
    {
        int level = BeltLevel();
        // A move away from the bottom row, and the window points of the bottom row's cells, left to right.
        var (from, to, moves, bottom) = WindowRun.OnHeadlessBoard(level, Width, Height, scene =>
        {
            var rule = (MatchThreeSwapRule)SessionInfo.current!.rule!;
            var move = rule.FindMoves().First(m => m.from != m.to && m.from.y > 1 && m.to.y > 1
                && m.solution.contents.All(c => c.slot.IsAlive() && c.slot!.y > 1));
            Vector2 At(int2 cell)
            {
                var p = scene.Camera.WorldToScreenPoint(Slot.HasSlot(cell)!.Transform.Position);
                return new Vector2(p.X, Height - p.Y);
            }
            var row = Enumerable.Range(0, SessionInfo.current.design.width).Select(x => At(new int2(x, 0))).ToList();
            return (At(move.from), At(move.to), SessionInfo.current.GetMovesCount(), row);
        });

        using var game = WindowRun.Start(WindowRun.HintsSeen, "--level", level.ToString(CultureInfo.InvariantCulture));
        game.WaitForMove();
        var before = WindowRun.ReadAll(game.Screenshot());
        WindowRun.Drag(game, WindowRun.Window(), from, to, moves);
        game.WaitFor(s => s["moves"] == (moves - 1).ToString(CultureInfo.InvariantCulture) && s["mode"] == "Wait" && s["swapping"] == "0",
            "one move spent and the board waiting again");
        var after = WindowRun.ReadAll(game.Screenshot());

        // Each bottom cell now shows what the cell before it on the belt showed (the first what the last showed); a
        // match the step makes may change one or two.
        int r = (int)((bottom[1].X - bottom[0].X) * 0.12f);
        int y = (int)bottom[0].Y;
        int shifted = 0;
        for (int x = 0; x < bottom.Count; x++)
        {
            var was = Mean(before, (int)bottom[(x + bottom.Count - 1) % bottom.Count].X, y, r);
            var now = Mean(after, (int)bottom[x].X, y, r);
            if (Math.Abs(was.r - now.r) + Math.Abs(was.g - now.g) + Math.Abs(was.b - now.b) < 60) shifted++;
        }
        Assert.True(shifted >= bottom.Count - 2, $"only {shifted} of the {bottom.Count} belt cells show the chip of the cell before them");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }
}
