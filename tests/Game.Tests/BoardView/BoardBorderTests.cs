/*
 * Checks the mesh that draws walls from two lists of grid segments, vertical and horizontal. Walls
 * makes a renderer with a distinct texture rectangle for each kind of piece, and Build(S) returns
 * the geometry to inspect, with segment faces ahead of cap faces. Rebuild instead fills the
 * object's own mesh and applies its material and sorting. Positions are in cells times S, and a
 * segment's coordinate is its lower or left end.
 */
using System.Numerics;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.BoardView;

/// <summary>The wall mesh: a quad per segment and caps at the free ends of runs.</summary>
public class BoardBorderTests
{
    /// <summary>
    /// The cell size. As it isn't 1, a position that was not scaled by it fails the checks.
    /// </summary>
    const float S = 0.7f;
    const float Eps = 1e-4f;

    static BorderRenderer Walls(List<int2>? vertical = null, List<int2>? horizontal = null)
    {
        GameRun.NewWorld();
        var r = new SceneObject("Walls").AddComponent<BorderRenderer>();
        // A list left out becomes empty, so a test names only the direction it needs.
        r.verticalBorders = vertical ?? new();
        r.horizontalBorders = horizontal ?? new();
        r.vB = new RectF(0.0f, 0.0f, 0.25f, 1f);
        r.hB = new RectF(0.25f, 0.0f, 0.5f, 0.25f);
        r.cR = new RectF(0.75f, 0.0f, 0.25f, 0.25f);
        return r;
    }

    static List<int2> At(params (int x, int y)[] points) => points.Select(p => new int2(p.x, p.y)).ToList();

    [Fact]
    public void A_horizontal_segment_lies_on_its_grid_line_with_a_cap_at_each_end()
    {
        var g = Walls(horizontal: At((2, 3))).Build(S);
        // The segment runs from (2, 3) to (3, 3) and is 0.2 cells thick, centred on y = 3, hence
        // 2.9 to 3.1.
        Assert.Equal((0, 1, 2), (g.verticalCount, g.horizontalCount, g.capCount));
        var segment = g.faces[0];
        Assert.Equal(new Vector3(2 * S, 2.9f * S, 0), segment.bl.position, new Vec3Comparer());
        Assert.Equal(new Vector3(3 * S, 3.1f * S, 0), segment.tr.position, new Vec3Comparer());
        // The middle of a quad's diagonal divided by S gives the cap's centre in cells.
        var capCentres = g.faces.Skip(1).Select(f => (f.bl.position + f.tr.position) / 2 / S).ToList();
        Assert.Equal(new[] { new Vector3(2, 3, 0), new Vector3(3, 3, 0) }, capCentres, new Vec3Comparer());
        Assert.All(g.faces.Skip(1), f => Assert.Equal(0.2f * S, f.tr.position.X - f.bl.position.X, Eps));
    }

