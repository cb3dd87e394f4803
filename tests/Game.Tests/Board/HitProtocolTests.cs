/*
 * Checks what a hit does to a cell's contents and what is announced on the way. Cell.Hit offers
 * the hit to the top block, then the chip, then the modifiers, and returns a score; the tests vary
 * which contents are present, active, layered or newly born. Destruction takes several frames: the
 * hit marks the content, the prepare event follows a frame later and locks gravity, and the
 * destroyed event comes after the clip. The script records the events with their frames, so both
 * order and timing can be compared.
 */
using Qelvar.GameCore;
using static Game.Tests.Board.BoardScript;

namespace Game.Tests.Board;

public class HitProtocolTests
{
    [Fact]
    public void Destroying_a_chip_raises_its_events_in_order_one_frame_apart_and_empties_the_cell_before_the_end()
    {
        var script = Start(Level(new[] { "R" }));
        script.SetMode(PlayingMode.Matching);
        script.Step(2);
        var cell = Cell(0, 0);
        var chip = cell.chip!;
        int hitFrame = script.World.Time.frameCount;
        bool cellEmptyAtEnd = false;
        // The handler looks at the cell at the moment of the event, because a check made after the
        // wait could not tell whether the cell was emptied before or after it.
        Project.onSlotContentDestroyed.Add(_ => cellEmptyAtEnd = cell.chip is null);

        cell.Hit(new HitContext(cell, HitReason.Matching), false);

        Assert.Equal(TestChip.templateName, chip.Name);
        Assert.True(chip.destroying);
        Assert.Equal(HitReason.Matching, chip.context!.reason);
        // The chip is already being destroyed, so the hit scores nothing. Making its HitContext is
        // still announced, which is why "onHitSolution:Matching" is in the list twice.
        Assert.Equal(0, cell.Hit(new HitContext(cell, HitReason.Matching), false));   // a second hit in the same step
        script.StepUntil(() => !chip.IsAlive());

        Assert.Equal(new[]
        {
            "onHitSolution:Matching", "onChipCrush", "onHitSolution:Matching",
            "onSlotContentPrepareToDestroy:TestChip", "onSlotContentDestroyed:TestChip", "onSomeContentDestroyed",
        }, script.Events);
        // The part after the colon is cut off and the first frame of each name is kept, since
        // ToDictionary would throw on the repeated "onHitSolution".
        var frames = script.TimedEvents.GroupBy(e => e.name.Split(':')[0]).ToDictionary(g => g.Key, g => g.First().frame);
        Assert.Equal(hitFrame, frames["onChipCrush"]);
        Assert.Equal(hitFrame + 1, frames["onSlotContentPrepareToDestroy"]);
        // 0.05 s after the prepare event, then the chip's own "Destroying" clip, at 60 frames a second.
        double destroyFrames = (0.05 + TestChip.destroyingSeconds) * 60;
        // The range is open by two frames upwards only: the waits end on whole frames, so the
        // destruction may come late but not early.
        Assert.InRange(frames["onSlotContentDestroyed"] - frames["onSlotContentPrepareToDestroy"], destroyFrames, destroyFrames + 2);
        Assert.True(cellEmptyAtEnd);
        Assert.Empty(ISlotContent.gravityLockers);
    }

    [Fact]
    public void A_content_holds_gravity_from_the_prepare_event_until_its_destruction_ends()
    {
        var script = Start(Level(new[] { "_" }, new Dictionary<(int, int), string> { [(0, 0)] = C("SlowBlock", 1) }));
        script.SetMode(PlayingMode.Matching);
        var block = (TestBlock)Cell(0, 0).block!;
        Cell(0, 0).Hit(null, false);
        // The hit alone does not lock gravity. The lock appears one frame later, together with the
        // prepare event.
        Assert.Empty(ISlotContent.gravityLockers);
        script.Step();
        Assert.Same(block, Assert.Single(ISlotContent.gravityLockers));
        // Twenty frames on, the block is still going, and the lock must be neither released early
        // nor entered a second time.
        script.Step(20);
        Assert.Single(ISlotContent.gravityLockers);
        script.StepUntil(() => !block.IsAlive());
        Assert.Empty(ISlotContent.gravityLockers);
        Assert.Null(Cell(0, 0).block);
    }

