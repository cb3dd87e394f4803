using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// A stone that fills its cell and holds the cell's gravity until it is destroyed. Matches next to it wear it,
/// except while its layer is exactly 2: that layer only goes to a direct hit.
/// </summary>
public sealed class StoneBlock : LayeredBlock
{
    [Runtime] readonly GravityHold _hold = new();

    public override int GetDefaultLayer() => 2;

    protected internal override void Initialize()
    {
        base.Initialize();
        Project.onSlotContentPrepareToDestroy.Add(OnContentDestroyed);
    }

    protected internal override void OnKill()
    {
        Project.onSlotContentPrepareToDestroy.Remove(OnContentDestroyed);
        _hold.Release();
        base.OnKill();
    }

    /// <summary>A chip of a match (or aimed at) beside the stone wears it, unless the stone is at layer 2.</summary>
    public void OnContentDestroyed(ISlotContent content)
    {
        if (Layer == 2 || !AdjacentMatch.Hurts(this, content, targets: true)) return;
        slot!.HitAndScore();
    }

    protected override void OnSetupLayer(Slot slot)
    {
        _hold.Take(slot);
        SetLayerObject(Layer);
    }

    public override IEnumerator Destroying()
    {
        _hold.Release();
        return base.Destroying();
    }
}
