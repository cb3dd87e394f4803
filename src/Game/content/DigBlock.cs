namespace Qelvar.GameCore;

/// <summary>
/// A cover over a buried chip: it shows a picture of what it buries, chosen by the buried chip's template name, and
/// falls only into a neighbouring cell. Matches next to it take its layers; when it goes, the chip is free.
/// A buried dig chip shows one picture per layer (<see cref="_digChip"/>).
/// </summary>
public sealed class DigBlock : LayeredBlock
{
    public const string digChipName = "DigChip";

    /// <summary>The template names of the chips it can show, and the picture of each (same order).</summary>
    public List<string> _buriedNames = new();
    public List<SceneObject> _buriedPictures = new();

    /// <summary>The buried dig chip's picture of each layer.</summary>
    public List<SceneObject> _digChip = new();

    public override int GetDefaultLayer() => 1;

    protected override bool ListensToAdjacentMatches => true;

    protected internal override void Initialize()
    {
        _fallingToNear = true;
        base.Initialize();
    }

    /// <summary>The cover of the layer, with the picture of the buried chip over it.</summary>
    public override void SetLayerObject(int layer)
    {
        LayerRecord.Show(_layersObjects, 0);
        foreach (var picture in _buriedPictures) LayerRecord.SetActive(picture, false);
        var chip = slot.IsAlive() ? slot!.chip : null;
        if (chip.IsAlive())
        {
            if (chip!.Name == digChipName)
                LayerRecord.Show(_digChip, layer);
            else
            {
                int at = _buriedNames.IndexOf(chip.Name);
                if (at >= 0 && at < _buriedPictures.Count && _buriedPictures[at].IsAlive())
                {
                    var picture = _buriedPictures[at];
                    picture.SetActive(true);
                    if (chip.colored is { } colored && picture.GetComponent<SetSpriteColor>() is { } setter)
                        setter.SetColor(colored.color, false);
                }
            }
        }
        if (layer >= 1 && layer <= _layersObjects.Count) LayerRecord.SetActive(_layersObjects[layer - 1], true);
    }
}