    [Theory]
    [InlineData("hit", true)]
    [InlineData("hide with effect", true)]
    [InlineData("hide", false)]
    public void The_destroying_effect_plays_at_the_content_in_its_colour_unless_it_is_hidden_without_one(string how, bool played)
    {
        var script = Start(Level(new[] { "_", "B" }), buildField: false);
        var sparkle = SceneObject.CreateTemplate("Sparkle");
        var effectTemplate = sparkle.AddComponent<AnimationEffect>();
        // The effect must outlive its own playing time, so that it can still be found and examined
        // after the two steps.
        effectTemplate.killAfterLifetime = false;
        sparkle.AddComponent<SpriteRenderer>();
        sparkle.AddComponent<SetSpriteColor>();
        script.Content.Add(sparkle);
        // The effect is set on the template before Build, so that the chip made from it has the
        // effect.
        Content.GetTemplate<TestChip>(TestChip.templateName)!.destroyingEffect = effectTemplate;
        script.Build();
        script.SetMode(PlayingMode.Matching);
        var chip = Cell(0, 0).chip!;
        // The place is noted while the chip is alive, since its transform cannot be relied on
        // after it has been hidden or destroyed.
        var place = chip.Transform.Position;

        if (how == "hit") Cell(0, 0).Hit(null, false);
        else chip.Hide(how == "hide with effect");
        script.Step(2);

        // SingleOrDefault throws when there are two effects, so a doubled effect fails the test as
        // well as a missing one.
        var effect = ILiveContent.GetAll<AnimationEffect>().SingleOrDefault();
        Assert.Equal(played, effect is not null);
        if (effect is null) return;
        Assert.True(effect.isStarted);
        Assert.Equal(place, effect.Transform.Position);
        var blue = RealColors.Get(ItemColor.Blue);
        Assert.Equal(blue.b, effect.GetComponent<SpriteRenderer>()!.color.b, 3);
    }

    [Fact]
    public void Repainting_a_chip_tints_its_picture_and_keeps_the_alpha()
    {
        Start(Level(new[] { "R" }));
        var chip = Cell(0, 0).chip!;
        var picture = chip.GetComponentInChildren<SpriteRenderer>()!;
        // The alpha is moved to a half first; at the full value, a repaint that overwrote it with
        // the colour's own alpha could go unnoticed.
        picture.color = picture.color with { a = 0.5f };
        ISlotContent.Repaint(chip, ItemColor.Green);
        var green = RealColors.Get(ItemColor.Green);
        Assert.Equal(new Color(green.r, green.g, green.b, 0.5f), picture.color);
        Assert.Equal(ItemColor.Green, ((IColored)chip).color);
    }

    [Fact]
    public void A_context_without_cells_announces_nothing()
    {
        var script = Start(Level(new[] { "R" }));
        // The contexts are made and dropped because the constructor itself makes the announcement.
        // The first has a reason but no cells and stays silent; the second has one cell.
        _ = new HitContext(HitReason.Reaction);
        _ = new HitContext(new List<Slot> { Cell(0, 0) }, HitReason.BombExplosion);
        Assert.Equal(new[] { "onHitSolution:BombExplosion" }, script.Events);
    }

