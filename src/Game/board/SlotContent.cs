using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>One content of a cell in a level file: its template name, its kind and its parameters.</summary>
public sealed class SlotContent
{
    public enum Type
    {
        Chip = 0,
        Block = 1,
        Modifier = 2,
        Unknown = 3,
    }

    /// <summary>The template name of the content.</summary>
    public string name;
    public Type type;
    public List<LevelParameter> parameters = new();

    public SlotContent(string name, Type type)
    {
        this.name = name;
        this.type = type;
    }

    /// <summary>The parameter of that name, created with value 0 when the file lacks it.</summary>
    public LevelParameter this[string parameterName] => LevelParameter.GetOrAdd(parameters, parameterName);

    /// <summary>Whether the record has the parameter, without creating it.</summary>
    public bool HasParameter(string parameterName) => parameters.Any(p => p.name == parameterName);

    public XElement Serialize(string elementName)
    {
        var element = new XElement(elementName,
            new XAttribute("name", name),
            new XAttribute("type", LevelXml.Write((int)type)));
        foreach (var parameter in parameters)
            element.Add(parameter.Serialize("p"));
        return element;
    }

    public static SlotContent Deserialize(XElement element) => Deserialize(element, TemplateCatalog.main);

    public static SlotContent Deserialize(XElement element, ITemplateCatalog catalog)
    {
        string name = LevelXml.Required(element, "name");
        int type = LevelXml.ReadInt(element, "type");
        if (!Enum.IsDefined((Type)type))
            throw LevelXml.Error(element, "the content type " + LevelXml.Write(type) + " is not 0 (chip), 1 (block), 2 (modifier) or 3");
        if (!catalog.IsKnown(TemplateKind.Content, name))
            throw LevelXml.Error(element, "the content template \"" + name + "\" is unknown");
        var content = new SlotContent(name, (Type)type);
        foreach (var child in element.Elements("p"))
            content.parameters.Add(LevelParameter.Deserialize(child));
        return content;
    }

    public SlotContent Clone() => new(name, type) { parameters = LevelParameter.CloneAll(parameters) };

    public override string ToString() => name + " (" + type + ")";
}
