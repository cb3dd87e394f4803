/*
 * Plays small boards under the match rule in which one press destroys the group of matching
 * neighbours round a cell. It covers the bombs such groups leave, bombs tapped alone or beside a
 * partner, the bomb pictures and the colours of new chips. Tap presses a cell and StepUntilSettled
 * runs the play to rest; the chain tests use that helper too. Results come from the play's
 * records, such as MatchHits and Placed, or from listeners on Project and LevelScreen, which must
 * be hooked up before the tap. The test framework makes a new instance for each test, so each
 * begins with a new world.
 */
using System.Numerics;
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;
using Game.Tests.Support;

namespace Game.Tests.Play;

public class ClickRuleTests
{
    // The code under test reads the running world (its random sequence, its tables, its log listeners).
    public ClickRuleTests() => GameRun.NewWorld();

    const string tapRule = RuleTemplates.clickRuleName;

    static string Cells(IEnumerable<int2> cells) => string.Join(" ", cells.Select(c => $"{c.x}{c.y}").Order());

    static PlayScript Start(string[] rows, int moves = 10, bool bombs = false, int colors = 4) =>
        PlayScript.Start(Level(rows, colors: colors, moves: moves, rule: tapRule), bombs: bombs);

    /// <summary>
    /// A tap on the cell as the input dispatcher gives it, then the board is stepped until it waits again, or, on
    /// these small boards, until a board left without a move has been still for half a second.
    /// </summary>
    internal static void Tap(PlayScript play, int x, int y)
    {
        // The press alone makes the tap: this rule acts on it at once, so no release is sent.
        play.Session.rule!.Control(true, true, false, play.PointOf(x, y));
        StepUntilSettled(play);
    }

    internal static void StepUntilSettled(PlayScript play)
    {
        // Counts the checks in a row that found nothing running and no move left.
        int still = 0;
        // One step comes first, so that a board still reporting its wait from before the input
        // does not end the loop at once.
        play.Step();
        play.StepUntil(() =>
        {
            var rule = play.Session.rule!;
            // The matching flag belongs to the click rule. Under a chain rule the first part is
            // false, and gravity and live mixes alone tell whether the board is busy.
            bool busy = rule is MatchClickRule { matching: true } || ISlotContent.IsGravityLocked() || ILiveContent.Contains<IChipMix>();
            // Anything running, or a move on the board, puts the count back to 0, so a short pause
            // between two falls does not end the loop. Without a wait it ends at the 31st quiet
            // check in a row.
            still = !busy && !rule.IsThereAnyMoves() ? still + 1 : 0;
            return play.Waiting || still > 30;
        });
    }

    /// <summary>Every hit announced with cells, with its reason.</summary>
    static List<(HitReason reason, string cells)> Hits()
    {
        // The listener stays subscribed and the returned list keeps growing. Call this before the
        // tap, as hits announced earlier are not in it.
        var hits = new List<(HitReason, string)>();
        Project.onHitSolution.Add(c => hits.Add((c.reason, Cells(c.group.Select(s => s.position)))));
        return hits;
    }

    // ---- groups ----

