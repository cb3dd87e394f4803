using Game.Tests.Play;
using Qelvar.GameCore;
using static Game.Tests.Blockers.Blockers;

namespace Game.Tests.Blockers;

public class FrostTests
{
    static readonly string FrostRecord = Record(BlockTemplates.frost, null);

    static string Cells(IEnumerable<Slot> cells) => string.Join(" ", cells.Select(c => $"{c.x}{c.y}").Order());

    static string FrostCells() => Cells(ILiveContent.GetAll<Frost>(f => f.IsAlive() && !f.destroying).Select(f => f.slot!));

    /// <summary>Runs the growth routine to its end; gives what it asked of the rule (null: nothing).</summary>
    static ReactionResult? Grow()
    {
        ReactionResult? result = null;
        var routine = new FrostReaction().React();
        while (routine.MoveNext())
            if (routine.Current is ReactionResult asked) result = asked;
        return result;
    }

    [Fact]
    public void After_a_quiet_move_the_frost_grows_onto_one_chip_straight_beside_it()
    {
        // The frost is in the top left corner; swapping (2, 0) with (3, 0) matches far from it.
        var play = Start(LevelWith(new[] { "PBPB", "BGBG", "YPYP", "RRGR" }, PlayFixtures.starsGoal, true, (0, 3, FrostRecord)));
        Assert.Equal("03", FrostCells());
        Assert.Equal(1, play.Cell(0, 3).GravityLock);

        play.Swap(2, 0, 3, 0);

        var cells = FrostCells();
        Assert.True(cells is "03 13" or "02 03", cells);
        var grown = ILiveContent.GetAll<Frost>().Single(f => f.slot!.position != new int2(0, 3));
        Assert.True(grown.slot!.chip.IsAlive(), "the frost grew onto a cell without a chip");
        Assert.Equal(1, grown.slot.GravityLock);
        // The region is drawn over both once the new frost has appeared.
        play.StepUntil(() => Frost.Renderer!.slots.Count == 2);
        Assert.Equal(cells, string.Join(" ", Frost.Renderer!.slots.Select(c => $"{c.x}{c.y}").Order()));
    }

    [Fact]
    public void A_move_that_destroys_frost_grows_none_and_the_next_quiet_move_grows_one()
    {
        // Frost over (1, 1), beside the bottom row's match, and over (3, 3), far from it.
        var play = Start(LevelWith(new[] { "PBPB", "BGBG", "YPYP", "RRGR" }, PlayFixtures.starsGoal, true,
            (1, 1, FrostRecord), (3, 3, FrostRecord)));
        play.Swap(2, 0, 3, 0);
        Assert.Equal("33", FrostCells());
        Assert.False(Frost.Crushed);   // the reaction cleared it
        Assert.Equal(0, play.Cell(1, 1).GravityLock);

        Assert.Equal(ReactionResult.Gravity, Grow());
        Assert.Equal(2, ILiveContent.Count<Frost>());
    }

    [Fact]
    public void The_frost_grows_only_onto_straight_neighbours_with_a_chip_and_no_block()
    {
        // Frost over (1, 1) and (2, 1). Around them: no cell above, a stone to the left, an empty cell at (2, 2),
        // ice over the chip at (2, 0), a diagonal chip at (0, 2): only the chip at (1, 0) may freeze.
        (int, int, string)[] extras =
        {
            (1, 1, FrostRecord), (2, 1, FrostRecord), (0, 1, Record(BlockTemplates.stone, 2)), (2, 0, Record(BlockTemplates.ice, 1)),
        };
        var play = Start(Level(new[] { "Y. ", " GG", "RBR" }, extras), settle: false);
        Assert.Equal(ReactionResult.Gravity, Grow());
        Assert.Equal("10 11 21", FrostCells());
        Assert.Equal(1, play.Cell(1, 0).GravityLock);

        var closed = Start(Level(new[] { "Y. ", " GG", "R R" }, extras), settle: false);
        Assert.Null(Grow());
        Assert.Equal("11 21", FrostCells());
        Assert.Equal(0, closed.Cell(1, 0).GravityLock);
    }

    [Fact]
    public void Frost_side_by_side_shares_one_region_which_is_redrawn_without_a_destroyed_one()
    {
        var play = Start(new[] { "PBPB", "BGBG", "YPYP", "RRGR" }, (0, 3, FrostRecord), (1, 3, FrostRecord), (3, 2, FrostRecord));
        var region = Frost.Renderer!;
        Assert.Single(ILiveContent.GetAll<SlotRenderer>(r => r.Name == BlockTemplates.frostRegion));
        // The file's cells, from the last record to the first.
        Assert.Equal("13 03 32", string.Join(" ", region.slots.Select(c => $"{c.x}{c.y}")));

        Assert.Equal(1, Hit(play, 1, 3, HitReason.BombExplosion));
        Settle(play);
        Assert.Same(region, Frost.Renderer);
        Assert.Equal("03 32", string.Join(" ", region.slots.Select(c => $"{c.x}{c.y}").Order()));
        Assert.Equal(0, play.Cell(1, 3).GravityLock);
        Assert.True(play.Cell(1, 3).chip.IsAlive(), "the chip under the frost was hit");
    }

    [Fact]
    public void A_new_field_forgets_the_last_levels_frost_loss_so_frost_grows_after_its_first_move()
    {
        var play = Start(new[] { "PBPB", "BGBG", "YPYP", "RRGR" }, (0, 3, FrostRecord));
        Hit(play, 0, 3);
        Settle(play);
        Assert.True(Frost.Crushed);

        play.Field.RemoveField();
        play.Field.CreateField();

        Assert.False(Frost.Crushed);
        Assert.Equal(ReactionResult.Gravity, Grow());
        Assert.Equal(2, ILiveContent.Count<Frost>());
    }

    [Fact]
    public void The_growth_takes_part_only_in_levels_that_start_with_frost()
    {
        var frosty = Start(new[] { "PBPB", "BGBG", "YPYP", "RRGR" }, (0, 3, FrostRecord));
        Assert.Contains(frosty.Rule.reactions, r => r is FrostReaction);
        var plain = Start(new[] { "PBPB", "BGBG", "YPYP", "RRGR" });
        Assert.DoesNotContain(plain.Rule.reactions, r => r is FrostReaction);
    }
}
