/*
 * Plays the goal chips and hazards on small boards and checks how they take hits, spread, count
 * down, feed their goals and survive bad level data. GoalChipBoards builds the level text, starts
 * the session and offers HitBeside for a hit on a neighbouring cell and Run for a reaction's
 * routine. The tests mostly call these directly instead of making a swap, so one effect is seen
 * without a whole move around it. Hazards keep static state such as LavaChip.crushed, which a new
 * field resets.
 */
using System.Collections;
using Game.Tests.Play;
using Game.Tests.Support;
using Qelvar.GameCore;
using static Game.Tests.Blockers.Blockers;

namespace Game.Tests.Blockers;

/// <summary>Sessions with the game's goal chips and hazards on small boards.</summary>
static class GoalChipBoards
{
    /// <summary>
    /// Both sets are needed in one session, because tests put blocks such as sandwich, ice and
    /// stone on boards with goal chips.
    /// </summary>
    public static void Templates(Content content)
    {
        BlockTemplates.Register(content);
        GoalChipTemplates.Register(content);
    }

    /// <summary>
    /// Waits for the board to settle; a board without a possible move must use the overload below
    /// with settle false.
    /// </summary>
    public static PlayScript Play(string[] rows, string goals = PlayFixtures.starsGoal, int moves = 20, params (int x, int y, string record)[] extras) =>
        Play(rows, goals, moves, true, extras);

    /// <param name="settle">wait for the board to settle (a board with no move never does)</param>
    public static PlayScript Play(string[] rows, string goals, int moves, bool settle, params (int x, int y, string record)[] extras)
    {
        // Insert appends the records after what a cell already holds, so a chip listed before a
        // block in extras also comes before it in the level.
        var text = Insert(PlayFixtures.Level(rows, colors: 5, moves: moves, goals: goals), extras);
        var play = PlayScript.Start(text, bombs: true, templates: Templates, settle: settle);
        // An unsettled board still gets a few steps, so that its contents are in place before a
        // test touches them.
        if (!settle) play.Step(5);
        // Marks the bombs' tutorials as shown, as Blockers.Start does for its sessions.
        foreach (var name in BombTemplates.bombNames) PlayerPrefs.SetInt(name + Bomb.tutorialKeySuffix, 1);
        return play;
    }

    /// <summary>A chip record with its parameters (name, value).</summary>
    public static string Chip(string name, params (string name, int value)[] parameters) =>
        $"<c name=\"{name}\" type=\"0\">" +
        string.Concat(parameters.Select(p => $"<p name=\"{p.name}\" value=\"{p.value}\" coord=\"(0, 0)\" color=\"{(p.name == "color" ? p.value : 100)}\" />")) + "</c>";

    /// <summary>
    /// Takes the goal's type, not the chip's name; callers turn a chip into its goal with
    /// GoalChipTemplates.GoalOf where needed.
    /// </summary>
    public static string Goal(string type, int count) =>
        $"<goal type=\"{type}\"><param name=\"count\" value=\"{count}\" coord=\"(0, 0)\" color=\"0\" /></goal>";

    /// <summary>Runs a reaction's routine to its end and returns what it yielded.</summary>
    public static List<object?> Run(IEnumerator routine)
    {
        // The routine runs in one go without stepping the world. An empty list means that it asked
        // nothing of the rule, which is how the tests recognise a reaction that did nothing.
        var got = new List<object?>();
        while (routine.MoveNext()) got.Add(routine.Current);
        return got;
    }

    /// <summary>Hits the cell with the reason (-1: no context) and lets the announcement reach the neighbours.</summary>
    public static void HitBeside(PlayScript play, int x, int y, int reason)
    {
        var cell = play.Cell(x, y);
        cell.Hit(reason < 0 ? null : new HitContext(cell, (HitReason)reason), false);
        // The neighbours do not hear of the hit within the Hit call, so a test that reads them
        // needs these steps first.
        play.Step(2);
    }
}

/// <summary>
/// These tests hold the chips against hits from beside and from above, their level parameters, the
/// snapshot and their goals.
/// </summary>
public class GoalChipTests
{
    /// <summary>
    /// Rows run from top to bottom, and the space in the middle row is an empty cell at (2, 2),
    /// where the tests put the chip they examine.
    /// </summary>
    static readonly string[] Five = { "PBPBP", "BGBGB", "RR RR", "GBGBG", "YYPYB" };

    // The chip at (2, 2), its "layer" (0: none given), the neighbour hit at the offset with the reason, the layer left
    // afterwards (0: being destroyed).
    public static TheoryData<string, int, int, int, int, int> Adjacent => new()
    {
        { GoalChipTemplates.addMovesChip, 0, 1, 0, (int)HitReason.Matching, 0 },
        { GoalChipTemplates.addMovesChip, 0, 0, -1, (int)HitReason.Target, 0 },
        { GoalChipTemplates.addMovesChip, 0, 1, 1, (int)HitReason.Matching, 1 },
        { GoalChipTemplates.addMovesChip, 0, -1, 0, (int)HitReason.BombExplosion, 1 },
        { GoalChipTemplates.addMovesChip, 0, 2, 0, (int)HitReason.Matching, 1 },
        { GoalChipTemplates.butterflyChip, 3, -1, 0, (int)HitReason.Matching, 2 },
        { GoalChipTemplates.butterflyChip, 3, 0, 1, (int)HitReason.Target, 2 },
        { GoalChipTemplates.butterflyChip, 3, 0, 1, (int)HitReason.GameBooster, 3 },
        { GoalChipTemplates.butterflyChip, 1, 1, 0, (int)HitReason.Matching, 0 },
        { GoalChipTemplates.butterflyChip, 3, 1, 0, -1, 3 },
        { GoalChipTemplates.mistChip, 2, 1, 0, (int)HitReason.Matching, 1 },
        { GoalChipTemplates.mistChip, 1, 0, 1, (int)HitReason.Matching, 0 },
        { GoalChipTemplates.mistChip, 2, -1, -1, (int)HitReason.Matching, 2 },
        { GoalChipTemplates.mistChip, 2, 1, 0, (int)HitReason.Reaction, 2 },
        { GoalChipTemplates.lavaChip, 2, 1, 0, (int)HitReason.Matching, 1 },
        { GoalChipTemplates.shellChip, 2, 1, 0, (int)HitReason.Matching, 1 },
        { GoalChipTemplates.shellChip, 2, 1, 0, (int)HitReason.BombExplosion, 2 },
    };

