using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// The boot object and service locator. At its creation it starts the loading bar; one frame later it wipes the
/// save while the first-run tutorial is unfinished, builds every service of the application in one fixed order
/// and keeps them for the application's lifetime, handed out through <see cref="Instance"/> (one property per
/// service, null until built). Once the download list is done the start buttons show: they lead into the first
/// quest or the lobby. The game settings it holds carry the configuration the services read.
/// </summary>
public sealed class Loader : Component
{
    public const string USER_ID_PREFS = "UserId";
    public const string ACCEPT_PRIVACY_TERMS_PREFS = "acceptPrivacyTermsPrefs";
    /// <summary>1 once the lobby tutorial is done; until then every start begins from a clean save.</summary>
    public const string TutorialKey = "tutorial";
    public const string PrivacyPopup = "AcceptPrivacyAndTermsPopup";
    public const string SettingsPopup = "MetaSettingsPopup";
    public const string SavesFolder = "Saves";
    /// <summary>The bar never shows less than this.</summary>
    public const float MinimumProgress = 0.16f;
    /// <summary>The files of the data folder the first-run wipe deletes.</summary>
    public static readonly IReadOnlyList<string> WipedFiles = ["Prefs.json", "Quests.json", "IsoObjects.json"];
    /// <summary>The files a save snapshot holds.</summary>
    public static readonly IReadOnlyList<string> SnapshotFiles = ["Prefs.json", "Quests.json", "IsoObjects.json"];

    static Loader? _instance { get => _instanceOfWorld.Value; set => _instanceOfWorld.Value = value; }
    static readonly PerWorldValue<Loader?> _instanceOfWorld = new();

    /// <summary>The cached boot object, else the first active one in the scene (cached); null when there is none.</summary>
    public static Loader? Instance
    {
        get
        {
            if (!_instance.IsPresent()) _instance = World.Current.FindObjectOfType<Loader>();
            return _instance;
        }
    }

    // ---- the boot scene's settings ----
    /// <summary>The game settings (a data asset).</summary>
    public GameSettings? _gameSettings;
    /// <summary>The developer canvas, made only with the debug flag.</summary>
    public SceneObject? _debugCanvasTemplate;
    /// <summary>Where popups go; its parent rectangle also holds the loading screen.</summary>
    public PopupsSettings? _popupsSettings;
    /// <summary>The boot screen: the scene loader's first scene, destroyed at the first switch.</summary>
    public SceneObject? _mainScene;
    public AudioSource? _musicAudioSource;
    public List<AudioSource> _soundsAudioSourceList = new();
    /// <summary>The text under the loading bar.</summary>
    public Text? _progressLabel;
    /// <summary>The loading bar.</summary>
    public Slider? _progressSlider;
    /// <summary>The object holding the start buttons.</summary>
    public SceneObject? _buttons;
    /// <summary>The settings button.</summary>
    public SceneObject? _settings;
    /// <summary>The price spinner's template, handed to the billing manager.</summary>
    public SceneObject? _productLoader;

    // ---- what the builder of the boot decides (the desktop, tests) ----
    /// <summary>Where the shipped packages are read and the downloads cached (the game's folders by default).</summary>
    [Runtime] public BundleManager.Settings? PackageSettings;
    /// <summary>The purchase service of the billing manager (the local store of the data folder by default).</summary>
    [Runtime] public IPurchasingService? PurchasingService;

    // ---- steps whose services come with later parts of the game: each does nothing while unset ----
    /// <summary>Builds the level flow's controller.</summary>
    [Runtime] public Action<Loader>? BuildMatch3Controller;

    bool _initialized;
    bool _building;
    bool _wiped;
    string _wipedEnergyNotification = "";
    BundlesDownloader? _bundlesDownloader;
    readonly List<string> _steps = new();

