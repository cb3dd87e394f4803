/*
 * Turns the wall segment lists into quads that Rebuild copies into the mesh as vertex, index and
 * UV arrays. Build adds a quad per segment and a cap per point from CapPoints, then numbers the
 * points of the finished face list. Those numbers are the vertex indices, so the arrays agree only
 * while the faces keep their order and the ids stay as Build set them.
 */
using System.Numerics;

namespace Qelvar.GameCore;

// Building the wall mesh. Points are not shared between quads.
public sealed partial class BorderRenderer
{
    public sealed class Point
    {
        public Vector3 position;
        /// <summary>
        /// Position of this point in Geometry.Points(), and so its vertex index; it stays 0 until
        /// Build numbers the points.
        /// </summary>
        public int id;
        public Vector2 uv1;
        public Vector2 uv2;

        public Point(Vector3 position, Vector2 uv1)
        {
            this.position = position;
            this.uv1 = uv1;
        }

        public Point Clone() => (Point)MemberwiseClone();
    }

    public sealed class Triangle
    {
        public Point a, b, c;

        public Triangle(Point a, Point b, Point c)
        {
            this.a = a;
            this.b = b;
            this.c = c;
        }

        /// <summary>
        /// Read from the points at each access, so the result is meaningful only after Build has
        /// assigned the ids.
        /// </summary>
        public int[] ids => [a.id, b.id, c.id];
    }

    public sealed class Face
    {
        public Point bl, br, tl, tr;
        /// <summary>Caps list their triangles the other way round.</summary>
        internal bool reversed;

        public Face(Point bl, Point br, Point tl, Point tr)
        {
            this.bl = bl;
            this.br = br;
            this.tl = tl;
            this.tr = tr;
        }

        /// <summary>
        /// With x to the right and y up, the normal order runs clockwise and splits the quad along
        /// br-tl; the reversed order runs counterclockwise and splits it along bl-tr.
        /// </summary>
        public Triangle triangleA => reversed ? new(tr, tl, bl) : new(br, bl, tl);
        public Triangle triangleB => reversed ? new(bl, br, tr) : new(tl, tr, br);
        /// <summary>
        /// For a first quad with bl 0, br 1, tl 2, tr 3 this gives 1,0,2,2,3,1, or 3,2,0,0,1,3 when
        /// reversed.
        /// </summary>
        public int[] ids => [.. triangleA.ids, .. triangleB.ids];

        public Point? GetPoint(Side side) => side switch
        {
            Side.TopRight => tr,
            Side.TopLeft => tl,
            Side.BottomLeft => bl,
            Side.BottomRight => br,
            _ => null,
        };

        /// <summary>
        /// The pairs don't run around the quad in one direction: Left and Right go upwards, Bottom
        /// goes right and Top goes left. Diagonal sides give null.
        /// </summary>
        public (Point a, Point b)? GetBorder(Side side) => side switch
        {
            Side.Right => (br, tr),
            Side.Top => (tr, tl),
            Side.Left => (bl, tl),
            Side.Bottom => (bl, br),
            _ => null,
        };
    }

    /// <summary>The quads of a built wall mesh, in creation order: vertical segments, horizontal segments, caps.</summary>
    public sealed class Geometry
    {
        public readonly List<Face> faces = new();
        public int verticalCount, horizontalCount, capCount;

        /// <summary>
        /// The one order that vertices, UVs and ids share: four points per face, so face n owns
        /// indices 4n to 4n + 3.
        /// </summary>
        public IEnumerable<Point> Points() => faces.SelectMany(f => new[] { f.bl, f.br, f.tl, f.tr });
        public Vector3[] Vertices() => Points().Select(p => p.position).ToArray();
        public Vector2[] Uv1() => Points().Select(p => p.uv1).ToArray();
        public int[] Triangles() => faces.SelectMany(f => f.ids).ToArray();
    }

