using System.Collections;

namespace Qelvar.GameCore;

/// <summary>A product the game sells: its id (the pack it sells has the same name), its kind and its ids in the two stores.</summary>
public sealed class BillingProduct
{
    public const string GooglePlay = "GooglePlay";
    public const string AppleAppStore = "AppleAppStore";

    public string ProductName = "";
    public ProductType ProductType;
    public string GooglePlayName = "";
    public string AppleAppStoreName = "";

    public override string ToString() => $"{ProductType} \"{ProductName}\"";
}

/// <summary>
/// Base of the billing managers: the purchase events (each carries the product id), the product queries with their
/// base answers (no price, no currency, no transaction) and the price label. Whatever a completed purchase grants is
/// granted here, by <see cref="Grants"/>, once per transaction, before <see cref="PurchaseComplete"/> is raised: the
/// shop and the offer only show it. The analytics manager listens to <see cref="PurchaseComplete"/> for the revenue
/// event.
/// </summary>
public class AbstractBillingManager
{
    protected readonly List<BillingProduct> _billingProducts;
    /// <summary>The price spinner's template; may be absent.</summary>
    protected readonly SceneObject? _loader;

    public AbstractBillingManager() : this(null, null) { }

    public AbstractBillingManager(List<BillingProduct>? billingProducts, SceneObject? loader)
    {
        _billingProducts = billingProducts ?? new List<BillingProduct>();
        _loader = loader;
    }

    public event Action<string>? PurchaseComplete;
    public event Action<string>? PurchaseCancelled;
    public event Action<string>? PurchaseFailed;
    /// <summary>The purchase is bought but its payment waits: it completes (and is granted) later, or never.</summary>
    public event Action<string>? PurchasePending;

    public IReadOnlyList<BillingProduct> BillingProducts => _billingProducts;

    /// <summary>What each product grants, checked against the player's resources; null until the resources exist.</summary>
    public PurchaseGrants? Grants { get; set; }

    /// <summary>The product is sold: its pack names existing resources of their kinds (always, before the packs are known).</summary>
    public bool IsSold(string productId) => Grants is not { } grants || grants.IsSold(productId);

    public virtual bool IsInitialized => true;
    public virtual string GetProductTransactionId(string productId) => "";
    public virtual float GetProductPriceNum(string productId) => 0f;
    public virtual string GetProductPrice(string productId) => "";
    public virtual string GetProductCurrencyCode(string productId) => "";

    /// <summary>
    /// Puts the product's price into the label: at once when the store is ready, else (with a spinner template)
    /// a spinner under the label until it is; without a spinner the label keeps its text.
    /// </summary>
    public void GetPrice(string productId, Text? label)
    {
        if (IsInitialized)
        {
            if (label.IsAlive()) label!.text = GetProductPrice(productId);
            return;
        }
        if (!_loader.IsAlive() || !label.IsAlive()) return;
        if (RoutineRunner.Instance is { } runner) runner.RunRoutine(StartLoader(productId, label!));
    }

    IEnumerator StartLoader(string productId, Text label)
    {
        var spinner = World.Instantiate(_loader!, label.Transform);
        spinner.SetActive(true);
        while (true)
        {
            if (!spinner.IsAlive()) yield break;
            if (IsInitialized)
            {
                World.DestroyObject(spinner);
                if (label.IsAlive()) label.text = GetProductPrice(productId);
                yield break;
            }
            yield return null;
        }
    }

    public virtual void BuyProduct(string productId) { }
    public virtual void RestorePurchases() { }
    public virtual bool IsNonConsumableAlreadyPurchased(string productId) => true;

    /// <summary>
    /// Adds (or removes) a buying popup's two handlers: <paramref name="exit"/> hears every outcome (completed,
    /// failed, cancelled, waiting), <paramref name="complete"/> the completions after it.
    /// </summary>
    public void HearOutcomes(Action<string> exit, Action<string> complete, bool on)
    {
        if (on)
        {
            PurchaseComplete += exit;
            PurchaseComplete += complete;
            PurchaseFailed += exit;
            PurchaseCancelled += exit;
            PurchasePending += exit;
        }
        else
        {
            PurchaseComplete -= exit;
            PurchaseComplete -= complete;
            PurchaseFailed -= exit;
            PurchaseCancelled -= exit;
            PurchasePending -= exit;
        }
    }

    public virtual void OnPurchaseComplete(string productId) => PurchaseComplete?.Invoke(productId);
    public virtual void OnPurchaseFailed(string productId) => PurchaseFailed?.Invoke(productId);
    public virtual void OnPurchaseCancelled(string productId) => PurchaseCancelled?.Invoke(productId);
    public virtual void OnPurchasePending(string productId) => PurchasePending?.Invoke(productId);

    protected BillingProduct? FindProduct(string productId) => _billingProducts.FirstOrDefault(p => p.ProductName == productId);
}

/// <summary>
/// Hears the outcome of one product's purchase from a buy press until it ends: the billing manager's completions go
/// to the owner (who checks the product and stops listening), a failure of the product ends the listening, and so
/// do, when asked, its cancellation and a payment that waits.
/// </summary>
public sealed class PurchaseListener
{
    readonly AbstractBillingManager? _billing;
    readonly Func<string?> _product;
    readonly Action<string> _completed;
    readonly bool _cancelEnds;
    readonly bool _pendingEnds;
    bool _on;

    public PurchaseListener(AbstractBillingManager? billing, Func<string?> product, Action<string> completed, bool cancelEnds, bool pendingEnds)
    {
        _billing = billing;
        _product = product;
        _completed = completed;
        _cancelEnds = cancelEnds;
        _pendingEnds = pendingEnds;
    }

    public bool IsListening => _on;

    /// <summary>Starts or stops listening (once: a second start adds no second listener).</summary>
    public void Listen(bool on)
    {
        if (_billing is null || on == _on) return;
        _on = on;
        if (on)
        {
            _billing.PurchaseComplete += _completed;
            _billing.PurchaseFailed += OnEnded;
            if (_cancelEnds) _billing.PurchaseCancelled += OnEnded;
            if (_pendingEnds) _billing.PurchasePending += OnEnded;
        }
        else
        {
            _billing.PurchaseComplete -= _completed;
            _billing.PurchaseFailed -= OnEnded;
            if (_cancelEnds) _billing.PurchaseCancelled -= OnEnded;
            if (_pendingEnds) _billing.PurchasePending -= OnEnded;
        }
    }

    void OnEnded(string productName)
    {
        if (productName == _product()) Listen(false);
    }
}

/// <summary>
/// The billing manager of a build without a store: every product costs "FREE" and is bought at once (granted like
/// a paid one, under a transaction id of its own); a product it does not list fails.
/// </summary>
public sealed class TestBillingManager : AbstractBillingManager
{
    public const string FreePrice = "FREE";

    readonly bool _isInitialized;

    public TestBillingManager(List<BillingProduct>? billingProducts) : base(billingProducts, null) => _isInitialized = true;

    public override bool IsInitialized => _isInitialized;
    public override string GetProductPrice(string productId) => FreePrice;

    public override void BuyProduct(string productId)
    {
        if (FindProduct(productId) is null)
        {
            OnPurchaseFailed(productId);
            return;
        }
        if (Grants is { } grants && grants.Grant(productId, "TEST-" + Guid.NewGuid().ToString("N"), null) == GrantResult.NotSold)
        {
            OnPurchaseFailed(productId);
            return;
        }
        OnPurchaseComplete(productId);
    }
}
