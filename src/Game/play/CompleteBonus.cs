using System.Collections;

namespace Qelvar.GameCore;

// The session's view of the level-complete bonus: the bonus issue builds the kinds (airstrike, auto play, bombs).

/// <summary>The level-complete bonus: turns the moves left into effects once every goal is reached.</summary>
public abstract class CompleteBonus : ILiveContent
{
    /// <summary>Nothing is left for the bonus to do.</summary>
    public abstract bool IsComplete();

    /// <summary>One pass of the bonus; the session lets the board fall and match after it.</summary>
    public abstract IEnumerator Logic();

    /// <summary>The bombs this bonus makes are paid as extra gold at the win (the bombs bonus).</summary>
    public virtual bool PaysForBombs => false;

    /// <summary>The player asked to skip the bonus.</summary>
    public virtual void Skip() { }
}
