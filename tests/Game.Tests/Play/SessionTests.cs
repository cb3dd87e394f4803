/*
 * Plays small hand-written levels without a screen and checks the order of events and modes, the
 * score, the moves, the goals and the ways a level ends. PlayScript.Start opens a level and
 * records project events, mode changes and popups. Swap then makes a move and runs on until the
 * play settles, while SwapByPlayer with Step or StepUntil lets a test stop between stages. Many
 * tests share the board oneMove, whose single swap removes three reds. Events keeps growing from
 * the opening on, so tests clear it or skip ahead to the stage they check.
 */
using Game.Tests.Support;
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;

namespace Game.Tests.Play;

public class SessionTests
{
    // Swapping (2, 0) with (3, 0) lines up three reds in the bottom row; nothing else matches before or after.
    static readonly string[] oneMove = { "GBGB", "RRGR" };

    /// <summary>
    /// Asks for three reds, exactly what the one swap of oneMove removes, so a single move reaches
    /// it.
    /// </summary>
    const string redGoal = "<goal type=\"ColorCollectionGoal\"><param name=\"count_0\" value=\"3\" coord=\"(0, 0)\" color=\"0\" /></goal>";
    const string plainChipGoal = "<goal type=\"" + TestTemplates.collectionGoalName + "\"><param name=\"count\" value=\"3\" coord=\"(0, 0)\" color=\"100\" /></goal>";

    [Fact]
    public void The_session_opens_and_plays_one_move_through_the_modes_in_order()
    {
        var play = PlayScript.Start(Level(oneMove));

        // The opening passes through the matching, reaction and checking modes even though the
        // board has no match, and only then waits for the player.
        Assert.Equal(new[]
        {
            "onLevelCreate", "onLevelStart", "mode:Matching", "mode:Reaction", "mode:Shuffle", "mode:TargetChecking",
            "mode:ResourceChecking", "mode:Wait", "onStartWaitingNextMove",
        }, play.Events);
        Assert.True(play.Session.isPlaying);

        // Drops the events of the opening, so that the next comparison holds the move alone.
        play.Events.Clear();
        play.Swap(2, 0, 3, 0);

        Assert.Equal(new[]
        {
            "onSwapSuccess", "mode:Matching", "mode:Matching", "mode:Gravity", "mode:Matching", "mode:Reaction", "mode:Reaction",
            "mode:Shuffle", "mode:TargetChecking", "mode:ResourceChecking", "mode:Wait", "onStartWaitingNextMove",
        }, play.Events);
        // Traced by column: the swap makes the bottom row RRRG, the three reds go, and G, B and G
        // fall from the top row into their places. B stays above the last G, and the three emptied
        // cells are not refilled.
        Assert.Equal(new[] { "___B", "GBGG" }, play.Board());
        Assert.Equal(1, play.Rule.matchDate);   // one destroying step
    }

    /// <summary>A reaction source whose routine yields the given result on each run (null: none).</summary>
    sealed class ScriptedReaction : IReactionProvider
    {
        readonly string _name;
        readonly ReactionResult?[] _results;
        readonly List<string> _log;
        /// <summary>
        /// Counts the runs over the whole life of the provider, not within one routine.
        /// </summary>
        int _runs;

        public ScriptedReaction(string name, List<string> log, params ReactionResult?[] results)
        {
            _name = name;
            _log = log;
            _results = results;
        }

        /// <summary>
        /// Hands out the method, not a started routine, so each call makes a new enumerator while
        /// _runs carries on from the last one.
        /// </summary>
        public Func<System.Collections.IEnumerator> GetReactorLogic() => Run;

        System.Collections.IEnumerator Run()
        {
            _log.Add(_name);
            // Past the end of the list the last result repeats: with two results, the runs take
            // index 0, 1, 1 and so on.
            var result = _results[Math.Min(_runs++, _results.Length - 1)];
            // The routine waits a step before it answers, so a result need not be the first thing
            // it yields.
            yield return null;
            // A null entry ends the routine without a result, which is the case the "silent"
            // reaction stands for.
            if (result is { } asked) yield return asked;
        }

        public void Serialize(System.Xml.Linq.XElement element) { }

        public void Deserizalie(System.Xml.Linq.XElement element) { }
    }

