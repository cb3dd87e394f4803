using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// "BuyBoosterPopup": buys an amount of a resource for gold. A purchase sends a row of coins along a curve to the
/// finish point and closes the popup once the last coin has gone; with too little gold the shop opens over it and
/// the popup can be used again. A second press while a purchase is under way buys nothing.
/// </summary>
public sealed class BuyBoosterPopup : Popup
{
    public const string PopupName = "BuyBoosterPopup";

    public Text? _headerLabel;
    public Text? _contentLabel;
    public Text? _costLabel;
    public Text? _amountLabel;
    public Image? _boosterImage;
    public Button? _buyButton;
    public SceneObject? _coinObject;
    public int _coinsCount = 10;
    public float _animationTime = 0.5f;
    public float _delayBetweenCoins = 0.1f;
    public float _endDelay = 0.2f;
    public AnimationCurve? _animationCurve;
    public SceneObject? _animationFinishPosition;
    public Vector3 _bezierCPK1 = new(0.2f, 0.6f, 1f);
    public Vector3 _bezierCPK2 = new(0.7f, 0.2f, 1f);

    string _resourceName = "";
    int _resourceCost;
    int _resourceAmount;
    bool _clicked;
    readonly List<SceneObject> _coins = new();

    public string ResourceName => _resourceName;
    public int ResourceCost => _resourceCost;
    public int ResourceAmount => _resourceAmount;
    /// <summary>A purchase is under way (from the press until the close, or back to idle after a refused one).</summary>
    public bool Clicked => _clicked;
    /// <summary>The coins sent off, the last to start first.</summary>
    public IReadOnlyList<SceneObject> Coins => _coins;

    protected internal override void Awake() => _buyButton?.onClick.AddListener(OnBuyButtonClick);

    public void Initialize(string resourceName, string headerKey, string contentKey, int cost, int amount, Sprite? sprite)
    {
        TextLocalization.SetKey(_headerLabel, headerKey);
        TextLocalization.SetKey(_contentLabel, contentKey);
        if (_costLabel.IsAlive()) _costLabel!.text = cost.ToString(CultureInfo.InvariantCulture);
        if (_amountLabel.IsAlive()) _amountLabel!.text = "x" + amount.ToString(CultureInfo.InvariantCulture);
        if (_boosterImage.IsAlive())
        {
            _boosterImage!.sprite = sprite;
            _boosterImage.color = sprite is null ? new Color(1f, 1f, 1f, 0f) : Color.white;
        }
        _resourceName = resourceName ?? "";
        _resourceCost = cost;
        _resourceAmount = amount;
        _clicked = false;
    }

    public void OnBuyButtonClick()
    {
        if (_clicked) return;
        _clicked = true;
        var resources = Loader.Instance?.ResourceManager;
        if (resources is not null && resources.BuyResource(_resourceName, _resourceCost, _resourceAmount)) PlayCoinAnimation();
        else _clicked = false;
    }

    /// <summary>How long after the purchase the popup closes, in scaled seconds.</summary>
    public float CloseDelay => _animationTime + _endDelay + _delayBetweenCoins * Math.Max(0, _coinsCount - 1);

    public void PlayCoinAnimation()
    {
        if (_coinObject.IsAlive() && _animationFinishPosition.IsAlive())
        {
            var start = _coinObject!.Transform.Position;
            var finish = _animationFinishPosition!.Transform.Position;
            var d = finish - start;
            var p1 = start + new Vector3(_bezierCPK1.X * d.X, _bezierCPK1.Y * d.Y, start.Z);
            var p2 = finish + new Vector3(-_bezierCPK2.X * d.X, -_bezierCPK2.Y * d.Y, start.Z);
            for (int n = _coinsCount - 1; n >= 0; n--)
            {
                var coin = World.Instantiate(_coinObject, Transform);
                coin.Name = "FlyingCoin" + n.ToString(CultureInfo.InvariantCulture);
                coin.Transform.Position = start;
                coin.SetActive(true);
                _coins.Add(coin);
                var flight = Tween.MoveBezier(coin.Transform, p1, p2, finish, _animationTime).SetDelay(_delayBetweenCoins * n);
                if (_animationCurve is not null) flight.SetEase(_animationCurve);
                float endDelay = _endDelay;
                flight.OnComplete(() => Tween.Delay(endDelay, () => { if (coin.IsAlive()) coin.SetActive(false); }, coin));
            }
        }
        StartRoutine(CloseAfterCoins());
    }

    IEnumerator CloseAfterCoins()
    {
        yield return new WaitForSeconds(CloseDelay);
        Close();
    }

    public override void Close()
    {
        foreach (var coin in _coins)
            if (coin.IsAlive()) World.DestroyObject(coin);
        _coins.Clear();
        _clicked = false;
        base.Close();
    }
}

