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
    /// <summary>Why the last save did not reach the disk; null when it did (or the store keeps nothing on a disk).</summary>
    string? SaveError => null;
}

/// <summary>Preferences kept in memory (tests, and the base of the file store).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    // Worlds on several threads may share one store: every entry is read and written under the table's lock.
    public IEnumerable<string> Keys { get { lock (Values) return Values.Keys.ToArray(); } }

    public int GetInt(string key, int defaultValue = 0) { lock (Values) return Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue; }
    public float GetFloat(string key, float defaultValue = 0f) { lock (Values) return Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue; }
    public string GetString(string key, string defaultValue = "") { lock (Values) return Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue; }
    public void SetInt(string key, int value) { lock (Values) Values[key] = value; }
    public void SetFloat(string key, float value) { lock (Values) Values[key] = value; }
    public void SetString(string key, string value) { lock (Values) Values[key] = value ?? ""; }
    public bool HasKey(string key) { lock (Values) return Values.ContainsKey(key); }
    public void DeleteKey(string key) { lock (Values) Values.Remove(key); }
    public void DeleteAll() { lock (Values) Values.Clear(); }
    public virtual void Save() { }
}

/// <summary>
/// Preferences in a JSON file: an object of entries {"t": type, "v": value}, the type "i" (an integer), "f" (a
/// float, written as text) or "s" (a text). <see cref="Save"/> writes through <see cref="AtomicFile"/>, so an
/// interrupted save never leaves a broken file. Nothing here throws into the game: a file that can't be read, or
/// only in part, is reported with the reason, copied aside under a name no earlier copy has ("prefs.json.broken",
/// "prefs.json.broken.2", ...) and every entry that could be read is kept; a save that fails is reported once, the
/// game goes on and every later save tries again.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore, IPreferenceStore
{
    /// <summary>A preference file larger than this is not read (saves of this game stay far below it).</summary>
    public const long maxFileBytes = 64L << 20;

    public FilePreferenceStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Why the last save failed; null when it succeeded (or nothing was saved yet).</summary>
    public string? SaveError { get; private set; }

    void Load()
    {
        AtomicFile.RemoveStaleTemporaries(FilePath);
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            long length = new FileInfo(FilePath).Length;
            if (length > maxFileBytes)
            {
                Report("it is " + length + " bytes long, more than a preference file can be", move: true);
                return;
            }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            Report("it can't be read: " + e.Message, move: true);
            return;
        }

        var problems = new List<string>();
        try
        {
            ReadEntries(bytes, problems);
        }
        catch (JsonException e)
        {
            problems.Add("it is not well-formed JSON (" + e.Message + ")");
        }
        if (problems.Count > 0) Report(string.Join("; ", problems), move: false);
    }

    /// <summary>Reads the entries one by one: a bad entry is skipped with a problem, the rest are kept.</summary>
    void ReadEntries(byte[] bytes, List<string> problems)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 8 });
        if (!reader.Read()) throw new JsonException("the file is empty");
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            problems.Add("it is not a JSON object");
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            if (!seen.Add(key)) problems.Add("the key \"" + key + "\" is given twice (the last value is kept)");
            reader.Read();
            if (ReadEntry(ref reader, out string? problem) is { } value) Values[key] = value;
            else problems.Add("the entry \"" + key + "\" " + problem);
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the object is not closed");
    }

    /// <summary>The value of one entry, or null with the problem; the reader ends on the entry's last token.</summary>
    static object? ReadEntry(ref Utf8JsonReader reader, out string? problem)
    {
        problem = null;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            problem = "is not an object with a type and a value";
            return null;
        }
        string? type = null;
        object? value = null;
        string? valueProblem = "has no value";
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string field = reader.GetString()!;
            reader.Read();
            if (field == "t" && reader.TokenType == JsonTokenType.String) type = reader.GetString();
            else if (field == "v") (value, valueProblem) = (Scalar(ref reader), null);
            else reader.Skip();
        }
        problem = (type, value) switch
        {
            (null, _) => "has no type",
            _ when valueProblem is not null => valueProblem,
            ("i", long i) when i is >= int.MinValue and <= int.MaxValue => null,
            ("i", _) => "is not an integer",
            ("f", string f) when float.TryParse(f, NumberStyles.Float, CultureInfo.InvariantCulture, out _) => null,
            ("f", _) => "is not a float",
            ("s", string) => null,
            ("s", _) => "is not a text",
            _ => "has the unknown type \"" + type + "\"",
        };
        if (problem is not null) return null;
        return type switch
        {
            "i" => (int)(long)value!,
            "f" => float.Parse((string)value!, NumberStyles.Float, CultureInfo.InvariantCulture),
            _ => value,
        };
    }

    /// <summary>A whole number as a long, a text as a string; anything else (skipped) as a marker object.</summary>
    static object Scalar(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number when reader.TryGetInt64(out long i): return i;
            case JsonTokenType.String: return reader.GetString()!;
            default:
                reader.Skip();
                return JsonTokenType.None;
        }
    }

    /// <summary>Tells of a file that could not be read in full and keeps a copy of it (moves it, when it can't be read).</summary>
    void Report(string reason, bool move)
    {
        string? aside = AtomicFile.SetAside(FilePath, move, out string? asideProblem);
        string kept = Values.Count == 0 ? "no value could be read" : Values.Count + " values that could be read are kept";
        Log.Error("The preference file " + FilePath + " is damaged: " + reason + ". " +
                  (aside is null ? "It could not be copied aside (" + asideProblem + ")" : "It was copied to " + aside) +
                  "; " + kept + ".");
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
        try
        {
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            // Told once: a full disk would otherwise fill the log with one error per saved value.
            if (SaveError is null)
                Log.Error("The preferences could not be saved to " + FilePath + " (" + e.Message + "); the game goes on and tries again at the next save.");
            SaveError = e.Message;
            return;
        }
        if (SaveError is not null) Log.Message("The preferences were saved to " + FilePath + " again.");
        SaveError = null;
    }
}

