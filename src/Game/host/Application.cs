namespace Qelvar.GameCore;

/// <summary>What the game knows about itself as an installed application and about the device it runs on.</summary>
public static class Application
{
    public static string productName { get; set; } = "Qelvar Match";
    public static string version { get; set; } = "1.0";
    public static string companyName { get; set; } = "Qelvar";
    /// <summary>The application's identifier (the store links use it).</summary>
    public static string identifier { get; set; } = "com.qelvar.match";

    /// <summary>Opens web addresses (the desktop sets one that asks the system); without one the address is logged.</summary>
    public static Action<string>? urlOpener { get; set; }

    /// <summary>Opens the web address.</summary>
    public static void OpenURL(string url)
    {
        if (urlOpener is { } open) open(url);
        else Log.Message("Open " + url);
    }

    /// <summary>Set by <see cref="Quit"/>; the window closes at the end of the frame.</summary>
    public static bool quitRequested { get; set; }

    /// <summary>Asks the application to close.</summary>
    public static void Quit() => quitRequested = true;

    /// <summary>Frames a second the window aims at (-1: as many as the display gives); the window applies it.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>Whether the network can be reached; the local store's offline switch sets it, tests too.</summary>
    public static NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Puts the frame cap and the network back as they are at start (tests).</summary>
    public static void ResetDevice()
    {
        targetFrameRate = -1;
        internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        QualitySettings.vSyncCount = 1;
    }

    static SystemLanguage? _systemLanguage;

    /// <summary>
    /// The language of the user's session: read from the locale variables (LANGUAGE, LC_ALL, LC_MESSAGES, LANG, the
    /// first that is set), Unknown when none names a language. Tests set it; null goes back to the variables.
    /// </summary>
    public static SystemLanguage systemLanguage
    {
        get => _systemLanguage ?? SystemLanguages.FromEnvironment(Environment.GetEnvironmentVariable);
        set => _systemLanguage = value;
    }

    /// <summary>Forgets a language set by a test: the locale variables decide again.</summary>
    public static void ResetSystemLanguage() => _systemLanguage = null;
}

/// <summary>The display's settings the game chooses.</summary>
public static class QualitySettings
{
    /// <summary>0: frames are not tied to the display's refresh; 1: one frame per refresh. The window applies it.</summary>
    public static int vSyncCount { get; set; } = 1;
}

/// <summary>
/// The push-message service. The desktop has none: nothing ever raises these, and what listens to them only logs.
/// </summary>
public static class PushMessaging
{
    /// <summary>A registration token came (its text must never be logged).</summary>
    public static event Action<string>? TokenReceived;
    /// <summary>A message came, from this sender.</summary>
    public static event Action<string>? MessageReceived;

    /// <summary>Drops every listener (tests).</summary>
    public static void Reset()
    {
        TokenReceived = null;
        MessageReceived = null;
    }

    internal static void RaiseToken(string token) => TokenReceived?.Invoke(token);
    internal static void RaiseMessage(string from) => MessageReceived?.Invoke(from);
}

/// <summary>Locale names to the device languages.</summary>
public static class SystemLanguages
{
    static readonly Dictionary<string, SystemLanguage> _byCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese, ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch, ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese, ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German, ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian, ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian, ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian, ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The language of a locale name such as "ru_RU.UTF-8", "en-GB" or "ru"; Unknown for "C", "POSIX" or others.</summary>
    public static SystemLanguage FromLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return SystemLanguage.Unknown;
        int end = locale.IndexOfAny(['_', '-', '.', '@']);
        string code = end < 0 ? locale : locale[..end];
        return _byCode.TryGetValue(code, out var language) ? language : SystemLanguage.Unknown;
    }

    /// <summary>The language of the first locale variable that is set (LANGUAGE may list several, split by ':').</summary>
    public static SystemLanguage FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = variable(name);
            if (string.IsNullOrEmpty(value)) continue;
            return FromLocale(value.Split(':')[0]);
        }
        return SystemLanguage.Unknown;
    }
}
