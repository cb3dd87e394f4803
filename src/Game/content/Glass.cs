namespace Qelvar.GameCore;

/// <summary>
/// A tile of glass under the chip, cleared by matching on top of it: each hit that gets through the chip takes a
/// layer. It suits only a collection goal of its own template.
/// </summary>
public sealed class Glass : LayeredModifier, IGoalExclusive
{
    /// <summary>The tile's picture and its shine's picture of each layer (entry layer - 1).</summary>
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public Sprite?[] glasses = Array.Empty<Sprite?>();
    public SpriteRenderer? renderer;
    public SpriteRenderer? glass;

    public override void SetLayerObject(int layer)
    {
        if (layer < 1) return;
        if (renderer is not null && layer <= sprites.Length) renderer.sprite = sprites[layer - 1];
        if (glass is not null && layer <= glasses.Length) glass.sprite = glasses[layer - 1];
    }

    public bool IsCompatibleWithGoal(ILevelGoal? goal) =>
        goal is CollectionGoal collection && collection.target is not null && collection.target.EqualContent(this);
}
