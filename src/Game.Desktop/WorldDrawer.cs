using System.Numerics;
using Qelvar.GameCore;
using Raylib_cs;

namespace Qelvar.Desktop;

/// <summary>Draws the world's renderers through the main camera, by sorting layer, then order in layer, then scene order.</summary>
public sealed partial class WorldDrawer : IDisposable
{
    readonly TextureCache _textures = new();
    readonly List<(Renderer renderer, int index)> _sorted = new();

    public void Draw(World world, Qelvar.GameCore.Camera camera)
    {
        _sorted.Clear();
        int index = 0;
        foreach (var r in world.FindObjectsOfType<Renderer>())
            _sorted.Add((r, index++));
        _sorted.Sort(static (a, b) =>
        {
            int c = SortingLayers.Rank(a.renderer.sortingLayerID).CompareTo(SortingLayers.Rank(b.renderer.sortingLayerID));
            if (c != 0) return c;
            c = a.renderer.sortingOrder.CompareTo(b.renderer.sortingOrder);
            return c != 0 ? c : a.index.CompareTo(b.index);
        });
        // Mirrored objects (negative scale, flips) turn their quads over: draw both faces.
        Rlgl.DisableBackfaceCulling();
        var view = new View(camera);
        foreach (var (r, _) in _sorted)
            DrawRenderer(r, view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawRenderer(Renderer r, View view)
    {
        switch (r)
        {
            case SpriteRenderer s: DrawSprite(s, view); break;
        }
    }

    /// <summary>World to window pixels (raylib's origin is the top left).</summary>
    readonly struct View
    {
        readonly Qelvar.GameCore.Camera _camera;
        public View(Qelvar.GameCore.Camera camera) => _camera = camera;

        public Vector2 ToScreen(Vector3 world)
        {
            var s = _camera.WorldToScreenPoint(world);
            return new Vector2(s.X, Qelvar.GameCore.Screen.height - s.Y);
        }
    }

    void DrawSprite(SpriteRenderer r, View view)
    {
        var sprite = r.sprite;
        if (sprite is null || r.color.a <= 0) return;
        var tex = _textures.Get(sprite.Texture);
        var size = r.drawMode == SpriteDrawMode.Simple ? sprite.Size : r.size;
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        var m = r.Transform.LocalToWorld;
        var p00 = view.ToScreen(Vector3.Transform(new Vector3(x0, y0, 0), m));
        var p10 = view.ToScreen(Vector3.Transform(new Vector3(x1, y0, 0), m));
        var p11 = view.ToScreen(Vector3.Transform(new Vector3(x1, y1, 0), m));
        var p01 = view.ToScreen(Vector3.Transform(new Vector3(x0, y1, 0), m));

        // Texture coordinates: the texture is uploaded top row first, so v = 1 - y / height.
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        float u0 = sprite.Rect.x / tw, u1 = (sprite.Rect.x + sprite.Rect.width) / tw;
        float v0 = 1f - sprite.Rect.y / th, v1 = 1f - (sprite.Rect.y + sprite.Rect.height) / th;
        if (r.flipX) (u0, u1) = (u1, u0);
        if (r.flipY) (v0, v1) = (v1, v0);
        Quad(tex, Convert.ToRaylib(r.color), p00, p10, p11, p01, new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1));
    }

    /// <summary>A textured quad given by four screen corners (counter-clockwise in world space).</summary>
    internal static void Quad(Raylib_cs.Texture2D tex, Raylib_cs.Color tint, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td)
    {
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // raylib winds quads top left, bottom left, bottom right, top right on screen.
        Rlgl.TexCoord2f(td.X, td.Y); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.TexCoord2f(ta.X, ta.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(tb.X, tb.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(tc.X, tc.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose() => _textures.Dispose();
}
