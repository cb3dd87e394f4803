/*
 * Checks the match-three swap rule on small boards written as letter rows, top row first, with
 * cell (0, 0) at the bottom left. PlayScript.Start turns the rows into a running game; the tests
 * then act through Swap, through raw pointer samples given to Rule.Control, or by asking the rule
 * for moves or a shuffle. Results are read back from the script's record of match hits, placed
 * bombs and events, and from the session's move counter. The boards are chosen by hand, so
 * changing one letter can add or remove a match and upset the expected cells and counts.
 */
using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;

namespace Game.Tests.Play;

public class SwapRuleTests
{
    /// <summary>
    /// Sorts the cells as text, so hits compare equal whatever order the rule reports them in;
    /// expected strings must therefore be written in ascending order. A cell is two digits run
    /// together, which stays unambiguous only while both coordinates are below 10.
    /// </summary>
    static string Cells(IEnumerable<int2> cells) => string.Join(" ", cells.Select(c => $"{c.x}{c.y}").Order());

    // Boards top row first, none with a ready match; the swap makes exactly the match named. Expected: the cells
    // the match hits ("xy", any order), and the bomb the rule's bomb rows make, with its cell ("" for none).
    public static TheoryData<string, string[], int[], string, string> Matches => new()
    {
        { "three in a row", new[] { "GBGB", "RRGR" }, new[] { 2, 0, 3, 0 }, "00 10 20", "" },
        { "four in a row", new[] { "GBRBG", "RRGRB" }, new[] { 2, 0, 2, 1 }, "00 10 20 30", "HorizontalGrayBomb 20" },
        { "four in a column", new[] { "BG", "RB", "GR", "RB", "RG" }, new[] { 0, 2, 1, 2 }, "00 01 02 03", "VerticalGrayBomb 02" },
        { "five in a row", new[] { "GBRBG", "RRGRR" }, new[] { 2, 0, 2, 1 }, "00 10 20 30 40", "RainbowBall 20" },
        { "an L", new[] { "GRGB", "BRBG", "RGRR", "GBGB" }, new[] { 0, 1, 1, 1 }, "11 12 13 21 31", "GrayBomb 11" },
        { "a T", new[] { "BGRGB", "GBRBG", "GRBRY", "BGRGB" }, new[] { 2, 0, 2, 1 }, "11 21 22 23 31", "GrayBomb 21" },
        { "a square", new[] { "GBG", "RRB", "RGR" }, new[] { 1, 0, 2, 0 }, "00 01 10 11", "NodeGrayBomb 10" },
    };

    /// <summary>
    /// In the first row the bottom line is RRGR: swapping (2, 0) with (3, 0) brings the red chip to
    /// x = 2 and gives RRRG, so cells 00, 10 and 20 are hit. In the bomb cases the bomb is expected
    /// in the swapped cell that completes the shape, not at the shape's middle or end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Matches))]
    public void A_swap_hits_its_match_and_the_bomb_rows_pick_the_bomb(string shape, string[] rows, int[] swap, string hit, string bomb)
    {
        var play = PlayScript.Start(Level(rows, moves: 5));
        // Read before the swap, so the later check measures only what this swap spent.
        int moves = play.Session.GetMovesCount();

        play.Swap(swap[0], swap[1], swap[2], swap[3]);

        Assert.True(play.MatchHits.Count > 0, shape + ": nothing was matched");
        // Only the first hit is compared, because chips that arrive afterwards may form matches of
        // their own.
        Assert.Equal(hit, Cells(play.MatchHits[0]));
        // Falls back to an empty string when no bomb was placed, which is how the table writes a
        // plain three.
        var placed = play.Placed.Select(p => $"{p.name} {p.cell.x}{p.cell.y}").FirstOrDefault() ?? "";
        Assert.Equal(bomb, placed);
        Assert.Equal(moves - 1, play.Session.GetMovesCount());
        Assert.Equal(1, play.Session.swapEvent);
    }

    [Theory]
    [InlineData(1, 0, 2, 0)]   // two different colours, no match
    [InlineData(0, 0, 1, 0)]   // two chips of one colour
    public void A_swap_that_makes_no_match_is_swapped_back_and_spends_no_move(int ax, int ay, int bx, int by)
    {
        var play = PlayScript.Start(Level(new[] { "GBGB", "RRGR" }, moves: 5));
        var before = play.Board();
        // The chip objects are kept as well as the letters: after swapping two reds the board
        // reads the same either way, so only their identity shows that they went back.
        var chipA = play.Cell(ax, ay).chip;
        var chipB = play.Cell(bx, by).chip;

        play.Swap(ax, ay, bx, by);

        Assert.Equal(before, play.Board());
        Assert.Same(chipA, play.Cell(ax, ay).chip);
        Assert.Same(chipB, play.Cell(bx, by).chip);
        // The chip must also have finished moving back: its offset from its parent has to be
        // practically zero, with a small tolerance for float rounding.
        Assert.True(chipA!.Transform.LocalPosition.Length() < 1e-5f);
        Assert.Equal(5, play.Session.GetMovesCount());
        Assert.DoesNotContain("onSwapSuccess", play.Events);
        Assert.Empty(play.MatchHits);
        Assert.Equal(PlayingMode.Wait, play.Mode);
    }

