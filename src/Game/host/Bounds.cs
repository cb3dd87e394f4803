/*
 * Holds an axis-aligned box as centre and size and derives the corners from them at each read.
 * Encapsulate widens the corners and rebuilds the whole box through FromMinMax; Around and Of
 * start from a zero-size box at their first point and grow it that way. As a mutable struct, a
 * copy grows without changing the box it came from.
 */
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>An axis-aligned box: centre and size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 size;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; this.size = size; }

    public Vector3 extents => size / 2f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2f, max - min);

    /// <summary>Grows the box to hold the point.</summary>
    public void Encapsulate(Vector3 p)
    {
        var lo = Vector3.Min(min, p);
        var hi = Vector3.Max(max, p);
        this = FromMinMax(lo, hi);
    }

    /// <summary>
    /// Edges count as inside, so a zero-size box still contains its own centre. A negative size on
    /// an axis puts min above max there, and nothing is contained.
    /// </summary>
    public bool Contains(Vector3 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    /// <summary>The world box around a local box carried by a matrix.</summary>
    public static Bounds Around(Matrix4x4 m, Vector3 localMin, Vector3 localMax)
    {
        var first = Vector3.Transform(localMin, m);
        // Starting from a real corner rather than a default box keeps the world origin out of the
        // result.
        var b = new Bounds(first, Vector3.Zero);
        // The bits of i choose the corner: 1 for X, 2 for Y, 4 for Z, so 5 takes max X, min Y, max
        // Z. Corner 0 is already in the box.
        for (int i = 1; i < 8; i++)
            b.Encapsulate(Vector3.Transform(new Vector3((i & 1) == 0 ? localMin.X : localMax.X, (i & 2) == 0 ? localMin.Y : localMax.Y, (i & 4) == 0 ? localMin.Z : localMax.Z), m));
        return b;
    }

    /// <summary>The box around points (empty at the origin when there are none).</summary>
    public static Bounds Of(IEnumerable<Vector3> points)
    {
        Bounds? b = null;
        foreach (var p in points)
        {
            // Value hands out a copy, so the grown box has to be stored back.
            if (b is null) b = new Bounds(p, Vector3.Zero);
            else { var x = b.Value; x.Encapsulate(p); b = x; }
        }
        return b ?? default;
    }

    public bool Equals(Bounds o) => center == o.center && size == o.size;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(center, size);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override string ToString() => FormattableString.Invariant($"Center: ({center.X:F2}, {center.Y:F2}, {center.Z:F2}), Size: ({size.X:F2}, {size.Y:F2}, {size.Z:F2})");
}
