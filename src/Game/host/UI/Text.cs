namespace Qelvar.GameCore;

/// <summary>
/// A text label drawn in its rectangle with the game's font: size, bold, alignment, wrapping and, when
/// <see cref="supportRichText"/> is on, the rich-text tags of <see cref="RichText"/>.
/// The layout (lines with the index of their first character, glyph positions) is measured with
/// <see cref="Fonts.Metrics"/> and kept until the text, a setting, the rectangle or the metrics change.
/// </summary>
public sealed class Text : Graphic
{
    [Setting] string _text = "";
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool supportRichText = true;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public float lineSpacing = 1f;

    TextLayout? _layout;
    (string text, TextSettings settings, RectF rect, IFontMetrics metrics) _layoutKey;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    TextSettings Settings => new(fontSize, fontStyle == FontStyle.Bold, alignment, supportRichText,
        horizontalOverflow == HorizontalWrapMode.Wrap, lineSpacing);

    /// <summary>The current layout (measured again when something it depends on changed).</summary>
    public TextLayout Layout
    {
        get
        {
            var key = (_text, Settings, rectTransform.rect, Fonts.Metrics);
            if (_layout is null || _layoutKey != key)
            {
                _layout = TextLayout.Build(_text, key.Item2, key.Item3, key.Item4);
                _layoutKey = key;
            }
            return _layout;
        }
    }

    /// <summary>The wrapped lines; each knows the index of its first character in <see cref="text"/>.</summary>
    public IReadOnlyList<TextLine> lines => Layout.Lines;

    /// <summary>The width the text needs on one line per paragraph (no wrapping).</summary>
    public float preferredWidth =>
        TextLayout.Build(_text, Settings with { Wrap = false }, new RectF(0, 0, 0, 0), Fonts.Metrics).Size.X;

    /// <summary>The height the text needs at the rectangle's current width.</summary>
    public float preferredHeight => Layout.Size.Y;

    /// <summary>Labels draw glyphs, not a mesh.</summary>
    protected override void PopulateMesh(UIMesh mesh) { }

    public override string ToString() => $"Text \"{_text}\" on {SceneObject}";

    /// <summary>The colour of a glyph as drawn (its tag's colour or the label's, with the groups' alpha).</summary>
    public Color GlyphColor(in TextGlyph glyph)
    {
        var c = glyph.color ?? color;
        if (glyph.color is not null) c.a *= color.a;
        c.a *= CanvasGroup.AlphaOf(Transform);
        return c;
    }
}