    // ---- the services, in the order the boot builds them ----
    public AbstractBillingManager? BillingManager { get; set; }
    public AnalyticsManager? AnalyticsManager { get; set; }
    public NotificationManager? NotificationManager { get; set; }
    public AsyncTaskManager? AsyncTaskManager { get; set; }
    public Adaptivity.LuckyManager? LuckyManager { get; set; }
    public BundleManager? BundleManager { get; set; }
    public SceneLoader? SceneLoader { get; set; }
    public ResourceManager? ResourceManager { get; set; }
    public LocalizationManager? LocalizationManager { get; set; }
    public PopupManager? PopupManager { get; set; }
    public LevelsLoader? LevelsLoader { get; set; }
    public AudioManager? AudioManager { get; set; }
    public ResolutionManager? ResolutionManager { get; set; }
    /// <summary>The timed offer: when it starts, its end, the lobby's timer.</summary>
    public OfferController? OfferController { get; set; }
    /// <summary>The story's quests with their saved states; built once every resource has loaded.</summary>
    public QuestLoader? QuestLoader { get; set; }
    /// <summary>Starts, runs and completes the quests; built right after the quest loader.</summary>
    public QuestController? QuestController { get; set; }
    /// <summary>Launches levels against the player's energy; built by the boot's level-flow step.</summary>
    public Match3Controller? Match3Controller { get; set; }

    /// <summary>The downloader of the start's package list (no service of its own: the boot screen reads it).</summary>
    internal BundlesDownloader? Downloader => _bundlesDownloader;

    /// <summary>The boot's steps in the order they ran (for the developer and the tests).</summary>
    public IReadOnlyList<string> Steps => _steps;

    /// <summary>The debug flag of the game settings.</summary>
    public bool IsDebug => _gameSettings?.IsDebug ?? false;

    /// <summary>Every service has been built.</summary>
    public bool Initialized => _initialized;

    /// <summary>This start began with the first-run wipe.</summary>
    public bool Wiped => _wiped;

    /// <summary>The start buttons are shown (the download list is done).</summary>
    public bool ReadyToStart => _buttons.IsAlive() && _buttons!.ActiveSelf;

    // ---- creation and the loading bar ----

    protected internal override void Awake() => Initialize();

    /// <summary>Without start buttons nothing happens; otherwise they hide and the loading bar starts.</summary>
    void Initialize()
    {
        if (!_buttons.IsAlive()) return;
        _buttons!.SetActive(false);
        if (_settings.IsAlive()) _settings!.SetActive(false);
        StartRoutine(Loading());
    }

    /// <summary>One frame after its creation, the boot builds the services (a boot object without settings is filled by hand).</summary>
    protected internal override void Start()
    {
        if (_gameSettings is not null) LoadComponents();
    }

    IEnumerator Loading()
    {
        while (_bundlesDownloader is null) yield return null;
        bool first = true;
        while (true)
        {
            // Full progress is 1 as soon as the last package's request ends, before it is checked; the list is done
            // only once that package is open too (a failed one is tried again, with the buttons hidden meanwhile).
            if (!first && _bundlesDownloader.GetFullProgress() == 1f && _bundlesDownloader.CompleteDownload)
            {
                AfterLoading();
                yield break;
            }
            first = false;
            if (_progressSlider.IsAlive()) _progressSlider!.value = Math.Max(_bundlesDownloader.GetCurrentProgress(), MinimumProgress);
            if (_progressLabel.IsAlive()) _progressLabel!.text = _bundlesDownloader.GetLableText();
            yield return null;
        }
    }

    void AfterLoading()
    {
        if (_buttons.IsAlive()) _buttons!.SetActive(true);
        if (_settings.IsAlive()) _settings!.SetActive(true);
        if (_progressSlider.IsAlive()) _progressSlider!.SceneObject.SetActive(false);
    }

    // ---- the services ----

