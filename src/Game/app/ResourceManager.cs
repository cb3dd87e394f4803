using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// Holds every named resource of the player, built at start in a fixed order, and commits their changes. A caller
/// queues a change on a resource, then hands the resource to <see cref="SaveModification"/> (or several to
/// <see cref="SaveModifications"/>): the changes are committed and stored at once, or, while a running quest holds
/// the save lock, in the first frame after the lock is released. Every save asked for in one call reaches the
/// preference file in one write, so resources that change together (gold paid and what it bought) are never
/// stored half.
/// </summary>
public sealed class ResourceManager
{
    public const string Stars = "stars";
    public const string Gold = "gold";
    public const string Energy = "energy";
    public const string Match3Level = "match3level";
    public const string Quests = "quests";
    public const string IsoObjects = "isoObjects";
    public const string Animals = "animals";
    public const string CameraPosition = "cameraPosition";
    public const string CameraZoom = "cameraZoom";
    public const string Losses = "losses";

    /// <summary>Energy: five points at most, one back every 900 seconds.</summary>
    public const int EnergyMax = 5;
    public const int EnergyPeriod = 900;
    public const string EnergyBody = "energy_body";

    public const string QuestsFileName = "Quests.json";

    /// <summary>The popup opened when gold is short.</summary>
    public const string ShopPopup = "ShopPopup";

    readonly List<Resource> _resources = new();
    readonly List<Resource> _waitingResources = new();
    readonly Dictionary<string, Resource> _nameToResources = new(StringComparer.Ordinal);
    readonly string _dataFolder;
    int _lock;
    int _waitingLoadReourcesCount;

    /// <summary>The resources of the start table, the file-backed ones in the game's data folder.</summary>
    public ResourceManager() : this(AppPaths.DataFolder) { }

    /// <summary>The resources of the start table, the file-backed ones in the given folder.</summary>
    public ResourceManager(string dataFolder)
    {
        _dataFolder = dataFolder ?? throw new ArgumentNullException(nameof(dataFolder));
        BuildStartResources();
    }

    /// <summary>Raised once every resource has reported its load.</summary>
    public event Action? OnLoadComplete;

    /// <summary>The resources in build order.</summary>
    public IReadOnlyList<Resource> Resources => _resources;

    /// <summary>Every resource has reported its load.</summary>
    public bool IsLoaded => _resources.Count > 0 && _waitingLoadReourcesCount >= _resources.Count;

    /// <summary>A running quest holds the save lock.</summary>
    public bool IsLock => _lock > 0;

    void BuildStartResources()
    {
        Add(new NumericResource(Stars, 0, 0, int.MaxValue));
        Add(new NumericResource(Gold, 0, 0, int.MaxValue));
        Add(new NotificationResource(Energy, EnergyMax, 0, EnergyMax, EnergyPeriod, EnergyBody));
        Add(new NumericResource(Match3Level, 1, 1, int.MaxValue));
        Add(new QuestsResource(Quests, FilePath(QuestsFileName)));
        Add(new IsoResource(FilePath(IsoResource.FileName)));
        Add(new AnimalResource(Animals, FilePath(AnimalResource.FileName)));
        Add(new Vector3Resource(CameraPosition, System.Numerics.Vector3.Zero));
        Add(new DecimalResource(CameraZoom, 10f, 1f, 2147483648f));
        Add(new NumericResource(Losses, 0, 0, int.MaxValue));
        Add(new NumericResource("lineHelperBoost", 0, 0, int.MaxValue));
        Add(new NumericResource("bomdAndLineBombHelperBoost", 0, 0, int.MaxValue));
        Add(new TimeResource("grayBombHelperBoost", 0, 0, int.MaxValue, 0));
        Add(new TimeResource("multicolorHelperBoost", 0, 0, int.MaxValue, 0));
        Add(new TimeResource("nGBRBHelperBoost", 0, 0, int.MaxValue, 0));
        Add(new NumericResource("grayBombGameBoost", 0, 0, int.MaxValue));
        Add(new NumericResource("multicolorGameBoost", 0, 0, int.MaxValue));
        Add(new NumericResource("fireworkGameBoost", 0, 0, int.MaxValue));
        Add(new TimeResource("scoopGameBoost", 0, 0, int.MaxValue, 0));
        Add(new TimeResource("rakeGameBoost", 0, 0, int.MaxValue, 0));
        Add(new TimeResource("arrowsGameBoost", 0, 0, int.MaxValue, 0));
    }

