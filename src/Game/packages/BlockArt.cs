using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The pictures of the blockers, drawn by code, one per layer: ice as clear panes (thicker and frostier the more
/// layers are left, the chip showing through), stone as a gray block with more cracks as it wears, the sandwich as
/// stacked slices, the dig block as earth with pebbles, the empty block as a plain slate, glass and dirt as tiles
/// under the chips, the dirt's edge pieces, and the frost region's body and frame.
/// </summary>
public static class BlockArt
{
    const int Cell = 128;
    const float CellWorld = ChipArt.WorldSize;

    static readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    static Texture2D? _frostBody, _frostFrame;

    public static Sprite Ice(int layer) => Get("Ice" + layer, p => IceShader(p, layer));

    /// <summary>The rim of the ice, white: the ice's colour setter tints it with the frozen chip's colour.</summary>
    public static Sprite IceRim => Get("IceRim", IceRimShader);

    public static Sprite Stone(int layer) => Get("Stone" + layer, p => StoneShader(p, layer));

    public static Sprite Sandwich(int layer) => Get("Sandwich" + layer, p => SandwichShader(p, layer));

    public static Sprite Dig(int layer) => Get("Dig" + layer, p => DigShader(p, layer));

    public static Sprite Empty => Get("EmptyBlock", EmptyShader);

    public static Sprite Glass(int layer) => Get("Glass" + layer, p => GlassShader(p, layer));

    /// <summary>The glass's second picture: the shine over the tile, one streak per layer.</summary>
    public static Sprite GlassShine(int layer) => Get("GlassShine" + layer, p => ShineShader(p, layer));

    public static Sprite Dirt(int layer) => Get("Dirt" + layer, p => DirtShader(p, layer));

    /// <summary>The dirt's edge pieces: a whole tile, a tile rounded at one corner, at two (one side), at all four.</summary>
    public static Sprite DirtEdge(int roundedCorners) => Get("DirtEdge" + roundedCorners, p => DirtEdgeShader(p, roundedCorners));

    /// <summary>The frost region's body: a frosted white-blue, tiled over the cells.</summary>
    public static Texture2D FrostBody => _frostBody ??= MakeFrostBody();

    /// <summary>The frost region's frame atlas, laid out as the board background's.</summary>
    public static Texture2D FrostFrame => _frostFrame ??= BoardArt.MakeFrame(new Color32(236, 248, 255, 255), "FrostFrame");

    static Sprite Get(string name, Func<Vector2, Color> shader)
    {
        lock (_sprites)
        {
            if (!_sprites.TryGetValue(name, out var sprite))
                _sprites.Add(name, sprite = Sprite.Create(Paint(shader, name), Cell / CellWorld, name));
            return sprite;
        }
    }

    static Texture2D Paint(Func<Vector2, Color> shader, string name) => BombArt.Paint(Cell, Cell, shader, name);

    // The shapes of the bombs' pictures, on the same 128-pixel cell.
    static float Coverage(float d) => BombArt.Coverage(d);

    static float RoundedBox(Vector2 p, float half, float radius) => BombArt.RoundedBox(p, half, radius);

    static float Segment(Vector2 p, Vector2 a, Vector2 b) => BombArt.Segment(p, a, b);

    static Color Over(Color under, Color top, float a) => BombArt.Over(under, top, a);

    /// <summary>A repeatable value noise in 0..1 of a point and a seed.</summary>
    static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 362437);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    static float Noise(Vector2 p, float scale, int seed)
    {
        var q = p * scale;
        int x0 = (int)MathF.Floor(q.X), y0 = (int)MathF.Floor(q.Y);
        float fx = q.X - x0, fy = q.Y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0, seed), b = Hash(x0 + 1, y0, seed), c = Hash(x0, y0 + 1, seed), d = Hash(x0 + 1, y0 + 1, seed);
        return (a + (b - a) * fx) + ((c + (d - c) * fx) - (a + (b - a) * fx)) * fy;
    }

    // ---- ice ----

    static Color IceShader(Vector2 p, int layer)
    {
        float d = RoundedBox(p, 0.92f, 0.18f);
        if (Coverage(d) <= 0f) return Color.clear;
        // Clear enough for the chip to show through; each layer adds frost and a thicker pane edge.
        float frost = Noise(p, 5f, 3) * 0.5f + Noise(p, 11f, 4) * 0.5f;
        var c = new Color(0.82f, 0.93f, 1f, 0.16f + 0.1f * layer + frost * 0.08f * layer);
        // The pane's edge: a band inside the outline, wider for every layer.
        float inner = Coverage(d + 0.05f + 0.04f * layer);
        c = Over(c, new Color(0.93f, 0.98f, 1f), 0.85f * (1f - inner) * Coverage(d));
        // Glints across the pane, one per layer.
        for (int i = 0; i < layer; i++)
        {
            float offset = -0.45f + i * 0.32f;
            float glint = Segment(p, new Vector2(offset - 0.3f, 0.55f), new Vector2(offset + 0.3f, -0.05f)) - 0.035f;
            c = Over(c, Color.white, Coverage(glint) * 0.6f);
        }
        c.a *= Coverage(d);
        return c;
    }

    static Color IceRimShader(Vector2 p)
    {
        float d = RoundedBox(p, 0.92f, 0.18f);
        float ring = MathF.Abs(d + 0.025f) - 0.025f;
        return new Color(1f, 1f, 1f, 0.9f * Coverage(ring));
    }

    // ---- stone ----

    static Color StoneShader(Vector2 p, int layer)
    {
        float d = RoundedBox(p, 0.9f, 0.22f);
        if (Coverage(d) <= 0f) return Color.clear;
        float grain = Noise(p, 6f, 7) * 0.6f + Noise(p, 17f, 8) * 0.4f;
        float light = Math.Clamp(0.55f + 0.25f * (p.Y - p.X) * 0.5f, 0f, 1f);
        var c = Color.Lerp(new Color(0.38f, 0.37f, 0.4f), new Color(0.7f, 0.69f, 0.72f), light * 0.7f + grain * 0.3f);
        c = Color.Lerp(new Color(0.16f, 0.15f, 0.18f), c, Coverage(d + 0.07f));
        // Cracks: none on a whole stone (three layers), more for every layer it has lost.
        Vector2[][] cracks =
        {
            new[] { new Vector2(-0.1f, 0.9f), new Vector2(0.05f, 0.35f), new Vector2(-0.15f, 0.05f), new Vector2(0.1f, -0.4f) },
            new[] { new Vector2(0.9f, -0.2f), new Vector2(0.4f, -0.1f), new Vector2(0.2f, 0.3f), new Vector2(-0.3f, 0.5f) },
            new[] { new Vector2(-0.9f, -0.3f), new Vector2(-0.4f, -0.35f), new Vector2(-0.2f, -0.75f) },
        };
        int shown = Math.Clamp(3 - layer + (layer >= 3 ? 0 : 1), 0, cracks.Length);
        for (int i = 0; i < shown; i++)
            for (int k = 1; k < cracks[i].Length; k++)
                c = Over(c, new Color(0.1f, 0.1f, 0.12f), Coverage(Segment(p, cracks[i][k - 1], cracks[i][k]) - 0.025f));
        c.a = Coverage(d);
        return c;
    }

    // ---- sandwich ----

    static Color SandwichShader(Vector2 p, int layer)
    {
        float d = RoundedBox(p, 0.9f, 0.2f);
        if (Coverage(d) <= 0f) return Color.clear;
        var crust = new Color(0.66f, 0.42f, 0.2f);
        var bread = new Color(0.96f, 0.84f, 0.6f);
        var c = Color.Lerp(crust, bread, Coverage(d + 0.1f));
        // One band of filling per layer left: lettuce, tomato, cheese.
        Color[] fillings = { new(0.45f, 0.78f, 0.3f), new(0.88f, 0.25f, 0.2f), new(1f, 0.82f, 0.25f) };
        for (int i = 0; i < layer && i < fillings.Length; i++)
        {
            float y = 0.45f - i * 0.45f;
            float wave = 0.05f * MathF.Sin(p.X * 9f + i * 2f);
            float band = MathF.Abs(p.Y - y - wave) - 0.1f;
            c = Over(c, fillings[i], Coverage(band) * Coverage(d + 0.14f));
        }
        float seeds = Noise(p, 14f, 9);
        if (seeds > 0.82f) c = Color.Lerp(c, new Color(1f, 0.96f, 0.85f), 0.6f);
        c.a = Coverage(d);
        return c;
    }

    // ---- dig block ----

    static Color DigShader(Vector2 p, int layer)
    {
        float d = RoundedBox(p, 0.92f, 0.16f);
        if (Coverage(d) <= 0f) return Color.clear;
        float depth = layer / 3f;
        var earth = Color.Lerp(new Color(0.62f, 0.45f, 0.27f), new Color(0.36f, 0.24f, 0.14f), depth);
        float grain = Noise(p, 8f, 11 + layer);
        var c = Color.Lerp(earth, earth * 0.75f, grain);
        c.a = 1f;
        // Pebbles, more of them the deeper the cover.
        for (int i = 0; i < 2 + 2 * layer; i++)
        {
            var centre = new Vector2(Hash(i, layer, 12) * 1.5f - 0.75f, Hash(layer, i, 13) * 1.5f - 0.75f);
            float pebble = (p - centre).Length() - (0.06f + 0.04f * Hash(i, i, 14));
            c = Over(c, new Color(0.72f, 0.68f, 0.62f), Coverage(pebble));
        }
        c = Color.Lerp(new Color(0.2f, 0.13f, 0.07f), c, Coverage(d + 0.06f));
        c.a = Coverage(d);
        return c;
    }

    // ---- empty block ----

    static Color EmptyShader(Vector2 p)
    {
        float d = RoundedBox(p, 0.92f, 0.14f);
        var c = Color.Lerp(new Color(0.12f, 0.13f, 0.18f), new Color(0.24f, 0.26f, 0.33f), Coverage(d + 0.08f));
        c.a = Coverage(d);
        return c;
    }

    // ---- glass ----

    static Color GlassShader(Vector2 p, int layer)
    {
        float d = RoundedBox(p, 0.95f, 0.12f);
        var c = Color.Lerp(new Color(0.3f, 0.62f, 0.85f), new Color(0.55f, 0.85f, 1f), Math.Clamp(0.5f + 0.3f * (p.Y - p.X), 0f, 1f));
        c.a = (0.3f + 0.18f * layer) * Coverage(d);
        float rim = MathF.Abs(d + 0.04f) - 0.025f;
        c = Over(c, new Color(0.85f, 0.96f, 1f, 1f), Coverage(rim) * 0.9f);
        return c;
    }

    static Color ShineShader(Vector2 p, int layer)
    {
        var c = Color.clear;
        for (int i = 0; i < layer; i++)
        {
            float x = -0.55f + i * 0.35f;
            float streak = Segment(p, new Vector2(x - 0.25f, 0.8f), new Vector2(x + 0.25f, 0.2f)) - 0.03f;
            c = Over(c, new Color(1f, 1f, 1f, 0.8f), Coverage(streak));
        }
        return c;
    }

    // ---- dirt ----

    static Color DirtShader(Vector2 p, int layer)
    {
        float d = RoundedBox(p, 0.97f, 0.1f);
        var c = Color.Lerp(new Color(0.55f, 0.38f, 0.2f), new Color(0.35f, 0.22f, 0.1f), layer / 3f);
        // An uneven patch: the spots and the blotch are not symmetric, so turning and flipping the tile shows.
        float blotch = Noise(p + new Vector2(0.3f, 0.7f), 3f, 15 + layer);
        c = Color.Lerp(c, c * 0.7f, blotch);
        for (int i = 0; i < 3 * layer; i++)
        {
            var centre = new Vector2(Hash(i, 7, 16 + layer) * 1.6f - 0.8f, Hash(7, i, 17 + layer) * 1.6f - 0.8f);
            float spot = (p - centre).Length() - 0.05f;
            c = Over(c, new Color(0.22f, 0.14f, 0.07f), Coverage(spot));
        }
        c.a = Coverage(d) * 0.95f;
        return c;
    }

    static Color DirtEdgeShader(Vector2 p, int rounded)
    {
        // Rounded at the top right (one corner), the right side (two) or everywhere (four); whole otherwise.
        bool round = rounded switch
        {
            1 => p.X > 0 && p.Y > 0,
            2 => p.X > 0,
            4 => true,
            _ => false,
        };
        float d = round ? RoundedBox(p, 0.97f, 0.5f) : RoundedBox(p, 0.97f, 0.02f);
        var c = new Color(0.45f, 0.3f, 0.15f, 0.9f * Coverage(d));
        return c;
    }

    // ---- frost ----

    static Texture2D MakeFrostBody()
    {
        const int size = 32;
        var t = new Texture2D(size, size, "FrostBody") { wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Tiled noise: the hash wraps with the tile.
                float n = Hash(x % size, y % size, 21) * 0.35f + Hash(x / 4, y / 4, 22) * 0.65f;
                byte a = (byte)(150 + 60 * n);
                t.SetPixel(x, y, new Color32((byte)(205 + 30 * n), (byte)(228 + 20 * n), 255, a));
            }
        t.Apply();
        return t;
    }
}