    /// <summary>
    /// The swap tried here is the one that makes three reds in the table above, so a refusal can
    /// only come from the lock or from the empty move counter. The two causes are tested one after
    /// the other: the lock is lifted before the single move is taken away.
    /// </summary>
    [Fact]
    public void Swaps_are_refused_while_locked_or_when_no_move_is_left()
    {
        var play = PlayScript.Start(Level(new[] { "GBGB", "RRGR" }, moves: 1));
        var before = play.Board();

        play.Rule.LockSwap(true);
        play.Swap(2, 0, 3, 0);
        Assert.Equal(before, play.Board());
        Assert.Equal(1, play.Session.GetMovesCount());

        play.Rule.LockSwap(false);
        play.Session.AddMoves(-1);
        play.Swap(2, 0, 3, 0);
        Assert.Equal(before, play.Board());
        Assert.Empty(play.MatchHits);
    }

    [Fact]
    public void Find_moves_lists_the_swaps_that_make_a_match()
    {
        var play = PlayScript.Start(Level(new[] { "GBGB", "RRGR" }));

        var moves = play.Rule.FindMoves();

        // The pair must be listed once, not again with its ends exchanged. The potential of 3
        // equals the three chips in the match, and the solution's own cell is (2, 0), where the
        // red chip would land.
        var move = Assert.Single(moves);
        Assert.Equal((new int2(2, 0), new int2(3, 0), 3), (move.from, move.to, move.potencial));
        // The match's contents are the chips themselves, in the cells they stand in: the red chip to be moved is at (3, 0).
        Assert.Equal("00 10 30", Cells(move.solution.contents.Select(c => c.slot!.position)));
        Assert.Equal((2, 0), (move.solution.x, move.solution.y));
        Assert.True(play.Rule.IsThereAnyMoves());
        // The search leaves the board as it was.
        Assert.Equal(new[] { "GBGB", "RRGR" }, play.Board());
    }

    [Fact]
    public void Find_moves_is_empty_when_no_swap_makes_a_match()
    {
        // Six colours, each once: nothing can line up. Nothing to shuffle into either, so the board stays.
        using var log = new LogCapture();
        // The log capture has to exist before the start, since the message may be written from
        // then on. The start does not settle, and three steps are enough for the rule to find that
        // it has no move.
        var play = PlayScript.Start(Level(new[] { "RGB", "YPO" }, colors: 6), settle: false);
        play.Step(3);

        Assert.Empty(play.Rule.FindMoves());
        Assert.False(play.Rule.IsThereAnyMoves());
        Assert.Contains(log.Messages, m => m.text == "There is no any moves");
    }

    [Fact]
    public void Double_tap_bombs_are_moves_in_place_and_toward_each_free_straight_neighbour()
    {
        var play = PlayScript.Start(Level(new[] { "G B", "RbG" }));

        // Filtering by the double-click potential leaves out ordinary matching swaps. The
        // comparison is ordered, so the move in place has to come first.
        var moves = play.Rule.FindMoves().Where(m => m.potencial == MatchThreeSwapRule.doubleClickPotencial)
            .Select(m => $"{m.from.x}{m.from.y}>{m.to.x}{m.to.y}").ToArray();

        // Right, Top (an empty active cell), Left; no cell below.
        Assert.Equal(new[] { "10>10", "10>20", "10>11", "10>00" }, moves);
    }

    [Fact]
    public void A_board_without_moves_is_shuffled_at_the_start()
    {
        // Three colours in diagonal stripes: equal colours are never closer than a diagonal step, so no swap lines
        // three up; rearranged, they can.
        using var log = new LogCapture();
        var rows = new[] { "RGBR", "GBRG", "BRGB", "RGBR" };
        var play = PlayScript.Start(Level(rows, colors: 3), seed: 3);

        Assert.Contains(log.Messages, m => m.text == "There is no any moves");
        var board = play.Board();
        // The 16 chips must keep their colours: the striped rows hold 2+1+1+2 = 6 reds, and 5 each
        // of green and blue. A shuffle that created or recoloured chips would change these counts.
        Assert.Equal((6, 5, 5), (Count(board, 'R'), Count(board, 'G'), Count(board, 'B')));
        Assert.True(play.Rule.IsThereAnyMoves());
        Assert.False(play.Rule.IsThereAnySolutions());
        Assert.Empty(play.MatchHits);
        // Every chip must stand exactly on its slot, so the shuffle's movement has to be over by
        // the time the start returns.
        Assert.All(ILiveContent.GetAll<IChip>(), chip => Assert.Equal(chip.slot!.Transform.Position, chip.Transform.Position));
    }

    static int Count(string[] board, char letter) => board.Sum(r => r.Count(c => c == letter));

