using System.Globalization;

namespace Qelvar.GameCore;

/// <summary>
/// A HUD booster button bound to a named player resource: it shows the count (or a plus badge when none is left,
/// or the countdown while the resource is unlimited), is locked below its opening level, opens the purchase popup
/// when empty and otherwise switches the booster on and off. Switched on, a subclass acts at once or waits for taps
/// on the board; every use ends in <see cref="Activate"/>. A button whose resource is missing or not a count, or
/// whose subclass can't act (its template is missing), says so once in the log and ignores taps.
/// </summary>
public abstract class GameBooster : Component, ITutorialBooster
{
    public const string selectAnimationClip = "BoosteSelectAnimation";

    public string _resourceName = "";
    public Text? _counter;
    public SceneObject? _numCounter;
    public SceneObject? _freeCounter;
    public Image? _boostBgIcon;
    public Image? _boostIcon;
    public int _openLevel = 1;
    public OpenBuyBoosterPopup? _openBuyBoosterPopup;
    public SceneObject? _plusCounter;
    public SceneObject? _infinityIndicator;
    public Text? _infinityLabel;
    public BoosterHelperBlock? _boosterHelperBlock;
    public SceneObject? _selectedAnimation;
    /// <summary>The locked look's band and its label with the opening level (optional).</summary>
    public SceneObject? _lockedLook;
    public Text? _lockLabel;

    [Runtime] NumericResource? _currentResource;
    [Runtime] bool _lock;
    [Runtime] bool _lockState = true;
    [Runtime] bool _lockKnown;
    [Runtime] bool _use;
    [Runtime] Transform? _parent;
    [Runtime] bool _broken;

    public event Action? BoosterClick;
    public event Action? BoosterUse;

    public NumericResource? Resource => _currentResource;

    /// <summary>The booster is switched on and waits to be used.</summary>
    public bool IsOn => _use;

    /// <summary>Open at the session's level (false: locked by level).</summary>
    public bool IsOpen => _lockState;

    /// <summary>The button can't act (its resource or template is missing); taps are ignored.</summary>
    public bool IsBroken => _broken;

    public bool IsLocked => _lock;

    public int Count => _currentResource?.Value ?? 0;

    /// <summary>The bound resource is a time resource in its unlimited period.</summary>
    public bool IsUnlimited => _currentResource is TimeResource { IsInfinity: true };

    protected internal override void Awake()
    {
        GetComponent<Button>()?.onClick.AddListener(Click);
        LoadResource(_resourceName);
        if (!_broken && CheckSetup() is { } problem) Broken(problem);
        ResourceValueChanged(_currentResource);
        _parent = Transform.Parent;
        RefreshLockState();
    }

    protected internal override void OnDestroy()
    {
        if (_currentResource is not null) _currentResource.ValueChanged -= ResourceValueChanged;
    }

    void LoadResource(string name)
    {
        var resource = Loader.Instance?.ResourceManager?.GetResourceByName(name);
        if (resource is NumericResource numeric)
        {
            _currentResource = numeric;
            numeric.ValueChanged += ResourceValueChanged;
        }
        else if (Loader.Instance?.ResourceManager is not null)
            Broken(resource is null ? $"names the resource \"{name}\", which the player has not" : $"names the resource \"{name}\", which is not a count");
        else _broken = true;   // no player resources (a scene without the boot): nothing to spend
    }

    /// <summary>What keeps the subclass from acting, or null (an instant booster's missing template).</summary>
    protected virtual string? CheckSetup() => null;

    protected void Broken(string problem)
    {
        if (_broken) return;
        _broken = true;
        Log.Error($"The booster button \"{SceneObject.Name}\" {problem}; it ignores taps.");
    }

    /// <summary>The lock by level follows the session's level (read again when a new level starts).</summary>
    void RefreshLockState()
    {
        if (SessionInfo.current is not { } session) return;
        bool open = session.level >= _openLevel;
        if (_lockKnown && open == _lockState) return;
        _lockKnown = true;
        _lockState = open;
        SetActive(_lockedLook, !open);
        if (_lockLabel.IsAlive()) _lockLabel!.text = LevelPopupServices.Format("level", _openLevel);
        if (open) UnLockState();
        else LockState();
    }

