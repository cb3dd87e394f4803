/*
 * Checks how a session works out its playing colours from a level design and how it colours the
 * chips left open. Each test writes a small level as rows of letters and passes it through Masked,
 * then reads ColorList, GeneratorColorList and colorMask. The board tests go on to
 * GenerateChipColors or FindCombos and look at the letters of the design. xUnit builds the class
 * anew for each case, so the constructor gives each one a new world, and the random cases loop
 * over fixed seeds.
 */
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;
using Game.Tests.Support;

namespace Game.Tests.Play;

public class SessionColorTests
{
    // The code under test reads the running world (its random sequence, its tables, its log listeners).
    public SessionColorTests() => GameRun.NewWorld();

    /// <summary>
    /// The mask is worked out from the design, so SetDesign has to come before SetMask. Tests that
    /// need a coloured board call GenerateChipColors on the result themselves.
    /// </summary>
    static SessionInfo Masked(LevelDesign design)
    {
        var session = new SessionInfo();
        session.SetDesign(design);
        session.SetMask();
        return session;
    }

    /// <summary>
    /// The weight is written with the invariant culture, so 0.5 keeps its point on a machine whose
    /// own culture would write 0,5.
    /// </summary>
    static string Generator(params (ItemColor color, float weight)[] weights) =>
        "<c name=\"Generator\" type=\"2\">" + string.Concat(weights.Select(w =>
            $"<p name=\"{w.color}\" value=\"{w.weight.ToString(System.Globalization.CultureInfo.InvariantCulture)}\" coord=\"(0, 0)\" color=\"{(int)w.color}\" />")) + "</c>";

    static LevelDesign WithGenerator(LevelDesign design, string generator)
    {
        // The record goes into the first slot of the design passed in, which is changed in place
        // and returned only so that calls can be nested.
        var record = SlotContent.Deserialize(System.Xml.Linq.XElement.Parse(generator));
        design.slots[0].content.Add(record);
        return design;
    }

    [Fact]
    public void Four_colours_named_nowhere_play_red_green_blue_yellow()
    {
        var session = Masked(Design(Level(new[] { "???" }, colors: 4)));

        var four = new[] { ItemColor.Red, ItemColor.Green, ItemColor.Blue, ItemColor.Yellow };
        Assert.Equal(four, session.ColorList);
        Assert.Equal(four, session.GeneratorColorList);
        // Without randColor the mask maps a colour to itself.
        Assert.All(session.colorMask, pair => Assert.Equal(pair.Key, pair.Value));
    }

    [Fact]
    public void Random_colours_are_four_distinct_real_colours()
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            HostRandom.InitState(seed);
            var session = Masked(Design(Level(new[] { "???" }, colors: 4, rootExtra: "randColor=\"1\"")));

