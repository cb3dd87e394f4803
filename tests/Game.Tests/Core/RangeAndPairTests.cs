/*
 * Checks the integer and decimal ranges (reading from text, ends, interpolation, conversion) and
 * the unordered pairs with their hashes. The tests build their own values and need no world,
 * shared state or order. Ranges keep their ends as given, so min may exceed max, and many rows use
 * such a reversed range to show which members sort the ends and which keep their direction.
 */
using Qelvar.GameCore;

namespace Game.Tests.Core;

public class IntRangeTests
{
    /// <summary>
    /// The range may sit anywhere inside other text, leading zeros are accepted, and a reversed
    /// range such as (10,3) is not reordered.
    /// </summary>
    [Theory]
    [InlineData("(2,5)", 2, 5)]
    [InlineData("count: (10,3)!", 10, 3)]
    [InlineData("(007,0)", 7, 0)]
    public void Parse_reads_the_first_range(string text, int min, int max)
    {
        IntRange range = IntRange.Parse(text);
        Assert.Equal((min, max), (range.min, range.max));
    }

    /// <summary>
    /// The integer form allows no sign, space or decimal point and requires the parentheses. The
    /// error message quotes the whole input.
    /// </summary>
    [Theory]
    [InlineData("(-2,5)")]
    [InlineData("(2, 5)")]
    [InlineData("(2 ,5)")]
    [InlineData("(2.5,5)")]
    [InlineData("2,5")]
    public void Parse_of_a_malformed_text_fails_with_the_IntRange_message(string text)
    {
        var error = Assert.Throws<FormatException>(() => IntRange.Parse(text));
        Assert.Equal("Can't to parse \"" + text + "\" to IntRange format. It must have next format: (int,int)", error.Message);
    }

    /// <summary>
    /// Min and Max sort the ends, while ToString keeps them as given. For (5,2) the interval is 3
    /// and the count is 4, since both ends belong to the range, and enumeration still rises through
    /// 2, 3, 4, 5.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 2, 5, 3, 4, "(2,5)")]
    [InlineData(5, 2, 2, 5, 3, 4, "(5,2)")]
    [InlineData(-3, -3, -3, -3, 0, 1, "(-3,-3)")]
    public void Ends_size_and_text(int min, int max, int low, int high, int interval, int count, string text)
    {
        var range = new IntRange(min, max);
        Assert.Equal((low, high, interval, count, text), (range.Min, range.Max, range.interval, range.count, range.ToString()));
        Assert.Equal(Enumerable.Range(low, count), range);
        // Each enumerated value must pass IsInRange; the next two lines check the first value
        // outside on either side.
        Assert.Equal(count, range.Count(range.IsInRange));
        Assert.False(range.IsInRange(low - 1));
        Assert.False(range.IsInRange(high + 1));
    }

    /// <summary>
    /// Only non-negative ranges make this round trip, because ToString writes a minus sign that
    /// Parse refuses.
    /// </summary>
    [Fact]
    public void Text_form_of_a_non_negative_range_reads_back()
    {
        IntRange range = IntRange.Parse(new IntRange(12, 3).ToString());
        Assert.Equal((12, 3), (range.min, range.max));
    }

    /// <summary>
    /// t is clamped to 0..1 and runs from min to max, not from low to high: (5,2) gives 5 at t = 0
    /// and 2 at t = 1. For (0,10) at 0.26 the value 2.6 becomes 3.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 0.5f, 4)]    // 3.5 rounds to even
    [InlineData(2, 5, 0.5f, 4)]    // 3.5 rounds to even
    [InlineData(0, 5, 0.5f, 2)]    // 2.5 rounds to even
    [InlineData(0, 10, 0.26f, 3)]
    [InlineData(0, 10, -1f, 0)]
    [InlineData(0, 10, 2f, 10)]
    [InlineData(5, 2, 1f, 2)]
    [InlineData(5, 2, 0f, 5)]
    public void Lerp_clamps_and_rounds_halves_to_even(int min, int max, float t, int expected)
    {
        Assert.Equal(expected, new IntRange(min, max).Lerp(t));
    }

    [Fact]
    public void Conversion_and_clone()
    {
        // A single number converts to a range with both ends equal to it.
        IntRange single = 7;
        Assert.Equal((7, 7), (single.min, single.max));
        IntRange clone = single.GetClone();
        clone.max = 9;
        Assert.Equal(7, single.max);
    }
}

public class FloatRangeTests
{
    /// <summary>
    /// Digits before the decimal point may be left out, as in .25.
    /// </summary>
    [Theory]
    [InlineData("(0.5,2)", 0.5f, 2f)]
    [InlineData("(.25,10.75)", 0.25f, 10.75f)]
    [InlineData("x(3,1.5)y", 3f, 1.5f)]
    public void Parse_reads_unsigned_decimals(string text, float min, float max)
    {
        FloatRange range = FloatRange.Parse(text);
        Assert.Equal((min, max), (range.min, range.max));
    }

