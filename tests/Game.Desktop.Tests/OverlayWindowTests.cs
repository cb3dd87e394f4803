/*
 * Runs the game in a real window with its demo overlay and judges it from outside, by screenshots,
 * reported state and exit codes. The drawing tests take a rectangle from DemoOverlay, halve it
 * into window pixels and look for the expected colour there. A state report is awaited before each
 * screenshot or click, since the game runs as a separate process and its frames are not in step
 * with the test.
 */
using Qelvar.GameCore;

namespace Game.Desktop.Tests;

public class OverlayWindowTests
{
    // The window is 540 x 960: the overlay's 1080 x 1920 reference is drawn at half size.
    static (int x, int y, int w, int h) InPixels(RectF r) => ((int)(r.x / 2), (int)(r.y / 2), (int)(r.width / 2), (int)(r.height / 2));

    /// <summary>
    /// Compares channel by channel, limits included, and ignores alpha: with tolerance 12 an
    /// expected red of 100 accepts 88 to 112.
    /// </summary>
    static bool Near(Raylib_cs.Color c, Color32 expected, int tolerance = 12) =>
        Math.Abs(c.R - expected.r) <= tolerance && Math.Abs(c.G - expected.g) <= tolerance && Math.Abs(c.B - expected.b) <= tolerance;

    [Fact]
    public void A_label_with_Cyrillic_text_is_drawn_in_its_rectangle()
    {
        using var game = WindowRun.Start("--demo");
        game.WaitFor(_ => true, "a first frame");
        var png = game.Screenshot();
        var (x, y, w, h) = InPixels(DemoOverlay.TitleRect);
        int inside = WindowRun.CountPixels(png, x, y, w, h, c => Near(c, DemoOverlay.TitleColor, 30));
        // Eighteen bold letters 40 pixels high leave well over a thousand pixels of the text colour ...
        Assert.True(inside > 1000, $"only {inside} text-coloured pixels in the title's rectangle");
        // ... and none in a band of the same size just below it.
        int below = WindowRun.CountPixels(png, x, y + h + 10, w, h, c => Near(c, DemoOverlay.TitleColor, 30));
        Assert.Equal(0, below);
        game.Quit();
    }

    [Fact]
    public void A_missing_font_is_refused_naming_the_file()
    {
        // Run hands back the exit code and output of a game that ends by itself, so no window is
        // driven here.
        var (code, output) = WindowRun.Run("--demo", "--font", "/nonexistent/NoSuchFont.ttf");
        Assert.Equal(1, code);
        Assert.Contains("/nonexistent/NoSuchFont.ttf", output);
        Assert.Contains("--font", output);
    }

    [Fact]
    public void A_click_on_the_button_reaches_it()
    {
        using var game = WindowRun.Start("--demo");
        // Pins the starting count and a released pointer, so the later clicks=1 can only come from
        // the click below.
        game.WaitFor("clicks=0", "pointer=up");
        var (x, y, w, h) = InPixels(DemoOverlay.ButtonRect);
        int cx = x + w / 2, cy = y + h - 15;   // below the caption
        WindowRun.Click(game, WindowRun.Window(), cx, cy);
        game.WaitFor("clicks=1");
        var png = game.Screenshot();
        var pixel = WindowRun.Pixel(png, cx, cy);
        Assert.True(Near(pixel, DemoOverlay.ClickedColor), $"the button shows ({pixel.R}, {pixel.G}, {pixel.B}), not the clicked colour");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }
}
