using System.Text.Json;

namespace Qelvar.GameCore;

/// <summary>What became of a purchase handed to <see cref="PurchaseGrants.Grant"/>.</summary>
public enum GrantResult
{
    /// <summary>Its rewards are granted now (and written with the mark of its transaction).</summary>
    Granted,
    /// <summary>Its transaction was granted before: nothing more.</summary>
    AlreadyGranted,
    /// <summary>Its product is not sold (no pack, or a pack that does not check out): nothing.</summary>
    NotSold,
}

/// <summary>
/// What each product grants, and the one place where a purchase is granted. At start every pack is checked: its
/// product must be one of the game's products and each reward must name an existing resource of its kind; a pack
/// that fails is reported, naming it and the reward, and is not sold. A purchase is granted once per transaction
/// id: the rewards and the transaction's mark in the ledger of grants are committed together (one write of the
/// preferences, held back with everything else while a quest holds the save lock), so after a kill either both
/// are on the disk or neither is. The ledger also holds what each purchase granted, so that the first-run wipe can
/// give it back.
/// </summary>
public sealed class PurchaseGrants
{
    readonly Dictionary<string, PackData> _sold = new(StringComparer.Ordinal);
    readonly ResourceManager _resources;
    readonly PurchaseLedger _ledger;

    public PurchaseGrants(IEnumerable<PackData>? packs, IEnumerable<BillingProduct>? products, ResourceManager resources)
    {
        _resources = resources ?? throw new ArgumentNullException(nameof(resources));
        _ledger = new PurchaseLedger();
        _ledger.Load();
        var productNames = new HashSet<string>((products ?? []).Select(p => p.ProductName), StringComparer.Ordinal);
        foreach (var pack in packs ?? [])
        {
            if (pack is null) continue;
            if (Problem(pack, productNames) is { } problem)
            {
                Log.Error($"The pack \"{pack.packName}\" is not sold: {problem}.");
                continue;
            }
            if (!_sold.TryAdd(pack.packName, pack)) Log.Error($"The pack \"{pack.packName}\" is listed twice: the first one is sold.");
        }
    }

    string? Problem(PackData pack, HashSet<string> productNames)
    {
        if (!productNames.Contains(pack.packName)) return "no product of the game has its name";
        if (pack.rewards is not { Length: > 0 }) return "it holds no reward";
        for (int i = 0; i < pack.rewards.Length; i++)
        {
            var reward = pack.rewards[i];
            if (reward is null) return $"its reward {i} is empty";
            if (reward.Problem(_resources) is { } problem) return $"its reward {i} ({reward}) {problem}";
        }
        return null;
    }

    /// <summary>The packs that are sold, by product id.</summary>
    public IReadOnlyCollection<string> Sold => _sold.Keys;

    public bool IsSold(string productId) => productId is not null && _sold.ContainsKey(productId);

    public PackData? GetPack(string productId) => productId is not null && _sold.TryGetValue(productId, out var pack) ? pack : null;

    public PurchaseLedger Ledger => _ledger;

    /// <summary>The transaction has been granted (its commit may still wait for the save lock).</summary>
    public bool IsGranted(string transactionId) => _ledger.Contains(transactionId);

    /// <summary>The transaction's grant is on the disk.</summary>
    public bool IsKept(string transactionId) => _ledger.IsKept(transactionId);

    /// <summary>Calls back once the transaction's grant is on the disk (at once when it is).</summary>
    public void WhenKept(string transactionId, Action kept) => _ledger.WhenKept(transactionId, kept);

