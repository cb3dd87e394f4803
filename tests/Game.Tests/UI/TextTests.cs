/*
 * Checks text layout at three levels: splitting a string into styled characters with
 * RichText.Parse, breaking and placing lines with TextLayout.Build, and a live Text label on a
 * canvas. The expected numbers are worked out by hand from FixedFontMetrics, so changing its
 * advances, ascent or line height invalidates them. The parsing and layout tests call their
 * functions directly and need no world. The label test builds a UiFixture, which installs the same
 * metrics globally and puts the screen settings back when disposed.
 */
using System.Numerics;
using Qelvar.GameCore;

namespace Game.Tests.UI;

public class TextTests
{
    // Fixed metrics: a character of size 10 advances 5 (bold 5.5); a 50 wide label holds ten plain characters.
    [Theory]
    [InlineData("hello world foo", 50f, new[] { 0, 6 })]
    [InlineData("short", 50f, new[] { 0 })]
    [InlineData("one two three four", 50f, new[] { 0, 8 })]            // "three four" fills the line exactly
    [InlineData("one two three fours", 50f, new[] { 0, 8, 14 })]
    [InlineData("abcdefghijklmnop", 50f, new[] { 0, 10 })]            // a long word breaks between characters
    [InlineData("ab\ncd\n\nef", 50f, new[] { 0, 3, 6, 7 })]            // every line break starts a line, empty lines too
    [InlineData("aaaa   bbbbbbbb", 50f, new[] { 0, 7 })]               // a run of spaces stays on the line it ends
    [InlineData("<b>hello</b> world", 50f, new[] { 0, 13 })]          // tags count in the indices
    [InlineData("<size=200%>abcde</size> fg", 50f, new[] { 0, 24 })]  // double size: five characters fill the line
    [InlineData("hello world foo", 0f, new[] { 0 })]                  // no width: no wrapping
    public void Wrapping_reports_the_first_character_of_each_line(string text, float width, int[] starts)
    {
        // For the first case, "hello world" would need 11 * 5 = 55 of the 50 available, so the
        // line breaks before index 6; "world foo" takes 45 and fits.
        var layout = TextLayout.Build(text, new TextSettings(10, false, TextAnchor.UpperLeft, true, true, 1f),
            new RectF(0, 0, width, 100), new FixedFontMetrics());
        Assert.Equal(starts, layout.Lines.Select(l => l.startCharIdx));
    }

    [Fact]
    public void Lines_are_placed_by_the_alignment()
    {
        var rect = new RectF(0, 0, 100, 100);
        var metrics = new FixedFontMetrics();
        // Two lines "abcd" (20 wide) and "ab" (10 wide), 12 high each.
        TextLayout Build(TextAnchor a) => TextLayout.Build("abcd\nab", new TextSettings(10, false, a, true, true, 1f), rect, metrics);

        var upperLeft = Build(TextAnchor.UpperLeft);
        // Glyph y is the baseline and grows upwards, so the first line sits at 91 and the second
        // at 79. The line break yields no glyph, which makes index 4 the "a" of the second line.
        Assert.Equal(new Vector2(0, 100 - 9), upperLeft.Glyphs[0].position);    // baseline = top - ascent (0.9 size)
        Assert.Equal(new Vector2(0, 100 - 12 - 9), upperLeft.Glyphs[4].position);

        var centre = Build(TextAnchor.MiddleCenter);
        // The 24 high block is centred on y = 50, so its top is 62 and the baselines are 53 and
        // 41. Each line is centred by its own width: (100 - 20) / 2 = 40 and (100 - 10) / 2 = 45.
        Assert.Equal(new Vector2(40, 50 + 12 - 9), centre.Glyphs[0].position);
        Assert.Equal(new Vector2(45, 50 - 9), centre.Glyphs[4].position);

        var lowerRight = Build(TextAnchor.LowerRight);
        // The block rests on the rectangle's bottom edge, so its top is at 24; x is 100 minus the
        // line's own width.
        Assert.Equal(new Vector2(80, 24 - 9), lowerRight.Glyphs[0].position);
        Assert.Equal(new Vector2(90, 12 - 9), lowerRight.Glyphs[4].position);
        // Size is the extent of the text, widest line by total height, not that of the 100 x 100
        // rectangle.
        Assert.Equal(new Vector2(20, 24), lowerRight.Size);
    }

