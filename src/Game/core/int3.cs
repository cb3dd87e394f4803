/*
 * Models a mutable three-integer coordinate with value equality: two separate objects holding the
 * same numbers are equal and hash alike. Arithmetic, GetClone and the copy constructor build fresh
 * objects, so the operands stay untouched. ToString and Parse share one text form, which lets a
 * written value be read back.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Qelvar.GameCore;

/// <summary>The three-component twin of <see cref="int2"/>: shared and mutable, operators return new values.</summary>
public sealed class int3
{
    public int x;
    public int y;
    public int z;

    /// <summary>
    /// Readonly fixes only the reference, not the x, y and z behind it, so take GetClone before
    /// changing a value obtained from one of these shared objects.
    /// </summary>
    public static readonly int3 zero = new(0, 0, 0);
    public static readonly int3 right = new(1, 0, 0);
    public static readonly int3 up = new(0, 1, 0);
    public static readonly int3 left = new(-1, 0, 0);
    public static readonly int3 down = new(0, -1, 0);
    public static readonly int3 forward = new(0, 0, 1);
    public static readonly int3 back = new(0, 0, -1);
    public static readonly int3 one = new(1, 1, 1);

    /// <summary>
    /// Blanks may follow a comma but stand nowhere else: "(1, -2,3)" matches, "( 1,2,3)" does not.
    /// </summary>
    static readonly Regex parser = new(@"\((?<x>-?[0-9]+)\,\s*(?<y>-?[0-9]+)\,\s*(?<z>-?[0-9]+)\)", RegexOptions.CultureInvariant);

    public int3() { }

    public int3(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public int3(int3 other) : this(other.x, other.y, other.z) { }

    public static int3 operator +(int3 a, int3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static int3 operator -(int3 a, int3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static int3 operator *(int3 a, int k) => new(a.x * k, a.y * k, a.z * k);
    public static int3 operator *(int k, int3 a) => new(a.x * k, a.y * k, a.z * k);

    public static bool operator ==(int3? a, int3? b)
    {
        // The is-null pattern does not call this operator again, so the test cannot recurse; two
        // nulls are equal.
        if (a is null) return b is null;
        if (b is null) return false;
        return a.x == b.x && a.y == b.y && a.z == b.z;
    }

    public static bool operator !=(int3? a, int3? b) => !(a == b);

    public static implicit operator Vector3(int3 a) => new(a.x, a.y, a.z);

    public override bool Equals(object? obj) => obj is int3 other && other.x == x && other.y == y && other.z == z;

    /// <summary>
    /// The hash follows the current numbers, so changing a coordinate while it is a dictionary key
    /// makes it unfindable there.
    /// </summary>
    public override int GetHashCode() =>
        TextHash.Of(string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", x, y, z));

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})", x, y, z);

    public static int3 Parse(string text)
    {
        Match match = parser.Match(text);
        if (!match.Success)
            throw new FormatException("Can't to parse \"" + text + "\" to int3 format. It must have next format: (int,int,int)");
        // The pattern guarantees digits but not size: a number beyond the int range throws
        // OverflowException here.
        return new int3(
            int.Parse(match.Groups["x"].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
            int.Parse(match.Groups["y"].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
            int.Parse(match.Groups["z"].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
    }

    public int3 GetClone() => new(x, y, z);

    public bool IsItHit(int min_x, int min_y, int min_z, int max_x, int max_y, int max_z) =>
        min_x <= x && x <= max_x && min_y <= y && y <= max_y && min_z <= z && z <= max_z;
}
