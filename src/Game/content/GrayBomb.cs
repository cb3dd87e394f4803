using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The colourless area bomb: it blasts the eight cells around it. It goes off when hit (an explosion next to it),
/// when double-tapped, when a booster sets it off, or when it leads a swap with a partner that has no mix of its
/// own. Its subclasses differ in the blast's shape and push: <see cref="SimpleBomb"/> (5 x 5), <see cref="NodeGrayBomb"/>
/// (5 x 5 without its corners) and <see cref="LightningBomb"/> (7 x 7).
/// </summary>
public class GrayBomb : Bomb, IMixable, IDoubleClicked
{
    /// <summary>The wait between the bomb's clip starting and its blast hitting the cells.</summary>
    public const float blastDelay = 0.1f;

    public override int destroyReward => 3;

    public virtual int GetMixingLogicPriority() => 0;

    /// <summary>Hits the bomb's own cell; the hit rule destroys the bomb, which explodes in its destruction.</summary>
    public override void Explode()
    {
        if (slot.IsAlive()) slot!.HitAndScore();
    }

    public void DoubleClick() => Explode();

    /// <summary>The explosion at the bomb's cell, then the rest of its "Destroying" clip.</summary>
    public override IEnumerator Destroying()
    {
        if (slot.IsAlive()) yield return Destroy(slot!.position);
        while (animator is not null && animator.IsPlaying("Destroying")) yield return null;
    }

    /// <summary>The bomb's part of a swap it leads: it explodes in its own cell and leaves the board unhit.</summary>
    public IEnumerator Mixing(IChip? secondChip)
    {
        MarkDestroying();
        if (slot.IsAlive()) yield return Destroy(slot!.position);
        Project.onSlotContentDestroyed.Invoke(this);
        Project.onSomeContentDestroyed.Invoke();
        Kill();
    }

    /// <summary>The blast: the first-explosion blink, the push, sound and clip, then one hit of the whole group 0.1 s later.</summary>
    public override IEnumerator Destroy(int2 damagePosition)
    {
        var group = HitGroup(damagePosition);
        yield return FirstTutorial(group);
        IChip.Explode(Transform.Position, ExplosionRadius, 100f);
        sound?.Play("Destroying");
        animator?.Play("Destroying");
        yield return new WaitForSeconds(blastDelay);
        HitAll(group);
    }

    /// <summary>The radius of the push that throws the chips round the bomb outward.</summary>
    protected virtual float ExplosionRadius => 3f;

    /// <summary>The cells the blast hits, in hit order: here the active neighbours in side order, not the centre.</summary>
    public virtual List<Slot?> HitGroup(int2 center) => Rings(center, 1, static _ => true);

    /// <summary>The centre, then the active neighbours in side order.</summary>
    public override List<int2> GetDamageRange(int2 pos)
    {
        var range = new List<int2> { pos.GetClone() };
        foreach (var side in Utils.allSides)
        {
            var near = pos + side;
            if (ActiveCell(near) is not null) range.Add(near);
        }
        return range;
    }

    /// <summary>One context of the whole group, then a hit of every cell in group order, in the same frame.</summary>
    protected static void HitAll(List<Slot?> group)
    {
        var cells = new Slot[group.Count];
        for (int i = 0; i < cells.Length; i++) cells[i] = group[i]!;
        var context = new HitContext(cells, HitReason.BombExplosion);
        foreach (var cell in cells)
            if (cell.IsAlive()) cell.HitAndScore(context);
    }

    /// <summary>
    /// The active cells round the centre, ring by ring, each once: the neighbours in side order, then for each of
    /// them its neighbours in side order, and so on for <paramref name="rings"/> rings; the rings walk across holes.
    /// The centre joins when the second ring reaches it. <paramref name="keep"/> tells which coordinates may join.
    /// </summary>
    protected static List<Slot?> Rings(int2 center, int rings, Func<int2, bool> keep)
    {
        var set = new List<Slot?>();
        var seen = new HashSet<int2>();
        var frontier = new List<int2> { center };
        for (int ring = 0; ring < rings; ring++)
        {
            var next = new List<int2>();
            foreach (var from in frontier)
                foreach (var side in Utils.allSides)
                {
                    var at = from + side;
                    if (!keep(at) || !seen.Add(at)) continue;
                    next.Add(at);
                    if (ActiveCell(at) is { } cell) set.Add(cell);
                }
            frontier = next;
        }
        return set;
    }

    /// <summary>The active cells at eight-side distance at most <paramref name="radius"/>, the centre included.</summary>
    protected static List<int2> Square(int2 pos, int radius)
    {
        var range = new List<int2>();
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
            {
                var at = new int2(pos.x + dx, pos.y + dy);
                if (ActiveCell(at) is not null) range.Add(at);
            }
        return range;
    }
}
