using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qelvar.GameCore;

/// <summary>What the local store does with the next purchase.</summary>
public enum StoreOutcomeKind
{
    /// <summary>Paid at once (in the next frame).</summary>
    Approve,
    /// <summary>Refused with a reason (by default the payment is declined).</summary>
    Decline,
    /// <summary>The player closes the store's dialog.</summary>
    Cancel,
    /// <summary>Paid after some seconds of real time.</summary>
    Slow,
    /// <summary>The payment waits: the purchase is settled at the store's next start (or when told to).</summary>
    Pending,
}

/// <summary>An outcome of a purchase in the local store.</summary>
public readonly record struct StoreOutcome(StoreOutcomeKind Kind, PurchaseFailureReason Reason = PurchaseFailureReason.PaymentDeclined, float Seconds = 0f)
{
    public static StoreOutcome Approve => new(StoreOutcomeKind.Approve);
    public static StoreOutcome Cancel => new(StoreOutcomeKind.Cancel, PurchaseFailureReason.UserCancelled);
    public static StoreOutcome Pending => new(StoreOutcomeKind.Pending);
    public static StoreOutcome Decline(PurchaseFailureReason reason = PurchaseFailureReason.PaymentDeclined) => new(StoreOutcomeKind.Decline, reason);
    public static StoreOutcome Slow(float seconds) => new(StoreOutcomeKind.Slow, PurchaseFailureReason.PaymentDeclined, seconds);
}

/// <summary>Where a transaction of the local store stands.</summary>
public enum StoreTransactionState
{
    /// <summary>Bought, the payment not through yet.</summary>
    Pending,
    /// <summary>Paid and handed to the game, not confirmed by it: handed again at every start until it is.</summary>
    Paid,
    /// <summary>Confirmed by the game: done.</summary>
    Confirmed,
}

/// <summary>One transaction of the local store's ledger.</summary>
public sealed class StoreTransaction
{
    public string Id { get; init; } = "";
    public string ProductId { get; init; } = "";
    public ProductType Type { get; init; }
    public StoreTransactionState State { get; set; }
    public string Receipt { get; init; } = "";
    public DateTime TimeUtc { get; init; }

    public override string ToString() => $"{Id} {ProductId} {State}";
}

/// <summary>
/// The purchase service of the desktop: a local store that behaves as the platforms' test stores do. Its catalogue
/// (each product's price text, price and currency) is a JSON file; each purchase has an outcome (approve, decline
/// with a reason, cancel, slow, pending) taken from the next of those a test queued, else from the settings file
/// (per product, else its default), else approve. An offline switch (the property, or "offline" in the settings)
/// fails the initialisation and makes the network unreachable. Every payment gets a new transaction id and a
/// receipt, kept in the ledger file of the data folder with whether the game has confirmed it; a paid transaction
/// the game never confirmed (it was killed first) is handed to it again at the next start. Restoring hands back the
/// owned non-consumables. The store answers in later frames, on the main thread, through a small object of the scene.
/// </summary>
public sealed class LocalStoreSimulator : IPurchasingService, IStoreController, IExtensionProvider, IRestoreExtension, IDeferredPurchaseExtension
{
    public const string StoreName = "LocalStore";
    public const string CatalogueFolder = "Store";
    public const string CatalogueFileName = "catalogue.json";
    public const string SettingsFileName = "store.json";
    public const string LedgerFileName = "store-ledger.json";
    /// <summary>The catalogue, the settings and the ledger are small; a larger file is not read.</summary>
    public const long MaxFileBytes = 4L << 20;

    sealed record CatalogueEntry(string Price, decimal Amount, string Currency);

    readonly string _catalogueFile;
    readonly string? _settingsFile;
    readonly string _ledgerFile;
    readonly Dictionary<string, CatalogueEntry> _catalogue = new(StringComparer.Ordinal);
    readonly List<StoreTransaction> _ledger = new();
    readonly Queue<StoreOutcome> _script = new();
    readonly List<(double due, Action act)> _scheduled = new();
    IStoreListener? _listener;
    ProductCollection? _products;
    bool _initialized;
    bool _busy;
    bool _offline;
    bool _offlineBySettings;
    double _nextSettingsLook;
    string? _lastSettingsProblem;
    StoreTicker? _ticker;

