using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The pictures of the bombs and their effects, drawn by code. Every gray bomb is a colourless round bomb with a
/// lit fuse, told apart by the mark on its body: a 3 x 3 grid of dots (the 3 x 3 blast), a diamond of dots (the
/// 5 x 5 blast without corners), a 5 x 5 grid (the 5 x 5 blast) and a lightning bolt (the 7 x 7 blast). The firework
/// is a striped rocket. Besides them: the flash over the cells a blast hits (one picture per blast shape), the
/// flying rocket's head, a spark, a ray and the soft dot of the bursts.
/// </summary>
public static partial class BombArt
{
    const int Cell = 128;
    /// <summary>Pixels of one board cell in the flash pictures.</summary>
    const int FlashCell = 32;
    const float CellWorld = ChipArt.WorldSize;

    public enum Mark { Grid3, Diamond5, Grid5, Bolt }

    static readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    static readonly Color Ink = new(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>A gray bomb with its mark.</summary>
    public static Sprite Bomb(Mark mark) => Get("Bomb" + mark, () => Picture(p => BombShader(p, mark), Cell, "Bomb" + mark));

    public static Sprite Firework => Get("Firework", () => Picture(FireworkShader, Cell, "Firework"));

    /// <summary>The head of the flying rocket: a small glowing comet.</summary>
    public static Sprite RocketHead => Get("RocketHead", () => Picture(HeadShader, 64, "RocketHead", 64 / (CellWorld * 0.5f)));

    /// <summary>The spark of a lit fuse.</summary>
    public static Sprite Spark => Get("Spark", () => Picture(SparkShader, 64, "Spark", 64 / (CellWorld * 0.5f)));

    /// <summary>A ray one cell long from its left end, for the line explosions.</summary>
    public static Sprite Ray => Get("Ray", () =>
    {
        var texture = Paint(Cell, Cell / 4, RayShader, "Ray");
        return new Sprite(texture, new RectF(0, 0, Cell, Cell / 4), new Vector2(0f, 0.5f), Cell / CellWorld, "Ray");
    });

    /// <summary>The soft dot the bursts are made of.</summary>
    public static Texture2D Dot => Get("Dot", () => Picture(DotShader, 32, "Dot")).Texture;

    /// <summary>The flash over a blast's cells: the cells at eight-side distance up to <paramref name="radius"/> round the centre that <paramref name="hit"/> keeps.</summary>
    public static Sprite Flash(string name, int radius, Func<int, int, bool> hit) => Get("Flash" + name, () =>
    {
        int cells = 2 * radius + 1, size = cells * FlashCell;
        var texture = Paint(size, size, p =>
        {
            // p in cells from the centre.
            var q = p * (cells / 2f);
            int cx = (int)MathF.Round(q.X), cy = (int)MathF.Round(q.Y);
            if (Math.Abs(cx) > radius || Math.Abs(cy) > radius || !hit(cx, cy)) return Color.clear;
            var local = new Vector2(q.X - cx, q.Y - cy) * 2f;
            float d = RoundedBox(local, 0.92f, 0.3f);
            float a = Math.Clamp(0.5f - d * FlashCell / 4f, 0f, 1f);
            float glow = 1f - Math.Clamp(local.Length() / 1.4f, 0f, 1f);
            var c = Color.Lerp(new Color(1f, 0.86f, 0.45f), Color.white, glow);
            c.a = a * (0.55f + 0.45f * glow);
            return c;
        }, "Flash" + name);
        return new Sprite(texture, new RectF(0, 0, size, size), new Vector2(0.5f, 0.5f), FlashCell / CellWorld, "Flash" + name);
    });

    static Sprite Get(string name, Func<Sprite> make)
    {
        lock (_sprites)
        {
            if (!_sprites.TryGetValue(name, out var sprite))
                _sprites.Add(name, sprite = make());
            return sprite;
        }
    }

    static Sprite Picture(Func<Vector2, Color> shader, int size, string name, float? pixelsPerUnit = null) =>
        Sprite.Create(Paint(size, size, shader, name), pixelsPerUnit ?? size / CellWorld, name);

    /// <summary>A texture painted by a shader of p in -1..1 over its width and height, y up.</summary>
    internal static Texture2D Paint(int width, int height, Func<Vector2, Color> shader, string name)
    {
        // Painted when it is first drawn or read.
        var texture = new Texture2D(width, height, name, t =>
        {
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    t.PaintPixel(x, y, shader(new Vector2((x + 0.5f) / width * 2f - 1f, (y + 0.5f) / height * 2f - 1f)));
        });
        texture.Apply();
        return texture;
    }

    const float Pixel = 2f / Cell;

    internal static float Coverage(float d) => Math.Clamp(0.5f - d / Pixel, 0f, 1f);

    internal static float RoundedBox(Vector2 p, float half, float radius)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    internal static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
        return (p - a - e * t).Length();
    }