    /// <summary>
    /// Builds the application's services in the boot's order (once; a second call does nothing). The background
    /// tasks and the downloads need a component provider and a routine runner in the scene.
    /// </summary>
    public void LoadComponents()
    {
        if (_initialized || _building) return;
        _building = true;
        var settings = _gameSettings ?? throw new InvalidOperationException("The boot object has no game settings.");

        Step("frame rate");
        QualitySettings.vSyncCount = 0;
        Application.targetFrameRate = 60;
        Step("push messages");
        InitializeCloudMessaging();
        Step("first-run check");
        TutorialCheck();
        Step("save seeding");
        CopySaves();

        Step("billing");
        BillingManager ??= new StoreBillingManager(settings.BillingProducts, _productLoader, PurchasingService ?? LocalStoreSimulator.ForGame());
        Step("analytics");
        AnalyticsManager = new AnalyticsManager(settings.IsAnalyticsEnable, BillingManager);
        Step("notifications");
        NotificationManager = new NotificationManager();
        // The wipe took the energy's notification id with it: the notification it names must not come.
        if (_wipedEnergyNotification.Length > 0) NotificationManager.RemoveScheduledNotification(_wipedEnergyNotification);
        Step("background tasks");
        AsyncTaskManager = new AsyncTaskManager();
        Step("luck");
        LuckyManager = new Adaptivity.LuckyManager();
        Step("packages");
        var packages = PackageSettings ?? new BundleManager.Settings();
        packages.BuildName = settings.BuildName;
        BundleManager = new BundleManager(settings.BundlesDownloadOrder, settings.ServerUrl, packages);
        Step("scenes");
        _popupsSettings ??= SceneObject.AddComponent<PopupsSettings>();
        SceneLoader = new SceneLoader(BundleManager, _mainScene, _popupsSettings.PopupsParent);
        Step("resources");
        ResourceManager = new ResourceManager();
        ResourceManager.OnLoadComplete += OnResourcesLoaded;
        ResourceManager.LoadResources();
        BillingManager.Grants = new PurchaseGrants(settings.Packs, settings.BillingProducts, ResourceManager);
        Step("texts");
        LocalizationManager = new LocalizationManager();
        // The boot screen was made before there were texts: its labels show them now.
        if (_mainScene.IsAlive())
            foreach (var label in _mainScene!.GetComponentsInChildren<TextLocalization>(true)) label.Recalculate();
        Step("downloads");
        _bundlesDownloader = new BundlesDownloader(BundleManager, settings.BundlesDownloadOrder, settings.ServerUrl, settings.BuildName);
        Step("popups");
        PopupManager = new PopupManager(BundleManager, _popupsSettings);
        Step("level flow");
        BuildMatch3Controller?.Invoke(this);
        Step("levels");
        LevelsLoader = new LevelsLoader(settings.Match3LevelsList ?? Match3LevelsList.Load(Path.Combine(Assets.Root, "Levels")));
        Step("audio");
        AudioManager = new AudioManager(BundleManager, _musicAudioSource, _soundsAudioSourceList);
        Step("offer");
        OfferController = new OfferController(settings.OfferShowLevel, settings.OfferTimeSeconds, settings.OfferFromLoseLevel, settings.OfferLosses, SceneLoader);
        if (Match3Controller is { } flow) flow.Offer = new LevelOffer(OfferController);
        Step("resolution");
        ResolutionManager = new ResolutionManager();
        Step("quest commands");
        QuestInterpreter.Initialize();
        Step("developer panel");
        if (IsDebug && _debugCanvasTemplate.IsAlive()) World.KeepAcrossSceneLoads(World.Instantiate(_debugCanvasTemplate!));
        Step("privacy");
        ShowAcceptPrivacyAndTermsPopup();
        _initialized = true;
        _building = false;
    }

    void Step(string name) => _steps.Add(name);

