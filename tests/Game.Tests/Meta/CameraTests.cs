/*
 * Drives a CameraController with simulated pointer and wheel input and checks the position, zoom
 * and state that come out. Lobby builds a world, a map and a camera; a test then sets the input,
 * steps the world frame by frame and reads the camera back. The expected edges come from one rule:
 * the view reaches zoom units above and below its centre, and zoom x width / height to each side.
 * Screen and PlayerPrefs are static, so the screen size and saved values have to be set before the
 * code that reads them runs.
 */
using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Meta;

public class CameraTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so these hold the screen size from just before the
    /// test, and Dispose puts it back. Without that, a 540 x 960 screen would leak into later
    /// tests.
    /// </summary>
    readonly int _width = Screen.width, _height = Screen.height;

    public void Dispose()
    {
        Screen.width = _width;
        Screen.height = _height;
    }

    /// <summary>A lobby camera over a map 40 units wide and 30 high centred on the origin, on a 540 x 960 screen.</summary>
    static (World world, ManualInputSource input, CameraController camera) Lobby(float zoom = 5f, float mapWidth = 40f, float mapHeight = 30f)
    {
        Screen.width = 540;
        Screen.height = 960;
        var world = GameRun.NewWorld();
        var input = new ManualInputSource();
        world.Input.Source = input;
        // Stored before the controller is added, because the controller opens on the saved zoom.
        PlayerPrefs.SetFloat("cameraZoom", zoom);
        var map = new SceneObject("Map").AddComponent<MapController>();
        var ground = map.SceneObject.CreateChild("Ground").AddComponent<SpriteRenderer>();
        ground.sprite = HomeFixture.Picture("Ground");   // one unit, scaled to the map
        ground.Transform.LocalScale = new Vector3(mapWidth, mapHeight, 1);
        // The map's extent comes from its fragments. The one-unit picture scaled to 40 x 30 gives
        // edges at x = -20 and 20, y = -15 and 15.
        map._mapFragments.Add(ground);
        var cameraObject = new SceneObject("LobbyCamera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>();
        var camera = cameraObject.AddComponent<CameraController>();
        return (world, input, camera);
    }

    /// <summary>
    /// Presses at the start point for one frame, then moves in equal parts, one per frame: 200 to
    /// 300 in 10 frames goes 210, 220 and so on up to exactly 300. The finger is still down on
    /// return, so the caller decides whether it rests, drags on or lifts. With zero frames only the
    /// press happens.
    /// </summary>
    static void Drag(World world, ManualInputSource input, Vector2 from, Vector2 to, int frames)
    {
        input.PointerPosition = from;
        input.Press();
        world.Step(1f / 60f);
        for (int i = 1; i <= frames; i++)
        {
            input.PointerPosition = Vector2.Lerp(from, to, (float)i / frames);
            world.Step(1f / 60f);
        }
    }

    /// <summary>
    /// The pan is pixels x zoom x 0.005, here 100 x 5 x 0.005 = 2.5, against the finger so that the
    /// map follows it. The state returns to Nothing only after the release.
    /// </summary>
    [Fact]
    public void A_drag_of_100_pixels_right_at_zoom_5_moves_the_camera_2_5_units_left()
    {
        var (world, input, camera) = Lobby();
        Drag(world, input, new Vector2(200, 500), new Vector2(300, 500), 10);
        Assert.Equal(-2.5f, camera.Position.X, 3);
        Assert.Equal(0f, camera.Position.Y, 3);
        input.Release();
        world.RunFrames(3);
        Assert.Equal(CameraController.InputState.Nothing, camera.CurrentInputState);
    }

    [Fact]
    public void A_straight_vertical_drag_pans_and_the_view_stays_inside_the_map()
    {
        var (world, input, camera) = Lobby();
        Drag(world, input, new Vector2(270, 300), new Vector2(270, 200), 10);   // 100 pixels down
        Assert.Equal(2.5f, camera.Position.Y, 3);
        // Starts where the first drag ended, with no release between. Unclamped, 3200 pixels would
        // move the camera 80 units; it stops where the view's top meets the map's, at 15 - 5 = 10.
        Drag(world, input, new Vector2(270, 200), new Vector2(270, -3000), 40);   // far too far: the top edge holds
        Assert.Equal(15f - 5f, camera.Position.Y, 3);
        var (left, right, bottom, top) = camera.CameraArea;
        // The area bounds the camera's centre, not the view: half the view is 5 x 540 / 960 =
        // 2.8125 wide, so x runs from -17.1875 to 17.1875.
        Assert.Equal((-20f + 5f * 540 / 960, 20f - 5f * 540 / 960, -10f, 10f), (left, right, bottom, top));
    }

    /// <summary>
    /// The finger stays down throughout; only its movement stops. The drag ends at x = -1.5 and the
    /// glide at -11.5, short of the left limit of -17.1875, so clamping does not affect the result.
    /// </summary>
    [Fact]
    public void Resting_after_a_drag_glides_on_towards_the_drags_end()
    {
        var (world, input, camera) = Lobby();
        Drag(world, input, new Vector2(200, 500), new Vector2(260, 500), 6);   // 10 pixels a frame
        float stopped = camera.Position.X;
        world.Step(1f / 60f);   // the finger rests
        float glide1 = stopped - camera.Position.X;
        world.Step(1f / 60f);
        float glide2 = stopped - camera.Position.X - glide1;
        Assert.True(glide1 > 0f && glide2 > 0f && glide2 < glide1, $"the glide goes on and slows: {glide1}, {glide2}");
        world.RunFrames(400);
        // It ends on the destination: 0.2 x 10 pixels x zoom 5 further than the last step.
        Assert.Equal(stopped - 10f, camera.Position.X, 2);
    }

    /// <summary>
    /// The zoom range is 1 to 10, and a pinch may pass either end by 0.5. The spring starts only
    /// once the pinch state has ended, which is why the test waits for Nothing before it measures.
    /// </summary>
    [Fact]
    public void A_pinch_overshoots_by_half_a_unit_at_most_and_springs_back_to_the_range()
    {
        var (world, input, camera) = Lobby(zoom: 9.5f);
        // Wheel notches towards the player close the fingers: the zoom grows.
        input.PointerPosition = new Vector2(270, 480);
        for (int i = 0; i < 30; i++)
        {
            input.Scroll(-3);
            world.Step(1f / 60f);
        }
        Assert.Equal(10.5f, camera.Zoom, 3);
        Assert.Equal(CameraController.InputState.CameraZoom, camera.CurrentInputState);
        // The fingers lift after the wheel rests; the zoom comes back at 20 x 0.5^2 = 5 a second at first, and stops at 10.
        Assert.True(world.RunUntil(() => camera.CurrentInputState == CameraController.InputState.Nothing, 60));
        float before = camera.Zoom;
        world.Step(0.02f);
        // At 5 a second a 0.02 s step takes off at most 0.1. The lower bound leaves room for the
        // spring having already slowed before the measurement.
        Assert.InRange(before - camera.Zoom, 0.02f * 1f, 0.02f * 5.01f);
        world.RunFrames(120);
        // Compared without tolerance: the spring has to land on the limit itself, not merely
        // approach it.
        Assert.Equal(10f, camera.Zoom);

        for (int i = 0; i < 60; i++)
        {
            input.Scroll(3);
            world.Step(1f / 60f);
        }
        Assert.Equal(0.5f, camera.Zoom, 3);
        world.RunFrames(200);
        Assert.Equal(1f, camera.Zoom);
    }

    /// <summary>
    /// Locks are counted, so two holds need two releases. The spring back from 0.5 to 1 is held up
    /// along with the touches, and resumes when the last hold goes.
    /// </summary>
    [Fact]
    public void While_locked_touches_move_nothing_and_an_overshoot_stays_until_the_lock_is_released()
    {
        var (world, input, camera) = Lobby();
        input.PointerPosition = new Vector2(270, 480);
        for (int i = 0; i < 40; i++)
        {
            input.Scroll(3);
            world.Step(1f / 60f);
        }
        Assert.Equal(0.5f, camera.Zoom, 3);
        camera.CameraTurnOffTouches();
        camera.CameraTurnOffTouches();
        world.RunFrames(60);
        Assert.Equal(0.5f, camera.Zoom, 3);
        Drag(world, input, new Vector2(200, 500), new Vector2(300, 500), 10);
        Assert.Equal(0f, camera.Position.X);
        // The finger lifts while the camera is still locked, so no press is left to pan it once
        // the holds are gone.
        input.Release();
        camera.CameraTurnOnTouches();
        world.RunFrames(10);
        Assert.Equal(0.5f, camera.Zoom, 3);   // one hold is left
        camera.CameraTurnOnTouches();
        world.RunFrames(60);
        Assert.Equal(1f, camera.Zoom);
    }

    /// <summary>
    /// A width / height below 1.35 adds 2 to the zoom: 1333 / 1000 = 1.333 and 540 / 960 = 0.5625
    /// give 6 + 2 = 8, while 1.78 leaves 6 as it is.
    /// </summary>
    [Theory]
    [InlineData(1333, 1000, 6f, 8f)]    // 1.33: a tablet
    [InlineData(1780, 1000, 6f, 6f)]    // 1.78: a phone lying down
    [InlineData(540, 960, 6f, 8f)]      // a portrait window is narrower than 1.35 too
    public void Quest_zooms_get_more_on_narrow_screens(int width, int height, float zoom, float expected)
    {
        var (_, _, camera) = Lobby();
        Screen.width = width;
        Screen.height = height;
        Assert.Equal(expected, camera.CheckResolutionZoom(zoom));
    }

    /// <summary>
    /// Half the view is 2.8125 wide but half the map only 2, so plain clamping would give a left
    /// bound of 0.8125 and a right one of -0.8125. Both become the map's centre, 0. The height
    /// still fits, so y = 3 is kept, and z stays at the camera's own -10.
    /// </summary>
    [Fact]
    public void A_view_wider_than_the_map_centres_on_it_instead_of_inverting_the_bounds()
    {
        var (_, _, camera) = Lobby(zoom: 5f, mapWidth: 4f, mapHeight: 30f);
        camera.SetCameraPosition(new Vector3(7, 3, 0), null);
        var (left, right, _, _) = camera.CameraArea;
        Assert.Equal((0f, 0f), (left, right));
        Assert.Equal(new Vector3(0, 3, -10), camera.Position);
    }

    [Fact]
    public void The_view_is_saved_under_the_camera_keys_and_opens_there_next_time()
    {
        var (_, _, camera) = Lobby();
        camera.SetCameraPosition(new Vector3(4, -3, 0), null);
        camera.SetCameraZoom(7f, false, null);
        camera.SaveCurrentPosition();
        Assert.Equal((4f, -3f, -10f, 7f), (PlayerPrefs.GetFloat("cameraPosition_x"), PlayerPrefs.GetFloat("cameraPosition_y"),
            PlayerPrefs.GetFloat("cameraPosition_z"), PlayerPrefs.GetFloat("cameraZoom")));

        // A second camera stands in for the next visit. It shows the saved view without a frame
        // being stepped.
        var again = new SceneObject("Camera2");
        again.Transform.Position = new Vector3(0, 0, -10);
        again.AddComponent<Camera>();
        var second = again.AddComponent<CameraController>();
        Assert.Equal(new Vector3(4, -3, -10), second.Position);
        Assert.Equal(7f, second.Zoom);
    }

    /// <summary>
    /// Builds its scene by hand because Lobby stores a zoom. The camera is placed at (5, 5) so that
    /// opening at the origin proves the position was set and not just left alone.
    /// </summary>
    [Fact]
    public void Without_saved_values_the_camera_opens_at_the_origin_and_zoom_10()
    {
        Screen.width = 540;
        Screen.height = 960;
        var world = GameRun.Restart();
        var map = new SceneObject("Map").AddComponent<MapController>();
        var ground = map.SceneObject.AddComponent<SpriteRenderer>();
        ground.sprite = HomeFixture.Picture("Ground");
        ground.Transform.LocalScale = new Vector3(40, 30, 1);
        map._mapFragments.Add(ground);
        var o = new SceneObject("Camera");
        o.Transform.Position = new Vector3(5, 5, -10);
        o.AddComponent<Camera>();
        var camera = o.AddComponent<CameraController>();
        Assert.Equal(10f, camera.Zoom);
        Assert.Equal(new Vector3(0, 0, -10), camera.Position);
        Assert.Same(world, camera.World);
    }

    /// <summary>
    /// Starting a move while another runs calls the old callback at once, before the call returns,
    /// though its destination was not reached. Callers waiting on it are therefore not left
    /// hanging. The new move sets off from where the camera is, without a jump.
    /// </summary>
    [Fact]
    public void A_quest_move_ends_exactly_on_its_clamped_destination_and_a_new_move_ends_the_running_one()
    {
        var (world, _, camera) = Lobby();
        var calls = new List<string>();
        camera.CameraMoveAndZoom(new Vector3(100, 2, 0), 4f, 1f, () => calls.Add("first"));   // zoom 4 + 2 on a portrait screen
        world.RunFrames(20);
        Assert.Empty(calls);
        var midway = camera.Position;
        camera.CameraMoveAndZoom(new Vector3(-3, -1, 0), 3f, 0.5f, () => calls.Add("second"));
        Assert.Equal(new[] { "first" }, calls);   // its callback still runs
        Assert.Equal(midway, camera.Position);
        Assert.True(world.RunUntil(() => calls.Count == 2, 120));
        Assert.Equal(new Vector3(-3, -1, -10), camera.Position);
        // The requested 3 plus 2 for the portrait screen.
        Assert.Equal(5f, camera.Zoom);

        // The first destination lay beyond the right edge: a move there stops on it.
        camera.CameraMoveAndZoom(new Vector3(100, 2, 0), 4f, 0.2f, () => calls.Add("third"));
        Assert.True(world.RunUntil(() => calls.Count == 3, 120));
        // The edge is worked out for the zoom at the end of the move, 6: 20 - 3.375 = 16.625.
        Assert.Equal(20f - 6f * 540 / 960, camera.Position.X, 3);
        Assert.Equal(6f, camera.Zoom);
    }

    /// <summary>
    /// Following skips the clamp: (50, -40) is far outside the map, yet the camera goes there and
    /// keeps only its own depth. Stopping leaves it in place, with no return to the range.
    /// </summary>
    [Fact]
    public void A_follow_keeps_the_camera_on_its_target_beyond_the_range_until_stopped()
    {
        var (world, _, camera) = Lobby();
        var target = new SceneObject("Hero");
        camera.CameraFollowObject(target.Transform);
        target.Transform.Position = new Vector3(50, -40, 0);
        world.Step(1f / 60f);
        Assert.Equal(new Vector3(50, -40, -10), camera.Position);
        camera.StopFollow();
        target.Transform.Position = new Vector3(1, 1, 0);
        world.Step(1f / 60f);
        Assert.Equal(new Vector3(50, -40, -10), camera.Position);
        camera.CameraFollowObject(null);
        Assert.False(camera.IsFollowing);
    }

    /// <summary>
    /// What counts is where the touch begins: this drag starts on the bar and leaves it, and still
    /// does not pan.
    /// </summary>
    [Fact]
    public void A_touch_that_begins_on_the_hud_never_pans_and_a_pressed_drag_element_locks_the_camera()
    {
        var (world, input, camera) = Lobby();
        var hud = new SceneObject("HUD");
        hud.AddComponent<Canvas>();
        camera._uiRaycaster = hud.AddComponent<GraphicRaycaster>();
        var bar = hud.CreateChild("Bar");
        var rt = RectTransform.Of(bar);
        // Anchored along the bottom edge at full width and 100 pixels high, so the press at (100,
        // 50) lands on it.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(0, 100);
        bar.AddComponent<Image>();
        Drag(world, input, new Vector2(100, 50), new Vector2(300, 400), 10);
        Assert.Equal(0f, camera.Position.X);
        input.Release();
        world.RunFrames(2);

        var list = bar.AddComponent<OnMouseDragPrevent>();
        input.PointerPosition = new Vector2(100, 50);
        input.Press();
        world.Step(1f / 60f);
        Assert.Equal(1, camera.LockCount);
        bar.SetActive(false);   // gone before the release: the lock goes with it
        Assert.Equal(0, camera.LockCount);
        // The lock was already given back on deactivation; the release must not take the count
        // below zero.
        input.Release();
        world.Step(1f / 60f);
        Assert.Equal(0, camera.LockCount);
        Assert.NotNull(list);
    }
}
