namespace Qelvar.GameCore;

/// <summary>
/// A helper boost's button in the level-start popup: locked below its opening level, it shows the count, a "picked"
/// mark when the helper goes with the next level, an "add" mark when there is none to pick (a tap then opens the
/// purchase popup) and the countdown while the resource is unlimited (then the helper is always picked). The first
/// time it is open a hint points at it.
/// </summary>
public sealed class HelperBoosterButton : Component
{
    public enum HelpersBoosterType
    {
        GrayBomb = 0,
        Multicolor = 1,
        BombAndLine = 2,
        Line = 3,
        NodeGrayBombAndRainbowBall = 4,
    }

    public HelpersBoosterType _currentHelperBoostType;
    public SceneObject? _unlocked;
    public SceneObject? _locked;
    public int _openLevel = 1;
    public Image? _addObject;
    public Image? _usedObject;
    public Image? _valueCounterObject;
    public Text? _valueCounterLabel;
    public Image? _valueCounterObjectUnlocked;
    public Text? _valueCounterLabelUnlocked;
    public SceneObject? _tutorialTemplate;
    public string _tutorialPrefKey = "";
    public OpenBuyBoosterPopup? _openBuyBoosterPopup;
    public SceneObject? _infinityIndicator;
    public Text? _infinityLabel;

    [Runtime] bool _isActivated;
    [Runtime] bool _isLocked;
    [Runtime] NumericResource? _listened;

    public bool IsActivated => _isActivated;

    public bool IsLocked => _isLocked;

    public HelperBoost? CurrentHelperBoost { get; private set; }

    public static HelperBoost Make(HelpersBoosterType type) => type switch
    {
        HelpersBoosterType.Multicolor => new MulticolorHelperBoost(),
        HelpersBoosterType.BombAndLine => new BomdAndLineHelperBoost(),
        HelpersBoosterType.Line => new LineHelperBoost(),
        HelpersBoosterType.NodeGrayBombAndRainbowBall => new NodeGrayBombAndRainbowBallHelperBoost(),
        _ => new GrayBombHelperBoost(),
    };

    int Value => CurrentHelperBoost?.Count ?? 0;

    bool Unlimited => CurrentHelperBoost?.IsUnlimited == true;

    protected internal override void Awake()
    {
        GetComponent<Button>()?.onClick.AddListener(ButtonClick);
        CurrentHelperBoost = Make(_currentHelperBoostType);
        Activate(false);
        SetLabels(Value);
        _listened = CurrentHelperBoost.Resource;
        if (_listened is not null) _listened.ValueChanged += OnValueChange;
    }

    protected internal override void OnDestroy()
    {
        if (_listened is not null) _listened.ValueChanged -= OnValueChange;
    }

    protected internal override void OnEnable() => CheckLock();

    /// <summary>Locked below the opening level; the first time it is open, the hint.</summary>
    public void CheckLock()
    {
        int level = Loader.Instance?.Match3Controller?.GetCurrentLevel() ?? 1;
        _isLocked = level < _openLevel;
        if (_unlocked.IsAlive()) _unlocked!.SetActive(!_isLocked);
        if (_locked.IsAlive()) _locked!.SetActive(_isLocked);
        if (_isLocked)
        {
            _isActivated = false;
            return;
        }
        if (_tutorialTemplate.IsAlive() && _tutorialPrefKey.Length > 0 && !PlayerPrefs.HasKey(_tutorialPrefKey)) ShowHint();
    }

    void ShowHint()
    {
        var layer = World.FindObjectOfType<PopupsSettings>();
        var hint = World.Instantiate(_tutorialTemplate!, layer?.Transform);
        hint.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        hint.Transform.LocalScale = System.Numerics.Vector3.One;
        hint.SetActive(true);
        hint.GetComponent<HelperBoosterTutorial>()?.Initialize(this);
        PlayerPrefs.SetInt(_tutorialPrefKey, 0);
        PlayerPrefs.Save();
    }

