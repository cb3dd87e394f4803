using System.Reflection;

namespace Qelvar.GameCore;

/// <summary>
/// The project object: the tuning values of the board's physics and layout (read through <c>Project.main</c> at use
/// time), and the static hub of global events through which the board, the rules and the cell contents tell each
/// other what happened. The events exist before any project object and outlive it; <see cref="ClearDelegates"/>
/// drops every listener when a level ends, so the next level's objects subscribe again when they are initialised.
/// </summary>
public sealed class Project : BehaviourAssistant<Project>
{
    /// <summary>The store a build is published in; the desktop build has none.</summary>
    public enum StorePlatform { Other, Android, iOS }

    // ---- tuning ----

    /// <summary>Fall acceleration of chips and blocks.</summary>
    public float chip_acceleration = 20f;
    /// <summary>Top fall speed.</summary>
    public float chip_max_velocity = 17f;
    /// <summary>Speed at which a chip starts to fall.</summary>
    public float chip_start_velosity = 4f;
    /// <summary>Scale factor of chip explosions.</summary>
    public float explosion_multiplier = 1f;
    public int refilling_time = 30;
    public int dailyreward_hour = 10;
    /// <summary>World distance between the centres of two neighbouring cells.</summary>
    public float slot_offset = 0.7f;
    public float GeneratorOffset = 1f;
    public float music_volume_max = 0.4f;
    /// <summary>The app's identifier in the iOS store.</summary>
    public string iosAppID = "";

    // ---- store links ----

    /// <summary>The app's identifier in the Android store.</summary>
    public string appIdentifier = "com.qelvar.match";
    public string androidStoreHost = "play.google.com";
    public string iosStoreHost = "apps.apple.com";
    /// <summary>The page every other platform opens.</summary>
    public string webPage = "https://qelvar.example/match";

    /// <summary>The platform the links are made for.</summary>
    public static StorePlatform platform = StorePlatform.Other;

    // ---- static state ----

    /// <summary>Invoked once per frame by the running world's project object.</summary>
    public static Action? update { get => _updateOfWorld.Value; set => _updateOfWorld.Value = value; }
    static readonly PerWorldValue<Action?> _updateOfWorld = new(static () => static () => { });

    /// <summary>Set at the project object's creation to a random number from 9 to 998.</summary>
    public static int randomSeed { get => _randomSeedOfWorld.Value; set => _randomSeedOfWorld.Value = value; }
    static readonly PerWorldValue<int> _randomSeedOfWorld = new();

    // ---- global events, in this order ----
    /// <summary>The released chain of cells.</summary>
    public static readonly Event<List<Slot>> onReleaseStack = new();
    public static readonly Event onStartFillingStack = new();
    /// <summary>A cell content whose destruction ended.</summary>
    public static readonly Event<ISlotContent> onSlotContentDestroyed = new();
    public static readonly Event onSomeContentDestroyed = new();
    /// <summary>A cell content about to be destroyed or replaced.</summary>
    public static readonly Event<ISlotContent> onSlotContentPrepareToDestroy = new();
    public static readonly Event onChipCrush = new();
    public static readonly Event onStartWaitingNextMove = new();
    public static readonly Event onLevelCreate = new();
    public static readonly Event onLevelStart = new();
    public static readonly Event onLevelComplete = new();
    public static readonly Event onLevelEnd = new();
    public static readonly Event onLevelFailed = new();
    public static readonly Event onLevelClose = new();
    public static readonly Event onAllTargetsIsReached = new();
    public static readonly Event onScoreChanged = new();
    public static readonly Event onReachedTheStar = new();
    public static readonly Event onSuperMatch = new();
    public static readonly Event onStackCountChanged = new();
    public static readonly Event onSwapSuccess = new();
    /// <summary>The hit context made for a set of cells.</summary>
    public static readonly Event<HitContext> onHitSolution = new();
    /// <summary>The new playing mode.</summary>
    public static readonly Event<PlayingMode> onPlayingModeChanged = new();

    static FieldInfo[]? _eventFields;

    /// <summary>The static event fields, in declaration order.</summary>
    internal static FieldInfo[] EventFields => _eventFields ??= typeof(Project)
        .GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
        .Where(f => typeof(IEvent).IsAssignableFrom(f.FieldType))
        .OrderBy(f => f.MetadataToken)
        .ToArray();

    /// <summary>
    /// Removes every listener of every global event, in declaration order, but the kept listeners of the
    /// application's services (<see cref="EventBase{TListener}.AddKept"/>). <see cref="update"/> is kept.
    /// </summary>
    public static void ClearDelegates()
    {
        foreach (var field in EventFields) ((IEvent?)field.GetValue(null))?.RemoveAll();
    }

    /// <summary>Removes every listener of every global event, the kept ones too: a new run of the game starts.</summary>
    public static void ClearAllDelegates()
    {
        foreach (var field in EventFields) ((IEvent?)field.GetValue(null))?.Reset();
    }

    /// <summary>The store page of the app: the Android store's on Android, else the web page.</summary>
    public string storeAppLink => platform == StorePlatform.Android
        ? $"https://{androidStoreHost}/store/apps/details?id={appIdentifier}"
        : webPage;

    /// <summary>The link the store button opens: the store app on iOS and Android, else the web page.</summary>
    public string internalAppLink => platform switch
    {
        StorePlatform.iOS => $"itms-apps://{iosStoreHost}/app/id{iosAppID}",
        StorePlatform.Android => $"market://details?id={appIdentifier}",
        _ => webPage,
    };

    protected override void OnAssistantCreated() => randomSeed = HostRandom.Range(9, 999);

    protected internal override void Update() => update?.Invoke();

    protected internal override void OnDestroy() => ItemCounter.refresh = static () => { };
}
