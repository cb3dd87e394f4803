using System.Numerics;
using Qelvar.GameCore;

namespace Game.Tests.UI;

public class LayoutTests
{
    // Screens: a 540 x 960 portrait window (scale 0.5 against 1080 x 1920 by width) and a 1920 x 1080 landscape one
    // (scale 1920 / 1080 by width). Expected: the element's rectangle on screen in pixels (x, y, width, height).
    public static TheoryData<int, int, float[], float[]> Cases => new()
    {
        // centred box, pivot in the middle
        { 540, 960, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], [220, 455, 100, 50] },
        // top-right corner, pivot top-right, inset 20 / 30
        { 540, 960, [1, 1, 1, 1, 1, 1, -20, -30, 200, 100], [430, 895, 100, 50] },
        // bottom strip stretched over the width, 40 units high, pivot at the bottom
        { 540, 960, [0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 40], [0, 0, 540, 20] },
        // full stretch inset by 10 on every side
        { 540, 960, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20], [5, 5, 530, 950] },
        // the same layouts on a landscape window
        { 1920, 1080, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], [782.2222f, 451.1111f, 355.5556f, 177.7778f] },
        { 1920, 1080, [1, 1, 1, 1, 1, 1, -20, -30, 200, 100], [1528.8889f, 848.8889f, 355.5556f, 177.7778f] },
        { 1920, 1080, [0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 40], [0, 0, 1920, 71.1111f] },
        { 1920, 1080, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20], [17.7778f, 17.7778f, 1884.4445f, 1044.4445f] },
        // pivot at the lower left of a box anchored at the centre: the box grows up and right from the centre
        { 540, 960, [0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 10, 20, 100, 60], [275, 490, 50, 30] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_element_lands_where_its_anchors_pivot_and_offsets_say(int width, int height, float[] layout, float[] expected)
    {
        using var ui = new UiFixture(width, height);
        var canvas = ui.Canvas();
        var rt = UiFixture.Element(canvas, "box", new(layout[0], layout[1]), new(layout[2], layout[3]), new(layout[4], layout[5]),
            new(layout[6], layout[7]), new(layout[8], layout[9]));
        AssertRect(expected, UiFixture.ScreenRect(rt));
    }

    [Fact]
    public void Elements_follow_the_window_when_it_changes_shape()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var corner = UiFixture.Element(canvas, "corner", Vector2.One, Vector2.One, Vector2.One, new(-20, -30), new(200, 100));
        var inner = UiFixture.Element(corner, "inner", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10));
        UiFixture.SetScreen(1920, 1080);
        ui.World.Step(1 / 60f);   // the frame lays the canvases out again
        AssertRect([1528.8889f, 848.8889f, 355.5556f, 177.7778f], UiFixture.ScreenRect(corner));
        AssertRect([1528.8889f, 848.8889f, 17.7778f, 17.7778f], UiFixture.ScreenRect(inner));
    }

    [Fact]
    public void Matching_the_height_scales_by_the_screen_height()
    {
        using var ui = new UiFixture(1920, 1080);
        var canvas = ui.Canvas(match: 1f);
        Assert.Equal(1080f / 1920f, canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(1920f / (1080f / 1920f), 1920f), canvas.rectTransform.Size);
    }

    [Fact]
    public void A_move_through_the_transform_becomes_the_anchored_position_and_survives_a_parent_resize()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var panel = UiFixture.Element(canvas, "panel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 400));
        var child = UiFixture.Element(panel, "child", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(50, 50));
        // The child sits in the panel's top-right corner: local (200, 200).
        Assert.Equal(new Vector3(200, 200, 0), child.Transform.LocalPosition);
        child.Transform.LocalPosition = new Vector3(190, 180, 0);
        Assert.Equal(new Vector2(-10, -20), child.anchoredPosition);
        panel.sizeDelta = new Vector2(600, 400);   // the corner moves right by 100
        Assert.Equal(new Vector3(290, 180, 0), child.Transform.LocalPosition);
        // A world position set in pixels (the overlay's world space) lands there too.
        child.Transform.Position = new Vector3(100, 100, 0);
        ui.World.Step(1 / 60f);
        Assert.Equal(100f, child.Transform.Position.X, 3);
        Assert.Equal(100f, child.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_copy_placed_under_another_parent_keeps_its_anchored_position()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var template = SceneObject.CreateTemplate("badge");
        var rt = RectTransform.Of(template);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.One;
        rt.sizeDelta = new Vector2(100, 50);
        rt.anchoredPosition = new Vector2(-10, -10);
        var copy = World.Instantiate(template, canvas.Transform);
        var crt = copy.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(-10, -10), crt.anchoredPosition);
        AssertRect([540 - 5 - 50, 960 - 5 - 25, 50, 25], UiFixture.ScreenRect(crt));
    }

    [Fact]
    public void A_new_layout_keeps_its_object_where_it_stands()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var o = canvas.SceneObject.CreateChild("placed");
        o.Transform.LocalPosition = new Vector3(120, -40, 3);
        var rt = o.AddComponent<RectTransform>();
        Assert.Equal(new Vector3(120, -40, 3), o.Transform.LocalPosition);
        Assert.Equal(new Vector2(120, -40), rt.anchoredPosition);   // measured from the centre anchors
        rt.anchorMin = rt.anchorMax = Vector2.Zero;                  // the anchored position stays, the object moves
        Assert.Equal(new Vector3(120 - 540, -40 - 960, 3), o.Transform.LocalPosition);
    }

    [Fact]
    public void Offsets_set_the_edges_of_a_stretched_element()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var rt = UiFixture.Element(canvas, "bar", Vector2.Zero, new(1, 0), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.offsetMin = new Vector2(20, 10);
        rt.offsetMax = new Vector2(-40, 110);
        AssertRect([10, 5, 510, 50], UiFixture.ScreenRect(rt));
        Assert.Equal(new Vector2(20, 10), rt.offsetMin);
        Assert.Equal(new Vector2(-40, 110), rt.offsetMax);
    }

    [Fact]
    public void A_camera_canvas_fills_the_camera_view_in_world_units()
    {
        using var ui = new UiFixture(540, 960);
        var camObject = new SceneObject("cam") { Tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        cam.orthographicSize = 5;
        camObject.Transform.Position = new Vector3(3, 1, -10);
        var canvas = ui.Canvas();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.UpdateLayout();
        var rt = UiFixture.Element(canvas, "box", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(216, 384));
        // The box covers the top-right fifth of the view in pixels ...
        AssertRect([432, 768, 108, 192], UiFixture.ScreenRect(rt));
        // ... and the view's top-right corner in the world.
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Assert.Equal(3 + 5f * 540 / 960, corners[2].X, 3);
        Assert.Equal(1 + 5f, corners[2].Y, 3);
    }

    static void AssertRect(float[] expected, RectF actual)
    {
        Assert.True(Math.Abs(expected[0] - actual.x) < 0.01f && Math.Abs(expected[1] - actual.y) < 0.01f
                    && Math.Abs(expected[2] - actual.width) < 0.01f && Math.Abs(expected[3] - actual.height) < 0.01f,
            $"expected ({string.Join(", ", expected)}), got {actual}");
    }
}