    [Fact]
    public void Reactions_run_one_by_one_after_a_move_with_gravity_passes_when_they_ask()
    {
        var runs = new List<string>();
        // The reactions are added during setup, before the session plays, and they later run in
        // the order they were added.
        var play = PlayScript.Start(Level(oneMove), setup: session =>
        {
            session.AddReaction(new ScriptedReaction("again", runs, ReactionResult.GravityAndRepeate, ReactionResult.Complete));
            session.AddReaction(new ScriptedReaction("silent", runs, (ReactionResult?)null));
            session.AddReaction(new ScriptedReaction("falls", runs, ReactionResult.Gravity));
        });
        Assert.Empty(runs);   // nothing runs before the first move
        play.Events.Clear();

        play.Swap(2, 0, 3, 0);

        // Only "again" runs twice, since its first result asks for a repeat. The repeat comes
        // before the next reaction gets its turn.
        Assert.Equal(new[] { "again", "again", "silent", "falls" }, runs);
        Assert.Equal(new[]
        {
            "mode:Reaction",                                                    // the rockets' claims are emptied first
            "mode:Reaction", "mode:Gravity", "mode:Matching", "mode:Reaction",   // repeat after a fall
            "mode:Reaction", "mode:Reaction",                                   // complete, and no result counts as complete
            "mode:Gravity", "mode:Matching", "mode:Reaction", "mode:Shuffle",   // done after a fall; none left
        }, play.Events.SkipWhile(e => e != "mode:Reaction").TakeWhile(e => e != "mode:TargetChecking"));
    }

    [Fact]
    public void After_the_hint_delay_in_wait_the_chips_of_the_best_move_flash_until_the_mode_changes()
    {
        var play = PlayScript.Start(Level(oneMove), setup: session => ((MatchThreeSwapRule)session.rule!).hint_delay = 1f);
        // A flashing chip listens for the mode change that stops it, so the growth of this count
        // tells how many chips flash.
        int listeners = Project.onPlayingModeChanged.Count;

        // Thirty steps stay inside the one second delay and the forty after them go past it.
        play.Step(30);
        Assert.Equal(listeners, Project.onPlayingModeChanged.Count);
        play.Step(40);
        Assert.Equal(listeners + 3, Project.onPlayingModeChanged.Count);   // the three reds of the one move

        play.Swap(2, 0, 3, 0);
        // The swap changes the mode, which must end the flashing, so no hint listener may be left
        // above the starting count.
        Assert.True(Project.onPlayingModeChanged.Count <= listeners);
    }

    [Theory]
    [InlineData(redGoal)]
    [InlineData(plainChipGoal)]
    [InlineData(starsGoal)]
    public void A_level_is_won_when_its_goal_is_reached(string goal)
    {
        // The same swap serves each goal: it removes three reds, which are three plain chips, and
        // scores three points, enough for the third star at the thresholds 1, 2, 3.
        var play = PlayScript.Start(Level(oneMove, goals: goal, stars: new[] { 1, 2, 3 }));
        Assert.False(play.Session.IsCompleteTarget());

        play.Swap(2, 0, 3, 0);

        Assert.Equal(new[] { "onAllTargetsIsReached", "mode:Bonus", "mode:YouWin", "onLevelComplete", "onLevelEnd" },
            play.Events.SkipWhile(e => e != "onAllTargetsIsReached"));
        Assert.Equal(new[] { "ShowTargetsPopup", "TargetsReachedPopup" }, play.Popups);
        Assert.Equal(1, PlayerPrefs.GetInt("FirstPass"));
        // The mode ends at NA, not at YouWin: the win stage is only passed through before the
        // session closes.
        Assert.Equal(PlayingMode.NA, play.Mode);
        Assert.False(play.Session.isPlaying);
        // The ended level must leave no live content behind, or it would be counted in the next
        // one.
        Assert.Empty(ILiveContent.GetAll());
        // One point for each of the three red chips.
        Assert.Equal(3, play.Session.GetScore());
        Assert.Equal(19, play.Session.GetMovesCount());
    }

    [Fact]
    public void A_level_whose_goals_are_reached_is_won_on_a_board_without_a_move()
    {
        // No swap on this board makes a match, and no shuffle can help it: the reached goal still wins the level.
        var play = PlayScript.Start(Level(new[] { "RGBY", "GBYR" }, goals: ""));
        Assert.Contains("onLevelComplete", play.Events);
        Assert.Equal(PlayingMode.NA, play.Mode);
    }

    [Fact]
    public void A_level_is_lost_when_the_last_move_leaves_the_goal_unreached()
    {
        var play = PlayScript.Start(Level(oneMove, moves: 1));
        play.Events.Clear();

        play.Swap(2, 0, 3, 0);

        // With no move left and the goal unreached, ResourceChecking leads to PreLose and not back
        // to Wait.
        Assert.Equal(new[] { "mode:ResourceChecking", "mode:PreLose", "mode:YouLose", "onLevelFailed", "onLevelEnd" },
            play.Events.SkipWhile(e => e != "mode:ResourceChecking"));
        Assert.Contains("OutOfTurnsPopup", play.Popups);
        Assert.DoesNotContain("onLevelComplete", play.Events);
        Assert.Equal(0, PlayerPrefs.GetInt("FirstPass"));
        Assert.Equal(PlayingMode.NA, play.Mode);
        Assert.Empty(ILiveContent.GetAll());
    }