    // Boards top row first. Expected: the cells the tap's group hits ("" for none) and the moves it spends.
    public static TheoryData<string, string[], int[], string, int> Groups => new()
    {
        { "two neighbours of a colour", new[] { "RRB", "GBY" }, new[] { 0, 1 }, "01 11", 1 },
        { "a lone chip", new[] { "RRB", "GBY" }, new[] { 2, 1 }, "", 0 },
        { "an empty cell", new[] { "R R", "GBG" }, new[] { 1, 1 }, "", 0 },
        { "a Universal chip joins a red and a blue group, tapped on the red", new[] { "RUB", "GYG" }, new[] { 0, 1 }, "01 10 11 21", 1 },
        { "the same, tapped on the blue (the yellow below joins through it too)", new[] { "RUB", "GYG" }, new[] { 2, 1 }, "01 10 11 21", 1 },
        { "diagonal neighbours are no group", new[] { "RGB", "GRY" }, new[] { 0, 1 }, "", 0 },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void A_tap_destroys_the_group_round_the_cell(string what, string[] rows, int[] tap, string hit, int spent)
    {
        var play = Start(rows);

        // In RUB over GYG the Universal chip at 11 touches the red 01, the blue 21 and the yellow
        // 10, so a tap on the red takes four cells. The greens at 00 and 20 meet it at a corner
        // only and stay out.
        Tap(play, tap[0], tap[1]);

        // Without a group MatchHits stays empty. That is turned into "", so cases with and without
        // a hit share one check.
        Assert.True(hit == (play.MatchHits.Count == 0 ? "" : Cells(play.MatchHits[0])), what);
        Assert.Equal(10 - spent, play.Session.GetMovesCount());
        // The board is started without bombs, so not even the groups of four leave one.
        Assert.Empty(play.Placed);
    }

    [Fact]
    public void A_second_tap_while_the_first_runs_does_nothing()
    {
        var play = Start(new[] { "RRGG", "BYBY" });

        play.ClickRule.Control(true, true, false, play.PointOf(0, 1));
        // No step has run since the first tap. The two greens are a legal group, so it is the
        // running match that turns this tap down, not the cells.
        play.ClickRule.Control(true, true, false, play.PointOf(2, 1));
        play.StepUntilWaiting();

        Assert.Equal(new[] { "01 11" }, play.MatchHits.Select(Cells));
        Assert.Equal(9, play.Session.GetMovesCount());
        Assert.Equal(new[] { "__GG", "BYBY" }, play.Board());
    }

    [Fact]
    public void A_group_of_special_chips_only_is_destroyed_but_makes_no_bomb()
    {
        // Four chameleon chips in a square: the square fits the firework's row, but none of them is the plain chip.
        var text = Level(new[] { "RRG", "RRB" }, moves: 5, rule: tapRule).Replace("SimpleChip", "ChameleonChip");
        var play = PlayScript.Start(text, bombs: true);

        Tap(play, 0, 0);

        Assert.Equal("00 01 10 11", Cells(play.MatchHits[0]));
        // The same square of plain chips leaves a firework, as the Bombs data shows. Here the
        // group is still destroyed, but it has no plain chip to take the bomb.
        Assert.Empty(play.Placed);
    }

    // ---- the bomb rows ----

    // A group from the board, tested against one bomb row (minCount 4 unless given).
    public static TheoryData<string, string[], int, int, int, bool, bool> RowFits => new()
    {
        { "a line of five fits no row of the defaults", new[] { "RRRRR", "GBGBG" }, 4, 1, 1, false, false },
        { "three wide, two high, wider than tall", new[] { "RRRG", "RRRB" }, 4, 1, 2, false, true },
        { "the same with vert set", new[] { "RRRG", "RRRB" }, 4, 1, 2, true, false },
        { "two wide, three high, vert set", new[] { "RRG", "RRB", "RRG" }, 4, 1, 0, true, true },
        { "the same with vert clear", new[] { "RRG", "RRB", "RRG" }, 4, 1, 0, false, false },
        { "too few contents", new[] { "RRG", "RBB" }, 4, 1, 1, false, false },
        { "a square of four, equal spans: the lie does not count", new[] { "RRG", "RRB" }, 4, 1, 1, true, true },
    };

    /// <summary>
    /// With vert set a group must not be wider than tall, with vert clear not taller than wide.
    /// Three wide and two high fits with vert clear and fails with it set; the square of four, with
    /// equal spans, fits even with vert set.
    /// </summary>
    [Theory]
    [MemberData(nameof(RowFits))]
    public void A_bomb_row_fits_by_count_spans_and_lie(string what, string[] rows, int minCount, int minV, int minH, bool vert, bool fits)
    {
        var play = Start(rows);
        // The group is grown from the bottom left cell into a fresh list. For "too few contents"
        // it is the reds 00, 01 and 11: three against a minCount of four.
        var group = play.ClickRule.Matcher(new List<Slot>(), play.Cell(0, 0));
        // Only the count, the two minimum spans and the lie are given. The first and last
        // arguments stay null, so the fit has to be decided without them.
        var row = new MatchClickRule.Combination(null, minCount, minV, minH, vert, null);

        Assert.True(fits == row.IsSuitable(group.Select(c => c.GetCurrentContent()!).ToList()), what);
    }

    // The game's bomb rows. Expected: the bomb left and its cell ("" for none).
    public static TheoryData<string, string[], int[], string> Bombs => new()
    {
        { "a pair leaves nothing", new[] { "RRG", "GBY" }, new[] { 0, 1 }, "" },
        { "a square of four leaves a firework", new[] { "RRG", "RRB" }, new[] { 0, 0 }, "FireworkBomb 00" },
        { "a row of five leaves a horizontal line bomb", new[] { "GBGBG", "RRRRR" }, new[] { 2, 0 }, "HorizontalGrayBomb 20" },
        { "a column of five leaves a vertical one", new[] { "RG", "RB", "RG", "RB", "RG" }, new[] { 0, 1 }, "VerticalGrayBomb 01" },
        { "seven over two rows leave a gray bomb", new[] { "RRRRG", "RRRBY" }, new[] { 1, 1 }, "GrayBomb 11" },
        { "nine over three rows and columns leave a rainbow ball", new[] { "RRRG", "RRRB", "RRRG" }, new[] { 1, 1 }, "RainbowBall 11" },
    };

    [Theory]
    [MemberData(nameof(Bombs))]
    public void A_big_group_leaves_the_bomb_of_its_size_and_shape_at_the_tapped_cell(string what, string[] rows, int[] tap, string bomb)
    {
        var play = Start(rows, bombs: true);

        Tap(play, tap[0], tap[1]);

        // A square tapped at (0, 0) reads "FireworkBomb 00". With nothing placed FirstOrDefault
        // gives null, which becomes the "" of the pair's case.
        Assert.True(bomb == (play.Placed.Select(p => $"{p.name} {p.cell.x}{p.cell.y}").FirstOrDefault() ?? ""), what);
        // A group costs one move whatever its size, and the bomb it leaves costs nothing more.
        Assert.Equal(9, play.Session.GetMovesCount());
    }

    [Fact]
    public void A_tapped_pearl_gives_the_bomb_to_a_plain_chip_of_its_group()
    {
        // Which plain chip takes the bomb is not fixed, so several seeds are played and the cell
        // is checked against a set.
        for (int seed = 1; seed <= 4; seed++)
        {
            var play = PlayScript.Start(Level(new[] { "RRu", "RRG" }, moves: 5, rule: tapRule), seed: seed, bombs: true);

            // The tap falls on the pearl itself, at 21. It is no plain chip, so 21 is missing from
            // the accepted cells, which are the other five of this group of six.
            Tap(play, 2, 1);

            var (name, cell) = Assert.Single(play.Placed);
            Assert.Equal("HorizontalGrayBomb", name);
            // The pearl joins the green chip below it to the red group: any plain chip of the group may take the bomb.
            Assert.Contains($"{cell.x}{cell.y}", new[] { "00", "10", "01", "11", "20" });
        }
    }

    // ---- bombs tapped ----

    [Fact]
    public void A_tapped_bomb_without_a_partner_goes_off_and_spends_a_move()
    {
        // Red and green alternate round the bomb, so there is no second bomb beside it to mix
        // with.
        var play = Start(new[] { "RGR", "GbG", "RGR" }, bombs: true, colors: 2);
        var hits = Hits();

        Tap(play, 1, 1);

        Assert.Equal(9, play.Session.GetMovesCount());
        Assert.Contains((HitReason.Matching, "11"), hits);
        // The bomb's own cell comes in the Matching hit and the eight round it in the explosion: 1
        // + 8 = 9 cells, which is the whole board.
        Assert.Contains(hits, h => h.reason == HitReason.BombExplosion && h.cells.Split(' ').Length == 8);
        Assert.Equal(new[] { "___", "___", "___" }, play.Board());
    }

    [Fact]
    public void A_bomb_the_previous_tap_left_goes_off_when_tapped()
    {
        var play = Start(new[] { "RRGY", "RRBG", "GBYB" }, bombs: true);
        Tap(play, 0, 2);
        // The square under the tapped cell was emptied too, so the bomb may have fallen. It is
        // found by its chip, and Single also demands that there is just one.
        var cell = Slot.allActive.Values.Single(c => c.chip is FireworkBomb);

        Tap(play, cell.x, cell.y);

        Assert.Equal(8, play.Session.GetMovesCount());
        Assert.False(ILiveContent.Contains<FireworkBomb>());
    }

    [Fact]
    public void A_tapped_rainbow_ball_without_a_partner_still_strikes()
    {
        var play = Start(new[] { "RRG", "...", ".w." }, bombs: true, colors: 2);

        Tap(play, 1, 0);

        Assert.Equal(9, play.Session.GetMovesCount());
        // The ball sits in the bottom row, so a gap in the top row shows that it strikes chips
        // that are not next to it.
        Assert.Contains('_', play.Board()[0]);
    }

    [Fact]
    public void A_bomb_beside_two_partners_mixes_with_the_pair_that_comes_first_in_the_table()
    {
        // Right of the tapped gray bomb a line bomb, left of it another gray bomb: the neighbours are tried right
        // first, but the table lists two gray bombs before a gray bomb with a line bomb.
        var play = Start(new[] { "RGRGR", "bbxGB", "GRGRG" }, bombs: true, colors: 4);
        var rule = play.ClickRule;
        int grayPair = rule.bombMixes.FindIndex(m => m.pair == new Pair<string>("GrayBomb", "GrayBomb"));
        int linePair = rule.bombMixes.FindIndex(m => m.pair == new Pair<string>("GrayBomb", "HorizontalGrayBomb"));
        // Guards what the test rests on. FindIndex gives -1 for a missing pair, so this one
        // condition proves that both pairs are in the table and in the assumed order.
        Assert.True(grayPair >= 0 && grayPair < linePair);

        Tap(play, 1, 1);

        // The hit holds the two gray bombs. The line bomb at 21 is not in it, so the table's order
        // won over the order of the neighbours.
        Assert.Equal("01 11", Cells(play.MatchHits[0]));
        Assert.Equal(9, play.Session.GetMovesCount());
    }

    // A tapped bomb and its partner: the blasts the move sets off ('B', one per explosion hit: a bomb's blast or an
    // area mix) and the board's returns to waiting ('W'), in order. A bomb taken into a mix goes off only as the mix
    // says: the double-damage pair blasts once, lets the board settle, and blasts again.
    public static TheoryData<string, string[], string> MixBlasts => new()
    {
        { "two gray bombs: one square blast of the mix", new[] { "RGRGR", "GbbRG", "RGRGR" }, "B" },
        { "a gray and a node bomb: both go off, the board settles, both go off again",
            new[] { "RGRGR", "GRGRG", "RGRGR", "GbnRG", "RGRGR" }, "BBWBB" },
    };

    [Theory]
    [MemberData(nameof(MixBlasts))]
    public void A_bomb_taken_into_a_mix_goes_off_only_as_the_mix_says(string what, string[] rows, string order)
    {
        var play = Start(rows, bombs: true, colors: 2);
        var seen = new System.Text.StringBuilder();
        Project.onHitSolution.Add(c =>
        {
            if (c.reason == HitReason.BombExplosion) seen.Append('B');
        });
        // Hooked up after Start, so the board's first wait is not recorded and the text begins
        // with the tap.
        Project.onStartWaitingNextMove.Add(() => seen.Append('W'));
        var bonuses = new List<string>();
        LevelScreen.PlayScoreBonus = bonuses.Add;

        Tap(play, 1, 1);
        // Tap returns at the first wait, which for the double blast comes while the mix is still
        // alive. Stepping until the mix is gone and the board is at rest lets the second blasts
        // into the record.
        play.StepUntil(() => !ILiveContent.Contains<IChipMix>());
        StepUntilSettled(play);

        Assert.True(order == seen.ToString(), what + ": " + seen);
        // The second round of blasts belongs to the same move, so one move is spent and the mix
        // bonus is played once.
        Assert.Equal(9, play.Session.GetMovesCount());
        Assert.Equal(new[] { "Mix" }, bonuses);
    }

    [Fact]
    public void The_tap_shows_its_groups_points_over_the_tapped_chip_and_the_mix_bonus_adds_its_points()
    {
        var play = Start(new[] { "RRRB", "GBYG" });
        var figures = new List<(Vector3 at, int score, ItemColor color)>();
        LevelScreen.ShowScore = (at, score, color, _) => figures.Add((at, score, color));

        Tap(play, 0, 1);

        // Three reds give 3 points, shown in one figure at the tapped cell and in the group's
        // colour.
        Assert.Equal((play.Cell(0, 1).Transform.Position, 3, ItemColor.Red), Assert.Single(figures));
        var row = Assert.Single(play.ClickRule.scoreBonus);
        Assert.Equal(("Mix", 10), (row.name, row.score));
        int before = play.Session.GetScore();
        LevelScreen.Reset();
        LevelScreen.PlayScoreBonus(MatchClickRule.mixBonus);
        Assert.Equal(before + 10, play.Session.GetScore());
    }

    [Fact]
    public void A_plain_group_plays_no_mix_bonus()
    {
        var play = Start(new[] { "RRB", "GBY" });
        var bonuses = new List<string>();
        LevelScreen.PlayScoreBonus = bonuses.Add;

        Tap(play, 0, 1);

        Assert.Empty(bonuses);
    }

    // ---- the board's moves ----

    [Theory]
    [InlineData(new[] { "RG", "BY" }, false)]
    [InlineData(new[] { "RG", "RB" }, true)]
    [InlineData(new[] { "RU", "GB" }, true)]
    [InlineData(new[] { "bG", "GR" }, true)]
    public void A_move_is_a_pair_of_matching_neighbours_or_a_bomb(string[] rows, bool any)
    {
        // The last board has no matching pair, as its two greens touch at a corner only; the bomb
        // alone makes the move. Settling is left out, because a board without a move would not
        // come to wait.
        var play = PlayScript.Start(Level(rows, rule: tapRule), bombs: true, settle: false);
        play.Step(2);

        Assert.Equal(any, play.ClickRule.IsThereAnyMoves());
        // A group waits for the player's tap and is no match by itself, so this is false even
        // where there is a move.
        Assert.False(play.ClickRule.IsThereAnySolutions());
    }

    // ---- the bomb pictures ----

    [Fact]
    public void While_the_board_waits_a_group_that_would_leave_a_bomb_shows_its_picture()
    {
        var play = Start(new[] { "RRG", "RRB", "GBY" }, bombs: true);
        // Taken from the bomb's template, so the chips must show the very same sprite object and
        // not just a similar one.
        var firework = Content.GetTemplate<IChip>("FireworkBomb")!.SceneObject.Transform.Find("Picture")!.SceneObject.GetComponent<SpriteRenderer>()!.sprite;

        // Gives the sprite of the first enabled helper renderer on the chip, or null when none is
        // enabled, which is how a chip without a bomb picture reads.
        Sprite? Shown(int x, int y) =>
            play.Cell(x, y).chip!.GetComponentsInChildren<SpriteHelper>(true).Select(h => h.renderer).FirstOrDefault(r => r is { Enabled: true })?.sprite;

        // The four reds form the square that leaves a firework, so each shows its picture. The
        // greens at 22 and 00 have no group and show none.
        Assert.All(new[] { (0, 1), (1, 1), (0, 2), (1, 2) }, c => Assert.Same(firework, Shown(c.Item1, c.Item2)));
        Assert.Null(Shown(2, 2));
        Assert.Null(Shown(0, 0));

        play.ClickRule.Control(true, true, false, play.PointOf(2, 0));   // a lone chip: no move, the pictures stay
        play.Step();
        Assert.Same(firework, Shown(0, 1));

        play.ClickRule.Control(true, true, false, play.PointOf(0, 2));
        play.Step(2);
        // The board no longer waits once a move has begun, so the pictures must be off on the
        // whole board, not just on the tapped group.
        Assert.All(ILiveContent.GetAll<SpriteHelper>(), h => Assert.False(h.renderer!.Enabled));
    }

    // ---- colours of new chips ----

    [Fact]
    public void The_colour_choice_keeps_to_its_candidates_and_neighbours()
    {
        ItemColor[] colors = { ItemColor.Red, ItemColor.Green, ItemColor.Blue };
        var nears = new Dictionary<Side, ItemColor> { [Side.Right] = ItemColor.Red, [Side.Top] = ItemColor.Green, [Side.TopRight] = ItemColor.Blue };

        // Of the three candidates blue alone comes back: red and green lie at straight sides of
        // the cell, while blue lies only at a corner and does not rule itself out.
        Assert.Equal(new[] { ItemColor.Blue }, MatchClickRule.ChipColors(colors, nears, LevelRule.GenerationType.AllUnkonwn));
        Assert.Equal(new[] { ItemColor.Blue }, MatchClickRule.ChipColors(colors, nears, LevelRule.GenerationType.EvenFinal));
        // Repeated because these modes promise one colour out of a set, not a particular one. With
        // candidates it comes from them; without any it comes from the neighbours.
        for (int i = 0; i < 20; i++)
        {
            Assert.Contains(Assert.Single(MatchClickRule.ChipColors(colors, nears, LevelRule.GenerationType.EvenSlots)), colors);
            Assert.Contains(Assert.Single(MatchClickRule.ChipColors(Array.Empty<ItemColor>(), nears, LevelRule.GenerationType.OddSlots)), nears.Values);
        }
        // With neither candidates nor neighbours there is nothing to choose from, and the result
        // is empty rather than an error.
        Assert.Empty(MatchClickRule.ChipColors(Array.Empty<ItemColor>(), new(), LevelRule.GenerationType.EvenSlots));
    }
}
