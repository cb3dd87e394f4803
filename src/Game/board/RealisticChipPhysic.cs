namespace Qelvar.GameCore;

/// <summary>
/// The game's fall physics. A content falls straight along its cell's fall direction when the target is free;
/// failing that it may fall along one of the two diagonals next to that direction, but only into a cell that
/// nothing can fill from straight above any more (its straight feed is dead).
/// </summary>
public sealed class RealisticChipPhysic : IChipPhysic, IDefault
{
    /// <summary>The cells that nothing can reach from straight above; recomputed whenever the mode becomes Gravity.</summary>
    readonly HashSet<int2> _blockedPositions = new();
    readonly Queue<Slot> _opened = new();
    readonly HashSet<int2> _teleportTargets = new();
    readonly Dictionary<int2, List<Side>> _extraFromFallDictionary = new();
    readonly Dictionary<int2, List<Side>> _extraToFallDictionary = new();

    /// <summary>For a cell that receives a straight fall, the diagonal sides it may also receive a sideways fall from.</summary>
    public Dictionary<int2, List<Side>> ExtraFromFallDictionary => _extraFromFallDictionary;

    /// <summary>For every cell, the diagonal sides its content may fall into sideways, in preference order.</summary>
    public Dictionary<int2, List<Side>> ExtraToFallDictionary => _extraToFallDictionary;

    /// <summary>The cells found blocked at the last entry into the Gravity mode.</summary>
    public IReadOnlyCollection<int2> BlockedPositions => _blockedPositions;

    public override void Initialize()
    {
        FallWatch.LinksChanged();
        Project.onPlayingModeChanged.Remove(OnStartFalling);
        FindTeleportTargets();
        MakeExtraFalls();
        Project.onPlayingModeChanged.Add(OnStartFalling);
    }

    /// <summary>The cells teleports deliver to: never blocked, since a teleport can always feed them.</summary>
    public IReadOnlyCollection<int2> TeleportTargets => _teleportTargets;

    /// <summary>Adds the target of a teleport set up after the physics was initialised.</summary>
    public void AddTeleportTarget(int2 target)
    {
        _teleportTargets.Add(target.GetClone());
        FallWatch.LinksChanged();
    }

    void FindTeleportTargets()
    {
        _teleportTargets.Clear();
        foreach (var cell in Slot.all.Values)
        {
            if (!cell.IsAlive()) continue;
            var teleport = cell.Teleport;
            if (teleport.IsAlive() && teleport!.target_postion is { } target)
                _teleportTargets.Add(target.GetClone());
        }
    }

    void MakeExtraFalls()
    {
        _extraToFallDictionary.Clear();
        _extraFromFallDictionary.Clear();
        foreach (var cell in Slot.all.Values)
        {
            if (!cell.IsAlive()) continue;
            var first = FirstLiveFall(cell);
            if (first is not { } fall)
            {
                _extraToFallDictionary[cell.position] = new List<Side>();
                continue;
            }
            var (to, from) = DiagonalSides(fall.side);
            _extraToFallDictionary[cell.position] = to;
            _extraFromFallDictionary[fall.target.position] = from;
        }
    }

    static (Side side, Slot target)? FirstLiveFall(Slot cell)
    {
        foreach (var (side, target) in cell.falling)
            if (target.IsAlive()) return (side, target!);
        return null;
    }

    /// <summary>The extra "to" sides of a cell and the extra "from" sides of its target, by the side of its first fall.</summary>
    static (List<Side> to, List<Side> from) DiagonalSides(Side side) => side switch
    {
        Side.Bottom => (new() { Side.BottomLeft, Side.BottomRight }, new() { Side.TopLeft, Side.TopRight }),
        Side.Top => (new() { Side.TopLeft, Side.TopRight }, new() { Side.BottomLeft, Side.BottomRight }),
        Side.Right => (new() { Side.TopRight, Side.BottomRight }, new() { Side.TopLeft, Side.BottomLeft }),
        Side.Left => (new() { Side.TopLeft, Side.BottomLeft }, new() { Side.TopRight, Side.BottomRight }),
        _ => (new(), new()),
    };

    void OnStartFalling(PlayingMode mode)
    {
        if (mode == PlayingMode.Gravity)
            FindBlockedPositions();
    }

    // Kept between the searches, which run at every gravity pass.
    readonly HashSet<int2> _checkedFromQueue = new();
    readonly HashSet<int2> _walked = new();

    /// <summary>The target of the first fall direction (maybe none), read without an enumerator object.</summary>
    static Slot? FirstValue(Dictionary<Side, Slot?> falling)
    {
        foreach (var entry in falling) return entry.Value;
        return null;
    }

