using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>The mark of a conveyor belt cell (template "ConveyorModifier"); it carries no data and rides the belt.</summary>
public sealed class ConveyorModifier : ISlotModifier, ILevelRuleExclusive
{
    public const string templateName = "ConveyorModifier";

    /// <summary>No rule lets a booster work on a belt cell.</summary>
    public bool IsCompatibleWith(LevelRule? rule) => false;

    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }
}
