/*
 * Checks the planner that chooses colours for chips about to fall, on small boards written as
 * text. StartAdaptive builds a session with five colours and announces the Wait mode. From there a
 * test either calls Plan and reads the planned cells and the generators' ColorQueue before
 * anything moves, or calls Fill to let the chips land and reads the board with Picture. A mode
 * allows one plan, so a test calls Wait again before it needs another. Text rows run from the top
 * down, while cell coordinates count y from the bottom.
 */
using System.Globalization;
using Qelvar.GameCore;
using static Game.Tests.Generation.GenerationScript;
using Grid = Qelvar.GameCore.Adaptivity.GridMapChipColor;
using Game.Tests.Support;

namespace Game.Tests.Generation;

public class AdaptivityTests
{
    // The code under test reads the running world (its random sequence, its tables, its log listeners).
    public AdaptivityTests() => GameRun.NewWorld();

    /// <summary>
    /// The colours in play. StartAdaptive maps each to itself in the session's mask, and the tests
    /// expect planned colours to come from these.
    /// </summary>
    static readonly ItemColor[] five = { ItemColor.Red, ItemColor.Green, ItemColor.Blue, ItemColor.Yellow, ItemColor.Purple };

    /// <summary>
    /// Formats with the invariant culture, so a fraction gets a point on any machine. Only the line
    /// entry sets lines; the default probability of 1 keeps the roll from hiding a result.
    /// </summary>
    public static string Combo(string type, float probability = 1f, int lines = 0) =>
        string.Create(CultureInfo.InvariantCulture, $"<combo type=\"{type}\" probability=\"{probability}\" lines=\"{lines}\" />");

    /// <summary>A level text of the rows (as <see cref="GenerationScript.Level"/>) with adaptive generation and the two combo lists.</summary>
    public static string Adaptive(string level, string combos = "", string complexityCombos = "", float complexity = 0f) =>
        level.Replace("physic=\"\">", string.Create(CultureInfo.InvariantCulture,
                $"physic=\"\" useAdaptivity=\"1\" adaptivityComplexity=\"{complexity}\" adaptivityStartFalls=\"0\" adaptivityEndFalls=\"0\">"))
            .Replace("</level>", $"<adaptivityCombos>{combos}</adaptivityCombos><adaptivityComCombos>{complexityCombos}</adaptivityComCombos></level>");

    /// <summary>A session of the rows playing five colours, waiting; the adaptive generator has seen the wait begin.</summary>
    static GenerationScript StartAdaptive(string[] rows, string combos = "", string complexityCombos = "", float complexity = 0f, int seed = 1)
    {
        var script = Start(Adaptive(Level(rows), combos, complexityCombos, complexity), PlayingMode.Wait, seed);
        script.Session.SetMask(five.ToDictionary(c => c, c => c));
        Assert.NotNull(script.Generator.Adaptivity);
        Wait(script);
        return script;
    }

    /// <summary>
    /// Sets the rule's mode and raises the event by hand, because the planner learns of a new mode
    /// from the event. Without this call a further Plan in the same mode adds nothing.
    /// </summary>
    static void Wait(GenerationScript script)
    {
        script.Rule.mode = PlayingMode.Wait;
        Project.onPlayingModeChanged.Invoke(PlayingMode.Wait);
    }

    static Adaptivity Planner(GenerationScript script) => script.Generator.Adaptivity!;

    /// <summary>
    /// Runs the planner at once with no game steps, so the plan can be read while the cells are
    /// still empty.
    /// </summary>
    static void Plan(GenerationScript script) => Planner(script).MakeGenerationQueue(script.Generator.Generators);

    /// <summary>Lets the generators fill the board (the first empty generator cell switches to Gravity).</summary>
    static void Fill(GenerationScript script, int width, int height)
    {
        // Both conditions are needed: a cell already shows its chip in the picture while that chip
        // is still on its way, and a chip has arrived only when its local position is zero.
        script.StepUntil(() => Picture(width, height).All(row => !row.Contains('_')) && !ILiveContent.Contains<IChip>(c => c.falling
            || c.Transform.LocalPosition != System.Numerics.Vector3.Zero));
    }

