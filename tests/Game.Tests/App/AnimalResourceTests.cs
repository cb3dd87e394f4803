/*
 * Checks how named animal records are loaded, changed, saved and recovered, through a ResourceRun
 * that each test owns. Each call to _run.Start begins a new run over the same folder, so tests
 * save, start again and compare what came back. CreateAndApplyResourceData only records a change;
 * a save makes it visible and writes the file. The failure tests put broken bytes or a folder at
 * the file's path, then check the logged error, what is left on disk and that a later save works.
 */
using System.Text;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.App;

/// <summary>"Animals.json": read by a worker, merged by name, written atomically, and set aside when it is broken.</summary>
public class AnimalResourceTests : IDisposable
{
    readonly ResourceRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Written without a byte order mark, so the file holds just the bytes of the text.
    /// </summary>
    void WriteFile(string text) => File.WriteAllText(_run.AnimalsPath, text, new UTF8Encoding(false));

    /// <summary>
    /// Lists the records in the order of Data, with repeated names kept. DataDictionary, by
    /// contrast, has one record for each name.
    /// </summary>
    static string[] Entries(AnimalResource animals) => animals.Value.Data.Select(d => d.Name + "=" + d.State).ToArray();

    [Fact]
    public void The_file_is_read_its_records_change_by_name_and_it_is_written_back_whole()
    {
        // "Extra" is a key the resource doesn't know. It doesn't stop the load, and it is gone
        // from the file after the save.
        WriteFile("""{"Data":[{"Name":"cat","State":2},{"Name":"dog","State":1},{"Name":"cat","State":1}],"Extra":true}""");
        _run.Start();
        var animals = _run.Animals;
        Assert.Equal(["cat=Active", "dog=Disable", "cat=Disable"], Entries(animals));
        Assert.Equal(AnimalState.Active, animals.Value.DataDictionary["cat"].State);   // a name listed twice: the first counts

        animals.CreateAndApplyResourceData("dog", AnimalState.Active);
        animals.CreateAndApplyResourceData("owl", AnimalState.Disable);
        // The second change to the same new name wins, so "owl" is added once, with State 0.
        animals.CreateAndApplyResourceData("owl", AnimalState.None);
        // Data of another resource's type is accepted without an error and changes nothing.
        animals.ApplyResourceData(new NumericResourceData(1, true));
        Assert.Equal(AnimalState.Disable, animals.Value.DataDictionary["dog"].State);   // nothing changes before the save
        _run.Manager.SaveModification(animals);

        // Only the first "cat" is reachable by name, but the second keeps its place and state.
        // "dog" changes where it stands, from 1 to 2, and the new "owl" goes to the end.
        Assert.Equal("""{"Data":[{"Name":"cat","State":2},{"Name":"dog","State":2},{"Name":"cat","State":1},{"Name":"owl","State":0}]}""",
            File.ReadAllText(_run.AnimalsPath));
        // The full listing proves that the write left no temporary file behind. Ordinal order puts
        // the capital A before the small p.
        Assert.Equal(new[] { "Animals.json", "prefs.json" }, Directory.GetFiles(_run.Folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        _run.Start();
        Assert.Equal(["cat=Active", "dog=Active", "cat=Disable", "owl=None"], Entries(_run.Animals));
    }

    [Fact]
    public void Names_outside_plain_letters_survive_the_round_trip()
    {
        _run.Start();
        // The name mixes Cyrillic, quotes and a line break, so both the text encoding and the JSON
        // escaping have to work in each direction.
        _run.Animals.CreateAndApplyResourceData("кот \"Барсик\"\n", AnimalState.Active);
        _run.Manager.SaveModification(_run.Animals);
        _run.Start();
        Assert.Equal(["кот \"Барсик\"\n=Active"], Entries(_run.Animals));
    }

    /// <summary>
    /// Each row has a label, the bytes to store and a part of the expected error; null bytes mean a
    /// folder. Entries are counted from 0, so "entry 1" is the second one. The nested row has 40
    /// brackets opened and 40 closed, so it is refused for its depth and not for being cut off.
    /// </summary>
    public static TheoryData<string, byte[]?, string> BrokenFiles => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("""{"Data":[{"Name":"cat","""), "it is not JSON" },
        { "a list of numbers", Encoding.UTF8.GetBytes("[1,2,3]"), "it is not a JSON object" },
        { "Data not a list", Encoding.UTF8.GetBytes("""{"Data":5}"""), "\"Data\" is not a list" },
        { "a state in words", Encoding.UTF8.GetBytes("""{"Data":[{"Name":"cat","State":"Active"}]}"""), "\"State\" is not a whole number" },
        { "an entry not an object", Encoding.UTF8.GetBytes("""{"Data":[{"Name":"cat","State":2},"dog"]}"""), "entry 1 of \"Data\" is not an object" },
        { "not UTF-8", [0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x7D], "it is not UTF-8 text" },
        { "deeply nested", Encoding.UTF8.GetBytes("""{"Data":""" + new string('[', 40) + new string(']', 40) + "}"), "it is not JSON" },
        { "a folder in its place", null, "it is a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_reported_kept_aside_and_the_game_still_loads(string kind, byte[]? bytes, string reason)
    {
        // The inner folder makes sure that the one in the way isn't empty, so it has to be moved
        // with its contents.
        if (bytes is null) Directory.CreateDirectory(Path.Combine(_run.AnimalsPath, "inside"));
        else File.WriteAllBytes(_run.AnimalsPath, bytes);

        using var log = new LogCapture();
        _run.Start();   // asserts that the manager reported its load
        Assert.Empty(_run.Animals.Value.Data);
        var error = Assert.Single(log.Errors);
        Assert.Contains(_run.AnimalsPath, error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.Contains(_run.AnimalsPath + ".broken", error, StringComparison.Ordinal);
        // The copy must match byte for byte, so that nothing of the player's file is lost. The
        // label tells which row failed.
        if (bytes is null) Assert.True(Directory.Exists(_run.AnimalsPath + ".broken"), kind);
        else Assert.Equal(bytes, File.ReadAllBytes(_run.AnimalsPath + ".broken"));
        // The path has to be free again, or the save below could not put a new file there.
        Assert.False(Path.Exists(_run.AnimalsPath));

        _run.Animals.CreateAndApplyResourceData("cat", AnimalState.Active);
        _run.Manager.SaveModification(_run.Animals);
        _run.Start();
        Assert.Equal(["cat=Active"], Entries(_run.Animals));
    }

    [Fact]
    public void A_second_broken_file_never_replaces_the_copy_of_the_first()
    {
        WriteFile("first {");
        _run.Start();
        WriteFile("second {");
        // Capturing starts after the first broken file was handled, so the single error belongs to
        // the second.
        using var log = new LogCapture();
        _run.Start();
        Assert.Equal("first {", File.ReadAllText(_run.AnimalsPath + ".broken"));
        // The first copy takes ".broken" and the next one gets a number, starting at 2.
        Assert.Equal("second {", File.ReadAllText(_run.AnimalsPath + ".broken.2"));
        Assert.Contains(_run.AnimalsPath + ".broken.2", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_asked_for_while_the_file_is_read_lands_on_what_it_held()
    {
        WriteFile("""{"Data":[{"Name":"cat","State":2}]}""");
        var manager = _run.Start(load: false);
        // Starts the read, whose result isn't taken over until FinishLoads. The change and the
        // save below fall in between.
        manager.LoadResources();
        _run.Animals.CreateAndApplyResourceData("dog", AnimalState.Active);
        manager.SaveModification(_run.Animals);
        // The save has to wait here. Writing at once would store only "dog" and lose the "cat"
        // that is still being read.
        Assert.Equal("""{"Data":[{"Name":"cat","State":2}]}""", File.ReadAllText(_run.AnimalsPath));

        _run.FinishLoads();
        // The waiting change is merged into what the file held, and the delayed save then writes
        // both.
        Assert.Equal(["cat=Active", "dog=Active"], Entries(_run.Animals));
        Assert.Equal("""{"Data":[{"Name":"cat","State":2},{"Name":"dog","State":2}]}""", File.ReadAllText(_run.AnimalsPath));
    }

    [Fact]
    public void A_write_that_fails_is_reported_and_the_next_save_writes_everything()
    {
        _run.Start();
        var animals = _run.Animals;
        Directory.CreateDirectory(_run.AnimalsPath);   // the file can't be replaced now
        using var log = new LogCapture();
        animals.CreateAndApplyResourceData("cat", AnimalState.Active);
        _run.Manager.SaveModification(animals);
        Assert.Equal(1, animals.FailedWrites);
        Assert.Contains(_run.AnimalsPath, Assert.Single(log.Errors), StringComparison.Ordinal);
        // A failed write must also remove the temporary file it made.
        Assert.Empty(Directory.GetFiles(_run.Folder.Path, "*.tmp"));

        Directory.Delete(_run.AnimalsPath);
        animals.CreateAndApplyResourceData("dog", AnimalState.Disable);
        _run.Manager.SaveModification(animals);
        _run.Start();
        // "cat" was applied by the save that failed, and it stayed in memory. The next save writes
        // the whole list and not only "dog".
        Assert.Equal(["cat=Active", "dog=Disable"], Entries(_run.Animals));
    }

    [Fact]
    public void A_save_asked_for_during_a_write_is_folded_into_one_more_write_after_it()
    {
        _run.Start();
        var animals = _run.Animals;
        // The folder makes the write fail, and the error logged for it gives the test a way to run
        // code in the middle of a save.
        Directory.CreateDirectory(_run.AnimalsPath);
        int inner = 0;
        void SaveAgain(string text, string stack, LogLevel level)
        {
            // Only the first error asks for more saves. Without the counter each failed write
            // would start others, without end.
            if (level != LogLevel.Error || inner++ > 0) return;
            animals.CreateAndApplyResourceData("dog", AnimalState.Active);
            animals.Save();
            animals.Save();
        }
        // The event is static, so the handler is removed in finally. Left in place, it would run
        // on errors logged by other tests.
        Log.MessageLogged += SaveAgain;
        try
        {
            animals.CreateAndApplyResourceData("cat", AnimalState.Active);
            animals.Save();
        }
        finally { Log.MessageLogged -= SaveAgain; }
        Assert.Equal(3, animals.FailedWrites);   // the write, then one for each save asked for during it
        // Both changes are in memory although no write succeeded.
        Assert.Equal(["cat=Active", "dog=Active"], Entries(animals));
    }
}
