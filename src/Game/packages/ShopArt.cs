using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The shop's pictures, drawn by code into the "popups" package: the reward icons (gold, energy, the boosters, the
/// infinity mark), the packs' pictures (a gift box, a chest, piles of coins) and the price spinner's ring. Each is
/// a square picture with a transparent background, smoothed by four samples a pixel.
/// </summary>
public static class ShopArt
{
    public const string Folder = "Popups/Shop/";
    public const string Gold = "Gold";
    /// <summary>A white five-pointed star, tinted where it is shown (the win's stars).</summary>
    public const string Star = "Star";
    public const string Energy = "Energy";
    public const string GrayBomb = "GrayBomb";
    public const string Firework = "Firework";
    public const string Multicolor = "Multicolor";
    public const string Scoop = "Scoop";
    public const string Rake = "Rake";
    public const string Arrows = "Arrows";
    /// <summary>The helpers' pictures: a line bomb, a bomb with a line bomb, a node bomb with a rainbow ball.</summary>
    public const string LineBomb = "LineBomb";
    public const string BombAndLine = "BombAndLine";
    public const string NodeAndRainbow = "NodeAndRainbow";
    public const string Infinity = "Infinity";
    public const string Starter = "Starter";
    public const string Boosters = "Boosters";
    public const string CoinsSmall = "CoinsSmall";
    public const string CoinsMedium = "CoinsMedium";
    public const string CoinsLarge = "CoinsLarge";

    public static readonly Color32 CoinColor = new(255, 196, 40, 255);

    /// <summary>Every picture, by name, with its size in pixels.</summary>
    public static readonly IReadOnlyList<(string name, int size)> Pictures =
    [
        (Gold, 96), (Star, 128), (Energy, 96), (GrayBomb, 96), (Firework, 96), (Multicolor, 96), (Scoop, 96), (Rake, 96), (Arrows, 96),
        (LineBomb, 96), (BombAndLine, 96), (NodeAndRainbow, 96), (Infinity, 64),
        (Starter, 192), (Boosters, 192), (CoinsSmall, 192), (CoinsMedium, 192), (CoinsLarge, 192),
    ];

    public static string PathOf(string name) => Folder + name + ".png";

    /// <summary>The picture of that name (one of <see cref="Pictures"/>).</summary>
    public static Texture2D Draw(string name, int size) => Paint(name, size, name switch
    {
        Gold => (x, y) => Coin(x, y, 0.5f, 0.5f, 0.42f),
        Star => StarShade,
        Energy => EnergyShade,
        GrayBomb => BombShade,
        Firework => FireworkShade,
        Multicolor => RainbowShade,
        Scoop => ScoopShade,
        Rake => RakeShade,
        Arrows => ArrowsShade,
        LineBomb => LineBombShade,
        BombAndLine => (x, y) => Small(x, y, 0.62f, 0.6f, 0.62f, LineBombShade) ?? Small(x, y, 0f, 0f, 0.7f, BombShade),
        NodeAndRainbow => (x, y) => Small(x, y, 0.58f, 0.58f, 0.6f, NodeShade) ?? Small(x, y, 0f, 0f, 0.72f, RainbowShade),
        Infinity => InfinityShade,
        Starter => GiftShade,
        Boosters => ChestShade,
        CoinsSmall => (x, y) => Coins(x, y, 1),
        CoinsMedium => (x, y) => Coins(x, y, 3),
        CoinsLarge => (x, y) => Coins(x, y, 6),
        _ => throw new ArgumentException("No shop picture " + name),
    });

    /// <summary>Inside a five-pointed star round the middle: white, with a soft edge of grey.</summary>
    static Color32? StarShade(float x, float y)
    {
        float dx = x - 0.5f, dy = 0.54f - y;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float angle = MathF.Atan2(dx, dy);
        // The star's outline between its points (radius 0.46) and its inner corners (0.2), in polar form.
        float sector = MathF.Tau / 5f;
        float a = ((angle % sector) + sector) % sector / sector;
        float t = MathF.Abs(a - 0.5f) * 2f;
        float edge = 0.2f + (0.46f - 0.2f) * t * t * (1.6f - 0.6f * t);
        if (r > edge) return null;
        return r > edge - 0.04f ? new Color32(210, 210, 210, 255) : new Color32(255, 255, 255, 255);
    }

