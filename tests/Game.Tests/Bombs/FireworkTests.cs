using System.Numerics;
using Game.Tests.Play;
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;

namespace Game.Tests.Bombs;

public class FireworkTests
{
    const float frame = PlayScript.frameTime;

    static PlayScript Play(string[] rows, string goals = starsGoal) => BombTests.Play(rows, goals: goals);

    static string InOrder(IEnumerable<Slot> cells) => string.Join(" ", cells.Select(c => $"{c.x}{c.y}"));

    /// <summary>Every hit announced, with its reason, cells and time.</summary>
    static List<(HitReason reason, Slot[] cells, float time)> Hits(PlayScript play)
    {
        var hits = new List<(HitReason, Slot[], float)>();
        Project.onHitSolution.Add(c => hits.Add((c.reason, c.group, play.World.Time.time)));
        return hits;
    }

    [Theory]
    [InlineData("corner", 0, 0, "", "10 01")]
    [InlineData("edge", 1, 0, "", "00 20 11")]
    [InlineData("middle", 1, 1, "", "01 21 12 10")]
    [InlineData("beside a hole", 1, 1, "21", "01 12 10")]
    public void A_firework_first_hits_its_active_straight_neighbours_left_right_top_bottom(string where, int x, int y, string hole, string expected)
    {
        var marks = new List<(int, int, char)> { (x, y, 'f') };
        if (hole.Length == 2) marks.Add((hole[0] - '0', hole[1] - '0', '.'));
        var play = Play(BombTests.Stripes(3, 3, marks.ToArray()));
        var hits = Hits(play);

        ((FireworkBomb)play.Cell(x, y).chip!).Explode();
        play.StepUntil(() => hits.Count > 0);

        var (reason, cells, _) = hits[0];
        Assert.Equal(HitReason.BombExplosion, reason);
        Assert.True(expected == InOrder(cells), where + ": " + InOrder(cells));
    }

    [Fact]
    public void A_firework_flies_above_the_board_for_half_a_second_hits_its_target_and_bursts_there()
    {
        var play = Play(BombTests.Stripes(3, 3, (1, 1, 'f')));
        var firework = (FireworkBomb)play.Cell(1, 1).chip!;
        var flight = firework._targetFlyObject!;
        var hits = Hits(play);
        bool sparkLit = false;
        Slot? claimed = null;
        int flyingLayer = -1;

        firework.Explode();
        play.StepUntil(() =>
        {
            if (FireworkBomb.TargetStack.Count == 1) claimed = FireworkBomb.TargetStack[0];
            if (flight.ActiveSelf) flyingLayer = flight.GetComponent<SpriteRenderer>()!.sortingLayerID;
            sparkLit |= firework._effectNode!.ActiveSelf;
            return !firework.IsAlive();
        });

        var blast = hits.Single(h => h.reason == HitReason.BombExplosion);
        var (_, targetCells, arrival) = hits.Single(h => h.reason == HitReason.Target);
        var target = Assert.Single(targetCells);
        Assert.Same(claimed, target);
        Assert.True(FireworkBomb.CheckSlot(play.Cell(1, 1), target, true) || target.chip is null || target.chip.destroying);
        // Every cell of a 3x3 board is under 2.5 units away: the flight is as short as flights go.
        Assert.InRange(arrival - blast.time, 0.5f - frame, 0.5f + 2 * frame);
        Assert.Equal(SortingLayers.IdOf("UI"), flyingLayer);
        Assert.False(flight.ActiveSelf);
        Assert.Empty(FireworkBomb.TargetStack);
        Assert.Equal(target.Transform.Position, firework.landedAt);
        Assert.Contains(ILiveContent.GetAll<ParticleEffect>(), e => e.Name == BombTemplates.fireworkBurst && e.Transform.Position == target.Transform.Position);
        // The destroy clip lit the spark through the firework's clip events, and put it out again.
        Assert.True(sparkLit);
        Assert.False(firework._effectNode!.ActiveSelf);
    }

