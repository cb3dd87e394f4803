/*
 * Writes preference files, good and damaged, into a temporary folder and checks what a
 * FilePreferenceStore makes of them. Loading, reporting, setting damaged files aside and clearing
 * old temporary files all happen in the constructor, so a test prepares the folder first and then
 * creates a store. Values reach the disk only with Save, and a second store on the same path shows
 * what was really written. Fill and AssertFilled are a pair and have to be changed together, and
 * LogCapture collects the errors that the tests count.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Host;

/// <summary>The file-backed preference store: round trips, and saves that a crash can't turn into lost data.</summary>
public class PreferencesTests
{
    /// <summary>
    /// The values are picked to break a careless format: a negative number, floats that are later
    /// compared exactly, and text with quotes and letters outside ASCII.
    /// </summary>
    static void Fill(IPreferenceStore store)
    {
        store.SetInt("level", 42);
        store.SetInt("negative", -7);
        store.SetFloat("volume", 0.1f);
        store.SetFloat("big", 123456.78f);
        store.SetString("name", "Пётр №1 \"quoted\"");
        store.SetString("empty", "");
    }

    static void AssertFilled(IPreferenceStore store)
    {
        Assert.Equal(42, store.GetInt("level"));
        Assert.Equal(-7, store.GetInt("negative"));
        Assert.Equal(0.1f, store.GetFloat("volume"));
        Assert.Equal(123456.78f, store.GetFloat("big"));
        Assert.Equal("Пётр №1 \"quoted\"", store.GetString("name"));
        // An empty text is a stored value, so the key exists and the default is not used.
        Assert.True(store.HasKey("empty"));
        Assert.Equal("", store.GetString("empty", "default"));
    }

    [Fact]
    public void Saved_values_come_back_in_a_new_store_with_their_types()
    {
        GameRun.NewWorld();
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var store = new FilePreferenceStore(path);
        Fill(store);
        store.Save();

        var again = new FilePreferenceStore(path);
        AssertFilled(again);
        Assert.Equal(5, again.GetInt("name", 5));   // a text is not an integer
        again.DeleteKey("level");
        again.Save();
        // The deletion has to reach the disk as well, so a third store reads the file afresh.
        Assert.False(new FilePreferenceStore(path).HasKey("level"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_temporary_file_left_by_an_interrupted_save_is_never_read()
    {
        GameRun.NewWorld();
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("prefs.json");
        var store = new FilePreferenceStore(path);
        Fill(store);
        store.Save();
        // Holds level 1 where the real file has 42, so reading it by mistake would show in
        // AssertFilled.
        File.WriteAllText(path + ".tmp", "{\"level\": {\"t\": \"i\", \"v\": 1");   // cut off mid-write

        var again = new FilePreferenceStore(path);
        AssertFilled(again);
        Assert.Empty(log.Errors);

        again.SetInt("level", 43);
        again.Save();
        Assert.Equal(43, new FilePreferenceStore(path).GetInt("level"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Four files with nothing to rescue: cut off inside the only entry, empty, well-formed but not
    /// an object, and an integer entry that holds text.
    /// </summary>
    [Theory]
    [InlineData("{\"level\": {\"t\": \"i\", \"v\": 4")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"level\": {\"t\": \"i\", \"v\": \"four\"}}")]
    public void A_broken_file_is_reported_and_kept_aside_and_the_store_starts_empty(string broken)
    {
        GameRun.NewWorld();
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("prefs.json");
        File.WriteAllText(path, broken);

        var store = new FilePreferenceStore(path);
        Assert.Empty(store.Keys);
        var error = Assert.Single(log.Errors);
        Assert.Contains(path, error);
        Assert.Equal(broken, File.ReadAllText(path + ".broken"));

        Fill(store);
        store.Save();
        AssertFilled(new FilePreferenceStore(path));
        // The next save writes a good file under the real name and must leave the copy as it was.
        Assert.Equal(broken, File.ReadAllText(path + ".broken"));
    }

    /// <summary>
    /// Each row gives the file, the values that survive and a part of the one report. Of a key
    /// given twice the last value wins; a float written as text is accepted; entries complete
    /// before a cut are kept. In the fourth row 4294967296 is too large for an int, b has no type,
    /// c an unknown one and d is no entry at all, so only the empty text e is left.
    /// </summary>
    [Theory]
    [InlineData("{\"music\":{\"t\":\"i\",\"v\":0},\"music\":{\"t\":\"i\",\"v\":1}}", "music=1", "twice")]
    [InlineData("{\"a\":{\"t\":\"i\",\"v\":1},\"b\":{\"t\":\"i\",\"v\":\"x\"},\"c\":{\"t\":\"s\",\"v\":\"ok\"}}", "a=1 c=ok", "\"b\" is not an integer")]
    [InlineData("{\"a\":{\"t\":\"f\",\"v\":\"0.5\"},\"b\":{\"t\":\"f\",\"v\":\"half\"}}", "a=0.5", "\"b\" is not a float")]
    [InlineData("{\"a\":{\"t\":\"i\",\"v\":4294967296},\"b\":{\"v\":1},\"c\":{\"t\":\"q\",\"v\":1},\"d\":7,\"e\":{\"t\":\"s\",\"v\":\"\"}}", "e=", "unknown type")]
    [InlineData("{\"a\":{\"t\":\"i\",\"v\":1},\"b\":{\"t\":\"s\",\"v\":\"cut off", "a=1", "not well-formed")]
    [InlineData("{\"a\":{\"t\":\"i\",\"v\":1},\"b\":{\"t\":\"s\",\"v\":[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]}}", "a=1", "not well-formed")]
    [InlineData("{\"a\":{\"t\":\"i\",\"v\":1},\"b\":{\"t\":\"s\",\"v\":[1]}}", "a=1", "\"b\" is not a text")]
    public void A_damaged_file_is_reported_copied_aside_and_every_readable_value_is_kept(string damaged, string kept, string reason)
    {
        GameRun.NewWorld();
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("prefs.json");
        File.WriteAllText(path, damaged);

        var store = new FilePreferenceStore(path);

        // Sorted, so that the comparison doesn't depend on the order in which the store lists its
        // keys.
        Assert.Equal(kept, string.Join(" ", store.Keys.Order(StringComparer.Ordinal).Select(k => k + "=" + Shown(store, k))));
        var error = Assert.Single(log.Errors);
        Assert.Contains(path, error);
        Assert.Contains(reason, error);
        Assert.Equal(damaged, File.ReadAllText(path + ".broken"));
        store.Save();
        var again = new FilePreferenceStore(path);
        Assert.Equal(store.Keys.Order(), again.Keys.Order());
        Assert.Single(log.Errors);   // the saved file reads cleanly
    }

    /// <summary>
    /// Finds the type by trying text, then integer, then float, since a getter of the wrong type
    /// returns its default. For an integer 1, GetString gives "\0" and GetInt gives 1; for 0.5 both
    /// give their defaults and GetFloat answers. It works only for values that differ from those
    /// defaults.
    /// </summary>
    static string Shown(IPreferenceStore store, string key) =>
        store.GetString(key, "\0") is var s && s != "\0" ? s
        : store.GetInt(key, int.MinValue) is var i && i != int.MinValue ? i.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : store.GetFloat(key).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Each_damaged_start_keeps_its_own_copy()
    {
        GameRun.NewWorld();
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("prefs.json");
        string[] damaged = { "{\"a\": 1", "[2]", "{\"c\": 3" };
        foreach (var text in damaged)
        {
            File.WriteAllText(path, text);
            new FilePreferenceStore(path);
        }
        // The copies are numbered from the second on, and comparing them in order shows that no
        // later start overwrote an earlier copy.
        Assert.Equal(damaged, new[] { ".broken", ".broken.2", ".broken.3" }.Select(end => File.ReadAllText(path + end)));
        Assert.Equal(3, log.Errors.Count());
    }

    [Fact]
    public void A_file_too_large_for_preferences_is_moved_aside_unread()
    {
        GameRun.NewWorld();
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("prefs.json");
        // SetLength makes the file one byte larger than the limit without the test having to write
        // that much.
        using (var big = File.Create(path)) big.SetLength(FilePreferenceStore.maxFileBytes + 1);

        var store = new FilePreferenceStore(path);

        Assert.Empty(store.Keys);
        Assert.Contains("bytes long", Assert.Single(log.Errors));
        // This file is moved, so nothing is left under the real name.
        Assert.False(File.Exists(path));
        Assert.Equal(FilePreferenceStore.maxFileBytes + 1, new FileInfo(path + ".broken").Length);
    }

    /// <summary>Ways a save can fail: the file's name taken by a folder, a data folder that can't be made.</summary>
    public static TheoryData<string> Blocked => new() { "folder", "parent" };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void A_failed_save_is_reported_once_the_game_goes_on_and_a_later_save_succeeds(string blocked)
    {
        GameRun.NewWorld();
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var parent = folder.File("data");
        var path = Path.Combine(parent, "prefs.json");
        // Either a folder sits where the file should go, or a file sits where its parent folder
        // should be; both make the save fail without any change of permissions.
        if (blocked == "folder") Directory.CreateDirectory(path);
        else File.WriteAllText(parent, "a file where the data folder should be");
        var store = new FilePreferenceStore(path);
        Fill(store);

        store.Save();
        store.SetInt("level", 43);
        store.Save();

        Assert.NotNull(store.SaveError);
        // Two saves have failed by now, but only the first is logged; SaveError is what still
        // shows the failure.
        var error = Assert.Single(log.Errors);
        Assert.Contains(path, error);
        // The failed saves must not leave temporary files beside the folder.
        if (blocked == "folder") Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(parent));

        if (blocked == "folder") Directory.Delete(path);
        else File.Delete(parent);
        // The same store still holds its values, so once the way is free the save writes
        // everything, with the later level 43, and clears SaveError.
        store.Save();

        Assert.Null(store.SaveError);
        Assert.Single(log.Errors);
        Assert.Equal(43, new FilePreferenceStore(path).GetInt("level"));
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(parent));
    }

    [Fact]
    public async Task Two_games_saving_the_same_file_at_once_both_go_on()
    {
        // No world: the stores need none, and after the await the test may go on on another thread.
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("prefs.json");
        var stores = new[] { new FilePreferenceStore(path), new FilePreferenceStore(path) };
        for (int s = 0; s < stores.Length; s++) stores[s].SetInt("who", s);

        // Holds both tasks until each is running, so that their 200 saves really overlap.
        using var start = new Barrier(stores.Length);
        var saving = stores.Select(store => Task.Run(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < 200; i++) store.Save();
        })).ToArray();
        await Task.WhenAll(saving);

        Assert.All(stores, s => Assert.Null(s.SaveError));
        Assert.Empty(log.Errors);
        // Either store may have saved last, so 0 and 1 are both right; -1 would mean that the key
        // was lost.
        Assert.Contains(new FilePreferenceStore(path).GetInt("who", -1), new[] { 0, 1 });
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void Temporary_files_of_ended_or_old_saves_are_removed_at_start_and_a_running_save_keeps_its_own()
    {
        GameRun.NewWorld();
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        // Runs a command that ends at once, to get the id of a process that is no longer running.
        // The test needs a program called "true" on the machine.
        using (var ended = System.Diagnostics.Process.Start("true")!)
        {
            ended.WaitForExit();
            File.WriteAllText(path + "." + ended.Id + "-dead.tmp", "{");
        }
        // This process is still running, so here only the age of two hours marks the file as left
        // over.
        var old = path + "." + Environment.ProcessId + "-old.tmp";
        File.WriteAllText(old, "{");
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-2));
        File.WriteAllText(path + ".tmp", "{");
        // Has a running process's id and a fresh time, so it may belong to a save in progress and
        // has to stay.
        var running = path + "." + Environment.ProcessId + "-live.tmp";
        File.WriteAllText(running, "{");
        File.WriteAllText(folder.File("other.json.tmp"), "{");

        new FilePreferenceStore(path);

        // Only the live file and the one of another preference file remain. The store saved
        // nothing, so prefs.json itself doesn't exist either.
        Assert.Equal(new[] { folder.File("other.json.tmp"), running }.Order(), Directory.GetFiles(folder.Path).Order());
    }
}
