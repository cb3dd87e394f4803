using System.Globalization;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The lobby's HUD over the home: the energy with the time to its next point ("MAX" when full) or the time left of
/// unlimited energy, the stars, the level reached, the timed offer's countdown, and the buttons of the quest tablet,
/// the level start, the shop, the offer, the settings and the energy purchase. It hides while a quest, an activation
/// or the state chooser runs. The stars reaching ten open the stars help once per player.
/// </summary>
public sealed class LobbyUi : Component
{
    public const int StarsToShowPopup = 10;
    public const string StarsToShowPopupPrefKey = "HelpStarsPopupShow";
    public const string HelpStarsPopupName = "HelpStarsPopup";
    public const string MaxText = "MAX";
    /// <summary>The tablet button's pulse: to this scale and back, in this many seconds each way.</summary>
    public const float PulseScale = 1.1f, PulseSeconds = 1f;

    // ---- the HUD's parts (optional ones may stay unset) ----
    public SceneObject? _energyInfinityObject;
    public Text? _energyInfinityTimerLabel;
    public SceneObject? _energyObject;
    public Text? _energyText;
    public Text? _energyTimerLabel;
    public SceneObject? _energyPlus;
    public OpenBuyBoosterPopup? _lifesOpenBoosterPopup;
    /// <summary>Not filled by the HUD.</summary>
    public Text? _ecocoinsText;
    public Text? _starsText;
    public Text? _levelText;
    public Button? _tabletButton;
    public SceneObject? _tabletNewQuestIcon;
    public SceneObject? _offerTimerContainer;
    public Text? _offerTimerText;
    /// <summary>The HUD objects hidden while the tablet, the shop or the offer popup is open.</summary>
    public List<SceneObject> _LobbyHideUI = new();

    // ---- the buttons bound to the handlers at creation ----
    public Button? _starsButton;
    public Button? _playButton;
    public Button? _shopButton;
    public Button? _offerButton;
    public Button? _settingsButton;
    public Button? _energyPlusButton;

    [Runtime] Loader? _loader;
    [Runtime] TimeResource? _energyResource;
    [Runtime] NumericResource? _starsResource;
    [Runtime] OfferController? _offerController;
    [Runtime] QuestController? _questController;
    [Runtime] SelectUI? _selectUi;
    [Runtime] TweenHandle? _scaleTebletAnimation;

    /// <summary>The running pulse of the tablet button, if any.</summary>
    public TweenHandle? TabletPulse => _scaleTebletAnimation;

    protected internal override void Awake()
    {
        _loader = Loader.Instance;
        _questController = _loader?.QuestController;
        _selectUi = ComponentProvider.Instance?.GetCachedComponent(typeof(SelectUI)) as SelectUI ?? World.FindObjectOfType<SelectUI>(includeInactive: true);
        _offerController = _loader?.OfferController;
        Bind(_starsButton, StarsClick);
        Bind(_playButton, PlayGameButtonClick);
        Bind(_tabletButton, TabletButtonClick);
        Bind(_shopButton, OpenShopPopupHandler);
        Bind(_offerButton, OfferButtonHandler);
        Bind(_settingsButton, OpenSettingsPopup);
        Bind(_energyPlusButton, OpenBuyLifesPopup);
        WriteLevel();
        if (_selectUi is not null)
        {
            _selectUi.Opened += Hide;
            _selectUi.Closed += OnChooserClosed;
        }
        if (_questController is { } quests)
        {
            quests.QuestStart += HideFor;
            quests.QuestActivationStart += HideFor;
            quests.QuestCompleted += ShowAfter;
            quests.QuestActivationComplete += ShowAfter;
            quests.QuestActivationComplete += TabletAnimation;
        }
        if (_offerController is not null) _offerController.onTimeUpdate += UpdateOfferTimer;
        var resources = _loader?.ResourceManager;
        _energyResource = resources?.GetResourceByName(ResourceManager.Energy) as TimeResource;
        _starsResource = resources?.GetResourceByName(ResourceManager.Stars) as NumericResource;
        if (_energyResource is not null) _energyResource.ValueChanged += OnEnergyChanged;
        if (_starsResource is not null)
        {
            _starsResource.ValueChanged += OnStarsChanged;
            WriteStars(_starsResource.Value);
        }
        UpdateResources();
    }