    /// <summary>
    /// Every resource has loaded: what a first-run wipe took from paid purchases comes back, the story's quests get
    /// their saved states, and their controller is built.
    /// </summary>
    public void OnResourcesLoaded()
    {
        if (ResourceManager is { } resources) resources.OnLoadComplete -= OnResourcesLoaded;
        if (_wiped) BillingManager?.Grants?.RegrantAfterWipe();
        QuestLoader = new QuestLoader(_gameSettings?.DaysList, ResourceManager);
        QuestController = new QuestController(QuestLoader, SceneLoader, AnalyticsManager, ResourceManager);
    }

    /// <summary>The scene a level is played in.</summary>
    public const string Match3SceneName = "Match3";

    void InitializeCloudMessaging()
    {
        PushMessaging.TokenReceived -= OnTokenReceived;
        PushMessaging.TokenReceived += OnTokenReceived;
        PushMessaging.MessageReceived -= OnMessageReceived;
        PushMessaging.MessageReceived += OnMessageReceived;
    }

    static void OnTokenReceived(string token) => Log.Message("Received Registration Token: ");

    static void OnMessageReceived(string from) => Log.Message("Received a new message from: " + from);

    /// <summary>
    /// The first-run wipe, at every start until the lobby tutorial is done ("tutorial" = 1): every preference goes
    /// but the language, the privacy answer and what the player paid for (the ledger of granted purchases, the marks
    /// of owned non-consumables, unlimited times bought), and the save files go (a missing one is no error). The
    /// amounts paid purchases granted come back once the resources have loaded; the energy notification scheduled
    /// by the last run is cancelled.
    /// </summary>
    void TutorialCheck()
    {
        string language = PlayerPrefs.GetString(LocalizationManager.CURRENT_LANGUAGE_PREF, "");
        int privacy = PlayerPrefs.GetInt(ACCEPT_PRIVACY_TERMS_PREFS, 0);
        if (PlayerPrefs.GetInt(TutorialKey, 0) == 1) return;

        _wipedEnergyNotification = PlayerPrefs.GetString(NotificationResource.IdKey(ResourceManager.Energy), "");
        var kept = new List<(string key, object value)>();
        foreach (var key in PurchaseGrants.KeysKeptByWipe(_gameSettings?.BillingProducts))
            kept.Add((key, PlayerPrefs.Store.GetString(key, "") is { Length: > 0 } text ? text : PlayerPrefs.GetInt(key, 0)));
        PlayerPrefs.DeleteAll();
        foreach (var file in WipedFiles)
        {
            var path = Path.Combine(AppPaths.DataFolder, file);
            try { File.Delete(path); }
            catch (Exception e) when (AtomicFile.IsFileError(e)) { Log.Error($"The first-run wipe could not delete {path}: {e.Message}."); }
        }
        PlayerPrefs.SetString(LocalizationManager.CURRENT_LANGUAGE_PREF, language);
        PlayerPrefs.SetInt(ACCEPT_PRIVACY_TERMS_PREFS, privacy);
        foreach (var (key, value) in kept)
        {
            if (value is string s) PlayerPrefs.SetString(key, s);
            else PlayerPrefs.SetInt(key, (int)value);
        }
        PlayerPrefs.Save();
        _wiped = true;
    }

    /// <summary>
    /// With the debug flag: when the data folder has no "Saves" yet and the installed files have one, each of its
    /// snapshots is copied (its preference, quest and home files). Nothing is overwritten.
    /// </summary>
    void CopySaves()
    {
        if (!IsDebug) return;
        var target = Path.Combine(AppPaths.DataFolder, SavesFolder);
        var source = Path.Combine(AppPaths.ReadOnlyFolder, SavesFolder);
        try
        {
            if (Directory.Exists(target) || !Directory.Exists(source)) return;
            Directory.CreateDirectory(target);
            foreach (var snapshot in Directory.GetDirectories(source))
            {
                var into = Directory.CreateDirectory(Path.Combine(target, Path.GetFileName(snapshot))).FullName;
                foreach (var file in SnapshotFiles)
                {
                    var from = Path.Combine(snapshot, file);
                    if (File.Exists(from)) File.Copy(from, Path.Combine(into, file), overwrite: false);
                }
            }
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            Log.Error($"The save snapshots could not be copied from {source} to {target}: {e.Message}.");
        }
    }

