/*
 * Tests the path from pointer and keyboard input to UI elements: the ray cast that finds what lies
 * under a point, and the clicks, drags, text entry and slider changes that follow from it. Each
 * test builds a small canvas with UiFixture, sets input on ui.Pointer or calls ui.Tap, and steps
 * the world so that the event system processes it. Element positions and sizes are in canvas units
 * while pointer positions are in pixels, so a size must be halved before it is compared with a
 * pointer offset. Centre is the point where nearly everything is placed.
 */
using System.Numerics;
using Qelvar.GameCore;

namespace Game.Tests.UI;

public class PointerTests
{
    // On the 540 x 960 fixture screen a canvas unit is half a pixel.
    static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void The_ray_cast_lists_the_elements_under_a_point_top_most_first()
    {
        using var ui = new UiFixture();
        var front = ui.Canvas("front", order: 5);
        var back = ui.Canvas("back", order: 0);
        // The back panel reaches 300 units from the centre and the front panel 200, which is 150
        // and 100 pixels. The probe 130 pixels to the side therefore meets the back panel alone.
        var backPanel = UiFixture.Add<Image>(back, "backPanel", new(540, 960), new(600, 600));
        var backButton = UiFixture.Add<Image>(backPanel, "backButton", new(300, 300), new(100, 100));
        var frontPanel = UiFixture.Add<Image>(front, "frontPanel", new(540, 960), new(400, 400));
        var lower = UiFixture.Add<Image>(frontPanel, "lower", new(200, 200), new(100, 100));
        var upper = UiFixture.Add<Image>(frontPanel, "upper", new(200, 200), new(100, 100));   // later sibling: drawn above
        var decoration = UiFixture.Add<Image>(frontPanel, "decoration", new(200, 200), new(100, 100));
        // This element and the inactive one below are the last siblings and would head the list if
        // they were not skipped.
        decoration.raycastTarget = false;
        var hidden = UiFixture.Add<Image>(frontPanel, "hidden", new(200, 200), new(100, 100));
        hidden.SceneObject.SetActive(false);

        // The front canvas comes first as a whole. Within a canvas a child precedes its parent and
        // a later sibling an earlier one.
        Assert.Equal(new[] { "upper", "lower", "frontPanel", "backButton", "backPanel" }, Hits(ui, Centre));
        // Outside the front panel only the back panel is hit; outside everything nothing is.
        Assert.Equal(new[] { "backPanel" }, Hits(ui, Centre + new Vector2(130, 0)));
        Assert.Empty(Hits(ui, new Vector2(5, 5)));

        // Sorting order decides between canvases, whatever their scene order.
        back.sortingOrder = 10;
        // No step is needed in between: the ray cast reads the sorting order when it is called.
        Assert.Equal(new[] { "backButton", "backPanel", "upper", "lower", "frontPanel" }, Hits(ui, Centre));
    }

    [Fact]
    public void A_canvas_group_that_lets_rays_through_hides_its_subtree_from_the_ray_cast()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var under = UiFixture.Add<Image>(canvas, "under", new(540, 960), new(300, 300));
        var popup = UiFixture.Add<Image>(canvas, "popup", new(540, 960), new(300, 300));
        UiFixture.Add<Image>(popup, "inner", new(150, 150), new(100, 100));
        var group = popup.SceneObject.AddComponent<CanvasGroup>();
        // A group with its default flags does not alter the ray cast.
        Assert.Equal(new[] { "inner", "popup", "under" }, Hits(ui, Centre));

        group.blocksRaycasts = false;
        Assert.Equal(new[] { "under" }, Hits(ui, Centre));
        group.ignoreParentGroups = true;   // no effect on its own flag
        Assert.Equal(new[] { "under" }, Hits(ui, Centre));

        // A group below that ignores its parents brings its own subtree back.
        group.ignoreParentGroups = false;
        var innerGroup = popup.Transform.Find("inner")!.SceneObject.AddComponent<CanvasGroup>();
        innerGroup.ignoreParentGroups = true;
        // "popup" itself stays out, since its own group still lets rays through; only the part
        // below the inner group returns.
        Assert.Equal(new[] { "inner", "under" }, Hits(ui, Centre));

