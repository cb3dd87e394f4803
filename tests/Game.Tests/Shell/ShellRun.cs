using System.Reflection;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>
/// The game booted headless into a scene over a data folder of the test's own, its local store there, on a clock the
/// test moves (UTC, and a local time zone the test sets; UTC by default). The lobby tutorial counts as done, so the
/// start does not wipe what the test stores before it.
/// </summary>
sealed class ShellRun : IDisposable
{
    public readonly TempFolder Folder = new();
    public readonly World World = GameRun.Restart();
    public readonly List<string> Events = new();
    public readonly List<string> Opened = new();
    public DateTime Now = new(2030, 5, 6, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>What reached the preferences' disk, and how many writes took it there.</summary>
    public readonly Game.Tests.App.KillableStore.Disk Disk = new();
    public Loader Loader = null!;

    public ShellRun()
    {
        AppPaths.DataFolder = Folder.File("data");
        Application.systemLanguage = SystemLanguage.English;
        Clock.Set(() => Now);
        Clock.SetLocalZone(TimeZoneInfo.Utc);
        PlayerPrefs.Store = new Game.Tests.App.KillableStore(Disk);
        PlayerPrefs.SetInt(Loader.TutorialKey, 1);
        PlayerPrefs.SetInt(Loader.ACCEPT_PRIVACY_TERMS_PREFS, 1);
    }

    public void Dispose()
    {
        Clock.Set(null);
        Clock.SetLocalZone(null);
        Application.urlOpener = null;
        AppPaths.UseDefaultDataFolder();
        Folder.Dispose();
    }

    public static TimeZoneInfo Zone(double hours) =>
        TimeZoneInfo.CreateCustomTimeZone("test" + hours, TimeSpan.FromHours(hours), "test", "test");

    /// <summary>Boots and presses start; steps until the lobby is in place and the store is ready.</summary>
    public Loader Enter(GameSettings? settings = null, Action<ContentPackage>? templates = null)
    {
        var options = new BootScene.Options { Store = LocalStoreSimulator.ForGame(), Settings = settings };
        Loader = GameBoot.Build(Folder.File("cache"), options);
        if (templates is not null) Loader.PackageSettings!.BuildTemplates = templates;
        GameBoot.Enter(Loader);
        RealTime.RunUntil(World, () => Loader.BillingManager!.IsInitialized);
        ShellServices.SendEvent = Events.Add;
        Loader.PopupManager!.OnPopupOpen += p => Opened.Add(p.Name);
        return Loader;
    }

    public PopupManager Popups => Loader.PopupManager!;

    public OfferController Offer => Loader.OfferController!;

    public NumericResource Resource(string name) => (NumericResource)Loader.ResourceManager!.GetResourceByName(name)!;

    public int Gold => Resource(ResourceManager.Gold).Value;

    public void Set(string resource, int value)
    {
        var r = Resource(resource);
        r.CreateAndApplyNewValue(value);
        Loader.ResourceManager!.SaveModification(r);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(1f / 60f);
    }

    public void Run(float seconds) => Frames((int)Math.Round(seconds * 60));

    /// <summary>Switches scenes and steps until the new one is in place.</summary>
    public void Load(string scene)
    {
        Assert.True(Loader.SceneLoader!.LoadScene(scene));
        RealTime.RunUntil(World, () => Loader.SceneLoader!.CurrentSceneName == scene && !Loader.SceneLoader.IsSwitching);
    }

    /// <summary>Makes the quest controller tell that a quest runs, or that none does, as a running story would.</summary>
    public void QuestActive(bool active) =>
        typeof(QuestController).GetField("_isActiveQuest", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(Loader.QuestController, active);
}
