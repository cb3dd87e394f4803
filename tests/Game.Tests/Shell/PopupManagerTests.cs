/*
 * Runs the popup manager through a ShellFixture and compares the fixture's ordered Events list
 * with exact sequences, next to the stack and the active state of the popups. The lists depend on
 * how a popup was opened: shell.Open passes callbacks that add "opened" and "callback" entries,
 * while Popups.OpenPopup called directly leaves those out. Events is cleared just before the step
 * under test, so a list holds that step alone. Popup names passed to the fixture's constructor
 * become the cached ones; with no names, nothing is cached.
 */
using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>The popup stack: covering and reopening, its events in order, cached popups and the animated close.</summary>
public class PopupManagerTests
{
    [Fact]
    public void A_popup_opened_over_another_hides_it_and_closing_it_brings_the_other_back()
    {
        using var shell = new ShellFixture();
        var a = shell.Open("A")!;
        shell.Events.Clear();

        var b = shell.Open("B")!;
        // Being covered counts as a close for the listeners: A reports its close and its callback
        // runs, although A stays in the stack under B.
        Assert.Equal(["show_B", "close A", "callback A", "OpenPopup_B", "opened B", "open B"], shell.Events);
        Assert.Equal([a, b], shell.Popups.Stack);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.True(b.SceneObject.ActiveSelf);
        shell.Events.Clear();

        b.Close();
        // A is announced again between B's analytics event and B's close notice. There is no
        // "opened A", because the return of a covered popup does not run its open callback a
        // second time.
        Assert.Equal(["callback B", "ClosePopup_B", "show_A", "close B", "OpenPopup_A", "open A"], shell.Events);
        Assert.Equal([a], shell.Popups.Stack);
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.True(shell.Settings.Overlay!.ActiveSelf);
        // A came back without its former close callback.
        shell.Events.Clear();
        a.Close();
        Assert.Equal(["ClosePopup_A", "close A"], shell.Events);
        Assert.Empty(shell.Popups.Stack);
        Assert.False(shell.Settings.Overlay.ActiveSelf);
    }

    [Fact]
    public void A_popup_already_in_the_stack_comes_back_as_the_same_instance_without_a_second_entry()
    {
        using var shell = new ShellFixture();
        var a = shell.Open("A");
        shell.Open("B");
        // Asking for A while B covers it gives back the waiting instance. The entry also keeps its
        // place at the bottom of the stack instead of moving behind B.
        Assert.Same(a, shell.Open("A"));
        Assert.Equal(["A", "B"], shell.Popups.Stack.Select(p => p.Name));
        Assert.Same(a, shell.Popups.GetPopupFromStack("A"));
        Assert.Null(shell.Popups.GetPopupFromStack("C"));
    }

    [Fact]
    public void A_cached_popup_is_the_same_object_each_time_and_another_is_a_fresh_copy()
    {
        using var shell = new ShellFixture("A");
        var a = shell.Open("A")!;
        var b = shell.Popups.OpenPopup("B")!;
        b.Close();
        a.Close();
        // Life and death are checked after a frame has run, so the test does not depend on an
        // uncached popup being gone the moment Close returns.
        shell.World.Step(1f / 60f);
        Assert.True(a.IsAlive());
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(b.IsAlive());
        Assert.Same(a, shell.Popups.OpenPopup("A"));
        var b2 = shell.Popups.OpenPopup("B")!;
        Assert.NotSame(b, b2);
    }

    [Fact]
    public void A_cached_popup_closed_last_is_not_reported_closed_again_by_the_next_opening()
    {
        using var shell = new ShellFixture("A");
        // A cached popup outlives its close as an inactive object, so a reference to it still
        // looks usable. The opening of B must not take it for a popup being covered, hence no
        // "close A" in the list below.
        shell.Open("A")!.Close();
        shell.Events.Clear();
        shell.Popups.OpenPopup("B");
        Assert.Equal(["show_B", "OpenPopup_B", "open B"], shell.Events);
    }

    [Fact]
    public void Closing_everything_closes_from_the_top_down_and_an_empty_stack_gives_no_event()
    {
        using var shell = new ShellFixture();
        shell.Popups.CloseAllPopups();
        Assert.Empty(shell.Events);

        shell.Popups.OpenPopup("A");
        shell.Popups.OpenPopup("B");
        shell.Events.Clear();
        shell.Popups.CloseAllPopups();
        // Each popup goes through the ordinary close. Closing B therefore brings A back with its
        // full set of opening events before A is closed in its turn.
        Assert.Equal(["ClosePopup_B", "show_A", "close B", "OpenPopup_A", "open A", "ClosePopup_A", "close A"], shell.Events);
        Assert.Empty(shell.Popups.Stack);
        Assert.False(shell.Settings.Overlay!.ActiveSelf);
    }

