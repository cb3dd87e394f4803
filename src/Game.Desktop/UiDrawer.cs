using System.Numerics;
using Qelvar.GameCore;
using Raylib_cs;

namespace Qelvar.Desktop;

/// <summary>
/// Draws the world's canvases over the world (an overlay pass): canvas by canvas in drawing order, each one's
/// graphics in hierarchy order; images as textured triangles, labels glyph by glyph with the game's font.
/// Camera and world canvases are projected through their camera.
/// </summary>
public sealed class UiDrawer
{
    readonly TextureCache _textures;
    readonly QuadBatch _batch;
    readonly FontSet _fonts;
    readonly UIMesh _mesh = new();
    readonly List<(Vector2 position, Vector2 uv, Raylib_cs.Color color)> _corners = new();

    public UiDrawer(TextureCache textures, QuadBatch batch, FontSet fonts)
    {
        _textures = textures;
        _batch = batch;
        _fonts = fonts;
    }

    public void Draw(World world)
    {
        Canvas.ForceUpdateCanvases(world);
        Rlgl.DisableBackfaceCulling();
        foreach (var canvas in Canvas.InDrawingOrder(world))
        {
            var root = canvas.rootCanvas;
            foreach (var g in canvas.GraphicsInOrder())
            {
                if (g is Qelvar.GameCore.Text t) DrawText(t, root);
                else DrawMesh(g, root);
            }
        }
        _batch.Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A point of the canvas's world space to window pixels (raylib's origin is the top left).</summary>
    static Vector2 ToWindow(Canvas root, Vector3 world)
    {
        var s = root.WorldToScreen(world);
        return new Vector2(s.X, Qelvar.GameCore.Screen.height - s.Y);
    }

    void DrawMesh(Graphic g, Canvas root)
    {
        g.BuildMesh(_mesh);
        if (_mesh.Indices.Count == 0) return;
        float alpha = CanvasGroup.AlphaOf(g.Transform);
        if (alpha <= 0) return;
        var m = g.Transform.LocalToWorld;
        _corners.Clear();
        bool inside = true;
        foreach (var v in _mesh.Vertices)
        {
            // Textures are uploaded top row first: v runs the other way on the GPU.
            var uv = new Vector2(v.uv.X, 1f - v.uv.Y);
            inside &= uv.X >= 0f && uv.X <= 1f && uv.Y >= 0f && uv.Y <= 1f;
            _corners.Add((ToWindow(root, Vector3.Transform(new Vector3(v.position, 0), m)), uv,
                new Raylib_cs.Color(v.color.r, v.color.g, v.color.b, (byte)MathF.Round(v.color.a * alpha))));
        }
        var place = _textures.Place(g.mainTexture, inside);
        QuadBatch.Vertex Corner(int index)
        {
            var (p, uv, c) = _corners[index];
            return new(p, place.Map(uv), c);
        }
        // Triangles go in as quads whose last corner repeats the third.
        var indices = _mesh.Indices;
        for (int n = 0; n + 2 < indices.Count; n += 3)
            _batch.Add(place.Id, Corner(indices[n]), Corner(indices[n + 1]), Corner(indices[n + 2]), Corner(indices[n + 2]));
    }

    void DrawText(Qelvar.GameCore.Text label, Canvas root)
    {
        var layout = label.Layout;
        if (layout.Glyphs.Count == 0) return;
        var m = label.Transform.LocalToWorld;
        var origin = ToWindow(root, Vector3.Transform(Vector3.Zero, m));
        float pixelsPerUnit = Vector2.Distance(ToWindow(root, Vector3.Transform(Vector3.UnitX, m)), origin);
        if (pixelsPerUnit <= 0 || !float.IsFinite(pixelsPerUnit)) return;
        foreach (var glyph in layout.Glyphs)
        {
            var c = label.GlyphColor(glyph);
            if (c.a <= 0) continue;
            float size = glyph.size * pixelsPerUnit;
            if (size < 1f) continue;
            // A blank glyph leaves every pixel as it was.
            if (char.IsWhiteSpace(glyph.character)) continue;
            var baseline = ToWindow(root, Vector3.Transform(new Vector3(glyph.position, 0), m));
            var top = new Vector2(baseline.X, baseline.Y - _fonts.Ascent(size));
            Glyph(_fonts.For(glyph.bold), glyph.character, top, size, Convert.ToRaylib(c));
        }
    }

    /// <summary>A letter as raylib draws one (its glyph rectangle with the font's padding round it), queued as a quad.</summary>
    unsafe void Glyph(Font font, char character, Vector2 position, float fontSize, Raylib_cs.Color tint)
    {
        int index = Raylib.GetGlyphIndex(font, character);
        float scale = fontSize / font.BaseSize, pad = font.GlyphPadding;
        var rec = font.Recs[index];
        var info = font.Glyphs[index];
        float x = position.X + info.OffsetX * scale - pad * scale, y = position.Y + info.OffsetY * scale - pad * scale;
        float w = (rec.Width + 2f * pad) * scale, h = (rec.Height + 2f * pad) * scale;
        var (id, t0, t1) = _textures.PlaceGlyph(font, index);
        _batch.Add(id, new(new(x, y), t0, tint), new(new(x, y + h), new(t0.X, t1.Y), tint),
            new(new(x + w, y + h), t1, tint), new(new(x + w, y), new(t1.X, t0.Y), tint));
    }
}
