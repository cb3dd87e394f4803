namespace Game.Desktop.Tests;

public class WindowTests
{
    [Fact]
    public void The_window_draws_the_first_scene_and_saves_a_screenshot()
    {
        var png = WindowRun.TempPng();
        try
        {
            var (code, output) = WindowRun.Run("--demo", "--frames", "5", "--screenshot", png);
            Assert.True(code == 0, "exit code " + code + ": " + output);
            // The chip sits at the centre of the window, the background around it.
            var centre = WindowRun.Pixel(png, 270, 480);
            Assert.Equal((220, 40, 40), (centre.R, centre.G, centre.B));
            var corner = WindowRun.Pixel(png, 5, 5);
            Assert.NotEqual((220, 40, 40), (corner.R, corner.G, corner.B));
        }
        finally
        {
            File.Delete(png);
        }
    }

    [Fact]
    public void A_bad_option_is_refused_with_the_usage()
    {
        var (code, output) = WindowRun.Run("--no-such-option");
        Assert.Equal(2, code);
        Assert.Contains("usage:", output);
    }
}
