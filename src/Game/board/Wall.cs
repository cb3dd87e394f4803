namespace Qelvar.GameCore;

/// <summary>
/// The level extension that puts walls on cell edges. A wall cuts the neighbour link and the fall link between
/// the two cells it separates, and the diagonal links that would pass it. Per-cell data: "v" on a cell is a wall
/// on its left edge, "h" a wall on its bottom edge; each wall is stored once, on the cell right of it or above it.
/// </summary>
public sealed class Wall : ILevelExtension
{
    public const string vertKey = "v";
    public const string horizKey = "h";

    /// <summary>The vertical walls, each listed once by the cell right of it.</summary>
    [Runtime] public List<int2> verticalBorders = new();

    /// <summary>The horizontal walls, each listed once by the cell above it.</summary>
    [Runtime] public List<int2> horizontalBorders = new();

    /// <summary>Whether a wall stands between the cell at the coordinate and its neighbour on a straight side.</summary>
    public static bool IsWall(int2 coord, Side side, Dictionary<int2, SlotSettings> cells, LevelExtensionInfo info)
    {
        if (!Utils.IsStraight(side) || !cells.ContainsKey(coord + side))
            return false;
        var owner = side is Side.Right or Side.Top ? coord + side : coord;
        string key = side is Side.Right or Side.Left ? vertKey : horizKey;
        var record = info[owner, false];
        return record is not null && record[key].Bool;
    }

    public override void Setup(LevelExtensionInfo info)
    {
        var design = SessionInfo.current!.design;
        var cells = new Dictionary<int2, SlotSettings>();
        foreach (var record in design.slots)
            cells.TryAdd(record.position, record);

        foreach (var cell in Slot.all.Values)
            cell.CulculateFallingSlot();

        var physic = SessionInfo.current.chipPhysic as RealisticChipPhysic;
        verticalBorders.Clear();
        horizontalBorders.Clear();
        foreach (var cell in Slot.all.Values)
        {
            var s = cell.position;
            foreach (var side in Utils.straightSides)
            {
                if (Slot.HasSlot(s + side) is null || !IsWall(s, side, cells, info)) continue;
                Cut(physic, cell, side);
                if (side == Side.Top) horizontalBorders.Add(s + Side.Top);
                if (side == Side.Left) verticalBorders.Add(s.GetClone());
            }
            foreach (var side in Utils.slantedSides)
            {
                if (Slot.HasSlot(s + side) is null) continue;
                var vertical = Utils.Vertical(side);
                var horizontal = Utils.Horizontal(side);
                bool c = IsWall(s, vertical, cells, info);
                bool e = IsWall(s + horizontal, vertical, cells, info);
                bool l = IsWall(s, horizontal, cells, info);
                bool m = IsWall(s + vertical, horizontal, cells, info);
                if ((c && e) || (l && m) || (e && m) || (l && c))
                    Cut(physic, cell, side);
            }
        }
        // The border renderer of the walls draws these two lists.
        GetComponent<BorderRenderer>()?.Rebuild(verticalBorders, horizontalBorders);
    }

    static void Cut(RealisticChipPhysic? physic, Slot cell, Side side)
    {
        FallWatch.LinksChanged();
        if (physic is not null)
            physic.RemoveFalling(cell, side);
        else
            cell.falling.Remove(side);
        cell.nearSlot[side] = null;
    }
}
