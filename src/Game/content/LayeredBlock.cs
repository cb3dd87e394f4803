using System.Collections;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// Base of the blocks made of layers, one picture per layer (<see cref="_layersObjects"/>, entry layer - 1): each
/// ordinary hit takes one layer off and shows the next picture with "LayerDown", the last one goes with "Destroying".
/// The layer comes from the level record's "layer" (<see cref="LayerRecord"/>) and is saved in the snapshot.
/// A block made during play starts at its default layer. The blocks that matches beside them hurt listen from their
/// start (<see cref="ListensToAdjacentMatches"/>); the ones that must not fall hold their cell's gravity (<see cref="hold"/>).
/// </summary>
public abstract class LayeredBlock : IBlock, ILayered, IDestroyable, INeedToBeSetup
{
    /// <summary>The picture of each layer, the first for layer 1.</summary>
    public List<SceneObject> _layersObjects = new();

    [Runtime] int _layer;

    /// <summary>The level of the cell's gravity lock the block holds, if it holds one; given back when it dies.</summary>
    [Runtime] protected readonly GravityHold hold = new();

    /// <summary>Whether matches beside the block hurt it (the adjacent-match rule).</summary>
    protected virtual bool ListensToAdjacentMatches => false;

    public int Layer
    {
        get => _layer;
        set => _layer = value;
    }

    public virtual int GetLayerCount() => _layersObjects.Count;

    public abstract int GetDefaultLayer();

    public virtual int DestroyLayerReward => 1;

    public virtual int destroyReward => 3;

    /// <summary>The most layers a level record may ask for; null: any number (the top picture shows for the rest).</summary>
    protected virtual int? MostLayers => GetLayerCount();

    protected internal override void Initialize()
    {
        base.Initialize();
        _layer = GetDefaultLayer();
        SetLayerObject(_layer);
        if (ListensToAdjacentMatches) Project.onSlotContentPrepareToDestroy.Add(OnContentDestroyed);
    }

    protected internal override void OnKill()
    {
        Project.onSlotContentPrepareToDestroy.Remove(OnContentDestroyed);
        hold.Release();
        base.OnKill();
    }

    /// <summary>A chip destroyed beside the block that hurts it takes one layer: the block hits its own cell.</summary>
    public void OnContentDestroyed(ISlotContent content)
    {
        if (IsHurtBy(content)) slot!.HitAndScore();
    }

    /// <summary>A chip of a match, or aimed at, straight beside the block.</summary>
    protected virtual bool IsHurtBy(ISlotContent destroyed) => AdjacentMatch.Hurts(this, destroyed, targets: true);

    public virtual void OnChangeLayer(int layer)
    {
        sound?.Play("LayerDown");
        animator?.Play("LayerDown");
        SetLayerObject(layer);
    }

    /// <summary>Shows the picture of the layer.</summary>
    public virtual void SetLayerObject(int layer) => LayerRecord.Show(_layersObjects, layer);

    public void OnSetupByContentInfo(Slot slot, SlotContent info)
    {
        _layer = LayerRecord.Read(this, slot, info, GetDefaultLayer(), MostLayers);
        OnSetupLayer(slot);
    }

    /// <summary>The block's own set-up once its layer is read from the level record.</summary>
    protected virtual void OnSetupLayer(Slot slot) => SetLayerObject(_layer);

    public virtual void OnSetup(Slot slot) { }

    public virtual IEnumerator Destroying()
    {
        sound?.Play("Destroying");
        if (animator is not null) yield return animator.PlayAndWait("Destroying");
    }

    public override void Serialize(XElement element) => LayerRecord.Write(element, _layer);

    public override void Deserialize(XElement element, SlotContent info) => LayerRecord.ReadSnapshot(element, info);
}

/// <summary>
/// One level of a cell's nested gravity lock, held by a block that must not fall (a stone, a sandwich, frost):
/// taken once when the block settles in its cell, and given back once, to that cell, when it goes (destroyed, or
/// killed another way, so that a replaced block never leaves its cell frozen).
/// </summary>
public sealed class GravityHold
{
    Slot? _cell;

    public bool Held => _cell is not null;

    public void Take(Slot cell)
    {
        if (_cell is not null) return;
        cell.gravity = false;
        _cell = cell;
    }

    public void Release()
    {
        var cell = _cell;
        _cell = null;
        if (cell.IsAlive()) cell!.gravity = true;
    }
}

/// <summary>
/// The rule by which matches hurt the blocks beside them: a chip destroyed by a match (or aimed at, with
/// <paramref name="targets"/>) at four-side distance at most 1 from the block's cell costs the block one layer.
/// Bomb blasts, reactions, boosters and hits without a context do not count.
/// </summary>
public static class AdjacentMatch
{
    public static bool Hurts(ISlotContent block, ISlotContent destroyed, bool targets)
    {
        var reason = destroyed.context?.reason;
        if (reason != HitReason.Matching && !(targets && reason == HitReason.Target)) return false;
        if (destroyed is not IChip) return false;
        var own = block.slot;
        var other = destroyed.slot;
        if (!own.IsAlive() || !other.IsAlive()) return false;
        return own!.position.FourSideDistanceTo(other!.position) <= 1;
    }
}
