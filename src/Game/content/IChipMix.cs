using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A combination of two chips swapped together: a live object of its own, not a cell content. The swap rule spawns
/// it at the dragged chip, prepares it with the two chips (the dragged chip first, both already in their new cells)
/// and activates it; the mix holds gravity while its destruction runs, plays its effect, and kills itself.
/// Its life: spawned -> prepared -> activated (gravity held, effect played) -> destroying -> gravity released
/// -> killed. A mix killed early (the level left) gives gravity back as it goes.
/// </summary>
public abstract class IChipMix : ILiveContent
{
    /// <summary>The mix object's named clips and sounds, found at spawn; either may be absent.</summary>
    [Runtime] public ContentAnimator? animator;
    [Runtime] public ContentSound? sound;

    /// <summary>The effect spawned where the mix starts; optional.</summary>
    public IEffect? mixEffect;

    [Runtime] Routine? _process;

    protected internal override void Initialize()
    {
        base.Initialize();
        animator = GetComponent<ContentAnimator>();
        sound = GetComponent<ContentSound>();
    }

    protected internal override void OnKill()
    {
        // Killed while it runs (the level was left): the lock goes with it.
        ISlotContent.gravityLockers.RemoveRef(this);
        base.OnKill();
    }

    /// <summary>Starts the mix's routine; call it once, after <see cref="Prepare"/>.</summary>
    public void Activate() => _process = StartRoutine(Process());

    /// <summary>The mix's routine was started and has not ended (it ends with the mix, or when it fails).</summary>
    public bool IsRunning => _process is { IsDone: false };

    /// <summary>
    /// The mix's routine: gravity held, the mix effect played where the mix stands, the destruction run to its end
    /// (its waits apply as the routine runner's), gravity released and the mix killed.
    /// </summary>
    public virtual IEnumerator Process()
    {
        var destroying = Destroying();
        ISlotContent.gravityLockers.Add(this);
        if (mixEffect.IsAlive() && Content.Emit(mixEffect) is { } effect)
        {
            effect.Transform.Position = Transform.Position;
            OnCreateDestroyingEffect(effect);
            effect.Play();
        }
        while (destroying.MoveNext()) yield return destroying.Current;
        ISlotContent.gravityLockers.RemoveRef(this);
        Kill();
    }

    /// <summary>Called with the mix effect before it plays.</summary>
    public virtual void OnCreateDestroyingEffect(IEffect effect) { }

    /// <summary>Takes the two chips the mix consumes (either may be missing, for an empty cell); each mix chooses its centre.</summary>
    public abstract void Prepare(IChip? firstChip, IChip? secondChip);

    /// <summary>The mix's own destruction.</summary>
    public abstract IEnumerator Destroying();

    /// <summary>
    /// The cells the mix would hit, asked before the swap: <paramref name="firstPos"/> is the cell the dragged chip
    /// moves to, <paramref name="secondPos"/> the cell it comes from, where the partner will stand. No side effect;
    /// none for the base.
    /// </summary>
    public virtual List<int2> GetDamageRange(int2 firstPos, int2 secondPos) => new();

    // ---- helpers of the mixes ----

    /// <summary>The active cell at the coordinate, or null.</summary>
    protected static Slot? ActiveCell(int2 position) =>
        Slot.allActive.TryGetValue(position, out var cell) && cell.IsAlive() ? cell : null;

    /// <summary>Takes a chip off the board at once, without events (with its destroying effect when asked).</summary>
    protected static void Remove(ISlotContent? content, bool effect)
    {
        if (!content.IsAlive()) return;
        if (content!.slot.IsAlive()) content.slot!.DetachContent(content);
        content.Hide(effect);
    }

    /// <summary>The destroyed-content events of the chips a mix consumes, then one "some content destroyed".</summary>
    protected static void AnnounceDestroyed(params IChip?[] chips)
    {
        foreach (var chip in chips)
            if (chip.IsAlive()) Project.onSlotContentDestroyed.Invoke(chip!);
        Project.onSomeContentDestroyed.Invoke();
    }

    /// <summary>Hands the board to Matching when it waits (a mix that ends while the board waits starts the refill).</summary>
    protected static void StartMatching()
    {
        var rule = SessionInfo.current?.rule;
        if (rule.IsAlive() && rule!.GetMode() == PlayingMode.Wait) rule.SetMode(PlayingMode.Matching);
    }

    /// <summary>The firework of a pair and its partner: with two fireworks the second chip flies; none without a firework.</summary>
    protected static (FireworkBomb? firework, IChip? partner) FireworkOf(IChip? first, IChip? second) =>
        second is FireworkBomb flying ? (flying, first) : first is FireworkBomb other ? (other, second) : (null, null);

