using System.Collections;
using System.Globalization;

namespace Qelvar.GameCore;

/// <summary>
/// The timed offer: a one-time sale of one pack, open for a fixed number of seconds. At every scene load it reads
/// the losses and, once the lobby tutorial is done, starts the offer the first time the level (or the level and the
/// losses) reach the settings; a qualifying loss starts it too (<see cref="CheckOffer"/>, <see cref="StartOffer"/>).
/// The end time is kept in the preferences ("offer_time", UTC in the round-trip form; the older local form still
/// reads). In the lobby a timer opens "OfferPopup" once per run, as soon as no quest runs, and tells every
/// listener the time left each frame; minus one second means the offer is over.
/// </summary>
public sealed class OfferController
{
    public const string OFFER_PREFS = "OfferWasShown";
    public const string OfferTimePrefs = "offer_time";
    public const string PopupName = "OfferPopup";
    public const string LobbySceneName = "Lobby";

    /// <summary>What <see cref="onTimeUpdate"/> carries once the offer is over.</summary>
    public static readonly TimeSpan Over = TimeSpan.FromSeconds(-1);

    readonly SceneLoader? _sceneLoader;
    readonly int _level;
    readonly int _offerTime;
    readonly int _loselevel;
    readonly int _lossesCount;
    bool _isLoaded1stTime = true;
    int _currentLoses;
    /// <summary>The offer's end, in UTC; far in the past until an offer is read or started.</summary>
    DateTime _toOfferTime = DateTime.MinValue;
    Routine? _timer;

    /// <summary>The time left of the running offer each frame of the lobby; <see cref="Over"/> once it is over.</summary>
    public event Action<TimeSpan>? onTimeUpdate;

    public OfferController(int level, int timeInterval, int loseLevel, int losesCount, SceneLoader? sceneLoader)
    {
        _level = level;
        _offerTime = timeInterval;
        _loselevel = loseLevel;
        _lossesCount = losesCount;
        _sceneLoader = sceneLoader;
        if (sceneLoader is not null) sceneLoader.SceneCompleteLoad += onSceneLoad;
    }

    /// <summary>How long an offer stays open, in seconds.</summary>
    public int OfferSeconds => _offerTime;

    /// <summary>The timer has not opened the offer popup in this run yet.</summary>
    public bool IsLoaded1stTime => _isLoaded1stTime;

    /// <summary>The offer's end (UTC).</summary>
    public DateTime OfferEnd => _toOfferTime;

    /// <summary>The losses read at the last scene load.</summary>
    public int CurrentLoses => _currentLoses;

    /// <summary>The lobby's timer runs.</summary>
    public bool IsTimerRunning => _timer is { IsDone: false };

    /// <summary>
    /// The time left: the end minus now, never more than the offer's full length (a clock set back does not lengthen
    /// it).
    /// </summary>
    public TimeSpan leftTime
    {
        get
        {
            var left = _toOfferTime == DateTime.MinValue ? TimeSpan.MinValue : _toOfferTime - Clock.UtcNow;
            var full = TimeSpan.FromSeconds(Math.Max(0, _offerTime));
            return left > full ? full : left;
        }
    }

    public bool isOfferFinished => leftTime.TotalSeconds <= 0;

    public bool isLobbyScene => _sceneLoader?.CurrentSceneName == LobbySceneName;

    /// <summary>
    /// A scene load may start the offer: the lobby tutorial is done, no offer was ever started, and the level has
    /// reached the offer's level, or the losing level with enough losses.
    /// </summary>
    public bool canWriteOfferTime
    {
        get
        {
            if (PlayerPrefs.GetInt(Loader.TutorialKey, 0) != 1 || PlayerPrefs.GetInt(OFFER_PREFS, 0) != 0) return false;
            int level = CurrentLevel;
            return level >= _level || (level >= _loselevel && _currentLoses >= _lossesCount);
        }
    }

    /// <summary>The level the player has reached: the level flow's, or the stored counter before the flow is built.</summary>
    static int CurrentLevel => Loader.Instance?.Match3Controller?.GetCurrentLevel() ?? ResourceValue(ResourceManager.Match3Level, 1);

    static int ResourceValue(string name, int otherwise) =>
        Loader.Instance?.ResourceManager?.GetResourceByName(name) is NumericResource resource ? resource.Value : otherwise;

