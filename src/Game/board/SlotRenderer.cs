namespace Qelvar.GameCore;

/// <summary>
/// Draws a region of cells (the board background, frost, water, conveyors...) as one mesh: a body square per cell
/// textured in cell coordinates, and strips and corner pieces along the region's outline taken from a border
/// texture. Every rebuild recomputes the whole mesh from <see cref="slots"/>.
/// </summary>
public sealed partial class SlotRenderer : ILiveContent
{
    /// <summary>The generated mesh, made on first need and named after the object plus "_SRMesh".</summary>
    [Runtime] public Mesh? mesh;
    /// <summary>The material a rebuild gives the renderer when <see cref="rewriteMaterial"/> is set.</summary>
    public Material? material;
    public bool rewriteMaterial;
    public SortingLayerAndOrder sorting = new();

    /// <summary>The cells of the region; shared with whoever handed it to <see cref="Rebuild(List{int2})"/>.</summary>
    [Runtime] public List<int2> slots = new();

    /// <summary>How far the outline is pulled inwards on each side, in cells.</summary>
    public float offsetLeft, offsetRight, offsetTop, offsetBottom;

    /// <summary>Thickness of the border strips on each side, in cells; 0 leaves that side bare.</summary>
    public float sizeLeft, sizeRight, sizeTop, sizeBottom;

    /// <summary>Rectangles of the border texture (UV space): outer corners, inner corners, straight strips.</summary>
    public RectF oTL, oTR, oBL, oBR;
    public RectF iTL, iTR, iBL, iBR;
    public RectF BL, BR, BB, BT;

    MeshFilter? _meshFilter;
    MeshRenderer? _meshRenderer;

    public MeshFilter meshFilter => _meshFilter ??= GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
    public MeshRenderer meshRenderer => _meshRenderer ??= GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();

    /// <summary>Keeps the list (shared with the caller) and rebuilds.</summary>
    public void Rebuild(List<int2> slots)
    {
        this.slots = slots;
        Rebuild();
    }

    /// <summary>Rebuilds the whole mesh from <see cref="slots"/>.</summary>
    public void Rebuild()
    {
        var g = Build(slots, CellSize);
        var m = Mesh();
        m.Clear();
        m.vertices = g.Vertices();
        m.triangles = g.Triangles();
        m.uv = g.Uv1();
        m.uv2 = g.Uv2();
        m.RecalculateNormals();
        meshFilter.mesh = m;
        if (rewriteMaterial) meshRenderer.sharedMaterial = material;
        ChangeSorting();
    }

    public void Clear()
    {
        slots.Clear();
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

    Mesh Mesh() => mesh ??= new Mesh(Name + "_SRMesh");

    /// <summary>The world size of a cell, from the project's tuning.</summary>
    internal static float CellSize =>
        Project.main?.slot_offset ?? throw new InvalidOperationException("The board renderers need a Project object in the scene: its tuning sets the cell size.");
}