    /// <summary>
    /// Grants the product's pack for the transaction, unless that transaction was granted before or the product is
    /// not sold. <paramref name="kept"/> is called once the grant is on the disk: inside this call when nothing holds
    /// the save back, later otherwise.
    /// </summary>
    public GrantResult Grant(string productId, string transactionId, Action? kept)
    {
        if (string.IsNullOrEmpty(transactionId)) transactionId = "untracked-" + Guid.NewGuid().ToString("N");
        if (_ledger.Contains(transactionId)) return GrantResult.AlreadyGranted;
        if (GetPack(productId) is not { } pack) return GrantResult.NotSold;
        var changed = new List<Resource>();
        RewardGranting.Queue(pack.rewards, _resources, changed);
        _ledger.Add(new PurchaseLedger.Entry(transactionId, productId, pack.rewards.Select(r => new PurchaseLedger.Granted(r.name, r.type, r.quantity)).ToArray()));
        if (kept is not null) _ledger.WhenKept(transactionId, kept);
        changed.Add(_ledger);
        _resources.SaveModifications(changed);
        return GrantResult.Granted;
    }

    /// <summary>
    /// After the first-run wipe: adds again every amount a paid purchase granted to the fresh numeric resources
    /// (the unlimited times were kept through the wipe), with one commit.
    /// </summary>
    public void RegrantAfterWipe()
    {
        var changed = new List<Resource>();
        foreach (var entry in _ledger.Entries)
            foreach (var g in entry.Rewards)
            {
                if (g.Type != ResourceType.Numeric || g.Quantity <= 0) continue;
                if (_resources.GetResourceByName(g.Name) is not NumericResource resource)
                {
                    Log.Error($"The purchase {entry.Transaction} granted \"{g.Name}\", which is no numeric resource now; it is not given back.");
                    continue;
                }
                resource.CreateAndApplyAddValue(g.Quantity);
                changed.Add(resource);
            }
        if (changed.Count > 0) _resources.SaveModifications(changed);
    }

    /// <summary>
    /// The preference keys the first-run wipe keeps for the purchases: the ledger of grants, the marks of owned
    /// non-consumables and the unlimited-until times of the resources a purchase made unlimited.
    /// </summary>
    public static IEnumerable<string> KeysKeptByWipe(IEnumerable<BillingProduct>? products)
    {
        if (PlayerPrefs.HasKey(PurchaseLedger.PrefKey)) yield return PurchaseLedger.PrefKey;
        if (PlayerPrefs.HasKey(PurchaseLedger.BrokenKey)) yield return PurchaseLedger.BrokenKey;
        foreach (var product in products ?? [])
            if (product.ProductType == ProductType.NonConsumable && PlayerPrefs.HasKey(product.ProductName)) yield return product.ProductName;
        foreach (var name in PurchaseLedger.Read().SelectMany(e => e.Rewards).Where(g => g.Type == ResourceType.Time).Select(g => g.Name).Distinct())
            if (PlayerPrefs.HasKey(name + "_inftime")) yield return name + "_inftime";
    }
}

/// <summary>
/// The ledger of granted purchases, kept in the preferences under "grantedPurchases": per transaction, its product
/// and what it granted. It is saved as a resource of its own within the commit of the grant, and tells who waits
/// for a grant once the write that holds it has reached the disk.
/// </summary>
public sealed class PurchaseLedger : Resource
{
    public const string PrefKey = "grantedPurchases";
    public const string BrokenKey = PrefKey + ".broken";
    /// <summary>A ledger text longer than this is not read (a thousand purchases take about a tenth of it).</summary>
    public const int MaxChars = 1 << 20;

    public sealed record Granted(string Name, ResourceType Type, int Quantity);

    public sealed record Entry(string Transaction, string Product, Granted[] Rewards);

    readonly List<Entry> _entries = new();
    readonly HashSet<string> _ids = new(StringComparer.Ordinal);
    readonly HashSet<string> _kept = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<Action>> _waiting = new(StringComparer.Ordinal);
    bool _writeAwaited;

    public PurchaseLedger() : base(PrefKey) { }

    public IReadOnlyList<Entry> Entries => _entries;

    public bool Contains(string transactionId) => _ids.Contains(transactionId);

    public bool IsKept(string transactionId) => _kept.Contains(transactionId);

