using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Qelvar.GameCore;

/// <summary>One subtitle: its number, when it shows and goes (seconds from the start) and its text.</summary>
public sealed class SubtitleBlock
{
    static SubtitleBlock? _blank;

    public SubtitleBlock(int index, double from, double to, string text)
    {
        Index = index;
        From = from;
        To = to;
        Text = text ?? "";
    }

    public int Index { get; }
    public double From { get; }
    public double To { get; }
    public double Length => To - From;
    public string Text { get; }

    /// <summary>The block of no subtitle (number 0, no time, no text), one shared.</summary>
    public static SubtitleBlock Blank => _blank ??= new SubtitleBlock(0, 0, 0, "");

    public override string ToString() => Index.ToString(CultureInfo.InvariantCulture) + " " + From.ToString(CultureInfo.InvariantCulture) + "-" + To.ToString(CultureInfo.InvariantCulture) + " " + Text;
}

/// <summary>
/// Reads a SubRip subtitle text (numbered blocks: the number, a time line "00:00:01,000 --> 00:00:02,500", the text
/// lines, an empty line) and hands out the block of a time, using the blocks up from the first.
/// </summary>
public sealed class SRTParser
{
    static readonly Regex TimePattern = new(@"^\s*(\d+):(\d{1,2}):(\d{1,2})(?:\.(\d+))?\s*$", RegexOptions.CultureInvariant);

    readonly List<SubtitleBlock>? _subtitles;

    public SRTParser(string? text) => _subtitles = Load(text);

    /// <summary>The parser of a text asset of the read-only folder, by path.</summary>
    public static SRTParser OfAsset(string path) => new(Assets.LoadText(path));

    /// <summary>The blocks not yet used, in file order.</summary>
    public IReadOnlyList<SubtitleBlock> Blocks => _subtitles ?? [];

    /// <summary>
    /// The blocks of a SubRip text, in file order; none (with the error "Subtitle file is null") for a missing text.
    /// Malformed number or time lines are skipped until a good one comes.
    /// </summary>
    public static List<SubtitleBlock>? Load(string? text)
    {
        if (text is null)
        {
            Log.Error("Subtitle file is null");
            return null;
        }
        var blocks = new List<SubtitleBlock>();
        var lines = text.Split(["\r\n", "\r", "\n"], StringSplitOptions.None);
        int state = 0, index = 0;
        double from = 0, to = 0;
        var collected = new StringBuilder();
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            switch (state)
            {
                case 0:
                    if (int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out index)) state = 1;
                    break;
                case 1:
                    var parts = line.Replace(',', '.').Split("-->", StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length == 2 && TrySeconds(parts[0], out from) && TrySeconds(parts[1], out to)) state = 2;
                    break;
                case 2:
                    if (collected.Length > 0) collected.Append("\r\n");
                    collected.Append(line);
                    if (line.Length == 0 || i == lines.Length - 1)
                    {
                        blocks.Add(new SubtitleBlock(index, from, to, collected.ToString()));
                        collected.Clear();
                        state = 0;
                    }
                    break;
            }
        }
        return blocks;
    }

    /// <summary>"hours:minutes:seconds" with a decimal fraction after ".", surrounding spaces ignored, in seconds.</summary>
    static bool TrySeconds(string text, out double seconds)
    {
        seconds = 0;
        var m = TimePattern.Match(text);
        if (!m.Success) return false;
        var inv = CultureInfo.InvariantCulture;
        if (!long.TryParse(m.Groups[1].Value, NumberStyles.None, inv, out var h) || !int.TryParse(m.Groups[2].Value, NumberStyles.None, inv, out var min)
            || !int.TryParse(m.Groups[3].Value, NumberStyles.None, inv, out var s) || min > 59 || s > 59) return false;
        double fraction = m.Groups[4].Success ? double.Parse("0." + m.Groups[4].Value, inv) : 0;
        seconds = h * 3600.0 + min * 60.0 + s + fraction;
        return true;
    }

    /// <summary>
    /// The block of the time: none once every block is used; when the first block is over at that time it is used
    /// up (one per call); then the blank block before the first one's start, else the first block.
    /// </summary>
    public SubtitleBlock? GetForTime(double seconds)
    {
        if (_subtitles is null || _subtitles.Count == 0) return null;
        if (_subtitles[0].To <= seconds)
        {
            _subtitles.RemoveAt(0);
            if (_subtitles.Count == 0) return null;
        }
        return seconds < _subtitles[0].From ? SubtitleBlock.Blank : _subtitles[0];
    }
}

/// <summary>
/// Shows subtitles in time with the game's clock, cross-fading between two labels that take turns: each new block
/// fades in on the label that is free while the other fades out. The fades take <see cref="FadeTime"/> seconds.
/// </summary>
public sealed class SubtitleDisplayer : Component
{
    public Text? Text;
    public Text? Text2;
    public float FadeTime = 0.5f;

    /// <summary>The block shown now (none before the first and after the end).</summary>
    public SubtitleBlock? Shown { get; private set; }

    /// <summary>The routine has run through every block.</summary>
    public bool Ended { get; private set; }

    /// <summary>Plays the subtitles of the SubRip text, from now.</summary>
    public IEnumerator Begin(string? subtitles)
    {
        Ended = false;
        var current = Text;
        var other = Text2;
        foreach (var label in new[] { current, other })
        {
            if (!label.IsAlive()) continue;
            label!.text = "";
            label.SceneObject.SetActive(true);
        }
        yield return FadeTextOut(current);
        yield return FadeTextOut(other);
        var parser = new SRTParser(subtitles);
        float start = Time.time;
        Shown = null;
        while (true)
        {
            var block = parser.GetForTime(Time.time - start);
            if (block is null)
            {
                Log.Message("Subtitles ended");
                StartRoutine(FadeTextOut(current));
                yield return FadeTextOut(other);
                if (current.IsAlive()) current!.SceneObject.SetActive(false);
                if (other.IsAlive()) other!.SceneObject.SetActive(false);
                Shown = null;
                Ended = true;
                yield break;
            }
            if (ReferenceEquals(block, Shown))
            {
                yield return null;
                continue;
            }
            Shown = block;
            (current, other) = (other, current);
            if (current.IsAlive()) current!.text = block.Text;
            StartRoutine(FadeTextOut(other));
            yield return new WaitForSeconds(FadeTime / 3f);
            yield return FadeTextIn(current);
            yield return null;
        }
    }

    public IEnumerator FadeTextIn(Text? label) => Fade(label, 1f, Ease.InSine);

    public IEnumerator FadeTextOut(Text? label) => Fade(label, 0f, Ease.OutSine);

    /// <summary>Tweens the label's colour to the same colour with the alpha, then waits the fade time.</summary>
    public IEnumerator Fade(Text? label, float alpha, Ease easing)
    {
        if (label.IsAlive()) Tween.Fade(label!, alpha, FadeTime).SetEase(easing);
        yield return new WaitForSeconds(FadeTime);
    }
}
