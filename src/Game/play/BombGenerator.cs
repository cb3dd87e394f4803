using System.Globalization;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The bomb meter's data: the levels without a meter, the combo bonus in percent by the number of bombs destroyed
/// since the last mode change (the last entry for any higher count) and the meter units each bomb kind gives, by
/// the bomb's object name.
/// </summary>
public sealed class BombGeneratorSettings
{
    [Serializable]
    public sealed class BombGeneratorParam
    {
        public string Name = "";
        public float Cost;

        public BombGeneratorParam() { }
        public BombGeneratorParam(string name, float cost) { Name = name; Cost = cost; }
    }

    public List<int> ExceptLevels = new();
    public List<float> BombsCombo = new();
    public List<BombGeneratorParam> _bombsCost = new();

    Dictionary<string, float>? _costs;

    /// <summary>The cost of each bomb by name, built once from the list.</summary>
    public IReadOnlyDictionary<string, float> BombsCost => _costs ??= Enable();

    /// <summary>
    /// Builds the cost table; fails naming the entry on an empty combo list, an entry without a name or a name
    /// listed twice.
    /// </summary>
    public Dictionary<string, float> Enable()
    {
        if (BombsCombo.Count == 0) throw new InvalidOperationException("The bomb meter's settings have an empty \"BombsCombo\" list.");
        var costs = new Dictionary<string, float>(StringComparer.Ordinal);
        for (int i = 0; i < _bombsCost.Count; i++)
        {
            var entry = _bombsCost[i] ?? throw new InvalidOperationException($"The bomb meter's cost entry {i} is empty.");
            if (string.IsNullOrEmpty(entry.Name)) throw new InvalidOperationException($"The bomb meter's cost entry {i} has no name.");
            if (!costs.TryAdd(entry.Name, entry.Cost))
                throw new InvalidOperationException($"The bomb meter's cost entry {i} names \"{entry.Name}\" a second time.");
        }
        _costs = costs;
        return costs;
    }
}

/// <summary>
/// What the bomb meter needs of a tutorial bubble: show the text with an arrow at a point and call back when the
/// bubble is tapped. Until the game has speech bubbles no hook is set and the meter shows no tutorial.
/// </summary>
public interface IBombMeterTutorial
{
    /// <summary>Shows the bubble; false when it can't (then the meter goes on as if no tutorial were due).</summary>
    bool Show(string text, int height, Vector3 arrowAt, Action onClick);

    /// <summary>Hides the bubble and its arrow.</summary>
    void Hide();
}

/// <summary>
/// The bomb meter of the level's HUD. Bombs destroyed on the board fill it by their cost; several destroyed
/// between two mode changes add a combo bonus; when the shown fill reaches the level's fill cost, a bomb of the
/// level's kind takes the place of a random plain chip and the meter starts again from what is left over. A level
/// in the except list, a fill cost that is not positive or a bomb kind the game does not have hide the meter.
/// </summary>
public sealed class BombGenerator : Component
{
    sealed class Hook { public IBombMeterTutorial? tutorial; }
    static readonly PerWorld<Hook> _hook = new(static () => new Hook());

    /// <summary>The tutorial bubble of the meter's introduction level; none by default.</summary>
    public static IBombMeterTutorial? TutorialHook
    {
        get => _hook.Value.tutorial;
        set => _hook.Value.tutorial = value;
    }

    public BombGeneratorSettings? _settings;
    public Image? _fillImage;
    public Image? _bombImage;
    public Text? _amountLabel;
    public Text? _amountAddLabel;
    public float _progressSpeed = 4f;
    public int _openLevel;
    public string _prefTutorialKey = "";
    public string _tutorialKey = "";
    public int _curTutorialHigh;

    [Runtime] public int _fillCost = 1;
    [Runtime] public IChip? _fillBomb;
    [Runtime] public IReadOnlyDictionary<string, float> _bombsCost = new Dictionary<string, float>();
    [Runtime] public List<float> _bombsCombosCost = new();
    [Runtime] public LevelRule? _levelRule;
    [Runtime] public float _currentValue;
    [Runtime] public float _animatedValue;
    [Runtime] public int _bombsComboCount;
    [Runtime] public float _bombsComboCost;
    [Runtime] public bool _showTutorial;
    [Runtime] public bool _tutorialShown;
    [Runtime] public bool _initialize;
    [Runtime] public float _fullAddValue;
    [Runtime] public int bombsGenerated;

    /// <summary>Everything credited to the meter in this session.</summary>
    public float FullAddValue => _fullAddValue;

    public IReadOnlyDictionary<string, float> BombsCost => _bombsCost;

    protected internal override void Awake() => ComponentProvider.Instance?.RegisterComponent(typeof(BombGenerator), this);

