/*
 * Turns an element's rectangle into a mesh for a sprite or a plain colour. PopulateMesh works out
 * two opposite corners in local space and the matching texture coordinates, then hands both pairs
 * to one way of drawing: a single quad, a three by three grid, or a partial fill. The partial fill
 * cuts a smaller quad or passes on to Radial, which builds a fan of triangles. Positions and
 * texture coordinates are cut by the same fractions throughout the fills, so the picture is
 * cropped and not squeezed.
 */
using System.Numerics;

namespace Qelvar.GameCore;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a plain colour without one) stretched over the element's rectangle.
/// Sliced: the sprite's borders keep their size and the middle stretches. Filled: only <see cref="fillAmount"/>
/// of the picture is drawn, horizontally (origin 0 left, 1 right), vertically (0 bottom, 1 top) or as a pie
/// (origin 0 bottom, 1 right, 2 top, 3 left; clockwise by default).
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    [Setting] float _fillAmount = 1f;
    public bool fillClockwise = true;
    public bool fillCenter = true;

    public float fillAmount
    {
        get => _fillAmount;
        // NaN is tested first because Math.Clamp would let it through.
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public override Texture2D? mainTexture => sprite?.Texture;

    /// <summary>
    /// Sprite pixels per canvas unit: 200 on a canvas with reference 100 gives 2, so 64 sprite
    /// pixels span 32 units.
    /// </summary>
    float SpritePixelsPerUnit => sprite is null ? 1f : sprite.PixelsPerUnit / (canvas?.referencePixelsPerUnit ?? 100f);

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var rt = rectTransform;
        float ppu = SpritePixelsPerUnit;
        // The call subtracts the span between the anchors, so stretched anchors still end up at
        // this width.
        rt.SetSizeWithCurrentAnchors(0, sprite.Rect.width / ppu);
        rt.SetSizeWithCurrentAnchors(1, sprite.Rect.height / ppu);
    }

    protected override void PopulateMesh(UIMesh mesh)
    {
        var r = rectTransform.rect;
        var p0 = new Vector2(r.xMin, r.yMin);
        var p1 = new Vector2(r.xMax, r.yMax);
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
        if (sprite is not null)
        {
            float tw = sprite.Texture.Width, th = sprite.Texture.Height;
            uv0 = new Vector2(sprite.Rect.xMin / tw, sprite.Rect.yMin / th);
            uv1 = new Vector2(sprite.Rect.xMax / tw, sprite.Rect.yMax / th);
        }
        switch (type)
        {
            // Without a sprite or borders there is nothing to slice, and the plain quad below is
            // drawn.
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                Sliced(mesh, p0, p1, uv0, uv1);
                break;
            case ImageType.Filled:
                Filled(mesh, p0, p1, uv0, uv1);
                break;
            default:
                mesh.AddQuad(p0, p1, uv0, uv1, color);
                break;
        }
    }

    void Sliced(UIMesh mesh, Vector2 p0, Vector2 p1, Vector2 uv0, Vector2 uv1)
    {
        var s = sprite!;
        var border = s.Border;   // left, bottom, right, top in sprite pixels
        float ppu = SpritePixelsPerUnit;
        float l = border.X / ppu, b = border.Y / ppu, rr = border.Z / ppu, t = border.W / ppu;
        float w = p1.X - p0.X, h = p1.Y - p0.Y;
        // A rectangle smaller than its borders shrinks them in proportion.
        if (l + rr > w && l + rr > 0) { float k = w / (l + rr); l *= k; rr *= k; }
        // With h = 30, b = 20 and t = 40, k is 0.5: the borders become 10 and 20 and the middle
        // row vanishes.
        if (b + t > h && b + t > 0) { float k = h / (b + t); b *= k; t *= k; }
        float tw = s.Texture.Width, th = s.Texture.Height;
        float[] xs = [p0.X, p0.X + l, p1.X - rr, p1.X];
        float[] ys = [p0.Y, p0.Y + b, p1.Y - t, p1.Y];
        // Cut at the full borders in sprite pixels, even when the drawn borders were shrunk, so a
        // small corner still shows its whole picture.
        float[] us = [uv0.X, uv0.X + border.X / tw, uv1.X - border.Z / tw, uv1.X];
        float[] vs = [uv0.Y, uv0.Y + border.Y / th, uv1.Y - border.W / th, uv1.Y];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                // A zero border or a used-up middle leaves an empty cell.
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                mesh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
            }
    }

    void Filled(UIMesh mesh, Vector2 p0, Vector2 p1, Vector2 uv0, Vector2 uv1)
    {
        float a = _fillAmount;
        if (a <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // From -100 to 100 with a = 0.25, x is -50 and u lies a quarter of the way along.
                float x = p0.X + (p1.X - p0.X) * a, u = uv0.X + (uv1.X - uv0.X) * a;
                if (fillOrigin == 1)
                {
                    // Measured back from the right edge, which stays fixed as the amount grows.
                    x = p1.X - (p1.X - p0.X) * a;
                    u = uv1.X - (uv1.X - uv0.X) * a;
                    mesh.AddQuad(new Vector2(x, p0.Y), p1, new Vector2(u, uv0.Y), uv1, color);
                }
                else mesh.AddQuad(p0, new Vector2(x, p1.Y), uv0, new Vector2(u, uv1.Y), color);
                break;
            }
            case FillMethod.Vertical:
            {
                float y = p0.Y + (p1.Y - p0.Y) * a, v = uv0.Y + (uv1.Y - uv0.Y) * a;
                if (fillOrigin == 1)
                {
                    y = p1.Y - (p1.Y - p0.Y) * a;
                    v = uv1.Y - (uv1.Y - uv0.Y) * a;
                    mesh.AddQuad(new Vector2(p0.X, y), p1, new Vector2(uv0.X, v), uv1, color);
                }
                else mesh.AddQuad(p0, new Vector2(p1.X, y), uv0, new Vector2(uv1.X, v), color);
                break;
            }
            default:
                Radial(mesh, p0, p1, uv0, uv1, a);
                break;
        }
    }

    void Radial(UIMesh mesh, Vector2 p0, Vector2 p1, Vector2 uv0, Vector2 uv1, float amount)
    {
        if (amount >= 1f)
        {
            mesh.AddQuad(p0, p1, uv0, uv1, color);
            return;
        }
        // Work on the square -1..1, then map to the rectangle and to the sprite's texture rectangle.
        float start = (fillOrigin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        // Angles grow counterclockwise from the right, so clockwise travel is negative.
        float dir = fillClockwise ? -1f : 1f;
        float sweep = amount * 360f;
        var angles = new List<float> { start };
        // The square's corners passed on the way (they sit at 45 + 90k degrees).
        for (int k = 0; k < 8; k++)
        {
            float corner = 45f + 90f * k;
            float along = Mod360((corner - start) * dir);
            // Bottom origin, clockwise, amount 0.25: start is 270 and sweep 90, so only the corner
            // at 225 (45 along) is kept. The second round of k repeats the same corners, which
            // Contains drops.
            if (along > 0f && along < sweep && !angles.Contains(start + dir * along)) angles.Add(start + dir * along);
        }
        // Ordered by distance travelled, since clockwise fills meet the corners in falling
        // degrees. The end angle is added afterwards so that it stays last.
        angles.Sort((x, y) => (Mod360((x - start) * dir)).CompareTo(Mod360((y - start) * dir)));
        angles.Add(start + dir * sweep);

        Vector2 Map(Vector2 s, Vector2 a0, Vector2 a1) => a0 + (a1 - a0) * ((s + Vector2.One) / 2f);
        int centre = mesh.AddVertex(Map(Vector2.Zero, p0, p1), Map(Vector2.Zero, uv0, uv1), color);
        // No rim vertex yet; a triangle needs two.
        int previous = -1;
        foreach (var deg in angles)
        {
            float rad = deg * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            // Dividing by the larger component pushes the circle's point out to the square's edge:
            // 45 degrees gives (1, 1). It is at least about 0.707, never zero.
            float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            var s = d / m;
            int v = mesh.AddVertex(Map(s, p0, p1), Map(s, uv0, uv1), color);
            if (previous >= 0) mesh.AddTriangle(centre, previous, v);
            previous = v;
        }
    }

    static float Mod360(float deg)
    {
        // The remainder keeps the sign of its input, so -45 stays negative here and becomes 315
        // below.
        deg %= 360f;
        return deg < 0 ? deg + 360f : deg;
    }
}
