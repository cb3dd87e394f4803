using System.Collections;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// Base of the modifiers made of three layers under the chip (glass, dirt): a hit that gets through the chip takes
/// one layer ("LayerDown"), the last one goes with "Destroying". A lost layer is worth nothing, the destruction 3.
/// The layer comes from the level record's "layer" and is saved in the snapshot.
/// </summary>
public abstract class LayeredModifier : ISlotModifier, ILayered, IDestroyable, INeedToBeSetup
{
    public const int layerCount = 3;

    [Runtime] int _layer = 1;

    public int Layer
    {
        get => _layer;
        set => _layer = value;
    }

    public int GetLayerCount() => layerCount;

    public int GetDefaultLayer() => 1;

    public int DestroyLayerReward => 0;

    public int destroyReward => 3;

    public virtual void OnChangeLayer(int layer)
    {
        animator?.Play("LayerDown");
        sound?.Play("LayerDown");
        SetLayerObject(layer);
    }

    /// <summary>Shows the pictures of the layer.</summary>
    public abstract void SetLayerObject(int layer);

    public virtual void OnSetupByContentInfo(Slot slot, SlotContent info)
    {
        _layer = LayerRecord.Read(this, slot, info, GetDefaultLayer(), layerCount);
        SetLayerObject(_layer);
    }

    public void OnSetup(Slot slot) { }

    public IEnumerator Destroying()
    {
        sound?.Play("Destroying");
        if (animator is not null) yield return animator.PlayAndWait("Destroying");
    }

    public override void Serialize(XElement element) => LayerRecord.Write(element, _layer);

    public override void Deserialize(XElement element, SlotContent info) => LayerRecord.ReadSnapshot(element, info);
}
