using System.Text;
using System.Text.Json;

namespace Qelvar.GameCore;

/// <summary>A change record of the home's state: the object it is about.</summary>
[Serializable]
public class IsoResourceData
{
    public string Name = "";
}

/// <summary>A building's or decoration's current state by name.</summary>
[Serializable]
public sealed class StaticIsoResourceData : IsoResourceData
{
    public string State = "";

    public StaticIsoResourceData() { }

    public StaticIsoResourceData(string name, string state)
    {
        Name = name ?? "";
        State = state ?? "";
    }
}

/// <summary>A person's tile and whether it is shown.</summary>
[Serializable]
public sealed class PersonIsoResourceData : IsoResourceData
{
    public int PX;
    public int PY;
    public bool Active;

    public PersonIsoResourceData() { }

    public PersonIsoResourceData(string name, int x, int y, bool active)
    {
        Name = name ?? "";
        PX = x;
        PY = y;
        Active = active;
    }
}

/// <summary>
/// The home's state as the file holds it: the static objects' records, then the persons' records, each list in the
/// order their names were first saved. <see cref="DataDictionary"/> finds either kind by name; it is not written and
/// is rebuilt by <see cref="Init"/> after a read (for a name listed twice the first record counts).
/// </summary>
public sealed class IsoJson
{
    public List<StaticIsoResourceData> StaticObjectsData = new();
    public List<PersonIsoResourceData> PersonObjectsData = new();
    [NonSerialized] public Dictionary<string, IsoResourceData> DataDictionary = new(StringComparer.Ordinal);

    public IsoJson() { }

    public void Init()
    {
        DataDictionary = new Dictionary<string, IsoResourceData>(StringComparer.Ordinal);
        foreach (var d in StaticObjectsData) DataDictionary.TryAdd(d.Name, d);
        foreach (var d in PersonObjectsData) DataDictionary.TryAdd(d.Name, d);
    }

    public void AddData(StaticIsoResourceData data)
    {
        StaticObjectsData.Add(data);
        DataDictionary[data.Name] = data;
    }

    public void AddData(PersonIsoResourceData data)
    {
        PersonObjectsData.Add(data);
        DataDictionary[data.Name] = data;
    }

    /// <summary>The compact JSON text: {"StaticObjectsData":[{"Name":…,"State":…}],"PersonObjectsData":[{"Name":…,"PX":…,"PY":…,"Active":…}]}.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder("{\"StaticObjectsData\":[");
        for (int i = 0; i < StaticObjectsData.Count; i++)
        {
            var d = StaticObjectsData[i];
            if (i > 0) sb.Append(',');
            sb.Append("{\"Name\":").Append(Quote(d.Name)).Append(",\"State\":").Append(Quote(d.State)).Append('}');
        }
        sb.Append("],\"PersonObjectsData\":[");
        for (int i = 0; i < PersonObjectsData.Count; i++)
        {
            var d = PersonObjectsData[i];
            if (i > 0) sb.Append(',');
            sb.Append("{\"Name\":").Append(Quote(d.Name))
                .Append(",\"PX\":").Append(d.PX.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .Append(",\"PY\":").Append(d.PY.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .Append(",\"Active\":").Append(d.Active ? "true" : "false").Append('}');
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>A JSON text literal (characters outside printable ASCII as \u escapes).</summary>
    static string Quote(string? text) => JSONUtility.Serialize(text ?? "");

    /// <summary>
    /// Reads the file's text. Missing lists and members keep their defaults and unknown members are skipped; anything
    /// else that does not fit (not JSON, a member of the wrong type) fails with a <see cref="FormatException"/> saying what.
    /// </summary>
    public static IsoJson Parse(string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 }); }
        catch (JsonException e) { throw new FormatException("it is not JSON (" + e.Message + ")"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("it is not a JSON object");
            var value = new IsoJson();
            foreach (var item in Records(root, "StaticObjectsData"))
                value.StaticObjectsData.Add(new StaticIsoResourceData(Text(item, "Name"), Text(item, "State")));
            foreach (var item in Records(root, "PersonObjectsData"))
                value.PersonObjectsData.Add(new PersonIsoResourceData(Text(item, "Name"), Integer(item, "PX"), Integer(item, "PY"), Flag(item, "Active")));
            value.Init();
            return value;
        }
    }

    static IEnumerable<JsonElement> Records(JsonElement root, string list)
    {
        if (!root.TryGetProperty(list, out var array) || array.ValueKind == JsonValueKind.Null) yield break;
        if (array.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{list}\" is not a list");
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw new FormatException($"entry {i} of \"{list}\" is not an object");
            i++;
            yield return item;
        }
    }

    static string Text(JsonElement o, string name) =>
        !o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null ? ""
        : v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"\"{name}\" is not a text");

    static int Integer(JsonElement o, string name) =>
        !o.TryGetProperty(name, out var v) ? 0
        : v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new FormatException($"\"{name}\" is not a whole number");

    static bool Flag(JsonElement o, string name) =>
        !o.TryGetProperty(name, out var v) ? false
        : v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new FormatException($"\"{name}\" is not true or false");
}

/// <summary>
/// The home's state kept in the file "IsoObjects.json" of the data folder: read on a worker thread and completed on
/// the main thread, changed by records merged by name, written whole and atomically (a temporary file renamed over
/// the old one) right after each change. A file that can't be read is reported by name, kept aside as
/// "IsoObjects.json.broken" (".broken.2" and on when earlier copies are there) and read as an empty home; a write that fails is reported and the next save writes again.
/// Saves asked for while one is writing are folded: each gives one more write once it is done.
/// </summary>
public sealed class IsoObjectsStore
{
    public const string FileName = "IsoObjects.json";
    /// <summary>A file larger than this is not read (the home's file is a few kilobytes).</summary>
    public const long MaxFileBytes = 4L << 20;

