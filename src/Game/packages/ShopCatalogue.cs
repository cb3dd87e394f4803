namespace Qelvar.GameCore;

/// <summary>
/// The products the game sells and the pack each one buys: two big packs (a one-time starter pack and a booster
/// pack) and three packs of gold. The game settings list the products and what each grants; the shop's tiles show
/// the same packs with their pictures. The local store's catalogue (assets/Store/catalogue.json) prices them.
/// </summary>
public static class ShopCatalogue
{
    public const string StarterPack = "starter_pack";
    public const string BoosterPack = "booster_pack";
    public const string GoldSmall = "gold_small";
    public const string GoldMedium = "gold_medium";
    public const string GoldLarge = "gold_large";
    /// <summary>The timed offer's pack: sold only through the offer popup, never in the shop.</summary>
    public const string OfferPackName = "offer_pack";

    /// <summary>One reward: its resource, kind, quantity and the name of its icon in the popups package.</summary>
    public sealed record Reward(string Name, ResourceType Type, int Quantity, string Icon);

    /// <summary>One pack: its product, the product's kind, its tile, the text key of its description, its picture and rewards.</summary>
    public sealed record Pack(string Product, ProductType Kind, bool Big, string DescriptionKey, string Picture, Reward[] Rewards);

    static Reward Gold(int n) => new(ResourceManager.Gold, ResourceType.Numeric, n, ShopArt.Gold);

    /// <summary>The packs in the order the shop shows them.</summary>
    public static readonly IReadOnlyList<Pack> All =
    [
        new(StarterPack, ProductType.NonConsumable, true, "pack_starter_text", ShopArt.Starter,
        [
            Gold(1000),
            new("multicolorGameBoost", ResourceType.Numeric, 2, ShopArt.Multicolor),
            new("fireworkGameBoost", ResourceType.Numeric, 2, ShopArt.Firework),
            new("scoopGameBoost", ResourceType.Time, 3600, ShopArt.Scoop),
        ]),
        new(BoosterPack, ProductType.Consumable, true, "pack_booster_text", ShopArt.Boosters,
        [
            Gold(1500),
            new("grayBombGameBoost", ResourceType.Numeric, 3, ShopArt.GrayBomb),
            new("fireworkGameBoost", ResourceType.Numeric, 3, ShopArt.Firework),
            new(ResourceManager.Energy, ResourceType.Time, 7200, ShopArt.Energy),
        ]),
        new(GoldSmall, ProductType.Consumable, false, "", ShopArt.CoinsSmall, [Gold(300)]),
        new(GoldMedium, ProductType.Consumable, false, "", ShopArt.CoinsMedium, [Gold(1000)]),
        new(GoldLarge, ProductType.Consumable, false, "", ShopArt.CoinsLarge, [Gold(2500)]),
    ];

    /// <summary>The timed offer's pack: gold, two kinds of bombs and an hour of unlimited energy.</summary>
    public static readonly Pack Offer = new(OfferPackName, ProductType.Consumable, true, "", ShopArt.Boosters,
    [
        Gold(2000),
        new("multicolorGameBoost", ResourceType.Numeric, 3, ShopArt.Multicolor),
        new("grayBombGameBoost", ResourceType.Numeric, 3, ShopArt.GrayBomb),
        new(ResourceManager.Energy, ResourceType.Time, 3600, ShopArt.Energy),
    ]);

    /// <summary>Every pack the game sells: the shop's, then the offer's.</summary>
    public static IEnumerable<Pack> Sold => All.Append(Offer);

    /// <summary>The products, each with its ids in the two stores.</summary>
    public static List<BillingProduct> Products() => Sold.Select(p => new BillingProduct
    {
        ProductName = p.Product,
        ProductType = p.Kind,
        GooglePlayName = Application.identifier + "." + p.Product,
        AppleAppStoreName = Application.identifier + ".ios." + p.Product,
    }).ToList();

    /// <summary>The packs as the game's data, with their pictures when <paramref name="sprite"/> gives them (by icon name).</summary>
    public static PackData[] Packs(Func<string, Sprite?>? sprite = null) => All.Select(p => Data(p, sprite)).ToArray();

    /// <summary>Every pack sold (the shop's and the offer's), as the game's data.</summary>
    public static PackData[] SoldPacks(Func<string, Sprite?>? sprite = null) => Sold.Select(p => Data(p, sprite)).ToArray();

    /// <summary>One pack as the game's data.</summary>
    public static PackData Data(Pack p, Func<string, Sprite?>? sprite = null) => new()
    {
        packName = p.Product,
        isBigIcon = p.Big,
        descriptionKey = p.DescriptionKey,
        packMainImage = sprite?.Invoke(p.Picture),
        rewards = p.Rewards.Select(r => new RewardItemData { name = r.Name, type = r.Type, quantity = r.Quantity, sprite = sprite?.Invoke(r.Icon) }).ToArray(),
    };

    /// <summary>The rewards of the quest reward popup (shown and granted when it opens).</summary>
    public static RewardItemData[] QuestRewards(Func<string, Sprite?>? sprite = null) =>
    [
        new() { name = ResourceManager.Gold, type = ResourceType.Numeric, quantity = 100, sprite = sprite?.Invoke(ShopArt.Gold) },
        new() { name = "fireworkGameBoost", type = ResourceType.Numeric, quantity = 1, sprite = sprite?.Invoke(ShopArt.Firework) },
    ];
}