    /// <summary>
    /// A minus sign, an exponent and a space are refused, and so is a point with no digit after it,
    /// as in "1.".
    /// </summary>
    [Theory]
    [InlineData("(-1,2)")]
    [InlineData("(1e5,2)")]
    [InlineData("(1, 2)")]
    [InlineData("(1.,2)")]
    public void Parse_of_a_malformed_text_fails_with_the_FloatRange_message(string text)
    {
        var error = Assert.Throws<FormatException>(() => FloatRange.Parse(text));
        Assert.Equal("Can't to parse \"" + text + "\" to FloatRange format. It must have next format: (float,float)", error.Message);
    }

    /// <summary>
    /// A reversed range is walked downwards: from 3 to 1 at 0.25 gives 3 - 2 * 0.25 = 2.5. A t
    /// outside 0..1 yields the nearer end.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, 0.5f, 2f)]
    [InlineData(3f, 1f, 0.25f, 2.5f)]
    [InlineData(1f, 3f, -1f, 1f)]
    [InlineData(1f, 3f, 5f, 3f)]
    public void Lerp_clamps_t(float min, float max, float t, float expected)
    {
        Assert.Equal(expected, new FloatRange(min, max).Lerp(t));
    }

    [Theory]
    [InlineData(3f, 1f, 1f, true)]
    [InlineData(3f, 1f, 3f, true)]
    [InlineData(3f, 1f, 3.01f, false)]
    [InlineData(1f, 3f, 0.99f, false)]
    public void IsInRange_includes_both_ends_in_either_order(float min, float max, float value, bool inside)
    {
        Assert.Equal(inside, new FloatRange(min, max).IsInRange(value));
    }

    [Fact]
    public void Text_conversion_and_interval()
    {
        // The ends are reversed on purpose: the interval still comes out positive, while the text
        // and the range read back from it keep the given order.
        var range = new FloatRange(2.5f, 0.5f);
        Assert.Equal("(2.5,0.5)", range.ToString());
        Assert.Equal(2f, range.interval);
        FloatRange back = FloatRange.Parse(range.ToString());
        Assert.Equal((2.5f, 0.5f), (back.min, back.max));
        FloatRange single = 1.5f;
        Assert.Equal((1.5f, 1.5f), (single.min, single.max));
    }
}

public class PairTests
{
    [Fact]
    public void Pairs_are_unordered()
    {
        var xy = new Pair<string>("SimpleChip", "LineBomb");
        var yx = new Pair<string>("LineBomb", "SimpleChip");
        Assert.True(xy == yx);
        Assert.True(xy.Equals(yx));
        // Equal pairs must have equal hashes, or a dictionary would miss a key written in the
        // other order.
        Assert.Equal(xy.GetHashCode(), yx.GetHashCode());
        Assert.False(xy == new Pair<string>("SimpleChip", "SimpleChip"));
        // Sharing one value is not enough: the repeated "a" must not match both "a" and "b".
        Assert.False(new Pair<string>("a", "a") == new Pair<string>("a", "b"));
    }

    /// <summary>
    /// The comparison operators must accept null on either side without throwing, as callers use
    /// them to test for a missing pair.
    /// </summary>
    [Fact]
    public void Absent_pairs_are_equal_only_to_absent()
    {
        Pair<int>? absent = null;
        var pair = new Pair<int>(1, 2);
        Assert.True(absent == null);
        Assert.False(pair == absent);
        Assert.False(absent == pair);
        Assert.True(pair != absent);
    }

    [Fact]
    public void Pairs_serve_as_map_keys_in_either_order()
    {
        var mixes = new Dictionary<Pair, string> { [new Pair("LineBomb", "AreaBomb")] = "CrossMix" };
        Assert.Equal("CrossMix", mixes[new Pair("AreaBomb", "LineBomb")]);
        var counts = new Dictionary<Pair<int>, int> { [new Pair<int>(3, 4)] = 1 };
        Assert.True(counts.ContainsKey(new Pair<int>(4, 3)));
    }

    /// <summary>
    /// The hash is the sum of the two text hashes, so order does not matter, and a null part adds
    /// nothing. The sum may overflow, hence unchecked. TextHash is used because the built-in string
    /// hash can differ between runs of the program.
    /// </summary>
    [Fact]
    public void Text_pairs_hash_with_the_stable_text_hash()
    {
        Assert.Equal(unchecked(TextHash.Of("a") + TextHash.Of("b")), new Pair("b", "a").GetHashCode());
        Assert.Equal(TextHash.Of("a"), new Pair<string?>("a", null).GetHashCode());
    }
}
