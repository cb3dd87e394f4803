/*
 * Checks the animator's state machine: conditions, triggers, exit times, cross-fades, unscaled
 * time and clip events. Each test makes a fresh world, builds a controller in code, gives it to an
 * animator and advances the world in fixed frames. Recorder behaviours or clip events append to
 * one list of strings, so the tests can compare the exact order of callbacks across states. The
 * expected lists and states depend on the frame lengths, so changing a step or a duration means
 * working out the timing again.
 */
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Presentation;

public class AnimatorTests
{
    /// <summary>
    /// Writes the callbacks of its state into a list shared with the other states' recorders.
    /// Updates are recorded for Walk alone, which keeps the other tests' expected lists free of one
    /// entry per frame.
    /// </summary>
    sealed class Recorder : StateMachineBehaviour
    {
        public readonly List<string> calls;
        public Recorder(List<string> calls) => this.calls = calls;
        public override void OnStateEnter(Animator a, AnimatorStateInfo s, int layer) => calls.Add("enter " + s.name);
        public override void OnStateExit(Animator a, AnimatorStateInfo s, int layer) => calls.Add("exit " + s.name);
        public override void OnStateUpdate(Animator a, AnimatorStateInfo s, int layer) { if (s.name == "Walk") calls.Add("update Walk"); }
    }

    // Idle -(bool Walk)-> Walk -(not Walk)-> Idle; any state -(trigger close)-> Closing (0.5 s) -(exit time)-> Closed.
    static (Animator animator, List<string> calls) Machine()
    {
        var calls = new List<string>();
        var c = new AnimatorController("popup");
        // Idle is added first and is the state the machine starts in, so the order of these names
        // matters. Every state gets its own Recorder, all writing to the same list.
        foreach (var name in new[] { "Idle", "Walk", "Closing", "Closed" })
            c.AddState(name).AddBehaviour(() => new Recorder(calls));
        c.GetState("Closing")!.duration = 0.5f;
        c.AddBool("Walk");
        c.AddTrigger("close");
        c.AddTransition("Idle", "Walk", conditions: new AnimatorCondition("Walk"));
        c.AddTransition("Walk", "Idle", conditions: new AnimatorCondition("Walk", AnimatorConditionMode.IfNot));
        // A null source makes this transition available from any state; it is held back only by
        // the trigger.
        c.AddTransition(null, "Closing", conditions: new AnimatorCondition("close"));
        // With no condition, the exit time alone ends Closing: 1 means one full run, which is 0.5
        // s here.
        c.AddTransition("Closing", "Closed", exitTime: 1f);
        var animator = new SceneObject("popup").AddComponent<Animator>();
        animator.controller = c;
        return (animator, calls);
    }

