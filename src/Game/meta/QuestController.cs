namespace Qelvar.GameCore;

/// <summary>
/// Starts, runs and completes quests and their activations, pays their cost, stores their states and tells of it
/// (events and analytics). A started quest plays its main queues; when they have run out it is done, and the quests
/// it unlocked (all their binding quests done) play their activations one after another before they wait in the
/// tablet. A quest and the activations it unlocks hold the resources' save lock together: what they change
/// (the cost, the states, rewards) is stored in one step when the last of them ends.
/// Each run (a quest's main run, an activation run) keeps its own queues and count, and each chain (a started
/// quest with the activations it unlocks, or the activations played on a lobby visit) its own hold on the save
/// lock, so runs that overlap (a quest started during an activation, a played and an activated quest resumed
/// together) each close their own bookkeeping and release exactly their own hold.
/// Activations unlocked by a run that started a level stay stored as being activated and play on the next lobby
/// visit, not while the scene switches.
/// </summary>
public sealed class QuestController
{
    public const string LobbySceneName = "Lobby";
    public const string NotEnoughStarsPopup = "NotEnoughStarsPopup";

    /// <summary>A started quest and the activations it unlocks (or the activations of a lobby visit), with its hold on the save lock.</summary>
    sealed class Chain
    {
        public readonly Queue<QuestModel> Pending = new();
        public bool Holds;
        public int Runs;
    }

    /// <summary>What a run is: whose chain it belongs to, and whether its end completes its quest (a main run, a developer's activation start).</summary>
    sealed record RunInfo(Chain Chain, bool Completes);

    readonly QuestLoader _questLoader;
    readonly SceneLoader? _sceneLoader;
    readonly ResourceManager? _resourceManager;
    List<QuestModel> _quests;
    Dictionary<string, QuestModel> _questModelByName;
    readonly Dictionary<QuestRun, RunInfo> _runs = new();
    readonly List<QuestModel> _deferredActivations = new();
    QuestModel? _lastQuestDone;
    QuestModel? _currentQuest;
    QuestModel? _currentActivatedQuest;
    bool _isActiveQuest;

    public QuestController(QuestLoader questLoader, SceneLoader? sceneLoader, AnalyticsManager? analyticsManager, ResourceManager? resourceManager)
    {
        _questLoader = questLoader ?? throw new ArgumentNullException(nameof(questLoader));
        _sceneLoader = sceneLoader;
        _resourceManager = resourceManager;
        _ = analyticsManager;   // events go through the shell's analytics call, which reaches it
        _quests = questLoader.LoadedQuests;
        _questModelByName = questLoader.LoadedQuestModelByName;
        if (sceneLoader is not null)
        {
            sceneLoader.SceneCompleteLoad += OnSceneLoaded;
            // Built after the lobby has come (the resources took longer than the switch): its first visit is now.
            if (sceneLoader.CurrentSceneName == LobbySceneName && !sceneLoader.IsSwitching) GetQuests();
        }
    }

    public event Action<QuestModel>? QuestStart;
    public event Action<QuestModel>? QuestCompleted;
    public event Action<QuestModel>? QuestActivationStart;
    public event Action<QuestModel>? QuestActivationComplete;
    public event Action? QuestQueueStart;
    public event Action? QuestQueueComplete;

    /// <summary>A run (a quest's or an activation's) is in progress.</summary>
    public bool IsActiveQuest => _isActiveQuest;

    /// <summary>The quest whose main queues run (none when none does).</summary>
    public QuestModel? CurrentQuest => _currentQuest;

    /// <summary>The quest whose activation queues run.</summary>
    public QuestModel? CurrentActivatedQuest => _currentActivatedQuest;

    /// <summary>The last quest completed; the tablet shows its card first, which clears it when its done animation ends.</summary>
    public QuestModel? LastQuestDone
    {
        get => _lastQuestDone;
        set => _lastQuestDone = value;
    }

    /// <summary>The runs in progress.</summary>
    public IReadOnlyCollection<QuestRun> Runs => _runs.Keys;