    [Fact]
    public void Fireworks_in_flight_never_share_a_target_and_leave_none_to_another()
    {
        // Only the red and the green chip at the top may be targets: the rest are stones, and each firework is being
        // destroyed while the other flies.
        var play = Play(new[] { "RsG", "sss", "sss", "fsf" });
        var a = (FireworkBomb)play.Cell(0, 0).chip!;
        var b = (FireworkBomb)play.Cell(2, 0).chip!;
        var hits = Hits(play);

        a.Explode();
        b.Explode();
        play.StepUntil(() => FireworkBomb.TargetStack.Count == 2);

        Assert.Equal("03 23", string.Join(" ", FireworkBomb.TargetStack.Select(c => $"{c.x}{c.y}").Order()));
        // A third firework, anywhere, finds nothing left to aim at.
        Assert.Equal(new Slot?[] { null }, FireworkBomb.FindTargets(play.Cell(1, 2), true));
        Assert.All(FireworkBomb.TargetStack, claimed => Assert.False(FireworkBomb.CheckSlot(play.Cell(1, 2), claimed, true)));

        play.StepUntil(() => !a.IsAlive() && !b.IsAlive());
        Assert.Equal("03 23", string.Join(" ", hits.Where(h => h.reason == HitReason.Target).Select(h => $"{h.cells[0].x}{h.cells[0].y}").Order()));
        Assert.Empty(FireworkBomb.TargetStack);
    }

    // The board (top first): a rainbow ball, a rocket and an empty cell; a stone, a red chip and a gray bomb; the
    // firework, a green chip and a block.
    static readonly string[] Assorted = { "ro ", "sRb", "fGk" };

    [Theory]
    [InlineData(1, 1, true, "", true)]
    [InlineData(1, 1, false, "", true)]
    [InlineData(0, 2, true, "", false)]           // a rainbow ball
    [InlineData(1, 2, true, "", false)]           // a rocket
    [InlineData(2, 2, true, "", false)]           // no content
    [InlineData(0, 1, true, "", false)]           // a content nothing destroys
    [InlineData(2, 1, true, "", true)]            // a bomb, when any content will do
    [InlineData(2, 1, false, "", false)]          // but not when only plain chips will
    [InlineData(2, 0, true, "", true)]            // a block, when any content will do
    [InlineData(2, 0, false, "", false)]
    [InlineData(0, 0, true, "", false)]           // the firework's own cell
    [InlineData(1, 1, true, "claimed", false)]    // another flight's target
    [InlineData(1, 1, true, "born", false)]       // made in this match step
    [InlineData(1, 1, true, "destroying", false)]
    [InlineData(-1, -1, true, "", false)]         // no cell
    public void A_firework_aims_only_at_cells_it_may_destroy(int x, int y, bool any, string state, bool expected)
    {
        var play = Play(Assorted);
        var cell = x < 0 ? null : play.Cell(x, y);
        switch (state)
        {
            case "claimed": FireworkBomb.TargetStack.Add(cell!); break;
            case "born": cell!.chip!.birthDate = play.Rule.matchDate; break;
            case "destroying": cell!.Hit(null, true); break;
        }

        Assert.Equal(expected, FireworkBomb.CheckSlot(play.Cell(0, 0), cell, any));
    }

    const string ingredientGoal = "<goal type=\"IngredientGoal\"><param name=\"count\" value=\"1\" coord=\"(0, 0)\" color=\"0\" /></goal>";

    [Theory]
    [InlineData("sG", "01")]   // the stone below the ingredient can't go: the chip under it
    [InlineData("BG", "02")]   // the chip right below it
    public void For_an_ingredient_goal_a_firework_aims_below_the_ingredient(string belowRow, string expected)
    {
        var play = Play(new[] { "iB", belowRow, "Rf", "GR" }, goals: ingredientGoal);

        var targets = FireworkBomb.FindTargets(play.Cell(1, 1), true);

        Assert.Equal(expected, InOrder(targets.Select(t => t!)));
    }

    [Fact]
    public void Without_a_cell_to_aim_at_a_firework_only_hits_its_neighbours()
    {
        var play = Play(new[] { "fs" });
        var firework = (FireworkBomb)play.Cell(0, 0).chip!;
        var hits = Hits(play);

        firework.Explode();
        play.StepUntil(() => !firework.IsAlive(), 120);

        Assert.Equal(new[] { HitReason.BombExplosion }, hits.Select(h => h.reason));
        Assert.False(firework._targetFlyObject!.ActiveSelf);
        Assert.Null(firework.landedAt);
        // No cell in play at all: the search ends too.
        Slot.allActive = new Dictionary<int2, Slot>();
        Assert.Equal(new Slot?[] { null }, FireworkBomb.FindTargets(null, true));
    }

