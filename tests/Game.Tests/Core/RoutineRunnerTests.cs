/*
 * Checks how the routine runner schedules work: calls after frames, after seconds or at the end of
 * a frame, their cancelling, and routines that wait on conditions or on other routines. Each test
 * gets a fresh world and runner from NewRunner, asks for work, then moves time on with Step,
 * RunFrames or RunUntil. Nothing advances between those calls. A fresh world stands at frame 0 and
 * its first step is frame 1, which is how the expected frame numbers are counted.
 */
using System.Collections;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Core;

/// <summary>The shared routine runner, delayed calls, forwarded routines and the delayed condition wait.</summary>
public class RoutineRunnerTests
{
    /// <summary>
    /// The world is made first because the scene object is given no world of its own to join.
    /// </summary>
    static (World world, RoutineRunner runner) NewRunner()
    {
        var world = GameRun.NewWorld();
        var runner = new SceneObject("Runner").AddComponent<RoutineRunner>();
        return (world, runner);
    }

    /// <summary>Counts the calls of <see cref="Hit"/>; its method bound to it makes equal actions.</summary>
    sealed class Target
    {
        /// <summary>
        /// Frame numbers are stored instead of a plain count, so one assertion covers both when the
        /// action ran and how often.
        /// </summary>
        public readonly List<int> frames = new();
        public void Hit() => frames.Add(Time.frameCount);
    }

    /// <summary>Calls an action from inside an update, so tests can ask for things in the middle of a frame.</summary>
    sealed class InUpdate : Component
    {
        public Action? once;
        protected internal override void Update()
        {
            // The field is emptied before the call, so the action runs in one update only and may
            // set a new one for the next frame.
            var a = once;
            once = null;
            a?.Invoke();
        }
    }

    /// <summary>
    /// Zero or a negative count runs the action at once, inside the call, while the world is still
    /// at frame 0. Running five frames afterwards shows that it doesn't repeat.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void Waiting_a_few_frames_runs_the_action_in_the_nth_frame_after_the_call(int frames, int expectedFrame)
    {
        var (world, runner) = NewRunner();
        var t = new Target();
        runner.WaitFewFramesAndDo(t.Hit, frames);
        if (frames <= 0) Assert.Equal(new[] { 0 }, t.frames);
        world.RunFrames(5);

        Assert.Equal(new[] { expectedFrame }, t.frames);
    }

    [Fact]
    public void Empty_actions_are_skipped_without_an_error()
    {
        var (world, runner) = NewRunner();
        runner.WaitFewFramesAndDo(null, 0);
        runner.WaitFewFramesAndDo(null, 2);
        runner.WaitForEndOfFrameAndDo(null);
        // The type of the delay picks the overload: a float means seconds and an int means frames.
        // Both must accept a missing action.
        runner.DelayedCall(null, 0f);
        runner.DelayedCall(null, 1);
        world.RunFrames(3);

        Assert.Empty(runner.DelayedCalls);
    }

    /// <summary>
    /// The request is made in the update of frame 1, and the call still waits for that frame's
    /// drawing. Frame 2 only draws, since the call happens once.
    /// </summary>
    [Fact]
    public void The_end_of_frame_call_runs_after_the_drawing_of_the_same_frame()
    {
        var (world, runner) = NewRunner();
        var order = new List<string>();
        world.DrawPhase += () => order.Add("draw " + Time.frameCount);
        var caller = new SceneObject("caller").AddComponent<InUpdate>();
        caller.once = () => runner.WaitForEndOfFrameAndDo(() => order.Add("call " + Time.frameCount));
        world.RunFrames(2);

        Assert.Equal(new[] { "draw 1", "call 1", "draw 2" }, order);
    }