    void SetLabels(int value)
    {
        var text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_valueCounterLabel.IsAlive()) _valueCounterLabel!.text = text;
        if (_valueCounterLabelUnlocked.IsAlive()) _valueCounterLabelUnlocked!.text = text;
    }

    static void Show(Component? part, bool on)
    {
        if (part.IsAlive() && part!.SceneObject.ActiveSelf != on) part.SceneObject.SetActive(on);
    }

    static void Show(SceneObject? part, bool on)
    {
        if (part.IsAlive() && part!.ActiveSelf != on) part.SetActive(on);
    }

    /// <summary>Picks the helper (when asked and one is left, or always while unlimited) or leaves it.</summary>
    public void Activate(bool activate)
    {
        int value = Value;
        if ((activate && value > 0) || Unlimited)
        {
            _isActivated = true;
            Show(_usedObject, true);
            Show(_addObject, false);
            ShowCounters(false);
        }
        else
        {
            _isActivated = false;
            Show(_usedObject, false);
            Show(_addObject, activate || value <= 0);
            ShowCounters(!activate && value > 0);
        }
        Show(_infinityIndicator, false);
    }

    void ShowCounters(bool on)
    {
        Show(_valueCounterObject, on);
        Show(_valueCounterObjectUnlocked, on);
    }

    protected internal override void Update()
    {
        if (Unlimited && CurrentHelperBoost?.Resource is TimeResource timed)
        {
            _isActivated = true;
            Show(_infinityIndicator, true);
            Show(_addObject, false);
            Show(_usedObject, false);
            ShowCounters(false);
            if (_infinityLabel.IsAlive()) _infinityLabel!.text = UnlimitedCountdown.Format(timed.InfinityTimeComplete - Clock.UtcNow);
        }
        else Activate(_isActivated);
    }

    void OnValueChange(NumericResource resource)
    {
        SetLabels(resource.Value);
        Activate(!_isActivated);
    }

    /// <summary>The tap: picks or leaves the helper; with none left (and not unlimited) the purchase popup opens.</summary>
    public void ButtonClick()
    {
        if (_isLocked || CurrentHelperBoost?.Resource is null) return;
        Activate(!_isActivated);
        if (_openBuyBoosterPopup.IsAlive() && Value == 0 && !Unlimited) _openBuyBoosterPopup!.OpenPopup();
    }
}

/// <summary>The one-time hint over a helper button: a tap on it is a tap on the button, and the hint goes.</summary>
public sealed class HelperBoosterTutorial : Component
{
    public HelperBoosterButton? _helperBooster;

    protected internal override void Awake() => GetComponent<Button>()?.onClick.AddListener(Click);

    public void Initialize(HelperBoosterButton button) => _helperBooster = button;

    public void Click()
    {
        if (_helperBooster.IsAlive()) _helperBooster!.ButtonClick();
        World.DestroyObject(SceneObject);
    }
}

/// <summary>
/// "NewBoosterPopup": announces a booster or helper given for a won level and credits it: a count ("x3") or, for a
/// time, the localized duration of unlimited use (no unlimited marker for energy).
/// </summary>
public sealed class NewBoosterPopup : Popup
{
    public const string PopupName = "NewBoosterPopup";

    public Text? _headerLabel;
    public Text? _contentLabel;
    public Text? _amountLabel;
    public Text? _timeLabel;
    public Image? _boosterImage;
    public SceneObject? _unlim;

    public void Initialize(string headerTextKey, string contentTextKey, Sprite? image, string resourceName, int amount, bool time)
    {
        TextLocalization.SetKey(_headerLabel, headerTextKey);
        TextLocalization.SetKey(_contentLabel, contentTextKey);
        if (_boosterImage.IsAlive())
        {
            _boosterImage!.sprite = image;
            _boosterImage.color = image is null ? new Color(1f, 1f, 1f, 0f) : Color.white;
        }
        var resources = Loader.Instance?.ResourceManager;
        var resource = resources?.GetResourceByName(resourceName);
        if (resource is null) Log.Error($"\"{PopupName}\" announces the resource \"{resourceName}\", which the player has not; nothing is credited.");
        if (time)
        {
            if (_unlim.IsAlive()) _unlim!.SetActive(resourceName != ResourceManager.Energy);
            if (_amountLabel.IsAlive()) _amountLabel!.SceneObject.SetActive(false);
            if (_timeLabel.IsAlive())
            {
                _timeLabel!.SceneObject.SetActive(true);
                _timeLabel.text = LocalizationManager.GetFormattedDate(amount);
            }
            if (resource is TimeResource timed)
            {
                timed.CreateAndApplyResourceData(amount);
                resources!.SaveModification(timed);
            }
        }
        else
        {
            if (_unlim.IsAlive()) _unlim!.SetActive(false);
            if (_amountLabel.IsAlive())
            {
                _amountLabel!.SceneObject.SetActive(true);
                _amountLabel.text = "x" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            if (_timeLabel.IsAlive()) _timeLabel!.SceneObject.SetActive(false);
            if (resource is NumericResource count)
            {
                count.CreateAndApplyAddValue(amount);
                resources!.SaveModification(count);
            }
        }
    }
}