    /// <summary>
    /// The turn of a firework mix: the partner goes, the firework flies (<see cref="FlyFirework"/>), and the firework
    /// goes too a frame later.
    /// </summary>
    protected static IEnumerator FireworkTurn(IChip? partner, FireworkBomb? firework, Func<FireworkBomb, IEnumerator> targetExplosion)
    {
        Remove(partner, false);
        if (firework.IsAlive()) yield return targetExplosion(firework!);
        Remove(firework, false);
        yield return null;
    }

    /// <summary>
    /// The flight of a firework mix's firework from its cell, the firework spent meanwhile (nothing hits it, and its
    /// fall leaves it to the flight); where it lands, <paramref name="arrival"/> runs with the target, the claim
    /// still held. Nothing happens at the end of a flight that found no target.
    /// </summary>
    protected static IEnumerator FlyFirework(FireworkBomb firework, Func<Slot, IEnumerator> arrival)
    {
        firework.MarkDestroying();
        var end = new FlightEnd();
        yield return FireworkFlight(firework, firework.slot, end);
        if (end.target is { } target) yield return arrival(target);
    }

    /// <summary>Where a flight of a firework mix ended: the cell it claimed, or none when no cell could be a target.</summary>
    protected sealed class FlightEnd
    {
        public Slot? target;
    }

    /// <summary>
    /// A firework mix's flight: a target drawn from the firework's candidates for the cell
    /// <paramref name="searchFrom"/> (which is never a target itself), claimed in <see cref="FireworkBomb.TargetStack"/>,
    /// and reached by the flying chip itself along the firework's arc, drawn above the board. The claim stays for the
    /// caller to release. A carrier, when given, flies under the chip. No flight when no cell can be a target.
    /// </summary>
    protected static IEnumerator FireworkFlight(IChip flyer, Slot? searchFrom, FlightEnd end, Transform? carrier = null)
    {
        var candidates = FireworkBomb.FindTargets(searchFrom, true);
        var target = candidates[HostRandom.Range(0, candidates.Count)];
        if (target is null) yield break;
        FireworkBomb.TargetStack.Add(target);
        FireworkBomb.LiftAboveTheBoard(flyer);

        var start = flyer.Transform.Position;
        float rotationSpeed = HostRandom.Range(-270f, 270f);
        float distance = Vector3.Distance(start, target.Transform.Position);
        float rate = FireworkBomb.FlightRate(distance, HostRandom.Range(5f, 8f));
        if (carrier is not null) carrier.SceneObject.SetActive(true);
        float t = 0f;
        while (true)
        {
            if (flyer.IsAlive()) FireworkBomb.MoveBomb(flyer.Transform, start, target, distance, t, rotationSpeed);
            if (carrier is not null && flyer.IsAlive()) carrier.Position = flyer.Transform.Position;
            yield return null;
            t = MathF.Min(1f, t + Time.deltaTime * rate);
            if (t >= 1f) break;
        }
        if (flyer.IsAlive()) FireworkBomb.MoveBomb(flyer.Transform, start, target, distance, 1f, 0f);
        if (carrier is not null) carrier.SceneObject.SetActive(false);
        end.target = target;
    }
}

/// <summary>One row of a rule's bomb-mix table: two chip templates and the mix their swap starts.</summary>
[Serializable]
public sealed class BombMix
{
    public IChip? firstBomb;
    public IChip? secondBomb;
    public IChipMix? mix;

    public BombMix() { }

    public BombMix(IChip? firstBomb, IChip? secondBomb, IChipMix? mix)
    {
        this.firstBomb = firstBomb;
        this.secondBomb = secondBomb;
        this.mix = mix;
    }

    /// <summary>The two templates' names ("null" for a missing one).</summary>
    public Pair<string> pair => new(NameOf(firstBomb), NameOf(secondBomb));

    /// <summary>The two templates as an unordered pair.</summary>
    public Pair<IChip?> refPair => new(firstBomb, secondBomb);

    static string NameOf(IChip? template) => template.IsAlive() ? template!.Name : "null";

    public override string ToString() => $"{NameOf(firstBomb)} + {NameOf(secondBomb)}: {(mix.IsAlive() ? mix!.Name : "null")}";

    /// <summary>Two rows are equal when they pair the same two names, in either order.</summary>
    public sealed class Comparer : IEqualityComparer<BombMix>
    {
        public bool Equals(BombMix? x, BombMix? y) => ReferenceEquals(x, y) || (x is not null && y is not null && x.pair == y.pair);

        public int GetHashCode(BombMix obj) => obj.pair.GetHashCode();
    }
}
