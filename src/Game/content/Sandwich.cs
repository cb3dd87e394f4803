using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// A cover that hides the chip under it and holds the cell's gravity until it is destroyed. Matches next to it take
/// its layers, each lost layer plays an effect, and its destruction shows the chip again. A level may give it more
/// layers than it has pictures: the top picture shows for the rest.
/// </summary>
public sealed class Sandwich : LayeredBlock
{
    /// <summary>The effect played when the sandwich drops to layer k (entry k - 1).</summary>
    public List<IEffect> _layersEffects = new();

    public override int GetDefaultLayer() => 1;

    protected override int? MostLayers => null;

    protected override bool ListensToAdjacentMatches => true;

    protected override void OnSetupLayer(Slot slot)
    {
        hold.Take(slot);
        if (slot.chip.IsAlive()) slot.chip!.HideRenderers();
        SetLayerObject(Layer);
        InitRenderer(slot);
    }

    /// <summary>Later cells draw their sandwich above earlier ones: the pictures' order rises by x + y.</summary>
    void InitRenderer(Slot slot)
    {
        foreach (var picture in _layersObjects)
            if (picture.IsAlive() && picture.GetComponent<SpriteRenderer>() is { } renderer)
                renderer.sortingOrder += slot.x + slot.y;
    }

    /// <summary>Nothing below layer 1; the top picture for the layers above the pictures.</summary>
    public override void SetLayerObject(int layer)
    {
        LayerRecord.Show(_layersObjects, 0);
        if (layer < 1 || _layersObjects.Count == 0) return;
        LayerRecord.SetActive(_layersObjects[Math.Min(layer, _layersObjects.Count) - 1], true);
    }

    public override void OnChangeLayer(int layer)
    {
        base.OnChangeLayer(layer);
        PlayEffect(layer);
    }

    void PlayEffect(int layer)
    {
        if (layer < 1 || layer > _layersEffects.Count || !_layersEffects[layer - 1].IsAlive()) return;
        var effect = Content.Emit(_layersEffects[layer - 1]);
        if (!effect.IsAlive()) return;
        effect!.Transform.Position = Transform.Position;
        effect.Play();
    }

    public override IEnumerator Destroying()
    {
        OnChangeLayer(0);
        hold.Release();
        if (slot.IsAlive() && slot!.chip.IsAlive()) slot.chip!.ShowRenderers();
        yield break;
    }
}
