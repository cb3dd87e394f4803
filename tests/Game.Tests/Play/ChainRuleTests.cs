/*
 * Plays small boards under the match rule in which a chain of cells is dragged out and then
 * destroyed on release. Boards are written as rows of letters, top row first, while cells are
 * named x then y with y 0 at the bottom. Drag and Release call the rule's Control directly; the
 * chain is read back from slot_stack and the lit cells from isPressed. Control changes the chain
 * at once, but delayed hits, falling and the return to waiting need steps, so a test steps the
 * play before it checks the finished board.
 */
using System.Numerics;
using System.Xml.Linq;
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;

namespace Game.Tests.Play;

public class ChainRuleTests
{
    const string chainRule = RuleTemplates.chainRuleName;

    /// <summary>
    /// Sorting makes the text independent of the order the cells come in, so two results compare as
    /// sets. One digit per coordinate is assumed: x 2, y 1 gives "21".
    /// </summary>
    static string Cells(IEnumerable<int2> cells) => string.Join(" ", cells.Select(c => $"{c.x}{c.y}").Order());

    internal static PlayScript Start(string[] rows, int moves = 10, int colors = 4, (int x, int y, int layers)[]? locks = null) =>
        PlayScript.Start(Level(rows, colors: colors, moves: moves, rule: chainRule, locks: locks));

    /// <summary>A press on the first cell, a drag through the others, as the input dispatcher hands them to the rule.</summary>
    internal static void Drag(PlayScript play, params (int x, int y)[] cells)
    {
        // The first two flags carry the phase: true, true is the press, false, true a drag with
        // the press held, and false, false the end in Release. At least one cell is needed, as the
        // first is read without a check. No step runs here, so the caller sees the chain just as
        // Control leaves it.
        var rule = play.Session.rule!;
        rule.Control(true, true, false, play.PointOf(cells[0].x, cells[0].y));
        foreach (var (x, y) in cells.Skip(1)) rule.Control(false, true, false, play.PointOf(x, y));
    }

    /// <summary>
    /// A release works on the chain already built, not on a cell under the point, so zero serves
    /// here.
    /// </summary>
    internal static void Release(PlayScript play) => play.Session.rule!.Control(false, false, false, Vector2.Zero);

    /// <summary>
    /// Unlike Cells this keeps the order of slot_stack, first pressed cell first, so the order in
    /// which cells joined is tested too.
    /// </summary>
    static string Chain(PlayScript play) => string.Join(" ", play.ChainRule.slot_stack.Select(c => $"{c.x}{c.y}"));

    static string Pressed(PlayScript play) => Cells(Slot.allActive.Values.Where(c => c.isPressed).Select(c => c.position));

    // ---- short chains ----

    [Fact]
    public void A_press_and_release_on_one_cell_destroys_nothing_and_spends_no_move()
    {
        var play = Start(new[] { "RRG", "GBB" });

        // The pressed red has a red neighbour, but a chain of one is no match: the release only
        // darkens the cell, and the ten moves stay ten.
        Drag(play, (0, 1));
        Assert.Equal("01", Pressed(play));
        Release(play);
        ClickRuleTests.StepUntilSettled(play);

        Assert.Equal("", Pressed(play));
        Assert.Empty(play.MatchHits);
        Assert.Equal(10, play.Session.GetMovesCount());
        Assert.Equal(new[] { "RRG", "GBB" }, play.Board());
    }

    [Fact]
    public void A_chain_of_two_destroys_both_last_first_and_spends_a_move()
    {
        var play = Start(new[] { "RRG", "GBB" });

        Drag(play, (0, 1), (1, 1));
        Assert.Equal("01 11", Chain(play));
        // No step runs between the release and the next three checks, so they see the state
        // Control itself leaves: the match has begun and just the last cell is hit.
        Release(play);

        // The last cell is hit at once, the first 0.05 s later.
        Assert.True(play.Cell(1, 1).chip!.destroying);
        Assert.False(play.Cell(0, 1).chip!.destroying);
        Assert.Equal(PlayingMode.Matching, play.Mode);
        ClickRuleTests.StepUntilSettled(play);

        Assert.Equal("01 11", Cells(play.MatchHits[0]));
        Assert.Equal(9, play.Session.GetMovesCount());
        // '_' marks an emptied cell. The two lie in the top row above full cells, so nothing falls
        // into them.
        Assert.Equal(new[] { "__G", "GBB" }, play.Board());
        Assert.Equal(2, play.ChainRule.lastStackSize);
    }

