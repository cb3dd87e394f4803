using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The board's pictures, drawn by code: the background's body tile and its frame atlas, the two cell tiles of the
/// checkerboard, the wall atlas and the deep-level edge. Made once and shared by every copy.
/// </summary>
public static class BoardArt
{
    public static readonly Color32 BodyColor = new(44, 52, 98, 240);
    public static readonly Color32 FrameColor = new(214, 206, 255, 255);
    public static readonly Color32 WallColor = new(255, 196, 84, 255);
    public static readonly Color32 EdgeColor = new(120, 110, 190, 255);

    /// <summary>The side of one region of the frame atlas, in pixels.</summary>
    const int Region = 16;
    const int AtlasSize = 4 * Region;

    static Texture2D? _body, _frame, _walls;
    static Sprite? _light, _dark, _edgeSprite, _edgeShadow;

    /// <summary>One colour, tiled over the cells by the background's first texture channel.</summary>
    public static Texture2D Body => _body ??= MakeBody(BodyColor, "BoardBody");

    /// <summary>The frame atlas: straight strips on the first row, outer corners on the second, inner corners on the third.</summary>
    public static Texture2D Frame => _frame ??= MakeFrame(FrameColor, "BoardFrame");

    public static Texture2D Walls => _walls ??= MakeWalls();

    /// <summary>The checkerboard's two cell pictures, one cell wide.</summary>
    public static Sprite LightCell => _light ??= CellSprite("CellLight", 26);
    public static Sprite DarkCell => _dark ??= CellSprite("CellDark", 10);

    /// <summary>The deep level's edge and its shadow, nine-sliced.</summary>
    public static Sprite Edge => _edgeSprite ??= EdgeSprite("DeepEdge", 255);
    public static Sprite EdgeShadow => _edgeShadow ??= EdgeSprite("DeepEdgeShadow", 70);

    /// <summary>A region of the frame atlas in texture space (v up), half a pixel in from its edges so neighbours don't bleed in.</summary>
    public static RectF FrameRegion(int column, int row) => new(
        (column * Region + 0.5f) / AtlasSize, (row * Region + 0.5f) / AtlasSize, (Region - 1f) / AtlasSize, (Region - 1f) / AtlasSize);

    /// <summary>Gives a background renderer its frame: strips and corners of the given thickness, rectangles of the atlas.</summary>
    public static void DressBackground(SlotRenderer r, float thickness)
    {
        r.sizeLeft = r.sizeRight = r.sizeTop = r.sizeBottom = thickness;
        // Straight strips: the rectangle a strip uses is named after the opposite side.
        r.BL = FrameRegion(0, 0);   // right strips: the cell side on the left of the region
        r.BR = FrameRegion(1, 0);   // left strips
        r.BB = FrameRegion(2, 0);   // top strips
        r.BT = FrameRegion(3, 0);   // bottom strips
        // Outer corners, each rounded about the corner of the cell it stands at.
        r.oBR = FrameRegion(0, 1);  // top right
        r.oBL = FrameRegion(1, 1);  // top left
        r.oTL = FrameRegion(2, 1);  // bottom left
        r.oTR = FrameRegion(3, 1);  // bottom right
        r.iTL = r.iTR = r.iBL = r.iBR = FrameRegion(0, 2);
    }

    /// <summary>Wall rectangles (measured from the top, as the wall mesh reads them): bars and a round cap.</summary>
    public static void DressWalls(BorderRenderer r)
    {
        r.vB = new RectF(0.5f / 16, 0.5f / 16, 7f / 16, 15f / 16);
        r.hB = new RectF(8.5f / 16, 8.5f / 16, 7f / 16, 7f / 16);
        r.cR = new RectF(8.5f / 16, 0.5f / 16, 7f / 16, 7f / 16);
    }

    /// <summary>One colour to tile over a region's cells (the board's body, water, belts).</summary>
    internal static Texture2D MakeBody(Color32 color, string name)
    {
        var t = new Texture2D(8, 8, name) { wrapMode = TextureWrapMode.Repeat };
        Array.Fill(t.Pixels, color);
        t.Apply();
        return t;
    }

