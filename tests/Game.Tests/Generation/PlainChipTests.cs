/*
 * Tests the coloured chips (plain, chameleon, switch, pearl and life buoy) mainly on one-row
 * boards built from one content record per cell. Moves are spent with BurnMove, and their effect
 * depends on the mode of the rule: while the session waits a chip changes at once, in a busy mode
 * the change is held over until onStartWaitingNextMove is invoked, which the tests do by hand. The
 * mode given at the start is therefore part of each case. Chips made in play through the field can
 * follow other colour rules than those read from a record, so both ways are tested.
 */
using System.Collections;
using System.Xml.Linq;
using Game.Tests.Board;
using Qelvar.GameCore;
using static Game.Tests.Generation.GenerationScript;

namespace Game.Tests.Generation;

public class PlainChipTests
{
    /// <summary>
    /// Records take a colour as a number and InlineData needs compile-time constants. These casts
    /// serve both.
    /// </summary>
    const int red = (int)ItemColor.Red, blue = (int)ItemColor.Blue, yellow = (int)ItemColor.Yellow;

    /// <summary>A one-row board of the given content records (null: an empty cell).</summary>
    static GenerationScript StartRow(PlayingMode mode, params string?[] records)
    {
        // Only cells with a record get an entry. The others stay as the '_' of the row, which is
        // an empty cell.
        var extras = new Dictionary<(int, int), string>();
        for (int x = 0; x < records.Length; x++)
            if (records[x] is { } record) extras[(x, 0)] = record;
        return Start(Level(new[] { new string('_', records.Length) }, extras: extras), mode);
    }

    static string Chip(string name, params (string name, float value, int color)[] parameters) => BoardScript.C(name, 0, parameters);

    /// <summary>
    /// IsType asks for exactly this type and also fails on an empty cell, so a test never goes on
    /// with the wrong chip.
    /// </summary>
    static T At<T>(int x) where T : class => Assert.IsType<T>(Cell(x, 0).chip);

    // ---- the plain chip ----

    [Fact]
    public void A_plain_chip_takes_its_record_colour_and_one_made_in_play_keeps_a_colour_it_was_given_or_draws_one_of_the_level()
    {
        var script = StartRow(PlayingMode.Wait, Chip(ChipTemplates.simpleChip, ("color", 0, yellow)), null, null);
        Assert.Equal(ItemColor.Yellow, At<SimpleChip>(0).color);

        var template = Content.GetTemplate<SimpleChip>(ChipTemplates.simpleChip);
        // Purple is not among the colours of the level, so keeping it shows that a given colour is
        // not checked against them.
        var given = (SimpleChip)script.Field.Add(template, Cell(1, 0), ItemColor.Purple, false)!;
        Assert.Equal(ItemColor.Purple, given.color);

        // Unknown asks for a draw. Comparing the sets works both ways: each colour of the level
        // has to turn up in 200 draws, and no other may.
        var drawn = new HashSet<ItemColor>();
        for (int i = 0; i < 200; i++)
            drawn.Add(((SimpleChip)script.Field.CreateNewContent(template, Cell(2, 0), System.Numerics.Vector3.Zero, ItemColor.Unknown)!).color);
        Assert.Equal(colors.ToHashSet(), drawn);
    }

