using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// The mix of a firework and a line piece: the partner goes, the firework flies to a cell the goals want (as a
/// firework's flight chooses), and the mix's rays start there, the target cell first.
/// </summary>
public class FireworkCrossExplosionMix : CrossExplosionMix
{
    [Runtime] public FireworkBomb? _fireworkBomb;

    public override void Prepare(IChip? firstChip, IChip? secondChip)
    {
        base.Prepare(firstChip, secondChip);
        var (firework, partner) = FireworkOf(firstChip, secondChip);
        if (firework is null) return;
        _fireworkBomb = firework;
        _secondChip = partner;
    }

    /// <summary>As the base, without the effect at the start: the effect plays where the firework lands.</summary>
    public override IEnumerator Process()
    {
        var destroying = Destroying();
        ISlotContent.gravityLockers.Add(this);
        while (destroying.MoveNext()) yield return destroying.Current;
        ISlotContent.gravityLockers.RemoveRef(this);
        Kill();
    }

    /// <summary>A line explosion effect shows the mix's rays, tinted, where it was placed.</summary>
    public override void OnCreateDestroyingEffect(IEffect effect)
    {
        if (effect is LineExplosionEffect line) Paint(line);
    }

    /// <summary>The mix effect at the cell.</summary>
    public void PlayDestroyEffect(Slot slot)
    {
        if (!mixEffect.IsAlive() || Content.Emit(mixEffect) is not { } effect) return;
        effect.Transform.Position = slot.Transform.Position;
        OnCreateDestroyingEffect(effect);
        effect.Play();
    }

    public override IEnumerator Destroying() => FireworkTurn(_secondChip, _fireworkBomb, TargetExplosion);

    /// <summary>The firework's flight; where it lands the claim is released and the rays fire, then its sound and clip play.</summary>
    public IEnumerator TargetExplosion(FireworkBomb firework) => FlyFirework(firework, target => Arrive(firework, target));

    IEnumerator Arrive(FireworkBomb firework, Slot target)
    {
        FireworkBomb.TargetStack.RemoveRef(target);
        position = target.position.GetClone();
        PlayDestroyEffect(target);
        yield return DestroyChips();
        firework.sound?.Play("Destroying");
        firework.animator?.Play("Destroying");
    }
}
