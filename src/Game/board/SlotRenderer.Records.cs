using System.Numerics;

namespace Qelvar.GameCore;

// The working records of one background rebuild.
public sealed partial class SlotRenderer
{
    /// <summary>A mesh vertex; faces share points by reference.</summary>
    public sealed class Point
    {
        public Vector3 position;
        public int id;
        public Vector2 uv1;
        public Vector2 uv2;

        public Point(Vector3 position) => this.position = position;

        public Point Clone() => (Point)MemberwiseClone();

        public override string ToString() => FormattableString.Invariant($"({position.X:F3}, {position.Y:F3}) #{id}");
    }

    /// <summary>A quad drawn as two triangles, (br, bl, tl) and (tl, tr, br).</summary>
    public sealed class Face
    {
        public int sortID;
        public Point? bl, br, tl, tr;

        public Face(int sortID) => this.sortID = sortID;

        public Triangle triangleA => new(br!, bl!, tl!);
        public Triangle triangleB => new(tl!, tr!, br!);

        public int[] ids => [.. triangleA.ids, .. triangleB.ids];

        /// <summary>The corner point towards a diagonal side; none for a straight side.</summary>
        public Point? GetPoint(Side side) => side switch
        {
            Side.TopRight => tr,
            Side.TopLeft => tl,
            Side.BottomLeft => bl,
            Side.BottomRight => br,
            _ => null,
        };

        /// <summary>The two points on a straight side; none for a diagonal.</summary>
        public (Point a, Point b)? GetBorder(Side side) => side switch
        {
            Side.Right => (br!, tr!),
            Side.Top => (tr!, tl!),
            Side.Left => (bl!, tl!),
            Side.Bottom => (bl!, br!),
            _ => null,
        };

        public IEnumerable<Point> Points()
        {
            if (bl is not null) yield return bl;
            if (br is not null) yield return br;
            if (tl is not null) yield return tl;
            if (tr is not null) yield return tr;
        }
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

        public int[] ids => [a.id, b.id, c.id];
    }

    /// <summary>A cell of the region with the directions in which the region goes on.</summary>
    public sealed class Cell
    {
        public int2 coord;
        public Face face;
        public HashSet<Side> near = new();
        public int sortID;

        public Cell(int2 coord, int sortID, Face face)
        {
            this.coord = coord;
            this.sortID = sortID;
            this.face = face;
        }
    }

    /// <summary>Where the region ends: a straight side, or an outer or inner corner.</summary>
    public sealed class Border
    {
        public Cell cell;
        public Side side;
        public bool outer;

        public Border(Cell cell, Side side, bool outer)
        {
            this.cell = cell;
            this.side = side;
            this.outer = outer;
        }
    }
}
