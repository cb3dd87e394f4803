/*
 * Holds one multi-cell object of a level and converts it to and from an element with a "position"
 * attribute and a "c" child for the content.
 */
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>A multi-cell object of a level file: its content record and the cell of its shape's zero offset.</summary>
public sealed class BigObjectSettings
{
    public SlotContent? content;
    public int2 position;

    public BigObjectSettings(int2 position) => this.position = position;

    public XElement Serialize(string elementName)
    {
        var element = new XElement(elementName, new XAttribute("position", position.ToString()));
        if (content is not null)
            element.Add(content.Serialize("c"));
        return element;
    }

    /// <summary>
    /// Resolves the content record against the main template catalogue; the overload lets the
    /// caller supply another.
    /// </summary>
    public static BigObjectSettings Deserialize(XElement element) => Deserialize(element, TemplateCatalog.main);

    public static BigObjectSettings Deserialize(XElement element, ITemplateCatalog catalog) =>
        new(LevelXml.ReadCoordinate(element, "position"))
        {
            content = SlotContent.Deserialize(LevelXml.RequiredChild(element, "c"), catalog),
        };

    /// <summary>
    /// The content is cloned as well, not shared with the copy; null stays null.
    /// </summary>
    public BigObjectSettings Clone() => new(position.GetClone()) { content = content?.Clone() };
}
