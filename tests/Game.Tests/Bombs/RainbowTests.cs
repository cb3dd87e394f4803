using Game.Tests.Play;
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;

namespace Game.Tests.Bombs;

public class RainbowTests
{
    const float frame = PlayScript.frameTime;

    static string Cells(IEnumerable<Slot> cells) => string.Join(" ", cells.Select(c => $"{c.x}{c.y}").Order());

    /// <summary>The cells holding a plain chip of the colour.</summary>
    static List<Slot> OfColor(ItemColor color) =>
        Slot.allActive.Values.Where(c => c.chip is SimpleChip chip && chip.IsAlive() && chip.color == color).ToList();

    /// <summary>Every strike launched, with the frame time of its launch and its target cell.</summary>
    static List<(float time, Slot target)> Launches(PlayScript play, Func<bool> until)
    {
        var launches = new List<(float, Slot)>();
        var seen = new HashSet<NodeEffect>();
        play.StepUntil(() =>
        {
            foreach (var strike in ILiveContent.GetAll<NodeEffect>())
                if (seen.Add(strike) && strike.target.IsAlive()) launches.Add((play.World.Time.time, strike.target!.GetComponent<Slot>()!));
            return until();
        });
        return launches;
    }

    static NodeBomb Ball(PlayScript play, int x, int y) => (NodeBomb)play.Cell(x, y).chip!;

    [Fact]
    public void A_rainbow_ball_swapped_onto_a_plain_chip_strikes_every_chip_of_its_colour_all_at_once()
    {
        var play = BombTests.Play(BombTests.Stripes(5, 5, (2, 2, 'w')), moves: 5);
        var ball = Ball(play, 2, 2);
        var partner = (SimpleChip)play.Cell(3, 2).chip!;
        var blueChips = OfColor(partner.color).Select(c => c.chip!).ToList();
        // The partner moves onto the ball's cell.
        var blues = OfColor(partner.color).Where(c => c != play.Cell(3, 2)).Append(play.Cell(2, 2)).ToList();
        var others = Slot.allActive.Values.Where(c => c.chip is SimpleChip s && s.color != partner.color).Select(c => c.chip!).ToList();

        play.Rule.SwapByPlayer(play.Cell(2, 2), play.Cell(3, 2));
        var launches = Launches(play, () => !ball.IsAlive());
        float mixStart = launches[0].time;
        play.StepUntilWaiting();

        // One strike for each chip of the partner's colour (the partner included, now on the ball's old cell), all in one frame.
        Assert.Equal(partner.color, ball.TargetColor);
        Assert.Equal(Cells(blues), Cells(launches.Select(l => l.target)));
        Assert.All(launches, l => Assert.Equal(mixStart, l.time));
        Assert.All(blueChips, chip => Assert.False(chip.IsAlive()));
        Assert.All(others, chip => Assert.True(chip.IsAlive() && !chip.destroying));
        Assert.Equal(4, play.Session.GetMovesCount());
        Assert.Contains("mode:Matching", play.Events);
    }

    [Fact]
    public void A_rainbow_ball_with_a_line_bomb_turns_the_chips_of_a_colour_into_line_bombs_one_strike_at_a_time_and_sets_them_off_together()
    {
        var play = BombTests.Play(BombTests.Stripes(6, 6, (2, 2, 'w'), (3, 2, 'x')), moves: 5);
        var ball = Ball(play, 2, 2);
        var line = (CrossGrayBomb)play.Cell(3, 2).chip!;
        var made = new List<(ISlotContent bomb, float time)>();
        play.Field.OnContentGenerate += c => { if (c is CrossGrayBomb) made.Add((c, play.World.Time.time)); };

        play.Rule.SwapByPlayer(play.Cell(3, 2), play.Cell(2, 2));
        var colored = new List<Slot>();
        var launches = Launches(play, () =>
        {
            if (colored.Count == 0 && ball.destroying is false && ItemColorUtils.IsPhysicalColor(ball.TargetColor)) colored = OfColor(ball.TargetColor);
            return !ball.IsAlive();
        });
        float lastLaunch = launches[^1].time;

        // A random colour of the level (neither chip has one), every chip of it struck, the line bomb's cell last.
        Assert.Contains(ball.TargetColor, play.Session.colorMask.Values);
        Assert.Same(play.Cell(2, 2), launches[^1].target);
        Assert.Equal(Cells(colored.Append(play.Cell(2, 2))), Cells(launches.Select(l => l.target)));
        for (int i = 1; i < launches.Count; i++)
            Assert.InRange(launches[i].time - launches[i - 1].time, NodeBomb.strikeInterval - frame / 2, NodeBomb.strikeInterval + 1.5f * frame);
        // Each struck plain chip became a line bomb of one of the two directions, which the bomb meter never counts.
        Assert.Equal(colored.Count, made.Count);
        Assert.All(made, m => Assert.Contains(m.bomb.Name, new[] { BombTemplates.horizontalGrayBomb, BombTemplates.verticalGrayBomb }));
        Assert.All(made, m => Assert.False(((Bomb)m.bomb).CountInBombGenerator));
        // All of them went off together, 0.7 s after the last launch; the line bomb went off when its strike arrived.
        Assert.All(made, m => Assert.True(m.bomb.destroying || !m.bomb.IsAlive()));
        Assert.True(line.destroying || !line.IsAlive());
        Assert.InRange(play.World.Time.time - lastLaunch, NodeBomb.strikeInterval + NodeBomb.conversionDelay - frame,
            NodeBomb.strikeInterval + NodeBomb.conversionDelay + 3 * frame);
    }