    static void Bind(Button? button, Action handler)
    {
        if (button.IsAlive()) button!.onClick.AddListener(handler);
    }

    protected internal override void OnDestroy()
    {
        if (_selectUi is not null)
        {
            _selectUi.Opened -= Hide;
            _selectUi.Closed -= OnChooserClosed;
        }
        if (_questController is { } quests)
        {
            quests.QuestStart -= HideFor;
            quests.QuestActivationStart -= HideFor;
            quests.QuestCompleted -= ShowAfter;
            quests.QuestActivationComplete -= ShowAfter;
            quests.QuestActivationComplete -= TabletAnimation;
        }
        if (_offerController is not null) _offerController.onTimeUpdate -= UpdateOfferTimer;
        if (_energyResource is not null) _energyResource.ValueChanged -= OnEnergyChanged;
        if (_starsResource is not null) _starsResource.ValueChanged -= OnStarsChanged;
        _scaleTebletAnimation?.Kill();
    }

    protected internal override void Update() => UpdateResources();

    // ---- the counts ----

    /// <summary>The energy (count and timer, or the unlimited time left) and the level, as they are now.</summary>
    public void UpdateResources()
    {
        if (_energyPlus.IsAlive()) _energyPlus!.SetActive(false);
        WriteLevel();
        if (_energyResource is not { } energy) return;
        if (energy.IsInfinity)
        {
            SetActive(_energyInfinityObject, true);
            SetActive(_energyObject, false);
            SetText(_energyInfinityTimerLabel, InfinityText(energy.InfinityTimeComplete - Clock.UtcNow));
            return;
        }
        SetActive(_energyInfinityObject, false);
        SetActive(_energyObject, true);
        SetText(_energyText, energy.Value.ToString(CultureInfo.InvariantCulture));
        if (energy.Value < energy.MaxValue)
        {
            long remaining = Remaining(energy);
            if (remaining <= 0)
            {
                energy.CheckTime();
                remaining = Math.Max(0, Remaining(energy));
            }
            if (energy.Value < energy.MaxValue)
            {
                SetText(_energyTimerLabel, RefillText(remaining));
                if (_energyPlus.IsAlive()) _energyPlus!.SetActive(true);
                return;
            }
            SetText(_energyText, energy.Value.ToString(CultureInfo.InvariantCulture));
        }
        SetText(_energyTimerLabel, MaxText);
    }

    static long Remaining(TimeResource energy) =>
        energy.EnergyPeriodTime - (long)Math.Floor((Clock.UtcNow - energy.LastTimeChanged).TotalSeconds);

    /// <summary>The unlimited time left: minutes and seconds under an hour, else whole hours, minutes and seconds.</summary>
    public static string InfinityText(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return left.TotalHours < 1
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", left.Minutes, left.Seconds)
            : HoursText(left);
    }

