using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.App;

/// <summary>
/// Runs of the game over one data folder and one fake clock: each <see cref="Start"/> is a fresh process start (a
/// new world, the preferences read back from the file store, the boot object with its notifications and texts, the
/// player's resources built and loaded).
/// </summary>
sealed class ResourceRun : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public readonly TempFolder Folder = new();
    public DateTime Now = new(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    public ResourceRun() => Clock.Set(() => Now);

    public World World { get; private set; } = null!;
    public Loader Loader { get; private set; } = null!;
    public ResourceManager Manager { get; private set; } = null!;
    public DesktopNotificationController Notifications { get; private set; } = null!;

    public string PrefsPath => Folder.File("prefs.json");
    public string AnimalsPath => Folder.File(AnimalResource.FileName);

    /// <summary>How the preferences are kept across runs (by default the game's file store in the folder).</summary>
    public Func<IPreferenceStore>? Store;

    /// <summary>Starts a run; with <paramref name="load"/> its resources are loaded (the file read by a worker) before it returns.</summary>
    public ResourceManager Start(bool load = true)
    {
        World = GameRun.Restart();
        PlayerPrefs.Store = Store?.Invoke() ?? new FilePreferenceStore(PrefsPath);
        Application.systemLanguage = SystemLanguage.English;
        var boot = new SceneObject("Loader");
        boot.AddComponent<ComponentProvider>();
        boot.AddComponent<RoutineRunner>();
        Loader = boot.AddComponent<Loader>();
        Notifications = new DesktopNotificationController(new LocalNotificationScheduler(Folder.File(LocalNotificationScheduler.FileName)));
        Loader.NotificationManager = new NotificationManager(Notifications);
        Loader.AsyncTaskManager = new AsyncTaskManager();
        Loader.LocalizationManager = new LocalizationManager();
        Manager = new ResourceManager(Folder.Path);
        Loader.ResourceManager = Manager;
        if (load)
        {
            Manager.LoadResources();
            FinishLoads();
            Assert.True(Manager.IsLoaded, "the resources did not load");
        }
        return Manager;
    }

    /// <summary>Lets the file reads of the workers end, then steps a frame so that their loads complete.</summary>
    public void FinishLoads()
    {
        var tasks = AsyncTaskManager.asyncTasks.ToArray();
        Assert.True(SpinWait.SpinUntil(() => tasks.All(t => t.IsDone), Patience), "the file reads did not finish");
        World.Step(1f / 60f);
    }

    public NumericResource Numeric(string name) => (NumericResource)Manager.GetResourceByName(name)!;
    public TimeResource Time(string name) => (TimeResource)Manager.GetResourceByName(name)!;
    public NotificationResource Energy => (NotificationResource)Manager.GetResourceByName(ResourceManager.Energy)!;
    public AnimalResource Animals => (AnimalResource)Manager.GetResourceByName(ResourceManager.Animals)!;

    /// <summary>Queues an addition on a numeric resource and commits it.</summary>
    public void Add(string name, int amount)
    {
        var resource = Numeric(name);
        resource.CreateAndApplyAddValue(amount);
        Manager.SaveModification(resource);
    }

    public void Dispose()
    {
        Clock.Set(null);
        Clock.SetLocalZone(null);
        Folder.Dispose();
    }
}

/// <summary>
/// A preference store whose "disk" is a copy taken at each save. A save can be made to fail as if the process was
/// killed before the write reached the disk; a new store over the same disk is the next process start.
/// </summary>
sealed class KillableStore : MemoryPreferenceStore
{
    public sealed class Disk
    {
        public Dictionary<string, object> Values = new(StringComparer.Ordinal);
        public int Writes;
        /// <summary>The write (counted from 1) that the kill stops; 0 for none.</summary>
        public int KillAt;
    }

    public sealed class KilledException : Exception
    {
        public KilledException() : base("the process was killed") { }
    }

    readonly Disk _disk;

    public KillableStore(Disk disk)
    {
        _disk = disk;
        foreach (var (key, value) in disk.Values) Values[key] = value;
    }

    public override void Save()
    {
        _disk.Writes++;
        if (_disk.Writes == _disk.KillAt) throw new KilledException();
        _disk.Values = new Dictionary<string, object>(Values, StringComparer.Ordinal);
    }
}
