namespace Qelvar.GameCore;

/// <summary>
/// Builds the quests of the story and gives them their saved states, once every player resource has loaded:
/// one model per quest (days in order, a day's quests in order), each quest's next quests (those that name it
/// among their binding quests), the states of "Quests.json", the quests newly available, and a new player's first
/// quest. It keeps the quests saved as played and as being activated, to be resumed on the first lobby visit.
/// </summary>
public sealed class QuestLoader
{
    readonly List<QuestModel> _loadedQuests = new();
    readonly Dictionary<string, QuestModel> _loadedQuestModelByName = new(StringComparer.Ordinal);
    readonly List<QuestModel> _activationQuests = new();
    readonly DaysList _daysList;
    readonly ResourceManager? _resourceManager;

    public QuestLoader(DaysList? daysList, ResourceManager? resourceManager)
    {
        _daysList = daysList ?? new DaysList();
        _resourceManager = resourceManager;
        BuildQuests();
        LoadQuests();
        CheckNewQuests();
        MakeFirstQuest();
    }

    /// <summary>Every quest in story order.</summary>
    public List<QuestModel> LoadedQuests => _loadedQuests;

    public Dictionary<string, QuestModel> LoadedQuestModelByName => _loadedQuestModelByName;

    /// <summary>The quest saved as played, to be played again from its start on the first lobby visit (none once used).</summary>
    public QuestModel? PlayableQuest { get; set; }

    /// <summary>
    /// The quests whose activation is to be played on the first lobby visit: those saved as being activated, nearest the
    /// start of the file first, and a new player's first quest. Several are saved so only when a run that started a
    /// level unlocked them.
    /// </summary>
    public List<QuestModel> ActivationQuests => _activationQuests;

    /// <summary>The first quest whose activation is to be played (none once used).</summary>
    public QuestModel? ActivationQuest
    {
        get => _activationQuests.Count > 0 ? _activationQuests[0] : null;
        set
        {
            _activationQuests.Clear();
            if (value is not null) _activationQuests.Add(value);
        }
    }

    /// <summary>The story's quests, with each one's next quests.</summary>
    public void BuildQuests()
    {
        foreach (var day in _daysList.Days)
        {
            if (day is null) continue;
            for (int i = 0; i < day.Quests.Count; i++)
            {
                var asset = day.Quests[i];
                if (asset is null) continue;
                if (_loadedQuestModelByName.ContainsKey(asset.Name ?? ""))
                {
                    Log.Error($"The quest \"{asset.Name}\" is listed twice in the story (again in the day \"{day.Name}\"): only the first is played.");
                    continue;
                }
                int percentage = i < day.QuestsPercentage.Count ? day.QuestsPercentage[i] : 0;
                if (i >= day.QuestsPercentage.Count)
                    Log.Warning($"The day \"{day.Name}\" gives no share of its progress to its quest \"{asset.Name}\": it adds nothing.");
                var model = new QuestModel(asset, day, percentage);
                _loadedQuests.Add(model);
                _loadedQuestModelByName[model.Name] = model;
            }
        }
        foreach (var quest in _loadedQuests)
            foreach (var binding in quest.BindingQuestsNames)
                if (binding is not null && _loadedQuestModelByName.TryGetValue(binding, out var bound))
                    bound.NextQuestsNames.Add(quest.Name);
    }

    /// <summary>
    /// Applies the saved states, from the last record to the first. For a name listed twice only the record nearest
    /// the end counts (the one saves update). Records of no quest are skipped.
    /// </summary>
    public void LoadQuests()
    {
        if (_resourceManager?.GetResourceByName(QuestsResource.ResourceName) is not QuestsResource resource) return;
        var document = resource.Value;
        var played = new List<QuestModel>();
        for (int i = document.Data.Count - 1; i >= 0; i--)
        {
            var record = document.Data[i];
            if (record is null || string.IsNullOrEmpty(record.Name) || !document.IsIndexed(record)) continue;
            if (!_loadedQuestModelByName.TryGetValue(record.Name, out var quest)) continue;
            quest.QuestStatus = record.Status;
            if (record.Status == QuestStatus.Play) PlayableQuest = quest;
            if (record.Status == QuestStatus.Activation) played.Insert(0, quest);
        }
        _activationQuests.Clear();
        _activationQuests.AddRange(played);
    }

    /// <summary>Quests not yet available whose binding quests (at least one) are all done become available (not saved).</summary>
    public void CheckNewQuests()
    {
        foreach (var quest in _loadedQuests)
        {
            if (quest.QuestStatus != QuestStatus.Unassigned || quest.BindingQuestsNames.Count == 0) continue;
            int done = quest.BindingQuestsNames.Count(b => b is not null && _loadedQuestModelByName.TryGetValue(b, out var q) && q.QuestStatus == QuestStatus.Success);
            if (done == quest.BindingQuestsNames.Count) quest.QuestStatus = QuestStatus.Active;
        }
    }

    /// <summary>The story's first quest, when it is not yet available, is to be activated (not saved yet).</summary>
    public void MakeFirstQuest()
    {
        var first = _daysList.FirstActiveQuest;
        if (first is null) return;
        if (!_loadedQuestModelByName.TryGetValue(first.ObjectName, out var quest))
        {
            Log.Error($"The story's first quest \"{first.ObjectName}\" is in none of its days: no quest starts the story.");
            return;
        }
        if (quest.QuestStatus != QuestStatus.Unassigned) return;
        quest.QuestStatus = QuestStatus.Activation;
        if (!_activationQuests.Contains(quest)) _activationQuests.Add(quest);
    }
}