    [Theory]
    [InlineData(ChipTemplates.simpleChip, 1)]
    [InlineData(ChipTemplates.chameleonChip, 1)]
    [InlineData(ChipTemplates.lifeBuoy, 1)]
    [InlineData(ChipTemplates.pearl, 0)]
    public void A_destroyed_chip_plays_its_Destroying_clip_to_the_end_and_scores_its_point(string name, int points)
    {
        var script = StartRow(PlayingMode.Matching, Chip(name, ("color", 0, red)));
        var chip = Cell(0, 0).chip!;
        // The start value of -1 makes the time check below fail if the destruction is never
        // announced.
        float hitAt = script.World.Time.time, destroyedAt = -1f;
        Project.onSlotContentDestroyed.Add(c => destroyedAt = script.World.Time.time);
        // The returned 1 says that the hit was taken and is not the score: the pearl returns 1 too
        // but adds 0 points.
        Assert.Equal(1, chip.Hit(null, false));
        // The hit only starts the destruction. The clip begins some steps later, and the chip
        // lives until it has played out.
        script.StepUntil(() => chip.animator!.IsPlaying("Destroying"), 30);
        script.StepUntil(() => !chip.IsAlive());
        // One frame, the 0.05 s pause of every destruction, then the whole clip.
        Assert.True(destroyedAt - hitAt >= 0.05f + ChipTemplates.destroyingSeconds, $"destroyed {destroyedAt - hitAt} s after the hit");
        Assert.Equal(points, script.Session.GetScore());
    }

    /// <summary>
    /// The snapshot holds the number of the colour and not its name, for example 3 for yellow and
    /// 102 for the universal pearl.
    /// </summary>
    [Theory]
    [InlineData(ChipTemplates.simpleChip, ItemColor.Yellow, "3")]
    [InlineData(ChipTemplates.chameleonChip, ItemColor.Blue, "2")]
    [InlineData(ChipTemplates.lifeBuoy, ItemColor.Red, "0")]
    [InlineData(ChipTemplates.pearl, ItemColor.Universal, "102")]
    public void A_chip_writes_its_colour_number_into_the_snapshot_and_reads_it_back_into_its_record(string name, ItemColor color, string text)
    {
        StartRow(PlayingMode.Wait, Chip(name, ("color", 0, (int)color)));
        var chip = Cell(0, 0).chip!;
        var element = new XElement(name);
        chip.Serialize(element);
        Assert.Equal(text, element.Attribute("color")!.Value);

        var record = new SlotContent(name, SlotContent.Type.Chip);
        // Reading fills the record that is passed in, so the colour is looked for there and not on
        // the chip.
        chip.Deserialize(XElement.Parse(element.ToString()), record);
        Assert.Equal(color, record["color"].ItemColor);
    }

    /// <summary>
    /// A missing attribute, a colour name and a fraction all have to throw. A chip quietly given
    /// some default colour would hide a damaged snapshot.
    /// </summary>
    [Theory]
    [InlineData("<SimpleChip />")]
    [InlineData("<SimpleChip color=\"blue\" />")]
    [InlineData("<SimpleChip color=\"2.5\" />")]
    public void A_chip_snapshot_without_a_colour_number_fails_the_read(string xml)
    {
        StartRow(PlayingMode.Wait, Chip(ChipTemplates.simpleChip, ("color", 0, red)));
        Assert.Throws<FormatException>(() =>
            Cell(0, 0).chip!.Deserialize(XElement.Parse(xml), new SlotContent(ChipTemplates.simpleChip, SlotContent.Type.Chip)));
    }

    // ---- the chameleon chip ----

    [Fact]
    public void A_chameleon_takes_another_colour_at_once_for_a_move_spent_while_the_session_waits()
    {
        var script = StartRow(PlayingMode.Wait, Chip(ChipTemplates.chameleonChip, ("color", 0, blue)));
        var chameleon = At<ChameleonChip>(0);
        var seen = new HashSet<ItemColor>();
        for (int move = 0; move < 25; move++)   // the test level has 30 moves
        {
            // The colour is remembered before each move because the new one must differ from the
            // current one, not just from the first. An earlier colour may return, and blue enters
            // the set only when it does.
            var before = chameleon.color;
            script.Session.BurnMove();
            Assert.NotEqual(before, chameleon.color);
            Assert.Contains(chameleon.color, colors);
            seen.Add(chameleon.color);
        }
        Assert.Equal(colors.ToHashSet(), seen);
        // A change made while the session waits leaves the mode alone, unlike the held-over change
        // in the next test.
        Assert.Equal(PlayingMode.Wait, script.Rule.mode);
    }

