/*
 * Starts routines on an Owner component, steps the world and reads from logs in which frame, and
 * in which part of it, each routine went on. StartRoutine runs a routine up to its first yield
 * before it returns, and the handle it gives back reports the end through IsDone. The owner also
 * logs its late updates, so that the order of a routine's steps within a frame can be checked.
 * Most routines come from the owner's own iterator methods; some tests use local ones where they
 * need the test's variables.
 */
using System.Collections;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Host;

/// <summary>What a routine can wait on, and when routines stop.</summary>
public class RoutineTests
{
    sealed class Owner : Component
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Lets a test start a routine from inside an update, not between frames. It is cleared
        /// after use, so the routine starts once.
        /// </summary>
        public Func<IEnumerator>? startInUpdate;
        public Routine? started;

        protected internal override void Update()
        {
            if (startInUpdate is null) return;
            started = StartRoutine(startInUpdate());
            startInUpdate = null;
        }

        protected internal override void LateUpdate() => log.Add("late");

        /// <summary>
        /// Yields whatever it is given, so one body serves all kinds of wait; null waits for the
        /// next frame.
        /// </summary>
        public IEnumerator Mark(string name, object? wait)
        {
            log.Add(name + ".begin");
            yield return wait;
            log.Add(name + ".end");
        }

