using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// A stone that fills its cell and holds the cell's gravity until it is destroyed. Matches next to it wear it,
/// except while its layer is exactly 2: that layer only goes to a direct hit.
/// </summary>
public sealed class StoneBlock : LayeredBlock
{
    public override int GetDefaultLayer() => 2;

    protected override bool ListensToAdjacentMatches => true;

    protected override bool IsHurtBy(ISlotContent destroyed) => Layer != 2 && base.IsHurtBy(destroyed);

    protected override void OnSetupLayer(Slot slot)
    {
        hold.Take(slot);
        SetLayerObject(Layer);
    }

    public override IEnumerator Destroying()
    {
        hold.Release();
        return base.Destroying();
    }
}
