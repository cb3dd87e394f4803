using System.Diagnostics;
using System.Globalization;
using Qelvar.GameCore;

// Times the player's resources headless: 10,000 changes queued over the 21 resources of the start table, one per
// resource in turn, committed in batches of 1, 10, 100 and 1000 changes (SaveModifications of the batch). The
// preferences are the game's file store in a temporary folder, "Animals.json" is written beside it and the energy's
// notification goes to the desktop scheduler's file there, as in the game.
// Prints, per batch size, the median over the runs of: the time per commit, the preference writes it made and the
// time per preference write.
// Usage: Bench.Resources [runs] [changes]

static class Program
{
    static int Main(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        int changes = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000;
        Log.Output = null;
        var folder = Path.Combine(Path.GetTempPath(), "qelvar-bench-resources-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine($"{Environment.ProcessorCount} processors; {changes} changes over the 21 resources; medians of {runs} runs");
        Console.WriteLine("batch  commits  per commit (ms)  prefs writes  per prefs write (ms)  total (ms)");
        try
        {
            foreach (int batch in new[] { 1, 10, 100, 1000 })
            {
                var results = Enumerable.Range(0, runs).Select(_ => Run(folder, batch, changes)).ToList();
                double Median(Func<Result, double> f) => results.Select(f).Order().ElementAt(results.Count / 2);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{batch,5}  {changes / batch,7}  {Median(r => r.CommitMs / r.Commits),15:F3}  {Median(r => r.Writes),12:F0}  {Median(r => r.WriteMs / Math.Max(1, r.Writes)),20:F3}  {Median(r => r.CommitMs),10:F1}"));
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return 0;
    }

    sealed record Result(int Commits, double CommitMs, int Writes, double WriteMs);

    static Result Run(string folder, int batch, int changes)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Directory.CreateDirectory(folder);
        var store = new TimedStore(new FilePreferenceStore(Path.Combine(folder, "prefs.json")));
        PlayerPrefs.Store = store;
        using var entered = new World().Enter();
        var manager = Boot(folder);

        var resources = manager.Resources;
        var pending = new List<Resource>(batch);
        var clock = new Stopwatch();
        int commits = 0;
        store.Reset();
        for (int i = 0; i < changes; i++)
        {
            var resource = resources[i % resources.Count];
            Queue(resource, i);
            pending.Add(resource);
            if (pending.Count < batch && i < changes - 1) continue;
            clock.Start();
            manager.SaveModifications(pending);
            clock.Stop();
            commits++;
            pending.Clear();
        }
        return new Result(commits, clock.Elapsed.TotalMilliseconds, store.Writes, store.WriteTime.TotalMilliseconds);
    }

    /// <summary>A change of the resource's own kind (energy and counts go up and down so they stay inside their bounds).</summary>
    static void Queue(Resource resource, int i)
    {
        int sign = (i / 21) % 2 == 0 ? 1 : -1;
        switch (resource)
        {
            case NumericResource numeric: numeric.CreateAndApplyAddValue(sign); break;
            case DecimalResource zoom: zoom.CreateAndApplyAddValue(sign * 0.25f); break;
            case Vector3Resource position: position.CreateAndApplyNewValue(i, -i, 0.5f); break;
            case AnimalResource animals: animals.CreateAndApplyResourceData("animal" + (i % 40).ToString(CultureInfo.InvariantCulture), (AnimalState)(i % 3)); break;
            default: resource.ApplyResourceData(new ResourceData()); break;
        }
    }

    /// <summary>The boot object's services the resources use, in the entered world, and the resources loaded.</summary>
    static ResourceManager Boot(string folder)
    {
        Project.ClearAllDelegates();
        var boot = new SceneObject("Loader");
        boot.AddComponent<ComponentProvider>();
        boot.AddComponent<RoutineRunner>();
        var loader = boot.AddComponent<Loader>();
        loader.NotificationManager = new NotificationManager(
            new DesktopNotificationController(new LocalNotificationScheduler(Path.Combine(folder, LocalNotificationScheduler.FileName))));
        loader.AsyncTaskManager = new AsyncTaskManager();
        loader.LocalizationManager = new LocalizationManager();
        var manager = loader.ResourceManager = new ResourceManager(folder);
        manager.LoadResources();
        if (!World.Current.RunUntil(() => manager.IsLoaded, 100_000)) throw new InvalidOperationException("the resources did not load");
        return manager;
    }

    /// <summary>Counts and times the writes of the store under it.</summary>
    sealed class TimedStore(IPreferenceStore inner) : IPreferenceStore
    {
        readonly Stopwatch _clock = new();
        public int Writes { get; private set; }
        public TimeSpan WriteTime => _clock.Elapsed;

        public void Reset()
        {
            Writes = 0;
            _clock.Reset();
        }

        public void Save()
        {
            Writes++;
            _clock.Start();
            inner.Save();
            _clock.Stop();
        }

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public IEnumerable<string> Keys => inner.Keys;
    }
}
