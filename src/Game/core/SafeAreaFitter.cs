using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// Watches the screen orientation for the application's lifetime and announces each change, in the frame it
/// sees it. The loader builds the one instance at start.
/// </summary>
public sealed class ResolutionManager
{
    ScreenOrientation _deviceOrientation;

    public event Action? OnOrientationChange;

    public ResolutionManager()
    {
        _deviceOrientation = Screen.orientation;
        var runner = RoutineRunner.Instance;
        if (runner is null) Log.Error("The resolution manager needs a routine runner in the scene; orientation changes go unnoticed.");
        else runner.RunRoutine(OrientationCheck());
    }

    public ScreenOrientation deviceOrientation => _deviceOrientation;

    IEnumerator OrientationCheck()
    {
        while (true)
        {
            var now = Screen.orientation;
            if (now != _deviceOrientation)
            {
                _deviceOrientation = now;
                OnOrientationChange?.Invoke();
            }
            yield return null;
        }
    }
}

/// <summary>
/// Keeps its rectangle inside the screen's safe area by its anchors, again at every orientation change. In
/// landscape-left only the left inset is kept, otherwise only the right one; the top and bottom ones always.
/// </summary>
public class SafeAreaFitter : Component
{
    static ResolutionManager? Manager => Loader.Instance?.ResolutionManager;

    protected internal sealed override void Awake() => Attach();

    /// <summary>Subscribes to orientation changes and fits once; a derived class calls it at the end of its own setup.</summary>
    protected virtual void Attach()
    {
        if (Manager is { } manager) manager.OnOrientationChange += CalculateAnchors;
        CalculateAnchors();
    }

    public virtual void CalculateAnchors()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        float W = Screen.width, H = Screen.height;
        if (W <= 0 || H <= 0) return;
        var safe = Screen.safeArea;
        if (Screen.orientation == ScreenOrientation.LandscapeLeft)
        {
            rt.anchorMin = new Vector2(safe.x / W, safe.y / H);
            rt.anchorMax = new Vector2(1f, safe.yMax / H);
        }
        else
        {
            rt.anchorMin = new Vector2(0f, safe.y / H);
            rt.anchorMax = new Vector2(safe.xMax / W, safe.yMax / H);
        }
    }

    protected internal override void OnDestroy()
    {
        if (Manager is { } manager) manager.OnOrientationChange -= CalculateAnchors;
    }
}
