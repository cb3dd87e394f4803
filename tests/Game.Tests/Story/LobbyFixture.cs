using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Story;

/// <summary>
/// The lobby as the game opens it (the shipped packages, the boot, its start button), headless on a 540 x 960
/// screen, over a data folder of the test (the player's resources, the home and the quests are kept there); nobody
/// walks on their own. Everything the
/// interpreter drives is there: the home with House, Fence, Bench, Hero, Friend and the cat, the camera, the
/// chooser, the story widgets and the popups.
/// </summary>
sealed class LobbyFixture : IDisposable
{
    readonly TempFolder _folder = new();

    /// <summary>The data folder of the run.</summary>
    public string DataFolder => _folder.File("data");
    readonly int _width = Screen.width, _height = Screen.height;

    public readonly World World;
    public readonly Loader Loader;
    public readonly Services Boot;

    /// <summary>The shell's services the tests reach.</summary>
    public sealed record Services(Loader Loader, SceneLoader Scenes, PopupManager Popups, BundleManager Bundles);
    /// <summary>The analytics events sent, in order.</summary>
    public readonly List<string> Events = new();
    public IsoField Field { get; private set; } = null!;
    public CameraController Camera { get; private set; } = null!;
    public DialogueController Dialogues { get; private set; } = null!;
    public CloudBlob Cloud { get; private set; } = null!;
    public PhoneCall Phone { get; private set; } = null!;

    /// <summary>The lobby over the story (none by default), with the player's counts set before the boot when given.</summary>
    public LobbyFixture(DaysList? story = null, int? stars = null, int? gold = null, Action? beforeBoot = null)
    {
        Screen.width = 540;
        Screen.height = 960;
        AppPaths.DataFolder = _folder.File("data");
        HomeWalks.Still = true;
        World = GameRun.Restart();
        ShellServices.SendEvent = Events.Add;
        if (stars is { } s) PlayerPrefs.SetInt(ResourceManager.Stars, s);
        if (gold is { } g) PlayerPrefs.SetInt(ResourceManager.Gold, g);
        beforeBoot?.Invoke();
        var settings = GameSettingsData.Default();
        settings.DaysList = story ?? new DaysList();
        // A player past the lobby tutorial: the boot keeps the counts given.
        PlayerPrefs.SetInt(Loader.TutorialKey, 1);
        Loader = GameBoot.Build(_folder.File("cache"), new BootScene.Options { Settings = settings });
        GameBoot.Enter(Loader, HomeScene.SceneName);
        Boot = new Services(Loader, Loader.SceneLoader!, Loader.PopupManager!, Loader.BundleManager!);
        WaitForLobby();
        if (story is null)
            foreach (var person in Field.Persons) person.ActiveManage(true);
    }

    public QuestController Quests => Boot.Loader.QuestController!;

    public ResourceManager Resources => Boot.Loader.ResourceManager!;

    public int Value(string name) => ((NumericResource)Resources.GetResourceByName(name)!).Value;

    public string QuestsFile => Path.Combine(DataFolder, QuestsResource.FileName);

    /// <summary>Waits for the lobby to be shown with its home applied and the quests built, and finds its parts.</summary>
    public void WaitForLobby()
    {
        Assert.True(World.RunUntil(() => Boot.Scenes.CurrentSceneName == HomeScene.SceneName && !Boot.Scenes.IsSwitching
            && World.FindObjectOfType<IsoField>()?.IsLoaded == true && Boot.Loader.QuestController is not null, 120), "the lobby never opened");
        Field = World.FindObjectOfType<IsoField>()!;
        Camera = World.FindObjectOfType<CameraController>()!;
        Dialogues = World.FindObjectOfType<DialogueController>()!;
        Cloud = World.FindObjectOfType<CloudBlob>()!;
        Phone = World.FindObjectOfType<PhoneCall>()!;
    }

    public IsoPersonFieldObject Person(string name) => (IsoPersonFieldObject)Field.GetIsoFieldObjectByName(name)!;

    public IsoStaticFieldObject Object(string name) => (IsoStaticFieldObject)Field.GetIsoFieldObjectByName(name)!;

    public void Step() => World.Step(1f / 60f);

    /// <summary>Runs whole frames of 1/60 s for the seconds.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    /// <summary>Steps until the condition holds (at most the frames); false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, int frames = 600) => World.RunUntil(condition, frames);

    public void Dispose()
    {
        HomeWalks.Still = false;
        AppPaths.UseDefaultDataFolder();
        _folder.Dispose();
        Screen.width = _width;
        Screen.height = _height;
    }
}
