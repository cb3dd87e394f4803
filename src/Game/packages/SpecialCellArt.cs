namespace Qelvar.GameCore;

/// <summary>
/// Pictures of special cells, drawn by code and shared by every copy: the teleport's entry (a violet ring
/// with its corners pointing in) and exit (a ring with its corners pointing out), the water's body and outline,
/// the belt's body and outline, the belt's arrow and the wave a sinking chip makes.
/// </summary>
public static class SpecialCellArt
{
    public static readonly Color32 TeleportColor = new(196, 120, 255, 255);
    public static readonly Color32 WaterColor = new(40, 130, 230, 170);
    public static readonly Color32 WaterEdgeColor = new(150, 225, 255, 255);
    public static readonly Color32 BeltColor = new(70, 70, 80, 210);
    public static readonly Color32 BeltEdgeColor = new(250, 200, 60, 255);
    public static readonly Color32 ArrowColor = new(250, 200, 60, 230);

    const int Size = 64;

    static Sprite? _entry, _exit, _arrow, _wave;
    static Texture2D? _waterBody, _waterFrame, _beltBody, _beltFrame;

    public static Sprite Entry => _entry ??= Ring("TeleportEntry", inwards: true);
    public static Sprite Exit => _exit ??= Ring("TeleportExit", inwards: false);
    public static Sprite Arrow => _arrow ??= MakeArrow();
    public static Sprite Wave => _wave ??= MakeWave();

    public static Texture2D WaterBody => _waterBody ??= BoardArt.MakeBody(WaterColor, "WaterBody");
    public static Texture2D WaterFrame => _waterFrame ??= BoardArt.MakeFrame(WaterEdgeColor, "WaterFrame");
    public static Texture2D BeltBody => _beltBody ??= BoardArt.MakeBody(BeltColor, "BeltBody");
    public static Texture2D BeltFrame => _beltFrame ??= BoardArt.MakeFrame(BeltEdgeColor, "BeltFrame");

    static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    /// <summary>
    /// A ring round the chip with a triangle in each corner of the cell, outside the chip: their tips point at the
    /// centre on an entry and away from it on an exit.
    /// </summary>
    static Sprite Ring(string name, bool inwards)
    {
        var t = new Texture2D(Size, Size, name);
        var c = TeleportColor;
        float half = Size / 2f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - half, dy = y + 0.5f - half;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float ring = Clamp01(2.2f - MathF.Abs(r - 27f));
                // Along the corner's diagonal (0 at the centre) and across it.
                float along = (MathF.Abs(dx) + MathF.Abs(dy)) / MathF.Sqrt(2f);
                float across = MathF.Abs(MathF.Abs(dx) - MathF.Abs(dy)) / MathF.Sqrt(2f);
                float tip = inwards ? 32f : 43f, foot = inwards ? 43f : 32f;
                float s = (along - tip) / (foot - tip);   // 0 at the tip, 1 at the base
                float corner = s is >= 0f and <= 1f ? Clamp01(s * 7f - across + 0.5f) : 0f;
                float a = Math.Max(ring, corner);
                t.SetPixel(x, y, new Color32(c.r, c.g, c.b, (byte)(a * c.a)));
            }
        t.Apply();
        return Sprite.Create(t, Size / 0.7f, name);
    }

    /// <summary>A chevron pointing right, half a cell long; the belt turns it towards the next cell.</summary>
    static Sprite MakeArrow()
    {
        var t = new Texture2D(Size, Size, "BeltArrow");
        var c = ArrowColor;
        float half = Size / 2f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - half, dy = MathF.Abs(y + 0.5f - half);
                // Two strokes meeting at the tip (dx = 12): the distance from the line dx + dy = 12, inside |dy| < 12.
                float d = MathF.Abs(dx + dy - 12f) / MathF.Sqrt(2f);
                float a = dy < 14f && dx > -14f ? Clamp01(3.5f - d) : 0f;
                t.SetPixel(x, y, new Color32(c.r, c.g, c.b, (byte)(a * c.a)));
            }
        t.Apply();
        return Sprite.Create(t, Size / 0.7f, "BeltArrow");
    }

    /// <summary>A thin light ring that the wave grows and fades.</summary>
    static Sprite MakeWave()
    {
        var t = new Texture2D(Size, Size, "Wave");
        var c = WaterEdgeColor;
        float half = Size / 2f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - half, dy = y + 0.5f - half;
                float a = Clamp01(2f - MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - 24f));
                t.SetPixel(x, y, new Color32(c.r, c.g, c.b, (byte)(a * 255)));
            }
        t.Apply();
        return Sprite.Create(t, Size / 0.7f, "Wave");
    }
}
