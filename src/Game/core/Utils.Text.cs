using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Qelvar.GameCore;

// Text helpers.
public static partial class Utils
{
    /// <summary>A position before an upper-case letter that is not the first character.</summary>
    public static readonly Regex addSpacesRegex = new("(?<=.)(?=[A-Z])", RegexOptions.CultureInvariant);

    const string keyCharacters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>Composite formatting ("{0}", "{1}" ...) in the invariant culture.</summary>
    public static string FormatText(string format, params object?[] values)
    {
        ArgumentNullException.ThrowIfNull(format);
        ArgumentNullException.ThrowIfNull(values);
        return string.Format(CultureInfo.InvariantCulture, format, values);
    }

    public static string Join(IEnumerable<string> texts, string separator) => string.Join(separator, texts);

    public static bool IsNullOrEmpty(string? text) => string.IsNullOrEmpty(text);

    /// <summary>Strips the prefix and the suffix when present; with addSpaces also splits the words (see <see cref="NameFormat(string)"/>).</summary>
    public static string NameFormat(string name, string? prefix, string? suffix, bool addSpaces)
    {
        if (!string.IsNullOrEmpty(prefix) && name.StartsWith(prefix, StringComparison.Ordinal))
            name = name.Substring(prefix.Length);
        if (!string.IsNullOrEmpty(suffix) && name.EndsWith(suffix, StringComparison.Ordinal))
            name = name.Substring(0, name.Length - suffix.Length);
        return addSpaces ? NameFormat(name) : name;
    }

    /// <summary>A blank before every upper-case letter but the first: LavaChip becomes "Lava Chip".</summary>
    public static string NameFormat(string name) => addSpacesRegex.Replace(name, " ");

    /// <summary>
    /// A position-weighted sum of the character codes; the same on every run
    /// (the local notifications take their ids from it).
    /// </summary>
    public static double CheckSum(string text)
    {
        double sum = 0;
        int previous = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int code = text[i];
            int term = unchecked((previous + 1) * (i + 1) * (code + 1));
            sum += term;
            previous = code;
        }
        return sum;
    }

    /// <summary>A random text of letters and digits.</summary>
    public static string GenerateKey(int length)
    {
        var key = new StringBuilder(length);
        for (int i = 0; i < length; i++)
            key.Append(keyCharacters[HostRandom.Range(0, keyCharacters.Length)]);
        return key.ToString();
    }
}
