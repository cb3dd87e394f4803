namespace Qelvar.GameCore;

/// <summary>
/// Measures of the game's font. Sizes are font sizes in any unit (canvas units in the layout); results are in
/// the same unit.
/// </summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after the character.</summary>
    float Advance(char c, float size, bool bold);

    /// <summary>The distance between two baselines at line spacing 1.</summary>
    float LineHeight(float size);

    /// <summary>How far the baseline lies below the top of a line.</summary>
    float Ascent(float size);
}

/// <summary>
/// Metrics without a font file, the same on every machine: every character advances half its size
/// (bold ones 0.55 of it); line breaks and control characters take no room. Lines are 1.2 sizes high.
/// </summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public const float AdvanceFactor = 0.5f;
    public const float BoldAdvanceFactor = 0.55f;
    public const float LineFactor = 1.2f;
    public const float AscentFactor = 0.9f;

    public float Advance(char c, float size, bool bold) =>
        char.IsControl(c) ? 0f : size * (bold ? BoldAdvanceFactor : AdvanceFactor);

    public float LineHeight(float size) => size * LineFactor;
    public float Ascent(float size) => size * AscentFactor;
}

/// <summary>The font metrics the overlay lays text out with; the desktop backend installs those of its font.</summary>
public static class Fonts
{
    static IFontMetrics _metrics = new FixedFontMetrics();

    public static IFontMetrics Metrics
    {
        get => _metrics;
        set => _metrics = value ?? new FixedFontMetrics();
    }

    /// <summary>Back to the fixed metrics (when the backend's font goes away).</summary>
    public static void Reset() => _metrics = new FixedFontMetrics();
}
