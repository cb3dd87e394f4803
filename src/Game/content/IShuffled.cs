namespace Qelvar.GameCore;

/// <summary>Marks a chip that takes part in a board shuffle.</summary>
public interface IShuffled { }
