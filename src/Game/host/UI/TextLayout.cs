using System.Globalization;
using System.Numerics;

namespace Qelvar.GameCore;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum FontStyle { Normal, Bold }

public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>One shown character of a text, with the style its tags gave it.</summary>
public readonly struct StyledChar
{
    public StyledChar(char character, int index, float size, bool bold, Color? color)
    {
        this.character = character;
        this.index = index;
        this.size = size;
        this.bold = bold;
        this.color = color;
    }

    public readonly char character;
    /// <summary>Where the character stands in the text as written (tags included).</summary>
    public readonly int index;
    public readonly float size;
    public readonly bool bold;
    /// <summary>The colour of a colour tag; null for the label's own colour.</summary>
    public readonly Color? color;
}

/// <summary>
/// The rich text of labels: &lt;b&gt;, &lt;i&gt; (shown upright), &lt;color=#RRGGBB[AA]&gt; or a colour name,
/// &lt;size=N&gt; and &lt;size=N%&gt; (a share of the label's font size), each closed by its &lt;/tag&gt;.
/// A tag that is none of these, or has a bad value, is shown as text; a closing tag with nothing open is dropped.
/// </summary>
public static class RichText
{
    static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.black, ["white"] = Color.white, ["red"] = Color.red, ["green"] = new(0, 0.5f, 0, 1),
        ["lime"] = Color.green, ["blue"] = Color.blue, ["yellow"] = new(1, 1, 0, 1), ["cyan"] = Color.cyan,
        ["aqua"] = Color.cyan, ["magenta"] = Color.magenta, ["grey"] = Color.gray, ["gray"] = Color.gray,
        ["orange"] = new(1, 0.647f, 0, 1), ["purple"] = new(0.5f, 0, 0.5f, 1), ["brown"] = new(0.647f, 0.165f, 0.165f, 1),
    };

    /// <summary>The shown characters of a text; without <paramref name="rich"/> every character is shown.</summary>
    public static List<StyledChar> Parse(string text, bool rich, float baseSize, bool baseBold)
    {
        var result = new List<StyledChar>(text.Length);
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        int bold = 0, italic = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (rich && c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && Apply(text.Substring(i + 1, close - i - 1), baseSize, sizes, colors, ref bold, ref italic))
                {
                    i = close;
                    continue;
                }
            }
            float size = sizes.Count > 0 ? sizes.Peek() : baseSize;
            result.Add(new StyledChar(c, i, size, baseBold || bold > 0, colors.Count > 0 ? colors.Peek() : null));
        }
        return result;
    }

    /// <summary>Whether a label reads "&lt;" + <paramref name="inner"/> + "&gt;" as one of its tags (and not as text).</summary>
    public static bool IsTag(string inner)
    {
        int bold = 0, italic = 0;
        return Apply(inner, 1f, new Stack<float>(), new Stack<Color>(), ref bold, ref italic);
    }

    /// <summary>The text without the tags Parse understands.</summary>
    public static string Strip(string text) => string.Concat(Parse(text, true, 1f, false).Select(c => c.character));

    static bool Apply(string tag, float baseSize, Stack<float> sizes, Stack<Color> colors, ref int bold, ref int italic)
    {
        switch (tag)
        {
            case "b": bold++; return true;
            case "/b": if (bold > 0) bold--; return true;
            case "i": italic++; return true;
            case "/i": if (italic > 0) italic--; return true;
            case "/color": if (colors.Count > 0) colors.Pop(); return true;
            case "/size": if (sizes.Count > 0) sizes.Pop(); return true;
        }
        int eq = tag.IndexOf('=');
        if (eq <= 0) return false;
        var name = tag[..eq];
        var value = tag[(eq + 1)..].Trim().Trim('"', '\'');
        if (name == "color")
        {
            if (!TryParseColor(value, out var col)) return false;
            colors.Push(col);
            return true;
        }
        if (name == "size")
        {
            bool percent = value.EndsWith('%');
            var number = percent ? value[..^1] : value;
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n < 0 || !float.IsFinite(n)) return false;
            sizes.Push(percent ? baseSize * n / 100f : n);
            return true;
        }
        return false;
    }

    /// <summary>"#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        if (Names.TryGetValue(value, out color)) return true;
        color = default;
        if (value.Length < 4 || value[0] != '#') return false;
        var hex = value[1..];
        if (hex.Length == 3) hex = string.Concat(hex.Select(h => new string(h, 2)));
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}

/// <summary>A laid-out character: its pen position on the baseline, in the label's local space.</summary>
public readonly struct TextGlyph
{
    public TextGlyph(StyledChar source, Vector2 position, float advance)
    {
        character = source.character;
        index = source.index;
        size = source.size;
        bold = source.bold;
        color = source.color;
        this.position = position;
        this.advance = advance;
    }

    public readonly char character;
    public readonly int index;
    public readonly float size;
    public readonly bool bold;
    public readonly Color? color;
    public readonly Vector2 position;
    public readonly float advance;
}