    /// <summary>Over: the colour <paramref name="top"/> with coverage <paramref name="a"/> laid over <paramref name="under"/>.</summary>
    internal static Color Over(Color under, Color top, float a)
    {
        if (a <= 0f) return under;
        float outA = a + under.a * (1f - a);
        if (outA <= 0f) return Color.clear;
        var c = (top * a + under * (under.a * (1f - a))) * (1f / outA);
        c.a = outA;
        return c;
    }

    // ---- the gray bombs ----

    static readonly Vector2 BodyCentre = new(-0.04f, -0.12f);
    const float BodyRadius = 0.66f;

    static Color BombShader(Vector2 p, Mark mark)
    {
        var c = Color.clear;
        // The fuse: a curve of short segments from the cap to the spark.
        Vector2 f0 = new(0.34f, 0.42f), f1 = new(0.5f, 0.62f), f2 = new(0.46f, 0.8f), f3 = new(0.6f, 0.9f);
        float fuse = MathF.Min(Segment(p, f0, f1), MathF.Min(Segment(p, f1, f2), Segment(p, f2, f3))) - 0.035f;
        c = Over(c, new Color(0.55f, 0.42f, 0.28f), Coverage(fuse));
        // The cap the fuse comes out of.
        var capP = Rotate(p - new Vector2(0.32f, 0.4f), -40f);
        float cap = RoundedBox(capP, 0.14f, 0.04f);
        c = Over(c, Ink, Coverage(cap));
        c = Over(c, new Color(0.62f, 0.64f, 0.68f), Coverage(cap + 0.05f));

        float d = (p - BodyCentre).Length() - BodyRadius;
        if (Coverage(d) > 0f)
        {
            var (dark, light) = mark switch
            {
                Mark.Grid3 => (new Color(0.32f, 0.33f, 0.36f), new Color(0.66f, 0.68f, 0.72f)),
                Mark.Diamond5 => (new Color(0.26f, 0.3f, 0.38f), new Color(0.58f, 0.64f, 0.74f)),
                Mark.Grid5 => (new Color(0.2f, 0.2f, 0.22f), new Color(0.5f, 0.5f, 0.54f)),
                _ => (new Color(0.1f, 0.1f, 0.12f), new Color(0.36f, 0.36f, 0.4f)),
            };
            var rel = p - BodyCentre;
            float lightK = Math.Clamp(0.5f + 0.6f * (rel.Y - rel.X) / BodyRadius * 0.5f, 0f, 1f);
            var body = Color.Lerp(dark, light, lightK);
            float shine = Math.Clamp(1f - (rel - new Vector2(-0.28f, 0.3f)).Length() / 0.2f, 0f, 1f);
            body = Color.Lerp(body, Color.white, shine * 0.6f);
            body = Over(body, MarkColor(mark), MarkCoverage(rel, mark));
            var outlined = Color.Lerp(Ink, body, Coverage(d + 0.06f));
            c = Over(c, outlined, Coverage(d));
        }

        // The spark at the fuse's end.
        var s = SparkShader((p - new Vector2(0.62f, 0.88f)) / 0.22f);
        c = Over(c, s with { a = 1f }, s.a);
        return c;
    }

    static Color MarkColor(Mark mark) => mark == Mark.Bolt ? new Color(1f, 0.82f, 0.25f) : new Color(0.94f, 0.95f, 1f);

    /// <summary>How much of the mark covers a point of the body (relative to its centre).</summary>
    static float MarkCoverage(Vector2 rel, Mark mark)
    {
        switch (mark)
        {
            case Mark.Bolt:
            {
                Vector2[] bolt = { new(0.12f, 0.42f), new(-0.16f, 0.02f), new(0.06f, 0.02f), new(-0.12f, -0.42f), new(0.2f, -0.04f), new(-0.02f, -0.04f) };
                return Coverage(Polygon(rel, bolt));
            }
            default:
            {
                int n = mark == Mark.Grid3 ? 3 : 5;
                float spacing = n == 3 ? 0.24f : 0.15f, radius = n == 3 ? 0.07f : 0.045f;
                float best = float.MaxValue;
                int half = n / 2;
                for (int j = -half; j <= half; j++)
                    for (int i = -half; i <= half; i++)
                    {
                        if (mark == Mark.Diamond5 && Math.Abs(i) + Math.Abs(j) > 3) continue;
                        best = MathF.Min(best, (rel - new Vector2(i, j) * spacing).Length() - radius);
                    }
                return Coverage(best);
            }
        }
    }

