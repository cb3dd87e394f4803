using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>A rectangle of its object's plane that points can hit: its centre (offset) and size in the object's own units.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 offset;
    public Vector2 size = Vector2.One;

    /// <summary>Whether a world point lies inside the rectangle (edges included).</summary>
    public bool OverlapPoint(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, Transform.Position.Z));
        var half = size / 2f;
        return MathF.Abs(local.X - offset.X) <= half.X && MathF.Abs(local.Y - offset.Y) <= half.Y;
    }
}

/// <summary>A component told when the primary button goes down over a collider of its object (or of a child) while the pointer is not over the UI.</summary>
public interface IMouseDownHandler
{
    void OnMouseDown();
}

/// <summary>Point queries against the 2D colliders of the current world, and the press on scene objects.</summary>
public static class Physics2D
{
    /// <summary>The active colliders at a world point, the one drawn on top first.</summary>
    public static List<BoxCollider2D> OverlapPointAll(Vector2 world) => OverlapPointAll(World.Current, world);

    public static List<BoxCollider2D> OverlapPointAll(World w, Vector2 point)
    {
        var hits = new List<(BoxCollider2D c, (int layer, int order) rank, int index)>();
        int index = 0;
        foreach (var c in w.FindObjectsOfType<BoxCollider2D>())
        {
            index++;
            if (c.OverlapPoint(point)) hits.Add((c, DrawRank(c.SceneObject), index));
        }
        hits.Sort(static (a, b) =>
        {
            int r = b.rank.layer.CompareTo(a.rank.layer);
            if (r == 0) r = b.rank.order.CompareTo(a.rank.order);
            return r != 0 ? r : b.index.CompareTo(a.index);
        });
        return hits.Select(h => h.c).ToList();
    }

    /// <summary>The collider drawn on top at a world point, or null.</summary>
    public static BoxCollider2D? OverlapPoint(Vector2 world)
    {
        var all = OverlapPointAll(world);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>The collider drawn on top under a screen point seen through the camera, or null.</summary>
    public static BoxCollider2D? Raycast(Camera camera, Vector2 screen)
    {
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        var all = OverlapPointAll(camera.World, new Vector2(world.X, world.Y));
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>The highest sorting layer and order among the visible renderers of the object and its children.</summary>
    static (int layer, int order) DrawRank(SceneObject o)
    {
        (int layer, int order) best = (int.MinValue, int.MinValue);
        foreach (var r in o.GetComponentsInChildren<Renderer>())
        {
            if (!r.IsVisible) continue;
            var rank = (SortingLayers.Rank(r.sortingLayerID), r.sortingOrder);
            if (rank.Item1 > best.layer || (rank.Item1 == best.layer && rank.sortingOrder > best.order)) best = rank;
        }
        return best;
    }

    /// <summary>
    /// The press on scene objects, run in the input phase of every frame: when the primary button went down and
    /// the pointer is not over the UI, the top collider under it (through the main camera) tells the mouse-down
    /// handlers of its object and of the objects above it.
    /// </summary>
    internal static void DispatchMouse(World world)
    {
        var input = world.Input;
        if (input.Source is null || !input.GetButtonDown(0)) return;
        if (world.EventSystem.IsPointerOverGameObject()) return;
        var camera = Camera.main;
        if (camera is null) return;
        var hit = Raycast(camera, input.PointerPosition);
        if (hit is null) return;
        for (var t = hit.Transform; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject.Components.ToArray())
                if (c is IMouseDownHandler h && c.IsActiveAndEnabled)
                {
                    try { h.OnMouseDown(); }
                    catch (Exception e) { Log.Exception(e); }
                }
    }
}
