using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// Switches the scene object: the player sees "the lobby" or "the level" as one template from its package,
/// copied at the root of the scene. A switch runs over several frames behind the loading screen: the screen is
/// shown (and the new scene's template is made sure of), the popups close and <see cref="SceneStartLoad"/> is
/// raised, the old scene object is destroyed and memory freed, the name changes, the bar fills, the new scene is
/// copied, the screen goes and <see cref="SceneCompleteLoad"/> is raised. A scene whose template can't be had is
/// refused before anything is destroyed, and a switch asked for while one runs is refused with a warning.
/// </summary>
public sealed class SceneLoader
{
    public const string PathToScenesFolder = "Scenes";
    public const string SceneFormat = ".template";
    public const string LoaderBundle = "res";
    public const string LoaderTemplatePath = "Loader/LoaderPopup.template";
    /// <summary>Where the fake update of the bar stops until the real load is done.</summary>
    public const float FakeProgressEnd = 0.9f;

    readonly Dictionary<string, string> _scenesToBundleDictionary = new(StringComparer.Ordinal)
    {
        ["Lobby"] = "lobby",
        ["Lobby2"] = "lobby2",
        ["Match3"] = "match3",
    };

    readonly BundleManager _bundleManager;
    SceneObject? _currenScene;
    RoutineRunner? _routineRunner;
    readonly string _pathToLoaderTemplate = LoaderTemplatePath;
    readonly string _loadersBundle = LoaderBundle;
    LoaderPopup? _loader;
    readonly RectTransform? _loaderCanvas;
    string? _currentSceneName;
    bool _switching;

    public SceneLoader(BundleManager bundleManager, SceneObject? mainScene, RectTransform? loaderCanvas)
    {
        _bundleManager = bundleManager;
        _currenScene = mainScene;
        _loaderCanvas = loaderCanvas;
        _routineRunner = RoutineRunner.Instance;
    }

    /// <summary>Raised with the scene's name after the popups are closed, before the old scene object is destroyed.</summary>
    public event Action<string>? SceneStartLoad;
    /// <summary>Raised with the scene's name once the new scene object is in place and the loading screen is gone.</summary>
    public event Action<string>? SceneCompleteLoad;

    /// <summary>The scene shown or being loaded; null before the first switch.</summary>
    public string? CurrentSceneName => _currentSceneName;
    public SceneObject? CurrentScene => _currenScene;
    /// <summary>The loading screen while a switch shows it.</summary>
    public LoaderPopup? LoadingScreen => _loader.IsAlive() ? _loader : null;
    public bool IsSwitching => _switching;
    /// <summary>The scene the running switch goes to (the last one asked for once it is done).</summary>
    public string? TargetSceneName { get; private set; }
    public IEnumerable<string> SceneNames => _scenesToBundleDictionary.Keys;

    /// <summary>The scene template's path inside its package.</summary>
    public static string ScenePath(string sceneName) => PathToScenesFolder + "/" + sceneName + SceneFormat;

    /// <summary>
    /// Starts a switch to the named scene ("Lobby", "Lobby2", "Match3"); its analytics event (the name + "_load")
    /// goes out at once. False when the switch is refused: an unknown scene (an error) or a switch still running
    /// (a warning).
    /// </summary>
    public bool LoadScene(string sceneName)
    {
        if (_switching)
        {
            Log.Warning($"The scene \"{sceneName}\" is not loaded: the switch to \"{_currentSceneName ?? "?"}\" still runs.");
            return false;
        }
        if (sceneName is null || !_scenesToBundleDictionary.ContainsKey(sceneName))
        {
            Log.Error($"The scene \"{sceneName}\" can't be loaded: the scenes are {string.Join(", ", _scenesToBundleDictionary.Keys)}.");
            return false;
        }
        var runner = _routineRunner.IsPresent() ? _routineRunner! : _routineRunner = RoutineRunner.Instance;
        if (runner is null)
        {
            Log.Error($"The scene \"{sceneName}\" can't be loaded: there is no routine runner.");
            return false;
        }
        ShellServices.SendEvent(sceneName + "_load");
        _switching = true;
        TargetSceneName = sceneName;
        runner.RunRoutine(LoadSceneRoutine(sceneName, runner));
        return true;
    }

    IEnumerator LoadSceneRoutine(string sceneName, RoutineRunner runner)
    {
        try
        {
            // 1. the loading screen; the new scene's template, found before anything is undone
            ShowLoader();
            string bundle = _scenesToBundleDictionary[sceneName];
            string path = ScenePath(sceneName);
            object? template;
            var opened = _bundleManager.GetLoadedBundle(bundle);
            if (opened is not null)
            {
                template = opened.LoadAsset(path);
                yield return null;
            }
            else
            {
                var request = new RoutineRequest(runner, _bundleManager.LoadAssetFromBundleAsync(bundle, path));
                yield return request.routine;
                template = request.Result;
            }
            if (template is not SceneObject sceneTemplate)
            {
                string why = _bundleManager.GetLoadedBundle(bundle) is null
                    ? $"the package \"{bundle}\" can't be opened"
                    : $"the package \"{bundle}\" has no template {path}";
                Log.Error($"The scene \"{sceneName}\" can't be loaded: {why}. "
                    + $"The game stays in {(_currentSceneName is null ? "the start screen" : "\"" + _currentSceneName + "\"")}.");
                RemoveLoader();
                yield break;
            }

            // 2. popups closed, listeners told
            Loader.Instance?.PopupManager?.CloseAllPopups();
            SceneStartLoad?.Invoke(sceneName);
            yield return null;

            // 3. the old scene goes and what it held is freed
            UnloadOldScene();
            yield return null;

            // 4. the new scene's name
            _currentSceneName = sceneName;
            yield return null;

            // 5. the bar full
            if (_loader.IsAlive()) _loader!.SetProgress(1f);
            yield return null;

            // 6. the new scene
            _currenScene = World.Instantiate(sceneTemplate);
            _currenScene.Name = sceneName;
            yield return null;

            // 7. the loading screen goes; listeners told
            RemoveLoader();
            _switching = false;
            SceneCompleteLoad?.Invoke(sceneName);
        }
        finally
        {
            _switching = false;
        }
    }

    void ShowLoader()
    {
        if (_bundleManager.LoadAssetFromBundle(_loadersBundle, _pathToLoaderTemplate) is not SceneObject template)
        {
            Log.Error($"The loading screen is missing: the package \"{_loadersBundle}\" has no template {_pathToLoaderTemplate}.");
            return;
        }
        var parent = _loaderCanvas.IsAlive() ? _loaderCanvas!.Transform : null;
        var copy = World.Instantiate(template, parent);
        RectTransform.Of(copy).Stretch();
        _loader = copy.GetComponent<LoaderPopup>();
        if (_loader is null) Log.Error($"The loading screen template {_pathToLoaderTemplate} has no loading screen component.");
        else _loader.StartFakeUpdate(FakeProgressEnd);
    }

    void RemoveLoader()
    {
        if (_loader.IsAlive()) World.Current.DestroyImmediate(_loader!.SceneObject);
        _loader = null;
    }

    /// <summary>Destroys the old scene object, collects the garbage, frees unused assets and the sounds' audio data.</summary>
    void UnloadOldScene()
    {
        if (_currenScene.IsAlive()) World.Current.DestroyImmediate(_currenScene!);
        _currenScene = null;
        Assets.UnloadUnusedAssets();
        Loader.Instance?.AudioManager?.UnloadSounds();
    }
}
