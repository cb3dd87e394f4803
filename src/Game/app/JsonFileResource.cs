using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Qelvar.GameCore;

/// <summary>
/// A resource kept as a JSON file in the data folder: a collection of records by name ("Animals.json", the
/// quests, the home's objects). The file is read on a worker thread and the load completes on the main thread
/// through the background task manager's poll. Queued records are merged into the collection by name at the save,
/// which writes the whole collection atomically (a temporary file, flushed, renamed over the old one). A save
/// asked for while one is writing is folded into one more write after it; a save asked for while the file is
/// still being read waits for the read, so the changes land on what the file held.
/// A file that does not read (not UTF-8 text, not JSON, not the collection's shape, too large, a folder in its
/// place) is reported with its path and the reason, moved aside under a name no earlier copy has
/// ("Animals.json.broken", "Animals.json.broken.2", ...), and the collection starts empty: the load still completes.
/// Without a file (tests) the collection is kept in memory only.
/// </summary>
public abstract class JsonFileResource<TValue, TRecord> : Resource
    where TValue : class
    where TRecord : ResourceData
{
    /// <summary>A file larger than this is not read (the game's collections are a few kilobytes).</summary>
    public const long MaxFileBytes = 8L << 20;

    protected TValue _value;
    /// <summary>The queued records, in arrival order.</summary>
    protected readonly List<TRecord> _applyResourceDatas = new();
    protected readonly string? _pathToFile;
    /// <summary>Saves asked for while a write is under way (each gives one more write).</summary>
    int _lock;
    bool _loading;
    bool _loaded;
    bool _saveWhenLoaded;

    /// <param name="pathToFile">The file; null keeps the collection in memory only.</param>
    protected JsonFileResource(string name, string? pathToFile) : base(name)
    {
        _pathToFile = pathToFile;
        _value = CreateEmpty();
    }

    /// <summary>The file ("" for a collection in memory).</summary>
    public string PathToFile => _pathToFile ?? "";

    /// <summary>The collection as loaded and saved so far.</summary>
    public TValue Value => _value;

    /// <summary>The load has completed (also when the file was missing or broken).</summary>
    public bool IsLoaded => _loaded;

    /// <summary>How many writes have failed (each is reported; the next save writes the whole collection again).</summary>
    public int FailedWrites { get; private set; }

    /// <summary>An empty collection.</summary>
    protected abstract TValue CreateEmpty();

    /// <summary>
    /// Reads the file's text into a collection, or throws a <see cref="FormatException"/> saying what does not fit.
    /// Runs on a worker thread: it must touch nothing but the text and the collection it makes.
    /// </summary>
    protected abstract TValue Parse(string text);

    /// <summary>The collection as the file's JSON text.</summary>
    protected abstract string ToJson(TValue value);

    /// <summary>Merges one record into the collection by its name (a known name changes, a new one is added).</summary>
    protected abstract void Merge(TValue value, TRecord record);

    /// <summary>What the file holds, in the messages of a broken file ("animal", "quest").</summary>
    protected abstract string Contents { get; }

    /// <summary>Starts reading the file on a worker thread; the completion comes on the main thread.</summary>
    public override void Load()
    {
        if (_pathToFile is not { } path)
        {
            LoadNow();
            return;
        }
        _loading = true;
        string contents = Contents;
        Func<string, TValue> parse = Parse;
        Func<TValue> empty = CreateEmpty;
        AsyncTaskManager.RunAsyncTask(_ => Read(path, contents, parse, empty), result => Complete((ReadResult)result!), null);
    }

    /// <summary>Reads the file on the calling thread and completes at once (where no background tasks run).</summary>
    public void LoadNow() =>
        Complete(_pathToFile is { } path ? Read(path, Contents, Parse, CreateEmpty) : new ReadResult(CreateEmpty(), null));

    sealed record ReadResult(TValue Value, string? Problem);

    /// <summary>The work of a load (any thread): the collection, or an empty one and the report of a broken file.</summary>
    static ReadResult Read(string path, string contents, Func<string, TValue> parse, Func<TValue> empty)
    {
        AtomicFile.RemoveStaleTemporaries(path);
        string problem;
        try
        {
            if (Directory.Exists(path)) problem = "it is a folder, not a file";
            else if (!File.Exists(path)) return new ReadResult(empty(), null);
            else
            {
                long size = new FileInfo(path).Length;
                if (size > MaxFileBytes) problem = $"it is {size} bytes long, more than {MaxFileBytes}";
                else return new ReadResult(parse(JsonText.DecodeUtf8(File.ReadAllBytes(path))), null);
            }
        }
        catch (FormatException e) { problem = e.Message; }
        catch (Exception e) when (e is InvalidOperationException or JsonException) { problem = "it does not fit: " + e.Message; }
        catch (Exception e) when (AtomicFile.IsFileError(e)) { problem = "it can't be read: " + e.Message; }
        string kept = AtomicFile.SetAside(path, true, out string? asideProblem) is { } aside
            ? "it was kept as " + aside
            : "it could not be moved aside (" + asideProblem + ")";
        return new ReadResult(empty(), $"The {contents} file {path} can't be read ({problem}); {kept}, and the game starts with no {contents} saved.");
    }

    void Complete(ReadResult result)
    {
        if (result.Problem is not null) Log.Error(result.Problem);
        _value = result.Value;
        _loaded = true;
        _loading = false;
        if (_saveWhenLoaded)
        {
            _saveWhenLoaded = false;
            Save();
        }
        LoadComplete();
    }

    /// <summary>Queues a record of the collection's type (anything else is ignored) for the next save.</summary>
    public override void ApplyResourceData(ResourceData resourceData)
    {
        if (resourceData is TRecord record) _applyResourceDatas.Add(record);
    }

    /// <summary>Merges the queued records and writes the file. <see cref="Resource.OnSaveComplete"/> is not raised.</summary>
    public override void Save()
    {
        if (_loading && !_loaded)
        {
            _saveWhenLoaded = true;
            return;
        }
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
        finally
        {
            _lock = 0;
        }
    }

    void WriteOnce()
    {
        var records = _applyResourceDatas.ToArray();
        _applyResourceDatas.Clear();
        foreach (var record in records) Merge(_value, record);
        if (_pathToFile is null) return;
        try
        {
            AtomicFile.WriteAllText(_pathToFile, ToJson(_value));
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            FailedWrites++;
            Log.Error($"The {Contents} file {_pathToFile} could not be written ({e.Message}); the next save writes it again.");
        }
    }
}