    /// <summary>A frame atlas of that colour (the board's frame, the frost's, water's and belts' outlines).</summary>
    internal static Texture2D MakeFrame(Color32 color, string name)
    {
        var t = new Texture2D(AtlasSize, AtlasSize, name);
        float last = Region - 1;
        for (int j = 0; j < Region; j++)
            for (int i = 0; i < Region; i++)
            {
                // Strips: the distance across, from the cell side outwards.
                Put(t, color, 0, 0, i, j, i / last);
                Put(t, color, 1, 0, i, j, (last - i) / last);
                Put(t, color, 2, 0, i, j, j / last);
                Put(t, color, 3, 0, i, j, (last - j) / last);
                // Outer corners: the distance from the cell corner.
                Put(t, color, 0, 1, i, j, Hypot(i, j) / last);
                Put(t, color, 1, 1, i, j, Hypot(last - i, j) / last);
                Put(t, color, 2, 1, i, j, Hypot(last - i, last - j) / last);
                Put(t, color, 3, 1, i, j, Hypot(i, last - j) / last);
                // Inner corners fill their square.
                Put(t, color, 0, 2, i, j, 0);
            }
        t.Apply();
        return t;
    }

    /// <summary>One pixel of a frame region: solid inside, with a soft outer edge of about a pixel and a half.</summary>
    static void Put(Texture2D t, Color32 c, int column, int row, int i, int j, float distance)
    {
        float alpha = Math.Clamp((1f - distance) * (Region - 1) / 1.5f, 0f, 1f);
        t.SetPixel(column * Region + i, row * Region + j, new Color32(c.r, c.g, c.b, (byte)(alpha * 255)));
    }

    static float Hypot(float x, float y) => MathF.Sqrt(x * x + y * y);

    static Texture2D MakeWalls()
    {
        var t = new Texture2D(16, 16, "Walls");
        var c = WallColor;
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                float alpha = 1f;
                // The cap is the disc in the upper right quarter as the wall mesh reads it (rows counted from the top).
                if (x >= 8 && y >= 8)
                    alpha = Math.Clamp(4f - Hypot(x - 11.5f, y - 11.5f) + 0.5f, 0f, 1f);
                t.SetPixel(x, y, new Color32(c.r, c.g, c.b, (byte)(alpha * 255)));
            }
        t.Apply();
        return t;
    }

    /// <summary>A white square with rounded corners, inset a little, at the given opacity; 0.7 world units wide.</summary>
    static Sprite CellSprite(string name, byte alpha)
    {
        const int size = 64;
        var t = new Texture2D(size, size, name);
        float half = size / 2f, radius = 8f, inset = 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = Math.Max(Math.Abs(x + 0.5f - half) - (half - inset - radius), 0f);
                float dy = Math.Max(Math.Abs(y + 0.5f - half) - (half - inset - radius), 0f);
                float a = Math.Clamp(radius - Hypot(dx, dy), 0f, 1f);
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * alpha)));
            }
        t.Apply();
        return Sprite.Create(t, size / 0.7f, name);
    }

    /// <summary>
    /// A band across the middle of a square, fading out at its ends, nine-sliced along its length; 32 pixels are 5.12
    /// of the edge's units (its height).
    /// </summary>
    static Sprite EdgeSprite(string name, byte alpha)
    {
        const int size = 32;
        var t = new Texture2D(size, size, name);
        var c = EdgeColor;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float across = Math.Clamp(4.5f - MathF.Abs(y + 0.5f - size / 2f), 0f, 1f);
                float along = Math.Clamp(Math.Min(x + 0.5f, size - x - 0.5f) / 4f, 0f, 1f);
                t.SetPixel(x, y, new Color32(c.r, c.g, c.b, (byte)(across * along * alpha)));
            }
        t.Apply();
        return new Sprite(t, new RectF(0, 0, size, size), new Vector2(0.5f, 0.5f), size / 5.12f, name) { Border = new Vector4(8, 0, 8, 0) };
    }
}
