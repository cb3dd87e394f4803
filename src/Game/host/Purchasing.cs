namespace Qelvar.GameCore;

// The in-app purchase service as the game talks to it: products are registered with a configuration, the
// service is initialised with a listener, and from then on it reports through that listener, always on the main
// thread. A purchase the listener answers with Pending stays the service's open business until the game confirms
// it; the service hands every purchase that was never confirmed to the listener again at its next initialisation.

/// <summary>What kind of product a store sells.</summary>
public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>Why the service could not start.</summary>
public enum InitializationFailureReason
{
    /// <summary>No store can be reached (offline, or purchases turned off on the device).</summary>
    PurchasingUnavailable,
    /// <summary>The store knows none of the registered products.</summary>
    NoProductsAvailable,
    /// <summary>The store does not know the application.</summary>
    AppNotKnown,
}

/// <summary>Why a purchase did not go through.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>The listener's answer to a purchase: done with it, or to be confirmed later.</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}

/// <summary>The product's ids in the stores that have ids of their own, by store name ("GooglePlay", "AppleAppStore").</summary>
public sealed class StoreIds : System.Collections.IEnumerable
{
    readonly Dictionary<string, string> _ids = new(StringComparer.Ordinal);

    public void Add(string id, string store)
    {
        if (!string.IsNullOrEmpty(store)) _ids[store] = id ?? "";
    }

    /// <summary>The product's id in that store, or null when it has none there.</summary>
    public string? For(string store) => _ids.TryGetValue(store, out var id) ? id : null;

    public System.Collections.IEnumerator GetEnumerator() => _ids.GetEnumerator();
}

/// <summary>A product as the game registers it: its id, its kind and its ids in the stores.</summary>
public sealed class ProductDefinition
{
    public ProductDefinition(string id, ProductType type, StoreIds? storeIds = null)
    {
        this.id = id ?? throw new ArgumentNullException(nameof(id));
        this.type = type;
        this.storeIds = storeIds ?? new StoreIds();
    }

    public string id { get; }
    public ProductType type { get; }
    public StoreIds storeIds { get; }

    public override string ToString() => $"{type} \"{id}\"";
}

/// <summary>What the store tells about a product: its price as the player reads it, the price and its currency.</summary>
public sealed class ProductMetadata
{
    public ProductMetadata(string localizedPriceString, decimal localizedPrice, string isoCurrencyCode)
    {
        this.localizedPriceString = localizedPriceString ?? "";
        this.localizedPrice = localizedPrice;
        this.isoCurrencyCode = isoCurrencyCode ?? "";
    }

    public string localizedPriceString { get; }
    public decimal localizedPrice { get; }
    public string isoCurrencyCode { get; }
}

/// <summary>A registered product with what the store knows of it and of its last transaction.</summary>
public sealed class Product
{
    public Product(ProductDefinition definition, ProductMetadata metadata, bool availableToPurchase)
    {
        this.definition = definition;
        this.metadata = metadata;
        this.availableToPurchase = availableToPurchase;
    }

    public ProductDefinition definition { get; }
    public ProductMetadata metadata { get; }
    /// <summary>The store sells it (it knows the product and its price).</summary>
    public bool availableToPurchase { get; }
    /// <summary>The id of the product's last transaction; null before any.</summary>
    public string? transactionID { get; set; }
    /// <summary>The store's receipt of the last transaction; null before any.</summary>
    public string? receipt { get; set; }
    public bool hasReceipt => !string.IsNullOrEmpty(receipt);

    public override string ToString() => definition.ToString();
}

/// <summary>The registered products, in registration order.</summary>
public sealed class ProductCollection
{
    readonly List<Product> _all;

    public ProductCollection(IEnumerable<Product> products) => _all = products.ToList();

    public IReadOnlyList<Product> all => _all;

    /// <summary>The product of that id, or null.</summary>
    public Product? WithID(string id)
    {
        foreach (var p in _all)
            if (p.definition.id == id) return p;
        return null;
    }
}

/// <summary>The products of the game, as handed to the service at its initialisation.</summary>
public sealed class ConfigurationBuilder
{
    readonly List<ProductDefinition> _products = new();

    public IReadOnlyList<ProductDefinition> products => _products;

    public ConfigurationBuilder AddProduct(string id, ProductType type, StoreIds? storeIds = null)
    {
        _products.RemoveAll(p => p.id == id);
        _products.Add(new ProductDefinition(id, type, storeIds));
        return this;
    }
}

/// <summary>What an initialised service offers: the products, buying one, confirming a purchase answered Pending.</summary>
public interface IStoreController
{
    ProductCollection products { get; }
    /// <summary>Starts a purchase; the outcome reaches the listener later.</summary>
    void InitiatePurchase(Product product);
    /// <summary>Ends the purchase of the product's transaction that the listener answered Pending.</summary>
    void ConfirmPendingPurchase(Product product);
}

/// <summary>A store-specific part of the service.</summary>
public interface IStoreExtension
{
}

/// <summary>Gives the store-specific parts of an initialised service.</summary>
public interface IExtensionProvider
{
    T? GetExtension<T>() where T : class, IStoreExtension;
}

/// <summary>The store part that restores the transactions of products the player owns (as Apple's store asks for).</summary>
public interface IRestoreExtension : IStoreExtension
{
    /// <summary>Hands every owned non-consumable to the listener again, then calls back with whether it could.</summary>
    void RestoreTransactions(Action<bool> callback);
}

/// <summary>The store part that tells of a purchase whose payment waits (it completes, or not, later).</summary>
public interface IDeferredPurchaseExtension : IStoreExtension
{
    event Action<Product>? PurchaseDeferred;
}

/// <summary>A purchase handed to the listener.</summary>
public sealed class PurchaseEventArgs
{
    public PurchaseEventArgs(Product purchasedProduct) => this.purchasedProduct = purchasedProduct;

    public Product purchasedProduct { get; }
}

/// <summary>The game's side of the service: called on the main thread.</summary>
public interface IStoreListener
{
    void OnInitializeFailed(InitializationFailureReason reason);
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchase);
    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);
}

/// <summary>The purchase service: initialised with the game's listener and products.</summary>
public interface IPurchasingService
{
    void Initialize(IStoreListener listener, ConfigurationBuilder builder);
}

/// <summary>Whether the device can reach the network (the store's initialisation waits for it).</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
