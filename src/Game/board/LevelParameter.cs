using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// A named value of a level file. One record carries a number, a colour, a coordinate and a text;
/// each reader takes the view it needs.
/// </summary>
public sealed class LevelParameter
{
    public string name;
    public float Float;
    public ItemColor ItemColor = ItemColor.Unknown;
    public int2 Coordinate = new(0, 0);
    public string Text = "";

    public LevelParameter(string name) => this.name = name;

    /// <summary>The value rounded to the nearest integer, halves to the even one.</summary>
    public int Int
    {
        get => (int)MathF.Round(Float, MidpointRounding.ToEven);
        set => Float = value;
    }

    /// <summary>True exactly when the value is 1.</summary>
    public bool Bool
    {
        get => Float == 1f;
        set => Float = value ? 1f : 0f;
    }

    public XElement Serialize(string elementName)
    {
        var element = new XElement(elementName);
        Serialize(element);
        return element;
    }

    /// <summary>Writes "name", "value", "coord", "color" (in that order) and the text into the element.</summary>
    public void Serialize(XElement element)
    {
        element.SetAttributeValue("name", name);
        element.SetAttributeValue("value", LevelXml.Write(Float));
        element.SetAttributeValue("coord", Coordinate.ToString());
        element.SetAttributeValue("color", LevelXml.Write((int)ItemColor));
        if (Text.Length > 0)
            element.Add(new XText(Text));
    }

    public static LevelParameter Deserialize(XElement element) => new(LevelXml.Required(element, "name"))
    {
        Float = LevelXml.ReadFloat(element, "value"),
        Coordinate = LevelXml.ReadCoordinate(element, "coord"),
        ItemColor = LevelXml.ReadColor(element, "color"),
        Text = element.Value,
    };

    public LevelParameter Clone() => new(name)
    {
        Float = Float,
        ItemColor = ItemColor,
        Coordinate = Coordinate.GetClone(),
        Text = Text,
    };

    public override string ToString() => name + "=" + LevelXml.Write(Float);

    /// <summary>The parameter of that name in the list; a missing one is appended with default values.</summary>
    internal static LevelParameter GetOrAdd(List<LevelParameter> parameters, string name)
    {
        foreach (var parameter in parameters)
            if (parameter.name == name)
                return parameter;
        var added = new LevelParameter(name);
        parameters.Add(added);
        return added;
    }

    internal static List<LevelParameter> CloneAll(List<LevelParameter> parameters) =>
        parameters.Select(p => p.Clone()).ToList();
}
