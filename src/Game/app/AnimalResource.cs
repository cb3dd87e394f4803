using System.Text.Json;

namespace Qelvar.GameCore;

/// <summary>The state of an animal of the home.</summary>
public enum AnimalState
{
    None = 0,
    Disable = 1,
    Active = 2,
}

/// <summary>An animal's state by name: a change record, and an entry of "Animals.json".</summary>
public sealed class AnimalResourceData : ResourceData
{
    public string Name;
    public AnimalState State;

    public AnimalResourceData(string name, AnimalState state)
    {
        Name = name ?? "";
        State = state;
    }
}

/// <summary>
/// The animals' states, kept in "Animals.json" of the data folder: {"Data":[{"Name":text,"State":integer}]}.
/// </summary>
public sealed class AnimalResource : JsonFileResource<AnimalResource.AnimalJson, AnimalResourceData>
{
    public const string FileName = "Animals.json";

    /// <summary>
    /// The file's record: <see cref="Data"/> in file order, and <see cref="DataDictionary"/>, name to entry, which is
    /// rebuilt after a read and never written (for a name listed twice the first entry counts).
    /// </summary>
    public sealed class AnimalJson
    {
        public List<AnimalResourceData> Data = new();
        public Dictionary<string, AnimalResourceData> DataDictionary = new(StringComparer.Ordinal);

        public void Init()
        {
            DataDictionary = new Dictionary<string, AnimalResourceData>(StringComparer.Ordinal);
            foreach (var entry in Data) DataDictionary.TryAdd(entry.Name, entry);
        }
    }

    public AnimalResource(string name, string pathToFile) : base(name, pathToFile) { }

    /// <summary>Queues an animal's new state.</summary>
    public void CreateAndApplyResourceData(string animalName, AnimalState state) =>
        ApplyResourceData(new AnimalResourceData(animalName, state));

    protected override string Contents => "animal";

    protected override AnimalJson CreateEmpty() => new();

    protected override AnimalJson Parse(string text)
    {
        using var doc = JsonText.ParseObject(text);
        var value = new AnimalJson();
        foreach (var item in JsonText.Records(doc.RootElement, "Data"))
            value.Data.Add(new AnimalResourceData(JsonText.Text(item, "Name"), (AnimalState)JsonText.Integer(item, "State")));
        value.Init();
        return value;
    }

    protected override string ToJson(AnimalJson value) => JsonText.Write(writer =>
    {
        writer.WriteStartObject();
        writer.WriteStartArray("Data");
        foreach (var entry in value.Data)
        {
            writer.WriteStartObject();
            writer.WriteString("Name", entry.Name);
            writer.WriteNumber("State", (int)entry.State);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    });

    protected override void Merge(AnimalJson value, AnimalResourceData record)
    {
        if (value.DataDictionary.TryGetValue(record.Name, out var known))
        {
            known.State = record.State;
            return;
        }
        var entry = new AnimalResourceData(record.Name, record.State);
        value.Data.Add(entry);
        value.DataDictionary[entry.Name] = entry;
    }
}
