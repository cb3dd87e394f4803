/*
 * Checks the lobby's HUD, its popups and the quest tablet by reading their widgets after a real
 * boot. A test writes its starting state (preferences, the quests file) in the beforeBoot callback
 * of Open, since the boot reads it, then acts through resources, quests or button handlers and
 * looks at the labels and active flags. Time has two sources: frames move only when the lobby is
 * stepped, while the clock stands at _now until a test assigns it. Dispose takes down the lobby
 * and gives the clock back, as both are shared by the whole process.
 */
using Qelvar.GameCore;
using static Game.Tests.Story.QuestFixture;

namespace Game.Tests.Story;

/// <summary>The lobby's HUD and quest tablet as the game ships them, over stories of the tests.</summary>
public sealed class LobbyHudTests : IDisposable
{
    LobbyFixture? _lobby;
    /// <summary>
    /// The wall clock of the game during a test. Stepping frames does not move it, so timers read
    /// exact values.
    /// </summary>
    DateTime _now = new(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    /// <summary>
    /// The lambda reads the field on each call, so assigning _now later moves the game's clock
    /// without setting it again.
    /// </summary>
    public LobbyHudTests() => Clock.Set(() => _now);

    public void Dispose()
    {
        // Still null when the fixture's constructor threw, because Open assigns the field only
        // after it returns.
        _lobby?.Dispose();
        Clock.Set(null);
    }

    /// <summary>
    /// Passes an empty story instead of null, so the fixture's branch for a null story, which calls
    /// ActiveManage on the persons, is not taken. Call it once per test: Dispose knows only the
    /// last lobby.
    /// </summary>
    LobbyFixture Open(DaysList? story = null, int? stars = null, Action? beforeBoot = null) =>
        _lobby = new LobbyFixture(story ?? new DaysList(), stars, beforeBoot: beforeBoot);

    /// <summary>
    /// Searches inactive objects too, because the HUD's own object is switched off while a quest
    /// runs.
    /// </summary>
    LobbyUi Hud => _lobby!.World.FindObjectOfType<LobbyUi>(includeInactive: true)!;

    TimeResource Energy => (TimeResource)_lobby!.Resources.GetResourceByName(ResourceManager.Energy)!;

    /// <summary>
    /// A point refills every 900 s, so 100 s after the last refill the timer has 800 s left, shown
    /// as 13:20. Unlimited time drops the hours when there are none (59:59) and does not roll them
    /// into days (24:30:00). The purchase button shows only in the refilling row.
    /// </summary>
    [Theory]
    [InlineData("unlimited, over an hour", 5, 0, 2 * 3600 + 5 * 60 + 9, "2:05:09", true, false)]
    [InlineData("unlimited, over a day", 5, 0, 24 * 3600 + 30 * 60, "24:30:00", true, false)]
    [InlineData("unlimited, under an hour", 5, 0, 59 * 60 + 59, "59:59", true, false)]
    [InlineData("refilling", 3, 100, 0, "13:20", false, true)]
    [InlineData("full", 5, 0, 0, "MAX", false, false)]
    public void The_energy_shows_its_unlimited_time_or_its_refill_timer_with_the_purchase_button_or_max(
        string what, int energy, int secondsSinceRefill, int unlimitedSeconds, string timer, bool unlimited, bool plus)
    {
        Open(beforeBoot: () =>
        {
            PlayerPrefs.SetInt(ResourceManager.Energy, energy);
            // Puts the last refill in the past of the frozen clock. It has to be stored before the
            // boot, as the energy is loaded there.
            PlayerPrefs.SetString("energy_time", StoredTime.Format(_now.AddSeconds(-secondsSinceRefill)));
        });
        // Unlimited time is given to the running lobby through its resource. The rows with zero
        // skip this and keep the stored energy.
        if (unlimitedSeconds > 0)
        {
            Energy.CreateAndApplyResourceData(unlimitedSeconds);
            _lobby!.Resources.SaveModification(Energy);
        }
        // The labels are read after one frame, which lets the HUD take up the new state.
        _lobby!.Step();
        var hud = Hud;
        Assert.True(unlimited == hud._energyInfinityObject!.ActiveSelf, what);
        Assert.Equal(!unlimited, hud._energyObject!.ActiveSelf);
        Assert.Equal(timer, unlimited ? hud._energyInfinityTimerLabel!.text : hud._energyTimerLabel!.text);
        // The count is compared only for limited energy, since its object is hidden during
        // unlimited time.
        if (!unlimited) Assert.Equal(energy.ToString(), hud._energyText!.text);
        Assert.Equal(plus, hud._energyPlus!.ActiveSelf);
    }

    /// <summary>
    /// With 899 of the 900 s gone the timer shows 00:01. One more second on the clock and one frame
    /// turn 3 points into 4, and the next wait starts at the full 15:00.
    /// </summary>
    [Fact]
    public void A_refill_due_while_the_lobby_shows_adds_its_point_and_the_timer_starts_again()
    {
        Open(beforeBoot: () =>
        {
            PlayerPrefs.SetInt(ResourceManager.Energy, 3);
            PlayerPrefs.SetString("energy_time", StoredTime.Format(_now.AddSeconds(-899)));
        });
        _lobby!.Step();
        Assert.Equal("00:01", Hud._energyTimerLabel!.text);
        _now = _now.AddSeconds(1);
        _lobby.Step();
        Assert.Equal(("4", "15:00"), (Hud._energyText!.text, Hud._energyTimerLabel!.text));
        // The new point must also be stored, not just shown.
        Assert.Equal(4, PlayerPrefs.GetInt(ResourceManager.Energy));
    }

    /// <summary>
    /// The count goes 8, 9, 10 and the popup opens at 10. It then goes 15, 5, 25, so ten is crossed
    /// upwards a second time and the popup must stay away.
    /// </summary>
    [Fact]
    public void The_stars_reaching_ten_open_the_stars_help_once_and_never_again()
    {
        var lobby = Open(stars: 8);
        var stars = (NumericResource)lobby.Resources.GetResourceByName(ResourceManager.Stars)!;
        void Add(int n)
        {
            // Applying changes the value and saving makes it known. The label is read right after
            // Add with no frame between, so the HUD has to follow within the save.
            stars.CreateAndApplyAddValue(n);
            lobby.Resources.SaveModification(stars);
        }
        HelpStarsPopup? Help() => lobby.Boot.Popups.GetPopupFromStack(HelpStarsPopup.PopupName) as HelpStarsPopup;
        Add(1);
        Assert.Equal("9", Hud._starsText!.text);
        Assert.Null(Help());
        Add(1);
        Assert.Equal("10", Hud._starsText!.text);
        var help = Assert.IsType<HelpStarsPopup>(Help());
        // The default of -1 tells a stored 0 from a missing key, so this proves that the popup's
        // showing was recorded.
        Assert.Equal(0, PlayerPrefs.GetInt(LobbyUi.StarsToShowPopupPrefKey, -1));
        // The first popup has to leave the stack, or the last check would find it and not a second
        // one.
        help.ForceClose();
        lobby.Step();
        Add(5);
        Add(-10);
        Add(20);
        Assert.Null(Help());
    }

    [Fact]
    public void The_hud_hides_while_a_quest_runs_and_the_tablet_button_pulses_after_an_activation()
    {
        // No quests file is written, so the boot treats the player as new and runs this 0.5 s
        // activation; the quest itself then takes 1 s. The comma is the decimal sign of the
        // command's parameter.
        var first = Q("First", main: [Queue(S(QuestSceneType.WaitForTime, "1"))], activation: [Queue(S(QuestSceneType.WaitForTime, "0,5"))]);
        var lobby = Open(Days(first, Day("Day1", false, (first, 100))));
        var hud = Hud;
        // The new player's first activation runs at the first visit: the HUD is hidden until it ends.
        Assert.False(hud.SceneObject.ActiveSelf);
        Assert.True(lobby.RunUntil(() => !lobby.Quests.IsActiveQuest));
        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.True(hud._tabletNewQuestIcon!.ActiveSelf);
        Assert.True(hud.TabletPulse is { IsPlaying: true });
        // The new-quest banner (the tutorial is done for this player) shows for two seconds.
        var banner = lobby.World.FindObjectOfType<LobbyQuestAnimation>()!._animator!;
        Assert.True(banner.SceneObject.ActiveSelf);
        Assert.Equal(LobbyQuestAnimation.StateName, banner.GetCurrentAnimatorStateInfo().name);
        lobby.Run(0.5f);
        Assert.True(hud._tabletButton!.Transform.LocalScale.X > 1.01f, "the tablet button does not grow");
        // Together with the 0.5 s before, 2.1 s have passed, just over the banner's two seconds.
        lobby.Run(1.6f);
        Assert.False(banner.SceneObject.ActiveSelf);

        // Opening the tablet ends the notice: the icon goes, the pulse stops and the button
        // returns to scale 1 even if it was caught mid-growth.
        hud.TabletButtonClick();
        Assert.False(hud._tabletNewQuestIcon!.ActiveSelf);
        Assert.Equal(1f, hud._tabletButton!.Transform.LocalScale.X);
        Assert.False(hud.TabletPulse!.IsPlaying);
        var tablet = Assert.IsType<TabletPopup>(lobby.Boot.Popups.CurrentPopup);
        Assert.All(hud._LobbyHideUI, o => Assert.False(o.ActiveSelf));
        // Starting from the card swaps one kind of hiding for another: the parts hidden for the
        // tablet come back, while the HUD object above them goes off for the quest.
        tablet.Cards[0].OnActiveButtonClick();
        Assert.False(hud.SceneObject.ActiveSelf);
        Assert.All(hud._LobbyHideUI, o => Assert.True(o.ActiveSelf));
        Assert.True(lobby.RunUntil(() => !lobby.Quests.IsActiveQuest));
        Assert.True(hud.SceneObject.ActiveSelf);

        // The quest just done leads the next tablet with its done mark, and goes once its animation has played.
        hud.TabletButtonClick();
        tablet = Assert.IsType<TabletPopup>(lobby.Boot.Popups.CurrentPopup);
        // The story has no other quest, so this card is there only because its quest was the last
        // one done.
        var done = Assert.Single(tablet.Cards);
        Assert.Equal("First", done.Quest!.Name);
        Assert.True(done._markDone!.ActiveSelf);
        Assert.False(done._doneButton!.ActiveSelf);
        lobby.Step();
        Assert.Equal(QuestTemplate.DoneAnimationState, done._animator!.GetCurrentAnimatorStateInfo().name);
        Assert.True(lobby.RunUntil(() => !done.IsAlive(), 120), "the done card never went");
        // Forgotten together with the card, so a later tablet does not show it again.
        Assert.Null(lobby.Quests.LastQuestDone);
    }

    [Fact]
    public void Once_the_storys_finishing_quest_is_the_days_the_tablet_button_says_the_story_goes_on_later()
    {
        var first = Q("First");
        var finish = Q(FirstRunStory.FinishQuest, after: ["First"]);
        // First is saved as done, which opens the finishing quest in the day after it. The fixture
        // sets the data folder before it calls beforeBoot, so the path is already the test's own.
        var lobby = Open(Days(first, Day("Day1", false, (first, 100)), Day("Later", false, (finish, 100))),
            beforeBoot: () => System.IO.File.WriteAllText(Path.Combine(AppPaths.DataFolder, QuestsResource.FileName), Json(("First", QuestStatus.Success))));
        Assert.True(lobby.Loader.IsFinishQuest());
        Hud.TabletButtonClick();
        Assert.IsType<ToBeContinuePopup>(lobby.Boot.Popups.CurrentPopup);
        // The tablet must be absent from the whole stack, not merely covered by the other popup.
        Assert.Null(lobby.Boot.Popups.GetPopupFromStack(TabletPopup.PopupName));
    }

    /// <summary>
    /// The first row is 11045 s. The last has an hour left and still hides, because the running
    /// quest outweighs the time.
    /// </summary>
    [Theory]
    [InlineData(3 * 3600 + 4 * 60 + 5, false, "3:04:05", true)]
    [InlineData(0, false, null, false)]
    [InlineData(3600, true, null, false)]
    public void The_offers_countdown_shows_hours_minutes_and_seconds_and_hides_when_over_or_while_a_quest_runs(int seconds, bool questRuns, string? text, bool shown)
    {
        var first = Q("First", main: [Queue(S(QuestSceneType.WaitForTime, "5"))]);
        // Saved as active, the quest needs no activation at the boot, so nothing runs unless the
        // row starts it.
        var lobby = Open(Days(first, Day("Day1", false, (first, 100))),
            beforeBoot: () => System.IO.File.WriteAllText(Path.Combine(AppPaths.DataFolder, QuestsResource.FileName), Json(("First", QuestStatus.Active))));
        if (questRuns) Assert.True(lobby.Quests.MakeQuest("First"));
        var hud = Hud;
        // Emptied first, so that a matching text can only come from the call below.
        hud._offerTimerText!.text = "";
        hud.UpdateOfferTimer(TimeSpan.FromSeconds(seconds));
        Assert.Equal(shown, hud._offerTimerContainer!.ActiveSelf);
        if (text is not null) Assert.Equal(text, hud._offerTimerText.text);
    }

    [Fact]
    public void The_tablet_lists_the_days_cards_with_the_list_height_day_title_and_progress_and_skips_other_scenes()
    {
        var a = Q("A");
        var b = Q("B", after: ["A"]);
        var c = Q("C", after: ["A"]);
        var d = Q("D", after: ["A"]);
        var elsewhere = Q("Elsewhere", after: ["A"]);
        // Unlocked like the others but set in another scene, so it must get no card.
        elsewhere.SceneName = "Lobby2";
        var side = Q("Side", after: ["A"]);
        // A is done and worth 30 of Day1's 100, which gives the 30% and the 0.3 of the bar below.
        var story = Days(a, Day("Day1", false, (a, 30), (b, 20), (c, 20), (d, 30)), Day("Day2", false, (elsewhere, 100)), Day("Extras", true, (side, 100)));
        var lobby = Open(story, beforeBoot: () => System.IO.File.WriteAllText(Path.Combine(AppPaths.DataFolder, QuestsResource.FileName),
            Json(("A", QuestStatus.Success))));
        var tablet = (TabletPopup)lobby.Boot.Popups.OpenPopup(TabletPopup.PopupName)!;
        lobby.Step();

        Assert.Equal(["B", "C", "D"], tablet.Cards.Select(card => card.Quest!.Name));
        Assert.Equal(["Side"], tablet.SideCards.Select(card => card.Quest!.Name));
        // Cards 220 high: 110 - 220 + 3 x 220.
        Assert.Equal(LobbyHud.CardHeight / 2 - LobbyHud.CardHeight + 3 * LobbyHud.CardHeight, tablet.ListHeight);
        Assert.Equal(tablet.ListHeight, (int)tablet._mainGridParent!.sizeDelta.Y);
        Assert.Equal(ShellServices.GetText("day_day1"), tablet._dayText!.text);
        Assert.Equal("30%", tablet._progressLabel!.text);
        Assert.Equal(0.3f, tablet._progressBar!.fillAmount, 3);
        Assert.True(tablet._mainTab!.ActiveSelf);
        Assert.False(tablet._sideTab!.ActiveSelf);
        // Switching tabs swaps the contents and the buttons: the open tab's own button is hidden.
        tablet.OpenSideTab();
        Assert.True(tablet._sideTab!.ActiveSelf);
        Assert.False(tablet._mainTab!.ActiveSelf);
        Assert.False(tablet._sideTabButton!.ActiveSelf);
        Assert.True(tablet._mainTabButton!.ActiveSelf);
    }

    /// <summary>
    /// Height is half a card less a card plus all cards: 50 - 100 + 100 = 50 for one, 50 - 100 +
    /// 300 = 250 for three. The day is that of the second quest listed, Day1 for three cards, and
    /// falls back to Day0 when there is one.
    /// </summary>
    [Theory]
    [InlineData(1, 50, "day_day0")]
    [InlineData(3, 250, "day_day1")]
    public void With_cards_100_high_the_list_is_half_a_card_short_and_the_day_comes_from_the_second_entry(int cards, int height, string day)
    {
        var first = Q("First");
        // Each quest gets a day of its own, so the title shown reveals which entry it was taken
        // from.
        var days = Enumerable.Range(0, cards).Select(i => Day("Day" + i, false, (Q("Q" + i, after: ["First"]), 100)));
        var story = new DaysList { FirstActiveQuest = first, Days = [Day("Start", false, (first, 100)), .. days] };
        var lobby = Open(story, beforeBoot: () => System.IO.File.WriteAllText(Path.Combine(AppPaths.DataFolder, QuestsResource.FileName),
            Json(("First", QuestStatus.Success))));

        var o = new SceneObject("Tablet");
        // Kept inactive until the fields are set, because activation is what makes the tablet fill
        // itself.
        o.SetActive(false);
        var tablet = o.AddComponent<TabletPopup>();
        tablet._gridElementHeight = 100;
        tablet._mainGridParent = RectTransform.Of(o.CreateChild("Grid"));
        tablet._dayText = o.CreateChild("Day").AddComponent<Text>();
        tablet._questTemplate = o.CreateChild("Card").AddComponent<QuestTemplate>();
        o.SetActive(true);

        Assert.Equal(cards, tablet.Cards.Count);
        Assert.Equal(height, tablet.ListHeight);
        Assert.Equal(height, (int)tablet._mainGridParent.sizeDelta.Y);
        Assert.Equal(ShellServices.GetText(day), tablet._dayText.text);
    }
}