    IsoJson _value = new();
    readonly List<IsoResourceData> _applyResourceDatas = new();
    readonly string? _pathToFile;
    int _lock;

    public IsoObjectsStore(string pathToFile) => _pathToFile = pathToFile;

    IsoObjectsStore() { }

    /// <summary>A store without a file (tests): it loads an empty home and keeps what is saved in memory only.</summary>
    public static IsoObjectsStore InMemory() => new();

    /// <summary>The store of the game's data folder.</summary>
    public static IsoObjectsStore InDataFolder() => new(Path.Combine(AppPaths.DataFolder, FileName));

    sealed class RunStore
    {
        public IsoObjectsStore? store;
    }

    static readonly PerWorld<RunStore> _run = new(static () => new RunStore());

    /// <summary>
    /// The home's store of this run of the game, made and loaded on first use: the file of the data folder, read
    /// through the boot's background task manager when there is one, else at once.
    /// </summary>
    public static IsoObjectsStore ForGame()
    {
        var run = _run.Value;
        if (run.store is not null) return run.store;
        var store = run.store = InDataFolder();
        if (Loader.Instance?.AsyncTaskManager is not null) store.Load();
        else store.LoadNow();
        return store;
    }

    /// <summary>Makes a store the one of this run (tests keep the home in a folder of their own).</summary>
    public static void UseForGame(IsoObjectsStore store) => _run.Value.store = store;

    /// <summary>The file (empty for a store in memory).</summary>
    public string PathToFile => _pathToFile ?? "";

    /// <summary>The home's state as loaded and saved so far.</summary>
    public IsoJson Value => _value;

    public bool IsLoaded { get; private set; }

    /// <summary>Raised on the main thread when a load has completed (also when the file was missing or broken).</summary>
    public event Action<IsoObjectsStore>? LoadCompleted;

    /// <summary>How many writes have failed (each one is reported in the log).</summary>
    public int FailedWrites { get; private set; }

    /// <summary>Starts reading the file on a worker thread; the completion comes on the main thread.</summary>
    public void Load()
    {
        if (_pathToFile is null) { LoadNow(); return; }
        AsyncTaskManager.RunAsyncTask(static path => Read((string)path!), r => Complete((ReadResult)r!), _pathToFile);
    }

    /// <summary>Reads the file on the calling thread and completes at once.</summary>
    public void LoadNow() => Complete(_pathToFile is null ? new ReadResult(new IsoJson(), null) : Read(_pathToFile));

    sealed record ReadResult(IsoJson Value, string? Problem);

    /// <summary>The work of a load (any thread): the file's records, or an empty home and what was wrong with the file.</summary>
    static ReadResult Read(string path)
    {
        AtomicFile.RemoveStaleTemporaries(path);
        if (!File.Exists(path)) return new ReadResult(new IsoJson(), null);
        string problem;
        try
        {
            long size = new FileInfo(path).Length;
            if (size > MaxFileBytes) problem = $"it is {size} bytes long, more than {MaxFileBytes}";
            else return new ReadResult(IsoJson.Parse(File.ReadAllText(path, Encoding.UTF8)), null);
        }
        catch (FormatException e) { problem = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = "it can't be read: " + e.Message; }
        var aside = AtomicFile.SetAside(path, move: true, out var asideProblem) ?? "(it could not be moved: " + asideProblem + ")";
        return new ReadResult(new IsoJson(), $"The home file {path} can't be read ({problem}); it was kept as {aside} and the home starts empty.");
    }

    void Complete(ReadResult result)
    {
        if (result.Problem is not null) Log.Error(result.Problem);
        _value = result.Value;
        _value.Init();
        IsLoaded = true;
        LoadCompleted?.Invoke(this);
    }

    /// <summary>Queues a record of the home (anything else, and null, is ignored) for the next save.</summary>
    public void ApplyResourceData(object? record)
    {
        if (record is IsoResourceData data) _applyResourceDatas.Add(data);
    }

    /// <summary>Merges the queued records by name and writes the file; a save asked for during a write writes once more after it.</summary>
    public void Save()
    {
        _lock++;
        if (_lock > 1) return;
        try
        {
            while (_lock >= 1)
            {
                WriteOnce();
                _lock--;
            }
        }
        catch
        {
            _lock = 0;   // later saves still write
            throw;
        }
    }

    void WriteOnce()
    {
        var records = _applyResourceDatas.ToArray();
        _applyResourceDatas.Clear();
        foreach (var r in records) Merge(r);
        if (_pathToFile is null) return;
        try
        {
            AtomicFile.WriteAllText(_pathToFile, _value.ToJson());
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            FailedWrites++;
            Log.Error($"The home file {_pathToFile} could not be written ({e.Message}); the next change writes it again.");
        }
    }

    void Merge(IsoResourceData record)
    {
        _value.DataDictionary.TryGetValue(record.Name, out var known);
        switch (record)
        {
            case StaticIsoResourceData s when known is StaticIsoResourceData ks:
                ks.State = s.State;
                break;
            case PersonIsoResourceData p when known is PersonIsoResourceData kp:
                kp.PX = p.PX;
                kp.PY = p.PY;
                kp.Active = p.Active;
                break;
            case StaticIsoResourceData s when known is null:
                _value.AddData(new StaticIsoResourceData(s.Name, s.State));
                break;
            case PersonIsoResourceData p when known is null:
                _value.AddData(new PersonIsoResourceData(p.Name, p.PX, p.PY, p.Active));
                break;
            default:
                Log.Error($"The home object {record.Name} is saved as a {record.GetType().Name} but the home file knows it as a {known?.GetType().Name}: the record is dropped.");
                break;
        }
    }
}
