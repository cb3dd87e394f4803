using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The application's start until the boot sequence and its start screen exist: the boot object with the shell's
/// services and those the scenes and popups need (the packages, the scene switch, the popups, the audio, the level
/// list), the popup canvas with its dimming overlay, and a blank start screen that the first switch replaces. Once
/// the download list is done (by default it is empty: every package ships), it switches to the first scene.
/// </summary>
public static class StandInBoot
{
    /// <summary>The popup canvas is drawn over every scene's own canvases.</summary>
    public const int PopupCanvasOrder = 100;

    public sealed record Boot(Loader Loader, BundleManager Bundles, BundlesDownloader Downloader, SceneLoader Scenes, PopupManager Popups, PopupsSettings Settings);

    /// <summary>
    /// Builds the boot in the current world over the game settings (the shipped ones by default); the first scene
    /// (by default "Lobby") loads once the downloads are done.
    /// </summary>
    public static Boot Build(World world, string firstScene = "Lobby", BundleManager.Settings? packages = null, GameSettings? gameSettings = null)
    {
        var settingsData = gameSettings ?? GameSettingsData.Default();
        var loader = ShellBoot.Build(world, settingsData);
        var bootObject = loader.SceneObject;
        bootObject.AddComponent<Project>();
        var order = settingsData.BundlesDownloadOrder;
        packages ??= new BundleManager.Settings();
        packages.BuildName = settingsData.BuildName;
        var bundles = new BundleManager(order, settingsData.ServerUrl, packages);
        loader.BundleManager = bundles;
        loader.LevelsLoader = new LevelsLoader(settingsData.Match3LevelsList ?? Match3LevelsList.Load(Path.Combine(Assets.Root, "Levels")));

        var music = bootObject.AddComponent<AudioSource>();
        music.loop = true;
        music.volume = 0.5f;
        var pool = Enumerable.Range(0, 4).Select(_ => bootObject.AddComponent<AudioSource>()).ToList();
        loader.AudioManager = new AudioManager(bundles, music, pool);
        bootObject.AddComponent<AudioAssistant>().sounds = GameSounds.Table();

        var settings = PopupCanvas(bootObject);
        var startScreen = new SceneObject("StartScreen");
        var camera = startScreen.AddComponent<Camera>();
        startScreen.Tag = "MainCamera";
        camera.backgroundColor = new Color(0.06f, 0.05f, 0.12f, 1f);

        var scenes = new SceneLoader(bundles, startScreen, settings.PopupsParent);
        loader.SceneLoader = scenes;
        var popups = new PopupManager(bundles, settings);
        loader.PopupManager = popups;
        var downloader = new BundlesDownloader(bundles, order, settingsData.ServerUrl, settingsData.BuildName);
        var start = bootObject.AddComponent<FirstScene>();
        start.downloader = downloader;
        start.sceneName = firstScene;
        return new Boot(loader, bundles, downloader, scenes, popups, settings);
    }

    static PopupsSettings PopupCanvas(SceneObject bootObject)
    {
        var canvasObject = bootObject.CreateChild("PopupCanvas");
        var rect = RectTransform.Of(canvasObject);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = PopupCanvasOrder;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = PopupLook.ReferenceResolution;
        scaler.matchWidthOrHeight = 0f;
        var settings = bootObject.AddComponent<PopupsSettings>();
        settings.PopupsParent = rect;
        settings.Overlay = PopupLook.CreateOverlay(rect);
        return settings;
    }

    /// <summary>Switches to the first scene once the download list is done.</summary>
    public sealed class FirstScene : Component
    {
        [Runtime] public BundlesDownloader? downloader;
        [Runtime] public string sceneName = "Lobby";
        bool _asked;

        protected internal override void Update()
        {
            if (_asked || downloader is null || !downloader.CompleteDownload) return;
            _asked = true;
            Loader.Instance?.SceneLoader?.LoadScene(sceneName);
        }
    }
}
