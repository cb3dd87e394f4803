using System.Globalization;
using System.Text;
using System.Xml;

namespace Qelvar.GameCore;

/// <summary>
/// The game's texts in the player's language. One XML table per language ("Localization/" + tag +
/// ".Localization") maps lower-case keys to texts; a missing key shows as the lower-cased key itself. The language is
/// the stored choice ("curLanguage"), else the system language's (Russian for a Russian system, English otherwise),
/// and can be changed from the settings. Texts may hold replace words written "%word%", filled from stored values
/// (the player's name under "special_username").
/// A table that can't be read never stops the game: the error names the file and the line, the other language is
/// shown instead, and when neither reads every text shows as its key.
/// </summary>
public sealed class LocalizationManager
{
    public const string CURRENT_LANGUAGE_PREF = "curLanguage";
    public const string PrefsSuffix = "special_";
    public const string Russian = "ru_RU";
    public const string English = "en_US";

    /// <summary>The replace words a text may hold.</summary>
    public static readonly IReadOnlyList<string> ReplaceKeysList = ["username", "catname"];

    /// <summary>Tables larger than this are refused (the shipped ones are a few kilobytes).</summary>
    public const int MaxTableCharacters = 4 * 1024 * 1024;

    readonly List<string> _localizationLanguages = [Russian, English];
    readonly string _pathToLocalizationFolder = "Localization/";
    readonly string _localizationFileSuffix = ".Localization";
    Dictionary<string, string> _languageKeyPairs = new(StringComparer.Ordinal);
    string _currentLanguage = "en";
    readonly Dictionary<string, string> _replacedWords = new(StringComparer.Ordinal);

    static readonly string[] _replacePatterns = ReplaceKeysList.Select(k => "%" + k + "%").ToArray();

    public LocalizationManager()
    {
        ChooseLanguage();
        MakeReplaced();
    }

    /// <summary>The known language tags, in order.</summary>
    public IReadOnlyList<string> Languages => _localizationLanguages;

