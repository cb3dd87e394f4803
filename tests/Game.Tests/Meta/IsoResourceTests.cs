/*
 * Checks how the home's records are saved to a JSON file, read back, and kept going when the disk
 * or the text fails. Most tests follow one path: LoadNow fills the store from a real file in a
 * TempFolder, ApplyResourceData changes the records in memory, and Save writes them all. Expected
 * texts are compared in full, so member order and spacing count. Write failures come from
 * RemovableFolder, which re-aims a symbolic link, and the reports are read through LogCapture or
 * the log's event. The last test uses Load instead, which needs a stepped world to complete.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Meta;

public class IsoResourceTests
{
    [Fact]
    public void The_file_is_compact_json_in_first_saved_order_and_records_merge_by_name()
    {
        using var folder = new TempFolder();
        var store = new IsoResource(folder.File(IsoResource.FileName));
        store.LoadNow();
        store.ApplyResourceData(new StaticIsoResourceData("House", "Ruin"));
        store.ApplyResourceData(new PersonIsoResourceData("Hero", 2, 0, true));
        store.ApplyResourceData(new StaticIsoResourceData("Fence", "Broken"));
        store.ApplyResourceData(new NumericResourceData(1, true));   // not a home record
        // Null is passed over like the foreign record above it: no exception, and the exact text
        // compared below has no trace of either.
        store.ApplyResourceData(null!);
        store.Save();
        // Two saves of the same names: one record each, holding the last values, in the place first taken.
        store.ApplyResourceData(new StaticIsoResourceData("House", "Repaired"));
        store.ApplyResourceData(new PersonIsoResourceData("Friend", -3, 7, false));
        store.ApplyResourceData(new PersonIsoResourceData("Hero", 5, 4, false));
        store.ApplyResourceData(new StaticIsoResourceData("House", "NewRoof"));
        store.Save();

        // House went through Ruin, Repaired and NewRoof, yet has one record and still stands
        // before Fence. Hero was applied after Friend in the second round but keeps its earlier
        // place.
        Assert.Equal(
            "{\"StaticObjectsData\":[{\"Name\":\"House\",\"State\":\"NewRoof\"},{\"Name\":\"Fence\",\"State\":\"Broken\"}]," +
            "\"PersonObjectsData\":[{\"Name\":\"Hero\",\"PX\":5,\"PY\":4,\"Active\":false},{\"Name\":\"Friend\",\"PX\":-3,\"PY\":7,\"Active\":false}]}",
            File.ReadAllText(store.PathToFile));
        // ReadAllText drops a byte order mark while decoding, so the comparison above would pass
        // with one. Only the raw bytes can show it: 0xEF is the first byte of the UTF-8 mark.
        var bytes = File.ReadAllBytes(store.PathToFile);
        Assert.NotEqual(0xEF, bytes[0]);   // no byte order mark

        // Read back, the dictionary finds both kinds.
        var again = new IsoResource(store.PathToFile);
        // A second store on the same path has nothing in memory, so what it holds can only have
        // come from the file.
        again.LoadNow();
        Assert.Equal("NewRoof", ((StaticIsoResourceData)again.Value.DataDictionary["House"]).State);
        Assert.Equal(-3, ((PersonIsoResourceData)again.Value.DataDictionary["Friend"]).PX);
        Assert.Equal(new[] { "Hero", "Friend" }, again.Value.PersonObjectsData.Select(p => p.Name));
    }

    [Theory]
    [InlineData("A \"quoted\" \\ name", "x\ny", "{\"Name\":\"A \\\"quoted\\\" \\\\ name\",\"State\":\"x\\ny\"}")]
    [InlineData("Кот", "Спит", "{\"Name\":\"\\u041a\\u043e\\u0442\",\"State\":\"\\u0421\\u043f\\u0438\\u0442\"}")]
    public void Texts_with_quotes_breaks_and_any_letters_are_escaped_and_read_back_unchanged(string name, string state, string written)
    {
        var value = new IsoJson();
        value.AddData(new StaticIsoResourceData(name, state));
        var json = value.ToJson();
        Assert.Equal("{\"StaticObjectsData\":[" + written + "],\"PersonObjectsData\":[]}", json);
        var back = IsoJson.Parse(json).StaticObjectsData.Single();
        Assert.Equal((name, state), (back.Name, back.State));
    }

    [Fact]
    public void Members_the_file_lacks_keep_their_defaults_and_unknown_members_are_skipped()
    {
        // The text has no static list and gives Hero no PX, PY or Active, while Mood and Version
        // are members the records don't know.
        var value = IsoJson.Parse("{\"PersonObjectsData\":[{\"Name\":\"Hero\",\"Mood\":\"fine\"}],\"Version\":3}");
        Assert.Empty(value.StaticObjectsData);
        var hero = Assert.Single(value.PersonObjectsData);
        Assert.Equal(("Hero", 0, 0, false), (hero.Name, hero.PX, hero.PY, hero.Active));
        // Parse fills the dictionary as well as the lists, and both hold the same object, so a
        // change made through one is seen through the other.
        Assert.Same(hero, value.DataDictionary["Hero"]);
    }

    /// <summary>
    /// Each damaged text is paired with a part of the reason the log must give. Some are not JSON,
    /// the others are valid JSON of the wrong shape or type; the last lacks its closing "]}".
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not JSON")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"StaticObjectsData\":{}}", "\"StaticObjectsData\" is not a list")]
    [InlineData("{\"PersonObjectsData\":[{\"Name\":\"Hero\",\"PX\":1.5}]}", "\"PX\" is not a whole number")]
    [InlineData("{\"PersonObjectsData\":[{\"Name\":\"Hero\",\"Active\":\"yes\"}]}", "\"Active\" is not true or false")]
    [InlineData("{\"StaticObjectsData\":[{\"Name\":\"House\",\"State\":\"Ruin\"}", "not JSON")]   // cut off mid-write
    public void A_file_that_does_not_parse_is_reported_by_name_kept_aside_and_read_as_an_empty_home(string text, string reason)
    {
        using var folder = new TempFolder();
        var path = folder.File(IsoResource.FileName);
        File.WriteAllText(path, text);
        var store = new IsoResource(path);
        // The capture has to start before LoadNow, because the damage is reported during the load
        // itself.
        using var log = new LogCapture();
        int completions = 0;
        // A counter, not a flag, so that a second completion would show up too.
        store.OnLoadComplete += _ => completions++;
        store.LoadNow();

        Assert.Equal(1, completions);
        Assert.True(store.IsLoaded);
        Assert.Empty(store.Value.StaticObjectsData);
        Assert.Empty(store.Value.PersonObjectsData);
        var error = Assert.Single(log.Errors);
        Assert.Contains(path, error);
        Assert.Contains(reason, error);
        // The damaged file is moved rather than copied: its path is free again and the text lives
        // on under ".broken".
        Assert.False(File.Exists(path));
        Assert.Equal(text, File.ReadAllText(path + ".broken"));

        // The home goes on: the next change writes a good file.
        store.ApplyResourceData(new StaticIsoResourceData("House", "Ruin"));
        store.Save();
        Assert.Equal("{\"StaticObjectsData\":[{\"Name\":\"House\",\"State\":\"Ruin\"}],\"PersonObjectsData\":[]}", File.ReadAllText(path));

        // Damaged again: the earlier copy stays, this one is kept beside it.
        File.WriteAllText(path, text + " again");
        // A fresh store meets the damaged text. As ".broken" is taken by the first copy, the new
        // one goes to ".broken.2" and neither is lost.
        new IsoResource(path).LoadNow();
        Assert.Equal(text, File.ReadAllText(path + ".broken"));
        Assert.Equal(text + " again", File.ReadAllText(path + ".broken.2"));
    }

    [Fact]
    public void A_failed_write_is_reported_keeps_the_old_file_and_later_saves_still_write()
    {
        using var folder = new TempFolder();
        var data = new RemovableFolder(folder);
        var path = data.File(IsoResource.FileName);
        var store = new IsoResource(path);
        store.LoadNow();
        store.ApplyResourceData(new StaticIsoResourceData("House", "Ruin"));
        store.Save();
        var good = File.ReadAllText(path);

        // The data folder's disk goes away: the next write breaks off.
        data.Unplug();
        using (var log = new LogCapture())
        {
            store.ApplyResourceData(new StaticIsoResourceData("House", "Repaired"));
            store.Save();
            var error = Assert.Single(log.Errors);
            Assert.Contains(path, error);
        }
        Assert.Equal(1, store.FailedWrites);
        Assert.Equal("Repaired", store.Value.StaticObjectsData[0].State);   // kept in memory for the next write

        data.Plug();
        Assert.Equal(good, File.ReadAllText(path));
        // The listing returns paths that start with the folder as given, so the one entry equals
        // the path built by File. A leftover from the broken write would make a second entry.
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(data.Path));   // no temporary file left either
        // This save writes the whole home, so the Repaired state from the failed write reaches the
        // disk along with Hero.
        store.ApplyResourceData(new PersonIsoResourceData("Hero", 1, 1, true));
        store.Save();
        Assert.Contains("\"State\":\"Repaired\"", File.ReadAllText(path));
        Assert.Contains("\"Name\":\"Hero\"", File.ReadAllText(path));
    }

    [Fact]
    public void A_save_asked_for_while_one_writes_is_folded_into_one_more_write()
    {
        using var folder = new TempFolder();
        var data = new RemovableFolder(folder);
        var path = data.File(IsoResource.FileName);
        var store = new IsoResource(path);
        store.LoadNow();
        data.Unplug();   // every write fails and logs, and the log asks for saves
        int asked = 0;
        void SaveAgain(string text, string stack, LogLevel level)
        {
            // The old value of asked is tested, so the first two messages pass and apply N1 and
            // N2, and later ones return. Without this limit each failed write would log, ask for
            // two more saves and never end.
            if (asked++ >= 2) return;
            store.ApplyResourceData(new StaticIsoResourceData("House", "N" + asked));
            store.Save();
            store.Save();
        }
        Log.MessageLogged += SaveAgain;
        try
        {
            store.Save();
        }
        finally
        {
            // The event is static and would carry the handler into later tests, so it is removed
            // even if Save throws.
            Log.MessageLogged -= SaveAgain;
        }
        // The first write, then one more for each write it was asked for meanwhile (two during the first, two during the second).
        Assert.Equal(5, store.FailedWrites);
        Assert.Equal("N2", store.Value.StaticObjectsData.Single().State);
        data.Plug();
        store.Save();
        Assert.Contains("N2", File.ReadAllText(path));
    }

    /// <summary>
    /// A data folder reached through a link, as one on a disk that can go away: <see cref="Unplug"/> points the link
    /// nowhere (no write can reach the folder, and the files in it stay as they were), <see cref="Plug"/> back.
    /// </summary>
    sealed class RemovableFolder
    {
        readonly string _disk, _nowhere;

        public RemovableFolder(TempFolder folder)
        {
            _disk = folder.File("disk");
            // Nothing is created at this path, so a link aimed at it leads nowhere and writes
            // through it fail.
            _nowhere = folder.File("unplugged");
            Path = folder.File("data");
            Directory.CreateDirectory(_disk);
            // The full name is needed because this class has its own File method and Path
            // property, which hide the System.IO types.
            System.IO.File.CreateSymbolicLink(Path, _disk);
        }

        public string Path { get; }

        public string File(string name) => System.IO.Path.Combine(Path, name);

        public void Unplug() => Relink(_nowhere);

        public void Plug() => Relink(_disk);

        void Relink(string target)
        {
            // Deleting removes the link alone and leaves the folder it pointed to with its files.
            // It must come first, since a link can't be created on a path that is taken.
            System.IO.File.Delete(Path);
            System.IO.File.CreateSymbolicLink(Path, target);
        }
    }

    /// <summary>Waits (a guard against a hang, not a timing assertion) until every background read has completed.</summary>
    static void WaitForWorkers() =>
        Assert.True(SpinWait.SpinUntil(() => AsyncTaskManager.asyncTasks.All(t => t.IsDone), TimeSpan.FromSeconds(30)), "the reads did not finish");

    [Fact]
    public void The_file_is_read_on_a_worker_and_the_load_completes_on_the_main_thread()
    {
        using var folder = new TempFolder();
        var path = folder.File(IsoResource.FileName);
        File.WriteAllText(path, "{\"StaticObjectsData\":[{\"Name\":\"House\",\"State\":\"Repaired\"}],\"PersonObjectsData\":[]}");
        var world = GameRun.Restart();
        new SceneObject("Provider").AddComponent<ComponentProvider>();
        new SceneObject("RoutineRunner").AddComponent<RoutineRunner>();
        // The instance isn't kept, because WaitForWorkers reads the static task list. It has to
        // exist before Load is called.
        _ = new AsyncTaskManager();
        var store = new IsoResource(path);
        int mainThread = Environment.CurrentManagedThreadId, completedOn = -1;
        store.OnLoadComplete += _ => completedOn = Environment.CurrentManagedThreadId;
        store.Load();
        Assert.False(store.IsLoaded);   // not before the main thread's poll
        // The read must be over before the single Step below. Otherwise that frame could come too
        // early and the test would fail by chance.
        WaitForWorkers();
        world.Step(1f / 60f);
        Assert.True(store.IsLoaded, "the load completes");
        Assert.Equal(mainThread, completedOn);
        Assert.Equal("Repaired", store.Value.StaticObjectsData.Single().State);

        // A missing file is an empty home.
        var none = new IsoResource(folder.File("none.json"));
        none.Load();
        WaitForWorkers();
        world.Step(1f / 60f);
        Assert.True(none.IsLoaded);
        Assert.Empty(none.Value.DataDictionary);
    }
}
