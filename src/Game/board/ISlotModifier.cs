namespace Qelvar.GameCore;

/// <summary>Base of cell modifiers: they lie under the chip, in attach order, and never fall.</summary>
public abstract class ISlotModifier : ISlotContent
{
}