    /// <summary>
    /// Take the butterfly with layer 3 and offset (-1, 0): the cell (1, 2) is hit with Matching and
    /// layer 2 is left. The same chip keeps all 3 when the reason is GameBooster or when the hit
    /// has no context. Diagonal cells and cells two away do not reach it either.
    /// </summary>
    [Theory]
    [MemberData(nameof(Adjacent))]
    public void Chips_matched_straight_beside_a_goal_chip_hit_it_by_reason_and_side(string template, int layer, int dx, int dy, int reason, int expected)
    {
        // Layer 0 leaves the parameter out altogether instead of writing a zero.
        var record = layer > 0 ? GoalChipBoards.Chip(template, ("layer", layer)) : GoalChipBoards.Chip(template);
        var play = GoalChipBoards.Play(Five, extras: (2, 2, record));
        var chip = play.Cell(2, 2).chip!;
        Assert.Equal(template, chip.Name);

        GoalChipBoards.HitBeside(play, 2 + dx, 2 + dy, reason);

        // Puts all chips on one scale: 0 for a chip being destroyed, its Layer for a layered one,
        // and 1 for a chip without layers that still stands.
        int after = chip.destroying ? 0 : chip is ILayered layered ? layered.Layer : 1;
        Assert.Equal(expected, after);
    }

    [Theory]
    [InlineData(GoalChipTemplates.addMovesChip)]
    [InlineData(GoalChipTemplates.butterflyChip)]
    [InlineData(GoalChipTemplates.mistChip)]
    public void A_goal_chip_under_a_block_ignores_matches_beside_it(string template)
    {
        // The sandwich comes after the chip in the same cell and covers it. Without it, this hit
        // on (1, 2) would wear the chip down or destroy it.
        var play = GoalChipBoards.Play(Five, extras: new[] { (2, 2, GoalChipBoards.Chip(template, ("layer", 2))), (2, 2, Record(BlockTemplates.sandwich, 2)) });
        var chip = play.Cell(2, 2).chip!;
        GoalChipBoards.HitBeside(play, 1, 2, (int)HitReason.Matching);
        Assert.False(chip.destroying);
        if (chip is ILayered layered) Assert.Equal(2, layered.Layer);
    }

    /// <summary>
    /// The hit cell (1, 1) is diagonal to the right chip at (2, 2), so only the left chip's own
    /// destruction could pass anything on to it.
    /// </summary>
    [Fact]
    public void An_add_moves_chip_gives_its_moves_and_a_neighbouring_add_moves_chip_stays()
    {
        var play = GoalChipBoards.Play(new[] { "PBPBP", "BGBGB", "R  RR", "GBGBG", "YYPYB" },
            extras: new[] { (1, 2, GoalChipBoards.Chip(GoalChipTemplates.addMovesChip, ("moves", 3))), (2, 2, GoalChipBoards.Chip(GoalChipTemplates.addMovesChip, ("moves", 4))) });
        var left = (AddMovesChip)play.Cell(1, 2).chip!;
        var right = (AddMovesChip)play.Cell(2, 2).chip!;
        Assert.Equal("+3", Shown(left, "Moves"));
        int before = play.Session.GetMovesCount();

        // A match beside the left one (its chip below), which is no neighbour of the right one's but through it.
        GoalChipBoards.HitBeside(play, 1, 1, (int)HitReason.Matching);
        Assert.True(left.destroying);
        Settle(play);
        // A direct hit spends no move, so the count changes only by the left chip's 3; a rise of 7
        // would mean that the right one had gone too.
        Assert.Equal(before + 3, play.Session.GetMovesCount());
        Assert.True(right.IsAlive() && !right.destroying);
    }

    /// <summary>
    /// Joins the texts of the active children under the chip's "Picture" child of that name, so a
    /// second picture left on would show in the result. It hides the imported Blockers.Shown inside
    /// this class, which is why that one is called by its full name.
    /// </summary>
    static string Shown(ISlotContent chip, string child)
    {
        var parent = chip.Transform.Find("Picture")!.Find(child)!;
        return string.Join(" ", parent.Children.Where(t => t.SceneObject.ActiveSelf).Select(t => t.SceneObject.GetComponent<Text>()!.text));
    }

    /// <summary>
    /// A missing count or one below 1 falls back to 5, while one that is too high is cut to the 9
    /// there are pictures for: 12 plays as 9.
    /// </summary>
    [Theory]
    [InlineData(null, 5, "no \"moves\"")]
    [InlineData("0", 5, "below 1")]
    [InlineData("12", 9, "above its 9 pictures")]
    public void A_bad_moves_count_is_played_safely_and_told_once(string? moves, int played, string told)
    {
        // The complaint is logged while the field is being built, so the capture must exist before
        // Play.
        using var log = new LogCapture();
        var record = moves is null ? GoalChipBoards.Chip(GoalChipTemplates.addMovesChip) : GoalChipBoards.Chip(GoalChipTemplates.addMovesChip, ("moves", int.Parse(moves)));
        var play = GoalChipBoards.Play(Five, extras: (2, 2, record));
        var chip = (AddMovesChip)play.Cell(2, 2).chip!;
        Assert.Equal(played, chip.MovesCount);
        Assert.Equal("+" + played, Shown(chip, "Moves"));
        // Single proves that the line came exactly once, and hands it over for the checks of its
        // level and reason.
        var line = Assert.Single(log.Messages.Select(m => m.text), t => t.Contains("cell (2, 2)") && t.Contains("AddMovesChip:"));
        Assert.Contains("level 1", line);
        Assert.Contains(told, line);
    }

