/*
 * Checks how phrase tables are loaded, looked up and chosen by language. The first class works on
 * the shipped tables and on the rules for picking a language. The second points the static asset
 * root at a temporary folder of its own, writes small phrase files there and loads them through
 * the same LocalizationAssistant.Load call. That root is shared by the whole process, so its old
 * value is saved first and restored in Dispose.
 */
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Core;

public class PhraseTableTests
{
    // The code under test reads the running world (its random sequence, its tables, its log listeners).
    public PhraseTableTests() => GameRun.NewWorld();

    // Keys the boosters, items, store, notifications, rate prompt and online profile read.
    static readonly string[] boosters = { "glove", "firework", "tornado", "pearl", "extramoves", "paint", "surprise" };
    static readonly string[] items = { "coin", "life", "lifeslot", "extramoves", "paint", "surprise", "pearl", "spin", "glove", "firework", "tornado" };

    /// <summary>
    /// Builds the full list of expected keys: 3 for each of 7 boosters, 1 for mixing, 11 item names
    /// and 19 single ones, 52 in all. A new booster or item id needs its phrases in both shipped
    /// languages.
    /// </summary>
    static IEnumerable<string> UsedKeys() =>
        boosters.SelectMany(id => new[] { "booster/item/" + id + "/title", "booster/item/" + id + "/description", "booster/item/" + id + "/1message" })
            .Append("booster/item/tornado/mixing")
            .Concat(items.Select(id => "id/" + id))
            .Concat(new[]
            {
                "store/watch", "notifications/lives-title", "notifications/lives-message",
                "notifications/daily-title", "notifications/daily-message",
                "rateit/title", "rateit/description", "rateit/yes", "rateit/later", "rateit/no",
                "offline/title", "offline/description", "offline/signin", "offline/cancel",
                "conflict/title", "conflict/description", "conflict/online", "conflict/offline", "cancel",
            });

