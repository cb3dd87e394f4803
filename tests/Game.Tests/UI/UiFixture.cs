using System.Numerics;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.UI;

/// <summary>A fresh world with a screen of the given size, a pointer driven by hand and helpers to build overlays.</summary>
sealed class UiFixture : IDisposable
{
    readonly int _width = Screen.width, _height = Screen.height;
    readonly ScreenOrientation _orientation = Screen.orientation;

    public UiFixture(int width = 540, int height = 960)
    {
        World = GameRun.NewWorld();
        Pointer = new ManualInputSource();
        World.Input.Source = Pointer;
        SetScreen(width, height);
        Fonts.Metrics = new FixedFontMetrics();
    }

    public World World { get; }
    public ManualInputSource Pointer { get; }

    public static void SetScreen(int width, int height)
    {
        Screen.width = width;
        Screen.height = height;
        Screen.ResetSafeArea();
    }

    /// <summary>An overlay canvas scaled against a 1080 x 1920 reference by width.</summary>
    public Canvas Canvas(string name = "Canvas", int order = 0, float match = 0f)
    {
        var o = new SceneObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = match;
        canvas.UpdateLayout();
        return canvas;
    }

    /// <summary>A child element with its layout set.</summary>
    public static RectTransform Element(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var o = parent.SceneObject.CreateChild(name);
        var rt = RectTransform.Of(o);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    public static T Add<T>(Component parent, string name, Vector2 centre, Vector2 size) where T : Component, new()
    {
        var rt = Element(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), centre, size);
        return rt.SceneObject.AddComponent<T>();
    }

    /// <summary>The element's rectangle on screen in pixels.</summary>
    public static RectF ScreenRect(RectTransform rt)
    {
        var c = new Vector2[4];
        rt.GetScreenCorners(c);
        float x0 = c.Min(p => p.X), x1 = c.Max(p => p.X), y0 = c.Min(p => p.Y), y1 = c.Max(p => p.Y);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Presses the primary button at a screen point for a frame, then releases it at another (default: the same).</summary>
    public void Tap(Vector2 at, Vector2? releaseAt = null)
    {
        Pointer.PointerPosition = at;
        Pointer.Press();
        World.Step(1 / 60f);
        Pointer.PointerPosition = releaseAt ?? at;
        Pointer.Release();
        World.Step(1 / 60f);
    }

    public void Dispose()
    {
        SetScreen(_width, _height);
        Screen.orientation = _orientation;
        Fonts.Metrics = new FixedFontMetrics();
    }
}
