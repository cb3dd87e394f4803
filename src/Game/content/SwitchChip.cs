namespace Qelvar.GameCore;

/// <summary>
/// A plain chip that opens and closes after each spent move (at once when the move is spent while the session
/// waits, else when the session next starts waiting). Closed, it has no colour, a lid covers it and hits do nothing.
/// </summary>
public class SwitchChip : SimpleChip, IGeneratedWithCondition
{
    public const string openParameter = "open";

    static readonly PerWorld<System.Runtime.CompilerServices.StrongBox<GeneratorExtension.Cache>> _switchChipGeneratorExtension = new(static () => new());

    /// <summary>The closed-state visual (the lid), shown while the chip is closed.</summary>
    [Setting] SceneObject? _closeState;

    bool _changeState;
    LevelRule? _levelRule;
    SessionInfo? _session;
    ItemColor _saveColor = ItemColor.Unknown;
    bool _currentState;

    public bool IsOpen => _currentState;

    /// <summary>A toggle is owed for the next wait of the session.</summary>
    public bool ChangeOwed => _changeState;

    /// <summary>The colour the chip has while open.</summary>
    public ItemColor SavedColor => _saveColor;

    public SceneObject? CloseState
    {
        get => _closeState;
        set => _closeState = value;
    }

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

    /// <summary>Closed: nothing happens and 0 comes back. Open: the ordinary hit.</summary>
    public override int Hit(HitContext? context, bool full) => _currentState ? base.Hit(context, full) : 0;

    public override bool CanBeSetInNewSlot(LevelDesign design, SlotSettings settings) => false;

    /// <summary>From the level file: its colour, and open exactly when the record's "open" is 1.</summary>
    public override void OnSetupByContentInfo(Slot slot, SlotContent info)
    {
        base.OnSetupByContentInfo(slot, info);
        _saveColor = color;
        SetState(info[openParameter].Bool);
    }

    /// <summary>Made during play: a colour as a plain chip, and open.</summary>
    public override void OnSetup(Slot slot)
    {
        base.OnSetup(slot);
        _saveColor = color;
        SetState(true);
    }

    /// <summary>Open: the saved colour, lid hidden. Closed: Uncolored, lid shown (the tint stays; the lid covers it).</summary>
    public void SetState(bool open)
    {
        _currentState = open;
        if (_closeState.IsAlive()) _closeState!.SetActive(!open);
        color = open ? _saveColor : ItemColor.Uncolored;
    }

    public void ChangeState()
    {
        _changeState = false;
        SetState(!_currentState);
    }

    public void OnMove()
    {
        if (_levelRule.IsAlive() && _levelRule!.GetMode() == PlayingMode.Wait) ChangeState();
        else _changeState = true;
    }

    public void OnPlayModeChange()
    {
        if (!_changeState) return;
        ChangeState();
        if (_levelRule.IsAlive() && _levelRule!.GetMode() == PlayingMode.Wait) _levelRule.SetMode(PlayingMode.Matching);
    }

    public bool GenerationCondition(int2 position) =>
        GeneratorExtension.GenerationCondition(typeof(SwitchChip), ref _switchChipGeneratorExtension.Value.Value);
}
