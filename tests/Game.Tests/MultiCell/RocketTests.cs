/*
 * Checks how rocket chips choose a target cell, fly to it and hit it: alone, in pairs, and swapped
 * with each other or with a bomb. Play puts rocket records into the blank cells of a fixed board;
 * Go sets rockets off, waits until they are gone and settles the board, after which landedOn still
 * tells where each one struck. Cells claimed by rockets in flight sit in the static
 * RocketChip.stack, which must be empty again when the flights end.
 */
using Game.Tests.Play;
using Qelvar.GameCore;
using static Game.Tests.Blockers.Blockers;

namespace Game.Tests.MultiCell;

public class RocketTests
{
    // 5 x 5 boards without a ready match, with a move; ' ' cells take rockets, the only red chip is at (4, 4).
    static readonly string[] OneRocket = { "PYPYR", "YBPBP", "PYBGP", "BBPGB", " GPYB" };
    /// <summary>
    /// The blanks (0, 0) and (1, 0) lie side by side, so two rockets placed there can be swapped
    /// with each other.
    /// </summary>
    static readonly string[] TwoRockets = { "YGPGR", "YYPGY", "BGBPY", "PGPGB", "  GPY" };

    /// <summary>
    /// Colour 0 is that of the single red chip, so under this goal (4, 4), the corner farthest from
    /// a rocket at (0, 0), is the cell worth most.
    /// </summary>
    const string redGoal = "<goal type=\"ColorCollectionGoal\"><param name=\"count_0\" value=\"3\" coord=\"(0, 0)\" color=\"0\" /></goal>";

    static string Rocket(ItemColor color = ItemColor.Green) =>
        $"<c name=\"RocketChip\" type=\"0\"><p name=\"color\" value=\"0\" coord=\"(0, 0)\" color=\"{(int)color}\" /></c>";

    /// <summary>
    /// Each extra is a cell and the record put into it; the seed fixes the random draws, so a
    /// failing run can be repeated.
    /// </summary>
    static PlayScript Play(string[] rows, string goals, int seed, params (int x, int y, string record)[] extras) =>
        Start(LevelWith(rows, goals, false, extras), seed);

    static void Go(PlayScript play, params RocketChip[] rockets)
    {
        // All the rockets are hit before the first step, so they go off together and have to share
        // out the targets. A hit without a context is enough to launch one.
        foreach (var rocket in rockets) rocket.slot!.Hit(null, false);
        play.StepUntil(() => rockets.All(r => !r.IsAlive()));
        Settle(play);
    }

    [Fact]
    public void A_rocket_pulls_in_flies_to_the_cell_the_goals_want_most_over_closer_ones_and_hits_it_as_a_match()
    {
        for (int seed = 1; seed <= 4; seed++)
        {
            var play = Play(OneRocket, redGoal, seed, (0, 0, Rocket()), (3, 4, Record(BlockTemplates.stone, 3)));
            var rocket = (RocketChip)play.Cell(0, 0).chip!;
            Assert.Equal(ItemColor.Green, rocket.color);
            var red = play.Cell(4, 4).chip!;
            var stone = (StoneBlock)play.Cell(3, 4).block!;
            HitContext? context = null;
            // The context is caught just before the red chip is destroyed. Comparing references
            // keeps other contents out, and if the event never came for this chip, context would
            // stay null and the check of the reason would fail.
            Project.onSlotContentPrepareToDestroy.Add(c =>
            {
                if (ReferenceEquals(c, red)) context = c.context;
            });

            Go(play, rocket);
            Assert.Same(play.Cell(4, 4), rocket.landedOn);
            Assert.False(red.IsAlive());
            Assert.Equal(HitReason.Matching, context?.reason);
            Assert.Equal(2, stone.Layer);   // the stone beside the target took the hit a match gives
            Assert.Empty(RocketChip.stack);
        }
    }

    [Fact]
    public void Without_a_goal_that_wants_a_cell_the_rocket_draws_its_target_and_never_its_own_cell_or_another_rocket()
    {
        var landed = new HashSet<int2>();
        for (int seed = 1; seed <= 8; seed++)
        {
            var play = Play(TwoRockets, PlayFixtures.starsGoal, seed, (0, 0, Rocket()), (1, 0, Rocket(ItemColor.Blue)));
            var rocket = (RocketChip)play.Cell(0, 0).chip!;
            var other = play.Cell(1, 0);
            // Read before the launch: the keys are the candidate cells and the values their
            // weights. Equal weights mean that no goal pulls the rocket anywhere, so the choice is
            // left to the draw.
            var weights = rocket.FindTargets(true);
            Assert.DoesNotContain(weights, w => ReferenceEquals(w.Key, rocket.slot) || ReferenceEquals(w.Key, other));
            Assert.Single(weights.Select(w => w.Value).Distinct());   // no cell weighs more than another
            Go(play, rocket);
            landed.Add(rocket.landedOn!.position);
        }
        // Eight seeds must reach at least three different cells; a fixed choice would give only
        // one.
        Assert.True(landed.Count > 2, "always " + string.Join(", ", landed));
    }