    [Theory]
    [InlineData(SystemLanguage.English, "booster/item/glove/title", "Glove")]
    [InlineData(SystemLanguage.Russian, "booster/item/glove/title", "Перчатка")]
    [InlineData(SystemLanguage.Russian, "cancel", "Отмена")]
    public void Shipped_tables_hold_every_used_key(SystemLanguage language, string key, string text)
    {
        Dictionary<string, string> table = LocalizationAssistant.Load(language);
        Assert.Equal(text, table[key]);
        // Passing the key as the message makes a failure name the phrase that is missing or blank.
        Assert.All(UsedKeys(), used => Assert.False(string.IsNullOrWhiteSpace(table.GetValueOrDefault(used)), used));
        // Sorting both sides compares them as sets, so a key that is in the table but not in this
        // list fails as well. Phrases and the list have to change together.
        Assert.Equal(UsedKeys().Order(StringComparer.Ordinal), table.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Missing_key_reads_as_itself_and_stays()
    {
        var assistant = new LocalizationAssistant { phrases = LocalizationAssistant.Load(SystemLanguage.English) };
        int count = assistant.phrases.Count;
        Assert.Equal("no/such/key", assistant["no/such/key"]);
        // Looking up a missing key also stores it with itself as text, so a read can make the
        // table grow.
        Assert.Equal("no/such/key", assistant.phrases["no/such/key"]);
        // The count must be checked before the CANCEL lookup below, which is another missing key.
        Assert.Equal(count + 1, assistant.phrases.Count);
        Assert.Equal("Cancel", assistant["cancel"]);
        Assert.Equal("CANCEL", assistant["CANCEL"]); // keys are exact

        assistant["cancel"] = "Back";
        assistant["new"] = "New";
        Assert.Equal(("Back", "New"), (assistant["cancel"], assistant["new"]));
    }

    [Fact]
    public void Language_without_a_phrase_file_gives_an_empty_table()
    {
        // A language without a file is not an error; its phrases then read as their own keys
        // through the indexer.
        Assert.Empty(LocalizationAssistant.Load(SystemLanguage.Icelandic));
    }

    /// <summary>
    /// An offered stored name wins, then the system language if allowed and offered, then an
    /// offered default. In the third row German isn't offered, so the default English is taken; in
    /// the fourth the default isn't offered either, so the first offered language is. With nothing
    /// offered the answer is English, whatever the default.
    /// </summary>
    [Theory]
    // stored name, system language, use system, default, offered languages -> choice
    [InlineData("Russian", SystemLanguage.German, true, SystemLanguage.English, "English,Russian", SystemLanguage.Russian)]
    [InlineData(null, SystemLanguage.Russian, true, SystemLanguage.English, "English,Russian", SystemLanguage.Russian)]
    [InlineData(null, SystemLanguage.German, true, SystemLanguage.English, "Russian,English", SystemLanguage.English)]
    [InlineData(null, SystemLanguage.German, true, SystemLanguage.English, "Russian,French", SystemLanguage.Russian)]
    [InlineData(null, SystemLanguage.German, false, SystemLanguage.French, "Russian,French", SystemLanguage.French)]
    [InlineData(null, SystemLanguage.German, true, SystemLanguage.French, "", SystemLanguage.English)]
    [InlineData("Klingon", SystemLanguage.Russian, true, SystemLanguage.English, "English,Russian", SystemLanguage.Russian)]
    [InlineData("30", SystemLanguage.German, false, SystemLanguage.English, "English,Russian", SystemLanguage.English)]
    [InlineData("german", SystemLanguage.German, false, SystemLanguage.Russian, "English,Russian,German", SystemLanguage.Russian)]
    [InlineData("German", SystemLanguage.German, false, SystemLanguage.Russian, "English,Russian", SystemLanguage.English)]
    public void ChooseLanguage_at_a_start(string? stored, SystemLanguage system, bool useSystem, SystemLanguage fallback, string offered, SystemLanguage expected)
    {
        var assistant = new LocalizationAssistant
        {
            use_system_language_by_default = useSystem,
            default_language = fallback,
            languages = offered.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<SystemLanguage>).ToList(),
        };
        Assert.Equal(expected, assistant.ChooseLanguage(stored, system));
    }

    [Fact]
    public void English_is_value_10()
    {
        // Pins the number behind the name, which code or data that keeps the language as a number
        // would rely on.
        Assert.Equal(10, (int)SystemLanguage.English);
    }
}

public class PhraseFileTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so each case gets a folder of
    /// its own and files can't mix.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "phrases-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this reads the root before the
    /// constructor replaces it.
    /// </summary>
    readonly string savedRoot = Assets.Root;

