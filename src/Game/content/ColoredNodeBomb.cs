using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>A rainbow ball with a colour of its own (from the level file): it strikes its own colour, whatever its partner's.</summary>
public class ColoredNodeBomb : NodeBomb, IColored, INeedToBeSetup
{
    [Setting] ItemColor _color = ItemColor.Unknown;

    public ItemColor color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Takes the colour of the level record's parameter "color".</summary>
    public void OnSetupByContentInfo(Slot slot, SlotContent info) => Repaint(this, info["color"].ItemColor);

    /// <summary>Made during play: keeps a real colour it was given, else takes a random colour of the level.</summary>
    public void OnSetup(Slot slot) => ChipSnapshot.KeepRealColor(this);

    public override void Serialize(XElement element) => ChipSnapshot.WriteColor(element, color);

    public override void Deserialize(XElement element, SlotContent info) => ChipSnapshot.ReadColor(element, info);
}