    /// <summary>Activations unlocked by a run that started a level, waiting for the next lobby visit.</summary>
    public IReadOnlyList<QuestModel> DeferredActivations => _deferredActivations;

    public List<QuestModel> Quests => _quests;

    void OnSceneLoaded(string sceneName)
    {
        if (sceneName == LobbySceneName) GetQuests();
    }

    // ---- the lobby visit ----

    /// <summary>
    /// The lobby has loaded: the quest saved as played starts again from its first scene (with its checks and cost),
    /// then the pending activations play (those saved as being activated, a new player's first quest, and those
    /// left for this visit by a run that started a level), one after another.
    /// </summary>
    public void GetQuests()
    {
        _quests = _questLoader.LoadedQuests;
        _questModelByName = _questLoader.LoadedQuestModelByName;
        if (_questLoader.PlayableQuest is { } played)
        {
            MakeQuest(played);
            _questLoader.PlayableQuest = null;
        }
        var activations = new List<QuestModel>(_questLoader.ActivationQuests);
        _questLoader.ActivationQuests.Clear();
        foreach (var deferred in _deferredActivations)
            if (!activations.Contains(deferred) && deferred.QuestStatus == QuestStatus.Activation) activations.Add(deferred);
        _deferredActivations.Clear();
        PlayActivations(activations);
    }

    /// <summary>Plays the pending activation of a new player's first quest at once (the boot's start button).</summary>
    public void MakeFirstQuest()
    {
        var activations = new List<QuestModel>(_questLoader.ActivationQuests);
        _questLoader.ActivationQuests.Clear();
        PlayActivations(activations);
    }

    void PlayActivations(List<QuestModel> activations)
    {
        if (activations.Count == 0) return;
        var chain = new Chain();
        foreach (var quest in activations) chain.Pending.Enqueue(quest);
        QuestQueueStart?.Invoke();
        Hold(chain);
        MakeSceneQueues(chain);
    }

    // ---- starting ----

    public bool MakeQuest(string questName) => GetQuestByName(questName) is { } quest && MakeQuest(quest);

    /// <summary>Starts the quest when it may start: its Play state stored at once, the save lock held, the cost paid, its main queues run.</summary>
    public bool MakeQuest(QuestModel quest)
    {
        if (!CheckQuest(quest))
        {
            if (quest is not null) Log.Message("notshow: " + quest.Name);
            return false;
        }
        QuestStart?.Invoke(quest);
        _currentQuest = quest;
        SetStatus(quest, QuestStatus.Play);
        SaveQuest(quest);
        var chain = new Chain();
        Hold(chain);
        SpendCost(quest);
        Run(quest, quest.QuestSceneQueue, activation: false, chain, completes: true);
        return true;
    }

    /// <summary>
    /// Whether the quest may start now: it exists, its cost is affordable, no quest's main queues run (an activation
    /// may), it is available or was interrupted (not unassigned, not done), and all its binding quests are done.
    /// </summary>
    public bool CheckQuest(QuestModel? quest) =>
        quest is not null && CheckQuestCost(quest) && _currentQuest is null
        && quest.QuestStatus is not (QuestStatus.Unassigned or QuestStatus.Success) && CheckBindingQuests(quest);

    public bool CheckQuestCost(QuestModel quest) => quest.CostType switch
    {
        CostType.Stars => CheckCurrentResourceCost(quest.Cost, ResourceManager.Stars),
        CostType.Gold => CheckCurrentResourceCost(quest.Cost, ResourceManager.Gold),
        _ => false,
    };

    /// <summary>The named count's committed value is at least the cost.</summary>
    public bool CheckCurrentResourceCost(int cost, string resourceName) =>
        _resourceManager?.GetResourceByName(resourceName) is NumericResource resource && resource.Value >= cost;

    /// <summary>Every binding quest is known and done (an empty list passes).</summary>
    public bool CheckBindingQuests(QuestModel quest) =>
        quest.BindingQuestsNames.All(name => name is not null && _questModelByName.TryGetValue(name, out var q) && q.QuestStatus == QuestStatus.Success);

