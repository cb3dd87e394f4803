namespace Qelvar.GameCore;

/// <summary>The rocket chip, which flies to a cell of its own choosing. Fireworks never aim at it.</summary>
public abstract class RocketChip : IChip
{
}
