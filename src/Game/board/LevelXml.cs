using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>The value encodings of level files, with errors that say where the bad value stands.</summary>
static class LevelXml
{
    static readonly CultureInfo invariant = CultureInfo.InvariantCulture;

    /// <summary>An element as a reader names it in an error: its name and, when known, its line.</summary>
    public static string Describe(XElement element)
    {
        var lineInfo = (IXmlLineInfo)element;
        string name = "<" + element.Name.LocalName + ">";
        return lineInfo.HasLineInfo() ? "line " + lineInfo.LineNumber.ToString(invariant) + ", " + name : name;
    }

    public static LevelFormatException Error(XElement element, string problem, Exception? inner = null) =>
        new(Describe(element) + ": " + problem, inner);

    public static string Required(XElement element, string attribute) =>
        element.Attribute(attribute)?.Value
        ?? throw Error(element, "the attribute \"" + attribute + "\" is missing");

    public static XElement RequiredChild(XElement element, string name) =>
        element.Element(name)
        ?? throw Error(element, "the element <" + name + "> is missing");

    public static int ReadInt(XElement element, string attribute) => ParseInt(element, attribute, Required(element, attribute));

    public static int ParseInt(XElement element, string attribute, string text)
    {
        if (int.TryParse(text, NumberStyles.Integer, invariant, out int value))
            return value;
        throw Error(element, "the attribute \"" + attribute + "\" is \"" + text + "\", not an integer");
    }

    public static float ReadFloat(XElement element, string attribute)
    {
        string text = Required(element, attribute);
        if (float.TryParse(text, NumberStyles.Any, invariant, out float value))
            return value;
        throw Error(element, "the attribute \"" + attribute + "\" is \"" + text + "\", not a number");
    }

    /// <summary>Only the text "1" is true.</summary>
    public static bool ParseBool(string text) => text == "1";

    public static int2 ReadCoordinate(XElement element, string attribute) =>
        ParseCoordinate(element, "the attribute \"" + attribute + "\"", Required(element, attribute));

    public static int2 ParseCoordinate(XElement element, string what, string text)
    {
        try
        {
            return int2.Parse(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw Error(element, what + " is not a cell coordinate: " + e.Message, e);
        }
    }

    /// <summary>A colour is stored as its number; only the numbers of <see cref="ItemColor"/> are colours.</summary>
    public static ItemColor ReadColor(XElement element, string attribute)
    {
        int value = ReadInt(element, attribute);
        if (!Enum.IsDefined((ItemColor)value))
            throw Error(element, "the attribute \"" + attribute + "\" is " + value.ToString(invariant) + ", not a colour");
        return (ItemColor)value;
    }

    public static string Write(int value) => value.ToString(invariant);

    /// <summary>The shortest invariant text that reads back as the same float.</summary>
    public static string Write(float value) => value.ToString("R", invariant);

    public static string Write(bool value) => value ? "1" : "0";

    /// <summary>Checks a template name against the catalogue; an empty name is no template.</summary>
    public static string? ReadTemplate(XElement element, string attribute, TemplateKind kind, ITemplateCatalog catalog, bool emptyIsNone)
    {
        string name = Required(element, attribute);
        if (name.Length == 0 && emptyIsNone)
            return null;
        if (!catalog.IsKnown(kind, name))
            throw Error(element, "the " + TemplateCatalog.Describe(kind) + " template \"" + name + "\" is unknown");
        return name;
    }
}
