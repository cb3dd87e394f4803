/*
 * Plays the user of the developer panel: a test puts text into the panel's fields, calls the
 * method behind a button, and reads the outcome from engine statics, the running session or the
 * lobby. The run or the LobbyFixture is set up before the panel is cloned from the canvas
 * template. Level starts, quests and home object changes take effect over later frames, so those
 * tests advance the lobby with Run or RunUntil before they assert. Time scale, preferences, the
 * data folder and SessionInfo.current are static state shared between tests.
 */
using Game.Tests.Story;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.DevTools;

/// <summary>The cheat panel's commands on the time scale, the resources, the language and the running level.</summary>
public sealed class DebugCommandTests
{
    /// <summary>
    /// Clones the template each time, so no typed text carries over from one test's panel to the
    /// next.
    /// </summary>
    static DebugUI Panel()
    {
        var panel = World.Instantiate(DeveloperCanvas.Template()).GetComponent<DebugUI>()!;
        return panel;
    }

    /// <summary>
    /// Out-of-range input is clamped rather than refused: 250 becomes 100 and -3 becomes 0. A comma
    /// counts as a decimal point, so "2,5" gives 2.5, and spaces around the number are ignored.
    /// </summary>
    [Theory]
    [InlineData("250", 100f)]
    [InlineData("2.5", 2.5f)]
    [InlineData("2,5", 2.5f)]
    [InlineData("0", 0f)]
    [InlineData("-3", 0f)]
    [InlineData(" 7 ", 7f)]
    public void The_time_scale_is_kept_within_0_and_100_and_caps_the_frame_rate(string typed, float expected)
    {
        GameRun.Restart();
        var panel = Panel();
        panel.TimeScaleInputField!.text = typed;
        panel.ChangeTimeScale();
        Assert.Equal(expected, Time.timeScale);
        // The cap is expected for every accepted value, including 0 and values that needed no
        // clamping.
        Assert.Equal(DebugUI.TimeScaleFrameCap, Application.targetFrameRate);
    }

    /// <summary>
    /// .NET parses "NaN" and "Infinity" as valid floats, so a successful parse is not enough: the
    /// command has to refuse values that are not finite as well.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("fast")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void A_time_scale_that_does_not_parse_changes_nothing(string typed)
    {
        GameRun.Restart();
        var panel = Panel();
        // Set by hand before the command, so that a reset to some default would show up as a
        // change from 3.
        Time.timeScale = 3f;
        int cap = Application.targetFrameRate;
        panel.TimeScaleInputField!.text = typed;
        panel.ChangeTimeScale();
        Assert.Equal(3f, Time.timeScale);
        Assert.Equal(cap, Application.targetFrameRate);
    }

    /// <summary>
    /// The lookup is by exact spelling and case: "Ecocoins" gives "gold", while "ecocoins", the
    /// resource's own name "gold" and an empty label give an empty string.
    /// </summary>
    [Theory]
    [InlineData("GameArrows", "arrowsGameBoost")]
    [InlineData("BombAndLine", "bomdAndLineBombHelperBoost")]
    [InlineData("FireworksDouble", "fireworksDoubleHelperBoost")]
    [InlineData("Ecocoins", "gold")]
    [InlineData("Energy", "energy")]
    [InlineData("Liafs", "stars")]
    [InlineData("gold", "")]
    [InlineData("ecocoins", "")]
    [InlineData("", "")]
    public void Dropdown_labels_name_their_resources_exactly(string label, string resource)
    {
        Assert.Equal(resource, DebugUI.GetResourceName(label));
        // Adding or removing a dropdown label means changing this count too.
        Assert.Equal(15, DebugUI.ResourceLabels.Count);
    }

