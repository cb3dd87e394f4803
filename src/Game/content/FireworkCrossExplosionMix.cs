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
        if (firstChip is FireworkBomb first)
        {
            _fireworkBomb = first;
            _secondChip = secondChip;
        }
        if (secondChip is FireworkBomb second)
        {
            _fireworkBomb = second;
            _secondChip = firstChip;
        }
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

    public override IEnumerator Destroying()
    {
        Remove(_secondChip, false);
        if (_fireworkBomb.IsAlive()) yield return TargetExplosion(_fireworkBomb!);
        Remove(_fireworkBomb, false);
        yield return null;
    }

    /// <summary>The firework's flight; where it lands the claim is released and the rays fire, then its sound and clip play.</summary>
    public IEnumerator TargetExplosion(FireworkBomb firework)
    {
        // The flying firework is spent: nothing hits it, and its fall leaves it to the flight.
        firework.MarkDestroying();
        var end = new FlightEnd();
        yield return FireworkFlight(firework, firework.slot, end);
        if (end.target is not { } target) yield break;
        FireworkBomb.TargetStack.RemoveRef(target);
        position = target.position.GetClone();
        PlayDestroyEffect(target);
        yield return DestroyChips();
        firework.sound?.Play("Destroying");
        firework.animator?.Play("Destroying");
    }
}