    /// <summary>
    /// A loss starts the offer when it is at or above the losing level with enough losses, the timer has not shown
    /// the offer in this run, and no offer was ever started: the one-time offer does not come back.
    /// </summary>
    public bool CheckOffer(int level, int losses) =>
        level >= _loselevel && losses >= _lossesCount && _isLoaded1stTime && PlayerPrefs.GetInt(OFFER_PREFS, 0) == 0;

    /// <summary>Starts a new offer of the full length and its timer.</summary>
    public void StartOffer()
    {
        SetTime();
        StartTimerUpdate();
    }

    /// <summary>At every scene load: the losses, perhaps a new offer, the stored end, and in the lobby the timer.</summary>
    public void onSceneLoad(string sceneName)
    {
        _currentLoses = ResourceValue(ResourceManager.Losses, 0);
        if (canWriteOfferTime) SetTime();
        string stored = PlayerPrefs.GetString(OfferTimePrefs, "");
        if (StoredTime.TryParse(stored, out var end)) _toOfferTime = end;
        else if (stored.Length > 0) Log.Warning($"The stored \"{OfferTimePrefs}\" = \"{StoredTime.Shorten(stored)}\" can't be read: the offer counts as over.");
        if (!isLobbyScene) return;
        if (leftTime.TotalSeconds <= 0)
        {
            _toOfferTime = Clock.UtcNow;
            onTimeUpdate?.Invoke(Over);
        }
        else StartTimerUpdate();
    }

    void SetTime()
    {
        _toOfferTime = Clock.UtcNow.AddSeconds(_offerTime);
        PlayerPrefs.SetInt(OFFER_PREFS, 1);
        PlayerPrefs.SetString(OfferTimePrefs, StoredTime.Format(_toOfferTime));
        PlayerPrefs.Save();
    }

    /// <summary>Starts the timer routine (one at a time: a new one replaces the old).</summary>
    void StartTimerUpdate()
    {
        if (RoutineRunner.Instance is not { } runner)
        {
            Log.Warning("The offer's timer can't run: there is no routine runner.");
            return;
        }
        if (_timer is { IsDone: false }) _timer.Stop();
        _timer = runner.RunRoutine(TimerRoutine());
    }

    IEnumerator TimerRoutine()
    {
        yield return null;
        yield return null;
        while (true)
        {
            if (_isLoaded1stTime && Loader.Instance?.QuestController is not { IsActiveQuest: true })
            {
                _isLoaded1stTime = false;
                Loader.Instance?.PopupManager?.OpenPopup(PopupName, true);
            }
            var left = leftTime;
            onTimeUpdate?.Invoke(left);
            if (!isLobbyScene || left.TotalSeconds <= 0) yield break;
            yield return null;
        }
    }

    /// <summary>The offer's pack was bought: the offer is over now, for every listener.</summary>
    public void OnSuccessPurchase()
    {
        _toOfferTime = Clock.UtcNow;
        PlayerPrefs.SetInt(OFFER_PREFS, 1);
        PlayerPrefs.SetString(OfferTimePrefs, StoredTime.Format(_toOfferTime));
        PlayerPrefs.Save();
        onTimeUpdate?.Invoke(Over);
    }

    /// <summary>The offer popup's countdown: whole hours (however many), minutes and seconds; "00:00:00" once over.</summary>
    public static string TimerText(TimeSpan left)
    {
        if (left.TotalSeconds <= 0) return "00:00:00";
        long hours = (long)Math.Truncate(left.TotalHours);
        return string.Format(CultureInfo.InvariantCulture, "{0:D1}:{1:D2}:{2:D2}", hours, left.Minutes, left.Seconds);
    }
}

/// <summary>
/// The timed offer as the level flow asks it after a loss: whether the loss starts it, starting it (its timer opens
/// "OfferPopup" two frames later), and the seconds left for the level-start popup's sale promo.
/// </summary>
public sealed class LevelOffer(OfferController offer) : ILevelOffer
{
    public bool CheckOffer(int level, int losses) => offer.CheckOffer(level, losses);

    public void StartOffer() => offer.StartOffer();

    public string OfferPopupName => OfferController.PopupName;

    public double SecondsLeft => offer.isOfferFinished ? 0 : offer.leftTime.TotalSeconds;
}

/// <summary>
/// "OfferPopup": the offer's pack (an icon for each reward but gold, the gold on its own label), its price, the
/// discount and the countdown; the buy button buys the pack through the store, which grants it once.
/// </summary>
public sealed class OfferPopup : Popup
{
    public OfferItemIconTemplate? _offerItemIconTemplate;
    public ShopPacksData? _packsData;
    public int _discountInPercents;
    public Text? _timerText;
    public Text? _newPriceText;
    public Text? _discountPercentsText;
    public Text? _goldRewardText;
    public Button? _buyButton;

