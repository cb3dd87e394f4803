namespace Qelvar.GameCore;

public static partial class Utils
{
    /// <summary>Local rotation none, local position zero, local scale one.</summary>
    public static void Reset(Transform transform) => transform.ResetLocal();

    /// <summary>Destroys every child of the object, after the current update unless immediate.</summary>
    public static void DestroyChilds(Transform transform, bool immediate = false)
    {
        foreach (var child in transform.Children.ToArray())
        {
            if (immediate) transform.SceneObject.World.DestroyImmediate(child.SceneObject);
            else transform.SceneObject.World.Destroy(child.SceneObject);
        }
    }

    /// <summary>The object's children in order; with <paramref name="all"/>, each followed by its descendants, depth first.</summary>
    public static List<Transform> AllChild(Transform transform, bool all)
    {
        var list = new List<Transform>();
        AddChildren(transform, all, list);
        return list;
    }

    static void AddChildren(Transform transform, bool all, List<Transform> list)
    {
        foreach (var child in transform.Children)
        {
            if (child.IsDestroyed) continue;
            list.Add(child);
            if (all) AddChildren(child, true, list);
        }
    }

    /// <summary>The object itself, then <see cref="AllChild"/>.</summary>
    public static List<Transform> AndAllChild(Transform transform, bool all)
    {
        var list = new List<Transform> { transform };
        AddChildren(transform, all, list);
        return list;
    }

    /// <summary>Walks down a path of child names split at "/" and "\"; null when a step finds nothing or the walk ends where it began.</summary>
    public static Transform? GetChildByPath(Transform transform, string path)
    {
        var current = transform;
        foreach (var part in path.Split('/', '\\'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in current.Children)
                if (!child.IsDestroyed && child.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return ReferenceEquals(current, transform) ? null : current;
    }
}