    [Fact]
    public void A_move_spent_while_the_board_is_busy_changes_the_chameleon_once_when_the_session_next_waits_and_then_it_looks_for_matches()
    {
        var script = StartRow(PlayingMode.Matching, Chip(ChipTemplates.chameleonChip, ("color", 0, blue)));
        var chameleon = At<ChameleonChip>(0);
        // Two moves are spent, but what is owed is a yes or no and not a count, so a single change
        // settles both.
        script.Session.BurnMove();
        script.Session.BurnMove();
        Assert.Equal(ItemColor.Blue, chameleon.color);
        Assert.True(chameleon.ChangeOwed);

        var changes = new List<ItemColor>();
        // The mode is set before the listener is added, so the list holds only the changes of mode
        // that the chameleon causes.
        script.Rule.mode = PlayingMode.Wait;
        var modes = new List<PlayingMode>();
        Project.onPlayingModeChanged.Add(modes.Add);
        Project.onStartWaitingNextMove.Invoke();
        changes.Add(chameleon.color);
        Project.onStartWaitingNextMove.Invoke();   // nothing more is owed
        changes.Add(chameleon.color);

        Assert.NotEqual(ItemColor.Blue, changes[0]);
        Assert.Equal(changes[0], changes[1]);
        // The late change may have formed a match, so it sends the session to Matching. The second
        // call owes nothing and adds no entry.
        Assert.Equal(new[] { PlayingMode.Matching }, modes);
    }

    /// <summary>
    /// Looks only among the direct children and fails unless exactly one is named Picture.
    /// </summary>
    static Sprite? Picture(IChip chip) => chip.SceneObject.Transform.Children.Single(c => c.Name == "Picture").SceneObject.GetComponent<SpriteRenderer>()!.sprite;

    [Fact]
    public void A_chip_shows_the_picture_of_its_colour_and_a_chameleon_the_picture_of_each_new_one()
    {
        var script = StartRow(PlayingMode.Wait,
            Chip(ChipTemplates.simpleChip, ("color", 0, yellow)),
            Chip(ChipTemplates.chameleonChip, ("color", 0, blue)),
            Chip(ChipTemplates.lifeBuoy, ("color", 0, red)));
        // Same compares the object and not its content, so the art has to hand out one sprite per
        // colour and not a new one at each call.
        Assert.Same(ChipArt.Plain(ItemColor.Yellow), Picture(At<SimpleChip>(0)));
        Assert.Same(ChipArt.LifeBuoy(ItemColor.Red), Picture(At<LifeBuoyChip>(2)));
        var chameleon = At<ChameleonChip>(1);
        for (int move = 0; move < 5; move++)
        {
            script.Session.BurnMove();
            Assert.Same(ChipArt.Plain(chameleon.color), Picture(chameleon));
        }
    }

    [Fact]
    public void A_chameleon_under_a_coloured_block_paints_the_block_too()
    {
        // Two records joined in one string put the chip and the block into the same cell.
        var extras = BoardScript.C(ChipTemplates.chameleonChip, 0, ("color", 0, blue)) + BoardScript.C(paintedName, 1);
        var script = Start(Level(new[] { "_" }, extras: new Dictionary<(int, int), string> { [(0, 0)] = extras }), PlayingMode.Wait);
        var block = (PaintedBlock)Cell(0, 0).block!;
        var chameleon = At<ChameleonChip>(0);
        Assert.Equal(ItemColor.Blue, block.color);   // from the level record
        script.Session.BurnMove();
        Assert.NotEqual(ItemColor.Blue, chameleon.color);
        // The block must take the very colour the chameleon drew. A draw of its own would leave
        // the two apart in most moves.
        Assert.Equal(chameleon.color, block.color);
    }

