using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// The colourless line bomb: it fires rays from its cell along the directions its template sets, each widened by
/// <see cref="offset"/> parallel lines (the ray walk of <see cref="RayWalk"/>). It goes off when hit, when
/// double-tapped, or when a mix sets it off; "HorizontalGrayBomb" and "VerticalGrayBomb" are of this class.
/// Its life: on the board -> destroying (first-explosion blink, clip, rays one step every 0.06 s) -> removed.
/// </summary>
public class CrossGrayBomb : Bomb, IMixable, IDoubleClicked
{
    /// <summary>Parallel lines beside each ray, on each side.</summary>
    public int offset;
    public bool top, topRight, right, bottomRight, bottom, bottomLeft, left, topLeft;

    /// <summary>While set the explosion waits before its first ray (a clip of the template may raise and lower it).</summary>
    [Runtime] public bool _animating;

    public override int destroyReward => 3;

    public virtual int GetMixingLogicPriority() => 0;

    /// <summary>The set directions: Top, TopRight, Right, BottomRight, Bottom, BottomLeft, Left, TopLeft.</summary>
    public List<Side> Sides() => RayWalk.Sides(top, topRight, right, bottomRight, bottom, bottomLeft, left, topLeft);

    /// <summary>A line explosion effect shows one ray per set direction.</summary>
    public override void OnCreateDestroyingEffect(IEffect effect)
    {
        if (effect is LineExplosionEffect line) line.SetSides(Sides());
    }

    /// <summary>The ray hit of one coordinate (see <see cref="RayWalk.Hit"/>).</summary>
    public static void Hit(int2 coord, int offset, Side offsetSide, List<int2> hitted, HitContext? context) =>
        RayWalk.Hit(coord, offset, offsetSide, hitted, context);

    /// <summary>Hits the bomb's own cell; the hit destroys it, and it fires in its destruction.</summary>
    public override void Explode()
    {
        if (slot.IsAlive()) slot!.HitAndScore();
    }

    public void DoubleClick() => Explode();

    /// <summary>The bomb's part of a swap it leads: the partner's cell is hit first, then the rays fire from the bomb's own cell.</summary>
    public IEnumerator Mixing(IChip? secondChip)
    {
        MarkDestroying();
        if (secondChip.IsAlive() && secondChip!.slot.IsAlive()) secondChip.slot!.HitAndScore();
        yield return Destroying();
        Hide(false);
    }

    public override IEnumerator Destroying()
    {
        if (slot.IsAlive()) yield return Destroy(slot!.position);
    }

    /// <summary>
    /// The rays from the cell: the first-explosion blink of the bomb's cell and every ray cell, the sound and clip,
    /// then one ray step every 0.06 s with one context of all those cells; ends with the clip.
    /// </summary>
    public override IEnumerator Destroy(int2 damagePosition)
    {
        var sides = Sides();
        var cells = RayWalk.Cells(damagePosition, sides, offset, 1, slot);
        yield return FirstTutorial(cells.ConvertAll(static c => (Slot?)c));
        sound?.Play("Destroying");
        animator?.Play("Destroying");
        while (_animating) yield return null;
        var context = new HitContext(cells.ToArray(), HitReason.BombExplosion);
        yield return RayWalk.Fire(damagePosition, sides, offset, 1, 3f, 13f, context, new List<int2>());
        while (animator is not null && animator.IsPlaying("Destroying")) yield return null;
    }

    /// <summary>The coordinates of the rays from the cell, the cell itself not among them (side cells may lie off the board and repeat).</summary>
    public override List<int2> GetDamageRange(int2 pos) => RayWalk.Positions(pos, Sides(), offset, 1);
}