    // Drags through cells of the board "RRRG" over "GBRB"; expected: the chain left and the cells pressed.
    public static TheoryData<string, int[], string> Drags => new()
    {
        { "three in a row", new[] { 0, 1, 1, 1, 2, 1 }, "01 11 21" },
        { "back onto the one before the last takes the last off", new[] { 0, 1, 1, 1, 2, 1, 1, 1 }, "01 11" },
        { "back onto an earlier one does nothing", new[] { 0, 1, 1, 1, 2, 1, 2, 0, 0, 1 }, "01 11 21 20" },
        { "another colour is refused", new[] { 0, 1, 1, 1, 1, 0 }, "01 11" },
        { "a cell two away is never reached in one step", new[] { 0, 1, 2, 1 }, "01 11" },
        { "a diagonal neighbour is refused", new[] { 1, 1, 2, 0 }, "11" },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_extends_the_chain_through_straight_neighbours_of_its_colour(string what, int[] path, string chain)
    {
        var play = Start(new[] { "RRRG", "GBRB" });

        // The data packs a path as x, y pairs in one array: 0, 1, 1, 1 becomes the cells (0, 1)
        // and (1, 1), the first pressed and the second dragged to.
        Drag(play, Enumerable.Range(0, path.Length / 2).Select(i => (path[2 * i], path[2 * i + 1])).ToArray());

        // A truth check with a message, so that a failure names the case and shows the chain that
        // was built.
        Assert.True(chain == Chain(play), what + ": " + Chain(play));
        // Below the full size the lit cells are exactly those of the chain, so a cell taken off
        // must go dark as well.
        Assert.Equal(Cells(play.ChainRule.slot_stack.Select(c => c.position)), Pressed(play));
    }

    [Fact]
    public void A_chain_from_a_Universal_chip_takes_the_colour_of_the_first_coloured_cell()
    {
        var play = Start(new[] { "URG", "GBY" });

        Drag(play, (0, 1));
        Assert.Equal(ItemColor.Universal, play.ChainRule.GetStackColor());
        Drag(play, (0, 1), (1, 1));
        Assert.Equal(ItemColor.Red, play.ChainRule.GetStackColor());
        // The chain is red by now, so the green at (2, 1) is refused although the chain began with
        // a Universal chip.
        play.ChainRule.Control(false, true, false, play.PointOf(2, 1));
        Assert.Equal("01 11", Chain(play));

        // Stepping back to the Universal chip alone makes the chain Universal again.
        play.ChainRule.Control(false, true, false, play.PointOf(0, 1));
        Assert.Equal(ItemColor.Universal, play.ChainRule.GetStackColor());
    }

    [Fact]
    public void A_Universal_chain_of_full_size_lights_every_coloured_cell_until_a_colour_joins()
    {
        var play = Start(new[] { "UUR", "GBG" });
        // The full size is a threshold, not a cap: two cells already count as full, and below a
        // third still joins.
        play.ChainRule.maxStackSize = 2;

        Drag(play, (0, 1), (1, 1));
        // A full chain lights the cells that match its colour. Universal matches any colour, so
        // all six cells of the board are lit.
        Assert.Equal("00 01 10 11 20 21", Pressed(play));

        // With red joined the chain, now three long, lights reds alone. The board holds a single
        // red, so the lit cells shrink from six to the chain's own three.
        play.ChainRule.Control(false, true, false, play.PointOf(2, 1));
        Assert.Equal(ItemColor.Red, play.ChainRule.GetStackColor());
        Assert.Equal("01 11 21", Pressed(play));
    }

    [Fact]
    public void A_pearl_in_a_chain_shows_the_chain_colour_until_it_is_released()
    {
        var play = Start(new[] { "RuG", "GBY" });
        var pearl = (Pearl)play.Cell(1, 1).chip!;

        // The pearl is Universal by itself and takes on red from the chain. It must give that
        // colour back when it leaves, or it would go on matching as a red chip.
        Drag(play, (0, 1), (1, 1));
        Assert.Equal(ItemColor.Red, pearl.color);

        play.ChainRule.Control(false, true, false, play.PointOf(0, 1));   // back: the pearl leaves the chain
        Assert.Equal(ItemColor.Universal, pearl.color);
        Assert.False(play.Cell(1, 1).isPressed);
    }

    [Fact]
    public void A_release_with_no_move_left_leaves_the_chain_and_spends_nothing()
    {
        var play = Start(new[] { "RRG", "GBB" }, moves: 1);
        // Start leaves the board waiting with one move. Taking it away afterwards gives zero moves
        // on a board that still accepts a drag.
        play.Session.AddMoves(-1);

        Drag(play, (0, 1), (1, 1));
        Release(play);
        play.Step(5);

        // The cells stay on the stack, yet IsFillingStack is false: the release ended the drag
        // without turning the chain into a match.
        Assert.Equal("01 11", Chain(play));
        Assert.Empty(play.MatchHits);
        Assert.Equal(0, play.Session.GetMovesCount());
        Assert.False(play.ChainRule.IsFillingStack());
    }

    [Fact]
    public void A_chain_starts_only_while_the_board_waits()
    {
        var play = Start(new[] { "RRG", "GBB", "RRY" });
        Drag(play, (0, 2), (1, 2));
        Release(play);

        // These two reds would be a legal chain on a waiting board. No step has run since the
        // release, so the first match is still under way and the press must be ignored.
        Drag(play, (0, 0), (1, 0));

        // The stack may still hold cells of the first chain, so the check is that the new cell is
        // absent, not that the stack is empty.
        Assert.DoesNotContain("00", Chain(play));
        Assert.False(play.ChainRule.IsFillingStack());
        Assert.False(play.Cell(0, 0).isPressed);
    }

    // ---- the full size and the super matches ----

    [Fact]
    public void A_chain_of_full_size_lights_its_whole_colour_and_its_release_destroys_every_lit_cell()
    {
        // Seven reds in the bottom row, two more reds apart from them.
        var play = Start(new[] { "RGBRB", "BGBGY", "RRRRR", "RRGYB" });
        var superMatches = 0;
        Project.onSuperMatch.Add(() => superMatches++);

        // Five cells fall short of the full size of seven, so the four other reds stay dark.
        Drag(play, (0, 1), (1, 1), (2, 1), (3, 1), (4, 1));
        Assert.Equal("01 11 21 31 41", Pressed(play));
        // The new press replaces the chain of five though no release came between. Seven cells
        // reach the full size, so the two reds apart from them, 03 and 33, light up as well: nine
        // in all.
        Drag(play, (1, 0), (0, 0), (0, 1), (1, 1), (2, 1), (3, 1), (4, 1));
        Assert.Equal(7, play.ChainRule.slot_stack.Count);
        Assert.Equal("00 01 03 10 11 21 31 33 41", Pressed(play));

        play.ChainRule.Control(false, true, false, play.PointOf(3, 1));   // back to six: the others go dark
        Assert.Equal("00 01 10 11 21 31", Pressed(play));
        // Brings the chain back to seven before the release, because the lit cells are what gets
        // destroyed: nine cells in one hit, for one move.
        play.ChainRule.Control(false, true, false, play.PointOf(4, 1));
        Release(play);
        ClickRuleTests.StepUntilSettled(play);

        Assert.Equal("00 01 03 10 11 21 31 33 41", Cells(play.MatchHits[0]));
        Assert.Equal(1, superMatches);
        Assert.Equal(9, play.Session.GetMovesCount());
    }

    [Fact]
    public void Super_matches_in_a_row_play_the_long_line_bonuses_up_to_the_third()
    {
        // With a full size of two every pair is a super match; each colour's pair lies apart from the others.
        var play = Start(new[] { "RRGG", "BBYY", "PPOO" }, colors: 6);
        play.ChainRule.maxStackSize = 2;
        var bonuses = new List<string>();
        // The list takes the place of the hook that adds the points, so this test sees the names
        // of the bonuses alone.
        LevelScreen.PlayScoreBonus = bonuses.Add;

        // Rows go from top to bottom, so the emptied cells lie above the pairs still to come and
        // no fall moves those.
        foreach (int y in new[] { 2, 1, 0 })
            foreach (int x in new[] { 0, 2 })
            {
                if (y == 0 && x == 2) break;   // the last pair is kept: a board without a move would never wait again
                Drag(play, (x, y), (x + 1, y));
                Release(play);
                play.StepUntilWaiting();
            }

        // Five pairs give five bonuses. The series counter climbs 1, 2, 3 and stays there, so the
        // fourth and fifth pair play the third bonus again.
        Assert.Equal(new[] { "LongLine1", "LongLine2", "LongLine3", "LongLine3", "LongLine3" }, bonuses);
        Assert.Equal(3, play.ChainRule.longLineTrick);
    }

    [Fact]
    public void The_long_line_bonuses_add_ten_twenty_and_thirty_points()
    {
        var play = Start(new[] { "RRGG", "BBYY", "RRBB" });

        Assert.Equal(new[] { ("LongLine1", 10), ("LongLine2", 20), ("LongLine3", 30) },
            play.ChainRule.scoreBonus.Select(b => (b.name, b.score)));
        // LongLine4 has no row in scoreBonus, so it adds 0 points rather than failing.
        foreach (var (name, score) in new[] { ("LongLine1", 10), ("LongLine2", 20), ("LongLine3", 30), ("LongLine4", 0) })
        {
            int before = play.Session.GetScore();
            LevelScreen.PlayScoreBonus(name);
            Assert.Equal(before + score, play.Session.GetScore());
        }
    }

    [Fact]
    public void A_normal_release_and_the_reached_goals_end_the_series()
    {
        var play = Start(new[] { "RRGG", "BBYY", "RRBB" });
        var bonuses = new List<string>();
        LevelScreen.PlayScoreBonus = bonuses.Add;
        play.ChainRule.longLineTrick = 2;

        Project.onAllTargetsIsReached.Invoke();
        play.Step();
        Assert.Equal(0, play.ChainRule.longLineTrick);

        // A pair is a match but stays under the default full size, so its release sets the series
        // back to 0 and plays no bonus.
        play.ChainRule.longLineTrick = 1;
        Drag(play, (0, 2), (1, 2));
        Release(play);
        play.StepUntilWaiting();
        Assert.Equal(0, play.ChainRule.longLineTrick);
        Assert.Empty(bonuses);
    }

    // ---- the line and the tint ----

    [Fact]
    public void The_line_follows_the_chain_and_the_tint_grows_with_it()
    {
        var play = Start(new[] { "RRRG", "GBRB" });
        var rule = play.ChainRule;
        var tint = new SceneObject("Tint");
        var image = tint.AddComponent<SpriteRenderer>();
        var background = tint.AddComponent<ColoredBackground>();
        // The empty colour has alpha 0, so the image's alpha shows just the chain's share of the
        // full size: 3 of 7 cells give about 0.429, and 2 of 7 about 0.286.
        background.emptyColor = new Color(1f, 1f, 1f, 0f);
        background.delay = 0f;

        Drag(play, (0, 1), (1, 1), (2, 1));
        play.Step();

        // The line keeps its points relative to its own transform, so that position is subtracted
        // from the expected cell points. Both sides are rounded to three places, as float sums
        // need not agree to the last bit.
        var points = rule.line!.points.Select(p => new Vector2(MathF.Round(p.X, 3), MathF.Round(p.Y, 3))).ToArray();
        var expected = new[] { (0, 1), (1, 1), (2, 1) }.Select(c => play.PointOf(c.Item1, c.Item2) - new Vector2(rule.line.Transform.Position.X, rule.line.Transform.Position.Y))
            .Select(p => new Vector2(MathF.Round(p.X, 3), MathF.Round(p.Y, 3))).ToArray();
        Assert.Equal(expected, points);
        Assert.Equal(RealColors.Get(ItemColor.Red), rule.line_renderer!.material.GetColor("_TintColor"));
        Assert.Equal(3f / 7f, image.color.a, 3);

        play.ChainRule.Control(false, true, false, play.PointOf(1, 1));
        play.Step();
        Assert.Equal(2, rule.line.points.Count);
        Assert.Equal(2f / 7f, image.color.a, 3);

        Release(play);
        play.StepUntilWaiting();
        Assert.Empty(rule.line.points);
        Assert.Equal(0f, image.color.a, 3);
    }

    // ---- moves, the dead rule, the snapshot ----

    [Theory]
    [InlineData(new[] { "RG", "BY" }, false)]
    [InlineData(new[] { "RG", "RB" }, true)]
    [InlineData(new[] { "UG", "BY" }, true)]
    public void A_move_is_a_pair_of_matching_neighbours(string[] rows, bool any)
    {
        // Start must not wait for the board to settle: one without a move would never reach
        // waiting. Two steps are enough for the check.
        var play = PlayScript.Start(Level(rows, rule: chainRule), settle: false);
        play.Step(2);

        Assert.Equal(any, play.ChainRule.IsThereAnyMoves());
        // Holds on the boards with a move too: under this rule a pair needs the player's drag and
        // is no match by itself.
        Assert.False(play.ChainRule.IsThereAnySolutions());
    }

    [Fact]
    public void A_rule_killed_midlevel_never_touches_the_next_boards_chain()
    {
        var play = Start(new[] { "RRG", "GBB" });
        var first = play.ChainRule;
        play.Field.RemoveField();
        play.Step();
        Assert.False(first.IsAlive());

        // The next level has the same rows, so any lit cell set by the killed rule would show as a
        // difference from the new chain's two cells.
        var next = new SessionInfo(PlayFixtures.Design(Level(new[] { "RRG", "GBB" }, rule: chainRule)));
        play.Assistant.StartSession(next);
        play.StepUntil(() => next.rule!.GetMode() == PlayingMode.Wait);
        var rule = (MatchChainRule)next.rule!;
        rule.Control(true, true, false, play.PointOf(0, 1));
        rule.Control(false, true, false, play.PointOf(1, 1));

        Assert.Equal("01 11", Cells(Slot.allActive.Values.Where(c => c.isPressed).Select(c => c.position)));
    }

    [Fact]
    public void The_super_match_series_goes_through_the_snapshot_element_and_a_bad_one_is_refused()
    {
        var play = Start(new[] { "RRG", "GBB" });
        play.ChainRule.longLineTrick = 2;
        var element = new XElement("MatchChainRule");

        play.ChainRule.Serialize(element);
        // Clears the field in between, so the 2 found afterwards must have come from the element.
        play.ChainRule.longLineTrick = 0;
        play.ChainRule.Deserialize(element);

        Assert.Equal("2", element.Attribute("longLineTrick")?.Value);
        Assert.Equal(2, play.ChainRule.longLineTrick);
        // Three bad elements: the attribute missing, not a number, and negative. The message must
        // name the attribute, and the field must keep its 2, so the value is checked before it is
        // stored.
        foreach (var bad in new[] { new XElement("MatchChainRule"), new XElement("MatchChainRule", new XAttribute("longLineTrick", "two")),
                     new XElement("MatchChainRule", new XAttribute("longLineTrick", "-1")) })
        {
            var error = Assert.Throws<FormatException>(() => play.ChainRule.Deserialize(bad));
            Assert.Contains("longLineTrick", error.Message);
            Assert.Equal(2, play.ChainRule.longLineTrick);
        }
    }
}
