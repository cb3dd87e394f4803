namespace Qelvar.GameCore;

/// <summary>The state of a quest, saved as its integer value.</summary>
public enum QuestStatus
{
    /// <summary>Not yet available.</summary>
    Unassigned = 0,
    /// <summary>Available in the tablet.</summary>
    Active = 1,
    /// <summary>Done.</summary>
    Success = 2,
    /// <summary>Its main queues are running, or were interrupted.</summary>
    Play = 3,
    /// <summary>Its activation queues are running, or were interrupted.</summary>
    Activation = 4,
}

/// <summary>What a quest is paid with.</summary>
public enum CostType
{
    Stars = 0,
    Gold = 1,
}

/// <summary>
/// One quest of the story (a data asset): its name (the key of everything else), the title's text key, its cost,
/// the lobby scene whose tablet lists it (empty: any), the card picture, the quests that must all be done before it
/// becomes available, and its two lists of scene queues: the activation, played once when it becomes available,
/// and the main queues, played when the player starts it. Entry 0 of each list is the run's main queue; the
/// others are parallel queues that its scenes start.
/// </summary>
public sealed class QuestAsset
{
    /// <summary>The asset's own object name (the days list names its first quest by it); the quest's name unless set.</summary>
    public string? AssetName;
    public string Name = "";
    public string Title = "";
    public CostType CostType;
    public int Cost;
    public string SceneName = "";
    public BundleObject Icon = new();
    public List<string> BindingQuestsNames = new();
    public List<QuestSceneQueue> ActivationQuestSceneQueue = new();
    public List<QuestSceneQueue> QuestSceneQueue = new();

    /// <summary>The object name of the asset.</summary>
    public string ObjectName => AssetName ?? Name;

    public override string ToString() => "quest asset " + Name;
}

/// <summary>
/// One day of the story: its title's text key, whether it is a side day (its quests are side quests), its quests in
/// story order and, at the same index, the share in percent each adds to the day's progress.
/// </summary>
public sealed class DayAsset
{
    public string Name = "";
    public string Title = "";
    public bool Side;
    /// <summary>Kept for the story's authors; the game reads it nowhere.</summary>
    public string PreviousDayName = "";
    public List<QuestAsset> Quests = new();
    public List<int> QuestsPercentage = new();

    public override string ToString() => "day " + Name;
}

/// <summary>The story: the quest a new player gets first and the days in story order (held by the game settings).</summary>
public sealed class DaysList
{
    public QuestAsset? FirstActiveQuest;
    public List<DayAsset> Days = new();
}

/// <summary>
/// A quest at run time, one per quest asset: the asset's values (its lists are the asset's own), the quests that
/// name it among their binding quests (built by the loader), its day and that day's share for it, and its status.
/// </summary>
public sealed class QuestModel
{
    public readonly string Name;
    public readonly string Title;
    public readonly CostType CostType;
    public readonly int Cost;
    public readonly string SceneName;
    public readonly BundleObject Icon;
    public readonly List<string> BindingQuestsNames;
    public readonly List<QuestSceneQueue> QuestSceneQueue;
    public readonly List<QuestSceneQueue> ActivationQuestSceneQueue;
    public readonly List<string> NextQuestsNames = new();
    public readonly int ProgressPercentages;
    public readonly DayAsset? Day;
    public QuestStatus QuestStatus = QuestStatus.Unassigned;

    public QuestModel(QuestAsset asset, DayAsset? day, int progressPercentages)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Name = asset.Name ?? "";
        Title = asset.Title ?? "";
        CostType = asset.CostType;
        Cost = asset.Cost;
        SceneName = asset.SceneName ?? "";
        Icon = asset.Icon ?? new BundleObject();
        BindingQuestsNames = asset.BindingQuestsNames ??= new();
        QuestSceneQueue = asset.QuestSceneQueue ??= new();
        ActivationQuestSceneQueue = asset.ActivationQuestSceneQueue ??= new();
        Day = day;
        ProgressPercentages = progressPercentages;
    }

    /// <summary>The quest's save record: its name and status.</summary>
    public QuestResourceData CreateQuestResourceData() => new(Name, QuestStatus);

    public override string ToString() => "quest " + Name + " (" + QuestStatus + ")";
}