    /// <summary>Builds the wall mesh of the two segment lists with cells <paramref name="s"/> world units wide.</summary>
    public Geometry Build(float s)
    {
        var g = new Geometry();
        // A zero width or height would give quads without area, so the whole kind is left out.
        if (vBorderScale.X != 0 && vBorderScale.Y != 0)
            foreach (var v in verticalBorders)
            {
                // The half cell moves the centre to the middle of the segment: v = (2, 3) without
                // offset gives (2, 3.5), and a scale of (0.2, 1) covers x 1.9 to 2.1 and y 3 to 4,
                // in cells.
                var c = new Vector2(vBorderOffset.X + v.x, vBorderOffset.Y + v.y + 0.5f);
                // V runs opposite to the horizontal segments and caps: here the bottom edge takes
                // 1 - yMin, there it takes 1 - yMax.
                g.faces.Add(Quad(c, vBorderScale, s,
                    bl: new(vB.xMin, 1 - vB.yMin), br: new(vB.xMax, 1 - vB.yMin),
                    tl: new(vB.xMin, 1 - vB.yMax), tr: new(vB.xMax, 1 - vB.yMax)));
                g.verticalCount++;
            }
        if (hBorderScale.X != 0 && hBorderScale.Y != 0)
            foreach (var h in horizontalBorders)
            {
                var c = new Vector2(hBorderOffset.X + h.x + 0.5f, hBorderOffset.Y + h.y);
                g.faces.Add(Quad(c, hBorderScale, s,
                    bl: new(hB.xMin, 1 - hB.yMax), br: new(hB.xMax, 1 - hB.yMax),
                    tl: new(hB.xMin, 1 - hB.yMin), tr: new(hB.xMax, 1 - hB.yMin)));
                g.horizontalCount++;
            }
        if (corners && cornerScale.X != 0 && cornerScale.Y != 0)
            foreach (var p in CapPoints())
            {
                var cap = Quad(new Vector2(cornerOffset.X + p.x, cornerOffset.Y + p.y), cornerScale, s,
                    bl: new(cR.xMin, 1 - cR.yMax), br: new(cR.xMax, 1 - cR.yMax),
                    tl: new(cR.xMin, 1 - cR.yMin), tr: new(cR.xMax, 1 - cR.yMin));
                cap.reversed = true;
                g.faces.Add(cap);
                g.capCount++;
            }
        // Numbering waits until the face list is complete, because Triangles() reads these ids as
        // indices into Vertices().
        int id = 0;
        foreach (var point in g.Points()) point.id = id++;
        return g;
    }

    /// <summary>The lattice points where a run of segments ends, each once, in the order they are found.</summary>
    public List<int2> CapPoints()
    {
        var horizontal = new HashSet<int2>(horizontalBorders);
        var vertical = new HashSet<int2>(verticalBorders);
        var points = new List<int2>();
        var seen = new HashSet<int2>();
        void Add(int2 p)
        {
            // A point where both a horizontal and a vertical run end is found twice but gets one
            // cap.
            if (seen.Add(p)) points.Add(p);
        }
        foreach (var h in horizontalBorders)
        {
            // A segment end is free when no segment continues it on the same line. Segments (1, 2)
            // and (2, 2) give caps at (1, 2) and (3, 2), with none at the joint (2, 2); a vertical
            // segment meeting the joint doesn't change that.
            if (!horizontal.Contains(h + new int2(-1, 0))) Add(h.GetClone());
            if (!horizontal.Contains(h + new int2(1, 0))) Add(h + new int2(1, 0));
        }
        foreach (var v in verticalBorders)
        {
            if (!vertical.Contains(v + new int2(0, -1))) Add(v.GetClone());
            if (!vertical.Contains(v + new int2(0, 1))) Add(v + new int2(0, 1));
        }
        return points;
    }

    /// <summary>
    /// Centre and size are in cells; multiplying by s comes last, so offsets and scales keep their
    /// proportion to the cell at any cell size.
    /// </summary>
    static Face Quad(Vector2 centre, Vector2 size, float s, Vector2 bl, Vector2 br, Vector2 tl, Vector2 tr)
    {
        float x0 = (centre.X - size.X / 2) * s, x1 = (centre.X + size.X / 2) * s;
        float y0 = (centre.Y - size.Y / 2) * s, y1 = (centre.Y + size.Y / 2) * s;
        return new Face(
            new Point(new Vector3(x0, y0, 0), bl), new Point(new Vector3(x1, y0, 0), br),
            new Point(new Vector3(x0, y1, 0), tl), new Point(new Vector3(x1, y1, 0), tr));
    }
}
