using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// The rainbow ball ("RainbowBall"), the colour bomb of five in a line. Swapped onto another chip it strikes every
/// cell that matches its partner: the partner's colour (a plain chip or a bomb), the partner's exact kind (any
/// other chip), or everything (another rainbow ball). Each strike is a flying effect from the ball to its target;
/// with a bomb partner every plain chip struck becomes a bomb of the partner's kind, and all of them go off
/// together. Matches and blasts leave the ball in place; only a mix or a booster's hit starts it.
/// Its life: on the board -> mixing (strikes fly, targets are hit or converted) -> removed.
/// Fireworks never aim at it.
/// </summary>
public class NodeBomb : Bomb, IMixable
{
    /// <summary>The wait after each strike that converts a chip, and after the plain strikes before the clip.</summary>
    public const float strikeInterval = 0.2f;
    /// <summary>The wait between the clip and the hits that set the converted bombs off.</summary>
    public const float conversionDelay = 0.5f;
    /// <summary>The wait after the clip of plain strikes.</summary>
    public const float plainDelay = 0.3f;

    /// <summary>Of two mixable chips swapped together, the one with the higher priority leads.</summary>
    public int mixingPriority;
    /// <summary>The flying effect sent to each target.</summary>
    public StrikeEffect? rocketEffect;

    /// <summary>The colour being struck; chosen at the start of each mix.</summary>
    [Runtime] public ItemColor TargetColor = ItemColor.Unknown;

    [Runtime] bool _mixing;

    public override int destroyReward => 5;

    public int GetMixingLogicPriority() => mixingPriority;

    /// <summary>Matches and blasts leave the ball alone; a booster's hit sets it off with no partner.</summary>
    public override int Hit(HitContext? context, bool full)
    {
        if (context is { reason: HitReason.GameBooster } && isActiveContent) Explode();
        return 0;
    }

    /// <summary>Strikes without a partner (its own colour, or a random colour of the level).</summary>
    public override void Explode()
    {
        if (_mixing) return;
        StartRoutine(Mixing(null));
    }

    public override IEnumerator Destroying()
    {
        while (animator is not null && animator.IsPlaying()) yield return null;
    }

    public override IEnumerator Destroy(int2 damagePosition) => Destroying();

    /// <summary>
    /// The cells a mix with the partner strikes, in board order: with a rainbow ball every cell whose top content
    /// can be destroyed; with no partner, a plain chip or a bomb every cell of <see cref="TargetColor"/>; with any
    /// other chip every cell holding a chip of exactly its kind. The partner's own cell comes last.
    /// </summary>
    public virtual List<Slot> GetTargets(IChip? secondChip)
    {
        var targets = new List<Slot>();
        bool byColor = secondChip is null || secondChip is SimpleChip || secondChip is IBomb;
        foreach (var cell in Slot.allActive.Values)
        {
            if (!cell.IsAlive()) continue;
            if (secondChip is NodeBomb)
            {
                if (cell.GetCurrentContent() is IDestroyable) targets.Add(cell);
            }
            else if (byColor)
            {
                if (ItemColorUtils.IsPhysicalColor(TargetColor) && cell.color == TargetColor) targets.Add(cell);
            }
            else if (cell.chip.IsAlive() && cell.chip!.GetType() == secondChip!.GetType()) targets.Add(cell);
        }
        if (secondChip is not null && secondChip.slot.IsAlive() && !targets.ContainsRef(secondChip.slot!)) targets.Add(secondChip.slot!);
        return targets;
    }

    /// <summary>
    /// The ball's part of a swap (or of a booster's hit, without a partner): the colour chosen, the strikes sent to
    /// every target (all at once, or one every 0.2 s when each converts a chip into a bomb of the partner's kind),
    /// the converted bombs set off together, the ball removed, and the board's matching started if it waited.
    /// </summary>
    public IEnumerator Mixing(IChip? secondChip)
    {
        _mixing = true;
        Project.onSlotContentDestroyed.Invoke(this);
        Project.onSomeContentDestroyed.Invoke();

        TargetColor = this is IColored own ? own.color : ItemColor.Unknown;
        if (!ItemColorUtils.IsPhysicalColor(TargetColor) && secondChip is IColored partnerColored) TargetColor = partnerColored.color;
        if (!ItemColorUtils.IsPhysicalColor(TargetColor) && SessionInfo.current?.colorMask.Values is { Count: > 0 } colors)
            TargetColor = Utils.GetRandom(colors);
        bool realColor = ItemColorUtils.IsPhysicalColor(TargetColor);

        if (secondChip is not null && destroyingEffect.IsAlive() && Content.Emit(destroyingEffect) is { } burst)
        {
            burst.Transform.Position = Transform.Position;
            if (realColor) burst.Repaint(TargetColor);
            burst.Play();
        }

        // A bomb partner makes bombs of its kind; a rainbow partner makes none (it would fill the board with balls).
        IChip? kind = secondChip is IBomb && secondChip is not NodeBomb && secondChip.original.IsAlive()
            ? secondChip.original!.GetComponent<IChip>() : null;

        var targets = GetTargets(secondChip);
        if (slot.IsAlive()) targets.RemoveRef(slot!);
        yield return FirstTutorial(targets.ConvertAll(static c => (Slot?)c));

        var context = new HitContext(targets.ToArray(), HitReason.Target);
        foreach (var target in targets)
        {
            var job = kind is null ? null : EmitBomb(target, kind, TargetColor, context);
            Strike(target, realColor, job, context);
            if (kind is not null) yield return new WaitForSeconds(strikeInterval);
        }

        if (kind is null)
        {
            yield return new WaitForSeconds(strikeInterval);
            sound?.Play("Destroying");
            animator?.Play("Destroying");
            yield return new WaitForSeconds(plainDelay);
        }
        else
        {
            sound?.Play("Destroying");
            animator?.Play("Destroying");
            yield return new WaitForSeconds(conversionDelay);
            foreach (var target in targets)
                if (target.IsAlive() && target.chip.IsAlive() && target.chip is IDestroyable && !target.chip!.destroying)
                    target.Hit(context, false);
        }

        MarkDestroying();
        if (slot.IsAlive()) slot!.Hit(new HitContext(slot!, HitReason.Target), false);
        if (secondChip is NodeBomb partnerBall) TakeOff(partnerBall);
        Hide(false);

        var rule = SessionInfo.current?.rule;
        if (rule.IsAlive() && rule!.GetMode() == PlayingMode.Wait) rule.SetMode(PlayingMode.Matching);
    }

