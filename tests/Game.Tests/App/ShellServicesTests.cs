/*
 * Checks the boot object, the services it builds, reading from content packages and the network
 * time, with a new world from GameRun.NewWorld in each test. Tests that need files work in a
 * TempFolder, and the package tests share Packages, which writes a small package tree there and
 * returns a manager reading it. The data folder and the log output are static, so the tests that
 * change them put them back in a finally block, whatever the assertions do.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.App;

/// <summary>The boot object as service locator, its game settings, and the content packages' folders.</summary>
public class ShellServicesTests
{
    [Fact]
    public void The_boot_object_is_found_once_it_exists_and_replaced_when_destroyed()
    {
        var world = GameRun.NewWorld();
        Assert.Null(Loader.Instance);

        var first = new SceneObject("Loader").AddComponent<Loader>();
        Assert.Same(first, Loader.Instance);
        world.DestroyImmediate(first.SceneObject);
        // A destroyed loader must read as null here, not as a stale reference; that is what lets
        // the second loader take its place.
        Assert.Null(Loader.Instance);

        var second = new SceneObject("Loader 2").AddComponent<Loader>();
        Assert.Same(second, Loader.Instance);
    }

    [Fact]
    public void The_user_id_is_made_once_as_32_hex_digits_and_never_logged()
    {
        GameRun.NewWorld();
        var loader = new SceneObject("Loader").AddComponent<Loader>();
        // The capture starts before the first getUserId call, because that call makes the id and
        // is the likeliest to log it.
        using var log = new LogCapture();
        string id = loader.getUserId();
        Assert.Matches("^[0-9a-f]{32}$", id);
        // The second call must give the stored id back; the saved "UserId" entry below is what
        // makes it outlast the loader.
        Assert.Equal(id, loader.getUserId());
        Assert.Equal(id, PlayerPrefs.GetString("UserId"));
        Assert.DoesNotContain(log.Messages, m => m.text.Contains(id, StringComparison.Ordinal));
    }

    /// <summary>
    /// Null stands for a player with no saved level. The limit lies between 3, still a tutorial
    /// level, and 4, the first that is not.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(12, false)]
    public void The_first_three_levels_are_tutorial_levels(int? level, bool expected)
    {
        GameRun.NewWorld();
        using var data = new TempFolder();
        // The level has to be in PlayerPrefs before Load below, which is where the resource picks
        // it up.
        if (level is { } l) PlayerPrefs.SetInt("match3level", l);
        var loader = new SceneObject("Loader").AddComponent<Loader>();
        Assert.True(loader.IsTutorialLevel());   // before the resources exist
        loader.ResourceManager = new ResourceManager(data.Path);
        loader.ResourceManager.GetResourceByName("match3level")!.Load();
        Assert.Equal(expected, loader.IsTutorialLevel());
    }

    [Fact]
    public void The_boot_builds_the_shell_services_from_its_settings()
    {
        var world = GameRun.NewWorld();
        using var data = new TempFolder();
        AppPaths.DataFolder = data.Path;
        // The language is fixed because the "hud_moves" text checked below is the English one.
        Application.systemLanguage = SystemLanguage.English;
        try
        {
            var settings = GameSettingsData.Default();
            // With analytics off the manager is still built, but its attribution must not start;
            // both are asserted below.
            settings.IsAnalyticsEnable = false;
            settings.IsDebug = true;
            var loader = BootScene.Build(world, new BootScene.Options { Settings = settings, LoadNow = true });
            Assert.Same(loader, Loader.Instance);
            Assert.True(loader.Initialized);
            Assert.True(loader.IsDebug);
            Assert.NotEmpty(settings.Match3LevelsList!.Levels);
            Assert.NotNull(loader.AnalyticsManager);
            Assert.False(loader.AnalyticsManager!.IsAttributionStarted);
            Assert.NotNull(loader.LuckyManager);
            Assert.Equal("Moves {0}", loader.LocalizationManager!.Get("hud_moves"));
            // The first scheduled notification gets the id "1", and scheduling writes the
            // scheduler's file into the temporary data folder set above.
            Assert.Equal("1", loader.NotificationManager!.ScheduledNotification("b", TimeSpan.FromHours(1)));
            Assert.True(File.Exists(Path.Combine(data.Path, LocalNotificationScheduler.FileName)));
            Assert.Equal(Application.version, loader.getVersion());
            // The player's resources are built and loading; the animals' file completes in a later frame.
            Assert.NotNull(loader.AsyncTaskManager);
            Assert.Equal(21, loader.ResourceManager!.Resources.Count);
            Assert.True(world.RunUntil(() => loader.ResourceManager.IsLoaded, 100_000));
            // The boot object stays when the scene is unloaded.
            world.UnloadScene();
            Assert.Same(loader, Loader.Instance);
        }
        finally { AppPaths.UseDefaultDataFolder(); }
    }

    /// <summary>
    /// The returned manager reads from the temporary folder, so the caller must keep that folder
    /// alive as long as it uses the manager.
    /// </summary>
    static BundleManager Packages(TempFolder folder)
    {
        // One shipped package "sounds" as a folder, with a file beside the packages that none of them holds.
        var bundles = Path.Combine(folder.Path, BundleManager.BundleFolderName);
        // WriteFolder returns the package's hash, and the manifest below must list that same hash
        // beside the name "sounds".
        var hash = PackageArchive.WriteFolder(Path.Combine(bundles, "sounds"), "sounds", new Dictionary<string, byte[]>
        {
            ["Audio/SFX/pop.mp3"] = [1, 2, 3],
            ["notes.txt"] = "Ёлка"u8.ToArray(),
        });
        File.WriteAllBytes(Path.Combine(bundles, BundleManager.ManifestName), new BundlesManifest([("sounds", hash)]).ToBytes());
        File.WriteAllText(Path.Combine(bundles, "secret.txt"), "outside every package");
        // ReadOnlyFolder is the parent of the bundles folder, not that folder itself; the cache
        // gets a place of its own, and no templates are built.
        return new BundleManager(new BundlesDownloadOrder { IncludedBundles = ["sounds"] }, "",
            new BundleManager.Settings { ReadOnlyFolder = folder.Path, Cache = new PackageCache(folder.File("cache")), BuildTemplates = _ => { } });
    }

    /// <summary>
    /// Without a type the asset comes as raw bytes, the same as for byte[]; as a string it is
    /// decoded from UTF-8, which the Cyrillic text would show up if done otherwise.
    /// </summary>
    [Fact]
    public void An_asset_is_read_from_its_package_folder_as_bytes_or_text()
    {
        GameRun.NewWorld();
        using var folder = new TempFolder();
        var packages = Packages(folder);

        Assert.Equal(new byte[] { 1, 2, 3 }, packages.LoadAssetFromBundle("sounds", "Audio/SFX/pop.mp3"));
        Assert.Equal(new byte[] { 1, 2, 3 }, packages.LoadAssetFromBundle("sounds", "Audio/SFX/pop.mp3", typeof(byte[])));
        Assert.Equal("Ёлка", packages.LoadAssetFromBundle("sounds", "notes.txt", typeof(string)));
    }

    /// <summary>
    /// Several cases would reach a real file if the names were simply joined: "sounds" with
    /// "../secret.txt", and "." or an empty package with "secret.txt", all lead to the file beside
    /// the packages. They must give null like a missing name does.
    /// </summary>
    [Theory]
    [InlineData("music", "notes.txt")]
    [InlineData("sounds", "missing.txt")]
    [InlineData("sounds", "../secret.txt")]
    [InlineData("..", "secret.txt")]
    [InlineData(".", "secret.txt")]
    [InlineData("sounds", "")]
    [InlineData("", "secret.txt")]
    public void An_unknown_package_or_asset_gives_null(string package, string path)
    {
        GameRun.NewWorld();
        using var folder = new TempFolder();
        Assert.Null(Packages(folder).LoadAssetFromBundle(package, path, typeof(string)));
    }

    [Fact]
    public void An_asset_asked_for_as_a_type_that_can_not_be_read_yet_gives_null_with_a_warning()
    {
        GameRun.NewWorld();
        using var folder = new TempFolder();
        using var log = new LogCapture();
        // Keeps the expected warning off the console; the LogCapture above still receives it.
        Log.Output = null;
        try
        {
            Assert.Null(Packages(folder).LoadAssetFromBundle("sounds", "Audio/SFX/pop.mp3", typeof(Mesh)));
        }
        finally { Log.Output = Console.Error; }
        Assert.Contains(log.Messages, m => m.level == LogLevel.Warning && m.text.Contains("pop.mp3", StringComparison.Ordinal));
    }

    [Fact]
    public void The_network_time_can_not_be_read_while_it_is_unknown()
    {
        GameRun.NewWorld();
        Assert.False(TrueTime.IsKnown);
        // The message is compared as a whole, so its exact wording and spelling are fixed by this
        // test.
        Assert.Equal("Current time is unknow. NTP servers are not avaliable.",
            Assert.Throws<InvalidOperationException>(() => TrueTime.Now).Message);
        Assert.Throws<InvalidOperationException>(() => TrueTime.NowLocal);
    }
}
