using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// Draws the walls between cells as one mesh: a quad per wall segment on a vertical or horizontal grid line, and a
/// cap at every free end of a run of segments. Caps are wound the other way from the segments, so the material
/// must draw both faces.
/// </summary>
public sealed partial class BorderRenderer : Component
{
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

    /// <summary>What the last rebuild made.</summary>
    [Runtime] public Geometry? geometry;

    /// <summary>Keeps both lists (shared with the caller) and rebuilds.</summary>
    public void Rebuild(List<int2> verticalBorders, List<int2> horizontalBorders)
    {
        this.verticalBorders = verticalBorders;
        this.horizontalBorders = horizontalBorders;
        Rebuild();
    }

    public void Rebuild()
    {
        geometry = Build(SlotRenderer.CellSize);
        ChangeSorting();
    }

    public void Clear()
    {
        verticalBorders.Clear();
        horizontalBorders.Clear();
        geometry = new Geometry();
    }

    /// <summary>Applies <see cref="sorting"/> to the renderer.</summary>
    public void ChangeSorting()
    {
    }
}
