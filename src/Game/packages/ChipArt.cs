using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The pictures of the plain chips, drawn by code into one atlas: each colour has its own shape
/// (red disc, green rounded square, blue diamond, yellow star, purple hexagon, orange triangle) so the board
/// reads at a glance even without colour. Besides them: the chameleon's rainbow ring, the switch chip's lid,
/// the pearl and the six life buoys.
/// </summary>
public static class ChipArt
{
    public const int CellPixels = 128;
    const int AtlasCells = 4;

    /// <summary>A chip picture is one board cell wide.</summary>
    public const float WorldSize = 0.7f;

    static ShaderAtlas? _atlas;

    /// <summary>The shape of each real colour.</summary>
    public static readonly IReadOnlyDictionary<ItemColor, string> ShapeOf = new Dictionary<ItemColor, string>
    {
        [ItemColor.Red] = "disc",
        [ItemColor.Green] = "square",
        [ItemColor.Blue] = "diamond",
        [ItemColor.Yellow] = "star",
        [ItemColor.Purple] = "hexagon",
        [ItemColor.Orange] = "triangle",
    };

    /// <summary>The plain chip picture of a real colour.</summary>
    public static Sprite Plain(ItemColor color) => Get("Plain" + color);

    /// <summary>The life buoy of a real colour.</summary>
    public static Sprite LifeBuoy(ItemColor color) => Get("LifeBuoy" + color);

    /// <summary>A pale chip for a colour not chosen yet.</summary>
    public static Sprite UnknownChip => Get("Unknown");

    /// <summary>The ring around a chameleon chip.</summary>
    public static Sprite ChameleonRing => Get("ChameleonRing");

    /// <summary>The lid that covers a closed switch chip.</summary>
    public static Sprite SwitchLid => Get("SwitchLid");

    /// <summary>The pearl, drawn light so that a tint shows the chain's colour.</summary>
    public static Sprite Pearl => Get("Pearl");

    public static Texture2D Texture => Build().texture;

    static Sprite Get(string name) => Build().sprites[name];

    static ShaderAtlas Build()
    {
        if (_atlas is not null) return _atlas;
        var atlas = new ShaderAtlas("ChipAtlas", CellPixels, AtlasCells);
        foreach (var color in ItemColorUtils.physiscalColors)
        {
            var shape = Shape(ShapeOf[color]);
            atlas.Add("Plain" + color, p => Chip(p, shape, Tint(color)));
        }
        foreach (var color in ItemColorUtils.physiscalColors)
        {
            var inner = Shape(ShapeOf[color]);
            atlas.Add("LifeBuoy" + color, p => Buoy(p, Tint(color), inner));
        }
        atlas.Add("Unknown", p => Chip(p, Shape("disc"), new Color(0.85f, 0.85f, 0.85f)));
        atlas.Add("ChameleonRing", RainbowRing);
        atlas.Add("SwitchLid", Lid);
        atlas.Add("Pearl", PearlShader);
        atlas.texture.Apply();
        _atlas = atlas;
        return atlas;
    }

    static Color Tint(ItemColor color) => RealColors.Get(color);

    // ---- shapes as signed distances (negative inside), in cell units -1..1 ----

    static Func<Vector2, float> Shape(string name) => name switch
    {
        "disc" => p => p.Length() - 0.8f,
        "square" => p => RoundedBox(p, 0.66f, 0.18f),
        "diamond" => Polygon(Regular(4, 0.9f, 90f)),
        "star" => Polygon(Star(5, 0.92f, 0.42f)),
        "hexagon" => Polygon(Regular(6, 0.86f, 90f)),
        "triangle" => Polygon(Regular(3, 0.95f, 90f), yShift: -0.16f),
        _ => throw new ArgumentException("Unknown chip shape: " + name),
    };

    static float RoundedBox(Vector2 p, float half, float radius)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - new Vector2(half - radius);
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static Vector2[] Regular(int n, float r, float startDegrees)
    {
        var points = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = (startDegrees + 360f * i / n) * MathF.PI / 180f;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return points;
    }

