using System.Text;

namespace Qelvar.GameCore;

/// <summary>
/// An opened content package: its checked files and the templates (and other assets) built by code from them, at
/// the first look into the package (so a start opens every shipped package but builds only what it shows). Assets are loaded by path: a template or built asset registered under the path, else the file,
/// decoded by the type asked for (bytes, UTF-8 text, a PNG picture as a texture or sprite, a WAV sound as a clip)
/// or, with no type, by its ending (".png" a texture, ".wav" a clip, ".txt", ".xml" and ".json" text, others
/// bytes). A decoded asset stays the same object while something holds it; once nothing does, the garbage
/// collector frees it and the next load decodes it again.
/// </summary>
public sealed class ContentPackage
{
    readonly PackageArchive _archive;
    readonly Dictionary<string, object> _built = new(StringComparer.Ordinal);
    readonly Dictionary<(string path, Type type), WeakReference<object>> _decoded = new();

    // What builds the package's templates, until the first look into the package runs it.
    Action<ContentPackage>? _build;

    public ContentPackage(PackageArchive archive) => _archive = archive;

    /// <summary>A package whose templates <paramref name="build"/> makes at the first look into it (on the main thread).</summary>
    public ContentPackage(PackageArchive archive, Action<ContentPackage> build)
    {
        _archive = archive;
        _build = build;
    }

    /// <summary>The assets built by code, the package's templates built first if they are not yet.</summary>
    Dictionary<string, object> Built
    {
        get
        {
            if (_build is { } build)
            {
                _build = null;
                try { build(this); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error($"The templates of the package \"{name}\" could not be built: {e.Message}");
                    Log.Exception(e);
                }
            }
            return _built;
        }
    }

    /// <summary>The package's own name, with its variant ("res.hd").</summary>
    public string name => _archive.Name;
    public string Hash => _archive.Hash;
    public PackageArchive Archive => _archive;

    /// <summary>The paths of its files and built assets.</summary>
    public IEnumerable<string> GetAllAssetNames() => _archive.Files.Keys.Concat(Built.Keys).Distinct(StringComparer.Ordinal);

    public bool Contains(string path) => Built.ContainsKey(path) || _archive.Files.ContainsKey(path);

    /// <summary>Registers a template built by code under an asset path (done when the package opens).</summary>
    public void AddTemplate(string path, SceneObject template)
    {
        if (!template.IsTemplate) throw new ArgumentException($"\"{template.Name}\" is a live object: a package holds templates.");
        AddAsset(path, template);
    }

    /// <summary>Registers an asset built by code (an atlas, a list of sprites) under an asset path.</summary>
    public void AddAsset(string path, object asset)
    {
        PackageNames.CheckPath(path, "asset path");
        Built[path] = asset;
    }

    /// <summary>The file's bytes, or null when the package has no such file.</summary>
    public byte[]? GetFile(string path) => _archive.Files.TryGetValue(path, out var b) ? b : null;

    /// <summary>
    /// The asset at the path, of the type when one is given (a component type gives that component of a template);
    /// null when there is none or it is not of that type. A file that can't be decoded as asked is logged and null.
    /// </summary>
    public object? LoadAsset(string path, Type? type = null)
    {
        if (Built.TryGetValue(path, out var built)) return Fit(built, type);
        if (!_archive.Files.TryGetValue(path, out var bytes)) return null;
        var kind = type ?? KindOf(path);
        var key = (path, kind);
        if (_decoded.TryGetValue(key, out var weak) && weak.TryGetTarget(out var alive)) return alive;
        object? asset;
        try { asset = Decode(bytes, path, kind); }
        catch (InvalidDataException e)
        {
            Log.Error($"The asset \"{path}\" of the package \"{name}\" can't be read: {e.Message}.");
            return null;
        }
        if (asset is null)
        {
            Log.Warning($"The asset \"{path}\" of the package \"{name}\" can't be loaded as {kind.Name}.");
            return null;
        }
        if (asset is not byte[]) _decoded[key] = new WeakReference<object>(asset);
        return asset;
    }

    public T? LoadAsset<T>(string path) where T : class => LoadAsset(path, typeof(T)) as T;

    /// <summary>
    /// Loads the asset off the main thread (a file is decoded on a worker; a built asset is ready at the next
    /// poll); the request's <see cref="AssetLoad.asset"/> is the result once <see cref="AssetLoad.isDone"/>.
    /// </summary>
    public AssetLoad LoadAssetAsync(string path, Type? type = null)
    {
        if (Built.ContainsKey(path) || !_archive.Files.TryGetValue(path, out var bytes)) return AssetLoad.Done(LoadAsset(path, type));
        var kind = type ?? KindOf(path);
        if (_decoded.TryGetValue((path, kind), out var weak) && weak.TryGetTarget(out var alive)) return AssetLoad.Done(alive);
        return new AssetLoad(Task.Run(() => Decode(bytes, path, kind)), asset =>
        {
            if (asset is not null and not byte[]) _decoded[(path, kind)] = new WeakReference<object>(asset);
        }, $"The asset \"{path}\" of the package \"{name}\"");
    }

    static object? Fit(object asset, Type? type)
    {
        if (type is null || type.IsInstanceOfType(asset)) return asset;
        if (asset is SceneObject template && typeof(Component).IsAssignableFrom(type)) return template.GetComponent(type);
        return null;
    }

    static Type KindOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".png" => typeof(Texture2D),
        ".wav" => typeof(AudioClip),
        ".txt" or ".xml" or ".json" => typeof(string),
        _ => typeof(byte[]),
    };

    static object? Decode(byte[] bytes, string path, Type kind)
    {
        string assetName = Path.GetFileNameWithoutExtension(path);
        if (kind == typeof(byte[]) || kind == typeof(object)) return bytes;
        if (kind == typeof(string)) return Encoding.UTF8.GetString(bytes);
        if (kind == typeof(Texture2D)) return PngCodec.Decode(bytes, assetName);
        if (kind == typeof(Sprite)) return Sprite.Create(PngCodec.Decode(bytes, assetName), 100f, assetName);
        if (kind == typeof(AudioClip)) return WavCodec.Decode(bytes, assetName);
        return null;
    }

    public override string ToString() => $"package {name} ({_archive.Files.Count} files, {_built.Count} built assets)";
}

/// <summary>An asset being loaded off the main thread; polled once a frame by the routine that waits for it.</summary>
public sealed class AssetLoad : CustomWait
{
    readonly Task<object?>? _task;
    readonly Action<object?>? _keep;
    readonly string _what;
    object? _asset;
    bool _done;

    internal AssetLoad(Task<object?> task, Action<object?> keep, string what)
    {
        _task = task;
        _keep = keep;
        _what = what;
    }

    AssetLoad(object? asset)
    {
        _asset = asset;
        _done = true;
        _what = "";
    }

    internal static AssetLoad Done(object? asset) => new(asset);

    /// <summary>True once the asset is there (or failed: then it is null and the failure is logged).</summary>
    public bool isDone
    {
        get
        {
            if (_done) return true;
            if (!_task!.IsCompleted) return false;
            _done = true;
            if (_task.IsFaulted)
                Log.Error($"{_what} can't be read: {_task.Exception!.GetBaseException().Message}.");
            else
            {
                _asset = _task.Result;
                _keep!(_asset);
            }
            return true;
        }
    }

    public object? asset => isDone ? _asset : null;

    public override bool keepWaiting => !isDone;
}
