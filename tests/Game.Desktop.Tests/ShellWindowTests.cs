using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>The shell's services in the window: the stored language of the texts and the banner of missed notifications.</summary>
public class ShellWindowTests : IDisposable
{
    readonly string _home = Path.Combine(Path.GetTempPath(), "qelvar-home-" + Guid.NewGuid().ToString("N"));

    string DataFolder => Path.Combine(_home, AppPaths.GameFolderName);

    public ShellWindowTests() => Directory.CreateDirectory(DataFolder);

    public void Dispose()
    {
        try { Directory.Delete(_home, true); } catch (IOException) { }
    }

    void StoreLanguage(string tag)
    {
        var prefs = new FilePreferenceStore(Path.Combine(DataFolder, "prefs.json"));
        prefs.SetString(LocalizationManager.CURRENT_LANGUAGE_PREF, tag);
        prefs.Save();
    }

    /// <summary>The status line's band at the top of a 540 x 960 window: how many pixels are bright (its words).</summary>
    static (int bright, Raylib_cs.Color[] band) StatusBand(string png)
    {
        var (w, _, pixels) = WindowRun.ReadAll(png);
        var band = pixels.Take(w * 150).ToArray();
        return (band.Count(c => c.R > 180 && c.G > 180 && c.B > 180), band);
    }

    string Screenshot(string language)
    {
        StoreLanguage(language);
        var png = WindowRun.TempPng();
        var (code, output) = WindowRun.RunWithData(_home, "--level", "1", "--frames", "30", "--screenshot", png);
        Assert.True(code == 0, "exit code " + code + ": " + output);
        return png;
    }

    [Fact]
    public void The_status_line_is_drawn_in_the_stored_language()
    {
        var english = Screenshot("en_US");
        var russian = Screenshot("ru_RU");
        try
        {
            var (brightEn, en) = StatusBand(english);
            var (brightRu, ru) = StatusBand(russian);
            Assert.True(brightEn > 300 && brightRu > 300, $"the status line shows too little: {brightEn} and {brightRu} bright pixels");
            int differing = en.Zip(ru).Count(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) + Math.Abs(p.First.B - p.Second.B) > 90);
            Assert.True(differing > 300, $"the status lines in English and Russian differ in only {differing} pixels");
        }
        finally
        {
            File.Delete(english);
            File.Delete(russian);
        }
    }

    [Fact]
    public void A_notification_that_came_due_while_the_game_was_closed_shows_once_as_a_banner()
    {
        var file = Path.Combine(DataFolder, LocalNotificationScheduler.FileName);
        var scheduler = new LocalNotificationScheduler(file);
        scheduler.RegisterChannel(DesktopNotificationController.Channel);
        scheduler.SendNotification(new LocalNotification { Text = "Lives are full", FireTimeUtc = DateTime.UtcNow.AddMinutes(-5) }, "default");
        scheduler.SendNotification(new LocalNotification { Text = "Tomorrow", FireTimeUtc = DateTime.UtcNow.AddDays(1) }, "default");

        var first = WindowRun.TempPng();
        var second = WindowRun.TempPng();
        try
        {
            var (code, output) = WindowRun.RunWithData(_home, "--level", "1", "--frames", "8", "--screenshot", first);
            Assert.True(code == 0, "exit code " + code + ": " + output);
            // The banner's panel fills the top of the window, 20 to 135 pixels down in a 540 x 960 window.
            var c = NotificationBanner.PanelColor;
            bool Panel(Raylib_cs.Color p) => Math.Abs(p.R - c.r) + Math.Abs(p.G - c.g) + Math.Abs(p.B - c.b) < 12;
            int shown = WindowRun.CountPixels(first, 20, 20, 500, 115, Panel);
            Assert.True(shown > 500 * 115 / 2, $"only {shown} pixels of the banner's panel are drawn");

            var left = new LocalNotificationScheduler(file);
            Assert.Equal(["Tomorrow"], left.Scheduled.Select(n => n.Text));
            Assert.Empty(left.Displayed);

            (code, output) = WindowRun.RunWithData(_home, "--level", "1", "--frames", "8", "--screenshot", second);
            Assert.True(code == 0, "exit code " + code + ": " + output);
            Assert.Equal(0, WindowRun.CountPixels(second, 20, 20, 500, 115, Panel));
        }
        finally
        {
            File.Delete(first);
            File.Delete(second);
        }
    }
}
