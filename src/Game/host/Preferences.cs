using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qelvar.GameCore;

/// <summary>A key-value store of integers, floats and texts.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
    IEnumerable<string> Keys { get; }
}

/// <summary>Preferences kept in memory (tests, and the base of the file store).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    public IEnumerable<string> Keys => Values.Keys.ToArray();

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => Values[key] = value;
    public void SetFloat(string key, float value) => Values[key] = value;
    public void SetString(string key, string value) => Values[key] = value ?? "";
    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key) => Values.Remove(key);
    public void DeleteAll() => Values.Clear();
    public virtual void Save() { }
}

/// <summary>
/// Preferences in a JSON file. <see cref="Save"/> writes a temporary file beside it, flushes it to disk and renames it
/// over the old one, so an interrupted save never leaves a broken file. A file that can't be read is kept aside as
/// "*.broken" and the store starts empty, with an error in the log.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public FilePreferenceStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new JsonException("the file is not a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry) continue;
                string type = entry["t"]?.GetValue<string>() ?? "";
                var v = entry["v"];
                if (v is null) continue;
                switch (type)
                {
                    case "i": Values[key] = v.GetValue<int>(); break;
                    case "f": Values[key] = float.Parse(v.GetValue<string>(), CultureInfo.InvariantCulture); break;
                    case "s": Values[key] = v.GetValue<string>(); break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Values.Clear();
            var aside = FilePath + ".broken";
            try { File.Copy(FilePath, aside, true); } catch (IOException) { }
            Log.Error($"The preference file {FilePath} can't be read ({e.Message}); it was kept as {aside} and the game starts with empty preferences.");
        }
    }

    public override void Save()
    {
        var root = new JsonObject();
        foreach (var (key, value) in Values)
            root[key] = value switch
            {
                int i => new JsonObject { ["t"] = "i", ["v"] = i },
                float f => new JsonObject { ["t"] = "f", ["v"] = f.ToString("R", CultureInfo.InvariantCulture) },
                _ => new JsonObject { ["t"] = "s", ["v"] = (string)value },
            };
        AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}

/// <summary>Writes files so that a crash mid-write never replaces good data.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(true);
        }
        File.Move(temp, path, true);
    }
}

/// <summary>The preference store of the game, in the engine's usual names.</summary>
public static class PlayerPrefs
{
    static IPreferenceStore? _store;

    /// <summary>The store in use; by default a file in the data folder.</summary>
    public static IPreferenceStore Store
    {
        get => _store ??= new FilePreferenceStore(Path.Combine(AppPaths.DataFolder, "prefs.json"));
        set => _store = value;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>
    /// Writes the store, or, inside a <see cref="BatchSaves"/> scope, notes that its end must write it.
    /// </summary>
    public static void Save()
    {
        if (_batchDepth > 0)
        {
            _savePending = true;
            return;
        }
        Store.Save();
    }

    [ThreadStatic] static int _batchDepth;
    [ThreadStatic] static bool _savePending;

    /// <summary>
    /// Folds every <see cref="Save"/> asked for on this thread until the returned scope is disposed into one write
    /// at its end (none when no save was asked for), so values that change together reach the disk together.
    /// Scopes nest: the outermost one writes.
    /// </summary>
    public static IDisposable BatchSaves()
    {
        _batchDepth++;
        return new SaveBatch();
    }

    sealed class SaveBatch : IDisposable
    {
        bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            if (--_batchDepth > 0 || !_savePending) return;
            _savePending = false;
            Store.Save();
        }
    }
}
