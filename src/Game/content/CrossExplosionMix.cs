using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// The mix of two line pieces: the mix template's rays (its side flags and width, the line bombs' ray walk) fire from
/// the dragged chip's new cell, the centre cell first, tinted in the pair's colour: the first chip's when it has a
/// real colour, else the second's.
/// </summary>
public class CrossExplosionMix : IChipMix
{
    public int offset;
    public bool top, topRight, right, bottomRight, bottom, bottomLeft, left, topLeft;

    /// <summary>Where the rays start.</summary>
    [Runtime] public int2? position;
    /// <summary>The tint of the rays; Unknown when neither chip has a real colour.</summary>
    [Runtime] public ItemColor color = ItemColor.Unknown;
    [Runtime] public IChip? _firstChip;
    [Runtime] public IChip? _secondChip;

    public List<Side> Sides() => RayWalk.Sides(top, topRight, right, bottomRight, bottom, bottomLeft, left, topLeft);

    public override void Prepare(IChip? firstChip, IChip? secondChip)
    {
        _firstChip = firstChip;
        _secondChip = secondChip;
        position = firstChip.IsAlive() && firstChip!.slot.IsAlive() ? firstChip.slot!.position.GetClone() : null;
        color = RealColor(firstChip) ?? RealColor(secondChip) ?? ItemColor.Unknown;
    }

    static ItemColor? RealColor(IChip? chip) =>
        chip is IColored colored && ItemColorUtils.IsPhysicalColor(colored.color) ? colored.color : null;

    /// <summary>A line explosion effect moves to the first chip's cell and shows one ray per side, tinted.</summary>
    public override void OnCreateDestroyingEffect(IEffect effect)
    {
        if (effect is not LineExplosionEffect line) return;
        if (_firstChip.IsAlive() && _firstChip!.slot.IsAlive()) line.Transform.Position = _firstChip.slot!.Transform.Position;
        Paint(line);
    }

    /// <summary>Gives a line explosion effect the mix's sides and tint.</summary>
    protected void Paint(LineExplosionEffect line)
    {
        line.SetSides(Sides());
        if (ItemColorUtils.IsPhysicalColor(color)) line.Repaint(color);
    }

    /// <summary>Both chips taken off unhit, the rays fired, and the board's matching started if it waited.</summary>
    public override IEnumerator Destroying()
    {
        // The level's bomb meter, once levels have one, is handed both chips here, so that bombs a mix consumes count.
        Remove(_firstChip, false);
        Remove(_secondChip, false);
        yield return DestroyChips();
        StartMatching();
    }

    /// <summary>
    /// The rays from <see cref="position"/>: the first step is the centre cell itself (with its side cells), then one
    /// cell further every 0.06 s; one context of every ray cell.
    /// </summary>
    public IEnumerator DestroyChips()
    {
        if (position is null) yield break;
        var sides = Sides();
        var context = new HitContext(RayWalk.Cells(position, sides, offset, 1).ToArray(), HitReason.BombExplosion);
        yield return RayWalk.Fire(position, sides, offset, 0, 4f, 20f, context, new List<int2>());
    }

    /// <summary>The coordinates of the rays from the dragged chip's new cell (side cells may lie off the board and repeat).</summary>
    public override List<int2> GetDamageRange(int2 firstPos, int2 secondPos) => RayWalk.Positions(firstPos, Sides(), offset, 1);
}