    void FindBlockedPositions()
    {
        FallWatch.LinksChanged();
        _blockedPositions.Clear();
        _opened.Clear();
        foreach (var cell in Slot.all.Values)
            if (cell.IsAlive()) CheckForBlocked(cell);
        // A cell checked again gives the same answer, so each queued cell is checked once.
        var checkedFromQueue = _checkedFromQueue;
        checkedFromQueue.Clear();
        while (_opened.Count > 0)
        {
            var cell = _opened.Dequeue();
            if (checkedFromQueue.Add(cell.position))
                CheckForBlocked(cell);
        }
    }

    void CheckForBlocked(Slot cell)
    {
        foreach (var source in cell.FromFalling)
            if (source.IsAlive() && source.gravity && source.falling.Values.ContainsRef(cell))
                return;

        if (cell.falling.Count > 0 && IsBlockedExtraFall(cell))
        {
            var t = FirstValue(cell.falling);
            if (t.IsAlive())
            {
                var walked = _walked;
                walked.Clear();
                walked.Add(t!.position);
                while (t.falling.Count > 0 && IsBlockedExtraFall(t))
                {
                    var u = FirstValue(t.falling);
                    if (!u.IsAlive() || !walked.Add(u!.position)) break;
                    _blockedPositions.Add(u.position);
                    t = u;
                }
            }
        }

        if (!cell.Generator.IsAlive() && !_teleportTargets.Contains(cell.position))
            _blockedPositions.Add(cell.position);

        foreach (var target in cell.falling.Values)
            if (target.IsAlive() && !_blockedPositions.Contains(target!.position))
                _opened.Enqueue(target);
    }

    bool IsBlockedExtraFall(Slot cell)
    {
        if (!_extraFromFallDictionary.TryGetValue(cell.position, out var sides))
            return true;
        int count = sides.Count;
        foreach (var side in sides)
        {
            var near = cell[side];
            if (near is not null && !near.gravity)
                count--;
        }
        return count == 0;
    }

    public override Slot? GetFallingSlot(Slot slot) => FindTarget(slot, supposed: false);

    public override Slot? GetSupposedFallingSlot(Slot slot) => FindTarget(slot, supposed: true);

    /// <summary>
    /// The target for a real fall (the first free one) or a supposed one (chips in the way ignored, a straight
    /// target picked at random). Called for every cell every frame while things fall: the free test is a plain call.
    /// </summary>
    Slot? FindTarget(Slot slot, bool supposed)
    {
        bool pickAtRandom = supposed;
        if (!Slot.allActive.TryGetValue(slot.position, out var active) || !ReferenceEquals(active, slot))
            return null;

        bool nearOnly = slot.FallingToNear;
        List<Slot>? straight = null;
        foreach (var target in slot.falling.Values)
        {
            if (!Free(target, supposed)) continue;
            if (nearOnly && !slot.nearSlot.Values.ContainsRef(target)) continue;
            if (!pickAtRandom) return target;
            (straight ??= new List<Slot>()).Add(target!);
        }
        if (straight is not null)
            return straight[HostRandom.Range(0, straight.Count)];

        if (_extraToFallDictionary.TryGetValue(slot.position, out var sides))
            foreach (var side in sides)
            {
                var near = slot[side];
                if (near is null) continue;
                // The cheap test first: most neighbours are occupied.
                if (Free(near, supposed) && !HasLiveFeeder(near)) return near;
            }
        return null;
    }

    static bool Free(Slot? cell, bool supposed) => supposed ? IsSupposedForFalling(cell) : IsAvailableForFalling(cell);

    /// <summary>Some cell can still fill the given cell from straight above.</summary>
    bool HasLiveFeeder(Slot cell)
    {
        foreach (var source in cell.FromFalling)
        {
            if (!source.IsAlive() || !source.gravity) continue;
            if (_blockedPositions.Contains(source.position) && !source.chip.IsAlive()) continue;
            foreach (var target in source.falling.Values)
                if (ReferenceEquals(target, cell)) return true;
        }
        return false;
    }

    /// <summary>
    /// Cuts the fall link from a cell towards a side (a wall stands there): the side leaves the cell's diagonal
    /// or straight falls, and the neighbour link is cut both ways where the neighbour receives diagonal falls.
    /// </summary>
    public void RemoveFalling(Slot slot, Side side)
    {
        FallWatch.LinksChanged();
        var mirrored = Utils.MirrorSide(side);
        if (_extraToFallDictionary.TryGetValue(slot.position, out var toSides) && toSides.Contains(side))
        {
            var near = slot[side];
            if (near is not null && _extraFromFallDictionary.TryGetValue(near.position, out var fromSides))
            {
                near.nearSlot[mirrored] = null;
                fromSides.Remove(mirrored);
            }
            slot.nearSlot[side] = null;
            toSides.Remove(side);
        }
        if (slot.falling.ContainsKey(side))
        {
            var near = slot[side];
            if (near is not null && _extraFromFallDictionary.TryGetValue(near.position, out var fromSides))
            {
                near.nearSlot[mirrored] = null;
                fromSides.Remove(mirrored);
            }
            slot.falling.Remove(side);
            slot.nearSlot[side] = null;
        }
    }
}
