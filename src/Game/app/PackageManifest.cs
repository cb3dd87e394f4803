using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Qelvar.GameCore;

/// <summary>
/// The manifest inside a content package (the file <see cref="FileName"/>): the package's name and, for every other
/// file of the package, its path, size and SHA-256. The package's own hash, the one the list of packages gives, is
/// the SHA-256 of this file, so it covers every file through theirs.
/// <code>{ "name": "lobby", "files": [ { "path": "Pictures/Lobby.png", "size": 1234, "sha256": "…" } ] }</code>
/// </summary>
public sealed class PackageManifest
{
    public const string FileName = "package.json";
    public const int MaxBytes = 4 * 1024 * 1024;
    public const int MaxFiles = 10_000;

    public sealed record Entry(string Path, long Size, string Sha256);

    public PackageManifest(string name, IReadOnlyList<Entry> files)
    {
        Name = name;
        Files = files;
    }

    public string Name { get; }
    public IReadOnlyList<Entry> Files { get; }

    public static string Sha256(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>The manifest's text, the same bytes for the same files (sorted by path).</summary>
    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", Name);
            w.WriteStartArray("files");
            foreach (var f in Files.OrderBy(f => f.Path, StringComparer.Ordinal))
            {
                w.WriteStartObject();
                w.WriteString("path", f.Path);
                w.WriteNumber("size", f.Size);
                w.WriteString("sha256", f.Sha256);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Reads a manifest; anything malformed is a <see cref="PackageException"/> naming the package and the fault.</summary>
    public static PackageManifest Parse(ReadOnlySpan<byte> bytes, string packageName)
    {
        string where = $"The manifest of the package \"{packageName}\"";
        if (bytes.Length > MaxBytes) throw new PackageException($"{where} is larger than {MaxBytes} bytes.");
        using var doc = ManifestJson.Parse(bytes, where);
        var root = doc.RootElement;
        string name = ManifestJson.Text(root, "name", where);
        PackageNames.CheckName(name, "package name in " + where[4..]);
        var files = new List<Entry>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { FileName };
        foreach (var item in ManifestJson.Array(root, "files", where, MaxFiles))
        {
            string path = PackageNames.CheckPath(ManifestJson.Text(item, "path", where), "file path in " + where[4..]);
            if (!seen.Add(path)) throw new PackageException($"{where} lists the file \"{path}\" twice.");
            if (!item.TryGetProperty("size", out var size) || !size.TryGetInt64(out long length) || length < 0)
                throw new PackageException($"{where} gives the file \"{path}\" no size.");
            string hash = ManifestJson.Text(item, "sha256", where);
            if (!PackageNames.IsHash(hash)) throw new PackageException($"{where} gives the file \"{path}\" the hash \"{hash}\", not 64 hex digits.");
            files.Add(new Entry(path, length, hash));
        }
        return new PackageManifest(name, files);
    }
}

/// <summary>
/// The list of every content package with its hash (the read-only file "bundles/manifest"); the hash is the version
/// key of the download cache and what each opened package is checked against.
/// <code>{ "packages": [ { "name": "lobby", "hash": "…" } ] }</code>
/// </summary>
public sealed class BundlesManifest
{
    public const int MaxBytes = 1024 * 1024;
    public const int MaxPackages = 1000;

    readonly Dictionary<string, string> _hashes;

    public BundlesManifest(IEnumerable<(string name, string hash)> packages)
    {
        _hashes = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, hash) in packages) _hashes[name] = hash;
    }

    public static BundlesManifest Empty { get; } = new(Array.Empty<(string, string)>());

    public IReadOnlyCollection<string> Names => _hashes.Keys;

    /// <summary>Whether the list names a package of exactly that name.</summary>
    public bool Contains(string? name) => name is not null && _hashes.ContainsKey(name);

    /// <summary>The hash of the package, or null when the list does not name it.</summary>
    public string? GetHash(string? name) => name is not null && _hashes.TryGetValue(name, out var h) ? h : null;

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("packages");
            foreach (var (name, hash) in _hashes.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteString("hash", hash);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Reads the list; anything malformed is a <see cref="PackageException"/> naming the file and the fault.</summary>
    public static BundlesManifest Parse(ReadOnlySpan<byte> bytes, string file)
    {
        string where = $"The package list \"{file}\"";
        if (bytes.Length > MaxBytes) throw new PackageException($"{where} is larger than {MaxBytes} bytes.");
        using var doc = ManifestJson.Parse(bytes, where);
        var list = new List<(string, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in ManifestJson.Array(doc.RootElement, "packages", where, MaxPackages))
        {
            string name = PackageNames.CheckName(ManifestJson.Text(item, "name", where), "package name in " + where[4..]);
            if (!seen.Add(name)) throw new PackageException($"{where} lists the package \"{name}\" twice.");
            string hash = ManifestJson.Text(item, "hash", where);
            if (!PackageNames.IsHash(hash)) throw new PackageException($"{where} gives the package \"{name}\" the hash \"{hash}\", not 64 hex digits.");
            list.Add((name, hash));
        }
        return new BundlesManifest(list);
    }
}

static class ManifestJson
{
    public static JsonDocument Parse(ReadOnlySpan<byte> bytes, string where)
    {
        try
        {
            var doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                doc.Dispose();
                throw new PackageException($"{where} is not a JSON object.");
            }
            return doc;
        }
        catch (JsonException e)
        {
            throw new PackageException($"{where} can't be read: {e.Message}", e);
        }
    }

    public static string Text(JsonElement o, string property, string where) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new PackageException($"{where} has an entry without the text \"{property}\".");

    public static IEnumerable<JsonElement> Array(JsonElement o, string property, string where, int max)
    {
        if (!o.TryGetProperty(property, out var v) || v.ValueKind != JsonValueKind.Array)
            throw new PackageException($"{where} has no list \"{property}\".");
        if (v.GetArrayLength() > max) throw new PackageException($"{where} lists more than {max} entries.");
        return v.EnumerateArray().ToList();
    }

}
