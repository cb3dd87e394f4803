namespace Qelvar.GameCore;

/// <summary>
/// The boot object and service locator: it builds the application's services at start-up and hands them out for
/// the application's lifetime through <see cref="Instance"/>, one property per service (null until built). The
/// game settings it holds carry the configuration the services read.
/// </summary>
public sealed class Loader : Component
{
    public const string USER_ID_PREFS = "UserId";

    static Loader? _instance;

    /// <summary>The cached boot object, else the first active one in the scene (cached); null when there is none.</summary>
    public static Loader? Instance
    {
        get
        {
            if (!_instance.IsPresent()) _instance = World.Current.FindObjectOfType<Loader>();
            return _instance;
        }
    }

    /// <summary>The game settings (a data asset).</summary>
    public GameSettings? _gameSettings;

    bool _initialized;

    // ---- the services, in the order the boot builds them ----
    public AbstractBillingManager? BillingManager { get; set; }
    public AnalyticsManager? AnalyticsManager { get; set; }
    public NotificationManager? NotificationManager { get; set; }
    public AsyncTaskManager? AsyncTaskManager { get; set; }
    public Adaptivity.LuckyManager? LuckyManager { get; set; }
    public ResourceManager? ResourceManager { get; set; }
    public BundleManager? BundleManager { get; set; }
    public SceneLoader? SceneLoader { get; set; }
    public LocalizationManager? LocalizationManager { get; set; }
    public PopupManager? PopupManager { get; set; }
    public LevelsLoader? LevelsLoader { get; set; }
    public AudioManager? AudioManager { get; set; }
    public ResolutionManager? ResolutionManager { get; set; }
    /// <summary>The story's quests with their saved states; built once every resource has loaded.</summary>
    public QuestLoader? QuestLoader { get; set; }
    /// <summary>Starts, runs and completes the quests; built right after the quest loader.</summary>
    public QuestController? QuestController { get; set; }

    /// <summary>The debug flag of the game settings.</summary>
    public bool IsDebug => _gameSettings?.IsDebug ?? false;

    /// <summary>Every service has been built.</summary>
    public bool Initialized => _initialized;

    /// <summary>
    /// Builds the shell's services in the boot's order: analytics (over the billing manager when there is one),
    /// notifications, the background tasks, the luck counters, the player's resources (which start loading), the
    /// texts. The background tasks need a component provider and a routine runner in the scene.
    /// </summary>
    public void LoadComponents()
    {
        var settings = _gameSettings ?? throw new InvalidOperationException("The boot object has no game settings.");
        AnalyticsManager = new AnalyticsManager(settings.IsAnalyticsEnable, BillingManager);
        NotificationManager = new NotificationManager();
        AsyncTaskManager = new AsyncTaskManager();
        LuckyManager = new Adaptivity.LuckyManager();
        ResourceManager = new ResourceManager();
        ResourceManager.OnLoadComplete += OnResourcesLoaded;
        ResourceManager.LoadResources();
        LocalizationManager = new LocalizationManager();
        QuestInterpreter.Initialize();
        _initialized = true;
    }

    /// <summary>Every resource has loaded: the story's quests get their saved states, and their controller is built.</summary>
    public void OnResourcesLoaded()
    {
        if (ResourceManager is { } resources) resources.OnLoadComplete -= OnResourcesLoaded;
        QuestLoader = new QuestLoader(_gameSettings?.DaysList, ResourceManager);
        QuestController = new QuestController(QuestLoader, SceneLoader, AnalyticsManager, ResourceManager);
    }

    /// <summary>
    /// Starts the next level from the lobby (the quest command that starts a level): the switch to the match-three
    /// scene. False when the switch is refused.
    /// </summary>
    public bool PlayNextLevel()
    {
        if (SceneLoader is { } scenes) return scenes.LoadScene(Match3SceneName);
        Log.Error("The next level can't start: there is no scene loader.");
        return false;
    }

    /// <summary>The scene a level is played in.</summary>
    public const string Match3SceneName = "Match3";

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
