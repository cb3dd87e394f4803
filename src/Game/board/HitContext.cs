namespace Qelvar.GameCore;

/// <summary>Why cells are hit.</summary>
public enum HitReason
{
    Unknown = 0,
    Matching = 1,
    BombExplosion = 2,
    Reaction = 3,
    Target = 4,
    GameBooster = 5,
}

/// <summary>
/// One hit: the cells it covers and its reason. Contents keep the context of the last hit that reached them,
/// so the listeners of the destroy events can read the reason. The constructors that take cells announce the
/// hit through <see cref="Project.onHitSolution"/>.
/// </summary>
public sealed class HitContext
{
    public Slot[] group;
    public HitReason reason;

    /// <summary>A hit without cells; announces nothing.</summary>
    public HitContext(HitReason reason)
    {
        group = Array.Empty<Slot>();
        this.reason = reason;
    }

    public HitContext(Slot[] group, HitReason reason)
    {
        this.group = group ?? Array.Empty<Slot>();
        this.reason = reason;
        Project.onHitSolution.Invoke(this);
    }

    public HitContext(IEnumerable<Slot> group, HitReason reason) : this(group.ToArray(), reason) { }

    public HitContext(Slot slot, HitReason reason) : this(new[] { slot }, reason) { }

    public override string ToString() => reason + " on " + group.Length + " cell(s)";
}