    [Fact]
    public void Resources_are_granted_only_to_the_kind_the_command_is_for_and_saved()
    {
        using var lobby = new LobbyFixture(gold: 10);
        var panel = Panel();
        // Fills both fields, then presses one of two buttons: the unlimited grant for time
        // resources or the plain grant of an amount.
        void Grant(string label, string amount, bool unlimited = false)
        {
            panel.DropDownLabel!.text = label;
            panel.ResourceInput!.text = amount;
            if (unlimited) panel.GetUnlimResource(); else panel.GetResources();
        }
        // 10 from the fixture plus 15 makes 25.
        Grant("Ecocoins", "15");
        Assert.Equal(25, lobby.Value("gold"));
        // None of the next four grants may move gold from 25: an amount that is no number, the
        // label "Gold" where gold is listed as "Ecocoins", a different resource, and an unlimited
        // grant.
        Grant("Ecocoins", "lots");
        Grant("Gold", "15");
        Grant("FireworksDouble", "3");
        Grant("Ecocoins", "100", unlimited: true);   // gold is no time resource
        Assert.Equal(25, lobby.Value("gold"));
        // The preference is read with no step in between, so the grant itself has to store the new
        // amount.
        Assert.Equal(25, PlayerPrefs.GetInt("gold"));

        var energy = (TimeResource)lobby.Resources.GetResourceByName("energy")!;
        Assert.False(energy.IsInfinity);
        // For an unlimited grant the amount is a duration in seconds: 600 puts the end about ten
        // minutes ahead.
        Grant("Energy", "600", unlimited: true);
        Assert.True(energy.IsInfinity);
        // The time left shrinks between the grant and this read, so nearly all of the tolerance
        // lies below 600.
        Assert.InRange((energy.InfinityTimeComplete - Clock.UtcNow).TotalSeconds, 590, 601);
    }

    [Theory]
    [InlineData("Russian", "ru_RU")]
    [InlineData("English", "en_US")]
    [InlineData("Klingon", "en")]
    public void The_language_dropdown_switches_the_texts(string label, string tag)
    {
        using var lobby = new LobbyFixture();
        var panel = Panel();
        panel.DropDownLanguage!.text = label;
        panel.ChangeLanguage();
        var localization = lobby.Boot.Loader.LocalizationManager!;
        // Only the first two letters are compared, so "en_US" and "en" both count as English. The
        // unknown label "Klingon" has to end in English too.
        Assert.Equal(tag == "ru_RU" ? "ru" : "en", localization.GetCurrentLanguage()[..2]);
    }

    /// <summary>
    /// Follows one panel through three situations: a start from the lobby, which must wait for the
    /// level scene, jumps within that scene, and the return to the lobby, where the typed number
    /// must already be used up.
    /// </summary>
    [Fact]
    public void A_level_typed_in_the_lobby_starts_once_after_the_level_scene_loads_and_a_jump_outside_the_list_starts_nothing()
    {
        using var lobby = new LobbyFixture();
        var panel = Panel();
        panel.LevelStartInputField!.text = "3";
        panel.StartLevel();
        Assert.True(lobby.RunUntil(() => SessionInfo.current is { level: 3, isPlaying: true }, 2000));
        // The level the scene started by itself on loading is gone, its tutorial script with it: only level 3's runs.
        Assert.Single(ILiveContent.GetAll<Dialogue>());

        // In the level scene: a jump outside the list reports it and the level plays on.
        var session = SessionInfo.current!;
        // A refused jump must leave the typed number in LastMessage and must not end the session
        // that is running.
        panel.LevelStartInputField.text = "9999";
        panel.StartLevel();
        // Running on gives a wrongly accepted jump time to replace the session before the check.
        lobby.Run(0.5f);
        // Compares the object and not the level number, because a restarted level 3 would carry
        // the same number.
        Assert.Same(session, SessionInfo.current);
        Assert.True(session.isPlaying);
        Assert.Contains("9999", panel.LastMessage);

        panel.LevelStartInputField.text = "5";
        panel.StartLevel();
        Assert.True(lobby.RunUntil(() => SessionInfo.current is { level: 5, isPlaying: true }, 2000));

        // Back in the lobby, the typed level does not start again.
        lobby.Boot.Scenes.LoadScene(DebugUI.LobbySceneName);
        // The scene name alone is not enough: the switch must also be over before the quiet period
        // below can prove anything.
        Assert.True(lobby.RunUntil(() => lobby.Boot.Scenes.CurrentSceneName == DebugUI.LobbySceneName && !lobby.Boot.Scenes.IsSwitching, 2000));
        // A start still pending from the typed 5 would load the level scene during this time.
        lobby.Run(0.5f);
        Assert.Equal(DebugUI.LobbySceneName, lobby.Boot.Scenes.CurrentSceneName);
    }

    /// <summary>
    /// Types the number, presses start and runs the lobby until a session with that number is
    /// playing. The board may still be moving when it returns, so callers that need a settled board
    /// wait for Waits next.
    /// </summary>
    static SessionInfo StartLevel(LobbyFixture lobby, DebugUI panel, int level)
    {
        panel.LevelStartInputField!.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        panel.StartLevel();
        Assert.True(lobby.RunUntil(() => SessionInfo.current is { isPlaying: true } s && s.level == level, 2000));
        return SessionInfo.current!;
    }

