using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// The mix of a firework and a bomb: the firework goes with its effect after hitting its cell and its four straight
/// neighbours, and carries the bomb to a cell the goals want, where the bomb explodes with its own routine; then
/// the target cell itself is hit. The mix's child "Carrier", when it has one, is drawn under the flying bomb.
/// </summary>
public class FireworkCreatorMix : IChipMix
{
    public const string carrierName = "Carrier";

    static readonly Side[] straightNeighbours = { Side.Left, Side.Right, Side.Top, Side.Bottom };

    [Runtime] public IChip? _firstChip;
    [Runtime] public IChip? _secondChip;
    [Runtime] public IChip? _firework;
    [Runtime] public Bomb? _bomb;

    public override void Prepare(IChip? firstChip, IChip? secondChip)
    {
        _firstChip = firstChip;
        _secondChip = secondChip;
    }

    /// <summary>For a carried line bomb, a line explosion effect moves to the bomb and shows the bomb's rays.</summary>
    public override void OnCreateDestroyingEffect(IEffect effect)
    {
        if (effect is not LineExplosionEffect line || _bomb is not CrossGrayBomb cross) return;
        line.Transform.Position = cross.Transform.Position;
        line.SetSides(cross.Sides());
    }

    /// <summary>Hits (not fully) the active cell at the coordinate, then its active neighbours left, right, top and bottom, with one context.</summary>
    public static void SlotsExplosion(int2 position)
    {
        var cells = new List<Slot>(5);
        if (ActiveCell(position) is { } own) cells.Add(own);
        foreach (var side in straightNeighbours)
            if (ActiveCell(position + side) is { } cell) cells.Add(cell);
        var context = new HitContext(cells.ToArray(), HitReason.BombExplosion);
        foreach (var cell in cells) cell.Hit(context, false);
    }

    public override IEnumerator Destroying()
    {
        AnnounceDestroyed(_firstChip, _secondChip);
        IChip.Explode(Transform.Position, 2f, 100f);
        var firework = _firstChip is FireworkBomb ? _firstChip : _secondChip;
        var bomb = (ReferenceEquals(firework, _firstChip) ? _secondChip : _firstChip) as Bomb;
        if (bomb is null || !bomb.IsAlive() || !firework.IsAlive()) yield break;

        _bomb = bomb;
        _firework = firework;
        var fireworkCell = firework!.slot.IsAlive() ? firework.slot!.position.GetClone() : null;
        Remove(firework, true);
        if (bomb.slot.IsAlive()) bomb.slot!.chip = null;
        bomb.slot = null;
        bomb.MarkDestroying();
        if (fireworkCell is not null) SlotsExplosion(fireworkCell);

        yield return TargetExplosion(bomb);
        StartMatching();
    }

    /// <summary>
    /// The carried bomb's flight (it excludes no cell as its own); on arrival its destroying effect plays, it explodes
    /// with its own routine round the target, it goes, the target is hit, and the claim is released.
    /// </summary>
    public IEnumerator TargetExplosion(Bomb bomb)
    {
        var end = new FlightEnd();
        yield return FireworkFlight(bomb, null, end, Transform.Find(carrierName));
        if (end.target is not { } target) yield break;
        if (bomb.destroyingEffect.IsAlive() && Content.Emit(bomb.destroyingEffect) is { } effect)
        {
            effect.Transform.Position = bomb.Transform.Position;
            if (bomb.colored is { } colored) effect.Repaint(colored.color);
            OnCreateDestroyingEffect(effect);
            effect.Play();
        }
        yield return bomb.Destroy(target.position);
        Remove(bomb, false);
        if (target.IsAlive()) target.Hit(new HitContext(target, HitReason.Target), false);
        FireworkBomb.TargetStack.RemoveRef(target);
    }

    /// <summary>
    /// The firework's cell's active straight neighbours, and one target drawn as a flight draws it (the firework's
    /// cell is the one whose chip is a firework now, else the other).
    /// </summary>
    public override List<int2> GetDamageRange(int2 firstPos, int2 secondPos)
    {
        var centre = ActiveCell(firstPos)?.chip is FireworkBomb ? firstPos : secondPos;
        var range = new List<int2>();
        foreach (var side in straightNeighbours)
            if (ActiveCell(centre + side) is not null) range.Add(centre + side);
        if (ActiveCell(centre) is { } cell)
        {
            var candidates = FireworkBomb.FindTargets(cell, true);
            if (candidates[HostRandom.Range(0, candidates.Count)] is { } target) range.Add(target.position.GetClone());
        }
        return range;
    }
}
