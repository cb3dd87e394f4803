using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// The mix of a pair without a dedicated one: one of the two chips leads and runs its own part of the combination
/// (<see cref="IMixable.Mixing"/>) under the mix's gravity lock. Of two mixable chips the first leads only with the
/// strictly higher priority, so on equal priorities the second (the neighbour of a swap) leads; of one, that one.
/// </summary>
public class IMixableChipMix : IChipMix
{
    public const string noMixableChip = "IMixableChipMix: one of mixed chips must implement IMixable interface";

    /// <summary>The leader's part, made by <see cref="Prepare"/> and run by <see cref="Destroying"/>.</summary>
    [Runtime] public IEnumerator? logic;

    /// <summary>The chip that leads and its partner, once prepared.</summary>
    [Runtime] public IChip? leader;
    [Runtime] public IChip? partner;

    public override void Prepare(IChip? firstChip, IChip? secondChip)
    {
        var first = firstChip as IMixable;
        var second = secondChip as IMixable;
        if (first is not null && second is not null)
            (leader, partner) = first.GetMixingLogicPriority() > second.GetMixingLogicPriority() ? (firstChip, secondChip) : (secondChip, firstChip);
        else if (first is not null) (leader, partner) = (firstChip, secondChip);
        else if (second is not null) (leader, partner) = (secondChip, firstChip);
        else throw new InvalidOperationException(noMixableChip);
        logic = ((IMixable)leader!).Mixing(partner);
    }

    public override IEnumerator Destroying()
    {
        if (logic is null) yield break;
        while (logic.MoveNext()) yield return logic.Current;
    }

    /// <summary>The range of the bomb of the pair, at the cell it will stand on after the swap (the first found); else none.</summary>
    public override List<int2> GetDamageRange(int2 firstPos, int2 secondPos)
    {
        if (ActiveCell(firstPos)?.chip is Bomb first && first.IsAlive()) return first.GetDamageRange(secondPos);
        if (ActiveCell(secondPos)?.chip is Bomb second && second.IsAlive()) return second.GetDamageRange(firstPos);
        return new List<int2>();
    }
}
