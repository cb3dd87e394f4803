/*
 * Drives a dropdown and a ScrollList through simulated pointer input and checks what they show and
 * which clicks arrive. UiFixture supplies the world, the canvas and the pointer; Centre turns a
 * component into the screen point to tap. Input set on the pointer takes effect when the world is
 * stepped, so assertions follow a Tap or a Step. Both tests are one long sequence in which each
 * stage starts from the state the previous one left, so stages can't be reordered freely.
 */
using System.Numerics;
using Qelvar.GameCore;

namespace Game.Tests.UI;

/// <summary>The toolkit's dropdown and scrolling list, clicked and scrolled through the pointer.</summary>
public sealed class ListTests
{
    /// <summary>
    /// Works from the rectangle at the moment of the call, so a row's centre must be asked for
    /// again after the list has scrolled.
    /// </summary>
    static Vector2 Centre(Component c)
    {
        var r = UiFixture.ScreenRect(RectTransform.Of(c.SceneObject));
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    [Fact]
    public void The_panels_resource_dropdown_opens_its_labels_over_the_panel_and_a_click_chooses_one()
    {
        using var ui = new UiFixture();
        var panel = World.Instantiate(DeveloperCanvas.Template()).GetComponent<DebugUI>()!;
        ui.World.Step(1 / 60f);
        panel.ShowDebugWindow();
        ui.World.Step(1 / 60f);
        // The search includes inactive children, and Single fails unless exactly one dropdown has
        // this name.
        var dropdown = panel.GetComponentsInChildren<Dropdown>(true).Single(d => d.SceneObject.Name == "ResourceDropdown");
        Assert.Equal("GameArrows", panel.DropDownLabel!.text);

        ui.Tap(Centre(dropdown));
        Assert.True(dropdown.IsExpanded);
        // Compares order as well as content: the items must follow ResourceLabels one by one.
        Assert.Equal(DebugUI.ResourceLabels, dropdown.Items.Select(b => b.GetComponentInChildren<Text>(true)!.text));
        // "Ecocoins" lies over the grant and language rows: the click reaches the list's row, not them.
        var ecocoins = dropdown.Items.Single(b => b.GetComponentInChildren<Text>(true)!.text == "Ecocoins");
        ui.Tap(Centre(ecocoins));
        ui.World.Step(1 / 60f);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal("Ecocoins", panel.DropDownLabel.text);
        Assert.Equal("gold", DebugUI.GetResourceName(panel.DropDownLabel.text));

        // Opened and clicked again, it closes unchanged.
        ui.Tap(Centre(dropdown));
        Assert.True(dropdown.IsExpanded);
        ui.Tap(Centre(dropdown));
        ui.World.Step(1 / 60f);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal("Ecocoins", panel.DropDownLabel.text);
    }

    [Fact]
    public void A_scrolling_list_shows_only_the_rows_inside_its_window_and_scrolls_by_wheel_and_drag_within_its_rows()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var view = UiFixture.Add<ScrollList>(canvas, "View", new Vector2(540, 960), new Vector2(400, 100));
        view.SceneObject.AddComponent<Image>();
        var content = view.SceneObject.CreateChild("Content");
        content.AddComponent<VerticalLayoutGroup>();
        view.content = RectTransform.Of(content);
        // Ten rows of 30 units fill the 300 exactly. The window is 100 high, which leaves 200
        // units to scroll.
        view.content.sizeDelta = new Vector2(400, 300);
        var clicks = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            var row = content.CreateChild("Row " + i);
            RectTransform.Of(row).sizeDelta = new Vector2(400, 30);
            row.AddComponent<Image>();
            // The lambda captures the variable, not its value. With i itself, every row would
            // report 10 after the loop.
            int n = i;
            row.AddComponent<Button>().onClick.AddListener(() => clicks.Add(n));
        }
        ui.World.Step(1 / 60f);

        // The test adds no CanvasGroup to the rows; the list supplies it, so this can be called
        // only after a first step.
        bool[] Shown() => Enumerable.Range(0, 10).Select(i => content.Transform.GetChild(i).SceneObject.GetComponent<CanvasGroup>()!.alpha > 0).ToArray();
        // Row k covers 30k to 30k + 30. Row 3 ends at 120, past the window's 100, and a row that
        // is cut off counts as hidden.
        Assert.Equal(new[] { true, true, true, false, false, false, false, false, false, false }, Shown());
        Assert.Equal(200f, view.MaxOffset);

        // Two notches down the wheel over the window: 120 units, rows 4 to 6.
        ui.Pointer.PointerPosition = Centre(view);
        ui.Pointer.Scroll(-2);
        ui.World.Step(1 / 60f);
        Assert.Equal(120f, view.Offset);
        // The window now covers 120 to 220. Row 7, from 210 to 240, is cut off and stays hidden.
        Assert.Equal(new[] { false, false, false, false, true, true, true, false, false, false }, Shown());

        // A hidden row takes no click; a shown one does.
        var hidden = content.Transform.GetChild(0).SceneObject.GetComponent<Button>()!;
        var shown = content.Transform.GetChild(5).SceneObject.GetComponent<Button>()!;
        ui.Tap(Centre(hidden));
        Assert.Empty(clicks);
        ui.Tap(Centre(shown));
        Assert.Equal(new[] { 5 }, clicks);

        // Far past the end it stops at the last rows; a wheel away from the window does nothing.
        ui.Pointer.Scroll(-20);
        // Twenty notches at 60 units would add 1200 to the 120; the offset is clamped to 200.
        ui.World.Step(1 / 60f);
        Assert.Equal(200f, view.Offset);
        Assert.True(Shown()[9]);
        // Five notches up would be worth 300 units and return the list to 0, so an unchanged 200
        // proves the wheel was ignored here.
        ui.Pointer.PointerPosition = new Vector2(5, 5);
        ui.Pointer.Scroll(5);
        ui.World.Step(1 / 60f);
        Assert.Equal(200f, view.Offset);

        // A drag downwards brings the first rows back.
        var at = Centre(view);
        ui.Pointer.PointerPosition = at;
        ui.Pointer.Press();
        ui.World.Step(1 / 60f);
        // Ten moves of 40 pixels make 400 pixels, or 800 canvas units, far more than the 200 to
        // undo, so the offset is clamped at 0. The first move already leaves the 50 pixel high
        // window, so the drag has to go on outside it.
        for (int i = 1; i <= 10; i++)
        {
            ui.Pointer.PointerPosition = at + new Vector2(0, i * 40);
            ui.World.Step(1 / 60f);
        }
        ui.Pointer.Release();
        ui.World.Step(1 / 60f);
        Assert.Equal(0f, view.Offset);
        Assert.True(Shown()[0]);
    }
}
