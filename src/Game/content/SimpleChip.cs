using System.Collections;
using System.Globalization;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// The plain coloured chip: the main chip the generators drop, and the chip that new contents may replace.
/// </summary>
public class SimpleChip : IChip, IColored, IDestroyable, IDefaultSlotContent, INeedToBeSetup, IShuffled
{
    ItemColor _color = ItemColor.Unknown;

    /// <summary>The chip's colour. Setting only stores it; <see cref="ISlotContent.Repaint"/> also retints.</summary>
    public virtual ItemColor color
    {
        get => _color;
        set => _color = value;
    }

    public virtual int destroyReward => 1;

    /// <summary>For level authoring: the level editor may put a plain chip into a new cell.</summary>
    public virtual bool CanBeSetInNewSlot(LevelDesign design, SlotSettings settings) => true;

    /// <summary>Takes the colour of its level record.</summary>
    public virtual void OnSetupByContentInfo(Slot slot, SlotContent info) => Repaint(this, info["color"].ItemColor);

    /// <summary>A chip made during play keeps a colour it was given; without one it takes a random colour of the level.</summary>
    public virtual void OnSetup(Slot slot)
    {
        if (color != ItemColor.Unknown) return;
        var colors = SessionInfo.current?.ColorList;
        if (colors is null || colors.Count == 0) return;
        Repaint(this, colors[HostRandom.Range(0, colors.Count)]);
    }

    /// <summary>One score point, then the "Destroying" sound and clip; ends when the clip ends.</summary>
    public virtual IEnumerator Destroying() => ChipDestroying.Plain(this);

    public override void Serialize(XElement element) => ChipSnapshot.WriteColor(element, color);

    public override void Deserialize(XElement element, SlotContent info) => ChipSnapshot.ReadColor(element, info);
}

/// <summary>The snapshot form shared by the coloured chips: one attribute "color" with the colour's number.</summary>
public static class ChipSnapshot
{
    public static void WriteColor(XElement element, ItemColor color) =>
        element.SetAttributeValue("color", ((int)color).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The set-up of a coloured special chip made during play: it keeps a real colour it was given, else takes a
    /// random colour of the level, and is repainted with it.
    /// </summary>
    public static void KeepRealColor<T>(T chip) where T : ISlotContent, IColored
    {
        if (!ItemColorUtils.IsPhysicalColor(chip.color) && SessionInfo.current?.colorMask.Values is { Count: > 0 } colors)
            chip.color = Utils.GetRandom(colors);
        ISlotContent.Repaint(chip, chip.color);
    }

    /// <summary>Reads "color" into the record's parameter "color"; a missing or broken attribute fails the read.</summary>
    public static void ReadColor(XElement element, SlotContent info)
    {
        var text = element.Attribute("color")?.Value
                   ?? throw new FormatException($"Saved session: the chip \"{element.Name}\" has no \"color\".");
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            throw new FormatException($"Saved session: the chip \"{element.Name}\" has the colour \"{text}\", which is not an integer.");
        info["color"].ItemColor = (ItemColor)number;
    }
}
