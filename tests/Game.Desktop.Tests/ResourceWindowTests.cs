using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>The player's resources in the window: shown in the lobby, refilled by the clock, kept across a restart.</summary>
public sealed class ResourceWindowTests : IDisposable
{
    readonly string _home = Path.Combine(Path.GetTempPath(), "qelvar-home-" + Guid.NewGuid().ToString("N"));

    string DataFolder => Path.Combine(_home, AppPaths.GameFolderName);

    public ResourceWindowTests() => Directory.CreateDirectory(DataFolder);

    public void Dispose()
    {
        try { Directory.Delete(_home, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    FilePreferenceStore Prefs() => new(Path.Combine(DataFolder, "prefs.json"));

    [Fact]
    public void The_lobby_shows_energy_gold_and_stars_energy_comes_back_by_the_clock_and_the_values_survive_a_restart()
    {
        var prefs = Prefs();
        prefs.SetInt("energy", 3);
        // The next point is due 20 seconds from now: long enough for the game to start, short enough to wait for.
        prefs.SetString("energy_time", StoredTime.Format(DateTime.UtcNow.AddSeconds(-880)));
        prefs.SetInt("gold", 1234);
        prefs.SetInt("stars", 56);
        // A player past the lobby tutorial: the boot keeps the saved values.
        prefs.SetInt(Loader.TutorialKey, 1);
        prefs.Save();

        using (var game = WindowRun.StartIn(_home))
        {
            game.PressStart();
            game.WaitFor("energy=3", "gold=1234", "stars=56");
            // The band across the top of the 540 x 960 window, with the words in their colour.
            var c = LobbyHud.TextColor;
            int words = WindowRun.CountPixels(game.Screenshot(), 0, 0, 540, 75, p => Math.Abs(p.R - c.r) + Math.Abs(p.G - c.g) + Math.Abs(p.B - c.b) < 60);
            Assert.True(words > 300, $"only {words} pixels of the resources' words are drawn");
            game.WaitFor("energy=4", "gold=1234", "stars=56");
        }   // the game is killed here

        var stored = Prefs();
        Assert.Equal((4, 1234, 56), (stored.GetInt("energy"), stored.GetInt("gold"), stored.GetInt("stars")));
        Assert.True(StoredTime.TryParse(stored.GetString("energy_time"), out var periodStart));
        Assert.InRange(DateTime.UtcNow - periodStart, TimeSpan.Zero, TimeSpan.FromMinutes(2));

        using var again = WindowRun.StartIn(_home);
        again.PressStart();
        again.WaitFor("energy=4", "gold=1234", "stars=56");
        var (code, output) = again.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }
}
