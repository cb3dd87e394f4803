using System.Globalization;
using System.Numerics;
using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>A bomb in the window: a double click sets it off, and the cells round it show other chips after.</summary>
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
            return (At(cell), around, MatchThreeScene.WaitingMoves()!.Value);
        });

    static string Arg(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void A_double_click_on_a_gray_bomb_sets_it_off_and_the_cells_around_it_show_other_chips()
    {
        var (bomb, around, moves) = FindBomb();
        var before = WindowRun.TempPng();
        var after = WindowRun.TempPng();
        try
        {
            // Each run ends by itself once the board waits with the moves asked for; the frame cap is a safety net.
            var (code0, output0) = WindowRun.Run("--level", Text(Level), "--until-moves", Text(moves), "--frames", "3600",
                "--screenshot", before);
            Assert.True(code0 == 0, "exit code " + code0 + ": " + output0);

            using (var game = WindowRun.Start("--level", Text(Level), "--until-moves", Text(moves - 1), "--frames", "7200",
                       "--report", "--screenshot", after))
            {
                game.WaitForLine("waiting " + moves);
                var window = WindowRun.Xdotool("search", "--sync", "--onlyvisible", "--name", "Qelvar Match").Trim().Split('\n')[0];
                WindowRun.Xdotool("mousemove", "--window", window, Arg(bomb.X), Arg(bomb.Y));
                Thread.Sleep(100);
                // Two presses, each held over a few frames (a press and release inside one frame is not seen),
                // well within the double-tap delay of a second.
                for (int press = 0; press < 2; press++)
                {
                    WindowRun.Xdotool("mousedown", "1");
                    Thread.Sleep(80);
                    WindowRun.Xdotool("mouseup", "1");
                    Thread.Sleep(120);
                }
                var (code, output) = game.Wait();
                Assert.True(code == 0, "exit code " + code + ": " + output);
                Assert.Contains("moves " + (moves - 1), output);
            }

            var a = WindowRun.ReadAll(before);
            var b = WindowRun.ReadAll(after);
            Assert.True(WindowRun.Differs(a, b, (int)bomb.X, (int)bomb.Y, 12) > 100, "the bomb's cell looks the same");
            int changed = around.Count(c => WindowRun.Differs(a, b, (int)c.X, (int)c.Y, 12) > 100);
            // The blast emptied them and new chips of random colours fell in: each may match the old one by chance
            // (one time in four or so), so only a board where hardly any changed shows the blast was not seen.
            Assert.True(changed >= 2, $"only {changed} of the 8 cells round the bomb look different");
        }
        finally
        {
            File.Delete(before);
            File.Delete(after);
        }
    }
}
