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
    readonly FontSet _fonts;
    readonly UIMesh _mesh = new();

    public UiDrawer(TextureCache textures, FontSet fonts)
    {
        _textures = textures;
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
        uint textureId = g.mainTexture is { } tex ? _textures.Get(tex).Id : Rlgl.GetTextureIdDefault();
        var m = g.Transform.LocalToWorld;
        // Textured triangles go in as quads whose last corner repeats the third: rlgl gives a change of primitive
        // kind its default texture.
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        var indices = _mesh.Indices;
        for (int n = 0; n < indices.Count / 3 * 4; n++)
        {
            var v = _mesh.Vertices[indices[n / 4 * 3 + Math.Min(n % 4, 2)]];
            var p = ToWindow(root, Vector3.Transform(new Vector3(v.position, 0), m));
            Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, (byte)MathF.Round(v.color.a * alpha));
            // Textures are uploaded top row first: v runs the other way on the GPU.
            Rlgl.TexCoord2f(v.uv.X, 1f - v.uv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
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
            var baseline = ToWindow(root, Vector3.Transform(new Vector3(glyph.position, 0), m));
            var top = new Vector2(baseline.X, baseline.Y - _fonts.Ascent(size));
            Raylib.DrawTextCodepoint(_fonts.For(glyph.bold), glyph.character, top, size, Convert.ToRaylib(c));
        }
    }
}
