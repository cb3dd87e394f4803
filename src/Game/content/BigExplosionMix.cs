using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// The mix that clears the whole board: ring after ring round the partner's cell, one ring every 0.1 s, as many
/// rings as the level's longer side has cells; the centre itself is never hit.
/// </summary>
public class BigExplosionMix : AreaMix
{
    public const float ringSeconds = 0.1f;

    protected override bool CentredOnSecond => true;

    /// <summary>The rings: the longer side of the level's area, in cells.</summary>
    static int RingCount()
    {
        var area = SessionInfo.current?.design.area;
        return area is null ? 0 : Math.Max(area.width, area.height);
    }

    static List<Slot> Ring(int2 centre, int r) => ShapeCells(centre, (dx, dy) => Math.Max(dx, dy) == r);

    public override IEnumerator Destroying()
    {
        CommonStart(8f, 60f);
        if (_position is null) yield break;
        int rings = RingCount();
        var all = new List<Slot>();
        for (int r = 1; r <= rings; r++) all.AddRange(Ring(_position, r));
        var context = new HitContext(all.ToArray(), HitReason.BombExplosion);
        for (int r = 1; r <= rings; r++)
        {
            foreach (var cell in Ring(_position, r))
                if (cell.IsAlive()) cell.HitAndScore(context);
            yield return new WaitForSeconds(ringSeconds);
        }
    }

    public override List<int2> GetDamageRange(int2 firstPos, int2 secondPos)
    {
        var range = new List<int2>();
        var centre = CentreOf(firstPos, secondPos);
        for (int r = 1, rings = RingCount(); r <= rings; r++)
            foreach (var cell in Ring(centre, r)) range.Add(cell.position.GetClone());
        return range;
    }
}
