using System.IO.Compression;

namespace Qelvar.GameCore;

/// <summary>
/// The files of one content package, read and checked: a zip archive, or a folder of the same files during
/// development. It holds <see cref="PackageManifest.FileName"/> and the files that manifest lists, nothing else.
/// Opening it checks the manifest's SHA-256 against the hash expected for the package (the package list's) and
/// every file against the manifest; a package that fails anything is refused with a <see cref="PackageException"/>
/// naming it. Sizes are bounded before anything is read into memory. Opening is safe on any thread.
/// </summary>
public sealed class PackageArchive
{
    /// <summary>The largest file of a package, and all of them together, in bytes.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;
    public const long MaxTotalBytes = 256L * 1024 * 1024;

    readonly Dictionary<string, byte[]> _files;

    PackageArchive(PackageManifest manifest, string hash, Dictionary<string, byte[]> files)
    {
        Manifest = manifest;
        Hash = hash;
        _files = files;
    }

    public string Name => Manifest.Name;
    /// <summary>The SHA-256 of the package's manifest: the package's version.</summary>
    public string Hash { get; }
    public PackageManifest Manifest { get; }
    public IReadOnlyDictionary<string, byte[]> Files => _files;
    public long TotalBytes => _files.Values.Sum(f => (long)f.Length);

    /// <summary>
    /// Opens the package at the path (a folder or a zip file) that must be the package <paramref name="name"/> of
    /// the hash <paramref name="expectedHash"/>.
    /// </summary>
    public static PackageArchive Open(string path, string name, string expectedHash)
    {
        if (Directory.Exists(path)) return FromFolder(path, name, expectedHash);
        if (!File.Exists(path)) throw new PackageException($"The package \"{name}\" is missing: there is no file {path}.");
        long length = new FileInfo(path).Length;
        if (length > MaxTotalBytes) throw new PackageException($"The package \"{name}\" is refused: its file is larger than {MaxTotalBytes} bytes.");
        using var stream = File.OpenRead(path);
        return FromZip(stream, name, expectedHash);
    }