    [Theory]
    [InlineData(1f, 5f, 2f)]      // half a second
    [InlineData(1f, 8f, 2f)]
    [InlineData(4f, 6f, 1.5f)]
    [InlineData(20f, 5f, 0.5f)]   // two seconds
    [InlineData(20f, 8f, 0.5f)]
    public void A_flight_lasts_from_half_a_second_to_two_seconds(float distance, float speed, float rate)
    {
        Assert.Equal(rate, FireworkBomb.FlightRate(distance, speed), 5);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 3f, 1f, 0.5f)]       // halfway: three times its size, half the distance up over the line's middle
    [InlineData(1f, 1.0032f, 2f, 0f)]      // on the target (2 sin(3.14) + 1 is a hair above 1)
    public void The_flying_firework_swells_on_an_arc_and_lands_on_its_target(float t, float scale, float x, float y)
    {
        var play = Play(BombTests.Stripes(3, 1, (0, 0, 'f')));
        var flying = new SceneObject("Flying").Transform;
        var start = play.Cell(0, 0).Transform.Position;
        var target = play.Cell(2, 0);
        float distance = Vector3.Distance(start, target.Transform.Position);

        FireworkBomb.MoveBomb(flying, start, target, distance, t, 0f);

        Assert.Equal(scale, flying.LocalScale.X, 3);
        Assert.Equal(flying.LocalScale.X, flying.LocalScale.Y);
        float cell = Project.main?.slot_offset ?? 0.7f;
        var expected = start + new Vector3(x * cell, y * distance * 0.5f, 0f);
        Assert.True(Vector3.Distance(expected, flying.Position) < 1e-4f, $"at {flying.Position}, expected {expected}");
    }

    [Fact]
    public void A_firework_tells_its_neighbours_and_one_target_and_only_its_neighbours_from_outside_the_board()
    {
        var play = Play(BombTests.Stripes(3, 3, (1, 1, 'f')));
        var firework = (FireworkBomb)play.Cell(1, 1).chip!;

        var range = firework.GetDamageRange(new int2(1, 1));
        var outside = firework.GetDamageRange(new int2(3, 1));

        Assert.Equal("01 21 12 10", string.Join(" ", range.Take(4).Select(c => $"{c.x}{c.y}")));
        Assert.Equal(5, range.Count);
        Assert.True(FireworkBomb.CheckSlot(play.Cell(1, 1), Slot.HasSlot(range[4]), true));
        Assert.Equal(new[] { new int2(2, 1) }, outside);
        Assert.Empty(FireworkBomb.TargetStack);
    }

    [Fact]
    public void A_double_tapped_firework_low_on_the_board_leaves_no_hole_after_its_move()
    {
        // Its neighbours and its target (the one blue chip, which the goal wants) are below the generators' cells:
        // only a gravity pass fills them.
        const string blueGoal = "<goal type=\"ColorCollectionGoal\"><param name=\"count_0\" value=\"5\" coord=\"(0, 0)\" color=\"2\" /></goal>";
        var play = PlayScript.Start(Level(new[] { "RGR", "GRG", "RGR", "fRB" }, colors: 3, moves: 5, goals: blueGoal, generators: true), bombs: true);
        var hits = Hits(play);
        PlayerPrefs.SetInt(BombTemplates.fireworkBomb + Bomb.tutorialKeySuffix, 1);

        play.Rule.MakeDoubleClick(play.Cell(0, 0));
        play.StepUntilWaiting();

        Assert.Equal("20", InOrder(hits.Single(h => h.reason == HitReason.Target).cells));
        Assert.Equal(4, play.Session.GetMovesCount());
        Assert.DoesNotContain(play.Board(), row => row.Contains('_'));
    }

    [Fact]
    public void A_firework_leading_a_swap_blasts_flies_and_is_removed_without_a_hit()
    {
        var play = Play(BombTests.Stripes(3, 3, (1, 1, 'f')));
        var firework = (FireworkBomb)play.Cell(1, 1).chip!;
        var hits = Hits(play);

        var mixing = play.Rule.StartRoutine(firework.Mixing(play.Cell(1, 2).chip!));
        Assert.True(firework.destroying);
        play.StepUntil(() => mixing.IsDone);

        Assert.False(firework.IsAlive());
        Assert.Null(firework.context);
        Assert.Equal(new[] { HitReason.BombExplosion, HitReason.Target }, hits.Select(h => h.reason));
    }
}
