using System.Text;

namespace Qelvar.GameCore;

/// <summary>A change record of the home's state: the object it is about.</summary>
[Serializable]
public class IsoResourceData : ResourceData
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
        using var doc = JsonText.ParseObject(text);
        var root = doc.RootElement;
        var value = new IsoJson();
        foreach (var item in JsonText.Records(root, "StaticObjectsData"))
            value.StaticObjectsData.Add(new StaticIsoResourceData(JsonText.Text(item, "Name"), JsonText.Text(item, "State")));
        foreach (var item in JsonText.Records(root, "PersonObjectsData"))
            value.PersonObjectsData.Add(new PersonIsoResourceData(JsonText.Text(item, "Name"), JsonText.Integer(item, "PX"), JsonText.Integer(item, "PY"), JsonText.Flag(item, "Active")));
        value.Init();
        return value;
    }
}

/// <summary>
/// The player's resource "isoObjects": the home's state kept in the file "IsoObjects.json" of the data folder, on
/// the kind of the file-backed collections (read on a worker thread and completed on the main thread, records
/// merged by name, written whole and atomically, a broken file kept aside and read as an empty home, saves asked for
/// during a write folded into one more write each). The resource manager builds it; without one (tests, tools) the
/// run of the game makes its own on first use.
/// </summary>
public sealed class IsoResource : JsonFileResource<IsoJson, IsoResourceData>
{
    public const string FileName = "IsoObjects.json";

    public IsoResource(string pathToFile) : base(ResourceManager.IsoObjects, pathToFile) { }

    IsoResource() : base(ResourceManager.IsoObjects, null) { }

    /// <summary>A home without a file (tests): it loads empty and keeps what is saved in memory only.</summary>
    public static IsoResource InMemory() => new();

    /// <summary>The home of the game's data folder.</summary>
    public static IsoResource InDataFolder() => new(Path.Combine(AppPaths.DataFolder, FileName));

    sealed class RunStore
    {
        public IsoResource? store;
    }

    static readonly PerWorld<RunStore> _run = new(static () => new RunStore());

    /// <summary>
    /// The home of this run of the game: the resource manager's "isoObjects" when the boot has built it (it loads
    /// with the other resources), else one made and loaded on first use (through the boot's background tasks when
    /// there are some, else at once).
    /// </summary>
    public static IsoResource ForGame()
    {
        var run = _run.Value;
        if (run.store is not null) return run.store;
        if (Loader.Instance?.ResourceManager?.GetResourceByName(ResourceManager.IsoObjects) is IsoResource managed) return managed;
        var store = run.store = InDataFolder();
        if (Loader.Instance?.AsyncTaskManager is not null) store.Load();
        else store.LoadNow();
        return store;
    }

    /// <summary>Makes a home the one of this run (tests keep the home in a folder of their own).</summary>
    public static void UseForGame(IsoResource store) => _run.Value.store = store;

    protected override string Contents => "home";

    protected override IsoJson CreateEmpty() => new();

    protected override IsoJson Parse(string text) => IsoJson.Parse(text);

    protected override string ToJson(IsoJson value) => value.ToJson();

    protected override void Merge(IsoJson value, IsoResourceData record)
    {
        value.DataDictionary.TryGetValue(record.Name, out var known);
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
                value.AddData(new StaticIsoResourceData(s.Name, s.State));
                break;
            case PersonIsoResourceData p when known is null:
                value.AddData(new PersonIsoResourceData(p.Name, p.PX, p.PY, p.Active));
                break;
            default:
                Log.Error($"The home object {record.Name} is saved as a {record.GetType().Name} but the home file knows it as a {known?.GetType().Name}: the record is dropped.");
                break;
        }
    }
}