        // A disabled group changes nothing.
        group.Enabled = false;
        Assert.Equal(new[] { "inner", "popup", "under" }, Hits(ui, Centre));
    }

    [Fact]
    public void The_pointer_is_over_the_UI_only_above_a_ray_cast_target()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        UiFixture.Add<Image>(canvas, "button", new(540, 960), new(100, 100));
        ui.Pointer.PointerPosition = Centre;
        // The event system takes in the new pointer position during the step, so the question has
        // to be asked after it.
        ui.World.Step(1 / 60f);
        Assert.True(ui.World.EventSystem.IsPointerOverGameObject());
        ui.Pointer.PointerPosition = new Vector2(10, 10);
        ui.World.Step(1 / 60f);
        Assert.False(ui.World.EventSystem.IsPointerOverGameObject());
    }

    /// <summary>
    /// Reduces the hits to names and keeps their order, which is what the tests compare.
    /// </summary>
    static string[] Hits(UiFixture ui, Vector2 at) => ui.World.EventSystem.RaycastAll(at).Select(h => h.gameObject.Name).ToArray();

    // (press at, release at, button interactable, group interactable, clicks expected)
    [Theory]
    [InlineData(0f, 0f, true, true, 1)]      // press and release over the button
    [InlineData(0f, 20f, true, true, 1)]     // released still inside (the button is 50 pixels wide)
    [InlineData(0f, 200f, true, true, 0)]    // released outside
    [InlineData(200f, 0f, true, true, 0)]    // pressed outside, released over it
    [InlineData(0f, 0f, false, true, 0)]     // the button is not interactable
    [InlineData(0f, 0f, true, false, 0)]     // a canvas group above it is not interactable
    public void A_button_is_clicked_by_a_press_and_release_over_it(float pressX, float releaseX, bool interactable, bool groupInteractable, int clicks)
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        // The panel fills the 1080 x 1920 unit canvas, so a press 200 pixels off the centre still
        // lands on an element, just not on the button.
        var panel = UiFixture.Add<Image>(canvas, "panel", new(540, 960), new(1080, 1920));
        panel.SceneObject.AddComponent<CanvasGroup>().interactable = groupInteractable;
        var button = UiFixture.Add<Image>(panel, "button", new(540, 960), new(100, 100)).SceneObject.AddComponent<Button>();
        button.interactable = interactable;
        int count = 0;
        button.onClick.AddListener(() => count++);

        ui.Tap(Centre + new Vector2(pressX, 0), Centre + new Vector2(releaseX, 0));
        Assert.Equal(clicks, count);
        // Nothing more happens in the frames after.
        ui.World.RunFrames(3);
        // A second click raised late, for instance from a release that is still pending, would
        // show up here.
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void A_click_goes_to_the_nearest_button_above_the_element_hit()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var button = UiFixture.Add<Image>(canvas, "button", new(540, 960), new(200, 100)).SceneObject.AddComponent<Button>();
        // The caption has the size of its button and lies above it, so the tap meets the caption
        // first. It has no Button of its own, and the click must pass up to the parent.
        var caption = UiFixture.Add<Text>(button, "caption", new(100, 50), new(200, 100));
        caption.text = "Play";
        int count = 0;
        button.onClick.AddListener(() => count++);
        ui.Tap(Centre);
        Assert.Equal(1, count);
    }

    /// <summary>
    /// Writes down the order of the pointer events it receives, with the horizontal movement for
    /// drags.
    /// </summary>
    sealed class DragLog : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        /// <summary>
        /// The invariant culture keeps the text the same on machines that use another decimal
        /// separator.
        /// </summary>
        public void OnDrag(PointerEventData e) => Log.Add(FormattableString.Invariant($"drag {e.delta.X}"));
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_and_ends_at_the_release()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var log = UiFixture.Add<Image>(canvas, "list", new(540, 960), new(600, 600)).SceneObject.AddComponent<DragLog>();
        ui.Pointer.PointerPosition = Centre;
        ui.Pointer.Press();
        ui.World.Step(1 / 60f);
        // The distance counts from the press and adds up over frames: 4, 8, 12. The third move
        // begins the drag and reports its own 4, not 12; the frame without movement reports
        // nothing; the last reports 6.
        foreach (var dx in new[] { 4f, 4f, 4f, 0f, 6f })   // 8 pixels: below the threshold; 12: a drag
        {
            ui.Pointer.PointerPosition += new Vector2(dx, 0);
            ui.World.Step(1 / 60f);
        }
        ui.Pointer.Release();
        ui.World.Step(1 / 60f);
        // The release comes first as "up", and then the drag ends.
        Assert.Equal(new[] { "down", "begin", "drag 4", "drag 6", "up", "end" }, log.Log);
    }

    /// <summary>
    /// Counts per instance how often it was closed, so the test can tell the template from its
    /// copy.
    /// </summary>
    sealed class Popup : Component
    {
        public int closed;
        public Button? closeButton;
        public void Close() => closed++;
    }

    [Fact]
    public void A_copied_popup_s_button_calls_the_copy()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var template = SceneObject.CreateTemplate("Popup");
        RectTransform.Of(template).Stretch();
        var popup = template.AddComponent<Popup>();
        var buttonObject = template.CreateChild("Close");
        RectTransform.Of(buttonObject).sizeDelta = new Vector2(100, 100);
        buttonObject.AddComponent<Image>();
        popup.closeButton = buttonObject.AddComponent<Button>();
        // The delegate is bound to the template's Popup. Instantiate has to point the copied
        // listener at the copy, or the click would close the template.
        popup.closeButton.onClick.AddListener(popup.Close);

        var copy = World.Instantiate(template, canvas.Transform).GetComponent<Popup>()!;
        ui.Tap(Centre);
        Assert.Equal(1, copy.closed);
        Assert.Equal(0, popup.closed);
        // With one event object shared by both, a listener added to one popup would also run for
        // the other.
        Assert.NotSame(popup.closeButton.onClick, copy.closeButton!.onClick);
    }

    [Fact]
    public void An_input_field_takes_typed_text_while_it_is_edited()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var field = UiFixture.Add<Image>(canvas, "field", new(540, 960), new(400, 80)).SceneObject.AddComponent<InputField>();
        var shown = UiFixture.Add<Text>(field, "text", new(200, 40), new(400, 80));
        field.textComponent = shown;
        field.characterLimit = 5;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        ui.Pointer.Type("abc");   // typed before the field is edited: ignored
        // This step uses up "abc" while nothing is being edited. Without it the text could still
        // be waiting when the tap starts the edit.
        ui.World.Step(1 / 60f);
        ui.Tap(Centre);
        Assert.True(field.isFocused);
        ui.Pointer.Type("Привет");
        ui.World.Step(1 / 60f);
        // Six letters were typed and the limit is 5, so the last one is dropped.
        Assert.Equal("Приве", field.text);
        // While the field is edited the text component carries a "|" as caret; field.text does not
        // contain it.
        Assert.Equal("Приве|", shown.text);
        ui.Pointer.KeyDown(KeyCode.Backspace);
        ui.World.Step(1 / 60f);
        // The key is released and a frame passes, so that it doesn't count as held during the
        // steps that follow.
        ui.Pointer.KeyUp(KeyCode.Backspace);
        ui.World.Step(1 / 60f);
        Assert.Equal("Прив", field.text);
        ui.Pointer.KeyDown(KeyCode.Return);
        ui.World.Step(1 / 60f);
        Assert.False(field.isFocused);
        // Return ends the edit and reports the text once, after which the caret is gone from the
        // display.
        Assert.Equal(new[] { "Прив" }, ended);
        Assert.Equal("Прив", shown.text);

        // A press elsewhere also ends an edit.
        ui.Pointer.KeyUp(KeyCode.Return);
        ui.Tap(Centre);
        ui.Tap(new Vector2(5, 5));
        Assert.False(field.isFocused);
        // The second edit changed nothing, yet its end is reported too.
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void A_slider_follows_a_press_over_it()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var slider = UiFixture.Add<Image>(canvas, "slider", new(540, 960), new(400, 40)).SceneObject.AddComponent<Slider>();
        var fill = UiFixture.Element(slider, "fill", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        slider.fillRect = fill;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        // The 400 unit bar spans 170 to 370 pixels. The tap at 320 is 150 pixels from its left
        // end, and 150 / 200 = 0.75.
        ui.Tap(Centre + new Vector2(50, 0));   // 3/4 of the 200 pixel wide bar
        Assert.Equal(0.75f, slider.value, 3);
        // The slider shows its value by moving the right anchor of the fill; the height stays at
        // 1.
        Assert.Equal(new Vector2(0.75f, 1f), fill.anchorMax);
        // Press and release at the same place make one change of value, so there is one call.
        Assert.Single(values);
        slider.value = 7;   // clamped
        Assert.Equal(1f, slider.value);
    }
}