    [Fact]
    public void A_chameleon_in_a_one_colour_level_keeps_its_colour()
    {
        var script = StartRow(PlayingMode.Wait, Chip(ChipTemplates.chameleonChip, ("color", 0, red)));
        // The list is cut down after the chip is made. With red alone there is no other colour to
        // change to, so the move must neither repaint the chip nor leave a change owed for later.
        script.Session.ColorList.Clear();
        script.Session.ColorList.Add(ItemColor.Red);
        var chameleon = At<ChameleonChip>(0);
        script.Session.BurnMove();
        Assert.Equal(ItemColor.Red, chameleon.color);
        Assert.False(chameleon.ChangeOwed);
    }

    [Fact]
    public void A_killed_chameleon_no_longer_listens()
    {
        var script = StartRow(PlayingMode.Wait, Chip(ChipTemplates.chameleonChip, ("color", 0, red)));
        // Counted while the chameleon is alive, so its own listener is included and killing it has
        // to take away exactly one.
        int listeners = Project.onStartWaitingNextMove.Count;
        At<ChameleonChip>(0).Kill();
        Assert.Equal(listeners - 1, Project.onStartWaitingNextMove.Count);
        script.Session.BurnMove();   // nobody is left to hear it
    }

    // ---- the switch chip ----

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    [InlineData(null, false)]
    public void A_switch_chip_from_the_level_file_is_open_exactly_when_its_record_says_1(float? open, bool isOpen)
    {
        var parameters = new List<(string, float, int)> { ("color", 0, yellow) };
        // Only null leaves the parameter out. A 0 is written into the record, so the theory tests
        // a missing value apart from an explicit closed one, and both give a closed chip.
        if (open is { } value) parameters.Add((SwitchChip.openParameter, value, 100));
        StartRow(PlayingMode.Matching, Chip(ChipTemplates.switchChip, parameters.ToArray()));
        var chip = At<SwitchChip>(0);
        Assert.Equal(isOpen, chip.IsOpen);
        // A closed chip shows as Uncolored and so has no colour to match by, while SavedColor
        // keeps the yellow it shows when open.
        Assert.Equal(isOpen ? ItemColor.Yellow : ItemColor.Uncolored, chip.color);
        Assert.Equal(ItemColor.Yellow, chip.SavedColor);
        Assert.Equal(!isOpen, chip.CloseState!.ActiveSelf);
    }

    [Fact]
    public void A_closed_switch_chip_takes_no_hit_and_an_open_one_is_destroyed_as_a_plain_chip()
    {
        // The first record has no open parameter, so that chip starts closed.
        var script = StartRow(PlayingMode.Matching,
            Chip(ChipTemplates.switchChip, ("color", 0, yellow)),
            Chip(ChipTemplates.switchChip, ("color", 0, yellow), (SwitchChip.openParameter, 1, 100)));
        var closed = At<SwitchChip>(0);
        var open = At<SwitchChip>(1);

        // The closed chip refuses the hit whether it is struck directly or through its cell. Both
        // calls return 0 and no destruction starts.
        Assert.Equal(0, closed.Hit(null, true));
        Assert.Equal(0, Cell(0, 0).Hit(null, false));
        Assert.False(closed.destroying);
        Assert.Equal(1, open.Hit(null, false));
        Assert.True(open.destroying);
        script.StepUntil(() => !open.IsAlive());
        Assert.True(closed.IsAlive());
    }

