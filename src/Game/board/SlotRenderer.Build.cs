/*
 * Turns a set of cell coordinates into one mesh made of body squares plus textured strips and
 * corner pieces around the outline. Build first welds the cells' corners on a shared lattice and
 * records which neighbours each cell has, then derives a list of borders from the missing
 * neighbours. The order of the later steps matters: corner-touching cells are split before borders
 * are listed, the outline is pulled in before strips and corners are placed, and points get their
 * indices after the last one is added. Quad and the rectangle and size look-ups serve the edge
 * passes, and Geometry exposes the result as parallel arrays.
 */
using System.Numerics;

namespace Qelvar.GameCore;

// Building the region mesh: a body square per cell, strips along the outline, pieces at the corners.
public sealed partial class SlotRenderer
{
    /// <summary>The points and the faces of a built region, faces in drawing order.</summary>
    public sealed class Geometry
    {
        public readonly List<Point> points = new();
        public readonly List<Face> faces = new();

        /// <summary>
        /// Vertices, Uv1 and Uv2 walk the same point list, so entry i of each array belongs to the
        /// same point; Build sets that point's id to i.
        /// </summary>
        public Vector3[] Vertices() => points.Select(p => p.position).ToArray();
        public Vector2[] Uv1() => points.Select(p => p.uv1).ToArray();
        public Vector2[] Uv2() => points.Select(p => p.uv2).ToArray();
        /// <summary>
        /// Faces are flattened in list order, so the sort at the end of Build decides the order of
        /// the triangles.
        /// </summary>
        public int[] Triangles() => faces.SelectMany(f => f.ids).ToArray();
    }

    /// <summary>The body points' second texture coordinate: no border texture there.</summary>
    public static readonly Vector2 NoBorderUv = new(-1, 0);

