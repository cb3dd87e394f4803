namespace Qelvar.GameCore;

/// <summary>
/// One run of a quest's queue list (its main queues, or its activation queues) with its own bookkeeping: how many
/// of its queues still run. Queue 0 starts the run; a scene of any of its queues whose parallel position names
/// another queue of the list starts that queue beside the others as it is taken (disabled scenes too; a position
/// named twice starts the queue twice). The run has ended when the last of its queues has run out. Two runs may go
/// at once (a quest started during an activation, the resume of a played and an activated quest): each counts only
/// its own queues.
/// </summary>
public sealed class QuestRun
{
    readonly List<QuestSceneQueue> _queues;
    int _queuesCount;
    bool _started, _ended;

    public QuestRun(QuestModel? quest, bool activation, List<QuestSceneQueue> queues)
    {
        Quest = quest;
        IsActivation = activation;
        _queues = queues ?? new List<QuestSceneQueue>();
    }

    /// <summary>The quest whose queues run (none for a run of bare queues).</summary>
    public QuestModel? Quest { get; }

    /// <summary>The run plays the quest's activation queues.</summary>
    public bool IsActivation { get; }

    /// <summary>The run's queue list; parallel positions are indexes into it.</summary>
    public IReadOnlyList<QuestSceneQueue> Queues => _queues;

    /// <summary>The queues of the run that still run.</summary>
    public int QueuesCount => _queuesCount;

    public bool HasEnded => _ended;

    /// <summary>Raised once, when the last queue of the run has run out.</summary>
    public event Action<QuestRun>? Ended;

    /// <summary>Told of the run's scenes as they are taken (after the run has started any parallel queue they name).</summary>
    public event Action<QuestRun, QuestScene>? ActionStarted;

    /// <summary>How messages name the run: the quest and which of its lists runs.</summary>
    public string Name => (Quest is null ? "queues" : "quest \"" + Quest.Name + "\"") + (IsActivation ? " (activation)" : "");

    /// <summary>
    /// Starts queue 0 (an empty list gets one empty queue, so a run without scenes ends at once, inside this call).
    /// </summary>
    public void Start()
    {
        if (_started) throw new InvalidOperationException(Name + " has been started already.");
        _started = true;
        if (_queues.Count == 0) _queues.Add(new QuestSceneQueue());
        _queuesCount = 1;
        QuestInterpreter.MakeSceneActions(_queues[0]?.ScenesQueue, this, 0);
    }

    /// <summary>A scene of one of the run's queues is taken: a valid parallel position starts that queue too.</summary>
    internal void OnActionStart(QuestScene scene)
    {
        int position = scene.ParallelQueuePosition;
        if (position > 0 && position < _queues.Count)
        {
            _queuesCount++;
            QuestInterpreter.MakeSceneActions(_queues[position]?.ScenesQueue, this, position);
        }
        ActionStarted?.Invoke(this, scene);
    }

    /// <summary>One of the run's queues has run out; the last one ends the run.</summary>
    internal void OnQueueComplete()
    {
        if (_ended) return;
        _queuesCount--;
        if (_queuesCount > 0) return;
        _ended = true;
        Ended?.Invoke(this);
    }

    public override string ToString() => Name + ", " + _queuesCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " queues running";
}
