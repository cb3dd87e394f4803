using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// Clips the sprites below its object (its descendants, not the object itself) to a region of rectangles in the
/// object's space: the board keeps its contents to its cells, so a chip entering from above shows only where it
/// is over the board. Meshes, lines and particles are not clipped. The backend clips sprites whose transform is
/// not rotated; a rotated sprite is drawn whole.
/// </summary>
public sealed class RenderClip : Component
{
    readonly List<RectF> _rects = new();

    /// <summary>The region, in the object's space.</summary>
    public IReadOnlyList<RectF> rects => _rects;

    /// <summary>The region of the grid cells given, each a square of <paramref name="size"/> from (x·size, y·size).</summary>
    public void SetCells(IEnumerable<(int x, int y)> cells, float size)
    {
        _rects.Clear();
        _rects.AddRange(Merge(cells, size));
    }

    /// <summary>
    /// Grid cells as few rectangles: the unbroken runs of each column, joined with the same runs of the
    /// neighbouring columns. A full board is one rectangle.
    /// </summary>
    public static List<RectF> Merge(IEnumerable<(int x, int y)> cells, float size)
    {
        var runs = new List<(int x, int y0, int y1)>();
        foreach (var column in cells.Distinct().GroupBy(c => c.x).OrderBy(g => g.Key))
        {
            int start = int.MinValue, last = int.MinValue;
            foreach (int y in column.Select(c => c.y).Order())
            {
                if (start != int.MinValue && y == last + 1) { last = y; continue; }
                if (start != int.MinValue) runs.Add((column.Key, start, last));
                start = last = y;
            }
            if (start != int.MinValue) runs.Add((column.Key, start, last));
        }
        var rects = new List<RectF>();
        var open = new Dictionary<(int y0, int y1), (int x0, int x1)>();
        foreach (var run in runs.OrderBy(r => r.x))
        {
            var key = (run.y0, run.y1);
            if (open.TryGetValue(key, out var span) && span.x1 == run.x - 1) { open[key] = (span.x0, run.x); continue; }
            if (open.TryGetValue(key, out span)) rects.Add(Rect(span, key, size));
            open[key] = (run.x, run.x);
        }
        rects.AddRange(open.Select(o => Rect(o.Value, o.Key, size)));
        return rects.OrderBy(r => r.x).ThenBy(r => r.y).ToList();
    }

    static RectF Rect((int x0, int x1) span, (int y0, int y1) run, float size) =>
        new(span.x0 * size, run.y0 * size, (span.x1 - span.x0 + 1) * size, (run.y1 - run.y0 + 1) * size);

    /// <summary>Whether the renderer stands below this clip's object.</summary>
    public bool Clips(Renderer renderer)
    {
        for (var t = renderer.Transform.Parent; t is not null; t = t.Parent)
            if (ReferenceEquals(t, Transform)) return true;
        return false;
    }

    /// <summary>The region in world space (for an object that is not rotated).</summary>
    public void WorldRects(List<RectF> into)
    {
        into.Clear();
        var m = Transform.LocalToWorld;
        foreach (var r in _rects)
        {
            var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
            var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
            into.Add(new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
        }
    }

    /// <summary>
    /// The part of a rectangle inside another, and the matching part of its texture rectangle (pixels spread
    /// evenly over it); false when they do not overlap.
    /// </summary>
    public static bool Cut(RectF piece, RectF pixels, RectF clip, out RectF part, out RectF partPixels)
    {
        float x0 = MathF.Max(piece.xMin, clip.xMin), x1 = MathF.Min(piece.xMax, clip.xMax);
        float y0 = MathF.Max(piece.yMin, clip.yMin), y1 = MathF.Min(piece.yMax, clip.yMax);
        part = partPixels = default;
        if (x1 <= x0 || y1 <= y0 || piece.width <= 0 || piece.height <= 0) return false;
        part = new RectF(x0, y0, x1 - x0, y1 - y0);
        float u(float x) => pixels.xMin + (x - piece.xMin) / piece.width * pixels.width;
        float v(float y) => pixels.yMin + (y - piece.yMin) / piece.height * pixels.height;
        partPixels = new RectF(u(x0), v(y0), u(x1) - u(x0), v(y1) - v(y0));
        return true;
    }
}
