namespace Qelvar.GameCore;

/// <summary>
/// Up to three clear layers over a chip. The cell keeps the chip's colour, so the frozen chip still lines up in
/// matches, but every hit goes to the ice first and the chip can't be swapped until the ice is gone. Its pictures
/// are tinted with the chip's colour.
/// </summary>
public sealed class Ice : LayeredBlock, IColored
{
    public const int layerCount = 3;

    public override int GetLayerCount() => layerCount;

    public override int GetDefaultLayer() => 1;

    public override int destroyReward => 1;

    /// <summary>The colour of the chip under the ice; Uncolored when there is none or it has no colour.</summary>
    public ItemColor color
    {
        get
        {
            var cell = slot;
            if (cell.IsAlive() && cell!.chip.IsAlive() && cell.chip!.colored is { } chipColor) return chipColor.color;
            return ItemColor.Uncolored;
        }
        set
        {
            // The chip is repainted with its pictures, so a frozen chip never shows one colour and matches another.
            var cell = slot;
            if (cell.IsAlive() && cell!.chip.IsAlive() && cell.chip is IColored) ISlotContent.Repaint(cell.chip!, value);
        }
    }

    protected override void OnSetupLayer(Slot slot)
    {
        ISlotContent.Repaint(this, color);
        SetLayerObject(Layer);
    }
}