    /// <summary>
    /// True once the level is playing and its board has come to rest. isPlaying is tested first, so
    /// the rule of an ended session is not read.
    /// </summary>
    static bool Waits(SessionInfo s) => s.isPlaying && s.rule!.GetMode() == PlayingMode.Wait;

    [Fact]
    public void Win_and_fail_act_on_a_running_level_only()
    {
        using var lobby = new LobbyFixture();
        var panel = Panel();
        // With no level running both commands must do nothing: no exception and no session
        // created.
        panel.WinLevel();
        panel.FailLevel();
        Assert.Null(SessionInfo.current);

        var session = StartLevel(lobby, panel, 2);
        Assert.True(lobby.RunUntil(() => Waits(session), 2000));
        panel.WinLevel();
        // The score is checked before any further step, so WinLevel itself must set it to exactly
        // the third star's threshold.
        Assert.Equal(session.design.thirdStarScore, session.GetScore());
        // The level may already be in its bonus phase, won or closed when the condition is tested,
        // so any of the three counts as the win taking hold.
        Assert.True(lobby.RunUntil(() => session.rule!.GetMode() is PlayingMode.YouWin or PlayingMode.Bonus || !session.isPlaying, 600));

        var again = StartLevel(lobby, panel, 2);
        Assert.True(lobby.RunUntil(() => Waits(again), 2000));
        panel.FailLevel();
        Assert.True(lobby.RunUntil(() => again.rule!.GetMode() == PlayingMode.YouLose || !again.isPlaying, 600));
    }

    [Fact]
    public void Restart_pressed_while_the_board_moves_waits_for_it_to_settle_and_starts_the_level_again()
    {
        using var lobby = new LobbyFixture();
        var panel = Panel();
        var session = StartLevel(lobby, panel, 4);
        Assert.NotEqual(PlayingMode.Wait, session.rule!.GetMode());   // the board is still falling into place
        // Capturing starts after the level has loaded, so the errors counted below belong to the
        // restart.
        using var log = new LogCapture();
        panel.RestartLevel();
        // The new session has the same level number as the old one, so only the reference tells
        // that the level really started again.
        Assert.True(lobby.RunUntil(() => SessionInfo.current is { isPlaying: true, level: 4 } s && !ReferenceEquals(s, session), 3000));
        Assert.False(session.isPlaying);
        Assert.Empty(log.Errors);
        Assert.True(lobby.RunUntil(() => Waits(SessionInfo.current!), 2000));
    }
}

/// <summary>The panel's commands on the lobby: quests and the home's objects.</summary>
public sealed class DebugLobbyCommandTests
{
    [Fact]
    public void A_typed_quest_plays_and_the_active_quests_are_listed_as_rows_that_play_them()
    {
        // Each quest's main queue holds a single timed wait, so a quest that is played ends by
        // itself while the lobby runs.
        var fence = QuestFixture.Q("Fence", 3, main: [QuestFixture.Queue(QuestFixture.S(QuestSceneType.WaitForTime, "1"))]);
        var roof = QuestFixture.Q("Roof", after: ["Fence"], main: [QuestFixture.Queue(QuestFixture.S(QuestSceneType.WaitForTime, "1"))]);
        using var lobby = new LobbyFixture(SampleStory.AddTo(QuestFixture.Days(fence, QuestFixture.Day("Day1", false, (fence, 50), (roof, 50)))), stars: 5);
        // Waits out any quest the story starts by itself, so that the status changes below come
        // from the panel.
        Assert.True(lobby.RunUntil(() => !lobby.Quests.IsActiveQuest));
        var panel = World.Instantiate(DeveloperCanvas.Template()).GetComponent<DebugUI>()!;
        using var log = new LogCapture();
        panel.InputQuestName!.text = "no such quest";
        panel.MakeQuest();
        Assert.Single(log.Errors);

        panel.GetActiveQuests();
        // The expected rows come from the quest manager's own list, in its order, so the test does
        // not depend on which quests the sample story makes active.
        var active = lobby.Quests.GetAllActiveQuests().Select(q => q.Name).ToList();
        Assert.NotEmpty(active);
        Assert.Equal(active, panel.CurrentActiveQuests.Select(r => r.Text!.text));
        // The scroll content must grow with the list: two quests need twice RowHeight.
        Assert.Equal(active.Count * DebugUI.RowHeight, panel.Content!.sizeDelta.Y);
        panel.CurrentActiveQuests[0].Button!.onClick.Invoke();
        Assert.Equal(QuestStatus.Play, lobby.Quests.GetQuestByName(active[0])!.QuestStatus);
        // The first quest has to finish before another is asked for by name.
        Assert.True(lobby.RunUntil(() => !lobby.Quests.IsActiveQuest, 600));

        panel.InputQuestName.text = SampleStory.SampleQuest;
        panel.MakeQuest();
        Assert.Equal(QuestStatus.Play, lobby.Quests.GetQuestByName(SampleStory.SampleQuest)!.QuestStatus);
    }