/// <summary>A laid-out line: where it starts in the text as written (tags counted), its top and its size.</summary>
public readonly struct TextLine
{
    public TextLine(int startCharIdx, float top, float height, float width)
    {
        this.startCharIdx = startCharIdx;
        this.top = top;
        this.height = height;
        this.width = width;
    }

    /// <summary>The index in the text as written just after the previous line's last character (0 for the first line).</summary>
    public readonly int startCharIdx;
    public readonly float top;
    public readonly float height;
    public readonly float width;
}

/// <summary>What a label's text lays out with.</summary>
public readonly record struct TextSettings(float FontSize, bool Bold, TextAnchor Alignment, bool RichText, bool Wrap, float LineSpacing);

/// <summary>
/// A text broken into lines within a rectangle: words wrap at spaces (spaces at a line's end take no room), a
/// word longer than the line breaks between characters, "\n" always breaks. Every line is as high as its
/// largest character; the lines are aligned in the rectangle as the anchor says.
/// </summary>
public sealed class TextLayout
{
    public List<TextGlyph> Glyphs { get; } = new();
    public List<TextLine> Lines { get; } = new();
    /// <summary>The widest line and the height of all lines.</summary>
    public Vector2 Size { get; private set; }

    public static TextLayout Build(string text, TextSettings s, RectF rect, IFontMetrics metrics)
    {
        var layout = new TextLayout();
        var chars = RichText.Parse(text ?? "", s.RichText, s.FontSize, s.Bold);
        float maxWidth = rect.width;
        bool wrap = s.Wrap && maxWidth > 0;

        // 1. Break into lines: [start, end) ranges of chars, with the index in the text where each starts.
        var ranges = new List<(int start, int end, int rawStart)>();
        int lineStart = 0, rawStart = 0, lastSpace = -1;
        float x = 0;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.character == '\n')
            {
                ranges.Add((lineStart, i, rawStart));
                lineStart = i + 1;
                rawStart = c.index + 1;
                lastSpace = -1;
                x = 0;
                continue;
            }
            float adv = metrics.Advance(c.character, c.size, c.bold);
            if (wrap && c.character != ' ' && x + adv > maxWidth && i > lineStart)
            {
                int next = lastSpace >= lineStart ? lastSpace + 1 : i;
                if (next > lineStart)
                {
                    ranges.Add((lineStart, next, rawStart));
                    rawStart = chars[next - 1].index + 1;
                    lineStart = next;
                    x = 0;
                    for (int k = next; k < i; k++) x += metrics.Advance(chars[k].character, chars[k].size, chars[k].bold);
                }
                lastSpace = -1;
            }
            x += adv;
            if (c.character == ' ') lastSpace = i;
        }
        ranges.Add((lineStart, chars.Count, rawStart));

        // 2. Measure the lines.
        var measured = new List<(int start, int end, int raw, float width, float height, float ascent)>();
        float totalHeight = 0, widest = 0;
        foreach (var (start, end, raw) in ranges)
        {
            float width = 0, pen = 0, size = 0;
            for (int k = start; k < end; k++)
            {
                var c = chars[k];
                pen += metrics.Advance(c.character, c.size, c.bold);
                if (c.character != ' ') width = pen;   // trailing spaces take no room
                size = Math.Max(size, c.size);
            }
            if (size <= 0) size = start < chars.Count ? chars[Math.Min(start, chars.Count - 1)].size : s.FontSize;
            float height = metrics.LineHeight(size) * s.LineSpacing;
            measured.Add((start, end, raw, width, height, metrics.Ascent(size)));
            totalHeight += height;
            widest = Math.Max(widest, width);
        }
        layout.Size = new Vector2(widest, totalHeight);

        // 3. Place them.
        int vertical = (int)s.Alignment / 3, horizontal = (int)s.Alignment % 3;
        float top = vertical switch
        {
            0 => rect.yMax,
            1 => rect.y + rect.height / 2 + totalHeight / 2,
            _ => rect.yMin + totalHeight,
        };
        foreach (var (start, end, raw, width, height, ascent) in measured)
        {
            float left = horizontal switch
            {
                0 => rect.xMin,
                1 => rect.x + rect.width / 2 - width / 2,
                _ => rect.xMax - width,
            };
            layout.Lines.Add(new TextLine(raw, top, height, width));
            float pen = left, baseline = top - ascent;
            for (int k = start; k < end; k++)
            {
                var c = chars[k];
                float adv = metrics.Advance(c.character, c.size, c.bold);
                if (!char.IsWhiteSpace(c.character) && !char.IsControl(c.character))
                    layout.Glyphs.Add(new TextGlyph(c, new Vector2(pen, baseline), adv));
                pen += adv;
            }
            top -= height;
        }
        return layout;
    }
}
