/*
 * Checks the mesh that a Line component builds from its points: vertex positions, texture
 * coordinates, triangle order, vertex counts per connection type and finite output for degenerate
 * paths. NewLine assembles a line on a scene object; the test then has the mesh built, either by
 * stepping _world for a frame or by calling Refresh directly, and reads line.mesh afterwards.
 * Changes to a line wait for that rebuild, so the order of change, step and read matters. Later
 * tests cover when a rebuild happens, smoothing, and a line copied from a template.
 */
using System.Numerics;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.UI;

public class LineTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so no world is shared between tests, and
    /// it exists before a test body calls NewLine.
    /// </summary>
    readonly World _world = GameRun.NewWorld();

    static Line NewLine(Line.ConnectionType type, bool loop, params (float x, float y)[] points)
    {
        var o = new SceneObject("Line");
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>();
        var line = o.AddComponent<Line>();
        line.type = type;
        line.loop = loop;
        foreach (var (x, y) in points) line.AddPoint(new Vector2(x, y));
        return line;
    }

    /// <summary>
    /// Rejects infinity as well as NaN. An empty mesh passes, because Assert.All accepts an empty
    /// collection, so tests that care about size check the counts themselves.
    /// </summary>
    static void AssertFinite(Mesh mesh)
    {
        Assert.All(mesh.vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"vertex {v}"));
        Assert.All(mesh.uv, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y), $"uv {v}"));
    }

    [Fact]
    public void A_straight_thread_has_half_the_thickness_on_each_side_and_v_along_its_length()
    {
        var line = NewLine(Line.ConnectionType.Thread, false, (0, 0), (1, 0), (2, 0));
        _world.Step(1 / 60f);
        var mesh = line.GetComponent<MeshFilter>()!.mesh;
        Assert.Same(line.mesh, mesh);
        Assert.Equal("Line_" + line.SceneObject.InstanceId, mesh.name);
        // Two vertices per point, the +Y side first. No thickness was set, so the offset of 0.5
        // also pins the default thickness at 1.
        var expected = new Vector3[] { new(0, 0.5f, 0), new(0, -0.5f, 0), new(1, 0.5f, 0), new(1, -0.5f, 0), new(2, 0.5f, 0), new(2, -0.5f, 0) };
        Assert.Equal(expected.Length, mesh.vertexCount);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], mesh.vertices[i]) < 1e-5f, $"vertex {i}: {mesh.vertices[i]}");
        // The points lie at 0, 1 and 2 on a length of 2, which gives V as 0, 0.5 and 1, shared by
        // both vertices of a pair. U tells the sides apart: 1 on the +Y side, 0 on the other.
        Assert.Equal(new[] { 0f, 0f, 0.5f, 0.5f, 1f, 1f }, mesh.uv.Select(v => v.Y));
        Assert.Equal(new[] { 1f, 0f, 1f, 0f, 1f, 0f }, mesh.uv.Select(v => v.X));
        // Segment i is filled by (2i, 2i+1, 2i+2) and (2i+3, 2i+2, 2i+1). Both triangles wind the
        // same way, so reordering the indices of one would make it face away from the other.
        Assert.Equal(new[] { 0, 1, 2, 3, 2, 1, 2, 3, 4, 5, 4, 3 }, mesh.triangles);
    }

    [Fact]
    public void A_right_angle_puts_the_corner_vertices_at_the_mitre_length()
    {
        var line = NewLine(Line.ConnectionType.Thread, false, (0, 0), (1, 0), (1, 1));
        line.Refresh();
        var corner = new Vector3(1, 0, 0);
        // Vertices 2 and 3 belong to the middle point. Half of the 90 degree corner is 45 degrees,
        // so each lies 0.5 / sin(45°) = 0.7071 from the corner instead of the plain 0.5.
        Assert.Equal(0.5f / MathF.Sin(MathF.PI / 4), Vector3.Distance(line.mesh.vertices[2], corner), 4);
        Assert.Equal(0.5f / MathF.Sin(MathF.PI / 4), Vector3.Distance(line.mesh.vertices[3], corner), 4);
    }

    // type, loop, points, vertices, triangles
    [Theory]
    [InlineData(Line.ConnectionType.Chain, true, 4, 16, 8)]     // three segments and the closing one
    [InlineData(Line.ConnectionType.Chain, false, 4, 12, 6)]
    [InlineData(Line.ConnectionType.Brick, false, 4, 8, 4)]     // segments 0-1 and 2-3
    [InlineData(Line.ConnectionType.Brick, false, 5, 8, 4)]
    [InlineData(Line.ConnectionType.Thread, false, 1, 2, 0)]    // one point: two vertices, nothing to fill
    [InlineData(Line.ConnectionType.Thread, false, 0, 0, 0)]
    [InlineData(Line.ConnectionType.Thread, true, 4, 10, 8)]    // the loop repeats the first pair
    public void Vertex_and_triangle_counts_follow_the_connection_type(Line.ConnectionType type, bool loop, int count, int vertices, int triangles)
    {
        // The points zigzag between y = 0 and y = 1, so neighbours never coincide and no segment
        // continues straight on from the one before.
        var pts = Enumerable.Range(0, count).Select(i => ((float)i, (float)(i % 2))).ToArray();
        var line = NewLine(type, loop, pts);
        _world.Step(1 / 60f);
        Assert.Equal(vertices, line.mesh.vertexCount);
        Assert.Equal(triangles, line.mesh.triangles.Length / 3);
        AssertFinite(line.mesh);
    }

    /// <summary>
    /// The columns are type, loop, smooth and the points as a flat list of x, y pairs, so every
    /// array needs an even length.
    /// </summary>
    public static TheoryData<Line.ConnectionType, bool, int, float[]> Degenerate => new()
    {
        // two equal points, then one further on
        { Line.ConnectionType.Thread, false, 0, [0, 0, 0, 0, 1, 0] },
        // a path that turns back exactly onto itself
        { Line.ConnectionType.Thread, false, 0, [0, 0, 1, 0, 0, 0] },
        { Line.ConnectionType.Thread, true, 0, [0, 0, 1, 0, 0, 0] },
        // every point the same
        { Line.ConnectionType.Thread, false, 0, [2, 2, 2, 2, 2, 2] },
        { Line.ConnectionType.Thread, false, 4, [0, 0, 0, 0, 1, 0, 1, 0, 2, 1] },   // smoothed
        { Line.ConnectionType.Thread, false, 4, [0, 0, 1, 0, 0, 0, 0, 0] },
        { Line.ConnectionType.Chain, true, 0, [1, 1, 1, 1, 1, 1] },
        { Line.ConnectionType.Brick, false, 0, [0, 0, 0, 0, 3, 3, 3, 3] },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Degenerate_joins_give_no_NaN_and_a_bounded_mitre(Line.ConnectionType type, bool loop, int smooth, float[] xy)
    {
        // Pair i is read from xy[2i] and xy[2i + 1]; six numbers make three points.
        var line = NewLine(type, loop, Enumerable.Range(0, xy.Length / 2).Select(i => (xy[2 * i], xy[2 * i + 1])).ToArray());
        line.smooth = smooth;
        line.thickness = 0.5f;
        line.Refresh();
        AssertFinite(line.mesh);
        var points = line.points;
        foreach (var v in line.mesh.vertices)
        {
            float nearest = points.Min(p => Vector2.Distance(p, new Vector2(v.X, v.Y)));
            // 0.25 is half the thickness set above, so the limit is MaxMitre half-thicknesses plus
            // a rounding margin. Smoothed cases are exempt: their vertices also surround curve
            // points, which can lie further from the given points.
            Assert.True(nearest <= Line.MaxMitre * 0.25f + 1e-4f || smooth > 1, $"vertex {v} is {nearest} from the line");
        }
    }

    [Fact]
    public void A_line_is_rebuilt_once_per_frame_and_not_when_nothing_changed()
    {
        var line = NewLine(Line.ConnectionType.Thread, false, (0, 0), (1, 0));
        _world.Step(1 / 60f);
        // The version stands for the mesh's content here: if it is equal after a step, that step
        // did not rebuild.
        int version = line.mesh.Version;
        line.ChangePoint(1, new Vector2(1, 0));   // the same value
        line.ChangePoint(5, new Vector2(3, 3));   // no such point
        line.thickness = line.thickness;
        line.loop = false;
        _world.Step(1 / 60f);
        Assert.Equal(version, line.mesh.Version);

        // Three separate changes are made before a single step. Afterwards the mesh must show them
        // together: three points give 6 vertices, and a thickness of 2 puts the first vertex at Y
        // = 1.
        line.ChangePoint(1, new Vector2(2, 0));
        line.AddPoint(new Vector2(3, 0));
        line.thickness = 2f;
        Assert.True(line.changed);
        _world.Step(1 / 60f);
        Assert.False(line.changed);
        Assert.Equal(6, line.mesh.vertexCount);
        Assert.Equal(1f, line.mesh.vertices[0].Y, 5);
        int rebuilt = line.mesh.Version;
        // An idle frame after the rebuild has to leave the version alone, which shows that the
        // changed flag was really consumed.
        _world.Step(1 / 60f);
        Assert.Equal(rebuilt, line.mesh.Version);
    }

    [Fact]
    public void Smoothing_adds_curve_points_between_the_points()
    {
        var line = NewLine(Line.ConnectionType.Thread, false, (0, 0), (1, 1), (2, 0));
        line.smooth = 4;
        line.Refresh();
        // Two segments of four steps each plus the last point: nine points, eighteen vertices.
        Assert.Equal(18, line.mesh.vertexCount);
        AssertFinite(line.mesh);
        // The curve passes through the middle point.
        var middle = (line.mesh.vertices[8] + line.mesh.vertices[9]) / 2;
        // With four steps per segment the middle point is curve point 4, so its pair is vertices 8
        // and 9. They lie on opposite sides of the curve, and their mean is the point itself.
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), middle) < 1e-4f, middle.ToString());
    }

    [Fact]
    public void A_line_takes_its_thickness_at_creation()
    {
        var template = SceneObject.CreateTemplate("Line");
        template.AddComponent<MeshFilter>();
        var line = template.AddComponent<Line>();
        line.Thickness = 0.2f;
        // The points go straight into the list, without AddPoint, and the copy must still build
        // its mesh in its first frame.
        line.points.AddRange([new Vector2(0, 0), new Vector2(1, 0)]);
        var copy = World.Instantiate(template).GetComponent<Line>()!;
        Assert.Equal(0.2f, copy.thickness);
        _world.Step(1 / 60f);
        // Half of the template's 0.2, so the copied thickness reached the mesh and not just the
        // field.
        Assert.Equal(0.1f, copy.mesh.vertices[0].Y, 5);
    }
}
