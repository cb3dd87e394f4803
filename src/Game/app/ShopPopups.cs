namespace Qelvar.GameCore;

/// <summary>
/// The shop ("ShopPopup"): a big tile for each big pack and a small one for each other, in the packs' order, each
/// with its price and a buy button. From a buy press until the store answers, the loading overlay covers the shop;
/// a completed purchase closes it (the tile's listener opens the success popup). The purchase itself is granted by
/// the billing manager, whether the shop is still open or not.
/// </summary>
public sealed class ShopListPopup : Popup
{
    public const string PopupName = "ShopPopup";

    public BigItemTemplate? _bigItemTemplate;
    public SmallItemTemplate? _smallItemTemplate;
    public ShopPacksData? _packsData;
    ShopIconsController? _controller;
    AbstractBillingManager? _billingManager;

    public ShopIconsController? Controller => _controller;

    protected internal override void Awake()
    {
        var loader = Loader.Instance;
        _controller = new ShopIconsController(_smallItemTemplate, _bigItemTemplate, loader?.ResourceManager);
        _controller.SetParentPopup(this);
        if (_packsData.IsAlive()) _controller.SetupShopData(_packsData!);
        _billingManager = loader?.BillingManager;
        _billingManager?.HearOutcomes(OnPurchaseExit, OnPurchaseComplete, true);
    }

    protected internal override void OnDestroy() => _billingManager?.HearOutcomes(OnPurchaseExit, OnPurchaseComplete, false);

    public void OnPurchaseExit(string productId) => HideLoadingOverlay();

    public void OnPurchaseComplete(string productId) => Close();

    public void OnBuyButtonPress() => ShowLoadingOverlay();
}

/// <summary>Builds the shop's tiles and hears the purchases their buttons start.</summary>
public sealed class ShopIconsController
{
    public const string SuccessPopup = SuccessPurchasePopup.PopupName;

    readonly RectTransform? _smallIconsContainer;
    readonly RectTransform? _bigIconsContainer;
    readonly SmallItemTemplate? _smallItemIcon;
    readonly BigItemTemplate? _bigItemIcon;
    readonly ResourceManager? _resourceManager;
    Popup? _popup;
    SuccessPurchasePopup? _successPurchasePopup;
    readonly List<ShopItemTemplate> _tiles = new();

    /// <summary>The controller over the two tile templates; each template's parent is the container of its tiles.</summary>
    public ShopIconsController(SmallItemTemplate? smallItemIcon, BigItemTemplate? bigItemIcon, ResourceManager? resourceManager)
    {
        _smallItemIcon = smallItemIcon;
        _bigItemIcon = bigItemIcon;
        _smallIconsContainer = smallItemIcon.IsAlive() ? smallItemIcon!.Transform.Parent?.SceneObject.GetComponent<RectTransform>() : null;
        _bigIconsContainer = bigItemIcon.IsAlive() ? bigItemIcon!.Transform.Parent?.SceneObject.GetComponent<RectTransform>() : null;
        _resourceManager = resourceManager;
    }

    /// <summary>The tiles built, in order.</summary>
    public IReadOnlyList<ShopItemTemplate> Tiles => _tiles;

    public SuccessPurchasePopup? LastSuccessPopup => _successPurchasePopup;

    public void SetParentPopup(Popup popup) => _popup = popup;

    /// <summary>A tile for each pack that is sold, in order: big or small as the pack says.</summary>
    public void SetupShopData(ShopPacksData packsData)
    {
        var billing = Loader.Instance?.BillingManager;
        foreach (var pack in packsData.itemData)
        {
            if (pack is null) continue;
            if (billing is not null && !billing.IsSold(pack.packName)) continue;
            if (pack.isBigIcon) CreateBigIcon(pack);
            else CreateSmallIcon(pack);
        }
    }

    public BigItemTemplate? CreateBigIcon(PackData pack) => Create(_bigItemIcon, _bigIconsContainer, pack);

    public SmallItemTemplate? CreateSmallIcon(PackData pack) => Create(_smallItemIcon, _smallIconsContainer, pack);

    T? Create<T>(T? template, RectTransform? container, PackData pack) where T : ShopItemTemplate
    {
        if (!template.IsAlive()) return null;
        var copy = World.Instantiate(template!.SceneObject, container.IsAlive() ? container!.Transform : null);
        copy.Name = pack.packName;
        var tile = copy.GetComponent<T>()!;
        tile.Setup(pack, Loader.Instance?.BillingManager, _resourceManager, this);
        copy.SetActive(true);
        _tiles.Add(tile);
        return tile;
    }

