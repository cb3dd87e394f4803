/*
 * Drives the mixes that replace an ordinary swap when two special chips are swapped, on small
 * scripted boards stepped frame by frame. Tests of the pair table replace the rule's rows and call
 * SessionStart, which rebuilds the lookup from them. Tests of one mix either start it directly
 * through StartMix or go through SwapByPlayer, where the move count and the swapping flag matter
 * too. Listeners and board snapshots have to be in place before the mix starts, since hits can be
 * announced in that same frame. Several checks read static state, such as the gravity lockers and
 * the claimed firework targets, which must be empty of the mix's entries once it has ended.
 */
using System.Collections;
using Game.Tests.Play;
using Game.Tests.Support;
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;

namespace Game.Tests.Bombs;

public class MixTests
{
    const float frame = PlayScript.frameTime;

    /// <summary>
    /// Sorting makes the text independent of hit order while a cell hit twice still shows up twice.
    /// The coordinates are joined without a separator, so the text is unambiguous only for boards
    /// of at most ten cells a side.
    /// </summary>
    static string Cells(IEnumerable<Slot> cells) => string.Join(" ", cells.Select(c => $"{c.x}{c.y}").Order());

    /// <summary>
    /// Throws on a missing name, so that a misspelt template fails here with its name and does not
    /// slip into a table as null, which the rule would merely report and leave out.
    /// </summary>
    static T Template<T>(string name) where T : class => Content.GetTemplate<T>(name) ?? throw new InvalidOperationException("no template " + name);

    /// <summary>Every hit announced with cells, with its reason, cells and time.</summary>
    static List<(HitReason reason, Slot[] cells, float time)> Hits(PlayScript play)
    {
        // The list is returned empty and filled later by the listener, so this must be called
        // before the mix starts. The order of the entries is the order of the announcements, which
        // tells apart hits of the same frame.
        var hits = new List<(HitReason, Slot[], float)>();
        Project.onHitSolution.Add(c => hits.Add((c.reason, c.group, play.World.Time.time)));
        return hits;
    }

    /// <summary>Spawns the mix at the first chip, prepares it with the two chips of the cells and starts it, as the swap rule does.</summary>
    static IChipMix StartMix(PlayScript play, string mix, Slot first, Slot second)
    {
        // No chips are exchanged here: the caller passes the cells as they are to be after the
        // swap, so the first cell is where the dragged chip already stands. The position is set
        // before Prepare and Activate because the mix may work from it in either.
        var started = Content.Emit<IChipMix>(mix)!;
        started.Transform.Position = first.Transform.Position;
        started.Prepare(first.chip, second.chip);
        started.Activate();
        play.Rule.matchDate++;
        return started;
    }

    // ---- the table and the lead rule ----

