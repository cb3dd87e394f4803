using Qelvar.GameCore;
using Raylib_cs;

namespace Qelvar.Desktop;

/// <summary>The font could not be found or loaded; the message names what was tried.</summary>
public sealed class FontMissingException : Exception
{
    public FontMissingException(string message) : base(message) { }
}

/// <summary>
/// The game's font, regular and bold, loaded with the Latin, Cyrillic and punctuation letters the texts use.
/// Without a --font option it is DejaVu Sans from its usual places on Linux; a bold face is taken from the same
/// folder ("Name-Bold.ttf") when there is one, else the regular face stands in. Its measures serve the layout.
/// </summary>
public sealed class FontSet : IFontMetrics, IDisposable
{
    /// <summary>The pixel size the glyphs are rendered at; drawing scales them.</summary>
    public const int BaseSize = 64;

    public static readonly string[] DefaultPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    readonly Dictionary<char, float> _regularAdvance = new();
    readonly Dictionary<char, float> _boldAdvance = new();
    readonly float _ascent;   // the baseline below the line top, per unit of font size
    readonly float _line;     // the line height, per unit of font size

    FontSet(Font regular, Font bold, bool ownBold, string path, (float ascent, float line) measures)
    {
        Regular = regular;
        Bold = bold;
        _ownBold = ownBold;
        Path = path;
        (_ascent, _line) = measures;
    }

    readonly bool _ownBold;

    public Font Regular { get; }
    public Font Bold { get; }
    public string Path { get; }

    /// <summary>Latin with its supplements, Cyrillic, general punctuation and "№".</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0x17F);
        Range(0x400, 0x4FF);
        Range(0x2000, 0x206F);
        list.Add(0x2116);
        // Combining signs and a tie taller than a line: never standalone in texts, and raylib warns about them.
        list.RemoveAll(c => c is >= 0x483 and <= 0x489 or 0x2050);
        return list.ToArray();
    }

    /// <summary>Loads the named font, or the first default that exists; a clear error when none can be used.</summary>
    public static FontSet Load(string? requested)
    {
        string[] tried = requested is null ? DefaultPaths : [requested];
        var path = tried.FirstOrDefault(File.Exists);
        if (path is null)
            throw new FontMissingException("No font file found; tried: " + string.Join(", ", tried) +
                ". Install the Debian package fonts-dejavu-core, or name a TrueType font with --font file.ttf.");
        var codepoints = Codepoints();
        var regular = LoadOne(path, codepoints);
        var boldPath = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? "",
            System.IO.Path.GetFileNameWithoutExtension(path) + "-Bold" + System.IO.Path.GetExtension(path));
        bool ownBold = File.Exists(boldPath);
        var bold = ownBold ? LoadOne(boldPath, codepoints) : regular;
        var set = new FontSet(regular, bold, ownBold, path, ReadMeasures(path));
        if (!set.HasGlyph('Я') || !set.HasGlyph('№'))
        {
            set.Dispose();
            throw new FontMissingException($"The font {path} has no Cyrillic letters; name another with --font file.ttf.");
        }
        return set;
    }

    static Font LoadOne(string path, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount < codepoints.Length / 2)
            throw new FontMissingException($"The font file {path} could not be loaded as a TrueType font.");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Whether the font draws the character itself (not the fallback glyph).</summary>
    unsafe bool HasGlyph(char c)
    {
        int index = Raylib.GetGlyphIndex(Regular, c);
        if (Regular.Glyphs[index].Value != c) return false;
        var image = Regular.Glyphs[index].Image;
        return image.Width > 0 && image.Height > 0;
    }

    /// <summary>
    /// The ascent and line height per unit of font size, from the font's horizontal header. raylib renders a font
    /// size as the distance from the highest to the lowest point (ascent + descent).
    /// </summary>
    static (float ascent, float line) ReadMeasures(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            int U16(int o) => (data[o] << 8) | data[o + 1];
            short S16(int o) => (short)U16(o);
            int tables = U16(4);
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + 16 * i;
                if (data[rec] == 'h' && data[rec + 1] == 'h' && data[rec + 2] == 'e' && data[rec + 3] == 'a')
                {
                    int at = (data[rec + 8] << 24) | (data[rec + 9] << 16) | (data[rec + 10] << 8) | data[rec + 11];
                    float asc = S16(at + 4), desc = S16(at + 6), gap = S16(at + 8);
                    float height = asc - desc;
                    if (height > 0) return (asc / height, (height + gap) / height);
                }
            }
        }
        catch (Exception e) when (e is IOException or IndexOutOfRangeException) { }
        return (0.8f, 1.0f);
    }

    public Font For(bool bold) => bold ? Bold : Regular;

    unsafe float BaseAdvance(char c, bool bold)
    {
        var cache = bold ? _boldAdvance : _regularAdvance;
        if (cache.TryGetValue(c, out var a)) return a;
        var font = For(bold);
        int index = Raylib.GetGlyphIndex(font, c);
        float adv = font.Glyphs[index].AdvanceX;
        if (adv == 0) adv = font.Recs[index].Width;
        cache[c] = adv;
        return adv;
    }

    public float Advance(char c, float size, bool bold) =>
        char.IsControl(c) ? 0f : BaseAdvance(c, bold) * size / BaseSize;

    public float LineHeight(float size) => size * _line;
    public float Ascent(float size) => size * _ascent;

    public void Dispose()
    {
        Raylib.UnloadFont(Regular);
        if (_ownBold) Raylib.UnloadFont(Bold);
    }
}
