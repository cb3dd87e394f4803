namespace Qelvar.GameCore;

/// <summary>
/// Draws a region of cells (the board background, frost, water, conveyors...) as one mesh: a body square per cell
/// textured in cell coordinates, and strips and corner pieces along the region's outline taken from a border
/// texture. Every rebuild recomputes the whole mesh from <see cref="slots"/>.
/// </summary>
public sealed partial class SlotRenderer : ILiveContent
{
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

    /// <summary>What the last rebuild made.</summary>
    [Runtime] public Geometry? geometry;

    /// <summary>Keeps the list (shared with the caller) and rebuilds.</summary>
    public void Rebuild(List<int2> slots)
    {
        this.slots = slots;
        Rebuild();
    }

    public void Rebuild()
    {
        geometry = Build(slots, CellSize);
        ChangeSorting();
    }

    public void Clear()
    {
        slots.Clear();
        geometry = new Geometry();
    }

    /// <summary>Applies <see cref="sorting"/> to the renderer.</summary>
    public void ChangeSorting()
    {
    }

    /// <summary>The world size of a cell, from the project's tuning.</summary>
    internal static float CellSize =>
        Project.main?.slot_offset ?? throw new InvalidOperationException("The board renderers need a Project object in the scene: its tuning sets the cell size.");
}
