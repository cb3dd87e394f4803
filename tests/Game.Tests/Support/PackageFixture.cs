using Qelvar.GameCore;

namespace Game.Tests.Support;

/// <summary>
/// A read-only folder of content packages for a test: each package written as a zip archive (or a folder) into
/// "bundles" with the package list beside them, a download cache of its own, and a bundle manager over them.
/// </summary>
public sealed class PackageFixture : IDisposable
{
    readonly TempFolder _folder = new();
    readonly Dictionary<string, string> _hashes = new(StringComparer.Ordinal);

    public string Root => _folder.Path;
    public string Bundles => Path.Combine(_folder.Path, BundleManager.BundleFolderName);
    public PackageCache Cache { get; }

    public PackageFixture() => Cache = new PackageCache(_folder.File("cache"));

    /// <summary>A package of a few small text files named after it.</summary>
    public static Dictionary<string, byte[]> Files(string name, params string[] paths)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var p in paths.Length == 0 ? ["readme.txt"] : paths) files[p] = System.Text.Encoding.UTF8.GetBytes(name + ":" + p);
        return files;
    }

    /// <summary>The bytes of a package as a zip archive, and its hash.</summary>
    public static (byte[] zip, string hash) Zip(string name, IReadOnlyDictionary<string, byte[]> files)
    {
        using var stream = new MemoryStream();
        var hash = PackageArchive.WriteZip(stream, name, files);
        return (stream.ToArray(), hash);
    }

    /// <summary>Ships a package (a zip, or a folder) and lists it; gives its hash.</summary>
    public string Ship(string name, IReadOnlyDictionary<string, byte[]>? files = null, bool folder = false)
    {
        files ??= Files(name);
        Directory.CreateDirectory(Bundles);
        string hash;
        if (folder) hash = PackageArchive.WriteFolder(Path.Combine(Bundles, name), name, files);
        else
        {
            var (zip, h) = Zip(name, files);
            File.WriteAllBytes(Path.Combine(Bundles, name), zip);
            hash = h;
        }
        List(name, hash);
        return hash;
    }

    /// <summary>Lists a package (shipped or not) with a hash in the package list.</summary>
    public void List(string name, string hash)
    {
        _hashes[name] = hash;
        Directory.CreateDirectory(Bundles);
        File.WriteAllBytes(Path.Combine(Bundles, BundleManager.ManifestName), new BundlesManifest(_hashes.Select(p => (p.Key, p.Value))).ToBytes());
    }

    public BundleManager.Settings Settings(int memory = 2048, Action<ContentPackage>? templates = null) => new()
    {
        ReadOnlyFolder = Root,
        Cache = Cache,
        MemoryMegabytes = memory,
        BuildTemplates = templates ?? (_ => { }),
    };

    /// <summary>A manager that ships the given packages (opened at once, the last first) and downloads the others.</summary>
    public BundleManager Manager(string[] included, string server = "", int memory = 2048, Action<ContentPackage>? templates = null, string[]? order = null) =>
        new(new BundlesDownloadOrder { IncludedBundles = included, BundlesOrder = order ?? [] }, server, Settings(memory, templates));

    public void Dispose() => _folder.Dispose();
}