    string FilePath(string fileName) => Path.Combine(_dataFolder, fileName);

    void Add(Resource resource)
    {
        _resources.Add(resource);
        _nameToResources.Add(resource.Name, resource);
    }

    /// <summary>The resource of that name, or null.</summary>
    public Resource? GetResourceByName(string name) =>
        name is not null && _nameToResources.TryGetValue(name, out var resource) ? resource : null;

    /// <summary>Starts loading every resource, the last one first; <see cref="OnLoadComplete"/> follows once all have reported.</summary>
    public void LoadResources()
    {
        for (int i = _resources.Count - 1; i >= 0; i--)
        {
            var resource = _resources[i];
            resource.OnLoadComplete += ResourceLoadComplete;
            resource.Load();
        }
    }

    void ResourceLoadComplete(Resource resource)
    {
        resource.OnLoadComplete -= ResourceLoadComplete;
        _waitingLoadReourcesCount++;
        if (_waitingLoadReourcesCount == _resources.Count) OnLoadComplete?.Invoke();
    }

    public void Lock() => _lock++;

    public void Unlock() => _lock--;

    /// <summary>Commits and stores the resource's queued changes (after the save lock, when it is held).</summary>
    public void SaveModification(Resource resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        _waitingResources.Add(resource);
        StartSaveResources();
    }

    /// <summary>Commits and stores the queued changes of several resources together.</summary>
    public void SaveModifications(IEnumerable<Resource> resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var resource in resources)
            if (resource is not null) _waitingResources.Add(resource);
        StartSaveResources();
    }

    void StartSaveResources()
    {
        if (_lock <= 0)
        {
            SaveResources();
            return;
        }
        if (RoutineRunner.Instance is { } runner) runner.RunRoutine(WaitToSaveResources());
        else Log.Warning("The player's changes wait for the save lock, but no routine runner is there to save them when it ends; the next save after it stores them.");
    }

    IEnumerator WaitToSaveResources()
    {
        while (IsLock) yield return null;
        SaveResources();
    }

    /// <summary>
    /// Saves every waiting resource, the last queued first (one queued twice is saved twice), and writes the
    /// preference store once for all of them. A resource whose save fails is reported; the others still save.
    /// </summary>
    void SaveResources()
    {
        if (_waitingResources.Count == 0) return;
        var waiting = _waitingResources.ToArray();
        _waitingResources.Clear();
        using (PlayerPrefs.BatchSaves())
        {
            for (int i = waiting.Length - 1; i >= 0; i--)
            {
                try
                {
                    waiting[i].Save();
                }
                catch (Exception e)
                {
                    Log.Error($"Saving {waiting[i]} failed: {e}");
                }
            }
        }
    }

    /// <summary>
    /// Buys <paramref name="amount"/> of a numeric resource for <paramref name="cost"/> gold: false when the resource
    /// is not a numeric one, or (after opening the shop) when the committed gold is short. Gold and the bought
    /// resource are stored in one write.
    /// </summary>
    public bool BuyResource(string resourceName, int cost, int amount)
    {
        if (GetResourceByName(Gold) is not NumericResource gold) return false;
        if (GetResourceByName(resourceName) is not NumericResource resource) return false;
        if (gold.Value < cost)
        {
            OpenShop();
            return false;
        }
        gold.CreateAndApplyAddValue(-cost);
        resource.CreateAndApplyAddValue(amount);
        SaveModifications([resource, gold]);
        return true;
    }

    /// <summary>Opens the shop with the dimming overlay (a popup that can't be made is reported by the popup manager).</summary>
    static void OpenShop()
    {
        if (Loader.Instance?.PopupManager is { } popups) popups.OpenPopup(ShopPopup, true);
        else Log.Warning($"Gold is short, but there is no popup manager to open \"{ShopPopup}\".");
    }
}
