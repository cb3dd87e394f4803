using Game.Tests.Play;
using Game.Tests.Support;
using Qelvar.GameCore;
using static Game.Tests.Blockers.Blockers;
using static Game.Tests.MultiCell.MultiCell;

namespace Game.Tests.MultiCell;

public class GummyBearTests
{
    static readonly int2 TwoByThree = new(2, 3), ThreeByTwo = new(3, 2), OneByTwo = new(1, 2);

    static List<int2> Cells(int x0, int y0, int width, int height) => Rect(0, x0, y0, width, height).Select(c => new int2(c.x, c.y)).ToList();

    // zone (width x height at the origin), the bears asked for, the anchors expected (null: no bear at all)
    public static TheoryData<string, int, int, (int2 size, int count)[], string?> Packings => new()
    {
        { "a bear that fills its zone", 2, 3, new[] { (TwoByThree, 1) }, "(0, 0)" },
        { "a bear that fits only turned", 2, 3, new[] { (ThreeByTwo, 1) }, null },
        { "two bears side by side", 4, 3, new[] { (TwoByThree, 2) }, "(0, 0) (2, 0)" },
        { "bears that cover the zone's area but can't fit together", 4, 3, new[] { (TwoByThree, 1), (ThreeByTwo, 1) }, null },
        { "more cells asked for than the zone has", 2, 2, new[] { (TwoByThree, 1) }, null },
        { "a large bear and small ones round it", 3, 3, new[] { (TwoByThree, 1), (OneByTwo, 1) }, "3" },
    };

    [Theory]
    [MemberData(nameof(Packings))]
    public void The_bears_of_a_zone_all_fit_without_overlapping_and_unturned_or_none_is_placed(string what, int width, int height, (int2 size, int count)[] asked, string? anchors)
    {
        for (int seed = 1; seed <= 5; seed++)
        {
            GameRun.Restart(seed);
            var packer = new BearPacker(9, 9);
            var result = packer.Pack(Cells(0, 0, width, height), asked.Select(a => a.size).ToList(), asked.Select(a => a.count).ToList());
            if (anchors is null)
            {
                Assert.True(result is null, what);
                Assert.False(packer.OutOfSteps, what);
                continue;
            }
            Assert.NotNull(result);
            Assert.Equal(asked.Sum(a => a.count), result!.Count);
            var covered = new HashSet<int2>();
            foreach (var (size, anchor) in result)
                for (int x = 0; x < size.x; x++)
                    for (int y = 0; y < size.y; y++)
                    {
                        var cell = anchor + new int2(x, y);
                        Assert.True(cell.x < width && cell.y < height, what + ": outside the zone at " + cell);
                        Assert.True(covered.Add(cell), what + ": two bears at " + cell);
                    }
            // Largest first, then exactly what was asked for.
            Assert.Equal(asked.SelectMany(a => Enumerable.Repeat(a.size, a.count)), result.Select(r => r.size));
            if (anchors.Contains('('))
                Assert.Equal(anchors, string.Join(" ", result.Select(r => r.anchor.ToString()).Order()));
        }
    }

    [Fact]
    public void An_empty_zone_gets_nothing_and_a_search_that_can_not_end_soon_stops_at_its_budget()
    {
        GameRun.Restart();
        Assert.Null(new BearPacker(9, 9).Pack(new List<int2>(), new List<int2> { TwoByThree }, new List<int> { 1 }));
        Assert.Null(new BearPacker(9, 9).Pack(Cells(0, 0, 2, 3), new List<int2>(), new List<int>()));

        // Thirteen bears of 2 x 3 cover less than the 81 cells of a 9 x 9 zone, but at most twelve fit: without a
        // budget the search would try every order of the cells.
        var packer = new BearPacker(9, 9);
        Assert.Null(packer.Pack(Cells(0, 0, 9, 9), new List<int2> { TwoByThree }, new List<int> { 13 }));
        Assert.True(packer.OutOfSteps);
        // A huge count is refused before anything is listed.
        Assert.Null(new BearPacker(9, 9).Pack(Cells(0, 0, 9, 9), new List<int2> { OneByTwo }, new List<int> { int.MaxValue }));
    }

    // A 4 x 4 board; the zone is the lower 2 x 3 block with dirt on every cell; the bear goal.
    static readonly string[] Board = { "RGBY", "GBYR", "RGBY", "GBYR" };

    static string BearLevel(int dirtLayer = 1, string? extension = null) => With(
        Insert(PlayFixtures.Level(Board, colors: 5, moves: 20, goals: bearGoal),
            Rect(0, 0, 0, 2, 3).Select(c => (c.x, c.y, Dirt(dirtLayer))).ToArray()),
        extension ?? Bears(1, Rect(0, 0, 0, 2, 3), (0, TwoByThree, 1)));

