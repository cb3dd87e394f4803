using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>A cell of a level file: its position and its contents in file order.</summary>
public sealed class SlotSettings
{
    public int2 position;
    public List<SlotContent> content = new();

    public SlotSettings(int2 position) => this.position = position;

    public SlotSettings(int x, int y) : this(new int2(x, y)) { }

    /// <summary>
    /// The first chip record, or none. Setting removes every chip record and appends the new one
    /// (as a chip) when it is given.
    /// </summary>
    public SlotContent? chip
    {
        get => content.FirstOrDefault(c => c.type == SlotContent.Type.Chip);
        set
        {
            content.RemoveAll(c => c.type == SlotContent.Type.Chip);
            if (value is null)
                return;
            value.type = SlotContent.Type.Chip;
            content.Add(value);
        }
    }

    /// <summary>The first block record, or none.</summary>
    public SlotContent? block => content.FirstOrDefault(c => c.type == SlotContent.Type.Block);

    public bool HasContent(string name) => content.Any(c => c.name == name);

    public SlotContent? GetSlotContent(string name) => content.FirstOrDefault(c => c.name == name);

    public XElement Serialize(string elementName)
    {
        var element = new XElement(elementName, new XAttribute("position", position.ToString()));
        foreach (var record in content)
            element.Add(record.Serialize("c"));
        return element;
    }

    public static SlotSettings Deserialize(XElement element) => Deserialize(element, TemplateCatalog.main);

    public static SlotSettings Deserialize(XElement element, ITemplateCatalog catalog)
    {
        var slot = new SlotSettings(LevelXml.ReadCoordinate(element, "position"));
        foreach (var child in element.Elements("c"))
            slot.content.Add(SlotContent.Deserialize(child, catalog));
        return slot;
    }

    /// <summary>
    /// A copy with cloned content records. The copy's chip record is put last (and only the first chip
    /// record of the source is kept), the order field construction relies on.
    /// </summary>
    public SlotSettings Clone()
    {
        var copy = new SlotSettings(position.GetClone()) { content = content.Select(c => c.Clone()).ToList() };
        var firstChip = copy.chip;
        if (firstChip is not null)
            copy.chip = firstChip.Clone();
        return copy;
    }

    public override string ToString() => position + ": " + string.Join(", ", content);
}
