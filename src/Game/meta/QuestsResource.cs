using System.Globalization;

namespace Qelvar.GameCore;

/// <summary>A quest's state by name: a change record of the quests resource, and an entry of "Quests.json".</summary>
public sealed class QuestResourceData : ResourceData
{
    public string Name;
    public QuestStatus Status;

    public QuestResourceData(string name, QuestStatus status)
    {
        Name = name ?? "";
        Status = status;
    }

    public override string ToString() => Name + " " + Status;
}

/// <summary>
/// The quests' states, the player's resource "quests", kept in "Quests.json" of the data folder as
/// {"Data":[{"Name":text,"Status":integer}]}: one record per quest ever stored, in the order their names were first
/// stored. It is read on a worker thread with the other resources and written atomically; a file that does not read
/// (not JSON, not this shape, a status that is no quest state) is reported by its path, kept aside and read as empty.
/// </summary>
public sealed class QuestsResource : JsonFileResource<QuestsResource.QuestJson, QuestResourceData>
{
    public const string ResourceName = "quests";
    public const string FileName = "Quests.json";

    /// <summary>
    /// The file's document: <see cref="Data"/> in file order, and <see cref="DataDictionary"/>, name to record, rebuilt
    /// after a read and never written. For a name listed twice the record nearest the end is the indexed one: the one
    /// saves update and the load applies.
    /// </summary>
    public sealed class QuestJson
    {
        public List<QuestResourceData> Data = new();
        public Dictionary<string, QuestResourceData> DataDictionary = new(StringComparer.Ordinal);

        public void Init()
        {
            DataDictionary = new Dictionary<string, QuestResourceData>(StringComparer.Ordinal);
            for (int i = Data.Count - 1; i >= 0; i--)
                if (Data[i] is { } record) DataDictionary.TryAdd(record.Name, record);
        }

        /// <summary>Whether the record is the one its name stands for (the last of its name).</summary>
        public bool IsIndexed(QuestResourceData record) =>
            record is not null && DataDictionary.TryGetValue(record.Name, out var indexed) && ReferenceEquals(indexed, record);
    }

    public QuestsResource(string name, string pathToFile) : base(name, pathToFile) { }

    /// <summary>The resource of the game, in the data folder.</summary>
    public QuestsResource(string dataFolder) : this(ResourceName, Path.Combine(dataFolder, FileName)) { }

    protected override string Contents => "quest";

    protected override QuestJson CreateEmpty() => new();

    protected override QuestJson Parse(string text)
    {
        using var doc = JsonText.ParseObject(text);
        var value = new QuestJson();
        int i = 0;
        foreach (var item in JsonText.Records(doc.RootElement, "Data"))
        {
            int status = JsonText.Integer(item, "Status");
            if (!Enum.IsDefined(typeof(QuestStatus), status))
                throw new FormatException($"entry {i.ToString(CultureInfo.InvariantCulture)} of \"Data\" has the status {status.ToString(CultureInfo.InvariantCulture)}, which is no quest state");
            value.Data.Add(new QuestResourceData(JsonText.Text(item, "Name"), (QuestStatus)status));
            i++;
        }
        value.Init();
        return value;
    }

    protected override string ToJson(QuestJson value) => JsonText.Write(writer =>
    {
        writer.WriteStartObject();
        writer.WriteStartArray("Data");
        foreach (var record in value.Data)
        {
            writer.WriteStartObject();
            writer.WriteString("Name", record.Name);
            writer.WriteNumber("Status", (int)record.Status);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    });

    protected override void Merge(QuestJson value, QuestResourceData record)
    {
        if (value.DataDictionary.TryGetValue(record.Name, out var known))
        {
            known.Status = record.Status;
            return;
        }
        var entry = new QuestResourceData(record.Name, record.Status);
        value.Data.Add(entry);
        value.DataDictionary[entry.Name] = entry;
    }
}