    /// <summary>
    /// Serialize writes a live chip into an XML element, and Deserialize reads that element into
    /// the parameters of a SlotContent, from which a chip can be built again.
    /// </summary>
    [Fact]
    public void The_snapshot_keeps_an_add_moves_chips_moves_and_a_dynamites_colour_and_countdown_and_refuses_a_broken_one()
    {
        var play = GoalChipBoards.Play(Five, extras: (2, 2, GoalChipBoards.Chip(GoalChipTemplates.addMovesChip, ("moves", 7))));
        var element = new System.Xml.Linq.XElement("c");
        play.Cell(2, 2).chip!.Serialize(element);
        var info = new SlotContent(GoalChipTemplates.addMovesChip, SlotContent.Type.Chip);
        play.Cell(2, 2).chip!.Deserialize(element, info);
        Assert.Equal(7, info["moves"].Int);

        // The dynamite is added with no known colour, so the comparison below uses whatever colour
        // it has afterwards.
        var dynamite = (Dynamite)play.Field.Add(Content.GetTemplate<ISlotContent>(GoalChipTemplates.dynamite), play.Cell(0, 0), ItemColor.Unknown, true)!;
        dynamite.Layer = 4;
        var saved = new System.Xml.Linq.XElement("c");
        dynamite.Serialize(saved);
        var back = new SlotContent(GoalChipTemplates.dynamite, SlotContent.Type.Chip);
        dynamite.Deserialize(saved, back);
        Assert.Equal((4, dynamite.color), (back["layer"].Int, back["color"].ItemColor));

        // A saved value that is no number is refused with an exception, unlike a bad count in a
        // level, which is replaced and logged.
        element.SetAttributeValue("moves", "many");
        Assert.Throws<FormatException>(() => play.Cell(2, 2).chip!.Deserialize(element, info));
    }

    /// <summary>
    /// A missing layer (0 here) or a negative one gives the chip's default, for instance 3 for mist
    /// and 2 for a shell. One above the maximum is cut to it: a shell's 4 plays as 3, and mist's 7
    /// as 3.
    /// </summary>
    [Theory]
    [InlineData(GoalChipTemplates.butterflyChip, 0, 1)]
    [InlineData(GoalChipTemplates.mistChip, 0, 3)]
    [InlineData(GoalChipTemplates.mistChip, 7, 3)]
    [InlineData(GoalChipTemplates.lavaChip, 5, 2)]
    [InlineData(GoalChipTemplates.shellChip, -1, 2)]
    [InlineData(GoalChipTemplates.shellChip, 4, 3)]
    public void A_bad_layer_of_a_layered_chip_is_played_safely_and_told_once(string template, int layer, int played)
    {
        using var log = new LogCapture();
        var record = layer == 0 ? GoalChipBoards.Chip(template) : GoalChipBoards.Chip(template, ("layer", layer));
        var play = GoalChipBoards.Play(Five, extras: (2, 2, record));
        Assert.Equal(played, ((ILayered)play.Cell(2, 2).chip!).Layer);
        // The line must name the template, the cell and the level, so that a broken record can be
        // found in the level data.
        Assert.Single(log.Messages.Select(m => m.text), t => t.Contains("cell (2, 2)") && t.Contains(template + ":") && t.Contains("level 1"));
    }

    /// <summary>
    /// The dig block has two layers. The first hit takes one and leaves the chip covered; the
    /// second removes the block, and the chip follows without a hit of its own.
    /// </summary>
    [Fact]
    public void A_dig_chip_leaves_once_its_last_block_goes_and_its_goal_counts_it()
    {
        var play = GoalChipBoards.Play(Five, goals: GoalChipBoards.Goal(GoalChipTemplates.GoalOf(GoalChipTemplates.digChip), 1),
            extras: new[] { (2, 2, GoalChipBoards.Chip(GoalChipTemplates.digChip)), (2, 2, Record(BlockTemplates.digBlock, 2)) });
        var dig = play.Cell(2, 2).chip!;
        var block = (DigBlock)play.Cell(2, 2).block!;
        // The block shows a picture for the chip it hides, with its layer at the end of the name.
        Assert.Contains(DigBlock.digChipName + "2", Blockers.Shown(block));
        var goal = play.Session.GetGoal<CollectionGoal>()!;

        Hit(play, 2, 2, HitReason.BombExplosion);
        Settle(play);
        Assert.True(dig.IsAlive() && !dig.destroying, "a dig chip under a block that keeps a layer stayed");

        Hit(play, 2, 2, HitReason.BombExplosion);
        // Stops at the very step in which the block is gone. Settle would run on until the chip
        // had left as well, and the next check would miss the moment.
        play.StepUntil(() => !block.IsAlive());
        Assert.True(dig.destroying, "the dig chip goes in the step its block went");
        Settle(play);
        // The goal of 1 is reached only when the chip's destruction has run out.
        Assert.Equal(0, goal.count);
    }

    [Fact]
    public void A_dig_chip_in_a_cell_without_a_block_goes_at_once()
    {
        var play = GoalChipBoards.Play(Five, extras: (2, 2, GoalChipBoards.Chip(GoalChipTemplates.digChip)));
        // The board has already settled, so the pattern accepts an empty cell, another chip that
        // fell in, or the dig chip on its way out.
        Assert.False(play.Cell(2, 2).chip is DigChip { destroying: false });
    }

    [Fact]
    public void An_ingredient_takes_no_hit_outside_a_holder_and_is_collected_and_counted_on_one()
    {
        // One ingredient lies free at (2, 3), the other at (3, 1) in the same cell as a holder.
        var play = GoalChipBoards.Play(new[] { "PBPBP", "BG BG", "RRPRR", "GBG G", "YYPYB" }, goals: GoalChipBoards.Goal("IngredientGoal", 2),
            extras: new[] { (2, 3, GoalChipBoards.Chip(GoalChipTemplates.ingredient)), (3, 1, GoalChipBoards.Chip(GoalChipTemplates.ingredient)), (3, 1, HolderRecord) });
        var loose = play.Cell(2, 3).chip!;
        Assert.IsType<IngredientChip>(loose);
        Assert.Equal(0, Hit(play, 2, 3, HitReason.Matching));
        // Even a full hit scores nothing and leaves the free ingredient alone; leaving the board
        // over a holder is its way out.
        Assert.Equal(0, Hit(play, 2, 3, HitReason.BombExplosion, full: true));
        Settle(play);
        Assert.True(loose.IsAlive() && !loose.destroying);

        var goal = play.Session.GetGoal<CollectionGoal>()!;
        // The goal starts at 2, so 1 or less means that the one on the holder was counted without
        // any hit.
        Assert.True(goal.count <= 1, "the ingredient on the holder was collected and counted");
        Assert.False(play.Cell(3, 1).chip is IngredientChip { destroying: false });
    }

