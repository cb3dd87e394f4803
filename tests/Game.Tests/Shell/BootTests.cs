/*
 * Runs the real boot scene headless and checks what it builds, keeps, deletes, downloads and
 * shows. Boot makes the scene from options, a step of the world builds the services, and Loaded or
 * RealTime.RunUntil keeps stepping until the slower work is done. Each test has a temporary folder
 * for its data, package cache and altered installs. Tests about several starts write preferences
 * to disk, call Restart for a fresh world over the same folder and boot again. The application
 * paths and the preference store are static, so the paths are put back in Dispose.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>
/// The boot as the game ships it, headless, over a data folder of the test's own: the order in which it builds the
/// services, the first-run wipe, the privacy popup, the loading bar and the start buttons, the save snapshots.
/// </summary>
public sealed class BootTests : IDisposable
{
    readonly TempFolder _folder = new();
    /// <summary>
    /// Remembers the shipped folder before a test points AppPaths elsewhere. Dispose restores it,
    /// and the tests go on taking packages, levels and the store catalogue from here.
    /// </summary>
    readonly string _readOnly = AppPaths.ReadOnlyFolder;
    World _world = GameRun.Restart();

    string Data => _folder.File("data");
    string DataFile(string name) => Path.Combine(Data, name);

    /// <summary>
    /// Runs after the field initialisers, so the data folder is redirected once the first world
    /// exists but before any test boots on it.
    /// </summary>
    public BootTests()
    {
        AppPaths.DataFolder = Data;
        Application.systemLanguage = SystemLanguage.English;
    }

    /// <summary>
    /// The static paths are restored before the temporary folder is deleted, so they do not go on
    /// naming a folder that is gone.
    /// </summary>
    public void Dispose()
    {
        AppPaths.ReadOnlyFolder = _readOnly;
        AppPaths.UseDefaultDataFolder();
        _folder.Dispose();
    }

    /// <summary>The preferences as the file of the data folder holds them (what a next start reads).</summary>
    void PrefsOnDisk() => PlayerPrefs.Store = new FilePreferenceStore(DataFile("prefs.json"));

    /// <summary>A new start of the game: a fresh world over the same data folder and preference file.</summary>
    void Restart()
    {
        // The new store set below reads the file again, so only preferences that were saved
        // outlive a restart. Anything else a test needs in the new world has to be set after this
        // call.
        _world = GameRun.Restart();
        Application.systemLanguage = SystemLanguage.English;
        PrefsOnDisk();
    }

    Loader Boot(Action<BootScene.Options>? adjust = null)
    {
        // These defaults take the shipped packages, a cache inside the test's folder and settings
        // without a story. The adjust callback runs after them and before the scene is built, so
        // it can replace any of them.
        var options = new BootScene.Options
        {
            Packages = new BundleManager.Settings { ReadOnlyFolder = _readOnly, Cache = new PackageCache(_folder.File("cache")) },
            Settings = GameBoot.WithoutStory(),
        };
        adjust?.Invoke(options);
        return BootScene.Build(_world, options);
    }

    /// <summary>
    /// Initialized is tested first because ResourceManager is null until the services are built.
    /// Resources load over later frames, so a single step is not enough here.
    /// </summary>
    void Loaded(Loader loader) => RealTime.RunUntil(_world, () => loader.Initialized && loader.ResourceManager!.IsLoaded);

    /// <summary>
    /// The expected content of loader.Steps, compared as a whole: adding, renaming or moving a boot
    /// step needs the same change here.
    /// </summary>
    static readonly string[] Order =
    [
        "frame rate", "push messages", "first-run check", "save seeding", "billing", "analytics", "notifications",
        "background tasks", "luck", "packages", "scenes", "resources", "texts", "downloads", "popups", "level flow",
        "levels", "audio", "offer", "resolution", "quest commands", "developer panel", "privacy",
    ];

    [Fact]
    public void One_frame_after_it_is_made_the_boot_builds_every_service_in_its_order_and_the_later_steps_run_in_their_places()
    {
        var loader = Boot();
        var seen = new List<string>();
        // Notes which services exist when the level flow is built. Scenes and popups come earlier
        // in the order and are there; levels come right after and are still missing.
        loader.BuildMatch3Controller = l => seen.Add($"level flow: scenes {l.SceneLoader is not null}, popups {l.PopupManager is not null}, levels {l.LevelsLoader is not null}");
        // Building the scene alone creates no service; the first step of the world does.
        Assert.False(loader.Initialized);
        Assert.Null(loader.BillingManager);

        _world.Step(1f / 60f);
        Assert.True(loader.Initialized);
        Assert.Equal(Order, loader.Steps);
        Assert.Equal(["level flow: scenes True, popups True, levels False"], seen);
        Assert.NotNull(loader.OfferController);
        Assert.IsType<StoreBillingManager>(loader.BillingManager);
        Assert.NotNull(loader.BillingManager!.Grants);
        Assert.Equal((0, 60), (QualitySettings.vSyncCount, Application.targetFrameRate));
        // The quests' services come once every resource has loaded.
        Assert.Null(loader.QuestController);
        Loaded(loader);
        Assert.NotNull(loader.QuestLoader);
        Assert.NotNull(loader.QuestController);
        // A second call builds nothing again.
        loader.LoadComponents();
        // The list would have grown if the second call had run the steps again.
        Assert.Equal(Order, loader.Steps);
    }

    /// <summary>A purchase service that notes, when the boot reaches it, what the preferences hold.</summary>
    sealed class Witness : IPurchasingService
    {
        /// <summary>
        /// Null means that the key was missing, an empty string that it was stored empty. The
        /// first-start test depends on telling these apart.
        /// </summary>
        public string? Language;
        public int? Privacy;

        /// <summary>
        /// Only takes notes and never answers the listener, so the store never reports that it is
        /// ready.
        /// </summary>
        public void Initialize(IStoreListener listener, ConfigurationBuilder builder)
        {
            Language = PlayerPrefs.HasKey("curLanguage") ? PlayerPrefs.GetString("curLanguage", "?") : null;
            Privacy = PlayerPrefs.HasKey(Loader.ACCEPT_PRIVACY_TERMS_PREFS) ? PlayerPrefs.GetInt(Loader.ACCEPT_PRIVACY_TERMS_PREFS) : null;
        }
    }

    [Fact]
    public void A_first_start_stores_an_empty_language_and_privacy_0_before_any_service_is_built()
    {
        var witness = new Witness();
        // Billing comes after the first-run check in the boot order, so the values the witness
        // sees were stored by then.
        Loaded(Boot(o => o.Store = witness));
        Assert.Equal("", witness.Language);
        Assert.Equal(0, witness.Privacy);
    }

    /// <summary>A ledger of grants holding one purchase of 300 gold and an hour of unlimited scoops.</summary>
    const string Granted = "{\"granted\":[{\"id\":\"LS-1\",\"product\":\"x\",\"rewards\":[{\"name\":\"gold\",\"type\":0,\"quantity\":300},{\"name\":\"scoopGameBoost\",\"type\":1,\"quantity\":3600}]}]}";

    /// <summary>A save as a player leaves it: preferences and every file of the data folder.</summary>
    int PlayedSave(bool tutorialDone)
    {
        // The preferences go to the file store from the start, so that the Save further down
        // leaves them for the next start to read.
        PrefsOnDisk();
        var scheduler = new LocalNotificationScheduler(DataFile(LocalNotificationScheduler.FileName));
        scheduler.RegisterChannel(DesktopNotificationController.Channel);
        // Due an hour from now, so it is still pending when the next start looks at it.
        int notification = scheduler.SendNotification(new LocalNotification { Text = "energy", FireTimeUtc = Clock.UtcNow.AddHours(1) }, "default");
        // Mixes progress that a wipe should remove with paid items that it should keep. Values are
        // int or string, and the loop below picks the setter by that type.
        var prefs = new Dictionary<string, object>
        {
            ["curLanguage"] = "ru_RU", [Loader.ACCEPT_PRIVACY_TERMS_PREFS] = 1, ["gold"] = 5000, ["stars"] = 12, ["UserId"] = "0123456789abcdef",
            ["energy"] = 2, ["notifIdenergy"] = notification.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [Adaptivity.LuckyManager.BASE_LUCKY_PARAM] = 3, [PurchaseLedger.PrefKey] = Granted, [ShopCatalogue.StarterPack] = 1,
            ["scoopGameBoost_inftime"] = StoredTime.Format(Clock.UtcNow.AddHours(2)),
        };
        // This key alone decides whether the next start wipes the save or keeps it.
        if (tutorialDone) prefs[Loader.TutorialKey] = 1;
        foreach (var (key, value) in prefs)
            if (value is int i) PlayerPrefs.SetInt(key, i);
            else PlayerPrefs.SetString(key, (string)value);
        // Restart opens a new store over the file, so unsaved values would be lost to the start
        // under test.
        PlayerPrefs.Save();
        foreach (var file in new[] { "Prefs.json", "Quests.json", "IsoObjects.json", "Animals.json", LocalStoreSimulator.LedgerFileName })
            File.WriteAllText(DataFile(file), file switch
            {
                "IsoObjects.json" or "Animals.json" => "{}",
                "Quests.json" => "{\"Data\":[]}",
                LocalStoreSimulator.LedgerFileName => "{\"transactions\":[]}",
                _ => "x",
            });
        return notification;
    }

    [Fact]
    public void The_first_run_wipe_keeps_the_language_privacy_and_what_was_paid_for_and_deletes_the_rest()
    {
        int notification = PlayedSave(tutorialDone: false);
        Restart();
        var loader = Boot();
        Loaded(loader);
        _world.Step(1f / 60f);

        Assert.True(loader.Wiped);
        // Kept: the language, the privacy answer, the ledger of grants, the owned non-consumable, the unlimited time bought.
        Assert.Equal("ru_RU", PlayerPrefs.GetString("curLanguage"));
        Assert.Equal(1, PlayerPrefs.GetInt(Loader.ACCEPT_PRIVACY_TERMS_PREFS));
        // The ledger must come through unchanged, since the paid gold is given again from it.
        Assert.Equal(Granted, PlayerPrefs.GetString(PurchaseLedger.PrefKey));
        Assert.Equal(1, PlayerPrefs.GetInt(ShopCatalogue.StarterPack));
        Assert.True(((TimeResource)loader.ResourceManager!.GetResourceByName("scoopGameBoost")!).IsInfinity);
        // Gone: the rest of the progress; the gold paid for comes back on the fresh start.
        Assert.False(PlayerPrefs.HasKey("UserId"));
        // The saved value was 3. A missing key reads as -1 and a freshly stored value may differ,
        // so the check only rules out the old one.
        Assert.NotEqual(3, PlayerPrefs.GetInt(Adaptivity.LuckyManager.BASE_LUCKY_PARAM, -1));
        // The 5000 gold of the old save is gone and the 300 from the ledger is what remains. A
        // total of 5300 would mean that the wipe had missed the gold.
        Assert.Equal(300, ((NumericResource)loader.ResourceManager.GetResourceByName("gold")!).Value);
        Assert.Equal(300, PlayerPrefs.GetInt("gold"));
        Assert.Equal(0, ((NumericResource)loader.ResourceManager.GetResourceByName("stars")!).Value);
        // The save held 2, so 5 is the value of a fresh start.
        Assert.Equal(5, ((NumericResource)loader.ResourceManager.GetResourceByName("energy")!).Value);
        // The three progress files are deleted, while Animals.json and the ledger of the simulated
        // store stay.
        Assert.Equal(
            [("Prefs.json", false), ("Quests.json", false), ("IsoObjects.json", false), ("Animals.json", true), (LocalStoreSimulator.LedgerFileName, true)],
            new[] { "Prefs.json", "Quests.json", "IsoObjects.json", "Animals.json", LocalStoreSimulator.LedgerFileName }.Select(f => (f, File.Exists(DataFile(f)))));
        // The energy notification of the last run is cancelled, though its id went with the wipe.
        Assert.DoesNotContain(new LocalNotificationScheduler(DataFile(LocalNotificationScheduler.FileName)).Scheduled, n => n.Id == notification);

        // Each start until the tutorial is done begins the same: the paid gold is not given twice.
        Restart();
        // The tutorial is still unfinished, so this start wipes and grants again. The total stays
        // at 300 and does not become 600.
        var again = Boot();
        Loaded(again);
        _world.Step(1f / 60f);
        Assert.Equal(300, ((NumericResource)again.ResourceManager!.GetResourceByName("gold")!).Value);
    }

    [Fact]
    public void After_the_lobby_tutorial_a_start_keeps_every_preference_and_file()
    {
        // The same save as in the wipe test but with the tutorial key set, so any difference in
        // the outcome comes from that key.
        int notification = PlayedSave(tutorialDone: true);
        Restart();
        var loader = Boot();
        Loaded(loader);
        Assert.False(loader.Wiped);
        Assert.Equal("0123456789abcdef", PlayerPrefs.GetString("UserId"));
        Assert.Equal(5000, ((NumericResource)loader.ResourceManager!.GetResourceByName("gold")!).Value);
        Assert.Equal(12, PlayerPrefs.GetInt("stars"));
        Assert.All(new[] { "Prefs.json", "Quests.json", "IsoObjects.json", "Animals.json" }, f => Assert.True(File.Exists(DataFile(f)), f));
        // The pending notification survives too; only a wiping start cancels it.
        Assert.Contains(new LocalNotificationScheduler(DataFile(LocalNotificationScheduler.FileName)).Scheduled, n => n.Id == notification);
    }

    [Fact]
    public void The_privacy_popup_opens_on_the_first_start_only_and_its_answer_is_stored_at_once()
    {
        // The answer has to reach the file, because the second round of the loop starts from a new
        // store.
        PrefsOnDisk();
        var opened = new List<string>();
        for (int start = 0; start < 2; start++)
        {
            if (start > 0) Restart();
            var loader = Boot();
            _world.Step(1f / 60f);
            if (loader.PopupManager!.CurrentPopup is { } popup)
            {
                Assert.IsType<AcceptPrivacyAndTermsPopup>(popup);
                opened.Add(popup.Name);
            }
            // The value is already 1 after one frame, without a button being pressed, so it is
            // stored when the popup opens and not when it closes. The second start finds it and
            // opens nothing.
            Assert.Equal(1, PlayerPrefs.GetInt(Loader.ACCEPT_PRIVACY_TERMS_PREFS));
        }
        Assert.Equal([Loader.PrivacyPopup], opened);
    }

    [Fact]
    public void With_nothing_to_download_the_start_buttons_show_one_frame_after_the_bars_first_update()
    {
        var loader = Boot();
        // The bar, the label and the buttons belong to the screen made by the scene build, so they
        // can be read before the first step.
        var bar = loader._progressSlider!;
        Assert.False(loader._buttons!.ActiveSelf);
        Assert.False(loader._settings!.ActiveSelf);
        Assert.Equal(0f, bar.value);

        _world.Step(1f / 60f);
        Assert.Equal(1f, bar.value);
        Assert.Equal("Complete", loader._progressLabel!.text);
        // A full bar is not yet the signal to start: the buttons replace it one frame later.
        Assert.False(loader.ReadyToStart);
        _world.Step(1f / 60f);
        Assert.True(loader.ReadyToStart);
        Assert.True(loader._settings.ActiveSelf);
        Assert.False(bar.SceneObject.ActiveSelf);
        // The screen was made before the texts: its buttons show them all the same.
        Assert.Equal(["Play", "The evening home", "Settings"],
            loader._buttons.GetComponentsInChildren<Button>().Append(loader._settings.GetComponent<Button>()!).Select(b => b.GetComponentInChildren<Text>()!.text));
    }

    /// <summary>A read-only folder with the shipped packages and one more, "extra", that the start downloads from the server.</summary>
    (string folder, GameSettings settings) WithDownload(PackageServer server)
    {
        var folder = _folder.File("installed");
        var bundles = Path.Combine(folder, BundleManager.BundleFolderName);
        Directory.CreateDirectory(bundles);
        var shipped = Path.Combine(_readOnly, BundleManager.BundleFolderName);
        // Copies the shipped packages so that the manifest can be changed without touching the
        // real install.
        foreach (var file in Directory.GetFiles(shipped)) File.Copy(file, Path.Combine(bundles, Path.GetFileName(file)));
        var manifest = BundlesManifest.Parse(File.ReadAllBytes(Path.Combine(shipped, BundleManager.ManifestName)), "manifest");
        var data = new byte[40_000];
        // The fixed seed gives the same bytes in every run. Random data hardly compresses, so the
        // zip stays near 40,000 bytes and a slowed download takes long enough to watch.
        new Random(7).NextBytes(data);
        var (zip, hash) = PackageFixture.Zip("extra", new Dictionary<string, byte[]> { ["data.bin"] = data });
        // The manifest lists "extra" with its hash, but the package itself is not put in the
        // folder, so the boot has to fetch it.
        File.WriteAllBytes(Path.Combine(bundles, BundleManager.ManifestName),
            new BundlesManifest(manifest.Names.Select(n => (n, manifest.GetHash(n)!)).Append(("extra", hash))).ToBytes());
        var settings = GameSettingsData.Default();
        settings.ServerUrl = server.Url;
        settings.BundlesDownloadOrder.BundlesOrder = ["extra"];
        // The server path is the build name followed by the package name, which is also the path
        // the request counts use.
        server.Serve(settings.BuildName + "/extra", zip);
        return (folder, settings);
    }

    [Fact]
    public void While_a_download_waits_to_be_tried_again_the_bar_shows_its_floor_and_the_network_error_and_no_button_shows()
    {
        using var server = new PackageServer();
        var (folder, settings) = WithDownload(server);
        // Every request gets this fault until Always is cleared, so retries keep failing for as
        // long as the test needs.
        server.Always = new PackageServer.Fault { Status = 500 };
        var loader = Boot(o =>
        {
            o.Settings = settings;
            o.Packages!.ReadOnlyFolder = folder;
        });
        // The server's error page comes in full (the package's share reaches 1) and only then fails: no button shows,
        // and while the download waits to be tried again the bar is at its floor under the network error.
        var seen = new List<(float bar, string label, bool buttons)>();
        // The condition runs again and again while the world steps, so it doubles as a recorder.
        // It ends once at least three requests were made and the error text is showing.
        RealTime.RunUntil(_world, () =>
        {
            seen.Add((loader._progressSlider!.value, loader._progressLabel!.text, loader.ReadyToStart));
            return server.Requests(settings.BuildName + "/extra") >= 3 && seen[^1].label == BundlesDownloader.NetworkErrorText;
        });
        Assert.DoesNotContain(seen, s => s.buttons);
        // Confirms that the risky moment did occur: the bar was full while the download had not
        // succeeded, and still no button showed.
        Assert.Contains(seen, s => s.bar == 1f);
        Assert.All(seen.Where(s => s.label == BundlesDownloader.NetworkErrorText), s => Assert.Equal(Loader.MinimumProgress, s.bar));

        // Once the server answers, the list completes and the buttons come.
        server.Always = null;
        RealTime.RunUntil(_world, () => loader.ReadyToStart);
        Assert.NotNull(loader.BundleManager!.GetLoadedBundle("extra"));
    }

    [Fact]
    public void The_bar_follows_a_slow_download_from_its_floor_and_the_buttons_show_only_once_it_is_done()
    {
        using var server = new PackageServer();
        var (folder, settings) = WithDownload(server);
        // About 20 chunks of 2000 bytes at 15 milliseconds each take some 0.3 seconds, enough for
        // frames in the middle of the download.
        server.Always = new PackageServer.Fault { ChunkSize = 2000, ChunkDelay = TimeSpan.FromMilliseconds(15) };
        var loader = Boot(o =>
        {
            o.Settings = settings;
            o.Packages!.ReadOnlyFolder = folder;
        });
        var frames = new List<(float bar, bool buttons, float full)>();
        RealTime.RunUntil(_world, () =>
        {
            // The downloader is null until its boot step has run, so earlier frames are not
            // recorded.
            if (loader.Downloader is { } d) frames.Add((loader._progressSlider!.value, loader.ReadyToStart, d.GetFullProgress()));
            return loader.ReadyToStart;
        });
        // A bar at 0 has not had its first update yet. From that update on it stays between the
        // floor and 1.
        var shown = frames.Where(f => f.bar > 0f).ToList();
        Assert.All(shown, f => Assert.InRange(f.bar, Loader.MinimumProgress, 1f));
        Assert.Contains(shown, f => f.bar > 0.3f && f.bar < 0.9f);
        Assert.All(frames.Where(f => f.full < 1f), f => Assert.False(f.buttons));
    }

    [Fact]
    public void A_press_on_start_before_the_resources_have_loaded_is_ignored_and_one_after_goes_to_the_lobby()
    {
        // LoadNow builds the services without a step of the world, which leaves a moment where the
        // loader has them but its resources are not loaded.
        var loader = Boot(o => o.LoadNow = true);
        Assert.False(loader.ResourceManager!.IsLoaded);   // the files are read in a later frame
        loader.StartLobbyClick();
        loader.StartLobby2Click();
        // Neither press may leave a scene switch behind that would take effect later.
        Assert.False(loader.SceneLoader!.IsSwitching);
        GameBoot.Enter(loader);
        Assert.Equal("Lobby", loader.SceneLoader.CurrentSceneName);
        // Entering the lobby also removes the boot screen.
        Assert.Null(_world.Find(BootScene.ScreenName));
    }

    /// <summary>
    /// The arguments are whether the tutorial is done, whether the story has a first quest, and
    /// what the button must cause. Only an unfinished tutorial together with a first quest
    /// activates the quest; otherwise the button goes to the lobby.
    /// </summary>
    [Theory]
    [InlineData(false, true, "activation Opening")]   // the lobby tutorial is unfinished: the story's first quest, here
    [InlineData(false, false, "Lobby")]               // a story with no first quest: the lobby
    [InlineData(true, true, "Lobby")]                 // after the tutorial: the lobby, where the first quest waits
    public void The_start_button_starts_the_first_quest_while_the_tutorial_is_unfinished(bool tutorialDone, bool firstQuest, string expected)
    {
        if (tutorialDone) PlayerPrefs.SetInt(Loader.TutorialKey, 1);
        var opening = Story.QuestFixture.Q("Opening");
        var settings = GameSettingsData.Default();
        settings.DaysList = Story.QuestFixture.Days(firstQuest ? opening : null, Story.QuestFixture.Day("Day1", false, (opening, 100)));
        var loader = Boot(o => o.Settings = settings);
        // The quest controller comes only after the resources have loaded, which can be later than
        // the buttons, so both are awaited.
        RealTime.RunUntil(_world, () => loader.ReadyToStart && loader.QuestController is not null);
        var started = new List<string>();
        loader.QuestController!.QuestActivationStart += q => started.Add("activation " + q.Name);
        GameBoot.StartButton(loader).onClick.Invoke();
        // A scene switch is noted next to any activation, so the single expected entry also proves
        // that the button did not do both.
        if (loader.SceneLoader!.IsSwitching) started.Add(loader.SceneLoader.TargetSceneName!);
        Assert.Equal([expected], started);
    }

    [Fact]
    public void The_second_start_button_goes_to_the_second_lobby_and_the_settings_button_opens_the_settings()
    {
        var loader = Boot();
        RealTime.RunUntil(_world, () => loader.ReadyToStart && loader.ResourceManager!.IsLoaded);
        // This is a first start, so the privacy popup is open and has to go before CurrentPopup
        // can show what the settings button opens.
        loader.PopupManager!.CloseAllPopups();
        loader._settings!.GetComponent<Button>()!.onClick.Invoke();
        Assert.IsType<MetaSettingsPopup>(loader.PopupManager!.CurrentPopup);
        loader.PopupManager.CloseAllPopups();
        // The start buttons come in screen order, so index 1 is the second one.
        loader._buttons!.GetComponentsInChildren<Button>()[1].onClick.Invoke();
        RealTime.RunUntil(_world, () => loader.SceneLoader!.CurrentSceneName == "Lobby2" && !loader.SceneLoader.IsSwitching);
    }

    [Fact]
    public void With_the_debug_flag_the_installed_save_snapshots_are_copied_once_and_never_over_the_players()
    {
        var installed = _folder.File("installed");
        foreach (var (snapshot, file) in new[] { ("start", "Prefs.json"), ("start", "Quests.json"), ("level 10", "IsoObjects.json") })
        {
            Directory.CreateDirectory(Path.Combine(installed, Loader.SavesFolder, snapshot));
            File.WriteAllText(Path.Combine(installed, Loader.SavesFolder, snapshot, file), snapshot + " " + file);
        }
        File.WriteAllText(Path.Combine(installed, Loader.SavesFolder, "start", "notes.txt"), "not a save");
        // This folder holds nothing but snapshots. Packages, levels and the store catalogue are
        // therefore given to each start from the remembered shipped folder.
        AppPaths.ReadOnlyFolder = installed;
        var store = new LocalStoreSimulator(Path.Combine(_readOnly, "Store", "catalogue.json"), null, DataFile("ledger.json"));
        void Start(bool debug)
        {
            // Each start gets a fresh world, and waiting for the resources makes sure that the
            // boot steps, save seeding among them, have run before the files are checked.
            Restart();
            var settings = GameSettingsData.Default(Path.Combine(_readOnly, "Levels"));
            settings.IsDebug = debug;
            Loaded(Boot(o => { o.Settings = settings; o.Store = store; }));
        }
        var saves = Path.Combine(Data, Loader.SavesFolder);

        Start(debug: false);
        // Without the flag not even the folder is created.
        Assert.False(Directory.Exists(saves));
        Start(debug: true);
        Assert.Equal("start Prefs.json", File.ReadAllText(Path.Combine(saves, "start", "Prefs.json")));
        Assert.Equal("start Quests.json", File.ReadAllText(Path.Combine(saves, "start", "Quests.json")));
        Assert.Equal("level 10 IsoObjects.json", File.ReadAllText(Path.Combine(saves, "level 10", "IsoObjects.json")));
        // Only save files are copied; other files in a snapshot folder are left out.
        Assert.False(File.Exists(Path.Combine(saves, "start", "notes.txt")));
        // Changes one copied file, so that the next debug start would show it if it wrote the
        // snapshot again.
        File.WriteAllText(Path.Combine(saves, "start", "Prefs.json"), "the player's own");
        Start(debug: true);
        Assert.Equal("the player's own", File.ReadAllText(Path.Combine(saves, "start", "Prefs.json")));
    }

    [Fact]
    public void Push_messages_are_only_logged_and_the_token_never_is()
    {
        var loader = Boot();
        _world.Step(1f / 60f);
        // Capturing starts after the boot step, so the boot's own messages are not in the list.
        using var log = new LogCapture();
        PushMessaging.RaiseToken("t0k3n-secret");
        PushMessaging.RaiseMessage("news@qelvar");
        // The first message ends after its colon, which shows that the token is left out, while
        // the sender of a message is logged in full.
        Assert.Equal(["Received Registration Token: ", "Received a new message from: news@qelvar"], log.Messages.Select(m => m.text));
        Assert.True(loader.Initialized);
    }
}
