namespace Qelvar.GameCore;

/// <summary>
/// A mask shaped by a sprite (its pixels with alpha above <see cref="alphaCutoff"/>): sprite renderers that are
/// visible inside or outside masks are clipped by it. It draws nothing itself. Without a custom range it acts on
/// every masked sprite; with one, on those whose sorting lies above the back and at or below the front.
/// </summary>
public sealed class SpriteMask : Renderer
{
    public Sprite? sprite;
    public float alphaCutoff = 0.2f;
    public bool isCustomRangeActive;
    public int frontSortingLayerID = SortingLayers.IdOf("Overlay");
    public int frontSortingOrder;
    public int backSortingLayerID = SortingLayers.IdOf("Background");
    public int backSortingOrder;

    /// <summary>Whether the mask clips a renderer (when that renderer asks for masking).</summary>
    public bool Affects(Renderer r)
    {
        if (!isCustomRangeActive) return true;
        long key = SortKey(r.sortingLayerID, r.sortingOrder);
        return key > SortKey(backSortingLayerID, backSortingOrder) && key <= SortKey(frontSortingLayerID, frontSortingOrder);
    }

    static long SortKey(int layer, int order) => ((long)SortingLayers.Rank(layer) << 32) + order;

    public RectF LocalRect
    {
        get
        {
            if (sprite is null) return default;
            var s = sprite.Size;
            return new RectF(-sprite.Pivot.X * s.X, -sprite.Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public override Bounds bounds
    {
        get
        {
            var r = LocalRect;
            return Bounds.Around(Transform.LocalToWorld, new System.Numerics.Vector3(r.xMin, r.yMin, 0), new System.Numerics.Vector3(r.xMax, r.yMax, 0));
        }
    }
}