    /// <summary>
    /// Type 2 is the type that the glass and dirt records have too, so the holder shares its cell
    /// with a chip.
    /// </summary>
    const string HolderRecord = "<c name=\"IngredientHolder\" type=\"2\" />";

    [Fact]
    public void The_level_editors_tags_show_ingredient_generators_and_holders()
    {
        // Works on the level design alone; no session is started.
        var design = PlayFixtures.Design(Insert(PlayFixtures.Level(new[] { "RGB", "GBR", "BRG" }),
            (0, 0, HolderRecord),
            (1, 0, "<c name=\"Generator\" type=\"2\"><p name=\"condition_Ingredient\" value=\"1\" coord=\"(0, 0)\" color=\"100\" /></c>"),
            (2, 0, "<c name=\"Generator\" type=\"2\" />")));
        // Sorted by x, so that the expected arrays read as holder, ingredient generator, plain
        // generator. The plain one must show neither tag.
        var cells = design.slots.Where(s => s.position.y == 0).OrderBy(s => s.position.x).ToList();
        Assert.Equal(new[] { true, false, false }, cells.Select(IngredientHolder.IsTagVisible));
        Assert.Equal(new[] { false, true, false }, cells.Select(IngredientChip.IsTagVisible));
    }

    /// <summary>
    /// The goal of 3 is used up by one butterfly with three layers, since each layer lost counts
    /// one and not the butterfly as a whole.
    /// </summary>
    [Fact]
    public void A_butterfly_counts_its_goal_per_layer_holds_its_cell_and_a_full_hit_takes_one_layer()
    {
        var play = GoalChipBoards.Play(Five, goals: GoalChipBoards.Goal(ButterflyChip.goalName, 3),
            extras: (2, 2, GoalChipBoards.Chip(GoalChipTemplates.butterflyChip, ("layer", 3))));
        var butterfly = (ButterflyChip)play.Cell(2, 2).chip!;
        var goal = play.Session.GetGoal<ButterflyChipGoal>()!;
        // While it stands, the butterfly holds one gravity lock on its cell; the last line checks
        // that the lock is given back when it has gone.
        Assert.Equal(1, play.Cell(2, 2).GravityLock);
        Assert.Equal("Layer3", ShownLayers(butterfly));

        GoalChipBoards.HitBeside(play, 1, 2, (int)HitReason.Matching);
        Assert.Equal((2, 2, "Layer2"), (butterfly.Layer, goal.count, ShownLayers(butterfly)));
        // This hit lands on the butterfly itself. As a full hit it still takes one layer, from 2
        // to 1, though a booster hit on a neighbouring cell takes none.
        Hit(play, 2, 2, HitReason.GameBooster, full: true);
        Assert.Equal((1, 1, "Layer1"), (butterfly.Layer, goal.count, ShownLayers(butterfly)));
        Settle(play);
        GoalChipBoards.HitBeside(play, 2, 3, (int)HitReason.Matching);
        Assert.True(butterfly.destroying);
        Settle(play);
        Assert.Equal(0, goal.count);
        Assert.Equal(0, play.Cell(2, 2).GravityLock);
    }

    /// <summary>
    /// Filters by name because "Picture" may have other active children. A result of one name shows
    /// that the old layer's picture was turned off when the new one came on.
    /// </summary>
    static string ShownLayers(ISlotContent chip) =>
        string.Join(" ", chip.Transform.Find("Picture")!.Children.Where(t => t.SceneObject.ActiveSelf && t.SceneObject.Name.StartsWith("Layer")).Select(t => t.SceneObject.Name));

    /// <summary>
    /// Two layers take two separate matches, one from the left and one from the right, and the
    /// picture follows the layer at once, before the board settles.
    /// </summary>
    [Fact]
    public void Mist_is_worn_down_a_layer_a_match_and_shows_each_layer()
    {
        var play = GoalChipBoards.Play(Five, extras: (2, 2, GoalChipBoards.Chip(GoalChipTemplates.mistChip, ("layer", 2))));
        var mist = (MistChip)play.Cell(2, 2).chip!;
        Assert.Equal("Layer2", ShownLayers(mist));
        GoalChipBoards.HitBeside(play, 1, 2, (int)HitReason.Matching);
        Assert.Equal("Layer1", ShownLayers(mist));
        Settle(play);
        GoalChipBoards.HitBeside(play, 3, 2, (int)HitReason.Matching);
        Assert.True(mist.destroying);
    }
}

/// <summary>
/// The test runner makes a new instance for each test case, so the constructor gives each case its
/// own world.
/// </summary>
public class HazardTests
{
    // The code under test reads the running world (its random sequence, its tables, its log listeners).
    public HazardTests() => GameRun.NewWorld();

    /// <summary>
    /// The centre (2, 2) is again an empty cell for the hazard under test.
    /// </summary>
    static readonly string[] Five = { "PBPBP", "BGBGB", "RR RR", "GBGBG", "YYPYB" };

