using System.Globalization;
using System.Numerics;
using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>The tap and chain levels in the window: a click clears a group, a press, drag and release clears a chain.</summary>
public class RuleWindowTests
{
    /// <summary>The first shipped tap level and the first shipped chain level.</summary>
    static readonly int TapLevel = FirstLevelOf(RuleTemplates.clickRuleName), ChainLevel = FirstLevelOf(RuleTemplates.chainRuleName);

    static int FirstLevelOf(string rule)
    {
        var loader = new LevelsLoader(Match3LevelsList.Load(Path.Combine(AppContext.BaseDirectory, "assets", "Levels")));
        return Enumerable.Range(1, loader.LevelCount).First(n => loader.GetCurrentLevelDesign(n).type == rule);
    }
    const int Width = 540, Height = 960;

    static string Arg(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The window points (y from the top) of the first cell with a neighbour of its colour to the right and of that neighbour, and the moves at the start.</summary>
    static (Vector2 first, Vector2 second, int moves) FindPair(int level) =>
        WindowRun.OnHeadlessBoard(level, Width, Height, scene =>
        {
            var cell = Slot.allActive.Values.OrderBy(c => c.y).ThenBy(c => c.x)
                .First(c => c[Side.Right] is { } right && ItemColorUtils.IsPhysicalColor(c.color) && right.color == c.color);
            Vector2 At(Slot s)
            {
                var p = scene.Camera.WorldToScreenPoint(s.Transform.Position);
                return new Vector2(p.X, Height - p.Y);
            }
            return (At(cell), At(cell[Side.Right]!), SessionInfo.current!.GetMovesCount());
        });

    /// <summary>
    /// Starts the level in the window, lets the gesture act on the two cells, waits until the move is spent and the
    /// board waits again, and checks that the first cell looks different.
    /// </summary>
    static void PlayOneMove(int level, Action<WindowRun.Game, string, Vector2, Vector2, int> gesture, string what)
    {
        var (first, second, moves) = FindPair(level);
        using var game = WindowRun.Start("--level", Text(level));
        Assert.Equal(Text(moves), game.WaitForMove()["moves"]);
        var before = game.Screenshot();

        gesture(game, WindowRun.Window(), first, second, moves);
        game.WaitFor(s => s["moves"] == Text(moves - 1) && s["mode"] == "Wait" && s["chain"] == "0" && s["camera"] == "still",
            what + ": the move spent and the board waiting again");

        var a = WindowRun.ReadAll(before);
        var b = WindowRun.ReadAll(game.Screenshot());
        Assert.True(WindowRun.Differs(a, b, (int)first.X, (int)first.Y, 12) > 100, what + ": the first cell looks the same");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }

    [Fact]
    public void A_click_on_a_group_of_the_tap_level_clears_it_and_spends_one_move() =>
        PlayOneMove(TapLevel, (game, window, first, _, _) =>
        {
            WindowRun.Xdotool("mousemove", "--window", window, Arg(first.X), Arg(first.Y));
            WindowRun.Xdotool("mousedown", "1");
            game.WaitFor("pointer=down");
            WindowRun.Xdotool("mouseup", "1");
            game.WaitFor("pointer=up");
        }, "a click on a group");

    [Fact]
    public void A_chain_drawn_on_the_chain_level_is_cleared_on_release_and_spends_one_move() =>
        PlayOneMove(ChainLevel, (game, window, first, second, moves) =>
        {
            WindowRun.Xdotool("mousemove", "--window", window, Arg(first.X), Arg(first.Y));
            WindowRun.Xdotool("mousedown", "1");
            game.WaitFor("pointer=down", "chain=1");
            for (int i = 1; i <= 3; i++)
            {
                var p = Vector2.Lerp(first, second, i / 3f);
                WindowRun.Xdotool("mousemove", "--window", window, Arg(p.X), Arg(p.Y));
            }
            // The chain of two is drawn and nothing is spent before the release.
            Assert.Equal(Text(moves), game.WaitFor("chain=2")["moves"]);
            WindowRun.Xdotool("mouseup", "1");
            game.WaitFor("pointer=up");
        }, "a chain of two");
}