    [Fact]
    public void Home_object_states_step_within_their_list_and_wrong_names_or_scenes_are_logged()
    {
        using var lobby = new LobbyFixture();
        var panel = World.Instantiate(DeveloperCanvas.Template()).GetComponent<DebugUI>()!;
        var bench = lobby.Object("Bench");
        var states = bench.GetStates().Select(s => s.Name).ToList();
        // With at least two states, the last index minus one is still a valid state to step back
        // to.
        Assert.True(states.Count >= 2);
        panel.ObjectInputField!.text = "Bench";
        panel.StateInputField!.text = states[^1];
        panel.ChangeObjectState();
        // The state change takes time, so the lobby runs on before CurrentStateId is read, here
        // and after each step.
        lobby.Run(3f);
        Assert.Equal(states.Count - 1, bench.CurrentStateId);
        // A step beyond the last state must stay there and not wrap round to the first.
        panel.ChangeObjectStatePlus();
        lobby.Run(3f);
        Assert.Equal(states.Count - 1, bench.CurrentStateId);
        panel.ChangeObjectStateMinus();
        lobby.Run(3f);
        Assert.Equal(states.Count - 2, bench.CurrentStateId);

        using var log = new LogCapture();
        panel.ObjectInputField.text = "Nothing";
        panel.ChangeObjectStatePlus();
        panel.ObjectInputField.text = "Hero";   // a person, not a home object with states
        panel.ChangeObjectState();
        // Comparing the whole list also proves that nothing else was logged: one message for the
        // unknown name and one for the person.
        Assert.Equal([DebugUI.WrongObjectName, DebugUI.WrongObjectName], log.Messages.Select(m => m.text));
    }

    [Fact]
    public void Home_object_commands_outside_the_lobby_say_so()
    {
        // No lobby is built here, so even "Bench", a valid name in the lobby, must give the
        // wrong-scene message, once per command.
        GameRun.Restart();
        var panel = World.Instantiate(DeveloperCanvas.Template()).GetComponent<DebugUI>()!;
        using var log = new LogCapture();
        panel.ObjectInputField!.text = "Bench";
        panel.ChangeObjectState();
        panel.ChangeObjectStateMinus();
        Assert.Equal([DebugUI.WrongScene, DebugUI.WrongScene], log.Messages.Select(m => m.text));
    }

