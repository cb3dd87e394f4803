using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The pictures of the multi-cell contents and the rocket chip, drawn by code: a rocket in each chip colour, a gummy
/// bear of each size as one picture over its cells (each size its own flavour), the big pinata with one more
/// coloured band per layer left, and the shell with its pearl in its mouth.
/// </summary>
public static class MultiCellArt
{
    const float CellWorld = ChipArt.WorldSize;
    const int RocketPixels = 128;
    const int BearCellPixels = 48;
    const int BigCellPixels = 96;

    static readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    static Sprite Get(string name, int width, int height, float pixelsPerCell, Func<Vector2, Color> shader)
    {
        lock (_sprites)
        {
            if (!_sprites.TryGetValue(name, out var sprite))
                _sprites.Add(name, sprite = Sprite.Create(BombArt.Paint(width, height, shader, name), pixelsPerCell / CellWorld, name));
            return sprite;
        }
    }

    /// <summary>A rocket in the colour (gray for a colour not chosen yet).</summary>
    public static Sprite Rocket(ItemColor color) =>
        Get("Rocket" + color, RocketPixels, RocketPixels, RocketPixels, p => RocketShader(p, ItemColorUtils.IsPhysicalColor(color) ? RealColors.Get(color) : new Color(0.6f, 0.6f, 0.62f)));

    /// <summary>A bear of the size, one picture over its cells.</summary>
    public static Sprite Bear(int2 size) =>
        Get("Bear" + size.x + "x" + size.y, size.x * BearCellPixels, size.y * BearCellPixels, BearCellPixels, p => BearShader(p, size));

    /// <summary>The pinata with the bands of the layer.</summary>
    public static Sprite Pinata(int layer) => Get("Pinata" + layer, 2 * BigCellPixels, 2 * BigCellPixels, BigCellPixels, p => PinataShader(p, layer));

    public static Sprite Shell => Get("Shell", 2 * BigCellPixels, 2 * BigCellPixels, BigCellPixels, ShellShader);

    /// <summary>The colour darkened by the factor, opaque.</summary>
    static Color Dark(Color c, float k) => new(c.r * k, c.g * k, c.b * k, 1f);

    /// <summary>Edge coverage of a signed distance d (negative inside) with a soft edge of the given width.</summary>
    static float Cover(float d, float edge) => Math.Clamp(0.5f - d / edge, 0f, 1f);

    static float Ellipse(Vector2 p, Vector2 centre, Vector2 radius)
    {
        var q = (p - centre) / radius;
        return (q.Length() - 1f) * MathF.Min(radius.X, radius.Y);
    }

    // ---- the rocket ----

    static Color RocketShader(Vector2 p, Color body)
    {
        const float edge = 0.025f;
        var c = Color.clear;
        // The flame under it, then the fins, the body, the nose and the window.
        float flame = Ellipse(p, new Vector2(0f, -0.68f), new Vector2(0.16f, 0.26f));
        c = BombArt.Over(c, Color.Lerp(new Color(1f, 0.9f, 0.3f), new Color(1f, 0.4f, 0.1f), Math.Clamp(-p.Y - 0.5f, 0f, 1f) * 2f), Cover(flame, edge));
        float fins = MathF.Min(Ellipse(p, new Vector2(-0.3f, -0.38f), new Vector2(0.2f, 0.28f)), Ellipse(p, new Vector2(0.3f, -0.38f), new Vector2(0.2f, 0.28f)));
        c = BombArt.Over(c, Dark(body, 0.62f), Cover(fins, edge));
        float hull = Ellipse(p, new Vector2(0f, 0.02f), new Vector2(0.3f, 0.72f));
        var shade = Color.Lerp(body, Color.white, Math.Clamp(0.35f - p.X, 0f, 0.35f));
        c = BombArt.Over(c, Color.Lerp(Dark(body, 0.55f), shade, Cover(hull + 0.05f, 0.08f)), Cover(hull, edge));
        float nose = Ellipse(p, new Vector2(0f, 0.55f), new Vector2(0.18f, 0.2f));
        c = BombArt.Over(c, new Color(0.96f, 0.96f, 0.98f), Cover(MathF.Max(nose, hull), edge));
        float window = Ellipse(p, new Vector2(0f, 0.12f), new Vector2(0.14f, 0.14f));
        c = BombArt.Over(c, new Color(0.95f, 0.97f, 1f), Cover(window, edge));
        c = BombArt.Over(c, new Color(0.3f, 0.6f, 0.9f), Cover(window + 0.04f, edge));
        return c;
    }

