using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// The mix of two bombs that each explode twice: both go off at their own cells at once, the board is let fall,
/// match and settle back to waiting, and both go off a second time, wherever they have fallen to.
/// Its life: first blasts (gravity held, the bombs left unhittable) -> gravity released, the board's cycle runs
/// -> board waiting -> gravity held again, both bombs set off -> mix ends.
/// </summary>
public class DoubleDamageMix : IChipMix
{
    [Runtime] public IChip? _firstChip;
    [Runtime] public IChip? _secondChip;

    public override void Prepare(IChip? firstChip, IChip? secondChip)
    {
        _firstChip = firstChip;
        _secondChip = secondChip;
    }

    public override IEnumerator Destroying()
    {
        if (_firstChip is not Bomb first || _secondChip is not Bomb second || !first.IsAlive() || !second.IsAlive()) yield break;

        AnnounceDestroyed(first, second);
        first.IsActive = false;
        second.IsActive = false;
        bool fireworks = first is FireworkBomb && second is FireworkBomb;
        if (fireworks) ShowEffectNodes(first, second, true);

        first.PlayDestroyingEffect();
        second.PlayDestroyingEffect();
        var firstBlast = first.slot.IsAlive() ? StartRoutine(first.Destroy(first.slot!.position)) : null;
        if (second.slot.IsAlive()) yield return second.Destroy(second.slot!.position);
        // Both blasts end before the bombs can be hit again: the first one's may hit in the frame the second one's ends.
        if (firstBlast is not null) yield return firstBlast;

        // The board may fall and match now, and take the next move's input once it waits.
        ISlotContent.gravityLockers.RemoveRef(this);
        var rule = SessionInfo.current?.rule;
        if (rule is MatchThreeSwapRule swapRule) swapRule.Swaping = false;
        foreach (var bomb in new[] { first, second })
        {
            if (!bomb.IsAlive()) continue;
            bomb.IsActive = true;
            // A blast clip shrank the bomb away; it pops back for its second go.
            bomb.animator?.Play("Awake");
        }
        StartMatching();

        while (rule.IsAlive() && rule!.GetMode() != PlayingMode.Wait && rule.GetMode() != PlayingMode.NA) yield return null;

        ISlotContent.gravityLockers.Add(this);
        if (fireworks) ShowEffectNodes(first, second, false);
        if (first.IsAlive()) first.Explode();
        if (second.IsAlive()) second.Explode();
        StartMatching();
    }

    static void ShowEffectNodes(Bomb first, Bomb second, bool on)
    {
        ((FireworkBomb)first).NodeEffect(on);
        ((FireworkBomb)second).NodeEffect(on);
    }

    /// <summary>For each of the two cells: its active straight neighbours, then, when it is active, two targets drawn as a firework's flight draws them.</summary>
    public override List<int2> GetDamageRange(int2 firstPos, int2 secondPos)
    {
        var range = new List<int2>();
        foreach (var pos in new[] { firstPos, secondPos })
        {
            foreach (var side in new[] { Side.Left, Side.Right, Side.Top, Side.Bottom })
                if (ActiveCell(pos + side) is not null) range.Add(pos + side);
            if (ActiveCell(pos) is not { } cell) continue;
            for (int pick = 0; pick < 2; pick++)
            {
                var candidates = FireworkBomb.FindTargets(cell, true);
                if (candidates[HostRandom.Range(0, candidates.Count)] is { } target) range.Add(target.position.GetClone());
            }
        }
        return range;
    }
}
