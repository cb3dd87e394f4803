/*
 * Plays the game in its window against a data folder that the test prepares and owns, then judges
 * the result from screenshots, status reports and the files left behind. Each test writes
 * preferences or notifications first and starts the game afterwards through WindowRun.StartIn, so
 * a later run finds what an earlier one stored. Every run is ended with Quit and must exit with
 * code 0.
 */
using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>The shell's services in the window: the stored language of the texts and the banner of missed notifications.</summary>
public class ShellWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the tests never share this folder.
    /// </summary>
    readonly string _home = Path.Combine(Path.GetTempPath(), "qelvar-home-" + Guid.NewGuid().ToString("N"));

    string DataFolder => Path.Combine(_home, AppPaths.GameFolderName);

    public ShellWindowTests() => Directory.CreateDirectory(DataFolder);

    public void Dispose()
    {
        // A game started with StartIn leaves a data home it was given in place, so the deletion
        // falls to this class.
        try { Directory.Delete(_home, true); } catch (IOException) { }
    }

    void StoreLanguage(string tag)
    {
        var prefs = new FilePreferenceStore(Path.Combine(DataFolder, "prefs.json"));
        prefs.SetString(LocalizationManager.CURRENT_LANGUAGE_PREF, tag);
        prefs.Save();
    }

    /// <summary>The band of the lobby's counts at the top of a 540 x 960 window (down to the level's): how many pixels are its words.</summary>
    static (int words, Raylib_cs.Color[] band) ResourcesBand(string png)
    {
        var (w, _, pixels) = WindowRun.ReadAll(png);
        // Pixels come row by row from the top, so taking w times a row count keeps whole rows. The
        // rectangle is in canvas units, two to a window pixel, hence the halving.
        var band = pixels.Take(w * (int)((LobbyHud.LevelRect.y + LobbyHud.LevelRect.height) / 2)).ToArray();
        var c = LobbyHud.TextColor;
        return (band.Count(p => Math.Abs(p.R - c.r) + Math.Abs(p.G - c.g) + Math.Abs(p.B - c.b) < 60), band);
    }

    /// <summary>The lobby's line of resources shown in the stored language, once the start button has led there.</summary>
    (int words, Raylib_cs.Color[] band) ResourcesIn(string language)
    {
        // Stored before the start, as the game is sent no language command here.
        StoreLanguage(language);
        using var game = WindowRun.StartIn(_home);
        game.PressStart();
        game.WaitFor(s => s.TryGetValue("energy", out var e) && e != "none", "the lobby showing its resources");
        var band = ResourcesBand(game.Screenshot());
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
        return band;
    }

    [Fact]
    public void The_lobbys_words_are_drawn_in_the_stored_language()
    {
        var (wordsEn, en) = ResourcesIn("en_US");
        var (wordsRu, ru) = ResourcesIn("ru_RU");
        Assert.True(wordsEn > 300 && wordsRu > 300, $"the line of resources shows too little: {wordsEn} and {wordsRu} pixels of words");
        // Zip compares pixels at the same position. The three channel differences are summed: 31
        // on each gives 93 and counts, 30 on each gives 90 and does not.
        int differing = en.Zip(ru).Count(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) + Math.Abs(p.First.B - p.Second.B) > 90);
        Assert.True(differing > 300, $"the lines in English and Russian differ in only {differing} pixels");
    }

    [Fact]
    public void A_notification_that_came_due_while_the_game_was_closed_shows_once_as_a_banner()
    {
        var file = Path.Combine(DataFolder, LocalNotificationScheduler.FileName);
        var scheduler = new LocalNotificationScheduler(file);
        scheduler.RegisterChannel(DesktopNotificationController.Channel);
        scheduler.SendNotification(new LocalNotification { Text = "Lives are full", FireTimeUtc = DateTime.UtcNow.AddMinutes(-5) }, "default");
        // Not due for a day, so it must outlast the first run.
        scheduler.SendNotification(new LocalNotification { Text = "Tomorrow", FireTimeUtc = DateTime.UtcNow.AddDays(1) }, "default");

        // The banner's panel fills the top of the window, 20 to 135 pixels down in a 540 x 960 window.
        var c = NotificationBanner.PanelColor;
        bool Panel(Raylib_cs.Color p) => Math.Abs(p.R - c.r) + Math.Abs(p.G - c.g) + Math.Abs(p.B - c.b) < 12;
        // The block ends this run before the file is read again below.
        using (var game = WindowRun.StartIn(_home, "--level", "1"))
        {
            game.WaitFor("banner=1");
            int shown = WindowRun.CountPixels(game.Screenshot(), 20, 20, 500, 115, Panel);
            // Half the area, 28750 pixels, leaves room for whatever is drawn over the panel.
            Assert.True(shown > 500 * 115 / 2, $"only {shown} pixels of the banner's panel are drawn");
            var (code, output) = game.Quit();
            Assert.True(code == 0, "exit code " + code + ": " + output);
        }

        var left = new LocalNotificationScheduler(file);
        Assert.Equal(["Tomorrow"], left.Scheduled.Select(n => n.Text));
        Assert.Empty(left.Displayed);

        using (var game = WindowRun.StartIn(_home, "--level", "1"))
        {
            game.WaitForMove();
            Assert.Equal(0, WindowRun.CountPixels(game.Screenshot(), 20, 20, 500, 115, Panel));
            // The screenshot shows one moment only; the reported states also reveal a banner that
            // came and went earlier.
            Assert.False(game.EverReported("banner=1"), "the banner showed again");
            var (code, output) = game.Quit();
            Assert.True(code == 0, "exit code " + code + ": " + output);
        }
    }
}