    public LocalStoreSimulator(string catalogueFile, string? settingsFile, string ledgerFile)
    {
        _catalogueFile = catalogueFile;
        _settingsFile = settingsFile;
        _ledgerFile = ledgerFile;
        ReadCatalogue();
        ReadLedger();
        ApplySettingsOffline();
    }

    /// <summary>The store of the game: the installed catalogue, the settings and the ledger in the data folder.</summary>
    public static LocalStoreSimulator ForGame() => new(
        Path.Combine(AppPaths.ReadOnlyFolder, CatalogueFolder, CatalogueFileName),
        Path.Combine(AppPaths.DataFolder, SettingsFileName),
        Path.Combine(AppPaths.DataFolder, LedgerFileName));

    /// <summary>No store can be reached: initialisations fail and the network counts as unreachable.</summary>
    public bool Offline
    {
        get => _offline || _offlineBySettings;
        set
        {
            _offline = value;
            ShowReachability();
        }
    }

    /// <summary>The transactions, oldest first.</summary>
    public IReadOnlyList<StoreTransaction> Ledger => _ledger;

    /// <summary>How many times the game initialised the store, and the product ids it registered last.</summary>
    public int Initializations { get; private set; }
    public IReadOnlyList<string> RegisteredProducts { get; private set; } = [];

    public bool IsInitialized => _initialized;

    /// <summary>Raised when a payment has been written to the ledger, before the game is handed the purchase.</summary>
    public event Action<StoreTransaction>? Paid;
    /// <summary>Raised when the game confirms a transaction, before the ledger says so.</summary>
    public event Action<StoreTransaction>? Confirming;

    public event Action<Product>? PurchaseDeferred;

    /// <summary>The outcomes of the next purchases, before any the settings give.</summary>
    public void Enqueue(params StoreOutcome[] outcomes)
    {
        foreach (var o in outcomes) _script.Enqueue(o);
    }

    // ---- the service ----

    public void Initialize(IStoreListener listener, ConfigurationBuilder builder)
    {
        _listener = listener ?? throw new ArgumentNullException(nameof(listener));
        _initialized = false;
        Initializations++;
        var definitions = builder.products.ToList();
        RegisteredProducts = definitions.Select(d => d.id).ToList();
        Schedule(0, () =>
        {
            var settings = ReadSettings();
            if (Offline)
            {
                listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
                return;
            }
            if (settings?["initFailure"] is JsonValue failure && Enum.TryParse<InitializationFailureReason>(failure.ToString(), true, out var reason))
            {
                listener.OnInitializeFailed(reason);
                return;
            }
            var products = definitions.Select(d => _catalogue.TryGetValue(d.id, out var e)
                ? new Product(d, new ProductMetadata(e.Price, e.Amount, e.Currency), true)
                : new Product(d, new ProductMetadata("", 0m, ""), false)).ToList();
            if (!products.Any(p => p.availableToPurchase))
            {
                listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
                return;
            }
            _products = new ProductCollection(products);
            _initialized = true;
            _busy = false;
            listener.OnInitialized(this, this);
            SettlePending();
            foreach (var t in _ledger.Where(t => t.State == StoreTransactionState.Paid).ToList()) Deliver(t);
        });
    }

    public ProductCollection products => _products ?? new ProductCollection([]);