            Assert.Equal(4, session.ColorList.Distinct().Count());
            Assert.All(session.ColorList, c => Assert.True(ItemColorUtils.IsPhysicalColor(c)));
            Assert.Equal(session.ColorList, session.GeneratorColorList);
            // The values are compared in order too: the mask must list the played colours in the
            // same sequence as ColorList.
            Assert.Equal(session.ColorList, session.colorMask.Values);
        }
    }

    [Fact]
    public void Generator_colours_at_or_below_the_weight_threshold_stay_out_of_play()
    {
        // The level asks for one colour, yet two come into play, because the generator's weights
        // add theirs: 0.5 and 0.02 pass, 0.01 does not.
        var design = WithGenerator(Design(Level(new[] { "???" }, colors: 1)),
            Generator((ItemColor.Blue, 0.5f), (ItemColor.Purple, 0.01f), (ItemColor.Orange, 0.02f)));

        var session = Masked(design);

        Assert.Equal(new[] { ItemColor.Blue, ItemColor.Orange }, session.GeneratorColorList);
        Assert.Equal(new[] { ItemColor.Blue, ItemColor.Orange }, session.ColorList);
        Assert.False(session.colorMask.ContainsKey(ItemColor.Purple));
    }

    [Fact]
    public void Goal_colours_keep_their_values_unless_targets_are_random_too()
    {
        const string goal = "<goal type=\"ColorCollectionGoal\"><param name=\"count_0\" value=\"5\" coord=\"(0, 0)\" color=\"4\" /></goal>";
        for (int seed = 1; seed <= 10; seed++)
        {
            HostRandom.InitState(seed);
            var kept = Masked(Design(Level(new[] { "???" }, colors: 3, goals: goal, rootExtra: "randColor=\"1\"")));
            Assert.Equal(ItemColor.Purple, kept.colorMask[ItemColor.Purple]);

            var remapped = Masked(Design(Level(new[] { "???" }, colors: 3, goals: goal, rootExtra: "randColor=\"1\" randTargets=\"1\"")));
            // Which colour the goal gets depends on the seed, so only the count of distinct played
            // colours is checked.
            Assert.Equal(3, remapped.colorMask.Values.Distinct().Count());
        }
    }

    [Fact]
    public void Open_chips_get_colours_without_three_in_a_row_and_fixed_chips_keep_theirs()
    {
        // The fixed pairs set traps: a red at (2, 3) would complete RR, and a blue in column 6 of
        // row 4 or row 7 would complete the two Bs.
        var rows = new[] { "?????????", "?????????", "?????????", "RR???????", "?????????", "??????B??", "??????B??", "?????????", "?????????" };
        for (int seed = 1; seed <= 30; seed++)
        {
            HostRandom.InitState(seed);
            var session = Masked(Design(Level(rows, colors: 4)));

            session.GenerateChipColors();

            var played = Rows(session.design);
            Assert.DoesNotContain(played, r => r.Contains('?'));
            Assert.StartsWith("RR", played[3]);
            Assert.Equal('B', played[5][6]);
            Assert.Equal('B', played[6][6]);
            Assert.False(HasLine(played), string.Join("/", played));
            Assert.False(session.FindCombos());
        }
    }

    [Theory]
    [InlineData(new[] { "X", "X", "X" }, false)]   // Uncolored breaks a column run...
    [InlineData(new[] { "XXX" }, true)]            // ...but not a row run
    [InlineData(new[] { "RUB" }, false)]           // a Universal between two colours starts a new run
    [InlineData(new[] { "RUR" }, true)]
    [InlineData(new[] { "R", "U", "R" }, true)]
    [InlineData(new[] { "RRBRR" }, false)]
    [InlineData(new[] { "B", "R", "R", "R" }, true)]
    public void The_ready_line_check_reads_the_level_file_colours(string[] rows, bool line)
    {
        // GenerateChipColors is not called, so FindCombos sees the letters as written. RUB gives
        // the runs RU and UB, two cells each, while in RUR the Universal joins both reds into
        // three.
        var session = Masked(Design(Level(rows, colors: 2)));

        Assert.Equal(line, session.FindCombos());
    }

    [Fact]
    public void Fixed_colours_in_a_line_still_give_a_board()
    {
        // No choice for the open cell can remove the line RRR, so the colouring has to end with
        // the line still there and the cell filled.
        var session = Masked(Design(Level(new[] { "RRR?" }, colors: 2)));

        session.GenerateChipColors();

        var played = Rows(session.design)[0];
        Assert.StartsWith("RRR", played);
        Assert.NotEqual('?', played[3]);
    }

    /// <summary>Three equal letters in a row or a column (squares are not the check's business).</summary>
    static bool HasLine(string[] rows)
    {
        var grid = MatchGridTests.Grid(rows);
        var shape = new MatchShape();
        for (int x = 0; x < grid.width; x++)
            for (int y = 0; y < grid.height; y++)
                if (grid.TryGetColor(x, y, out var c) && grid.Analyse(x, y, c, false, shape)) return true;
        return false;
    }
}
