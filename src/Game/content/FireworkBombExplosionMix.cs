using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// The mix of two fireworks: the partner goes, the other flies to a cell the goals want and a 3 x 3 blast follows
/// there (the target cell on arrival, its neighbours a tenth of a second later). Of two fireworks the second flies.
/// </summary>
public class FireworkBombExplosionMix : IChipMix
{
    [Runtime] public FireworkBomb? _fireworkBomb;
    [Runtime] public IChip? _secondChip;

    public override void Prepare(IChip? firstChip, IChip? secondChip) => (_fireworkBomb, _secondChip) = FireworkOf(firstChip, secondChip);

    public override IEnumerator Destroying() => FireworkTurn(_secondChip, _fireworkBomb, TargetExplosion);

    /// <summary>The flight; on arrival the target is hit, its claim released and the blast follows round it, then the firework's sound and clip.</summary>
    public IEnumerator TargetExplosion(FireworkBomb firework) => FlyFirework(firework, target => Arrive(firework, target));

    IEnumerator Arrive(FireworkBomb firework, Slot target)
    {
        target.HitAndScore(new HitContext(HitReason.BombExplosion));
        FireworkBomb.TargetStack.RemoveRef(target);
        yield return Destroy(target.position);
        firework.sound?.Play("Destroying");
        firework.animator?.Play("Destroying");
    }

    /// <summary>The push from where the mix started, then a hit of the active neighbours of the cell a tenth of a second later.</summary>
    public IEnumerator Destroy(int2 damagePosition)
    {
        IChip.Explode(Transform.Position, 3f, 100f);
        yield return new WaitForSeconds(GrayBomb.blastDelay);
        var cells = new List<Slot>(8);
        foreach (var side in Utils.allSides)
            if (ActiveCell(damagePosition + side) is { } cell) cells.Add(cell);
        var context = new HitContext(cells.ToArray(), HitReason.BombExplosion);
        foreach (var cell in cells) cell.HitAndScore(context);
    }
}
