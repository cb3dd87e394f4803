using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>How a line's texture runs along it: stretched once over the whole line, or repeated once per world unit.</summary>
public enum LineTextureMode { Stretch, Tile }

/// <summary>
/// A line through points, drawn as a band whose width and colour go from the start values to the end values.
/// Points are in world space, or in the object's space when <see cref="useWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public Vector3[] points = [];
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public bool useWorldSpace = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;
    public LineTextureMode textureMode;

    public int positionCount
    {
        get => points.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            var p = points;
            Array.Resize(ref p, value);
            points = p;
        }
    }

    public void SetPosition(int index, Vector3 position) => points[index] = position;
    public Vector3 GetPosition(int index) => points[index];
    public void SetPositions(Vector3[] positions) => points = (Vector3[])positions.Clone();

    /// <summary>The points in world space.</summary>
    public Vector3[] WorldPoints()
    {
        if (useWorldSpace) return points;
        var m = Transform.LocalToWorld;
        return points.Select(p => Vector3.Transform(p, m)).ToArray();
    }

    /// <summary>Width and colour at a share 0..1 of the line.</summary>
    public float WidthAt(float t) => startWidth + (endWidth - startWidth) * t;
    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    public override Bounds bounds => Bounds.Of(WorldPoints());
}
