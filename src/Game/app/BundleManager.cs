using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// The registry of opened content packages. At start it reads the package list ("bundles/manifest" in the read-only
/// folder), picks the variant of this device ("hd" with at least 750 MB of memory, else "md") and opens the shipped
/// packages of that variant. Assets are loaded by package name (without its variant: "lobby" finds "lobby.hd") and
/// asset path; a shipped package not opened yet is opened on its first request, and one that is neither shipped
/// nor opened is fetched from the package server. Every package is checked against the list's hash when it opens;
/// packages are never closed. Names and paths that could lead outside their folder are refused with an error.
/// </summary>
public sealed class BundleManager
{
    public const string ManifestName = "manifest";
    public const string BundleFolderName = "bundles";
    /// <summary>Devices with at least this much memory (in megabytes) take the "hd" variant.</summary>
    public const int HdMemoryMegabytes = 750;
    /// <summary>The folder of the persons' pictures, which has one copy per variant (folder + "_" + variant).</summary>
    public const string PersonsFolder = "Lobby/Persons";

    /// <summary>Where the manager finds and keeps packages; every setting has the game's default.</summary>
    public sealed class Settings
    {
        /// <summary>The read-only folder of the installed files (its "bundles" folder holds the shipped packages).</summary>
        public string? ReadOnlyFolder;
        public PackageCache? Cache;
        /// <summary>The build's folder on the package server.</summary>
        public string BuildName = "";
        /// <summary>The device's memory in megabytes; the machine's by default.</summary>
        public int? MemoryMegabytes;
        /// <summary>Builds the templates of a package when it opens; the game's own builders by default.</summary>
        public Action<ContentPackage>? BuildTemplates;
        public HttpClient? Http;
    }

    readonly BundlesDownloadOrder _bundlesDownloadOrder;
    readonly string _pathToBundles;
    readonly string _serverUrl;
    readonly string _buildName;
    readonly PackageCache _cache;
    readonly Action<ContentPackage> _buildTemplates;
    readonly HttpClient? _http;
    readonly int _memory;
    BundlesManifest _manifest = BundlesManifest.Empty;
    RoutineRunner? _routineRunner;
    readonly List<ContentPackage?> _loadedBundles = new();
    string _bundleVariant = "hd";
    readonly List<string> _variantPath = new() { PersonsFolder };
    readonly Dictionary<(string bundle, string path), Func<object?>> _made = new();

    public BundleManager(BundlesDownloadOrder bundlesDownloadOrder, string? serverUrl) : this(bundlesDownloadOrder, serverUrl, new Settings()) { }

    public BundleManager(BundlesDownloadOrder bundlesDownloadOrder, string? serverUrl, Settings settings)
    {
        _bundlesDownloadOrder = bundlesDownloadOrder ?? new BundlesDownloadOrder();
        _serverUrl = serverUrl ?? "";
        _buildName = settings.BuildName ?? "";
        _pathToBundles = Path.GetFullPath(Path.Combine(settings.ReadOnlyFolder ?? AppPaths.ReadOnlyFolder, BundleFolderName));
        _cache = settings.Cache ?? new PackageCache();
        _buildTemplates = settings.BuildTemplates ?? GamePackages.BuildTemplates;
        _http = settings.Http;
        _memory = settings.MemoryMegabytes ?? SystemInfo.systemMemorySize;
        Initialize();
    }

    /// <summary>A manager with no package at all: only assets added by code answer (tests of the services that load assets).</summary>
    public static BundleManager WithoutPackages() =>
        new(new BundlesDownloadOrder(), "", new Settings { ReadOnlyFolder = Path.Combine(Path.GetTempPath(), "qelvar-no-packages"), Cache = new PackageCache(Path.Combine(Path.GetTempPath(), "qelvar-no-packages", "cache")) });

    public string BundleVariant => _bundleVariant;
    public BundlesManifest Manifest => _manifest;
    public string PathToBundles => _pathToBundles;
    public PackageCache Cache => _cache;
    /// <summary>The opened packages in the order they opened; null where a shipped file failed to open.</summary>
    public IReadOnlyList<ContentPackage?> LoadedBundles => _loadedBundles;

    RoutineRunner Runner => (_routineRunner.IsPresent() ? _routineRunner : _routineRunner = RoutineRunner.Instance)
        ?? throw new InvalidOperationException("There is no routine runner to load packages on.");

    void Initialize()
    {
        _routineRunner = RoutineRunner.Instance;
        var manifestFile = Path.Combine(_pathToBundles, ManifestName);
        if (!File.Exists(manifestFile) && !Directory.Exists(_pathToBundles) && _bundlesDownloadOrder.IncludedBundles.Length == 0)
            _manifest = BundlesManifest.Empty;   // no packages at all
        else _manifest = ReadManifest(manifestFile);
        CalculateBundleVariant();
        LoadAllIncludedBundles();
    }