    /// <summary>
    /// Builds the mesh of a region of cells (each coordinate taken once) with cells <paramref name="s"/> world units wide.
    /// </summary>
    public Geometry Build(IReadOnlyList<int2> region, float s)
    {
        var result = new Geometry();
        // This is the result's own list, not a copy: points added here, body and edge alike, end
        // up in the returned geometry.
        var bodyPoints = result.points;

        // Cells, with their faces welded on the lattice.
        var cells = new List<Cell>();
        var byCoord = new Dictionary<int2, Cell>();
        var lattice = new Dictionary<(int, int), Point>();
        // Returns the one point at a lattice corner, creating it on first request. Neighbouring
        // cells thus share corners: cells (0,0) and (1,0) have six points between them, not eight,
        // and moving a shared point moves both faces.
        Point At(int x, int y)
        {
            if (!lattice.TryGetValue((x, y), out var p))
            {
                p = new Point(new Vector3(x * s, y * s, 0));
                lattice[(x, y)] = p;
                bodyPoints.Add(p);
            }
            return p;
        }
        foreach (var c in region)
        {
            if (byCoord.ContainsKey(c)) continue;
            // Higher rows get smaller ids and so come first, and within a row ids grow to the
            // right: (3,2) gives -197, (4,2) gives -196 and (3,1) gives -97.
            int sortID = c.x - 100 * c.y;
            var face = new Face(sortID)
            {
                bl = At(c.x, c.y),
                br = At(c.x + 1, c.y),
                tl = At(c.x, c.y + 1),
                tr = At(c.x + 1, c.y + 1),
            };
            var cell = new Cell(c.GetClone(), sortID, face);
            byCoord[cell.coord] = cell;
            cells.Add(cell);
        }
        // Neighbours need a second pass, because a cell can only be found once the whole region is
        // in the dictionary.
        foreach (var cell in cells)
            foreach (var side in Utils.allSides)
                if (byCoord.ContainsKey(cell.coord + side)) cell.near.Add(side);

        // The first flag needs one offset above zero, the second needs all four at exactly zero;
        // they select the two treatments of cells that meet only at a corner.
        bool anyInset = offsetLeft > 0 || offsetRight > 0 || offsetTop > 0 || offsetBottom > 0;
        bool noInset = offsetLeft == 0 && offsetRight == 0 && offsetTop == 0 && offsetBottom == 0;

        // Cells that touch only at a corner become separate islands when the outline is pulled in.
        if (anyInset)
            foreach (var cell in cells)
            {
                if (DiagonalOnly(cell, Side.TopRight))
                {
                    // Only this cell and its diagonal neighbour use the point, so one clone
                    // separates them and each corner can then move its own way.
                    cell.face.tr = cell.face.tr!.Clone();
                    bodyPoints.Add(cell.face.tr);
                    // Both cells must forget each other; the border pass then sees an outer corner
                    // on each, and the strips there are not shortened.
                    byCoord[cell.coord + Side.TopRight].near.Remove(Side.BottomLeft);
                    cell.near.Remove(Side.TopRight);
                }
                if (DiagonalOnly(cell, Side.TopLeft))
                {
                    cell.face.tl = cell.face.tl!.Clone();
                    bodyPoints.Add(cell.face.tl);
                    byCoord[cell.coord + Side.TopLeft].near.Remove(Side.BottomRight);
                    cell.near.Remove(Side.TopLeft);
                }
            }

        var borders = new List<Border>();
        foreach (var cell in cells)
            foreach (var side in Utils.allSides)
            {
                if (cell.near.Contains(side)) continue;
                if (Utils.IsStraight(side))
                {
                    borders.Add(new Border(cell, side, true));
                    continue;
                }
                // One step either way from a diagonal lies a straight side. With both neighbours
                // missing the corner is outer, with both present it is inner, and with just one
                // the edge runs straight on and needs no piece. A lone cell yields four strips and
                // four outer corners; two cells side by side yield six strips and four corners.
                bool a = cell.near.Contains(Utils.RotateSide(side, 1));
                bool b = cell.near.Contains(Utils.RotateSide(side, -1));
                if (!a && !b) borders.Add(new Border(cell, side, true));
                else if (a && b) borders.Add(new Border(cell, side, false));
            }

        // Joints of cells touching only at a corner: two inner corners on cells that are not drawn.
        if (noInset)
            foreach (var cell in cells)
            {
                if (DiagonalOnly(cell, Side.TopRight))
                {
                    var p = cell.face.tr!;
                    // The piece must point from the joint into an empty cell. For cells (0,0) and
                    // (1,1) the undrawn cell (1,0) supplies the shared point as its top left
                    // corner, so its piece falls in (0,1); the next line fills (1,0) the same way.
                    // Its face has only that one point, which is enough because the border is
                    // diagonal and the straight passes skip it.
                    borders.Add(new Border(Virtual(cell, Side.Right, new Face(cell.sortID) { tl = p }), Side.TopLeft, false));
                    borders.Add(new Border(Virtual(cell, Side.Top, new Face(cell.sortID) { br = p }), Side.BottomRight, false));
                }
                if (DiagonalOnly(cell, Side.TopLeft))
                {
                    var p = cell.face.tl!;
                    borders.Add(new Border(Virtual(cell, Side.Left, new Face(cell.sortID) { tr = p }), Side.TopRight, false));
                    borders.Add(new Border(Virtual(cell, Side.Top, new Face(cell.sortID) { bl = p }), Side.BottomLeft, false));
                }
            }

        // Pull the outline inwards.
        foreach (var side in Utils.straightSides)
        {
            // Adjacent cells share edge points, so each is moved once per side. The set is new for
            // every side, which lets a corner point move along both axes, and it compares by
            // reference because a split corner has two points at the same position.
            var moved = new HashSet<Point>(ReferenceEqualityComparer.Instance);
            foreach (var border in borders)
            {
                if (border.side != side) continue;
                var (a, b) = border.cell.face.GetBorder(side)!.Value;
                foreach (var p in new[] { a, b })
                {
                    if (!moved.Add(p)) continue;
                    switch (side)
                    {
                        case Side.Right: p.position.X -= offsetRight * s; break;
                        case Side.Top: p.position.Y -= offsetTop * s; break;
                        case Side.Left: p.position.X += offsetLeft * s; break;
                        case Side.Bottom: p.position.Y += offsetBottom * s; break;
                    }
                }
            }
        }

        var edgeFaces = new List<Face>();

        // Corner pieces, diagonally outside their corner points.
        foreach (var side in Utils.slantedSides)
        {
            float horizontal = Utils.X(side) > 0 ? sizeRight : sizeLeft;
            float vertical = Utils.Y(side) > 0 ? sizeTop : sizeBottom;
            // A corner piece is as wide as the vertical strip and as high as the horizontal strip
            // it joins, so it vanishes when either has no thickness.
            if (horizontal == 0 || vertical == 0) continue;
            float w = horizontal * s, h = vertical * s;
            foreach (var border in borders)
            {
                if (border.side != side) continue;
                var p = border.cell.face.GetPoint(side);
                if (p is null) continue;
                // The piece touches the corner point with its inner corner: for the top right at
                // (2,2) with w and h of 0.5 the centre is (2.25,2.25) and the piece spans 2 to 2.5
                // on both axes.
                var centre = new Vector2(p.position.X + Utils.X(side) * w / 2, p.position.Y + Utils.Y(side) * h / 2);
                var rect = border.outer ? OuterCornerRect(side) : InnerCornerRect(side);
                edgeFaces.Add(Quad(border.cell.sortID, centre.X - w / 2, centre.Y - h / 2, centre.X + w / 2, centre.Y + h / 2, rect));
            }
        }

        // Strips along the straight sides, shortened where a diagonal neighbour's strip meets them.
        foreach (var side in Utils.straightSides)
        {
            float size = BorderSize(side);
            if (size == 0) continue;
            float t = size * s;
            var rect = BorderRect(Utils.MirrorSide(side));
            foreach (var border in borders)
            {
                if (border.side != side) continue;
                var (a, b) = border.cell.face.GetBorder(side)!.Value;
                var mid = (a.position + b.position) / 2;
                Face strip;
                if (Utils.X(side) != 0)
                {
                    float x = mid.X + Utils.X(side) * t / 2;
                    float y0 = Math.Min(a.position.Y, b.position.Y), y1 = Math.Max(a.position.Y, b.position.Y);
                    strip = Quad(border.cell.sortID, x - t / 2, y0, x + t / 2, y1, rect);
                }
                else
                {
                    float y = mid.Y + Utils.Y(side) * t / 2;
                    float x0 = Math.Min(a.position.X, b.position.X), x1 = Math.Max(a.position.X, b.position.X);
                    strip = Quad(border.cell.sortID, x0, y - t / 2, x1, y + t / 2, rect);
                }
                foreach (int k in new[] { -1, 1 })
                {
                    // A diagonal neighbour has its own strip in the empty cell beside this side,
                    // so this strip stops short by that strip's thickness and leaves room for the
                    // inner corner piece. A top strip with a top right neighbour loses sizeLeft *
                    // s at its right end, as the neighbour's left strip lies there.
                    if (!border.cell.near.Contains(Utils.RotateSide(side, k))) continue;
                    var end = Utils.RotateSide(side, 2 * k);
                    // The strip's points belong to it alone, so shortening it leaves the body
                    // squares untouched.
                    var (e1, e2) = strip.GetBorder(end)!.Value;
                    foreach (var p in new[] { e1, e2 })
                        switch (end)
                        {
                            case Side.Right: p.position.X -= sizeLeft * s; break;
                            case Side.Top: p.position.Y -= sizeBottom * s; break;
                            case Side.Left: p.position.X += sizeRight * s; break;
                            case Side.Bottom: p.position.Y += sizeTop * s; break;
                        }
                }
                edgeFaces.Add(strip);
            }
        }

        // Assemble: body points carry no border texture; every point gets its cell coordinates and its index.
        foreach (var p in bodyPoints) p.uv2 = NoBorderUv;
        var faces = cells.Select(c => c.face).Concat(edgeFaces).ToList();
        // Edge points join only after the body points were given NoBorderUv, otherwise their
        // border texture coordinates would be overwritten.
        foreach (var f in edgeFaces) bodyPoints.AddRange(f.Points());
        for (int i = 0; i < bodyPoints.Count; i++)
        {
            var p = bodyPoints[i];
            // Positions are divided by the cell width after the pull, so an inset edge also shifts
            // its coordinate; a zero width gives zero instead of a division by zero.
            p.uv1 = s == 0 ? Vector2.Zero : new Vector2(p.position.X / s, p.position.Y / s);
            p.id = i;
        }
        // The sort is stable and the bodies precede the edge faces in the list, so for equal ids a
        // cell's square comes before its corner pieces, and those before its strips.
        result.faces.AddRange(faces.OrderBy(f => f.sortID));
        return result;

        // Build asks this only for the two upper diagonals, so each touching pair is met once,
        // from its lower cell.
        bool DiagonalOnly(Cell cell, Side diagonal) =>
            cell.near.Contains(diagonal)
            && !cell.near.Contains(Utils.Horizontal(diagonal))
            && !cell.near.Contains(Utils.Vertical(diagonal));

        // Keeps the sort id of the real cell, so the joint pieces are ordered together with that
        // cell's other faces.
        static Cell Virtual(Cell from, Side step, Face face) => new(from.coord + step, from.sortID, face);
    }

