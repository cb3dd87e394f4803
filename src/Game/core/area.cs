namespace Qelvar.GameCore;

/// <summary>A rectangle of cells: <see cref="position"/> is the lower-left cell, <see cref="size"/> the columns and rows. Bounds are inclusive.</summary>
public sealed class area
{
    public int2 position;
    public int2 size;

    public area() : this(new int2(0, 0)) { }

    public area(int2 position) : this(position, new int2(1, 1)) { }

    public area(int2 position, int2 size)
    {
        this.position = position.GetClone();
        this.size = size.GetClone();
    }

    public int left => position.x;
    public int down => position.y;
    public int right => position.x + size.x - 1;
    public int up => position.y + size.y - 1;
    public int width => size.x;
    public int height => size.y;

    public bool IsItInclude(int2 point) =>
        left <= point.x && point.x <= right && down <= point.y && point.y <= up;

    /// <summary>Whether the subarea lies wholly inside this one.</summary>
    public bool IsItInclude(area subarea) =>
        subarea.left >= left && subarea.right <= right && subarea.down >= down && subarea.up <= up;

    public bool IsItIntersect(area other) =>
        Math.Max(left, other.left) <= Math.Min(right, other.right)
        && Math.Max(down, other.down) <= Math.Min(up, other.up);

    public static bool operator ==(area? a, area? b)
    {
        if (a is null) return b is null;
        if (b is null) return false;
        return a.position == b.position && a.size == b.size;
    }

    public static bool operator !=(area? a, area? b) => !(a == b);

    public override bool Equals(object? obj) => obj is area other && this == other;

    public override int GetHashCode() => unchecked(position.GetHashCode() + size.GetHashCode());

    public override string ToString() => "position:" + position + " size:" + size;

    /// <summary>A shallow copy: the copy shares its position and size objects with this area.</summary>
    public area GetClone() => (area)MemberwiseClone();

    /// <summary>Every cell, column by column from the left, each column from the bottom up.</summary>
    public List<int2> GetPoints()
    {
        var points = new List<int2>();
        for (int x = left; x <= right; x++)
            for (int y = down; y <= up; y++)
                points.Add(new int2(x, y));
        return points;
    }
}
