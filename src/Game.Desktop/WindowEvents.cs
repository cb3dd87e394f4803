using Qelvar.GameCore;
using Raylib_cs;

namespace Qelvar.Desktop;

/// <summary>
/// Tells, one line each on standard output, what the window shows as it happens: "boot bar" (the boot screen's
/// loading bar, once it shows the downloads' progress), "boot start" (its start buttons), "loading NAME" (the loading screen
/// of a switch to that scene), "scene NAME" (the scene in place), "popup NAME" (a popup fully open) and "closed NAME"
/// (a popup gone). With a folder, a screenshot of the frame of each goes there first, as "loading-NAME.png" and so
/// on. The window tests wait for these lines instead of counting frames.
/// </summary>
public sealed class WindowEvents
{
    readonly string? _folder;
    readonly List<string> _pending = new();
    readonly HashSet<Popup> _shown = new();
    LoaderPopup? _loading;
    SceneObject? _scene;

    public WindowEvents(string? folder)
    {
        _folder = folder;
        if (folder is not null) Directory.CreateDirectory(folder);
    }

    bool _barShown;
    bool _startShown;

    /// <summary>Looks at what this frame is about to draw.</summary>
    public void BeforeDraw()
    {
        if (Loader.Instance is { } loader)
        {
            if (!_barShown && loader._progressSlider is { } bar && bar.IsAlive() && bar.SceneObject.ActiveInHierarchy && bar.value >= Loader.MinimumProgress)
            {
                _barShown = true;
                _pending.Add("boot bar");
            }
            if (!_startShown && loader.ReadyToStart)
            {
                _startShown = true;
                _pending.Add("boot start");
            }
        }
        var scenes = Loader.Instance?.SceneLoader;
        if (scenes is not null)
        {
            if (scenes.LoadingScreen is { } screen && !ReferenceEquals(screen, _loading))
            {
                _loading = screen;
                _pending.Add("loading " + scenes.TargetSceneName);
            }
            if (!scenes.IsSwitching && scenes.CurrentSceneName is not null && scenes.CurrentScene.IsAlive() && !ReferenceEquals(scenes.CurrentScene, _scene))
            {
                _scene = scenes.CurrentScene;
                _pending.Add("scene " + scenes.CurrentSceneName);
            }
        }
        var popups = Loader.Instance?.PopupManager;
        if (popups is null) return;
        foreach (var popup in popups.Stack)
            if (popup.IsAlive() && popup.SceneObject.ActiveInHierarchy && !_shown.Contains(popup) && Settled(popup))
            {
                _shown.Add(popup);
                _pending.Add("popup " + popup.Name);
            }
        foreach (var popup in _shown.ToList())
            if (!popup.IsAlive() || !popup.SceneObject.ActiveInHierarchy)
            {
                _shown.Remove(popup);
                _pending.Add("closed " + popup.Name);
            }
    }

    /// <summary>A popup counts as open once its growing is over.</summary>
    static bool Settled(Popup popup)
    {
        var animator = popup.GetComponent<Animator>();
        if (animator?.controller is null) return true;
        var state = animator.GetCurrentAnimatorStateInfo();
        return state.IsName("Open") && state.normalizedTime >= 1f;
    }

    /// <summary>After the frame is drawn: the screenshots, then the lines.</summary>
    public void AfterDraw()
    {
        if (_pending.Count == 0) return;
        if (_folder is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            foreach (var line in _pending)
            {
                // Written beside and moved into place, so a reader never sees a half-written picture (the same
                // line can come again and rewrite its file while a test reads the first one).
                var path = Path.Combine(_folder, line.Replace(' ', '-') + ".png");
                var partial = path + ".part.png";
                if (Raylib.ExportImage(image, partial)) File.Move(partial, path, overwrite: true);
            }
            Raylib.UnloadImage(image);
        }
        foreach (var line in _pending) System.Console.Out.WriteLine(line);
        System.Console.Out.Flush();
        _pending.Clear();
    }
}
