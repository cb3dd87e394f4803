namespace Qelvar.GameCore;

/// <summary>
/// A plain chip that takes another colour after each spent move: at once when the move is spent while the
/// session waits, else when the session next starts waiting (then the session looks for matches again).
/// </summary>
public class ChameleonChip : SimpleChip, IGeneratedWithCondition
{
    static readonly PerWorld<System.Runtime.CompilerServices.StrongBox<GeneratorExtension.Cache>> _chameleonGeneratorExtension = new(static () => new());

    bool _changeColor;
    LevelRule? _levelRule;
    SessionInfo? _session;

    /// <summary>A colour change is owed for the next wait of the session.</summary>
    public bool ChangeOwed => _changeColor;

    protected internal override void Initialize()
    {
        base.Initialize();
        _session = SessionInfo.current;
        _levelRule = _session?.rule;
        if (_session is not null) _session.OnBurnMove += OnMove;
        Project.onStartWaitingNextMove.Add(OnPlayModeChange);
    }

    protected internal override void OnKill()
    {
        if (_session is not null) _session.OnBurnMove -= OnMove;
        Project.onStartWaitingNextMove.Remove(OnPlayModeChange);
        base.OnKill();
    }

    public override bool CanBeSetInNewSlot(LevelDesign design, SlotSettings settings) => false;

    /// <summary>After every spent move.</summary>
    public void OnMove()
    {
        if (_levelRule.IsAlive() && _levelRule!.GetMode() == PlayingMode.Wait) MakeRandomColor();
        else _changeColor = true;
    }

    /// <summary>When the session starts waiting for the next move: pay an owed change.</summary>
    public void OnPlayModeChange()
    {
        if (!_changeColor) return;
        MakeRandomColor();
        if (_levelRule.IsAlive() && _levelRule!.GetMode() == PlayingMode.Wait) _levelRule.SetMode(PlayingMode.Matching);
    }

    /// <summary>
    /// Takes a colour of the level other than its own, drawn uniformly; a coloured block over the chip takes it too.
    /// A level with no other colour leaves the chip as it is.
    /// </summary>
    public void MakeRandomColor()
    {
        _changeColor = false;
        var current = color;
        var others = (SessionInfo.current?.ColorList ?? new List<ItemColor>()).Where(c => c != current).ToList();
        if (others.Count == 0) return;
        var next = others[HostRandom.Range(0, others.Count)];
        PaintBlockOver(next);
        Repaint(this, next);
    }

    public override void OnSetupByContentInfo(Slot slot, SlotContent info)
    {
        base.OnSetupByContentInfo(slot, info);
        PaintBlockOver(color);
    }

    void PaintBlockOver(ItemColor c)
    {
        var top = slot.IsAlive() ? slot!.block : null;
        if (top.IsAlive() && top is IColored) Repaint(top!, c);
    }

    public bool GenerationCondition(int2 position) =>
        GeneratorExtension.GenerationCondition(typeof(ChameleonChip), ref _chameleonGeneratorExtension.Value.Value);
}
