namespace Qelvar.GameCore;

/// <summary>The cells bombs given to the player may land on: active, without a block, holding a plain chip, not among the level's booster-free cells.</summary>
public static class BoosterCells
{
    public static List<Slot> Candidates(LevelDesign? design)
    {
        var except = design?.ExceptBoosterSlots;
        var candidates = new List<Slot>();
        foreach (var cell in Slot.allActive.Values)
        {
            if (!cell.IsAlive() || cell.block.IsAlive() || !cell.chip.IsAlive() || cell.chip is not IDefaultSlotContent) continue;
            if (except is not null && except.Any(p => p.x == cell.x && p.y == cell.y)) continue;
            candidates.Add(cell);
        }
        return candidates;
    }

    /// <summary>One of the candidates drawn uniformly with the platform's generator, or null.</summary>
    public static Slot? Random(LevelDesign? design)
    {
        var candidates = Candidates(design);
        return candidates.Count == 0 ? null : candidates[HostRandom.Range(0, candidates.Count)];
    }
}
