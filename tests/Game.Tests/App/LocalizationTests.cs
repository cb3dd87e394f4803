/*
 * Covers how the text manager picks its language, looks up keys, fills replace words and formats
 * durations, and how it copes with unreadable tables. The first class uses the shipped tables; the
 * second points Assets.Root at a temporary folder and writes its own. In both, the stored tag, the
 * system language and the table files must be in place before a LocalizationManager is created,
 * because its constructor chooses the language and loads the texts.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.App;

/// <summary>The game's texts over the shipped tables: lookups, the language at start, replace words, durations.</summary>
public class LocalizationTests
{
    /// <summary>
    /// Null leaves the preference unset, which is a different case from storing an empty string.
    /// The preference and the system language are set first because the constructor reads both.
    /// </summary>
    static LocalizationManager Texts(string? stored, SystemLanguage system = SystemLanguage.English)
    {
        GameRun.Restart();
        Application.systemLanguage = system;
        if (stored is not null) PlayerPrefs.SetString(LocalizationManager.CURRENT_LANGUAGE_PREF, stored);
        return new LocalizationManager();
    }

    /// <summary>
    /// A missing key comes back in lower case even when asked for in capitals, so an untranslated
    /// text is visible on screen instead of blank.
    /// </summary>
    [Theory]
    [InlineData("loading..", "Loading...")]
    [InlineData("Loading..", "Loading...")]
    [InlineData("LOADING..", "Loading...")]
    [InlineData("Hud_Moves", "Moves {0}")]
    [InlineData("no_such_key", "no_such_key")]
    [InlineData("No_Such_Key", "no_such_key")]
    [InlineData("", "")]
    public void Keys_are_taken_in_lower_case_and_a_missing_one_shows_itself_lower_cased(string key, string expected)
    {
        Assert.Equal(expected, Texts("en_US").Get(key));
    }

    /// <summary>
    /// A stored tag counts only if it matches a known one exactly: "ru_ru" differs in case and is
    /// passed over. An empty or unknown tag falls through to the system language, and a system
    /// language without a table falls through to English.
    /// </summary>
    [Theory]
    [InlineData(null, SystemLanguage.Russian, "ru_RU")]
    [InlineData(null, SystemLanguage.German, "en_US")]
    [InlineData(null, SystemLanguage.Unknown, "en_US")]
    [InlineData("", SystemLanguage.Russian, "ru_RU")]
    [InlineData("en_US", SystemLanguage.Russian, "en_US")]
    [InlineData("ru_RU", SystemLanguage.English, "ru_RU")]
    [InlineData("de_DE", SystemLanguage.Russian, "ru_RU")]
    [InlineData("de_DE", SystemLanguage.English, "en_US")]
    [InlineData("ru_ru", SystemLanguage.English, "en_US")]
    public void The_language_at_start_is_the_stored_one_else_the_system_languages_and_it_is_stored(
        string? stored, SystemLanguage system, string expected)
    {
        var texts = Texts(stored, system);
        Assert.Equal(expected, texts.GetCurrentLanguage());
        Assert.Equal(expected, PlayerPrefs.GetString(LocalizationManager.CURRENT_LANGUAGE_PREF));
        // The text is checked as well as the tag, since the tag could change without the matching
        // table being loaded.
        Assert.Equal(expected == "ru_RU" ? "Загрузка..." : "Loading...", texts.Get("loading.."));
    }

    [Fact]
    public void An_unknown_tag_is_refused_and_changes_nothing()
    {
        var texts = Texts("ru_RU");
        using var log = new LogCapture();
        // A refused change returns false and logs, while the Russian texts stay loaded.
        Assert.False(texts.ChangeLanguage("fr_FR"));
        Assert.Contains(log.Messages, m => m.text == "INCORRECT LANGUAGE TAG");
        Assert.Equal("ru_RU", texts.GetCurrentLanguage());
        Assert.Equal("Ходы {0}", texts.Get("hud_moves"));

        Assert.True(texts.ChangeLanguage("en_US"));
        Assert.Equal("Moves {0}", texts.Get("hud_moves"));
        Assert.Equal("en_US", PlayerPrefs.GetString(LocalizationManager.CURRENT_LANGUAGE_PREF));
    }

    [Fact]
    public void The_player_name_fills_its_replace_word_and_is_kept_for_the_next_start()
    {
        var texts = Texts("en_US");
        // Before a name is stored the word is replaced by nothing.
        Assert.Equal("Hello, !", texts.GetReplaced("Hello, %username%!"));
        texts.AddReplaced("username", "Вера");
        Assert.Equal("Hello, Вера! Вера?", texts.GetReplaced("Hello, %username%! %username%?"));
        Assert.Equal("Вера", PlayerPrefs.GetString("special_username"));
        // A word that was never registered keeps its percent signs, unlike username, which is
        // known from the start and becomes empty.
        Assert.Equal("%other%", texts.GetReplaced("%other%"));
        // A new manager reads the name back from the special_username preference, as the next
        // start of the game would.
        Assert.Equal("Hi Вера", new LocalizationManager().GetReplaced("Hi %username%"));
    }

    /// <summary>
    /// Seconds are dropped, not rounded: 3659 is 1 hour, 0 minutes and 59 seconds, and shows as "1h
    /// " with the space kept. Under a minute nothing is shown. Hours don't roll over into days, so
    /// 90061 gives 25h 1m.
    /// </summary>
    [Theory]
    [InlineData(3660, "1h 1m")]
    [InlineData(7200, "2h ")]
    [InlineData(3659, "1h ")]
    [InlineData(90, "1m")]
    [InlineData(60, "1m")]
    [InlineData(45, "")]
    [InlineData(0, "")]
    [InlineData(90061, "25h 1m")]
    public void Durations_show_hours_and_minutes_only(int seconds, string expected)
    {
        var texts = Texts("en_US");
        // GetFormattedDate is static and finds its texts through the Loader, so one holding this
        // manager must exist.
        new SceneObject("Loader").AddComponent<Loader>().LocalizationManager = texts;
        Assert.Equal(expected, LocalizationManager.GetFormattedDate(seconds));
        texts.ChangeLanguage("ru_RU");
        // The Russian result differs only in the two unit letters, so it can be derived from the
        // English one.
        Assert.Equal(expected.Replace("h", "ч").Replace("m", "м"), LocalizationManager.GetFormattedDate(seconds));
    }

    [Fact]
    public void Both_shipped_tables_hold_the_same_keys_and_every_key_the_game_names()
    {
        // The colour and goal keys are built from the enum and the template list, so a new colour
        // or goal target fails here until both tables have a text for it.
        string[] named =
        [
            "loading..", "h_word", "m_word", "energy_body", "hud_level", "hud_moves", "hud_score", "hud_reach",
            "play", "ok", "popup_sample_title", "popup_sample_text",
            .. Enum.GetValues<ItemColor>().Where(ItemColorUtils.IsPhysicalColor).Select(c => "color_" + c.ToString().ToLowerInvariant()),
            .. BlockTemplates.goalTargets.Select(b => "goal_" + b.ToLowerInvariant()),
        ];
        var texts = Texts("en_US");
        var tables = texts.Languages.ToDictionary(t => t, t => LocalizationManager.ReadTable(Assets.LoadText(texts.TablePath(t)), t));
        // The keys are sorted because only the sets have to agree, not the order in the files.
        Assert.Equal(tables["en_US"].Keys.Order(), tables["ru_RU"].Keys.Order());
        foreach (var key in named)
            foreach (var (language, table) in tables)
                Assert.False(string.IsNullOrEmpty(table.GetValueOrDefault(key)), $"\"{key}\" has no text in {language}");
    }

    [Fact]
    public void A_label_shows_the_text_of_its_key_and_again_when_asked()
    {
        var texts = Texts("en_US");
        new SceneObject("Loader").AddComponent<Loader>().LocalizationManager = texts;
        var o = new SceneObject("Label");
        // The label and key are set while the object is inactive, as the text is looked up on
        // activation.
        o.SetActive(false);
        var label = o.AddComponent<Text>();
        var localization = o.AddComponent<TextLocalization>();
        localization.CurrentText = label;
        localization.Key = "HUD_Score";
        o.SetActive(true);
        Assert.Equal("Score {0}", label.text);

        texts.ChangeLanguage("ru_RU");
        // Changing the language does not touch a label already shown; it keeps its text until
        // Recalculate is called.
        Assert.Equal("Score {0}", label.text);
        localization.Key = "color_red";
        localization.Recalculate();
        Assert.Equal("Красные", label.text);
    }
}

/// <summary>Text tables that can't be read: the game goes on in the other language, or with its keys.</summary>
public class BrokenTextTableTests : IDisposable
{
    readonly TempFolder _folder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the real root before it is
    /// replaced.
    /// </summary>
    readonly string _savedRoot = Assets.Root;

    /// <summary>
    /// The root is switched before the restart so that whatever the restart loads already comes
    /// from the temporary folder. The system language is Russian, which makes ru_RU the first table
    /// tried.
    /// </summary>
    public BrokenTextTableTests()
    {
        Directory.CreateDirectory(_folder.File("Localization"));
        Assets.Root = _folder.Path;
        GameRun.Restart();
        Application.systemLanguage = SystemLanguage.Russian;
    }

    public void Dispose()
    {
        Assets.Root = _savedRoot;
        _folder.Dispose();
    }

    /// <summary>
    /// Writes a table at the relative path that the manager loads for the tag.
    /// </summary>
    void Table(string tag, string text) => File.WriteAllText(_folder.File("Localization/" + tag + ".Localization"), text);

    /// <summary>
    /// The key is capitalised on purpose: it is found as "hello", so keys are lower-cased on
    /// reading as well as on lookup.
    /// </summary>
    const string English = "<texts>\n  <text name=\"Hello\">Hello</text>\n</texts>";

    [Theory]
    [InlineData("<texts>\n  <text name=\"hello\">Привет\n</texts>", "line 3: not well-formed XML")]
    [InlineData("<texts>\n  <text name=\"hello\">Привет</text>\n  <text>?</text>\n</texts>", "line 3: the element <text> has no attribute \"name\"")]
    [InlineData("<texts>\n  <text name=\"hello\">Привет</text>\n  <other name=\"HELLO\">Ещё</other>\n</texts>", "line 3: the key \"hello\" is there twice")]
    [InlineData(null, "is missing")]
    public void A_broken_table_is_reported_by_file_and_line_and_the_other_language_is_shown(string? russian, string error)
    {
        Table("en_US", English);
        if (russian is not null) Table("ru_RU", russian);
        using var log = new LogCapture();
        var texts = new LocalizationManager();

        Assert.Contains(log.Errors, e => e.StartsWith("The text table \"Localization/ru_RU.Localization\"", StringComparison.Ordinal) && e.Contains(error, StringComparison.Ordinal));
        Assert.Equal("en_US", texts.GetCurrentLanguage());
        Assert.Equal("Hello", texts.Get("hello"));
        // The choice is not replaced by the fallback: once the table is mended the Russian texts come back.
        Assert.Equal("", PlayerPrefs.GetString(LocalizationManager.CURRENT_LANGUAGE_PREF));
    }

    [Fact]
    public void With_no_table_readable_every_text_shows_its_key()
    {
        Table("ru_RU", "<texts>");
        Table("en_US", "<texts><text>x</text></texts>");
        using var log = new LogCapture();
        var texts = new LocalizationManager();
        // Two tables fail but three errors are expected, so one more is logged beyond a single
        // error per table.
        Assert.Equal(3, log.Errors.Count());
        Assert.Equal("hud_moves", texts.Get("HUD_Moves"));
    }

    [Fact]
    public void A_broken_table_asked_for_later_leaves_the_language_as_it_was()
    {
        Table("ru_RU", "<texts><text name=\"hello\">Привет</text></texts>");
        // The closing tag of the root is missing. The constructor still succeeds because Russian
        // is chosen, and the fault only matters when English is asked for.
        Table("en_US", "<texts><text name=\"hello\">Hello</text>");
        var texts = new LocalizationManager();
        Assert.False(texts.ChangeLanguage("en_US"));
        Assert.Equal("ru_RU", texts.GetCurrentLanguage());
        Assert.Equal("Привет", texts.Get("hello"));
        // The failed change must not reach the preference either, or the next start would try the
        // broken table first.
        Assert.Equal("ru_RU", PlayerPrefs.GetString(LocalizationManager.CURRENT_LANGUAGE_PREF));
    }

    [Fact]
    public void Texts_lose_literal_data_markers_and_keep_nested_text()
    {
        // In "a" the marker is escaped, so the XML parser hands it over as plain text and the
        // reader must strip it. In "b" it is a real CDATA section that the parser resolves. Nested
        // elements in "c" are joined into one string.
        Table("ru_RU", "<texts><text name=\"a\">&lt;![CDATA[bold]]&gt;</text><text name=\"b\"><![CDATA[x < y]]></text><t name=\"c\">one <i>two</i></t><t name=\"empty\"></t></texts>");
        var texts = new LocalizationManager();
        Assert.Equal("bold", texts.Get("a"));
        Assert.Equal("x < y", texts.Get("b"));
        Assert.Equal("one two", texts.Get("c"));
        // An empty text is treated like a missing one and shows its key.
        Assert.Equal("empty", texts.Get("empty"));
    }
}
