using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The pictures of the level's HUD, drawn by code into one atlas: the round score bar (its track and its fill),
/// the star, the notch, the goal counters' tick, the timer's clock, the water drop of the flood goal, the bomb
/// meter's bar and the white rounded panel the HUD tints for its boxes.
/// </summary>
public static class HudArt
{
    public const int CellPixels = 128;
    const int AtlasCells = 4;

    static ShaderAtlas? _atlas;

    public static Sprite Ring => Get("Ring");
    public static Sprite RingFill => Get("RingFill");
    public static Sprite Star => Get("Star");
    public static Sprite Notch => Get("Notch");
    public static Sprite Tick => Get("Tick");
    public static Sprite Clock => Get("Clock");
    public static Sprite Drop => Get("Drop");
    public static Sprite Bar => Get("Bar");
    /// <summary>A white rounded box, nine-sliced by its 40-pixel corners.</summary>
    public static Sprite Panel => Get("Panel");
    /// <summary>A soft white band, the water surface of flood levels.</summary>
    public static Sprite Water => Get("Water");

    public static Texture2D Texture => Build().texture;

    static Sprite Get(string name) => Build().sprites[name];

    const float Pixel = 2f / CellPixels;

    static float Coverage(float d) => Math.Clamp(0.5f - d / Pixel, 0f, 1f);

    static Color Fill(float d, Color c) => new(c.r, c.g, c.b, c.a * Coverage(d));

    static Color Over(Color under, Color over)
    {
        float a = over.a + under.a * (1 - over.a);
        if (a <= 0) return new Color(0, 0, 0, 0);
        return new Color((over.r * over.a + under.r * under.a * (1 - over.a)) / a,
            (over.g * over.a + under.g * under.a * (1 - over.a)) / a,
            (over.b * over.a + under.b * under.a * (1 - over.a)) / a, a);
    }

    static float RingDistance(Vector2 p, float radius, float half) => MathF.Abs(p.Length() - radius) - half;

    static float StarDistance(Vector2 p)
    {
        // A five-pointed star by its polygon: the largest signed distance to its edges' half-planes per wedge.
        float angle = MathF.Atan2(p.X, p.Y);
        float sector = MathF.PI * 2f / 5f;
        float a = ((angle % sector) + sector) % sector - sector / 2f;
        var q = new Vector2(MathF.Abs(MathF.Sin(a)), MathF.Cos(a)) * p.Length();
        var tip = new Vector2(0f, 0.92f);
        var inner = new Vector2(MathF.Sin(sector / 2f), MathF.Cos(sector / 2f)) * 0.4f;
        var edge = inner - tip;
        var normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
        if (Vector2.Dot(normal, tip) < 0) normal = -normal;
        return Vector2.Dot(q - tip, normal);
    }

    static ShaderAtlas Build()
    {
        if (_atlas is not null) return _atlas;
        var atlas = new ShaderAtlas("HudAtlas", CellPixels, AtlasCells);
        var gold = new Color(1f, 0.82f, 0.2f);
        atlas.Add("Ring", p => Fill(RingDistance(p, 0.82f, 0.14f), new Color(1f, 1f, 1f, 0.35f)));
        atlas.Add("RingFill", p => Fill(RingDistance(p, 0.82f, 0.1f), new Color(0.45f, 0.9f, 0.4f)));
        atlas.Add("Star", p => Over(Fill(StarDistance(p) - 0.06f, new Color(0.35f, 0.2f, 0.05f)), Fill(StarDistance(p), gold)));
        atlas.Add("Notch", p => Over(Fill(p.Length() - 0.7f, new Color(0.1f, 0.08f, 0.15f)), Fill(p.Length() - 0.5f, Color.white)));
        atlas.Add("Tick", p =>
        {
            // Two strokes of a check mark on a green disc.
            float d1 = Segment(p, new Vector2(-0.45f, 0.02f), new Vector2(-0.1f, -0.35f)) - 0.12f;
            float d2 = Segment(p, new Vector2(-0.1f, -0.35f), new Vector2(0.5f, 0.4f)) - 0.12f;
            return Over(Fill(p.Length() - 0.88f, new Color(0.2f, 0.7f, 0.3f)), Fill(MathF.Min(d1, d2), Color.white));
        });
        atlas.Add("Clock", p =>
        {
            var face = Over(Fill(p.Length() - 0.88f, new Color(0.2f, 0.25f, 0.45f)), Fill(p.Length() - 0.72f, new Color(0.95f, 0.95f, 1f)));
            float hands = MathF.Min(Segment(p, Vector2.Zero, new Vector2(0f, 0.55f)), Segment(p, Vector2.Zero, new Vector2(0.4f, 0f))) - 0.07f;
            return Over(face, Fill(hands, new Color(0.2f, 0.2f, 0.3f)));
        });
        atlas.Add("Drop", p =>
        {
            // A water drop: a disc low down drawn up into a point.
            float round = (p - new Vector2(0f, -0.25f)).Length() - 0.6f;
            float cone = MathF.Abs(p.X) * 1.2f + (p.Y - 0.85f) * 0.55f;
            float d = p.Y > -0.25f ? MathF.Max(round, cone) : round;
            d = MathF.Min(d, MathF.Max(cone, p.Y + 0.25f > 0 ? cone : round));
            var blue = new Color(0.25f, 0.6f, 1f);
            return Over(Fill(d, blue), Fill((p - new Vector2(-0.2f, -0.2f)).Length() - 0.15f, new Color(1f, 1f, 1f, 0.7f)));
        });
        atlas.Add("Bar", p => Fill(RoundBox(p, new Vector2(0.95f, 0.95f), 0.4f), Color.white), new Vector4(40, 40, 40, 40));
        atlas.Add("Panel", p => Fill(RoundBox(p, new Vector2(0.97f, 0.97f), 0.6f), Color.white), new Vector4(40, 40, 40, 40));
        atlas.Add("Water", p => new Color(0.3f, 0.65f, 1f, p.Y > 0.8f ? 0.9f : 0.4f));
        atlas.texture.Apply();
        _atlas = atlas;
        return atlas;
    }

    static float RoundBox(Vector2 p, Vector2 half, float radius)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }
}
