using Game.Tests.App;
using Qelvar.GameCore;
using T = Qelvar.GameCore.QuestSceneType;

namespace Game.Tests.Story;

/// <summary>
/// Runs of the game over one data folder (see <see cref="ResourceRun"/>) with a story of the test: each
/// <see cref="Start"/> is a fresh process start whose resources are loaded, then the quest loader and controller are
/// built over them as the boot builds them. What the controller tells is written to <see cref="Events"/> in order
/// ("start Q", "done Q", "activation Q", "activated Q", "queue start", "queue done"), with the analytics events.
/// </summary>
sealed class QuestFixture : IDisposable
{
    public readonly ResourceRun Resources = new();
    public readonly List<string> Events = new();
    public DaysList Story;

    public QuestFixture(DaysList story) => Story = story;

    public QuestLoader QuestLoader { get; private set; } = null!;
    public QuestController Controller { get; private set; } = null!;
    public World World => Resources.World;
    public ResourceManager Manager => Resources.Manager;
    public QuestsResource File => (QuestsResource)Manager.GetResourceByName(QuestsResource.ResourceName)!;
    public string FilePath => Resources.Folder.File(QuestsResource.FileName);
    public string? FileText => System.IO.File.Exists(FilePath) ? System.IO.File.ReadAllText(FilePath) : null;

    /// <summary>A process start with <paramref name="stars"/> and <paramref name="gold"/> given first (stored) when asked.</summary>
    public QuestController Start(int? stars = null, int? gold = null)
    {
        Resources.Start();
        if (stars is { } s) Set(ResourceManager.Stars, s);
        if (gold is { } g) Set(ResourceManager.Gold, g);
        Events.Clear();
        ShellServices.SendEvent = Events.Add;
        QuestLoader = new QuestLoader(Story, Manager);
        Controller = new QuestController(QuestLoader, null, null, Manager);
        Resources.Loader.QuestLoader = QuestLoader;
        Resources.Loader.QuestController = Controller;
        Controller.QuestStart += q => Events.Add("start " + q.Name);
        Controller.QuestCompleted += q => Events.Add("done " + q.Name);
        Controller.QuestActivationStart += q => Events.Add("activation " + q.Name);
        Controller.QuestActivationComplete += q => Events.Add("activated " + q.Name);
        Controller.QuestQueueStart += () => Events.Add("queue start");
        Controller.QuestQueueComplete += () => Events.Add("queue done");
        return Controller;
    }

    void Set(string name, int value)
    {
        var resource = Resources.Numeric(name);
        resource.CreateAndApplyNewValue(value);
        Manager.SaveModification(resource);
    }

    public int Value(string name) => Resources.Numeric(name).Value;

    public QuestModel Quest(string name) => Controller.GetQuestByName(name)!;

    public QuestStatus Status(string name) => Quest(name).QuestStatus;

    /// <summary>Steps frames of 1/60 s until the controller is idle and every waiting save is written (at most the seconds).</summary>
    public void Settle(float seconds = 30f)
    {
        Assert.True(World.RunUntil(() => !Controller.IsActiveQuest && !Manager.IsLock, (int)(seconds * 60)), "the runs never ended");
        World.Step(1f / 60f);
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    public void Dispose() => Resources.Dispose();

    // ---- building stories ----

    public static QuestScene S(T type, params string[] parameters) => new(type, parameters);

    public static QuestSceneQueue Queue(params QuestScene[] scenes) => new(scenes);

    public static QuestAsset Q(string name, int cost = 0, CostType costType = CostType.Stars, string[]? after = null,
        QuestSceneQueue[]? main = null, QuestSceneQueue[]? activation = null) => new()
    {
        Name = name,
        Title = "title_" + name.ToLowerInvariant(),
        Cost = cost,
        CostType = costType,
        BindingQuestsNames = (after ?? []).ToList(),
        QuestSceneQueue = (main ?? [Queue(S(T.WaitForTime, "1"))]).ToList(),
        ActivationQuestSceneQueue = (activation ?? [Queue(S(T.WaitForTime, "0,5"))]).ToList(),
    };

    public static DayAsset Day(string name, bool side, params (QuestAsset quest, int percent)[] quests) => new()
    {
        Name = name,
        Title = "day_" + name.ToLowerInvariant(),
        Side = side,
        Quests = quests.Select(q => q.quest).ToList(),
        QuestsPercentage = quests.Select(q => q.percent).ToList(),
    };

    public static DaysList Days(QuestAsset? first, params DayAsset[] days) => new() { FirstActiveQuest = first, Days = days.ToList() };

    /// <summary>The text of "Quests.json" holding these records in this order.</summary>
    public static string Json(params (string name, QuestStatus status)[] records) =>
        "{\"Data\":[" + string.Join(",", records.Select(r => "{\"Name\":\"" + r.name + "\",\"Status\":" + (int)r.status + "}")) + "]}";
}
