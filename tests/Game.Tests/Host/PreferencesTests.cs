using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Host;

/// <summary>The file-backed preference store: round trips, and saves that a crash can't turn into lost data.</summary>
public class PreferencesTests
{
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
        Assert.True(store.HasKey("empty"));
        Assert.Equal("", store.GetString("empty", "default"));
    }

    [Fact]
    public void Saved_values_come_back_in_a_new_store_with_their_types()
    {
        new World();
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
        Assert.False(new FilePreferenceStore(path).HasKey("level"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_temporary_file_left_by_an_interrupted_save_is_never_read()
    {
        new World();
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("prefs.json");
        var store = new FilePreferenceStore(path);
        Fill(store);
        store.Save();
        File.WriteAllText(path + ".tmp", "{\"level\": {\"t\": \"i\", \"v\": 1");   // cut off mid-write

        var again = new FilePreferenceStore(path);
        AssertFilled(again);
        Assert.Empty(log.Errors);

        again.SetInt("level", 43);
        again.Save();
        Assert.Equal(43, new FilePreferenceStore(path).GetInt("level"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("{\"level\": {\"t\": \"i\", \"v\": 4")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"level\": {\"t\": \"i\", \"v\": \"four\"}}")]
    public void A_broken_file_is_reported_and_kept_aside_and_the_store_starts_empty(string broken)
    {
        new World();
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
        Assert.Equal(broken, File.ReadAllText(path + ".broken"));
    }
}
