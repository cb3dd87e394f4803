namespace Qelvar.GameCore;

/// <summary>The ingredient, brought down to the bottom of the board for its goal. Fireworks aim below it.</summary>
public abstract class IngredientChip : IChip
{
}