    /// <summary>Reads a package from a zip archive.</summary>
    public static PackageArchive FromZip(Stream zip, string name, string expectedHash)
    {
        ZipArchive archive;
        try { archive = new ZipArchive(zip, ZipArchiveMode.Read, leaveOpen: true); }
        catch (InvalidDataException e) { throw Refused(name, "it is not a zip archive (" + e.Message + ")"); }
        using (archive)
        {
            if (archive.Entries.Count > PackageManifest.MaxFiles + 1) throw Refused(name, $"it holds more than {PackageManifest.MaxFiles} files");
            var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (var entry in archive.Entries)
            {
                if (entry.FullName.EndsWith('/')) continue;   // a folder entry
                if (!entries.TryAdd(entry.FullName, entry)) throw Refused(name, $"it holds the file \"{entry.FullName}\" twice");
            }
            return Read(name, expectedHash, entries.Keys, path =>
            {
                var e = entries[path];
                if (e.Length > MaxFileBytes) throw Refused(name, $"its file \"{path}\" is larger than {MaxFileBytes} bytes");
                var bytes = new byte[e.Length];
                try
                {
                    using var s = e.Open();
                    s.ReadExactly(bytes);
                    if (s.ReadByte() >= 0) throw Refused(name, $"its file \"{path}\" is longer than the archive says");
                }
                catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or IOException)
                {
                    throw Refused(name, $"its file \"{path}\" can't be read ({ex.Message})");
                }
                return bytes;
            });
        }
    }

    static PackageArchive FromFolder(string folder, string name, string expectedHash)
    {
        var root = Path.GetFullPath(folder);
        var paths = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Take(PackageManifest.MaxFiles + 2).ToList();
        if (paths.Count > PackageManifest.MaxFiles + 1) throw Refused(name, $"it holds more than {PackageManifest.MaxFiles} files");
        return Read(name, expectedHash, paths, path =>
        {
            var file = Path.Combine(root, path);
            if (new FileInfo(file).Length > MaxFileBytes) throw Refused(name, $"its file \"{path}\" is larger than {MaxFileBytes} bytes");
            return File.ReadAllBytes(file);
        });
    }

    static PackageArchive Read(string name, string expectedHash, IEnumerable<string> present, Func<string, byte[]> read)
    {
        var have = new HashSet<string>(present, StringComparer.Ordinal);
        if (!have.Contains(PackageManifest.FileName)) throw Refused(name, $"it has no {PackageManifest.FileName}");
        var manifestBytes = read(PackageManifest.FileName);
        string hash = PackageManifest.Sha256(manifestBytes);
        if (!string.Equals(hash, expectedHash, StringComparison.Ordinal))
            throw Refused(name, $"its hash {hash} differs from the manifest's {expectedHash}");
        var manifest = PackageManifest.Parse(manifestBytes, name);
        if (manifest.Name != name) throw Refused(name, $"its manifest names it \"{manifest.Name}\"");
        var listed = manifest.Files.Select(f => f.Path).ToHashSet(StringComparer.Ordinal);
        var extra = have.Where(p => p != PackageManifest.FileName && !listed.Contains(p)).Order(StringComparer.Ordinal).FirstOrDefault();
        if (extra is not null) throw Refused(name, $"it holds the file \"{extra}\", which its manifest does not list");
        long total = manifest.Files.Sum(f => f.Size);
        if (total > MaxTotalBytes) throw Refused(name, $"its files come to more than {MaxTotalBytes} bytes");
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var entry in manifest.Files)
        {
            if (!have.Contains(entry.Path)) throw Refused(name, $"its file \"{entry.Path}\" is missing");
            if (entry.Size > MaxFileBytes) throw Refused(name, $"its file \"{entry.Path}\" is larger than {MaxFileBytes} bytes");
            var bytes = read(entry.Path);
            if (bytes.Length != entry.Size || PackageManifest.Sha256(bytes) != entry.Sha256)
                throw Refused(name, $"its file \"{entry.Path}\" differs from its hash");
            files[entry.Path] = bytes;
        }
        return new PackageArchive(manifest, hash, files);
    }

    static PackageException Refused(string name, string why) => new($"The package \"{name}\" is refused: {why}.");

    // ---- writing ----

    /// <summary>The manifest of a package of these files.</summary>
    public static PackageManifest ManifestOf(string name, IReadOnlyDictionary<string, byte[]> files) =>
        new(name, files.Select(f => new PackageManifest.Entry(f.Key, f.Value.Length, PackageManifest.Sha256(f.Value))).ToList());

    static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Writes a package of these files as a zip archive, the same bytes for the same files; gives its hash.
    /// </summary>
    public static string WriteZip(Stream output, string name, IReadOnlyDictionary<string, byte[]> files)
    {
        PackageNames.CheckName(name, "package name");
        foreach (var path in files.Keys) PackageNames.CheckPath(path, "file path");
        var manifest = ManifestOf(name, files).ToBytes();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Add(string path, byte[] bytes)
            {
                // Pictures and sounds are already packed or barely shrink: store them as they are.
                bool packed = path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
                var entry = zip.CreateEntry(path, packed ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
                entry.LastWriteTime = FixedTime;
                using var s = entry.Open();
                s.Write(bytes);
            }
            Add(PackageManifest.FileName, manifest);
            foreach (var (path, bytes) in files.OrderBy(f => f.Key, StringComparer.Ordinal)) Add(path, bytes);
        }
        return PackageManifest.Sha256(manifest);
    }

    /// <summary>Writes a package as a folder of its files (for development); gives its hash.</summary>
    public static string WriteFolder(string folder, string name, IReadOnlyDictionary<string, byte[]> files)
    {
        PackageNames.CheckName(name, "package name");
        var manifest = ManifestOf(name, files).ToBytes();
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, PackageManifest.FileName), manifest);
        foreach (var (path, bytes) in files)
        {
            var file = Path.Combine(folder, PackageNames.CheckPath(path, "file path"));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
        return PackageManifest.Sha256(manifest);
    }
}
