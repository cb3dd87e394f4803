/*
 * Draws the goal chip and hazard pictures as signed-distance shapes: a shader function takes a
 * point of its cell and returns a colour. The public sprite members go through Get to Build, which
 * on first use runs the shaders into one shared atlas and keeps it in a static field, so later
 * requests only look a name up. Shaders share the helpers Coverage, RoundedBox, Ellipse, Fill and
 * Over, where a distance below zero lies inside the shape. The undead area's two textures stand
 * apart from the atlas and are cached one by one.
 */
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The pictures of the goal chips and hazards, drawn by code into one atlas: the add-moves chip's clock, the dig
/// chip's gem, the ingredient (a pair of cherries) and its holder's basket mark, a butterfly per layer (a wing pair
/// per layer), mist per layer (thicker clouds), glowing lava and its crust, the dynamite stick and its warning ring,
/// the shell per layer, the undead tiles and their back tile.
/// </summary>
public static class GoalChipArt
{
    /// <summary>
    /// Shaders work in a cell 2 units wide with the middle at zero and Y upwards, so one pixel is 2
    /// / 96, about 0.021. Changing this value alters the sharpness and leaves the shapes'
    /// proportions alone.
    /// </summary>
    const int CellPixels = 96;
    const int AtlasCells = 6;

    static ShaderAtlas? _atlas;
    static Texture2D? _undeadBody, _undeadFrame;

    /// <summary>
    /// Layers are numbered from 1 and undead variants from 0. Build and the templates both loop up
    /// to these counts, so they stay in step. Raising one also needs a look at its shader: the
    /// colour switches give each layer past the second the same colour.
    /// </summary>
    public const int butterflyLayers = 3;
    public const int mistLayers = 3;
    public const int lavaLayers = 2;
    public const int shellLayers = 3;
    public const int undeadVariants = 3;

    public static Sprite AddMoves => Get("AddMoves");
    public static Sprite DigGem => Get("DigGem");
    public static Sprite Ingredient => Get("Ingredient");
    public static Sprite Holder => Get("Holder");
    public static Sprite Butterfly(int layer) => Get("Butterfly" + layer);
    public static Sprite Mist(int layer) => Get("Mist" + layer);
    public static Sprite Lava(int layer) => Get("Lava" + layer);
    public static Sprite LavaBlob => Get("LavaBlob");
    public static Sprite Dynamite => Get("Dynamite");
    public static Sprite Warning => Get("Warning");
    public static Sprite Shell(int layer) => Get("Shell" + layer);
    public static Sprite Undead(int variant) => Get("Undead" + variant);
    public static Sprite UndeadBack => Get("UndeadBack");

    /// <summary>The undead area's body and its outline.</summary>
    public static Texture2D UndeadBody => _undeadBody ??= MakeUndeadBody();
    /// <summary>
    /// The colour is baked into the texture at the first read, and the cached texture is handed to
    /// each later caller, so painting on it would change it for them too.
    /// </summary>
    public static Texture2D UndeadFrame => _undeadFrame ??= BoardArt.MakeFrame(new Color32(150, 230, 120, 255), "UndeadFrame");

    /// <summary>
    /// The name must be one that Build adds. Butterfly(0), for example, asks for "Butterfly0",
    /// which has no entry because layers begin at 1.
    /// </summary>
    static Sprite Get(string name) => Build().sprites[name];

