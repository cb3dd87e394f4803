/*
 * Corners are worked out in world space around each particle's centre and projected one by one
 * through the view, while one texture placement and one material tint serve the whole system. The
 * fallback disc is built on first need and reused until DisposeParticles drops it.
 */
using System.Numerics;
using Qelvar.GameCore;

namespace Qelvar.Desktop;

// Particle systems: each live particle as a square of its size, turned by its rotation, with the system's
// texture or a soft disc, oldest first.
public sealed partial class WorldDrawer
{
    Qelvar.GameCore.Texture2D? _softDisc;

    void DrawParticles(Qelvar.GameCore.ParticleSystem r, View view)
    {
        if (r.particleCount == 0) return;
        var texture = r.texture ?? (_softDisc ??= SoftDisc(64));
        var tex = _textures.Place(texture);
        var tint = r.DrawMaterial?.color ?? Qelvar.GameCore.Color.white;
        foreach (var p in r.GetParticles())
        {
            var c = p.color * tint;
            if (c.a <= 0f || p.size <= 0f) continue;
            float h = p.size / 2f;
            // Degrees to radians, negated so positive rotation turns clockwise with y up: 90 gives
            // ax = (0, -h) and ay = (h, 0).
            float a = -p.rotation * MathF.PI / 180f;
            var ax = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * h;
            var ay = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0) * h;
            // Unrotated, the corners run bottom left, bottom right, top right, top left; v is 1 at
            // the bottom because textures are uploaded top row first.
            Quad(tex, Convert.ToRaylib(c),
                view.ToScreen(p.position - ax - ay), view.ToScreen(p.position + ax - ay),
                view.ToScreen(p.position + ax + ay), view.ToScreen(p.position - ax + ay),
                new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        }
    }

    static Qelvar.GameCore.Texture2D SoftDisc(int size)
    {
        var tex = new Qelvar.GameCore.Texture2D(size, size, "particle");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the disc's, as a share of the radius; it
                // passes 1 in the corners, hence the clamp. Squaring softens the fall-off: d = 0.5
                // stores alpha 63.
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                float alpha = Math.Clamp(1f - d, 0f, 1f);
                tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(alpha * alpha * 255)));
            }
        tex.Apply();
        return tex;
    }

    void DisposeParticles() => _softDisc = null;
}
