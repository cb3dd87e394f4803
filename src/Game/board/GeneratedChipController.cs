namespace Qelvar.GameCore;

/// <summary>
/// Decides, for one special chip template, whether a generator cell produces it on this fill.
/// The per-cell settings are kept in a mask keyed by cell position; the masks belong to the running level
/// (<see cref="ClearMask"/> is called when a new level's generation starts).
/// </summary>
public abstract class GeneratedChipController
{
    public abstract bool CanItBeGenerated(int2 position);

    /// <summary>Forgets every cell's setting.</summary>
    public abstract void ClearMask();
}

/// <summary>A conditional chip: allowed in a cell by its mask, then by the chip's own generation limits.</summary>
public sealed class GeneratedWithCondition : GeneratedChipController
{
    public const string keyFormat = "condition_{0}";

    public readonly IGeneratedWithCondition chip;
    public readonly Dictionary<int2, bool> mask = new();

    public GeneratedWithCondition(IGeneratedWithCondition chip) => this.chip = chip;

    public void SetConditionMask(int2 position, bool enable) => mask[position.GetClone()] = enable;

    public bool GetMask(int2 position) => mask.TryGetValue(position, out var value) && value;

    /// <summary>The mask first; the chip's limits are asked only where the mask allows it.</summary>
    public override bool CanItBeGenerated(int2 position) => GetMask(position) && chip.GenerationCondition(position);

    public override void ClearMask() => mask.Clear();
}

/// <summary>A chip made by a per-cell probability: a fresh unit draw strictly below the cell's value.</summary>
public sealed class GeneratedWithProbability : GeneratedChipController
{
    public const string keyFormat = "probability_{0}";

    public readonly Dictionary<int2, float> mask = new();

    public void SetProbabilityMask(int2 position, float probability) => mask[position.GetClone()] = probability;

    public float GetMask(int2 position) => mask.TryGetValue(position, out var value) ? value : 0f;

    public override bool CanItBeGenerated(int2 position) => HostRandom.Value < GetMask(position);

    public override void ClearMask() => mask.Clear();
}