    [Fact]
    public void A_delayed_call_of_zero_seconds_runs_in_a_later_frame_never_inside_the_call()
    {
        var (world, runner) = NewRunner();
        var t = new Target();
        var caller = new SceneObject("caller").AddComponent<InUpdate>();
        // This step is frame 1 and passes before the action is set. The request is therefore made
        // in frame 2 and the call runs in frame 3.
        world.Step(0.1f);
        int ranInsideCall = -1, pendingAfterCall = -1;
        caller.once = () =>
        {
            runner.DelayedCall(t.Hit, 0f);
            ranInsideCall = t.frames.Count;
            pendingAfterCall = runner.DelayedCalls.Count;
        };
        world.RunFrames(3);

        Assert.Equal((0, 1), (ranInsideCall, pendingAfterCall));
        Assert.Equal(new[] { 3 }, t.frames);
        Assert.Empty(runner.DelayedCalls);
    }

    /// <summary>
    /// Unlike zero seconds, zero frames means now: the action runs before DelayedCall returns and
    /// never shows up among the pending calls.
    /// </summary>
    [Fact]
    public void A_delayed_call_of_zero_frames_runs_inside_the_call_and_leaves_the_list_as_it_was()
    {
        var (_, runner) = NewRunner();
        var t = new Target();
        runner.DelayedCall(t.Hit, 5);
        // A copy is needed here, as the list itself is compared with it after the second call.
        var before = runner.DelayedCalls.ToArray();
        runner.DelayedCall(t.Hit, 0);

        Assert.Equal(new[] { 0 }, t.frames);
        Assert.Equal(before, runner.DelayedCalls);
    }

    /// <summary>
    /// The calls are interleaved as other1, t, other2, t, with seconds and frames mixed, so
    /// cancelling has to remove entries from the middle and the end without disturbing the rest.
    /// </summary>
    [Fact]
    public void Cancelling_an_action_cancels_all_its_pending_calls_and_keeps_the_others_in_order()
    {
        var (world, runner) = NewRunner();
        var t = new Target();
        var other1 = new Target();
        var other2 = new Target();
        runner.DelayedCall(other1.Hit, 0.2f);
        runner.DelayedCall(t.Hit, 0.1f);
        runner.DelayedCall(other2.Hit, 2);
        runner.DelayedCall(t.Hit, 1);
        // Every mention of t.Hit makes a new delegate, but delegates with the same target and
        // method are equal, and cancelling relies on this.
        var others = runner.DelayedCalls.Where(c => !Equals(c.Action, (Action)t.Hit)).ToArray();

        runner.CancelDelayedCall(t.Hit);
        Assert.Equal(others, runner.DelayedCalls);
        // The method is the same but the target differs, so this action equals none of the pending
        // ones.
        runner.CancelDelayedCall(new Target().Hit);   // nothing pending for it: nothing changes
        Assert.Equal(others, runner.DelayedCalls);

        world.RunFrames(10, 0.1f);
        Assert.Empty(t.frames);
        Assert.Single(other1.frames);
        Assert.Single(other2.frames);
        Assert.Empty(runner.DelayedCalls);
    }

    /// <summary>
    /// At scale zero, 20 frames of 0.1 s pass 2 s of unscaled time, well beyond the 0.5 s delay,
    /// while scaled time stands still. With the scale back at 1, another second lets the scaled
    /// call fire; the other has already fired and must not do so again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_time_scale_zero_only_a_call_that_ignores_the_time_scale_fires(bool ignoreTimeScale)
    {
        var (world, runner) = NewRunner();
        var t = new Target();
        world.Time.timeScale = 0f;
        runner.DelayedCall(t.Hit, 0.5f, ignoreTimeScale);
        world.RunFrames(20, 0.1f);
        Assert.Equal(ignoreTimeScale, t.frames.Count == 1);

        world.Time.timeScale = 1f;
        world.RunFrames(10, 0.1f);
        Assert.Single(t.frames);
    }

    [Fact]
    public void A_delayed_call_whose_action_fails_is_still_taken_off_the_list()
    {
        var (world, runner) = NewRunner();
        // The log output is static, so the finally block puts it back even when an assertion or
        // the run fails.
        Log.Output = null;
        try
        {
            runner.DelayedCall(() => throw new InvalidOperationException("boom"), 1);
            world.RunFrames(2);
        }
        finally { Log.Output = Console.Error; }

        Assert.Empty(runner.DelayedCalls);
    }

