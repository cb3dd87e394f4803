using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// A block with no layers that can never be destroyed: every hit on its cell returns 0 and leaves the block, the
/// chip beneath and the cell's modifiers as they are. The conveyors put one on the cells of their styled belts.
/// It suits no level rule.
/// </summary>
public sealed class EmptyBlock : IBlock, ILevelRuleExclusive
{
    public const string templateName = "EmptyBlock";

    public bool IsCompatibleWith(LevelRule? rule) => false;

    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }
}
