using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>
/// The shell's scene switch and popups over packages of a test: the real loading screen ("res.hd") and the
/// popup look's pictures ("popups", holding the popups "A", "B" and "C" of the look), two small scenes "Lobby" and
/// "Lobby2", and "match3" shipped without its scene. Everything that happens is written to <see cref="Events"/>
/// in order: analytics events as sent, and "open X", "close X", "start X", "complete X", "callback X".
/// </summary>
sealed class ShellFixture : IDisposable
{
    public readonly World World = GameRun.Restart();
    public readonly PackageFixture Packages = new();
    public readonly List<string> Events = new();
    public readonly Loader Loader;
    public readonly BundleManager Bundles;
    public readonly SceneLoader Scenes;
    public readonly PopupManager Popups;
    public readonly PopupsSettings Settings;
    public readonly SceneObject StartScreen;

    public ShellFixture(params string[] cachedPopups)
    {
        foreach (var name in new[] { "res.hd", "popups" }) Packages.Ship(name, GamePackages.Files(name));
        foreach (var name in new[] { "lobby", "lobby2", "match3" }) Packages.Ship(name);
        var boot = new SceneObject("Loader");
        boot.AddComponent<RoutineRunner>();
        Loader = boot.AddComponent<Loader>();
        Bundles = Packages.Manager(["res.hd", "popups", "lobby", "lobby2", "match3"], templates: Templates);
        Loader.BundleManager = Bundles;

        var canvasObject = boot.CreateChild("PopupCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = BootScene.PopupCanvasOrder;
        canvasObject.AddComponent<CanvasScaler>().referenceResolution = PopupLook.ReferenceResolution;
        Settings = boot.AddComponent<PopupsSettings>();
        Settings.PopupsParent = RectTransform.Of(canvasObject);
        Settings.Overlay = PopupLook.CreateOverlay(Settings.PopupsParent);
        Settings.CachedPopups.AddRange(cachedPopups);

        StartScreen = new SceneObject("StartScreen");
        Scenes = new SceneLoader(Bundles, StartScreen, Settings.PopupsParent);
        Loader.SceneLoader = Scenes;
        Popups = new PopupManager(Bundles, Settings);
        Loader.PopupManager = Popups;

        ShellServices.SendEvent = Events.Add;
        Popups.OnPopupOpen += p => Events.Add("open " + p.Name);
        Popups.OnPopupClose += p => Events.Add("close " + p.Name);
        Scenes.SceneStartLoad += s => Events.Add("start " + s);
        Scenes.SceneCompleteLoad += s => Events.Add("complete " + s);
    }

    /// <summary>A scene of the test: a root with a marker child.</summary>
    public sealed class SceneMark : Component
    {
        public string scene = "";
    }

    static void Templates(ContentPackage package)
    {
        switch (BundleManager.StripBundleVariantName(package.name))
        {
            case "res": LoadingScreen.Register(package); break;
            case "popups":
                foreach (var name in new[] { "A", "B", "C" })
                    package.AddTemplate(PopupTemplates.PathOf(name), PopupLook.Create<Popup>(package, name, name).parts.Root);
                break;
            case "lobby":
            case "lobby2":
                var scene = package.name == "lobby" ? "Lobby" : "Lobby2";
                var root = SceneObject.CreateTemplate(scene);
                root.CreateChild("Mark").AddComponent<SceneMark>().scene = scene;
                package.AddTemplate(SceneLoader.ScenePath(scene), root);
                break;
        }
    }

    /// <summary>Opens a popup with callbacks that write to the events.</summary>
    public Popup? Open(string name) =>
        Popups.OpenPopup(name, true, p => Events.Add("opened " + p.Name), p => Events.Add("callback " + p.Name));

    public void Dispose() => Packages.Dispose();
}
