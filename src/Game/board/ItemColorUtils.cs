namespace Qelvar.GameCore;

/// <summary>The matching rules of chip colours, used by every match rule, chip and goal.</summary>
public static class ItemColorUtils
{
    /// <summary>Every colour value in ascending numeric order.</summary>
    public static readonly List<ItemColor> allColors =
        Enum.GetValues<ItemColor>().OrderBy(c => (int)c).ToList();

    /// <summary>
    /// The real colours in the order of <see cref="allColors"/>. A level with N colours plays the first N
    /// entries, so the order matters.
    /// </summary>
    public static readonly List<ItemColor> physiscalColors = allColors.Where(IsPhysicalColor).ToList();

    public static bool IsPhysicalColor(ItemColor color) => (int)color >= 0 && (int)color < 100;

    public static bool IsUniversalColor(ItemColor color) => color == ItemColor.Universal;

    public static bool IsUnknown(ItemColor color) => color == ItemColor.Unknown;

    /// <summary>A real colour or one still to be chosen.</summary>
    public static bool IsColored(ItemColor color) => IsPhysicalColor(color) || IsUnknown(color);

    public static bool IsMatchableColor(ItemColor color) => IsPhysicalColor(color) || IsUniversalColor(color);

    /// <summary>
    /// Whether two colours belong together: both must be matchable, and then they match when equal or
    /// when either is <see cref="ItemColor.Universal"/>.
    /// </summary>
    public static bool IsMatchWith(ItemColor colorA, ItemColor colorB)
    {
        if (!IsMatchableColor(colorA) || !IsMatchableColor(colorB))
            return false;
        if (colorA == colorB)
            return true;
        return IsUniversalColor(colorA) || IsUniversalColor(colorB);
    }
}