    /// <summary>The price spinner's picture: a ring with a bright arc.</summary>
    public static Texture2D SpinnerRing(int size = 64) => Paint("Spinner", size, (x, y) =>
    {
        float d = Dist(x, y, 0.5f, 0.5f);
        if (d < 0.3f || d > 0.45f) return null;
        float angle = MathF.Atan2(y - 0.5f, x - 0.5f);
        byte a = (byte)(90 + 165 * ((angle + MathF.PI) / (2 * MathF.PI)));
        return new Color32(255, 255, 255, a);
    });

    // ---- the painter ----

    static Texture2D Paint(string name, int size, Func<float, float, Color32?> shade)
    {
        var tex = new Texture2D(size, size, name);
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int s = 0; s < 4; s++)
                {
                    float x = (px + 0.25f + 0.5f * (s & 1)) / size, y = (py + 0.25f + 0.5f * (s >> 1)) / size;
                    // Pictures are shaded with y down; the texture's rows go up.
                    if (shade(x, 1f - y) is not { } c) continue;
                    float ca = c.a / 255f;
                    r += c.r * ca; g += c.g * ca; b += c.b * ca; a += ca;
                }
                tex.Pixels[py * size + px] = a <= 0 ? new Color32(0, 0, 0, 0)
                    : new Color32((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)Math.Min(255f, a / 4f * 255f));
            }
        tex.Apply();
        return tex;
    }

    static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    static bool InBox(float x, float y, float x0, float y0, float x1, float y1) => x >= x0 && x <= x1 && y >= y0 && y <= y1;

    /// <summary>Whether the point is inside the polygon (even-odd).</summary>
    static bool InPolygon(float x, float y, ReadOnlySpan<Vector2> p)
    {
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X) inside = !inside;
        return inside;
    }

    static Color32? Coin(float x, float y, float cx, float cy, float r)
    {
        float d = Dist(x, y, cx, cy);
        if (d > r) return null;
        if (d > r * 0.86f) return new Color32(196, 130, 20, 255);
        if (Dist(x, y, cx - r * 0.3f, cy - r * 0.3f) < r * 0.22f) return new Color32(255, 240, 170, 255);
        if (d > r * 0.62f && d < r * 0.7f) return new Color32(220, 150, 30, 255);
        return CoinColor;
    }

    /// <summary>A pile of coins: one, three or six of them.</summary>
    static Color32? Coins(float x, float y, int count)
    {
        (float cx, float cy)[] at = count switch
        {
            1 => [(0.5f, 0.55f)],
            3 => [(0.32f, 0.62f), (0.68f, 0.62f), (0.5f, 0.4f)],
            _ => [(0.2f, 0.7f), (0.5f, 0.7f), (0.8f, 0.7f), (0.35f, 0.48f), (0.65f, 0.48f), (0.5f, 0.27f)],
        };
        float r = count == 1 ? 0.36f : count == 3 ? 0.24f : 0.18f;
        Color32? result = null;
        foreach (var (cx, cy) in at)
            if (Coin(x, y, cx, cy, r) is { } c) result = c;   // later coins lie on top
        return result;
    }

    static readonly Vector2[] Bolt =
    [
        new(0.58f, 0.06f), new(0.22f, 0.56f), new(0.46f, 0.56f), new(0.38f, 0.94f), new(0.78f, 0.42f), new(0.54f, 0.42f), new(0.66f, 0.06f),
    ];

    static Color32? EnergyShade(float x, float y)
    {
        if (InPolygon(x, y, Bolt)) return new Color32(255, 226, 60, 255);
        float d = Dist(x, y, 0.5f, 0.5f);
        return d <= 0.48f ? new Color32(60, 150, 230, 255) : null;
    }

    static Color32? BombShade(float x, float y)
    {
        if (Dist(x, y, 0.72f, 0.16f) < 0.09f) return new Color32(255, 150, 40, 255);
        if (InBox(x, y, 0.6f, 0.2f, 0.68f, 0.36f)) return new Color32(150, 110, 70, 255);
        float d = Dist(x, y, 0.46f, 0.58f);
        if (d > 0.38f) return null;
        if (Dist(x, y, 0.34f, 0.46f) < 0.09f) return new Color32(200, 200, 210, 255);
        return new Color32(80, 84, 96, 255);
    }

    static Color32? FireworkShade(float x, float y)
    {
        // A rocket standing up: a red body with a white stripe, a yellow cone and a flame.
        if (InPolygon(x, y, [new(0.5f, 0.04f), new(0.3f, 0.3f), new(0.7f, 0.3f)])) return new Color32(255, 210, 60, 255);
        if (InBox(x, y, 0.32f, 0.3f, 0.68f, 0.8f)) return y > 0.5f && y < 0.58f ? new Color32(255, 255, 255, 255) : new Color32(220, 50, 60, 255);
        if (InPolygon(x, y, [new(0.38f, 0.8f), new(0.62f, 0.8f), new(0.5f, 0.98f)])) return new Color32(255, 140, 30, 255);
        return null;
    }

    static readonly Color32[] Rainbow =
    [
        new(230, 60, 60, 255), new(250, 150, 40, 255), new(250, 220, 60, 255), new(70, 190, 80, 255), new(60, 130, 230, 255), new(150, 80, 210, 255),
    ];

    static Color32? RainbowShade(float x, float y)
    {
        float d = Dist(x, y, 0.5f, 0.5f);
        if (d > 0.44f) return null;
        if (Dist(x, y, 0.38f, 0.38f) < 0.1f) return new Color32(255, 255, 255, 220);
        float angle = MathF.Atan2(y - 0.5f, x - 0.5f) + MathF.PI;
        return Rainbow[(int)(angle / (2 * MathF.PI) * Rainbow.Length) % Rainbow.Length];
    }

    static Color32? ScoopShade(float x, float y)
    {
        // A scoop: a round bowl and a handle leaning to the lower right.
        if (Dist(x, y, 0.38f, 0.38f) < 0.26f) return Dist(x, y, 0.34f, 0.34f) < 0.17f ? new Color32(200, 210, 225, 255) : new Color32(150, 160, 180, 255);
        float t = ((x - 0.5f) + (y - 0.5f)) / 2f, n = ((x - 0.5f) - (y - 0.5f));
        if (t > 0f && t < 0.4f && MathF.Abs(n) < 0.09f) return new Color32(170, 110, 60, 255);
        return null;
    }

    static Color32? InfinityShade(float x, float y)
    {
        float a = Dist(x, y, 0.3f, 0.5f), b = Dist(x, y, 0.7f, 0.5f);
        bool ring = (a > 0.12f && a < 0.22f) || (b > 0.12f && b < 0.22f);
        return ring ? new Color32(120, 60, 200, 255) : null;
    }

    static Color32? GiftShade(float x, float y)
    {
        var ribbon = new Color32(255, 214, 60, 255);
        // The bow on the lid.
        if (Dist(x, y, 0.4f, 0.2f) < 0.1f || Dist(x, y, 0.6f, 0.2f) < 0.1f) return ribbon;
        if (InBox(x, y, 0.14f, 0.28f, 0.86f, 0.42f)) return MathF.Abs(x - 0.5f) < 0.07f ? ribbon : new Color32(240, 80, 90, 255);
        if (InBox(x, y, 0.2f, 0.42f, 0.8f, 0.9f)) return MathF.Abs(x - 0.5f) < 0.07f ? ribbon : new Color32(210, 50, 70, 255);
        return null;
    }

    static Color32? ChestShade(float x, float y)
    {
        var band = new Color32(255, 200, 70, 255);
        // A chest with gold bands, a bomb peeking out of its lid.
        if (Dist(x, y, 0.5f, 0.3f) < 0.16f) return new Color32(80, 84, 96, 255);
        if (InBox(x, y, 0.12f, 0.36f, 0.88f, 0.54f)) return MathF.Abs(x - 0.3f) < 0.04f || MathF.Abs(x - 0.7f) < 0.04f ? band : new Color32(140, 70, 170, 255);
        if (InBox(x, y, 0.14f, 0.54f, 0.86f, 0.9f))
        {
            if (InBox(x, y, 0.44f, 0.56f, 0.56f, 0.68f)) return band;
            return MathF.Abs(x - 0.3f) < 0.04f || MathF.Abs(x - 0.7f) < 0.04f ? band : new Color32(110, 50, 140, 255);
        }
        return null;
    }

    /// <summary>A picture drawn smaller (scale) with its top left corner at (ox, oy).</summary>
    static Color32? Small(float x, float y, float ox, float oy, float scale, Func<float, float, Color32?> shade)
    {
        float u = (x - ox) / scale, v = (y - oy) / scale;
        return u < 0 || u > 1 || v < 0 || v > 1 ? null : shade(u, v);
    }

    static Color32? RakeShade(float x, float y)
    {
        // A rake: a wooden handle leaning up to the right, a grey head with five tines at its lower end.
        var metal = new Color32(150, 160, 180, 255);
        if (InBox(x, y, 0.12f, 0.56f, 0.62f, 0.64f)) return metal;
        for (int i = 0; i < 5; i++)
        {
            float tx = 0.14f + i * 0.11f;
            if (InBox(x, y, tx, 0.64f, tx + 0.05f, 0.86f)) return metal;
        }
        float t = (x - 0.37f) * 0.7071f - (y - 0.56f) * 0.7071f, n = (x - 0.37f) * 0.7071f + (y - 0.56f) * 0.7071f;
        if (t > 0f && t < 0.6f && MathF.Abs(n) < 0.045f) return new Color32(170, 110, 60, 255);
        return null;
    }

    static Color32? ArrowsShade(float x, float y)
    {
        // Two arrows, the upper one pointing right, the lower one left.
        var blue = new Color32(60, 150, 240, 255);
        if (InBox(x, y, 0.12f, 0.26f, 0.62f, 0.38f) || InPolygon(x, y, [new(0.6f, 0.14f), new(0.9f, 0.32f), new(0.6f, 0.5f)])) return blue;
        if (InBox(x, y, 0.38f, 0.62f, 0.88f, 0.74f) || InPolygon(x, y, [new(0.4f, 0.5f), new(0.1f, 0.68f), new(0.4f, 0.86f)])) return new Color32(250, 170, 40, 255);
        return null;
    }

    static Color32? LineBombShade(float x, float y)
    {
        // A dark ball with a white double arrow across it.
        if (InBox(x, y, 0.2f, 0.46f, 0.8f, 0.54f) || InPolygon(x, y, [new(0.08f, 0.5f), new(0.24f, 0.36f), new(0.24f, 0.64f)])
            || InPolygon(x, y, [new(0.92f, 0.5f), new(0.76f, 0.36f), new(0.76f, 0.64f)])) return new Color32(255, 255, 255, 255);
        return Dist(x, y, 0.5f, 0.5f) < 0.36f ? new Color32(80, 84, 96, 255) : null;
    }

    static Color32? NodeShade(float x, float y)
    {
        float d = MathF.Abs(x - 0.5f) + MathF.Abs(y - 0.5f);
        if (d > 0.42f) return null;
        return d > 0.32f ? new Color32(60, 64, 76, 255) : new Color32(110, 116, 130, 255);
    }
}