    public PhraseFileTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "Languages"));
        Assets.Root = folder;
    }

    public void Dispose()
    {
        // The root is restored before the folder is deleted, so a failed delete can't leave later
        // tests reading from the temporary folder.
        Assets.Root = savedRoot;
        Directory.Delete(folder, true);
    }

    void Write(string file, string text) => File.WriteAllText(Path.Combine(folder, "Languages", file), text);

    /// <summary>
    /// The first attribute is the key and the second the text, whatever their names, so text="kept"
    /// key="b" is stored as kept with the text b. A third attribute is ignored, as are other
    /// elements and phrases that aren't directly under the root. An empty text is kept as a real
    /// entry.
    /// </summary>
    [Fact]
    public void Attributes_count_by_position_and_the_later_phrase_wins()
    {
        Write("German.xml", """
            <root>
              <phrase id="a" value="first" />
              <phrase text="kept" key="b" />
              <word key="c" text="not a phrase" />
              <group><phrase key="d" text="too deep" /></group>
              <phrase key="a" text="second" extra="ignored" />
              <phrase key="empty" text="" />
            </root>
            """);
        Dictionary<string, string> table = LocalizationAssistant.Load(SystemLanguage.German);
        Assert.Equal(new Dictionary<string, string> { ["a"] = "second", ["kept"] = "b", ["empty"] = "" }, table);
    }

    /// <summary>
    /// The loader asks for the file by its name without an ending, so French.txt and a bare French
    /// are both found.
    /// </summary>
    [Theory]
    [InlineData("French.txt")]
    [InlineData("French")]
    public void Phrase_file_may_carry_another_ending(string file)
    {
        Write(file, "<r><phrase k=\"yes\" t=\"oui\"/></r>");
        Assert.Equal("oui", LocalizationAssistant.Load(SystemLanguage.French)["yes"]);
    }

    /// <summary>
    /// An empty file isn't well-formed XML, but it is treated as a table without phrases and not as
    /// the error below.
    /// </summary>
    [Fact]
    public void Empty_file_gives_an_empty_table()
    {
        Write("Dutch.xml", "");
        Assert.Empty(LocalizationAssistant.Load(SystemLanguage.Dutch));
    }

    [Fact]
    public void Malformed_file_is_an_error_that_names_it()
    {
        Write("Polish.xml", "<root><phrase key=\"a\" text=\"b\"></root>");
        var error = Assert.Throws<InvalidDataException>(() => LocalizationAssistant.Load(SystemLanguage.Polish));
        // The message names the asset path without its ending, the form in which the loader asks
        // for it.
        Assert.StartsWith("Phrase file \"Languages/Polish\" is not well-formed XML", error.Message);
    }

    [Fact]
    public void A_file_nested_far_too_deep_is_refused_naming_it()
    {
        // 100,000 open elements once took the reader tens of seconds.
        Write("Polish.xml", "<r>" + string.Concat(Enumerable.Repeat("<g>", 100_000)));
        var error = Assert.Throws<InvalidDataException>(() => LocalizationAssistant.Load(SystemLanguage.Polish));
        Assert.Contains("Languages/Polish", error.Message);
        // The elements are never closed either, so the error about depth shows that reading
        // stopped at the limit instead of going on to the end.
        Assert.Contains("nested deeper than " + BoundedXml.defaultMaxDepth, error.Message);
    }

    [Fact]
    public void Phrase_with_one_attribute_is_an_error_that_names_the_file_and_line()
    {
        Write("Czech.xml", "<root>\n  <phrase key=\"a\" text=\"b\" />\n  <phrase key=\"lonely\" />\n</root>");
        var error = Assert.Throws<InvalidDataException>(() => LocalizationAssistant.Load(SystemLanguage.Czech));
        Assert.Equal("Phrase file \"Languages/Czech\", line 3: a phrase needs two attributes (the key and the text) but has 1.", error.Message);
    }

    [Fact]
    public void Assets_are_read_from_the_root_only()
    {
        File.WriteAllText(Path.Combine(folder, "note.txt"), "hello");
        // The ending may be left out or given, and a missing file gives null instead of an
        // exception.
        Assert.Equal("hello", Assets.LoadText("note"));
        Assert.Equal("hello", Assets.LoadText("note.txt"));
        Assert.Null(Assets.LoadText("missing"));
        // The file lies beside the root folder and its full path begins with the folder's own
        // path. A check that only compared the start of the strings would take it for a file
        // inside the root.
        string outside = folder + "-outside.txt";
        File.WriteAllText(outside, "secret");
        try
        {
            // The file really exists, so null means the path was refused. The three forms are a
            // step up, a step into a real folder and two up, and a full path.
            Assert.Null(Assets.LoadText("../" + Path.GetFileName(outside)));
            Assert.Null(Assets.LoadText("Languages/../../" + Path.GetFileName(outside)));
            Assert.Null(Assets.LoadText(outside));
        }
        finally
        {
            // Dispose removes only the folder, so this file has to be deleted here, also when an
            // assertion fails.
            File.Delete(outside);
        }
    }
}
