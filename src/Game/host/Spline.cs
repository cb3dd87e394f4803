using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A smooth path through points (Catmull-Rom, the end points repeated as their own controls), walked at constant
/// speed: <see cref="Evaluate"/> maps 0..1 to equal shares of the path's length.
/// </summary>
public sealed class Spline
{
    const int SamplesPerSegment = 16;
    readonly Vector3[] _points;
    readonly float[] _lengths;   // arc length at each sample
    readonly float[] _params;    // the curve parameter of each sample, 0..segments

    public Spline(IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0) throw new ArgumentException("A path needs at least one point.");
        _points = points.ToArray();
        int segments = Math.Max(1, _points.Length - 1);
        int n = segments * SamplesPerSegment + 1;
        _lengths = new float[n];
        _params = new float[n];
        var prev = At(0f);
        for (int i = 1; i < n; i++)
        {
            float u = (float)i / SamplesPerSegment;
            var p = At(u);
            _params[i] = u;
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    public IReadOnlyList<Vector3> Points => _points;
    public float Length => _lengths[^1];

    /// <summary>The point at a share 0..1 of the path's length.</summary>
    public Vector3 Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (Length <= 0f) return _points[^1];
        float target = t * Length;
        int hi = Array.BinarySearch(_lengths, target);
        if (hi >= 0) return At(_params[hi]);
        hi = ~hi;
        if (hi >= _lengths.Length) return _points[^1];
        int lo = hi - 1;
        float span = _lengths[hi] - _lengths[lo];
        float k = span <= 0f ? 0f : (target - _lengths[lo]) / span;
        return At(_params[lo] + (_params[hi] - _params[lo]) * k);
    }

    /// <summary>The point at a curve parameter (0..points - 1).</summary>
    Vector3 At(float u)
    {
        if (_points.Length == 1) return _points[0];
        int last = _points.Length - 1;
        int i = Math.Clamp((int)MathF.Floor(u), 0, last - 1);
        float t = Math.Clamp(u - i, 0f, 1f);
        var p0 = _points[Math.Max(0, i - 1)];
        var p1 = _points[i];
        var p2 = _points[i + 1];
        var p3 = _points[Math.Min(last, i + 2)];
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    /// <summary>A point of a cubic Bezier curve.</summary>
    public static Vector3 Bezier(Vector3 p0, Vector3 c1, Vector3 c2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * p3;
    }
}
