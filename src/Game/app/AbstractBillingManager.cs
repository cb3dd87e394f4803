namespace Qelvar.GameCore;

/// <summary>
/// Base of the billing managers: the three purchase events (each carries the product id) and the product queries
/// with their base answers (no price, no currency, no transaction). The store's own manager overrides the queries;
/// the analytics manager listens to <see cref="PurchaseComplete"/> for the revenue event.
/// </summary>
public class AbstractBillingManager
{
    public event Action<string>? PurchaseComplete;
    public event Action<string>? PurchaseCancelled;
    public event Action<string>? PurchaseFailed;

    public virtual bool IsInitialized => true;
    public virtual string GetProductTransactionId(string productId) => "";
    public virtual float GetProductPriceNum(string productId) => 0f;
    public virtual string GetProductPrice(string productId) => "";
    public virtual string GetProductCurrencyCode(string productId) => "";
    public virtual void BuyProduct(string productId) { }
    public virtual void RestorePurchases() { }
    public virtual bool IsNonConsumableAlreadyPurchased(string productId) => true;

    public virtual void OnPurchaseComplete(string productId) => PurchaseComplete?.Invoke(productId);
    public virtual void OnPurchaseFailed(string productId) => PurchaseFailed?.Invoke(productId);
    public virtual void OnPurchaseCancelled(string productId) => PurchaseCancelled?.Invoke(productId);
}
