using System.Numerics;

namespace Qelvar.GameCore;

public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels: the canvas's world space is the screen.</summary>
    ScreenSpaceOverlay,
    /// <summary>Fills a camera's view, placed in the world in front of the camera and drawn through it.</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle placed in the world by its own transform and drawn through a camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of an overlay: the elements below it (rectangle layouts with graphics) are drawn in hierarchy order,
/// later ones on top. Root canvases and nested ones with <see cref="overrideSorting"/> are drawn one after the
/// other: the camera and world canvases first, then the overlay ones, each group by sorting layer, then order,
/// then scene order. A root canvas in a screen mode sizes and places its own rectangle from the screen (or its
/// camera's view) and its scale factor (a <see cref="CanvasScaler"/> on the same object sets it).
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera of a camera or world canvas; the main camera when unset.</summary>
    public Camera? worldCamera;
    /// <summary>How far in front of its camera a camera canvas stands, in world units.</summary>
    public float planeDistance = 10f;
    public bool overrideSorting;
    public int sortingOrder;
    public int sortingLayerID = SortingLayers.IdOf("Default");
    /// <summary>Sprite pixels per canvas unit are the sprite's pixels per unit divided by this.</summary>
    public float referencePixelsPerUnit = 100f;
    [Setting] float _scaleFactor = 1f;

    public string sortingLayerName
    {
        get => SortingLayers.NameOf(sortingLayerID);
        set => sortingLayerID = SortingLayers.IdOf(value);
    }

    public RectTransform rectTransform => RectTransform.Of(SceneObject);

    /// <summary>Canvas units to pixels; set by the canvas scaler of a root canvas, inherited by nested canvases.</summary>
    public float scaleFactor
    {
        get
        {
            var root = rootCanvas;
            if (!ReferenceEquals(root, this)) return root.scaleFactor;
            var scaler = GetComponent<CanvasScaler>();
            if (scaler is not null && scaler.Enabled && renderMode != RenderMode.WorldSpace)
            {
                var (w, h) = ViewSize();
                return scaler.ScaleFor(w, h);
            }
            return _scaleFactor;
        }
        set => _scaleFactor = value > 0 ? value : 1f;
    }

    /// <summary>No enabled canvas above it.</summary>
    public bool isRootCanvas => ParentCanvas(this) is null;

    /// <summary>The top-most enabled canvas of its hierarchy (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            while (ParentCanvas(c) is { } p) c = p;
            return c;
        }
    }

    static Canvas? ParentCanvas(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } p) return p;
        return null;
    }

    /// <summary>The nearest enabled canvas at or above the component's object.</summary>
    public static Canvas? Of(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } canvas) return canvas;
        return null;
    }

    /// <summary>The root canvas that draws the component's object, or null outside canvases.</summary>
    public static Canvas? RootOf(Component c) => Of(c)?.rootCanvas;

    /// <summary>The camera that draws this canvas, or null for an overlay (or a camera canvas without a camera).</summary>
    public Camera? DrawCamera
    {
        get
        {
            var root = rootCanvas;
            if (root.renderMode == RenderMode.ScreenSpaceOverlay) return null;
            var cam = root.worldCamera.IsAlive() ? root.worldCamera : Camera.main;
            return cam.IsAlive() ? cam : null;
        }
    }

    /// <summary>A point of the canvas's world space to screen pixels (origin bottom left).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var cam = DrawCamera;
        if (cam is null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A screen point to the canvas's world space, on the canvas's plane.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var cam = DrawCamera;
        if (cam is null) return new Vector3(screen, 0);
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector3(w.X, w.Y, rootCanvas.Transform.Position.Z);
    }

    (float w, float h) ViewSize()
    {
        if (renderMode == RenderMode.ScreenSpaceCamera && DrawCamera is { } cam) return (cam.PixelWidth, cam.PixelHeight);
        return (Screen.width, Screen.height);
    }

    /// <summary>Sizes and places a root canvas in a screen mode; lays out everything below it.</summary>
    public void UpdateLayout()
    {
        var rt = rectTransform;
        if (isRootCanvas && renderMode != RenderMode.WorldSpace)
        {
            float sf = scaleFactor;
            var cam = renderMode == RenderMode.ScreenSpaceCamera ? DrawCamera : null;
            var (w, h) = ViewSize();
            rt.DrivenByCanvas = true;
            rt.SetDriven(new Vector2(w / sf, h / sf));
            Vector3 position;
            float scale;
            if (cam is null)
            {
                position = new Vector3(w / 2, h / 2, 0);
                scale = sf;
            }
            else
            {
                var centre = new Vector3(Screen.width * cam.rect.x + w / 2, Screen.height * cam.rect.y + h / 2, 0);
                position = cam.ScreenToWorldPoint(centre) + new Vector3(0, 0, planeDistance);
                scale = sf * cam.UnitsPerPixel;
            }
            Transform.Rotation = Quaternion.Identity;
            var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(Div(scale, parentScale.X), Div(scale, parentScale.Y), Div(1f, parentScale.Z));
            Transform.Position = position;
        }
        else rt.DrivenByCanvas = false;
        rt.ApplyTree();
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Lays out every root canvas of the world (done each frame before the UI events and before drawing).</summary>
    public static void ForceUpdateCanvases(World? world = null)
    {
        foreach (var c in (world ?? World.Current).FindObjectsOfType<Canvas>())
            if (c.isRootCanvas) c.UpdateLayout();
    }

    /// <summary>The canvases that draw a batch of their own, in drawing order (first drawn first).</summary>
    public static List<Canvas> InDrawingOrder(World? world = null)
    {
        var list = new List<(Canvas canvas, int index)>();
        int i = 0;
        foreach (var c in (world ?? World.Current).FindObjectsOfType<Canvas>())
            if (c.isRootCanvas || c.overrideSorting) list.Add((c, i++));
        list.Sort(static (a, b) =>
        {
            int c = IsOverlay(a.canvas).CompareTo(IsOverlay(b.canvas));
            if (c != 0) return c;
            c = SortingLayers.Rank(a.canvas.sortingLayerID).CompareTo(SortingLayers.Rank(b.canvas.sortingLayerID));
            if (c != 0) return c;
            c = a.canvas.sortingOrder.CompareTo(b.canvas.sortingOrder);
            return c != 0 ? c : a.index.CompareTo(b.index);
        });
        return list.Select(x => x.canvas).ToList();
    }

    static bool IsOverlay(Canvas c) => c.rootCanvas.DrawCamera is null;

    /// <summary>The graphics of this canvas's batch, in drawing order (nested sorting canvases draw their own).</summary>
    public List<Graphic> GraphicsInOrder()
    {
        var list = new List<Graphic>();
        Collect(SceneObject, list, true);
        return list;
    }

    static void Collect(SceneObject o, List<Graphic> list, bool top)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        if (!top && o.GetComponent<Canvas>() is { } nested && (!nested.Enabled || nested.overrideSorting)) return;
        foreach (var c in o.Components)
            if (c is Graphic g && g.Enabled && !g.IsDestroyed) list.Add(g);
        foreach (var child in o.Transform.Children)
            Collect(child.SceneObject, list, false);
    }

    public override string ToString() => "Canvas on " + SceneObject;
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// Sets the scale factor of a root canvas: a constant, or the screen measured against a reference resolution,
/// blending the width ratio (match 0) and the height ratio (match 1) logarithmically.
/// </summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(1080f, 1920f);
    /// <summary>0 follows the width, 1 the height, between blends them.</summary>
    public float matchWidthOrHeight;

    public float ScaleFor(float width, float height)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            return scaleFactor > 0 ? scaleFactor : 1f;
        if (width <= 0 || height <= 0) return 1f;
        float logW = MathF.Log2(width / referenceResolution.X);
        float logH = MathF.Log2(height / referenceResolution.Y);
        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}

