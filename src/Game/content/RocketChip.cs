using System.Collections;
using System.Numerics;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// The rocket chip: a coloured chip that, when it is destroyed, pulls the chips round it in, flies in an arc to the
/// cell whose destruction is worth most to the level's unfinished goals (ties drawn at random) and hits it as a
/// match would. Swapped with another rocket it sends up to four strikes at chips; with another special chip one
/// strike that turns a plain chip into that bomb in the rocket's colour and sets it off. Fireworks never aim at it.
/// The cells rockets have claimed are listed in <see cref="stack"/> until their strikes land; the reaction
/// <see cref="RocketChipStackCleaner"/> empties it at every reaction stage and a new or removed field forgets it.
/// Its life: on the board -> destroying (pull) -> flying (a cell claimed, drawn above the board) -> arrived (target
/// hit, claim released, arrival effect) -> destroy clip -> removed.
/// </summary>
public class RocketChip : IChip, IBomb, IColored, INeedToBeSetup, IMixable
{
    /// <summary>The most strikes a mix of two rockets sends.</summary>
    public const int mostMixTargets = 4;

    /// <summary>Its priority in a mix it may lead: above the bombs', below the rainbow balls'.</summary>
    public int mixingPriority = 1;

    /// <summary>Played where the flight lands; optional.</summary>
    public IEffect? reachedTheTargetEffect;

    /// <summary>The strike effect of its mixes; without one a mix acts on its targets at once.</summary>
    public StrikeEffect? mixingNodeEffect;

    [Setting] ItemColor _color = ItemColor.Unknown;

    /// <summary>Where the last flight landed.</summary>
    [Runtime] public Slot? landedOn;

    sealed class Claims
    {
        public readonly List<Slot> cells = new();
    }

    static readonly PerWorld<Claims> _claims = new(static () => new Claims());

    /// <summary>The cells claimed by rockets in flight and by their mixes' strikes.</summary>
    public static List<Slot> stack => _claims.Value.cells;

    public ItemColor color
    {
        get => _color;
        set => _color = value;
    }

    public int destroyReward => 3;

    public int GetMixingLogicPriority() => mixingPriority;

    public void OnSetupByContentInfo(Slot slot, SlotContent info) => Repaint(this, info["color"].ItemColor);

    /// <summary>Made during play: keeps a real colour it was given, else takes a random colour of the level.</summary>
    public void OnSetup(Slot slot) => ChipSnapshot.KeepRealColor(this);

    /// <summary>Hits its own cell; the hit destroys it, and it flies in its destruction.</summary>
    public void Explode()
    {
        if (slot.IsAlive()) slot!.HitAndScore();
    }

    public IEnumerator Destroying()
    {
        IChip.Explode(Transform.Position, 2f, -30f);
        yield return TargetExplosion();
    }

    /// <summary>
    /// The cells the rocket may aim at with their weights for the unfinished goals (the sum of the goals'
    /// assessments): every active cell other than its own and the claimed ones whose content is destroyable, not
    /// being destroyed, not born in this match step and not a rocket; unless <paramref name="any"/>, only chips
    /// that are no bombs. In registry order.
    /// </summary>
    public List<KeyValuePair<Slot, int>> FindTargets(bool any)
    {
        var goals = new List<ILevelGoal>();
        if (SessionInfo.current is { } session)
            foreach (var goal in session.goals)
                if (goal.IsAlive() && !goal.IsComplete()) goals.Add(goal);
        var rule = SessionInfo.current?.rule;
        int? date = rule.IsAlive() ? rule!.matchDate : null;
        var claimed = stack;

        var found = new List<KeyValuePair<Slot, int>>();
        foreach (var cell in Slot.allActive.Values)
        {
            if (ReferenceEquals(cell, slot) || claimed.ContainsRef(cell)) continue;
            var content = cell.GetCurrentContent();
            if (content is null || content is RocketChip) continue;
            if (!any && (content is not IChip || content is IBomb)) continue;
            if (content is not IDestroyable || content.destroying || content.birthDate == date) continue;
            int weight = 0;
            foreach (var goal in goals) weight += goal.GetAssess(cell);
            found.Add(new KeyValuePair<Slot, int>(cell, weight));
        }
        return found;
    }

    /// <summary>The heaviest candidate after a random reordering, so that equal weights are drawn at random; none when there is none.</summary>
    public static Slot? Best(List<KeyValuePair<Slot, int>> candidates)
    {
        if (candidates.Count == 0) return null;
        return Utils.GetMax(Utils.Unsort(candidates), static e => e.Value).Key;
    }

