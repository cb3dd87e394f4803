/*
 * Checks tweens by stepping a headless world in frames of 0.1 seconds and reading positions,
 * scales and callback logs at chosen moments. Each test makes its own world first, then starts
 * tweens through the static Tween methods, which the steps of that world advance. Values in
 * mid-flight are compared after rounding because frame times add up in floats, while end values
 * are mostly compared exactly. Runs meant to finish usually go a frame or two past the end.
 */
using System.Numerics;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Presentation;

public class TweenTests
{
    /// <summary>
    /// Takes the cases from the enum itself, so a newly added easing is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<Ease> Eases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_easing_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// The second argument is the eased share at half the time: 0.5 squared is 0.25 for InQuad, and
    /// 1 - 0.25 = 0.75 for OutQuad. With InQuad the object stands at 4 * 0.25 = 1 after five
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.Linear, 0.5f)]
    public void A_move_follows_its_easing_and_lands_exactly_on_the_target(Ease ease, float halfway)
    {
        var world = GameRun.NewWorld();
        var o = new SceneObject("o");
        Tween.Move(o.Transform, new Vector3(4, 0, 0), 1f).SetEase(ease);
        world.RunFrames(5, 0.1f);
        Assert.Equal(4 * halfway, o.Position.X, 3);
        // Twelve frames make 1.2 seconds, past the end. The exact comparison holds only if the
        // last update sets the target itself and overshoots nothing.
        world.RunFrames(7, 0.1f);
        Assert.Equal(new Vector3(4, 0, 0), o.Position);
    }

    [Fact]
    public void Ping_pong_loops_go_there_and_back_and_end_at_the_start()
    {
        var world = GameRun.NewWorld();
        var o = new SceneObject("o");
        var done = 0;
        Tween.Scale(o.Transform, 2f, 0.5f).SetLoops(2, LoopMode.PingPong).OnComplete(() => done++);
        world.RunFrames(5, 0.1f);
        Assert.Equal(2f, o.Transform.LocalScale.X, 3);
        world.RunFrames(2, 0.1f);
        // At 0.7 seconds the second loop is 0.2 / 0.5 = 0.4 of the way back from 2 to 1, which
        // gives 1.6.
        Assert.Equal(1.6f, o.Transform.LocalScale.X, 3);
        world.RunFrames(4, 0.1f);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        // Completion is reported once for the whole tween, not once per loop.
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_tween_ends_once_by_completing_or_by_being_killed_and_says_which()
    {
        var world = GameRun.NewWorld();
        var log = new List<string>();
        var o = new SceneObject("o");
        var a = Tween.MoveLocal(o.Transform, Vector3.One, 0.2f).OnComplete(() => log.Add("a complete")).OnKill(() => log.Add("a killed"));
        var b = Tween.Value(0, 1, 1f, _ => { }).OnComplete(() => log.Add("b complete")).OnKill(() => log.Add("b killed"));
        var c = Tween.Value(0, 10, 1f, v => log.Add("c " + MathF.Round(v, 3).ToString(System.Globalization.CultureInfo.InvariantCulture))).OnComplete(() => log.Add("c complete"));
        // Tweens advance in the order they were made, so in the second frame "a complete" is
        // logged before "c 2".
        world.RunFrames(3, 0.1f);
        b.Kill();
        b.Kill();
        // Killing with complete jumps to the end value first, so the value callback logs "c 10"
        // before the completion callback runs. The plain kill of b reports only the kill, and its
        // second call reports nothing.
        c.Kill(complete: true);
        world.RunFrames(3, 0.1f);
        Assert.Equal(new[] { "c 1", "a complete", "c 2", "c 3", "b killed", "c 10", "c complete" }, log);
        Assert.True(a.IsComplete);
        Assert.True(b.IsKilled && !b.IsComplete);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Destroying_the_target_kills_its_tweens_and_reports_it()
    {
        var world = GameRun.NewWorld();
        var o = new SceneObject("o");
        var sprite = o.AddComponent<SpriteRenderer>();
        int killed = 0;
        // One tween targets the transform and the other a component, and destroying the object
        // must end both.
        Tween.Move(o.Transform, Vector3.One, 1f).OnKill(() => killed++);
        Tween.Fade(sprite, 0f, 1f).OnKill(() => killed++);
        world.Step(0.1f);
        world.Destroy(o);
        world.RunFrames(2, 0.1f);
        Assert.Equal(2, killed);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Delayed_calls_wait_scaled_time_unless_told_to_use_real_time()
    {
        var world = GameRun.NewWorld();
        var calls = new List<string>();
        Tween.Delay(0.5f, () => calls.Add("scaled"));
        Tween.Delay(0.5f, () => calls.Add("real")).SetUnscaled();
        world.Time.timeScale = 0f;
        // One second of real time passes while scaled time stands still, so only the unscaled call
        // is due.
        world.RunFrames(10, 0.1f);
        Assert.Equal(new[] { "real" }, calls);
        world.Time.timeScale = 1f;
        // Four frames bring scaled time to 0.4 of the 0.5 seconds; the single step after the check
        // makes it due.
        world.RunFrames(4, 0.1f);
        Assert.Equal(new[] { "real" }, calls);
        world.Step(0.1f);
        Assert.Equal(new[] { "real", "scaled" }, calls);
    }

    [Fact]
    public void The_delay_comes_first_and_start_values_are_read_when_it_ends()
    {
        var world = GameRun.NewWorld();
        var o = new SceneObject("o");
        Tween.Move(o.Transform, new Vector3(10, 0, 0), 1f).SetDelay(0.3f);
        world.RunFrames(2, 0.1f);
        o.Position = new Vector3(5, 0, 0);    // moved before the tween starts: it starts from here
        // The third frame ends the 0.3 second delay, and the start value is read as 5. Five more
        // frames are half the move: 5 + (10 - 5) * 0.5 = 7.5.
        world.RunFrames(1, 0.1f);
        Assert.Equal(5f, o.Position.X, 4);
        world.RunFrames(5, 0.1f);
        Assert.Equal(7.5f, o.Position.X, 3);
    }

    [Fact]
    public void Pause_holds_the_tween_and_step_callbacks_follow_each_frame()
    {
        var world = GameRun.NewWorld();
        var values = new List<float>();
        var t = Tween.Value(0, 1, 0.4f, values.Add);
        int steps = 0;
        t.OnStep(() => steps++);
        world.Step(0.1f);
        t.Pause();
        // Paused frames give neither a value nor a step, so the four running frames account for
        // all four of each: 0.1 / 0.4 = 0.25 per frame.
        world.RunFrames(5, 0.1f);
        Assert.True(t.IsPaused && t.IsActive);
        t.Play();
        world.RunFrames(3, 0.1f);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, values.Select(v => MathF.Round(v, 3)));
        Assert.Equal(4, steps);
    }

    [Fact]
    public void Then_starts_the_next_tween_when_one_completes_and_a_routine_can_wait_for_it()
    {
        var world = GameRun.NewWorld();
        var o = new SceneObject("o");
        var host = o.AddComponent<RoutineHost>();
        Tween.MoveLocal(o.Transform, new Vector3(1, 0, 0), 0.2f)
            .Then(() => Tween.MoveLocal(o.Transform, new Vector3(1, 1, 0), 0.2f).OnComplete(() => host.log.Add("second done")));
        host.StartRoutine(host.WaitFor(Tween.Value(0, 1, 0.3f, _ => { })));
        // The waited tween ends at 0.3 seconds and the second move at about 0.4, which fixes the
        // order of the log.
        world.RunFrames(6, 0.1f);
        Assert.Equal(new Vector3(1, 1, 0), o.LocalPosition);
        Assert.Equal(new[] { "waited", "second done" }, host.log);
    }

    sealed class RoutineHost : Component
    {
        public readonly List<string> log = new();
        public System.Collections.IEnumerator WaitFor(TweenHandle t)
        {
            yield return t.WaitForCompletion();
            log.Add("waited");
        }
    }

    [Fact]
    public void Moving_along_a_path_passes_through_its_points_at_constant_speed()
    {
        var world = GameRun.NewWorld();
        var o = new SceneObject("o");
        // The segments are 1, 1 and 2 long, so half the time covers 2 of 4 units. Giving each
        // segment equal time would put the object at 1.5 instead.
        var points = new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(4, 0, 0) };
        Tween.MoveAlong(o.Transform, points, 1f);
        world.RunFrames(5, 0.1f);
        Assert.Equal(2f, o.Position.X, 2);
        world.RunFrames(6, 0.1f);
        Assert.Equal(points[^1], o.Position);
        var bezier = new SceneObject("b");
        Tween.MoveBezier(bezier.Transform, new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0), 1f);
        world.RunFrames(5, 0.1f);
        // From the origin at t = 0.5 the two control points weigh 3/8 each and the ends 1/8, so x
        // is 3/8 + 1/8 = 0.5 and y is 3/8 + 3/8 = 0.75.
        Assert.Equal(new Vector3(0.5f, 0.75f, 0), bezier.Position);
    }
}
