/*
 * Drives the cheat panel's snapshot controls through saving, listing, deleting and restoring, and
 * checks the results on disk and in PlayerPrefs. The constructor points the static
 * AppPaths.DataFolder at a temporary folder and builds a bare panel. A test writes progress files
 * and preferences, calls Save, then reads the snapshot folder under Saves or changes the progress
 * and restores it. Restoring goes either through a list row's LoadClick, which also asks the
 * application to quit, or straight through SaveSnapshots.Restore, which reports its problem to the
 * caller. Dispose must put the static data folder back.
 */
using System.Text.Json.Nodes;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.DevTools;

/// <summary>The cheat panel's save snapshots, over a data folder of the test.</summary>
public sealed class SaveSnapshotTests : IDisposable
{
    readonly TempFolder _data = new();
    readonly World _world;
    readonly DebugUI _panel;

    /// <summary>
    /// The world is made before the panel, whose scene objects belong in it: the list test later
    /// steps and searches this same world for leftover rows.
    /// </summary>
    public SaveSnapshotTests()
    {
        _world = GameRun.NewWorld();
        AppPaths.DataFolder = _data.Path;
        _panel = Panel();
    }

    /// <summary>
    /// The data folder is static, so it goes back to the default before the temporary one is
    /// deleted; otherwise later tests would work on a folder that is gone.
    /// </summary>
    public void Dispose()
    {
        AppPaths.UseDefaultDataFolder();
        _data.Dispose();
    }

    /// <summary>A panel with only the snapshot controls: the name field, the list button's text, the list and the row template.</summary>
    static DebugUI Panel()
    {
        var root = new SceneObject("DebugCanvas");
        var panel = root.AddComponent<DebugUI>();
        panel.Content = RectTransform.Of(root.CreateChild("Content"));
        panel.SaveInputField = root.CreateChild("SaveInput").AddComponent<InputField>();
        panel.SaveButtonText = root.CreateChild("SaveButtonText").AddComponent<Text>();
        // The label starts in the state of a closed list. ShowProgress turns it to HideText on the
        // first call and back to ShowText on the second.
        panel.SaveButtonText.text = DebugUI.ShowText;
        panel.MessageLabel = root.CreateChild("Message").AddComponent<Text>();
        var row = SceneObject.CreateTemplate("SaveRow");
        // The row's label is wired by hand because the list writes the snapshot's full folder path
        // into it.
        row.AddComponent<DebugSave>().NameLabel = row.CreateChild("Name").AddComponent<Text>();
        panel.SaveTemplate = row;
        return panel;
    }

    /// <summary>
    /// The folder need not exist before a snapshot has been saved, so a test of refused names
    /// checks for it before listing it.
    /// </summary>
    string Saves => Path.Combine(_data.Path, "Saves");

    /// <summary>
    /// Goes through the input field and the panel, so the name passes the panel's checks. A refusal
    /// throws nothing here; it shows in LastMessage and in the absence of a folder.
    /// </summary>
    void Save(string name)
    {
        _panel.SaveInputField!.text = name;
        _panel.SaveProgress();
    }

    /// <summary>
    /// A null home deletes IsoObjects.json instead of leaving it, so a second call in one test can
    /// take away what the first wrote. File.Delete accepts a file that is not there.
    /// </summary>
    void WriteProgress(string quests, string? home)
    {
        File.WriteAllText(_data.File("Quests.json"), quests);
        if (home is null) File.Delete(_data.File("IsoObjects.json"));
        else File.WriteAllText(_data.File("IsoObjects.json"), home);
    }