    [Fact]
    public void Opening_the_panel_in_the_lobby_shows_the_cameras_place_and_zoom()
    {
        using var lobby = new LobbyFixture();
        var panel = World.Instantiate(DeveloperCanvas.Template()).GetComponent<DebugUI>()!;
        lobby.Step();
        panel.ShowDebugWindow();
        var camera = lobby.Camera;
        // The panel must report the player camera's position when there is one, and otherwise that
        // of the camera object itself.
        var at = (camera.PlayerCamera?.Transform ?? camera.Transform).Position;
        // The comparison is exact, so the panel has to write enough digits, with a point as
        // decimal separator, for the text to parse back to the same float.
        Assert.Equal(at.X, float.Parse(panel.CameraXInput!.text, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(at.Y, float.Parse(panel.CameraYInput!.text, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(camera.Zoom, float.Parse(panel.CameraZoomInput!.text, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Clearing_the_progress_deletes_the_preferences_and_the_data_files_but_not_the_folders_and_quits()
    {
        GameRun.Restart();
        using var data = new TempFolder();
        // Redirected before anything is written, because ClearProgress deletes files in whatever
        // folder AppPaths points to.
        AppPaths.DataFolder = data.Path;
        try
        {
            File.WriteAllText(data.File("Quests.json"), "q");
            File.WriteAllText(data.File("IsoObjects.json"), "h");
            Directory.CreateDirectory(Path.Combine(data.Path, "Saves", "kept"));
            File.WriteAllText(Path.Combine(data.Path, "Saves", "kept", "Prefs.json"), "{}");
            PlayerPrefs.SetInt("gold", 5);
            var panel = World.Instantiate(DeveloperCanvas.Template()).GetComponent<DebugUI>()!;
            // The flag is static, so it is lowered first to make sure that the command is what
            // raises it.
            Application.quitRequested = false;
            panel.ClearProgress();
            Assert.True(Application.quitRequested);
            Assert.False(PlayerPrefs.HasKey("gold"));
            // GetFiles looks at the top level only, which is just where files must be gone; the
            // nested Prefs.json has to survive.
            Assert.Empty(Directory.GetFiles(data.Path));
            Assert.True(File.Exists(Path.Combine(data.Path, "Saves", "kept", "Prefs.json")));
        }
        finally
        {
            // Restored even when an assertion fails, since a raised quit flag or a deleted data
            // folder would carry over into later tests.
            Application.quitRequested = false;
            AppPaths.UseDefaultDataFolder();
        }
    }
}

/// <summary>The panel's test event, its test faults and the lobby's test component.</summary>
public sealed class DebugFaultTests
{
    static DebugUI Panel() => World.Instantiate(DeveloperCanvas.Template()).GetComponent<DebugUI>()!;

    /// <summary>
    /// Allows other handles to write, because the event log may still be open in the game when the
    /// test reads it; a plain File.ReadAllText could fail on Windows then.
    /// </summary>
    static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void The_test_event_goes_to_attribution_with_the_token_of_the_settings()
    {
        using var lobby = new LobbyFixture();
        var analytics = lobby.Loader.AnalyticsManager!;
        Assert.Equal("h5t2mw", analytics.TestEventId);
        // The event is sent only once attribution has started, which takes some steps after the
        // lobby is up.
        Assert.True(lobby.RunUntil(() => analytics.IsAttributionStarted, 600), "attribution never started");
        Panel().SendEvent();
        var events = Path.Combine(lobby.DataFolder, EventLog.FileName);
        // The file is polled in real time for up to five seconds without stepping the world. The
        // quotes in the search text make it match the token as a complete JSON string.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(events) && ReadShared(events).Contains("\"h5t2mw\""), 5000), "no test event was written");

        // The token is a value of the settings: a file without it gives none.
        var settings = AttributionSettings.Parse("{\"appToken\":\"a\",\"secretInfo\":[1,2,3,4],\"inAppEventId\":\"b\"}", "test");
        // A missing testEventId must parse to an empty string and not make the whole file invalid.
        Assert.Equal("", settings.TestEventId);
        Assert.Equal("zz99aa", AttributionSettings.Parse(
            "{\"appToken\":\"a\",\"secretInfo\":[1,2,3,4],\"inAppEventId\":\"b\",\"testEventId\":\"zz99aa\"}", "test").TestEventId);
    }

    [Fact]
    public void The_test_faults_write_the_error_log_or_raise_their_errors()
    {
        using var lobby = new LobbyFixture();
        var panel = Panel();
        panel.CustomCrash();
        // Only the end of the last line is compared, because the time before it differs on each
        // run.
        Assert.EndsWith("UTC: custom crush", File.ReadAllLines(Path.Combine(lobby.DataFolder, CrashLog.fileName)).Last());
        // These two commands let their exceptions reach the caller. Assert.Throws accepts the
        // exact type only, so a derived exception would fail.
        Assert.Equal(DebugUI.TestFaultMessage, Assert.Throws<InvalidOperationException>(panel.SimpleCrash).Message);
        Assert.Throws<ArgumentOutOfRangeException>(panel.HardCrash);
    }

    [Fact]
    public void The_test_component_says_start_and_its_button_walks_the_person()
    {
        using var lobby = new LobbyFixture();
        using var log = new LogCapture();
        var hero = lobby.Person("Hero");
        var main = new SceneObject("Main").AddComponent<Main>();
        main.person = hero;
        // The cast drops the fraction and one is added, so the target is always a different place:
        // from X = 2.7 it is 3.
        main.posX = (int)hero.IsoPosition.X + 1;
        main.posY = (int)hero.IsoPosition.Y;
        // No step has run since the component was added, so it must log "start" as part of being
        // added.
        Assert.Contains(log.Messages, m => m.text == "start");
        main.OnButton();
        Assert.True(hero.IsWalking || lobby.RunUntil(() => hero.IsWalking, 5));
    }
}
