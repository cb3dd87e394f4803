using System.Numerics;
using Qelvar.GameCore;
using Raylib_cs;

namespace Qelvar.Desktop;

/// <summary>
/// Draws the world's renderers through the main camera, by sorting layer, then order in layer, then scene order.
/// Each kind of renderer has its own partial file; sprite masks draw nothing themselves (see WorldDrawer.Masks).
/// </summary>
public sealed partial class WorldDrawer : IDisposable
{
    readonly TextureCache _textures = new();
    readonly List<(Renderer renderer, int index)> _sorted = new();

    public void Draw(World world, Qelvar.GameCore.Camera camera)
    {
        _sorted.Clear();
        // The world's draw list holds the enabled renderers; ties of layer and order keep the scene's order.
        foreach (var r in world.Renderers)
            _sorted.Add((r, 0));
        _sorted.Sort(static (a, b) =>
        {
            int c = SortingLayers.Rank(a.renderer.sortingLayerID).CompareTo(SortingLayers.Rank(b.renderer.sortingLayerID));
            if (c != 0) return c;
            c = a.renderer.sortingOrder.CompareTo(b.renderer.sortingOrder);
            return c != 0 ? c : World.CompareSceneOrder(a.renderer, b.renderer);
        });
        // Mirrored objects (negative scale, flips) turn their faces over: draw both sides.
        Rlgl.DisableBackfaceCulling();
        var view = new View(camera);
        PrepareClips(world);
        PrepareMasks(view);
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
            case MeshRenderer m: DrawMesh(m, view); break;
            case LineRenderer l: DrawLine(l, view); break;
            case TrailRenderer t: DrawTrail(t, view); break;
            case Qelvar.GameCore.ParticleSystem p: DrawParticles(p, view); break;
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

    uint TextureId(Qelvar.GameCore.Texture2D? texture) => texture is null ? Rlgl.GetTextureIdDefault() : _textures.Get(texture).Id;

    /// <summary>A textured quad given by four screen corners (counter-clockwise in world space).</summary>
    internal static void Quad(Raylib_cs.Texture2D tex, Raylib_cs.Color tint, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td) => Quad(tex.Id, tint, a, b, c, d, ta, tb, tc, td);

    internal static void Quad(uint textureId, Raylib_cs.Color tint, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td)
    {
        Rlgl.SetTexture(textureId);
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

    public void Dispose()
    {
        DisposeMasks();
        DisposeParticles();
        _textures.Dispose();
    }
}