    // ---- the bears ----

    static readonly Color[] Flavours =
    {
        new(0.95f, 0.3f, 0.3f), new(1f, 0.62f, 0.2f), new(0.98f, 0.85f, 0.25f), new(0.45f, 0.82f, 0.35f), new(0.3f, 0.6f, 0.95f),
        new(0.7f, 0.4f, 0.9f), new(0.95f, 0.45f, 0.7f), new(0.35f, 0.8f, 0.8f), new(0.9f, 0.5f, 0.35f), new(0.6f, 0.75f, 0.3f),
    };

    static Color BearShader(Vector2 p, int2 size)
    {
        int index = 0;
        for (int i = 0; i < GummyBearExtension.AllBears.Count; i++)
            if (GummyBearExtension.AllBears[i] == size) index = i;
        var flavour = Flavours[index % Flavours.Length];
        // In cells from the middle; a lying bear (wider than high) is the standing one turned a quarter.
        var q = new Vector2(p.X * size.x * 0.5f, p.Y * size.y * 0.5f);
        float w = size.x, h = size.y;
        if (w > h)
        {
            q = new Vector2(-q.Y, q.X);
            (w, h) = (h, w);
        }
        // The standing bear fits a box w wide, h high.
        float unit = MathF.Min(w, h / 1.6f);
        var u = q / unit;
        float top = h / unit * 0.5f;
        float head = Ellipse(u, new Vector2(0f, top - 0.38f), new Vector2(0.34f, 0.3f));
        float ears = MathF.Min(Ellipse(u, new Vector2(-0.27f, top - 0.14f), new Vector2(0.12f, 0.12f)), Ellipse(u, new Vector2(0.27f, top - 0.14f), new Vector2(0.12f, 0.12f)));
        float bodyHeight = MathF.Max(0.3f, top - 0.66f);
        float body = Ellipse(u, new Vector2(0f, top - 0.64f - bodyHeight * 0.9f), new Vector2(0.4f, bodyHeight));
        float arms = MathF.Min(Ellipse(u, new Vector2(-0.4f, top - 0.8f - bodyHeight * 0.4f), new Vector2(0.12f, 0.22f)),
                               Ellipse(u, new Vector2(0.4f, top - 0.8f - bodyHeight * 0.4f), new Vector2(0.12f, 0.22f)));
        float feet = MathF.Min(Ellipse(u, new Vector2(-0.22f, -top + 0.14f), new Vector2(0.16f, 0.13f)),
                               Ellipse(u, new Vector2(0.22f, -top + 0.14f), new Vector2(0.16f, 0.13f)));
        float shape = MathF.Min(MathF.Min(head, ears), MathF.Min(MathF.Min(body, arms), feet));
        const float edge = 0.03f;
        var c = Color.clear;
        c = BombArt.Over(c, Dark(flavour, 0.6f), Cover(shape, edge));
        // Gummy: a lighter inside and a shine near the top left.
        c = BombArt.Over(c, flavour, Cover(shape + 0.04f, 0.06f));
        float shine = Ellipse(u, new Vector2(-0.12f, top - 0.3f), new Vector2(0.09f, 0.06f));
        c = BombArt.Over(c, new Color(1f, 1f, 1f, 0.7f), Cover(shine, edge) * 0.8f);
        float eyes = MathF.Min(Ellipse(u, new Vector2(-0.12f, top - 0.4f), new Vector2(0.04f, 0.05f)), Ellipse(u, new Vector2(0.12f, top - 0.4f), new Vector2(0.04f, 0.05f)));
        c = BombArt.Over(c, new Color(0.15f, 0.08f, 0.08f), Cover(eyes, edge));
        float belly = Ellipse(u, new Vector2(0f, top - 0.64f - bodyHeight * 0.9f), new Vector2(0.22f, bodyHeight * 0.55f));
        c = BombArt.Over(c, Color.Lerp(flavour, Color.white, 0.35f), Cover(belly, edge) * 0.6f);
        return c;
    }