/// <summary>
/// Fades and switches off a whole subtree: graphics below it are drawn with its alpha (groups multiply),
/// are no ray cast targets when <see cref="blocksRaycasts"/> is off, and controls below it don't react when
/// <see cref="interactable"/> is off. A group with <see cref="ignoreParentGroups"/> stops the groups above it.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    static IEnumerable<CanvasGroup> Chain(Transform from)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            yield return g;
            if (g.ignoreParentGroups) yield break;
        }
    }

    public static float AlphaOf(Transform t)
    {
        float a = 1f;
        foreach (var g in Chain(t)) a *= Math.Clamp(g.alpha, 0f, 1f);
        return a;
    }

    public static bool AllowsRaycasts(Transform t) => Chain(t).All(g => g.blocksRaycasts);
    public static bool AllowsInteraction(Transform t) => Chain(t).All(g => g.interactable);
}

/// <summary>One UI element under a screen point.</summary>
public readonly struct RaycastResult
{
    public RaycastResult(Graphic graphic, Canvas canvas, Vector2 screenPosition)
    {
        this.graphic = graphic;
        this.canvas = canvas;
        this.screenPosition = screenPosition;
    }

    public readonly Graphic graphic;
    public readonly Canvas canvas;
    public readonly Vector2 screenPosition;
    public SceneObject gameObject => graphic.SceneObject;
    public override string ToString() => graphic.SceneObject.Path;
}

/// <summary>The ray cast of one canvas (and the sorting canvases nested in it), for code that asks one HUD only.</summary>
public sealed class GraphicRaycaster : Component
{
    /// <summary>The elements of this canvas under the screen point, top-most first.</summary>
    public void Raycast(Vector2 screen, List<RaycastResult> results)
    {
        var root = Canvas.Of(this);
        if (root is null || !IsActiveAndEnabled) return;
        foreach (var hit in UIRaycast.All(World, screen))
            if (hit.graphic.Transform.IsChildOf(root.Transform)) results.Add(hit);
    }
}

/// <summary>The ray cast over every canvas of a world.</summary>
public static class UIRaycast
{
    /// <summary>
    /// The UI elements under a screen point, top-most first: ray cast targets that are active, enabled, inside an
    /// enabled canvas, not under a canvas group that lets rays through, and whose rectangle holds the point.
    /// </summary>
    public static List<RaycastResult> All(World world, Vector2 screen)
    {
        var results = new List<RaycastResult>();
        var canvases = Canvas.InDrawingOrder(world);
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            var graphics = canvas.GraphicsInOrder();
            for (int gi = graphics.Count - 1; gi >= 0; gi--)
            {
                var g = graphics[gi];
                if (!g.raycastTarget || !CanvasGroup.AllowsRaycasts(g.Transform)) continue;
                if (g.Raycast(screen)) results.Add(new RaycastResult(g, canvas, screen));
            }
        }
        return results;
    }

    public static List<RaycastResult> All(Vector2 screen) => All(World.Current, screen);
}
