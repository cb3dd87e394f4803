using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>
/// The billing manager over a local store of the test's own (the shipped catalogue unless one is given, the ledger
/// and the settings file in a temporary folder), with the player's resources in memory and the shop's products and
/// packs. Every purchase event is written to <see cref="Events"/> as "complete X", "failed X", "cancelled X" or
/// "pending X".
/// </summary>
sealed class StoreRun : IDisposable
{
    public readonly TempFolder Folder = new();
    public readonly World World;
    public readonly Loader Loader;
    public readonly List<string> Events = new();
    public LocalStoreSimulator Store { get; private set; } = null!;
    public StoreBillingManager Billing { get; private set; } = null!;
    public ResourceManager Resources { get; }
    public List<BillingProduct> Products = ShopCatalogue.Products();
    public PackData[] Packs = ShopCatalogue.SoldPacks();

    public string CatalogueFile => Folder.File(LocalStoreSimulator.CatalogueFileName);
    public string SettingsFile => Folder.File(LocalStoreSimulator.SettingsFileName);
    public string LedgerFile => Folder.File(LocalStoreSimulator.LedgerFileName);

    public StoreRun(string? catalogue = null, bool restart = true)
    {
        World = restart ? GameRun.Restart() : World.Current;
        File.WriteAllText(CatalogueFile, catalogue ?? File.ReadAllText(Path.Combine(AppPaths.ReadOnlyFolder, LocalStoreSimulator.CatalogueFolder, LocalStoreSimulator.CatalogueFileName)));
        var boot = new SceneObject("Loader");
        boot.AddComponent<ComponentProvider>();
        boot.AddComponent<RoutineRunner>();
        Loader = boot.AddComponent<Loader>();
        Loader.AsyncTaskManager = new AsyncTaskManager();
        Resources = new ResourceManager(Folder.Path);
        Loader.ResourceManager = Resources;
        Resources.LoadResources();
    }

    /// <summary>The store (a new one over the same files, as at a new start) and the billing manager over it, not yet initialised.</summary>
    public StoreBillingManager Start(Action<LocalStoreSimulator>? prepare = null)
    {
        Store = new LocalStoreSimulator(CatalogueFile, SettingsFile, LedgerFile);
        prepare?.Invoke(Store);
        Billing = new StoreBillingManager(Products, null, Store);
        Billing.Grants = new PurchaseGrants(Packs, Products, Resources);
        Loader.BillingManager = Billing;
        Billing.PurchaseComplete += id => Events.Add("complete " + id);
        Billing.PurchaseFailed += id => Events.Add("failed " + id);
        Billing.PurchaseCancelled += id => Events.Add("cancelled " + id);
        Billing.PurchasePending += id => Events.Add("pending " + id);
        return Billing;
    }

    /// <summary>Starts and steps until the store is ready.</summary>
    public StoreBillingManager Ready(Action<LocalStoreSimulator>? prepare = null)
    {
        Start(prepare);
        Assert.True(World.RunUntil(() => Billing.IsInitialized, 10), "the store never became ready");
        return Billing;
    }

    public int Gold => Numeric(ResourceManager.Gold).Value;

    public NumericResource Numeric(string name) => (NumericResource)Resources.GetResourceByName(name)!;

    /// <summary>Steps frames of 1/60 s for that many seconds of game time.</summary>
    public void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Ceiling(seconds * 60f); i++) World.Step(1f / 60f);
    }

    public IEnumerable<StoreTransactionState> States => Store.Ledger.Select(t => t.State);

    public void Dispose() => Folder.Dispose();
}