    /// <summary>
    /// Makes four new points on every call, since an edge piece needs its own uv2 even where it
    /// meets a body corner. Expects x0 and y0 to be the lower bounds.
    /// </summary>
    static Face Quad(int sortID, float x0, float y0, float x1, float y1, RectF uv) => new(sortID)
    {
        bl = new Point(new Vector3(x0, y0, 0)) { uv2 = new Vector2(uv.xMin, uv.yMin) },
        br = new Point(new Vector3(x1, y0, 0)) { uv2 = new Vector2(uv.xMax, uv.yMin) },
        tl = new Point(new Vector3(x0, y1, 0)) { uv2 = new Vector2(uv.xMin, uv.yMax) },
        tr = new Point(new Vector3(x1, y1, 0)) { uv2 = new Vector2(uv.xMax, uv.yMax) },
    };

    /// <summary>The strip rectangle of a straight side.</summary>
    public RectF BorderRect(Side side) => side switch
    {
        Side.Right => BR,
        Side.Top => BT,
        Side.Left => BL,
        Side.Bottom => BB,
        _ => throw new ArgumentException("The side is not straight"),
    };

    /// <summary>
    /// Used where both straight neighbours beside the corner are missing; a straight side throws.
    /// </summary>
    public RectF OuterCornerRect(Side side) => side switch
    {
        Side.TopRight => oBR,
        Side.TopLeft => oBL,
        Side.BottomLeft => oTL,
        Side.BottomRight => oTR,
        _ => throw new ArgumentException("The side is straight"),
    };

    /// <summary>
    /// Used where both straight neighbours are present and only the diagonal cell is missing, and
    /// for the joints of corner-touching cells. The side is the direction from the corner point
    /// into the empty cell.
    /// </summary>
    public RectF InnerCornerRect(Side side) => side switch
    {
        Side.TopRight => iTL,
        Side.TopLeft => iTR,
        Side.BottomLeft => iBR,
        Side.BottomRight => iBL,
        _ => throw new ArgumentException("The side is straight"),
    };

    /// <summary>The strip thickness of a straight side in cells; 0 for a diagonal.</summary>
    public float BorderSize(Side side) => side switch
    {
        Side.Right => sizeRight,
        Side.Top => sizeTop,
        Side.Left => sizeLeft,
        Side.Bottom => sizeBottom,
        _ => 0,
    };
}
