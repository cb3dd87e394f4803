namespace Qelvar.GameCore;

/// <summary>
/// The game's configuration, a data asset held by the boot object; the services read it when they are built.
/// The values the game ships with are in packages/ (<see cref="GameSettingsData"/>).
/// </summary>
public sealed class GameSettings
{
    /// <summary>Developer features: the cheat panel, save seeding, undo.</summary>
    public bool IsDebug;
    /// <summary>Whether events go to the analytics and attribution services at all.</summary>
    public bool IsAnalyticsEnable;
    /// <summary>The level list.</summary>
    public Match3LevelsList? Match3LevelsList;
    /// <summary>The content packages downloaded at start and those shipped.</summary>
    public BundlesDownloadOrder BundlesDownloadOrder = new();
    /// <summary>The address of the package server; empty when nothing is downloaded.</summary>
    public string ServerUrl = "";
    /// <summary>The build's folder on the package server.</summary>
    public string BuildName = "";
    /// <summary>Read by nothing.</summary>
    public bool ShowLogs;
    /// <summary>The level from which the timed offer is shown.</summary>
    public int OfferShowLevel;
    /// <summary>How long the timed offer runs, in seconds.</summary>
    public int OfferTimeSeconds;
    /// <summary>The level from which losses can start the offer.</summary>
    public int OfferFromLoseLevel;
    /// <summary>How many losses start the offer.</summary>
    public int OfferLosses;
    /// <summary>The story: its days and quests, and the quest a new player gets first.</summary>
    public DaysList DaysList = new();
    /// <summary>The quest whose activity means the story is finished.</summary>
    public string questFinishClass = "";
    /// <summary>The level from which the levels count as finished.</summary>
    public int match3LevelNumber;
}