    void ResourceValueChanged(NumericResource? _)
    {
        if (!_lockState)
        {
            LockState();
            return;
        }
        if (_lock || !_counter.IsAlive()) return;
        int value = Count;
        _counter!.text = value.ToString(CultureInfo.InvariantCulture);
        if (_plusCounter.IsAlive()) _plusCounter!.SetActive(value == 0 && _lockState);
        if (value > 0) SetActive(_numCounter, true);
    }

    void LockState()
    {
        SetIconAlpha(0.25f);
        int value = Count;
        SetActive(_numCounter, value > 0);
        if (value == 0) SetActive(_plusCounter, false);
    }

    void UnLockState()
    {
        SetIconAlpha(1f);
        ResourceValueChanged(_currentResource);
    }

    void SetIconAlpha(float alpha)
    {
        if (!_boostIcon.IsAlive()) return;
        var c = _boostIcon!.color;
        _boostIcon.color = new Color(c.r, c.g, c.b, alpha);
    }

    protected static void SetActive(SceneObject? o, bool active)
    {
        if (o.IsAlive() && o!.ActiveSelf != active) o.SetActive(active);
    }

    protected internal override void Update()
    {
        RefreshLockState();
        if (IsUnlimited)
        {
            SetActive(_infinityIndicator, true);
            SetActive(_numCounter, false);
            SetActive(_plusCounter, false);
            if (_infinityLabel.IsAlive() && _currentResource is TimeResource timed)
                _infinityLabel!.text = UnlimitedCountdown.Format(timed.InfinityTimeComplete - Clock.UtcNow);
        }
        else
        {
            SetActive(_infinityIndicator, false);
            ResourceValueChanged(_currentResource);
        }
    }

    /// <summary>The button's tap.</summary>
    public void Click()
    {
        if (_broken || !_lockState) return;
        if (!IsUnlimited && Count <= 0 && !_lock)
        {
            if (_openBuyBoosterPopup.IsAlive()) _openBuyBoosterPopup!.OpenPopup();
            return;
        }
        if (SessionInfo.current?.rule is MatchThreeSwapRule swap && swap.IsAlive()) swap.HideFrame();
        BoosterClick?.Invoke();
        if (_lock && _use) return;
        ShowBoosterHelper(_use);
        if (_use)
        {
            _use = false;
            OnClickDeactivate();
        }
        else
        {
            _use = true;
            OnClickActivate();
        }
    }

    /// <summary>Raises <see cref="BoosterClick"/> (for a scene binding).</summary>
    public void ClickEvent() => BoosterClick?.Invoke();

    public void Lock()
    {
        SetActive(_numCounter, false);
        SetActive(_plusCounter, false);
        SetActive(_freeCounter, true);
        _lock = true;
    }

    public void Unlock()
    {
        SetActive(_numCounter, true);
        SetActive(_freeCounter, false);
        _lock = false;
    }

    protected virtual void OnClickActivate()
    {
        if (Count > 0 || IsUnlimited) Activate();
    }

    protected virtual void OnClickDeactivate() { }

    /// <summary>The end of a use: what the booster made counts as born after the current match, the button switches off.</summary>
    public virtual void Activate()
    {
        if (SessionInfo.current?.rule is { } rule && rule.IsAlive()) rule.matchDate += 1;
        _use = false;
        if (!_lock && _counter.IsAlive()) ResourceValueChanged(_currentResource);
        BoosterUse?.Invoke();
        ShowBoosterHelper(true);
    }

    /// <summary>Switches the booster off without a use (nothing could be done).</summary>
    protected void SwitchOff()
    {
        _use = false;
        ShowBoosterHelper(true);
    }

    /// <summary>Queues -1 on the resource and saves it, unless the resource is unlimited.</summary>
    protected void Spend()
    {
        if (_currentResource is null || IsUnlimited) return;
        _currentResource.CreateAndApplyAddValue(-1);
        Loader.Instance?.ResourceManager?.SaveModification(_currentResource);
    }