    [Fact]
    public void Two_rainbow_balls_strike_everything_make_no_balls_and_both_leave_the_board()
    {
        var play = BombTests.Play(BombTests.Stripes(4, 4, (1, 1, 'w'), (2, 1, 'w'), (3, 3, 'b')), moves: 5);
        var first = Ball(play, 1, 1);
        var second = Ball(play, 2, 1);
        var destroyed = new List<ISlotContent>();
        Project.onSlotContentDestroyed.Add(destroyed.Add);

        play.Rule.SwapByPlayer(play.Cell(1, 1), play.Cell(2, 1));
        var launches = Launches(play, () => !first.IsAlive() && !second.IsAlive());

        // The neighbour leads (equal priorities): every other cell is struck, the dragged ball's too, all at once.
        Assert.Equal(15, launches.Count);
        Assert.Single(launches.Select(l => l.time).Distinct());
        Assert.DoesNotContain(play.Cell(1, 1), launches.Select(l => l.target));
        // The leader is announced when it starts, its partner when it is taken off at the end.
        Assert.Equal(new ISlotContent[] { second, first }, destroyed.OfType<NodeBomb>());
        play.StepUntil(() => !play.Rule.Swaping);
        Assert.Empty(ILiveContent.GetAll<NodeBomb>());
        Assert.Equal(4, play.Session.GetMovesCount());
    }

    [Fact]
    public void A_coloured_ball_strikes_its_own_colour_and_the_partner_whatever_the_partners_colour()
    {
        var play = BombTests.Play(BombTests.Stripes(5, 5), moves: 5);
        var ball = (ColoredNodeBomb)play.Field.Add(Content.GetTemplate<ColoredNodeBomb>(BombTemplates.coloredRainbowBall), play.Cell(2, 2),
            ItemColor.Blue, true)!;
        Assert.Equal(ItemColor.Red, ((SimpleChip)play.Cell(1, 2).chip!).color);
        var blues = OfColor(ItemColor.Blue);

        // The red partner is dragged onto the ball.
        play.Rule.SwapByPlayer(play.Cell(1, 2), play.Cell(2, 2));
        var launches = Launches(play, () => !ball.IsAlive());

        Assert.Equal(ItemColor.Blue, ball.TargetColor);
        Assert.Equal(Cells(blues.Append(play.Cell(2, 2))), Cells(launches.Select(l => l.target)));
    }

    // Why the ball is hit; only a booster's hit sets it off.
    [Theory]
    [InlineData(HitReason.Matching, false)]
    [InlineData(HitReason.BombExplosion, false)]
    [InlineData(HitReason.Target, false)]
    [InlineData(HitReason.Unknown, false)]
    [InlineData(HitReason.GameBooster, true)]
    public void Only_a_boosters_hit_sets_a_rainbow_ball_off(HitReason reason, bool setOff)
    {
        var play = BombTests.Play(BombTests.Stripes(3, 3, (1, 1, 'w')));
        var ball = Ball(play, 1, 1);

        int points = play.Cell(1, 1).Hit(new HitContext(play.Cell(1, 1), reason), reason == HitReason.Matching);
        play.Step(3);

        Assert.Equal(0, points);
        Assert.Equal(setOff, ILiveContent.Contains<NodeEffect>());
        if (!setOff) Assert.True(ball.IsAlive() && !ball.destroying && ReferenceEquals(play.Cell(1, 1).chip, ball));
        else play.StepUntil(() => !ball.IsAlive());
    }

