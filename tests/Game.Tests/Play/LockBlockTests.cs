/*
 * Plays small scripted levels to pin down how a lock on a cell counts the chain dragged through it
 * and loses layers once the chain is released. Dragging only previews the loss, through StackCount
 * and shownLayer; the release turns the count into PendingDamage, and the next Hit on the cell
 * spends it. Each test builds its own play, then drives it by Drag, Release and steps before
 * reading the lock or its cell. The last tests cover the lock's colour, picture and saved
 * attributes instead.
 */
using System.Xml.Linq;
using Qelvar.GameCore;
using static Game.Tests.Play.ChainRuleTests;

namespace Game.Tests.Play;

public class LockBlockTests
{
    /// <summary>
    /// The cast throws if another kind of block lies there; an empty cell yields null, which
    /// surfaces only at the caller's first use.
    /// </summary>
    static LockBlock LockAt(PlayScript play, int x, int y) => (LockBlock)play.Cell(x, y).block!;

    [Fact]
    public void A_chain_through_a_lock_counts_its_plain_chips_down_on_the_lock_and_its_release_takes_that_many_layers()
    {
        // A three-layer lock in a row of six reds: the chain holds five plain chips besides the lock.
        var play = Start(new[] { "RRRRRR", "GBGBGB" }, locks: new[] { (2, 1, 3) });
        var padlock = LockAt(play, 2, 1);
        Assert.Equal(3, padlock.shownLayer);
        Assert.False(play.Cell(2, 1).gravity);

        // The lock's own cell is in the chain but not in the count: three cells dragged give
        // StackCount 2, so 3 - 2 = 1 layer is shown.
        Drag(play, (0, 1), (1, 1), (2, 1));
        Assert.True(padlock.Pressed);
        Assert.Equal((2, 1), (padlock.StackCount, padlock.shownLayer));
        play.ChainRule.Control(false, true, false, play.PointOf(3, 1));
        Assert.Equal((3, 0), (padlock.StackCount, padlock.shownLayer));
        // Two more chips push the count past the layers: 3 - 5 would be negative, yet shownLayer
        // stays at 0 while StackCount goes on to 5.
        play.ChainRule.Control(false, true, false, play.PointOf(4, 1));
        play.ChainRule.Control(false, true, false, play.PointOf(5, 1));
        Assert.Equal((5, 0), (padlock.StackCount, padlock.shownLayer));

        // The release's event sets the damage; the chain's hit then takes it, one ordinary hit per plain chip:
        // three layers, the third destroying the lock, and the last two earning nothing.
        Project.onReleaseStack.Invoke(new List<Slot>(play.ChainRule.slot_stack));
        Assert.Equal(5, padlock.PendingDamage);
        // The reward equals the layers removed, 3, not the 5 pending; the surplus is dropped, so
        // PendingDamage returns to 0.
        int reward = play.Cell(2, 1).Hit(new HitContext(play.Cell(2, 1), HitReason.Matching), false);
        Assert.Equal(3, reward);
        Assert.Equal(0, padlock.PendingDamage);
        Assert.True(padlock.destroying);
    }

