/*
 * Checks when generator cells create chips, which chips they create and when they stop. A test
 * builds a small board from text rows through Start, advances it with Step or StepUntil, then
 * looks at the cells. Generation depends on the session mode, the session assistant, the swap rule
 * and blocks on the cell, so the tests vary one of these and keep the rest favourable.
 * IsFallingToGenerator tells whether a generator cell is still waiting for a chip.
 */
using Game.Tests.Board;
using Qelvar.GameCore;
using static Game.Tests.Generation.GenerationScript;

namespace Game.Tests.Generation;

public class RefillTests
{
    [Fact]
    public void A_board_with_holes_and_several_generators_fills_up_with_chips_of_the_level_colours()
    {
        // Generators on the top row over a board with a gap in the second column and a missing corner.
        var script = Start(Level(new[]
        {
            "gggg",
            "____",
            "_.__",
            "_.__",
            "___.",
        }));

        // Both conditions are needed: the generators must have nothing left to fill, and the cells
        // below must hold chips that have come to rest.
        script.StepUntil(() => !script.Generator.IsFallingToGenerator() && AllFilled(), 2000);

        // Mask turns a chip of whatever colour into '?' but keeps '.' and '_', so an unfilled cell
        // would show as '_' and fail while the gaps stay in place.
        Assert.Equal(new[] { "????", "????", "?.??", "?.??", "???." }, Picture(4, 5).Select(Mask).ToArray());
        var chips = Slot.all.Values.Select(c => c.chip!).ToList();
        Assert.All(chips, chip => Assert.Contains(((IColored)chip).color, colors));
        Assert.All(chips, chip => Assert.Equal(ChipTemplates.simpleChip, chip.Name));
        Assert.Equal(4, script.Generator.Generators.Count);
    }

    /// <summary>
    /// Both bounds are inclusive. Six cells need at least 6 frames at normal speed, one new chip
    /// per frame at best, but exactly 1 frame at scale 100.
    /// </summary>
    [Theory]
    [InlineData(1f, 6, 200)]      // a chip leaves the generator cell before the next one comes
    [InlineData(100f, 1, 1)]      // the automatic player's speed: the whole column within one frame
    public void A_column_under_a_generator_fills_up_in_the_frames_its_time_scale_gives(float timeScale, int least, int most)
    {
        var script = Start(Level(new[] { "g", "_", "_", "_", "_", "_" }));
        script.World.Time.timeScale = timeScale;
        // Counts until the last chip exists, not until it has landed; unlike AllFilled, this
        // ignores falling.
        int frames = script.StepUntil(() => Slot.all.Values.All(c => c.chip.IsAlive()), 400);
        Assert.InRange(frames, least, most);
    }

    /// <summary>
    /// The order matters: falling is read only once IsAlive has confirmed that there is a chip.
    /// </summary>
    static bool AllFilled() => Slot.all.Values.All(c => c.chip.IsAlive() && !c.chip!.falling);

    static string Mask(string row) => new(row.Select(ch => ch is '.' or '_' ? ch : '?').ToArray());

    [Fact]
    public void In_Wait_an_empty_generator_cell_switches_the_session_to_Gravity_and_is_filled_in_that_frame()
    {
        var script = Start(Level(new[] { "g" }), PlayingMode.Wait);
        var modes = new List<PlayingMode>();
        // Added after Start, so the list holds only the changes caused by the step below.
        Project.onPlayingModeChanged.Add(modes.Add);
        Assert.Null(Cell(0, 0).chip);

        script.Step();

        Assert.Equal(new[] { PlayingMode.Gravity }, modes);
        Assert.NotNull(Cell(0, 0).chip);
        // It enters one unit above the cell, drawn above the board while it drops in.
        Assert.Equal(ChipGenerator.generatorOffset.Y, Cell(0, 0).chip!.Transform.LocalPosition.Y, 3);
        Assert.All(Cell(0, 0).chip!.GetComponentsInChildren<SpriteRenderer>(), r => Assert.Equal("UI", r.sortingLayerName));
    }

    [Theory]
    [InlineData(PlayingMode.Matching)]
    [InlineData(PlayingMode.Reaction)]
    [InlineData(PlayingMode.Shuffle)]
    [InlineData(PlayingMode.NA)]
    public void Outside_Wait_and_Gravity_nothing_is_generated(PlayingMode mode)
    {
        var script = Start(Level(new[] { "g" }), mode);
        // Five steps rather than one, so a fill that came a few frames late would be caught too.
        script.Step(5);
        Assert.Null(Cell(0, 0).chip);
        Assert.Equal(mode, script.Rule.mode);
    }

