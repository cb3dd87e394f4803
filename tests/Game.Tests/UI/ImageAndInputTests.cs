/*
 * Checks the meshes that Image builds for filled and sliced pictures, and the touches that the
 * input state derives from the pointer, the wheel and the Ctrl key. The mesh tests get an image
 * from MakeImage, call BuildMesh directly without running a frame, and measure the result with
 * Area or Bounds. The input tests send events to the fixture's pointer and then step the world,
 * because buttons and touches are read after the step that takes the events in.
 */
using System.Numerics;
using Qelvar.GameCore;

namespace Game.Tests.UI;

public class ImageAndInputTests
{
    /// <summary>
    /// Reads the indices in threes as triangles and sums half the absolute cross product of two
    /// edges. The absolute value makes the winding irrelevant, but overlapping triangles would
    /// count twice. An empty mesh gives 0.
    /// </summary>
    static float Area(UIMesh mesh)
    {
        float area = 0;
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]].position;
            var b = mesh.Vertices[mesh.Indices[i + 1]].position;
            var c = mesh.Vertices[mesh.Indices[i + 2]].position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
        }
        return area;
    }

    /// <summary>
    /// Min and Max throw on an empty sequence, so the mesh needs at least one vertex. Vertices
    /// count even if no triangle uses them.
    /// </summary>
    static (float minX, float maxX, float minY, float maxY) Bounds(UIMesh mesh) =>
        (mesh.Vertices.Min(v => v.position.X), mesh.Vertices.Max(v => v.position.X),
         mesh.Vertices.Min(v => v.position.Y), mesh.Vertices.Max(v => v.position.Y));

    static Image MakeImage(UiFixture ui, float width, float height)
    {
        var canvas = ui.Canvas();
        return UiFixture.Add<Image>(canvas, "image", new(540, 960), new(width, height));
    }

    // fill method, origin, amount -> covered x and y range of the 100 x 100 image centred at (0, 0)
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -50f, -25f, -50f, 50f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 25f, 50f, -50f, 50f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, -50f, 50f, -50f, 0f)]
    [InlineData(FillMethod.Vertical, 1, 0.1f, -50f, 50f, 40f, 50f)]
    public void A_straight_fill_draws_its_share_from_the_origin(FillMethod method, int origin, float amount, float x0, float x1, float y0, float y1)
    {
        using var ui = new UiFixture();
        var image = MakeImage(ui, 100, 100);
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        var mesh = new UIMesh();
        image.BuildMesh(mesh);
        var b = Bounds(mesh);
        // Origin 0 is the left or bottom edge and 1 the opposite one: a vertical fill of 0.1 from
        // origin 1 covers the top 10 of 100 units, y 40 to 50.
        Assert.Equal((x0, x1, y0, y1), (b.minX, b.maxX, b.minY, b.maxY));
    }

    [Theory]
    [InlineData(0, true, 0.125f)]
    [InlineData(0, true, 0.5f)]
    [InlineData(1, false, 0.375f)]
    [InlineData(2, true, 0.75f)]
    [InlineData(3, false, 0.875f)]
    [InlineData(0, true, 1f)]
    public void A_pie_fill_covers_its_share_of_the_picture(int origin, bool clockwise, float amount)
    {
        using var ui = new UiFixture();
        var image = MakeImage(ui, 100, 100);
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        var mesh = new UIMesh();
        image.BuildMesh(mesh);
        // At multiples of an eighth the share of the square's area equals the share of the turn.
        Assert.Equal(amount * 100 * 100, Area(mesh), 1);
    }

    [Fact]
    public void A_pie_fill_of_a_quarter_clockwise_from_the_bottom_covers_the_lower_left_quarter()
    {
        using var ui = new UiFixture();
        var image = MakeImage(ui, 100, 100);
        image.type = ImageType.Filled;
        // Method, origin and direction keep their defaults, so this test also pins those: a pie
        // that starts at the bottom and runs clockwise.
        image.fillAmount = 0.25f;
        var mesh = new UIMesh();
        image.BuildMesh(mesh);
        var b = Bounds(mesh);
        Assert.Equal((-50f, 0f, -50f, 0f), (b.minX, b.maxX, b.minY, b.maxY), new ApproxTuple());
        image.fillAmount = 0f;
        // The mesh is reused, so BuildMesh has to drop the quarter's triangles for the index list
        // to be empty.
        image.BuildMesh(mesh);
        Assert.Empty(mesh.Indices);
        // NaN fails every ordered comparison, so a plain range clamp can let it through; the
        // property has to read back as 0.
        image.fillAmount = float.NaN;
        Assert.Equal(0f, image.fillAmount);
    }

    sealed class ApproxTuple : IEqualityComparer<(float, float, float, float)>
    {
        static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            Near(a.Item1, b.Item1) && Near(a.Item2, b.Item2) && Near(a.Item3, b.Item3) && Near(a.Item4, b.Item4);
        /// <summary>
        /// Tuples that count as equal must share a hash, and rounding could still separate two near
        /// values, so one constant serves all.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }

    [Theory]
    [InlineData(200f, 100f, 20f, 20f, 9)]   // borders keep their size
    [InlineData(30f, 100f, 15f, 20f, 6)]    // a box narrower than both borders shrinks them; the middle column goes
    public void A_sliced_image_keeps_its_borders(float width, float height, float cornerWidth, float cornerHeight, int patches)
    {
        using var ui = new UiFixture();
        var image = MakeImage(ui, width, height);
        var tex = new Texture2D(64, 64);
        // Two borders of 20 need 40 units. A width of 200 leaves room for a middle column; a width
        // of 30 squeezes each border to 15.
        image.sprite = new Sprite(tex, new RectF(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100f) { Border = new Vector4(20, 20, 20, 20) };
        image.type = ImageType.Sliced;
        var mesh = new UIMesh();
        image.BuildMesh(mesh);
        // The lower left corner patch is the first quad.
        var corner = mesh.Vertices.Take(4).ToArray();
        Assert.Equal(cornerWidth, corner.Max(v => v.position.X) - corner.Min(v => v.position.X), 3);
        Assert.Equal(cornerHeight, corner.Max(v => v.position.Y) - corner.Min(v => v.position.Y), 3);
        // The texture share stays 20 / 64 even when the corner is only 15 wide: the border picture
        // is compressed, not cropped.
        Assert.Equal(20f / 64f, corner.Max(v => v.uv.X), 4);
        Assert.Equal(width * height, Area(mesh), 1);
        // A patch is two triangles, so six indices. Three columns by three rows make 9 patches;
        // without the middle column 2 * 3 = 6 remain.
        Assert.Equal(patches * 6, mesh.Indices.Count);
    }

    [Fact]
    public void The_primary_button_reports_down_held_and_up_once_each_and_is_the_first_touch()
    {
        using var ui = new UiFixture();
        var input = ui.World.Input;
        var log = new List<string>();
        // Steps first and samples afterwards, so an entry shows the state in the frame that took
        // in the events just sent. The letters stand for down, held and up; the touch phases
        // follow the colon.
        void Frame()
        {
            ui.World.Step(1 / 60f);
            log.Add($"{(input.GetButtonDown(0) ? "D" : "")}{(input.GetButton(0) ? "H" : "")}{(input.GetButtonUp(0) ? "U" : "")}:" +
                    string.Join(",", input.Touches.Select(t => t.phase)));
        }
        ui.Pointer.PointerPosition = new Vector2(10, 10);
        Frame();
        ui.Pointer.Press();
        Frame();
        Frame();
        ui.Pointer.PointerPosition = new Vector2(20, 10);
        Frame();
        ui.Pointer.Release();
        Frame();
        Frame();
        // The release frame reports up without held, and its touch is still listed as Ended before
        // it disappears in the next frame.
        Assert.Equal(new[] { ":", "DH:Began", "H:Stationary", "H:Moved", "U:Ended", ":" }, log);
    }

    [Fact]
    public void The_wheel_pinches_two_touches_around_the_pointer()
    {
        using var ui = new UiFixture();
        var input = ui.World.Input;
        float Distance() => Vector2.Distance(input.Touches[0].position, input.Touches[1].position);
        ui.Pointer.PointerPosition = new Vector2(100, 100);
        ui.Pointer.Scroll(1);
        ui.World.Step(1 / 60f);
        Assert.Equal(2, input.Touches.Count);
        Assert.Equal(TouchPhase.Began, input.Touches[1].phase);
        // The step that takes in the notch only puts the two fingers down, so this is the distance
        // before any pinching.
        float start = Distance();
        ui.World.Step(1 / 60f);   // the notch opens the fingers in the next frame
        Assert.Equal(start + 2 * InputState.WheelPinchStep, Distance(), 3);
        ui.Pointer.Scroll(-2);
        ui.World.Step(1 / 60f);
        ui.World.Step(1 / 60f);
        // A notch moves both fingers by one step, changing the distance by two. From start + 2
        // steps, two notches back take off 4 and end at start - 2.
        Assert.Equal(start - 2 * InputState.WheelPinchStep, Distance(), 3);
        Assert.Equal(new Vector2(100, 100), (input.Touches[0].position + input.Touches[1].position) / 2);
        // Left alone, the pinch ends.
        ui.World.RunFrames(InputState.WheelPinchIdleFrames + 1);
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void Ctrl_with_the_left_button_mirrors_a_second_touch_about_the_press()
    {
        using var ui = new UiFixture();
        var input = ui.World.Input;
        ui.Pointer.KeyDown(KeyCode.LeftControl);
        ui.Pointer.PointerPosition = new Vector2(200, 200);
        ui.Pointer.Press();
        ui.World.Step(1 / 60f);
        Assert.Equal(2, input.Touches.Count);
        ui.Pointer.PointerPosition = new Vector2(230, 180);
        ui.World.Step(1 / 60f);
        // The mirror point is where the button went down, (200, 200): 2 * 200 - 230 = 170 and 2 *
        // 200 - 180 = 220.
        Assert.Equal(new Vector2(170, 220), input.Touches[1].position);
        ui.Pointer.KeyUp(KeyCode.LeftControl);
        ui.World.Step(1 / 60f);
        // The button is still held, so the first touch lives on unmoved. Releasing Ctrl ends only
        // the second, which stays listed for one frame as Ended.
        Assert.Equal(new[] { TouchPhase.Stationary, TouchPhase.Ended }, input.Touches.Select(t => t.phase));
        ui.World.Step(1 / 60f);
        Assert.Single(input.Touches);
    }
}