    static ShaderAtlas Build()
    {
        // The field is set only after the last picture is drawn, so a build that throws leaves it
        // null and the next request starts afresh.
        if (_atlas is not null) return _atlas;
        var atlas = new ShaderAtlas("GoalChipAtlas", CellPixels, AtlasCells);
        atlas.Add("AddMoves", AddMovesShader);
        atlas.Add("DigGem", Gem);
        atlas.Add("Ingredient", Cherries);
        atlas.Add("Holder", HolderShader);
        // The copy of the loop variable matters: a C# for loop has one variable for all its turns,
        // so a shader run after the loop would otherwise see l = 4 in each picture.
        for (int l = 1; l <= butterflyLayers; l++) { int layer = l; atlas.Add("Butterfly" + l, p => ButterflyShader(p, layer)); }
        for (int l = 1; l <= mistLayers; l++) { int layer = l; atlas.Add("Mist" + l, p => MistShader(p, layer)); }
        for (int l = 1; l <= lavaLayers; l++) { int layer = l; atlas.Add("Lava" + l, p => LavaShader(p, layer)); }
        // Scaling the point by 1.6 shrinks the shape: the lava disc of radius 0.82 comes out at
        // 0.82 / 1.6, about 0.51, and its ink outline thins by the same factor.
        atlas.Add("LavaBlob", p => LavaShader(p * 1.6f, 1));
        atlas.Add("Dynamite", DynamiteShader);
        atlas.Add("Warning", WarningShader);
        for (int l = 1; l <= shellLayers; l++) { int layer = l; atlas.Add("Shell" + l, p => ShellShader(p, layer)); }
        for (int v = 0; v < undeadVariants; v++) { int variant = v; atlas.Add("Undead" + v, p => UndeadShader(p, variant)); }
        atlas.Add("UndeadBack", p => Fill(RoundedBox(p, 0.92f, 0.12f), new Color(0.16f, 0.22f, 0.16f), 0.04f));
        atlas.texture.Apply();
        _atlas = atlas;
        return atlas;
    }

    // ---- helpers ----

    const float Pixel = 2f / CellPixels;
    static readonly Color Ink = new(0.12f, 0.1f, 0.14f, 1f);

    /// <summary>
    /// Turns a distance into edge smoothing over one pixel: half a pixel inside gives 1, the edge
    /// itself 0.5 and half a pixel outside 0. Distances must be in cell units for the ramp to have
    /// that width.
    /// </summary>
    static float Coverage(float d) => Math.Clamp(0.5f - d / Pixel, 0f, 1f);