    [Fact]
    public void Lava_spreads_to_one_straight_neighbour_only_onto_chips_it_may_take()
    {
        // Lava at (2, 2); beside it a stone-filled cell (no chip), a butterfly, an ice-covered chip and one plain chip.
        var play = GoalChipBoards.Play(new[] { "PBPBP", "BG GB", "R   R", "GBGBG", "YYPYB" },
            extras: new[]
            {
                (2, 2, GoalChipBoards.Chip(GoalChipTemplates.lavaChip, ("layer", 2))),
                (1, 2, Record(BlockTemplates.stone, 2)),
                (3, 2, GoalChipBoards.Chip(GoalChipTemplates.butterflyChip, ("layer", 1))),
                (2, 3, GoalChipBoards.Chip(ChipTemplates.simpleChip, ("color", 0))), (2, 3, Record(BlockTemplates.ice, 1)),
            });
        var plain = play.Cell(2, 1).chip!;
        Assert.IsType<SimpleChip>(plain);
        // The reaction skips its spread when this flag is set, so anything noted during the setup
        // is cleared first.
        LavaChip.crushed = false;
        var result = GoalChipBoards.Run(new LavaChipReaction().React());
        Assert.Equal(new object?[] { ReactionResult.Gravity }, result);
        // The chip at (2, 1) is the sole neighbour that may be taken, so the result does not hang
        // on a random choice.
        Assert.IsType<LavaChip>(play.Cell(2, 1).chip);
        Assert.IsType<SimpleChip>(play.Cell(2, 3).chip);
        Assert.IsType<ButterflyChip>(play.Cell(3, 2).chip);
        // The lava from the level and exactly one new piece.
        Assert.Equal(2, ILiveContent.Count<LavaChip>());
    }

    [Fact]
    public void Lava_does_not_spread_after_a_move_in_which_lava_was_destroyed_and_spreads_after_the_next()
    {
        var play = GoalChipBoards.Play(new[] { "PBPBP", "BG GB", "RR RR", "GBGBG", "YYPYB" }, extras: new[] { (2, 2, GoalChipBoards.Chip(GoalChipTemplates.lavaChip, ("layer", 1))), (2, 3, GoalChipBoards.Chip(GoalChipTemplates.lavaChip, ("layer", 1))) });
        var first = play.Cell(2, 2).chip!;
        // Destroys one of the two single-layer lavas and so sets the crushed flag; the other
        // remains to spread later.
        Hit(play, 2, 3, HitReason.BombExplosion);
        Settle(play);
        Assert.True(LavaChip.crushed);
        // This run uses the flag up: it yields nothing, grows nothing and clears the flag. The run
        // after it is therefore free to spread, and the count goes from 1 to 2.
        Assert.Empty(GoalChipBoards.Run(new LavaChipReaction().React()));
        Assert.False(LavaChip.crushed);
        Assert.Equal(1, ILiveContent.Count<LavaChip>());
        Assert.Equal(new object?[] { ReactionResult.Gravity }, GoalChipBoards.Run(new LavaChipReaction().React()));
        Assert.Equal(2, ILiveContent.Count<LavaChip>());
        Assert.True(first.IsAlive());
    }

    [Fact]
    public void A_new_field_forgets_the_last_levels_lava_crush()
    {
        // Set by hand to stand for a loss in an earlier level, since the flag is static and
        // outlives a field.
        LavaChip.crushed = true;
        GoalChipBoards.Play(Five);
        Assert.False(LavaChip.crushed);
    }

    [Fact]
    public void Lava_never_takes_goal_chips_life_buoys_or_the_target_of_a_collection_goal()
    {
        // The mist goal is what makes the mist chip in the list the target of a collection goal.
        var play = GoalChipBoards.Play(Five, goals: GoalChipBoards.Goal(GoalChipTemplates.GoalOf(GoalChipTemplates.mistChip), 5));
        foreach (var name in new[] { GoalChipTemplates.addMovesChip, GoalChipTemplates.ingredient, GoalChipTemplates.butterflyChip,
                     GoalChipTemplates.lavaChip, ChipTemplates.lifeBuoy, GoalChipTemplates.mistChip })
        {
            var chip = play.Field.Add(Content.GetTemplate<ISlotContent>(name), play.Cell(0, 0), ItemColor.Red, true);
            Assert.NotNull(chip);
            Assert.False(LavaChip.MayTake(chip), name);
        }
        // A plain chip is allowed, which shows that MayTake does not simply refuse whatever it is
        // given.
        Assert.True(LavaChip.MayTake(play.Cell(4, 4).chip));
    }

    [Fact]
    public void A_lava_mix_hits_its_ring_and_throws_lava_onto_three_to_eight_chips_never_the_partners_cell()
    {
        var counts = new HashSet<int>();
        // The number of throws is random, so several seeds are played; their distinct counts are
        // compared after the loop.
        for (int seed = 1; seed <= 6; seed++)
        {
            var play = PlayScript.Start(PlayFixtures.Level(new[] { "PBPBP", "BGBGB", "RRPRR", "GBGBG", " YPYB" }, colors: 5), seed: seed,
                bombs: true, templates: GoalChipBoards.Templates);
            // Lava in the corner (0, 0), mixed with the chip beside it at (1, 0).
            var lava = play.Field.Add(Content.GetTemplate<ISlotContent>(GoalChipTemplates.lavaChip), play.Cell(0, 0), ItemColor.Unknown, true)!;
            // The lava taking part in the mix is already in this count, so it is not mistaken for
            // a thrown one.
            int before = ILiveContent.Count<LavaChip>();
            var partner = play.Cell(1, 0).chip!;
            // In the corner the ring shrinks to three cells: above, diagonal and beside.
            var ring = new[] { play.Cell(0, 1).chip!, play.Cell(1, 1).chip!, partner };
            GoalChipBoards.Run(((IMixable)lava).Mixing(partner));
            Assert.All(ring, c => Assert.True(c.destroying || !c.IsAlive()));
            // The lava lands when the throws have finished, so counting earlier would miss pieces
            // still in flight.
            play.StepUntil(() => !ILiveContent.Contains<StrikeEffect>(e => !e.isComplete), 600);
            int thrown = ILiveContent.Count<LavaChip>() - before;
            Assert.InRange(thrown, 3, 8);
            // The partner's chip is destroyed by the mix, and its cell must not be chosen as a
            // landing place.
            Assert.IsNotType<LavaChip>(play.Cell(1, 0).chip);
            counts.Add(thrown);
        }
        Assert.True(counts.Count > 1, "the number of throws is drawn");
    }

