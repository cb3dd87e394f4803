namespace Qelvar.GameCore;

/// <summary>
/// The gray bomb a 2x2 square makes: it blasts the 5 x 5 square without its four corners (21 cells, its own
/// included), though it tells the automatic player only of the 3 x 3 square round it.
/// </summary>
public class NodeGrayBomb : GrayBomb
{
    public override List<Slot?> HitGroup(int2 center) => Rings(center, 2, at => at.FourSideDistanceTo(center) < 4);
}