    [Fact]
    public void Shuffle_rearranges_the_chips_into_a_board_with_a_move_and_no_ready_match()
    {
        var play = PlayScript.Start(Level(new[] { "GBGB", "RRGR", "BGYB" }));
        var before = play.Board();

        Assert.True(play.Rule.Shuffle(true));

        var after = play.Board();
        foreach (var letter in "RGBY") Assert.Equal(Count(before, letter), Count(after, letter));
        // The links must agree both ways: a chip's slot has to hold that same chip. Two chips
        // claiming one slot would fail here even if the colour counts were right.
        Assert.All(ILiveContent.GetAll<IChip>(), chip => Assert.Same(chip, chip.slot!.chip));
        Assert.True(play.Rule.IsThereAnyMoves());
        Assert.False(play.Rule.IsThereAnySolutions());
    }

    // ---- input ----

    [Fact]
    public void A_drag_of_more_than_half_a_cell_swaps_toward_it()
    {
        var play = PlayScript.Start(Level(new[] { "GBGB", "RRGR" }));
        var start = play.PointOf(2, 0);

        // Press first, then samples with the pointer held. The swap must begin during the drag,
        // before any release, and the small 0.05 sideways part must not change its direction.
        play.Rule.Control(true, true, false, start);
        play.Rule.Control(false, true, false, start + new Vector2(0.2f, 0f));   // less than half a cell
        Assert.False(play.Rule.Swaping);
        play.Rule.Control(false, true, false, start + new Vector2(0.4f, 0.05f));
        Assert.True(play.Rule.Swaping);
        play.StepUntilWaiting();

        Assert.Equal("00 10 20", Cells(play.MatchHits[0]));
    }

    [Theory]
    [InlineData(3, 0, true)]    // a straight neighbour: swapped
    [InlineData(3, 1, false)]   // a diagonal neighbour: it becomes the selected cell
    public void A_tap_then_a_tap_on_a_straight_neighbour_swaps(int x, int y, bool swapped)
    {
        var play = PlayScript.Start(Level(new[] { "GBGB", "RRGR" }));

        play.Rule.Control(true, true, false, play.PointOf(2, 0));
        // The release passes zero as its point, so the selected cell has to come from the press.
        play.Rule.Control(false, false, false, Vector2.Zero);
        play.Step();
        play.Rule.Control(true, true, false, play.PointOf(x, y));
        play.StepUntilWaiting();

        Assert.Equal(swapped, play.MatchHits.Count > 0);
        // The level starts with 20 moves when none are given; the swap spends one, while selecting
        // another cell is free.
        Assert.Equal(swapped ? 19 : 20, play.Session.GetMovesCount());
    }

    /// <summary>Two presses on the cell, a frame apart (well within the double-tap delay).</summary>
    static void DoubleTap(PlayScript play, int x, int y)
    {
        var point = play.PointOf(x, y);
        play.Rule.Control(true, true, false, point);
        play.Rule.Control(false, false, false, Vector2.Zero);
        // Without this step both presses would fall in the same frame. No step follows the second
        // release, so the caller must run the game on.
        play.Step();
        play.Rule.Control(true, true, false, point);
        play.Rule.Control(false, false, false, Vector2.Zero);
    }

    [Fact]
    public void A_double_tapped_bomb_goes_off_and_spends_one_move()
    {
        var play = PlayScript.Start(Level(new[] { "BbGY", "RGRR" }, moves: 5));
        // The bomb is fetched before the taps, because afterwards it is gone from its cell and
        // could not be found there.
        var bomb = (TestBomb)play.Cell(1, 1).chip!;

        DoubleTap(play, 1, 1);
        play.StepUntilWaiting();

        Assert.Equal(1, bomb.doubleClicks);
        Assert.False(bomb.IsAlive());
        Assert.Equal(4, play.Session.GetMovesCount());
        Assert.Single(play.Events, e => e == "onSwapSuccess");
        Assert.False(play.Rule.DoubleClicked);
    }

    [Fact]
    public void A_double_tap_on_a_bomb_that_does_not_answer_leaves_no_move_to_spend_later()
    {
        // The bomb d at (1, 1) is a chip without the double-click interface. Below it, swapping
        // (0, 0) with (1, 0) turns RGRRB into GRRRB, a match of three that empties the cell under
        // the bomb.
        var play = PlayScript.Start(Level(new[] { "GBGYB", "YdBGY", "RGRRB" }, moves: 5));

        DoubleTap(play, 1, 1);
        play.Step(5);
        Assert.False(play.Rule.DoubleClicked);
        Assert.Equal(5, play.Session.GetMovesCount());

        // A match under the bomb takes it out of its cell; the double tap must not count then.
        play.Swap(0, 0, 1, 0);
        play.Step(60);

        Assert.Equal("10 20 30", Cells(play.MatchHits[0]));
        // One move goes for the swap, 5 to 4. Had the earlier double tap been remembered and
        // charged when the bomb left its cell, the count would be 3 and the success event would
        // appear twice.
        Assert.Equal(4, play.Session.GetMovesCount());
        Assert.Single(play.Events, e => e == "onSwapSuccess");
        Assert.Equal(PlayingMode.Wait, play.Mode);
    }
}
