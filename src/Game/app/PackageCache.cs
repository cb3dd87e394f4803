namespace Qelvar.GameCore;

/// <summary>
/// Downloaded packages kept in the data folder, one file per package and version: <c>{root}/{package}/{hash}</c>.
/// A copy is checked against the hash every time it is taken: one that fails is refused (the error names the
/// package) and removed. A new download goes to a file of its own first and replaces nothing until it has passed
/// the check; then the package's other versions are removed. Safe on any thread for different packages.
/// </summary>
public sealed class PackageCache
{
    public const string FolderName = "PackageCache";

    public PackageCache(string? root = null) => Root = Path.GetFullPath(root ?? Path.Combine(AppPaths.DataFolder, FolderName));

    public string Root { get; }

    /// <summary>Where the version of the package is kept (the name and hash are checked, so the path stays under the root).</summary>
    public string PathOf(string name, string hash)
    {
        PackageNames.CheckName(name, "package name");
        if (!PackageNames.IsHash(hash)) throw new PackageException($"The package \"{name}\" has the version \"{hash}\", not 64 hex digits.");
        return Path.Combine(Root, name, hash);
    }

    public bool Has(string name, string hash) => File.Exists(PathOf(name, hash));

    /// <summary>
    /// The cached copy of that version, checked; null when there is none. A copy that fails the check is logged,
    /// removed and null.
    /// </summary>
    public PackageArchive? TryOpen(string name, string hash)
    {
        var file = PathOf(name, hash);
        if (!File.Exists(file)) return null;
        try
        {
            return PackageArchive.Open(file, name, hash);
        }
        catch (PackageException e)
        {
            Log.Error("The cached copy was removed. " + e.Message);
            TryDelete(file);
            return null;
        }
        catch (IOException e)
        {
            Log.Error($"The cached copy of the package \"{name}\" can't be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A new file to download a version into (beside its place, so that keeping it is a rename).</summary>
    public string NewDownloadFile(string name, string hash)
    {
        var final = PathOf(name, hash);
        Directory.CreateDirectory(Path.GetDirectoryName(final)!);
        return final + ".part-" + Guid.NewGuid().ToString("N");
    }

    /// <summary>
    /// Checks a downloaded file and keeps it as that version, removing the package's other versions; a file that
    /// fails the check is removed and the <see cref="PackageException"/> goes to the caller, the cache untouched.
    /// </summary>
    public PackageArchive Keep(string downloaded, string name, string hash)
    {
        PackageArchive archive;
        try { archive = PackageArchive.Open(downloaded, name, hash); }
        catch
        {
            TryDelete(downloaded);
            throw;
        }
        var final = PathOf(name, hash);
        File.Move(downloaded, final, overwrite: true);
        foreach (var other in Directory.EnumerateFiles(Path.GetDirectoryName(final)!))
            if (!string.Equals(other, final, StringComparison.Ordinal) && !other.Contains(".part-", StringComparison.Ordinal)) TryDelete(other);
        return archive;
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
