using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// Rectangle layout of an overlay element, relative to the rectangle of its parent.
/// The anchors are fractions of the parent rectangle (min = lower left, max = upper right); the element's size is
/// the distance between its anchors plus <see cref="sizeDelta"/>; its <see cref="pivot"/> (a fraction of its own
/// rectangle) sits at the anchors' reference point (the anchors blended by the pivot) plus
/// <see cref="anchoredPosition"/>. The layout writes the object's local x and y; z is left alone.
/// Moving the transform directly (local or world position) is taken over as a new anchored position, and a new
/// layout starts from where its object stands.
/// Units are canvas units: pixels divided by the canvas's scale factor.
/// </summary>
public sealed class RectTransform : Component
{
    [Setting] Vector2 _anchorMin = new(0.5f, 0.5f);
    [Setting] Vector2 _anchorMax = new(0.5f, 0.5f);
    [Setting] Vector2 _pivot = new(0.5f, 0.5f);
    [Setting] Vector2 _anchoredPosition;
    [Setting] Vector2 _sizeDelta = new(100f, 100f);
    // What the layout last wrote, to notice moves made through the transform.
    [Setting] bool _applied;
    [Setting] Vector2 _appliedLocal;
    [Setting] Vector2 _appliedReference;
    [Setting] Transform? _appliedParent;

    /// <summary>The object's rectangle layout, added when it has none.</summary>
    public static RectTransform Of(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Changed(true); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Changed(true); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; Changed(true); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(true); } }

    public Vector2 anchoredPosition
    {
        get { Reconcile(); return _anchoredPosition; }
        set { Reconcile(); _anchoredPosition = value; Apply(); }
    }

    /// <summary>The lower left corner's offset from the lower left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            Reconcile();
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Changed(true);
        }
    }

    /// <summary>The upper right corner's offset from the upper right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            Reconcile();
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Changed(true);
        }
    }

    /// <summary>The element's rectangle in its own local space (the pivot is the origin).</summary>
    public RectF rect
    {
        get
        {
            var size = Size;
            return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            var span = parent is { } p ? p.size * (_anchorMax - _anchorMin) : Vector2.Zero;
            return span + _sizeDelta;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (0 = width, 1 = height).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect;
        var span = parent is { } p ? p.size * (_anchorMax - _anchorMin) : Vector2.Zero;
        var d = _sizeDelta;
        if (axis == 0) d.X = size - span.X; else d.Y = size - span.Y;
        sizeDelta = d;
    }

    /// <summary>Stretches the element over its parent: anchors (0, 0) to (1, 1), no offsets.</summary>
    public void Stretch()
    {
        Reconcile();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Changed(true);
    }

    /// <summary>The four corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>The four corners in screen pixels (origin bottom left), in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetScreenCorners(Vector2[] corners)
    {
        var world = new Vector3[4];
        GetWorldCorners(world);
        var canvas = Canvas.RootOf(this);
        for (int i = 0; i < 4; i++) corners[i] = canvas is null ? new Vector2(world[i].X, world[i].Y) : canvas.WorldToScreen(world[i]);
    }

    /// <summary>Whether a screen point lies inside the element's rectangle as it is shown.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var c = new Vector2[4];
        GetScreenCorners(c);
        return InsideQuad(screen, c);
    }

    /// <summary>A screen point in the element's local space (the plane z = 0); false when it can't be mapped.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        var canvas = Canvas.RootOf(this);
        var world = canvas is null ? new Vector3(screen, 0) : canvas.ScreenToWorld(screen);
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inv)) { local = Vector2.Zero; return false; }
        var l = Vector3.Transform(world, inv);
        local = new Vector2(l.X, l.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    internal static bool InsideQuad(Vector2 p, Vector2[] q)
    {
        // Inside a convex quad when the point is on the same side of every edge (either winding).
        int sign = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = q[i];
            var b = q[(i + 1) % 4];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross == 0) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return sign != 0;
    }

    /// <summary>The parent's rectangle in the parent's local space, or null when the parent has no rectangle layout.</summary>
    RectF? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            var prt = p?.SceneObject.GetComponent<RectTransform>();
            return prt is null ? null : prt.rect;
        }
    }

    Vector2 Reference()
    {
        if (ParentRect is not { } p) return Vector2.Zero;
        var min = p.position + p.size * _anchorMin;
        var max = p.position + p.size * _anchorMax;
        return min + (max - min) * _pivot;
    }

    /// <summary>Takes over a move made through the transform since the layout last placed the object.</summary>
    void Reconcile()
    {
        var lp = Transform.LocalPosition;
        if (!_applied)
        {
            // A new layout keeps the object where it stands: its anchored position is measured from there.
            _applied = true;
            _appliedLocal = new Vector2(lp.X, lp.Y);
            _appliedReference = Reference();
            _appliedParent = Transform.Parent;
            _anchoredPosition = _appliedLocal - _appliedReference;
            return;
        }
        var local = new Vector2(lp.X, lp.Y);
        // Unmoved, or re-parented with its local position kept: the anchored position stands.
        if (local == _appliedLocal) return;
        // Moved by hand, or re-parented keeping its world pose: the new place is measured from the current anchors.
        var reference = ReferenceEquals(Transform.Parent, _appliedParent) ? _appliedReference : Reference();
        _anchoredPosition = local - reference;
        _appliedLocal = local;
        _appliedReference = reference;
        _appliedParent = Transform.Parent;
    }

    /// <summary>Places the object from its layout (its children are not touched).</summary>
    internal void Apply()
    {
        if (DrivenByCanvas) return;
        Reconcile();
        var reference = Reference();
        var local = reference + _anchoredPosition;
        var lp = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local, lp.Z);
        _applied = true;
        _appliedLocal = local;
        _appliedReference = reference;
        _appliedParent = Transform.Parent;
    }

    /// <summary>Places the object and every element below it.</summary>
    public void ApplyTree()
    {
        Apply();
        foreach (var child in Transform.Children)
        {
            if (child.IsDestroyed) continue;
            var rt = child.SceneObject.GetComponent<RectTransform>();
            if (rt is not null) rt.ApplyTree();
            else ApplyBelow(child);
        }
    }

    static void ApplyBelow(Transform t)
    {
        // An object without a layout between two with one: its children still follow theirs.
        foreach (var child in t.Children)
        {
            if (child.IsDestroyed) continue;
            var rt = child.SceneObject.GetComponent<RectTransform>();
            if (rt is not null) rt.ApplyTree();
            else ApplyBelow(child);
        }
    }

    /// <summary>A root canvas in a screen mode places its own rectangle.</summary>
    internal bool DrivenByCanvas { get; set; }

    void Changed(bool sizeChanged)
    {
        if (sizeChanged) ApplyTree();
        else Apply();
    }

    protected internal override void OnEnable() => Apply();

    internal void SetDriven(Vector2 size)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = size;
    }
}
