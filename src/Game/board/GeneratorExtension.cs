namespace Qelvar.GameCore;

/// <summary>
/// The generation limits of one conditional special chip (its target): how many may stand on the board at once,
/// how many moves must pass after one was destroyed (or after the board ran out of them) before a new one comes,
/// and how many may come in one move. A linked collection goal can stop generation once it is complete or once the
/// board already holds what the goal still needs.
///
/// The template names the target chip and the goal; the level's "exten" record gives the ranges. A move, for the
/// counters, is each time the session starts waiting for the next move.
/// </summary>
public class GeneratorExtension : ILevelExtension
{
    public const string ActiveCountParameterLeftParameter = "activel";
    public const string ActiveCountParameterRightParameter = "activer";
    public const string MovesCountLeftParameter = "movesl";
    public const string MovesCountRightParameter = "movesr";
    public const string GenerateCountLeftParameter = "genl";
    public const string GenerateCountRightParameter = "genr";
    public const string GenerateAfterGoalCompleteParameter = "genagc";

    /// <summary>The target chip template.</summary>
    [Setting] IChip? _target;

    /// <summary>The name of the collection goal the target serves, or empty.</summary>
    [Setting] string _goal = "";

    int _leftActiveCount, _rightActiveCount;
    int _leftMovesCount, _rightMovesCount;
    int _leftGenCount, _rightGenCount;
    bool _generateAfterGoalComplete;

    int _activeCount;
    int _generateMovesCount;
    int _generateGemsCount;
    int _currentGemsCount;
    readonly List<int> _timers = new();
    bool _firstTimer;
    bool _listening;
    FieldAssistant? _field;

    public IChip? Target => _target;

    /// <summary>The linked goal's template name (empty when none).</summary>
    public string Goal => _goal;

    /// <summary>The current cap of target chips on the board.</summary>
    public int ActiveCount => _activeCount;

    /// <summary>The moves since each trigger, oldest first.</summary>
    public IReadOnlyList<int> Timers => _timers;

    /// <summary>Sets the template data (the content packages build the templates by code).</summary>
    public void SetTemplateData(IChip target, string goalName = "")
    {
        _target = target;
        _goal = goalName ?? "";
    }

    public override void Setup(LevelExtensionInfo info)
    {
        _field = FieldAssistant.main;
        if (_field.IsAlive())
        {
            if (_field!.FieldCreated) CheckSlots();
            else _field.OnFieldCreated += OnFieldCreated;
            _field.OnContentGenerate += OnContentGenerated;
        }
        Project.onStartWaitingNextMove.Add(NextMove);
        Project.onSlotContentDestroyed.Add(OnContentDestroyed);
        _listening = true;

        _leftActiveCount = info[ActiveCountParameterLeftParameter].Int;
        _rightActiveCount = info[ActiveCountParameterRightParameter].Int;
        _leftMovesCount = info[MovesCountLeftParameter].Int;
        _rightMovesCount = info[MovesCountRightParameter].Int;
        _leftGenCount = info[GenerateCountLeftParameter].Int;
        _rightGenCount = info[GenerateCountRightParameter].Int;
        _generateAfterGoalComplete = info[GenerateAfterGoalCompleteParameter].Bool;

        _activeCount = HostRandom.Range(_leftActiveCount, _rightActiveCount);
        _generateMovesCount = HostRandom.Range(_leftMovesCount, _rightMovesCount);
        _generateGemsCount = HostRandom.Range(_leftGenCount, _rightGenCount);
    }

    protected internal override void OnKill()
    {
        StopListening();
        base.OnKill();
    }

    protected internal override void OnDestroy() => StopListening();

