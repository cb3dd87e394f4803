/*
 * Computes each pixel on the CPU and writes it straight into a texture's Pixels array, so a
 * texture is complete only after the closing Apply. A loading picture is built back to front:
 * Gradient overwrites the whole surface with opaque colour, then Disc mixes chips and their
 * highlights over it through Blend. Row 0 is the bottom of the picture, so a larger y is higher
 * up. RoundedSquare stands apart and writes white pixels whose alpha alone carries the shape.
 */
namespace Qelvar.GameCore;

/// <summary>
/// The pictures of the shell's packages, drawn by code when the packages are written: the loading screen's
/// pictures (at two sizes, one per variant), the stand-in lobbies' backgrounds and the white rounded shapes the
/// popups tint for their panels and buttons.
/// </summary>
public static class ShellArt
{
    /// <summary>
    /// Matches the number of skies below. An index beyond them reuses a sky by remainder, but its
    /// own seed still scatters the chips differently.
    /// </summary>
    public const int LoadingPictures = 3;

    static readonly ItemColor[] ChipColors = [ItemColor.Red, ItemColor.Green, ItemColor.Blue, ItemColor.Yellow, ItemColor.Purple, ItemColor.Orange];

    static readonly (Color32 top, Color32 bottom)[] LoadingSkies =
    [
        (new(46, 30, 110, 255), new(20, 120, 150, 255)),
        (new(110, 30, 80, 255), new(230, 130, 60, 255)),
        (new(20, 60, 120, 255), new(90, 190, 120, 255)),
    ];

    /// <summary>Loading picture <paramref name="index"/>: a sky and chips of the six colours scattered over it.</summary>
    public static Texture2D LoadingPicture(int index, int width, int height)
    {
        var (top, bottom) = LoadingSkies[index % LoadingSkies.Length];
        var tex = new Texture2D(width, height, "Loading" + (index + 1));
        Gradient(tex, top, bottom);
        // The fixed seed makes a picture repeatable, and sizes and places scale with the texture,
        // so one index gives the same arrangement at another resolution. Adding or reordering
        // NextDouble calls moves the chips.
        var random = new Random(101 + index);
        float unit = width / 10f;
        for (int i = 0; i < 14; i++)
        {
            var c = (Color32)RealColors.Get(ChipColors[i % ChipColors.Length]);
            float r = unit * (0.5f + (float)random.NextDouble() * 0.7f);
            float x = (float)random.NextDouble() * width;
            float y = height * (0.35f + (float)random.NextDouble() * 0.6f);
            Disc(tex, x, y, r, c);
            Disc(tex, x - r * 0.3f, y + r * 0.3f, r * 0.25f, new Color32(255, 255, 255, 150));
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A white rounded square with a soft edge, to be tinted and nine-sliced by its corner radius.</summary>
    public static Texture2D RoundedSquare(int size, int radius, string name)
    {
        var tex = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance past the inner square, zero inside it. With size 64 and radius 16, the
                // corner pixel has dx = dy = 15.5, so d is about 21.9 and alpha 0; halfway along
                // an edge d is 15.5 and alpha 1.
                float dx = Math.Max(0f, Math.Max(radius - (x + 0.5f), x + 0.5f - (size - radius)));
                float dy = Math.Max(0f, Math.Max(radius - (y + 0.5f), y + 0.5f - (size - radius)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                tex.Pixels[y * size + x] = new Color32(255, 255, 255, (byte)(alpha * 255));
            }
        tex.Apply();
        return tex;
    }

    static void Gradient(Texture2D tex, Color32 top, Color32 bottom)
    {
        for (int y = 0; y < tex.Height; y++)
        {
            // The lower bound of 1 keeps a one-row texture from dividing zero by zero.
            float t = (float)y / Math.Max(1, tex.Height - 1);
            var c = new Color32(Mix(bottom.r, top.r, t), Mix(bottom.g, top.g, t), Mix(bottom.b, top.b, t), 255);
            Array.Fill(tex.Pixels, c, y * tex.Width, tex.Width);
        }
    }

    static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);

    static void Disc(Texture2D tex, float cx, float cy, float r, Color32 c)
    {
        int x0 = Math.Max(0, (int)(cx - r - 1)), x1 = Math.Min(tex.Width - 1, (int)(cx + r + 1));
        int y0 = Math.Max(0, (int)(cy - r - 1)), y1 = Math.Min(tex.Height - 1, (int)(cy + r + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Coverage falls from 1 to 0 across one pixel around the radius, which smooths the
                // rim, and is then scaled by the colour's own alpha.
                float a = Math.Clamp(r - d + 0.5f, 0f, 1f) * c.a / 255f;
                if (a > 0) Blend(tex, x, y, c, a);
            }
    }

    static void Rect(Texture2D tex, float x0, float y0, float x1, float y1, Color32 c)
    {
        for (int y = Math.Max(0, (int)y0); y < Math.Min(tex.Height, (int)MathF.Ceiling(y1)); y++)
            for (int x = Math.Max(0, (int)x0); x < Math.Min(tex.Width, (int)MathF.Ceiling(x1)); x++)
                Blend(tex, x, y, c, 1f);
    }

    /// <summary>
    /// Callers clip first: an x past the width would land in the next row. Keeping the larger alpha
    /// leaves an opaque background opaque under a translucent highlight.
    /// </summary>
    static void Blend(Texture2D tex, int x, int y, Color32 c, float a)
    {
        ref var p = ref tex.Pixels[y * tex.Width + x];
        p = new Color32(Mix(p.r, c.r, a), Mix(p.g, c.g, a), Mix(p.b, c.b, a), (byte)Math.Max(p.a, (int)(a * 255)));
    }
}