    /// <summary>
    /// Columns are the input, the characters left after parsing, then size, bold and colour for
    /// each of those characters. Sizes start from 20, so 60% gives 12, while a plain number
    /// replaces the size. A null colour means no colour tag covers the character; closing a nested
    /// tag returns to the enclosing colour.
    /// </summary>
    public static TheoryData<string, string, float[], bool[], string?[]> RichCases => new()
    {
        { "<size=60%>ab</size>c", "abc", [12, 12, 20], [false, false, false], [null, null, null] },
        { "<size=40>a</size>b", "ab", [40, 20], [false, false], [null, null] },
        { "a<b>b</b>c", "abc", [20, 20, 20], [false, true, false], [null, null, null] },
        { "<color=#ff000080>x</color>y", "xy", [20, 20], [false, false], ["RGBA(255, 0, 0, 128)", null] },
        { "<color=blue>x<color=#0f0>y</color>z</color>", "xyz", [20, 20, 20], [false, false, false],
            ["RGBA(0, 0, 255, 255)", "RGBA(0, 255, 0, 255)", "RGBA(0, 0, 255, 255)"] },
        { "<b><size=50%>+1</size></b>", "+1", [10, 10], [true, true], [null, null] },
        // unknown tags, bad values and a lone "<" are text; a closing tag with nothing open is dropped
        { "<foo>x", "<foo>x", [20, 20, 20, 20, 20, 20], [false, false, false, false, false, false], [null, null, null, null, null, null] },
        { "<size=abc>", "<size=abc>", [20, 20, 20, 20, 20, 20, 20, 20, 20, 20], new bool[10], new string?[10] },
        { "a < b</b>", "a < b", [20, 20, 20, 20, 20], new bool[5], new string?[5] },
        { "<color=#12>x", "<color=#12>x", Enumerable.Repeat(20f, 12).ToArray(), new bool[12], new string?[12] },
    };

    [Theory]
    [MemberData(nameof(RichCases))]
    public void Rich_text_tags_set_size_bold_and_colour(string text, string shown, float[] sizes, bool[] bold, string?[] colors)
    {
        var chars = RichText.Parse(text, true, 20, false);
        Assert.Equal(shown, string.Concat(chars.Select(c => c.character)));
        Assert.Equal(sizes, chars.Select(c => c.size));
        Assert.Equal(bold, chars.Select(c => c.bold));
        // Casting to Color32 compares whole byte channels as text, so hex 80 alpha reads as 128.
        Assert.Equal(colors, chars.Select(c => c.color is { } col ? ((Color32)col).ToString() : null));
    }

    [Fact]
    public void Without_rich_text_the_tags_are_shown()
    {
        var chars = RichText.Parse("<b>x</b>", false, 20, false);
        Assert.Equal("<b>x</b>", string.Concat(chars.Select(c => c.character)));
        Assert.All(chars, c => Assert.False(c.bold));
    }

    [Fact]
    public void A_label_measures_again_when_its_text_or_rectangle_changes()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var label = UiFixture.Add<Text>(canvas, "label", new(100, 100), new(50, 100));
        label.fontSize = 10;
        label.text = "hello world foo";
        Assert.Equal(new[] { 0, 6 }, label.lines.Select(l => l.startCharIdx));
        // Add puts both anchors at zero, so sizeDelta is the label's actual size. All 15
        // characters need 75, which now fits in 100. The lines are read with no world step or
        // layout call in between, so the label itself must notice the change.
        label.rectTransform.sizeDelta = new Vector2(100, 100);
        Assert.Single(label.lines);
        label.text = "hello\nworld";
        // The same indices as before, but now from the line break: 11 characters would fit in 100.
        Assert.Equal(new[] { 0, 6 }, label.lines.Select(l => l.startCharIdx));
        Assert.Equal(25f, label.preferredWidth);   // "hello" and "world", 5 each
        Assert.Equal(24f, label.preferredHeight);
    }
}