    [Fact]
    public void A_full_board_leaves_the_mode_alone_and_a_disabled_session_assistant_stops_generation()
    {
        var script = Start(Level(new[] { "**", "RG" }), PlayingMode.Wait);
        script.Step(3);
        Assert.Equal(PlayingMode.Wait, script.Rule.mode);

        script.Assistant.Enabled = false;
        // Emptied only after the assistant is off; otherwise the next step would fill the cell.
        Empty(Cell(0, 1));
        script.Step(3);
        Assert.Null(Cell(0, 1).chip);
        // The cell still counts as waiting while generation is stopped, so code that waits for
        // this to turn false would not finish until the assistant is enabled again.
        Assert.True(script.Generator.IsFallingToGenerator());

        script.Assistant.Enabled = true;
        script.Step();
        Assert.NotNull(Cell(0, 1).chip);
    }

    [Fact]
    public void Nothing_is_generated_while_the_swap_rule_carries_out_a_swap()
    {
        // Starts in Gravity, where generation is allowed, so the Swaping flag is the only thing
        // holding it back. Clearing it lets the next step fill the cell.
        var script = Start(Level(new[] { "g" }), PlayingMode.Gravity, rule: swapRuleName);
        var rule = Assert.IsType<MatchThreeSwapRule>(script.Rule);
        rule.Swaping = true;
        script.Step(3);
        Assert.Null(Cell(0, 0).chip);
        rule.Swaping = false;
        script.Step();
        Assert.NotNull(Cell(0, 0).chip);
    }

    [Fact]
    public void A_generator_cell_under_a_block_is_never_filled_and_is_not_waited_for()
    {
        // Only the left generator is blocked; the right one is the control that shows generation
        // was running.
        var script = Start(Level(new[] { "gg" }, extras: new Dictionary<(int, int), string> { [(0, 0)] = BoardScript.C("TestBlock", 1) }));
        script.Step(3);
        Assert.Null(Cell(0, 0).chip);
        Assert.NotNull(Cell(1, 0).chip);
        // False although the left cell is empty. If a blocked cell counted as waiting, a wait for
        // the board to fill would never end.
        Assert.False(script.Generator.IsFallingToGenerator());
    }

    [Fact]
    public void Queued_colours_are_used_one_per_plain_chip_oldest_first_and_a_special_chip_leaves_the_queue_alone()
    {
        var script = Start(Level(new[] { "g" }, GeneratorRecord(("condition_" + gemName, 1))));
        var generator = Cell(0, 0).Generator!;
        // Blue appears twice, so the list is consumed by position and not as a set of distinct
        // colours.
        generator.ColorQueue = new List<ItemColor> { ItemColor.Blue, ItemColor.Yellow, ItemColor.Blue };
        var made = new List<string>();

        // The switch is static and outlives the board, so it is turned off again as soon as the
        // gem is made; left on, it could affect later boards.
        GemChip.allowed = true;
        script.Step();
        made.Add(Cell(0, 0).chip!.Name);
        GemChip.allowed = false;
        // Three rounds use up the queue as Blue, Yellow, Blue, and the fourth finds it empty and
        // falls back to a colour of the level. The gem made before the loop took nothing from it.
        for (int i = 0; i < 4; i++)
        {
            Empty(Cell(0, 0));
            script.Step();
            var chip = Cell(0, 0).chip!;
            made.Add(chip is SimpleChip ? ((IColored)chip).color.ToString() : chip.Name);
        }

        Assert.Equal(gemName, made[0]);
        Assert.Equal(new[] { "Blue", "Yellow", "Blue" }, made.Skip(1).Take(3));
        Assert.Contains(made[4], colors.Select(c => c.ToString()));
        Assert.Empty(generator.ColorQueue);
    }

    [Fact]
    public void More_than_a_hundred_generators_are_all_filled_in_one_frame()
    {
        // 12 x 12 cells, every one a generator.
        var rows = Enumerable.Repeat(new string('g', 12), 12).ToArray();
        var script = Start(Level(rows));
        Assert.Equal(144, script.Generator.Generators.Count);

        // A single step has to serve all 144 cells, so a per-frame limit on generators would leave
        // some of them empty.
        script.Step();

        Assert.All(Slot.all.Values, cell => Assert.NotNull(cell.chip));
        Assert.False(script.Generator.IsFallingToGenerator());
    }

    [Theory]
    [InlineData("closed")]
    [InlineData("another session")]
    [InlineData("field removed")]
    public void A_generator_ends_with_its_session_and_generates_nothing_more(string end)
    {
        var script = Start(Level(new[] { "g" }));
        script.Step();
        var generator = script.Generator;
        var cell = Cell(0, 0);
        // An open generator would refill this cell on the next step, so a cell that stays empty
        // shows that generation has ended.
        Empty(cell);
        switch (end)
        {
            case "closed": generator.Close(); break;
            case "another session": SessionInfo.current = new SessionInfo(); break;
            case "field removed": script.Field.RemoveField(); break;
        }

        script.Step(3);

        Assert.True(generator.IsClosed);
        // Removing the field may destroy the cell itself, so its chip is examined only if the cell
        // is still alive.
        if (cell.IsAlive()) Assert.Null(cell.chip);
    }
}
