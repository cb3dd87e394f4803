/*
 * Feeds the log console through the static DebugPanel.Log and AddDelegate, or through the engine
 * log it mirrors, and reads back the rows, categories and buttons it built. Rows are keyed
 * "name_category" and are shown or hidden by category. The console lives only while
 * Log.IsDebugBuild is set, so the constructor raises that static flag and Dispose lowers it around
 * each test. A test that starts another run must also replace _world, or its steps would drive the
 * old one.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.DevTools;

/// <summary>The log console of development builds, on the developer canvas as the boot makes it.</summary>
public sealed class DebugPanelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each starts in a fresh world. The initializer
    /// runs before the constructor body.
    /// </summary>
    World _world = GameRun.Restart();

    public DebugPanelTests() => Log.IsDebugBuild = true;

    public void Dispose() => Log.IsDebugBuild = false;

    /// <summary>
    /// Adjustments go to the template before it is cloned, so a setting such as maxRows is in place
    /// when the console comes to life. The search includes inactive objects.
    /// </summary>
    DebugPanel Console(Action<DebugPanel>? adjust = null)
    {
        var template = DeveloperCanvas.Template();
        if (adjust is not null) adjust(template.GetComponentInChildren<DebugPanel>(true)!);
        var canvas = World.Instantiate(template);
        return canvas.GetComponentInChildren<DebugPanel>(true)!;
    }

    /// <summary>
    /// Counts message rows only: captions of category and action buttons are left out by their
    /// Button parent, and rows already destroyed are skipped.
    /// </summary>
    static List<Text> Rows(DebugPanel console) => console.logContent!.SceneObject.GetComponentsInChildren<Text>(true)
        .Where(t => !t.SceneObject.IsDestroyed && t.GetComponentInParent<Button>() is null).ToList();

    [Fact]
    public void Without_a_console_logging_does_nothing_and_without_a_development_build_there_is_none()
    {
        // With no console in the world, the static calls must return quietly and not create one.
        DebugPanel.Log("A", "Cat", "1");
        DebugPanel.AddDelegate("Do", () => { });
        Assert.False(DebugPanel.isActive);

        Log.IsDebugBuild = false;
        var console = Console();
        // The clone is still returned without the development flag, but it has to remove itself by
        // the end of this step.
        _world.Step(0.016f);
        Assert.True(console.IsDestroyed);
        DebugPanel.Log("A", "Cat", "1");
        Log.Message("mirrored?");
        Assert.False(DebugPanel.isActive);
        Assert.Empty(_world.FindObjectsOfType<DebugPanel>());

        // A console of an ended run is not reached from the next one.
        Log.IsDebugBuild = true;
        // The static entry points must forget this console when the run restarts; otherwise the
        // next Log would write to an object of the ended world.
        var old = Console();
        _world = GameRun.Restart();
        DebugPanel.Log("B", "Cat", "2");
        Assert.False(DebugPanel.isActive);
        Assert.Empty(old.messages);
    }

    [Fact]
    public void One_row_per_name_and_category_showing_the_last_text_hidden_until_its_category_is_shown()
    {
        var console = Console();
        DebugPanel.Log("A", "Cat", 1);
        DebugPanel.Log("A", "Cat", "second");
        DebugPanel.Log("A", "Other", "elsewhere");
        // Without a category the row is filed under "N/A".
        DebugPanel.Log("B", "plain");
        // With four arguments the stack comes before the text, while the row shows the text first
        // and the stack beneath it.
        DebugPanel.Log("C", "Cat", "with stack", "text");

        Assert.Equal(["A_Cat", "A_Other", "B_N/A", "C_Cat"], console.messages.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(4, Rows(console).Count);
        Assert.Equal("A: second", console.messages["A_Cat"].display!.text);
        Assert.Equal("C: text\nwith stack", console.messages["C_Cat"].display!.text);
        Assert.False(console.messages["A_Cat"].display!.SceneObject.ActiveSelf);

        var cat = console.categories["Cat"];
        Assert.False(cat.state);
        // One press shows every row of the category, those logged before it included, and brings
        // the button from half to full opacity.
        cat.button!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(console.messages["A_Cat"].display!.SceneObject.ActiveSelf);
        Assert.True(console.messages["C_Cat"].display!.SceneObject.ActiveSelf);
        Assert.False(console.messages["A_Other"].display!.SceneObject.ActiveSelf);
        Assert.Equal(1f, cat.button.GetComponentInChildren<Image>(true)!.color.a);

        console.HideAll();
        Assert.False(console.messages["A_Cat"].display!.SceneObject.ActiveSelf);
        Assert.Equal(0.5f, cat.button.GetComponentInChildren<Image>(true)!.color.a);
        console.ShowAll();
        Assert.All(console.messages.Values, m => Assert.True(m.display!.SceneObject.ActiveSelf));

        console.Clear();
        // Clear removes the rows, and the step lets their destruction take effect. The categories
        // and their buttons stay.
        _world.Step(0.016f);
        Assert.Empty(console.messages);
        Assert.Empty(Rows(console));
        Assert.Equal(["Cat", "N/A", "Other"], console.categories.Keys.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("System", 0.4f, 1f, 0.6f)]
    [InlineData("Warning", 0.9f, 0.9f, 0.4f)]
    [InlineData("Error", 1f, 0.4f, 0.4f)]
    [InlineData("Mode", 1f, 1f, 1f)]
    public void Rows_and_category_buttons_take_their_categorys_colour(string category, float r, float g, float b)
    {
        var console = Console();
        DebugPanel.Log("x", category, "y");
        var row = console.messages["x_" + category].display!.color;
        Assert.Equal((r, g, b, 1f), (row.r, row.g, row.b, row.a));
        var button = console.categories[category].button!.GetComponentInChildren<Image>(true)!.color;
        // The button has the row's colour at half opacity, because a new category starts hidden.
        Assert.Equal((r, g, b, 0.5f), (button.r, button.g, button.b, button.a));
    }

    [Fact]
    public void The_engine_log_is_mirrored_one_row_per_message_and_stack_unless_switched_off()
    {
        var console = Console();
        Log.Error("broken");
        Log.Error("broken");
        Log.Warning("careful");
        Log.Message("hello");
        Log.Message("hello");
        Assert.Equal(1, console.messages.Values.Count(m => m.category == "Error"));
        Assert.Equal(1, console.messages.Values.Count(m => m.category == "Warning"));
        var plain = console.messages.Values.Single(m => m.category == "Log");
        Assert.Equal("hello", plain.text);
        // A mirrored message is named by the hash of its text, which is why logging "hello" twice
        // yields a single row.
        Assert.Equal(TextHash.Of("hello").ToString(System.Globalization.CultureInfo.InvariantCulture), plain.name);
        Assert.Equal("broken\n", console.messages.Values.Single(m => m.category == "Error").text);

        // Switching mirroring off keeps the rows already there: the "hello" row remains and no
        // second one joins it.
        console.deflogButton!.onClick.Invoke();
        Assert.True(console.ignoreDefLog);
        Log.Message("not mirrored");
        Assert.Single(console.messages.Values, m => m.category == "Log");
        Assert.Equal(new Color(0.4f, 1f, 0.4f, 1f), console.deflogButton.targetGraphic!.color);
    }

    [Fact]
    public void The_console_keeps_a_bounded_number_of_rows_dropping_the_one_updated_longest_ago()
    {
        var console = Console(c => c.maxRows = 5);
        DebugPanel.Log("kept", "Cat", "0");
        // "kept" is the oldest row but is updated on every turn, so it survives. With room for
        // five, the rows left are "kept" and moves 16 to 19; move 15 is the latest one dropped.
        for (int i = 0; i < 20; i++)
        {
            DebugPanel.Log("move " + i, "Autopilot", i);
            DebugPanel.Log("kept", "Cat", i);
        }
        _world.Step(0.016f);
        Assert.Equal(5, console.messages.Count);
        Assert.Equal(5, Rows(console).Count);
        Assert.Contains("kept_Cat", console.messages.Keys);
        Assert.Contains("move 19_Autopilot", console.messages.Keys);
        Assert.DoesNotContain("move 15_Autopilot", console.messages.Keys);
    }

    [Fact]
    public void Each_half_second_the_console_shows_the_frame_rate_and_the_device_id()
    {
        var console = Console();
        // 40 steps of 1/60 second make about 0.67 seconds, enough for one half-second update. The
        // rate comes from stepped time, and the range allows for a few frames of rounding.
        for (int i = 0; i < 40; i++) _world.Step(1f / 60f);
        Assert.InRange(int.Parse(console.messages["FPS_System"].text, System.Globalization.CultureInfo.InvariantCulture), 57, 63);
        var id = console.messages["DeviceID_System"].text;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, id);
    }

    [Fact]
    public void The_level_rule_shows_its_playing_mode_in_one_row()
    {
        // The fixture starts a world of its own, so _world has to follow it before the console is
        // made.
        var play = Game.Tests.Play.PlayScript.Start(Game.Tests.Play.PlayFixtures.Level(["RGBR", "GBRG", "BRGB", "RGBR"]));
        _world = play.World;
        var console = Console();
        play.Step(3);
        var row = console.messages["Session_Mode"];
        Assert.Equal(PlayingMode.Wait.ToString(), row.text);
        // The row's name is fixed, so a change of mode overwrites its text and adds no row.
        Assert.Single(console.messages.Keys, k => k.EndsWith("_Mode", StringComparison.Ordinal));
    }

    [Fact]
    public void Locked_it_fades_lets_touches_through_and_hides_its_action_buttons()
    {
        var console = Console();
        _world.Step(0.016f);
        Assert.True(console.locked);
        Assert.Equal(0.5f, console.group!.alpha);
        Assert.False(console.group.blocksRaycasts);
        Assert.False(console.controlPanel!.ActiveSelf);
        Assert.True(console.unlockPanel!.ActiveSelf);

        int pressed = 0;
        DebugPanel.AddDelegate("Win", () => pressed++);
        // A second action under the same name joins the existing button, so one press runs both: 1
        // + 10 = 11.
        DebugPanel.AddDelegate("Win", () => pressed += 10);
        var button = console.buttons["Win"];
        Assert.Single(console.buttons);
        Assert.False(button.ActiveSelf);
        Assert.Equal("Win", button.GetComponentInChildren<Text>(true)!.text);

        console.unlockButton!.onClick.Invoke();
        Assert.False(console.locked);
        Assert.Equal(1f, console.group.alpha);
        Assert.True(console.controlPanel.ActiveSelf);
        Assert.False(button.ActiveSelf);   // the category "Delegates" starts hidden
        // Unlocking alone does not reveal the action button; its category has to be switched on as
        // well.
        console.ToggleCategory(console.categories[DebugPanel.DelegatesCategory]);
        Assert.True(button.ActiveSelf);
        button.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(11, pressed);

        console.closeButton!.onClick.Invoke();
        Assert.False(DebugPanel.isActive);
    }
}