    public void SpendCost(QuestModel quest)
    {
        switch (quest.CostType)
        {
            case CostType.Stars: SpentCurrentCost(quest.Cost, ResourceManager.Stars); break;
            case CostType.Gold: SpentCurrentCost(quest.Cost, ResourceManager.Gold); break;
        }
    }

    /// <summary>Takes the cost off the named count (stored when the save lock allows).</summary>
    public void SpentCurrentCost(int cost, string resourceName)
    {
        if (_resourceManager?.GetResourceByName(resourceName) is not NumericResource resource)
        {
            Log.Error($"There is no count \"{resourceName}\" to pay {cost} from.");
            return;
        }
        resource.CreateAndApplyAddValue(-cost);
        _resourceManager.SaveModification(resource);
    }

    public QuestModel? GetQuestByName(string? name) =>
        name is not null && _questModelByName.TryGetValue(name, out var quest) ? quest : null;

    // ---- developer starts ----

    /// <summary>Plays a quest's main queues without checks, cost or stored Play state; its end completes it as usual.</summary>
    public void MakeQuestDebug(string questName) => DeveloperStart(questName, activation: false);

    /// <summary>Plays a quest's activation queues as its current run; its end completes it like a played quest.</summary>
    public void MakeQuestActivationDebug(string questName) => DeveloperStart(questName, activation: true);

    /// <summary>A developer's start: an unknown name is an error; the run holds the save lock as a real start does.</summary>
    void DeveloperStart(string questName, bool activation)
    {
        if (GetQuestByName(questName) is not { } quest)
        {
            Log.Error("Нет квеста: " + questName);
            return;
        }
        if (activation) QuestActivationStart?.Invoke(quest);
        else QuestStart?.Invoke(quest);
        _currentQuest = quest;
        SetStatus(quest, activation ? QuestStatus.Activation : QuestStatus.Play);
        var chain = new Chain();
        Hold(chain);
        Run(quest, activation ? quest.ActivationQuestSceneQueue : quest.QuestSceneQueue, activation, chain, completes: true);
    }

    // ---- running ----

    void Run(QuestModel quest, List<QuestSceneQueue> queues, bool activation, Chain chain, bool completes)
    {
        var run = new QuestRun(quest, activation, queues);
        _runs[run] = new RunInfo(chain, completes);
        chain.Runs++;
        _isActiveQuest = true;
        run.Ended += OnSceneQueueComplete;
        run.Start();
    }

    /// <summary>
    /// A run has ended: a main run completes its quest (done, the quests it unlocks stored as being activated and
    /// queued on its chain), an activation run makes its quest available; then the chain's next activation plays, or
    /// the chain releases its hold and the queue of activations is complete.
    /// </summary>
    void OnSceneQueueComplete(QuestRun run)
    {
        run.Ended -= OnSceneQueueComplete;
        if (!_runs.Remove(run, out var info)) return;
        var quest = run.Quest!;
        if (info.Completes) OnQuestComplete(quest, info.Chain);
        else
        {
            QuestActivationComplete?.Invoke(quest);
            // A quest started (or done) while its own activation still ran keeps that state.
            if (quest.QuestStatus == QuestStatus.Activation)
            {
                SetStatus(quest, QuestStatus.Active);
                SaveQuest(quest);
            }
            if (ReferenceEquals(_currentActivatedQuest, quest)) _currentActivatedQuest = null;
        }
        info.Chain.Runs--;
        _isActiveQuest = _runs.Count > 0;
        MakeSceneQueues(info.Chain);
    }

    void OnQuestComplete(QuestModel quest, Chain chain)
    {
        SetStatus(quest, QuestStatus.Success);
        SaveQuest(quest);
        foreach (var name in quest.NextQuestsNames)
        {
            if (GetQuestByName(name) is not { } next || !CheckBindingQuests(next)) continue;
            SetStatus(next, QuestStatus.Activation);
            SaveQuest(next);
            chain.Pending.Enqueue(next);
        }
        _lastQuestDone = quest;
        QuestCompleted?.Invoke(quest);
        if (ReferenceEquals(_currentQuest, quest)) _currentQuest = null;
    }