    [Fact]
    public void Booleans_switch_states_with_enter_update_and_exit_callbacks_in_order()
    {
        var world = GameRun.NewWorld();
        var (animator, calls) = Machine();
        world.Step(0.1f);
        animator.SetBool("Walk", true);
        world.Step(0.1f);
        world.Step(0.1f);
        animator.SetBool("Walk", false);
        world.Step(0.1f);
        // Walk is entered in the second step and left in the fourth, with exactly two updates
        // between. On a change without a fade, the old state's exit comes before the new state's
        // enter.
        Assert.Equal(new[] { "enter Idle", "exit Idle", "enter Walk", "update Walk", "update Walk", "exit Walk", "enter Idle" }, calls);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void A_trigger_is_used_up_by_its_transition_and_an_exit_time_ends_the_state()
    {
        var world = GameRun.NewWorld();
        var (animator, calls) = Machine();
        world.Step(0.1f);
        animator.SetTrigger("close");
        world.Step(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Closing"));
        // The trigger must read as unset once it has fired; left set, it would keep the any-state
        // transition's condition true.
        Assert.False(animator.GetBool("close"));
        // Four frames bring Closing to 0.4 s of its 0.5 s, so it must still be running.
        world.RunFrames(4, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Closing"));
        world.Step(0.1f);   // 0.5 s into Closing: its run is over
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Closed"));
        Assert.Equal(new[] { "enter Idle", "exit Idle", "enter Closing", "exit Closing", "enter Closed" }, calls);
    }

    [Fact]
    public void A_cross_faded_transition_leaves_the_old_state_when_the_fade_ends_and_blends_the_clips()
    {
        var world = GameRun.NewWorld();
        var calls = new List<string>();
        var c = new AnimatorController();
        // The two clips hold the scale at constant values, 1 for A and 3 for B, so the measured
        // scale directly shows how far the blend has gone.
        c.AddState("A", new AnimationClip("a") { wrapMode = WrapMode.Loop }.SetCurve(ClipProperty.ScaleX, AnimationCurve.Constant(0, 1, 1))).AddBehaviour(() => new Recorder(calls));
        c.AddState("B", new AnimationClip("b") { wrapMode = WrapMode.Loop }.SetCurve(ClipProperty.ScaleX, AnimationCurve.Constant(0, 1, 3))).AddBehaviour(() => new Recorder(calls));
        c.AddTrigger("go");
        c.AddTransition("A", "B", duration: 0.4f, conditions: new AnimatorCondition("go"));
        var animator = new SceneObject("o").AddComponent<Animator>();
        animator.controller = c;
        world.Step(0.1f);
        animator.SetTrigger("go");
        world.Step(0.1f);
        Assert.True(animator.IsInTransition());
        world.RunFrames(2, 0.1f);
        Assert.Equal(2f, animator.Transform.LocalScale.X, 3);   // halfway through the fade
        // Both states are active during the fade: B is entered when it starts, and A gets its exit
        // only when it ends. At 0.2 s of 0.4 s the scale is 1 + (3 - 1) * 0.5 = 2.
        Assert.Equal(new[] { "enter A", "enter B" }, calls);
        world.RunFrames(2, 0.1f);
        Assert.False(animator.IsInTransition());
        Assert.Equal(new[] { "enter A", "enter B", "exit A" }, calls);
        Assert.Equal(3f, animator.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Unscaled_animators_run_at_time_scale_zero_and_play_jumps_to_a_state()
    {
        var world = GameRun.NewWorld();
        var (animator, calls) = Machine();
        animator.unscaledTime = true;
        world.Time.timeScale = 0f;
        // Play is called before the first step, so Idle is never entered and does not appear in
        // the list. Six frames of 0.1 s cover Closing's 0.5 s, although scaled time stands still.
        animator.Play("Closing");
        world.RunFrames(6, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Closed"));
        Assert.Equal(new[] { "enter Closing", "exit Closing", "enter Closed" }, calls);
    }

    [Fact]
    public void A_state_calls_its_clips_events_as_it_passes_them_and_again_in_every_loop()
    {
        var world = GameRun.NewWorld();
        var calls = new List<string>();
        var wave = new AnimationClip("Wave") { length = 1f };
        wave.AddEvent(0f, o => calls.Add("start on " + o.Name)).AddEvent(0.5f, _ => calls.Add("half"));
        var dance = new AnimationClip("Dance") { length = 0.4f, wrapMode = WrapMode.Loop };
        dance.AddEvent(0.3f, _ => calls.Add("beat"));
        var c = new AnimatorController("person");
        c.AddState("Wave", wave);
        c.AddState("Dance", dance);
        // Declared but never set: Wave passes to Dance by its exit time alone, and the trigger
        // serves the HasTrigger check at the end.
        c.AddTrigger("dance");
        c.AddTransition("Wave", "Dance", exitTime: 1f);
        var animator = new SceneObject("Hero").AddComponent<Animator>();
        animator.controller = c;

        world.RunFrames(4, 0.2f);   // 0.2 .. 0.8 s of the wave: the start once, the half once
        Assert.Equal(new[] { "start on Hero", "half" }, calls);
        // The first frame reaches 1.0 s, the end of the wave; the second brings the dance to 0.2
        // s, before its first beat. Clearing the list then leaves only the beats to count.
        world.RunFrames(2, 0.2f);   // the wave ends and the dance begins
        calls.Clear();
        world.RunFrames(5, 0.2f);   // 0.2 .. 1.2 s of a 0.4 s loop crosses its 0.3 s mark at 0.3, 0.7 and 1.1
        Assert.Equal(new[] { "beat", "beat", "beat" }, calls);
        Assert.True(animator.HasTrigger("dance"));
        // Triggers and states are looked up separately, so the name of a state must not be found
        // as a trigger.
        Assert.False(animator.HasTrigger("Wave"));
        Assert.True(animator.HasState("Wave"));
        Assert.False(animator.HasState("Idle"));
    }
}
