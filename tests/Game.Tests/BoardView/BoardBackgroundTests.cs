using System.Numerics;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.BoardView;

/// <summary>The background mesh of a region of cells: body squares, outline strips and corner pieces.</summary>
public class BoardBackgroundTests
{
    const float S = 0.7f;
    const float Eps = 1e-4f;

    static SlotRenderer Renderer(float size = 1f, float offset = 0f, float sizeTop = float.NaN)
    {
        GameRun.NewWorld();
        var r = new SceneObject("Background").AddComponent<SlotRenderer>();
        r.sizeLeft = r.sizeRight = r.sizeBottom = size;
        r.sizeTop = float.IsNaN(sizeTop) ? size : sizeTop;
        r.offsetLeft = r.offsetRight = r.offsetTop = r.offsetBottom = offset;
        r.oTL = new RectF(0.0f, 0.5f, 0.1f, 0.1f);
        r.oTR = new RectF(0.1f, 0.5f, 0.1f, 0.1f);
        r.oBL = new RectF(0.2f, 0.5f, 0.1f, 0.1f);
        r.oBR = new RectF(0.3f, 0.5f, 0.1f, 0.1f);
        r.iTL = new RectF(0.0f, 0.7f, 0.1f, 0.1f);
        r.iTR = new RectF(0.1f, 0.7f, 0.1f, 0.1f);
        r.iBL = new RectF(0.2f, 0.7f, 0.1f, 0.1f);
        r.iBR = new RectF(0.3f, 0.7f, 0.1f, 0.1f);
        r.BL = new RectF(0.0f, 0.0f, 0.1f, 0.4f);
        r.BR = new RectF(0.1f, 0.0f, 0.1f, 0.4f);
        r.BB = new RectF(0.2f, 0.0f, 0.1f, 0.4f);
        r.BT = new RectF(0.3f, 0.0f, 0.1f, 0.4f);
        return r;
    }

    static List<int2> Cells(params (int x, int y)[] cells) => cells.Select(c => new int2(c.x, c.y)).ToList();

