using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Qelvar.GameCore;

/// <summary>
/// A cell coordinate on the board: x grows to the right, y upwards.
/// A shared, mutable object: passing it around shares it, <see cref="GetClone"/> copies it,
/// and every operator returns a new coordinate. Equality and hashing are by value.
/// </summary>
public sealed class int2
{
    public int x;
    public int y;

    public static readonly int2 zero = new(0, 0);
    public static readonly int2 right = new(1, 0);
    public static readonly int2 up = new(0, 1);
    public static readonly int2 left = new(-1, 0);
    public static readonly int2 down = new(0, -1);
    public static readonly int2 one = new(1, 1);

    // ASCII digits only, so a text with other digit characters gets the format message below.
    static readonly Regex parser = new(@"\((?<x>-?[0-9]+)\,\s*(?<y>-?[0-9]+)\)", RegexOptions.CultureInvariant);

    public int2() { }

    public int2(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public int2(int2 other) : this(other.x, other.y) { }

    public static int2 operator +(int2 a, int2 b) => new(a.x + b.x, a.y + b.y);

    /// <summary>The coordinate one step towards the side.</summary>
    public static int2 operator +(int2 a, Side side) => new(a.x + Utils.X(side), a.y + Utils.Y(side));

    public static int2 operator -(int2 a, int2 b) => new(a.x - b.x, a.y - b.y);
    public static int2 operator *(int2 a, int k) => new(a.x * k, a.y * k);
    public static int2 operator *(int k, int2 a) => new(a.x * k, a.y * k);

    public static bool operator ==(int2? a, int2? b)
    {
        if (a is null) return b is null;
        if (b is null) return false;
        return a.x == b.x && a.y == b.y;
    }

    public static bool operator !=(int2? a, int2? b) => !(a == b);

    public static implicit operator Vector2(int2 a) => new(a.x, a.y);

    public override bool Equals(object? obj) => obj is int2 other && other.x == x && other.y == y;

    public override int GetHashCode() => unchecked(x * 1000 + y);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0}, {1})", x, y);

    /// <summary>
    /// Reads the first "(x, y)" found in the text; text around it is ignored.
    /// Blanks are allowed only after the comma.
    /// </summary>
    public static int2 Parse(string text)
    {
        Match match = parser.Match(text);
        if (!match.Success)
            throw new FormatException("Can't to parse \"" + text + "\" to int2 format. It must have next format: (int,int)");
        return new int2(
            int.Parse(match.Groups["x"].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
            int.Parse(match.Groups["y"].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
    }

    public int2 GetClone() => new(x, y);

    public int FourSideDistanceTo(int2 other) => Math.Abs(other.x - x) + Math.Abs(other.y - y);

    public int EightSideDistanceTo(int2 other) => Math.Max(Math.Abs(other.x - x), Math.Abs(other.y - y));

    /// <summary>The coordinate with x and y exchanged.</summary>
    public int2 XtoY() => new(y, x);

    /// <summary>Whether the coordinate lies within the bounds, all inclusive.</summary>
    public bool IsItHit(int min_x, int min_y, int max_x, int max_y) =>
        min_x <= x && x <= max_x && min_y <= y && y <= max_y;
}
