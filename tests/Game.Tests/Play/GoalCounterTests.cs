/*
 * Checks how goals are shown and counted, from the level text to the numbers on the HUD. WithPanel
 * places a TargetPanel in the scene while the level is being set up, Counters collects the
 * counters that panel made, and Shown turns each into a short text to compare. Matches, score,
 * time or life buoys then change the goals while frames are stepped, and the tests check when a
 * counter follows. The flood and timer tests also look at the goals themselves, their snapshots
 * and their effect on the board.
 */
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;

namespace Game.Tests.Play;

/// <summary>The goal counters, the HUD panel and the popups' previews, the flying pictures, and the flood, timer and stars goals.</summary>
public class GoalCounterTests
{
    /// <summary>
    /// One goal with two targets, and so two counters: 3 of colour 0, shown as red, and 2 of colour
    /// 1, shown as green.
    /// </summary>
    const string redGreen = "<goal type=\"ColorCollectionGoal\">" +
                            "<param name=\"count_0\" value=\"3\" coord=\"(0, 0)\" color=\"0\" />" +
                            "<param name=\"count_1\" value=\"2\" coord=\"(0, 0)\" color=\"1\" /></goal>";

    /// <summary>
    /// The count is the row at which the water starts, not an amount to collect. The goal is
    /// reached when it equals the board's height.
    /// </summary>
    static string Flood(int count) => $"<goal type=\"FloodGoal\"><param name=\"count\" value=\"{count}\" coord=\"(0, 0)\" color=\"0\" /></goal>";

    static string Timer(int seconds) => $"<goal type=\"TimerGoal\"><param name=\"timer\" value=\"{seconds}\" coord=\"(0, 0)\" color=\"0\" /></goal>";

    /// <summary>Starts the level with a HUD goal panel, as the level's scene has one.</summary>
    static (PlayScript play, TargetPanel panel) WithPanel(string level, bool settle = true)
    {
        // Filled by the setup callback, which runs inside PlayScript.Start. That is why it can be
        // returned as not null afterwards.
        TargetPanel? panel = null;
        var play = PlayScript.Start(level, settle: settle, setup: _ =>
        {
            // Made during setup so that the panel is in the scene when the level's goals are laid
            // out; the tests read its counters without calling SetTargets first.
            var o = new SceneObject("Targets");
            RectTransform.Of(o);
            panel = o.AddComponent<TargetPanel>();
        });
        return (play, panel!);
    }

    static List<TargetCounter> Counters(TargetPanel panel) => panel.GetComponentsInChildren<TargetCounter>();

    /// <summary>
    /// Completeness is asked first, because a complete counter hides its number and the text behind
    /// it no longer tells anything.
    /// </summary>
    static string Shown(TargetCounter counter) => counter.isComplete ? "done" : counter._counter!.text;