    [Fact]
    public void A_match_beside_a_ball_and_a_blast_round_it_leave_it_in_place()
    {
        // Swapping (2, 0) with (2, 1) lines three reds up under the ball; the gray bomb's blast covers the ball.
        var play = BombTests.Play(new[] { "GBGB", "BwbG", "RRBB", "GBRG" });
        var ball = Ball(play, 1, 2);

        play.Swap(2, 0, 2, 1);
        // Both fell a row with the match; they are still side by side.
        var bomb = ILiveContent.GetAll<GrayBomb>().Single();
        Assert.Equal(1, bomb.slot!.position.EightSideDistanceTo(ball.slot!.position));
        bomb.Explode();
        play.StepUntilWaiting();

        Assert.True(play.MatchHits.Count > 0);
        Assert.True(ball.IsAlive() && !ball.destroying);
        Assert.Same(ball, Slot.allActive.Values.Single(c => c.chip is NodeBomb).chip);
    }

    [Fact]
    public void A_ball_a_booster_hits_between_moves_strikes_a_colour_and_starts_the_matching()
    {
        var play = BombTests.Play(BombTests.Stripes(5, 5, (2, 2, 'w')));
        var ball = Ball(play, 2, 2);
        Assert.Equal(PlayingMode.Wait, play.Mode);

        play.Cell(2, 2).Hit(new HitContext(play.Cell(2, 2), HitReason.GameBooster), false);
        var targets = OfColor(ball.TargetColor);
        var launches = Launches(play, () => !ball.IsAlive());

        Assert.Contains(ball.TargetColor, play.Session.colorMask.Values);
        Assert.Equal(Cells(targets), Cells(launches.Select(l => l.target)));
        Assert.Single(launches.Select(l => l.time).Distinct());
        Assert.Contains("mode:Matching", play.Events);
        play.StepUntilWaiting();
        Assert.Equal(20, play.Session.GetMovesCount());
    }

    [Fact]
    public void Struck_blocks_and_special_chips_are_hit_and_plain_chips_become_the_partners_bomb()
    {
        // A red ball with a gray bomb: the reds are struck; the red block and the red line chip are hit, not turned.
        var play = BombTests.Play(new[] { "GBRG", "BkGB", "RGbR", "GRGB" });
        var ball = (ColoredNodeBomb)play.Field.Add(Content.GetTemplate<ColoredNodeBomb>(BombTemplates.coloredRainbowBall), play.Cell(1, 1),
            ItemColor.Red, true)!;
        var lineChip = play.Field.Add(Content.GetTemplate<CrossBomb>(BombTemplates.verticalLineChip), play.Cell(3, 3), ItemColor.Red, true)!;
        var block = play.Cell(1, 2).block!;
        var reds = OfColor(ItemColor.Red);
        var made = new List<ISlotContent>();
        play.Field.OnContentGenerate += c => { if (c is GrayBomb) made.Add(c); };

        play.Rule.SwapByPlayer(play.Cell(1, 1), play.Cell(2, 1));
        Launches(play, () => !ball.IsAlive());

        Assert.Equal(reds.Count, made.Count);
        Assert.All(made, m => Assert.Equal(BombTemplates.grayBomb, m.Name));
        Assert.True(!block.IsAlive() || block.destroying);
        Assert.True(!lineChip.IsAlive() || lineChip.destroying);
    }

    [Fact]
    public void A_ball_tells_the_cells_a_mix_with_the_chip_on_a_cell_would_strike()
    {
        var play = BombTests.Play(BombTests.Stripes(5, 5, (2, 2, 'w'), (0, 4, 'b')));
        var ball = Ball(play, 2, 2);
        var board = play.Board();

        // A gray bomb partner (no colour, and none chosen yet): its cell, then every cell its blast would reach from
        // there, and from those, until the list stops growing: here the whole board.
        var gray = ball.GetDamageRange(new int2(0, 4));
        Assert.Equal(new int2(0, 4), gray[0]);
        Assert.Equal(25, gray.Distinct().Count());
        Assert.Equal(gray.Count, gray.Distinct().Count());
        // A plain partner: the cells of its colour, the last first.
        var color = ((SimpleChip)play.Cell(3, 2).chip!).color;
        var plain = ball.GetDamageRange(new int2(3, 2));
        Assert.Equal(color, ball.TargetColor);
        Assert.Equal(OfColor(color).Select(c => c.position).Reverse(), plain);
        // Nothing on the cell: nothing.
        Assert.Empty(ball.GetDamageRange(new int2(9, 9)));
        Assert.Equal(board, play.Board());
    }
}