    public void InitiatePurchase(Product product)
    {
        if (!_initialized || _listener is null || product is null) return;
        if (Offline) { Fail(product, PurchaseFailureReason.PurchasingUnavailable); return; }
        if (!product.availableToPurchase) { Fail(product, PurchaseFailureReason.ProductUnavailable); return; }
        if (_busy) { Fail(product, PurchaseFailureReason.ExistingPurchasePending, free: false); return; }
        if (product.definition.type == ProductType.NonConsumable && _ledger.Any(t => t.ProductId == product.definition.id && t.State != StoreTransactionState.Pending))
        {
            Fail(product, PurchaseFailureReason.DuplicateTransaction);
            return;
        }
        _busy = true;
        var outcome = _script.Count > 0 ? _script.Dequeue() : SettingsOutcome(product.definition.id);
        switch (outcome.Kind)
        {
            case StoreOutcomeKind.Approve: Schedule(0, () => Pay(product)); break;
            case StoreOutcomeKind.Slow: Schedule(Math.Max(0f, outcome.Seconds), () => Pay(product)); break;
            case StoreOutcomeKind.Cancel: Fail(product, PurchaseFailureReason.UserCancelled); break;
            case StoreOutcomeKind.Decline: Fail(product, outcome.Reason); break;
            case StoreOutcomeKind.Pending:
                Schedule(0, () =>
                {
                    _busy = false;
                    var t = Record(product, StoreTransactionState.Pending);
                    product.transactionID = t.Id;
                    PurchaseDeferred?.Invoke(product);
                });
                break;
        }
    }

    /// <summary>Confirms the transaction named by the product's transactionID, when the game has not yet.</summary>
    public void ConfirmPendingPurchase(Product product)
    {
        var t = _ledger.FirstOrDefault(t => t.Id == product?.transactionID);
        if (t is null || t.State != StoreTransactionState.Paid) return;
        Confirming?.Invoke(t);
        t.State = StoreTransactionState.Confirmed;
        WriteLedger();
    }

    public T? GetExtension<T>() where T : class, IStoreExtension => this as T;

    public void RestoreTransactions(Action<bool> callback)
    {
        Schedule(0, () =>
        {
            if (Offline || !_initialized)
            {
                callback?.Invoke(false);
                return;
            }
            var owned = _ledger.Where(t => t.Type == ProductType.NonConsumable && t.State != StoreTransactionState.Pending)
                .GroupBy(t => t.ProductId).Select(g => g.Last()).ToList();
            foreach (var t in owned) Deliver(t);
            callback?.Invoke(true);
        });
    }

    /// <summary>Every purchase whose payment waits goes through now and is handed to the game.</summary>
    public void SettlePending()
    {
        if (!_initialized) return;
        foreach (var t in _ledger.Where(t => t.State == StoreTransactionState.Pending).ToList())
        {
            t.State = StoreTransactionState.Paid;
            WriteLedger();
            Deliver(t);
        }
    }

    // ---- purchases ----

    void Pay(Product product)
    {
        _busy = false;
        if (Offline)
        {
            _listener?.OnPurchaseFailed(product, PurchaseFailureReason.PurchasingUnavailable);
            return;
        }
        var t = Record(product, StoreTransactionState.Paid);
        Paid?.Invoke(t);
        Deliver(t);
    }

    StoreTransaction Record(Product product, StoreTransactionState state)
    {
        var id = "LS-" + Guid.NewGuid().ToString("N")[..16].ToUpperInvariant();
        var receipt = new JsonObject { ["Store"] = StoreName, ["TransactionID"] = id, ["Payload"] = product.definition.id }.ToJsonString();
        var t = new StoreTransaction
        {
            Id = id, ProductId = product.definition.id, Type = product.definition.type, State = state, Receipt = receipt, TimeUtc = Clock.UtcNow,
        };
        _ledger.Add(t);
        WriteLedger();
        return t;
    }

    void Deliver(StoreTransaction t)
    {
        var product = _products?.WithID(t.ProductId);
        if (product is null || _listener is null)
        {
            Log.Warning($"The local store keeps the transaction {t.Id} of \"{t.ProductId}\": the game registered no such product.");
            return;
        }
        product.transactionID = t.Id;
        product.receipt = t.Receipt;
        if (_listener.ProcessPurchase(new PurchaseEventArgs(product)) != PurchaseProcessingResult.Complete) return;
        product.transactionID = t.Id;
        ConfirmPendingPurchase(product);
    }

    void Fail(Product product, PurchaseFailureReason reason, bool free = true) => Schedule(0, () =>
    {
        if (free) _busy = false;
        _listener?.OnPurchaseFailed(product, reason);
    });

    // ---- time ----

    void Schedule(float seconds, Action act)
    {
        EnsureTicker();
        _scheduled.Add((Now + seconds, act));
    }