/// <summary>Reading and writing the JSON text of the data folder's collections.</summary>
public static class JsonText
{
    /// <summary>Deepest nesting read (the collections are three levels deep).</summary>
    public const int MaxDepth = 16;

    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All), MaxDepth = MaxDepth };

    /// <summary>The bytes as text (a leading byte-order mark skipped), or a <see cref="FormatException"/>.</summary>
    public static string DecodeUtf8(byte[] bytes)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try { return StrictUtf8.GetString(bytes, start, bytes.Length - start); }
        catch (DecoderFallbackException) { throw new FormatException("it is not UTF-8 text"); }
    }

    /// <summary>Parses the text as a JSON object, or throws a <see cref="FormatException"/> saying why not.</summary>
    public static JsonDocument ParseObject(string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth }); }
        catch (JsonException e) { throw new FormatException("it is not JSON: " + e.Message); }
        if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
        doc.Dispose();
        throw new FormatException("it is not a JSON object");
    }

    /// <summary>The objects of the list member (none when it is missing or null), or a <see cref="FormatException"/>.</summary>
    public static IEnumerable<JsonElement> Records(JsonElement root, string list)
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

    /// <summary>A text member ("" when missing or null), or a <see cref="FormatException"/>.</summary>
    public static string Text(JsonElement o, string name) =>
        !o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null ? ""
        : v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"\"{name}\" is not a text");

    /// <summary>A whole-number member (0 when missing), or a <see cref="FormatException"/>.</summary>
    public static int Integer(JsonElement o, string name) =>
        !o.TryGetProperty(name, out var v) ? 0
        : v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new FormatException($"\"{name}\" is not a whole number");

    /// <summary>A true/false member (false when missing), or a <see cref="FormatException"/>.</summary>
    public static bool Flag(JsonElement o, string name) =>
        !o.TryGetProperty(name, out var v) ? false
        : v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new FormatException($"\"{name}\" is not true or false");

    /// <summary>Writes compact JSON text through the writer the action fills.</summary>
    public static string Write(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, WriterOptions)) write(writer);
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }
}