    /// <summary>
    /// Sends one strike to the target: on arrival it runs the conversion when there is one, else hits the cell. A
    /// ball whose template has no strike effect acts on the target at once.
    /// </summary>
    void Strike(Slot target, bool tint, IEnumerator? conversion, HitContext context)
    {
        var effect = rocketEffect.IsAlive() ? Content.Emit(rocketEffect) : null;
        if (effect is null)
        {
            if (conversion is not null) StartRoutine(conversion);
            else if (target.IsAlive()) target.Hit(context, false);
            return;
        }
        effect.Transform.Position = Transform.Position;
        if (tint) effect.Repaint(TargetColor);
        effect.SetTarget(target.SceneObject);
        if (conversion is not null) effect.onReachRoutine = conversion;
        else effect.onReach = () =>
        {
            if (target.IsAlive()) target.Hit(context, false);
        };
        effect.Play();
    }

    /// <summary>
    /// A chip a mix consumes without hitting it (the partner ball of a rainbow mix, which ignores hits; the pair of a
    /// rocket mix): it goes at once, announced as destroyed.
    /// </summary>
    internal static void TakeOff(IChip partner)
    {
        if (!partner.IsAlive() || partner.destroying) return;
        partner.MarkDestroying();
        Project.onSlotContentDestroyed.Invoke(partner);
        Project.onSomeContentDestroyed.Invoke();
        if (partner.slot.IsAlive()) partner.slot!.DetachContent(partner);
        partner.Hide(false);
    }

    /// <summary>
    /// A strike's arrival with a bomb kind: a plain chip there becomes a bomb of that kind (a line bomb one of the
    /// two directions at random) in the strike's colour, which the bomb meter never counts and which this match
    /// step may set off; any other content there is hit instead.
    /// </summary>
    public static IEnumerator EmitBomb(Slot slot, IChip bombReference, ItemColor color, HitContext context)
    {
        if (!slot.IsAlive()) yield break;
        if (slot.GetCurrentContent() is IChip chip && chip is IDefaultSlotContent)
        {
            var reference = bombReference;
            if (reference is CrossGrayBomb)
                reference = Content.GetTemplate<IChip>(HostRandom.Range(0, 2) == 0 ? "VerticalGrayBomb" : "HorizontalGrayBomb") ?? reference;
            var added = FieldAssistant.main.IsAlive() ? FieldAssistant.main!.Add(reference, slot, color, false) : null;
            if (added is Bomb bomb) bomb.CountInBombGenerator = false;
            if (added is not null) added.birthDate -= 1;
        }
        else slot.Hit(context, false);
    }

    /// <summary>
    /// The cells a mix with the chip at <paramref name="pos"/> would strike, the last target first; with a bomb
    /// partner (other than a rainbow ball) also every cell that bomb would hit from any of them, and from those,
    /// until the list stops growing. Empty when no chip stands there.
    /// </summary>
    public override List<int2> GetDamageRange(int2 pos)
    {
        var range = new List<int2>();
        if (ActiveCell(pos) is not { } cell || !cell.chip.IsAlive()) return range;
        var partner = cell.chip!;
        if (partner is IColored colored) TargetColor = colored.color;
        var targets = GetTargets(partner);
        var seen = new HashSet<int2>();
        for (int i = targets.Count - 1; i >= 0; i--)
            if (seen.Add(targets[i].position)) range.Add(targets[i].position.GetClone());
        if (partner is Bomb bomb && partner is not NodeBomb)
            for (int i = 0; i < range.Count; i++)
                foreach (var position in bomb.GetDamageRange(range[i]))
                    if (seen.Add(position)) range.Add(position);
        return range;
    }
}