    OfferPopupController? _popupController;
    OfferController? _offerController;
    AbstractBillingManager? _billingManager;
    bool _buying;

    public OfferPopupController? Controller => _popupController;

    /// <summary>The offered pack: the first of the popup's packs.</summary>
    public PackData? Pack => _packsData.IsAlive() && _packsData!.itemData.Length > 0 ? _packsData.itemData[0] : null;

    protected internal override void Awake()
    {
        var loader = Loader.Instance;
        _billingManager = loader?.BillingManager;
        _buyButton?.onClick.AddListener(OnBuyButtonHandler);
        if (Pack is not { } pack)
        {
            Log.Error($"The popup \"{OfferController.PopupName}\" has no pack to offer.");
            return;
        }
        _popupController = new OfferPopupController(_offerItemIconTemplate, pack, loader);
        _popupController.SetupShopData();
        _billingManager?.GetPrice(pack.packName, _newPriceText);
        if (_goldRewardText.IsAlive() && pack.rewards.FirstOrDefault(r => r.name == ResourceManager.Gold) is { } gold)
            _goldRewardText!.text = string.Format(CultureInfo.InvariantCulture, "{0}", gold.quantity);
        if (_discountPercentsText.IsAlive()) _discountPercentsText!.text = _discountInPercents.ToString(CultureInfo.InvariantCulture) + "%";
        _billingManager?.HearOutcomes(OnPurchaseExit, OnPurchaseComplete, true);
    }

    protected internal override void OnDestroy()
    {
        if (_offerController is not null) _offerController.onTimeUpdate -= UpdateOfferTimer;
        _billingManager?.HearOutcomes(OnPurchaseExit, OnPurchaseComplete, false);
    }

    public override void Open()
    {
        _offerController = Loader.Instance?.OfferController;
        if (_offerController is not null)
        {
            _offerController.onTimeUpdate -= UpdateOfferTimer;
            _offerController.onTimeUpdate += UpdateOfferTimer;
            UpdateOfferTimer(_offerController.leftTime);
        }
        base.Open();
    }

    public override void Close()
    {
        if (_offerController is not null) _offerController.onTimeUpdate -= UpdateOfferTimer;
        base.Close();
    }

    public void UpdateOfferTimer(TimeSpan span)
    {
        if (_timerText.IsAlive()) _timerText!.text = OfferController.TimerText(span);
    }

    /// <summary>The buy button: the loading overlay and the purchase; a second press while it is under way does nothing.</summary>
    public void OnBuyButtonHandler()
    {
        if (_buying || _popupController is null || Pack is not { } pack) return;
        _buying = true;
        ShowLoadingOverlay();
        _popupController.MakePurchase(pack, null);
    }

    public void OnPurchaseExit(string productId)
    {
        if (Pack is { } pack && productId != pack.packName) return;
        _buying = false;
        HideLoadingOverlay();
    }

    public void OnPurchaseComplete(string productId)
    {
        if (Pack is { } pack && productId != pack.packName) return;
        if (SceneObject.ActiveSelf) ForceClose();
    }
}

/// <summary>The offer popup's icons and purchase: it hears its own pack's outcome and ends the offer once it is bought.</summary>
public sealed class OfferPopupController
{
    readonly RectTransform? _iconsContainer;
    readonly OfferItemIconTemplate? _offerItemIcon;
    readonly ResourceManager? _resourceManager;
    readonly AbstractBillingManager? _billingManager;
    readonly OfferController? _offerController;
    readonly PackData _pack;
    readonly List<OfferItemIconTemplate> _icons = new();
    Action? _closeOnSuccsess;
    readonly PurchaseListener _purchase;
    SuccessPurchasePopup? _successPurchasePopup;

    public OfferPopupController(OfferItemIconTemplate? icon, PackData pack, Loader? loader)
    {
        _offerItemIcon = icon;
        _iconsContainer = icon.IsAlive() ? icon!.Transform.Parent?.SceneObject.GetComponent<RectTransform>() : null;
        _pack = pack;
        _resourceManager = loader?.ResourceManager;
        _billingManager = loader?.BillingManager;
        _offerController = loader?.OfferController;
        _purchase = new PurchaseListener(_billingManager, () => _pack.packName, OnPurchaseComplete, cancelEnds: true, pendingEnds: false);
    }