    static double Now => World.Current.Time.unscaledTime;

    void EnsureTicker()
    {
        if (_ticker.IsAlive() && ReferenceEquals(_ticker!.World, World.Current)) return;
        var o = new SceneObject("LocalStore");
        World.Current.KeepAcrossSceneLoads(o);
        _ticker = o.AddComponent<StoreTicker>();
        _ticker.store = this;
    }

    /// <summary>Runs what has come due (what that schedules runs in a later frame).</summary>
    internal void Tick()
    {
        double now = Now;
        if (now >= _nextSettingsLook)
        {
            _nextSettingsLook = now + 1.0;
            ApplySettingsOffline();
        }
        if (_scheduled.Count == 0) return;
        var due = _scheduled.Where(s => s.due <= now).ToList();
        if (due.Count == 0) return;
        _scheduled.RemoveAll(s => s.due <= now);
        foreach (var (_, act) in due) act();
    }

    /// <summary>The object that gives the store its frames.</summary>
    sealed class StoreTicker : Component
    {
        [Runtime] public LocalStoreSimulator? store;

        protected internal override void Update() => store?.Tick();
    }

    // ---- files ----

    void ShowReachability() =>
        Application.internetReachability = Offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;

    void ApplySettingsOffline()
    {
        bool offline = ReadSettings()?["offline"] is JsonValue v && v.TryGetValue(out bool b) && b;
        if (offline == _offlineBySettings && (!offline || Application.internetReachability == NetworkReachability.NotReachable)) return;
        _offlineBySettings = offline;
        ShowReachability();
    }

    StoreOutcome SettingsOutcome(string productId)
    {
        var settings = ReadSettings();
        if (settings is null) return StoreOutcome.Approve;
        if (settings["products"] is JsonObject perProduct && perProduct[productId] is { } entry && ParseOutcome(entry) is { } own) return own;
        return ParseOutcome(settings) ?? StoreOutcome.Approve;
    }

    /// <summary>An outcome of a word ("decline") or an object {"outcome": word, "reason": a failure reason, "seconds": n}.</summary>
    StoreOutcome? ParseOutcome(JsonNode node)
    {
        string? word = null;
        string? reasonText = null;
        double seconds = 2;
        if (node is JsonValue value && value.TryGetValue(out string? text)) word = text;
        else if (node is JsonObject o)
        {
            if (o["outcome"] is JsonValue w && w.TryGetValue(out string? t)) word = t;
            if (o["reason"] is JsonValue r && r.TryGetValue(out string? rt)) reasonText = rt;
            if (o["seconds"] is JsonValue s && s.TryGetValue(out double sv) && double.IsFinite(sv)) seconds = Math.Clamp(sv, 0, 3600);
        }
        if (word is null) return null;
        if (!Enum.TryParse<StoreOutcomeKind>(word, true, out var kind) || !Enum.IsDefined(kind))
        {
            SettingsProblem($"the outcome \"{word}\" is none of approve, decline, cancel, slow, pending");
            return null;
        }
        var reason = PurchaseFailureReason.PaymentDeclined;
        if (reasonText is not null && (!Enum.TryParse(reasonText, true, out reason) || !Enum.IsDefined(reason)))
        {
            SettingsProblem($"the reason \"{reasonText}\" is no purchase failure reason");
            reason = PurchaseFailureReason.PaymentDeclined;
        }
        return kind switch
        {
            StoreOutcomeKind.Cancel => StoreOutcome.Cancel,
            StoreOutcomeKind.Decline => StoreOutcome.Decline(reason),
            StoreOutcomeKind.Slow => StoreOutcome.Slow((float)seconds),
            StoreOutcomeKind.Pending => StoreOutcome.Pending,
            _ => StoreOutcome.Approve,
        };
    }

