using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// Draws one picture of the home by code: filled polygons, ellipses and thick lines, smoothed at their edges and
/// laid over each other in the order drawn. Coordinates are world units from the picture's origin (its pivot), y up;
/// <see cref="Iso"/> turns a point of the isometric box (x, y on the ground, z up, in tiles) into them.
/// </summary>
sealed class HomePainter
{
    readonly Color32[] _pixels;
    readonly int _width, _height;
    readonly float _ppu;
    readonly Vector2 _origin;   // the origin in pixels from the bottom left

    /// <summary>A picture covering <paramref name="min"/> to <paramref name="max"/> (world units round the origin).</summary>
    public HomePainter(Vector2 min, Vector2 max, float pixelsPerUnit)
    {
        _ppu = pixelsPerUnit;
        _width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) * pixelsPerUnit));
        _height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) * pixelsPerUnit));
        _origin = -min * pixelsPerUnit;
        _pixels = new Color32[_width * _height];
    }

    public int Width => _width;
    public int Height => _height;
    public Vector2 Pivot => new(_origin.X / _width, _origin.Y / _height);

    /// <summary>A point of an isometric box, in world units from the box's corner nearest tile (0, 0): one tile is 1 unit wide.</summary>
    public static Vector2 Iso(float x, float y, float z = 0f) => new((x - y) / 2f, -(x + y) / 4f + z / 2f);

    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(_width, _height, name);
        Array.Copy(_pixels, t.Pixels, _pixels.Length);
        t.Apply();
        return t;
    }

    public void Polygon(Color color, params Vector2[] points)
    {
        var px = points.Select(ToPixels).ToArray();
        Shape(color, px.Aggregate(Vector2.Min) - Vector2.One, px.Aggregate(Vector2.Max) + Vector2.One, p => PolygonDistance(p, px));
    }

    public void Ellipse(Color color, Vector2 centre, Vector2 radii)
    {
        var c = ToPixels(centre);
        var r = radii * _ppu;
        Shape(color, c - r - Vector2.One, c + r + Vector2.One, p =>
        {
            var q = (p - c) / r;
            float k = q.Length();
            // Distance in pixels, near enough for smoothing an edge.
            return (k - 1f) * MathF.Min(r.X, r.Y);
        });
    }

    public void Line(Color color, Vector2 a, Vector2 b, float width)
    {
        var pa = ToPixels(a);
        var pb = ToPixels(b);
        float half = width * _ppu / 2f;
        var pad = new Vector2(half + 1f);
        Shape(color, Vector2.Min(pa, pb) - pad, Vector2.Max(pa, pb) + pad, p => SegmentDistance(p, pa, pb) - half);
    }

    /// <summary>Every pixel of the picture gets a colour from its world position (drawn over what is there).</summary>
    public void Fill(Func<Vector2, Color> shader)
    {
        for (int y = 0; y < _height; y++)
            for (int x = 0; x < _width; x++)
            {
                var world = (new Vector2(x + 0.5f, y + 0.5f) - _origin) / _ppu;
                Blend(x, y, shader(world), 1f);
            }
    }

    Vector2 ToPixels(Vector2 world) => world * _ppu + _origin;

    void Shape(Color color, Vector2 min, Vector2 max, Func<Vector2, float> distance)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        int x1 = Math.Min(_width - 1, (int)MathF.Ceiling(max.X)), y1 = Math.Min(_height - 1, (int)MathF.Ceiling(max.Y));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (cover > 0f) Blend(x, y, color, cover);
            }
    }

    void Blend(int x, int y, Color c, float cover)
    {
        float a = c.a * cover;
        if (a <= 0f) return;
        Color under = _pixels[y * _width + x];
        float outA = a + under.a * (1f - a);
        if (outA <= 0f) return;
        var mixed = new Color(
            (c.r * a + under.r * under.a * (1f - a)) / outA,
            (c.g * a + under.g * under.a * (1f - a)) / outA,
            (c.b * a + under.b * under.a * (1f - a)) / outA,
            outA);
        _pixels[y * _width + x] = mixed;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = b - a;
        float len = e.LengthSquared();
        float t = len <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, e) / len, 0f, 1f);
        return (p - a - e * t).Length();
    }

    static float PolygonDistance(Vector2 p, Vector2[] points)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            Vector2 a = points[j], b = points[i];
            best = MathF.Min(best, SegmentDistance(p, a, b));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -best : best;
    }
}
