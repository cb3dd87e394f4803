namespace Qelvar.GameCore;

// Neighbour and fall links, the active area and gravity.
public partial class Slot
{
    /// <summary>
    /// Builds the neighbour and fall maps once every cell is registered, then the active cells, then starts the
    /// session's fall physics. Every cell falls down to begin with; walls and anti-gravity change that later.
    /// </summary>
    public static void InitializeAll()
    {
        _startGeneratorSlots.Clear();
        FallWatch.LinksChanged();
        foreach (var cell in all.Values)
        {
            cell._around = null;
            cell.nearSlot.Clear();
            foreach (var side in Utils.allSides)
                cell.nearSlot[side] = HasSlot(cell.position, side);
            cell.nearSlot[Side.Null] = null;
            if (cell._generator.IsAlive())
                _startGeneratorSlots.Add(cell);
        }
        foreach (var cell in all.Values)
        {
            cell.falling[Side.Bottom] = null;
            cell.CulculateFallingSlot();
            var around = new List<Slot>(8);
            foreach (var side in Utils.allSides)
                if (HasSlot(cell.position, side) is { } near) around.Add(near);
            cell._around = around.ToArray();
        }
        CalculateActiveSlots();
        SessionInfo.current?.chipPhysic?.Initialize();
        interactive = null;
    }

    /// <summary>
    /// Recomputes the target of every fall direction of the cell: the neighbour on that side, or, across a
    /// hole, the first cell further on inside the level area. A link that a wall has cut stays without a target.
    /// </summary>
    public void CulculateFallingSlot()
    {
        FallWatch.LinksChanged();
        var levelArea = LevelArea();
        var sides = Scratch<Side>.Take();
        sides.AddRange(falling.Keys);
        foreach (var side in sides)
        {
            falling[side] = null;
            Slot? target = HasSlot(position, side);
            if (target is null)
            {
                var point = position + side;
                while (levelArea.IsItInclude(point))
                {
                    target = HasSlot(point);
                    if (target is not null) break;
                    point += side;
                }
            }
            else if (nearSlot.TryGetValue(side, out var near) && near is null)
            {
                // The neighbour exists but the link to it was cut (a wall stands between): no fall this way.
                target = null;
            }
            if (target is null) continue;
            falling[side] = target;
            if (!target.FromFalling.ContainsRef(this))
                target.FromFalling.Add(this);
        }
        Scratch<Side>.GiveBack(sides);
    }

    /// <summary>The level's area (the full height of a deep level); without a session, the cells' bounds.</summary>
    static area LevelArea()
    {
        var design = SessionInfo.current?.design;
        if (design is not null) return design.area;
        if (all.Count == 0) return new area(new int2(0, 0), new int2(0, 0));
        int minX = all.Keys.Min(p => p.x), minY = all.Keys.Min(p => p.y);
        int maxX = all.Keys.Max(p => p.x), maxY = all.Keys.Max(p => p.y);
        return new area(new int2(minX, minY), new int2(maxX - minX + 1, maxY - minY + 1));
    }

    /// <summary>
    /// Rebuilds <see cref="allActive"/> from the session's active area and marks the cells; on a deep level the
    /// generators above the area move down to the first cell they fall into inside it.
    /// </summary>
    public static void CalculateActiveSlots()
    {
        FallWatch.LinksChanged();
        var activeArea = SessionInfo.current?.activeArea;
        var active = new Dictionary<int2, Slot>();
        foreach (var (position, cell) in all)
            if (activeArea is null || activeArea.IsItInclude(position))
                active.Add(position, cell);
        allActive = active;
        foreach (var cell in all.Values)
            if (cell.IsAlive()) cell.isActiveSlot = false;
        foreach (var cell in allActive.Values)
            if (cell.IsAlive()) cell.isActiveSlot = true;
        if (activeArea is not null)
            ChangeGenerators(activeArea);
    }

    static void ChangeGenerators(area activeArea)
    {
        foreach (var cell in _startGeneratorSlots)
        {
            if (!cell.IsAlive() || cell.y <= activeArea.up || !cell._generator.IsAlive()) continue;
            var target = GetFallingActiveSlot(cell, activeArea);
            if (target is null) continue;
            cell._generator!.Setup(target);
        }
    }

    /// <summary>Follows the first fall target of each cell down until one lies in or below the top row of the area.</summary>
    static Slot? GetFallingActiveSlot(Slot cell, area activeArea)
    {
        var current = cell;
        for (int steps = 0; steps <= all.Count; steps++)
        {
            current = current.falling.Values.FirstOrDefault(target => target.IsAlive());
            if (current is null) return null;
            if (current.y <= activeArea.up) return current;
        }
        return null;
    }

    /// <summary>The cells around this one (its eight neighbours by position), found when the links are built.</summary>
    Slot[]? _around;

    /// <summary>
    /// Something in this cell changed (a content came or went, a block was pushed or popped, the gravity lock
    /// moved): this cell, the cells that fall into it, its neighbours (their diagonal falls) and the neighbours of
    /// the cells it feeds (whose diagonal falls ask whether it still feeds them) check their fall again.
    /// </summary>
    internal void ContentChanged()
    {
        _fallStamp++;
        var around = _around;
        if (around is null)
        {
            FallWatch.LinksChanged();
            return;
        }
        foreach (var near in around) near._fallStamp++;
        foreach (var source in FromFalling) source._fallStamp++;
        foreach (var target in falling.Values)
            if (target?._around is { } fed)
                foreach (var near in fed) near._fallStamp++;
    }

    /// <summary>
    /// The cell found nowhere to fall at its last search and nothing its fall depends on has changed since:
    /// <see cref="GravityReaction"/> would move nothing and change nothing.
    /// </summary>
    internal bool FallIdle(World world) => _idleStamp == _fallStamp && _idleLinks == FallWatch.LinksVersionIn(world);

    /// <summary>
    /// Passes the cell's contents on to its next fall target while something can move, and tells whether
    /// anything moved. Nothing moves while the cell is gravity-locked, no session plays in the Gravity mode,
    /// or some content holds gravity (<see cref="ISlotContent.gravityLockers"/>).
    /// </summary>
    public bool GravityReaction()
    {
        bool moved = false;
        var world = World;
        while (true)
        {
            // Nothing this cell's fall depends on changed since it last found no target: it still has none, and
            // nothing moves whatever the gates below say (they have no effect but the answer), so this goes first.
            int links = FallWatch.LinksVersionIn(world);
            if (_idleStamp == _fallStamp && _idleLinks == links) break;
            if (_gravityLock != 0) break;
            var session = SessionInfo.CurrentIn(world);
            if (session is null || !session.isPlaying) break;
            var rule = session.rule;
            if (!rule.IsAlive() || rule!.GetMode() != PlayingMode.Gravity) break;
            var top = block;
            if (!_chip.IsAlive() && !top.IsAlive()) break;
            if (ISlotContent.IsGravityLockedIn(world)) break;
            if (falling.Count == 0) break;
            FallWatch.Searched(world);
            var target = session.chipPhysic?.GetFallingSlot(this);
            if (target is null)
            {
                _idleStamp = _fallStamp;
                _idleLinks = links;
                break;
            }

            if (top.IsAlive())
            {
                top!.toLand = true;
                // The whole stack moves: every block goes under the target and belongs to it.
                HandBlocksTo(target);
            }
            if (_chip.IsAlive())
            {
                _chip!.toLand = true;
                target.chip = _chip;
            }
            moved = true;
        }
        return moved;
    }
}