    /// <summary>
    /// The flight: the best target claimed, reached along the firework's arc (drawn above the board), hit as a match
    /// beside it would be, the chips round the landing pushed away and the claim released; then the destroy clip.
    /// Without a target the rocket only goes where it stands.
    /// </summary>
    public IEnumerator TargetExplosion()
    {
        var target = Best(FindTargets(true));
        if (target is null) yield break;
        stack.Add(target);
        FireworkBomb.LiftAboveTheBoard(this);

        var start = Transform.Position;
        float rotationSpeed = HostRandom.Range(-270f, 270f);
        float distance = Vector3.Distance(start, target.Transform.Position);
        float rate = FireworkBomb.FlightRate(distance, HostRandom.Range(5f, 8f));
        float t = 0f;
        while (true)
        {
            if (target.IsAlive()) FireworkBomb.MoveBomb(Transform, start, target, distance, t, rotationSpeed);
            yield return null;
            t = MathF.Min(1f, t + World.Time.deltaTime * rate);
            if (t >= 1f) break;
        }

        landedOn = target;
        if (target.IsAlive())
        {
            Transform.Position = target.Transform.Position;
            target.HitAndScore(new HitContext(target, HitReason.Matching));
        }
        IChip.Explode(Transform.Position, 2f, 20f);
        stack.RemoveRef(target);
        sound?.Play("Destroying");
        animator?.Play("Destroying");
        if (reachedTheTargetEffect.IsAlive() && Content.Emit(reachedTheTargetEffect) is { } effect)
        {
            effect.Transform.Position = Transform.Position;
            if (ItemColorUtils.IsPhysicalColor(color)) effect.Repaint(color);
            effect.Play();
        }
        while (animator is not null && animator.IsPlaying()) yield return null;
    }

    /// <summary>
    /// The rocket's mix: with another rocket up to four strikes at the best chips, each hitting its chip as a match;
    /// with another special chip one strike that turns a plain chip into a bomb like the partner, in the rocket's
    /// colour, and sets it off. The targets are claimed first; the strikes fly on their own.
    /// </summary>
    public IEnumerator Mixing(IChip? secondChip)
    {
        var candidates = FindTargets(false);
        candidates.RemoveAll(e => ReferenceEquals(e.Key, secondChip?.slot) || ReferenceEquals(e.Key, slot));
        candidates = Utils.Unsort(candidates)!;

        var targets = new List<Slot>();
        IChip? bomb = null;
        if (secondChip is RocketChip)
        {
            while (candidates.Count > 0 && targets.Count < mostMixTargets)
            {
                var best = Utils.GetMax(candidates, static e => e.Value);
                candidates.Remove(best);
                targets.Add(best.Key);
            }
        }
        else
        {
            if (Best(candidates) is { } best) targets.Add(best);
            bomb = secondChip is not null && secondChip.original.IsAlive() ? secondChip.original!.GetComponent<IChip>() : null;
        }
        stack.AddRange(targets);
        var from = Transform.Position;
        IChip.Explode(from, 2f, -30f);
        var origin = slot;
        // The pair is spent: the strikes carry the mix on.
        if (secondChip is not null) NodeBomb.TakeOff(secondChip);
        NodeBomb.TakeOff(this);

        foreach (var target in targets)
        {
            var context = origin.IsAlive() ? new HitContext(new[] { target, origin! }, HitReason.Matching) : new HitContext(target, HitReason.Matching);
            var effect = mixingNodeEffect.IsAlive() ? Content.Emit(mixingNodeEffect) : null;
            IEnumerator arrival = bomb is null ? Land(target, context) : EmitBomb(target, bomb, color, context);
            if (effect is null)
            {
                yield return arrival;
                continue;
            }
            effect.Transform.Position = from;
            if (ItemColorUtils.IsPhysicalColor(color)) effect.Repaint(color);
            effect.SetTarget(target.SceneObject);
            effect.onReachRoutine = arrival;
            effect.Play();
        }
        yield break;
    }

    /// <summary>A mix strike's arrival: the target hit, the chips round it pushed away, its claim released.</summary>
    static IEnumerator Land(Slot target, HitContext context)
    {
        if (target.IsAlive())
        {
            target.HitAndScore(context);
            IChip.Explode(target.Transform.Position, 2f, 20f);
        }
        stack.RemoveRef(target);
        yield break;
    }

    /// <summary>
    /// A strike's arrival with a bomb: a plain chip there becomes that bomb in the colour (born a step earlier, so the
    /// current match may set it off), which goes off a frame later; any other content is hit at once. Then the
    /// chips round the cell are pushed away and its claim released.
    /// </summary>
    public static IEnumerator EmitBomb(Slot cell, IChip bomb, ItemColor color, HitContext context)
    {
        if (cell.IsAlive())
        {
            if (cell.GetCurrentContent() is IChip chip && chip is IDefaultSlotContent && FieldAssistant.main.IsAlive()
                && FieldAssistant.main!.Add(bomb, cell, color, false) is { } added)
            {
                added.birthDate -= 1;
                yield return null;
                if (added.IsAlive() && added is IDestroyable && !added.destroying && cell.IsAlive()) cell.HitAndScore(context);
            }
            else cell.HitAndScore(context);
            if (cell.IsAlive()) IChip.Explode(cell.Transform.Position, 2f, 20f);
        }
        stack.RemoveRef(cell);
    }

    public override void Serialize(XElement element) => ChipSnapshot.WriteColor(element, color);

    public override void Deserialize(XElement element, SlotContent info) => ChipSnapshot.ReadColor(element, info);

    /// <summary>Empties the rockets' claims at every reaction stage, so that no claim outlives a turn.</summary>
    public sealed class RocketChipStackCleaner : Reaction
    {
        public override int GetPriority() => 0;

        public override ReactionType GetReactionType() => ReactionType.Match;

        public override IEnumerator React()
        {
            stack.Clear();
            yield break;
        }
    }
}
