namespace Qelvar.GameCore;

/// <summary>The rainbow ball, the colour bomb of five in a line. Fireworks never aim at it.</summary>
public abstract class NodeBomb : Bomb
{
}
