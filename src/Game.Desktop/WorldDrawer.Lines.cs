using System.Numerics;
using Qelvar.GameCore;
using Raylib_cs;

namespace Qelvar.Desktop;

// Line renderers: a band through the points whose width and colour run from the start to the end values, with
// mitred joins (capped at twice the width). The same band draws trails.
public sealed partial class WorldDrawer
{
    void DrawLine(LineRenderer r, View view)
    {
        var points = r.WorldPoints();
        if (points.Length < 2) return;
        if (r.loop) points = [.. points, points[0]];
        var material = r.DrawMaterial;
        var texture = material?.mainTexture;
        Band(points, t => r.WidthAt(t), t => r.ColorAt(t) * (material?.color ?? Qelvar.GameCore.Color.white), texture,
            r.textureMode, material?.mainTextureScale ?? Vector2.One, view);
    }

    /// <summary>Draws a band along world points; width and colour are given for a share 0..1 of the length.</summary>
    void Band(IReadOnlyList<Vector3> points, Func<float, float> width, Func<float, Qelvar.GameCore.Color> color, Qelvar.GameCore.Texture2D? texture,
        LineTextureMode mode, Vector2 textureScale, View view)
    {
        int n = points.Count;
        var along = new float[n];
        for (int i = 1; i < n; i++) along[i] = along[i - 1] + Vector2.Distance(Flat(points[i]), Flat(points[i - 1]));
        float total = along[^1];
        if (total <= 0f) return;
        var left = new Vector2[n];
        var right = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var p = Flat(points[i]);
            var dirIn = i > 0 ? Dir(Flat(points[i - 1]), p) : Vector2.Zero;
            var dirOut = i < n - 1 ? Dir(p, Flat(points[i + 1])) : Vector2.Zero;
            var dir = dirIn + dirOut;
            dir = dir.LengthSquared() < 1e-12f ? (dirOut != Vector2.Zero ? dirOut : dirIn) : Vector2.Normalize(dir);
            var normal = new Vector2(-dir.Y, dir.X);
            // Mitre: widen the join so the band keeps its width on both segments.
            float k = 1f;
            if (dirIn != Vector2.Zero && dirOut != Vector2.Zero)
            {
                float cos = Vector2.Dot(normal, new Vector2(-dirOut.Y, dirOut.X));
                k = Math.Min(2f, 1f / Math.Max(cos, 0.5f));
            }
            float half = width(along[i] / total) * 0.5f * k;
            left[i] = view.ToScreen(new Vector3(p + normal * half, points[i].Z));
            right[i] = view.ToScreen(new Vector3(p - normal * half, points[i].Z));
        }
        // Each segment is one quad (rlgl gives a change of primitive kind its default texture, so no triangles).
        float U(int i) => (mode == LineTextureMode.Tile ? along[i] : along[i] / total) * textureScale.X;
        bool inside = true;
        for (int i = 0; i < n && inside; i++) inside = U(i) is >= 0f and <= 1f;
        var place = _textures.Place(texture, inside);
        for (int i = 0; i < n - 1; i++)
        {
            float t0 = along[i] / total, t1 = along[i + 1] / total;
            float u0 = U(i), u1 = U(i + 1);
            var c0 = Convert.ToRaylib(color(t0));
            var c1 = Convert.ToRaylib(color(t1));
            _batch.Add(place.Id, new(left[i], place.Map(new(u0, 0)), c0), new(right[i], place.Map(new(u0, 1)), c0),
                new(right[i + 1], place.Map(new(u1, 1)), c1), new(left[i + 1], place.Map(new(u1, 0)), c1));
        }
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    static Vector2 Dir(Vector2 a, Vector2 b)
    {
        var d = b - a;
        return d.LengthSquared() < 1e-12f ? Vector2.Zero : Vector2.Normalize(d);
    }
}
