using System.Numerics;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.BoardView;

/// <summary>The field camera's size and place: the field window must fill the field area of the screen.</summary>
public class FieldCameraTests : IDisposable
{
    const float S = 0.7f;
    readonly int _width = Screen.width, _height = Screen.height;

    public void Dispose()
    {
        Screen.width = _width;
        Screen.height = _height;
    }

    [Fact]
    public void A_nine_by_nine_level_on_a_full_hd_phone_takes_the_larger_of_the_two_fits()
    {
        // The field area 1050 x 990 of a 1080 x 1920 canvas on a 1080 x 1920 screen.
        var size = GameCamera.TargetSize(new int2(9, 9), S, new Vector2(1080, 1920), new Vector2(1050, 990), 1080, 1920);
        Assert.NotNull(size);
        Assert.Equal(0.7 * 9 * (1920.0 / 990) * 0.5, size!.Value, 3);
        Assert.Equal(6.109, size.Value, 3);
    }

    public static TheoryData<string, int, int, float, float, float> Shapes => new()
    {
        // name, screen width and height (pixels; the canvas is in pixels too), field area width, height, and its centre's
        // height above the canvas centre.
        { "a 9:16 phone, the area as wide as the screen", 540, 960, 520, 600, -40 },
        { "a 9:20 phone, the area taller than wide", 1080, 2400, 1040, 1300, 100 },
        { "a square game area", 1000, 1000, 900, 500, 0 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_nine_by_nine_field_fills_the_area_in_one_direction_and_fits_in_the_other(string name, int screenW, int screenH,
        float areaW, float areaH, float areaY)
    {
        Screen.width = screenW;
        Screen.height = screenH;
        var canvas = new Vector2(screenW, screenH);
        var size = GameCamera.TargetSize(new int2(9, 9), S, canvas, new Vector2(areaW, areaH), screenW, screenH)!.Value;
        var position = GameCamera.FramePosition(new Vector2(4.5f, 4.5f), S, size, new Vector2(0, areaY), canvas, screenW, screenH)!.Value;

        GameRun.NewWorld();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.orthographicSize = size;
        camera.Transform.Position = position;
        var low = camera.WorldToScreenPoint(Vector3.Zero);
        var high = camera.WorldToScreenPoint(new Vector3(9 * S, 9 * S, 0));
        float fieldW = high.X - low.X, fieldH = high.Y - low.Y;

        Assert.True(fieldW <= areaW + 0.5f && fieldH <= areaH + 0.5f, $"{name}: the field {fieldW} x {fieldH} overflows the area");
        Assert.True(MathF.Abs(fieldW - areaW) < 0.5f || MathF.Abs(fieldH - areaH) < 0.5f, $"{name}: the field {fieldW} x {fieldH} fills neither side");
        // The field's centre sits on the area's centre.
        Assert.Equal(screenW / 2f, (low.X + high.X) / 2, 2);
        Assert.Equal(screenH / 2f + areaY, (low.Y + high.Y) / 2, 2);
        Assert.Equal(GameCamera.Depth, position.Z);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(540, 0)]
    [InlineData(0, 960)]
    public void A_minimised_screen_has_nothing_to_frame(int screenW, int screenH)
    {
        var canvas = new Vector2(screenW, screenH);
        Assert.Null(GameCamera.TargetSize(new int2(9, 9), S, canvas, new Vector2(500, 500), screenW, screenH));
        Assert.Null(GameCamera.FramePosition(new Vector2(4.5f, 4.5f), S, 5f, Vector2.Zero, canvas, screenW, screenH));
        Assert.Null(GameCamera.TargetSize(new int2(9, 9), S, new Vector2(540, 960), Vector2.Zero, 540, 960));
    }

    [Fact]
    public void The_field_area_keeps_its_own_size_on_every_screen_and_leaves_out_the_safe_area_inset()
    {
        // Portrait and landscape alike: no fixed area replaces the rectangle's own size.
        var (_, portrait, _) = FieldArea.Measure(Vector2.Zero, new Vector2(700, 800), new Vector2(1080, 1920), 540, new RectF(0, 0, 540, 960));
        Assert.Equal(new Vector2(700, 800), portrait);
        var (_, wide, _) = FieldArea.Measure(Vector2.Zero, new Vector2(1500, 800), new Vector2(3000, 1000), 3000, new RectF(0, 0, 3000, 1000));
        Assert.Equal(new Vector2(1500, 800), wide);
        // An inset of 60 pixels on a 540-pixel screen drawn on a 1080-unit canvas: half of it, in canvas units.
        var (_, inset, _) = FieldArea.Measure(Vector2.Zero, new Vector2(700, 800), new Vector2(1080, 1920), 540, new RectF(30, 0, 480, 960));
        Assert.Equal(new Vector2(700 - 60, 800), inset);
        // A minimised screen takes no inset and never a negative size.
        var (_, none, _) = FieldArea.Measure(Vector2.Zero, new Vector2(10, 10), new Vector2(1080, 1920), 0, new RectF(0, 0, 0, 0));
        Assert.Equal(new Vector2(10, 10), none);
    }
}

/// <summary>The field camera in a scene: framing after a screen change and the show move.</summary>
public class FieldCameraSceneTests : IDisposable
{
    readonly int _width = Screen.width, _height = Screen.height;

    public void Dispose()
    {
        Screen.width = _width;
        Screen.height = _height;
    }

    static GameCamera Scene(int levelWidth, int levelHeight)
    {
        Screen.width = 540;
        Screen.height = 960;
        GameRun.NewWorld();
        new SceneObject("Project").AddComponent<Project>();
        var design = new LevelDesign { fieldSize = new int2(levelWidth, levelHeight) };
        SessionInfo.current = new SessionInfo(design);
        new SceneObject("FieldArea").AddComponent<FieldArea>();
        var o = new SceneObject("Camera");
        o.AddComponent<Camera>();
        return o.AddComponent<GameCamera>();
    }

    [Fact]
    public void At_creation_the_camera_frames_the_field_in_the_area()
    {
        var gc = Scene(9, 7);
        Assert.Same(gc, GameCamera.Main);
        var cam = GameCamera.camera!;
        // The whole screen is the area here: the 9 columns fill its width.
        var low = cam.WorldToScreenPoint(Vector3.Zero);
        var high = cam.WorldToScreenPoint(new Vector3(9 * 0.7f, 7 * 0.7f, 0));
        Assert.Equal(0f, low.X, 2);
        Assert.Equal(540f, high.X, 2);
        Assert.Equal(480f, (low.Y + high.Y) / 2, 2);
    }

    [Fact]
    public void A_minimised_screen_leaves_the_camera_where_it_stands()
    {
        var gc = Scene(9, 9);
        var cam = GameCamera.camera!;
        var (size, position) = (cam.orthographicSize, gc.Transform.Position);
        Screen.width = 0;
        Screen.height = 0;
        gc.OnScreenResize();
        Assert.Equal(size, cam.orthographicSize);
        Assert.Equal(position, gc.Transform.Position);
        Assert.True(float.IsFinite(cam.orthographicSize));
    }

    [Fact]
    public void Show_moves_run_one_at_a_time_to_the_latest_target_and_end_once()
    {
        var gc = Scene(9, 9);
        var framed = gc.Transform.Position;
        int ends = 0;
        gc.MoveAnimationEnd += () => ends++;

        // Already in place: the move ends inside the call.
        gc.ShowField(5);
        Assert.Equal(1, ends);

        gc.Transform.Position = framed + new Vector3(-3, 0, 0);
        gc.ShowField(5);
        gc.ShowField(5);
        Assert.True(gc.IsMoving);
        Assert.True(World.Current.RunUntil(() => !gc.IsMoving, 600));
        Assert.Equal(2, ends);
        Assert.True(Vector3.DistanceSquared(framed, gc.Transform.Position) < 1e-8f);
    }

    [Fact]
    public void Hiding_slides_the_camera_five_units_to_the_left()
    {
        var gc = Scene(9, 9);
        var start = gc.Transform.Position;
        gc.StartRoutine(gc.HideFieldRoutine());
        Assert.True(World.Current.RunUntil(() => !gc.IsMoving, 600));
        Assert.Equal(start + new Vector3(-5, 0, 0), gc.Transform.Position);
    }
}
