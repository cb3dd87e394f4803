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
    readonly QuadBatch _batch = new();
    readonly List<(Renderer renderer, int index)> _sorted = new();

    public WorldDrawer() => _textures.BeforeChange = _batch.Flush;

    /// <summary>The quads waiting to be drawn, shared with the overlay drawer.</summary>
    internal QuadBatch Batch => _batch;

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
        _batch.Flush();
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

    /// <summary>A textured quad given by four screen corners (counter-clockwise in world space) and the texture's own coordinates.</summary>
    void Quad(TexturePlace place, Raylib_cs.Color tint, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td)
    {
        // raylib winds quads top left, bottom left, bottom right, top right on screen.
        _batch.Add(place.Id, new(d, place.Map(td), tint), new(a, place.Map(ta), tint), new(b, place.Map(tb), tint), new(c, place.Map(tc), tint));
    }

    /// <summary>Whether texture coordinates stay within the texture (so it may be drawn from an atlas page).</summary>
    static bool Inside(Vector2 uv) => uv.X >= 0f && uv.X <= 1f && uv.Y >= 0f && uv.Y <= 1f;

    public void Dispose()
    {
        DisposeMasks();
        DisposeParticles();
        _textures.Dispose();
    }
}