    // A three-layer lock in the middle of a chain of three; the chain's ends are plain chips or not.
    public static TheoryData<string, string[], int> Chains => new()
    {
        { "two plain chips keep one layer", new[] { "RRR", "GBG" }, 1 },
        { "a pearl is no plain chip", new[] { "RRu", "GBG" }, 2 },
        { "nor is a Universal chip of another kind... a plain one is", new[] { "RRU", "GBG" }, 1 },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void The_lock_counts_exactly_the_plain_chips_of_the_released_chain(string what, string[] rows, int layersLeft)
    {
        // The lock sits on the middle chip, so only the two ends can count: 3 - 2 = 1 layer left,
        // or 3 - 1 = 2 when one end is a pearl.
        var play = Start(rows, locks: new[] { (1, 1, 3) });
        var padlock = LockAt(play, 1, 1);

        Drag(play, (0, 1), (1, 1), (2, 1));
        Release(play);
        ClickRuleTests.StepUntilSettled(play);

        // Assert.True carries the case's description and the actual layer into the failure
        // message, which Assert.Equal would not.
        Assert.True(layersLeft == padlock.Layer, what + ": " + padlock.Layer);
        Assert.Equal(layersLeft, padlock.shownLayer);
        Assert.False(padlock.Pressed);
        Assert.Equal(9, play.Session.GetMovesCount());
    }

    [Fact]
    public void A_destroyed_lock_frees_its_chip_and_its_cell_falls_again()
    {
        var play = Start(new[] { "RRRR", "GBGB" }, locks: new[] { (1, 1, 1) });
        var chip = play.Cell(1, 1).chip;

        // Three plain chips meet a single layer; the two surplus hits must not reach the chip
        // underneath.
        Drag(play, (0, 1), (1, 1), (2, 1), (3, 1));
        Release(play);
        ClickRuleTests.StepUntilSettled(play);

        Assert.Null(play.Cell(1, 1).block);
        Assert.Same(chip, play.Cell(1, 1).chip);
        Assert.True(play.Cell(1, 1).gravity);
    }

    [Fact]
    public void A_pending_damage_stays_until_the_next_hit_of_any_kind()
    {
        var play = Start(new[] { "RRR", "GBG" }, moves: 1, locks: new[] { (1, 1, 3) });
        var padlock = LockAt(play, 1, 1);
        // Brings the move count to zero while the board is still in play, so the drag can build a
        // chain that the release cannot carry out.
        play.Session.AddMoves(-1);

        Drag(play, (0, 1), (1, 1), (2, 1));
        Release(play);   // no move left: nothing is hit, the chain's count waits on the lock
        play.Step(3);
        Assert.Equal(2, padlock.PendingDamage);

        // The waiting count replaces the usual single layer, whatever the hit's reason: 3 - 2 = 1.
        play.Cell(1, 1).Hit(new HitContext(play.Cell(1, 1), HitReason.BombExplosion), false);
        Assert.Equal(1, padlock.Layer);
    }

    [Fact]
    public void A_lock_takes_the_colour_of_its_chip_and_mirrors_only_a_one_layer_picture_of_side_0()
    {
        var text = PlayFixtures.Level(new[] { "RbR", "GBG" }, rule: RuleTemplates.chainRuleName, locks: new[] { (0, 1, 1), (1, 1, 1), (2, 1, 2) });
        // Replace does nothing if the fixture's attribute text changes; the LSide check at the end
        // would then fail.
        var play = PlayScript.Start(text.Replace("name=\"lside\" value=\"1\"", "name=\"lside\" value=\"0\""), bombs: true);

        Assert.Equal(ItemColor.Red, LockAt(play, 0, 1).color);
        Assert.Equal(ItemColor.Uncolored, LockAt(play, 1, 1).color);   // over a gray bomb
        Assert.True(LockAt(play, 0, 1)._firstLayerSpriteRenderer!.flipX);
        Assert.Equal(2, LockAt(play, 2, 1).shownLayer);
        Assert.Equal(0, LockAt(play, 2, 1).LSide);
    }

    [Fact]
    public void The_lock_writes_its_layer_and_side_and_refuses_a_broken_element()
    {
        var play = Start(new[] { "RRR", "GBG" }, locks: new[] { (1, 1, 3) });
        var element = new XElement("LockBlock");
        LockAt(play, 1, 1).Serialize(element);
        var info = new SlotContent("LockBlock", SlotContent.Type.Block);

        // The info starts without values, so the 3 and 1 read below must have come through the
        // element.
        LockAt(play, 1, 1).Deserialize(element, info);

        Assert.Equal((3, 1), (info["layer"].Int, info["lside"].Int));
        // Only the layer is spoiled and the side stays valid, so the exception has to name the
        // attribute at fault.
        element.SetAttributeValue("layer", "x");
        Assert.Contains("layer", Assert.Throws<FormatException>(() => LockAt(play, 1, 1).Deserialize(element, info)).Message);
    }
}
