/*
 * Checks how billing decides which packs may be sold and what becomes of a purchase it can't
 * grant. A test puts its packs into a StoreRun, calls Ready, which starts billing and checks them,
 * and then buys and lets time run. Packs and LogCapture must be set up before Ready, since the
 * problems are logged during it. Results are read from the log, the events, the player's gold and
 * the store's own ledger, which is separate from the game's ledger of grants.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>The packs checked at start against the products and the player's resources, and the ledger of grants.</summary>
public sealed class PackCheckTests : IDisposable
{
    readonly StoreRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// A pack is tied to its product only by having the same name.
    /// </summary>
    static PackData Pack(string product, params RewardItemData[] rewards) => new() { packName = product, rewards = rewards };

    /// <summary>
    /// The quantity is an amount for a Numeric reward and a number of seconds for a Time reward.
    /// </summary>
    static RewardItemData Reward(string name, ResourceType type, int quantity) => new() { name = name, type = type, quantity = quantity };

    /// <summary>
    /// Rewards are counted from 0: in the second row the first reward is valid, so the report names
    /// reward 1. The texts put a plus before any amount, hence "+-50".
    /// </summary>
    public static TheoryData<PackData, string> BadPacks => new()
    {
        { Pack("gold_small", Reward("diamonds", ResourceType.Numeric, 5)), "its reward 0 (diamonds +5) names no numeric resource \"diamonds\"" },
        { Pack("gold_small", Reward("gold", ResourceType.Numeric, 10), Reward("gold", ResourceType.Time, 60)), "its reward 1 (gold 60 s unlimited) names no time resource \"gold\"" },
        { Pack("gold_small", Reward("gold", ResourceType.Numeric, 0)), "its reward 0 (gold +0) gives 0 of \"gold\"" },
        { Pack("gold_small", Reward("gold", ResourceType.Numeric, -50)), "its reward 0 (gold +-50) gives -50 of \"gold\"" },
        { Pack("gold_small"), "it holds no reward" },
        { Pack("gems_pack", Reward("gold", ResourceType.Numeric, 10)), "no product of the game has its name" },
    };

    [Theory]
    [MemberData(nameof(BadPacks))]
    public void A_pack_that_does_not_check_out_is_reported_by_name_and_reward_and_is_not_sold(PackData pack, string problem)
    {
        // The bad pack takes the place of the shipped one with its name, so no name occurs twice
        // and the rest of the catalogue stays valid. That is why exactly one error is expected and
        // GoldLarge is still sold.
        _run.Packs = [pack, .. ShopCatalogue.Packs().Where(p => p.packName != pack.packName)];
        using var log = new LogCapture();
        var billing = _run.Ready();
        Assert.Equal([$"The pack \"{pack.packName}\" is not sold: {problem}."], log.Errors);
        Assert.False(billing.IsSold(pack.packName));
        Assert.True(billing.IsSold(ShopCatalogue.GoldLarge));

        // A pack that is not sold can still be asked for; the request must fail before the store
        // takes a payment.
        billing.BuyProduct(pack.packName);
        _run.Run(0.2f);
        Assert.Equal(["failed " + pack.packName], _run.Events);
        Assert.Empty(_run.Store.Ledger);   // nothing was paid
        Assert.Equal(0, _run.Gold);
    }

    [Fact]
    public void Every_shipped_pack_checks_out_and_the_shipped_catalogue_prices_every_product()
    {
        using var log = new LogCapture();
        var billing = _run.Ready();
        Assert.Empty(log.Errors);
        // The set of sold packs is compared in sorted form, but the products in the settings must
        // also follow the catalogue's order.
        Assert.Equal(ShopCatalogue.Sold.Select(p => p.Product).Order(), billing.Grants!.Sold.Order());
        Assert.All(ShopCatalogue.Sold, p => Assert.StartsWith("$", billing.GetProductPrice(p.Product)));
        Assert.Equal(ShopCatalogue.Sold.Select(p => p.Product), GameSettingsData.Default().BillingProducts.Select(p => p.ProductName));
    }

    [Fact]
    public void A_paid_purchase_of_a_pack_no_longer_sold_grants_nothing_stays_with_the_store_and_comes_once_it_is_mended()
    {
        _run.Ready();
        // The payment goes through while the run advances, so locking the resources before Run
        // lets the purchase be paid but keeps it from being granted.
        _run.Billing.BuyProduct(ShopCatalogue.GoldSmall);
        _run.Resources.Lock();   // the purchase is paid but, held back, not yet confirmed when the game goes
        _run.Run(0.1f);
        var paid = _run.Store.Ledger.Single().Id;

        // The next start has a broken gold pack: the purchase waits with the store.
        _run.Packs = [Pack(ShopCatalogue.GoldSmall, Reward("diamonds", ResourceType.Numeric, 300))];
        // Each run has its own files, so the store's catalogue and ledger are copied over for the
        // second run to find the unconfirmed purchase. The copy must come before Ready.
        var next = new StoreRun(restart: true);
        try
        {
            File.Copy(_run.CatalogueFile, next.CatalogueFile, true);
            File.Copy(_run.LedgerFile, next.LedgerFile, true);
            next.Packs = _run.Packs;
            using (var log = new LogCapture())
            {
                next.Ready();
                next.Run(0.1f);
                // Looks for one error among several, as the broken pack itself is reported at the
                // start too.
                Assert.Contains(log.Errors, e => e == $"The purchase {paid} of \"gold_small\" grants nothing: the product is not sold. It stays with the store, unconfirmed.");
            }
            Assert.Equal(0, next.Gold);
            Assert.Equal([StoreTransactionState.Paid], next.States);
            Assert.Equal(["failed gold_small"], next.Events);

            // Mended: the start after grants it once.
            next.Packs = ShopCatalogue.Packs();
            // Ready on the same run checks the mended packs, and the waiting purchase is granted
            // without a new BuyProduct. Gold of 300 is one grant of the pack.
            next.Ready();
            next.Run(0.1f);
            Assert.Equal(300, next.Gold);
            Assert.Equal([StoreTransactionState.Confirmed], next.States);
        }
        finally { next.Dispose(); }
    }

    [Fact]
    public void A_ledger_of_grants_that_cant_be_read_is_kept_aside_and_read_as_empty()
    {
        // This is well-formed JSON whose entry has an empty id, so it is the check of the entries
        // that rejects it, not the parser. The whole text must survive unchanged under BrokenKey.
        PlayerPrefs.SetString(PurchaseLedger.PrefKey, "{\"granted\":[{\"id\":\"\"}]}");
        using var log = new LogCapture();
        Assert.Empty(PurchaseLedger.Read());
        Assert.Equal("The ledger of granted purchases (the preference \"grantedPurchases\") can't be read: an entry has no transaction id. " +
            "Its text is kept as \"grantedPurchases.broken\"; it is read as empty and written again at the next purchase.", Assert.Single(log.Errors));
        Assert.Equal("{\"granted\":[{\"id\":\"\"}]}", PlayerPrefs.GetString(PurchaseLedger.BrokenKey));
    }
}
