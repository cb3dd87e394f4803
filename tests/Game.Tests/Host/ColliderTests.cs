/*
 * Checks which box collider a point hits and which object receives a mouse press. Scene sets up a
 * new world with hand-driven input and a camera whose scale makes pixel positions easy to convert,
 * and Thing places a collider with a picture whose sorting decides what lies on top. The press
 * test sets the pointer and button, then calls Step, because presses are handled only while the
 * world runs.
 */
using System.Numerics;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Host;

public class ColliderTests
{
    sealed class Presses : Component, IMouseDownHandler
    {
        public int count;
        public void OnMouseDown() => count++;
    }

    static (World world, ManualInputSource input, Camera camera) Scene()
    {
        var world = GameRun.NewWorld();
        var input = new ManualInputSource();
        world.Input.Source = input;
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        // The size is half the visible height: 9.6 units over 960 pixels.
        camera.orthographicSize = 4.8f;   // 540 x 960 pixels: 100 pixels a unit
        return (world, input, camera);
    }

    static (BoxCollider2D collider, Presses presses) Thing(string name, Vector3 at, Vector2 size, int order, string layer = "Default")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider2D>();
        c.size = size;
        // The picture sits on a child, so hit ordering has to look below the collider's own object
        // for the sorting values.
        var picture = o.CreateChild("Picture").AddComponent<SpriteRenderer>();
        // Four pixels at 4 per unit give a picture 1 unit wide, smaller than the 2-unit boxes used
        // below, so the collider and not the picture sets the hit area.
        picture.sprite = Sprite.Create(DemoScene.MakeSquare(4, new Color32(255, 255, 255, 255)), 4f);
        picture.sortingOrder = order;
        picture.sortingLayerName = layer;
        return (c, o.AddComponent<Presses>());
    }

    [Fact]
    public void A_point_hits_the_collider_drawn_on_top_and_misses_outside_a_turned_and_scaled_box()
    {
        var (_, _, camera) = Scene();
        var (low, _) = Thing("Low", new Vector3(0, 0, 0), new Vector2(2, 2), order: 5);
        var (high, _) = Thing("High", new Vector3(0.5f, 0, 0), new Vector2(2, 2), order: 9);
        var (field, _) = Thing("Field", new Vector3(0, 0, 0), new Vector2(2, 2), order: 50, layer: "Background");
        // The point lies in all three boxes. Field comes last despite order 50, because the layer
        // is compared before the order.
        Assert.Equal(new[] { high, low, field }, Physics2D.OverlapPointAll(new Vector2(0.2f, 0)));
        // High begins at x = -0.5, so only Low and Field contain this point.
        Assert.Equal(low, Physics2D.OverlapPoint(new Vector2(-0.8f, 0)));

        // A box scaled by 2 and turned by 90 degrees covers 4 units across y and 2 across x.
        low.Transform.LocalScale = new Vector3(2, 1, 1);
        low.Transform.Rotate(90f);
        Assert.True(low.OverlapPoint(new Vector2(0, 1.9f)));
        // Without the turn the box would reach x = 2 and contain this point; turned, it ends at x
        // = 1.
        Assert.False(low.OverlapPoint(new Vector2(1.2f, 0)));
        Assert.False(low.OverlapPoint(new Vector2(0, 2.1f)));
        // Through the camera: the screen centre is the world origin.
        Assert.Equal(high, Physics2D.Raycast(camera, new Vector2(270 + 20, 480)));
    }

    [Fact]
    public void A_press_reaches_the_handlers_of_the_object_hit_but_not_through_the_overlay()
    {
        var (world, input, _) = Scene();
        var (_, presses) = Thing("House", new Vector3(0, 0, 0), new Vector2(2, 2), order: 0);
        input.PointerPosition = new Vector2(270, 480);
        world.Step(0.016f);
        input.Press();
        world.Step(0.016f);
        world.Step(0.016f);   // held: only the frame it went down counts
        Assert.Equal(1, presses.count);
        input.Release();
        // Pixel (20, 20) is world (-2.5, -4.6), while the house reaches only 1 unit from the
        // origin.
        input.PointerPosition = new Vector2(20, 20);   // off the house
        world.Step(0.016f);
        input.Press();
        world.Step(0.016f);
        Assert.Equal(1, presses.count);

        // An overlay button over the house takes the press.
        var canvas = new SceneObject("Overlay");
        canvas.AddComponent<Canvas>();
        var button = canvas.CreateChild("Button");
        var rt = RectTransform.Of(button);
        rt.Stretch();
        button.AddComponent<Image>();
        // Released first so that the Press below counts as a new one; a button still held would
        // give no press and the check would pass for the wrong reason.
        input.Release();
        input.PointerPosition = new Vector2(270, 480);
        world.Step(0.016f);
        input.Press();
        world.Step(0.016f);
        // The same pointer position raised the count at the start, so an unchanged count means the
        // overlay stopped the press.
        Assert.Equal(1, presses.count);
    }
}
