using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A 2D polyline drawn as a triangle mesh on its own object (through the object's mesh filter; the renderer's
/// material gives the texture). Thread: one strip with mitred joins, optionally smoothed into curves; Chain: one
/// quad per segment, each with the whole texture; Brick: a quad for every other segment. Every change marks the
/// line, and it is rebuilt once in the next frame's update.
/// Joins that would grow without bound (equal points, a path that turns back on itself) are capped at
/// <see cref="MaxMitre"/> half thicknesses, and zero-length segments borrow a direction, so no vertex is ever NaN.
/// </summary>
public sealed class Line : Component
{
    public enum ConnectionType { Thread = 0, Chain = 1, Brick = 2 }

    /// <summary>Three vertex indices, in winding order.</summary>
    public readonly record struct Triangle(int a, int b, int c);

    /// <summary>The longest mitred join, in half thicknesses.</summary>
    public const float MaxMitre = 4f;

    public ConnectionType type = ConnectionType.Thread;
    /// <summary>Thread only: steps per segment when smoothing; smoothing is on above 1.</summary>
    public int smooth;
    /// <summary>Thread only: how far the curve's control points stand from the segment ends, as a share of the segment.</summary>
    public float smoothPower = 0.33f;
    public List<Vector2> points = new();
    /// <summary>The thickness taken at creation.</summary>
    public float Thickness = 1f;
    [Runtime] float _thickness = 1f;
    [Setting] bool _loop;
    [Runtime] MeshFilter? _filter;
    [Runtime] public bool changed = true;
    [Runtime] Mesh? _mesh;
    bool _missingFilterReported;

    readonly List<Vector3> _vertices = new();
    readonly List<Vector2> _uv = new();
    readonly List<Triangle> _triangles = new();

    public float thickness
    {
        get => _thickness;
        set
        {
            if (_thickness == value) return;
            _thickness = value;
            changed = true;
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            changed = true;
        }
    }

    public MeshFilter? filter => _filter.IsAlive() ? _filter : _filter = GetComponent<MeshFilter>();

    public Mesh mesh
    {
        get => _mesh ??= new Mesh("Line_" + SceneObject.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        set => _mesh = value;
    }

    protected internal override void Awake() => thickness = Thickness;

    protected internal override void Update()
    {
        if (!changed) return;
        Refresh();
        changed = false;
    }

    public void AddPoint(Vector2 point)
    {
        points.Add(point);
        changed = true;
    }

    public void ChangePoint(int index, Vector2 point)
    {
        if (index < 0 || index >= points.Count || points[index] == point) return;
        points[index] = point;
        changed = true;
    }

    public void Clear()
    {
        points.Clear();
        changed = true;
    }

    public void Refresh()
    {
        if (type == ConnectionType.Thread) RefreshThread();
        else RefreshBrick();
    }

    /// <summary>A point of the list; outside it the ends are mirrored (open) or wrapped (loop).</summary>
    public Vector2 GetPoint(int index, IReadOnlyList<Vector2> p)
    {
        int n = p.Count;
        if (n == 0) return Vector2.Zero;
        if (n == 1) return p[0];
        if (index >= 0 && index < n) return p[index];
        if (index < 0) return _loop ? p[n - 1] : 2 * p[0] - p[1];
        return _loop ? p[0] : 2 * p[n - 1] - p[n - 2];
    }

    static Vector2 Normalized(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-6f && float.IsFinite(len) ? v / len : Vector2.Zero;
    }

    /// <summary>Turned by +90 degrees.</summary>
    static Vector2 Left(Vector2 v) => new(-v.Y, v.X);

    void RefreshThread()
    {
        IReadOnlyList<Vector2> q = smooth > 1 && points.Count > 2 ? Smoothed() : points;
        _vertices.Clear();
        _uv.Clear();
        _triangles.Clear();
        float length = 0;
        int k = 0;
        for (int i = 0; i < q.Count; i++)
        {
            var o = JoinOffset(GetPoint(i - 1, q), q[i], GetPoint(i + 1, q));
            _vertices.Add(new Vector3(q[i] - o, 0));
            _vertices.Add(new Vector3(q[i] + o, 0));
            if (i > 0) length += Vector2.Distance(q[i - 1], q[i]);
            _uv.Add(new Vector2(1, length));
            _uv.Add(new Vector2(0, length));
            if (i > 0)
            {
                _triangles.Add(new Triangle(k, k + 1, k + 2));
                _triangles.Add(new Triangle(k + 3, k + 2, k + 1));
                k += 2;
            }
        }
        if (_loop && q.Count > 0)
        {
            _vertices.Add(_vertices[0]);
            _vertices.Add(_vertices[1]);
            _triangles.Add(new Triangle(k, k + 1, k + 2));
            _triangles.Add(new Triangle(k + 3, k + 2, k + 1));
            length += Vector2.Distance(q[^1], q[0]);
            _uv.Add(new Vector2(1, length));
            _uv.Add(new Vector2(0, length));
        }
        // v runs from 0 to 1 along the line (a line of no length keeps 0).
        if (length > 0)
            for (int i = 0; i < _uv.Count; i++) _uv[i] = new Vector2(_uv[i].X, _uv[i].Y / length);
        Finish();
    }

    /// <summary>Half the mitred join across a point, from its neighbours.</summary>
    Vector2 JoinOffset(Vector2 previous, Vector2 point, Vector2 next)
    {
        var a = Normalized(previous - point);
        var b = Normalized(next - point);
        // A neighbour on the point itself: carry straight on from the other one.
        if (a == Vector2.Zero && b == Vector2.Zero) a = new Vector2(-1, 0);
        if (a == Vector2.Zero) a = -b;
        if (b == Vector2.Zero) b = -a;
        var mid = (a + b) / 2;
        var side = Left(a);
        Vector2 j = mid.LengthSquared() < 1e-12f ? side : Vector2.Normalize(mid);
        float cosAngle = Math.Clamp(Vector2.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(cosAngle) * 180f / MathF.PI;
        float c = MathF.Cos((90f - angle / 2f) * MathF.PI / 180f);
        c = Math.Max(c, 1f / MaxMitre);
        float along = Vector2.Dot(side, j);
        // The projection of the side direction onto the join; a path that turns back has none, so keep the side.
        var direction = MathF.Abs(along) > 1e-6f ? MathF.Sign(along) * j : side;
        return direction * (_thickness / c / 2f);
    }

    List<Vector2> Smoothed()
    {
        var p = points;
        int n = p.Count;
        var tangents = new Vector2[n];
        for (int i = 1; i < n - 1; i++)
        {
            var u = Normalized(Normalized(p[i - 1] - p[i]) + Normalized(p[i + 1] - p[i]));
            var t = new Vector2(u.Y, -u.X);
            if (Vector2.Dot(t, p[i + 1] - p[i]) < 0) t = -t;
            tangents[i] = t;
        }
        var result = new List<Vector2>();
        for (int i = 0; i < n - 1; i++)
        {
            float d = Vector2.Distance(p[i + 1], p[i]) * smoothPower;
            var c0 = p[i] + tangents[i] * d;
            var c1 = p[i + 1] - tangents[i + 1] * d;
            result.Add(p[i]);
            for (int s = 1; s < smooth; s++)
            {
                float t = s / (float)smooth;
                var l0 = Vector2.Lerp(p[i], c0, t);
                var l1 = Vector2.Lerp(c0, c1, t);
                var l2 = Vector2.Lerp(c1, p[i + 1], t);
                result.Add(Vector2.Lerp(Vector2.Lerp(l0, l1, t), Vector2.Lerp(l1, l2, t), t));
            }
        }
        result.Add(p[n - 1]);
        return result;
    }

    void RefreshBrick()
    {
        _vertices.Clear();
        _uv.Clear();
        _triangles.Clear();
        int k = 0;
        for (int i = 0; i < points.Count; i++)
        {
            bool quad = type == ConnectionType.Chain ? i >= 1 || _loop : i % 2 == 1;
            if (!quad) continue;
            var a = GetPoint(i - 1, points);
            var b = GetPoint(i, points);
            var dir = Normalized(b - a);
            if (dir == Vector2.Zero) dir = new Vector2(1, 0);   // a segment of no length: a flat quad
            var o = Left(dir) * (_thickness / 2f);
            _vertices.Add(new Vector3(a + o, 0));
            _vertices.Add(new Vector3(a - o, 0));
            _vertices.Add(new Vector3(b + o, 0));
            _vertices.Add(new Vector3(b - o, 0));
            _uv.Add(new Vector2(0, 0));
            _uv.Add(new Vector2(1, 0));
            _uv.Add(new Vector2(0, 1));
            _uv.Add(new Vector2(1, 1));
            _triangles.Add(new Triangle(k, k + 1, k + 2));
            _triangles.Add(new Triangle(k + 3, k + 2, k + 1));
            k += 4;
        }
        Finish();
    }

    void Finish()
    {
        var m = mesh;
        m.Clear();
        m.vertices = _vertices.ToArray();
        m.triangles = _triangles.SelectMany(t => new[] { t.a, t.b, t.c }).ToArray();
        m.uv = _uv.ToArray();
        if (filter is { } f) f.mesh = m;
        else if (!_missingFilterReported)
        {
            _missingFilterReported = true;
            Log.Error($"The line on {SceneObject.Path} has no mesh filter to show its mesh.");
        }
    }

    /// <summary>The triangles of the last build, in order.</summary>
    public IReadOnlyList<Triangle> triangles => _triangles;
}
