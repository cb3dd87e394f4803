/*
 * Drives the desktop game from outside through WindowRun and judges it by what it shows, prints,
 * writes and returns as an exit code. A windowed test starts the game with options, waits until it
 * reports the state needed, then takes a screenshot or lets it play, and calls Quit for the exit
 * code and the collected output. Screenshots must come after the wait, and before Quit. The
 * refused option needs no window, so that test uses Run, which gives code and output directly.
 */
namespace Game.Desktop.Tests;

public class WindowTests
{
    [Fact]
    public void The_window_draws_the_first_scene_and_saves_a_screenshot()
    {
        using var game = WindowRun.Start("--demo");
        // The predicate accepts whatever state is reported, so the first report ends the wait.
        game.WaitFor(_ => true, "a first frame");
        var png = game.Screenshot();
        // The chip sits at the centre of the window, the background around it.
        var centre = WindowRun.Pixel(png, 270, 480);
        Assert.Equal((220, 40, 40), (centre.R, centre.G, centre.B));
        var corner = WindowRun.Pixel(png, 5, 5);
        Assert.NotEqual((220, 40, 40), (corner.R, corner.G, corner.B));
        var (code, output) = game.Quit();
        // The output goes into the failure message, so a bad exit code can be diagnosed from the
        // test result.
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }

    [Fact]
    public void Meshes_lines_and_masked_sprites_are_drawn_where_the_scene_puts_them()
    {
        using var game = WindowRun.Start("--demo");
        game.WaitFor(_ => true, "a first frame");
        var png = game.Screenshot();
        // 540 x 960 pixels over 10 world units: 96 pixels a unit, the origin at (270, 480), y down on screen.
        (int x, int y) At(float wx, float wy) => ((int)(270 + 96 * wx), (int)(480 - 96 * wy));
        (byte, byte, byte) Rgb(Qelvar.GameCore.Color32 c) => (c.r, c.g, c.b);
        (byte, byte, byte) Pixel((int x, int y) p)
        {
            var c = WindowRun.Pixel(png, p.x, p.y);
            return (c.R, c.G, c.B);
        }
        var background = Pixel((5, 5));
        var mesh = Qelvar.GameCore.DemoScene.MeshCentre;
        // 0.4 units is about 38 pixels right and down of the centre, still on the mesh; 0.6 units,
        // about 58 pixels, must already be background.
        Assert.Equal(Rgb(Qelvar.GameCore.DemoScene.MeshColor), Pixel(At(mesh.X + 0.4f, mesh.Y - 0.4f)));
        Assert.Equal(background, Pixel(At(mesh.X + 0.6f, mesh.Y)));
        float lineY = Qelvar.GameCore.DemoScene.LineY;
        // The line's thickness is bracketed: 0.1 units above its middle is still line, 0.25 is
        // not. The probe at x = 2.3 lies past its end.
        Assert.Equal(Rgb(Qelvar.GameCore.DemoScene.LineColor), Pixel(At(1f, lineY + 0.1f)));
        Assert.Equal(background, Pixel(At(1f, lineY + 0.25f)));
        Assert.Equal(background, Pixel(At(2.3f, lineY)));
        // The square shows only inside its disc mask (radius 0.4 of its 1.2 units).
        var masked = Qelvar.GameCore.DemoScene.MaskedCentre;
        // The mask's radius is 0.4 × 1.2 = 0.48 units. The offset (0.25, 0.25) is 0.35 from the
        // centre, so inside. The offset (0.5, 0.5) is 0.71 away, outside the disc yet within the
        // square's half side of 0.6, so only the mask can hide it.
        Assert.Equal(Rgb(Qelvar.GameCore.DemoScene.MaskedColor), Pixel(At(masked.X + 0.25f, masked.Y + 0.25f)));
        Assert.Equal(background, Pixel(At(masked.X + 0.5f, masked.Y + 0.5f)));
        game.Quit();
    }

    [Fact]
    public void A_bad_option_is_refused_with_the_usage()
    {
        var (code, output) = WindowRun.Run("--no-such-option");
        Assert.Equal(2, code);
        Assert.Contains("usage:", output);
    }

    [Theory]
    [InlineData("start")]
    [InlineData("frame")]
    public void An_unexpected_error_is_logged_with_its_stack_and_told_in_the_window(string when)
    {
        using var game = WindowRun.Start("--level", "1", "--test-fault", when);
        // The screenshot must wait for the error state, or it could catch a frame without the
        // message.
        game.WaitFor("error=1");
        var png = game.Screenshot();
        // The message is written on the error screen: light text on its dark ground.
        int light = WindowRun.CountPixels(png, 0, 0, 540, 300, c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(light > 300, $"only {light} light pixels: no message on the screen");
        var (code, output) = game.Quit();

        // Closing the error screen normally still has to report failure to the caller.
        Assert.Equal(1, code);
        string log = Path.Combine(game.DataFolder, "errors.log");
        Assert.Contains("The game stopped on an unexpected error: InvalidOperationException: a fault asked for", output);
        Assert.Contains("The details are in " + log, output);
        string text = File.ReadAllText(log);
        Assert.Contains("--test-fault " + when, text);
        Assert.Contains("at Qelvar.Desktop.DesktopApp", text);   // with its stack
        Assert.DoesNotContain("WARNING:", output);               // raylib keeps its warnings to itself
    }

    /// <summary>
    /// Each row pairs the kind of bad file with the text the game must print about it.
    /// </summary>
    public static TheoryData<string, string> BadSaves => new()
    {
        { "repeated", "is damaged: the key \"music\" is given twice" },
        { "folder", "could not be saved to" },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void A_level_opens_and_plays_over_a_bad_preference_file(string bad, string told)
    {
        using var game = WindowRun.Start(folder =>
        {
            string prefs = Path.Combine(folder, "prefs.json");
            // A directory occupies the file's path, so the file cannot be written there.
            if (bad == "folder") Directory.CreateDirectory(prefs);   // every save fails
            else File.WriteAllText(prefs, "{\"music\":{\"t\":\"i\",\"v\":0},\"music\":{\"t\":\"i\",\"v\":1}}");
        }, "--level", "1");
        game.WaitForMove();
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
        Assert.Contains(told, output);
        // Only the damaged file is expected to be kept under a new name.
        if (bad == "repeated") Assert.True(File.Exists(Path.Combine(game.DataFolder, "prefs.json.broken")));
    }
}