    [Theory]
    [InlineData(false, new[] { TestBlock.layerReward, TestBlock.layerReward, TestBlock.reward }, new[] { 2, 1 })]
    [InlineData(true, new[] { TestBlock.reward, 0, 0 }, new int[0])]
    public void A_layered_block_loses_a_layer_per_hit_and_goes_with_the_last_or_at_once_with_a_full_hit(
        bool full, int[] scores, int[] layersSeen)
    {
        var script = Start(Level(new[] { "R" }, new Dictionary<(int, int), string> { [(0, 0)] = C("TestBlock", 1, ("layer", 3, 100)) }));
        script.SetMode(PlayingMode.Matching);
        var cell = Cell(0, 0);
        var block = (TestBlock)cell.block!;
        var chip = cell.chip!;
        var got = new List<int>();
        for (int i = 0; i < 3; i++)
            got.Add(cell.Hit(null, full));
        Assert.Equal(scores, got);
        Assert.Equal(layersSeen, block.layerChanges);
        Assert.True(block.destroying);
        script.StepUntil(() => !block.IsAlive());
        // The chip must be untouched even by the second and third full hits, which arrive while
        // the block is still in the cell.
        Assert.False(chip.destroying);   // the block took every hit
        Assert.Same(chip, cell.chip);
    }

    [Theory]
    [InlineData(false, 1, true)]   // the chip is destroyed: the hit goes through to the modifier
    [InlineData(true, 0, false)]   // an active top block takes the hit alone
    public void A_chip_destroyed_by_the_hit_lets_it_through_to_the_modifiers_and_a_block_takes_it_alone(bool withBlock, int modifierHits, bool chipDestroying)
    {
        // The block gets two layers so that it survives the single hit, and it is still the active
        // top block when the counts are read.
        string extra = C("TestModifier", 2) + (withBlock ? C("TestBlock", 1, ("layer", 2, 100)) : "");
        Start(Level(new[] { "R" }, new Dictionary<(int, int), string> { [(0, 0)] = extra }));
        var cell = Cell(0, 0);
        cell.Hit(null, false);
        var modifier = (TestModifier)cell.GetModifiersList().Single();
        Assert.Equal(modifierHits, modifier.hits);
        Assert.Equal(chipDestroying, cell.chip!.destroying);
    }

    [Fact]
    public void A_surviving_chip_shields_the_modifiers_and_an_inactive_top_block_lets_the_hit_reach_the_chip()
    {
        Start(Level(new[] { "R" }, new Dictionary<(int, int), string> { [(0, 0)] = C("TestModifier", 2) + C("TestBlock", 1) }));
        var cell = Cell(0, 0);
        var modifier = (TestModifier)cell.GetModifiersList().Single();
        // With both the block and the chip inactive, the hit passes them unharmed and reaches the
        // modifier, yet the returned score is 0.
        cell.block!.IsActive = false;
        cell.chip!.IsActive = false;
        Assert.Equal(0, cell.Hit(null, false));
        Assert.False(cell.block!.destroying);
        Assert.False(cell.chip!.destroying);
        Assert.Equal(1, modifier.hits);   // an inactive chip shields nothing

        cell.chip!.IsActive = true;
        Assert.Equal(0, cell.Hit(null, false));   // the chip path gives no score back
        Assert.True(cell.chip!.destroying);
        // The chip is active now but is destroyed by this hit, so the modifier is hit a second
        // time.
        Assert.Equal(2, modifier.hits);
    }

    [Theory]
    [InlineData(4, 4, 0)]   // born in this match step: not hit
    [InlineData(5, 4, 0)]
    [InlineData(3, 4, 10)]
    [InlineData(-1, 0, 10)]
    public void A_content_born_at_or_after_the_match_date_is_not_hit(int birthDate, int matchDate, int score)
    {
        var script = Start(Level(new[] { "R" }));
        script.Rule.matchDate = matchDate;
        var chip = Cell(0, 0).chip!;
        chip.birthDate = birthDate;
        // The chip is hit directly and not through its cell, because the cell gives no score back
        // for a chip.
        Assert.Equal(score, chip.Hit(null, false));
        Assert.Equal(score > 0, chip.destroying);
    }

    [Fact]
    public void A_cell_outside_the_active_area_is_not_hit()
    {
        var script = Start(Level(new[] { "R", "G" }));
        Cell(0, 1).isActiveSlot = false;
        // Even a full hit gives 0 here, and with a null context there is no hit announcement, so
        // the event list must stay empty.
        Assert.Equal(0, Cell(0, 1).Hit(null, true));
        Assert.False(Cell(0, 1).chip!.destroying);
        Assert.Empty(script.Events);
    }
}