    /// <summary>
    /// The table's key is the two template names run together, lava first and then the bomb.
    /// </summary>
    [Fact]
    public void The_lava_mix_is_in_the_swap_rules_table_with_every_bomb()
    {
        var play = GoalChipBoards.Play(Five);
        foreach (var bomb in BombTemplates.bombNames)
            Assert.True(play.Rule.BombMixesDictionary.TryGetValue(GoalChipTemplates.lavaChip + bomb, out var entry) && entry.mix!.Name == GoalChipTemplates.lavaMix, bomb);
    }

    /// <summary>
    /// A dynamite's "layer" is its countdown in moves. The colour is always written, because a test
    /// for missing parameters builds its own record.
    /// </summary>
    static string DynamiteRecord(int layer, int color = 4) => GoalChipBoards.Chip(GoalChipTemplates.dynamite, ("color", color), ("layer", layer));

    /// <summary>
    /// Each run of the reaction stands for one move's end. Both countdowns go from 2 to 1 and then
    /// to 0, and there the remaining moves are burnt and both dynamites blow up.
    /// </summary>
    [Fact]
    public void Dynamite_counts_down_each_move_and_two_reaching_zero_burn_the_moves_once_and_blow_up()
    {
        var play = GoalChipBoards.Play(Five, moves: 10, extras: new[] { (2, 2, DynamiteRecord(2)) });
        var a = (Dynamite)play.Cell(2, 2).chip!;
        var b = (Dynamite)play.Field.Add(Content.GetTemplate<ISlotContent>(GoalChipTemplates.dynamite), play.Cell(0, 0), ItemColor.Red, true)!;
        b.Layer = 2;
        int burnt = 0;
        play.Session.OnBurnMove += () => burnt++;

        Assert.Empty(GoalChipBoards.Run(new DynamiteReaction().React()));
        // The reaction is run by hand, so no move is spent and the count stays at 10 until the
        // explosion.
        Assert.Equal((1, 1, 10), (a.Layer, b.Layer, play.Session.GetMovesCount()));
        Assert.Equal("1", a.counter!.text);
        Assert.True(a.warningObject!.ActiveSelf);

        Assert.Equal(new object?[] { ReactionResult.Gravity }, GoalChipBoards.Run(new DynamiteReaction().React()));
        Assert.Equal(0, play.Session.GetMovesCount());
        // One event comes for each of the 10 moves. Two dynamites burning separately must not
        // raise it further.
        Assert.Equal(10, burnt);
        // Exploded dynamites stay on the board, so the next run meets them again and has to pass
        // them over.
        Assert.True(a.Exploded && b.Exploded && a.IsAlive() && b.IsAlive());

        // Moves given afterwards (bought, or from an add-moves chip) are not burnt again.
        play.Session.AddMoves(5);
        Assert.Empty(GoalChipBoards.Run(new DynamiteReaction().React()));
        Assert.Equal(5, play.Session.GetMovesCount());
    }

    [Fact]
    public void A_dynamite_destroyed_by_the_move_does_not_blow_up()
    {
        // With a countdown of 1, the next run would bring it to zero and blow it up. The reaction
        // runs before the board settles, while the dynamite is still being destroyed, and must
        // leave it out.
        var play = GoalChipBoards.Play(Five, moves: 10, extras: (2, 2, DynamiteRecord(1)));
        Hit(play, 2, 2, HitReason.Matching);
        Assert.Empty(GoalChipBoards.Run(new DynamiteReaction().React()));
        Assert.Equal(10, play.Session.GetMovesCount());
    }

    [Fact]
    public void Dynamite_without_a_countdown_and_dynamite_made_in_play_count_from_five_to_ten_and_warn_from_three()
    {
        using var log = new LogCapture();
        var play = GoalChipBoards.Play(Five, extras: (2, 2, GoalChipBoards.Chip(GoalChipTemplates.dynamite, ("color", 1))));
        // This record has a colour but no countdown, so a value is drawn and one warning names the
        // cell. Dynamite made in play draws in the same way.
        var fromFile = (Dynamite)play.Cell(2, 2).chip!;
        Assert.InRange(fromFile.Layer, 5, 10);
        Assert.Single(log.Messages, m => m.text.Contains("cell (2, 2)") && m.text.Contains("Dynamite:"));
        var drawn = new HashSet<int>();
        // Enough draws to meet all six values from 5 to 10; the comparison with the full set fails
        // if one is missing or lies outside.
        for (int i = 0; i < 80; i++)
        {
            var made = (Dynamite)play.Field.Add(Content.GetTemplate<ISlotContent>(GoalChipTemplates.dynamite), play.Cell(0, 0), ItemColor.Unknown, true)!;
            // The lowest value drawn is 5, above the warning limit, so none starts with the
            // warning on.
            Assert.False(made.warningObject!.ActiveSelf);
            drawn.Add(made.Layer);
        }
        Assert.Equal(Enumerable.Range(5, 6).ToHashSet(), drawn);
        var one = (Dynamite)play.Cell(0, 0).chip!;
        // The limit lies between 4 and 3: the warning is off at 4 and on from 3 down.
        foreach (var (layer, warned) in new[] { (4, false), (3, true), (1, true) })
        {
            one.OnChangeLayer(layer);
            Assert.Equal(warned, one.warningObject!.ActiveSelf);
        }
    }

    /// <summary>
    /// Fresh reaction objects are asked each time, so the answer comes from the running level and
    /// not from anything they remember. The second level has dynamite alone, and lava's reaction
    /// must still stay out.
    /// </summary>
    [Fact]
    public void The_hazard_reactions_take_part_only_in_levels_that_can_have_their_hazard()
    {
        GoalChipBoards.Play(Five);
        Assert.False(new LavaChipReaction().IsSuitable());
        Assert.False(new DynamiteReaction().IsSuitable());
        GoalChipBoards.Play(Five, extras: (2, 2, DynamiteRecord(3)));
        Assert.True(new DynamiteReaction().IsSuitable());
        Assert.False(new LavaChipReaction().IsSuitable());
    }
}

/// <summary>
/// Covers the shell with its pearls, the undead blockers and the life buoy. As in HazardTests, each
/// case runs the constructor first.
/// </summary>
public class ShellAndUndeadTests
{
    // The code under test reads the running world (its random sequence, its tables, its log listeners).
    public ShellAndUndeadTests() => GameRun.NewWorld();