    /// <summary>The settings file's object; null when there is none or it can't be read (told once per problem).</summary>
    JsonObject? ReadSettings()
    {
        if (_settingsFile is null || !File.Exists(_settingsFile)) return null;
        try
        {
            var node = JsonNode.Parse(ReadBounded(_settingsFile), documentOptions: new JsonDocumentOptions { MaxDepth = 8 });
            if (node is JsonObject o) return o;
            SettingsProblem("it is not a JSON object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            SettingsProblem(e.Message);
        }
        return null;
    }

    void SettingsProblem(string problem)
    {
        if (problem == _lastSettingsProblem) return;
        _lastSettingsProblem = problem;
        Log.Error($"The local store's settings {_settingsFile} can't be used: {problem}. The store approves every purchase.");
    }

    static string ReadBounded(string path)
    {
        var info = new FileInfo(path);
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"it is {info.Length} bytes long, more than {MaxFileBytes}");
        return File.ReadAllText(path);
    }

    void ReadCatalogue()
    {
        try
        {
            using var doc = JsonDocument.Parse(ReadBounded(_catalogueFile), new JsonDocumentOptions { MaxDepth = 8 });
            if (!doc.RootElement.TryGetProperty("products", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("it has no list \"products\"");
            int i = 0;
            foreach (var p in list.EnumerateArray())
            {
                string? id = p.ValueKind == JsonValueKind.Object && p.TryGetProperty("id", out var idValue) && idValue.ValueKind == JsonValueKind.String ? idValue.GetString() : null;
                if (string.IsNullOrEmpty(id)
                    || !p.TryGetProperty("price", out var price) || price.ValueKind != JsonValueKind.String
                    || !p.TryGetProperty("amount", out var amount) || amount.ValueKind != JsonValueKind.Number || !amount.TryGetDecimal(out var value)
                    || !p.TryGetProperty("currency", out var currency) || currency.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"product {i} needs an \"id\", a \"price\" text, an \"amount\" and a \"currency\"");
                _catalogue[id] = new CatalogueEntry(price.GetString()!, value, currency.GetString()!);
                i++;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _catalogue.Clear();
            Log.Error($"The local store's catalogue {_catalogueFile} can't be read: {e.Message}. The store sells nothing.");
        }
    }

    void ReadLedger()
    {
        if (!File.Exists(_ledgerFile)) return;
        try
        {
            using var doc = JsonDocument.Parse(ReadBounded(_ledgerFile), new JsonDocumentOptions { MaxDepth = 8 });
            if (!doc.RootElement.TryGetProperty("transactions", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("it has no list \"transactions\"");
            foreach (var t in list.EnumerateArray())
            {
                if (t.ValueKind != JsonValueKind.Object) throw new InvalidDataException("a transaction is not an object");
                string Text(string name) => t.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new InvalidDataException($"a transaction has no \"{name}\" text");
                var state = Enum.TryParse<StoreTransactionState>(Text("state"), true, out var s) && Enum.IsDefined(s) ? s : throw new InvalidDataException("a transaction's state is unknown");
                var type = Enum.TryParse<ProductType>(Text("type"), true, out var k) && Enum.IsDefined(k) ? k : throw new InvalidDataException("a transaction's product type is unknown");
                _ledger.Add(new StoreTransaction
                {
                    Id = Text("id"), ProductId = Text("product"), Type = type, State = state, Receipt = Text("receipt"),
                    TimeUtc = DateTime.TryParse(Text("time"), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time) ? time : default,
                });
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _ledger.Clear();
            var aside = AtomicFile.SetAside(_ledgerFile, true, out var problem);
            Log.Error($"The local store's ledger {_ledgerFile} can't be read: {e.Message}. " +
                      (aside is null ? "It could not be set aside (" + problem + ")" : "It was moved to " + aside) + "; the store starts a new one.");
        }
    }

    void WriteLedger()
    {
        var list = new JsonArray();
        foreach (var t in _ledger)
            list.Add(new JsonObject
            {
                ["id"] = t.Id, ["product"] = t.ProductId, ["type"] = t.Type.ToString(), ["state"] = t.State.ToString(),
                ["receipt"] = t.Receipt, ["time"] = t.TimeUtc.ToString("o", CultureInfo.InvariantCulture),
            });
        try
        {
            AtomicFile.WriteAllText(_ledgerFile, new JsonObject { ["transactions"] = list }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            Log.Error($"The local store's ledger could not be written to {_ledgerFile}: {e.Message}.");
        }
    }
}