    [Fact]
    public void A_bear_lies_over_its_cells_and_is_freed_by_the_first_hit_once_the_last_dirt_goes()
    {
        var play = Start(BearLevel(dirtLayer: 2));
        var bear = Assert.Single(ILiveContent.GetAll<GummyBear>());
        Assert.Equal(6, bear.GetSlots().Count);
        Assert.All(Cells(0, 0, 2, 3), c => Assert.Contains(bear, play.Cell(c.x, c.y).Content));
        var goal = (GummyBearGoal)play.Session.goals[0];
        Assert.Equal(100, goal.GetAssess(play.Cell(0, 0)));
        Assert.Equal(0, goal.GetAssess(play.Cell(3, 3)));

        // Every cell but (1, 2) loses its dirt: the bear stays while one tile is left.
        foreach (var cell in Cells(0, 0, 2, 3).Where(c => c != new int2(1, 2)))
        {
            Hit(play, cell.x, cell.y, HitReason.BombExplosion, full: true);
            Hit(play, cell.x, cell.y, HitReason.BombExplosion, full: true);
        }
        Settle(play);
        Assert.False(bear.destroying);
        Assert.Equal(0, goal.GetAssess(play.Cell(0, 0)));   // a bear without dirt is worth nothing to aim at
        Assert.Equal(100, goal.GetAssess(play.Cell(1, 2)));
        // A direct hit on a bare cell does not harm it while dirt is left elsewhere.
        Assert.Equal(0, bear.Hit(new HitContext(play.Cell(0, 0), HitReason.Matching), false));
        Assert.False(bear.destroying);

        // The last tile's first layer: still covered; its last layer goes in the same hit that frees the bear.
        Hit(play, 1, 2, HitReason.BombExplosion);
        Assert.False(bear.destroying);
        Hit(play, 1, 2, HitReason.BombExplosion);
        Assert.True(bear.destroying);
        Assert.False(goal.IsComplete());
        Settle(play);
        play.StepUntil(() => !bear.IsAlive());
        Assert.True(goal.IsComplete());
        Assert.All(Cells(0, 0, 2, 3), c => Assert.DoesNotContain(play.Cell(c.x, c.y).Content, x => x is GummyBear));
    }

    [Fact]
    public void The_goal_counts_the_bears_left_and_shows_its_count_before_the_level()
    {
        var level = BearLevel(extension: Bears(1, Rect(0, 0, 0, 4, 3), (0, TwoByThree, 2)));
        level = Insert(level, Rect(0, 2, 0, 2, 3).Select(c => (c.x, c.y, Dirt())).ToArray());
        var play = Start(level);
        var goal = (GummyBearGoal)play.Session.goals[0];
        var counter = Assert.Single(goal.GetCurrentCounters(play.Session));
        goal.ShowValue(counter);
        Assert.Equal("2", counter.text);
        var preview = Assert.Single(goal.GetPreviewCounters(null, play.Session.design, play.Session.design.goals[0], PreviewType.Target));
        Assert.Equal("2", preview.text);

        foreach (var cell in Cells(0, 0, 2, 3)) Hit(play, cell.x, cell.y, HitReason.BombExplosion, full: true);
        Settle(play);
        play.StepUntil(() => ILiveContent.Count<GummyBear>() == 1);
        goal.ShowValue(counter);
        Assert.Equal("1", counter.text);
        Assert.False(counter.isComplete);
        foreach (var cell in Cells(2, 0, 2, 3)) Hit(play, cell.x, cell.y, HitReason.BombExplosion, full: true);
        Settle(play);
        play.StepUntil(() => goal.IsComplete());
        goal.ShowValue(counter);
        Assert.True(counter.isComplete);
    }

    [Fact]
    public void Zones_without_cells_or_bears_or_room_are_left_empty_with_a_warning_naming_the_level_and_the_zone()
    {
        // Zone 0 fits; zone 1 asks for a bear but has no cell; zone 2 has cells but asks for none; zone 3 can't hold its
        // bear; the count says five zones, one more than the file describes.
        var cells = Rect(0, 0, 0, 2, 3).Concat(Rect(2, 2, 0, 2, 1)).Concat(Rect(3, 2, 1, 2, 2));
        var extension = Bears(5, cells, (0, TwoByThree, 1), (1, OneByTwo, 1), (3, TwoByThree, 1));
        using var log = new LogCapture();
        var play = Start(BearLevel(extension: extension));
        Assert.Single(ILiveContent.GetAll<GummyBear>());
        var warnings = log.Messages.Where(m => m.level == LogLevel.Warning).Select(m => m.text).ToList();
        foreach (var zone in new[] { 1, 2, 3, 4 })
            Assert.Contains(warnings, w => w.Contains("Level 1") && w.Contains("zone " + zone + " "));
        Assert.DoesNotContain(warnings, w => w.Contains("zone 0 "));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void On_a_deep_board_the_goal_scrolls_to_one_above_the_highest_row_a_bear_covers()
    {
        var rows = new[] { "RGBY", "GBYR", "RGBY", "GBYR", "RGBY", "GBYR" };
        var level = PlayFixtures.Level(rows, colors: 5, moves: 20, goals: bearGoal).Replace("deep=\"0\" deepHeight=\"12\"", "deep=\"1\" deepHeight=\"6\"");
        level = level.Replace("size=\"(4, 6)\"", "size=\"(4, 4)\"");
        var cells = Rect(0, 0, 0, 2, 3).Concat(Rect(0, 2, 3, 2, 3));
        level = With(Insert(level, cells.Select(c => (c.x, c.y, Dirt())).ToArray()), Bears(1, cells, (0, TwoByThree, 2)));
        var play = Start(level);
        Assert.True(play.Session.design.deep);
        var goal = (GummyBearGoal)play.Session.goals[0];
        Assert.Equal(2, ILiveContent.Count<GummyBear>());
        Assert.Equal(DeepLevelDirection.Down, goal.GetDirection());
        Assert.Equal(6, goal.ChangeDeepIndex());

        var upper = ILiveContent.GetAll<GummyBear>().Single(b => b.slot!.y == 3);
        upper.Kill();
        Assert.Equal(3, goal.ChangeDeepIndex());
        ILiveContent.GetAll<GummyBear>().Single().Kill();
        Assert.Equal(1, goal.ChangeDeepIndex());
    }
}
