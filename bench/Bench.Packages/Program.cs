/*
 * Measures in two phases that share one cache path in the temporary folder. Measure first repeats
 * the opening of the largest package. The scene loop then does its own passes, each in a new world
 * booted to the lobby before the clock starts, and collects work time and frame counts separately.
 * Both phases discard three rounds first, and Format turns times into text.
 */
using System.Diagnostics;
using System.Globalization;
using Qelvar.GameCore;

// Times the content packages and the scene switch headless, on the shipped packages:
//   - opening the largest shipped package: reading its archive and checking every hash, then building its templates;
//   - a scene switch from the request to the scene in place ("Lobby" and "Match3"), frames stepped as fast as they
//     come (each frame 1/60 s of game time), with the level of "Match3" started.
// Prints the median and the spread of each over the runs.
// Usage: Bench.Packages [runs]

static class Program
{
    /// <summary>
    /// Returns 1 as soon as a scene request is refused, otherwise 0. The run count must be at least
    /// 1, since the medians index into the collected lists.
    /// </summary>
    static int Main(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 30;
        Log.Output = null;
        PlayerPrefs.Store = new MemoryPreferenceStore();
        var cache = Path.Combine(Path.GetTempPath(), "qelvar-bench-cache");
        AppPaths.DataFolder = Path.Combine(Path.GetTempPath(), "qelvar-bench-data");
        var settings = GameSettingsData.Default();
        settings.IsAnalyticsEnable = false;
        // The switches are timed alone: no story quest starts a level on the lobby's first visit.
        settings.DaysList = new DaysList();
        var folder = Path.Combine(AppPaths.ReadOnlyFolder, BundleManager.BundleFolderName);
        var manifest = BundlesManifest.Parse(File.ReadAllBytes(Path.Combine(folder, BundleManager.ManifestName)), "manifest");
        var largest = manifest.Names.OrderByDescending(n => new FileInfo(Path.Combine(folder, n)).Length).First();
        long size = new FileInfo(Path.Combine(folder, largest)).Length;

        Console.WriteLine($"{Environment.ProcessorCount} processors; {runs} runs each; medians (min .. max) in ms");
        // The time of a round includes creating and entering its world and setting up the bundle
        // manager.
        var open = Measure(runs, () =>
        {
            using var entered = new World().Enter();
            var archive = PackageArchive.Open(Path.Combine(folder, largest), largest, manifest.GetHash(largest)!);
            _ = new BundleManager(new BundlesDownloadOrder(), "", new BundleManager.Settings { Cache = new PackageCache(cache) }).Open(archive);
        });
        Console.WriteLine($"open and check the package \"{largest}\" ({size / 1024} KB): {Format(open)}");

        foreach (var scene in new[] { "Lobby", "Match3" })
        {
            var frames = new List<double>();
            var switchTimes = new List<double>();
            var readyTimes = new List<double>();
            var readyFrames = new List<double>();
            for (int i = 0; i < runs + 3; i++)
            {
                var world = new World();
                using var entered = world.Enter();
                // Cleared before the boot scene is built, so a pass starts with no old handlers
                // and no old session. The wait for the level reads the current session, and one
                // left in Wait would end it at once.
                Project.ClearAllDelegates();
                SessionInfo.current = null;
                var loader = BootScene.Build(world, new BootScene.Options
                {
                    Settings = settings, Packages = new BundleManager.Settings { Cache = new PackageCache(cache) },
                    Billing = new TestBillingManager(settings.BillingProducts), DirectScene = "Lobby",
                });
                // Booting to the lobby happens before the clock starts, so it is not part of the
                // switch time.
                world.RunUntil(() => loader.SceneLoader is { CurrentSceneName: "Lobby", IsSwitching: false }, 600);
                var clock = Stopwatch.StartNew();
                int frameCount = 0;
                bool done = false;
                var scenes = loader.SceneLoader!;
                // Subscribed before the request, so a completion raised during the LoadScene call
                // itself is still seen.
                scenes.SceneCompleteLoad += _ => done = true;
                if (!scenes.LoadScene(scene)) return 1;
                // Gives up after 600 frames, which is 10 s of game time.
                while (!done && frameCount < 600)
                {
                    world.Step(1f / 60f);
                    frameCount++;
                }
                // The clock keeps running after this reading, so the later ready time also counts
                // from the request and includes the switch.
                double loaded = clock.Elapsed.TotalMilliseconds;
                int loadedFrames = frameCount;
                // A missing session or rule compares as not waiting, so stepping goes on until the
                // level exists and waits. The frame count continues from the switch, and the limit
                // of 5000 covers both parts.
                if (scene == "Match3")
                    while (SessionInfo.current?.rule?.GetMode() != PlayingMode.Wait && frameCount < 5000)
                    {
                        world.Step(1f / 60f);
                        frameCount++;
                    }
                clock.Stop();
                if (i < 3) continue;   // warm-up
                switchTimes.Add(loaded);
                frames.Add(loadedFrames);
                readyTimes.Add(clock.Elapsed.TotalMilliseconds);
                readyFrames.Add(frameCount);
            }
            // With an even count this is the upper of the two middle values: index 15 of 30.
            // Frames become screen time at 60 a second, so 45 frames print as 750 ms.
            double median = frames.Order().ElementAt(frames.Count / 2);
            Console.WriteLine($"switch to \"{scene}\", request to the scene in place: {Format(switchTimes)} of work in {median} frames "
                + $"({(median * 1000 / 60).ToString("F0", CultureInfo.InvariantCulture)} ms on screen at 60 frames a second)");
            if (scene == "Match3")
            {
                double ready = readyFrames.Order().ElementAt(readyFrames.Count / 2);
                Console.WriteLine($"  and on to the level waiting for a move: {Format(readyTimes)} of work in {ready} frames "
                    + $"({(ready * 1000 / 60).ToString("F0", CultureInfo.InvariantCulture)} ms at 60 frames a second)");
            }
        }
        return 0;
    }

    /// <summary>
    /// Runs the action three times untimed, then returns one time in milliseconds per counted run,
    /// in run order.
    /// </summary>
    static List<double> Measure(int runs, Action action)
    {
        for (int i = 0; i < 3; i++) action();
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var clock = Stopwatch.StartNew();
            action();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. The times 3, 1 and 2 give "2.0 (1.0 ..
    /// 3.0)"; the list must not be empty.
    /// </summary>
    static string Format(List<double> times)
    {
        var sorted = times.Order().ToList();
        var inv = CultureInfo.InvariantCulture;
        return $"{sorted[sorted.Count / 2].ToString("F1", inv)} ({sorted[0].ToString("F1", inv)} .. {sorted[^1].ToString("F1", inv)})";
    }
}
