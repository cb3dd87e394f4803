/*
 * Runs short queues of quest scenes against a lobby fixture and checks what the commands change,
 * when they let their queue go on, and what they log for bad input. Scenes are built from a type
 * and string parameters, put into a QuestRun and started. Commands that finish at once run out
 * inside the start call, while walks, fades and waits need the fixture to step frames, so many
 * tests check the ended count right after the start and again after stepping. Parameter parsing is
 * checked on single commands that belong to no queue. The current culture and the time scale are
 * shared beyond one test, so the tests that change them leave them restored.
 */
using System.Globalization;
using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;
using T = Qelvar.GameCore.QuestSceneType;

namespace Game.Tests.Story;

/// <summary>
/// xUnit makes a new instance for each test case, theory rows included, so persons, objects and
/// camera begin from a fresh fixture and a test may change them freely.
/// </summary>
public class InterpreterTests : IDisposable
{
    readonly LobbyFixture _lobby = new();
    /// <summary>
    /// Captured at construction, before a test can replace the culture, so Dispose has the right
    /// one to put back.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _lobby.Dispose();
    }

    /// <summary>
    /// Parameters stay as strings because reading them is part of what is tested: "1,5" must reach
    /// the command unparsed.
    /// </summary>
    static QuestScene S(T type, params string[] parameters) => new(type, parameters);

    /// <summary>A queue of the scenes on a run of its own: whether it ran out, and the scenes it announced.</summary>
    sealed class Run
    {
        /// <summary>
        /// A count and not a flag, so that a run which ended twice fails the comparison with 1.
        /// </summary>
        public int Ended;
        public readonly List<QuestScene> Announced = new();
    }

    /// <summary>
    /// Builds a run with a single queue, which is why the errors checked below say "queue 0". Both
    /// handlers are attached before Start, because a queue of instant commands announces its scenes
    /// and ends inside that call; attached later, they would miss it.
    /// </summary>
    static Run Start(params QuestScene[] scenes)
    {
        var run = new Run();
        var queue = new QuestRun(null, false, [new QuestSceneQueue(scenes)]);
        queue.Ended += _ => run.Ended++;
        queue.ActionStarted += (_, scene) => run.Announced.Add(scene);
        queue.Start();
        return run;
    }

    [Fact]
    public void A_queue_of_commands_that_finish_at_once_runs_out_within_the_call()
    {
        _lobby.Field.Store!.Save();
        var run = Start(
            S(T.CameraSetPosition, "1,5", "-2"),
            S(T.CameraSetZoom, "5"),
            S(T.PhoneCall_show, "Lobby/Persons/Friend.png", "lobby", "friend"),
            S(T.PhoneCall_close),
            S(T.SetObjectState, "House", "Repaired", "False"),
            S(T.PersonLookAt, "Hero", "90"),
            S(T.CameraFollowPersonStop),
            S(T.Comics_close));
        // No frame has been stepped since Start, so an end count of 1 proves that all eight
        // commands finished within the call.
        Assert.Equal(1, run.Ended);
        Assert.Equal(8, run.Announced.Count);
        Assert.Equal(0, QuestInterpreter.RunningQueues);
        Assert.False(_lobby.Phone.IsShown);
        Assert.Equal("Repaired", _lobby.Object("House").CurrentState);
        // The stored heading is the parameter negated and brought into 0 to 360: "90" gives 270
        // here, and elsewhere "45" gives 315 and "-90" gives 90.
        Assert.Equal(270f, _lobby.Person("Hero").Heading, 3);
        // The expected X goes through the camera's own clamp, since the lobby's bounds may not
        // allow 1.5 itself.
        Assert.Equal(_lobby.Camera.ClampCameraPosition(new Vector3(1.5f, -2f, 0)).X, _lobby.Camera.Position.X, 3);
    }

    [Fact]
    public void Every_one_of_the_35_commands_has_its_handler()
    {
        // GetValues returns the values in ascending order, with a repeated number listed twice, so
        // comparing them with 0 to 34 catches gaps and duplicates. A new command needs the next
        // number, a handler and a new count here.
        var types = Enum.GetValues<T>();
        Assert.Equal(35, types.Length);
        Assert.Equal(Enumerable.Range(0, 35), types.Select(t => (int)t));
        Assert.All(types, t => Assert.True(QuestInterpreter.HasHandler(t), t + " has no handler"));
    }

    [Fact]
    public void An_empty_queue_runs_out_at_once_and_a_disabled_scene_is_announced_but_not_run()
    {
        // With no scenes at all the run still has to report its end, or whoever waits for it would
        // hang.
        Assert.Equal(1, Start().Ended);
        var off = S(T.SetObjectState, "House", "Repaired", "False");
        off.isDisable = true;
        var run = Start(off);
        Assert.Equal(1, run.Ended);
        // The disabled scene is announced as the same instance, yet the house keeps its "Ruin"
        // state, so announcing a scene does not mean that it ran.
        Assert.Same(off, Assert.Single(run.Announced));
        Assert.Equal("Ruin", _lobby.Object("House").CurrentState);
    }

    /// <summary>A command of no queue, to read its parameters.</summary>
    static QuestCommand Command(params string[] parameters) => new(T.WaitForTime, parameters, null, null, 0, 0);

    /// <summary>
    /// Cloning the invariant culture gives a writable copy whose marks are set by hand, so the test
    /// does not depend on the culture data installed on the machine.
    /// </summary>
    static CultureInfo RussianLike()
    {
        var ru = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        var n = ru.NumberFormat;
        n.NumberDecimalSeparator = ",";
        n.NumberGroupSeparator = "\u00A0";
        n.CurrencyDecimalSeparator = ",";
        n.CurrencyGroupSeparator = "\u00A0";
        n.CurrencySymbol = "₽";
        return ru;
    }

    /// <summary>
    /// A null expectation means the text must be refused. "NaN" is among those, although float
    /// parsing in .NET can accept it.
    /// </summary>
    [Theory]
    [InlineData(false, "1,5", 1.5f)]
    [InlineData(false, "1.5", 1.5f)]
    [InlineData(false, " -0,25 ", -0.25f)]
    [InlineData(false, "2", 2f)]
    [InlineData(false, "1e1", 10f)]
    [InlineData(true, "1,5", 1.5f)]
    [InlineData(true, "2", 2f)]
    [InlineData(true, "1.5", null)]   // on such a device only "," marks decimals, as the device's own mark does
    [InlineData(false, "abc", null)]
    [InlineData(false, "", null)]
    [InlineData(false, "NaN", null)]
    public void Decimals_read_a_comma_as_the_decimal_mark_on_every_device(bool russian, string text, float? expected)
    {
        // The culture is set before Initialize and the command is read after both, so the row is
        // tested as if the game had started on such a device.
        CultureInfo.CurrentCulture = russian ? RussianLike() : CultureInfo.InvariantCulture;
        QuestInterpreter.Initialize();
        using var log = new LogCapture();
        var c = Command(text);
        bool read = c.Decimal(0, "seconds", out var value);
        Assert.Equal(expected is not null, read);
        if (expected is { } v) Assert.Equal(v, value, 5);
        else Assert.Contains(log.Errors, e => e.Contains("parameter 0 (seconds)") && e.Contains("is not a decimal"));
        // A refused parameter marks its command as done, which is what lets a queue go on past it;
        // a successful read leaves the command unfinished.
        Assert.Equal(!read, c.IsDone);
    }

    /// <summary>
    /// Surrounding spaces and letter case are ignored, but number and word substitutes such as "1"
    /// and "yes" are refused with one logged error.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData(" FALSE ", false)]
    [InlineData("false", false)]
    [InlineData("1", null)]
    [InlineData("yes", null)]
    public void Booleans_are_true_or_false_in_any_letter_case(string text, bool? expected)
    {
        using var log = new LogCapture();
        var c = Command(text);
        bool read = c.Boolean(0, "wait", out var value);
        Assert.Equal(expected is not null, read);
        if (expected is { } v) Assert.Equal(v, value);
        else Assert.Single(log.Errors);
    }

    /// <summary>
    /// Spaces and a sign are accepted. A decimal mark is refused even when the value is whole, as
    /// in "2.0", so nothing is rounded silently.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData(" -3 ", -3)]
    [InlineData("+4", 4)]
    [InlineData("1,5", null)]
    [InlineData("2.0", null)]
    public void Integers_are_plain(string text, int? expected)
    {
        using var log = new LogCapture();
        bool read = Command(text).Integer(0, "x", out var value);
        Assert.Equal(expected is not null, read);
        if (expected is { } v) Assert.Equal(v, value);
    }

    [Fact]
    public void A_turn_is_instant_with_two_parameters_and_animated_when_the_third_says_False()
    {
        var hero = _lobby.Person("Hero");
        Assert.Equal(1, Start(S(T.PersonLookAt, "Hero", "45")).Ended);
        Assert.Equal(315f, hero.Heading, 3);
        var run = Start(S(T.PersonLookAt, "Hero", "-90", "False"));
        // Still running right after the start, unlike the two-parameter turn above, which shows
        // that the "False" made the turn take frames.
        Assert.Equal(0, run.Ended);
        Assert.True(_lobby.RunUntil(() => run.Ended == 1, 300), "the animated turn never ended");
        Assert.Equal(90f, hero.Heading, 3);
    }

    [Fact]
    public void A_teleport_of_four_parameters_reads_no_fade_and_of_seven_fades_as_the_seventh_says()
    {
        var hero = _lobby.Person("Hero");
        var run = Start(S(T.PersonTeleport, "Hero", "2", "3", "False"));
        Assert.Equal(1, run.Ended);
        Assert.Equal(new Vector2(2, 3), hero.IsoPosition);

        run = Start(S(T.PersonTeleport, "Hero", "5", "4", "False", "0", "0", "True"));
        Assert.Equal(0, run.Ended);
        // Either sign of an unfinished fade is accepted, a person partly transparent or not yet
        // moved, so the test does not fix at which point of the fade the move happens.
        Assert.True(hero.Alpha < 1f || hero.IsoPosition != new Vector2(5, 4));
        Assert.True(_lobby.RunUntil(() => run.Ended == 1, 300), "the fading teleport never ended");
        Assert.Equal(new Vector2(5, 4), hero.IsoPosition);
        // Alpha must be back at 1, or the person would stay partly invisible after the teleport.
        Assert.Equal(1f, hero.Alpha, 3);
    }

    [Fact]
    public void A_teleport_with_the_camera_goes_on_when_the_camera_has_reached_the_person()
    {
        var hero = _lobby.Person("Hero");
        var run = Start(S(T.PersonTeleport, "Hero", "5", "4", "True", "4", "0,5"));
        // The person is placed within the call; only the camera takes time, and the queue waits
        // for it.
        Assert.Equal(new Vector2(5, 4), hero.IsoPosition);
        Assert.Equal(0, run.Ended);
        Assert.True(_lobby.Camera.IsMoving);
        // The camera's move is given "0,5" seconds, so 0.55 seconds carries it just past the end.
        _lobby.Run(0.55f);
        Assert.Equal(1, run.Ended);
    }

    [Fact]
    public void A_walk_waited_for_goes_on_on_arrival_and_one_not_waited_for_at_once()
    {
        var hero = _lobby.Person("Hero");
        // Puts the hero at a known cell two away from the target, so the walk has distance to
        // cover and cannot end at once.
        hero.PlaceAt(2, 6);
        var run = Start(S(T.PersonMove, "Hero", "2", "8", "True"));
        Assert.Equal(0, run.Ended);
        Assert.True(_lobby.RunUntil(() => run.Ended == 1, 600), "the walk never ended");
        Assert.Equal(new Vector2(2, 8), hero.IsoPosition);

        run = Start(S(T.PersonMove, "Hero", "2", "6", "False"));
        Assert.Equal(1, run.Ended);
        // The queue has ended while the hero is still on the way, which is the difference the last
        // parameter makes.
        Assert.True(hero.IsWalking);
    }

    [Fact]
    public void Showing_hiding_and_following_a_person()
    {
        var friend = _lobby.Person("Friend");
        // Hidden first, so that the show command has a change to make.
        friend.ActiveManage(false);
        var run = Start(S(T.Person_show, "Friend"), S(T.CameraFollowPerson, "Friend", "False"));
        Assert.True(_lobby.RunUntil(() => run.Ended == 1, 300), "the person never appeared");
        Assert.True(friend.SceneObject.ActiveSelf);
        Assert.True(_lobby.Camera.IsFollowing);
        Assert.Equal(1, Start(S(T.CameraFollowPersonStop)).Ended);
        Assert.False(_lobby.Camera.IsFollowing);

        run = Start(S(T.Person_hide, "Friend"));
        Assert.True(_lobby.RunUntil(() => run.Ended == 1, 300), "the person never went");
        Assert.False(friend.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_cloud_follows_its_person_for_three_seconds_and_a_cloud_over_no_person_goes_on_at_once()
    {
        var hero = _lobby.Person("Hero");
        hero.PlaceAt(3, 6);
        // The move in this queue starts only after the cloud is done, so it cannot move the hero
        // under the cloud; the separate run started below does that.
        var run = Start(S(T.CloudBlob, "hello", "Hero"), S(T.PersonMove, "Hero", "7", "7", "False"));
        Assert.True(_lobby.Cloud.IsShown);
        // The cloud hangs on the person's own cloud target, or on the person's transform where
        // there is none.
        Assert.Same(hero.CloudTarget ?? hero.Transform, _lobby.Cloud.Anchor);
        _lobby.Run(0.1f);
        var first = _lobby.Cloud._blob!.Transform.Position;
        Start(S(T.PersonMove, "Hero", "7", "7", "False"));
        _lobby.Run(1.5f);
        Assert.NotEqual(first, _lobby.Cloud._blob.Transform.Position);
        Assert.Equal(0, run.Ended);
        // The steps add up to 0.1 + 1.5 + 1.45 = 3.05 seconds, just over the cloud's three; at 1.6
        // seconds the queue was still waiting.
        _lobby.Run(1.45f);
        Assert.Equal(1, run.Ended);
        Assert.False(_lobby.Cloud.IsShown);

        using var log = new LogCapture();
        bool called = false;
        // "House" is a lobby object but not a person. The callback must still be called, or a
        // queue waiting on the cloud would never go on.
        _lobby.Cloud.Show("hello", "House", () => called = true);
        Assert.True(called);
        Assert.Contains(log.Errors, e => e.Contains("no person named \"House\""));
        Assert.False(_lobby.Cloud.IsShown);
    }

    [Fact]
    public void An_unknown_person_is_reported_and_its_queue_goes_on()
    {
        using var log = new LogCapture();
        var run = Start(S(T.PersonMove, "Nobody", "1", "1", "True"), S(T.SetObjectState, "House", "Repaired", "False"));
        Assert.Equal(1, run.Ended);
        var error = Assert.Single(log.Errors);
        Assert.Contains("Person with name: Nobody does not exist", error);
        // Queue and command are counted from 0, so the message points at the first scene of the
        // only queue.
        Assert.Contains("queue 0, command 0 PersonMove", error);
        Assert.Equal("Repaired", _lobby.Object("House").CurrentState);
    }

    /// <summary>
    /// The numbers in the messages are zero-based: a PersonMove given only "Hero" and "1" lacks
    /// parameter 2, its y. The rows cover missing and unreadable parameters as well as names the
    /// lobby does not know.
    /// </summary>
    [Theory]
    [InlineData(T.PersonMove, new[] { "Hero", "1" }, "parameter 2 (y) is missing")]
    [InlineData(T.PersonMove, new[] { "Hero", "one", "1", "True" }, "parameter 1 (x) \"one\" is not a whole number")]
    [InlineData(T.CameraMoveAndZoom, new[] { "1", "2", "3", "1", "maybe" }, "parameter 4 (wait) \"maybe\" is not True or False")]
    [InlineData(T.WaitForTime, new string[0], "parameter 0 (seconds) is missing")]
    [InlineData(T.DialogueShowPerson, new[] { "text" }, "parameter 1 (portrait path) is missing")]
    [InlineData(T.SetObjectState, new[] { "House", "Palace", "True" }, "has no state \"Palace\"")]
    [InlineData(T.SetObjectState, new[] { "Castle", "Ruin", "True" }, "no object named \"Castle\"")]
    [InlineData(T.SelectObject, new[] { "Hero" }, "no object named \"Hero\"")]
    [InlineData(T.PersonShowAnimation, new[] { "Hero", "Fly" }, "has no trigger \"Fly\"")]
    [InlineData(T.OpenPopup, new[] { "NoSuchPopup" }, "\"NoSuchPopup\" can't be opened")]
    [InlineData(T.GiveReward, new string[0], "\"RewardPopup\" can't be opened")]
    public void A_missing_or_unreadable_parameter_or_an_unknown_name_lets_its_queue_finish(T type, string[] parameters, string said)
    {
        using var log = new LogCapture();
        var run = Start(S(type, parameters), S(T.CameraSetZoom, "4"));
        Assert.Equal(1, run.Ended);
        Assert.Contains(log.Errors, e => e.Contains(said) && e.Contains("queue 0, command 0 " + type));
        // Two announcements show that the zoom command after the faulty one was reached, so the
        // queue went on and was not just cut short.
        Assert.Equal(2, run.Announced.Count);
    }

    [Fact]
    public void A_service_the_scene_lacks_is_reported_and_the_queue_goes_on()
    {
        World.DestroyObject(_lobby.Dialogues.SceneObject);
        _lobby.Step();
        using var log = new LogCapture();
        var run = Start(S(T.DialogueShowSimple, "hello"), S(T.BlackCircle, "night"));
        Assert.Equal(1, run.Ended);
        // Both commands depend on the same destroyed controller, so each reports it once.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("the scene has no DialogueController")));
    }

    [Fact]
    public void A_popup_command_goes_on_when_its_popup_closes_not_when_another_covers_it()
    {
        var popups = _lobby.Boot.Popups;
        var run = Start(S(T.OpenPopup, PopupTemplates.SamplePopup));
        Assert.Equal(PopupTemplates.SamplePopup, popups.CurrentPopup!.Name);
        Assert.Equal(0, run.Ended);
        // A failed open returns null and leaves the sample popup current, so the close below acts
        // on the popup the command waits for.
        Assert.Null(popups.OpenPopup(PopupTemplates.SamplePopup + "Nope"));
        var sample = popups.CurrentPopup;
        popups.ClosePopup(sample);
        Assert.Equal(1, run.Ended);
    }

    [Fact]
    public void A_dialogue_command_waits_for_the_player_as_long_as_they_like()
    {
        var run = Start(S(T.DialogueShowSimple, "hello"), S(T.DialogueClose));
        // Thirty seconds is long enough for the text to finish typing, so only the missing tap can
        // be holding the queue.
        _lobby.Run(30f);
        Assert.Equal(0, run.Ended);
        var dialog = (SimpleDialog)_lobby.Dialogues.CurrentDialog!;
        Assert.False(dialog.IsTyping);
        dialog.Click();   // typed long ago: the tap goes on, and the next command closes the window
        Assert.Equal(1, run.Ended);
        Assert.False(dialog.SceneObject.ActiveSelf);
    }

    [Fact]
    public void StopParallels_alone_sets_the_time_scale_back_to_one_and_goes_on_within_the_call()
    {
        // Starts from a scale other than 1, so the check shows that the command reset it. With no
        // other queue in the run there is nothing to wait for.
        Time.timeScale = 3f;
        var run = Start(S(T.StopParallels));
        Assert.Equal(1, run.Ended);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void StopParallels_fast_forwards_the_runs_other_queues_until_they_have_run_out()
    {
        var lead = S(T.WaitForTime, "0");
        // The lead scene starts queue 1 alongside its own, giving StopParallels something to
        // fast-forward: a 30 second wait and then a walk.
        lead.ParallelQueuePosition = 1;
        var queues = new List<QuestSceneQueue>
        {
            new(lead, S(T.StopParallels), S(T.CameraSetZoom, "4")),
            new(S(T.WaitForTime, "30"), S(T.PersonMove, "Hero", "7", "7", "True")),
        };
        var run = new QuestRun(null, false, queues);
        bool ended = false;
        run.Ended += _ => ended = true;
        var other = Start(S(T.WaitForTime, "60"));   // another run's queue is not fast-forwarded for
        run.Start();
        Assert.Equal(2, run.QueuesCount);
        // The zero wait may need a frame before StopParallels is reached, so a few frames are
        // stepped until the scale changes; the limit of ten keeps a failure from looping forever.
        int frames = 0;
        while (Time.timeScale == 1f && frames++ < 10) _lobby.Step();
        Assert.Equal(QuestInterpreter.FastForwardTimeScale, Time.timeScale);
        Assert.True(_lobby.RunUntil(() => ended, 120), "the fast-forward never ended");
        Assert.Equal(1f, Time.timeScale);
        // The walk in the other queue was played to its end at high speed, not dropped, so the
        // hero stands at its target.
        Assert.Equal(new Vector2(7, 7), _lobby.Person("Hero").IsoPosition);
        Assert.Equal(0, other.Ended);
    }

    /// <summary>
    /// A position is an index into the run's queues, here 0 to 2. Values 0, -1 and 3 start nothing,
    /// leaving just the first queue, while { 1, 1 } gives the first queue plus two runs of queue 1,
    /// three in all.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { -1 }, 1)]
    [InlineData(new[] { 3 }, 1)]    // one past the last queue
    [InlineData(new[] { 1 }, 2)]
    [InlineData(new[] { 1, 2 }, 3)]
    [InlineData(new[] { 1, 1 }, 3)] // a position named twice starts its queue twice
    public void A_scenes_parallel_position_starts_that_queue_of_the_run(int[] positions, int started)
    {
        var scenes = positions.Select(p => new QuestScene(T.WaitForTime, "1") { ParallelQueuePosition = p }).ToArray();
        // The parallel queues wait 5 seconds and the first queue's scenes 1 second each, so a
        // queue started by the first scene is still running when the second scene starts another.
        var queues = new List<QuestSceneQueue> { new(scenes), new(S(T.WaitForTime, "5")), new(S(T.WaitForTime, "5")) };
        var run = new QuestRun(null, false, queues);
        // The highest count is kept because the number of running queues falls again as they run
        // out.
        int most = 0;
        run.ActionStarted += (r, _) => most = Math.Max(most, r.QueuesCount);
        bool ended = false;
        run.Ended += _ => ended = true;
        run.Start();
        Assert.True(_lobby.RunUntil(() => ended, 600));
        Assert.Equal(started, most);
    }

    [Fact]
    public void A_disabled_scene_with_a_parallel_position_still_starts_its_queue()
    {
        var off = new QuestScene(T.WaitForTime, "100") { isDisable = true, ParallelQueuePosition = 1 };
        var run = new QuestRun(null, false, [new(off), new(S(T.SetObjectState, "Fence", "Fixed", "False"))]);
        bool ended = false;
        run.Ended += _ => ended = true;
        run.Start();
        // Ended without a frame stepped, so the disabled 100 second wait was skipped, while the
        // queue it names ran and fixed the fence.
        Assert.True(ended);
        Assert.Equal("Fixed", _lobby.Object("Fence").CurrentState);
    }
}
