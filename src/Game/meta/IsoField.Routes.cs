using System.Numerics;

namespace Qelvar.GameCore;

// Walking routes over the tiles: a breadth-first search from the destination back to the source.
public sealed partial class IsoField
{
    /// <summary>The eight steps in the order the search tries them: the four sides, then the diagonals.</summary>
    static readonly (int dx, int dy)[] Steps = [(0, 1), (1, 0), (0, -1), (-1, 0), (1, 1), (-1, 1), (-1, -1), (1, -1)];

    /// <summary>The route between the tiles under two points (each rounded to the nearest tile, halves to even).</summary>
    public List<Tile> BuildRoute(Vector2 src, Vector2 dst) => BuildRoute(TileAt(src), TileAt(dst));

    Tile? TileAt(Vector2 p) =>
        GetTile((int)MathF.Round(p.X, MidpointRounding.ToEven), (int)MathF.Round(p.Y, MidpointRounding.ToEven));

    /// <summary>
    /// The tiles from the source to the destination, both included, in the fewest steps (a diagonal step counts as
    /// one). Occupied tiles are reached but never walked through. A missing or occupied source or destination logs
    /// "Wronc src: " / "Wronc dst: " with its coordinates and gives no route; a source the search never reached gives
    /// the source alone.
    /// </summary>
    public List<Tile> BuildRoute(Tile? srcTile, Tile? dstTile)
    {
        var route = new List<Tile>();
        if (srcTile is null || srcTile.IsObjectPlaced)
        {
            Log.Error("Wronc src: " + (srcTile is null ? "" : FormattableString.Invariant($"{srcTile.X}, {srcTile.Y}")));
            return route;
        }
        if (dstTile is null || dstTile.IsObjectPlaced)
        {
            Log.Error("Wronc dst: " + (dstTile is null ? "" : FormattableString.Invariant($"{dstTile.X}, {dstTile.Y}")));
            return route;
        }
        var distance = new Dictionary<(int x, int y), int> { [(dstTile.X, dstTile.Y)] = 0 };
        var from = new Dictionary<(int x, int y), (int x, int y)>();
        var queue = new Queue<Tile>();
        queue.Enqueue(dstTile);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.IsObjectPlaced) continue;
            int d = distance[(t.X, t.Y)] + 1;
            foreach (var (dx, dy) in Steps)
            {
                var n = (t.X + dx, t.Y + dy);
                if (!_tilesDictionary.TryGetValue(n, out var next)) continue;
                if (distance.TryGetValue(n, out var known) && d >= known) continue;
                distance[n] = d;
                from[n] = (t.X, t.Y);
                queue.Enqueue(next);
            }
        }
        var at = (srcTile.X, srcTile.Y);
        route.Add(srcTile);
        while (from.TryGetValue(at, out var previous) && route.Count <= _tilesDictionary.Count)
        {
            at = previous;
            route.Add(_tilesDictionary[at]);
        }
        return route;
    }

    /// <summary>The route's length in tile units: 1 for a side step, the square root of 2 for a diagonal one.</summary>
    public float CalculateDistance(IReadOnlyList<Tile> route)
    {
        float total = 0f;
        for (int i = 1; i < route.Count; i++)
        {
            float dx = route[i].X - route[i - 1].X, dy = route[i].Y - route[i - 1].Y;
            total += MathF.Sqrt(dx * dx + dy * dy);
        }
        return total;
    }
}