    [Fact]
    public void The_first_row_for_a_pair_wins_in_either_order()
    {
        var play = BombTests.Play(BombTests.Stripes(3, 3));
        IChip gray = Template<IChip>("GrayBomb"), node = Template<IChip>("NodeGrayBomb"), firework = Template<IChip>("FireworkBomb");
        IChipMix Mix(string name) => Template<IChipMix>(name);
        play.Rule.bombMixes = new List<BombMix>
        {
            new(gray, node, Mix(MixTemplates.bigSquareMix)),
            new(node, gray, Mix(MixTemplates.roundMix)),          // the same pair: left out whole
            new(node, firework, Mix(MixTemplates.fireworkCarrierMix)),
            new(firework, node, Mix(MixTemplates.fireworkBlastMix)),
            new(gray, gray, Mix(MixTemplates.doubleDamageMix)),
            new(gray, gray, Mix(MixTemplates.bigExplosionMix)),
        };

        // Rebuilds the lookup from the rows just assigned; until then it still reflects the table
        // the session began with.
        play.Rule.SessionStart();

        // The key is the two names joined, so a mixed pair needs two entries and a pair of equals
        // only one. Of the six rows the first, third and fifth survive, giving 2 + 2 + 1 = 5 keys.
        // Ordinal sorting keeps the expected order independent of the machine's culture.
        var keys = play.Rule.BombMixesDictionary.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => k.Key + "=" + k.Value.mix!.Name);
        Assert.Equal(new[]
        {
            "FireworkBombNodeGrayBomb=FireworkCarrierMix", "GrayBombGrayBomb=DoubleDamageMix", "GrayBombNodeGrayBomb=BigSquareMix",
            "NodeGrayBombFireworkBomb=FireworkCarrierMix", "NodeGrayBombGrayBomb=BigSquareMix",
        }, keys);
        Assert.True(new BombMix.Comparer().Equals(play.Rule.bombMixes[0], play.Rule.bombMixes[1]));
        // Rows that compare equal must also hash equal, or a hashed collection using this comparer
        // would keep both orders of a pair.
        Assert.Equal(new BombMix.Comparer().GetHashCode(play.Rule.bombMixes[0]), new BombMix.Comparer().GetHashCode(play.Rule.bombMixes[1]));
        Assert.Equal(play.Rule.bombMixes[0].refPair, play.Rule.bombMixes[1].refPair);
        Assert.NotEqual(play.Rule.bombMixes[0].refPair, play.Rule.bombMixes[2].refPair);
    }

    [Fact]
    public void The_shipped_table_pairs_every_two_special_chips_and_the_rainbow_with_the_plain_chips_as_the_level_checker_counts_them()
    {
        var play = BombTests.Play(BombTests.Stripes(3, 3), templates: c => { BlockTemplates.Register(c); GoalChipTemplates.Register(c); });
        var names = LevelChecker.mixChips.Concat(LevelChecker.rainbowPartners).Append(LevelChecker.lava).ToList();

        // Goes through every ordered pair, a name with itself included. Comparing the two answers
        // for equality catches both a mix the checker expects but the table lacks and one the
        // table has but the checker denies.
        foreach (var a in names)
            foreach (var b in names)
                Assert.True(LevelChecker.IsMix(a, b) == play.Rule.BombMixesDictionary.ContainsKey(a + b), a + " + " + b);
        Assert.Equal(MixTemplates.rows.Count, play.Rule.bombMixes.Count);
        // A mix led by one of its chips needs at least one IMixable in the row, because its
        // Prepare throws when neither chip can lead.
        Assert.DoesNotContain(play.Rule.bombMixes, r => r.mix is IMixableChipMix && r.firstBomb is not IMixable && r.secondBomb is not IMixable);
    }

    // The two chips (first is the dragged one): "gray", "rainbow" (priority 1), "firework", "plain"; expected: which leads.
    [Theory]
    [InlineData("gray", "gray", "second")]
    [InlineData("rainbow", "gray", "first")]
    [InlineData("gray", "rainbow", "second")]
    [InlineData("firework", "gray", "second")]
    [InlineData("plain", "gray", "second")]
    [InlineData("gray", "plain", "first")]
    [InlineData("plain", "plain", "none")]
    public void Of_two_mixable_chips_the_first_leads_only_with_the_higher_priority(string first, string second, string leader)
    {
        var play = BombTests.Play(BombTests.Stripes(3, 3, (0, 0, 'b'), (1, 0, 'w'), (2, 0, 'f'), (0, 1, 'b')));
        // The position in the pair picks the cell for gray and plain, so that "gray", "gray"
        // yields two different chips; otherwise the checks by reference could not tell leader from
        // partner. Rainbow and firework have one cell each and so can appear only once in a case.
        Slot Of(string kind, bool isFirst) => kind switch
        {
            "gray" => play.Cell(0, isFirst ? 0 : 1),
            "rainbow" => play.Cell(1, 0),
            "firework" => play.Cell(2, 0),
            _ => play.Cell(isFirst ? 1 : 2, 2),
        };
        var a = Of(first, true).chip;
        var b = Of(second, false).chip;
        var board = play.Board();
        // Works on an emitted mix, not on the template, since Prepare stores the leader and the
        // partner in the object.
        var mix = Content.Emit<IMixableChipMix>(MixTemplates.rainbowMix)!;

        if (leader == "none")
        {
            var error = Assert.Throws<InvalidOperationException>(() => mix.Prepare(a, b));
            Assert.Equal(IMixableChipMix.noMixableChip, error.Message);
            return;
        }
        mix.Prepare(a, b);

        // With two grays the priorities are equal and the second leads; a rainbow dragged onto a
        // gray has the higher one and leads as first. With a gray and a plain chip the gray leads
        // from either place, being the only one that can.
        Assert.Same(leader == "first" ? a : b, mix.leader);
        Assert.Same(leader == "first" ? b : a, mix.partner);
        // Prepared, not run: nothing on the board moved.
        Assert.NotNull(mix.logic);
        play.Step(3);
        Assert.Equal(board, play.Board());
    }

    [Fact]
    public void The_generic_mix_tells_the_range_of_the_bomb_of_the_pair_at_the_cell_it_will_stand_on()
    {
        var play = BombTests.Play(BombTests.Stripes(5, 5, (0, 0, 'b')));
        // Asking for a range needs no live mix: the template answers from the chips now on the
        // board. The first argument is the dragged chip's new cell and the second its present one,
        // so each chip is looked up on one cell and its range measured from the other.
        var mix = Template<IChipMix>(MixTemplates.rainbowMix);
        var gray = (GrayBomb)play.Cell(0, 0).chip!;

        // Dragging the bomb from (0, 0) to (1, 0): it will stand on (1, 0).
        Assert.Equal(gray.GetDamageRange(new int2(1, 0)), mix.GetDamageRange(new int2(1, 0), new int2(0, 0)));
        // Dragging the neighbour onto the bomb: the bomb moves to (1, 0) again.
        Assert.Equal(gray.GetDamageRange(new int2(1, 0)), mix.GetDamageRange(new int2(0, 0), new int2(1, 0)));
        // Two plain chips give an empty range here, whereas preparing the same mix with them
        // throws.
        Assert.Empty(mix.GetDamageRange(new int2(2, 2), new int2(3, 2)));
    }

    // ---- a bad table ----

    [Fact]
    public void A_row_naming_a_missing_template_or_two_chips_that_do_not_mix_is_reported_once_and_left_out()
    {
        var play = BombTests.Play(BombTests.Stripes(3, 3));
        IChip gray = Template<IChip>("GrayBomb"), plain = Template<IChip>("SimpleChip");
        // The first three rows fail for a missing chip, a missing mix and a pair without a leader.
        // The last is valid, because one mixable chip is enough, and it alone supplies the two
        // keys expected below.
        play.Rule.bombMixes = new List<BombMix>
        {
            new(gray, null, Template<IChipMix>(MixTemplates.bigSquareMix)),
            new(gray, gray, null),
            new(plain, plain, Template<IChipMix>(MixTemplates.rainbowMix)),
            new(gray, plain, Template<IChipMix>(MixTemplates.rainbowMix)),
        };
        // Opened after the board is built and before the table is, so the three errors counted are
        // those of this SessionStart, in row order.
        using var log = new LogCapture();

        play.Rule.SessionStart();

        Assert.Equal(new[] { "GrayBombSimpleChip", "SimpleChipGrayBomb" }, play.Rule.BombMixesDictionary.Keys.Order(StringComparer.Ordinal));
        var errors = log.Errors.ToList();
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("MatchThreeSwapRule: the bomb mix ", e));
        Assert.Contains("GrayBomb + null", errors[0]);
        Assert.Contains("GrayBomb + GrayBomb", errors[1]);
        Assert.Contains("SimpleChip + SimpleChip", errors[2]);
        // A swap of the pair that is left out is an ordinary one: no mix, and no new report.
        play.Swap(0, 0, 1, 0);
        Assert.Equal(3, log.Errors.Count());
    }

    /// <summary>A mix whose preparation fails, or whose routine fails after a frame.</summary>
    sealed class FailingMix : IChipMix
    {
        /// <summary>
        /// Set on the template before play begins; the test relies on the emitted mix carrying the
        /// same value.
        /// </summary>
        public bool failInPrepare = true;

        public override void Prepare(IChip? firstChip, IChip? secondChip)
        {
            if (failInPrepare) throw new InvalidOperationException("broken mix");
        }

        /// <summary>
        /// Waits one frame before throwing, so the error arises while the routine is being stepped
        /// and not inside the call that started the mix.
        /// </summary>
        public override IEnumerator Destroying()
        {
            yield return null;
            throw new InvalidOperationException("broken mix routine");
        }
    }

    [Theory]
    [InlineData(true, 1, 0, 1, 1, true)]     // the preparation fails; the swap matches: the move is spent
    [InlineData(true, 0, 0, 1, 0, false)]    // the preparation fails; the swap matches nothing: it is swapped back
    [InlineData(false, 0, 0, 1, 0, true)]    // the mix's routine fails after a frame: the mix goes, the move is spent
    public void A_mix_that_fails_never_leaves_the_rule_swapping_or_gravity_held(bool inPrepare, int ax, int ay, int bx, int by, bool spent)
    {
        // Rows: swapping (1, 0) with (1, 1) lines three blues up; swapping (0, 0) with (1, 0) makes nothing.
        var play = PlayScript.Start(Level(new[] { "GRGB", "BGBG", "RBRG" }, colors: 3, moves: 5), bombs: true, templates: c =>
        {
            var template = SceneObject.CreateTemplate("FailingMix");
            template.AddComponent<FailingMix>().failInPrepare = inPrepare;
            c.Add(template);
        });
        // All chips of this level are plain, so a row of plain with plain sends whichever swap the
        // case makes to the failing mix.
        var plain = Template<IChip>("SimpleChip");
        play.Rule.bombMixes = new List<BombMix> { new(plain, plain, Template<IChipMix>("FailingMix")) };
        play.Rule.SessionStart();
        var board = play.Board();
        using var log = new LogCapture();

        // The last string of the level is row 0. Exchanging the B at (1, 0) with the G at (1, 1)
        // turns row 1 from BGBG into BBBG, a match; exchanging the R at (0, 0) with the B at (1,
        // 0) lines up nothing.
        play.Rule.SwapByPlayer(play.Cell(ax, ay), play.Cell(bx, by));
        play.StepUntil(() => !play.Rule.Swaping);
        play.StepUntilWaiting();

        Assert.Equal(spent ? 4 : 5, play.Session.GetMovesCount());
        Assert.False(ILiveContent.Contains<IChipMix>());
        Assert.Empty(ISlotContent.gravityLockers);
        Assert.Contains(log.Messages, m => m.text.Contains("broken mix"));
        // Only the swap that is taken back restores the board; a spent move has changed it, so
        // there is nothing to compare with.
        if (!spent) Assert.Equal(board, play.Board());
    }

    [Fact]
    public void A_mix_killed_while_it_runs_gives_gravity_back()
    {
        var play = BombTests.Play(BombTests.Stripes(9, 9, (4, 4, 'h'), (5, 4, 'h')));
        play.Rule.SwapByPlayer(play.Cell(4, 4), play.Cell(5, 4));
        play.StepUntil(() => ILiveContent.Contains<BigExplosionMix>());
        var mix = ILiveContent.GetAll<BigExplosionMix>().Single();
        play.Step(5);
        // Shows that the mix does hold gravity at this point; without it the check after Kill
        // would pass even if the mix had never taken the lock.
        Assert.Contains(mix, ISlotContent.gravityLockers);

        mix.Kill();

        // Checked before another frame is stepped: Kill itself has to give the lock back, since
        // the routine that would release it at its end no longer gets there.
        Assert.DoesNotContain(mix, ISlotContent.gravityLockers);
        play.StepUntil(() => !play.Rule.Swaping);
        Assert.DoesNotContain(ISlotContent.gravityLockers, l => l.IsAlive() && l is IChipMix);
    }

    // ---- the area mixes ----

    // The mix, its two chips' cells on a 9x9 board (the first is the dragged chip's new cell); expected: the number
    // of cells hit, offsets from the centre that are hit and offsets that are not.
    public static TheoryData<string, string, int, string, string> Areas => new()
    {
        { MixTemplates.bigSquareMix, "44 45", 45, "32 23 -3-2 00", "33 -33 3-3 -3-3 40" },
        { MixTemplates.bigSquareMix, "00 01", 15, "32 23 00", "33" },
        { MixTemplates.roundMix, "45 44", 69, "42 24 -4-2 00 33", "43 34 44 -4-3 50" },
        { MixTemplates.roundMix, "10 00", 22, "42 00", "43 34" },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void An_area_mix_hits_every_active_cell_of_its_shape_at_once(string mix, string cells, int count, string hit, string notHit)
    {
        // Reads a text like "44 45" by position: characters 0 and 1 are the first cell, 3 and 4
        // the second, so each coordinate has to be a single digit.
        var play = BombTests.Play(BombTests.Stripes(9, 9, (cells[0] - '0', cells[1] - '0', 'b'), (cells[3] - '0', cells[4] - '0', 'b')));
        var first = play.Cell(cells[0] - '0', cells[1] - '0');
        var second = play.Cell(cells[3] - '0', cells[4] - '0');
        var hits = Hits(play);
        // The chips are kept before the start, because the mix takes them over and the cells can
        // no longer be relied on to hold them.
        var (firstChip, secondChip) = (first.chip!, second.chip!);

        var started = StartMix(play, mix, first, second);
        // Asked of the mix because the shapes do not share a centre: the counts fit the first cell
        // for bigSquareMix and the second for roundMix. With "45 44", 69 cells fit round (4, 4)
        // but not round (4, 5), where the top row of the shape would leave the board.
        var centre = ((AreaMix)started).position!;
        var range = started.GetDamageRange(first.position, second.position);

        // Both chips went unhit; one context of the whole shape, in the frame the mix started; the mix ended with it.
        Assert.False(firstChip.destroying || secondChip.destroying);
        var (reason, group, _) = Assert.Single(hits);
        Assert.Equal(HitReason.BombExplosion, reason);
        // The square is 7 by 7 without its corners, 49 - 4 = 45, and in the board's corner 4 by 4
        // without one, 15. The round shape has rows of 5, 7, 9, 9, 9, 9, 9, 7 and 5 cells, 69 in
        // all; in the corner 5 + 5 + 5 + 4 + 3 = 22 remain.
        Assert.Equal(count, group.Length);
        Assert.Equal(Cells(group), string.Join(" ", range.Select(p => $"{p.x}{p.y}").Order()));
        bool Has(string offsets, int i) => group.Any(c => c.position == centre + Offset(offsets, i));
        for (int i = 0; i < Offsets(hit); i++)
            if (Slot.HasSlot(centre + Offset(hit, i)) is not null) Assert.True(Has(hit, i), "not hit: " + Offset(hit, i));
        for (int i = 0; i < Offsets(notHit); i++) Assert.False(Has(notHit, i), "hit: " + Offset(notHit, i));
        // The two swapped cells are left out because their chips went into the mix and were not
        // hit.
        Assert.All(group.Where(c => c != first && c != second), c => Assert.True(c.chip!.destroying));
        play.Step();
        Assert.False(started.IsAlive());
    }

    static int Offsets(string offsets) => offsets.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;

    /// <summary>The i-th offset of a text like "32 -3-2 00".</summary>
    static int2 Offset(string offsets, int i)
    {
        // An offset is two single digits, each with an optional minus and nothing between them.
        // "-3-2" is read as minus, 3, minus, 2 and gives (-3, -2).
        var o = offsets.Split(' ', StringSplitOptions.RemoveEmptyEntries)[i];
        int at = 0;
        int Next()
        {
            int sign = 1;
            if (o[at] == '-') { sign = -1; at++; }
            return sign * (o[at++] - '0');
        }
        // Both calls move the same reading position, and C# evaluates arguments from left to
        // right, so the first is x and the second y.
        return new int2(Next(), Next());
    }

    [Fact]
    public void The_board_wide_blast_hits_ring_after_ring_a_tenth_of_a_second_apart_but_never_its_centre()
    {
        // The partner stands in the corner: nine rings (the board's longer side), the last eight holding cells.
        var play = BombTests.Play(BombTests.Stripes(9, 9, (1, 0, 'h'), (0, 0, 'h')));
        // Leaves out the two cells of the mix, (0, 0) and (1, 0), which makes 81 - 2 = 79 chips.
        // They are kept by their starting position, because a cell may lose its chip while the
        // rings spread.
        var chips = Slot.allActive.Values.Where(c => c.y > 0 || c.x > 1).ToDictionary(c => c.position, c => c.chip!);
        var times = new Dictionary<int2, float>();
        var hits = Hits(play);

        var started = StartMix(play, MixTemplates.bigExplosionMix, play.Cell(1, 0), play.Cell(0, 0));
        float start = play.World.Time.time;
        play.StepUntil(() =>
        {
            foreach (var (at, chip) in chips)
                if (!times.ContainsKey(at) && chip.destroying) times[at] = play.World.Time.time;
            return !started.IsAlive();
        });

        var group = Assert.Single(hits).cells;
        // All rings share one announcement of 81 - 1 = 80 cells. It includes the dragged chip's
        // cell (1, 0), whose own chip went into the mix, hence only 79 recorded times.
        Assert.Equal(80, group.Length);
        Assert.DoesNotContain(play.Cell(0, 0), group);
        // Ring r is hit r - 1 waits of a tenth of a second after the first (each wait may end up to a frame late).
        foreach (var (at, time) in times)
        {
            // The ring number is the larger of the two coordinate distances. A chip at (8, 3) is
            // in ring 8 and so is hit after seven waits; ring 1 is hit without any.
            int waits = at.EightSideDistanceTo(new int2(0, 0)) - 1;
            Assert.InRange(time - start, waits * BigExplosionMix.ringSeconds - frame / 2, waits * (BigExplosionMix.ringSeconds + frame) + 2 * frame);
        }
        Assert.Equal(79, times.Count);
        // Nine waits, the last after the last ring.
        Assert.InRange(play.World.Time.time - start, 9 * BigExplosionMix.ringSeconds, 9 * (BigExplosionMix.ringSeconds + frame) + 2 * frame);
        Assert.Equal(Cells(group), string.Join(" ", started.GetDamageRange(new int2(1, 0), new int2(0, 0)).Select(p => $"{p.x}{p.y}").Order()));
    }

    // ---- the line and firework mixes ----

    [Fact]
    public void A_cross_mix_hits_its_centre_and_the_lines_beside_at_once_then_one_cell_further_every_step()
    {
        var play = BombTests.Play(BombTests.Stripes(7, 3, (3, 1, 'x'), (4, 1, 'x')), templates: c =>
        {
            // Only left and right are switched on, and an offset of 1 adds a line on either side
            // of the middle one, so the three lines fill the whole height of this board.
            var template = SceneObject.CreateTemplate("RowMix");
            var mix = template.AddComponent<CrossExplosionMix>();
            mix.left = mix.right = true;
            mix.offset = 1;
            c.Add(template);
        });
        var first = play.Cell(3, 1);
        var second = play.Cell(4, 1);
        var (a, b) = (first.chip!, second.chip!);
        IChipMix? started = null;

        // Each entry is a cell and the step it was hit in: "20:1" is (2, 0) at step 1. The step
        // equals the column's distance from column 3, so both edges are reached at step 3. The mix
        // is started inside the callback, which is why the variable is declared outside for the
        // end condition.
        var steps = LineBombTests.RaySteps(play, () => started = StartMix(play, "RowMix", first, second), a, firstStep: 0,
            done: () => !started!.IsAlive(), b);

        // The centre's own column at once (the centre itself and its right neighbour were the two chips), then one
        // column further each way every step.
        Assert.Equal("00:3 01:3 02:3 10:2 11:2 12:2 20:1 21:1 22:1 30:0 32:0 40:1 42:1 50:2 51:2 52:2 60:3 61:3 62:3", steps);
        Assert.False(a.IsAlive() || b.IsAlive());
        // Compared unsorted, so the order counts too: nearest column first, right before left, and
        // the middle row first within each. Column 3 is not among these 18 cells.
        Assert.Equal("41 40 42 21 22 20 51 50 52 11 12 10 61 60 62 01 02 00",
            string.Join(" ", started!.GetDamageRange(new int2(3, 1), new int2(4, 1)).Select(p => $"{p.x}{p.y}")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cross_mix_of_a_coloured_line_chip_and_a_line_bomb_is_tinted_in_the_chips_colour_either_way_round(bool dragTheChip)
    {
        var play = BombTests.Play(BombTests.Stripes(5, 5, (2, 2, 'v')));
        play.Field.Add(Template<CrossBomb>(BombTemplates.horizontalLineChip), play.Cell(1, 2), ItemColor.Purple, true);

        if (dragTheChip) play.Rule.SwapByPlayer(play.Cell(1, 2), play.Cell(2, 2));
        else play.Rule.SwapByPlayer(play.Cell(2, 2), play.Cell(1, 2));
        play.StepUntil(() => ILiveContent.Contains<CrossExplosionMix>());

        var mix = ILiveContent.GetAll<CrossExplosionMix>().Single();
        Assert.Equal(MixTemplates.crossMix, mix.Name);
        // The colour has to come from the chip that has one, whether it is the first or the second
        // of the pair.
        Assert.Equal(ItemColor.Purple, mix.color);
        var rays = ILiveContent.GetAll<LineExplosionEffect>().Single();
        var beams = rays.GetComponentsInChildren<SpriteRenderer>(true).Where(r => r.Name == RayTravel.beamName).ToList();
        Assert.Equal(4, beams.Count);   // up, right, down and left
        var purple = RealColors.Get(ItemColor.Purple);
        // Compares red, green and blue only, leaving each beam free to have its own transparency.
        Assert.All(beams, beam => Assert.Equal((purple.r, purple.g, purple.b), (beam.color.r, beam.color.g, beam.color.b)));
        // The rays start from the dragged chip's new cell.
        Assert.Equal((dragTheChip ? play.Cell(2, 2) : play.Cell(1, 2)).Transform.Position, rays.Transform.Position);
    }

    [Fact]
    public void Two_fireworks_launched_in_the_same_frame_never_claim_the_same_cell()
    {
        // Two blues are all the goal wants; two firework mixes start together.
        const string goal = "<goal type=\"ColorCollectionGoal\"><param name=\"count_0\" value=\"5\" coord=\"(0, 0)\" color=\"2\" /></goal>";
        var play = PlayScript.Start(Level(new[] { "RGRGR", "ffGRG", "RGRGB", "GRffR", "RBRGR" }, colors: 3, goals: goal), bombs: true);
        foreach (var name in BombTemplates.bombNames) PlayerPrefs.SetInt(name + Bomb.tutorialKeySuffix, 1);

        // No frame is stepped between the two starts, so the second mix can avoid the first one's
        // target only through the shared TargetStack.
        StartMix(play, MixTemplates.fireworkBlastMix, play.Cell(0, 3), play.Cell(1, 3));
        StartMix(play, MixTemplates.fireworkBlastMix, play.Cell(2, 1), play.Cell(3, 1));

        // Row 0 is the last string, so the level's two blues are at (1, 0) and (4, 2). Each is
        // claimed once, although both mixes would choose from the same two cells.
        Assert.Equal("10 42", string.Join(" ", FireworkBomb.TargetStack.Select(c => $"{c.x}{c.y}").Order()));
        play.StepUntil(() => !ILiveContent.Contains<IChipMix>());
        Assert.Empty(FireworkBomb.TargetStack);
    }

    [Fact]
    public void A_firework_carries_a_gray_bomb_away_which_blasts_round_its_target_then_the_target_is_hit()
    {
        var play = BombTests.Play(BombTests.Stripes(7, 7, (2, 3, 'f'), (3, 3, 'b')));
        var bomb = (GrayBomb)play.Cell(3, 3).chip!;
        var hits = Hits(play);

        // The firework is dragged onto the bomb: it stands on (3, 3), the bomb on (2, 3).
        play.Rule.SwapByPlayer(play.Cell(2, 3), play.Cell(3, 3));
        play.StepUntil(() => ILiveContent.Contains<FireworkCreatorMix>());
        var mix = ILiveContent.GetAll<FireworkCreatorMix>().Single();
        // While it is carried, the bomb belongs to no cell and already counts as being destroyed,
        // but it stays alive until it has blasted at the target.
        Assert.Null(bomb.slot);
        Assert.True(bomb.destroying);
        play.StepUntil(() => !mix.IsAlive());

        // The firework's cell and its four straight neighbours at once (the bomb has left its cell by then), ...
        Assert.Equal(HitReason.BombExplosion, hits[0].reason);
        // Checked in the order announced: the centre, then left, right, up and down.
        Assert.Equal("33 23 43 34 32", string.Join(" ", hits[0].cells.Select(c => $"{c.x}{c.y}")));
        // ... then, after the flight, the blast round the target, and the target itself.
        var blast = hits.First(h => h.time > hits[0].time && h.reason == HitReason.BombExplosion);
        var target = hits.Single(h => h.reason == HitReason.Target).cells.Single();
        // A distance of exactly 1 also proves that the blast leaves out the target, which gets its
        // own hit with another reason.
        Assert.All(blast.cells, c => Assert.Equal(1, c.position.EightSideDistanceTo(target.position)));
        // Compares places in the list and not times, since both hits may fall in the same frame.
        Assert.True(hits.IndexOf(blast) < hits.FindIndex(h => h.reason == HitReason.Target));
        Assert.True(blast.time - hits[0].time >= 0.5f - frame, "the flight took " + (blast.time - hits[0].time) + " s");
        Assert.False(bomb.IsAlive());
        Assert.Empty(FireworkBomb.TargetStack);
    }

    [Fact]
    public void A_firework_flies_a_line_pieces_cross_to_its_target_and_the_rays_start_there()
    {
        var play = BombTests.Play(BombTests.Stripes(7, 7, (2, 3, 'f'), (3, 3, 'v')));
        var hits = Hits(play);

        play.Rule.SwapByPlayer(play.Cell(3, 3), play.Cell(2, 3));
        play.StepUntil(() => ILiveContent.Contains<FireworkCrossExplosionMix>());
        var mix = ILiveContent.GetAll<FireworkCrossExplosionMix>().Single();
        // The target has to be caught during the flight, because the claim is dropped by the time
        // the mix is gone. The first one seen is kept.
        Slot? target = null;
        play.StepUntil(() =>
        {
            target ??= FireworkBomb.TargetStack.FirstOrDefault();
            return !mix.IsAlive();
        });

        Assert.NotNull(target);
        var rays = hits.First(h => h.reason == HitReason.BombExplosion);
        Assert.All(rays.cells, c => Assert.True(c.x == target!.x || c.y == target!.y, c + " is off the cross of " + target));
        // A row and a column of seven share one cell, which makes 13; the target itself is not
        // among the cells hit, leaving 12.
        Assert.Equal(7 + 7 - 2, rays.cells.Length);
        Assert.False(mix._fireworkBomb.IsAlive());
    }

    [Fact]
    public void Two_bombs_that_double_their_damage_blast_once_at_once_and_again_where_they_stand_once_the_board_has_settled()
    {
        // A gray bomb dragged onto a node bomb: different kinds, so each goes off twice.
        var play = PlayScript.Start(Level(BombTests.Stripes(7, 7, (2, 1, 'b'), (3, 1, 'n')), colors: 3, moves: 5, generators: true), bombs: true);
        foreach (var name in BombTemplates.bombNames) PlayerPrefs.SetInt(name + Bomb.tutorialKeySuffix, 1);
        var gray = (GrayBomb)play.Cell(2, 1).chip!;
        var node = (NodeGrayBomb)play.Cell(3, 1).chip!;
        var blasts = new List<(string bomb, int2 at, float time)>();
        // Tells whose blast it is by comparing the announced cells with those each bomb would hit
        // from where it stands now. Sorting by InstanceId makes the comparison ignore order. A
        // blast that fits neither bomb throws, so no unexpected one goes uncounted.
        Project.onHitSolution.Add(c =>
        {
            if (c.reason != HitReason.BombExplosion) return;
            bool Of(GrayBomb bomb) => bomb.slot.IsAlive() && c.group.OrderBy(s => s.InstanceId).SequenceEqual(bomb.HitGroup(bomb.slot!.position).OrderBy(s => s!.InstanceId));
            var centre = Of(gray) ? gray : Of(node) ? node : throw new InvalidOperationException("a blast of neither bomb");
            blasts.Add((centre.Name, centre.slot!.position.GetClone(), play.World.Time.time));
        });
        float? waited = null;
        // Keeps the first moment the game returns to waiting after exactly two blasts, which marks
        // the settled board the second pair must wait for.
        Project.onPlayingModeChanged.Add(mode => { if (mode == PlayingMode.Wait && blasts.Count == 2) waited ??= play.World.Time.time; });

        play.Rule.SwapByPlayer(play.Cell(2, 1), play.Cell(3, 1));
        play.StepUntil(() => ILiveContent.Contains<DoubleDamageMix>());
        var mix = ILiveContent.GetAll<DoubleDamageMix>().Single();
        play.StepUntil(() => blasts.Count == 2);
        play.Step();
        // The first blasts left both bombs in place, unhit by each other; the rule takes no move meanwhile.
        Assert.True(gray.IsAlive() && node.IsAlive() && !gray.destroying && !node.destroying);
        Assert.Equal(5, play.Session.GetMovesCount());
        play.StepUntil(() => !mix.IsAlive());
        play.StepUntilWaiting();

        Assert.Equal(4, blasts.Count);
        // The bombs have changed places: the gray one now stands on (3, 1) and the node one on (2,
        // 1). Sorting by name lets them go off in either order.
        Assert.Equal(new[] { ("NodeGrayBomb", "21"), ("GrayBomb", "31") }, blasts.Take(2).Select(b => (b.bomb, $"{b.at.x}{b.at.y}")).OrderByDescending(b => b.bomb));
        Assert.NotNull(waited);
        Assert.All(blasts.Skip(2), b => Assert.True(b.time >= waited!.Value));
        // The four blasts together cost a single move, taken only after the second pair.
        Assert.Equal(4, play.Session.GetMovesCount());
        Assert.False(play.Rule.Swaping);
        Assert.Empty(ISlotContent.gravityLockers);
    }

    [Fact]
    public void The_mixes_tell_the_cells_they_would_hit()
    {
        var play = BombTests.Play(BombTests.Stripes(5, 5, (1, 1, 'f'), (2, 1, 'b')));
        var board = play.Board();
        var carrier = Template<IChipMix>(MixTemplates.fireworkCarrierMix);
        var twice = Template<IChipMix>(MixTemplates.doubleDamageMix);
        var cross = Template<IChipMix>(MixTemplates.crossMix);

        // The firework now at (1, 1) is the centre: its straight neighbours, and one target.
        var range = carrier.GetDamageRange(new int2(1, 1), new int2(2, 1));
        // The order is fixed: left, right, up, down, with the firework's target last as the fifth
        // cell.
        Assert.Equal(new[] { "01", "21", "12", "10" }, range.Take(4).Select(p => $"{p.x}{p.y}"));
        Assert.Equal(5, range.Count);
        // Both cells' straight neighbours, two targets each.
        Assert.Equal(4 + 2 + 4 + 2, twice.GetDamageRange(new int2(1, 1), new int2(2, 1)).Count);
        // A row and a column through the dragged chip's new cell, that cell left out.
        Assert.Equal(8, cross.GetDamageRange(new int2(2, 2), new int2(3, 2)).Count);
        Assert.Empty(Template<IChipMix>(MixTemplates.fireworkBlastMix).GetDamageRange(new int2(1, 1), new int2(2, 1)));
        // Working out a range also picks firework targets, so this makes sure that asking neither
        // changes the board nor leaves a cell claimed.
        Assert.Equal(board, play.Board());
        Assert.Empty(FireworkBomb.TargetStack);
    }
}
