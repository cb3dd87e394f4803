/*
 * Scripts with waiting steps are run against simulated input, to check which moves and taps get
 * through and which one ends the wait. A test usually starts a script, waits for its bubble with
 * ShownBubble, tries input that must be refused, then gives the input that must be accepted.
 * Refusal shows in the move count staying at 20, in Slot.interactive and in Rule.SwapLocked. Swaps
 * go straight to the rule, while taps go through Taps, which needs a session started with
 * withInput.
 */
using System.Numerics;
using Game.Tests.Play;
using Game.Tests.Support;
using Qelvar.GameCore;
using static Game.Tests.Tutorials.ScriptRunnerTests;

namespace Game.Tests.Tutorials;

/// <summary>What the steps let the player do while they wait, and what ends them.</summary>
public class StepWaitTests
{
    /// <summary>
    /// Steps frames until a bubble is active in the scene and its simple panel is on too, then
    /// returns the first active bubble. Asking right after Play could come before the step has
    /// shown it.
    /// </summary>
    static SpeechBubble ShownBubble(PlayScript play)
    {
        play.StepUntil(() => play.World.FindObjectsOfType<SpeechBubble>().Any(b => b.SceneObject.ActiveInHierarchy && b._simple!.SceneObject.ActiveSelf));
        return play.World.FindObjectsOfType<SpeechBubble>().First(b => b.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Say_holds_every_cell_until_its_bubble_is_tapped()
    {
        var play = ScriptRunnerTests.Play("<s><ActionSay key=\"hello\" high=\"50\" /></s>");
        var bubble = ShownBubble(play);

        Assert.Equal("hello", bubble._simple!._label!.text);
        // Height 50 is halfway between the panel's top at 325 and its bottom at -450: (325 - 450)
        // / 2 = -62.5.
        Assert.Equal(-62.5f, bubble._simple.Y, 3);
        // An empty set and null mean opposite things here: empty lets no cell be played, while
        // null, checked after the script ends, puts no limit on the cells.
        Assert.Empty(Slot.interactive!);
        Assert.True(Live(play)!._overlay!.ActiveSelf);
        play.Rule.SwapByPlayer(play.Cell(2, 0), play.Cell(3, 0));
        // Thirty frames give a wrongly accepted swap time to show in the move count.
        play.Step(30);
        Assert.Equal(20, play.Session.GetMovesCount());

        bubble.clickHandler!.onClick.Invoke();
        Finish(play);
        Assert.Null(Slot.interactive);
        play.Swap(2, 0, 3, 0);
        Assert.Equal(19, play.Session.GetMovesCount());
    }

    [Fact]
    public void A_swap_wait_refuses_cells_outside_the_light_and_ends_after_the_lit_swap()
    {
        // The delay step after the highlight keeps the script alive, so the board can be seen
        // locked again once the wait is over.
        var play = ScriptRunnerTests.Play("<s><ActionHighlightSlots key=\"swap\" slots=\"(2, 0);(3, 0)\" waitType=\"2\" /><ActionDelay>100</ActionDelay></s>");
        ShownBubble(play);
        var highlight = play.World.FindObjectOfType<SlotHighlight>()!;
        Assert.True(highlight.IsShown());
        var chip = play.Cell(2, 0).chip!.GetComponentsInChildren<SpriteRenderer>().First();
        Assert.Equal(SortingLayers.IdOf("AboveUI"), chip.sortingLayerID);
        Assert.False(play.Rule.SwapLocked);

        // Cell (2, 0) is lit and (1, 0) is not, so one lit cell is not enough for a swap to be
        // accepted.
        play.Rule.SwapByPlayer(play.Cell(1, 0), play.Cell(2, 0));   // one cell outside the light
        play.Step(30);
        Assert.Equal(20, play.Session.GetMovesCount());

        play.Rule.SwapByPlayer(play.Cell(2, 0), play.Cell(3, 0));
        // The count drops to 19 before the board has settled, so the wait also asks for
        // play.Waiting before the light and the lock are checked.
        play.StepUntil(() => Live(play)!.actions is { } steps && play.Session.GetMovesCount() == 19 && play.Waiting, 600);
        Assert.False(highlight.IsShown());
        Assert.NotEqual(SortingLayers.IdOf("AboveUI"), play.Cell(0, 0).GetComponentsInChildren<SpriteRenderer>().First().sortingLayerID);
        Assert.True(play.Rule.SwapLocked);   // the delay step that follows holds the board again
        Assert.Null(Slot.interactive);
    }

    /// <summary>
    /// Puts the test in charge of the control's input by replacing its three delegates with ones
    /// that read these fields. The closures read the fields at call time, so changing a field is
    /// enough to change what the next frame sees.
    /// </summary>
    sealed class Taps
    {
        public bool began, pressed;
        public Vector2 point;

        public Taps(ControlAssistant control)
        {
            control.isBegan = () => began;
            control.isPress = () => pressed;
            control.getPoint = () => point;
        }

        /// <summary>
        /// Plays one frame with the pointer down and one with it up, so a tap takes two frames. The
        /// release frame is needed for a following tap to count as a new press.
        /// </summary>
        public void Tap(PlayScript play, Vector2 at)
        {
            point = at;
            began = pressed = true;
            play.Step();
            began = pressed = false;
            play.Step();
        }
    }

    [Fact]
    public void A_tap_wait_on_lit_cells_ignores_taps_elsewhere()
    {
        var play = ScriptRunnerTests.Play("<s><ActionHighlightSlots key=\"tap\" slots=\"(2, 0);(2, 1)\" waitType=\"1\" /><ActionDelay>100</ActionDelay></s>",
            withInput: true);
        var bubble = ShownBubble(play);
        var highlight = play.World.FindObjectOfType<SlotHighlight>()!;
        var taps = new Taps(play.Control!);
        play.Step(20);
        Assert.Equal(ControlAssistant.ControlMode.Click, play.Control!.GetMode());

        // Three inputs that must not end the wait: an unlit cell, a point away from the lit cells,
        // and the bubble's own click.
        taps.Tap(play, play.PointOf(0, 0));
        taps.Tap(play, new Vector2(50f, 50f));
        bubble.clickHandler!.onClick.Invoke();   // the bubble itself does not end this wait
        play.Step(5);
        Assert.True(highlight.IsShown());

        // The second cell of the list is tapped, which shows that the wait is not tied to the
        // first one.
        taps.Tap(play, play.PointOf(2, 1));
        play.StepUntil(() => !highlight.IsShown());
        Assert.Equal(ControlAssistant.ControlMode.Regular, play.Control.GetMode());
        Assert.Equal(20, play.Session.GetMovesCount());
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.9f, false)]
    public void A_double_tap_wait_counts_two_taps_within_the_window_in_real_time(float gap, bool ends)
    {
        // The last row is y = 0, so the lower-case b at index 1 is the bomb on cell (1, 0).
        var rows = new[] { "GBGB", "RbGR" };
        var play = ScriptRunnerTests.Play("<s><ActionHighlightSlots key=\"boom\" slots=\"(1, 0)\" waitType=\"4\" /><ActionDelay>100</ActionDelay></s>",
            rows, withInput: true);
        ShownBubble(play);
        var highlight = play.World.FindObjectOfType<SlotHighlight>()!;
        var taps = new Taps(play.Control!);
        play.Step(20);
        var bomb = play.Cell(1, 0).chip;
        Assert.IsAssignableFrom<IBomb>(bomb);

        taps.Tap(play, play.PointOf(1, 0));
        // The two frames taken off are those the first Tap has already used. For a gap of 0.5 that
        // is 30 - 2 = 28 frames, so the presses start 30 frames, or 0.5 s, apart; for 0.9 they
        // start 54 frames apart, which is outside the window.
        play.Step((int)(gap * 60f) - 2);
        taps.Tap(play, play.PointOf(1, 0));
        play.Step(3);

        Assert.Equal(ends, !highlight.IsShown());
        // When the wait ends, the double tap must also have set off the bomb, seen as another chip
        // or none in its cell. A pair that came too slowly leaves the very same bomb object there.
        if (ends) play.StepUntil(() => !ReferenceEquals(play.Cell(1, 0).chip, bomb), 300);
        else Assert.Same(bomb, play.Cell(1, 0).chip);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("0")]
    public void Wait_next_move_frees_one_move_then_holds_the_board_again(string skip)
    {
        var play = ScriptRunnerTests.Play($"<s><ActionWaitNextMove skip=\"{skip}\" /><ActionDelay>100</ActionDelay></s>");
        // The lock opens once the waiting step has begun, so a swap made before this point would
        // be refused.
        play.StepUntil(() => Live(play) is { running: true } && !play.Rule.SwapLocked && play.Mode == PlayingMode.Wait);

        play.Rule.SwapByPlayer(play.Cell(2, 0), play.Cell(3, 0));
        play.StepUntil(() => play.Session.GetMovesCount() == 19, 300);
        // Counting the move does not close the lock. The frames from here until it closes are what
        // tells the two skip modes apart.
        Assert.False(play.Rule.SwapLocked);
        int frames = play.StepUntil(() => play.Rule.SwapLocked, 600);

        // Without skip the step waits for the board to settle; with it, 0.1 s (six frames) after the move is counted.
        if (skip == "1")
        {
            Assert.InRange(frames, 5, 8);
            // With skip the lock closes while the swapped chips are still being resolved, so the
            // mode has not returned to Wait.
            Assert.NotEqual(PlayingMode.Wait, play.Mode);
        }
        else
        {
            Assert.True(frames > 8, $"locked again {frames} frames after the move, before the board settled");
            Assert.Equal(PlayingMode.Wait, play.Mode);
        }
        Assert.True(Live(play)!._overlay!.ActiveSelf);
    }

    [Fact]
    public void A_booster_use_wait_that_nothing_could_end_is_reported_and_skipped()
    {
        using var log = new LogCapture();
        // The step names no booster and no earlier step has locked one, so there is nothing whose
        // use could end the wait. Finish would not get to its end if the step were not skipped.
        var play = ScriptRunnerTests.Play("<s><ActionHighlightSlots key=\"use\" waitType=\"3\" /></s>");
        Finish(play);
        Assert.Contains(log.Messages, m => m.level == LogLevel.Warning && m.text.Contains("booster"));
        Assert.False(play.Session.Tutorial);
    }

    [Fact]
    public void A_booster_a_step_locked_is_unlocked_when_the_script_ends()
    {
        FakeBooster rake = null!;
        // The second step names no resource, so it relies on the rake that the first step locked.
        // The setup callback assigns rake and the finder, and the finder answers for that one
        // booster type.
        var play = ScriptRunnerTests.Play("<s><ActionHighlightSlots key=\"rake\" resource=\"2\" waitType=\"0\" /><ActionHighlightSlots key=\"use\" waitType=\"3\" /></s>",
            setup: _ =>
            {
                rake = FakeBooster.Make("Rake");
                TutorialBoosters.Finder = type => type == ActionAddResource.AddResourceType.rakeGameBoost ? rake : null;
            });
        ShownBubble(play);
        Assert.True(rake.IsLocked);
        rake.Tap();   // the click wait of a step with a booster ends on the booster's button, not on the bubble
        // Waiting for the text "use" makes sure the second step has taken over, so the lock
        // checked next is one carried across steps.
        play.StepUntil(() => play.World.FindObjectsOfType<SpeechBubble>().Any(b => b.SceneObject.ActiveInHierarchy && b._simple!._label!.text == "use"));
        Assert.True(rake.IsLocked);
        rake.Use();
        Finish(play);

        Assert.False(rake.IsLocked);
        // Two steps dealt with the rake, yet its lock count is 1, so the second did not lock it
        // again.
        Assert.Equal(1, rake.locks);
    }

    [Fact]
    public void An_arrow_at_a_cell_off_the_board_is_reported_and_the_others_show()
    {
        using var log = new LogCapture();
        // With autohide off the arrow outlives the script and can still be inspected after Finish.
        var play = ScriptRunnerTests.Play("<s><ActionArrow slots=\"(9, 9);(1, 1)\" direction=\"2\" autohide=\"0\" /><ActionDelay>0.5</ActionDelay></s>");
        Finish(play);
        var arrow = Assert.Single(play.World.FindObjectsOfType<DialogueArrow>());
        var cell = play.Cell(1, 1).Transform.Position;
        // Direction 2 puts the arrow on the left of its target: both ends are offset by minus the
        // horizontal deltas, and the sprite is flipped in x.
        Assert.Equal(cell - arrow._arrowHDelta, arrow.from);
        Assert.Equal(cell - arrow._arrowHTweenDelta, arrow.to);
        Assert.True(arrow._arrowSprite!.flipX);
        Assert.Contains(log.Messages, m => m.level == LogLevel.Warning && m.text.Contains("(9, 9)"));
    }
}
