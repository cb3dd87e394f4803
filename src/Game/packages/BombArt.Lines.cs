using System.Numerics;

namespace Qelvar.GameCore;

// The pictures of the line bombs, the rainbow balls and the mixes: the colourless line bomb is a steel disc with a
// double arrow along its rays, the coloured line chips lay the same arrows over a plain chip of their colour, the
// rainbow ball is a ball of all six colours, the coloured ball a ball of its colour with a ring of all six; the rays
// are an even beam one cell long, the blast rings a thin glowing ring.
public static partial class BombArt
{
    /// <summary>A colourless line bomb: a steel disc with a double arrow, across for the horizontal one, up and down for the vertical.</summary>
    public static Sprite LineBomb(bool horizontal) =>
        Get("LineBomb" + (horizontal ? "H" : "V"), () => Picture(p => LineBombShader(horizontal ? p : new Vector2(p.Y, p.X)), Cell, "LineBomb" + (horizontal ? "H" : "V")));

    /// <summary>The double arrow alone, laid over a coloured line chip.</summary>
    public static Sprite Arrows(bool horizontal) =>
        Get("Arrows" + (horizontal ? "H" : "V"), () => Picture(p => ArrowShader(horizontal ? p : new Vector2(p.Y, p.X)), Cell, "Arrows" + (horizontal ? "H" : "V")));

    /// <summary>The rainbow ball: a ball of the six chip colours swirled round a white heart.</summary>
    public static Sprite RainbowBall => Get("RainbowBall", () => Picture(RainbowShader, Cell, "RainbowBall"));

    /// <summary>A rainbow ball of one colour (pale for a colour not chosen yet), ringed with all six.</summary>
    public static Sprite ColoredBall(ItemColor color) =>
        Get("ColoredBall" + color, () => Picture(p => ColoredBallShader(p, color), Cell, "ColoredBall" + color));

    /// <summary>A ray one cell long from its left end, even along its length: stretched, it covers a line of cells.</summary>
    public static Sprite Beam => Get("Beam", () =>
    {
        var texture = Paint(Cell, Cell / 4, BeamShader, "Beam");
        return new Sprite(texture, new RectF(0, 0, Cell, Cell / 4), new Vector2(0f, 0.5f), Cell / CellWorld, "Beam");
    });

    /// <summary>A thin glowing ring one cell across.</summary>
    public static Sprite Ring => Get("Ring", () => Picture(RingShader, Cell, "Ring"));

    /// <summary>A double arrow along x: a shaft and two heads, as a signed distance.</summary>
    static float ArrowDistance(Vector2 p)
    {
        float shaft = RoundedBox(new Vector2(p.X / 0.5f, p.Y / 0.1f), 1f, 0.05f) * 0.1f;
        float right = Polygon(p, new[] { new Vector2(0.42f, 0.3f), new Vector2(0.86f, 0f), new Vector2(0.42f, -0.3f) });
        float left = Polygon(p, new[] { new Vector2(-0.42f, -0.3f), new Vector2(-0.86f, 0f), new Vector2(-0.42f, 0.3f) });
        return MathF.Min(shaft, MathF.Min(right, left));
    }

    static Color ArrowShader(Vector2 p)
    {
        float d = ArrowDistance(p);
        var c = Over(Color.clear, Ink, Coverage(d - 0.05f));
        return Over(c, Color.white, Coverage(d));
    }

    static Color LineBombShader(Vector2 p)
    {
        float d = p.Length() - 0.8f;
        if (Coverage(d) <= 0f) return Color.clear;
        float light = Math.Clamp(0.5f + 0.45f * (p.Y - p.X), 0f, 1f);
        var body = Color.Lerp(new Color(0.3f, 0.32f, 0.36f), new Color(0.7f, 0.72f, 0.76f), light);
        float shine = Math.Clamp(1f - (p - new Vector2(-0.32f, 0.36f)).Length() / 0.22f, 0f, 1f);
        body = Color.Lerp(body, Color.white, shine * 0.6f);
        var c = Color.Lerp(Ink, body, Coverage(d + 0.07f));
        c.a = Coverage(d);
        var arrow = ArrowShader(p * 1.05f);
        return Over(c, arrow with { a = 1f }, arrow.a);
    }

    /// <summary>The six chip colours round a circle, blended, turning with the distance from the centre.</summary>
    static Color Spectrum(Vector2 p, float twist)
    {
        var colors = ItemColorUtils.physiscalColors;
        float turn = ((MathF.Atan2(p.Y, p.X) / (2f * MathF.PI)) + p.Length() * twist + 2f) % 1f * colors.Count;
        int i = (int)turn % colors.Count;
        return Color.Lerp(RealColors.Get(colors[i]), RealColors.Get(colors[(i + 1) % colors.Count]), turn - MathF.Floor(turn));
    }

    static Color RainbowShader(Vector2 p)
    {
        float d = p.Length() - 0.8f;
        if (Coverage(d) <= 0f) return Color.clear;
        var body = Spectrum(p, 0.35f);
        float heart = Math.Clamp(1f - p.Length() / 0.34f, 0f, 1f);
        body = Color.Lerp(body, Color.white, heart * heart);
        float shine = Math.Clamp(1f - (p - new Vector2(-0.3f, 0.34f)).Length() / 0.2f, 0f, 1f);
        body = Color.Lerp(body, Color.white, shine * 0.7f);
        body = Color.Lerp(body * 0.75f, body, Math.Clamp(0.6f + 0.5f * p.Y, 0f, 1f)) with { a = 1f };
        var c = Color.Lerp(Ink, body, Coverage(d + 0.07f));
        c.a = Coverage(d);
        return c;
    }

    static Color ColoredBallShader(Vector2 p, ItemColor color)
    {
        float d = p.Length() - 0.8f;
        if (Coverage(d) <= 0f) return Color.clear;
        var fill = ItemColorUtils.IsPhysicalColor(color) ? RealColors.Get(color) : new Color(0.85f, 0.85f, 0.85f);
        var body = Color.Lerp(fill * 0.7f, Color.Lerp(fill, Color.white, 0.3f), Math.Clamp(0.5f + 0.5f * p.Y, 0f, 1f)) with { a = 1f };
        float ring = MathF.Abs(p.Length() - 0.52f) - 0.07f;
        body = Over(body, Spectrum(p, 0f), Coverage(ring));
        float heart = Math.Clamp(1f - p.Length() / 0.3f, 0f, 1f);
        body = Color.Lerp(body, Color.white, heart * 0.8f);
        float shine = Math.Clamp(1f - (p - new Vector2(-0.3f, 0.34f)).Length() / 0.2f, 0f, 1f);
        body = Color.Lerp(body, Color.white, shine * 0.7f);
        var c = Color.Lerp(Ink, body, Coverage(d + 0.07f));
        c.a = Coverage(d);
        return c;
    }

    static Color BeamShader(Vector2 p)
    {
        float across = MathF.Abs(p.Y);
        float a = Math.Clamp((0.9f - across) * 3f, 0f, 1f);
        var c = Color.Lerp(Color.white, new Color(1f, 0.85f, 0.45f), across);
        c.a = a;
        return c;
    }

    static Color RingShader(Vector2 p)
    {
        float band = MathF.Abs(p.Length() - 0.86f);
        float a = Math.Clamp(1f - band / 0.12f, 0f, 1f);
        var c = Color.Lerp(new Color(1f, 0.8f, 0.4f), Color.white, a);
        c.a = a * a;
        return c;
    }
}
