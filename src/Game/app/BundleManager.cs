using System.Text;

namespace Qelvar.GameCore;

/// <summary>
/// Content-package access. For now a package is a folder of the read-only data ("bundles/" + package name) and an
/// asset is a file in it, read as bytes (no type or <c>byte[]</c>) or as UTF-8 text (<c>string</c>).
/// </summary>
public sealed class BundleManager
{
    public BundleManager(string? folder = null) =>
        Folder = Path.GetFullPath(folder ?? Path.Combine(AppPaths.ReadOnlyFolder, "bundles"));

    /// <summary>The folder that holds one folder per package.</summary>
    public string Folder { get; }

    readonly Dictionary<(string bundle, string path), Func<object?>> _made = new();

    /// <summary>
    /// Adds an asset made by code (the game's own sounds) to a package under a path; it is answered before any file
    /// of that path, when the asked type fits it.
    /// </summary>
    public void AddMadeAsset(string bundleName, string assetPath, Func<object?> make) => _made[(bundleName, assetPath)] = make;

    /// <summary>The asset at the path in the package, or null when the package or the asset is unknown.</summary>
    public object? LoadAssetFromBundle(string bundleName, string assetPath, Type? assetType = null)
    {
        if (string.IsNullOrEmpty(bundleName) || string.IsNullOrEmpty(assetPath)) return null;
        if (_made.TryGetValue((bundleName, assetPath), out var make))
        {
            var asset = make();
            return assetType is null || assetType.IsInstanceOfType(asset) ? asset : null;
        }
        var package = Path.GetFullPath(Path.Combine(Folder, bundleName));
        var file = Path.GetFullPath(Path.Combine(package, assetPath));
        // Names that climb out of their folder are unknown, not a way around it.
        if (!IsInside(package, Folder) || !IsInside(file, package) || !File.Exists(file)) return null;
        if (assetType is null || assetType == typeof(byte[])) return File.ReadAllBytes(file);
        if (assetType == typeof(string)) return File.ReadAllText(file, Encoding.UTF8);
        Log.Warning($"The asset \"{assetPath}\" of the package \"{bundleName}\" can't be loaded as {assetType.Name}.");
        return null;
    }

    static bool IsInside(string path, string folder) =>
        path.StartsWith(folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