    /// <summary>The text of the key (taken in lower case) with its replace words filled; the lower-cased key when there is none.</summary>
    public string Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return key ?? "";
        key = key.ToLowerInvariant();
        if (!_languageKeyPairs.TryGetValue(key, out var text) || string.IsNullOrEmpty(text)) return key;
        return GetReplaced(text);
    }

    /// <summary>
    /// Switches to a known language: reads its table, makes it current and stores the choice. An unknown tag is
    /// logged ("INCORRECT LANGUAGE TAG") and changes nothing; so does a table that can't be read (its error is logged).
    /// </summary>
    public bool ChangeLanguage(string languageTag)
    {
        if (!_localizationLanguages.Contains(languageTag))
        {
            Log.Warning("INCORRECT LANGUAGE TAG");
            return false;
        }
        if (!TryLoad(languageTag, out var table)) return false;
        _languageKeyPairs = table;
        _currentLanguage = languageTag;
        PlayerPrefs.SetString(CURRENT_LANGUAGE_PREF, languageTag);
        PlayerPrefs.Save();
        return true;
    }

    public string GetCurrentLanguage() => _currentLanguage;

    /// <summary>"ru_RU" for Russian, "en_US" for any other language.</summary>
    public static string GetLanguageCode(SystemLanguage systemLanguage) => systemLanguage == SystemLanguage.Russian ? Russian : English;

    /// <summary>Sets a replace word and stores it under "special_" + key at once.</summary>
    public void AddReplaced(string key, string value)
    {
        _replacedWords[key] = value ?? "";
        PlayerPrefs.SetString(PrefsSuffix + key, value ?? "");
        PlayerPrefs.Save();
    }

    /// <summary>The text with every "%key%" of the replace words that have a value replaced by that value.</summary>
    public string GetReplaced(string text)
    {
        for (int i = 0; i < ReplaceKeysList.Count; i++)
            if (_replacedWords.TryGetValue(ReplaceKeysList[i], out var value))
                text = text.Replace(_replacePatterns[i], value, StringComparison.Ordinal);
        return text;
    }

    /// <summary>
    /// A duration in hours and minutes: "H" + hours word + " " from an hour on, then "M" + minutes word unless
    /// under a minute is left over. Seconds are never shown; under a minute gives an empty text.
    /// </summary>
    public static string GetFormattedDate(int seconds)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        if (seconds >= 3600) text.Append((seconds / 3600).ToString(inv)).Append(Text("h_word")).Append(' ');
        if (seconds % 3600 < 60) return text.ToString();
        return text.Append((seconds % 3600 / 60).ToString(inv)).Append(Text("m_word")).ToString();
    }

    /// <summary>The text of the key from the running game's manager; the lower-cased key while there is none.</summary>
    public static string Text(string key) =>
        Loader.Instance?.LocalizationManager is { } manager ? manager.Get(key) : (key ?? "").ToLowerInvariant();

    // ---- start ----

    void ChooseLanguage()
    {
        string stored = PlayerPrefs.GetString(CURRENT_LANGUAGE_PREF, "");
        string tag = stored;
        if (!_localizationLanguages.Contains(stored))
        {
            if (stored.Length > 0)
                Log.Warning($"The stored language \"{Shorten(stored)}\" is not one of the game's; the system language decides.");
            tag = GetLanguageCode(Application.systemLanguage);
        }
        if (ChangeLanguage(tag)) return;

        // The chosen table can't be read: show the other language without storing it, so the choice comes back
        // once its table is mended.
        foreach (var other in _localizationLanguages)
        {
            if (other == tag || !TryLoad(other, out var table)) continue;
            _languageKeyPairs = table;
            _currentLanguage = other;
            Log.Warning($"The texts are shown in {other} instead of {tag}.");
            return;
        }
        Log.Error("No text table can be read; the texts show their keys.");
    }

    void MakeReplaced()
    {
        foreach (var key in ReplaceKeysList) _replacedWords[key] = PlayerPrefs.GetString(PrefsSuffix + key, "");
    }

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    // ---- tables ----

    /// <summary>The path of a language's table among the assets.</summary>
    public string TablePath(string languageTag) => _pathToLocalizationFolder + languageTag + _localizationFileSuffix;

    bool TryLoad(string languageTag, out Dictionary<string, string> table)
    {
        string path = TablePath(languageTag);
        try
        {
            table = ReadTable(Assets.LoadText(path), path);
            return true;
        }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
            table = null!;
            return false;
        }
    }

    /// <summary>
    /// Reads a text table: every child element of the root is one text, its attribute "name" the key (stored lower
    /// case, unique) and its content the text, without literal "&lt;![CDATA[" and "]]&gt;". A missing file, a text
    /// that is not well-formed XML, a child without "name" or a repeated key is an error naming the file and the line.
    /// </summary>
    public static Dictionary<string, string> ReadTable(string? text, string path)
    {
        if (text is null) throw new InvalidDataException($"The text table \"{path}\" is missing.");
        if (text.Length > MaxTableCharacters)
            throw new InvalidDataException($"The text table \"{path}\" is larger than {MaxTableCharacters} characters.");
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxTableCharacters,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            var info = (IXmlLineInfo)reader;
            reader.MoveToContent();
            if (reader.NodeType != XmlNodeType.Element) throw new InvalidDataException($"The text table \"{path}\" has no root element.");
            if (reader.IsEmptyElement) return table;
            int depth = reader.Depth;
            reader.Read();
            while (!reader.EOF && reader.Depth > depth)
            {
                if (reader.NodeType != XmlNodeType.Element)
                {
                    reader.Read();
                    continue;
                }
                int line = info.LineNumber;
                string? name = reader.GetAttribute("name");
                if (name is null)
                    throw new InvalidDataException($"The text table \"{path}\", line {line}: the element <{reader.Name}> has no attribute \"name\".");
                string key = name.ToLowerInvariant();
                string value = reader.ReadElementContentAsStringDeep();
                if (!table.TryAdd(key, value.Replace("<![CDATA[", "", StringComparison.Ordinal).Replace("]]>", "", StringComparison.Ordinal)))
                    throw new InvalidDataException($"The text table \"{path}\", line {line}: the key \"{Shorten(key)}\" is there twice.");
            }
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"The text table \"{path}\", line {e.LineNumber}: not well-formed XML ({e.Message}).", e);
        }
        return table;
    }
}

static class XmlReaderText
{
    /// <summary>The text of the element the reader is on, nested elements' text included; the reader moves past it.</summary>
    public static string ReadElementContentAsStringDeep(this XmlReader reader)
    {
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return "";
        }
        var text = new StringBuilder();
        int depth = reader.Depth;
        reader.Read();
        while (!reader.EOF && reader.Depth > depth)
        {
            if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace or XmlNodeType.Whitespace)
                text.Append(reader.Value);
            reader.Read();
        }
        reader.Read();   // the end tag
        return text.ToString();
    }
}