    public virtual void ShowBoosterHelper(bool hide)
    {
        if (_selectedAnimation.IsAlive())
        {
            if (!hide)
            {
                _selectedAnimation!.SetActive(true);
                _selectedAnimation.GetComponent<ContentAnimator>()?.Play(selectAnimationClip);
            }
            else _selectedAnimation!.SetActive(false);
        }
        if (SessionInfo.current is { Tutorial: true }) return;
        if (!_boosterHelperBlock.IsAlive()) return;
        _boosterHelperBlock!.SceneObject.SetActive(!hide);
        var target = hide ? _parent : _boosterHelperBlock.OverlayParent;
        if (target is not null && !ReferenceEquals(Transform.Parent, target)) Transform.SetParent(target, false);
    }
}

/// <summary>The countdown of an unlimited period: minutes and seconds under an hour, hours too from an hour on.</summary>
public static class UnlimitedCountdown
{
    public static string Format(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        var inv = CultureInfo.InvariantCulture;
        int hours = (int)left.TotalHours;
        return hours > 0
            ? string.Format(inv, "{0}:{1:D2}:{2:D2}", hours, left.Minutes, left.Seconds)
            : string.Format(inv, "{0:D2}:{1:D2}", left.Minutes, left.Seconds);
    }
}

/// <summary>The HUD's hint block shown while a tap booster waits: one hint per booster and the layer the active button rises to.</summary>
public sealed class BoosterHelperBlock : Component
{
    public SceneObject? _scoopHelper;
    public SceneObject? _rakeHelper;
    public SceneObject? _arrowHelper;
    public SceneObject? _overLay;
    public Transform? _overlayParent;

    public Transform? OverlayParent => _overlayParent;

    protected internal override void Awake() => HideAll();

    public void ShowScoop() => Show(_scoopHelper);

    public void ShowRake() => Show(_rakeHelper);

    public void ShowArrow() => Show(_arrowHelper);

    public void HideAll()
    {
        foreach (var o in new[] { _scoopHelper, _rakeHelper, _arrowHelper })
            if (o.IsAlive()) o!.SetActive(false);
    }

    void Show(SceneObject? hint)
    {
        HideAll();
        if (hint.IsAlive()) hint!.SetActive(true);
    }
}

/// <summary>
/// An instant booster: switched on with a count above 0 it puts a new bomb of its template on a random active cell
/// holding a plain chip and no block (the chip's colour passes to it) and spends one unit. A board without such a
/// cell gets nothing and nothing is spent; the button switches off.
/// </summary>
public abstract class BombGameBooster : GameBooster
{
    /// <summary>The name of the bomb template put on the board.</summary>
    public abstract string TemplateName { get; }

    ISlotContent? Template() => Content.GetTemplate<ISlotContent>(TemplateName);

    protected override string? CheckSetup() =>
        Content.IsInitialized && Template() is null ? $"puts the bomb \"{TemplateName}\", which is not among the templates" : null;

    public override void Activate()
    {
        var template = Template();
        if (template is null)
        {
            Broken($"puts the bomb \"{TemplateName}\", which is not among the templates");
            SwitchOff();
            return;
        }
        var placed = FieldAssistant.main is { } field && field.IsAlive() ? field.Add(template, null, ItemColor.Unknown, false) : null;
        if (placed is null)
        {
            Log.Message($"The booster \"{SceneObject.Name}\" found no cell for \"{TemplateName}\"; nothing is spent.");
            SwitchOff();
            return;
        }
        Spend();
        base.Activate();
    }
}

/// <summary>Puts a "FireworkBomb" on the board.</summary>
public sealed class FireworkGameBooster : BombGameBooster
{
    public override string TemplateName => BombTemplates.fireworkBomb;
}

/// <summary>Puts a "GrayBomb" on the board.</summary>
public sealed class GrayBombGameBooster : BombGameBooster
{
    public override string TemplateName => BombTemplates.grayBomb;
}

/// <summary>Puts a "RainbowBall" on the board.</summary>
public sealed class MulticolorGameBooster : BombGameBooster
{
    public override string TemplateName => BombTemplates.rainbowBall;
}
