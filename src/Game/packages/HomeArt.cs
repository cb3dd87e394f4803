/*
 * Paints each picture from polygons, lines and ellipses on a HomePainter and serves it as a
 * sprite. The first call of Get or Atlas draws all the named pictures, packs them into one atlas
 * and keeps it in a static field; later calls only look names up. Objects that stand on tiles are
 * given in tile coordinates and projected by I, while icons and the flag use plain picture units.
 * Later shapes cover earlier ones, so the order of the calls inside a drawing method is part of
 * the picture. Ground paints a new picture for the tiles it is given, and Meadow keeps its
 * texture.
 */
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The pictures of the first home, drawn by code into one atlas: the house as a ruin, repaired and with its new
/// roof, the fence broken and fixed, the bench in two colours, the two persons and the cat from the front and
/// from behind, a flag to wave, the chooser's panel, frames, buttons and pointers, and the hold ring. The ground
/// of the tiles and the meadow round it are pictures of their own. One tile is one world unit wide.
/// </summary>
public static class HomeArt
{
    /// <summary>
    /// The scale of the pictures shown in the home; a house picture, 2.3 units wide, takes about
    /// 294 pixels. Previews and icons pass smaller scales of their own.
    /// </summary>
    public const float PixelsPerUnit = 128f;

    static TextureAtlas? _atlas;
    static Texture2D? _meadow;

    static readonly Color Ink = new(0.16f, 0.12f, 0.1f, 1f);

    /// <summary>
    /// The name must be one that Atlas adds, put together the same way: "HouseRepairedPreview"
    /// exists, but there is no preview of the ruin.
    /// </summary>
    public static Sprite Get(string name) => Atlas()[name];