    static float RoundedBox(Vector2 p, float half, float radius)
    {
        // The half size includes the rounding. With half 0.8 and radius 0.2, the point (0.8, 0)
        // gives q = (0.2, -0.6), so the result is 0.2 + 0 - 0.2 = 0, right on the edge.
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static float Ellipse(Vector2 p, Vector2 c, float rx, float ry)
    {
        // Exact for a circle, approximate otherwise, though zero still falls on the edge. Scaling
        // by the smaller radius makes outlines thicker at the long ends: the butterfly's body,
        // 0.09 by 0.55 with outline 0.02, gets about 0.12 of ink at its tips.
        var q = (p - c) / new Vector2(rx, ry);
        return (q.Length() - 1f) * MathF.Min(rx, ry);
    }

    /// <summary>A shape of distance <paramref name="d"/> filled with a lit colour and outlined in ink.</summary>
    static Color Fill(float d, Color fill, float outline = 0.07f, float light = 0.5f)
    {
        float outer = Coverage(d);
        if (outer <= 0f) return Color.clear;
        // Shifting the distance by the outline moves the edge inwards, so the ink lies within the
        // shape and does not enlarge it.
        float inner = Coverage(d + outline);
        var body = Color.Lerp(fill * 0.8f, Color.Lerp(fill, Color.white, 0.25f), Math.Clamp(light, 0f, 1f));
        var c = Color.Lerp(Ink, body, inner);
        // Alpha is set last because the mix with the opaque ink disturbs it. This way a half-clear
        // fill has an equally clear outline.
        c.a = outer * fill.a;
        return c;
    }

    /// <summary>Draws <paramref name="top"/> over <paramref name="under"/>.</summary>
    static Color Over(Color under, Color top)
    {
        // Colours hold plain, not premultiplied, alpha, so the sum is divided by the joint alpha.
        // Half-clear over half-clear gives 0.5 + 0.5 * 0.5 = 0.75, in which the top colour weighs
        // two thirds. The zero test below keeps the division from failing on two empty points.
        float a = top.a + under.a * (1f - top.a);
        if (a <= 0f) return Color.clear;
        var c = (top * top.a + under * (under.a * (1f - top.a))) * (1f / a);
        c.a = a;
        return c;
    }

    // ---- the pictures ----

    /// <summary>A mint clock face with its hands: the figure "+N" is written over it.</summary>
    static Color AddMovesShader(Vector2 p)
    {
        var c = Fill(p.Length() - 0.84f, new Color(0.35f, 0.82f, 0.55f), light: 0.5f + 0.5f * p.Y);
        if (c.a <= 0f) return c;
        float face = p.Length() - 0.62f;
        if (face < 0f) c = Over(c, Fill(face, new Color(0.93f, 1f, 0.95f), 0.03f));
        for (int i = 0; i < 12; i++)
        {
            // Twelve ticks, 30 degrees apart, on radius 0.72. Each reaches from 0.675 to 0.765,
            // which fits between the pale face ending at 0.62 and the ink rim starting at 0.77.
            float a = i * MathF.PI / 6f;
            var tick = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.72f;
            if ((p - tick).Length() < 0.045f) c = Ink;
        }
        return c;
    }

    static Color Gem(Vector2 p)
    {
        // Weighted absolute values make a diamond about 0.8 wide and 0.96 high to each side of its
        // middle. The facets are flat colours chosen by position: the crown above 0.25, then a
        // left and a right half below it.
        float d = MathF.Abs(p.X) * 0.9f + MathF.Abs(p.Y - 0.05f) * 0.75f - 0.72f;
        var fill = p.Y > 0.25f ? new Color(0.65f, 0.95f, 1f) : (p.X < 0f ? new Color(0.2f, 0.7f, 0.95f) : new Color(0.1f, 0.5f, 0.85f));
        var c = Fill(d, fill, light: 0.5f + 0.5f * p.Y);
        if (c.a > 0f && MathF.Abs(p.Y - 0.25f) < 0.025f) c = Color.Lerp(c, Ink, 0.6f);
        return c;
    }

    static Color Cherries(Vector2 p)
    {
        var red = new Color(0.9f, 0.12f, 0.2f);
        var c = Color.clear;
        // The stems, joined at the top, and a leaf.
        foreach (var (from, to) in new[] { (new Vector2(-0.4f, -0.2f), new Vector2(0.05f, 0.75f)), (new Vector2(0.4f, -0.3f), new Vector2(0.05f, 0.75f)) })
        {
            var e = to - from;
            // Finds the nearest point on the stem; the clamp stops the line at its two ends. The
            // stems are drawn first so that the cherries cover their lower ends.
            float t = Math.Clamp(Vector2.Dot(p - from, e) / e.LengthSquared(), 0f, 1f);
            if ((p - from - e * t).Length() < 0.05f) c = new Color(0.35f, 0.25f, 0.1f);
        }
        c = Over(c, Fill(Ellipse(p, new Vector2(0.3f, 0.72f), 0.26f, 0.12f), new Color(0.3f, 0.75f, 0.25f), 0.04f));
        c = Over(c, Fill(Ellipse(p, new Vector2(-0.4f, -0.38f), 0.36f, 0.36f), red, light: 0.6f + p.Y));
        c = Over(c, Fill(Ellipse(p, new Vector2(0.4f, -0.48f), 0.36f, 0.36f), red, light: 0.6f + p.Y));
        foreach (var shine in new[] { new Vector2(-0.52f, -0.25f), new Vector2(0.28f, -0.35f) })
            if ((p - shine).Length() < 0.08f) c = Color.Lerp(c, Color.white, 0.8f);
        return c;
    }

    /// <summary>The holder cell: a golden dashed ring with an arrow down into it.</summary>
    static Color HolderShader(Vector2 p)
    {
        var gold = new Color(1f, 0.8f, 0.25f, 0.9f);
        float ring = MathF.Abs(p.Length() - 0.8f) - 0.07f;
        float angle = MathF.Atan2(p.Y, p.X);
        // Adding pi makes the angle run from 0 to 2 pi, cut into 16 sectors of pi / 8. Only even
        // sectors are drawn, which gives eight dashes. The angle pi itself lands in sector 16,
        // also even, so it matches sector 0 on the same ray.
        bool dash = (int)MathF.Floor((angle + MathF.PI) / (MathF.PI / 8f)) % 2 == 0;
        var c = dash ? Fill(ring, gold, 0.02f) : Color.clear;
        float arrow = MathF.Max(MathF.Abs(p.X) - 0.12f, MathF.Abs(p.Y - 0.15f) - 0.3f);
        float head = MathF.Max(MathF.Abs(p.X) * 1.2f + (p.Y + 0.15f) - 0.05f, -(p.Y + 0.5f));
        // Min joins shaft and head before filling, so one outline runs round both and no ink line
        // crosses where they meet.
        return Over(c, Fill(MathF.Min(arrow, head), gold, 0.04f));
    }

    /// <summary>A butterfly with one more pair of wing spots per layer, its colour changing with the layer.</summary>
    static Color ButterflyShader(Vector2 p, int layer)
    {
        var wing = layer switch { 1 => new Color(1f, 0.82f, 0.2f), 2 => new Color(0.3f, 0.62f, 1f), _ => new Color(0.85f, 0.35f, 0.95f) };
        // Mirroring X draws both sides from one half: each wing and spot is described once, for
        // positive X. The body uses the unmirrored point and goes on last, over the seam.
        var q = new Vector2(MathF.Abs(p.X), p.Y);
        float upper = Ellipse(q, new Vector2(0.42f, 0.28f), 0.4f, 0.36f);
        float lower = Ellipse(q, new Vector2(0.32f, -0.36f), 0.3f, 0.26f);
        var c = Fill(MathF.Min(upper, lower), wing, light: 0.5f + 0.5f * p.Y);
        for (int i = 0; i < layer; i++)
        {
            var spot = new Vector2(0.3f + 0.17f * i, 0.42f - 0.2f * i);
            if (c.a > 0f && (q - spot).Length() < 0.08f) c = Color.white;
        }
        c = Over(c, Fill(Ellipse(p, new Vector2(0f, -0.05f), 0.09f, 0.55f), new Color(0.2f, 0.15f, 0.2f), 0.02f));
        return c;
    }

    /// <summary>Grey clouds: more puffs and less see-through with every layer.</summary>
    static Color MistShader(Vector2 p, int layer)
    {
        float d = float.MaxValue;
        var puffs = new[] { (new Vector2(0f, 0f), 0.55f), (new Vector2(-0.45f, -0.2f), 0.4f), (new Vector2(0.45f, -0.15f), 0.42f),
                            (new Vector2(-0.25f, 0.4f), 0.4f), (new Vector2(0.3f, 0.42f), 0.38f) };
        // Layers 1, 2 and 3 take 3, 4 and 5 puffs, with alpha 0.7, 0.85 and 1. The alpha and grey
        // formulas are fitted to three layers; a fourth would reach 1.15.
        for (int i = 0; i < Math.Min(puffs.Length, 2 + layer); i++) d = MathF.Min(d, (p - puffs[i].Item1).Length() - puffs[i].Item2);
        float alpha = 0.55f + 0.15f * layer;
        var grey = Color.Lerp(new Color(0.78f, 0.8f, 0.86f), new Color(0.55f, 0.58f, 0.66f), (layer - 1) / 2f);
        var c = Fill(d, grey with { a = alpha }, 0.04f, 0.5f + 0.5f * p.Y);
        return c;
    }

    /// <summary>Glowing lava with bright cracks; its upper layer wears a dark crust.</summary>
    static Color LavaShader(Vector2 p, int layer)
    {
        float d = p.Length() - 0.82f;
        float r = Math.Clamp(1f - p.Length() / 0.82f, 0f, 1f);
        // The square root pushes the yellow outwards: halfway to the rim r is 0.5 but the blend is
        // already 0.71.
        var glow = Color.Lerp(new Color(0.85f, 0.15f, 0.05f), new Color(1f, 0.85f, 0.25f), MathF.Sqrt(r));
        if (layer >= 2)
        {
            // The inner sine bends the stripes into wavy cracks. Where the value is under 0.25 the
            // glow shows through, and the crust colour covers the rest.
            float crack = MathF.Abs(MathF.Sin(p.X * 7f + MathF.Sin(p.Y * 5f) * 1.5f));
            glow = crack < 0.25f ? new Color(1f, 0.6f, 0.1f) : new Color(0.3f, 0.12f, 0.08f);
        }
        return Fill(d, glow, 0.06f, 0.7f);
    }

    /// <summary>A light stick (the dynamite's colour tints it) with a fuse and a spark.</summary>
    static Color DynamiteShader(Vector2 p)
    {
        var c = Fill(RoundedBox(p - new Vector2(0f, -0.12f), 0.55f, 0.12f), new Color(0.97f, 0.95f, 0.95f), light: 0.5f + 0.5f * p.Y);
        if (c.a > 0f && MathF.Abs(MathF.Abs(p.X) - 0.3f) < 0.05f) c = Color.Lerp(c, Ink, 0.5f);
        var fuse = new Vector2(0.15f * MathF.Sin(p.Y * 6f), 0f);
        if (p.Y > 0.42f && p.Y < 0.8f && MathF.Abs(p.X - fuse.X) < 0.035f) c = new Color(0.3f, 0.22f, 0.15f);
        if ((p - new Vector2(0.1f, 0.85f)).Length() < 0.1f) c = new Color(1f, 0.9f, 0.3f);
        return c;
    }

    static Color WarningShader(Vector2 p)
    {
        // The ring runs from radius 0.83 to 0.97. The stick's body reaches about 0.82 at its lower
        // corners, so the ring encircles it without touching.
        float ring = MathF.Abs(p.Length() - 0.9f) - 0.07f;
        return Fill(ring, new Color(1f, 0.15f, 0.1f, 0.95f), 0.02f);
    }

    /// <summary>A ribbed scallop shell, its colour and ribs by the layer.</summary>
    static Color ShellShader(Vector2 p, int layer)
    {
        var colour = layer switch { 1 => new Color(1f, 0.78f, 0.7f), 2 => new Color(0.95f, 0.55f, 0.55f), _ => new Color(0.8f, 0.4f, 0.6f) };
        var q = p - new Vector2(0f, -0.55f);
        // Angles are measured from straight up at the hinge point (0, -0.55), hence X before Y in
        // Atan2. The fan opens 0.75 radians to each side; that side term is an angle, so the
        // outline there widens with distance from the hinge.
        float fan = MathF.Max(q.Length() - 1.25f, MathF.Abs(MathF.Atan2(q.X, q.Y)) - 0.75f);
        var c = Fill(fan, colour, light: 0.3f + 0.5f * p.Y);
        if (c.a > 0f)
        {
            // Ribs lie where the sine crosses zero, pi / (4 + 2 * layer) apart: about 0.52 radians
            // on layer 1 and 0.31 on layer 3, so higher layers look finer.
            float rib = MathF.Abs(MathF.Sin(MathF.Atan2(q.X, q.Y) * (4 + 2 * layer)));
            if (rib < 0.18f) c = Color.Lerp(c, Ink, 0.45f);
        }
        c = Over(c, Fill(RoundedBox(p - new Vector2(0f, -0.62f), 0.28f, 0.06f) , colour * 0.9f, 0.05f));
        return c;
    }

    /// <summary>A mossy grave tile; the variants differ in their carving.</summary>
    static Color UndeadShader(Vector2 p, int variant)
    {
        var stone = new Color(0.45f, 0.55f, 0.45f);
        var c = Fill(RoundedBox(p, 0.8f, 0.2f), stone, light: 0.5f + 0.4f * p.Y);
        // Leaving here for empty points lets the carving and moss below paint without testing
        // alpha again.
        if (c.a <= 0f) return c;
        bool carve = variant switch
        {
            0 => (MathF.Abs(p.X) < 0.08f && MathF.Abs(p.Y - 0.05f) < 0.45f) || (MathF.Abs(p.Y - 0.2f) < 0.07f && MathF.Abs(p.X) < 0.3f),
            1 => (p - new Vector2(-0.22f, 0.12f)).Length() < 0.13f || (p - new Vector2(0.22f, 0.12f)).Length() < 0.13f
                 || (MathF.Abs(p.Y + 0.3f) < 0.05f && MathF.Abs(p.X) < 0.3f),
            _ => MathF.Abs(p.X + p.Y * 0.6f) < 0.06f && MathF.Abs(p.Y) < 0.55f,
        };
        if (carve) c = Color.Lerp(c, Ink, 0.7f);
        // The moss comes from a fixed wave pattern, so the patches sit in the same places on each
        // variant, and they cover the carving.
        if (MathF.Sin(p.X * 13f) * MathF.Cos(p.Y * 11f) > 0.85f) c = Color.Lerp(c, new Color(0.3f, 0.6f, 0.2f), 0.7f);
        return c;
    }

    static Texture2D MakeUndeadBody()
    {
        const int size = 32;
        var t = new Texture2D(size, size, "UndeadBody") { wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // A remainder stands in for random grain, so the texture is the same on each run.
                // n goes from 0 to 16 / 17, which keeps green between 60 and 83.
                float n = ((x * 73 + y * 151) % 17) / 17f;
                t.SetPixel(x, y, new Color32((byte)(40 + 20 * n), (byte)(60 + 25 * n), (byte)(42 + 15 * n), 235));
            }
        t.Apply();
        return t;
    }
}