    [Fact]
    public void The_targets_leave_out_what_is_going_born_in_this_step_or_undestroyable_and_the_mix_search_takes_only_chips()
    {
        var play = Play(OneRocket, PlayFixtures.starsGoal, 1, (0, 0, Rocket()), (2, 2, Record(BlockTemplates.emptyBlock, null)),
            (3, 3, Record(BlockTemplates.ice, 1)));
        var rocket = (RocketChip)play.Cell(0, 0).chip!;
        // Three cells are ruled out in three ways: (4, 4) is being destroyed, (4, 3) has a chip
        // born at the current match date, and (4, 2) is already claimed in the stack. No step is
        // played before the search, so these states still hold when it runs.
        play.Cell(4, 4).chip!.Hit(new HitContext(play.Cell(4, 4), HitReason.Matching), false);
        play.Cell(4, 3).chip!.birthDate = play.Rule.matchDate;
        RocketChip.stack.Add(play.Cell(4, 2));
        var any = rocket.FindTargets(true).Select(w => w.Key.position).ToList();
        foreach (var left in new[] { new int2(0, 0), new int2(4, 4), new int2(4, 3), new int2(4, 2), new int2(2, 2) })
            Assert.DoesNotContain(left, any);
        Assert.Contains(new int2(3, 3), any);   // the ice over a chip may be aimed at
        var chips = rocket.FindTargets(false).Select(w => w.Key.position).ToList();
        Assert.DoesNotContain(new int2(3, 3), chips);
        // Only the iced cell separates the two searches, so the chip search gives exactly one cell
        // fewer.
        Assert.Equal(any.Count - 1, chips.Count);
    }

    [Fact]
    public void Two_rockets_going_off_together_never_claim_the_same_cell()
    {
        for (int seed = 1; seed <= 4; seed++)
        {
            var play = Play(TwoRockets, redGoal, seed, (0, 0, Rocket()), (1, 0, Rocket(ItemColor.Blue)));
            var a = (RocketChip)play.Cell(0, 0).chip!;
            var b = (RocketChip)play.Cell(1, 0).chip!;
            Go(play, a, b);
            // Both rockets want the red chip. The claim of the first sends the second elsewhere,
            // and one of them must still take (4, 4).
            Assert.NotSame(a.landedOn, b.landedOn);
            Assert.Contains(play.Cell(4, 4), new[] { a.landedOn, b.landedOn });
        }
    }

    [Fact]
    public void Two_rockets_swapped_together_send_four_strikes_at_chips()
    {
        var play = Play(TwoRockets, PlayFixtures.starsGoal, 1, (0, 0, Rocket()), (1, 0, Rocket(ItemColor.Blue)));
        var hit = new List<Slot>();
        Project.onSlotContentPrepareToDestroy.Add(c =>
        {
            // Only kills whose context group has length 2 are counted, which keeps out matches of
            // larger groups in the cascade. A cell can report more than once, hence the Distinct
            // below.
            if (c.context?.reason == HitReason.Matching && c.context.group.Length == 2 && c.slot is { } cell) hit.Add(cell);
        });
        int most = 0;
        play.Rule.SwapByPlayer(play.Cell(0, 0), play.Cell(1, 0));
        play.StepUntil(() =>
        {
            // The claims are gone by the end, so their peak is sampled each time the wait
            // condition is evaluated.
            most = Math.Max(most, RocketChip.stack.Count);
            return play.Waiting;
        });
        Assert.Equal(4, most);
        Assert.Equal(4, hit.Distinct().Count());
        Assert.Equal(0, ILiveContent.Count<RocketChip>());
        Assert.Empty(RocketChip.stack);
    }

    [Fact]
    public void A_rocket_swapped_with_a_gray_bomb_turns_a_plain_chip_into_a_gray_bomb_that_goes_off()
    {
        var play = Play(TwoRockets, PlayFixtures.starsGoal, 1, (0, 0, Rocket()), (1, 0, "<c name=\"GrayBomb\" type=\"0\" />"));
        // Kept before the swap, because afterwards the cell can no longer be asked for this bomb.
        var partner = play.Cell(1, 0).chip!;
        // Clearing the record leaves only what the swap places, so the single gray bomb found in
        // it is the converted chip and not the swapped partner.
        play.Placed.Clear();
        play.Swap(0, 0, 1, 0);
        var placed = Assert.Single(play.Placed, p => p.name == BombTemplates.grayBomb);
        Assert.NotEqual(new int2(0, 0), placed.cell);
        Assert.NotEqual(new int2(1, 0), placed.cell);
        Assert.False(partner.IsAlive());
        Assert.Equal(0, ILiveContent.Count<GrayBomb>());   // it went off
        Assert.Equal(0, ILiveContent.Count<RocketChip>());
    }

    [Fact]
    public void Claims_of_rockets_in_flight_go_with_the_field_and_with_every_reaction_stage()
    {
        var play = Play(OneRocket, redGoal, 1, (0, 0, Rocket()));
        var rocket = (RocketChip)play.Cell(0, 0).chip!;
        rocket.slot!.Hit(null, false);
        // Stops while a claim is held. A rocket that lands gives its claim back itself, which
        // would prove nothing about RemoveField.
        play.StepUntil(() => RocketChip.stack.Count > 0);
        play.Field.RemoveField();
        Assert.Empty(RocketChip.stack);

        RocketChip.stack.Add(play.Cell(0, 0));
        var cleaner = new RocketChip.RocketChipStackCleaner();
        var routine = cleaner.React();
        // React hands back a routine, which has to be stepped to its end for the work to be done.
        while (routine.MoveNext()) { }
        Assert.Empty(RocketChip.stack);
        // Running the cleaner by hand does not show that the game would run it, so its place among
        // the reactions is checked too.
        Assert.Contains(Reaction.GetReactions(), r => r is RocketChip.RocketChipStackCleaner);
    }
}
