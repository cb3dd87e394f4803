using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Qelvar.GameCore;

/// <summary>An integer range; the two ends may come in either order. Enumerates Min..Max inclusive.</summary>
public sealed class IntRange : IEnumerable<int>
{
    public const string format = "({0},{1})";

    static readonly Regex parser = new(@"\((?<min>[0-9]+)\,(?<max>[0-9]+)\)", RegexOptions.CultureInvariant);

    public int min;
    public int max;

    public IntRange(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    public int Min => Math.Min(min, max);
    public int Max => Math.Max(min, max);

    public int interval => Math.Abs(max - min);
    public int count => Math.Abs(max - min) + 1;

    public bool IsInRange(int value) => Min <= value && value <= Max;

    /// <summary>The point at t (clamped to 0..1) from min to max, rounded to the nearest integer, halves to even.</summary>
    public int Lerp(float t)
    {
        float value = min + (max - min) * Math.Clamp(t, 0f, 1f);
        return (int)Math.Round(value, MidpointRounding.ToEven);
    }

    public IntRange GetClone() => new(min, max);

    public static implicit operator IntRange(int value) => new(value, value);

    public IEnumerator<int> GetEnumerator()
    {
        for (long value = Min; value <= Max; value++)
            yield return (int)value;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, format, min, max);

    /// <summary>Reads the first "(min,max)" in the text: unsigned digits, no blanks.</summary>
    public static IntRange Parse(string text)
    {
        Match match = parser.Match(text);
        if (!match.Success)
            throw new FormatException("Can't to parse \"" + text + "\" to IntRange format. It must have next format: (int,int)");
        return new IntRange(
            int.Parse(match.Groups["min"].Value, NumberStyles.None, CultureInfo.InvariantCulture),
            int.Parse(match.Groups["max"].Value, NumberStyles.None, CultureInfo.InvariantCulture));
    }
}