    [Fact]
    public void The_runner_is_found_again_when_the_cached_one_is_destroyed_and_its_routines_stop_with_it()
    {
        var (world, first) = NewRunner();
        Assert.Same(first, RoutineRunner.Instance);
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true) { ticks++; yield return null; }
        }
        var routine = first.RunRoutine(Tick());
        // RunRoutine runs the routine up to its first yield before it returns, so one tick is
        // counted without any frame.
        Assert.Equal(1, ticks);

        world.Destroy(first.SceneObject);
        world.Step(0.1f);
        // The count is taken after the step in which the destruction takes effect, so a tick
        // during that frame would not upset the test.
        int after = ticks;
        world.RunFrames(3);
        Assert.Equal(after, ticks);
        // The loop never ends by itself, so being done can only come from the runner's
        // destruction.
        Assert.True(routine.IsDone);
        Assert.Null(RoutineRunner.Instance);

        var second = new SceneObject("Runner 2").AddComponent<RoutineRunner>();
        Assert.Same(second, RoutineRunner.Instance);
    }

    /// <summary>
    /// Polls are numbered from 0. In the first row the condition holds from poll 0; poll 2 comes
    /// exactly 0.5 s later, which is not more than the delay, and poll 3 ends the wait. A false
    /// starts the count again: in the third row the run begins at poll 3 and ends at 6. The last
    /// row never holds long enough, so endedAt keeps its -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true, true, true, true, true, true, true, true, true }, 3)]
    [InlineData(new[] { false, true, true, true, true, true, true, true, true, true }, 4)]
    [InlineData(new[] { true, true, false, true, true, true, true, true, true, true }, 6)]
    [InlineData(new[] { true, false, true, false, true, false, true, false, true, false }, -1)]
    public void The_delayed_wait_ends_at_the_first_poll_more_than_its_delay_after_the_condition_began_to_hold(bool[] polls, int endsAtPoll)
    {
        // Frames of 0.25 s and a delay of 0.5 s: the wait ends at the third poll of an unbroken run of trues.
        var (world, runner) = NewRunner();
        int poll = 0;
        int endedAt = -1;
        // Each poll consumes one answer; past the end of the array the last answer is repeated
        // instead of failing on the index.
        var wait = new WaitWithDelay(() => polls[Math.Min(poll++, polls.Length - 1)], 0.5f);
        IEnumerator Waiting()
        {
            yield return wait;
            // poll has already moved past the answer that ended the wait, hence the minus one.
            endedAt = poll - 1;
        }
        runner.RunRoutine(Waiting());
        world.RunFrames(polls.Length - 1, 0.25f);

        Assert.Equal(endsAtPoll, endedAt);
    }

    /// <summary>
    /// The target starts inside the constructor, so Result first holds the wait it yielded. After
    /// 0.2 s the 0.3 s wait is still running. A routine waiting on request.routine resumes once the
    /// target is finished, when Result holds "asset", the last value yielded.
    /// </summary>
    [Fact]
    public void A_request_forwards_the_waits_of_its_target_and_keeps_its_last_value()
    {
        var (world, runner) = NewRunner();
        IEnumerator Loading()
        {
            yield return new WaitForSeconds(0.3f);
            yield return "asset";
        }
        var request = new RoutineRequest(runner, Loading());
        Assert.IsType<WaitForSeconds>(request.Result);
        world.RunFrames(2, 0.1f);
        Assert.False(request.routine.IsDone);

        string? seen = null;
        IEnumerator Waiter()
        {
            yield return request.routine;
            seen = request.Result as string;
        }
        runner.RunRoutine(Waiter());
        // The frame limit turns a request that never finishes into a failed assertion instead of
        // an endless loop.
        Assert.True(world.RunUntil(() => seen is not null, maxFrames: 10, dt: 0.1f));
        Assert.Equal("asset", seen);
        Assert.True(request.routine.IsDone);
    }

    [Fact]
    public void A_request_whose_target_yields_nothing_ends_at_once_with_no_result()
    {
        var (_, runner) = NewRunner();
        static IEnumerator Nothing()
        {
            yield break;
        }
        var request = new RoutineRequest(runner, Nothing());

        Assert.True(request.routine.IsDone);
        Assert.Null(request.Result);
    }
}
