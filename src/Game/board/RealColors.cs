namespace Qelvar.GameCore;

/// <summary>The on-screen tints of the real chip colours.</summary>
public static class RealColors
{
    static readonly Dictionary<ItemColor, Color> _colors = new()
    {
        [ItemColor.Red] = new(0.85f, 0.11f, 0f, 1f),
        [ItemColor.Green] = new(0.59f, 0.9f, 0.09f, 1f),
        [ItemColor.Blue] = new(0.04f, 0.41f, 0.99f, 1f),
        [ItemColor.Yellow] = new(1f, 0.84f, 0f, 1f),
        [ItemColor.Purple] = new(0.95f, 0.09f, 0.98f, 1f),
        [ItemColor.Orange] = new(1f, 0.39f, 0f, 1f),
    };

    static readonly Dictionary<ItemColor, RealItemColor> _colorsToRealColors = new()
    {
        [ItemColor.Red] = RealItemColor.Red,
        [ItemColor.Green] = RealItemColor.Green,
        [ItemColor.Blue] = RealItemColor.Blue,
        [ItemColor.Yellow] = RealItemColor.Yellow,
        [ItemColor.Purple] = RealItemColor.Purple,
        [ItemColor.Orange] = RealItemColor.Orange,
    };

    /// <summary>The tint of a real colour; opaque white for anything else.</summary>
    public static Color Get(ItemColor color) => _colors.TryGetValue(color, out var rgba) ? rgba : Color.white;

    /// <summary>The real colour of the same name; Red for anything that is not a real colour.</summary>
    public static RealItemColor GetRealColor(ItemColor color) =>
        _colorsToRealColors.TryGetValue(color, out var real) ? real : RealItemColor.Red;
}
