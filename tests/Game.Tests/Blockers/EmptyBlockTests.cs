/*
 * Checks that an empty block keeps hits and blasts away from what shares its cell. The block has
 * no layers to wear down, so the tests compare the cell's contents before and after.
 */
using Game.Tests.Play;
using Qelvar.GameCore;
using static Game.Tests.Blockers.Blockers;

namespace Game.Tests.Blockers;

public class EmptyBlockTests
{
    [Theory]
    [InlineData(HitReason.Matching, false)]
    [InlineData(HitReason.BombExplosion, true)]
    [InlineData(HitReason.GameBooster, true)]
    [InlineData(HitReason.Unknown, false)]
    public void An_empty_block_absorbs_every_hit_and_shields_its_chip_and_modifiers(HitReason reason, bool full)
    {
        var play = Start(new[] { "YPYP", "BGBG", "RRGR" },
            (1, 0, Record(BlockTemplates.glass, 2, type: 2)), (1, 0, Record(BlockTemplates.emptyBlock, null)));
        var glass = In<Glass>(play, 1, 0)!;
        var block = In<EmptyBlock>(play, 1, 0)!;
        var chip = play.Cell(1, 0).chip!;

        // Five hits are more than the glass's two layers, so any that got through would show; each
        // must also score 0.
        for (int i = 0; i < 5; i++) Assert.Equal(0, Hit(play, 1, 0, reason, full));
        Settle(play);

        Assert.True(block.IsAlive());
        Assert.True(chip.IsAlive() && !chip.destroying);
        Assert.Equal(2, glass.Layer);
        // The covered chip is red, yet the cell reports no known colour.
        Assert.Equal(ItemColor.Unknown, play.Cell(1, 0).color);
        Assert.False(block.IsCompatibleWith(play.Rule));
    }

    [Fact]
    public void A_blast_over_an_empty_block_leaves_it_and_its_chip()
    {
        var play = Start(LevelWith(new[] { "YPYP", "BGbG", "RRGR" }, PlayFixtures.starsGoal, true, (1, 0, Record(BlockTemplates.emptyBlock, null))));
        var chip = play.Cell(1, 0).chip!;
        // Sets off the lowercase b in the middle row, diagonally next to the block at (1, 0).
        play.Rule.MakeDoubleClick(play.Cell(2, 1));
        play.StepUntilWaiting();

        Assert.True(In<EmptyBlock>(play, 1, 0).IsAlive());
        // The same object is required, since a chip refilled by the generators would also be
        // alive.
        Assert.Same(chip, play.Cell(1, 0).chip);
    }
}
