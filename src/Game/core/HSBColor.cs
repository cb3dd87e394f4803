using System.Globalization;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A colour as hue (a fraction of a full turn, 0..1), saturation, brightness and alpha.
/// RGB colours travel as RGBA vectors (the engine's colour converts to and from them).
/// </summary>
public struct HSBColor
{
    public float h;
    public float s;
    public float b;
    public float a;

    public HSBColor(float h, float s, float b, float a)
    {
        this.h = h;
        this.s = s;
        this.b = b;
        this.a = a;
    }

    public HSBColor(float h, float s, float b) : this(h, s, b, 1f) { }

    public HSBColor(Vector4 color) => this = FromColor(color);

    /// <summary>The hue, saturation and brightness of an RGBA colour.</summary>
    public static HSBColor FromColor(Vector4 color)
    {
        float r = color.X, g = color.Y, bl = color.Z;
        float max = Math.Max(r, Math.Max(g, bl));
        if (max <= 0) return new HSBColor(0, 0, 0, color.W);

        float min = Math.Min(r, Math.Min(g, bl));
        float delta = max - min;
        float hue = 0;
        if (delta > 0)
        {
            if (max == r)
                hue = (g - bl) / delta;
            else if (max == g)
                hue = 2 + (bl - r) / delta;
            else
                hue = 4 + (r - g) / delta;
            hue *= 60;
            if (hue < 0) hue += 360;
        }
        return new HSBColor(hue / 360f, delta / max, max, color.W);
    }

    public static Vector4 ToColor(HSBColor hsb)
    {
        float r = hsb.b, g = hsb.b, bl = hsb.b;
        if (hsb.s != 0)
        {
            float max = hsb.b;
            float delta = hsb.b * hsb.s;
            float min = hsb.b - delta;
            float hue = hsb.h * 360f;
            if (hue < 60) { r = max; g = hue * delta / 60f + min; bl = min; }
            else if (hue < 120) { r = -(hue - 120) * delta / 60f + min; g = max; bl = min; }
            else if (hue < 180) { r = min; g = max; bl = (hue - 120) * delta / 60f + min; }
            else if (hue < 240) { r = min; g = -(hue - 240) * delta / 60f + min; bl = max; }
            else if (hue < 300) { r = (hue - 240) * delta / 60f + min; g = min; bl = max; }
            else if (hue <= 360) { r = max; g = min; bl = -(hue - 360) * delta / 60f + min; }
            else { r = 0; g = 0; bl = 0; }
        }
        return new Vector4(Math.Clamp(r, 0f, 1f), Math.Clamp(g, 0f, 1f), Math.Clamp(bl, 0f, 1f), hsb.a);
    }

    public Vector4 ToColor() => ToColor(this);

    /// <summary>
    /// Blends two colours: black and grey borrow the other colour's hue (black its saturation too),
    /// otherwise the hue takes the shorter way round. t is clamped to 0..1.
    /// </summary>
    public static HSBColor Lerp(HSBColor from, HSBColor to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float h, s;
        if (from.b == 0)
        {
            h = to.h;
            s = to.s;
        }
        else if (to.b == 0)
        {
            h = from.h;
            s = from.s;
        }
        else
        {
            if (from.s == 0)
                h = to.h;
            else if (to.s == 0)
                h = from.h;
            else
            {
                float angle = LerpAngle(from.h * 360f, to.h * 360f, t);
                while (angle < 0f) angle += 360f;
                while (angle > 360f) angle -= 360f;
                h = angle / 360f;
            }
            s = from.s + (to.s - from.s) * t;
        }
        return new HSBColor(h, s, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
    }

    // Degrees from a towards b along the shorter way.
    static float LerpAngle(float a, float b, float t)
    {
        float delta = (b - a) % 360f;
        if (delta < 0) delta += 360f;
        if (delta > 180f) delta -= 360f;
        return a + delta * t;
    }

    public override readonly string ToString() =>
        "H:" + h.ToString(CultureInfo.InvariantCulture)
        + " S:" + s.ToString(CultureInfo.InvariantCulture)
        + " B:" + b.ToString(CultureInfo.InvariantCulture);
}