    /// <summary>The icons made, in the pack's order.</summary>
    public IReadOnlyList<OfferItemIconTemplate> Icons => _icons;

    public SuccessPurchasePopup? LastSuccessPopup => _successPurchasePopup;

    /// <summary>An icon for every reward of the pack but gold, in order.</summary>
    public void SetupShopData()
    {
        foreach (var reward in _pack.rewards)
            if (reward is not null && reward.name != ResourceManager.Gold) CreateOfferItemIcon(reward);
    }

    public OfferItemIconTemplate? CreateOfferItemIcon(RewardItemData reward)
    {
        if (!_offerItemIcon.IsAlive()) return null;
        var copy = World.Instantiate(_offerItemIcon!.SceneObject, _iconsContainer.IsAlive() ? _iconsContainer!.Transform : null);
        var icon = copy.GetComponent<OfferItemIconTemplate>()!;
        icon.SetupIconData(reward, this);
        copy.SetActive(true);
        _icons.Add(icon);
        return icon;
    }

    public void MakePurchase(PackData pack, Action? closeOnSuccsess)
    {
        if (_billingManager is null) return;
        _closeOnSuccsess = closeOnSuccsess;
        Listen(true);
        _billingManager.BuyProduct(pack.packName);
    }

    void Listen(bool on) => _purchase.Listen(on);

    /// <summary>
    /// The pack was bought (the billing layer has granted it, once, before telling): the offer ends, and the success
    /// popup shows what it gave.
    /// </summary>
    public void OnPurchaseComplete(string productName)
    {
        if (productName != _pack.packName) return;
        Listen(false);
        _closeOnSuccsess?.Invoke();
        _offerController?.OnSuccessPurchase();
        _successPurchasePopup = Loader.Instance?.PopupManager?.OpenPopup(SuccessPurchasePopup.PopupName, true) as SuccessPurchasePopup;
        _successPurchasePopup?.SetupRewardsData(_pack);
    }
}

/// <summary>One reward icon of the offer popup: its picture and "xN", or a duration.</summary>
public sealed class OfferItemIconTemplate : Component
{
    public Image? rewardIcon;
    public Text? rewardCountText;
    RewardItemData? _data;
    OfferPopupController? _controller;

    public RewardItemData? Data => _data;

    public void SetupIconData(RewardItemData reward, OfferPopupController? controller)
    {
        _data = reward;
        _controller = controller;
        if (rewardIcon.IsAlive()) rewardIcon!.sprite = reward.sprite;
        if (!rewardCountText.IsAlive()) return;
        rewardCountText!.text = reward.type == ResourceType.Time
            ? LocalizationManager.GetFormattedDate(reward.quantity)
            : "x" + reward.quantity.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The offer's promo block on other popups: the time left (hours and minutes) and a button to the offer.</summary>
public sealed class SalePromoBlock : Component
{
    public Text? _Timer;
    public Button? _moreButton;
    OfferController? _offerController;
    int _shownSeconds = -1;

    protected internal override void Awake()
    {
        _offerController = Loader.Instance?.OfferController;
        if (_offerController is not null) _offerController.onTimeUpdate += UpdateOfferTimer;
        _moreButton?.onClick.AddListener(ClickMoreButton);
        if (_offerController is not null) UpdateOfferTimer(_offerController.leftTime);
    }

    protected internal override void OnDestroy()
    {
        if (_offerController is not null) _offerController.onTimeUpdate -= UpdateOfferTimer;
    }

    public void UpdateOfferTimer(TimeSpan _)
    {
        if (!_Timer.IsAlive() || _offerController is null) return;
        int seconds = (int)Math.Clamp(Math.Truncate(_offerController.leftTime.TotalSeconds), 0, int.MaxValue);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _Timer!.text = LocalizationManager.GetFormattedDate(seconds);
    }

    /// <summary>
    /// Shows the time left now. The offer's time event comes only in the lobby, so a popup showing the block
    /// elsewhere (the level-start popup after a loss) keeps it counting with this.
    /// </summary>
    public void Refresh()
    {
        _offerController ??= Loader.Instance?.OfferController;
        UpdateOfferTimer(TimeSpan.Zero);
    }

    public void ClickMoreButton() => Loader.Instance?.PopupManager?.OpenPopup(OfferController.PopupName, true);
}
