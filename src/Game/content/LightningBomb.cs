namespace Qelvar.GameCore;

/// <summary>The gray bomb with the 7 x 7 blast: every active cell at eight-side distance at most 3, its own cell too.</summary>
public class LightningBomb : GrayBomb
{
    protected override float ExplosionRadius => 4f;

    public override List<Slot?> HitGroup(int2 center) => Rings(center, 3, static _ => true);

    public override List<int2> GetDamageRange(int2 pos) => Square(pos, 3);
}
