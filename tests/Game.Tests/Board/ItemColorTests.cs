/*
 * Pins the colour rules that matching and display depend on: which pairs match, which classes a
 * colour belongs to, the order of the colour lists and the tint shown. The tests share no state
 * and call static helpers, so they run in any order.
 */
using Qelvar.GameCore;

namespace Game.Tests.Board;

public class ItemColorTests
{
    /// <summary>
    /// Equal values are not enough for a match: Unknown and Uncolored do not match even themselves.
    /// Universal matches a physical colour from either side, and itself, but not Unknown or
    /// Uncolored.
    /// </summary>
    [Theory]
    [InlineData(ItemColor.Red, ItemColor.Red, true)]
    [InlineData(ItemColor.Red, ItemColor.Blue, false)]
    [InlineData(ItemColor.Universal, ItemColor.Blue, true)]
    [InlineData(ItemColor.Blue, ItemColor.Universal, true)]
    [InlineData(ItemColor.Universal, ItemColor.Universal, true)]
    [InlineData(ItemColor.Unknown, ItemColor.Unknown, false)]
    [InlineData(ItemColor.Uncolored, ItemColor.Uncolored, false)]
    [InlineData(ItemColor.Uncolored, ItemColor.Universal, false)]
    [InlineData(ItemColor.Universal, ItemColor.Unknown, false)]
    public void Match_rule(ItemColor a, ItemColor b, bool expected) =>
        Assert.Equal(expected, ItemColorUtils.IsMatchWith(a, b));

    /// <summary>
    /// No flag can be derived from another. Unknown counts as colored yet is not matchable, while
    /// Universal is matchable yet not colored.
    /// </summary>
    [Theory]
    //          colour               physical universal unknown colored matchable
    [InlineData(ItemColor.Red,       true,    false,    false,  true,   true)]
    [InlineData(ItemColor.Orange,    true,    false,    false,  true,   true)]
    [InlineData(ItemColor.Unknown,   false,   false,    true,   true,   false)]
    [InlineData(ItemColor.Uncolored, false,   false,    false,  false,  false)]
    [InlineData(ItemColor.Universal, false,   true,     false,  false,  true)]
    public void Colour_classes(ItemColor color, bool physical, bool universal, bool unknown, bool colored, bool matchable)
    {
        Assert.Equal(physical, ItemColorUtils.IsPhysicalColor(color));
        Assert.Equal(universal, ItemColorUtils.IsUniversalColor(color));
        Assert.Equal(unknown, ItemColorUtils.IsUnknown(color));
        Assert.Equal(colored, ItemColorUtils.IsColored(color));
        Assert.Equal(matchable, ItemColorUtils.IsMatchableColor(color));
    }

    [Fact]
    public void Colour_lists_keep_the_numeric_order()
    {
        // Level files store colours as these numbers (2 reads as Blue), so renumbering would
        // change existing levels.
        Assert.Equal(
            new[] { 0, 1, 2, 3, 4, 5, 100, 101, 102 },
            ItemColorUtils.allColors.Select(c => (int)c));
        Assert.Equal(
            new[] { ItemColor.Red, ItemColor.Green, ItemColor.Blue, ItemColor.Yellow, ItemColor.Purple, ItemColor.Orange },
            ItemColorUtils.physiscalColors);
    }

    [Fact]
    public void Display_tints()
    {
        Assert.Equal(new Color(0.04f, 0.41f, 0.99f, 1f), RealColors.Get(ItemColor.Blue));
        foreach (var special in new[] { ItemColor.Unknown, ItemColor.Uncolored, ItemColor.Universal })
        {
            Assert.Equal(Color.white, RealColors.Get(special));
            // White and Red are fallbacks for the special colours, so a Red result does not prove
            // the item is red.
            Assert.Equal(RealItemColor.Red, RealColors.GetRealColor(special));
        }
        // The two enums are compared by name, so each physical colour needs a member of the same
        // name in RealItemColor.
        foreach (var color in ItemColorUtils.physiscalColors)
            Assert.Equal(color.ToString(), RealColors.GetRealColor(color).ToString());
    }
}