    [Fact]
    public void A_switch_chip_made_in_play_starts_open_and_toggles_once_per_spent_move()
    {
        // The cast matters: a bare null would be taken as the whole params array, and reading its
        // length would throw. With the cast it is a row of one empty cell.
        var script = StartRow(PlayingMode.Wait, (string?)null);
        var chip = (SwitchChip)script.Field.Add(Content.GetTemplate<SwitchChip>(ChipTemplates.switchChip), Cell(0, 0), ItemColor.Green, false)!;
        Assert.True(chip.IsOpen);
        Assert.Equal(ItemColor.Green, chip.color);

        var states = new List<bool>();
        for (int move = 0; move < 3; move++)
        {
            script.Session.BurnMove();
            states.Add(chip.IsOpen);
        }
        // The chip starts open, so the first move closes it and the third leaves it closed. The
        // busy part below begins from that state.
        Assert.Equal(new[] { false, true, false }, states);

        // Two moves spent while the board is busy: one toggle when the session next waits, then matching.
        script.Rule.mode = PlayingMode.Gravity;
        script.Session.BurnMove();
        script.Session.BurnMove();
        Assert.False(chip.IsOpen);
        script.Rule.mode = PlayingMode.Wait;
        Project.onStartWaitingNextMove.Invoke();
        Project.onStartWaitingNextMove.Invoke();
        // Two toggles would cancel out and leave the chip closed. Open shows that the two moves
        // were settled by one toggle and that the second call added none.
        Assert.True(chip.IsOpen);
        Assert.Equal(ItemColor.Green, chip.color);
        Assert.Equal(PlayingMode.Matching, script.Rule.mode);
    }

    // ---- the pearl ----

    [Fact]
    public void A_pearl_is_universal_matches_every_colour_and_is_released_universal()
    {
        var script = StartRow(PlayingMode.Wait, (string?)null);
        var pearl = (Pearl)script.Field.Add(Content.GetTemplate<Pearl>(ChipTemplates.pearl), Cell(0, 0), ItemColor.Unknown, false)!;
        Assert.Equal(ItemColor.Universal, pearl.color);
        Assert.All(colors, c => Assert.True(ItemColorUtils.IsMatchWith(pearl.color, c)));

        // Even an assigned Unknown reads back as Universal, so code that repaints chips cannot
        // turn a pearl into an ordinary colour.
        pearl.color = ItemColor.Unknown;
        Assert.Equal(ItemColor.Universal, pearl.color);
        Cell(0, 0).OnPress();
        Project.onStackCountChanged.Invoke();   // not the chain rule: it stays universal
        Assert.Equal(ItemColor.Universal, pearl.color);
        Cell(0, 0).OnUnpress();
        Assert.Equal(ItemColor.Universal, pearl.color);
    }

    [Theory]
    // The landing cell is the middle one (2, 0); its neighbours left and right.
    [InlineData("RR_GB", true)]     // two equal colours in a row on the left
    [InlineData("RG_BY", false)]
    [InlineData("_R_RB", false)]    // one side's far cell is empty (no colour), the other's differs
    [InlineData("GB_YY", true)]
    [InlineData("GB_*Y", true)]     // a universal neighbour
    [InlineData("*B_GY", true)]     // a universal cell beyond the neighbour
    public void A_pearl_would_make_a_combination_where_it_lands_beside_a_universal_or_two_equal_colours(string row, bool combo)
    {
        // The place of a letter in the string is its colour number, so R gives 0, B gives 2 and Y
        // gives 3. The pearl gets no colour, since it is universal anyway.
        var records = row.Select(ch => ch switch
        {
            '_' => null,
            '*' => Chip(ChipTemplates.pearl),
            _ => Chip(ChipTemplates.simpleChip, ("color", 0, "RGBYPO".IndexOf(ch))),
        }).ToArray();
        StartRow(PlayingMode.Wait, records);
        // Each side of the landing cell is judged by itself. In "_R_RB" the reds at 1 and 3 are
        // not counted together, so the answer is false, while in "GB_YY" the right side alone is
        // enough.
        Assert.Equal(combo, Pearl.FindCombo(Cell(2, 0)));
    }

