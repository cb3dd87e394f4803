/*
 * Runs the billing manager against a simulated store and follows each purchase through four
 * traces: the events raised, the gold granted, the state in the store's ledger and the entries in
 * the grant ledger. StoreRun supplies the parts: Start makes a new store and manager over the same
 * files, as a restart of the game would, and Ready also steps until the store is initialized.
 * Outcomes and settings files must be in place before or during that start, or queued before the
 * purchase they are for. Several tests start twice over one run to show what survives.
 */
using System.Text.Json;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>
/// The billing manager over the local store: each outcome the store can give a purchase, the store not ready or
/// offline, unknown products, restoring, prices, and the grant made once per transaction whatever comes twice.
/// </summary>
public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own world,
    /// temporary folder and event list.
    /// </summary>
    readonly StoreRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Each row holds the outcome's word, the events in order, the gold afterwards and the states
    /// left in the store's ledger. A cancel raises two events, cancelled and then failed. Declined
    /// and cancelled purchases leave no ledger entry, while a pending one stays there without a
    /// grant.
    /// </summary>
    public static TheoryData<string, string[], int, StoreTransactionState[]> Outcomes => new()
    {
        { "approve", ["complete gold_small"], 300, [StoreTransactionState.Confirmed] },
        { "decline", ["failed gold_small"], 0, [] },
        { "decline SignatureInvalid", ["failed gold_small"], 0, [] },
        { "cancel", ["cancelled gold_small", "failed gold_small"], 0, [] },
        { "slow", ["complete gold_small"], 300, [StoreTransactionState.Confirmed] },
        { "pending", ["pending gold_small"], 0, [StoreTransactionState.Pending] },
    };

    /// <summary>
    /// The default arm stands for "pending", so a misspelt word in the table would also be played
    /// as a pending payment.
    /// </summary>
    static StoreOutcome Outcome(string word) => word switch
    {
        "approve" => StoreOutcome.Approve,
        "decline" => StoreOutcome.Decline(),
        "decline SignatureInvalid" => StoreOutcome.Decline(PurchaseFailureReason.SignatureInvalid),
        "cancel" => StoreOutcome.Cancel,
        "slow" => StoreOutcome.Slow(2f),
        _ => StoreOutcome.Pending,
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_outcome_of_the_store_raises_its_events_and_grants_only_a_payment(string outcome, string[] events, int gold, StoreTransactionState[] ledger)
    {
        var billing = _run.Ready(s => s.Enqueue(Outcome(outcome)));
        billing.BuyProduct(ShopCatalogue.GoldSmall);
        if (outcome == "slow")
        {
            // The slow outcome takes 2 s, so at 1.5 s there must be neither event nor gold. The
            // further 2.5 s brings it to 4 s, well past the payment.
            _run.Run(1.5f);
            Assert.Empty(_run.Events);   // still paying
            Assert.Equal(0, _run.Gold);
        }
        _run.Run(2.5f);
        Assert.Equal(events, _run.Events);
        Assert.Equal(gold, _run.Gold);
        Assert.Equal(ledger, _run.States);
        // Turns the gold into the expected number of grant entries: 300 / 300 = 1 for a payment
        // and 0 / 300 = 0 for the rest.
        Assert.Equal(gold / 300, _run.Billing.Grants!.Ledger.Entries.Count);
        if (outcome == "approve")
        {
            // The store's data of the product: its price, currency and the last transaction.
            Assert.Equal(0.99f, billing.GetProductPriceNum(ShopCatalogue.GoldSmall));
            Assert.Equal("USD", billing.GetProductCurrencyCode(ShopCatalogue.GoldSmall));
            Assert.Equal("$0.99", billing.GetProductPrice(ShopCatalogue.GoldSmall));
            Assert.Equal(_run.Store.Ledger[0].Id, billing.GetProductTransactionId(ShopCatalogue.GoldSmall));
            Assert.Equal(300, PlayerPrefs.GetInt(ResourceManager.Gold));
        }
    }

    [Fact]
    public void A_pending_payment_is_granted_once_it_goes_through_with_or_without_a_shop()
    {
        _run.Ready(s => s.Enqueue(StoreOutcome.Pending));
        _run.Billing.BuyProduct(ShopCatalogue.GoldMedium);
        _run.Run(0.1f);
        Assert.Equal(["pending gold_medium"], _run.Events);

        // It goes through at the store's next start.
        _run.Start();
        // The second start builds a new store over the same ledger file, where the payment is
        // still pending. The event list belongs to the run, not to the manager, so it shows both
        // starts in order.
        _run.Run(0.1f);
        Assert.Equal(["pending gold_medium", "complete gold_medium"], _run.Events);
        Assert.Equal(1000, _run.Gold);
        Assert.Equal([StoreTransactionState.Confirmed], _run.States);
    }

    [Fact]
    public void Before_the_store_is_ready_a_purchase_fails_at_once_and_an_unknown_product_fails_with_an_error()
    {
        // Start is used instead of Ready so that no frame has run and the store isn't initialized.
        // The purchase fails inside the call, and the price is an empty string.
        var billing = _run.Start();
        billing.BuyProduct(ShopCatalogue.GoldSmall);
        Assert.Equal(["failed gold_small"], _run.Events);
        Assert.False(billing.IsInitialized);
        Assert.Equal("", billing.GetProductPrice(ShopCatalogue.GoldSmall));

        _run.Run(0.1f);
        using var log = new LogCapture();
        billing.BuyProduct("no_such_pack");
        Assert.Equal(["failed gold_small", "failed no_such_pack"], _run.Events);
        Assert.Contains("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase", log.Errors);
        // The extra half second would let a purchase come through late; the empty ledger shows
        // that neither request reached the store as a transaction.
        _run.Run(0.5f);
        Assert.Empty(_run.Store.Ledger);
        Assert.Equal(0, _run.Gold);
    }

    [Fact]
    public void A_product_the_catalogue_does_not_price_is_not_available_and_fails_with_the_error()
    {
        // This catalogue prices only gold_small, while the billing manager still lists all the
        // shop's products. The second run joins the world already made for this test instead of
        // restarting it. The price text is shown just as the catalogue writes it, with its comma
        // and euro sign.
        var run = new StoreRun("""{"products":[{"id":"gold_small","price":"0,99 €","amount":0.99,"currency":"EUR"}]}""", restart: false);
        try
        {
            var billing = run.Ready();
            Assert.Equal("0,99 €", billing.GetProductPrice(ShopCatalogue.GoldSmall));
            Assert.Equal("", billing.GetProductPrice(ShopCatalogue.GoldLarge));
            using var log = new LogCapture();
            billing.BuyProduct(ShopCatalogue.GoldLarge);
            Assert.Equal(["failed gold_large"], run.Events);
            Assert.Single(log.Errors, e => e.StartsWith("BuyProductID: FAIL.", StringComparison.Ordinal));
        }
        finally { run.Dispose(); }
    }

    [Fact]
    public void Offline_the_store_fails_to_start_and_tries_once_more_a_frame_after_the_network_is_back_with_the_same_products()
    {
        using var log = new LogCapture();
        // Offline has to be set in the prepare step, before the billing manager is made over the
        // store; setting it after the start could come too late for the first attempt.
        _run.Start(s => s.Offline = true);
        _run.Run(0.1f);
        Assert.Contains(log.Messages, m => m.text == "OnInitializeFailed InitializationFailureReason:PurchasingUnavailable");
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        // Copied before the network returns, so the retry's registrations can be compared with
        // those of the first attempt. Equal lists mean the products were neither lost nor
        // registered twice.
        var registered = _run.Store.RegisteredProducts.ToList();
        _run.Run(5f);
        Assert.Equal(1, _run.Store.Initializations);   // no attempt while unreachable
        Assert.False(_run.Billing.IsInitialized);

        _run.Store.Offline = false;
        Assert.True(_run.World.RunUntil(() => _run.Store.Initializations == 2, 70), "no new attempt once the network was back");
        // Five more seconds without a third attempt show that the retries stop once one has
        // succeeded.
        _run.Run(5f);
        Assert.Equal(2, _run.Store.Initializations);
        Assert.True(_run.Billing.IsInitialized);
        Assert.Equal(registered, _run.Store.RegisteredProducts);
        Assert.Equal(ShopCatalogue.Products().Select(p => p.ProductName), registered);
    }

    [Fact]
    public void A_bought_non_consumable_is_marked_and_restored_at_the_next_start_without_a_second_grant()
    {
        var billing = _run.Ready();
        billing.BuyProduct(ShopCatalogue.StarterPack);
        _run.Run(0.1f);
        // Ownership is marked by a preference under the product's own id, set to 1. The consumable
        // gold pack gets no such key, so it can be bought again.
        Assert.Equal(1, PlayerPrefs.GetInt(ShopCatalogue.StarterPack));
        Assert.True(billing.IsNonConsumableAlreadyPurchased(ShopCatalogue.StarterPack));
        Assert.False(PlayerPrefs.HasKey(ShopCatalogue.GoldSmall));
        Assert.False(billing.IsNonConsumableAlreadyPurchased(ShopCatalogue.GoldSmall));
        Assert.Equal(1000, _run.Gold);
        Assert.Equal(2, _run.Numeric("multicolorGameBoost").Value);
        // A second purchase of what the player owns: the store refuses it.
        billing.BuyProduct(ShopCatalogue.StarterPack);
        _run.Run(0.1f);
        Assert.Equal(["complete starter_pack", "failed starter_pack"], _run.Events);

        // The next start restores it: handed over again, it is not granted again.
        PlayerPrefs.DeleteKey(ShopCatalogue.StarterPack);
        using var log = new LogCapture();
        _run.Ready();
        _run.Run(0.1f);
        Assert.Contains(log.Messages, m => m.text == "Restore purchases");
        // The mark deleted before this start is back, so it came from the restore. Gold still at
        // 1000 and a single grant entry show that the transaction was recognised and only the mark
        // renewed.
        Assert.Equal(1, PlayerPrefs.GetInt(ShopCatalogue.StarterPack));
        Assert.Equal(1000, _run.Gold);
        Assert.Single(_run.Billing.Grants!.Ledger.Entries);
    }

    [Fact]
    public void On_a_new_device_a_restored_non_consumable_is_granted_once()
    {
        _run.Ready();
        _run.Billing.BuyProduct(ShopCatalogue.StarterPack);
        _run.Run(0.1f);
        // The ledger is read before the second run restarts the world, and written into the new
        // folder before Ready creates the store that loads it. That file is all the second device
        // shares with the first.
        var ledger = File.ReadAllText(_run.LedgerFile);

        // Another device: no preferences, the same account (the store's ledger).
        using var device = new StoreRun(restart: true);
        File.WriteAllText(device.LedgerFile, ledger);
        device.Ready();
        device.Run(0.1f);
        Assert.Equal(1, PlayerPrefs.GetInt(ShopCatalogue.StarterPack));
        Assert.Equal(1000, device.Gold);
        // Asking again by hand hands over the same transaction, which this device has granted by
        // now, so neither gold nor events change.
        device.Billing.RestorePurchases();
        device.Run(0.1f);
        Assert.Equal(1000, device.Gold);
        Assert.Equal(["complete starter_pack"], device.Events);
    }

    [Fact]
    public void The_same_transaction_handed_over_twice_is_granted_once_and_told_once()
    {
        var billing = _run.Ready();
        var product = _run.Store.products.WithID(ShopCatalogue.GoldLarge)!;
        // Purchases are handed to the manager directly here, with no payment in the store. The
        // transaction id decides what counts as the same purchase: the repeat returns Complete
        // without a grant or an event, and a new id adds another 2500, making 5000.
        product.transactionID = "GPA.0001";
        Assert.Equal(PurchaseProcessingResult.Complete, billing.ProcessPurchase(new PurchaseEventArgs(product)));
        Assert.Equal(PurchaseProcessingResult.Complete, billing.ProcessPurchase(new PurchaseEventArgs(product)));
        Assert.Equal(2500, _run.Gold);
        Assert.Equal(["complete gold_large"], _run.Events);
        // A new transaction of the same product is a new purchase.
        product.transactionID = "GPA.0002";
        billing.ProcessPurchase(new PurchaseEventArgs(product));
        Assert.Equal(5000, _run.Gold);
    }

    [Fact]
    public void Under_the_save_lock_the_purchase_is_confirmed_only_once_its_grant_is_written()
    {
        var billing = _run.Ready();
        // While the resources are locked, the purchase is announced but gold stays 0 both in the
        // game and in the preferences. The store's state stays Paid, so a game that stopped now
        // would still have the transaction open.
        _run.Resources.Lock();
        billing.BuyProduct(ShopCatalogue.GoldSmall);
        _run.Run(0.5f);
        Assert.Equal(["complete gold_small"], _run.Events);
        Assert.Equal(0, _run.Gold);
        Assert.Equal(0, PlayerPrefs.GetInt(ResourceManager.Gold));
        Assert.Equal([StoreTransactionState.Paid], _run.States);
        // Handed over again meanwhile (a restore): granted already, still not confirmed.
        var product = _run.Store.products.WithID(ShopCatalogue.GoldSmall)!;
        // Pending tells the store to keep the transaction open. Answering Complete here would
        // confirm a purchase whose gold isn't written yet.
        Assert.Equal(PurchaseProcessingResult.Pending, billing.ProcessPurchase(new PurchaseEventArgs(product)));

        _run.Resources.Unlock();
        _run.Run(0.1f);
        // Unlocking lets the gold through, writes it and confirms the transaction, in that order
        // of dependence. The event was raised under the lock and isn't raised again.
        Assert.Equal(300, _run.Gold);
        Assert.Equal(300, PlayerPrefs.GetInt(ResourceManager.Gold));
        Assert.Equal([StoreTransactionState.Confirmed], _run.States);
        Assert.Equal(["complete gold_small"], _run.Events);
    }

    /// <summary>A preference store whose writes fail while asked to, as on a full disk.</summary>
    sealed class FailingStore : MemoryPreferenceStore, IPreferenceStore
    {
        public bool Failing = true;
        public string? SaveError { get; private set; }
        /// <summary>
        /// A failed write throws nothing; it only leaves a text in SaveError, which the next
        /// successful write clears to null. Code that needs to know whether a write worked has to
        /// look there.
        /// </summary>
        public override void Save() => SaveError = Failing ? "the disk is full" : null;
    }

    [Fact]
    public void A_grant_whose_write_failed_is_confirmed_by_the_first_write_that_succeeds()
    {
        var store = new FailingStore();
        // The store is swapped before billing starts, so the grant is written through it and its
        // first writes fail.
        PlayerPrefs.Store = store;
        var billing = _run.Ready();
        billing.BuyProduct(ShopCatalogue.GoldSmall);
        _run.Run(0.2f);
        Assert.Equal(300, _run.Gold);   // granted in the game
        Assert.Equal([StoreTransactionState.Paid], _run.States);

        store.Failing = false;
        // No frame runs between this save and the checks, so the confirmation happens within the
        // save itself. The gold was already in the game and isn't added a second time.
        PlayerPrefs.Save();
        Assert.Equal([StoreTransactionState.Confirmed], _run.States);
        Assert.Equal(300, _run.Gold);
    }

    [Fact]
    public void The_local_stores_settings_file_chooses_the_outcome_per_product_and_its_default()
    {
        // The outer outcome, decline, applies to products not listed. A listed product takes
        // either a bare word, as gold_large does, or an object with details, as gold_medium does
        // with its 1 s delay.
        File.WriteAllText(_run.SettingsFile, """{"outcome":"decline","reason":"PaymentDeclined","products":{"gold_large":"cancel","gold_medium":{"outcome":"slow","seconds":1}}}""");
        var billing = _run.Ready();
        foreach (var product in new[] { ShopCatalogue.GoldSmall, ShopCatalogue.GoldLarge, ShopCatalogue.GoldMedium })
        {
            billing.BuyProduct(product);
            // Each purchase gets 1.5 s, longer than the slow one's 1 s, so it is settled before
            // the next begins and the events come in a fixed order.
            _run.Run(1.5f);
        }
        Assert.Equal(["failed gold_small", "cancelled gold_large", "failed gold_large", "complete gold_medium"], _run.Events);
        Assert.Equal(1000, _run.Gold);
    }

    /// <summary>
    /// The cases are an unknown word, an array in place of an object, and JSON that breaks off. The
    /// last has an empty problem text, so only the fixed start of the message is checked for it.
    /// </summary>
    [Theory]
    [InlineData("""{"outcome":"explode"}""", "the outcome \"explode\" is none of approve, decline, cancel, slow, pending")]
    [InlineData("""["approve"]""", "it is not a JSON object")]
    [InlineData("""{"outcome":""", "")]
    public void Settings_that_cant_be_used_are_reported_and_every_purchase_is_approved(string settings, string problem)
    {
        File.WriteAllText(_run.SettingsFile, settings);
        using var log = new LogCapture();
        var billing = _run.Ready();
        billing.BuyProduct(ShopCatalogue.GoldSmall);
        _run.Run(0.2f);
        Assert.Equal(["complete gold_small"], _run.Events);
        // Distinct allows the same report to be logged more than once, but a second, different
        // error fails the test.
        var error = Assert.Single(log.Errors.Distinct());
        Assert.StartsWith("The local store's settings " + _run.SettingsFile + " can't be used: " + problem, error);
    }

    [Fact]
    public void A_broken_ledger_is_set_aside_and_the_store_starts_a_new_one()
    {
        // This text is valid JSON with an unusable transaction in it, so the case goes beyond a
        // syntax error. The old file is kept under the added ending ".broken", and the new ledger
        // holds only the purchase made here.
        File.WriteAllText(_run.LedgerFile, "{\"transactions\":[{\"id\":1}]}");
        using var log = new LogCapture();
        var billing = _run.Ready();
        Assert.Contains(log.Errors, e => e.StartsWith("The local store's ledger " + _run.LedgerFile + " can't be read: ", StringComparison.Ordinal));
        Assert.True(File.Exists(_run.LedgerFile + ".broken"));
        billing.BuyProduct(ShopCatalogue.GoldSmall);
        _run.Run(0.1f);
        using var written = JsonDocument.Parse(File.ReadAllText(_run.LedgerFile));
        Assert.Equal(1, written.RootElement.GetProperty("transactions").GetArrayLength());
    }

    [Fact]
    public void A_price_label_waits_under_the_spinner_until_the_store_is_ready()
    {
        var spinner = PriceSpinner.Template();
        var store = new LocalStoreSimulator(_run.CatalogueFile, _run.SettingsFile, _run.LedgerFile) { Offline = true };
        var billing = new StoreBillingManager(_run.Products, spinner, store);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        Text Label(string name)
        {
            var label = canvas.CreateChild(name).AddComponent<Text>();
            label.text = "...";
            return label;
        }
        var waiting = Label("Price");
        billing.GetPrice(ShopCatalogue.GoldMedium, waiting);
        // A full second offline must leave the label's own text alone, with the spinner added
        // beneath it as a child.
        _run.Run(1f);
        Assert.Equal("...", waiting.text);
        Assert.NotNull(waiting.SceneObject.GetComponentInChildren<PriceSpinner>());

        // Without a spinner the label keeps its text; once ready, both show the price.
        var plain = Label("Plain");
        // This label is served by a second manager whose own store stays offline to the end, so it
        // keeps its dots even after the first store is ready.
        new StoreBillingManager(_run.Products, null, new LocalStoreSimulator(_run.CatalogueFile, null, _run.LedgerFile) { Offline = true }).GetPrice(ShopCatalogue.GoldMedium, plain);
        store.Offline = false;
        Assert.True(_run.World.RunUntil(() => billing.IsInitialized, 120));
        _run.Run(0.1f);
        Assert.Equal("$2.99", waiting.text);
        Assert.Null(waiting.SceneObject.GetComponentInChildren<PriceSpinner>());
        Assert.Equal("...", plain.text);
        var ready = Label("Ready");
        // With the store ready, the price is set within the call: no frame runs before the check.
        billing.GetPrice(ShopCatalogue.GoldLarge, ready);
        Assert.Equal("$5.99", ready.text);
    }

    [Fact]
    public void The_store_less_billing_manager_prices_everything_free_and_grants_what_it_lists()
    {
        // This manager has no store behind it: it is initialized once constructed, and its
        // purchases finish within the call, so no frames are stepped. Its grants must be assigned
        // before the first purchase, since they add the pack's rewards to the run's resources.
        var billing = new TestBillingManager(_run.Products) { Grants = new PurchaseGrants(_run.Packs, _run.Products, _run.Resources) };
        var events = new List<string>();
        billing.PurchaseComplete += id => events.Add("complete " + id);
        billing.PurchaseFailed += id => events.Add("failed " + id);
        Assert.True(billing.IsInitialized);
        Assert.Equal("FREE", billing.GetProductPrice(ShopCatalogue.BoosterPack));
        billing.BuyProduct(ShopCatalogue.BoosterPack);
        billing.BuyProduct("no_such_pack");
        Assert.Equal(["complete booster_pack", "failed no_such_pack"], events);
        Assert.Equal(1500, _run.Gold);
        Assert.Equal(3, _run.Numeric("grayBombGameBoost").Value);
        // The pack's energy reward is a duration, so it shows as energy being infinite and not as
        // a count.
        Assert.True(((TimeResource)_run.Resources.GetResourceByName(ResourceManager.Energy)!).IsInfinity);
    }
}
