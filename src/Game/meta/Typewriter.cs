using System.Text;

namespace Qelvar.GameCore;

/// <summary>
/// Types a text one shown character at a time, keeping its rich text valid at every step: the tags a label
/// understands (Text's &lt;b&gt;, &lt;i&gt;, &lt;color=...&gt;, &lt;size=...&gt; and their closing tags) are copied
/// as they come, together with the next shown character, and every tag still open is closed after what has been
/// typed, innermost first. Nested and adjacent tags are typed alike; a "&lt;" that begins no tag (no "&gt;" after
/// it, or not a tag the label knows) is an ordinary character, and nothing is read past the end of the text.
/// </summary>
public sealed class Typewriter
{
    readonly string _fullText;
    readonly StringBuilder _clearText = new();
    readonly List<string> _open = new();
    int _curCharPos;

    public Typewriter(string fullText) => _fullText = fullText ?? "";

    /// <summary>The whole text.</summary>
    public string FullText => _fullText;

    /// <summary>Where the next character to type is, in the whole text.</summary>
    public int Position => _curCharPos;

    /// <summary>Everything has been typed.</summary>
    public bool IsDone => _curCharPos >= _fullText.Length;

    /// <summary>What has been typed so far, tags included, without the closing tags of those still open.</summary>
    public string ClearText => _clearText.ToString();

    /// <summary>The closing tags of the tags still open, innermost first.</summary>
    public string BufferCloseTag
    {
        get
        {
            var sb = new StringBuilder();
            for (int i = _open.Count - 1; i >= 0; i--) sb.Append("</").Append(_open[i]).Append('>');
            return sb.ToString();
        }
    }

    /// <summary>What a label shows now: the typed part with every open tag closed.</summary>
    public string Shown => IsDone ? _fullText : _clearText + BufferCloseTag;

    /// <summary>Types the tags at the current place and the shown character after them; false when nothing was left to type.</summary>
    public bool Step()
    {
        while (_curCharPos < _fullText.Length)
        {
            char c = _fullText[_curCharPos];
            if (c == '<' && TryTag(_curCharPos, out int end, out string inner))
            {
                if (inner[0] == '/')
                {
                    int at = _open.LastIndexOf(inner[1..]);
                    if (at >= 0) _open.RemoveAt(at);
                }
                else
                {
                    int eq = inner.IndexOf('=');
                    _open.Add(eq < 0 ? inner : inner[..eq]);
                }
                _clearText.Append(_fullText, _curCharPos, end + 1 - _curCharPos);
                _curCharPos = end + 1;
                continue;
            }
            _clearText.Append(c);
            _curCharPos++;
            return true;
        }
        return false;
    }

    /// <summary>Jumps to the end: the whole text is typed.</summary>
    public void Finish()
    {
        _clearText.Clear().Append(_fullText);
        _open.Clear();
        _curCharPos = _fullText.Length;
    }

    /// <summary>A tag the label reads starts at the place: its closing "&gt;" and what lies between.</summary>
    bool TryTag(int at, out int end, out string inner)
    {
        end = _fullText.IndexOf('>', at + 1);
        inner = "";
        if (end < 0) return false;
        inner = _fullText.Substring(at + 1, end - at - 1);
        return inner.Length > 0 && RichText.IsTag(inner);
    }

    /// <summary>
    /// The text with the line breaks its label's layout made written into it: at every line that does not start
    /// the text, the space (or line break) the layout broke at is replaced by a line break; a line that broke
    /// inside a word keeps every letter and gets a line break after the last one. Typed that way, a word never
    /// jumps to the next line while it is being typed.
    /// </summary>
    public static string Rewrap(string text, IReadOnlyList<TextLine> lines)
    {
        text ??= "";
        if (lines is null || lines.Count < 2) return text;
        var sb = new StringBuilder(text.Length + lines.Count);
        int previous = 0;
        for (int i = 1; i < lines.Count; i++)
        {
            int start = lines[i].startCharIdx;
            if (start <= previous || start > text.Length) continue;
            char before = text[start - 1];
            bool dropped = before is ' ' or '\n';
            sb.Append(text, previous, start - previous - (dropped ? 1 : 0)).Append('\n');
            previous = start;
        }
        sb.Append(text, previous, text.Length - previous);
        return sb.ToString();
    }
}