    static readonly string[] Five = { "PBPBP", "BGBGB", "RR RR", "GBGBG", "YYPYB" };

    /// <summary>
    /// The "layer" is the number of hits from beside that the shell takes before it throws its
    /// first pearl.
    /// </summary>
    static string Shell(int layer) => GoalChipBoards.Chip(GoalChipTemplates.shellChip, ("layer", layer));

    [Fact]
    public void A_shell_throws_a_pearl_after_its_last_layer_goes_and_grows_its_layers_back()
    {
        var play = GoalChipBoards.Play(Five, extras: (2, 2, Shell(2)));
        var shell = (ShellChip)play.Cell(2, 2).chip!;
        Assert.Equal(1, play.Cell(2, 2).GravityLock);
        GoalChipBoards.HitBeside(play, 1, 2, (int)HitReason.Matching);
        Assert.Equal(1, shell.Layer);
        Settle(play);
        Assert.Equal(0, ILiveContent.Count<Pearl>());
        GoalChipBoards.HitBeside(play, 3, 2, (int)HitReason.Matching);
        // The shell grows back to its full 3 layers, not to the 2 it had in the level, and does so
        // before the pearl has landed.
        Assert.Equal(3, shell.Layer);
        // A pearl counts only once it has a living cell; one still on its way has none.
        play.StepUntil(() => ILiveContent.Count<Pearl>(p => p.slot.IsAlive()) == 1, 1200);
        Assert.True(shell.IsAlive() && !shell.destroying);
        Assert.Equal(3, shell.Layer);
    }

    [Fact]
    public void A_full_hit_throws_a_pearl_at_once_without_touching_the_layers()
    {
        var play = GoalChipBoards.Play(Five, extras: (2, 2, Shell(2)));
        var shell = (ShellChip)play.Cell(2, 2).chip!;
        // A full hit bypasses the layers, so both stay and the pearl comes without a second hit.
        Hit(play, 2, 2, HitReason.GameBooster, full: true);
        Assert.Equal(2, shell.Layer);
        play.StepUntil(() => ILiveContent.Count<Pearl>(p => p.slot.IsAlive()) == 1, 1200);
    }

    [Fact]
    public void With_no_plain_chip_where_a_pearl_fits_the_pearl_goal_is_counted_down()
    {
        // A shell among mist: no plain chip for a pearl.
        var extras = new List<(int, int, string)> { (1, 1, Shell(2)) };
        // Mist fills the eight cells around the shell, which leaves no chip that a pearl could
        // replace.
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
                if ((x, y) != (1, 1)) extras.Add((x, y, GoalChipBoards.Chip(GoalChipTemplates.mistChip, ("layer", 1))));
        // This board has no move and would never settle, hence settle false.
        var play = GoalChipBoards.Play(new[] { "   ", "   ", "   " }, GoalChipBoards.Goal(GoalChipTemplates.GoalOf(ChipTemplates.pearl), 3), 20, false,
            extras.ToArray());
        var shell = (ShellChip)play.Cell(1, 1).chip!;
        var goal = play.Session.GetGoal<CollectionGoal>()!;
        shell.AddPearl();
        shell.AddPearl();
        // Each AddPearl that finds no place takes one from the goal instead, so 3 becomes 1 after
        // two calls, and no pearl appears.
        Assert.Equal(1, goal.count);
        Assert.Equal(0, ILiveContent.Count<Pearl>());
    }

    // The cell (2, 2) of a 5 x 5 board (its own chip, orange, plays no part); whether a pearl there lines up at once.
    [Theory]
    [InlineData(new[] { "PBPBP", "BGYGB", "RPOGR", "GBRBG", "YYPYB" }, false)]
    [InlineData(new[] { "PBPBP", "BGYGB", "RPOGR", "GBYBG", "YYPYB" }, true)]    // equal on both sides (above and below)
    [InlineData(new[] { "PBPBP", "BGYGB", "BYORR", "GBYBG", "YYPYB" }, true)]    // two equal in a row on one side
    [InlineData(new[] { "PBPBP", "BGYGB", "BYORG", "GBRBG", "YYPYB" }, false)]
    public void A_pearl_is_never_placed_where_it_lines_up(string[] rows, bool lines)
    {
        // True marks a cell to avoid. In the third board (3, 2) and (4, 2) are both red, so a
        // pearl would complete a line of three; in the fourth they are red and green, and no
        // opposite neighbours match, so the cell is free.
        var play = GoalChipBoards.Play(rows);
        Assert.Equal(lines, ShellChip.CheckSlotForCombo(play.Cell(2, 2)));
    }

    /// <summary>
    /// Being equal is not enough: two Unknown colours do not line up, and Universal does not help
    /// an Uncolored partner.
    /// </summary>
    [Theory]
    [InlineData(ItemColor.Red, ItemColor.Red, true)]
    [InlineData(ItemColor.Red, ItemColor.Green, false)]
    [InlineData(ItemColor.Universal, ItemColor.Green, true)]
    [InlineData(ItemColor.Red, ItemColor.Universal, true)]
    [InlineData(ItemColor.Unknown, ItemColor.Unknown, false)]
    [InlineData(ItemColor.Uncolored, ItemColor.Universal, false)]
    public void Colours_line_up_with_a_pearl_when_equal_or_universal_and_known(ItemColor a, ItemColor b, bool lines) =>
        Assert.Equal(lines, ShellChip.CheckColorsForCombo(a, b));