    public static TheoryData<string, (int, int)[], float, int, int, int> Regions => new()
    {
        // name, cells, offset, body points, edge pieces (strips + corners), vertices
        { "one cell", [(0, 0)], 0f, 4, 4 + 4, 36 },
        { "a pair", [(0, 0), (1, 0)], 0f, 6, 6 + 4, 46 },
        // An L: the missing cell of the square leaves one inner corner in the concave corner.
        { "a cell with a hole beside it (L)", [(0, 0), (1, 0), (0, 1)], 0f, 8, 8 + 6, 64 },
        // A ring of eight cells round a hole: 12 outer and 4 inner strips, 4 outer and 4 inner corners.
        { "a ring round a hole", [(0, 0), (1, 0), (2, 0), (0, 1), (2, 1), (0, 2), (1, 2), (2, 2)], 0f, 16, 16 + 8, 112 },
        // Cells touching at a corner share that point; two inner corners fill the joint.
        { "a diagonal pair", [(0, 0), (1, 1)], 0f, 7, 8 + 8, 71 },
        // Pulled in, they become two islands: the shared point splits and each gets its four outer corners.
        { "a diagonal pair pulled in", [(0, 0), (1, 1)], 0.1f, 8, 8 + 8, 72 },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void A_region_gets_a_body_square_per_cell_and_its_outline_pieces(string name, (int, int)[] cells, float offset,
        int bodyPoints, int edgePieces, int vertices)
    {
        var g = Renderer(offset: offset).Build(Cells(cells), S);
        Assert.True(bodyPoints == g.points.Count(p => p.uv2 == SlotRenderer.NoBorderUv), name + ": body points");
        Assert.True(cells.Length + edgePieces == g.faces.Count, name + ": faces");
        Assert.True(vertices == g.Vertices().Length, name + ": vertices");
        var triangles = g.Triangles();
        Assert.True(2 * g.faces.Count == triangles.Length / 3, name + ": triangles");
        Assert.All(triangles, i => Assert.InRange(i, 0, vertices - 1));
        // Every point is used by some face, and ids are the points' indices.
        Assert.Equal(Enumerable.Range(0, vertices), triangles.Distinct().Order());
        Assert.Equal(Enumerable.Range(0, vertices), g.points.Select(p => p.id));
        // Cell coordinates in the first texture channel.
        Assert.All(g.points, p => Assert.Equal(new Vector2(p.position.X / S, p.position.Y / S), p.uv1));
    }

    [Fact]
    public void A_single_cell_is_framed_by_strips_and_corners_outside_it()
    {
        var g = Renderer(size: 0.5f).Build(Cells((0, 0)), S);
        var v = g.Vertices();
        Assert.Equal(-0.5f * S, v.Min(p => p.X), Eps);
        Assert.Equal(-0.5f * S, v.Min(p => p.Y), Eps);
        Assert.Equal(1.5f * S, v.Max(p => p.X), Eps);
        Assert.Equal(1.5f * S, v.Max(p => p.Y), Eps);
        // The body square covers the cell and is drawn first (same sort id as its pieces).
        var body = g.faces.First();
        Assert.Equal((0f, 0f, S, S), (body.bl!.position.X, body.bl.position.Y, body.tr!.position.X, body.tr.position.Y));
        // Each edge piece carries a rectangle of the border texture, none the "no border" mark.
        Assert.All(g.faces.Skip(1).SelectMany(f => f.Points()), p => Assert.True(p.uv2.X >= 0));
    }

    [Fact]
    public void A_side_without_thickness_has_no_strips_and_no_corners()
    {
        var g = Renderer(sizeTop: 0f).Build(Cells((0, 0)), S);
        // Body, three strips, the two bottom corners.
        Assert.Equal(6, g.faces.Count);
        Assert.True(g.Vertices().Max(p => p.Y) <= S + Eps);
    }

    [Fact]
    public void An_inner_corner_takes_the_rectangle_of_its_empty_diagonal()
    {
        var r = Renderer();
        var g = r.Build(Cells((0, 0), (1, 0), (0, 1)), S);
        // The concave corner at (1, 1): the piece lies up and right of it, from (1, 1) to (2, 2) in cells.
        var piece = g.faces.Single(f => Near(f.bl!.position, new Vector3(S, S, 0)) && Near(f.tr!.position, new Vector3(2 * S, 2 * S, 0)));
        Assert.Equal(new Vector2(r.iTL.xMin, r.iTL.yMin), piece.bl!.uv2);
        Assert.Equal(new Vector2(r.iTL.xMax, r.iTL.yMax), piece.tr!.uv2);
    }

    [Fact]
    public void Strips_ending_at_a_corner_contact_are_shortened_by_the_facing_strip()
    {
        var r = Renderer(size: 0.25f);
        var g = r.Build(Cells((0, 0), (1, 1)), S);
        // The right strip of (0, 0) runs from y = 0 up to the top of the cell less the bottom strip of (1, 1).
        var rightStrip = g.faces.Single(f => Near(f.bl!.position, new Vector3(S, 0, 0)) && f.tr!.position.X > S + Eps && f.tr.position.Y < S + Eps);
        Assert.Equal(S - 0.25f * S, rightStrip.tr!.position.Y, Eps);
        Assert.Equal(S + 0.25f * S, rightStrip.tr.position.X, Eps);
    }

    [Fact]
    public void An_inset_moves_the_outline_and_its_strips_inwards()
    {
        var r = Renderer(size: 0.2f);
        r.offsetLeft = 0.1f;
        var g = r.Build(Cells((0, 0), (0, 1)), S);
        var body = g.faces.Where(f => f.bl!.uv2 == SlotRenderer.NoBorderUv).ToList();
        Assert.All(body, f => Assert.Equal(0.1f * S, f.bl!.position.X, Eps));
        Assert.All(body, f => Assert.Equal(S, f.br!.position.X, Eps));
        // The left strips now end at the moved outline.
        Assert.Equal(0.1f * S - 0.2f * S, g.Vertices().Min(p => p.X), Eps);
    }

    [Fact]
    public void Faces_draw_from_the_top_row_down_and_left_to_right_within_a_row()
    {
        var g = Renderer().Build(Cells((3, 2), (0, 1), (5, 3), (1, 1)), S);
        var sortIds = g.faces.Select(f => f.sortID).ToList();
        Assert.Equal(sortIds.Order(), sortIds);
        Assert.Contains(-197, sortIds);
        // The body squares in drawing order: row 3, row 2, then row 1 left to right.
        var bodies = g.faces.Where(f => f.bl!.uv2 == SlotRenderer.NoBorderUv)
            .Select(f => ((int)MathF.Round(f.bl!.position.X / S), (int)MathF.Round(f.bl.position.Y / S)));
        Assert.Equal(new[] { (5, 3), (3, 2), (0, 1), (1, 1) }, bodies);
    }

    [Fact]
    public void A_repeated_cell_is_drawn_once_and_corner_lookups_refuse_the_wrong_kind_of_side()
    {
        var r = Renderer();
        Assert.Equal(9, r.Build(Cells((0, 0), (0, 0)), S).faces.Count);
        Assert.Equal("The side is not straight", Assert.Throws<ArgumentException>(() => r.BorderRect(Side.TopLeft)).Message);
        Assert.Equal("The side is straight", Assert.Throws<ArgumentException>(() => r.OuterCornerRect(Side.Top)).Message);
        Assert.Equal("The side is straight", Assert.Throws<ArgumentException>(() => r.InnerCornerRect(Side.Left)).Message);
        Assert.Equal(0f, r.BorderSize(Side.BottomRight));
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < Eps * Eps;

    [Fact]
    public void A_rebuild_puts_the_region_into_the_object_mesh_with_its_sorting_and_material()
    {
        var r = Renderer();
        new SceneObject("Project").AddComponent<Project>();
        r.sorting = new SortingLayerAndOrder { layerID = SortingLayers.IdOf("Field"), order = 3 };
        r.material = new Material("Board/Background");
        r.rewriteMaterial = true;
        var cells = Cells((0, 0), (1, 0));
        r.Rebuild(cells);
        Assert.Same(cells, r.slots);
        var mesh = r.meshFilter.DrawMesh!;
        Assert.Equal("Background_SRMesh", mesh.name);
        Assert.Equal(46, mesh.vertexCount);
        Assert.Equal(12 * 6, mesh.triangles.Length);
        Assert.Equal(mesh.vertexCount, mesh.uv2.Length);
        Assert.All(mesh.normals, n => Assert.Equal(1f, MathF.Abs(n.Z), 3));
        Assert.Same(r.material, r.meshRenderer.sharedMaterial);
        Assert.Equal(("Field", 3), (r.meshRenderer.sortingLayerName, r.meshRenderer.sortingOrder));

        // The list is shared: a rebuild after the caller changed it draws the change.
        cells.Add(new int2(2, 0));
        r.Rebuild();
        Assert.Equal(8 + 8 * 4 + 4 * 4, mesh.vertexCount);

        r.Clear();
        Assert.Empty(cells);
        Assert.Equal(0, r.meshFilter.DrawMesh!.vertexCount);
    }
}
