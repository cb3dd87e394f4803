using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The pictures of the tap and chain levels, drawn by code into one atlas: the lock over a chip with one, two or
/// three steel bars (its layers) and a padlock, the lock's rim that takes the chip's colour, the soft square the
/// chain's background tint fills, and the round dab of the chain's line.
/// </summary>
public static class ChainArt
{
    const int CellPixels = ChipArt.CellPixels;
    const int AtlasCells = 8;
    const float Pixel = 2f / CellPixels;
    static readonly Color Ink = new(0.12f, 0.1f, 0.14f, 1f);

    static Dictionary<string, Sprite>? _sprites;

    /// <summary>The lock's picture of 1 to 3 layers (bars).</summary>
    public static Sprite Lock(int layers) => Get("Lock" + Math.Clamp(layers, 1, 3));

    /// <summary>The lock's rim, drawn white for its colour setter to tint.</summary>
    public static Sprite LockRim => Get("LockRim");

    /// <summary>A white square with soft edges, at most 0.7 opaque, for tints.</summary>
    public static Sprite Glow => Get("Glow");

    static Sprite Get(string name) => Build()[name];

    static Dictionary<string, Sprite> Build()
    {
        if (_sprites is not null) return _sprites;
        var texture = new Texture2D(CellPixels * AtlasCells, CellPixels, "ChainAtlas");
        var sprites = new Dictionary<string, Sprite>();
        int next = 0;
        void Add(string name, Func<Vector2, Color> shader)
        {
            int ox = next++ * CellPixels;
            for (int y = 0; y < CellPixels; y++)
                for (int x = 0; x < CellPixels; x++)
                {
                    var p = new Vector2((x + 0.5f) / CellPixels * 2f - 1f, (y + 0.5f) / CellPixels * 2f - 1f);
                    texture.SetPixel(ox + x, y, shader(p));
                }
            sprites.Add(name, new Sprite(texture, new RectF(ox, 0, CellPixels, CellPixels), new Vector2(0.5f, 0.5f),
                CellPixels / ChipArt.WorldSize, name));
        }
        for (int layers = 1; layers <= 3; layers++)
        {
            int n = layers;
            Add("Lock" + n, p => LockShader(p, n));
        }
        Add("LockRim", Rim);
        // At most 0.7 opaque: a full chain tints the screen round the board without hiding it.
        Add("Glow", p => new Color(1f, 1f, 1f, 0.7f * Math.Clamp((1f - MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y))) * 6f, 0f, 1f)));
        texture.Apply();
        _sprites = sprites;
        return sprites;
    }

    static float Coverage(float d) => Math.Clamp(0.5f - d / Pixel, 0f, 1f);

    static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static Color Over(Color under, Color over, float cover)
    {
        if (cover <= 0f) return under;
        var c = Color.Lerp(under.a > 0f ? under : over, over, cover);
        c.a = MathF.Max(under.a, cover * over.a);
        return c;
    }

    static Color Steel(float y) => Color.Lerp(new Color(0.45f, 0.48f, 0.55f), new Color(0.86f, 0.88f, 0.92f), Math.Clamp(0.5f + 0.5f * y, 0f, 1f));

    /// <summary>
    /// Bars across the chip, one per layer (the first bar alone runs from corner to corner, so a mirrored one-layer
    /// lock reads the other way), and a padlock low on the right.
    /// </summary>
    static Color LockShader(Vector2 p, int layers)
    {
        var c = Color.clear;
        if (layers == 1)
        {
            // One diagonal bar.
            var axis = Vector2.Normalize(new Vector2(1f, -1f));
            float along = Vector2.Dot(p, axis), across = MathF.Abs(Vector2.Dot(p, new Vector2(axis.Y, -axis.X)));
            float d = MathF.Max(across - 0.13f, MathF.Abs(along) - 1.05f);
            c = Over(c, Color.Lerp(Ink, Steel(p.Y), Coverage(d + 0.05f)), Coverage(d));
        }
        else
        {
            for (int i = 0; i < layers; i++)
            {
                float y = layers == 2 ? (i == 0 ? 0.32f : -0.32f) : 0.5f - 0.5f * i;
                float d = Box(p, new Vector2(0f, y), new Vector2(0.94f, 0.11f), 0.05f);
                c = Over(c, Color.Lerp(Ink, Steel(p.Y - y), Coverage(d + 0.05f)), Coverage(d));
            }
        }
        // The padlock: a shackle and a body with a keyhole.
        var lockCentre = new Vector2(0.5f, -0.5f);
        var q = p - lockCentre;
        float shackle = MathF.Abs(new Vector2(q.X, MathF.Max(q.Y - 0.05f, 0f)).Length() - 0.17f) - 0.05f;
        if (q.Y < 0.05f) shackle = MathF.Max(MathF.Abs(MathF.Abs(q.X) - 0.17f) - 0.05f, q.Y - 0.05f);
        shackle = MathF.Max(shackle, -(q.Y + 0.05f));
        c = Over(c, Color.Lerp(Ink, Steel(q.Y), Coverage(shackle + 0.04f)), Coverage(shackle));
        float body = Box(q, new Vector2(0f, -0.14f), new Vector2(0.27f, 0.2f), 0.06f);
        var gold = Color.Lerp(new Color(0.72f, 0.5f, 0.1f), new Color(1f, 0.84f, 0.35f), Math.Clamp(0.5f + 2f * q.Y, 0f, 1f));
        float hole = MathF.Min((q - new Vector2(0f, -0.1f)).Length() - 0.05f, Box(q, new Vector2(0f, -0.2f), new Vector2(0.02f, 0.07f), 0f));
        if (hole < 0f) gold = Ink;
        c = Over(c, Color.Lerp(Ink, gold, Coverage(body + 0.04f)), Coverage(body));
        return c;
    }

    /// <summary>A square ring round the cell, white for the tint.</summary>
    static Color Rim(Vector2 p)
    {
        float outer = Box(p, Vector2.Zero, new Vector2(0.97f), 0.22f);
        float band = MathF.Max(outer, -(outer + 0.14f));
        float cover = Coverage(band);
        if (cover <= 0f) return Color.clear;
        var c = Color.Lerp(Ink, Color.white, Coverage(band + 0.04f));
        c.a = cover;
        return c;
    }
}
