using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>The data of a level extension for one cell.</summary>
public sealed class SlotExtension
{
    public int2 coord;
    public List<LevelParameter> parameters = new();

    public SlotExtension(int2 coord) => this.coord = coord;

    /// <summary>The parameter of that name, created with value 0 when the file lacks it.</summary>
    public LevelParameter this[string name] => LevelParameter.GetOrAdd(parameters, name);

    /// <summary>Writes "coord" and one "param" element per parameter into the element.</summary>
    public void Serialize(XElement element)
    {
        element.SetAttributeValue("coord", coord.ToString());
        foreach (var parameter in parameters)
            element.Add(parameter.Serialize("param"));
    }

    public static SlotExtension Deserialize(XElement element)
    {
        var slot = new SlotExtension(LevelXml.ReadCoordinate(element, "coord"));
        foreach (var child in element.Elements("param"))
            slot.parameters.Add(LevelParameter.Deserialize(child));
        return slot;
    }

    public SlotExtension Clone() => new(coord.GetClone()) { parameters = LevelParameter.CloneAll(parameters) };
}
