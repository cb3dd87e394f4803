using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// The billing manager over the purchase service (on the desktop, the local store). It registers the game's
/// products, and when the store can't start it waits for the network and tries again, for as long as it takes.
/// Each purchase the store hands over is granted here, once per transaction id however often it comes (a restart
/// after a kill, a restore, a second delivery), and only once the grant has been written is the store told that
/// the purchase is done; a purchase the game never confirmed comes again at the next start. Bought
/// non-consumables are also marked in the preference store under their product id.
/// </summary>
public sealed class StoreBillingManager : AbstractBillingManager, IStoreListener
{
    IStoreController? _storeController;
    IExtensionProvider? _extensions;
    readonly IPurchasingService _service;

    /// <summary>The manager over the game's local store (the data folder's ledger and settings).</summary>
    public StoreBillingManager(List<BillingProduct>? billingProducts, SceneObject? loader)
        : this(billingProducts, loader, LocalStoreSimulator.ForGame()) { }

    /// <summary>The manager over a purchase service; its initialisation starts at once.</summary>
    public StoreBillingManager(List<BillingProduct>? billingProducts, SceneObject? loader, IPurchasingService service) : base(billingProducts, loader)
    {
        _service = service ?? throw new ArgumentNullException(nameof(service));
        Initialize();
    }

    public IPurchasingService Service => _service;

    public override bool IsInitialized => _storeController is not null;

    /// <summary>Registers every product (its id, kind and ids in the two stores) and starts the service.</summary>
    public void Initialize()
    {
        var builder = new ConfigurationBuilder();
        foreach (var product in _billingProducts)
            builder.AddProduct(product.ProductName, product.ProductType, new StoreIds
            {
                { product.GooglePlayName, BillingProduct.GooglePlay },
                { product.AppleAppStoreName, BillingProduct.AppleAppStore },
            });
        _service.Initialize(this, builder);
    }

    Product? Available(string productId)
    {
        var product = _storeController?.products.WithID(productId);
        return product is { availableToPurchase: true } ? product : null;
    }

    public override string GetProductTransactionId(string productId) => Available(productId)?.transactionID ?? "";
    public override float GetProductPriceNum(string productId) => (float)(Available(productId)?.metadata.localizedPrice ?? 0m);
    public override string GetProductPrice(string productId) => Available(productId)?.metadata.localizedPriceString ?? "";
    public override string GetProductCurrencyCode(string productId) => Available(productId)?.metadata.isoCurrencyCode ?? "";

    public override bool IsNonConsumableAlreadyPurchased(string productId) => PlayerPrefs.GetInt(productId, 0) == 1;

    public override void BuyProduct(string productId)
    {
        if (!IsInitialized)
        {
            OnPurchaseFailed(productId);
            return;
        }
        var product = Available(productId);
        if (product is null)
        {
            Log.Error("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            OnPurchaseFailed(productId);
            return;
        }
        if (!IsSold(productId))
        {
            Log.Error($"BuyProductID: FAIL. \"{productId}\" is not sold: its pack does not check out.");
            OnPurchaseFailed(productId);
            return;
        }
        Log.Message(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Purchasing product asychronously: '{0}'", productId));
        Assets.UnloadUnusedAssets();
        GC.Collect();
        _storeController!.InitiatePurchase(product);
    }

    /// <summary>Asks the store to hand back the owned non-consumables; only logged. Nothing before the store is ready.</summary>
    public override void RestorePurchases()
    {
        if (_storeController is null) return;
        var restore = _extensions?.GetExtension<IRestoreExtension>();
        if (restore is null) return;
        restore.RestoreTransactions(ok =>
        {
            if (ok) Log.Message("Restore purchases");
            else Log.Error("Restore Purchases Failed");
        });
    }

    // ---- the service's listener ----

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        Log.Message("OnInitializeFailed InitializationFailureReason:" + reason);
        if (RoutineRunner.Instance is { } runner) runner.RunRoutine(WaitForStorePurchasing());
        else Log.Warning("No routine runner: the store is not tried again this run.");
    }

    IEnumerator WaitForStorePurchasing()
    {
        while (Application.internetReachability == NetworkReachability.NotReachable)
            yield return new WaitForSeconds(1f);
        yield return null;
        Initialize();
    }

    /// <summary>
    /// A purchase the store hands over: a non-consumable is marked, what it grants is granted once for its
    /// transaction, and the store hears "complete" only when that grant is written (else the purchase is confirmed
    /// once it is). A transaction granted before is not granted again; a product whose pack is not sold grants
    /// nothing and stays unconfirmed, so that it comes again once the packs are mended.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchase)
    {
        var product = purchase.purchasedProduct;
        string productId = product.definition.id;
        string transaction = product.transactionID ?? "";
        if (product.definition.type == ProductType.NonConsumable)
        {
            PlayerPrefs.SetInt(productId, 1);
            PlayerPrefs.Save();
        }
        if (Grants is not { } grants)
        {
            Log.Warning($"The purchase {transaction} of \"{productId}\" waits: the player's resources are not there yet.");
            return PurchaseProcessingResult.Pending;
        }
        bool answering = true, keptAtOnce = false;
        var result = grants.Grant(productId, transaction, () =>
        {
            if (answering) keptAtOnce = true;
            else Confirm(product, transaction);
        });
        answering = false;
        switch (result)
        {
            case GrantResult.AlreadyGranted:
                Log.Message($"The purchase {transaction} of \"{productId}\" was granted before; it is not granted again.");
                if (grants.IsKept(transaction)) return PurchaseProcessingResult.Complete;
                grants.WhenKept(transaction, () => Confirm(product, transaction));
                return PurchaseProcessingResult.Pending;
            case GrantResult.NotSold:
                Log.Error($"The purchase {transaction} of \"{productId}\" grants nothing: the product is not sold. It stays with the store, unconfirmed.");
                OnPurchaseFailed(productId);
                return PurchaseProcessingResult.Pending;
            default:
                OnPurchaseComplete(productId);
                return keptAtOnce ? PurchaseProcessingResult.Complete : PurchaseProcessingResult.Pending;
        }
    }

    void Confirm(Product product, string transaction)
    {
        if (_storeController is null) return;
        product.transactionID = transaction;
        _storeController.ConfirmPendingPurchase(product);
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        string id = product.definition.id;
        if (reason == PurchaseFailureReason.UserCancelled) OnPurchaseCancelled(id);
        OnPurchaseFailed(id);
    }

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        _storeController = controller;
        _extensions = extensions;
        if (extensions.GetExtension<IDeferredPurchaseExtension>() is { } deferred)
        {
            deferred.PurchaseDeferred -= OnDeferred;
            deferred.PurchaseDeferred += OnDeferred;
        }
        RestorePurchases();
    }

    void OnDeferred(Product product)
    {
        Log.Message($"The payment of \"{product.definition.id}\" waits; it is granted once it goes through.");
        OnPurchasePending(product.definition.id);
    }
}