    public static TextureAtlas Atlas()
    {
        if (_atlas is not null) return _atlas;
        var atlas = new TextureAtlas("Home");
        foreach (var state in new[] { "Ruin", "Repaired", "NewRoof" })
        {
            // The three states share the same bounds, so exchanging one sprite for another doesn't
            // move the house. The two fences are bound together in the same way.
            Add(atlas, "House" + state, new Vector2(-1.15f, -1.05f), new Vector2(1.15f, 1.0f), PixelsPerUnit, p => House(p, state));
            if (state != "Ruin")
                Add(atlas, "House" + state + "Preview", new Vector2(-1.15f, -1.1f), new Vector2(1.15f, 1.2f), 48f, p => House(p, state));
        }
        Add(atlas, "FenceBroken", new Vector2(-0.35f, -1.0f), new Vector2(1.35f, 0.25f), PixelsPerUnit, p => Fence(p, broken: true));
        Add(atlas, "FenceFixed", new Vector2(-0.35f, -1.0f), new Vector2(1.35f, 0.25f), PixelsPerUnit, p => Fence(p, broken: false));
        var wood = new Color(0.62f, 0.42f, 0.24f);
        var painted = new Color(0.25f, 0.5f, 0.85f);
        Add(atlas, "BenchWood", new Vector2(-0.45f, -0.45f), new Vector2(0.45f, 0.3f), PixelsPerUnit, p => Bench(p, wood));
        Add(atlas, "BenchWoodPreview", new Vector2(-0.45f, -0.5f), new Vector2(0.45f, 0.4f), 96f, p => Bench(p, wood));
        Add(atlas, "BenchPainted", new Vector2(-0.45f, -0.45f), new Vector2(0.45f, 0.3f), PixelsPerUnit, p => Bench(p, painted));
        // Each name gives two pictures, such as "HeroFront" and "HeroBack", which differ only in
        // the head.
        foreach (var (name, shirt, hair) in new[] { ("Hero", new Color(0.85f, 0.2f, 0.2f), new Color(0.3f, 0.18f, 0.1f)), ("Friend", new Color(0.2f, 0.65f, 0.3f), new Color(0.95f, 0.8f, 0.3f)) })
        {
            Add(atlas, name + "Front", new Vector2(-0.3f, -0.4f), new Vector2(0.3f, 0.85f), PixelsPerUnit, p => Person(p, shirt, hair, front: true));
            Add(atlas, name + "Back", new Vector2(-0.3f, -0.4f), new Vector2(0.3f, 0.85f), PixelsPerUnit, p => Person(p, shirt, hair, front: false));
        }
        Add(atlas, "CatFront", new Vector2(-0.3f, -0.4f), new Vector2(0.35f, 0.3f), PixelsPerUnit, p => Cat(p, front: true));
        Add(atlas, "CatBack", new Vector2(-0.3f, -0.4f), new Vector2(0.35f, 0.3f), PixelsPerUnit, p => Cat(p, front: false));
        Add(atlas, "Flag", new Vector2(-0.05f, -0.05f), new Vector2(0.3f, 0.45f), PixelsPerUnit, Flag);
        // At 64 pixels per unit the corner radius of 0.2 is 12.8 pixels and fits in the border of
        // 14, so the corners keep their shape when the panel is stretched. The frame's line, about
        // 4.5 pixels, fits as well.
        Add(atlas, "Panel", new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), 64f, p => Rounded(p, new Color(1, 1, 1, 1), 0.2f, fill: true), border: new Vector4(14, 14, 14, 14));
        Add(atlas, "Frame", new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), 64f, p => Rounded(p, new Color(1, 1, 1, 1), 0.2f, fill: false), border: new Vector4(14, 14, 14, 14));
        Add(atlas, "Check", new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), 64f, Check);
        Add(atlas, "Undo", new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), 64f, Undo);
        Add(atlas, "Arrow", new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), 64f, Arrow);
        Add(atlas, "Ring", new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), 96f, Ring);
        atlas.Pack();
        // Stored only after packing, so if a drawing step throws, the field stays null and the
        // next call starts again.
        _atlas = atlas;
        return atlas;
    }

    /// <summary>
    /// Paints the window from min to max, in world units. The same scale goes to the painter and to
    /// the atlas, so the sprite's size in the world is max - min whatever its resolution.
    /// </summary>
    static void Add(TextureAtlas atlas, string name, Vector2 min, Vector2 max, float ppu, Action<HomePainter> draw, Vector4 border = default)
    {
        var p = new HomePainter(min, max, ppu);
        draw(p);
        atlas.Add(name, p.ToTexture(name), p.Pivot, ppu, border);
    }

    /// <summary>
    /// Tile coordinates to picture coordinates: x runs to the lower right, y to the lower left and
    /// z up.
    /// </summary>
    static Vector2 I(float x, float y, float z = 0f) => HomePainter.Iso(x, y, z);

    /// <summary>An isometric box's three faces seen from above: top, the face towards +y (lower left) and towards +x (lower right).</summary>
    static void Box(HomePainter p, float x0, float y0, float z0, float sx, float sy, float h, Color top, Color left, Color right)
    {
        float x1 = x0 + sx, y1 = y0 + sy, z1 = z0 + h;
        // Only the faces at the far ends of y and x and the top can be seen from this side, so the
        // other three are not drawn.
        p.Polygon(left, I(x0, y1, z0), I(x1, y1, z0), I(x1, y1, z1), I(x0, y1, z1));
        p.Polygon(right, I(x1, y0, z0), I(x1, y1, z0), I(x1, y1, z1), I(x1, y0, z1));
        p.Polygon(top, I(x0, y0, z1), I(x1, y0, z1), I(x1, y1, z1), I(x0, y1, z1));
        // Six corners go round the silhouette. The near upright edge lies inside it and is added
        // below; the top's two near edges show only by the change of colour.
        Outline(p, I(x0, y1, z0), I(x1, y1, z0), I(x1, y0, z0), I(x1, y0, z1), I(x0, y0, z1), I(x0, y1, z1));
        p.Line(Ink, I(x1, y1, z0), I(x1, y1, z1), 0.015f);
    }

    /// <summary>
    /// Closes the shape: the modulo joins the last point to the first, so with four points the last
    /// line runs from point 3 to point 0.
    /// </summary>
    static void Outline(HomePainter p, params Vector2[] points)
    {
        for (int i = 0; i < points.Length; i++) p.Line(Ink, points[i], points[(i + 1) % points.Length], 0.02f);
    }

    /// <summary>
    /// The house stands on the tiles from (0, 0) to (2, 2). The ruin is drawn apart and returns
    /// early; any other state gets the walls, and only "NewRoof" gets the roof, so an unknown state
    /// looks like the repaired house.
    /// </summary>
    static void House(HomePainter p, string state)
    {
        var wall = new Color(0.93f, 0.86f, 0.7f);
        var shade = new Color(0.78f, 0.7f, 0.55f);
        if (state == "Ruin")
        {
            var stone = new Color(0.6f, 0.57f, 0.52f);
            var stoneDark = new Color(0.45f, 0.42f, 0.4f);
            // Broken walls: jagged tops, a gap on the right.
            p.Polygon(stoneDark, I(0, 2, 0), I(2, 2, 0), I(2, 2, 0.35f), I(1.6f, 2, 0.55f), I(1.2f, 2, 0.3f), I(0.7f, 2, 0.6f), I(0.3f, 2, 0.4f), I(0, 2, 0.7f));
            p.Polygon(stone, I(2, 0, 0), I(2, 0.8f, 0), I(2, 0.8f, 0.5f), I(2, 0.5f, 0.3f), I(2, 0.2f, 0.65f), I(2, 0, 0.55f));
            p.Polygon(stone, I(2, 1.5f, 0), I(2, 2, 0), I(2, 2, 0.35f), I(2, 1.5f, 0.2f));
            p.Polygon(new Color(0.5f, 0.45f, 0.35f), I(0, 0, 0), I(2, 0, 0), I(2, 2, 0), I(0, 2, 0));   // the floor inside, seen over the walls
            p.Polygon(stoneDark, I(0, 0, 0), I(0, 2, 0), I(0, 2, 0.7f), I(0, 1.2f, 0.45f), I(0, 0.6f, 0.8f), I(0, 0, 0.5f));
            p.Polygon(stone, I(0, 0, 0), I(2, 0, 0), I(2, 0, 0.55f), I(1.3f, 0, 0.4f), I(0.6f, 0, 0.75f), I(0, 0, 0.5f));
            // Loose stones just outside the footprint, each with x or y above 2 and so on the
            // viewer's side.
            foreach (var (x, y) in new[] { (2.2f, 1.1f), (2.35f, 0.4f), (1.2f, 2.25f) })
                p.Ellipse(stoneDark, I(x, y, 0.05f), new Vector2(0.1f, 0.06f));
            return;
        }
        const float h = 1.1f;
        // Has to come before the door and the windows, which lie in its faces and would be painted
        // over. Its grey top is what shows as long as there is no new roof.
        Box(p, 0, 0, 0, 2, 2, h, new Color(0.55f, 0.55f, 0.58f), wall, shade);
        // A door on the right face, two windows on the left one.
        p.Polygon(new Color(0.45f, 0.28f, 0.15f), I(2, 0.8f, 0), I(2, 1.25f, 0), I(2, 1.25f, 0.7f), I(2, 0.8f, 0.7f));
        // The windows are 0.4 wide, so they reach from 0.35 to 0.75 and from 1.25 to 1.65, the
        // same distance from both ends of the wall.
        foreach (float x in new[] { 0.35f, 1.25f })
        {
            p.Polygon(new Color(0.45f, 0.7f, 0.95f), I(x, 2, 0.45f), I(x + 0.4f, 2, 0.45f), I(x + 0.4f, 2, 0.85f), I(x, 2, 0.85f));
            Outline(p, I(x, 2, 0.45f), I(x + 0.4f, 2, 0.45f), I(x + 0.4f, 2, 0.85f), I(x, 2, 0.85f));
        }
        if (state != "NewRoof") return;
        const float ridge = 0.85f;
        var roof = new Color(0.8f, 0.2f, 0.15f);
        var roofDark = new Color(0.6f, 0.14f, 0.1f);
        // The ridge runs along x at y = 1, at a height of 1.1 + 0.85 = 1.95. The far slope comes
        // first, then the gable, then the near slope, each covering what lies behind it; the eaves
        // stand out by 0.1.
        p.Polygon(roofDark, I(-0.1f, -0.1f, h), I(2.1f, -0.1f, h), I(2.1f, 1, h + ridge), I(-0.1f, 1, h + ridge));
        p.Polygon(shade, I(2, 0, h), I(2, 2, h), I(2, 1, h + ridge));
        Outline(p, I(2, 0, h), I(2, 2, h), I(2, 1, h + ridge));
        p.Polygon(roof, I(-0.1f, 2.1f, h), I(2.1f, 2.1f, h), I(2.1f, 1, h + ridge), I(-0.1f, 1, h + ridge));
        Outline(p, I(-0.1f, 2.1f, h), I(2.1f, 2.1f, h), I(2.1f, 1, h + ridge), I(-0.1f, 1, h + ridge));
        // The roof is 2.2 long, so four seams 0.44 apart, from x = 0.34 to 1.66, divide it into
        // five equal strips.
        for (int i = 1; i < 5; i++)
            p.Line(roofDark, I(-0.1f + i * 0.44f, 2.1f, h), I(-0.1f + i * 0.44f, 1, h + ridge), 0.015f);
    }

    static void Fence(HomePainter p, bool broken)
    {
        var wood = new Color(0.66f, 0.46f, 0.26f);
        var dark = new Color(0.48f, 0.32f, 0.18f);
        const float y = 0.5f;
        // The whole fence treats the posts alike; the broken one picks them by index: 0 and 3
        // stand, 1 leans and 2 lies on the ground.
        float[] posts = [0.15f, 1.05f, 1.95f, 2.85f];
        if (!broken)
        {
            foreach (float z in new[] { 0.22f, 0.45f })
            {
                // A wider ink line under a narrower coloured one leaves a dark rim. The posts are
                // drawn after the rails so that they stand in front.
                p.Line(Ink, I(0.1f, y, z), I(2.9f, y, z), 0.075f);
                p.Line(wood, I(0.1f, y, z), I(2.9f, y, z), 0.05f);
            }
            foreach (float x in posts)
            {
                p.Line(Ink, I(x, y, 0), I(x, y, 0.6f), 0.085f);
                p.Line(dark, I(x, y, 0), I(x, y, 0.6f), 0.06f);
            }
            return;
        }
        // Broken: a leaning post, a fallen one, rails in pieces.
        p.Line(Ink, I(0.1f, y, 0.22f), I(0.8f, y, 0.3f), 0.075f);
        p.Line(wood, I(0.1f, y, 0.22f), I(0.8f, y, 0.3f), 0.05f);
        p.Line(Ink, I(1.9f, y, 0.45f), I(2.9f, y, 0.4f), 0.075f);
        p.Line(wood, I(1.9f, y, 0.45f), I(2.9f, y, 0.4f), 0.05f);
        p.Line(dark, I(1.2f, y + 0.3f, 0.02f), I(1.9f, y + 0.2f, 0.02f), 0.05f);
        p.Line(Ink, I(posts[0], y, 0), I(posts[0], y, 0.6f), 0.085f);
        p.Line(dark, I(posts[0], y, 0), I(posts[0], y, 0.6f), 0.06f);
        // The foot stays at x = 1.05 while the top moves to 1.3 and sinks from 0.6 to 0.5.
        p.Line(Ink, I(posts[1], y, 0), I(posts[1] + 0.25f, y, 0.5f), 0.085f);
        p.Line(dark, I(posts[1], y, 0), I(posts[1] + 0.25f, y, 0.5f), 0.06f);
        p.Line(dark, I(posts[2] - 0.4f, y + 0.1f, 0.03f), I(posts[2] + 0.1f, y + 0.45f, 0.03f), 0.06f);
        p.Line(Ink, I(posts[3], y, 0), I(posts[3], y, 0.6f), 0.085f);
        p.Line(dark, I(posts[3], y, 0), I(posts[3], y, 0.6f), 0.06f);
    }

    static void Bench(HomePainter p, Color color)
    {
        var dark = color * 0.7f;
        // The product above scales alpha too, so it is set back to opaque.
        dark.a = 1f;
        // The legs reach up to 0.25 and the seat starts at 0.22, so the seat, drawn next, hides
        // their ends.
        foreach (var (x, y) in new[] { (0.2f, 0.35f), (0.8f, 0.35f), (0.2f, 0.7f), (0.8f, 0.7f) })
            p.Line(Ink, I(x, y, 0), I(x, y, 0.25f), 0.05f);
        Box(p, 0.12f, 0.3f, 0.22f, 0.76f, 0.45f, 0.07f, color, dark, dark);
        // The backrest stands behind the seat, y from 0.22 to 0.3, and starts at the seat's top,
        // 0.22 + 0.07 = 0.29.
        Box(p, 0.12f, 0.22f, 0.29f, 0.76f, 0.08f, 0.35f, color, dark, dark);
    }

    static void Person(HomePainter p, Color shirt, Color hair, bool front)
    {
        var skin = new Color(0.98f, 0.8f, 0.65f);
        // The middle of the tile; all parts are offsets from it, so changing this point moves the
        // whole figure.
        var feet = I(0.5f, 0.5f);
        p.Ellipse(new Color(0, 0, 0, 0.25f), feet, new Vector2(0.22f, 0.08f));
        p.Line(Ink, feet + new Vector2(-0.07f, 0.02f), feet + new Vector2(-0.07f, 0.3f), 0.07f);
        p.Line(Ink, feet + new Vector2(0.07f, 0.02f), feet + new Vector2(0.07f, 0.3f), 0.07f);
        p.Ellipse(Ink, feet + new Vector2(0, 0.5f), new Vector2(0.19f, 0.26f));
        p.Ellipse(shirt, feet + new Vector2(0, 0.5f), new Vector2(0.16f, 0.23f));
        p.Ellipse(Ink, feet + new Vector2(0, 0.88f), new Vector2(0.17f, 0.17f));
        // From behind the head is all hair, and the face below is left out.
        p.Ellipse(front ? skin : hair, feet + new Vector2(0, 0.88f), new Vector2(0.145f, 0.145f));
        if (front)
        {
            p.Ellipse(hair, feet + new Vector2(0, 0.98f), new Vector2(0.14f, 0.06f));
            p.Ellipse(Ink, feet + new Vector2(-0.05f, 0.87f), new Vector2(0.022f, 0.03f));
            p.Ellipse(Ink, feet + new Vector2(0.05f, 0.87f), new Vector2(0.022f, 0.03f));
            p.Line(new Color(0.7f, 0.3f, 0.3f), feet + new Vector2(-0.04f, 0.8f), feet + new Vector2(0.04f, 0.8f), 0.02f);
        }
    }

    static void Cat(HomePainter p, bool front)
    {
        var fur = new Color(0.95f, 0.6f, 0.25f);
        var feet = I(0.5f, 0.5f);
        p.Ellipse(new Color(0, 0, 0, 0.25f), feet, new Vector2(0.18f, 0.06f));
        // The tail comes before the body, which then covers its root; the ears are placed before
        // the head for the same reason.
        p.Line(Ink, feet + new Vector2(0.12f, 0.1f), feet + new Vector2(0.24f, 0.32f), 0.06f);
        p.Line(fur, feet + new Vector2(0.12f, 0.1f), feet + new Vector2(0.24f, 0.32f), 0.035f);
        p.Ellipse(Ink, feet + new Vector2(0, 0.12f), new Vector2(0.15f, 0.12f));
        p.Ellipse(fur, feet + new Vector2(0, 0.12f), new Vector2(0.13f, 0.1f));
        var head = feet + new Vector2(0, 0.3f);
        p.Polygon(Ink, head + new Vector2(-0.12f, 0.02f), head + new Vector2(-0.1f, 0.17f), head + new Vector2(-0.02f, 0.06f));
        p.Polygon(Ink, head + new Vector2(0.12f, 0.02f), head + new Vector2(0.1f, 0.17f), head + new Vector2(0.02f, 0.06f));
        p.Ellipse(Ink, head, new Vector2(0.11f, 0.09f));
        p.Ellipse(fur, head, new Vector2(0.095f, 0.075f));
        if (!front) return;
        p.Ellipse(Ink, head + new Vector2(-0.035f, 0.01f), new Vector2(0.015f, 0.02f));
        p.Ellipse(Ink, head + new Vector2(0.035f, 0.01f), new Vector2(0.015f, 0.02f));
    }

    static void Flag(HomePainter p)
    {
        // The foot of the pole is at the picture's origin, with no tile projection.
        p.Line(Ink, new Vector2(0, 0), new Vector2(0, 0.4f), 0.03f);
        p.Polygon(new Color(0.95f, 0.85f, 0.2f), new Vector2(0.01f, 0.4f), new Vector2(0.25f, 0.33f), new Vector2(0.01f, 0.25f));
    }

    static void Rounded(HomePainter p, Color color, float radius, bool fill)
    {
        p.Fill(q =>
        {
            // The signed distance to the edge of a rounded square: negative inside, 0 on the edge.
            // At (0.5, 0) it is 0.2 - 0.2 = 0, which gives half cover.
            var d = new Vector2(MathF.Max(MathF.Abs(q.X) - (0.5f - radius), 0f), MathF.Max(MathF.Abs(q.Y) - (0.5f - radius), 0f)).Length() - radius;
            // The factor 64 matches the scale passed to Add and makes the soft edge one pixel
            // wide; change both together.
            float cover = Math.Clamp(0.5f - d * 64f, 0f, 1f);
            // Keeps only the band from d = -0.07 to 0. In the centre d is -0.2, so the cover falls
            // to 0 and the frame is hollow.
            if (!fill) cover = MathF.Min(cover, Math.Clamp(0.5f + (d + 0.07f) * 64f, 0f, 1f));
            return new Color(color.r, color.g, color.b, color.a * cover);
        });
    }

    static void Check(HomePainter p)
    {
        p.Line(Color.white, new Vector2(-0.28f, 0.0f), new Vector2(-0.08f, -0.22f), 0.12f);
        p.Line(Color.white, new Vector2(-0.08f, -0.22f), new Vector2(0.3f, 0.25f), 0.12f);
    }

    static void Undo(HomePainter p)
    {
        for (int i = 0; i < 12; i++)
        {
            // Twelve chords of 18 degrees each, from 18 to 234 degrees, stand in for a curve.
            float a0 = MathF.PI * (0.1f + i * 0.1f), a1 = MathF.PI * (0.1f + (i + 1) * 0.1f);
            p.Line(Color.white, new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 0.25f, new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 0.25f, 0.1f);
        }
        p.Polygon(Color.white, new Vector2(-0.42f, 0.02f), new Vector2(-0.08f, 0.02f), new Vector2(-0.25f, -0.22f));
    }

    /// <summary>
    /// Points down, with its tip at (0, -0.4); any other direction needs a turned sprite.
    /// </summary>
    static void Arrow(HomePainter p) =>
        p.Polygon(Color.white, new Vector2(-0.3f, 0.35f), new Vector2(0.3f, 0.35f), new Vector2(0.3f, 0.05f), new Vector2(0, -0.4f), new Vector2(-0.3f, 0.05f));

    static void Ring(HomePainter p)
    {
        p.Ellipse(new Color(0, 0, 0, 0.35f), Vector2.Zero, new Vector2(0.48f, 0.48f));
        p.Fill(q =>
        {
            float r = q.Length();
            // White between the radii 0.28 and 0.44; the factor 96 is again the picture's scale,
            // for an edge one pixel soft.
            float cover = Math.Clamp(0.5f - (MathF.Abs(r - 0.36f) - 0.08f) * 96f, 0f, 1f);
            return new Color(1, 1, 1, cover);
        });
    }

    /// <summary>The ground of the home: one picture of every tile in a checker of two greens, origin at tile corner (0, 0).</summary>
    public static Sprite Ground(TileList tiles, out Vector2 min, out Vector2 max)
    {
        // Starting from 0 keeps the tile corner (0, 0) inside the bounds, even for an empty list,
        // which gives a small blank picture.
        float minX = 0, maxX = 0, minY = 0, maxY = 0;
        foreach (var t in tiles.Tiles)
        {
            foreach (var c in new[] { I(t.X, t.Y), I(t.X + 1, t.Y), I(t.X, t.Y + 1), I(t.X + 1, t.Y + 1) })
            {
                minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
                minY = MathF.Min(minY, c.Y); maxY = MathF.Max(maxY, c.Y);
            }
        }
        // The lower margin is wider because the earth hangs 0.12 below the tiles.
        min = new Vector2(minX - 0.1f, minY - 0.2f);
        max = new Vector2(maxX + 0.1f, maxY + 0.1f);
        const float ppu = 64f;
        var p = new HomePainter(min, max, ppu);
        var earth = new Color(0.55f, 0.4f, 0.25f);
        // All the earth is painted before any grass. In a single loop a tile's earth could cover
        // the grass of a neighbour in front of it; this way it shows only along the outer lower
        // edges.
        foreach (var t in tiles.Tiles)
            p.Polygon(earth, I(t.X, t.Y + 1) + new Vector2(0, -0.12f), I(t.X + 1, t.Y + 1) + new Vector2(0, -0.12f), I(t.X + 1, t.Y) + new Vector2(0, -0.12f), I(t.X + 1, t.Y), I(t.X + 1, t.Y + 1), I(t.X, t.Y + 1));
        foreach (var t in tiles.Tiles)
        {
            // Tiles (0, 0) and (1, 1) are light and (1, 0) is dark. A negative odd sum leaves -1,
            // which is not 0 either, so the checker goes on below zero.
            var green = (t.X + t.Y) % 2 == 0 ? new Color(0.5f, 0.78f, 0.36f) : new Color(0.44f, 0.72f, 0.32f);
            p.Polygon(green, I(t.X, t.Y), I(t.X + 1, t.Y), I(t.X + 1, t.Y + 1), I(t.X, t.Y + 1));
        }
        var tex = p.ToTexture("HomeGround");
        return new Sprite(tex, new RectF(0, 0, tex.Width, tex.Height), p.Pivot, ppu, "HomeGround");
    }

    /// <summary>The meadow under the home, one unit square (the map scales it to its size): grass with a few flowers.</summary>
    public static Sprite Meadow()
    {
        _meadow ??= MakeMeadow();
        // The texture is made once, but each call returns a new sprite. Using the width as the
        // scale makes it one unit wide.
        return new Sprite(_meadow, new RectF(0, 0, _meadow.Width, _meadow.Height), new Vector2(0.5f, 0.5f), _meadow.Width, "Meadow");
    }

    static Texture2D MakeMeadow()
    {
        const int size = 256;
        var t = new Texture2D(size, size, "Meadow");
        // A fixed seed puts the flowers in the same places on each run.
        uint seed = 7;
        int Next()
        {
            // Relies on unsigned overflow wrapping round.
            seed = seed * 1664525u + 1013904223u;
            // Drops the 8 low bits, which repeat soonest in such a generator; the 24 left fit an
            // int without a sign, so the remainder is from 0 to 255.
            return (int)(seed >> 8) % size;
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The product of the waves lies between -1 and 1, so n stays between 0 and 1.
                float n = 0.5f + 0.5f * MathF.Sin(x * 0.11f) * MathF.Cos(y * 0.07f);
                var c = Color.Lerp(new Color(0.3f, 0.55f, 0.28f), new Color(0.36f, 0.62f, 0.3f), n);
                t.SetPixel(x, y, c);
            }
        for (int i = 0; i < 120; i++)
        {
            int fx = Next(), fy = Next();
            // The colours take turns, 40 flowers of each; where two fall on the same pixel the
            // later one stays.
            var c = i % 3 == 0 ? new Color(1f, 0.95f, 0.6f) : i % 3 == 1 ? new Color(0.95f, 0.55f, 0.7f) : new Color(1, 1, 1);
            t.SetPixel(fx, fy, c);
        }
        t.Apply();
        return t;
    }
}
