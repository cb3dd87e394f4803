using System.Numerics;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Story;

public class TypewriterTests
{
    /// <summary>What the label shows after each step, until the whole text is typed.</summary>
    static List<string> Steps(string text)
    {
        var writer = new Typewriter(text);
        var shown = new List<string>();
        for (int guard = 0; guard < 1000 && writer.Step(); guard++) shown.Add(writer.Shown);
        Assert.True(writer.IsDone, "the writer stopped before the end");
        Assert.False(writer.Step());
        return shown;
    }

    [Theory]
    [InlineData("ab", new[] { "a", "ab" })]
    // A tag is typed with the letter after it; the open tag is closed after every prefix.
    [InlineData("<b>ab</b>c", new[] { "<b>a</b>", "<b>ab</b>", "<b>ab</b>c" })]
    // Nested tags close innermost first, and each closing tag in the text closes only its own.
    [InlineData("<b><i>a</i>b</b>", new[] { "<b><i>a</i></b>", "<b><i>a</i>b</b>" })]
    // Adjacent tags: the second one is a tag too, not a "<" typed as a letter.
    [InlineData("<b>a</b><i>b</i>", new[] { "<b>a</b>", "<b>a</b><i>b</i>" })]
    [InlineData("<color=#ff0000><size=60>x</size></color>y", new[] { "<color=#ff0000><size=60>x</size></color>", "<color=#ff0000><size=60>x</size></color>y" })]
    // A "<" with no ">" after it is a letter, and nothing is read past the end.
    [InlineData("a<b", new[] { "a", "a<", "a<b" })]
    [InlineData("<", new[] { "<" })]
    // Brackets round what the label does not read as a tag are letters too.
    [InlineData("<3>", new[] { "<", "<3", "<3>" })]
    [InlineData("<x>y", new[] { "<", "<x", "<x>", "<x>y" })]
    // A closing tag with nothing open is copied as it stands (the label drops it).
    [InlineData("a</b>b", new[] { "a", "a</b>b" })]
    // Tags after the last letter: the text ends typed as written.
    [InlineData("<b>a</b></i>", new[] { "<b>a</b>" })]
    public void Each_step_types_one_shown_character_and_keeps_the_rich_text_closed(string text, string[] expected)
    {
        var shown = Steps(text);
        Assert.Equal(expected, shown);
        var full = RichText.Strip(text);
        for (int i = 0; i < shown.Count; i++)
            Assert.Equal(full[..(i + 1)], RichText.Strip(shown[i]));
        Assert.Equal(text, new Typewriter(text).Also(w => w.Finish()).Shown);
    }

    [Fact]
    public void A_tag_begun_at_the_end_never_reads_past_it()
    {
        Assert.Equal(new[] { "a", "a<", "a<c", "a<co", "a<col", "a<colo", "a<color", "a<color=" }, Steps("a<color="));
    }

    /// <summary>A label ten characters of the fixed metrics wide (5 units each at size 10, bold 5.5).</summary>
    static Text Label()
    {
        GameRun.NewWorld();
        Fonts.Metrics = new FixedFontMetrics();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var o = canvas.SceneObject.CreateChild("Label");
        var rt = RectTransform.Of(o);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(50, 200);
        var label = o.AddComponent<Text>();
        label.fontSize = 10;
        return label;
    }

    [Theory]
    // Broken at spaces: each space the layout broke at becomes a line break.
    [InlineData("hello world again", "hello\nworld\nagain")]
    // A word longer than the line breaks inside it: no letter is lost.
    [InlineData("abcdefghijklmno", "abcdefghij\nklmno")]
    [InlineData("ab\ncd", "ab\ncd")]
    [InlineData("short", "short")]
    // Tags count in the text as written.
    [InlineData("<b>bold</b> words here", "<b>bold</b>\nwords here")]
    public void Rewrapping_writes_the_layouts_line_breaks_into_the_text(string text, string expected)
    {
        var label = Label();
        label.text = text;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(expected, Typewriter.Rewrap(text, label.lines));
    }
}

static class TestExtensions
{
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