    [Theory]
    [InlineData("Missing", "The popup \"Missing\" can't be opened: the package \"popups\" has no template Popups/Missing.template.")]
    [InlineData("../Scenes/Lobby", "The popup name \"../Scenes/Lobby\" is refused: a name holds no path separator.")]
    public void A_popup_that_can_not_be_made_opens_nothing_and_leaves_the_stack_as_it_was(string name, string error)
    {
        using var shell = new ShellFixture();
        var a = shell.Open("A")!;
        shell.Events.Clear();
        using var log = new LogCapture();
        Assert.Null(shell.Popups.OpenPopup(name));
        Assert.Equal([error], log.Errors);
        // The "show_" event goes out before the popup is made, so even a failed opening leaves it
        // behind. Covering A comes only after the new popup exists, which is why there is no
        // "close A".
        Assert.Equal(["show_" + name], shell.Events);
        Assert.Equal([a], shell.Popups.Stack);
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Same(a, shell.Popups.CurrentPopup);
    }

    [Fact]
    public void A_popup_is_made_hidden_under_the_popup_canvas_and_stretched_over_it()
    {
        using var shell = new ShellFixture();
        // The factory is called directly, without the manager, so this is the state before any
        // opening: the popup is still inactive.
        var popup = shell.Popups.Factory.CreatePopup("C")!;
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.Same(shell.Settings.PopupsParent!.Transform, popup.Transform.Parent);
        var rect = RectTransform.Of(popup.SceneObject);
        // Anchors at the parent's two corners with zero offsets make the popup's rectangle equal
        // to the canvas at whatever size it has.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (rect.anchorMin, rect.anchorMax, rect.offsetMin, rect.offsetMax));
        Assert.Equal("C", popup.Name);
    }

    [Fact]
    public void The_animated_close_waits_for_the_closing_animation_and_a_popup_without_an_animator_closes_at_once()
    {
        using var shell = new ShellFixture();
        var a = shell.Popups.OpenPopup("A")!;
        shell.World.RunFrames(20);
        a.CloseWithAnimation();
        float started = shell.World.Time.time;
        Assert.True(shell.World.RunUntil(() => !a.IsAlive() || !a.SceneObject.ActiveSelf, 100));
        // The end is noticed only on a frame, so the measured time may run over by up to 1/30 s,
        // two frames of 1/60 s. The 0.001 below absorbs float rounding.
        Assert.InRange(shell.World.Time.time - started, Popup.CloseAnimationSeconds - 0.001f, Popup.CloseAnimationSeconds + 1f / 30f);

        var b = shell.Popups.OpenPopup("B")!;
        // With no animator there is nothing to wait for: the popup must be inactive when the call
        // returns, without a frame being run.
        b._animator = null;
        b.CloseWithAnimation();
        Assert.False(b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_click_on_the_close_button_of_the_look_closes_the_popup()
    {
        // The screen size is static and shared with other tests, so it is kept here and put back
        // in the finally block even when an assertion fails.
        int width = Screen.width, height = Screen.height;
        try
        {
            Screen.width = 540;
            Screen.height = 960;
            using var shell = new ShellFixture();
            var input = new ManualInputSource();
            shell.World.Input.Source = input;
            var popup = shell.Popups.OpenPopup("A")!;
            shell.World.RunFrames(30);
            // The close button's centre, on a 540 x 960 screen (half the popup canvas's units, y up).
            var r = PopupLook.CloseButtonRect();
            // The rectangle's y runs down from the top while the pointer's y runs up. A centre at
            // (900, 200) in canvas units would become the pixel (450, 860).
            input.PointerPosition = new Vector2((r.x + r.width / 2) / 2, 960 - (r.y + r.height / 2) / 2);
            // Moving, pressing and releasing are separated by frames, so the input is seen at the
            // button before the press, and the press before the release.
            shell.World.Step(1f / 60f);
            input.Press();
            shell.World.Step(1f / 60f);
            input.Release();
            Assert.True(shell.World.RunUntil(() => shell.Popups.Stack.Count == 0, 60), "the popup did not close");
            Assert.Contains("ClosePopup_A", shell.Events);
        }
        finally
        {
            Screen.width = width;
            Screen.height = height;
        }
    }
}