    [Theory]
    [InlineData(false, "onLevelFailed")]
    [InlineData(true, "onLevelComplete")]
    public void A_level_ends_when_its_saves_fail(bool won, string end)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var play = PlayScript.Start(won ? Level(oneMove, goals: redGoal) : Level(oneMove, moves: 1));
        var path = folder.File("prefs.json");
        // A directory now stands where the file should go, so writing the file can't succeed.
        Directory.CreateDirectory(path);   // every save of the file fails
        // The store is swapped only after the level has opened, so the failing saves are those
        // made from the move onwards.
        PlayerPrefs.Store = new FilePreferenceStore(path);

        play.Swap(2, 0, 3, 0);

        Assert.Contains(end, play.Events);
        Assert.Equal(PlayingMode.NA, play.Mode);
        Assert.False(play.Session.isPlaying);
        // Exactly one error is expected for the whole ending, and it must name the path.
        Assert.Contains(path, Assert.Single(log.Errors));
    }

    [Theory]
    [InlineData(0, PlayingMode.YouLose)]
    [InlineData(3, PlayingMode.Wait)]
    public void The_out_of_moves_offer_waits_for_its_close_button(int bought, PlayingMode after)
    {
        var play = PlayScript.Start(Level(oneMove, moves: 1));
        Action? closeButton = null;
        // Keeps the callback without calling it, so the offer stays open until the test presses
        // the button.
        LevelScreen.OpenPopup = (name, closed) => closeButton = closed;

        // Swap would run on until the play settles; here the test has to stop at PreLose while the
        // offer is still open.
        play.Rule.SwapByPlayer(play.Cell(2, 0), play.Cell(3, 0));
        play.StepUntil(() => play.Mode == PlayingMode.PreLose);
        // Thirty further steps show that the stage does not end by itself.
        play.Step(30);
        Assert.Equal(PlayingMode.PreLose, play.Mode);

        play.Session.AddMoves(bought);
        play.Rule.OnCloseByPopupManager();   // a close by other means ends the wait only when moves were bought
        // With no moves bought, this is the close that leads to the loss. With three bought, the
        // close before it has already ended the wait, and this second one must change nothing.
        closeButton!();
        play.StepUntilWaiting();

        Assert.Equal(after == PlayingMode.YouLose, play.Events.Contains("onLevelFailed"));
        // A lost level is already closed by the time the stepping stops, so its mode reads NA
        // although the row names YouLose.
        Assert.Equal(after == PlayingMode.Wait ? PlayingMode.Wait : PlayingMode.NA, play.Mode);
        // The only move was spent on the swap, so what remains is what was bought: 1 - 1 + 3 = 3.
        Assert.Equal(bought, play.Session.GetMovesCount());
    }

    [Fact]
    public void A_win_from_wait_passes_the_win_stage()
    {
        var play = PlayScript.Start(Level(oneMove));
        var sounds = new List<string>();
        LevelScreen.PlaySound = (_, name) => sounds.Add(name);
        // A stored session has to exist first, or its absence after the win would prove nothing.
        PlayerPrefs.SetString(SessionInfo.lastSessionKey, "<session />");

        play.Rule.Complete();
        play.StepUntil(() => play.Mode == PlayingMode.NA);

        Assert.Equal(new[] { "mode:YouWin", "onLevelComplete", "onLevelEnd" }, play.Events.SkipWhile(e => e != "mode:YouWin"));
        Assert.Equal(new[] { "YouWin" }, sounds);
        Assert.False(PlayerPrefs.HasKey(SessionInfo.lastSessionKey));
        Assert.Equal(1, PlayerPrefs.GetInt("FirstPass"));
        Assert.Equal(0, Project.onLevelComplete.Count);   // every listener dropped
    }

    [Fact]
    public void Modes_change_only_from_wait()
    {
        var play = PlayScript.Start(Level(oneMove));
        play.Swap(2, 0, 3, 0);
        // The first swap left GBGG in the bottom row. This one makes it BGGG, the three greens go
        // and the B above the last of them falls, which gives the Gravity mode needed here.
        play.Rule.SwapByPlayer(play.Cell(0, 0), play.Cell(1, 0));
        play.StepUntil(() => play.Mode == PlayingMode.Gravity);
        using var log = new LogCapture();

        // No step is run between the three calls and the check, so a change of mode could only
        // come from the calls themselves.
        play.Rule.SetMode(PlayingMode.TargetChecking);
        play.Rule.Complete();
        play.Rule.Fail();

        Assert.Equal(PlayingMode.Gravity, play.Mode);
        Assert.Contains(LevelRule.modeChangeRefused, log.Errors);
    }

    [Fact]
    public void A_matched_block_adds_the_points_its_hit_returns()
    {
        // The red block at (0, 0) joins the two reds of the swap; the plain chips score their own point each.
        var play = PlayScript.Start(Level(new[] { "GBGB", "kRGR" }));

        play.Swap(2, 0, 3, 0);

        // The cells are sorted as text because the order of hits within one match does not matter
        // here.
        Assert.Equal("00 10 20", string.Join(" ", play.MatchHits[0].Select(c => $"{c.x}{c.y}").Order()));
        Assert.Equal(ColoredBlock.reward + 2, play.Session.GetScore());
    }

    [Fact]
    public void Score_reaches_each_star_exactly_at_its_threshold()
    {
        var play = PlayScript.Start(Level(oneMove, stars: new[] { 10, 20, 30 }));
        var session = play.Session;
        var stars = new List<int>();
        // The listener reads the count while the event is raised, so the star must already be
        // counted at that moment.
        Project.onReachedTheStar.Add(() => stars.Add(session.GetStarCount()));

        // The running totals are 9, 10, 19, 20, 29, 30 and 130: one point short of a threshold
        // gives nothing, the exact value gives the star, and the last 100 points give no fourth
        // event.
        foreach (var points in new[] { 9, 1, 9, 1, 9, 1, 100 }) session.AddScorePoint(points);

        Assert.Equal(new[] { 1, 2, 3 }, stars);
        Assert.Equal(StarType.Third, session.GetStar());
        Assert.Equal(130, session.GetScore());
    }

    [Fact]
    public void A_move_is_spent_only_while_one_is_left()
    {
        var play = PlayScript.Start(Level(oneMove, moves: 1));
        int burnt = 0;
        play.Session.OnBurnMove += () => burnt++;

        Assert.True(play.Session.BurnMove());
        // With no move left the call returns false, the count stays at 0 and OnBurnMove is not
        // raised again.
        Assert.False(play.Session.BurnMove());

        Assert.Equal((0, 1), (play.Session.GetMovesCount(), burnt));
        Assert.True(play.Session.OutOfLimit());
    }

    [Fact]
    public void Goals_are_found_by_exact_type_and_completion_counts_derived_goals()
    {
        var play = PlayScript.Start(Level(oneMove, goals: plainChipGoal + redGoal));
        var session = play.Session;

        Assert.NotNull(session.GetGoal<CollectionGoal>());
        Assert.Null(session.GetGoal<ButterflyChipGoal>());
        Assert.True(session.IsLevelGoal<ColorCollectionGoal>());
        // An interface is no goal's exact type, so this is false although both goals implement it.
        Assert.False(session.IsLevelGoal<ILevelGoal>());
        // The goals keep the order of the level text, so the red goal, written second, has index
        // 1.
        Assert.Same(session.goals[1], session.GetGoal(PlayTemplates.colorCollectionGoalName));
        Assert.False(session.IsCompleteTarget<ILevelGoal>());   // the first goal that is an ILevelGoal: not complete
        Assert.True(session.IsCompleteTarget<StarsGoal>());     // no such goal
    }

    [Fact]
    public void A_colour_goal_counts_the_colour_its_colour_is_played_as()
    {
        for (int seed = 1; seed <= 5; seed++)
        {
            // The check needs only the opened session, so the play is not run until it settles.
            var play = PlayScript.Start(Level(new[] { "????", "????", "????" }, goals: redGoal,
                rootExtra: "randColor=\"1\" randTargets=\"1\""), seed, settle: false);
            var goal = play.Session.GetGoal<ColorCollectionGoal>()!;

            // The goal is written for red but keyed by the colour red is played as: if the mask
            // turns red into blue, it counts blue chips, still three of them.
            Assert.Equal(new[] { play.Session.colorMask[ItemColor.Red] }, goal.colorTarget.Keys);
            Assert.Equal(3, goal.colorTarget[play.Session.colorMask[ItemColor.Red]]);
        }
    }

    [Fact]
    public void A_goal_template_the_game_does_not_have_stops_the_session_with_the_level_and_the_name()
    {
        PlayScript.Start(Level(oneMove), settle: false);
        // The catalog accepts the name, so the design can be read; the failure comes only when the
        // session is built and looks for the template itself.
        var catalog = TemplateCatalog.Shipped().Add(TemplateKind.Goal, "MissingGoal");
        var design = LevelDesign.Deserialize(System.Xml.Linq.XElement.Parse(Level(oneMove, goals: "<goal type=\"MissingGoal\" />")), catalog);

        var error = Assert.Throws<InvalidOperationException>(() => new SessionInfo(design));

        Assert.Contains("Level 1", error.Message);
        Assert.Contains("\"MissingGoal\"", error.Message);
        Assert.Contains(Content.WrongNameMessage, error.Message);
    }
}
