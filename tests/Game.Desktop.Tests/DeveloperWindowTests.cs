namespace Game.Desktop.Tests;

/// <summary>The developer tools in the window: only with the option; the key and the small button open and close the panel.</summary>
public class DeveloperWindowTests
{
    [Fact]
    public void With_the_option_F12_and_the_show_button_open_and_close_the_panel_and_the_console_runs()
    {
        using var game = WindowRun.Start("--debug");
        game.WaitFor("debug=closed", "console=on");
        var window = WindowRun.Window();
        WindowRun.Xdotool("keydown", "--window", window, "F12");
        game.WaitFor("debug=open");
        WindowRun.Xdotool("keyup", "--window", window, "F12");
        // The show button in the top left corner (110 x 70 units of the 1080 x 1920 layout).
        WindowRun.Click(game, window, 20, 15);
        game.WaitFor("debug=closed");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }

    [Fact]
    public void Without_the_option_a_release_build_has_no_panel_and_no_console()
    {
        using var game = WindowRun.Start();
        var state = game.WaitFor("boot=ready");
        Assert.Equal("none", state["debug"]);
        Assert.Equal("off", state["console"]);
        game.Quit();
    }
}