    [Fact]
    public void Without_generation_limits_no_pearl_chameleon_or_switch_chip_is_ever_generated()
    {
        // The cell switches all three on, but the level has no limits for them.
        var names = new[] { ChipTemplates.pearl, ChipTemplates.chameleonChip, ChipTemplates.switchChip };
        // Each switch is set to 1, so a refusal can only come from the chips' own conditions and
        // not from the cell.
        var script = Start(Level(new[] { "g" }, GeneratorRecord(names.Select(n => ("condition_" + n, 1f)).ToArray())), PlayingMode.Gravity);
        foreach (var name in names)
            Assert.False(Content.GetTemplate<IGeneratedWithCondition>(name)!.GenerationCondition(Cell(0, 0).position));
        // The cell is emptied after each check, so the generator has to choose again in each of
        // the 20 steps.
        for (int fill = 0; fill < 20; fill++)
        {
            script.Step();
            Assert.IsType<SimpleChip>(Cell(0, 0).chip);
            Empty(Cell(0, 0));
        }
    }

    [Theory]
    [InlineData(blue, true)]
    [InlineData(red, false)]
    public void A_pearl_generator_makes_pearls_only_where_they_land_clear_of_a_combination(int lowest, bool pearlComes)
    {
        // A column: the generator on top, then an empty cell where the pearl would land, over a red chip and
        // the lowest chip. Two reds under the landing cell would make a combination with the pearl.
        string limits = $"<exten type=\"{ChipTemplates.pearlLimits}\">" +
                        "<level name=\"activel\" value=\"9\" coord=\"(0, 0)\" color=\"100\" />" +
                        "<level name=\"activer\" value=\"10\" coord=\"(0, 0)\" color=\"100\" />" +
                        "<level name=\"genl\" value=\"9\" coord=\"(0, 0)\" color=\"100\" />" +
                        "<level name=\"genr\" value=\"10\" coord=\"(0, 0)\" color=\"100\" /></exten>";
        // The upper end of a range is not included, so 9 to 10 means a cap of 9 and a quota of 9 a
        // move, and no moves threshold is set. The limits therefore let a pearl through, and only
        // its landing place decides.
        var script = Start(Level(new[] { "_", "_", "_", "_" }, extensions: limits, extras: new Dictionary<(int, int), string>
        {
            [(0, 3)] = GeneratorRecord(("condition_" + ChipTemplates.pearl, 1)),
            [(0, 1)] = Chip(ChipTemplates.simpleChip, ("color", 0, red)),
            [(0, 0)] = Chip(ChipTemplates.simpleChip, ("color", 0, lowest)),
        }), PlayingMode.Gravity);

        // The question names the generator cell (0, 3), but the answer depends on the chips under
        // the landing cell: red over blue allows the pearl, red over red refuses it. The step that
        // follows checks that the generator obeys the same answer.
        Assert.Equal(pearlComes, Content.GetTemplate<Pearl>(ChipTemplates.pearl)!.GenerationCondition(Cell(0, 3).position));
        script.Step();
        Assert.Equal(pearlComes, Cell(0, 3).chip is Pearl);
    }

    // ---- the life buoy ----

    [Fact]
    public void A_life_buoy_made_in_play_takes_a_random_colour_of_the_level_whatever_it_was_given()
    {
        // Blue from the record is kept. Only a buoy made in play ignores the colour it is given.
        var script = StartRow(PlayingMode.Wait, Chip(ChipTemplates.lifeBuoy, ("color", 0, blue)), null);
        Assert.Equal(ItemColor.Blue, At<LifeBuoyChip>(0).color);
        var template = Content.GetTemplate<LifeBuoyChip>(ChipTemplates.lifeBuoy);
        // Each of the 200 buoys is given blue, yet all colours of the level must appear. A plain
        // chip made the same way would keep the blue.
        var drawn = new HashSet<ItemColor>();
        for (int i = 0; i < 200; i++)
            drawn.Add(((LifeBuoyChip)script.Field.CreateNewContent(template, Cell(1, 0), System.Numerics.Vector3.Zero, ItemColor.Blue)!).color);
        Assert.Equal(colors.ToHashSet(), drawn);
    }
}
