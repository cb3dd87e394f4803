using System.Numerics;
using Qelvar.GameCore;
using Raylib_cs;

namespace Qelvar.Desktop;

// Sprite renderers: simple, nine-sliced and tiled, tinted, flipped about their pivot, clipped by masks when asked
// and by the clip region they stand in (RenderClip), which is cut out of every piece on the CPU: no extra draw call.
public sealed partial class WorldDrawer
{
    // The clip regions of this frame in world space, and the region of the sprite being drawn in its own space.
    readonly List<(RenderClip clip, List<RectF> world)> _clips = new();
    readonly List<RectF> _pieceClip = new();
    bool _clipping;

    void PrepareClips(World world)
    {
        int n = 0;
        foreach (var clip in world.FindObjectsOfType<RenderClip>())
        {
            if (n == _clips.Count) _clips.Add((clip, new List<RectF>()));
            else _clips[n] = (clip, _clips[n].world);
            clip.WorldRects(_clips[n].world);
            n++;
        }
        _clips.RemoveRange(n, _clips.Count - n);
    }

    /// <summary>Sets the clip of a sprite drawn through <paramref name="m"/>: its region in the sprite's space, or none.</summary>
    void BeginClip(SpriteRenderer r, Matrix4x4 m)
    {
        _clipping = false;
        if (_clips.Count == 0) return;
        List<RectF>? world = null;
        foreach (var (clip, rects) in _clips)
            if (clip.Clips(r)) { world = rects; break; }
        // Only a sprite that is not turned maps world rectangles onto its own rectangles.
        if (world is null || MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f || m.M11 == 0f || m.M22 == 0f) return;
        _pieceClip.Clear();
        foreach (var w in world)
        {
            float x0 = (w.xMin - m.M41) / m.M11, x1 = (w.xMax - m.M41) / m.M11;
            float y0 = (w.yMin - m.M42) / m.M22, y1 = (w.yMax - m.M42) / m.M22;
            _pieceClip.Add(new RectF(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)));
        }
        _clipping = true;
    }

    void DrawSprite(SpriteRenderer r, View view)
    {
        var sprite = r.sprite;
        if (sprite is null || r.color.a <= 0 || !MaskAllows(r)) return;
        bool masked = r.maskInteraction != SpriteMaskInteraction.None && BeginMasked(r);
        var tex = _textures.Place(sprite.Texture);
        var tint = Convert.ToRaylib(r.color * (r.DrawMaterial?.color ?? Qelvar.GameCore.Color.white));
        // Flips mirror the picture about the object's origin (the sprite's pivot).
        var m = Matrix4x4.CreateScale(r.flipX ? -1 : 1, r.flipY ? -1 : 1, 1) * r.Transform.LocalToWorld;
        var rect = r.LocalRect;
        BeginClip(r, m);
        switch (r.drawMode)
        {
            case SpriteDrawMode.Sliced when sprite.Border != Vector4.Zero:
                DrawSliced(tex, tint, sprite, rect, m, view);
                break;
            case SpriteDrawMode.Tiled:
                DrawTiled(tex, tint, sprite, rect, m, view);
                break;
            default:
                SpritePiece(tex, tint, sprite, m, view, rect.xMin, rect.yMin, rect.xMax, rect.yMax,
                    sprite.Rect.xMin, sprite.Rect.yMin, sprite.Rect.xMax, sprite.Rect.yMax);
                break;
        }
        _clipping = false;
        if (masked) EndMasked();
    }

    /// <summary>
    /// A piece of a sprite: a local rectangle and the texture pixels (bottom-left based) drawn into it; while a
    /// clip is set, only its parts inside the clip region.
    /// </summary>
    void SpritePiece(TexturePlace tex, Raylib_cs.Color tint, Sprite sprite, Matrix4x4 m, View view,
        float x0, float y0, float x1, float y1, float px0, float py0, float px1, float py1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        if (!_clipping)
        {
            SpriteQuad(tex, tint, sprite, m, view, x0, y0, x1, y1, px0, py0, px1, py1);
            return;
        }
        var piece = new RectF(x0, y0, x1 - x0, y1 - y0);
        var pixels = new RectF(px0, py0, px1 - px0, py1 - py0);
        foreach (var clip in _pieceClip)
            if (RenderClip.Cut(piece, pixels, clip, out var part, out var p))
                SpriteQuad(tex, tint, sprite, m, view, part.xMin, part.yMin, part.xMax, part.yMax, p.xMin, p.yMin, p.xMax, p.yMax);
    }

    void SpriteQuad(TexturePlace tex, Raylib_cs.Color tint, Sprite sprite, Matrix4x4 m, View view,
        float x0, float y0, float x1, float y1, float px0, float py0, float px1, float py1)
    {
        var p00 = view.ToScreen(Vector3.Transform(new Vector3(x0, y0, 0), m));
        var p10 = view.ToScreen(Vector3.Transform(new Vector3(x1, y0, 0), m));
        var p11 = view.ToScreen(Vector3.Transform(new Vector3(x1, y1, 0), m));
        var p01 = view.ToScreen(Vector3.Transform(new Vector3(x0, y1, 0), m));
        // The texture is uploaded top row first, so v = 1 - y / height.
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        float u0 = px0 / tw, u1 = px1 / tw, v0 = 1f - py0 / th, v1 = 1f - py1 / th;
        Quad(tex, tint, p00, p10, p11, p01, new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1));
    }

    void DrawSliced(TexturePlace tex, Raylib_cs.Color tint, Sprite sprite, RectF rect, Matrix4x4 m, View view)
    {
        var b = sprite.Border;   // left, bottom, right, top in pixels
        float ppu = sprite.PixelsPerUnit;
        float l = b.X / ppu, bo = b.Y / ppu, ri = b.Z / ppu, t = b.W / ppu;
        // Borders larger than the drawn size shrink together.
        float kx = l + ri > rect.width && l + ri > 0 ? rect.width / (l + ri) : 1f;
        float ky = bo + t > rect.height && bo + t > 0 ? rect.height / (bo + t) : 1f;
        float[] xs = [rect.xMin, rect.xMin + l * kx, rect.xMax - ri * kx, rect.xMax];
        float[] ys = [rect.yMin, rect.yMin + bo * ky, rect.yMax - t * ky, rect.yMax];
        var sr = sprite.Rect;
        float[] us = [sr.xMin, sr.xMin + b.X, sr.xMax - b.Z, sr.xMax];
        float[] vs = [sr.yMin, sr.yMin + b.Y, sr.yMax - b.W, sr.yMax];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                SpritePiece(tex, tint, sprite, m, view, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1]);
    }

    void DrawTiled(TexturePlace tex, Raylib_cs.Color tint, Sprite sprite, RectF rect, Matrix4x4 m, View view)
    {
        var tile = sprite.Size;
        if (tile.X <= 0 || tile.Y <= 0) return;
        var sr = sprite.Rect;
        int nx = Math.Min(256, (int)MathF.Ceiling(rect.width / tile.X - 1e-4f));
        int ny = Math.Min(256, (int)MathF.Ceiling(rect.height / tile.Y - 1e-4f));
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
            {
                float x0 = rect.xMin + i * tile.X, y0 = rect.yMin + j * tile.Y;
                float x1 = MathF.Min(x0 + tile.X, rect.xMax), y1 = MathF.Min(y0 + tile.Y, rect.yMax);
                float px1 = sr.xMin + (x1 - x0) / tile.X * sr.width, py1 = sr.yMin + (y1 - y0) / tile.Y * sr.height;
                SpritePiece(tex, tint, sprite, m, view, x0, y0, x1, y1, sr.xMin, sr.yMin, px1, py1);
            }
    }
}
