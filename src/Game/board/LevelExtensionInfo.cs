using System.Collections;
using System.Xml.Linq;

namespace Qelvar.GameCore;

public abstract partial class ILevelExtension
{
    /// <summary>
    /// An extension entry of a level: the template, level-wide parameters and per-cell records.
    /// Enumerating it yields the cell records in list order.
    /// </summary>
    public sealed class LevelExtensionInfo : IEnumerable<SlotExtension>
    {
        /// <summary>The name of the extension template the file names.</summary>
        public string? extensionTemplate;

        /// <summary>The live extension once field construction has created it.</summary>
        public ILevelExtension? extension;

        public List<LevelParameter> levelParameters = new();
        public List<SlotExtension> slotParameters = new();

        Dictionary<int2, SlotExtension>? _slotDictionary;

        public LevelExtensionInfo(string? extensionTemplate) => this.extensionTemplate = extensionTemplate;

        /// <summary>The level parameter of that name, created with value 0 when missing.</summary>
        public LevelParameter this[string name] => LevelParameter.GetOrAdd(levelParameters, name);

        /// <summary>
        /// The record of a cell; with <paramref name="createIfNeeded"/> a missing one is added. The first
        /// lookup keeps only the first record of each cell. Setting a record replaces the one of its cell
        /// (a record of another cell is ignored); setting none removes it. Setting needs a lookup first.
        /// </summary>
        public SlotExtension? this[int2? coord, bool createIfNeeded]
        {
            get
            {
                var map = _slotDictionary ?? BuildMap();
                if (coord is null)
                    return null;
                if (map.TryGetValue(coord, out var found))
                    return found;
                if (!createIfNeeded)
                    return null;
                var added = new SlotExtension(coord.GetClone());
                slotParameters.Add(added);
                map[added.coord] = added;
                return added;
            }
            set
            {
                var map = RequireMap();
                if (coord is null)
                    return;
                if (value is not null && value.coord != coord)
                    return;
                if (map.Remove(coord, out var old))
                    slotParameters.Remove(old);
                if (value is null)
                    return;
                slotParameters.Add(value);
                map[value.coord] = value;
            }
        }

        /// <summary>The first record of that cell, found by scanning the list; never builds the map.</summary>
        public SlotExtension? GetSlot(int2 coord) => slotParameters.FirstOrDefault(s => s.coord == coord);

        public bool ContainsSlot(Func<SlotExtension, bool> condition) => RequireMap().Values.Any(condition);

        public SlotExtension? FindSlot(Func<SlotExtension, bool> condition) => RequireMap().Values.FirstOrDefault(condition);

        public void ClearSlots()
        {
            slotParameters.Clear();
            _slotDictionary?.Clear();
        }

        /// <summary>Drops the cell map; the next lookup by cell builds it again.</summary>
        public void Refresh() => _slotDictionary = null;

        /// <summary>A copy with cloned records, the same template and no map of its own yet.</summary>
        public LevelExtensionInfo Clone() => new(extensionTemplate)
        {
            slotParameters = slotParameters.Select(s => s.Clone()).ToList(),
            levelParameters = LevelParameter.CloneAll(levelParameters),
        };

        /// <summary>The level-file form; "type" only when there is a template.</summary>
        public XElement Serialize(string elementName)
        {
            var element = new XElement(elementName);
            if (extensionTemplate is not null)
                element.SetAttributeValue("type", extensionTemplate);
            WriteRecords(element);
            return element;
        }

        /// <summary>Reads an "exten" element; one without "type" gives none.</summary>
        public static LevelExtensionInfo? CteateAndDeserialize(XElement element) => CteateAndDeserialize(element, TemplateCatalog.main);

        public static LevelExtensionInfo? CteateAndDeserialize(XElement element, ITemplateCatalog catalog)
        {
            if (element.Attribute("type") is null)
                return null;
            var info = new LevelExtensionInfo(LevelXml.ReadTemplate(element, "type", TemplateKind.Extension, catalog, emptyIsNone: false));
            info.ReadRecords(element);
            return info;
        }

        /// <summary>Snapshot form: one "info" child holding the cell records, then the level parameters.</summary>
        public void Serialize(XElement element)
        {
            var infoElement = new XElement("info");
            WriteRecords(infoElement);
            element.Add(infoElement);
        }

        /// <summary>Appends the records of a snapshot element's "info" child to this info.</summary>
        public void Deserialize(XElement element)
        {
            ReadRecords(LevelXml.RequiredChild(element, "info"));
            _slotDictionary = null;
        }

        public IEnumerator<SlotExtension> GetEnumerator() => slotParameters.GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        void WriteRecords(XElement element)
        {
            foreach (var slot in slotParameters)
            {
                var slotElement = new XElement("slot");
                slot.Serialize(slotElement);
                element.Add(slotElement);
            }
            foreach (var parameter in levelParameters)
                element.Add(parameter.Serialize("level"));
        }

        void ReadRecords(XElement element)
        {
            foreach (var child in element.Elements("slot"))
                slotParameters.Add(SlotExtension.Deserialize(child));
            foreach (var child in element.Elements("level"))
                levelParameters.Add(LevelParameter.Deserialize(child));
        }

        Dictionary<int2, SlotExtension> BuildMap()
        {
            var map = new Dictionary<int2, SlotExtension>();
            var kept = new List<SlotExtension>();
            foreach (var slot in slotParameters)
                if (map.TryAdd(slot.coord, slot))
                    kept.Add(slot);
            slotParameters = kept;
            _slotDictionary = map;
            return map;
        }

        Dictionary<int2, SlotExtension> RequireMap() =>
            _slotDictionary ?? throw new InvalidOperationException("the cell map of the extension info is not built yet: look a cell up first");
    }
}