/// <summary>A button's component that opens "BuyBoosterPopup" for its resource, price, amount, texts and picture.</summary>
public sealed class OpenBuyBoosterPopup : Component
{
    public string _resourceName = "";
    public string _resourceHeaderKey = "";
    public string _resourceContentKey = "";
    public int _resourceCost;
    public int _resourceAmount;
    public Sprite? _boosterSprite;
    PopupManager? _listening;

    protected internal override void Awake() => GetComponent<Button>()?.onClick.AddListener(OpenPopup);

    protected internal override void OnDestroy()
    {
        if (_listening is not null) _listening.OnPopupOpen -= OnPopupOpen;
    }

    public void OpenPopup()
    {
        if (Loader.Instance?.PopupManager is not { } popups) return;
        if (_listening is null)
        {
            _listening = popups;
            popups.OnPopupOpen += OnPopupOpen;
        }
        popups.OpenPopup(BuyBoosterPopup.PopupName, true);
    }

    void OnPopupOpen(Popup popup)
    {
        if (popup is not BuyBoosterPopup buy) return;
        _listening!.OnPopupOpen -= OnPopupOpen;
        _listening = null;
        buy.Initialize(_resourceName, _resourceHeaderKey, _resourceContentKey, _resourceCost, _resourceAmount, _boosterSprite);
    }
}

/// <summary>
/// The energy refill popup: the time to the next point of energy ("Max" when full, "Infinity" while unlimited) and a
/// button that buys five points for 400 gold. At full or unlimited energy the button buys nothing and takes no gold;
/// gold and energy are written together.
/// </summary>
public sealed class NotEnoughLifesPopup : Popup
{
    public const string PopupName = "NotEnoughLifesPopup";
    public const int cost = 400;
    public const int Amount = 5;

    public Text? _timeCounter;
    public Button? _getLifesButton;
    TimeResource? _energyResource;
    ResourceManager? _resourceManager;

    protected internal override void Awake()
    {
        _resourceManager = Loader.Instance?.ResourceManager;
        _energyResource = _resourceManager?.GetResourceByName(ResourceManager.Energy) as TimeResource;
        _getLifesButton?.onClick.AddListener(GetLifesButtonClick);
        ShowCounter();
    }

    protected internal override void Update() => ShowCounter();

    void ShowCounter()
    {
        if (_energyResource is not { } energy || !_timeCounter.IsAlive()) return;
        _timeCounter!.text = CounterText(energy);
    }

    /// <summary>"Infinity", "Max", or the minutes and seconds to the next point without leading zeros ("4:5").</summary>
    public static string CounterText(TimeResource energy)
    {
        if (energy.IsInfinity) return LocalizationManager.Text("lifes_infinity");
        if (energy.Value >= energy.MaxValue) return LocalizationManager.Text("lifes_max");
        long left = SecondsLeft(energy);
        if (left <= 0)
        {
            energy.CheckTime();
            if (energy.Value >= energy.MaxValue) return LocalizationManager.Text("lifes_max");
            left = Math.Max(0, SecondsLeft(energy));
        }
        return (left / 60).ToString(CultureInfo.InvariantCulture) + ":" + (left % 60).ToString(CultureInfo.InvariantCulture);
    }

    static long SecondsLeft(TimeResource energy) =>
        energy.EnergyPeriodTime - (long)Math.Truncate((Clock.UtcNow - energy.LastTimeChanged).TotalSeconds);

    /// <summary>Buys five points of energy for 400 gold when the gold is there and the energy is neither full nor unlimited.</summary>
    public void GetLifesButtonClick()
    {
        if (_resourceManager is null || _energyResource is not { } energy) return;
        if (_resourceManager.GetResourceByName(ResourceManager.Gold) is not NumericResource gold || gold.Value < cost) return;
        if (energy.IsInfinity || energy.Value >= energy.MaxValue) return;
        gold.CreateAndApplyAddValue(-cost);
        energy.CreateAndApplyAddValue(Amount);
        _resourceManager.SaveModifications([gold, energy]);
    }
}

/// <summary>"NotEnoughStarsPopup": too few stars for a quest; its button leads to the next level.</summary>
public sealed class NotEnoughStarsPopup : Popup
{
    public const string PopupName = "NotEnoughStarsPopup";
    public const string LevelStartPopup = "LevelStartPopup";

    public Button? _playButton;

    protected internal override void Awake() => _playButton?.onClick.AddListener(StartNextLevel);

    /// <summary>Closes itself and opens the level-start popup (closed first, so it does not come back when that one closes).</summary>
    public void StartNextLevel()
    {
        if (SceneObject.ActiveSelf) ForceClose();
        Loader.Instance?.PopupManager?.OpenPopup(LevelStartPopup, true);
    }
}

/// <summary>"ToBeContinuePopup": shown after the last level; nothing of its own.</summary>
public sealed class ToBeContinuePopup : Popup
{
    public const string PopupName = "ToBeContinuePopup";
}
