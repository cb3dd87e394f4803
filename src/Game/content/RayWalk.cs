using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// The rays of the line bombs and of the cross mixes. From an origin cell each ray goes one cell further per step
/// along its direction, widened by <see cref="offset"/> parallel lines on both sides (the direction turned by 90
/// degrees one way and the other); a ray ends where it leaves the session's active area, so holes inside the area
/// do not stop it. The directions are looked at in side order (right first) at every step.
/// </summary>
public sealed class RayWalk
{
    /// <summary>The wait between two steps of the rays.</summary>
    public const float stepSeconds = 0.06f;

    /// <summary>The wait of one step, shared by every ray (a wait holds no state of its own).</summary>
    static readonly WaitForSeconds stepWait = new(stepSeconds);

    readonly int2 _origin;
    readonly List<Side> _live;
    readonly area? _active;
    int _step;

    public readonly int offset;

    /// <summary>The points of the current step with their directions, in side order.</summary>
    public readonly List<(int2 point, Side direction)> points = new();

    /// <param name="firstStep">1 for rays that leave the origin alone; 0 for rays whose first step is the origin itself</param>
    public RayWalk(int2 origin, IReadOnlyList<Side> sides, int offset, int firstStep)
    {
        _origin = origin;
        _live = new List<Side>(sides);
        this.offset = offset;
        _step = firstStep - 1;
        _active = SessionInfo.current?.activeArea;
    }

    /// <summary>The step the points are of.</summary>
    public int step => _step;

    /// <summary>Takes the next step (it may hold no point: every ray left the area in it); false when no ray is left.</summary>
    public bool Next()
    {
        points.Clear();
        if (_live.Count == 0) return false;
        _step++;
        foreach (var side in Utils.allSides)
        {
            if (!_live.Contains(side)) continue;
            var point = _origin + Utils.ToInt2(side) * _step;
            if (_active is null || !_active.IsItInclude(point))
            {
                _live.Remove(side);
                continue;
            }
            points.Add((point, side));
        }
        return true;
    }

    /// <summary>The cell <paramref name="i"/> lines beside the point of a ray (turn -2 or +2: the two perpendicular sides).</summary>
    public static int2 SideCell(int2 point, Side direction, int i, int turn) => point + Utils.ToInt2(Utils.RotateSide(direction, turn)) * i;

    /// <summary>
    /// Every coordinate of the rays: each point, then for each width line its two side cells; side cells outside
    /// the board are listed too, and a coordinate may repeat.
    /// </summary>
    public static List<int2> Positions(int2 origin, IReadOnlyList<Side> sides, int offset, int firstStep)
    {
        var positions = new List<int2>();
        var walk = new RayWalk(origin, sides, offset, firstStep);
        while (walk.Next())
            foreach (var (point, direction) in walk.points)
            {
                positions.Add(point);
                for (int i = 1; i <= offset; i++)
                {
                    positions.Add(SideCell(point, direction, i, -2));
                    positions.Add(SideCell(point, direction, i, 2));
                }
            }
        return positions;
    }

    /// <summary>The cells of the rays (<see cref="Positions"/>) that exist, each once, after the cells given first.</summary>
    public static List<Slot> Cells(int2 origin, IReadOnlyList<Side> sides, int offset, int firstStep, Slot? first = null)
    {
        var cells = new List<Slot>();
        if (first.IsAlive()) cells.Add(first!);
        foreach (var position in Positions(origin, sides, offset, firstStep))
            if (Slot.HasSlot(position) is { } cell && !cells.ContainsRef(cell)) cells.Add(cell);
        return cells;
    }

    /// <summary>
    /// The ray hit of one coordinate: moved <paramref name="offset"/> steps towards <paramref name="offsetSide"/>
    /// when the offset is above 0; a coordinate already hit is left alone, else it is noted and its cell, when
    /// active, is hit with the context.
    /// </summary>
    public static void Hit(int2 coord, int offset, Side offsetSide, List<int2> hitted, HitContext? context)
    {
        if (offset > 0) coord = coord + Utils.ToInt2(offsetSide) * offset;
        if (hitted.Contains(coord)) return;
        hitted.Add(coord);
        if (Slot.allActive.TryGetValue(coord, out var cell) && cell.IsAlive()) cell.HitAndScore(context);
    }

    /// <summary>
    /// Fires the rays: at each step every point whose cell is active pushes the chips round it, then the point and
    /// its side cells are hit with the context; <see cref="stepSeconds"/> after each step the next follows.
    /// </summary>
    public static IEnumerator Fire(int2 origin, IReadOnlyList<Side> sides, int offset, int firstStep, float pushRadius, float pushForce,
        HitContext context, List<int2> hitted)
    {
        var walk = new RayWalk(origin, sides, offset, firstStep);
        while (walk.Next())
        {
            foreach (var (point, direction) in walk.points)
            {
                if (Slot.allActive.TryGetValue(point, out var cell) && cell.IsAlive())
                    IChip.Explode(cell.Transform.Position, pushRadius, pushForce);
                Hit(point, 0, Side.Null, hitted, context);
                for (int i = 1; i <= offset; i++)
                {
                    Hit(point, i, Utils.RotateSide(direction, -2), hitted, context);
                    Hit(point, i, Utils.RotateSide(direction, 2), hitted, context);
                }
            }
            yield return stepWait;
        }
    }

    /// <summary>The set directions of the eight flags, in the order Top, TopRight, Right, BottomRight, Bottom, BottomLeft, Left, TopLeft.</summary>
    public static List<Side> Sides(bool top, bool topRight, bool right, bool bottomRight, bool bottom, bool bottomLeft, bool left, bool topLeft)
    {
        var sides = new List<Side>(8);
        if (top) sides.Add(Side.Top);
        if (topRight) sides.Add(Side.TopRight);
        if (right) sides.Add(Side.Right);
        if (bottomRight) sides.Add(Side.BottomRight);
        if (bottom) sides.Add(Side.Bottom);
        if (bottomLeft) sides.Add(Side.BottomLeft);
        if (left) sides.Add(Side.Left);
        if (topLeft) sides.Add(Side.TopLeft);
        return sides;
    }
}
