namespace Qelvar.GameCore;

/// <summary>
/// The tutorials' pictures, drawn by code: a white square (the dimming overlay, tinted), the arrow, the hand, the
/// circle marker, the three corner masks of the spotlight and the two characters' figures.
/// </summary>
public static class TutorialArt
{
    static Sprite? _white, _arrow, _hand, _circle, _corner1, _corner2, _corner4, _person;

    public static Sprite White => _white ??= Draw("TutorialWhite", 4, 4f, static (_, _) => 1f);

    /// <summary>An arrow pointing right, 1 world unit long.</summary>
    public static Sprite Arrow => _arrow ??= Draw("TutorialArrow", 64, 64f, static (x, y) =>
    {
        // A shaft from the left to the middle and a head from the middle to the tip.
        float ax = MathF.Abs(y);
        if (x < 0.1f) return x > -0.85f && ax < 0.16f ? 1f : 0f;
        return ax < (0.9f - x) * 0.75f ? 1f : 0f;
    });

    /// <summary>A round fingertip over a palm, pointing up-left, 0.8 world units wide.</summary>
    public static Sprite Hand => _hand ??= Draw("TutorialHand", 64, 80f, static (x, y) =>
    {
        bool palm = (x - 0.2f) * (x - 0.2f) + (y + 0.35f) * (y + 0.35f) < 0.3f;
        bool finger = MathF.Abs(x + 0.15f) < 0.16f && y > -0.2f && y < 0.8f;
        bool tip = (x + 0.15f) * (x + 0.15f) + (y - 0.8f) * (y - 0.8f) < 0.0256f;
        return palm || finger || tip ? 1f : 0f;
    });

    /// <summary>A ring, the marker round a singled-out HUD object.</summary>
    public static Sprite Circle => _circle ??= Draw("TutorialCircle", 128, 0.5f, static (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        return r > 0.84f && r < 0.98f ? 1f : 0f;
    });

    /// <summary>Mask of a cell with its bottom-left corner rounded (the spotlight turns it for the others).</summary>
    public static Sprite Corner1 => _corner1 ??= Corner("TutorialCorner1", bl: true, br: false, tl: false, tr: false);

    /// <summary>Mask of a cell with its two bottom corners rounded.</summary>
    public static Sprite Corner2 => _corner2 ??= Corner("TutorialCorner2", bl: true, br: true, tl: false, tr: false);

    /// <summary>Mask of a cell with all four corners rounded.</summary>
    public static Sprite Corner4 => _corner4 ??= Corner("TutorialCorner4", bl: true, br: true, tl: true, tr: true);

    /// <summary>A figure (head and body) in white, tinted per character.</summary>
    public static Sprite Person => _person ??= Draw("TutorialPerson", 128, 0.4f, static (x, y) =>
    {
        bool head = x * x + (y - 0.5f) * (y - 0.5f) < 0.09f;
        bool body = y < 0.15f && y > -0.98f && x * x / 0.36f + (y + 0.98f) * (y + 0.98f) / 1.2f < 1f;
        return head || body ? 1f : 0f;
    });

    static Sprite Corner(string name, bool bl, bool br, bool tl, bool tr) => Draw(name, 64, 64f / 0.7f, (x, y) =>
    {
        const float r = 0.35f;
        bool left = x < -1f + r, right = x > 1f - r, bottom = y < -1f + r, top = y > 1f - r;
        float cx = left ? -1f + r : 1f - r, cy = bottom ? -1f + r : 1f - r;
        bool rounded = (left && bottom && bl) || (right && bottom && br) || (left && top && tl) || (right && top && tr);
        if (!rounded) return 1f;
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) < r * r ? 1f : 0f;
    });

    /// <summary>A white picture whose coverage a function of the point in [-1, 1] gives.</summary>
    static Sprite Draw(string name, int size, float pixelsPerUnit, Func<float, float, float> coverage)
    {
        var t = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(255 * Math.Clamp(coverage(u, v), 0f, 1f))));
            }
        t.Apply();
        return Sprite.Create(t, pixelsPerUnit, name);
    }
}
