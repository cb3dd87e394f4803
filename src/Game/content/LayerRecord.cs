using System.Globalization;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// The "layer" of the layered blockers: read from the level record with care (a missing, zero or negative value
/// takes the content's default layer, a value above its picture count is clamped, either told once in the log
/// naming the level, the cell and the template), written into and read back from the session snapshot.
/// </summary>
public static class LayerRecord
{
    public const string parameter = "layer";

    /// <summary>
    /// The layer the record asks for, made safe: the default layer when the record lacks it or gives less than 1,
    /// at most <paramref name="pictures"/> when that is given (null: no upper bound).
    /// </summary>
    public static int Read(ISlotContent content, Slot? slot, SlotContent info, int defaultLayer, int? pictures) =>
        Read(content, slot, info, parameter, defaultLayer, pictures);

    /// <summary>The same for another whole-number parameter of the record (an add-moves chip's "moves").</summary>
    public static int Read(ISlotContent content, Slot? slot, SlotContent info, string name, int defaultValue, int? most)
    {
        bool present = info.HasParameter(name);
        int value = present ? info[name].Int : 0;
        var problem = Problem(value, present, defaultValue, most, out int layer, name);
        if (problem is not null)
            Log.Warning(LevelName() + ", cell " + (slot?.position.ToString() ?? "?") + ", " + content.Name + ": " + problem);
        return layer;
    }

    /// <summary>What is wrong with a record's layer (null when nothing), and the layer it is played with.</summary>
    public static string? Problem(int value, bool present, int defaultLayer, int? pictures, out int layer, string name = parameter)
    {
        if (!present)
        {
            layer = defaultLayer;
            return "no \"" + name + "\" given, played with " + Unit(name) + defaultLayer;
        }
        if (value < 1)
        {
            layer = defaultLayer;
            return "the \"" + name + "\" " + value + " is below 1, played with " + Unit(name) + defaultLayer;
        }
        if (pictures is int most && value > most)
        {
            layer = most;
            return "the \"" + name + "\" " + value + " is above its " + most + (name == parameter ? " layers" : " pictures") + ", played with " + Unit(name) + most;
        }
        layer = value;
        return null;
    }

    static string Unit(string name) => name == parameter ? "layer " : "";

    static string LevelName() => SessionInfo.current is { } session ? "level " + session.design.number : "a level";

    public static void Write(XElement element, int layer) =>
        element.SetAttributeValue(parameter, layer.ToString(CultureInfo.InvariantCulture));

    /// <summary>Reads the snapshot's "layer" into the record; a missing or broken attribute fails the read.</summary>
    public static void ReadSnapshot(XElement element, SlotContent info) => ReadSnapshot(element, info, parameter);

    /// <summary>The same for another whole-number attribute (an add-moves chip's "moves").</summary>
    public static void ReadSnapshot(XElement element, SlotContent info, string name)
    {
        var text = element.Attribute(name)?.Value
                   ?? throw new FormatException($"Saved session: the content \"{element.Name}\" has no \"{name}\".");
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            throw new FormatException($"Saved session: the content \"{element.Name}\" has the {name} \"{text}\", which is not an integer.");
        info[name].Int = number;
    }

    /// <summary>Shows only the picture of the layer (entry layer - 1); a layer out of the list's range shows none.</summary>
    public static void Show<T>(IReadOnlyList<T> pictures, int layer) where T : class
    {
        for (int i = 0; i < pictures.Count; i++)
            SetActive(pictures[i], false);
        if (layer >= 1 && layer <= pictures.Count)
            SetActive(pictures[layer - 1], true);
    }

    internal static void SetActive(object? picture, bool active)
    {
        switch (picture)
        {
            case SceneObject o when o.IsAlive(): o.SetActive(active); break;
            case Component c when c.IsAlive(): c.SceneObject.SetActive(active); break;
        }
    }
}
