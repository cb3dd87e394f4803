using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Story;

/// <summary>
/// The lobby as the game opens it (the shipped packages, the boot, the switch to "Lobby"), headless on a 540 x 960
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
    public readonly StandInBoot.Boot Boot;
    public readonly IsoField Field;
    public readonly CameraController Camera;
    public readonly DialogueController Dialogues;
    public readonly CloudBlob Cloud;
    public readonly PhoneCall Phone;

    public LobbyFixture()
    {
        Screen.width = 540;
        Screen.height = 960;
        AppPaths.DataFolder = _folder.File("data");
        HomeWalks.Still = true;
        World = GameRun.Restart();
        Boot = StandInBoot.Build(World, packages: new BundleManager.Settings
        {
            ReadOnlyFolder = AppPaths.ReadOnlyFolder,
            Cache = new PackageCache(_folder.File("cache")),
        });
        Assert.True(World.RunUntil(() => Boot.Scenes.CurrentSceneName == HomeScene.SceneName && !Boot.Scenes.IsSwitching
            && World.FindObjectOfType<IsoField>()?.IsLoaded == true, 120), "the lobby never opened");
        Field = World.FindObjectOfType<IsoField>()!;
        Camera = World.FindObjectOfType<CameraController>()!;
        Dialogues = World.FindObjectOfType<DialogueController>()!;
        Cloud = World.FindObjectOfType<CloudBlob>()!;
        Phone = World.FindObjectOfType<PhoneCall>()!;
        foreach (var person in Field.Persons) person.ActiveManage(true);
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