    /// <summary>Whole total hours, minutes and seconds ("2:05:09", "24:30:00").</summary>
    public static string HoursText(TimeSpan left) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D1}:{1:D2}:{2:D2}", (int)Math.Floor(left.TotalHours), left.Minutes, left.Seconds);

    /// <summary>The time to the next point of energy as minutes and seconds.</summary>
    public static string RefillText(long seconds)
    {
        var left = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", (int)Math.Floor(left.TotalMinutes), left.Seconds);
    }

    void OnEnergyChanged(NumericResource energy) => SetText(_energyText, energy.Value.ToString(CultureInfo.InvariantCulture));

    void OnStarsChanged(NumericResource stars)
    {
        WriteStars(stars.Value);
        if (stars.Value >= StarsToShowPopup && !PlayerPrefs.HasKey(StarsToShowPopupPrefKey))
        {
            _loader?.PopupManager?.OpenPopup(HelpStarsPopupName, true);
            PlayerPrefs.SetInt(StarsToShowPopupPrefKey, 0);
            PlayerPrefs.Save();
        }
    }

    void WriteStars(int stars) => SetText(_starsText, stars.ToString(CultureInfo.InvariantCulture));

    void WriteLevel()
    {
        if (_loader?.ResourceManager?.GetResourceByName(ResourceManager.Match3Level) is NumericResource level)
            SetText(_levelText, level.Value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The offer's countdown: hidden while a quest runs or once the offer is over.</summary>
    public void UpdateOfferTimer(TimeSpan left)
    {
        if (_questController?.IsActiveQuest == true)
        {
            SetActive(_offerTimerContainer, false);
            return;
        }
        if (!_offerTimerText.IsAlive()) return;
        if (left.TotalSeconds > 0)
        {
            _offerTimerText!.text = HoursText(left);
            SetActive(_offerTimerContainer, true);
        }
        else SetActive(_offerTimerContainer, false);
    }

    // ---- hiding ----

    /// <summary>Shows or hides the objects hidden while the tablet, the shop or the offer is open.</summary>
    public void hideUI(bool show)
    {
        foreach (var o in _LobbyHideUI)
            if (o.IsAlive()) o.SetActive(show);
    }

    void Hide() => SceneObject.SetActive(false);

    void HideFor(QuestModel _) => Hide();

    void ShowAfter(QuestModel _) => SceneObject.SetActive(true);

    void OnChooserClosed()
    {
        if (_questController?.IsActiveQuest != true) SceneObject.SetActive(true);
    }

    /// <summary>A quest's activation ended: the tablet button pulses and shows the new-quest mark.</summary>
    public void TabletAnimation(QuestModel _)
    {
        if (!_tabletButton.IsAlive()) return;
        _scaleTebletAnimation?.Kill();
        _scaleTebletAnimation = Tween.Scale(_tabletButton!.Transform, PulseScale, PulseSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopMode.PingPong);
        SetActive(_tabletNewQuestIcon, true);
    }

    // ---- the buttons ----

    public void StarsClick() => Open(HelpStarsPopupName);

    public void PlayGameButtonClick() => Open(LevelStartPopup.PopupName);

    /// <summary>The tablet, or the story's "to be continued" once its finishing quest is reached; the pulse stops.</summary>
    public void TabletButtonClick()
    {
        if (_scaleTebletAnimation is { } pulse)
        {
            pulse.Pause();
            if (_tabletButton.IsAlive()) _tabletButton!.Transform.LocalScale = Vector3.One;
        }
        SetActive(_tabletNewQuestIcon, false);
        if (_loader?.IsFinishQuest() == true)
        {
            Open(ToBeContinuePopup.PopupName);
            return;
        }
        OpenHiding(TabletPopup.PopupName);
    }

    public void OpenNotEnoughLifesPopup()
    {
        if (_lifesOpenBoosterPopup.IsAlive()) _lifesOpenBoosterPopup!.OpenPopup();
    }

    public void OpenBuyLifesPopup()
    {
        if (_energyResource is { } energy && energy.Value < energy.MaxValue && _lifesOpenBoosterPopup.IsAlive()) _lifesOpenBoosterPopup!.OpenPopup();
    }

    public void OpenSettingsPopup() => Open(MetaSettingsPopup.PopupName);

    public void OpenShopPopupHandler() => OpenHiding(ShopListPopup.PopupName);

    public void OfferButtonHandler() => OpenHiding(OfferController.PopupName);

    void Open(string name) => _loader?.PopupManager?.OpenPopup(name, true);

    void OpenHiding(string name) => _loader?.PopupManager?.OpenPopup(name, true, _ => hideUI(false), _ => hideUI(true));

    static void SetActive(SceneObject? o, bool active)
    {
        if (o.IsAlive() && o!.ActiveSelf != active) o.SetActive(active);
    }

    static void SetText(Text? label, string text)
    {
        if (label.IsAlive() && label!.text != text) label.text = text;
    }
}
