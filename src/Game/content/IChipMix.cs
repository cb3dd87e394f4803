namespace Qelvar.GameCore;

/// <summary>
/// A combination of two chips swapped together. The swap rule spawns the mix, prepares it with the two chips
/// (the dragged chip first) and activates it; the mix holds gravity while it runs and kills itself when done,
/// and the rule waits until it no longer exists.
/// </summary>
public abstract class IChipMix : ILiveContent
{
    /// <summary>Takes the two chips the mix consumes.</summary>
    public abstract void Prepare(IChip? first, IChip? second);

    /// <summary>Starts the mix's routine.</summary>
    public abstract void Activate();

    /// <summary>The cells the combination would hit for the two positions; no side effect.</summary>
    public abstract List<int2> GetDamageRange(int2 to, int2 from);
}

/// <summary>One row of a rule's bomb-mix table: two chip templates and the mix their swap starts.</summary>
[Serializable]
public sealed class BombMix
{
    public IChip? firstBomb;
    public IChip? secondBomb;
    public IChipMix? mix;

    /// <summary>The two templates' names.</summary>
    public Pair<string> pair => new(firstBomb?.Name ?? "null", secondBomb?.Name ?? "null");
}
