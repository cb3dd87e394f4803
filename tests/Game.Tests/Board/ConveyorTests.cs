/*
 * Checks a conveyor belt from its level record to the moved board. Belts writes the extension text
 * from BeltCell records, Start builds a board from it, and a burnt move makes the belt step.
 * BurnWhileWaiting covers the plain case, in which the board is waiting and steps at once; one
 * test burns moves on a busy board and raises the waiting event by hand. The assertions then read
 * the live cells and the one live ConveyorExtension, whose Links and Chains tell which steps slide
 * and in which order cells follow. Records that cannot work must fail construction with a
 * LevelFormatException.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Qelvar.GameCore;
using static Game.Tests.Board.BoardScript;

namespace Game.Tests.Board;

public class ConveyorTests
{
    /// <summary>A belt cell record: its index on each belt (-1: not on it; fewer than the belts: the record lacks them) and style.</summary>
    public record struct BeltCell(int x, int y, int[] pos, int style = 0);

    /// <summary>
    /// The invariant culture keeps the decimal point a point on a machine whose own culture writes
    /// a comma.
    /// </summary>
    static string P(string name, float value) =>
        string.Create(CultureInfo.InvariantCulture, $"<param name=\"{name}\" value=\"{value}\" coord=\"(0, 0)\" color=\"100\" />");

    /// <summary>The conveyor extension element: the cell records, "zonesCount" and the reversed belts' "dir" flags.</summary>
    public static string Belts(int zones, BeltCell[] cells, params int[] reversed)
    {
        // The order is slots first, then the level parameters: one "zonesCount", and a "dir" with
        // value 1 for each reversed belt only. A belt that runs forward gets no "dir" at all.
        var text = new StringBuilder($"<exten type=\"{ConveyorExtension.templateName}\">");
        foreach (var cell in cells)
        {
            text.Append(CultureInfo.InvariantCulture, $"<slot coord=\"({cell.x}, {cell.y})\">");
            // One "pos" entry is written per array element, so an array of length 1 on a two-belt
            // level leaves "pos1" out, while -1 is written as a value. The "no index" row of
            // BadBelts relies on this with an empty array.
            for (int z = 0; z < cell.pos.Length; z++) text.Append(P("pos" + z, cell.pos[z]));
            text.Append(P("style", cell.style)).Append("</slot>");
        }
        // P writes a cell parameter; swapping the tag name turns the same text into a level
        // parameter, so both kinds share one format.
        text.Append(P("zonesCount", zones).Replace("<param", "<level"));
        foreach (int z in reversed) text.Append(P("dir" + z, 1).Replace("<param", "<level"));
        return text.Append("</exten>").ToString();
    }

    // A closed loop round a 2x2 square: (0, 0) -> (1, 0) -> (1, 1) -> (0, 1) -> back.
    static readonly BeltCell[] loop =
    {
        new(0, 0, new[] { 0 }), new(1, 0, new[] { 1 }), new(1, 1, new[] { 2 }), new(0, 1, new[] { 3 }),
    };

    // An open belt along a row of four: (0, 0) -> (3, 0), and the last cell's contents jump back to the first.
    static readonly BeltCell[] line =
    {
        new(0, 0, new[] { 0 }), new(1, 0, new[] { 1 }), new(2, 0, new[] { 2 }), new(3, 0, new[] { 3 }),
    };

    /// <summary>
    /// Assert.Single fails the test when there is no live conveyor or more than one, so callers
    /// need no null check.
    /// </summary>
    static ConveyorExtension Conveyor() => Assert.Single(ILiveContent.GetAll<ConveyorExtension>());

    /// <summary>A move burnt while the board waits: the belts step at once and the board matches again.</summary>
    static void BurnWhileWaiting(BoardScript script)
    {
        // The mode must be Wait before the move is burnt. On a busy board the move would only be
        // remembered, and the cells would not have changed when the caller looks.
        script.SetMode(PlayingMode.Wait);
        script.Session.BurnMove();
        // The return to Matching shows that the step has already happened inside BurnMove, with no
        // frame stepped.
        Assert.Equal(PlayingMode.Matching, script.Rule.GetMode());
    }

    [Fact]
    public void A_closed_loop_moves_every_chip_one_cell_along_sliding_the_last_into_the_first()
    {
        // The first string is the top row, so Y is at (0, 1), B at (1, 1), R at (0, 0) and G at
        // (1, 0).
        var script = Start(Level(new[] { "YB", "RG" }, extensions: Belts(1, loop)));
        // The chips are taken in belt order, not in row order, so that before[i] must turn up in
        // the cell of index i + 1, and before[3] in the cell of index 0.
        var before = new[] { (0, 0), (1, 0), (1, 1), (0, 1) }.Select(p => Cell(p.Item1, p.Item2).chip!).ToArray();

        BurnWhileWaiting(script);

        Assert.Same(before[0], Cell(1, 0).chip);
        Assert.Same(before[1], Cell(1, 1).chip);
        Assert.Same(before[2], Cell(0, 1).chip);
        Assert.Same(before[3], Cell(0, 0).chip);
        // Every link is between neighbours: all four slide, none is put down at once.
        Assert.All(before, chip => Assert.NotEqual(Vector3.Zero, chip.Transform.LocalPosition));
        // The step changes the owning cells at once but leaves the pictures behind; the gravity
        // mode lets them slide home before the picture is compared.
        script.SetMode(PlayingMode.Gravity);
        script.StepUntilSettled();
        // R went right, G up, B left and Y down, which reads "BG" above "YR".
        Assert.Equal(new[] { "BG", "YR" }, Picture(2, 2));
        // The belt's cell marks rode along: every belt cell still has one.
        Assert.All(loop, c => Assert.Single(Cell(c.x, c.y).GetModifiersList().OfType<ConveyorModifier>()));
        // The last flag belongs to the link from index 3 back to index 0. It is true here because
        // (0, 1) and (0, 0) are neighbours; on the open belt it is false.
        Assert.Equal(new[] { true, true, true, true }, Conveyor().Links[0]);
    }

    [Fact]
    public void An_open_belt_puts_the_last_chip_on_the_first_cell_at_once_and_passes_an_empty_cell_on()
    {
        // The belt holds R, nothing, G, B at the indexes 0 to 3; after one step it holds B, R,
        // nothing, G.
        var script = Start(Level(new[] { "R_GB" }, extensions: Belts(1, line)));
        var red = Cell(0, 0).chip!;
        var blue = Cell(3, 0).chip!;

        BurnWhileWaiting(script);

        Assert.Same(blue, Cell(0, 0).chip);
        // A zero local position means that the chip was put down at its new cell. The red chip
        // below has an offset left, because it slides from its neighbour.
        Assert.Equal(Vector3.Zero, blue.Transform.LocalPosition);
        Assert.Same(red, Cell(1, 0).chip);
        Assert.NotEqual(Vector3.Zero, red.Transform.LocalPosition);
        // The empty cell (1, 0) made (2, 0) empty.
        Assert.Null(Cell(2, 0).chip);
        Assert.Equal(new[] { true, true, true, false }, Conveyor().Links[0]);
    }

    [Fact]
    public void A_reversed_belt_runs_against_its_order()
    {
        // Reversed belt 0 carries each chip one cell to the left, and R jumps from (0, 0) to the
        // far end: "RYGB" becomes "YGBR".
        var script = Start(Level(new[] { "RYGB" }, extensions: Belts(1, line, reversed: 0)));
        BurnWhileWaiting(script);
        script.SetMode(PlayingMode.Gravity);
        script.StepUntilSettled();
        Assert.Equal(new[] { "YGBR" }, Picture(4, 1));
        // The chain itself is turned round, so its first entry is the cell with the highest index.
        Assert.Equal(new[] { new int2(3, 0), new int2(2, 0), new int2(1, 0), new int2(0, 0) }, Conveyor().Chains[0]);
    }

    [Fact]
    public void A_locked_cell_rides_the_belt_with_its_block_and_its_lock()
    {
        // Only the first cell has style 1. Its "_" in the row leaves it without a chip, and the
        // assertions below show that it starts with an EmptyBlock and a gravity lock of 1.
        var cells = new[] { new BeltCell(0, 0, new[] { 0 }, 1), line[1], line[2], line[3] };
        var script = Start(Level(new[] { "_RGB" }, extensions: Belts(1, cells)));
        var block = Cell(0, 0).block!;
        Assert.IsType<EmptyBlock>(block);
        Assert.Equal(new[] { 1, 0, 0, 0 }, Enumerable.Range(0, 4).Select(x => Cell(x, 0).GravityLock));

        BurnWhileWaiting(script);

        Assert.Same(block, Cell(1, 0).block);
        // Both directions of the ownership are checked: the new cell lists the block, and the
        // block names the new cell.
        Assert.Same(Cell(1, 0), block.slot);
        Assert.Empty(Cell(0, 0).GetBlocksList());
        // Each cell takes the lock count of the cell before it.
        Assert.Equal(new[] { 0, 1, 0, 0 }, Enumerable.Range(0, 4).Select(x => Cell(x, 0).GravityLock));
    }

    [Fact]
    public void Two_moves_burnt_while_the_board_is_busy_make_one_step_once_it_waits_again()
    {
        var script = Start(Level(new[] { "RYGB" }, extensions: Belts(1, line)));
        var red = Cell(0, 0).chip!;
        // Neither move may touch the belt while the board is matching, so the red chip is still in
        // its first cell after both.
        script.SetMode(PlayingMode.Matching);
        script.Session.BurnMove();
        script.Session.BurnMove();
        Assert.Same(red, Cell(0, 0).chip);

        // Setting the mode does not stand for the whole change here: the event is raised by hand
        // straight after it, and that is what makes the belt look for a remembered move.
        script.Rule.mode = PlayingMode.Wait;
        Project.onStartWaitingNextMove.Invoke();
        Assert.Same(red, Cell(1, 0).chip);
        Assert.Equal(PlayingMode.Matching, script.Rule.GetMode());

        // The second wait finds nothing remembered. The chip stays at (1, 0) and the mode stays
        // Wait, so two burnt moves gave one step, not two.
        script.Rule.mode = PlayingMode.Wait;
        Project.onStartWaitingNextMove.Invoke();
        Assert.Same(red, Cell(1, 0).chip);
        Assert.Equal(PlayingMode.Wait, script.Rule.GetMode());
    }

    [Fact]
    public void Each_belt_is_drawn_by_its_own_renderer_with_an_arrow_on_each_cell_and_a_cell_may_be_on_two_belts()
    {
        var cells = new[]
        {
            new BeltCell(0, 0, new[] { 0, -1 }), new BeltCell(1, 0, new[] { 1, 0 }), new BeltCell(2, 0, new[] { -1, 1 }),
        };
        Start(Level(new[] { "RGB" }, extensions: Belts(2, cells)));
        var conveyor = Conveyor();
        Assert.Equal(2, conveyor.Renderers.Count);
        Assert.Equal(new[] { new int2(0, 0), new int2(1, 0) }, conveyor.Renderers[0].slots);
        Assert.Equal(new[] { new int2(1, 0), new int2(2, 0) }, conveyor.Renderers[1].slots);
        Assert.All(conveyor.Renderers, r => Assert.Equal(2, r.GetComponentsInChildren<SpriteRenderer>().Count()));
        Assert.Equal(2, Cell(1, 0).GetModifiersList().OfType<ConveyorModifier>().Count());
        // The belt's mark suits no rule (boosters ask).
        Assert.False(Cell(0, 0).GetModifiersList().OfType<ConveyorModifier>().Single().IsCompatibleWith(new LevelRule()));
    }

    /// <summary>
    /// The first three rows spoil the record of the cell (2, 0) itself. The last two have sound
    /// indexes 0 to 2, and the test puts the forbidden content into (1, 0), chosen by the row's
    /// name.
    /// </summary>
    public static TheoryData<string, BeltCell[], string> BadBelts => new()
    {
        { "out of range", new[] { line[0], line[1], new BeltCell(2, 0, new[] { 5 }) }, "conveyor belt 0: the cell (2, 0) has the index 5" },
        { "repeated", new[] { line[0], line[1], new BeltCell(2, 0, new[] { 1 }) }, "conveyor belt 0: the cell (2, 0) repeats the index 1" },
        { "no index", new[] { line[0], line[1], new BeltCell(2, 0, Array.Empty<int>()) }, "conveyor belt 0: the cell (2, 0) has no \"pos0\"" },
        { "generator", new[] { line[0], line[1], line[2] }, "conveyor belt 0: the cell (1, 0) holds a generator" },
        { "teleport", new[] { line[0], line[1], line[2] }, "conveyor belt 0: the cell (1, 0) holds a teleport" },
    };

    [Theory]
    [MemberData(nameof(BadBelts))]
    public void A_bad_belt_record_is_a_level_error_naming_the_level_the_belt_and_the_cell(string what, BeltCell[] cells, string message)
    {
        var extras = new Dictionary<(int, int), string>();
        if (what == "generator") extras[(1, 0)] = C("Generator", 2);
        if (what == "teleport") extras[(1, 0)] = TeleportTests.TeleportTo(3, 0);
        // The field is not built by Start, so that the exception comes out of the CreateField call
        // that the test wraps.
        var script = Start(Level(new[] { "RGBY" }, extras, Belts(1, cells)), buildField: false);
        var error = Assert.Throws<LevelFormatException>(() => script.Field.CreateField());
        Assert.Equal("level 7", error.Level);
        Assert.Contains(message, error.Message);
        // Problems must report the same text from the design alone, so a check that builds no
        // field and the construction agree.
        Assert.Contains(message, string.Join("\n", ConveyorExtension.Problems(script.Session.design, script.Session.design.extensions[0])));
    }
}