    protected internal override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        Project.onSlotContentDestroyed.Remove(OnContentDestroyed);
        Project.onPlayingModeChanged.Remove(NextMove);
    }

    /// <summary>Sets the meter up for the current session.</summary>
    public void Initialize()
    {
        bool debug = Loader.Instance?.IsDebug ?? false;
        if (_amountLabel.IsAlive()) _amountLabel!.SceneObject.SetActive(debug);
        if (_amountAddLabel.IsAlive()) _amountAddLabel!.SceneObject.SetActive(debug);
        _initialize = false;
        Unsubscribe();
        var session = SessionInfo.current;
        if (session is null || _settings is null) return;
        var design = session.design;
        if (_settings.ExceptLevels.Contains(design.number))
        {
            SceneObject.SetActive(false);
            return;
        }
        _levelRule = session.rule;
        _bombsCost = _settings.BombsCost;
        _bombsCombosCost = _settings.BombsCombo;
        _fillCost = design.BombGeneratorScore;
        // A new session starts its total again (the meter stays in the scene from one session to the next).
        _currentValue = _animatedValue = _fullAddValue = 0f;
        _bombsComboCount = 0;
        _bombsComboCost = 0f;
        if (_fillImage.IsAlive()) _fillImage!.fillAmount = 0f;
        _fillBomb = Content.GetTemplateList<IChip>()?.FirstOrDefault(c => c.Name == design.BombGeneratorBombName);
        if (_fillCost <= 0 || _fillBomb is null)
        {
            // Level files are checked for both; a design made otherwise gets no meter rather than a broken one.
            Log.Warning($"Level {design.number}: the bomb meter is hidden: " +
                        (_fillCost <= 0 ? $"\"bombGeneratorScore\" is {_fillCost}" : $"no bomb \"{design.BombGeneratorBombName}\""));
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        if (_bombImage.IsAlive() && _fillBomb.GetComponentInChildren<SpriteRenderer>(true) is { } picture) _bombImage!.sprite = picture.sprite;
        Project.onSlotContentDestroyed.Add(OnContentDestroyed);
        Project.onPlayingModeChanged.Add(NextMove);
        CheckTutorial();
        _initialize = true;
    }

    public void OnContentDestroyed(ISlotContent content)
    {
        if (!_initialize || content is not Bomb bomb || !bomb.CountInBombGenerator) return;
        if (_levelRule.IsAlive() && _levelRule!.GetMode() == PlayingMode.Bonus)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (!_bombsCost.TryGetValue(content.Name, out float cost)) return;
        _bombsComboCount++;
        _currentValue += cost;
        _fullAddValue += cost;
        _bombsComboCost += cost;
        ShowTutorial();
    }

    public void NextMove(PlayingMode mode)
    {
        if (!_initialize || _bombsCombosCost.Count == 0) return;
        float percent = _bombsComboCount < _bombsCombosCost.Count ? _bombsCombosCost[_bombsComboCount] : _bombsCombosCost[^1];
        float add = percent * _bombsComboCost / 100f;
        _currentValue += add;
        _fullAddValue += add;
        if (_amountAddLabel.IsAlive()) _amountAddLabel!.text = "+" + (_bombsComboCost + add).ToString(CultureInfo.InvariantCulture);
        _bombsComboCount = 0;
        _bombsComboCost = 0f;
    }

    protected internal override void Update()
    {
        if (!_initialize || _fillCost <= 0) return;
        if (_amountLabel.IsAlive())
            _amountLabel!.text = _animatedValue.ToString("0.#", CultureInfo.InvariantCulture) + " / " + _fillCost.ToString(CultureInfo.InvariantCulture);
        if (_animatedValue >= _fillCost && GenerateBomb())
        {
            _animatedValue = 0f;
            _currentValue -= _fillCost;
            if (_fillImage.IsAlive()) _fillImage!.fillAmount = 0f;
        }
        if (_currentValue > _animatedValue)
        {
            _animatedValue = MathF.Min(_currentValue, _animatedValue + _progressSpeed * Time.deltaTime);
            if (_fillImage.IsAlive()) _fillImage!.fillAmount = Math.Clamp(_animatedValue / _fillCost, 0f, 1f);
        }
    }

    /// <summary>Puts the meter's bomb on a random plain chip outside the level's booster-free cells; false when none qualifies.</summary>
    public bool GenerateBomb()
    {
        var session = SessionInfo.current;
        var field = FieldAssistant.main;
        if (session is null || field is null || _fillBomb is null) return false;
        var target = BoosterCells.Random(session.design);
        if (target is null) return false;
        if (field.Add(_fillBomb, target, ItemColor.Unknown, false) is null) return false;
        bombsGenerated++;
        return true;
    }

    public void CheckTutorial()
    {
        var session = SessionInfo.current;
        _showTutorial = session is not null && session.design.number == _openLevel && !string.IsNullOrEmpty(_prefTutorialKey)
                        && !PlayerPrefs.HasKey(_prefTutorialKey);
    }

    /// <summary>After a credited bomb on the introduction level: the bubble, once, when no other tutorial runs and a bubble exists.</summary>
    public void ShowTutorial()
    {
        var session = SessionInfo.current;
        if (!_showTutorial || _tutorialShown || session is null || session.Tutorial) return;
        var hook = TutorialHook;
        if (hook is null) return;
        string text = Loader.Instance?.LocalizationManager?.Get(_tutorialKey) ?? _tutorialKey;
        if (!hook.Show(text, _curTutorialHigh, Transform.Position + new Vector3(0.68f, 0.35f, 0f), Click)) return;
        _tutorialShown = true;
        session.Tutorial = true;
        PlayerPrefs.SetInt(_prefTutorialKey, 0);
        PlayerPrefs.Save();
    }

    /// <summary>The bubble was tapped: it goes, and a board that waits settles again.</summary>
    public void Click()
    {
        TutorialHook?.Hide();
        _showTutorial = false;
        if (SessionInfo.current is { } session) session.Tutorial = false;
        if (_levelRule.IsAlive() && _levelRule!.GetMode() == PlayingMode.Wait) _levelRule.SetMode(PlayingMode.Matching);
    }
}