/// <summary>
/// Writes files so that a crash mid-write never replaces good data: the text goes to a temporary file of this
/// process beside the target (no other process writes to it), is flushed to the disk, renamed over the target,
/// and the folder is flushed too, so the rename itself survives a power cut.
/// </summary>
public static class AtomicFile
{
    /// <summary>Temporary files of a save older than this belong to no save that still runs.</summary>
    static readonly TimeSpan staleAge = TimeSpan.FromHours(1);

    /// <exception cref="IOException">and the other errors of <see cref="IsFileError"/>: nothing was replaced</exception>
    public static void WriteAllText(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = full + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(true);
            }
            File.Move(temp, full, true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (IsFileError(e)) { }
            throw;
        }
        SyncFolder(dir);
    }

    /// <summary>The errors a file operation reports for a bad path, a missing right or a failing disk.</summary>
    public static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;

    /// <summary>
    /// Deletes the temporary files that saves of a path left behind: those of processes that have ended, those
    /// older than an hour, and the single temporary name older versions used.
    /// </summary>
    public static void RemoveStaleTemporaries(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full)!;
            if (!Directory.Exists(dir)) return;
            string name = Path.GetFileName(full);
            foreach (var temp in Directory.EnumerateFiles(dir, name + ".*tmp"))
            {
                string middle = Path.GetFileName(temp)[name.Length..];   // ".tmp" or ".<pid>-<id>.tmp"
                bool stale = middle == ".tmp"
                    || !middle.EndsWith(".tmp", StringComparison.Ordinal)
                    || DateTime.UtcNow - File.GetLastWriteTimeUtc(temp) > staleAge   // file times are the real clock's
                    || !ProcessRuns(middle);
                if (stale) File.Delete(temp);
            }
        }
        catch (Exception e) when (IsFileError(e)) { }
    }

    static bool ProcessRuns(string middle)
    {
        int dash = middle.IndexOf('-');
        if (dash < 2 || !int.TryParse(middle.AsSpan(1, dash - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) return false;
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }

    /// <summary>
    /// Keeps a copy of a file under its name + ".broken", or ".broken.2" and on when that is taken, never replacing
    /// an earlier copy; with <paramref name="move"/> the file itself (or a folder standing in its place) is moved there.
    /// The copy's path, or null with the reason.
    /// </summary>
    public static string? SetAside(string path, bool move, out string? problem)
    {
        problem = null;
        for (int n = 1; n <= 1000; n++)
        {
            string aside = path + (n == 1 ? ".broken" : ".broken." + n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (move && Directory.Exists(path)) Directory.Move(path, aside);   // a folder where a file belongs
                else if (move) File.Move(path, aside, false);
                else File.Copy(path, aside, false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) || Directory.Exists(aside)) { }   // another process took the name first
            catch (Exception e) when (IsFileError(e))
            {
                problem = e.Message;
                return null;
            }
        }
        problem = "a thousand earlier copies are there already";
        return null;
    }

    /// <summary>Flushes a folder's entries to the disk (where the system allows it; elsewhere the rename is already durable).</summary>
    static void SyncFolder(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            int fd = NativeFiles.open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            NativeFiles.fsync(fd);
            NativeFiles.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    static class NativeFiles
    {
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}

/// <summary>The preference store of the game, in the engine's usual names.</summary>
public static class PlayerPrefs
{
    static IPreferenceStore? _store;

    /// <summary>The store in use; by default a file in the data folder.</summary>
    public static IPreferenceStore Store
    {
        get => _store ??= new FilePreferenceStore(Path.Combine(DataFolder(), "prefs.json"));
        set
        {
            _store = value;
            _afterWrite.Clear();
        }
    }

    /// <summary>The data folder; when it can't be made, its path all the same (saves then report the failure).</summary>
    static string DataFolder()
    {
        try { return AppPaths.DataFolder; }
        catch (Exception e) when (AtomicFile.IsFileError(e)) { return AppPaths.DefaultDataFolder(); }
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
        Write();
    }

    static readonly List<Action<bool>> _afterWrite = new();

    /// <summary>
    /// Calls back once the next write of the store has been made (at the end of the running batch, if there is
    /// one), with whether it reached the disk. What must follow a save only once it is kept (telling a store that a
    /// purchase has been granted) waits for this.
    /// </summary>
    public static void WhenWritten(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _afterWrite.Add(callback);
    }

    static void Write()
    {
        var store = Store;
        store.Save();
        if (_afterWrite.Count == 0) return;
        bool kept = store.SaveError is null;
        var calls = _afterWrite.ToArray();
        _afterWrite.Clear();
        foreach (var call in calls) call(kept);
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
            Write();
        }
    }
}
