/*
 * Runs the game on the packages it ships with: one test opens them all, one boots into the lobby
 * and on to the level, and one boots with a damaged copy. Installed supplies the package settings
 * that the manager or BootScene.Build reads, with a cache inside the test's temporary folder.
 * Fresh restarts the game and directs analytics events into _events, which the boot tests use to
 * follow progress. The constructor redirects the data folder before a test runs, and Dispose puts
 * it back.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>The game as it ships: its packages, the start from the boot into the lobby and the switch to the level.</summary>
public sealed class GameStartTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly List<string> _events = new();

    /// <summary>A fresh game run whose analytics events are recorded.</summary>
    World Fresh()
    {
        var world = GameRun.Restart();
        // This has to be set before BootScene.Build, because the boot itself already sends events.
        ShellServices.SendEvent = _events.Add;
        return world;
    }

    // The boot's services keep their files (events, notifications) in the data folder: one of the test's own.
    public GameStartTests() => AppPaths.DataFolder = _folder.File("data");

    public void Dispose()
    {
        // The default is restored before the temporary folder is deleted, so AppPaths does not
        // keep pointing at a folder that is gone.
        AppPaths.UseDefaultDataFolder();
        _folder.Dispose();
    }

    /// <summary>A copy of the installed packages, so a test may damage them.</summary>
    string CopyOfInstalled()
    {
        var from = Path.Combine(AppPaths.ReadOnlyFolder, BundleManager.BundleFolderName);
        var to = Path.Combine(_folder.Path, "installed", BundleManager.BundleFolderName);
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        // Returns the parent of the bundle folder, because that is what Settings.ReadOnlyFolder
        // expects.
        return Path.Combine(_folder.Path, "installed");
    }

    /// <summary>
    /// Without a folder the real installed packages are read. The cache belongs to this test, so
    /// packages cached by another run can't stand in for them.
    /// </summary>
    BundleManager.Settings Installed(string? folder = null) => new()
    {
        ReadOnlyFolder = folder ?? AppPaths.ReadOnlyFolder,
        Cache = new PackageCache(_folder.File("cache")),
    };

    [Fact]
    public void Every_shipped_package_opens_and_holds_the_templates_the_game_asks_for()
    {
        GameRun.NewWorld();
        new SceneObject("RoutineRunner").AddComponent<RoutineRunner>();
        using var log = new LogCapture();
        // The server address is empty, so the packages have to come from the installed folder.
        // They are opened inside the constructor, which is why the log capture starts before it.
        var bundles = new BundleManager(GamePackages.DownloadOrder(), "", Installed());
        Assert.Empty(log.Errors);
        // Both sides are sorted, so only the set of names counts: a package missing from either
        // side fails.
        Assert.Equal(GamePackages.Names.Order(), bundles.Manifest.Names.Order());
        foreach (var scene in new[] { "Lobby", "Lobby2", "Match3" })
            Assert.IsType<SceneObject>(bundles.LoadAssetFromBundle(scene.ToLowerInvariant(), SceneLoader.ScenePath(scene)));
        Assert.IsType<SceneObject>(bundles.LoadAssetFromBundle("res", SceneLoader.LoaderTemplatePath));
        Assert.IsType<SceneObject>(bundles.LoadAssetFromBundle("popups", PopupTemplates.PathOf(PopupTemplates.SamplePopup)));
        var music = Assert.IsType<AudioClip>(bundles.LoadAssetFromBundle("sounds", AudioManager.MusicPath, typeof(AudioClip)));
        Assert.True(music.length > 10f);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_game_starts_offline_into_the_lobby_whose_play_button_opens_the_start_popup_whose_play_switches_to_the_level()
    {
        var world = Fresh();
        using var log = new LogCapture();
        var loader = BootScene.Build(world, new BootScene.Options { Packages = Installed(), Settings = GameBoot.WithoutStory() });
        // One step completes the download stage, as the packages are already installed.
        world.Step(1f / 60f);
        Assert.True(loader.Downloader!.CompleteDownload);
        GameBoot.Enter(loader);
        var boot = new { Scenes = loader.SceneLoader! };
        // The first start shows the privacy notice; the switch to the lobby closes it.
        Assert.Equal(["bundle_all_finish", "show_AcceptPrivacyAndTermsPopup", "OpenPopup_AcceptPrivacyAndTermsPopup", "Lobby_load", "ClosePopup_AcceptPrivacyAndTermsPopup"], _events);
        var play = world.FindObjectOfType<LobbyUi>()!._playButton!;
        world.Step(1f / 60f);

        play.onClick.Invoke();
        var start = Assert.IsType<LevelStartPopup>(loader.PopupManager!.CurrentPopup);
        Assert.EndsWith(" 1", start._levelLabel!.text);
        // Opening the start popup does not begin the switch; only its own play button does.
        Assert.Null(boot.Scenes.LoadingScreen);
        start._playButton!.onClick.Invoke();
        Assert.NotNull(boot.Scenes.LoadingScreen);
        // The energy is taken at the click, before the level has loaded: a full store drops by
        // exactly one.
        Assert.Equal(ResourceManager.EnergyMax - 1, ((NumericResource)loader.ResourceManager!.GetResourceByName(ResourceManager.Energy)!).Value);
        Assert.True(world.RunUntil(() => boot.Scenes.CurrentSceneName == "Match3" && !boot.Scenes.IsSwitching, 60));
        // Inactive objects are searched too, so a lobby that was merely hidden would fail.
        Assert.Null(world.FindObjectOfType<LobbyUi>(includeInactive: true));
        Assert.True(world.RunUntil(() => SessionInfo.current?.rule?.GetMode() == PlayingMode.Wait, 2000), "the level never waited for a move");
        Assert.Equal(1, SessionInfo.current!.level);
        Assert.Contains("Match3_load", _events);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_tampered_installed_package_is_refused_with_a_message_naming_it_and_the_game_stays_at_its_start()
    {
        var folder = CopyOfInstalled();
        var lobby = Path.Combine(folder, BundleManager.BundleFolderName, "lobby");
        var bytes = File.ReadAllBytes(lobby);
        // Flips the lowest bit of the middle byte. The file keeps its length, so a size check
        // alone would not notice the change.
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(lobby, bytes);

        var world = Fresh();
        using var log = new LogCapture();
        var loader = BootScene.Build(world, new BootScene.Options { Packages = Installed(folder), Settings = GameBoot.WithoutStory() });
        // The button is pressed only once the loader is ready and the resources are loaded.
        RealTime.RunUntil(world, () => loader.ReadyToStart && loader.ResourceManager is { IsLoaded: true });
        GameBoot.StartButton(loader).onClick.Invoke();
        // Lobby_load is sent even though the scene can't be loaded, so the event alone does not
        // mean success; the wait also needs the switch to have ended before the log is read.
        RealTime.RunUntil(world, () => _events.Contains("Lobby_load") && !loader.SceneLoader!.IsSwitching);
        world.Step(1f / 60f);
        // The refusal comes first because it happens when the package is opened; the scene's
        // failure follows from it and is logged last.
        Assert.StartsWith("The package \"lobby\" is refused: ", log.Errors.First());
        Assert.Equal("The scene \"Lobby\" can't be loaded: the package \"lobby\" can't be opened. The game stays in the start screen.", log.Errors.Last());
        Assert.NotNull(world.Find(BootScene.ScreenName));
        // The loading screen must be gone as well, or it would remain over the start screen.
        Assert.Null(world.FindObjectOfType<LoaderPopup>());
    }
}
