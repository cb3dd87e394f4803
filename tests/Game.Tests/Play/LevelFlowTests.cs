/*
 * Runs the whole game, from boot through the lobby into a level and back, and checks what each
 * path does to popups, scenes and the player's resources. A FlowRun boots the game over its own
 * data folder, and its helpers press the real buttons and step frames until a popup, a scene or a
 * waiting move appears. The tests build on a fixed order: boot, set resources, launch, end the
 * level, then leave or retry. Disposing the run restores the default data folder and removes its
 * own.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Play;

/// <summary>
/// The game as it ships, booted into the lobby over a data folder of the test: a level launched from the lobby's
/// start popup, played, won, lost, bought on and left, with the player's energy, gold, stars and losses.
/// </summary>
sealed class FlowRun : IDisposable
{
    /// <summary>
    /// Holds both the player's data and the bundle cache of this run, so no saved state passes from
    /// one test to the next.
    /// </summary>
    public readonly TempFolder Folder = new();
    public readonly World World;
    public readonly Loader Loader;
    public readonly List<string> ShellEvents = new();

    public FlowRun(Action<Loader>? beforeLobby = null, BootScene.Options? options = null)
    {
        // Has to come first: the world and the loader built below find the player's data through
        // this path.
        AppPaths.DataFolder = Folder.File("data");
        World = GameRun.Restart();
        Loader = GameBoot.Build(Folder.File("cache"), options);
        // Records each shell event and still passes it to analytics, so a test can look at
        // ShellEvents or at the written event log.
        ShellServices.SendEvent = name =>
        {
            ShellEvents.Add(name);
            Loader.AnalyticsManager?.SendEvent(name);
        };
        // Waits for both the loader and the resources, since the callback below and the lobby read
        // resource values.
        RealTime.RunUntil(World, () => Loader.ReadyToStart && Loader.ResourceManager is { IsLoaded: true });
        beforeLobby?.Invoke(Loader);
        GameBoot.Enter(Loader);
    }

    public void Dispose()
    {
        // Points the game back at its default folder before the temporary one is deleted, so that
        // the path does not lead to a folder that is gone.
        AppPaths.UseDefaultDataFolder();
        Folder.Dispose();
    }

    public PopupManager Popups => Loader.PopupManager!;
    public SceneLoader Scenes => Loader.SceneLoader!;
    public Match3Controller Flow => Loader.Match3Controller!;
    public ResourceManager Resources => Loader.ResourceManager!;
    public TimeResource Energy => (TimeResource)Resources.GetResourceByName(ResourceManager.Energy)!;
    public NumericResource Count(string name) => (NumericResource)Resources.GetResourceByName(name)!;
    /// <summary>
    /// Only to be used while a level runs, as there is no current session before a launch.
    /// </summary>
    public SessionInfo Session => SessionInfo.current!;
    public LevelRule Rule => Session.rule!;

    /// <summary>Sets a resource's committed value.</summary>
    public void Set(string name, int value)
    {
        var resource = Count(name);
        // Two steps: the new value is applied to the resource and then saved, which makes it the
        // committed one.
        resource.CreateAndApplyNewValue(value);
        Resources.SaveModification(resource);
    }

    public void MakeEnergyUnlimited()
    {
        Energy.CreateAndApplyResourceData(3600);
        Resources.SaveModification(Energy);
    }

    /// <summary>The popup shown on top, or null.</summary>
    public Popup? Top => Popups.CurrentPopup is { } p && p.IsAlive() && p.SceneObject.ActiveInHierarchy ? p : null;

    public T WaitForPopup<T>(int frames = 3000) where T : Popup
    {
        // The message is built after the wait, because arguments are evaluated from left to right.
        // It therefore names the popup on top when the frames ran out.
        Assert.True(World.RunUntil(() => Top is T, frames), $"no {typeof(T).Name}; on top: {Top?.Name ?? "none"}");
        return (T)Top!;
    }

    public void Step(int frames = 1) => World.RunFrames(frames, 1f / 60f);

    /// <summary>
    /// The name alone is not enough, since a switch may still be under way. Waiting for its end
    /// keeps a test from using a half-changed scene.
    /// </summary>
    public bool InScene(string name) => Scenes.CurrentSceneName == name && !Scenes.IsSwitching;

    public void WaitForScene(string name) =>
        Assert.True(World.RunUntil(() => InScene(name), 600), $"not in {name}; in {Scenes.CurrentSceneName}");

    /// <summary>The lobby's play button, then the start popup's play.</summary>
    public LevelStartPopup OpenStart()
    {
        // No frame is stepped between the click and the check: the popup has to be on top at once,
        // and IsType accepts no subclass.
        World.FindObjectOfType<LobbyUi>()!._playButton!.onClick.Invoke();
        return Assert.IsType<LevelStartPopup>(Top);
    }

    /// <summary>From the lobby into the player's level, until it waits for a move with its goals popup gone.</summary>
    public void Launch()
    {
        OpenStart()._playButton!.onClick.Invoke();
        // The scene comes first and the move second. The goals popup opens in between, and
        // WaitForMove holds on until it has gone again.
        WaitForScene(MatchThreeScene.SceneName);
        WaitForMove();
    }

    /// <summary>
    /// Wait mode is not enough by itself, because the goals popup may still cover the board; both
    /// conditions have to hold in the same frame.
    /// </summary>
    public void WaitForMove() =>
        Assert.True(World.RunUntil(() => SessionInfo.current?.rule?.GetMode() == PlayingMode.Wait && Top is null, 3000),
            $"the level never waited for a move; mode {SessionInfo.current?.rule?.GetMode()}, popup {Top?.Name}");

    /// <summary>The moves run out: the session checks its resources and opens the out-of-moves offer.</summary>
    public OutOfTurnsPopup RunOutOfMoves()
    {
        // Takes off exactly the moves left, so the count becomes 0 whatever it was.
        Session.AddMoves(-Session.GetMovesCount());
        // Taking the moves away triggers nothing here. It is the passage through Matching that
        // makes the session look at its moves and open the offer.
        Rule.SetMode(PlayingMode.Matching);
        return WaitForPopup<OutOfTurnsPopup>();
    }

    /// <summary>Loses the level from Wait, until the retry popup shows.</summary>
    public LevelStartPopup Lose()
    {
        Rule.Fail();
        return WaitForPopup<LevelStartPopup>();
    }

    /// <summary>Wins the level from Wait and leaves the win popup by its button, until the lobby is in place.</summary>
    public void WinToLobby()
    {
        Rule.Complete();
        var win = WaitForPopup<WinPopup>();
        // Gives the popup two frames before its button is used, as PressClose does.
        Step(2);
        win._continueButton!.onClick.Invoke();
        WaitForScene("Lobby");
    }

    /// <summary>The analytics events written so far (their names, in order).</summary>
    public List<string> Analytics()
    {
        var path = Path.Combine(AppPaths.DataFolder, "events.jsonl");
        // No event written yet means no file, which counts as an empty list and not as an error.
        if (!File.Exists(path)) return new();
        // Each line is a JSON document of its own. One without a name gives an empty string, so
        // the list keeps one entry per line and its order.
        return File.ReadAllLines(path).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Select(e => e.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "").ToList();
    }

    /// <summary>Presses the popup's close button (as the player, or Escape, does) once the popup is up.</summary>
    public static void PressClose(Popup popup)
    {
        // The frames come before the search, so a popup just opened is up when its close button is
        // looked for and pressed.
        popup.World.RunFrames(2, 1f / 60f);
        popup.GetComponentsInChildren<PopupCloseButton>().First().GetComponent<Button>()!.onClick.Invoke();
    }
}

/// <summary>
/// Each test has a FlowRun of its own and so begins with a fresh player: level 1, a full energy of
/// 5, no gold and no losses. Values that a test needs otherwise are set before the launch, unless
/// the change during play is the point.
/// </summary>
public sealed class LevelFlowTests
{
    /// <summary>
    /// With 5 points the launch leaves 4 and the win restores 5. Unlimited energy keeps 5
    /// throughout, since nothing was spent to give back, and it also lets a player with 0 launch.
    /// </summary>
    [Theory]
    // energy at launch, unlimited, launched, energy after the launch, energy after the win
    [InlineData(0, false, false, 0, 0)]
    [InlineData(1, false, true, 0, 1)]
    [InlineData(5, false, true, 4, 5)]
    [InlineData(0, true, true, 0, 0)]
    [InlineData(5, true, true, 5, 5)]
    public void A_launch_spends_a_point_of_energy_unless_it_is_unlimited_and_a_win_gives_back_only_what_was_spent(
        int energy, bool unlimited, bool launched, int afterLaunch, int afterWin)
    {
        using var run = new FlowRun();
        run.Set(ResourceManager.Energy, energy);
        if (unlimited) run.MakeEnergyUnlimited();

        var start = run.OpenStart();
        start._playButton!.onClick.Invoke();
        // Read directly after the click, before any frame, so the point has to be taken at the
        // launch and not on arrival in the level.
        Assert.Equal(afterLaunch, run.Energy.Value);
        if (!launched)
        {
            // Refused for want of energy: the start popup stays beneath the shell's energy popup.
            Assert.False(run.Scenes.IsSwitching);
            // NotEnoughLifesPopup lies over the start popup, which is still alive beneath it, so
            // the player comes back to it after closing.
            Assert.IsType<NotEnoughLifesPopup>(run.Top);
            Assert.True(start.IsAlive());
            return;
        }
        run.WaitForScene(MatchThreeScene.SceneName);
        run.WaitForMove();
        run.Rule.Complete();
        run.WaitForPopup<WinPopup>();
        Assert.Equal(afterWin, run.Energy.Value);
    }

    /// <summary>
    /// The launch has already cost a point. If energy has refilled to 5 by the time of leaving, one
    /// more goes and 4 remain; at 4 the value stays and the refill period begins anew; at 2 nothing
    /// is touched.
    /// </summary>
    [Theory]
    // energy when the retry popup is closed, energy after leaving, the refill period restarted
    [InlineData(5, 4, false)]
    [InlineData(4, 4, true)]
    [InlineData(2, 2, false)]
    public void Leaving_after_a_loss_takes_a_point_when_energy_is_full_again_and_restarts_the_refill_when_it_is_one_short(
        int before, int after, bool restarted)
    {
        using var run = new FlowRun();
        run.Launch();
        var retry = run.Lose();
        // Set only now, to stand for energy that refilled while the retry popup was open.
        run.Set(ResourceManager.Energy, before);
        // Removed so that finding the key later proves it was written by the leaving.
        PlayerPrefs.DeleteKey("energy_time");

        FlowRun.PressClose(retry);

        run.WaitForScene("Lobby");
        Assert.Equal(after, run.Energy.Value);
        // The key is expected in two cases: the restart at 4, and the point taken from a full 5,
        // which starts a refill as well. At 2 it has to stay absent.
        Assert.Equal(restarted || before == ResourceManager.EnergyMax, PlayerPrefs.HasKey("energy_time"));
        Assert.Equal(1, run.Count(ResourceManager.Losses).Value);
        Assert.Equal(1, run.Count(ResourceManager.Match3Level).Value);
    }

    [Fact]
    public void Leaving_after_a_loss_with_unlimited_energy_takes_nothing()
    {
        using var run = new FlowRun();
        // Comes before the launch, so the launch itself costs nothing and the full value at the
        // end covers both the start and the loss.
        run.MakeEnergyUnlimited();
        run.Launch();
        FlowRun.PressClose(run.Lose());
        run.WaitForScene("Lobby");
        Assert.Equal(ResourceManager.EnergyMax, run.Energy.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Exit_before_the_first_move_gives_the_launch_point_back_and_leaves_without_a_loss(bool unlimited)
    {
        using var run = new FlowRun();
        run.Set(ResourceManager.Match3Level, 4);   // past the first three levels the settings popup has an exit
        if (unlimited) run.MakeEnergyUnlimited();
        run.Launch();
        // The launch cost one of the 5 points, or none when energy is unlimited.
        Assert.Equal(unlimited ? 5 : 4, run.Energy.Value);
        run.Session.AddMoves(3);   // bought or given moves are no move made

        run.World.FindObjectOfType<MatchPauseButton>()!.Press();
        var settings = run.WaitForPopup<MatchSettingsPopup>();
        Assert.True(settings._exitButton!.ActiveSelf);
        settings.ExitClick();

        run.WaitForScene("Lobby");
        // Both cases end at 5: 4 + 1 for the normal launch, and 5 unchanged for the unlimited one,
        // which must not get a point it never paid.
        Assert.Equal(5, run.Energy.Value);
        Assert.Equal(0, run.Count(ResourceManager.Losses).Value);
        Assert.DoesNotContain("level_4_quit", run.ShellEvents);
    }

    [Fact]
    public void Exit_after_a_move_asks_for_confirmation_and_leaves_as_a_loss_without_a_refund()
    {
        using var run = new FlowRun();
        run.Set(ResourceManager.Match3Level, 4);
        run.Launch();
        // Counts as a move made, unlike AddMoves, and that is what turns the exit into one that
        // asks first.
        run.Session.BurnMove();

        run.World.FindObjectOfType<MatchPauseButton>()!.Press();
        run.WaitForPopup<MatchSettingsPopup>().ExitClick();
        var quit = run.WaitForPopup<QuiteLevelPopup>();
        // The first round answers the question with going on. The quit popup and the settings
        // beneath it both disappear, and the session is playing again.
        quit.PlayClick();
        run.Step();
        Assert.Null(run.Top);
        Assert.True(run.Session.isPlaying);

        run.World.FindObjectOfType<MatchPauseButton>()!.Press();
        run.WaitForPopup<MatchSettingsPopup>().ExitClick();
        run.WaitForPopup<QuiteLevelPopup>().ExitClick();
        run.WaitForScene("Lobby");
        // Still 5 - 1 = 4, as the launch point is not refunded once a move was made.
        Assert.Equal(4, run.Energy.Value);
        Assert.Contains("level_4_quit", run.ShellEvents);
    }

    [Fact]
    public void On_the_first_three_levels_the_settings_popup_has_no_exit_and_its_switches_toggle_music_and_sound()
    {
        using var run = new FlowRun();
        run.Launch();
        run.World.FindObjectOfType<MatchPauseButton>()!.Press();
        var settings = run.WaitForPopup<MatchSettingsPopup>();
        Assert.False(settings._exitButton!.ActiveSelf);
        // Calls the handler directly although the button is hidden. It has to do nothing on these
        // levels, so the settings stay on top.
        settings.ExitClick();
        Assert.Same(settings, run.Top);

        bool music = run.Loader.AudioManager!.GetMusicState();
        settings._musicButton!.onClick.Invoke();
        Assert.Equal(!music, run.Loader.AudioManager.GetMusicState());
        // The off mark is the inverse of the new state, so it equals the state from before the
        // click: music that was on now shows its mark.
        Assert.Equal(music, settings._musicOff!.ActiveSelf);
        settings._soundsButton!.onClick.Invoke();
        Assert.False(run.Loader.AudioManager.GetSoundState());
        Assert.True(settings._soundsOff!.ActiveSelf);
    }

    [Fact]
    public void A_level_is_started_from_the_lobby_won_with_its_stars_and_gold_and_left_for_the_lobby()
    {
        using var run = new FlowRun();
        var start = run.OpenStart();
        Assert.EndsWith(" 1", start._levelLabel!.text);
        Assert.NotEqual("", start._goals!.GetComponent<Text>()!.text);
        start._playButton!.onClick.Invoke();
        run.WaitForScene(MatchThreeScene.SceneName);
        // Seen on its own before WaitForMove, which waits for it to go and would not notice if it
        // had never come.
        run.WaitForPopup<ShowTargetsPopup>();
        run.WaitForMove();

        // Enough for the second star but not the third, which gives the stars true, true, false
        // further down.
        run.Session.AddScorePoint(run.Session.design.secondStarScore);
        run.Rule.Complete();
        var win = run.WaitForPopup<WinPopup>();
        Assert.Equal(50, win.GoldEarned);
        Assert.Equal("+50", win._goldAddLabel!.text);
        Assert.EndsWith(" 50", win._goldLabel!.text);
        Assert.EndsWith(" 1", win._leafsLabel!.text);
        Assert.Equal(new[] { true, true, false }, win._stars.Select(s => s.color.Equals((Color)WinPopup.StarLit)));
        // The reward is booked while the win popup is still up: 50 gold, one star for the level
        // whatever its rating, and the player moved on to level 2.
        Assert.Equal((50, 1, 2), (run.Count(ResourceManager.Gold).Value, run.Count(ResourceManager.Stars).Value, run.Count(ResourceManager.Match3Level).Value));
        // A won level leaves no saved session behind that could be resumed.
        Assert.False(PlayerPrefs.HasKey(SessionInfo.lastSessionKey));

        // Another popup opened over the win popup and closed leaves the win where it is.
        run.Popups.OpenPopup(PopupTemplates.SamplePopup);
        run.Popups.ClosePopup(run.Top!);
        run.Step(5);
        Assert.True(run.InScene(MatchThreeScene.SceneName));
        // The win flow waits for its own popup to close, so the closing of another one must not
        // send the player to the lobby.
        Assert.Same(win, run.Top);

        win._continueButton!.onClick.Invoke();
        run.WaitForScene("Lobby");
        // Still 50 after the continue button, so leaving does not credit the gold a second time.
        Assert.Equal(50, run.Count(ResourceManager.Gold).Value);
        var events = run.Analytics();
        Assert.Contains("level_1_start", events);
        // Compares counts and not mere presence, so a win logged twice for one start would show.
        Assert.Equal(events.Count(e => e == "level_1_start"), events.Count(e => e == "level_1_win"));
    }

    [Fact]
    public void Out_of_moves_each_purchase_moves_to_the_next_step_short_gold_opens_the_shop_and_a_refusal_leads_to_the_retry_popup()
    {
        using var run = new FlowRun();
        run.Launch();
        var steps = LevelPopupTemplates.Steps();

        // First purchase: gold exactly the cost.
        run.Set(ResourceManager.Gold, steps[0].Cost);
        var offer = run.RunOutOfMoves();
        Assert.Equal(("+5", "30"), (offer._movesLabel!.text, offer._costText!.text));
        offer._buyButton!.onClick.Invoke();
        run.WaitForMove();
        // Gold equal to the cost is enough and leaves 0. The session had no moves left, so its
        // count is now just the step's own moves.
        Assert.Equal((0, steps[0].Moves), (run.Count(ResourceManager.Gold).Value, run.Session.GetMovesCount()));

        // Second: too little gold opens the shop over the offer, which waits; then enough.
        run.Set(ResourceManager.Gold, steps[1].Cost - 1);
        // The offer popup is one object that is reused, which lets the test go on with the same
        // reference after each purchase.
        Assert.Same(offer, run.RunOutOfMoves());
        Assert.Equal("60", offer._costText!.text);
        Assert.True(steps[1].Bombs[0].Obj is null);
        // 59 gold against a cost of 60: the purchase is refused and the shop opens.
        offer._buyButton!.onClick.Invoke();
        var shop = run.WaitForPopup<ShopListPopup>();
        run.Popups.ClosePopup(shop);
        Assert.Same(offer, run.WaitForPopup<OutOfTurnsPopup>());
        // The level is neither lost nor resumed while the shop is open. It stays in PreLose, and
        // the 59 gold are untouched.
        Assert.Equal(PlayingMode.PreLose, run.Rule.GetMode());
        Assert.Equal(steps[1].Cost - 1, run.Count(ResourceManager.Gold).Value);
        run.Set(ResourceManager.Gold, steps[1].Cost);
        offer._buyButton!.onClick.Invoke();
        run.WaitForMove();
        Assert.Equal(1, Bombs(BombTemplates.verticalGrayBomb));

        // Third: the third step, with its bombs; after it the last step repeats.
        run.Set(ResourceManager.Gold, steps[2].Cost);
        Assert.Same(offer, run.RunOutOfMoves());
        Assert.Equal("90", offer._costText!.text);
        Assert.Equal("x2", offer.CurrentStep!.Bombs[0].XLabel!.text);
        Assert.True(offer.CurrentStep!.Bombs[0].Obj!.ActiveSelf);
        // Counted before the purchase, because gray bombs may already lie on the board. Only the
        // difference of 2 belongs to the step.
        int gray = Bombs(BombTemplates.grayBomb);
        offer._buyButton!.onClick.Invoke();
        run.WaitForMove();
        // The count starts at 1, so three purchases bring it to 4.
        Assert.Equal((0, 4), (run.Count(ResourceManager.Gold).Value, run.Session.BuyMovesCount));
        Assert.Equal(gray + 2, Bombs(BombTemplates.grayBomb));
        Assert.Same(offer, run.RunOutOfMoves());
        // A fourth offer finds no fourth step and shows the last one again, at the same cost of
        // 90.
        Assert.Equal("90", offer._costText!.text);

        // The refusal: the level is lost and the retry popup offers it again.
        FlowRun.PressClose(offer);
        var retry = run.WaitForPopup<LevelStartPopup>();
        Assert.Equal(1, run.Count(ResourceManager.Losses).Value);
        Assert.Contains("level_1_fail", run.Analytics());
        Assert.True(run.InScene(MatchThreeScene.SceneName));
        int energy = run.Energy.Value;
        retry._playButton!.onClick.Invoke();
        // A retry is a launch like any other and costs its own point.
        Assert.Equal(energy - 1, run.Energy.Value);
        run.WaitForScene(MatchThreeScene.SceneName);
        run.WaitForMove();
        // The new session is back at the first step, as the count belongs to the session and not
        // to the player.
        Assert.Equal(1, run.Session.BuyMovesCount);
    }

    /// <summary>
    /// Counts only bombs that sit in a slot, which leaves out copies that are shown elsewhere.
    /// </summary>
    static int Bombs(string name) => ILiveContent.GetAll<ISlotContent>(c => c.Name == name && c.slot is not null).Count();

    [Fact]
    public void The_out_of_moves_wait_ends_however_the_offer_closes()
    {
        using var run = new FlowRun();
        run.Launch();
        run.RunOutOfMoves();
        // Closes the offer without its close button. The waiting level has to notice that too, or
        // it would stay in PreLose and never reach the retry popup.
        run.Popups.CloseAllPopups();
        run.WaitForPopup<LevelStartPopup>();
        Assert.Equal(1, run.Count(ResourceManager.Losses).Value);
    }

    [Fact]
    public void The_pause_button_hides_until_its_own_settings_popup_closes()
    {
        using var run = new FlowRun();
        run.Launch();
        var pause = run.World.FindObjectOfType<MatchPauseButton>()!;
        pause.Press();
        var settings = run.WaitForPopup<MatchSettingsPopup>();
        Assert.False(pause._pauseButton!.ActiveSelf);
        Assert.True(((MatchThreeSwapRule)run.Rule).SwapLocked);

        run.Popups.OpenPopup(PopupTemplates.SamplePopup);
        run.Popups.ClosePopup(run.Top!);
        Assert.Same(settings, run.Top);
        // The closing of the sample popup reaches the pause button as well, but it has to wait for
        // the settings popup that it opened itself.
        Assert.False(pause._pauseButton!.ActiveSelf);

        FlowRun.PressClose(settings);
        // Half a second for the popup to go; only then do the button come back and swapping get
        // unlocked.
        run.Step(30);
        Assert.Null(run.Top);
        Assert.True(pause._pauseButton!.ActiveSelf);
        Assert.False(((MatchThreeSwapRule)run.Rule).SwapLocked);
    }

    /// <summary>
    /// The search includes inactive objects, because the preview may be hidden while the goals are
    /// shown as text.
    /// </summary>
    static TargetPanelPreview Preview(RectTransform goals) => goals.SceneObject.GetComponentInChildren<TargetPanelPreview>(true)!;

    /// <summary>
    /// Each row gives a level, how its goal text begins in the lobby and how many counters the same
    /// goals make. Level 3 begins with a colour tag and has two targets.
    /// </summary>
    [Theory]
    [InlineData(1, "Reach 105", 1)]
    [InlineData(3, "<color=#", 2)]
    [InlineData(19, "Ice", 1)]
    public void The_goals_show_as_the_huds_counters_in_the_level_and_as_text_in_the_lobby(int level, string text, int counters)
    {
        using var run = new FlowRun();
        PlayerPrefs.SetString(LocalizationManager.CURRENT_LANGUAGE_PREF, "en_US");
        // The expected texts are English, so the language is fixed before the popup writes its
        // goals.
        run.Loader.LocalizationManager!.ChangeLanguage("en_US");
        run.Set(ResourceManager.Match3Level, level);
        var start = run.OpenStart();
        Assert.StartsWith(text, start._goals!.GetComponent<Text>()!.text);
        Assert.Equal(0, Preview(start._goals).Transform.ChildCount);
        start._playButton!.onClick.Invoke();

        var targets = run.WaitForPopup<ShowTargetsPopup>();
        run.Step(2);
        var preview = Preview(targets._goals!);
        // Inside the level the popup previews the running session. After the loss the retry popup
        // uses the Target type, which shows the full goals again.
        Assert.Equal((PreviewType.Current, counters), (preview.type, preview.Transform.ChildCount));
        Assert.Equal("", targets._goals!.GetComponent<Text>()!.text);
        Assert.All(preview.Transform.Children, c => Assert.NotNull(c.SceneObject.GetComponent<TargetCounter>()));

        run.WaitForMove();
        var retry = run.Lose();
        var again = Preview(retry._goals!);
        Assert.Equal((PreviewType.Target, counters), (again.type, again.Transform.ChildCount));
        Assert.Equal("", retry._goals!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Closing_the_start_popup_in_the_lobby_only_closes_it()
    {
        using var run = new FlowRun();
        FlowRun.PressClose(run.OpenStart());
        run.Step(30);
        Assert.Null(run.Top);
        Assert.True(run.InScene("Lobby"));
        Assert.Equal((5, 0), (run.Energy.Value, run.Count(ResourceManager.Losses).Value));
    }

    [Fact]
    public void A_level_past_the_last_is_refused_before_any_energy_is_spent()
    {
        using var run = new FlowRun();
        // One past the last level, the smallest number for which no level exists.
        run.Set(ResourceManager.Match3Level, run.Loader.LevelsLoader!.LevelCount + 1);
        run.OpenStart()._playButton!.onClick.Invoke();
        // Asks the flow directly for the reason of the refusal. The click before it already went
        // the same way, and neither costs energy.
        Assert.Equal(Match3Controller.Launch.NoLevel, run.Flow.TryPlayNextLevel());
        Assert.Equal(5, run.Energy.Value);
        Assert.False(run.Scenes.IsSwitching);
        Assert.IsType<ToBeContinuePopup>(run.Top);
    }

    /// <summary>A timed offer that takes every loss; its popup opens at once or never.</summary>
    sealed class TestOffer(bool opens) : ILevelOffer
    {
        public bool CheckOffer(int level, int losses) => true;
        public void StartOffer()
        {
            // With opens set to false the offer is started but shows nothing, which is the case in
            // which a flow waiting for a popup to close could hang.
            if (opens) Loader.Instance!.PopupManager!.OpenPopup(PopupTemplates.SamplePopup);
        }
        public string OfferPopupName => PopupTemplates.SamplePopup;
        /// <summary>
        /// A time above zero keeps the offer running, so the retry popup shows its promo.
        /// </summary>
        public double SecondsLeft => 60;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_loss_the_offer_comes_first_and_the_retry_popup_follows_also_when_the_offer_shows_nothing(bool opens)
    {
        using var run = new FlowRun();
        run.Flow.Offer = new TestOffer(opens);
        run.Launch();
        run.Rule.Fail();
        if (opens)
        {
            Assert.True(run.World.RunUntil(() => run.Top?.Name == PopupTemplates.SamplePopup, 600));
            // Two seconds in which the retry popup must not push itself over the offer.
            run.Step(120);
            Assert.Equal(PopupTemplates.SamplePopup, run.Top!.Name);
            run.Popups.ClosePopup(run.Top!);
        }
        // The limit is twice the usual one, to leave room for the case in which the flow first
        // waits for an offer popup that never comes.
        var retry = run.WaitForPopup<LevelStartPopup>(6000);
        Assert.True(retry._salePromo!.ActiveSelf);
    }

    /// <summary>
    /// The shipped offer takes a loss from level 3 on once 3 losses are counted: a run on level 4 with two losses
    /// behind it, whose next loss starts the offer.
    /// </summary>
    static FlowRun OfferRun(BootScene.Options? options = null)
    {
        var run = new FlowRun(options: options);
        Assert.IsType<LevelOffer>(run.Flow.Offer);
        run.Set(ResourceManager.Match3Level, 4);
        // The next loss is the third, which is the one that reaches the offer's limit.
        run.Set(ResourceManager.Losses, 2);
        run.Launch();
        return run;
    }

    [Fact]
    public void A_loss_that_starts_the_real_offer_shows_it_first_then_the_retry_popup_counts_its_time_and_the_next_loss_goes_straight_to_retry()
    {
        using var run = OfferRun();
        run.Rule.Fail();
        var offer = run.WaitForPopup<OfferPopup>();
        // The countdown starts at six hours and may have run for up to ten seconds by the time it
        // is read.
        Assert.Matches("^(6:00:00|5:59:5[0-9])$", offer._timerText!.text);
        Assert.Equal(1, PlayerPrefs.GetInt(OfferController.OFFER_PREFS));
        // The retry popup is not merely covered: it is not in the stack at all until the offer has
        // closed.
        Assert.Null(run.Popups.GetPopupFromStack(LevelStartPopup.PopupName));
        run.Step(240);
        Assert.Same(offer, run.Top);

        FlowRun.PressClose(offer);

        var retry = run.WaitForPopup<LevelStartPopup>();
        Assert.True(retry._salePromo!.ActiveSelf);
        var timer = retry._salePromo.GetComponent<SalePromoBlock>()!._Timer!;
        // Full hours leave out the minutes but keep the space after the h, and a moment later the
        // text reads 5h 59m. Both are accepted.
        Assert.Matches("^(6h |5h 59m)$", timer.text);
        Assert.Equal(3, run.Count(ResourceManager.Losses).Value);

        // Played again and lost again: the one-time offer is running already, so the retry popup comes at once.
        retry._playButton!.onClick.Invoke();
        run.WaitForScene(MatchThreeScene.SceneName);
        run.WaitForMove();
        var opened = new List<string>();
        // Added after the level is waiting for a move, so the goals popup is not in the list and
        // the retry popup has to be the only one opened by the loss.
        run.Popups.OnPopupOpen += p => opened.Add(p.Name);
        run.Rule.Fail();
        var again = run.WaitForPopup<LevelStartPopup>(60);
        Assert.Equal([LevelStartPopup.PopupName], opened);
        Assert.True(again._salePromo!.ActiveSelf);
    }

    [Fact]
    public void Buying_the_offer_after_a_loss_shows_its_thanks_and_the_retry_popup_comes_once_they_close()
    {
        using var run = OfferRun(new BootScene.Options { Store = LocalStoreSimulator.ForGame() });
        // Billing gets ready in real time and not by stepped frames, so this wait and the one for
        // the purchase below go through RealTime.
        RealTime.RunUntil(run.World, () => run.Loader.BillingManager!.IsInitialized);
        run.Rule.Fail();
        var offer = run.WaitForPopup<OfferPopup>();
        run.Step(2);
        offer._buyButton!.onClick.Invoke();
        RealTime.RunUntil(run.World, () => run.Top is SuccessPurchasePopup);
        var thanks = run.Top!;
        run.Step(60);
        // The thanks replace the offer on screen, and the flow has to treat them as part of it: a
        // second later the retry popup still holds back.
        Assert.Same(thanks, run.Top);
        Assert.Null(run.Popups.GetPopupFromStack(LevelStartPopup.PopupName));
        Assert.Equal(2000, run.Count(ResourceManager.Gold).Value);

        FlowRun.PressClose(thanks);

        var retry = run.WaitForPopup<LevelStartPopup>();
        run.Step(2);
        // The offer is over once bought: no promo.
        Assert.False(retry._salePromo!.ActiveSelf);
        FlowRun.PressClose(retry);
        run.WaitForScene("Lobby");
    }

    [Fact]
    public void A_started_offer_whose_popup_waits_for_a_running_quest_still_lets_the_retry_popup_come()
    {
        using var run = OfferRun();
        // Sets the private flag by its name, as if a quest were running. If the field is renamed,
        // GetField returns null and the test fails here.
        typeof(QuestController).GetField("_isActiveQuest", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(run.Loader.QuestController, true);
        run.Rule.Fail();

        var retry = run.WaitForPopup<LevelStartPopup>(6000);

        Assert.Null(run.Popups.GetPopupFromStack(OfferController.PopupName));
        // The offer counts as started although its popup never opened, which is why the promo
        // shows on the retry popup below.
        Assert.Equal(1, PlayerPrefs.GetInt(OfferController.OFFER_PREFS));
        run.Step(2);
        Assert.True(retry._salePromo!.ActiveSelf);
    }

    [Fact]
    public void A_level_left_while_the_offer_shows_reaches_the_lobby_and_no_retry_popup_follows_it_there()
    {
        using var run = OfferRun();
        run.Rule.Fail();
        run.WaitForPopup<OfferPopup>();

        // Ends the game behind the open offer. The flow that waits for the offer to close must
        // then give up and not open its retry popup in the lobby.
        run.Rule.FinishGame(true);

        run.WaitForScene("Lobby");
        // Five seconds, so that a retry popup opened late would still be caught.
        run.Step(300);
        Assert.Null(run.Popups.GetPopupFromStack(LevelStartPopup.PopupName));
        Assert.Null(run.Top);
    }

    /// <summary>Boosters that record what the flow asks of them.</summary>
    sealed class TestBoosters : ILevelBoosters
    {
        public readonly List<string> Calls = new();
        public void ClearCachedBoosts() => Calls.Add("clear");
        public void TakePicked(LevelStartPopup popup) => Calls.Add("picked");
        /// <summary>
        /// Notes whether a session existed at the time of the call, so the test can tell that
        /// helpers are made before the level's session.
        /// </summary>
        public void GenerateHelpers() => Calls.Add("generate " + (SessionInfo.current is null ? "before" : "after"));
        /// <summary>
        /// Notes the scene too, which proves that the announcement waits for the lobby.
        /// </summary>
        public void AnnounceNewBooster(LevelRule.NewBooster booster) =>
            Calls.Add($"announce {booster.ResourceName} {booster.Amount} in {Loader.Instance!.SceneLoader!.CurrentSceneName}");
    }

    [Fact]
    public void The_boosts_picked_go_with_the_launch_and_a_booster_the_won_level_unlocks_is_announced_once_in_the_lobby()
    {
        using var run = new FlowRun();
        var boosters = new TestBoosters();
        run.Flow.Boosters = boosters;
        run.Launch();
        Assert.Equal(["clear", "picked", "generate before"], boosters.Calls);
        // Level 1 is the one being won. This first entry belongs to level 2 and is passed over; of
        // the two for level 1 only the earlier one is announced.
        run.Rule._addBoosterPopups.Add(new LevelRule.NewBooster { OpenLevel = 2, ResourceName = "rakeGameBoost", Amount = 9 });
        run.Rule._addBoosterPopups.Add(new LevelRule.NewBooster { OpenLevel = 1, ResourceName = "fireworkGameBoost", Amount = 2 });
        run.Rule._addBoosterPopups.Add(new LevelRule.NewBooster { OpenLevel = 1, ResourceName = "scoopGameBoost", Amount = 3 });

        run.WinToLobby();
        run.Step(10);

        Assert.Equal(["clear", "picked", "generate before", "announce fireworkGameBoost 2 in Lobby"], boosters.Calls);
    }

    [Fact]
    public void Without_boosters_an_unlocked_booster_is_credited_to_its_resource()
    {
        using var run = new FlowRun();
        run.Launch();
        run.Rule._addBoosterPopups.Add(new LevelRule.NewBooster { OpenLevel = 1, ResourceName = "fireworkGameBoost", Amount = 2 });
        run.WinToLobby();
        // With no ILevelBoosters given there is nobody to announce it, so the amount goes straight
        // to the resource: 0 + 2 = 2.
        Assert.Equal(2, run.Count("fireworkGameBoost").Value);
    }

    [Fact]
    public void An_out_of_moves_step_without_moves_is_a_data_error_and_is_left_out()
    {
        using var run = new FlowRun();
        var template = (SceneObject)run.Loader.BundleManager!.LoadAssetFromBundle("popups", PopupTemplates.PathOf(OutOfTurnsPopup.PopupName))!;
        // Changed on the template, so the copy made below meets the bad step while it is being set
        // up. Logging is captured before that copy is made.
        template.GetComponent<OutOfTurnsPopup>()!._movesSteps[1].Moves = 0;
        using var log = new LogCapture();

        var popup = World.Instantiate(template).GetComponent<OutOfTurnsPopup>()!;

        // The message numbers the steps from one, so index 1 is reported as step 2.
        Assert.Contains("The out-of-moves step 2 (cost 60, moves 0) is left out", Assert.Single(log.Errors));
        Assert.Equal([30, 90], popup._movesSteps.Select(s => s.Cost));
    }

    [Fact]
    public void The_goals_reached_notice_still_fading_does_not_end_the_win_early()
    {
        using var run = new FlowRun();
        run.Launch();
        // The third star completes the level's goal, and the pass through Matching below makes the
        // rule check it. The win thus comes by play and not by a call to Complete.
        run.Session.AddScorePoint(run.Session.design.thirdStarScore);
        run.Rule.SetMode(PlayingMode.Matching);
        run.WaitForPopup<TargetsReachedPopup>();
        var win = run.WaitForPopup<WinPopup>();
        // Long enough for the notice to finish fading. Its closing must not be taken for the
        // closing of the win popup.
        run.Step(300);
        Assert.Same(win, run.Top);
        Assert.True(run.InScene(MatchThreeScene.SceneName));

        win._continueButton!.onClick.Invoke();
        run.WaitForScene("Lobby");
        run.Step(200);
        Assert.Null(run.Top);
        // The stack is checked besides Top, since Top is also null when a popup is in the stack
        // but inactive.
        Assert.Empty(run.Popups.Stack);
    }

    [Fact]
    public void When_the_game_is_paused_during_a_level_the_pause_page_holds_it_still_until_the_player_goes_on()
    {
        using var run = new FlowRun();
        run.World.Pause(true);   // in the lobby: nothing
        Assert.Null(run.World.Find("Pause"));
        run.Launch();
        // The page waits inactive in the level's scene, so a search for active objects only would
        // not find it.
        var page = run.World.FindObjectOfType<PausePage>(includeInactive: true)!;
        Assert.False(page.SceneObject.ActiveSelf);

        run.World.Pause(true);
        Assert.True(page.SceneObject.ActiveSelf);
        Assert.Equal(0f, run.World.Time.timeScale);
        int moves = run.Session.GetMovesCount();
        // Coming back to the game does not end the pause. Only the page's own button does, and it
        // also puts the time scale back to 1.
        run.World.Pause(false);   // back: the page stays until the player goes on
        run.Step(30);
        Assert.True(page.SceneObject.ActiveSelf);

        page.SceneObject.GetComponentInChildren<Button>()!.onClick.Invoke();
        Assert.False(page.SceneObject.ActiveSelf);
        Assert.Equal(1f, run.World.Time.timeScale);
        Assert.True(run.World.Find("Field")!.ActiveSelf);
        Assert.Equal(moves, run.Session.GetMovesCount());
    }

    [Fact]
    public void The_skip_button_shows_while_the_level_complete_show_runs_and_skips_it_to_the_win()
    {
        using var run = new FlowRun();
        run.Launch();
        var skip = run.World.FindObjectOfType<SkipBonusButton>()!;
        Assert.False(skip._skipButton!.ActiveSelf);
        run.Session.AddScorePoint(run.Session.design.thirdStarScore);
        // Sends the board through the goal check, which finds the goal reached and starts the
        // bonus.
        run.Rule.SetMode(PlayingMode.Matching);
        Assert.True(run.World.RunUntil(() => skip._skipButton!.ActiveSelf, 3000), "the skip button never showed");
        Assert.True(run.Rule.bonus.IsAlive());

        skip._skipButton!.GetComponent<Button>()!.onClick.Invoke();

        // No frame is stepped after the click, so the button has to hide itself at once. The last
        // check makes sure that it stays hidden once the win popup is up.
        Assert.False(skip._skipButton!.ActiveSelf);
        Assert.True(run.Rule.BonusSkipped);
        run.WaitForPopup<WinPopup>();
        Assert.False(skip._skipButton!.ActiveSelf);
    }
}
