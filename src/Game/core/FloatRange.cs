using System.Globalization;
using System.Text.RegularExpressions;

namespace Qelvar.GameCore;

/// <summary>A float range; the two ends may come in either order.</summary>
public sealed class FloatRange
{
    public const string format = "({0},{1})";

    static readonly Regex parser = new(@"\((?<min>[0-9]*\.?[0-9]+)\,(?<max>[0-9]*\.?[0-9]+)\)", RegexOptions.CultureInvariant);

    public float min;
    public float max;

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public float interval => Math.Abs(max - min);

    public bool IsInRange(float value) => Math.Min(min, max) <= value && value <= Math.Max(min, max);

    /// <summary>The point at t (clamped to 0..1) from min to max.</summary>
    public float Lerp(float t) => min + (max - min) * Math.Clamp(t, 0f, 1f);

    public FloatRange GetClone() => new(min, max);

    public static implicit operator FloatRange(float value) => new(value, value);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, format, min, max);

    /// <summary>Reads the first "(min,max)" in the text: unsigned decimals with an optional fraction, no exponent, no blanks.</summary>
    public static FloatRange Parse(string text)
    {
        Match match = parser.Match(text);
        if (!match.Success)
            throw new FormatException("Can't to parse \"" + text + "\" to FloatRange format. It must have next format: (float,float)");
        return new FloatRange(
            float.Parse(match.Groups["min"].Value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture),
            float.Parse(match.Groups["max"].Value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture));
    }
}
