using System.Numerics;

namespace Qelvar.GameCore;

// Plane-vector helpers.
public static partial class Utils
{
    /// <summary>The two components of the vector that lie in the plane; inverse swaps them.</summary>
    public static Vector2 To2D(Vector3 vector, Asix2 plane, bool inverse = false)
    {
        Vector2 result = plane switch
        {
            Asix2.XY => new Vector2(vector.X, vector.Y),
            Asix2.XZ => new Vector2(vector.X, vector.Z),
            Asix2.YZ => new Vector2(vector.Y, vector.Z),
            _ => Vector2.Zero,
        };
        return inverse ? new Vector2(result.Y, result.X) : result;
    }

    /// <summary>The plane vector lifted into 3D with the depth on the remaining axis; inverse swaps u and v first.</summary>
    public static Vector3 To3D(Vector2 vector, float depth, Asix2 plane, bool inverse = false)
    {
        float u = inverse ? vector.Y : vector.X;
        float v = inverse ? vector.X : vector.Y;
        return plane switch
        {
            Asix2.XY => new Vector3(u, v, depth),
            Asix2.XZ => new Vector3(u, depth, v),
            Asix2.YZ => new Vector3(depth, u, v),
            _ => Vector3.Zero,
        };
    }

    public static Vector3 Scale(Vector3 vector, float x, float y, float z) => new(vector.X * x, vector.Y * y, vector.Z * z);

    /// <summary>The vector turned counter-clockwise by the angle in degrees.</summary>
    public static Vector2 Rotate(Vector2 vector, float degrees)
    {
        float radians = degrees * 0.017453292f;
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        return new Vector2(vector.X * cos - vector.Y * sin, vector.Y * cos + vector.X * sin);
    }

    /// <summary>The direction in degrees, counter-clockwise from +x, in [0, 360). A zero vector gives 0.</summary>
    public static float Angle(Vector2 vector)
    {
        float length = vector.Length();
        if (length < 1e-15f) return 0f;
        float angle = MathF.Acos(Math.Clamp(vector.X / length, -1f, 1f)) * 57.29578f;
        return vector.Y < 0 ? 360f - angle : angle;
    }

    public static bool DistanceIsLessThen(Vector2 vector, float distance) =>
        Math.Abs(vector.X) <= distance && Math.Abs(vector.Y) <= distance
        && vector.X * vector.X + vector.Y * vector.Y <= distance * distance;

    public static bool DistanceIsMoreThen(Vector2 vector, float distance) => !DistanceIsLessThen(vector, distance);
}
