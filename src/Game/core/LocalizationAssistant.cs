using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// The kit's own phrase table, a scene singleton: the phrases of one language, key to text. A key the table lacks
/// reads as itself (and stays in the table). Each language's phrases are the text asset "Languages/" + its name:
/// an XML document whose root holds "phrase" elements, the first attribute the key, the second the text.
/// At creation it takes the stored language ("Language"), else the device's or the default one, and learns it.
/// </summary>
public partial class LocalizationAssistant : BehaviourAssistant<LocalizationAssistant>
{
    public const string languagePreference = "Language";
    const string folder = "Languages/";

    public List<SystemLanguage> languages = new();
    public SystemLanguage current_language = SystemLanguage.English;
    public SystemLanguage default_language = SystemLanguage.English;
    public bool use_system_language_by_default;
    public Dictionary<string, string> phrases = new(StringComparer.Ordinal);

    /// <summary>The phrase for the key; a missing key is added with itself as its text.</summary>
    public string this[string key]
    {
        get
        {
            if (!phrases.TryGetValue(key, out string? text))
            {
                text = key;
                phrases.Add(key, text);
            }
            return text;
        }
        set => phrases[key] = value;
    }

    protected internal override void Awake()
    {
        string? stored = PlayerPrefs.HasKey(languagePreference) ? PlayerPrefs.GetString(languagePreference) : null;
        LearnLanguage(ChooseLanguage(stored, Application.systemLanguage));
    }

    /// <summary>
    /// Switches to the language (it need not be offered): stores its name under "Language" (the store is not
    /// flushed) and loads its phrases. A phrase file that can't be read is logged and leaves an empty table.
    /// </summary>
    public void LearnLanguage(SystemLanguage language)
    {
        current_language = language;
        PlayerPrefs.SetString(languagePreference, language.ToString());
        try { phrases = Load(language); }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
            phrases = new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    /// <summary>
    /// The language to use at creation: the stored choice when it names a language, else the device's
    /// language (when preferred) or the default; one that is not offered falls back to English when
    /// English is offered, else to the first offered language (English when none is offered).
    /// </summary>
    /// <param name="storedName">The text stored under "Language", or null when there is none.</param>
    public SystemLanguage ChooseLanguage(string? storedName, SystemLanguage systemLanguage)
    {
        SystemLanguage choice;
        if (storedName != null && Enum.GetNames<SystemLanguage>().Contains(storedName))
            choice = Enum.Parse<SystemLanguage>(storedName);
        else
            choice = use_system_language_by_default ? systemLanguage : default_language;

        if (!languages.Contains(choice))
        {
            if (languages.Contains(SystemLanguage.English) || languages.Count == 0)
                choice = SystemLanguage.English;
            else
                choice = languages[0];
        }
        return choice;
    }

    /// <summary>
    /// A new table read from the language's phrase file; no file, or an empty one, gives an empty table.
    /// A file that is not well-formed XML (or nests its elements deeper than <see cref="BoundedXml.defaultMaxDepth"/>),
    /// or a "phrase" with fewer than two attributes, is an error naming the file.
    /// </summary>
    public static Dictionary<string, string> Load(SystemLanguage language)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        string asset = folder + language;
        string? text = Assets.LoadText(asset);
        if (string.IsNullOrEmpty(text)) return table;

        XDocument document;
        try
        {
            document = BoundedXml.Parse(text);
        }
        catch (XmlException error)
        {
            throw new InvalidDataException("Phrase file \"" + asset + "\" is not well-formed XML: " + error.Message, error);
        }

        foreach (XElement element in document.Root!.Elements("phrase"))
        {
            XAttribute[] attributes = element.Attributes().Where(attribute => !attribute.IsNamespaceDeclaration).ToArray();
            if (attributes.Length < 2)
            {
                int line = ((IXmlLineInfo)element).LineNumber;
                throw new InvalidDataException("Phrase file \"" + asset + "\", line " + line.ToString(CultureInfo.InvariantCulture)
                    + ": a phrase needs two attributes (the key and the text) but has "
                    + attributes.Length.ToString(CultureInfo.InvariantCulture) + ".");
            }
            table[attributes[0].Value] = attributes[1].Value;
        }
        return table;
    }
}
