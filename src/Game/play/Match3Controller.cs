namespace Qelvar.GameCore;

/// <summary>
/// Carries a level from the lobby into play: it checks and spends the launch's point of energy, switches to the
/// match-three scene and, once the scene has loaded, lets the helper boosts arm, selects the design of the player's
/// level ("match3level") and starts the session. Built once by the boot, after the resources.
/// </summary>
public sealed class Match3Controller
{
    /// <summary>How a launch went.</summary>
    public enum Launch
    {
        Started,
        /// <summary>No energy left and none unlimited: the caller offers the energy purchase.</summary>
        NoEnergy,
        /// <summary>The player is past the last level, or the level can't be read: the story goes on later.</summary>
        NoLevel,
        /// <summary>A scene switch still runs.</summary>
        Busy,
    }

    readonly ResourceManager _resourceManager;
    readonly SceneLoader _sceneLoader;
    readonly NumericResource _levelResource;
    readonly TimeResource _energyResource;
    bool _waitingForScene;

    /// <summary>Where the level files are read (the boot's level list by default).</summary>
    public Func<LevelsLoader?> Levels = static () => Loader.Instance?.LevelsLoader;
    /// <summary>The last level of the game (past it the story goes on later); the level list's length while unset.</summary>
    public Func<bool> IsFinishLevel;

    public ILevelOffer Offer { get; set; } = NoLevelOffer.Instance;
    public ILevelShellPopups ShellPopups { get; set; } = LevelShellPopups.Instance;
    public ILevelBoosters Boosters { get; set; } = new HelpersAssistant();

    public Match3Controller(ResourceManager resourceManager, SceneLoader sceneLoader)
    {
        _resourceManager = resourceManager ?? throw new ArgumentNullException(nameof(resourceManager));
        _sceneLoader = sceneLoader ?? throw new ArgumentNullException(nameof(sceneLoader));
        _energyResource = resourceManager.GetResourceByName(ResourceManager.Energy) as TimeResource
            ?? throw new InvalidOperationException("The player's resources have no time resource \"energy\".");
        _levelResource = LoadLevel();
        IsFinishLevel = () => GetCurrentLevel() > (Levels()?.LevelCount ?? int.MaxValue);
    }

    NumericResource LoadLevel() => _resourceManager.GetResourceByName(ResourceManager.Match3Level) as NumericResource
        ?? throw new InvalidOperationException("The player's resources have no numeric resource \"match3level\".");

    /// <summary>The level stays where it is in the resource; nothing to write here.</summary>
    public void SaveLevel() { }

    /// <summary>The launch of the level now played spent a point of energy (false for an unlimited or a developer's start).</summary>
    public bool LaunchSpentEnergy { get; private set; }

    /// <summary>A launch waits for the match-three scene to load.</summary>
    public bool WaitingForScene => _waitingForScene;

    public int GetCurrentLevel() => _levelResource.Value;

    /// <summary>The design of the player's level, or null when it is not in the list or can't be read (the error is logged).</summary>
    public LevelDesign? GetCurrentLevelDesign()
    {
        var levels = Levels();
        if (levels is null) return null;
        int level = GetCurrentLevel();
        if (level < 1 || level > levels.LevelCount) return null;
        try
        {
            return levels.GetCurrentLevelDesign(level);
        }
        catch (Exception e) when (e is LevelFormatException or ArgumentOutOfRangeException or InvalidOperationException)
        {
            Log.Error($"Level {level} can't be opened: {e.Message}");
            return null;
        }
    }

    /// <summary>Launches the player's level; true when the switch to it started.</summary>
    public bool PlayNextLevel() => TryPlayNextLevel() == Launch.Started;

    /// <summary>
    /// Launches the player's level. A level past the last or one that can't be read is refused before anything is
    /// spent (and the story's "to be continued" shows), as is a launch while a scene switch runs. Without energy (and
    /// none unlimited) nothing changes. Otherwise a point of energy is spent and saved (none while energy is
    /// unlimited) and the match-three scene loads; the session starts once it has.
    /// </summary>
    public Launch TryPlayNextLevel()
    {
        if (_sceneLoader.IsSwitching || _waitingForScene) return Launch.Busy;
        if (IsFinishLevel() || GetCurrentLevelDesign() is null)
        {
            ShellPopups.ShowToBeContinued();
            return Launch.NoLevel;
        }
        bool unlimited = _energyResource.IsInfinity;
        if (_energyResource.Value <= 0 && !unlimited) return Launch.NoEnergy;
        if (!unlimited)
        {
            _energyResource.CreateAndApplyAddValue(-1);
            _resourceManager.SaveModification(_energyResource);
        }
        _waitingForScene = true;
        _sceneLoader.SceneCompleteLoad += SceneLoaded;
        if (_sceneLoader.LoadScene(MatchThreeScene.SceneName))
        {
            LaunchSpentEnergy = !unlimited;
            return Launch.Started;
        }
        // The switch was refused: the point goes back.
        _sceneLoader.SceneCompleteLoad -= SceneLoaded;
        _waitingForScene = false;
        if (!unlimited) GiveEnergyBack();
        return Launch.Busy;
    }

    /// <summary>Gives the launch's point back once (a win, an exit before the first move).</summary>
    public void RefundLaunch()
    {
        if (!LaunchSpentEnergy) return;
        LaunchSpentEnergy = false;
        GiveEnergyBack();
    }

    void GiveEnergyBack()
    {
        _energyResource.CreateAndApplyAddValue(1);
        _resourceManager.SaveModification(_energyResource);
    }

    /// <summary>The match-three scene started its level without a launch (a developer's start): nothing was spent.</summary>
    internal void StartedWithoutLaunch() => LaunchSpentEnergy = false;

    /// <summary>The launch was refunded as part of other changes saved with it (the win's rewards).</summary>
    internal void LaunchRefunded() => LaunchSpentEnergy = false;

    /// <summary>
    /// The match-three scene has loaded (whatever its name): the helper boosts arm, the player's level is selected
    /// with a new seed and its session starts. A level that can't be started is told on the level's screen.
    /// </summary>
    public void SceneLoaded(string sceneName)
    {
        _sceneLoader.SceneCompleteLoad -= SceneLoaded;
        _waitingForScene = false;
        Boosters.GenerateHelpers();
        int level = GetCurrentLevel();
        try
        {
            LevelAssistant.SelectDesign(level);
            var sessions = SessionAssistant.main ?? throw new InvalidOperationException("the scene has no session assistant");
            sessions.StartSession((SessionInfo?)null);
        }
        catch (Exception e) when (e is LevelFormatException or ArgumentOutOfRangeException or InvalidOperationException)
        {
            LevelMessage.Fail($"Level {level} can't be opened: {e.Message}");
        }
    }
}