    void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        if (_field is not null)
        {
            _field.OnFieldCreated -= OnFieldCreated;
            _field.OnContentGenerate -= OnContentGenerated;
        }
        Project.onStartWaitingNextMove.Remove(NextMove);
        Project.onSlotContentDestroyed.Remove(OnContentDestroyed);
    }

    void OnFieldCreated()
    {
        if (_field is not null) _field.OnFieldCreated -= OnFieldCreated;
        CheckSlots();
    }

    bool IsTarget(ISlotContent? content) => content is not null && _target is not null && content.Name == _target.Name;

    /// <summary>A board without any target chip starts a timer of its own.</summary>
    public void CheckSlots()
    {
        if (_target is null) return;
        foreach (var cell in Slot.allActive.Values)
            if (cell.IsAlive() && cell.chip.IsAlive() && cell.chip!.Name == _target.Name)
                return;
        _firstTimer = true;
        _timers.Add(0);
    }

    /// <summary>A target chip came out of a generator: count it, and use up the youngest timer that is due.</summary>
    public void OnContentGenerated(ISlotContent content)
    {
        if (!IsTarget(content)) return;
        _currentGemsCount++;
        for (int i = _timers.Count - 1; i >= 0; i--)
        {
            if (_timers[i] < _generateMovesCount) continue;
            _generateGemsCount = HostRandom.Range(_leftGenCount, _rightGenCount);
            _generateMovesCount = HostRandom.Range(_leftMovesCount, _rightMovesCount);
            _timers.RemoveAt(i);
            break;
        }
    }

    /// <summary>A target chip was destroyed: a new timer starts (replacing the start timer of an empty board).</summary>
    public void OnContentDestroyed(ISlotContent content)
    {
        if (!IsTarget(content)) return;
        if (_firstTimer)
        {
            _firstTimer = false;
            _timers.Clear();
        }
        _timers.Add(0);
    }

    /// <summary>The session starts waiting for the next move.</summary>
    public void NextMove()
    {
        for (int i = 0; i < _timers.Count; i++) _timers[i]++;
        if (_timers.Count == 0) CheckSlots();
        _currentGemsCount = 0;
        _activeCount = HostRandom.Range(_leftActiveCount, _rightActiveCount);
    }

    public bool IsMovesToGenerate() => _timers.Any(t => t >= _generateMovesCount);

    public bool IsGemsToGenerate() => _currentGemsCount < _generateGemsCount;

    public bool IsGenerateAfterGoalComplete() => _generateAfterGoalComplete;

    /// <summary>Whether one more target chip may be generated now.</summary>
    public bool IsGenerated()
    {
        if (_target is null) return false;
        var targetType = _target.GetType();
        int n = 0;
        foreach (var cell in Slot.allActive.Values)
            if (cell.IsAlive() && cell.chip.IsAlive() && cell.chip!.GetType() == targetType)
                n++;

        if (!string.IsNullOrEmpty(_goal) && !_generateAfterGoalComplete)
        {
            var goal = SessionInfo.current?.GetGoal(_goal);
            if (goal.IsAlive())
            {
                if (goal!.IsComplete()) return false;
                if (goal is CollectionGoal collection && n >= collection.Count) return false;
            }
        }
        return n < _activeCount && IsMovesToGenerate() && IsGemsToGenerate();
    }

    /// <summary>
    /// The live limits of a chip class in the running session: the last extension record of the session's design
    /// whose live extension targets that class (or a class derived from it). The cache is kept while its extension
    /// lives and the session is the same, and looked up again otherwise.
    /// </summary>
    public static GeneratorExtension? Find(Type chipClass, ref Cache cache)
    {
        var session = SessionInfo.current;
        if (cache.extension.IsAlive() && ReferenceEquals(cache.session, session)) return cache.extension;
        cache = default;
        if (session is null) return null;
        GeneratorExtension? found = null;
        foreach (var record in session.design.extensions)
            if (record.extension is GeneratorExtension limits && limits.IsAlive() &&
                limits._target is not null && chipClass.IsInstanceOfType(limits._target))
                found = limits;
        if (found is not null) cache = new Cache(found, session);
        return found;
    }

    /// <summary>A chip class's reference to its limits, tied to the session it was found in.</summary>
    public readonly record struct Cache(GeneratorExtension? extension, SessionInfo? session);

    /// <summary>The usual answer of a conditional chip: no limits, no chip; otherwise what the limits say.</summary>
    public static bool GenerationCondition(Type chipClass, ref Cache cache) => Find(chipClass, ref cache)?.IsGenerated() ?? false;
}
