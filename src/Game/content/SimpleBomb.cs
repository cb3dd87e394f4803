namespace Qelvar.GameCore;

/// <summary>The gray bomb with the 5 x 5 blast: every active cell at eight-side distance at most 2, its own cell too.</summary>
public class SimpleBomb : GrayBomb
{
    protected override float ExplosionRadius => 4f;

    public override List<Slot?> HitGroup(int2 center) => Rings(center, 2, static _ => true);

    public override List<int2> GetDamageRange(int2 pos) => Square(pos, 2);
}
