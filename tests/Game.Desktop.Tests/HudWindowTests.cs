/*
 * Checks that scoring changes what the HUD draws, by comparing screenshots from before and after
 * one real drag. A headless board of the same level first supplies the swap, the moves left and
 * the screen points of the score ring and goal counter. Those points are then used in the running
 * game, so both boards must have the same layout and size. The second screenshot waits until the
 * reported state has settled.
 */
using System.Globalization;
using System.Numerics;
using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>The level's HUD in the window: the score bar and a goal counter change as the player scores.</summary>
public class HudWindowTests
{
    const int Level = 8;
    /// <summary>
    /// The headless points serve as window pixels, so this size has to match the game window's.
    /// </summary>
    const int Width = 540, Height = 960;

    [Fact]
    public void After_a_move_the_score_bar_and_a_goal_counter_look_different()
    {
        // A move that clears chips of a goal colour, and where the score ring and that colour's counter are drawn.
        var (from, to, moves, ring, counter) = WindowRun.OnHeadlessBoard(Level, Width, Height, scene =>
        {
            var rule = (MatchThreeSwapRule)SessionInfo.current!.rule!;
            // Single throws unless the level has exactly one colour goal, which limits the choice
            // of Level.
            var goal = SessionInfo.current.goals.OfType<ColorCollectionGoal>().Single();
            // Takes the first swap between two different cells whose solution holds a chip of a
            // goal colour, so that a counter must move.
            var move = rule.FindMoves().First(m => m.from != m.to && m.solution.contents.Any(c => c is IColored col && goal.colorTarget.ContainsKey(col.color)));
            var color = move.solution.contents.OfType<IColored>().First(c => goal.colorTarget.ContainsKey(c.color)).color;
            Vector2 At(int2 cell)
            {
                var p = scene.Camera.WorldToScreenPoint(Slot.HasSlot(cell)!.Transform.Position);
                // Flips y to count from the top, as the mouse and screenshots do: 200 becomes 760.
                return new Vector2(p.X, Height - p.Y);
            }
            Vector2 Screen(SceneObject o)
            {
                var corners = new Vector2[4];
                RectTransform.Of(o).GetScreenCorners(corners);
                // Corners 0 and 2 are opposite, so their mean is the centre.
                var c = (corners[0] + corners[2]) / 2;
                return new Vector2(c.X, Height - c.Y);
            }
            var ringObject = World.Current.Find("Score")!;
            var counterObject = goal.colorCounters[color].SceneObject;
            return (At(move.from), At(move.to), SessionInfo.current.GetMovesCount(), Screen(ringObject), Screen(counterObject));
        });

        using var game = WindowRun.StartUntaught("--level", Level.ToString(CultureInfo.InvariantCulture));
        game.WaitForMove();
        var before = game.Screenshot();

        WindowRun.Drag(game, WindowRun.Window(), from, to, moves);
        // A score of 0 is ruled out because hudscore would equal it before anything was counted.
        game.WaitFor(s => s["moves"] == (moves - 1).ToString(CultureInfo.InvariantCulture) && s["mode"] == "Wait" && s["swapping"] == "0"
                          && s["flying"] == "0" && s["hudscore"] == s["score"] && s["score"] != "0",
            "the move spent, the pictures landed on their counters and the score counted up");
        var after = game.Screenshot();

        var a = WindowRun.ReadAll(before);
        var b = WindowRun.ReadAll(after);
        // The score ring: its figure and its fill (the ring's radius is 55 pixels at this size).
        Assert.True(WindowRun.Differs(a, b, (int)ring.X, (int)ring.Y, 55) > 100, "the score ring looks the same");
        Assert.True(WindowRun.Differs(a, b, (int)counter.X, (int)counter.Y, 35) > 20, "the goal counter looks the same");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }
}