    static BundlesManifest ReadManifest(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists)
            {
                Log.Error($"The package list {file} is missing: no package can be opened.");
                return BundlesManifest.Empty;
            }
            if (info.Length > BundlesManifest.MaxBytes) throw new PackageException($"The package list \"{file}\" is larger than {BundlesManifest.MaxBytes} bytes.");
            return BundlesManifest.Parse(File.ReadAllBytes(file), file);
        }
        catch (Exception e) when (e is PackageException or IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message + " No package can be opened.");
            return BundlesManifest.Empty;
        }
    }

    void CalculateBundleVariant() => _bundleVariant = _memory >= HdMemoryMegabytes ? "hd" : "md";

    bool IsOfThisDevice(string name) => !name.Contains('.') || GetVariant(name) == _bundleVariant;

    void LoadAllIncludedBundles()
    {
        var names = _bundlesDownloadOrder.IncludedBundles;
        for (int i = names.Length - 1; i >= 0; i--)
            if (IsOfThisDevice(names[i] ?? "")) _loadedBundles.Add(OpenShipped(names[i]));
    }

    /// <summary>The shipped package of the name, opened and checked; null with the error logged when it can't be.</summary>
    ContentPackage? OpenShipped(string name)
    {
        try
        {
            return Open(ReadShipped(name));
        }
        catch (Exception e) when (e is PackageException or IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    PackageArchive ReadShipped(string name)
    {
        PackageNames.CheckName(name, "package name");
        var hash = _manifest.GetHash(name)
            ?? throw new PackageException($"The package \"{name}\" is refused: the package list does not name it.");
        return PackageArchive.Open(Path.Combine(_pathToBundles, name), name, hash);
    }

    /// <summary>Makes a checked archive an opened package: its templates are built at the first look into it, on the main thread.</summary>
    public ContentPackage Open(PackageArchive archive) => new(archive, _buildTemplates);

    // ---- lookups by name ----

    /// <summary>The text before the last '.'; the whole text without one; "" for null.</summary>
    public static string StripBundleVariantName(string? name)
    {
        if (name is null) return "";
        int dot = name.LastIndexOf('.');
        return dot < 0 ? name : name[..dot];
    }

    /// <summary>The text after the last '.'; the whole text without one; "" for null.</summary>
    public static string GetVariant(string? name)
    {
        if (name is null) return "";
        int dot = name.LastIndexOf('.');
        return dot < 0 ? name : name[(dot + 1)..];
    }

    /// <summary>The latest opened package whose name without its variant is the name.</summary>
    public ContentPackage? GetLoadedBundle(string name)
    {
        for (int i = _loadedBundles.Count - 1; i >= 0; i--)
        {
            var b = _loadedBundles[i];
            if (b is not null && StripBundleVariantName(b.name) == name) return b;
        }
        return null;
    }

    /// <summary>Opens the shipped package of exactly that name (the last entry of the shipped list that equals it) and keeps it.</summary>
    public ContentPackage? LoadBundleFromFile(string name)
    {
        var names = _bundlesDownloadOrder.IncludedBundles;
        for (int i = names.Length - 1; i >= 0; i--)
        {
            if (names[i] != name) continue;
            var package = OpenShipped(name);
            if (package is null) return null;
            _loadedBundles.Add(package);
            return package;
        }
        return null;
    }

    /// <summary>The opened package for the name, opening a shipped one when needed; null with an error log when there is none.</summary>
    public ContentPackage? GetBundle(string name)
    {
        if (!PackageNames.IsGoodName(name, "package name")) return null;
        var bundle = GetLoadedBundle(name) ?? LoadBundleFromFile(name);
        if (bundle is not null) return bundle;
        Log.Error((_manifest.Contains(name) ? "Bundle Not loaded: " : "Wrong bundle name: ") + name);
        return null;
    }

    /// <summary>Adds a package opened elsewhere (a download).</summary>
    public void AddBundle(ContentPackage package) => _loadedBundles.Add(package);

    // ---- assets ----

    /// <summary>
    /// Adds an asset made by code to a package under a path; it is answered before any file of that path, when
    /// the type asked for fits it.
    /// </summary>
    public void AddMadeAsset(string bundleName, string assetPath, Func<object?> make) => _made[(bundleName, assetPath)] = make;

    /// <summary>The asset at the path in the package (of the type, when given); null when the package or the asset is missing.</summary>
    public object? LoadAssetFromBundle(string bundleName, string assetPath, Type? assetType = null)
    {
        if (_made.TryGetValue((bundleName, assetPath), out var make))
        {
            var made = make();
            return assetType is null || assetType.IsInstanceOfType(made) ? made : null;
        }
        if (!PackageNames.IsGoodPath(assetPath, "asset path")) return null;
        return GetBundle(bundleName)?.LoadAsset(assetPath, assetType);
    }

    public T? LoadAssetFromBundle<T>(string bundleName, string assetPath) where T : class =>
        LoadAssetFromBundle(bundleName, assetPath, typeof(T)) as T;

    /// <summary>The asset an editor reference names, of any type.</summary>
    public object? LoadAssetFromBundle(BundleObject asset) => LoadAssetFromBundle(asset.BundleName, asset.FullPath);

    /// <summary>
    /// As <see cref="LoadAssetFromBundle(string, string, Type)"/>; when that gives nothing, the path is tried again in
    /// the per-variant copy of each variant folder it starts with (folder + "_" + the package's variant).
    /// </summary>
    public object? LoadAssetFromVariantBundle(string bundleName, string assetPath, Type? assetType = null)
    {
        var asset = LoadAssetFromBundle(bundleName, assetPath, assetType);
        if (asset is not null) return asset;
        var bundle = GetLoadedBundle(bundleName);
        if (bundle is null || !PackageNames.IsGoodPath(assetPath, "asset path")) return null;
        var variant = GetVariant(bundle.name);
        foreach (var prefix in _variantPath)
        {
            if (!assetPath.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var path = prefix + "_" + variant + assetPath[prefix.Length..];
            asset = bundle.LoadAsset(path, assetType);
            if (asset is not null) return asset;
        }
        return null;
    }

    /// <summary>A routine whose last yielded value is the asset, or null when the package or asset can't be had.</summary>
    public IEnumerator LoadAssetFromBundleAsync(string bundleName, string assetPath)
    {
        if (!PackageNames.IsGoodPath(assetPath, "asset path"))
        {
            yield return null;
            yield break;
        }
        var request = new RoutineRequest(Runner, GetBundleAsync(bundleName));
        yield return request.routine;
        if (request.Result is not ContentPackage bundle)
        {
            yield return null;
            yield break;
        }
        var load = bundle.LoadAssetAsync(assetPath);
        if (!load.isDone) yield return load;
        yield return load.asset;
    }

    /// <summary>
    /// A routine whose last yielded value is the package: an opened one, else a shipped one opened off the main
    /// thread, else one fetched from the package server (once, no retry); null when none of those works.
    /// </summary>
    public IEnumerator GetBundleAsync(string name)
    {
        if (!PackageNames.IsGoodName(name, "package name"))
        {
            yield return null;
            yield break;
        }
        var bundle = GetLoadedBundle(name);
        if (bundle is not null)
        {
            yield return bundle;
            yield break;
        }
        ContentPackage? opened = null;
        yield return LoadBundleFromFileAsync(name, p => opened = p);
        // As the synchronous lookup does, the package just opened answers the request (a name with its variant too).
        bundle = GetLoadedBundle(name) ?? opened;
        if (bundle is not null)
        {
            yield return bundle;
            yield break;
        }
        var hash = _manifest.GetHash(name);
        if (hash is null)
        {
            Log.Error("Wrong bundle name: " + name);
            yield return null;
            yield break;
        }
        if (_serverUrl.Length == 0)
        {
            // No package server: what is not shipped can't be had.
            Log.Error("Bundle Not loaded: " + name);
            yield return null;
            yield break;
        }
        using (var request = NewRequest(name, hash).Send())
        {
            yield return new WaitUntil(() => request.isDone);
            if (request.error is { } error) Log.Error(error);
            else AddBundle(Open(request.archive!));
        }
        yield return GetLoadedBundle(name);
    }

    IEnumerator LoadBundleFromFileAsync(string name, Action<ContentPackage> opened)
    {
        var names = _bundlesDownloadOrder.IncludedBundles;
        for (int i = names.Length - 1; i >= 0; i--)
        {
            if (names[i] != name) continue;
            var read = Task.Run(() => ReadShipped(name));
            yield return new WaitUntil(() => read.IsCompleted);
            if (read.IsFaulted) Log.Error(read.Exception!.GetBaseException().Message);
            else
            {
                var package = Open(read.Result);
                _loadedBundles.Add(package);
                opened(package);
            }
        }
    }

    /// <summary>The server address of a package: server address + build name + "/" + name (the address ends with its own separator).</summary>
    public string GetBundleUrl(string name) => _serverUrl + _buildName + "/" + name;

    /// <summary>A request for that version of the package from the server, through the download cache.</summary>
    internal PackageRequest NewRequest(string name, string hash) => new(GetBundleUrl(name), name, hash, _cache, _http);

    public override string ToString() =>
        $"BundleManager ({_bundleVariant}, {_loadedBundles.Count(b => b is not null)} packages open from {_pathToBundles})";
}