    [Fact]
    public void Undead_blockers_of_two_templates_each_stretch_toward_their_own_area_and_stand_firm()
    {
        ((TemplateCatalog)PlayScript.catalog).Add(TemplateKind.Content, "GreenUndead");
        // The level names "GreenUndead", so that name joins the catalog just before, and its
        // template is registered in the callback below.
        var play = PlayScript.Start(Insert(PlayFixtures.Level(new[] { "PBPBP", "BGBGB", "R   R", "GBGBG", "YYPYB" }, colors: 5),
            (1, 2, GoalChipBoards.Chip(GoalChipTemplates.undeadBlocker)), (2, 2, GoalChipBoards.Chip(GoalChipTemplates.undeadBlocker)),
            (3, 2, GoalChipBoards.Chip("GreenUndead"))), bombs: true, templates: c =>
        {
            // Must run first, since the next line looks up the area template that it registers.
            GoalChipBoards.Templates(c);
            c.Add(GoalChipTemplates.Undead("GreenUndead", PlayTemplates.TemplateOf<SlotRenderer>(c, GoalChipTemplates.undeadArea)!));
        });
        // Compared as sets because the order of the cells in an area does not matter.
        Assert.Equal(new[] { new int2(1, 2), new int2(2, 2) }.ToHashSet(), UndeadBlocker.AreaOf(GoalChipTemplates.undeadBlocker).ToHashSet());
        Assert.Equal(new[] { new int2(3, 2) }, UndeadBlocker.AreaOf("GreenUndead"));

        // Reads the width of the blocker's back picture, which is wider where a neighbour of the
        // same template stands beside it.
        float Width(int x) => play.Cell(x, 2).chip!.Transform.Find("Picture")!.Find("Back")!.LocalScale.X;
        Assert.Equal(1.13f, Width(1), 3);
        Assert.Equal(1.13f, Width(2), 3);   // its neighbour at (3, 2) is of another template
        Assert.Equal(1f, Width(3), 3);
        // The back of (1, 2) is also shifted to positive x, toward its partner at (2, 2).
        Assert.Equal(0.31f, play.Cell(1, 2).chip!.Transform.Find("Picture")!.Find("Back")!.LocalPosition.X, 3);
        Assert.NotNull(UndeadBlocker.RendererOf(GoalChipTemplates.undeadBlocker));
        Assert.NotSame(UndeadBlocker.RendererOf(GoalChipTemplates.undeadBlocker), UndeadBlocker.RendererOf("GreenUndead"));

        var blocker = play.Cell(2, 2).chip!;
        Assert.Equal(0, Hit(play, 2, 2, HitReason.BombExplosion, full: true));
        var at = blocker.Transform.Position;
        // The centre lies slightly to one side, so a push would have a direction; the blocker must
        // take none.
        IChip.Explode(at + new System.Numerics.Vector3(0.3f, 0f, 0f), 5f, 60f);
        Assert.Equal(System.Numerics.Vector3.Zero, blocker.impuls);
        Assert.True(blocker.IsAlive() && !blocker.destroying);
        Assert.Equal(1, play.Cell(2, 2).GravityLock);
    }

    /// <summary>
    /// The components stand on bare scene objects without a session, as the answer depends on the
    /// goal's type alone. No goal at all counts as not compatible.
    /// </summary>
    [Fact]
    public void Life_buoys_belong_to_flood_goals_only()
    {
        var buoy = new SceneObject("Buoy").AddComponent<LifeBuoyChip>();
        var flood = new SceneObject("Flood").AddComponent<FloodGoal>();
        var collect = new SceneObject("Collect").AddComponent<CollectionGoal>();
        Assert.True(buoy.IsCompatibleWithGoal(flood));
        Assert.False(buoy.IsCompatibleWithGoal(collect));
        Assert.False(buoy.IsCompatibleWithGoal(null));
    }
}

/// <summary>
/// Checks that a chip's template answers GenerationCondition from the level extension meant for it
/// and not from another chip's.
/// </summary>
public class GoalChipGenerationTests
{
    // The chip, its generation limits; the chips whose limits those are not.
    [Theory]
    [InlineData(GoalChipTemplates.addMovesChip, GoalChipTemplates.addMovesLimits, GoalChipTemplates.ingredient)]
    [InlineData(GoalChipTemplates.ingredient, GoalChipTemplates.ingredientLimits, GoalChipTemplates.addMovesChip)]
    [InlineData(GoalChipTemplates.lavaChip, GoalChipTemplates.lavaLimits, GoalChipTemplates.addMovesChip)]
    [InlineData(GoalChipTemplates.mistChip, GoalChipTemplates.mistLimits, GoalChipTemplates.lavaChip)]
    public void Each_generated_goal_chip_asks_its_own_generation_limits(string chip, string limits, string other)
    {
        var exten = $"<extensions><exten type=\"{limits}\">" +
                    "<level name=\"activel\" value=\"9\" coord=\"(0, 0)\" color=\"100\" /><level name=\"activer\" value=\"10\" coord=\"(0, 0)\" color=\"100\" />" +
                    "<level name=\"genl\" value=\"1\" coord=\"(0, 0)\" color=\"100\" /><level name=\"genr\" value=\"1\" coord=\"(0, 0)\" color=\"100\" /></exten></extensions>";
        // Depends on the fixture writing an empty "<extensions />"; if that text changed, nothing
        // would be replaced and Single below would throw.
        var text = PlayFixtures.Level(new[] { "PBPBP", "BGBGB", "RRPRR", "GBGBG", "YYPYB" }, colors: 5).Replace("<extensions />", exten);
        PlayScript.Start(text, bombs: true, templates: GoalChipBoards.Templates);
        // The templates themselves are asked, not chips on the board, because the condition is
        // needed before a chip is made.
        var own = (IGeneratedWithCondition)Content.GetTemplate<ISlotContent>(chip)!;
        var notOwn = (IGeneratedWithCondition)Content.GetTemplate<ISlotContent>(other)!;
        var extension = (GeneratorExtension)SessionInfo.current!.design.extensions.Single().extension!;
        Assert.Equal(chip, extension.Target!.Name);
        int allowed = 0;
        for (int move = 0; move < 6; move++)
        {
            // Raised by hand in place of a real move, so that the limits can change their answer
            // from one round to the next.
            Project.onStartWaitingNextMove.Invoke();
            Assert.Equal(extension.IsGenerated(), own.GenerationCondition(new int2(0, 4)));
            if (own.GenerationCondition(new int2(0, 4))) allowed++;
            Assert.False(notOwn.GenerationCondition(new int2(0, 4)));
        }
        // Without this count the test would also pass if the extension and the chip both refused
        // in every round.
        Assert.True(allowed > 0, "the limits never let one come");
    }
}
