namespace Qelvar.GameCore;

// The firework's target search, shared with the firework mixes: which cells may be a target, which the goals
// want, and the cells an explosion would hit.
public partial class FireworkBomb
{
    /// <summary>
    /// Whether the cell may be a firework's target: a cell other than the firework's own and not claimed by another
    /// flight, holding a destroyable content not being destroyed, not born in this match step, neither a rainbow
    /// ball nor a rocket; unless <paramref name="any"/>, only a chip that is no bomb.
    /// </summary>
    public static bool CheckSlot(Slot? current, Slot? slot, bool any)
    {
        if (slot is null || !slot.IsAlive() || ReferenceEquals(slot, current) || TargetStack.ContainsRef(slot)) return false;
        if (slot.chip is NodeBomb && slot.chip.IsAlive()) return false;
        var content = slot.GetCurrentContent();
        if (content is null || content is RocketChip) return false;
        if (!any && (content is not IChip || content is IBomb)) return false;
        if (content is not IDestroyable || content.destroying) return false;
        var rule = SessionInfo.current?.rule;
        return !(rule.IsAlive() && content.birthDate == rule!.matchDate);
    }

    /// <summary>
    /// The candidate targets, in board order: every cell that may be a target, once for each unfinished goal that
    /// wants it (so a cell two goals want is twice as likely); for an ingredient goal, the cell below a falling
    /// ingredient instead of the ingredient. When no goal wants any cell, one random cell that may be a target; when
    /// none may be, a list of one empty entry.
    /// </summary>
    public static List<Slot?> FindTargets(Slot? current, bool any)
    {
        var found = new List<Slot?>();
        var goals = new List<ILevelGoal>();
        if (SessionInfo.current is { } session)
            foreach (var goal in session.goals)
                if (goal.IsAlive() && !goal.IsComplete()) goals.Add(goal);

        foreach (var cell in Slot.allActive.Values)
        {
            if (!CheckSlot(current, cell, any)) continue;
            foreach (var goal in goals)
            {
                if (goal is CollectionGoal { target: IngredientChip } && cell.chip is IngredientChip && cell.chip.IsAlive())
                {
                    if (BelowIngredient(current, cell, any) is { } below) found.Add(below);
                    continue;
                }
                if (goal.GetAssess(cell) != 0) found.Add(cell);
            }
        }
        if (found.Count > 0) return found;

        // No goal wants a cell: a random one that may be a target. Each cell is drawn at most once, so a board
        // where none may be ends after one look at each.
        var pool = new List<Slot>(Slot.allActive.Values);
        for (int left = pool.Count; left > 0; left--)
        {
            int i = HostRandom.Range(0, left);
            var cell = pool[i];
            if (CheckSlot(current, cell, any)) return new List<Slot?> { cell };
            pool[i] = pool[left - 1];
        }
        return new List<Slot?> { null };
    }

    /// <summary>
    /// Down the fall chain from an ingredient: the first cell that may be a target, when it falls further itself
    /// (the firework clears the ingredient's way). Null when the chain ends, breaks, or goes round in a circle.
    /// </summary>
    static Slot? BelowIngredient(Slot? current, Slot ingredient, bool any)
    {
        var next = FirstFallTarget(ingredient, out bool falls);
        if (!falls) return null;
        for (int steps = 0; steps <= Slot.all.Count; steps++)
        {
            if (next is null) return null;
            var further = FirstFallTarget(next, out falls);
            if (!falls) return null;
            if (CheckSlot(current, next, any)) return next;
            next = further;
        }
        return null;
    }

    /// <summary>The target of the cell's first fall direction (maybe none); <paramref name="falls"/> tells whether the cell has a fall direction at all.</summary>
    static Slot? FirstFallTarget(Slot cell, out bool falls)
    {
        foreach (var entry in cell.falling)
        {
            falls = true;
            return entry.Value.IsAlive() ? entry.Value : null;
        }
        falls = false;
        return null;
    }

    /// <summary>
    /// The cells a firework at the coordinate would hit: its active straight neighbours (left, right, top, bottom),
    /// and, when the coordinate is an active cell, one target drawn as a flight draws it.
    /// </summary>
    public override List<int2> GetDamageRange(int2 pos)
    {
        var range = new List<int2>();
        foreach (var side in neighbourSides)
        {
            var near = pos + side;
            if (ActiveCell(near) is not null) range.Add(near);
        }
        if (ActiveCell(pos) is { } own)
        {
            var candidates = FindTargets(own, true);
            if (candidates[HostRandom.Range(0, candidates.Count)] is { } target) range.Add(target.position.GetClone());
        }
        return range;
    }
}