    static float Polygon(Vector2 p, Vector2[] points)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            Vector2 a = points[j], b = points[i];
            best = MathF.Min(best, Segment(p, a, b));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -best : best;
    }

    static Vector2 Rotate(Vector2 p, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(p.X * MathF.Cos(a) - p.Y * MathF.Sin(a), p.X * MathF.Sin(a) + p.Y * MathF.Cos(a));
    }

    // ---- the firework ----

    static Color FireworkShader(Vector2 p)
    {
        var c = Color.clear;
        var red = new Color(0.86f, 0.16f, 0.18f);
        var gold = new Color(1f, 0.78f, 0.22f);
        // The fins, behind the body.
        float fins = MathF.Min(Polygon(p, new[] { new Vector2(-0.2f, -0.2f), new Vector2(-0.46f, -0.62f), new Vector2(-0.2f, -0.5f) }),
                               Polygon(p, new[] { new Vector2(0.2f, -0.2f), new Vector2(0.2f, -0.5f), new Vector2(0.46f, -0.62f) }));
        c = Over(c, Ink, Coverage(fins));
        c = Over(c, new Color(0.55f, 0.08f, 0.12f), Coverage(fins + 0.05f));
        // The body, striped, with a light side.
        float body = RoundedBox((p - new Vector2(0f, -0.08f)) / new Vector2(1f, 2f), 0.24f, 0.04f) * 2f;
        float stripe = ((int)MathF.Floor((p.Y + 1f) * 5f)) % 2 == 0 ? 1f : 0f;
        var bodyColor = Color.Lerp(red, Color.white, stripe * 0.85f);
        bodyColor = Color.Lerp(bodyColor * 0.8f, bodyColor, Math.Clamp(0.5f - p.X * 2f, 0f, 1f)) with { a = 1f };
        c = Over(c, Ink, Coverage(body));
        c = Over(c, bodyColor, Coverage(body + 0.05f));
        // The nose.
        float nose = Polygon(p, new[] { new Vector2(-0.25f, 0.4f), new Vector2(0.25f, 0.4f), new Vector2(0f, 0.92f) });
        c = Over(c, Ink, Coverage(nose));
        c = Over(c, gold, Coverage(nose + 0.05f));
        // Flame under it.
        float flame = (new Vector2(p.X * 2.2f, p.Y + 0.78f)).Length() - 0.16f;
        c = Over(c, new Color(1f, 0.6f, 0.15f), Coverage(flame) * 0.9f);
        return c;
    }

    static Color HeadShader(Vector2 p)
    {
        float r = p.Length();
        float glow = Math.Clamp(1f - r, 0f, 1f);
        var c = Color.Lerp(new Color(1f, 0.45f, 0.1f), Color.white, Math.Clamp(1.6f - r * 2.2f, 0f, 1f));
        c.a = glow * glow;
        return c;
    }

    static Color SparkShader(Vector2 p)
    {
        float r = p.Length();
        float angle = MathF.Atan2(p.Y, p.X);
        float star = r - (0.45f + 0.4f * MathF.Pow(MathF.Abs(MathF.Cos(angle * 3f)), 6f));
        float a = Math.Clamp(0.5f - star * 8f, 0f, 1f);
        var c = Color.Lerp(new Color(1f, 0.7f, 0.1f), new Color(1f, 1f, 0.85f), Math.Clamp(1f - r * 1.4f, 0f, 1f));
        c.a = a;
        return c;
    }

    static Color RayShader(Vector2 p)
    {
        // Bright at its root on the left, thinning and fading towards the right.
        float k = (p.X + 1f) / 2f;
        float width = 0.9f * (1f - 0.7f * k);
        float a = Math.Clamp((width - MathF.Abs(p.Y)) * 4f, 0f, 1f) * (1f - k * 0.8f);
        var c = Color.Lerp(Color.white, new Color(1f, 0.8f, 0.35f), k);
        c.a = a;
        return c;
    }

    static Color DotShader(Vector2 p)
    {
        float a = Math.Clamp(1f - p.Length(), 0f, 1f);
        return new Color(1f, 1f, 1f, a * a);
    }
}