        public IEnumerator Frames(string name, int count)
        {
            for (int i = 0; i < count; i++) yield return null;
            log.Add(name);
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                log.Add("tick");
                yield return null;
            }
        }
    }

    static Owner NewOwner(string name = "owner") => new SceneObject(name).AddComponent<Owner>();

    [Fact]
    public void Scaled_seconds_stand_still_at_time_scale_zero_while_real_seconds_go_on()
    {
        var world = GameRun.NewWorld();
        var o = NewOwner();
        var scaled = o.StartRoutine(o.Mark("scaled", new WaitForSeconds(1f)));
        var real = o.StartRoutine(o.Mark("real", new WaitForSecondsRealtime(1f)));
        // Set after both waits have begun, so it also has to hold for a wait already under way.
        world.Time.timeScale = 0f;

        Assert.True(world.RunUntil(() => real.IsDone, maxFrames: 20, dt: 0.1f));
        // Five more seconds at scale zero, far beyond the one second asked for, and the scaled
        // wait must still be open.
        world.RunFrames(50, 0.1f);
        Assert.False(scaled.IsDone);

        world.Time.timeScale = 1f;
        Assert.True(world.RunUntil(() => scaled.IsDone, maxFrames: 20, dt: 0.1f));
    }

    [Fact]
    public void A_nested_enumerator_runs_its_first_step_at_once_and_the_outer_routine_goes_on_when_it_ends()
    {
        var world = GameRun.NewWorld();
        var o = NewOwner();
        IEnumerator Inner()
        {
            o.log.Add("inner.1");
            yield return null;
            o.log.Add("inner.2");
        }
        IEnumerator Outer()
        {
            o.log.Add("outer.1");
            yield return Inner();
            o.log.Add("outer.2");
        }
        o.StartRoutine(Outer());
        Assert.Equal(new[] { "outer.1", "inner.1" }, o.log);

        world.Step(0.1f);
        // The inner routine's end and the outer one's next step fall in the same frame, both
        // before the late update: nesting costs no extra frame.
        Assert.Equal(new[] { "outer.1", "inner.1", "inner.2", "outer.2", "late" }, o.log);
    }

    [Fact]
    public void A_routine_waiting_on_another_goes_on_only_once_that_one_has_ended()
    {
        var world = GameRun.NewWorld();
        var o = NewOwner();
        var first = o.StartRoutine(o.Frames("first", 3));
        bool firstDoneWhenResumed = false;
        IEnumerator Second()
        {
            yield return first;
            // Read at the moment of resuming, since checking after the run would not show which of
            // the two came first.
            firstDoneWhenResumed = first.IsDone;
            o.log.Add("second");
        }
        var second = o.StartRoutine(Second());

        Assert.True(world.RunUntil(() => second.IsDone, maxFrames: 10));
        Assert.True(firstDoneWhenResumed);
        Assert.Equal(new[] { "first", "second" }, o.log.Where(l => l != "late"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Wait_until_and_wait_while_resume_in_the_first_frame_the_condition_allows(bool until)
    {
        var world = GameRun.NewWorld();
        var o = NewOwner();
        bool open = false;
        // The second condition is turned round, so that both kinds wait for the same thing: open
        // becoming true.
        CustomWait wait = until ? new WaitUntil(() => open) : new WaitWhile(() => !open);
        var r = o.StartRoutine(o.Mark("w", wait));
        world.RunFrames(5);
        Assert.False(r.IsDone);

        open = true;
        world.Step(0.1f);
        Assert.True(r.IsDone);
    }

    sealed class Flag : IdleWait
    {
        public bool idle;
        public override bool Idle => idle;
    }

    /// <summary>
    /// The list 0, 4, 5 comes about so: the first step runs inside StartRoutine, frames 1 to 3 are
    /// skipped, and in frame 4 the waker clears the flag just before this routine's turn. In frame
    /// 6 it sets the flag again, also before that turn, so 5 is the last entry.
    /// </summary>
    [Fact]
    public void An_idle_wait_skips_the_steps_while_idle_and_otherwise_resumes_in_the_same_frames_as_a_null_wait()
    {
        var world = GameRun.NewWorld();
        var o = NewOwner();
        var flag = new Flag { idle = true };
        var steps = new List<int>();
        IEnumerator Resting()
        {
            while (true)
            {
                steps.Add(world.Time.frameCount);
                yield return flag;
            }
        }
        // A routine ahead of it in the pass wakes it: it runs in that same frame, as a null wait's step would.
        IEnumerator Waker()
        {
            while (true)
            {
                if (world.Time.frameCount == 4) flag.idle = false;
                if (world.Time.frameCount == 6) flag.idle = true;
                yield return null;
            }
        }
        // Has to start first: routines are stepped in the order they were started, and the waker
        // must change the flag before the resting routine is looked at.
        o.StartRoutine(Waker());
        o.StartRoutine(Resting());
        world.RunFrames(8);
        Assert.Equal(new[] { 0, 4, 5 }, steps);

        // Woken between frames, it runs once in the next one.
        flag.idle = false;
        steps.Clear();
        world.Step(0.1f);
        Assert.Equal(new[] { world.Time.frameCount }, steps);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_the_late_update_and_the_drawing()
    {
        var world = GameRun.NewWorld();
        var o = NewOwner();
        world.DrawPhase += () => o.log.Add("draw");
        // Takes the owner through its first frame, so that the log cleared next holds the entries
        // of one ordinary frame.
        world.Step(0.1f);
        o.log.Clear();

        o.startInUpdate = () => o.Mark("eof", WaitForEndOfFrame.Instance);
        world.Step(0.1f);
        Assert.Equal(new[] { "eof.begin", "late", "draw", "eof.end" }, o.log);
    }

    [Fact]
    public void A_routine_stopped_while_it_waits_for_the_end_of_the_frame_stays_stopped_and_later_waits_still_resume()
    {
        var world = GameRun.NewWorld();
        var o = NewOwner();
        var stopped = o.StartRoutine(o.Mark("a", WaitForEndOfFrame.Instance));
        o.StartRoutine(o.Mark("b", WaitForEndOfFrame.Instance));
        // Drawing comes after the late update and before the end-of-frame waits resume, so this
        // stops the routine at the last moment. The handler also runs in the second step, where
        // the routine has long ended.
        world.DrawPhase += () => stopped.Stop();
        world.Step(0.1f);
        Assert.Equal(new[] { "a.begin", "b.begin", "late", "b.end" }, o.log);
        Assert.Equal(0, world.Routines.Count);   // ended routines leave the list at the end of the frame

        o.log.Clear();
        o.StartRoutine(o.Mark("c", WaitForEndOfFrame.Instance));
        o.StartRoutine(o.Mark("d", null));
        world.Step(0.1f);
        // The null wait goes on before the late update, the end-of-frame wait only after it,
        // though it was started first.
        Assert.Equal(new[] { "c.begin", "d.begin", "d.end", "late", "c.end" }, o.log);
        Assert.Equal(0, world.Routines.Count);
    }

    /// <summary>
    /// Both waits are shorter than the 0.1 s frame and would be over at once if the frame they
    /// began in counted. They must still last until the next frame, and no longer than that.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.001f)]
    public void A_seconds_wait_started_during_an_update_resumes_in_a_later_frame(float seconds)
    {
        var world = GameRun.NewWorld();
        var o = NewOwner();
        o.startInUpdate = () => o.Mark("delay", new WaitForSeconds(seconds));
        world.Step(0.1f);
        Assert.Contains("delay.begin", o.log);
        Assert.DoesNotContain("delay.end", o.log);

        world.Step(0.1f);
        Assert.Contains("delay.end", o.log);
    }

    public static TheoryData<string> Stoppers => new() { "destroy", "deactivate", "handle", "all" };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_routine_stops_for_good_with_its_owner_or_when_stopped(string how)
    {
        var world = GameRun.NewWorld();
        var o = NewOwner();
        var r = o.StartRoutine(o.Forever());
        world.RunFrames(2);

        switch (how)
        {
            case "destroy": world.Destroy(o.SceneObject); break;
            case "deactivate": o.SceneObject.SetActive(false); break;
            case "handle": o.StopRoutine(r); break;
            case "all": o.StopAllRoutines(); break;
        }
        // Destruction takes effect only at the end of this frame, so the routine may tick once
        // more in it. The ticks are therefore counted after the step.
        world.Step(0.1f);
        int ticks = o.log.Count(l => l == "tick");
        // Activating the object again must not bring its routine back.
        if (how == "deactivate") o.SceneObject.SetActive(true);
        world.RunFrames(3);

        Assert.True(r.IsDone);
        Assert.Equal(ticks, o.log.Count(l => l == "tick"));
    }

    [Fact]
    public void A_routine_can_not_start_on_an_inactive_object()
    {
        var world = GameRun.NewWorld();
        var o = NewOwner();
        o.SceneObject.SetActive(false);
        var r = o.StartRoutine(o.Forever());
        world.RunFrames(2);

        // The start is refused without an exception: the handle is already done and the body
        // hasn't run even its first step.
        Assert.True(r.IsDone);
        Assert.Empty(o.log);
    }
}
