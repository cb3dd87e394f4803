using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Story;

/// <summary>
/// The lobby's story widgets as the lobby template has them (the dialogue controller with its window templates, the
/// phone call, the comic, the cloud) in a fresh game on a 540 x 960 screen, with the fixed font metrics, a boot
/// object holding a package manager without packages (pictures are added by hand) and texts from a table of the
/// test (a missing key shows as itself in lower case).
/// </summary>
sealed class StoryFixture : IDisposable
{
    readonly int _width = Screen.width, _height = Screen.height;

    public readonly World World;
    public readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);
    public readonly Loader Loader;
    public readonly DialogueController Dialogues;
    public readonly PhoneCall Phone;
    public readonly Comics Comics;
    public readonly CloudBlob Cloud;
    public readonly SceneObject Lobby;

    public StoryFixture()
    {
        Screen.width = 540;
        Screen.height = 960;
        World = GameRun.Restart();
        Fonts.Metrics = new FixedFontMetrics();
        var boot = new SceneObject("Loader");
        boot.AddComponent<RoutineRunner>();
        boot.AddComponent<ComponentProvider>();
        Loader = boot.AddComponent<Loader>();
        Loader.BundleManager = BundleManager.WithoutPackages();
        ShellServices.GetText = key => Texts.TryGetValue(key, out var text) ? text : key.ToLowerInvariant();
        var template = SceneObject.CreateTemplate("Lobby");
        StoryScene.AddTo(template);
        Lobby = World.Instantiate(template);
        Dialogues = Lobby.GetComponentInChildren<DialogueController>()!;
        Phone = Lobby.GetComponentInChildren<PhoneCall>()!;
        Comics = Lobby.GetComponentInChildren<Comics>()!;
        Cloud = Lobby.GetComponentInChildren<CloudBlob>()!;
        World.Step(1f / 60f);
    }

    /// <summary>A square picture in a package, found by path.</summary>
    public Sprite Picture(string bundle, string path)
    {
        var sprite = Sprite.Create(DemoScene.MakeSquare(8, new Color32(200, 120, 60, 255)), 100f, Path.GetFileNameWithoutExtension(path));
        Loader.BundleManager!.AddMadeAsset(bundle, path, () => sprite);
        return sprite;
    }

    public void Step() => World.Step(1f / 60f);

    /// <summary>Runs whole frames of 1/60 s for the seconds.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    public void Dispose()
    {
        Screen.width = _width;
        Screen.height = _height;
    }
}