    static Vector2[] Star(int n, float outer, float inner)
    {
        var points = new Vector2[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            float a = (90f + 180f * i / n) * MathF.PI / 180f;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? outer : inner);
        }
        return points;
    }

    static Func<Vector2, float> Polygon(Vector2[] points, float yShift = 0f) => p =>
    {
        p.Y -= yShift;
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            Vector2 a = points[j], b = points[i];
            var e = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, (p - a - e * t).Length());
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -best : best;
    };

    // ---- shading ----

    const float Pixel = 2f / CellPixels;
    static readonly Color Ink = new(0.12f, 0.1f, 0.14f, 1f);

    static float Coverage(float d) => Math.Clamp(0.5f - d / Pixel, 0f, 1f);

    /// <summary>A filled shape with a dark outline, a top-lit gradient and a highlight.</summary>
    static Color Chip(Vector2 p, Func<Vector2, float> shape, Color fill)
    {
        float d = shape(p);
        float outer = Coverage(d);
        if (outer <= 0f) return Color.clear;
        const float outline = 0.07f;
        float inner = Coverage(d + outline);
        float light = Math.Clamp(0.5f + 0.5f * p.Y, 0f, 1f);
        var body = Color.Lerp(fill * 0.78f, Color.Lerp(fill, Color.white, 0.25f), light);
        float shine = Math.Clamp(1f - (p - new Vector2(-0.3f, 0.38f)).Length() / 0.28f, 0f, 1f);
        body = Color.Lerp(body, Color.white, shine * 0.7f);
        var c = Color.Lerp(Ink, body, inner);
        c.a = outer;
        return c;
    }

    static Color Buoy(Vector2 p, Color fill, Func<Vector2, float> innerShape)
    {
        float r = p.Length();
        float ring = MathF.Max(r - 0.88f, 0.5f - r);          // the ring's band between 0.5 and 0.88
        float outer = Coverage(ring);
        // The colour's own shape, small, in the hole.
        var mark = Chip(p / 0.42f, innerShape, fill);
        if (outer <= 0f) return mark;
        float angle = MathF.Atan2(p.Y, p.X) + MathF.PI / 4f;
        bool stripe = (int)MathF.Floor(angle / (MathF.PI / 4f) + 8f) % 2 == 0;
        var band = stripe ? Color.Lerp(fill, Color.white, 0.85f) : fill;
        float shade = Math.Clamp(0.75f + 0.35f * p.Y, 0f, 1.1f);
        band = new Color(Math.Min(1f, band.r * shade), Math.Min(1f, band.g * shade), Math.Min(1f, band.b * shade));
        float inner = Coverage(ring + 0.06f);
        var c = Color.Lerp(Ink, band, inner);
        c.a = outer;
        return outer >= 1f ? c : Color.Lerp(mark, c, outer);
    }

    static Color RainbowRing(Vector2 p)
    {
        float r = p.Length();
        float band = MathF.Abs(r - 0.93f) - 0.06f;
        float cover = Coverage(band);
        if (cover <= 0f) return Color.clear;
        float turn = (MathF.Atan2(p.Y, p.X) / (2f * MathF.PI) + 1f) % 1f;
        var colors = ItemColorUtils.physiscalColors;
        var c = Tint(colors[Math.Min(colors.Count - 1, (int)(turn * colors.Count))]);
        c.a = cover;
        return c;
    }

    static Color Lid(Vector2 p)
    {
        float d = RoundedBox(p, 0.86f, 0.2f);
        float outer = Coverage(d);
        if (outer <= 0f) return Color.clear;
        float inner = Coverage(d + 0.07f);
        var steel = Color.Lerp(new Color(0.42f, 0.46f, 0.52f), new Color(0.72f, 0.76f, 0.82f), Math.Clamp(0.5f + 0.5f * p.Y, 0f, 1f));
        // Two bars across, and a bolt in each corner.
        if (MathF.Abs(p.Y - 0.3f) < 0.07f || MathF.Abs(p.Y + 0.3f) < 0.07f) steel *= 0.7f;
        foreach (var bolt in new[] { new Vector2(0.58f, 0.58f), new Vector2(-0.58f, 0.58f), new Vector2(0.58f, -0.58f), new Vector2(-0.58f, -0.58f) })
            if ((p - bolt).Length() < 0.09f) steel = new Color(0.25f, 0.27f, 0.3f);
        var c = Color.Lerp(Ink, steel, inner);
        c.a = outer;
        return c;
    }

    static Color PearlShader(Vector2 p)
    {
        float d = p.Length() - 0.72f;
        float outer = Coverage(d);
        if (outer <= 0f) return Color.clear;
        float inner = Coverage(d + 0.05f);
        float depth = Math.Clamp(1f - p.Length() / 0.72f, 0f, 1f);
        var body = Color.Lerp(new Color(0.78f, 0.78f, 0.84f), Color.white, MathF.Sqrt(depth));
        float shine = Math.Clamp(1f - (p - new Vector2(-0.25f, 0.28f)).Length() / 0.22f, 0f, 1f);
        body = Color.Lerp(body, Color.white, shine);
        var c = Color.Lerp(new Color(0.45f, 0.45f, 0.52f), body, inner);
        c.a = outer;
        return c;
    }
}
