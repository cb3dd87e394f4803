using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The firework: when it goes off it hits its four straight neighbours, then flies in an arc above the board to one
/// cell that matters for the level's goals and hits it. Fireworks in flight never pick the same cell: the cells
/// they claimed are listed in <see cref="TargetStack"/> until their flights hit. The target search is in
/// FireworkBomb.Targets.cs.
/// Its life: on the board -> destroying (neighbours hit) -> flying (a cell claimed, the flying object shown above
/// the board) -> arrived (target hit, claim released, arrival effect) -> destroy clip -> removed.
/// </summary>
public partial class FireworkBomb : Bomb, IMixable, IDoubleClicked
{
    /// <summary>The cells claimed by fireworks in flight; emptied whenever a field is built or removed.</summary>
    public static List<Slot> TargetStack => _TargetStackOfWorld.Value;
    static readonly PerWorldValue<List<Slot>> _TargetStackOfWorld = new(() => new List<Slot>());

    /// <summary>The neighbours the firework hits, in hit order.</summary>
    static readonly Side[] neighbourSides = { Side.Left, Side.Right, Side.Top, Side.Bottom };

    /// <summary>The rays of its destroying effect.</summary>
    static readonly List<Side> raySides = new() { Side.Top, Side.Right, Side.Bottom, Side.Left };

    /// <summary>Spawned where the flight hit; optional.</summary>
    [Setting] internal IEffect? _reachedTheTargetEffect;
    /// <summary>The part of the firework that flies; inactive except during the flight.</summary>
    [Setting] internal SceneObject? _targetFlyObject;
    /// <summary>An extra visual that the template's clips switch on and off (<see cref="NodeEffect"/>).</summary>
    [Setting] internal SceneObject? _effectNode;

    /// <summary>Where the last flight hit; the arrival effect plays there.</summary>
    [Runtime] public Vector3? landedAt;

    public override int destroyReward => 3;

    public int GetMixingLogicPriority() => 0;

    /// <summary>Hits the firework's own cell; the hit destroys it, and it goes off in its destruction.</summary>
    public override void Explode()
    {
        if (slot.IsAlive()) slot!.Hit(null, false);
    }

    public void DoubleClick() => Explode();

    public override IEnumerator Destroying()
    {
        IChip.Explode(Transform.Position, 2f, 100f);
        if (slot.IsAlive()) yield return Destroy(slot!.position);
        yield return PlayDestroyAnimation();
    }

    /// <summary>The neighbour hits, the flight, and the arrival effect where it hit.</summary>
    public override IEnumerator Destroy(int2 damagePosition)
    {
        SlotsExplosion(damagePosition);
        yield return TargetExplosion(this);
        if (!_reachedTheTargetEffect.IsAlive()) yield break;
        var effect = Content.Emit(_reachedTheTargetEffect);
        if (!effect.IsAlive()) yield break;
        effect!.Transform.Position = landedAt ?? Transform.Position;
        effect.Play();
    }

    /// <summary>The firework's part of a swap it leads: its blast and flight from its own cell, then it is removed unhit.</summary>
    public IEnumerator Mixing(IChip? secondChip)
    {
        MarkDestroying();
        IChip.Explode(Transform.Position, 2f, 100f);
        if (slot.IsAlive()) SlotsExplosion(slot!.position);
        yield return TargetExplosion(this);
        yield return PlayDestroyAnimation();
        Hide(false);
    }

    /// <summary>Hits the active straight neighbours (left, right, top, bottom) with one context.</summary>
    public static void SlotsExplosion(int2 position)
    {
        var cells = new List<Slot>(4);
        foreach (var side in neighbourSides)
            if (ActiveCell(position + side) is { } cell) cells.Add(cell);
        var context = new HitContext(cells.ToArray(), HitReason.BombExplosion);
        foreach (var cell in cells) cell.HitAndScore(context);
    }

