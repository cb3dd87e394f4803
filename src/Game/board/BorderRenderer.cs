using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// Draws the walls between cells as one mesh: a quad per wall segment on a vertical or horizontal grid line, and a
/// cap at every free end of a run of segments. Caps are wound the other way from the segments, so the material
/// must draw both faces.
/// </summary>
public sealed partial class BorderRenderer : Component
{
    /// <summary>The generated mesh, made on first need and named after the object plus "_BRMesh".</summary>
    [Runtime] public Mesh? mesh;
    /// <summary>Given to the renderer at every rebuild.</summary>
    public Material? material;
    public SortingLayerAndOrder sorting = new();

    /// <summary>Segment v lies on the line x = v.x from row v.y to v.y + 1.</summary>
    [Runtime] public List<int2> verticalBorders = new();

    /// <summary>Segment h lies on the line y = h.y from column h.x to h.x + 1.</summary>
    [Runtime] public List<int2> horizontalBorders = new();

    public Vector2 vBorderOffset = Vector2.Zero;
    public Vector2 vBorderScale = new(0.2f, 1f);
    public Vector2 hBorderOffset = Vector2.Zero;
    public Vector2 hBorderScale = new(1f, 0.2f);
    public bool corners = true;
    public Vector2 cornerOffset = Vector2.Zero;
    public Vector2 cornerScale = new(0.2f, 0.2f);

    /// <summary>Texture rectangles (UV space) of vertical segments, horizontal segments and caps.</summary>
    public RectF vB, hB, cR;

    MeshFilter? _meshFilter;
    MeshRenderer? _meshRenderer;

    public MeshFilter meshFilter => _meshFilter ??= GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
    public MeshRenderer meshRenderer => _meshRenderer ??= GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();

    /// <summary>Keeps both lists (shared with the caller) and rebuilds.</summary>
    public void Rebuild(List<int2> verticalBorders, List<int2> horizontalBorders)
    {
        this.verticalBorders = verticalBorders;
        this.horizontalBorders = horizontalBorders;
        Rebuild();
    }

    /// <summary>Rebuilds the whole mesh from the two lists.</summary>
    public void Rebuild()
    {
        var g = Build(SlotRenderer.CellSize);
        var m = Mesh();
        m.Clear();
        m.vertices = g.Vertices();
        m.triangles = g.Triangles();
        m.uv = g.Uv1();
        m.RecalculateNormals();
        meshFilter.mesh = m;
        meshRenderer.sharedMaterial = material;
        ChangeSorting();
    }

    public void Clear()
    {
        verticalBorders.Clear();
        horizontalBorders.Clear();
        var m = Mesh();
        m.Clear();
        meshFilter.mesh = m;
    }

    /// <summary>Applies <see cref="sorting"/> (layer and order) to the renderer.</summary>
    public void ChangeSorting()
    {
        meshRenderer.sortingLayerID = sorting.layerID;
        meshRenderer.sortingOrder = sorting.order;
    }

    Mesh Mesh() => mesh ??= new Mesh(Name + "_BRMesh");
}