    /// <summary>A buy press: the shop shows its loading overlay.</summary>
    public void OnPurchaseStart(PackData pack)
    {
        if (_popup is ShopListPopup shop && shop.IsAlive()) shop.OnBuyButtonPress();
    }

    /// <summary>The tile's pack was bought (and granted by the billing manager): the event, then the success popup.</summary>
    public void OnPurchaseComplete(PackData pack)
    {
        ShellServices.SendEvent("purchase_" + pack.packName + "_success");
        _successPurchasePopup = Loader.Instance?.PopupManager?.OpenPopup(SuccessPopup, true) as SuccessPurchasePopup;
        _successPurchasePopup?.SetupRewardsData(pack);
    }
}

/// <summary>
/// A tile of the shop: its pack, the price, and a buy button. A buy press listens for its own pack's outcome once
/// (a second press after a failed attempt does not add a second listener) until the purchase ends either way or the
/// tile goes with the shop.
/// </summary>
public abstract class ShopItemTemplate : Component
{
    public Button? buyButton;
    protected PackData? _data;
    protected AbstractBillingManager? _billingManager;
    protected ResourceManager? _resourceManager;
    protected ShopIconsController? _controller;
    PurchaseListener? _purchase;

    public PackData? Data => _data;

    protected internal override void Awake() => buyButton?.onClick.AddListener(OnBuyButtonHandler);

    public virtual void Setup(PackData pack, AbstractBillingManager? billing, ResourceManager? resources, ShopIconsController? controller)
    {
        _data = pack;
        _billingManager = billing;
        _resourceManager = resources;
        _controller = controller;
        _purchase?.Listen(false);
        _purchase = new PurchaseListener(billing, () => _data?.packName, OnPurchaseComplete, cancelEnds: false, pendingEnds: true);
    }

    public void OnBuyButtonHandler()
    {
        if (_data is null || _billingManager is null) return;
        _controller?.OnPurchaseStart(_data);
        Listen(true);
        _billingManager.BuyProduct(_data.packName);
    }

    void Listen(bool on) => _purchase?.Listen(on);

    public void OnPurchaseComplete(string productName)
    {
        if (_data is null || productName != _data.packName) return;
        Listen(false);
        _controller?.OnPurchaseComplete(_data);
    }

    protected internal override void OnDestroy() => Listen(false);

    protected static void SetSprite(Image? image, Sprite? sprite)
    {
        if (!image.IsAlive()) return;
        image!.sprite = sprite;
        image.color = sprite is null ? new Color(1f, 1f, 1f, 0f) : Color.white;
    }

    protected static void SetText(Text? label, string text)
    {
        if (label.IsAlive()) label!.text = text;
    }

    protected static string Count(int quantity) => quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A big tile: the pack's picture, its main reward, a description, its other rewards as small icons, the price.</summary>
public sealed class BigItemTemplate : ShopItemTemplate
{
    public Text? priceText;
    public Image? headerImage;
    public Image? mainReward;
    public Text? mainRewardText;
    public RectTransform? panelParent;
    public PanelRewardIcon? panelRewardIcon;
    public Text? packageDescriptionText;

    public override void Setup(PackData pack, AbstractBillingManager? billing, ResourceManager? resources, ShopIconsController? controller)
    {
        base.Setup(pack, billing, resources, controller);
        if (packageDescriptionText.IsAlive())
        {
            var localization = packageDescriptionText!.GetComponent<TextLocalization>() ?? packageDescriptionText.SceneObject.AddComponent<TextLocalization>();
            localization.CurrentText = packageDescriptionText;
            localization.Key = pack.descriptionKey;
            localization.Recalculate();
        }
        billing?.GetPrice(pack.packName, priceText);
        SetSprite(headerImage, pack.packMainImage);
        if (pack.rewards.Length == 0) return;
        SetSprite(mainReward, pack.rewards[0].sprite);
        SetText(mainRewardText, Count(pack.rewards[0].quantity));
        if (!panelRewardIcon.IsAlive()) return;
        for (int i = 1; i < pack.rewards.Length; i++)
        {
            var icon = World.Instantiate(panelRewardIcon!.SceneObject, panelParent.IsAlive() ? panelParent!.Transform : null).GetComponent<PanelRewardIcon>()!;
            icon.SetupIcon(pack.rewards[i]);
            icon.SceneObject.SetActive(true);
        }
    }
}

/// <summary>A small tile: the pack's picture, its main reward and count, the price.</summary>
public sealed class SmallItemTemplate : ShopItemTemplate
{
    public Image? rewardIcon;
    public Image? packageHeader;
    public Text? priceText;
    public Text? rewardCountText;