    /// <summary>The sound and the clip "Destroying"; ends when no clip of the firework plays.</summary>
    public IEnumerator PlayDestroyAnimation()
    {
        sound?.Play("Destroying");
        animator?.Play("Destroying");
        while (animator is not null && animator.IsPlaying()) yield return null;
    }

    /// <summary>
    /// The flight: a target drawn from the candidates of the given firework's cell, claimed, reached along an arc
    /// (5 to 8 world units a second, from half a second to two seconds long), hit, and released. The given
    /// firework gives the cell, the start and the look; this one's flying object flies. Nothing happens when no
    /// cell can be a target.
    /// </summary>
    public IEnumerator TargetExplosion(FireworkBomb bomb)
    {
        var candidates = FindTargets(bomb.slot, true);
        var target = candidates[HostRandom.Range(0, candidates.Count)];
        if (target is null) yield break;
        TargetStack.Add(target);
        LiftAboveTheBoard(bomb);

        var start = bomb.Transform.Position;
        float rotationSpeed = HostRandom.Range(-270f, 270f);
        float distance = Vector3.Distance(start, target.Transform.Position);
        float rate = FlightRate(distance, HostRandom.Range(5f, 8f));
        var fly = _targetFlyObject.IsAlive() ? _targetFlyObject : null;
        fly?.SetActive(true);
        float t = 0f;
        while (true)
        {
            if (fly.IsAlive()) MoveBomb(fly!.Transform, start, target, distance, t, rotationSpeed);
            yield return null;
            t = MathF.Min(1f, t + World.Time.deltaTime * rate);
            if (t >= 1f) break;
        }

        if (fly.IsAlive()) fly!.SetActive(false);
        landedAt = target.Transform.Position;
        if (target.IsAlive()) target.HitAndScore(new HitContext(target, HitReason.Target));
        IChip.Explode(bomb.Transform.Position, 2f, 20f);
        TargetStack.RemoveRef(target);
    }

    /// <summary>The flight's parameter speed: a drawn speed in world units a second over the distance, kept within 0.5..2 a second.</summary>
    public static float FlightRate(float distance, float speed) =>
        distance <= 0f ? 2f : Math.Clamp(speed / distance, 0.5f, 2f);

    /// <summary>The parts of a flying content drawn among the chips are drawn above the board for the flight.</summary>
    internal static void LiftAboveTheBoard(ISlotContent bomb)
    {
        int chips = SortingLayers.IdOf("Chips"), above = SortingLayers.IdOf("UI");
        foreach (var setter in bomb.GetComponentsInChildren<SetSortingLayer>(true))
        {
            if (setter.sorting.layerID != chips) continue;
            setter.sorting.layerID = above;
            setter.Refresh();
        }
    }

    /// <summary>
    /// Places the flying object for the flight parameter t (0 at the start, 1 on the target): on an arc whose peak
    /// height falls with t, swelling to three times its size halfway, and turning by the frame time at the
    /// rotation speed (degrees a second).
    /// </summary>
    public static void MoveBomb(Transform flying, Vector3 start, Slot target, float distance, float t, float rotationSpeed)
    {
        var end = target.Transform.Position + Vector3.UnitY * (distance * (1f - t));
        flying.Position = Vector3.Lerp(start, end, t);
        float scale = 2f * MathF.Sin(t * 3.14f) + 1f;
        flying.LocalScale = new Vector3(scale, scale, scale);
        flying.Rotate(Time.deltaTime * rotationSpeed);
    }

    /// <summary>The destroying effect shows four rays: up, right, down and left.</summary>
    public override void OnCreateDestroyingEffect(IEffect effect)
    {
        if (effect is LineExplosionEffect line) line.SetSides(raySides);
    }

    /// <summary>Shows or hides the extra visual (called by the template's clip events).</summary>
    public void NodeEffect(bool on)
    {
        if (_effectNode.IsAlive()) _effectNode!.SetActive(on);
    }
}