    [Fact]
    public void A_snapshot_holds_the_files_and_the_twenty_keys_in_order()
    {
        WriteProgress("{\"q\":1}", "{\"h\":2}");
        PlayerPrefs.SetInt("gold", 120);
        PlayerPrefs.SetInt("stars", 7);
        // 2.75 tells rounding from cutting off: the integer Value must be 3, not 2, while Decimal
        // keeps 2.75. Binary floats hold it exactly, so plain equality works.
        PlayerPrefs.SetFloat("cameraPosition_x", 2.75f);
        PlayerPrefs.SetString("energy", "not a number");
        Save("first");

        var folder = Path.Combine(Saves, "first");
        // Directory.GetFiles promises no order, so the names are sorted before the comparison.
        Assert.Equal(["IsoObjects.json", "Prefs.json", "Quests.json"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("{\"q\":1}", File.ReadAllText(Path.Combine(folder, "Quests.json")));
        Assert.Equal("{\"h\":2}", File.ReadAllText(Path.Combine(folder, "IsoObjects.json")));
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "Prefs.json")))!.AsObject();
        Assert.Equal(["list"], root.Select(p => p.Key));
        var list = root["list"]!.AsArray();
        // Compares as sequences, so a missing, extra or moved key fails.
        Assert.Equal(DebugSave.PrefKeys, list.Select(p => (string)p!["Key"]!));
        // Single throws when a key is missing or listed twice, so each lookup also checks that
        // there is one entry.
        int ValueOf(string key) => (int)list.Single(p => (string)p!["Key"]! == key)!["Value"]!;
        Assert.Equal(120, ValueOf("gold"));
        Assert.Equal(7, ValueOf("stars"));
        Assert.Equal(0, ValueOf("fireworksDoubleHelperBoost"));   // absent from the store
        Assert.Equal(0, ValueOf("energy"));                       // a text is no integer
        Assert.Equal(3, ValueOf("cameraPosition_x"));
        Assert.Equal(2.75f, (float)list.Single(p => (string)p!["Key"]! == "cameraPosition_x")!["Decimal"]!);
        // The indexer gives null for a property that is not there: a value stored as an integer
        // gets no Decimal, which is how restoring can tell the two kinds apart.
        Assert.Null(list.Single(p => (string)p!["Key"]! == "gold")!["Decimal"]);
        // Nothing is left of the work folder the snapshot was made in.
        Assert.Empty(Directory.GetDirectories(_data.File(SaveSnapshots.PartialFolder)));
    }

    [Fact]
    public void Missing_quest_and_home_files_are_skipped_on_both_sides()
    {
        WriteProgress("{\"q\":1}", null);
        // The helper always writes the quests file, so it has to be removed afterwards to get a
        // snapshot of the preferences alone.
        File.Delete(_data.File("Quests.json"));
        PlayerPrefs.SetInt("gold", 5);
        Save("bare");
        var folder = Path.Combine(Saves, "bare");
        Assert.Equal(["Prefs.json"], Directory.GetFiles(folder).Select(Path.GetFileName));

        File.WriteAllText(_data.File("Quests.json"), "later quests");
        File.WriteAllText(_data.File("IsoObjects.json"), "later home");
        PlayerPrefs.SetInt("gold", 99);
        // Restore is called directly, without the panel, so its problem text can serve as the
        // failure message.
        Assert.True(SaveSnapshots.Restore(folder, PlayerPrefs.Store, out var problem), problem);
        Assert.Equal(5, PlayerPrefs.GetInt("gold"));
        // A file the snapshot lacks leaves the current one untouched; it is neither deleted nor
        // emptied.
        Assert.Equal("later quests", File.ReadAllText(_data.File("Quests.json")));
        Assert.Equal("later home", File.ReadAllText(_data.File("IsoObjects.json")));
    }

    [Fact]
    public void Saving_under_a_taken_name_replaces_the_old_snapshot()
    {
        WriteProgress("old", "old home");
        Save("a");
        // The second save has no home file. Had it been written over the old folder instead of
        // replacing it, the first save's IsoObjects.json would still be there.
        WriteProgress("new", null);
        Save("a");
        Assert.Equal([Path.Combine(Saves, "a")], Directory.GetDirectories(Saves));
        Assert.Equal("new", File.ReadAllText(Path.Combine(Saves, "a", "Quests.json")));
        Assert.False(File.Exists(Path.Combine(Saves, "a", "IsoObjects.json")));
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("../up")]
    [InlineData("what?")]
    [InlineData("a:b")]
    [InlineData("star*")]
    [InlineData("pipe|")]
    [InlineData("quote\"")]
    [InlineData("<x>")]
    [InlineData("tab\there")]
    [InlineData("trailing.")]
    [InlineData("trailing ")]
    [InlineData("CON")]
    [InlineData("nul.json")]
    [InlineData("Com1")]
    [InlineData("lpt9.txt")]
    public void Refused_names_save_nothing_and_say_why(string name)
    {
        // The cases cover empty and dot names, path separators, characters and endings Windows
        // does not take, and device names in any letter case, with or without an extension.
        WriteProgress("q", null);
        Save(name);
        Assert.Empty(Directory.Exists(Saves) ? Directory.GetFileSystemEntries(Saves) : []);
        Assert.NotEqual("", _panel.LastMessage);
        Assert.Equal(_panel.LastMessage, _panel.MessageLabel!.text);
        // "../up" joined to Saves would land beside it in the data folder, where the check on
        // Saves alone would not see it.
        Assert.False(Directory.Exists(Path.Combine(_data.Path, "up")));
    }

    /// <summary>
    /// Near misses of the refused names: "console" only begins with a device name, COM10 has one
    /// digit too many, and the dot in ".hidden" leads instead of trailing.
    /// </summary>
    [Theory]
    [InlineData("level 12 won")]
    [InlineData("Сохранение")]
    [InlineData("console")]
    [InlineData("COM10")]
    [InlineData(".hidden")]
    public void Plain_names_are_taken(string name)
    {
        WriteProgress("q", null);
        Save(name);
        Assert.True(File.Exists(Path.Combine(Saves, name, "Prefs.json")));
        Assert.Equal("", _panel.LastMessage);
    }

    [Fact]
    public void The_list_shows_the_newest_first_and_keeps_its_height_across_rebuilds()
    {
        WriteProgress("q", null);
        var created = DateTime.UtcNow;
        foreach (var name in new[] { "one", "two", "three" })
        {
            Save(name);
            // Creation times are set by hand: a fast disk gives three snapshots the same tick.
            Directory.SetCreationTimeUtc(Path.Combine(Saves, name), created);
            created = created.AddSeconds(1);
        }
        _panel.ShowProgress();
        Assert.Equal(DebugUI.HideText, _panel.SaveButtonText!.text);
        Assert.Equal(["three", "two", "one"], _panel.CurrentSaves.Select(r => Path.GetFileName(r.Folder)));
        Assert.Equal(Path.Combine(Saves, "three"), _panel.CurrentSaves[0].NameLabel!.text);
        Assert.Equal(3 * DebugUI.RowHeight, _panel.Content!.sizeDelta.Y);

        // Rebuilding must replace the rows. If each pass added to the list, two more would leave
        // nine rows and three times the height.
        _panel.CalculateProgress();
        _panel.CalculateProgress();
        Assert.Equal(3, _panel.CurrentSaves.Count);
        Assert.Equal(3 * DebugUI.RowHeight, _panel.Content.sizeDelta.Y);

        // A save while the list is shown rebuilds it; delete takes its row away.
        Save("four");
        // The time is set only after Save has already rebuilt the list, so another rebuild is
        // needed for the order to follow it.
        Directory.SetCreationTimeUtc(Path.Combine(Saves, "four"), created);
        _panel.CalculateProgress();
        Assert.Equal("four", Path.GetFileName(_panel.CurrentSaves[0].Folder));
        // Row 1 is "three", since "four" now stands at 0.
        _panel.CurrentSaves[1].DeleteClick();
        Assert.Equal(["four", "two", "one"], _panel.CurrentSaves.Select(r => Path.GetFileName(r.Folder)));
        Assert.False(Directory.Exists(Path.Combine(Saves, "three")));

        _panel.ShowProgress();
        Assert.Equal(DebugUI.ShowText, _panel.SaveButtonText.text);
        Assert.Empty(_panel.CurrentSaves);
        // The closed list is empty at once, but the world is searched only after a frame has
        // passed.
        _world.Step(0.016f);
        Assert.Empty(_world.FindObjectsOfType<DebugSave>());
    }

    [Fact]
    public void Restoring_puts_back_files_and_values_decimals_as_decimals_and_quits()
    {
        WriteProgress("saved quests", "saved home");
        PlayerPrefs.SetInt("gold", 40);
        PlayerPrefs.SetFloat("cameraPosition_y", -1.5f);
        Save("s");
        WriteProgress("played on", "moved on");
        PlayerPrefs.SetInt("gold", 400);
        PlayerPrefs.SetFloat("cameraPosition_y", 9f);
        PlayerPrefs.SetString("lastSession", "kept");
        _panel.ShowProgress();

        // The flag is static. It is cleared first so that only LoadClick can set it, and again in
        // the finally block so that a failed assertion does not leave it set for other tests.
        Application.quitRequested = false;
        try
        {
            _panel.CurrentSaves.Single().LoadClick();
            Assert.True(Application.quitRequested);
        }
        finally { Application.quitRequested = false; }
        Assert.Equal("saved quests", File.ReadAllText(_data.File("Quests.json")));
        Assert.Equal("saved home", File.ReadAllText(_data.File("IsoObjects.json")));
        Assert.Equal(40, PlayerPrefs.GetInt("gold"));
        // The default of 0 differs from both the saved -1.5 and the later 9, so a lost key cannot
        // pass for a restored one.
        Assert.Equal(-1.5f, PlayerPrefs.GetFloat("cameraPosition_y", 0f));
        Assert.Equal("kept", PlayerPrefs.GetString("lastSession"));   // not a snapshot key
        Assert.Empty(Directory.GetFiles(_data.Path, "*.tmp"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"list\": 5}")]
    [InlineData("{\"list\": [{\"Key\": \"gold\", \"Value\": \"many\"}]}")]
    [InlineData("{\"list\": [{\"Value\": 3}]}")]
    [InlineData("{}")]
    public void A_snapshot_whose_prefs_do_not_parse_changes_nothing(string prefs)
    {
        // The snapshot's quest and home files are good and only its Prefs.json is broken. The
        // current files therefore survive only if the preferences are parsed before anything is
        // copied.
        WriteProgress("saved quests", "saved home");
        Save("bad");
        File.WriteAllText(Path.Combine(Saves, "bad", "Prefs.json"), prefs);
        WriteProgress("current quests", "current home");
        PlayerPrefs.SetInt("gold", 400);
        _panel.ShowProgress();

        Application.quitRequested = false;
        _panel.CurrentSaves.Single().LoadClick();
        Assert.False(Application.quitRequested);
        Assert.Contains("Prefs.json", _panel.LastMessage);
        Assert.Equal("current quests", File.ReadAllText(_data.File("Quests.json")));
        Assert.Equal("current home", File.ReadAllText(_data.File("IsoObjects.json")));
        Assert.Equal(400, PlayerPrefs.GetInt("gold"));
    }

    [Fact]
    public void Old_snapshots_without_decimals_restore_every_key_as_an_integer()
    {
        // The snapshot is built by hand with no Decimal entries, so even a camera position,
        // normally a float, comes back through GetInt as 4.
        Directory.CreateDirectory(Path.Combine(Saves, "old"));
        File.WriteAllText(Path.Combine(Saves, "old", "Prefs.json"),
            "{\"list\":[{\"Key\":\"tutorial\",\"Value\":1},{\"Key\":\"cameraPosition_x\",\"Value\":4}]}");
        PlayerPrefs.SetInt("gold", 8);
        Assert.True(SaveSnapshots.Restore(Path.Combine(Saves, "old"), PlayerPrefs.Store, out _));
        Assert.Equal(1, PlayerPrefs.GetInt("tutorial"));
        Assert.Equal(4, PlayerPrefs.GetInt("cameraPosition_x"));
        Assert.Equal(8, PlayerPrefs.GetInt("gold"));   // keys absent from the file keep their values
    }
}