    /// <summary>
    /// The chain's next activation, or its end: the hold released and <see cref="QuestQueueComplete"/> raised. While a
    /// scene switch runs (a level was started) the chain's activations wait, stored as being activated, for the
    /// next lobby visit.
    /// </summary>
    void MakeSceneQueues(Chain chain)
    {
        if (chain.Runs > 0) return;
        if (chain.Pending.Count > 0 && _sceneLoader?.IsSwitching == true)
        {
            _deferredActivations.AddRange(chain.Pending);
            chain.Pending.Clear();
        }
        if (chain.Pending.Count > 0)
        {
            var quest = chain.Pending.Dequeue();
            _currentActivatedQuest = quest;
            QuestActivationStart?.Invoke(quest);
            Run(quest, quest.ActivationQuestSceneQueue, activation: true, chain, completes: false);
            return;
        }
        Release(chain);
        QuestQueueComplete?.Invoke();
    }

    // ---- saving ----

    /// <summary>Stores the quest's state (written when the save lock allows).</summary>
    public void SaveQuest(QuestModel quest)
    {
        if (_resourceManager?.GetResourceByName(QuestsResource.ResourceName) is not QuestsResource resource)
        {
            Log.Error($"There is no quests resource: the state {quest.QuestStatus} of the quest \"{quest.Name}\" is not stored.");
            return;
        }
        resource.ApplyResourceData(quest.CreateQuestResourceData());
        _resourceManager.SaveModification(resource);
    }

    public void LockSave() => _resourceManager?.Lock();

    public void UnlockSave() => _resourceManager?.Unlock();

    void Hold(Chain chain)
    {
        if (chain.Holds) return;
        chain.Holds = true;
        LockSave();
    }

    void Release(Chain chain)
    {
        if (!chain.Holds) return;
        chain.Holds = false;
        UnlockSave();
    }

    /// <summary>Sets the status and tells analytics: available sends "quest_" + name + "_added", done "_done".</summary>
    void SetStatus(QuestModel quest, QuestStatus status)
    {
        quest.QuestStatus = status;
        SendQuestEvent(quest);
    }

    public static void SendQuestEvent(QuestModel quest)
    {
        switch (quest.QuestStatus)
        {
            case QuestStatus.Active: ShellServices.SendEvent("quest_" + quest.Name + "_added"); break;
            case QuestStatus.Success: ShellServices.SendEvent("quest_" + quest.Name + "_done"); break;
        }
    }

    // ---- the tablet ----

    /// <summary>Available quests of main days, in story order (a new list).</summary>
    public List<QuestModel> GetMainActiveQuests() => _quests.Where(q => q.QuestStatus == QuestStatus.Active && q.Day is { Side: false }).ToList();

    /// <summary>Available quests of side days (a new list).</summary>
    public List<QuestModel> GetSideActiveQuests() => _quests.Where(q => q.QuestStatus == QuestStatus.Active && q.Day is { Side: true }).ToList();

    /// <summary>Every available quest (a new list).</summary>
    public List<QuestModel> GetAllActiveQuests() => _quests.Where(q => q.QuestStatus == QuestStatus.Active).ToList();

    /// <summary>The day of the first available main quest; none when there is none.</summary>
    public DayAsset? GetCurrentDay() => GetMainActiveQuests().FirstOrDefault()?.Day;

    /// <summary>The shares of the current day's done quests, in percent (0 without a current day).</summary>
    public int GetCurrentProgress()
    {
        var day = GetCurrentDay();
        if (day is null) return 0;
        return _quests.Where(q => ReferenceEquals(q.Day, day) && q.QuestStatus == QuestStatus.Success).Sum(q => q.ProgressPercentages);
    }
}