    [Fact]
    public void The_panel_shows_one_counter_per_goal_target_in_the_order_of_the_goals_and_counts_down_as_pictures_land()
    {
        var (play, panel) = WithPanel(Level(new[] { "GBGB", "RRGR" }, goals: redGreen + starsGoal, stars: new[] { 100, 200, 300 }));
        var counters = Counters(panel);
        // The names carry the (Clone) suffix of instances made from templates, so this also proves
        // that the panel shows copies. The two colour targets come before the stars because their
        // goal is written first.
        Assert.Equal(new[] { "ColorCounter(Clone)", "ColorCounter(Clone)", "StarsCounter(Clone)" }, counters.Select(c => c.Name));
        Assert.Equal(new[] { ItemColor.Red, ItemColor.Green }, counters.OfType<TargetCounterColor>().Select(c => c.color));
        Assert.Equal(new[] { "3", "2", "3" }, counters.Select(Shown));
        Assert.Same(panel, TargetPanel.CurrentTargetPanel);

        // Three reds matched: three pictures fly, and the counter changes only as they land.
        play.Rule.SwapByPlayer(play.Cell(2, 0), play.Cell(3, 0));
        // Stops as soon as a picture is in flight, the only moment at which a count taken too
        // early could be told from one taken at the landing.
        play.StepUntil(() => ILiveContent.Count<CollectionEffect>() > 0, 60);
        Assert.Equal("3", Shown(counters[0]));
        Assert.False(play.Session.GetGoal<ColorCollectionGoal>()!.IsComplete());
        play.StepUntilWaiting();
        Assert.Equal(0, ILiveContent.Count<CollectionEffect>());
        Assert.Equal(new[] { "done", "2" }, counters.Take(2).Select(Shown));
        // The complete counter hides its number and shows its tick.
        Assert.False(counters[0]._counter!.SceneObject.ActiveSelf);
        // The tick comes later than the hidden number, so it gets up to 60 frames.
        play.StepUntil(() => counters[0]._completeObject!.ActiveSelf, 60);

        // A new layout replaces the counters.
        panel.SetTargets();
        play.Step();
        // Still 3 and not 6: the step after SetTargets has let the old counters go, and the
        // references kept in counters now point to destroyed objects.
        Assert.Equal(3, Counters(panel).Count);
        Assert.All(counters, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void Setting_a_colour_counters_colour_recolours_its_pictures_hidden_ones_too()
    {
        PlayScript.Start(Level(new[] { "GBGB", "RRGR" }));
        var counter = Content.GetItem<TargetCounterColor>(HudTemplates.colorCounter)!;
        // Hidden before the colour is set, since a search for active pictures only would miss it
        // and leave the old sprite.
        counter.icon!.SceneObject.SetActive(false);
        counter.color = ItemColor.Purple;
        Assert.Same(ChipArt.Plain(ItemColor.Purple), counter.icon.sprite);
        Assert.Equal(ItemColor.Purple, counter.color);
    }

    [Fact]
    public void A_counter_shown_complete_before_it_starts_shows_its_tick_at_start()
    {
        PlayScript.Start(Level(new[] { "GBGB", "RRGR" }));
        var counter = Content.GetItem<TargetCounter>(HudTemplates.starsCounter)!;
        // Switched off before its first frame, so Complete runs on a counter that has not started.
        // The number is hidden at once, while the tick has to wait for the start.
        counter.SceneObject.SetActive(false);
        counter.Complete();
        Assert.False(counter._counter!.SceneObject.ActiveSelf);
        counter.SceneObject.SetActive(true);
        World.Current.Step(1f / 60f);
        Assert.True(counter._completeObject!.ActiveSelf);
    }

    /// <summary>
    /// The expected text joins the counters in goal order: 3 red, 2 green, 3 stars, 5 rows of water
    /// and 45 seconds. For the Complete type each of the five reads as done.
    /// </summary>
    [Theory]
    [InlineData(PreviewType.Target, "3|2|3|5|0:45")]
    [InlineData(PreviewType.Complete, "done|done|done|done|done")]
    public void A_preview_lays_out_the_goals_of_a_design_as_the_level_file_writes_them(PreviewType type, string expected)
    {
        var play = PlayScript.Start(Level(new[] { "GBGB", "RRGR" }));
        var design = Design(Level(new[] { "GBG", "RRG", "BBG", "GRB", "RBR" }, goals: redGreen + starsGoal + Flood(0) + Timer(45)));
        var o = new SceneObject("Preview");
        // The object is inactive while the component is added and its type set, so the preview
        // already has the right type when it wakes.
        o.SetActive(false);
        var preview = o.AddComponent<TargetPanelPreview>();
        preview.type = type;
        o.SetActive(true);
        preview.SetTargets(design);
        // The flood goal asks for the board's height, whatever level the water starts at.
        Assert.Equal(expected, string.Join("|", Counters(preview).Select(Shown)));
        // A preview is a kind of TargetPanel too, but it must not take the place of the panel that
        // the running level uses.
        Assert.NotSame(preview, TargetPanel.CurrentTargetPanel);

        // Current: the running session's goals as they stand; after the level, none.
        preview.type = PreviewType.Current;
        preview.SetTargets(design);
        Assert.Equal("3", string.Join("|", Counters(preview).Select(Shown)));   // the running level has the stars goal
        // Ends the session, because a Current preview reads the running session and not the design
        // handed to it. With no session left the same design gives no counters.
        play.Rule.Complete();
        play.StepUntil(() => play.Mode == PlayingMode.NA);
        preview.SetTargets(design);
        Assert.Empty(Counters(preview));
    }

    [Fact]
    public void A_destroy_every_one_goal_previews_the_number_of_its_contents_on_the_board()
    {
        var play = PlayScript.Start(Level(new[] { "GBGB", "RRGR" }));
        // The goal is written with the destr flag and no count, so the number has to come from the
        // board. The design below has two i pieces in its upper row and one in its lower, 3 in
        // all.
        var goal = $"<goal type=\"{TestTemplates.ingredientGoalName}\"><param name=\"destr\" value=\"1\" coord=\"(0, 0)\" color=\"0\" /></goal>";
        var design = LevelDesign.Deserialize(System.Xml.Linq.XElement.Parse(Level(new[] { "GiGi", "RRiR" }, goals: goal)), PlayScript.catalog);
        var template = (CollectionGoal)Content.GetTemplate<ILevelGoal>(TestTemplates.ingredientGoalName)!;
        // The template needs a counter to copy before it is asked for previews.
        template.counter = Content.GetTemplate<TargetCounter>(HudTemplates.collectCounter);
        var counter = Assert.Single(template.GetPreviewCounters(null, design, design.goals[0], PreviewType.Target));
        Assert.Equal("3", counter.text);
    }

    /// <summary>
    /// 65 seconds is 1 * 60 + 5, and 9 is padded to two digits. Minutes are not padded, and a time
    /// below zero shows as 0:00.
    /// </summary>
    [Theory]
    [InlineData(65, "1:05")]
    [InlineData(9, "0:09")]
    [InlineData(720, "12:00")]
    [InlineData(60, "1:00")]
    [InlineData(0, "0:00")]
    [InlineData(-5, "0:00")]
    public void Timer_texts_are_minutes_and_two_digit_seconds(int seconds, string text) =>
        Assert.Equal(text, TimerGoal.TimerFormat(seconds));

    [Fact]
    public void A_timer_counts_down_while_the_level_plays_ticks_from_ten_and_at_zero_the_next_wait_loses_the_level()
    {
        var ticks = new List<string>();
        var (play, panel) = WithPanel(Level(new[] { "GBGB", "RRGR" }, goals: Timer(12) + starsGoal, stars: new[] { 100, 200, 300 }));
        // Replaced after the level has started but before any second has passed, so the list
        // misses none of the ticks from 10 down.
        LevelScreen.PlaySound = (_, name) => ticks.Add(name);
        var counter = Counters(panel)[0];
        Assert.Equal("0:12", Shown(counter));
        // A step is a sixtieth of a second, so 60 of them take one second off the clock.
        play.Step(60);
        Assert.Equal("0:11", Shown(counter));
        play.Step(60);
        Assert.Equal("0:10", Shown(counter));
        // Two seconds have gone by, 12 to 11 to 10, and only the arrival at 10 made a sound.
        Assert.Equal(new[] { "TickTock" }, ticks);
        // Seconds stand still while the session is not playing.
        play.Session.isPlaying = false;
        // Two seconds' worth of frames, which would bring the clock to 0:08 if it ran on.
        play.Step(120);
        Assert.Equal("0:10", Shown(counter));
        play.Session.isPlaying = true;
        play.Events.Clear();
        // The clock needs 10 more seconds, or 600 frames; twice that is allowed for the loss to
        // follow.
        play.StepUntil(() => play.Mode == PlayingMode.NA, 1200);
        Assert.Equal("0:00", Shown(counter));
        // The goal puts the waiting rule into target checking (the session then names the mode once more), and it loses.
        Assert.Equal(new[] { "mode:TargetChecking", "mode:TargetChecking", "mode:YouLose", "onLevelFailed", "onLevelEnd" },
            play.Events.Where(e => e != "onStartWaitingNextMove"));
        // One tick at each of 10 down to 0.
        Assert.Equal(11, ticks.Count(t => t == TimerGoal.tickSound));
    }

    [Fact]
    public void A_timer_with_every_other_goal_reached_is_complete_and_stops()
    {
        var (play, panel) = WithPanel(Level(new[] { "GBGB", "RRGR" }, goals: Timer(30)));
        // The only goal: complete at the first check, and the level is won before any move.
        Assert.Equal(PlayingMode.NA, play.Mode);
        Assert.Contains("onLevelComplete", play.Events);
        var timer = play.Session.GetGoal<TimerGoal>()!;
        Assert.True(timer.complete);
        // A timer that has stopped because the level is won must not count as run out.
        Assert.False(timer.IsFailed());
        Assert.Equal("done", Shown(Counters(panel)[0]));
    }

    [Fact]
    public void A_timer_snapshot_keeps_the_seconds_left_and_one_without_them_can_not_be_read()
    {
        var (play, _) = WithPanel(Level(new[] { "GBGB", "RRGR" }, goals: Timer(30)));
        var timer = play.Session.GetGoal<TimerGoal>()!;
        // Differs from the 30 seconds of the level, so the value read back below can only be the
        // time left and not the starting time.
        timer.time = 17;
        var element = new System.Xml.Linq.XElement("goal");
        timer.Serialize(element);
        var info = new LevelGoalInfo("TimerGoal");
        timer.Deserialize(element, info);
        Assert.Equal(17, info[TimerGoal.timer_parameter].Int);
        // The seconds are required: an element without them raises an error and does not fall back
        // to a default.
        Assert.Throws<FormatException>(() => timer.Deserialize(new System.Xml.Linq.XElement("goal"), new LevelGoalInfo("TimerGoal")));
    }

    [Fact]
    public void The_stars_goal_counter_shows_the_stars_still_to_reach_and_turns_complete_at_the_third()
    {
        var (play, panel) = WithPanel(Level(new[] { "GBGB", "RRGR" }, stars: new[] { 10, 20, 30 }));
        var counter = Counters(panel).Single();
        var shown = new List<string> { Shown(counter) };
        // The totals become 10, 20 and 30, which are exactly the three star limits, so each
        // addition earns one star. The counter follows without a frame being stepped.
        foreach (int points in new[] { 10, 10, 10 })
        {
            play.Session.AddScorePoint(points);
            shown.Add(Shown(counter));
        }
        Assert.Equal(new[] { "3", "2", "1", "done" }, shown);
        Assert.Same(HudArt.Star, counter.icon!.sprite);
    }

    /// <summary>A board of 3 columns and 5 rows, life buoys in the bottom row; the water starts at row 2.</summary>
    static readonly string[] floodBoard = { "GBG", "RRG", "BBG", "GRB", "lll" };

    [Fact]
    public void The_flood_goal_rewires_the_fall_round_the_water_line()
    {
        var play = PlayScript.Start(Level(floodBoard, goals: Flood(2), generators: true));
        var goal = play.Session.GetGoal<FloodGoal>()!;
        // Rows 1 and 2 are at the surface and hold still; row 0 floats up; rows 3 and 4 fall down.
        foreach (var cell in Slot.all.Values)
        {
            var sides = cell.falling.Keys.ToArray();
            var expected = cell.y switch { 0 => new[] { Side.Top }, 1 or 2 => Array.Empty<Side>(), _ => new[] { Side.Bottom } };
            Assert.Equal(expected, sides);
        }
        // The two streams end at the still rows: row 0 rises into row 1 and row 3 drops into row
        // 2.
        Assert.Same(play.Cell(0, 1), play.Cell(0, 0).falling[Side.Top]);
        Assert.Same(play.Cell(2, 2), play.Cell(2, 3).falling[Side.Bottom]);
        // The cell asked about is in the bottom row, where floodBoard has its life buoys.
        Assert.Equal(1000, goal.GetAssess(play.Cell(1, 0)));
        Assert.Equal(DeepLevelDirection.Up, goal.GetDirection());
    }

    [Fact]
    public void Life_buoys_raise_the_water_to_a_win_when_their_pictures_land_and_the_preview_shows_the_boards_height()
    {
        var sounds = new List<string>();
        var (play, panel) = WithPanel(Level(floodBoard, goals: Flood(2), generators: true));
        LevelScreen.PlaySound = (_, name) => sounds.Add(name);
        var goal = play.Session.GetGoal<FloodGoal>()!;
        var counter = Counters(panel).Single();
        Assert.Equal("3", Shown(counter));
        var template = Content.GetTemplate<ILevelGoal>(HudTemplates.floodGoal)!;
        // The preview is taken from the design and shows the full height of 5, whereas the running
        // counter shows what is left, 5 - 2 = 3.
        Assert.Equal("5", Assert.Single(template.GetPreviewCounters(null, play.Session.design, play.Session.design.goals[0], PreviewType.Target)).text);

        var shown = new List<string>();
        // Three buoys lift the water from 2 to 5. The check of the mode ends the loop early if the
        // level is already over, so no buoy is looked for on a finished board.
        for (int buoy = 0; buoy < 3 && play.Mode != PlayingMode.NA; buoy++)
        {
            var cell = Slot.all.Values.First(c => c.chip is LifeBuoyChip);
            int before = goal.count;
            cell.Hit(null, false);
            play.StepUntil(() => ILiveContent.Count<CollectionEffect>() > 0, 30);
            Assert.Equal(before, goal.count);   // the water waits for the picture
            // No picture left in flight means that this one has landed, and only then may the
            // count have risen by one.
            play.StepUntil(() => ILiveContent.Count<CollectionEffect>() == 0, 300);
            Assert.Equal(before + 1, goal.count);
            shown.Add(Shown(counter));
            // As after a booster: the board falls and the goals are checked.
            play.Rule.SetMode(PlayingMode.Matching);
            play.StepUntilWaiting();
        }
        Assert.Equal(new[] { "2", "1", "done" }, shown);
        Assert.True(goal.IsComplete());
        Assert.Equal(PlayingMode.NA, play.Mode);
        Assert.Contains("onLevelComplete", play.Events);
        Assert.Contains(FloodGoal.floodSound, sounds);
    }

    [Fact]
    public void A_flood_goal_ignores_life_buoys_once_complete_and_its_snapshot_keeps_the_level()
    {
        var play = PlayScript.Start(Level(floodBoard, goals: Flood(4), generators: true));
        var goal = play.Session.GetGoal<FloodGoal>()!;
        // The board has 5 rows, so a count of 5 means the goal is reached.
        goal.count = 5;
        Assert.True(goal.IsComplete());
        // Announces the destruction of the buoy at (0, 0) without hitting it. On a goal still open
        // this would raise the water; here the count has to stay 5.
        Project.onSlotContentPrepareToDestroy.Invoke(play.Cell(0, 0).chip!);
        Assert.Equal(5, goal.count);
        var element = new System.Xml.Linq.XElement("goal");
        goal.Serialize(element);
        var info = new LevelGoalInfo("FloodGoal");
        goal.Deserialize(element, info);
        Assert.Equal(5, info[FloodGoal.targetCount_parameter].Int);
    }

    [Fact]
    public void After_a_move_with_no_life_buoy_left_two_new_ones_come_and_none_while_one_is_in_play()
    {
        // Leaves out buoys whose slot is gone, so that one on its way out is not counted as in
        // play.
        int Buoys() => ILiveContent.Count<LifeBuoyChip>(c => c.slot.IsAlive());
        var play = PlayScript.Start(Level(new[] { "GBGB", "RRGR", "BGBG" }, goals: Flood(0), generators: true));
        Assert.Equal(0, Buoys());
        // Puts a G under the two others of column 2, which makes a vertical match of three. The
        // move therefore stands, and the check for missing buoys follows it.
        play.Swap(2, 0, 3, 0);
        Assert.Equal(2, Buoys());

        var reaction = new SodaGoalReaction();
        Assert.True(reaction.IsSuitable());
        // With two buoys in play the reaction has nothing to add. It is done as soon as it is
        // started, and the count stays at 2.
        Assert.True(play.Rule.StartRoutine(reaction.React()).IsDone);
        Assert.Equal(2, Buoys());

        // Only flood levels have the reaction.
        PlayScript.Start(Level(new[] { "GBGB", "RRGR" }));
        Assert.False(new SodaGoalReaction().IsSuitable());
    }
}