    // ---- the big blocks ----

    static readonly Color[] Bands =
    {
        new(0.95f, 0.3f, 0.4f), new(1f, 0.75f, 0.2f), new(0.35f, 0.8f, 0.45f), new(0.3f, 0.6f, 0.95f), new(0.75f, 0.45f, 0.95f), new(1f, 0.55f, 0.25f),
    };

    /// <summary>A round paper pinata on a string, with one band per layer left from the bottom up.</summary>
    static Color PinataShader(Vector2 p, int layer)
    {
        const float edge = 0.02f;
        var c = Color.clear;
        float ball = Ellipse(p, new Vector2(0f, -0.08f), new Vector2(0.82f, 0.76f));
        float cap = Ellipse(p, new Vector2(0f, 0.74f), new Vector2(0.16f, 0.1f));
        float rope = MathF.Abs(p.X) - 0.025f;
        if (p.Y > 0.7f) c = BombArt.Over(c, new Color(0.55f, 0.4f, 0.25f), Cover(rope, edge));
        c = BombArt.Over(c, new Color(0.8f, 0.65f, 0.3f), Cover(cap, edge));
        c = BombArt.Over(c, new Color(0.35f, 0.2f, 0.15f), Cover(ball, edge));
        if (ball < -0.04f)
        {
            // Bands from the bottom of the ball: the first `layer` of six are coloured, the rest bare paper.
            float t = (p.Y + 0.84f) / 1.52f;
            int band = Math.Clamp((int)(t * 6f), 0, 5);
            var paper = band < layer ? Bands[band] : new Color(0.93f, 0.88f, 0.78f);
            // Fringes: a zigzag at every band's lower edge.
            float fringe = MathF.Abs((p.X * 10f) % 1f - 0.5f) * 0.05f;
            float within = t * 6f - band;
            if (within < 0.12f + fringe * 6f) paper = Dark(paper, 0.82f);
            c = BombArt.Over(c, paper, Cover(ball + 0.04f, edge));
        }
        float eye = Ellipse(p, new Vector2(-0.26f, 0.1f), new Vector2(0.07f, 0.09f));
        float eye2 = Ellipse(p, new Vector2(0.26f, 0.1f), new Vector2(0.07f, 0.09f));
        c = BombArt.Over(c, new Color(0.1f, 0.08f, 0.1f), Cover(MathF.Min(eye, eye2), edge));
        return c;
    }

    /// <summary>A scallop shell, open, with its ribs and a pearl in its mouth at the top.</summary>
    static Color ShellShader(Vector2 p)
    {
        const float edge = 0.02f;
        var c = Color.clear;
        var centre = new Vector2(0f, -0.8f);
        var d = p - centre;
        float r = d.Length();
        float angle = MathF.Atan2(d.X, d.Y);
        float fan = MathF.Max(r - 1.45f - 0.06f * MathF.Cos(angle * 14f), MathF.Abs(angle) - 1.2f);
        fan = MathF.Max(fan, -p.Y - 0.9f);
        float hinge = Ellipse(p, new Vector2(0f, -0.78f), new Vector2(0.3f, 0.14f));
        var pink = new Color(0.98f, 0.74f, 0.7f);
        c = BombArt.Over(c, new Color(0.75f, 0.45f, 0.42f), Cover(MathF.Min(fan, hinge), edge));
        float rib = MathF.Abs(MathF.Sin(angle * 7f));
        var body = Color.Lerp(Dark(pink, 0.85f), Color.Lerp(pink, Color.white, 0.3f), rib);
        c = BombArt.Over(c, body, Cover(MathF.Min(fan, hinge) + 0.04f, edge));
        float pearl = Ellipse(p, new Vector2(0f, 0.45f), new Vector2(0.2f, 0.2f));
        c = BombArt.Over(c, new Color(0.85f, 0.85f, 0.92f), Cover(pearl, edge));
        float gleam = Ellipse(p, new Vector2(-0.06f, 0.52f), new Vector2(0.06f, 0.05f));
        c = BombArt.Over(c, Color.white, Cover(gleam, edge));
        return c;
    }
}