    /// <summary>On the first start the privacy and terms popup opens once, whatever the player does in it.</summary>
    void ShowAcceptPrivacyAndTermsPopup()
    {
        if (PlayerPrefs.GetInt(ACCEPT_PRIVACY_TERMS_PREFS, 0) == 1) return;
        if (PopupManager is not { } popups || !popups.Factory.HasTemplate(PrivacyPopup)) return;
        popups.OpenPopup(PrivacyPopup, true);
        PlayerPrefs.SetInt(ACCEPT_PRIVACY_TERMS_PREFS, 1);
        PlayerPrefs.Save();
    }

    // ---- the start and settings buttons ----

    /// <summary>The resources have loaded and the quests are built on them.</summary>
    bool ResourcesReady()
    {
        if (ResourceManager is { IsLoaded: true } && QuestController is not null) return true;
        Log.Message("The start waits for the player's resources to load.");
        return false;
    }

    /// <summary>
    /// The start button: nothing before the resources have loaded; while the lobby tutorial is unfinished the story's
    /// first quest, without waiting for the downloads (when the story has none waiting, the lobby as below);
    /// otherwise the lobby, once the downloads are done.
    /// </summary>
    public void StartLobbyClick()
    {
        if (!ResourcesReady()) return;
        if (PlayerPrefs.GetInt(TutorialKey, 0) != 1 && QuestLoader is { ActivationQuests.Count: > 0 })
        {
            QuestController!.MakeFirstQuest();
            return;
        }
        if (_bundlesDownloader is { CompleteDownload: true }) SceneLoader?.LoadScene("Lobby");
    }

    /// <summary>The second start button: the second lobby, once the downloads are done.</summary>
    public void StartLobby2Click()
    {
        if (!ResourcesReady()) return;
        if (_bundlesDownloader is { CompleteDownload: true }) SceneLoader?.LoadScene("Lobby2");
    }

    /// <summary>The settings button: the settings popup with the overlay.</summary>
    public void OpenSettingsPopup() => PopupManager?.OpenPopup(SettingsPopup, true);

    // ---- queries ----

    /// <summary>Some main active quest is the one that finishes the story.</summary>
    public bool IsFinishQuest()
    {
        string finish = _gameSettings?.questFinishClass ?? "";
        return QuestController is { } quests && quests.GetMainActiveQuests().Any(q => q.Name == finish);
    }

    /// <summary>The level reached is at least the settings' last level.</summary>
    public bool IsFinishLevel() =>
        ResourceManager?.GetResourceByName(GameCore.ResourceManager.Match3Level) is NumericResource level
        && level.Value >= (_gameSettings?.match3LevelNumber ?? int.MaxValue);

    /// <summary>The player is on one of the first three levels: the resource "match3level" is below 4 (1 before the resources exist).</summary>
    public bool IsTutorialLevel() => ((ResourceManager?.GetResourceByName(GameCore.ResourceManager.Match3Level) as NumericResource)?.Value ?? 1) < 4;

    /// <summary>The application's version text.</summary>
    public string getVersion() => Application.version;

    /// <summary>
    /// The player's identifier: the stored "UserId", or on the first call a new random one (32 hex digits) that is
    /// stored and saved. It is never written to the log.
    /// </summary>
    public string getUserId()
    {
        string id = PlayerPrefs.GetString(USER_ID_PREFS, "");
        if (!string.IsNullOrEmpty(id)) return id;
        id = Guid.NewGuid().ToString("N");
        PlayerPrefs.SetString(USER_ID_PREFS, id);
        PlayerPrefs.Save();
        return id;
    }
}
