using System.Xml.Linq;

namespace Qelvar.GameCore;

// Minimal: only the class the cell's generator shortcut needs. The generation issue gives it its behaviour.
/// <summary>The generator modifier of a cell: new chips enter the board through it.</summary>
public class SlotGenerator : ISlotModifier
{
    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }
}