    public override void Setup(PackData pack, AbstractBillingManager? billing, ResourceManager? resources, ShopIconsController? controller)
    {
        base.Setup(pack, billing, resources, controller);
        SetSprite(packageHeader, pack.packMainImage);
        if (pack.rewards.Length > 0) SetSprite(rewardIcon, pack.rewards[0].sprite);
        billing?.GetPrice(pack.packName, priceText);
        if (pack.rewards.Length > 0) SetText(rewardCountText, Count(pack.rewards[0].quantity));
    }
}

/// <summary>A small reward icon of a big tile: the picture and "xN", or a duration with the infinity mark.</summary>
public sealed class PanelRewardIcon : Component
{
    public Image? rewardIcon;
    public Text? rewardQuantityText;
    public Image? infinityIcon;

    public void SetupIcon(RewardItemData reward)
    {
        bool time = reward.type == ResourceType.Time;
        if (infinityIcon.IsAlive()) infinityIcon!.SceneObject.SetActive(time);
        if (rewardQuantityText.IsAlive())
            rewardQuantityText!.text = time ? LocalizationManager.GetFormattedDate(reward.quantity) : "x" + reward.quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (rewardIcon.IsAlive()) rewardIcon!.sprite = reward.sprite;
    }
}

/// <summary>
/// The popup after a purchase ("SuccessPurchasePopup"): one icon per reward of the pack, in a row. Icons are kept
/// when it closes and used again the next time.
/// </summary>
public class SuccessPurchasePopup : Popup
{
    public const string PopupName = "SuccessPurchasePopup";

    protected PackData? _packData;
    public SuccessProductIconTemplate? _productItemTemplate;
    public RectTransform? _panelParent;
    readonly Stack<SuccessProductIconTemplate> _iconsList = new();
    readonly List<SuccessProductIconTemplate> _visibleIcons = new();

    public IReadOnlyList<SuccessProductIconTemplate> VisibleIcons => _visibleIcons;
    public int PooledIcons => _iconsList.Count;

    public void SetupRewardsData(PackData pack)
    {
        _packData = pack;
        foreach (var reward in pack.rewards) InitializeIcons(reward);
    }

    public void InitializeIcons(RewardItemData reward)
    {
        SuccessProductIconTemplate? icon = null;
        while (_iconsList.Count > 0 && icon is null)
        {
            var pooled = _iconsList.Pop();
            if (pooled.IsAlive()) icon = pooled;
        }
        if (icon is null)
        {
            if (!_productItemTemplate.IsAlive()) return;
            icon = World.Instantiate(_productItemTemplate!.SceneObject, _panelParent.IsAlive() ? _panelParent!.Transform : null).GetComponent<SuccessProductIconTemplate>()!;
        }
        icon.Initialize(reward);
        _visibleIcons.Add(icon);
        icon.SceneObject.SetActive(true);
    }

    public override void Close()
    {
        foreach (var icon in _visibleIcons)
        {
            if (!icon.IsAlive()) continue;
            icon.SceneObject.SetActive(false);
            _iconsList.Push(icon);
        }
        _visibleIcons.Clear();
        base.Close();
    }
}

/// <summary>One reward of the success popup: the picture and "xN", or a duration (with the infinity mark, but for energy).</summary>
public sealed class SuccessProductIconTemplate : Component
{
    public Image? _productImage;
    public Text? _productCountText;
    public Image? _infinityImage;

    public void Initialize(RewardItemData reward)
    {
        if (_productImage.IsAlive()) _productImage!.sprite = reward.sprite;
        string text = "";
        bool infinity = false;
        if (reward.type == ResourceType.Time)
        {
            text = LocalizationManager.GetFormattedDate(reward.quantity);
            infinity = reward.name != ResourceManager.Energy;
        }
        else text = "x" + reward.quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_productCountText.IsAlive()) _productCountText!.text = text;
        if (_infinityImage.IsAlive()) _infinityImage!.SceneObject.SetActive(infinity);
    }
}

/// <summary>
/// The popup of a quest's reward ("RewardPopup"): it shows its rewards and grants them when it is made, so it is
/// never one of the cached popups (each opening is a new one).
/// </summary>
public sealed class RewardPopup : SuccessPurchasePopup
{
    public new const string PopupName = "RewardPopup";

    public RewardItemData[] _rewards = [];

    protected internal override void Awake()
    {
        foreach (var reward in _rewards) InitializeIcons(reward);
        RewardGranting.Grant(_rewards, Loader.Instance?.ResourceManager);
    }

    /// <summary>Sets the rewards and shows their icons (nothing grants them again).</summary>
    public void initRewardData(RewardItemData[] rewards)
    {
        _rewards = rewards ?? [];
        foreach (var reward in _rewards) InitializeIcons(reward);
    }
}
