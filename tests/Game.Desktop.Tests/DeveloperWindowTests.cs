/*
 * Drives a running game with key presses, clicks and typed text, and checks the developer tools
 * through the key=value states the game reports. Each test starts its own game, performs one
 * input, then waits for the state that input must cause before sending the next, because the input
 * comes from outside and is not in step with the game's frames. Clicks on the panel go through
 * PanelButton, which turns layout units into window pixels. Tests that need board positions or the
 * number of moves first read them from a headless copy of the same level.
 */
using System.Globalization;
using System.Numerics;
using Qelvar.GameCore;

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
        // The key stays down until the game reports the open panel: a press and release that fall
        // inside one frame would go unseen.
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
        // Waiting for the end of the boot means both values below come from one settled state, not
        // from a game still starting.
        var state = game.WaitFor("boot=ready");
        Assert.Equal("none", state["debug"]);
        Assert.Equal("off", state["console"]);
        game.Quit();
    }

    /// <summary>The centre of a panel button, in window pixels: its place in the panel body (which starts 80 units down).</summary>
    static (int x, int y) PanelButton(float x, float y, float width, float height = 70) =>
        ((int)((x + width / 2) / 2), (int)((80 + y + height / 2) / 2));

    /// <summary>
    /// Halving fits a 540 x 960 window showing the 1080 x 1920 layout, and the casts drop the
    /// fraction. The record button, PanelButton(20, 720, 170), gives x = (20 + 85) / 2 = 52 and y =
    /// (80 + 720 + 35) / 2 = 417.
    /// </summary>
    [Fact]
    public void The_panel_records_a_move_undoes_it_and_wins_the_level_through_clicks()
    {
        const int Width = 540, Height = 960;
        // The tests' board of lines: dragging the chip at (2, 1) down lines up four of its colour.
        var (from, to, moves) = WindowRun.OnHeadlessBoard(1, Width, Height, scene =>
        {
            Vector2 At(int cx, int cy)
            {
                var p = scene.Camera.WorldToScreenPoint(Slot.allActive[new int2(cx, cy)].Transform.Position);
                // Screen points count y from the bottom and the mouse counts from the top, hence
                // the flip.
                return new Vector2(p.X, Height - p.Y);
            }
            return (At(2, 1), At(2, 0), SessionInfo.current!.GetMovesCount());
        }, WindowRun.BoardsFolder);
        string left = moves.ToString(CultureInfo.InvariantCulture), oneLess = (moves - 1).ToString(CultureInfo.InvariantCulture);

        // Must load the same folder and level as the headless board, or the drag's points and the
        // move count would not match.
        using var game = WindowRun.StartWithLevels(WindowRun.BoardsFolder, "--level", "1", "--debug");
        game.WaitForMove();
        var window = WindowRun.Window();
        void TogglePanel(string expected)
        {
            WindowRun.Xdotool("keydown", "--window", window, "F12");
            game.WaitFor("debug=" + expected);
            WindowRun.Xdotool("keyup", "--window", window, "F12");
        }

        TogglePanel("open");
        var record = PanelButton(20, 720, 170);
        WindowRun.Click(game, window, record.x, record.y);
        TogglePanel("closed");
        WindowRun.Drag(game, window, from, to, moves);
        // The spent move alone is not enough: the undo is clicked only once the swap is over and
        // the board waits again.
        game.WaitFor(s => s["moves"] == oneLess && s["mode"] == "Wait" && s["swapping"] == "0", "the move spent and the board waiting");

        TogglePanel("open");
        var undo = PanelButton(205, 720, 140);
        WindowRun.Click(game, window, undo.x, undo.y);
        // The count going back up from one less to the starting number is what shows the undo
        // worked.
        game.WaitFor(s => s["moves"] == left && s["mode"] == "Wait" && s["playing"] == "1", "the level back before the move");

        var win = PanelButton(520, 80, 120);
        WindowRun.Click(game, window, win.x, win.y);
        game.WaitFor("popup=WinPopup");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }

    [Fact]
    public void The_automatic_player_runs_the_typed_plays_from_the_panel_and_writes_its_log()
    {
        using var game = WindowRun.StartWithLevels(WindowRun.BoardsFolder, "--level", "1", "--debug");
        game.WaitForMove();
        var window = WindowRun.Window();
        WindowRun.Xdotool("keydown", "--window", window, "F12");
        game.WaitFor("debug=open");
        WindowRun.Xdotool("keyup", "--window", window, "F12");
        // Clicks the field first so that it receives the keys; both fields lie in the row at 720,
        // so only x and width vary.
        void Type(float x, float width, string text)
        {
            var (px, py) = PanelButton(x, 720, width);
            WindowRun.Click(game, window, px, py);
            WindowRun.Xdotool("type", "--window", window, text);
        }
        Type(360, 110, "2");
        Type(485, 110, "40");
        var auto = PanelButton(610, 720, 120);
        WindowRun.Click(game, window, auto.x, auto.y);
        game.WaitFor("autopilot=run0");
        // The 2 is the number typed into the first field, and the log must agree with it below.
        game.WaitFor("autopilot=done2");
        var logs = Directory.GetFiles(game.DataFolder, "logN1T*.txt");
        var lines = File.ReadAllLines(Assert.Single(logs));
        // Counts the lines after the header: with the header at index 3 of 6 lines, 6 - 3 - 1 = 2
        // plays. Assert.Single has already failed the test unless exactly one log matches.
        Assert.Equal(2, lines.Length - Array.IndexOf(lines, Autopilot.LogHeader) - 1);
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }

    [Fact]
    public void The_panel_jumps_to_a_typed_level_then_the_next_and_fails_it_through_clicks()
    {
        // Untaught levels: a lesson's bubble would take the clicks meant for the panel.
        using var game = WindowRun.Start("--level", "11", "--debug");
        game.WaitFor("level=11", "mode=Wait", "playing=1");
        var window = WindowRun.Window();
        WindowRun.Xdotool("keydown", "--window", window, "F12");
        game.WaitFor("debug=open");
        WindowRun.Xdotool("keyup", "--window", window, "F12");
        var field = PanelButton(20, 80, 160);
        WindowRun.Click(game, window, field.x, field.y);
        WindowRun.Xdotool("type", "--window", window, "12");
        var start = PanelButton(200, 80, 150);
        WindowRun.Click(game, window, start.x, start.y);
        // Level 12 shows the typed text was used; waiting for a playable board keeps the next
        // click from landing during the load.
        game.WaitFor("level=12", "mode=Wait", "playing=1");
        var next = PanelButton(365, 80, 140);
        WindowRun.Click(game, window, next.x, next.y);
        game.WaitFor("level=13", "mode=Wait", "playing=1");
        var fail = PanelButton(655, 80, 120);
        WindowRun.Click(game, window, fail.x, fail.y);
        // Accepts whichever popup follows the loss, so the test does not depend on its name.
        game.WaitFor(s => s["playing"] == "0" && s["popup"] != "none", "the level lost and its popup shown");
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
    }
}
