using System.Numerics;
using Qelvar.GameCore;

namespace Qelvar.Desktop;

// Trail renderers: a band from the object (start width and colour) back through its kept points to the oldest
// one (end values), shaded by each point's age.
public sealed partial class WorldDrawer
{
    void DrawTrail(TrailRenderer r, View view)
    {
        int n = r.positionCount;
        if (n == 0) return;
        var points = new List<Vector3>(n + 1) { r.Transform.Position };
        var ages = new List<float>(n + 1) { 0f };
        for (int i = n - 1; i >= 0; i--)
        {
            var p = r.GetPosition(i);
            if (Vector3.DistanceSquared(p, points[^1]) < 1e-10f) continue;
            points.Add(p);
            ages.Add(r.AgeOf(i));
        }
        if (points.Count < 2) return;
        var material = r.DrawMaterial;
        var tint = material?.color ?? Qelvar.GameCore.Color.white;
        // The band gives shares of the length; map them back to the points' ages.
        var along = new float[points.Count];
        for (int i = 1; i < points.Count; i++) along[i] = along[i - 1] + Vector3.Distance(points[i], points[i - 1]);
        float total = along[^1];
        float AgeAt(float t)
        {
            float d = t * total;
            for (int i = 1; i < along.Length; i++)
                if (d <= along[i])
                {
                    float span = along[i] - along[i - 1];
                    float k = span <= 0 ? 0 : (d - along[i - 1]) / span;
                    return ages[i - 1] + (ages[i] - ages[i - 1]) * k;
                }
            return ages[^1];
        }
        Band(points, t => r.WidthAt(AgeAt(t)), t => r.ColorAt(AgeAt(t)) * tint, material?.mainTexture,
            LineTextureMode.Stretch, Vector2.One, view);
    }
}