    /// <summary>
    /// The columns are name, vertical segments, horizontal segments and expected caps. Vertical (3,
    /// 1) ends at (3, 2) and horizontal (2, 1) ends at (3, 1), so the L needs caps at (1, 1), (3,
    /// 1) and (3, 2).
    /// </summary>
    public static TheoryData<string, (int, int)[], (int, int)[], (int, int)[]> Runs => new()
    {
        { "one horizontal run", [], [(2, 3), (3, 3)], [(2, 3), (4, 3)] },
        { "one vertical run", [(1, 0), (1, 1), (1, 2)], [], [(1, 0), (1, 3)] },
        // A vertical run ending where a horizontal run ends: one cap at the shared lattice point.
        { "an L of runs", [(3, 1)], [(1, 1), (2, 1)], [(1, 1), (3, 1), (3, 2)] },
        { "two separate segments", [(0, 0)], [(5, 5)], [(5, 5), (6, 5), (0, 0), (0, 1)] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Caps_stand_only_at_the_free_ends_of_runs(string name, (int, int)[] vertical, (int, int)[] horizontal, (int, int)[] caps)
    {
        var r = Walls(At(vertical), At(horizontal));
        // The order counts too: caps of horizontal runs come before those of vertical runs, as the
        // separate segments show.
        Assert.True(At(caps).SequenceEqual(r.CapPoints()), name);
        var g = r.Build(S);
        Assert.Equal(vertical.Length + horizontal.Length + caps.Length, g.faces.Count);
        // Quads share no vertices. The L has three segments and three caps, so 6 faces and 24
        // vertices.
        Assert.Equal(4 * g.faces.Count, g.Vertices().Length);
        Assert.Equal(Enumerable.Range(0, 4 * g.faces.Count), g.Triangles().Distinct().Order());
    }

    [Fact]
    public void A_scale_with_a_zero_skips_its_quads_but_runs_still_get_caps()
    {
        var r = Walls(vertical: At((1, 0), (1, 1)));
        r.vBorderScale = new Vector2(0, 1);
        var g = r.Build(S);
        // The counts tell quads built, not list entries: both segments are skipped, yet the run
        // from (1, 0) to (1, 2) keeps its two caps.
        Assert.Equal((0, 0, 2), (g.verticalCount, g.horizontalCount, g.capCount));
        r.corners = false;
        Assert.Empty(r.Build(S).faces);
    }

    [Fact]
    public void Caps_are_wound_against_the_segments_and_take_their_texture_rows_reversed()
    {
        var r = Walls(vertical: At((0, 0)));
        var g = r.Build(S);
        var v = g.Vertices();
        var t = g.Triangles();
        // Each face takes six indices, so 0 starts the segment and 6 the first cap. Opposite signs
        // give a negative product.
        float Winding(int first) => Cross(v[t[first]], v[t[first + 1]], v[t[first + 2]]);
        Assert.True(Winding(0) * Winding(6) < 0, "a cap turns the other way from a segment");
        var segment = g.faces[0];
        Assert.Equal(new Vector2(r.vB.xMin, 1 - r.vB.yMin), segment.bl.uv1);
        Assert.Equal(new Vector2(r.vB.xMax, 1 - r.vB.yMax), segment.tr.uv1);
        var cap = g.faces[1];
        // The cap's top left corner takes the value a segment would give its bottom left one. With
        // cR it is (0.75, 1), and the bottom right corner gets (1, 0.75).
        Assert.Equal(new Vector2(r.cR.xMin, 1 - r.cR.yMin), cap.tl.uv1);
        Assert.Equal(new Vector2(r.cR.xMax, 1 - r.cR.yMax), cap.br.uv1);
    }

    [Fact]
    public void Empty_lists_give_an_empty_mesh_and_still_apply_the_material_and_sorting()
    {
        var r = Walls();
        new SceneObject("Project").AddComponent<Project>();
        r.material = new Material("Board/Walls");
        r.sorting = new SortingLayerAndOrder { layerID = SortingLayers.IdOf("Field"), order = 5 };
        r.Rebuild(new List<int2>(), new List<int2>());
        Assert.Equal(0, r.meshFilter.DrawMesh!.vertexCount);
        Assert.Equal("Walls_BRMesh", r.meshFilter.DrawMesh.name);
        Assert.Same(r.material, r.meshRenderer.sharedMaterial);
        Assert.Equal(("Field", 5), (r.meshRenderer.sortingLayerName, r.meshRenderer.sortingOrder));

        var vertical = At((2, 2));
        r.Rebuild(vertical, new List<int2>());
        // The renderer holds the caller's list itself, which is why Clear below empties that list
        // too.
        Assert.Same(vertical, r.verticalBorders);
        // One segment and its two caps, with four vertices each.
        Assert.Equal(3 * 4, r.meshFilter.DrawMesh.vertexCount);
        r.Clear();
        Assert.Empty(vertical);
        Assert.Equal(0, r.meshFilter.DrawMesh.vertexCount);
    }

    /// <summary>
    /// The z part of the cross product of ab and ac: positive for a counterclockwise turn in the xy
    /// plane, negative for a clockwise one.
    /// </summary>
    static float Cross(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < Eps * Eps;
        /// <summary>
        /// Vectors that differ slightly can be equal here, and equal items must have equal hashes,
        /// so all share one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
