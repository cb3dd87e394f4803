using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// Base of the mixes that blast an area round one of the two swapped chips instead of letting either explode:
/// both chips are announced as destroyed and taken off unhit, the chips round the centre are pushed away, and the
/// cells of the mix's shape round the centre are hit. The centre is the cell of one of the chips (the subclass
/// says which); only active cells are hit.
/// </summary>
public abstract class AreaMix : IChipMix
{
    [Runtime] public IChip? _firstChip;
    [Runtime] public IChip? _secondChip;
    [Runtime] public int2? _position;

    /// <summary>Whether the centre is the second chip's cell (else the first chip's).</summary>
    protected abstract bool CentredOnSecond { get; }

    /// <summary>The cell of the push and of the shape.</summary>
    public int2? position => _position;

    public override void Prepare(IChip? firstChip, IChip? secondChip)
    {
        _firstChip = firstChip;
        _secondChip = secondChip;
        var centre = CentredOnSecond ? secondChip : firstChip;
        var other = CentredOnSecond ? firstChip : secondChip;
        var cell = centre.IsAlive() && centre!.slot.IsAlive() ? centre.slot : other.IsAlive() ? other!.slot : null;
        _position = cell.IsAlive() ? cell!.position.GetClone() : null;
    }

    /// <summary>The chips announced and taken off, and the push of the given radius and force from the mix.</summary>
    protected void CommonStart(float radius, float force)
    {
        AnnounceDestroyed(_firstChip, _secondChip);
        Remove(_firstChip, false);
        Remove(_secondChip, false);
        IChip.Explode(Transform.Position, radius, force);
    }

    /// <summary>The active cells of the shape round the centre, in board order.</summary>
    protected static List<Slot> ShapeCells(int2 centre, Func<int, int, bool> inShape)
    {
        var cells = new List<Slot>();
        foreach (var (at, cell) in Slot.allActive)
            if (cell.IsAlive() && inShape(Math.Abs(at.x - centre.x), Math.Abs(at.y - centre.y))) cells.Add(cell);
        return cells;
    }

    /// <summary>The centre the mix would choose after the swap: the partner's cell (<paramref name="secondPos"/>) or the dragged chip's.</summary>
    protected int2 CentreOf(int2 firstPos, int2 secondPos) => CentredOnSecond ? secondPos : firstPos;
}

/// <summary>
/// The mix of one shape hit in one frame: after the common start every cell of the shape is hit (not fully) with one
/// context, and the mix ends at once.
/// </summary>
public abstract class ShapeMix : AreaMix
{
    protected abstract bool InShape(int dx, int dy);

    public override IEnumerator Destroying()
    {
        CommonStart(6f, 60f);
        if (_position is null) yield break;
        var cells = ShapeCells(_position, InShape);
        var context = new HitContext(cells.ToArray(), HitReason.BombExplosion);
        foreach (var cell in cells)
            if (cell.IsAlive()) cell.Hit(context, false);
    }

    public override List<int2> GetDamageRange(int2 firstPos, int2 secondPos) =>
        ShapeCells(CentreOf(firstPos, secondPos), InShape).ConvertAll(static c => c.position.GetClone());
}