    /// <summary>The cells of every line of three or more of one colour on the picture (rows top first).</summary>
    static List<string> Lines(string[] rows)
    {
        // Lists the starting cell of each triple, not each run: "RRRR" along the bottom gives
        // entries from (0, 0) and (1, 0). Callers only ask whether there are none.
        var found = new List<string>();
        int h = rows.Length, w = rows[0].Length;
        // Turns y from the bottom into a row index from the top: in a picture of four rows, y = 0
        // reads rows[3]. Outside the board it gives '.', so the look-ahead needs no bounds checks.
        char At(int x, int y) => x < 0 || y < 0 || x >= w || y >= h ? '.' : rows[h - 1 - y][x];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                char c = At(x, y);
                // Without this, three empty cells or three gaps in a row would count as a line.
                if (c is '.' or '_') continue;
                if (At(x + 1, y) == c && At(x + 2, y) == c) found.Add($"row from ({x}, {y})");
                if (At(x, y + 1) == c && At(x, y + 2) == c) found.Add($"column from ({x}, {y})");
            }
        return found;
    }

    /// <summary>Whether swapping some two neighbours of the picture makes a line of three.</summary>
    static bool HasMove(string[] rows)
    {
        // Swaps in place, looks for a line anywhere and swaps back before going on. The picture
        // must have no line to begin with, or almost any swap would seem to make one.
        int h = rows.Length, w = rows[0].Length;
        var cells = rows.Select(r => r.ToCharArray()).ToArray();
        // Only the right and the upper neighbour are tried, which visits each pair once.
        foreach (var (dx, dy) in new[] { (1, 0), (0, 1) })
            for (int row = 0; row < h; row++)
                for (int x = 0; x < w; x++)
                {
                    int row2 = row - dy, x2 = x + dx;
                    if (row2 < 0 || x2 >= w) continue;
                    (cells[row][x], cells[row2][x2]) = (cells[row2][x2], cells[row][x]);
                    bool move = Lines(cells.Select(c => new string(c)).ToArray()).Count > 0;
                    (cells[row][x], cells[row2][x2]) = (cells[row2][x2], cells[row][x]);
                    if (move) return true;
                }
        return false;
    }

    // Six columns with a generator on top; the bottom three rows hold five colours that never line up.
    static readonly string[] openTop = { "gggggg", "______", "______", "RGBYPR", "BYPRGB", "PRGBYP" };

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Refills_never_land_a_line_of_three_however_many_rows_they_fill(int seed)
    {
        var script = StartAdaptive(openTop, seed: seed);
        Fill(script, 6, 6);
        for (int refill = 0; refill < 12; refill++)
        {
            Assert.Empty(Lines(Picture(6, 6)));
            // Clear the top one to three rows, chip by chip, as matches would; then wait for the next move.
            int rows = 1 + refill % 3;
            // The count runs 1, 2, 3 and starts over. With three rows, y goes from 3 to 5 and the
            // fixed lower half stays.
            for (int y = 6 - rows; y < 6; y++)
                for (int x = 0; x < 6; x++)
                    Empty(Cell(x, y));
            Wait(script);
            Fill(script, 6, 6);
        }
        // The loop checks the board before each clearing, so the last refill is checked here.
        Assert.Empty(Lines(Picture(6, 6)));
    }

    [Fact]
    public void The_queue_lists_the_deepest_cell_first_and_the_chips_land_in_the_planned_colours()
    {
        // The middle column has a generator at y = 3 and is empty down to y = 1, above the P at
        // the bottom.
        var script = StartAdaptive(new[] { "RgB", "G_Y", "B_R", "YPG" });
        Plan(script);
        var planner = Planner(script);
        var generator = Cell(1, 3).Generator!;
        // Listed from the deepest cell up, since the first chip to leave the generator falls
        // furthest. The queue must have the same order.
        var planned = new[] { planner.Planned(1, 1), planner.Planned(1, 2), planner.Planned(1, 3) };
        Assert.DoesNotContain(Grid.Empty, planned);
        Assert.DoesNotContain(Grid.Generate, planned);
        // A grid colour's number is one above that of the item colour, hence the minus one.
        Assert.Equal(planned.Select(c => (ItemColor)((int)c - 1)), generator.ColorQueue);
        Assert.All(new[] { 1, 2, 3 }, y => Assert.Same(generator, planner.FeederOf(1, y)));

        Fill(script, 3, 4);
        Assert.Empty(generator.ColorQueue);
        Assert.Equal(planned.Select(c => (ItemColor)((int)c - 1)),
            new[] { 1, 2, 3 }.Select(y => Cell(1, y).chip!.colored!.color));
    }

    [Fact]
    public void A_full_board_makes_no_plan_and_the_same_mode_still_allows_one_once_a_generator_cell_empties()
    {
        // The generator cell (1, 3) holds a chip here, so there is nothing to plan until that chip
        // is removed.
        var script = StartAdaptive(new[] { "R*B", "GYY", "BRR", "YPG" });
        var generator = Cell(1, 3).Generator!;
        Plan(script);
        Assert.Empty(generator.ColorQueue);

        Empty(Cell(1, 3));
        Plan(script);
        Assert.Single(generator.ColorQueue);
        // One plan per mode: a queue used up does not bring a second one before the mode changes.
        generator.ColorQueue.Clear();
        Plan(script);
        Assert.Empty(generator.ColorQueue);
    }

    [Fact]
    public void Planned_colours_keep_off_the_colours_the_goals_collect_and_fall_back_to_all_played_colours_when_the_goals_collect_them_all()
    {
        var script = StartAdaptive(openTop);
        var goal = new SceneObject("Goal").AddComponent<ColorCollectionGoal>();
        goal.colorTarget = new Dictionary<ItemColor, int> { [ItemColor.Red] = 10 };
        script.Session.goals.Add(goal);
        Plan(script);
        var planner = Planner(script);
        // The 18 empty cells of openTop: six columns, y from 3 to 5.
        var colours = Enumerable.Range(0, 6).SelectMany(x => new[] { 3, 4, 5 }.Select(y => planner.Planned(x, y))).ToList();
        Assert.DoesNotContain(Grid.Red, colours);
        Assert.DoesNotContain(Grid.Empty, colours);

        // Every played colour collected: the draws still give colours, from all five.
        goal.colorTarget = five.ToDictionary(c => c, _ => 10);
        // The leftover queues are cleared and the mode announced again, so the second plan starts
        // afresh with the new goal.
        foreach (var cell in Slot.allActive.Values) cell.Generator?.ColorQueue.Clear();
        Wait(script);
        Plan(script);
        colours = Enumerable.Range(0, 6).SelectMany(x => new[] { 3, 4, 5 }.Select(y => planner.Planned(x, y))).ToList();
        Assert.All(colours, c => Assert.InRange((int)c, (int)Grid.Red, (int)Grid.Purple));
    }

    [Fact]
    public void Where_two_generators_paths_meet_diagonally_the_far_neighbours_diagonal_is_held_back_until_the_mode_changes()
    {
        // Nothing stands above (1, 1): both generators feed it diagonally.
        var script = StartAdaptive(new[] { "g.g", "___", "___" });
        var physic = (RealisticChipPhysic)script.Session.chipPhysic!;
        var corner = new int2(2, 2);
        // The list object itself is kept, so that the end of the test can show that this very one
        // is put back, not an equal copy.
        var before = physic.ExtraToFallDictionary[corner];
        Assert.Equal(new[] { Side.BottomLeft, Side.BottomRight }, before);

        Plan(script);
        var changed = Assert.Single(Planner(script).ChangedFalls);
        // The right-hand generator cell loses its way down to the left, so (1, 1) is fed from one
        // side only and the planner can know whose chip lands there.
        Assert.Equal(corner, changed.SlotPos);
        Assert.DoesNotContain(Side.BottomLeft, physic.ExtraToFallDictionary[corner]);

        Project.onPlayingModeChanged.Invoke(PlayingMode.Gravity);
        Assert.Same(before, physic.ExtraToFallDictionary[corner]);
        Assert.Empty(Planner(script).ChangedFalls);
    }

    [Theory]
    // Three empty cells under the generator: the line of three is planted, whichever list the draw picks.
    [InlineData(3, 0f, true, true)]
    [InlineData(3, 1f, false, true)]
    // Four empty cells: the run is longer than the line, which is not taken.
    [InlineData(4, 0f, true, false)]
    // The list the draw does not pick plants nothing.
    [InlineData(3, 1f, true, false)]
    public void A_line_entry_plants_a_column_of_one_colour_below_a_generator_exactly_as_long_as_the_line(int empty, float complexity,
        bool inRegularList, bool planted)
    {
        // For three empty cells this gives RgB, G_Y, Y_G, BPR: the generator cell counts as the
        // first empty one. The side colours alternate so that they form no column.
        var rows = new List<string> { "RgB" };
        for (int k = 1; k < empty; k++) rows.Add(k % 2 == 1 ? "G_Y" : "Y_G");
        rows.Add("BPR");
        string line = Combo("LineCombo", lines: 3);
        // Complexity 0 draws from the regular list and 1 from the complexity list, which makes the
        // draw certain.
        var script = StartAdaptive(rows.ToArray(), inRegularList ? line : "", inRegularList ? "" : line, complexity);
        Plan(script);
        var planner = Planner(script);
        int top = rows.Count - 1;
        var column = new[] { top, top - 1, top - 2 }.Select(y => planner.Planned(1, y)).ToList();
        // Without a planted line the colours are chosen to avoid three alike, so a single distinct
        // colour means that the entry was used.
        Assert.Equal(planted, column.Distinct().Count() == 1);
    }

    /// <summary>
    /// Seeds 107 and 116 appear with and without a combo. The same seed with no combo leaves no
    /// move, so the move in the paired case comes from the combo.
    /// </summary>
    [Theory]
    // Without a combo the safe colours open no move on this board.
    [InlineData("None", 107, false)]
    [InlineData("None", 116, false)]
    [InlineData("ThreeCombo", 107)]
    [InlineData("FourCombo", 116)]
    [InlineData("ThreeCombo", 1)]
    [InlineData("ThreeCombo", 5)]
    [InlineData("FourCombo", 2)]
    [InlineData("FiveCombo", 3)]
    [InlineData("FiveCombo", 11)]
    [InlineData("FourCombo", 12)]
    [InlineData("ThreeCombo", 13)]
    public void A_swap_combo_lands_one_swap_short_of_a_match(string type, int seed, bool move = true)
    {
        var script = StartAdaptive(openTop, type == "None" ? "" : Combo(type), seed: seed);
        Fill(script, 6, 6);
        var picture = Picture(6, 6);
        // Has to come before the move check, because HasMove is meaningful only on a board without
        // lines.
        Assert.True(Lines(picture).Count == 0, string.Join("\n", picture));
        Assert.True(HasMove(picture) == move, string.Join("\n", picture));
    }

    [Fact]
    public void A_failed_roll_counts_as_found_but_plants_nothing_and_an_empty_cell_list_finds_nothing()
    {
        var script = StartAdaptive(new[] { "RgB", "G_Y", "Y_G", "BPR" });
        Plan(script);
        var planner = Planner(script);
        var planned = new[] { 1, 2, 3 }.Select(y => planner.Planned(1, y)).ToList();
        var cells = new List<int2> { new(1, 1), new(1, 2), new(1, 3) };

        // True means that the search for a place is over, not that something was planted: at
        // probability 0 the colours and the cell list stay as they were.
        Assert.True(planner.MakeCombo(new Adaptivity.LineAdaptivityCombo { LineLength = 3, Probability = 0f }, cells));
        Assert.Equal(planned, new[] { 1, 2, 3 }.Select(y => planner.Planned(1, y)));
        Assert.Equal(3, cells.Count);

        Assert.False(planner.MakeCombo(new Adaptivity.ThreeAdaptivityCombo(), new List<int2>()));
        // The base combo type has no pattern of its own, so it finds nothing even with cells to
        // use.
        Assert.False(planner.MakeCombo(new Adaptivity.AdaptivityCombo(), cells));
    }

    [Fact]
    public void A_design_beyond_the_boards_limits_is_refused_before_any_grid_is_made()
    {
        var wide = new LevelDesign { number = 3, UseAdaptivity = true, fieldSize = new int2(LevelDesign.maxSize + 1, 5) };
        var error = Assert.Throws<LevelFormatException>(() => new Adaptivity(wide));
        Assert.Equal("level 3", error.Level);
        // The field size of 9 by 9 is accepted further down, so it is the deep height that gets
        // this design refused.
        var deep = new LevelDesign { number = 4, UseAdaptivity = true, fieldSize = new int2(9, 9), deep = true, deepHeight = 100_000 };
        Assert.Throws<LevelFormatException>(() => new Adaptivity(deep));
        var ok = new Adaptivity(new LevelDesign { UseAdaptivity = true, fieldSize = new int2(9, 9) });
        Assert.Equal((9, 9), (ok.Width, ok.Height));
        ok.Close();
    }
}
