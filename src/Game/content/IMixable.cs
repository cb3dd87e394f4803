using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// A chip that combines with the partner it is swapped with when no dedicated mix exists for the pair: of the
/// two, the one with the higher priority leads and runs its <see cref="Mixing"/>.
/// </summary>
public interface IMixable
{
    int GetMixingLogicPriority();

    /// <summary>The chip's part of the combination with its partner (none when the partner cell was empty); the partner may be ignored.</summary>
    IEnumerator Mixing(IChip? secondChip);
}