    public void WhenKept(string transactionId, Action kept)
    {
        if (_kept.Contains(transactionId)) { kept(); return; }
        if (!_waiting.TryGetValue(transactionId, out var list)) _waiting[transactionId] = list = new List<Action>();
        list.Add(kept);
    }

    internal void Add(Entry entry)
    {
        _entries.Add(entry);
        _ids.Add(entry.Transaction);
    }

    /// <summary>The stored entries (those already on the disk count as kept).</summary>
    public override void Load()
    {
        foreach (var entry in Read())
        {
            if (!_ids.Add(entry.Transaction)) continue;
            _entries.Add(entry);
            _kept.Add(entry.Transaction);
        }
        LoadComplete();
    }

    public override void ApplyResourceData(ResourceData resourceData) { }

    /// <summary>Stores every entry; those not yet kept become kept once the preferences are written.</summary>
    public override void Save()
    {
        PlayerPrefs.SetString(PrefKey, Write(_entries));
        AwaitWrite();
        PlayerPrefs.Save();
        SaveComplete();
    }

    void AwaitWrite()
    {
        if (_writeAwaited) return;
        _writeAwaited = true;
        var stored = _entries.Select(e => e.Transaction).ToArray();
        PlayerPrefs.WhenWritten(written =>
        {
            _writeAwaited = false;
            if (!written)
            {
                // Not on the disk: the next write of the preferences carries it.
                AwaitWrite();
                return;
            }
            foreach (var id in stored)
            {
                if (!_kept.Add(id)) continue;
                if (!_waiting.Remove(id, out var calls)) continue;
                foreach (var call in calls) call();
            }
        });
    }

    /// <summary>The entries stored in the preferences; a text that can't be read is reported and read as none.</summary>
    public static List<Entry> Read()
    {
        var list = new List<Entry>();
        string text = PlayerPrefs.GetString(PrefKey, "");
        if (text.Length == 0) return list;
        try
        {
            if (text.Length > MaxChars) throw new FormatException($"it is {text.Length} characters long, more than {MaxChars}");
            using var doc = JsonText.ParseObject(text);
            foreach (var e in JsonText.Records(doc.RootElement, "granted"))
            {
                var rewards = JsonText.Records(e, "rewards").Select(r =>
                {
                    int type = JsonText.Integer(r, "type");
                    if (type is not (0 or 1)) throw new FormatException($"a reward's kind is {type}");
                    return new Granted(JsonText.Text(r, "name"), (ResourceType)type, JsonText.Integer(r, "quantity"));
                }).ToArray();
                string id = JsonText.Text(e, "id");
                if (id.Length == 0) throw new FormatException("an entry has no transaction id");
                list.Add(new Entry(id, JsonText.Text(e, "product"), rewards));
            }
        }
        catch (FormatException e)
        {
            // Its text is kept under a key of its own (the first broken one only), so that nothing is lost for good.
            bool copied = !PlayerPrefs.HasKey(BrokenKey);
            if (copied) PlayerPrefs.SetString(BrokenKey, text);
            Log.Error($"The ledger of granted purchases (the preference \"{PrefKey}\") can't be read: {e.Message}. " +
                      (copied ? $"Its text is kept as \"{BrokenKey}\"; " : "") + "it is read as empty and written again at the next purchase.");
            list.Clear();
        }
        return list;
    }

    static string Write(IEnumerable<Entry> entries) => JsonText.Write(w =>
    {
        w.WriteStartObject();
        w.WriteStartArray("granted");
        foreach (var e in entries)
        {
            w.WriteStartObject();
            w.WriteString("id", e.Transaction);
            w.WriteString("product", e.Product);
            w.WriteStartArray("rewards");
            foreach (var r in e.Rewards)
            {
                w.WriteStartObject();
                w.WriteString("name", r.Name);
                w.WriteNumber("type", (int)r.Type);
                w.WriteNumber("quantity", r.Quantity);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });
}
