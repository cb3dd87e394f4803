using System.Numerics;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Presentation;

public class SimpleTweenTests
{
    static PositionTween Mover(LoopType loop, float time, float delay = 0f, AnimationCurve? curve = null)
    {
        var t = new SceneObject("pointer").AddComponent<PositionTween>();
        t.SetPosition(Vector3.Zero, new Vector3(10, 0, 0));
        t.SetLoopType(loop);
        t.SetTime(time);
        t._startDelay = delay;
        t._animationCurve = curve ?? AnimationCurve.Linear(0, 0, 1, 1);
        return t;
    }

    static float X(SimpleTween t) => t.Transform.LocalPosition.X;

    [Fact]
    public void Once_reaches_the_to_value_without_overshooting_and_stays_there()
    {
        var world = GameRun.NewWorld();
        var t = Mover(LoopType.Once, 1f, curve: AnimationCurve.EaseInOut(0, 0, 1, 1));
        var xs = new List<float>();
        for (int i = 0; i < 15; i++) { world.Step(0.1f); xs.Add(X(t)); }
        Assert.All(xs, x => Assert.InRange(x, 0f, 10f));
        Assert.Equal(10f, xs[9], 4);
        Assert.All(xs.Skip(9), x => Assert.Equal(10f, x, 4));
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Ping_pong_of_two_seconds_goes_there_in_one_second_and_back_in_the_next()
    {
        var world = GameRun.NewWorld();
        var t = Mover(LoopType.PingPong, 2f);
        world.RunFrames(5, 0.1f);
        Assert.Equal(5f, X(t), 3);
        world.RunFrames(5, 0.1f);
        Assert.Equal(10f, X(t), 3);
        world.RunFrames(5, 0.1f);
        Assert.Equal(5f, X(t), 3);
        world.RunFrames(5, 0.1f);
        Assert.Equal(0f, X(t), 3);
        world.RunFrames(5, 0.1f);
        Assert.Equal(5f, X(t), 3);    // and on again
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Without_a_delay_the_first_frame_already_moves_the_object(float delay)
    {
        var world = GameRun.NewWorld();
        var t = Mover(LoopType.Once, 1f, delay);
        world.Step(0.1f);
        Assert.Equal(1f, X(t), 4);
    }

    [Fact]
    public void A_delay_waits_scaled_time_before_the_first_cycle()
    {
        var world = GameRun.NewWorld();
        var t = Mover(LoopType.Once, 1f, 0.25f);
        world.RunFrames(2, 0.1f);
        Assert.Equal(0f, X(t));
        world.RunFrames(2, 0.1f);
        Assert.True(X(t) > 0f);
    }

    [Fact]
    public void A_long_frame_ends_the_cycle_in_that_frame_and_its_overshoot_shortens_the_next_cycle()
    {
        var world = GameRun.NewWorld();
        var t = Mover(LoopType.Loop, 1f);
        world.RunFrames(3, 0.3f);
        Assert.Equal(9f, X(t), 3);
        world.Step(0.3f);              // 1.2: the first cycle ends at its end value
        Assert.Equal(10f, X(t), 3);
        world.Step(0.1f);              // the second cycle starts 0.2 in: 0.2 + 0.1
        Assert.Equal(3f, X(t), 3);
    }

    [Fact]
    public void A_cycle_of_no_length_does_not_hang_a_repeating_tween()
    {
        var world = GameRun.NewWorld();
        var t = Mover(LoopType.Loop, 0f);
        world.RunFrames(3, 0.1f);
        Assert.Equal(10f, X(t));
    }

    [Fact]
    public void Transparency_changes_only_the_alpha_of_the_sprite()
    {
        var world = GameRun.NewWorld();
        var o = new SceneObject("highlight");
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var fade = o.AddComponent<TransparencyTween>();
        fade.SetTransparency(1f, 0f);
        fade.SetTime(1f);
        world.RunFrames(5, 0.1f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f).ToString(), sprite.color.ToString());
        fade.ResetValues();
        Assert.Equal(1f, sprite.color.a);
    }

    [Fact]
    public void Runs_go_side_by_side_until_stopped_and_a_routine_can_wait_for_one()
    {
        var world = GameRun.NewWorld();
        var scale = new SceneObject("hand").AddComponent<ScaleTween>();
        scale._startOnAwake = false;
        scale.SetScale(Vector3.One, new Vector3(3, 3, 3));
        scale.SetTime(1f);
        world.Step(0.1f);
        Assert.Equal(Vector3.One, scale.Transform.LocalScale);
        scale.StartAnimation();
        scale.StartAnimation();
        Assert.Equal(2, world.Routines.Count);
        scale.StopAnimation();
        world.Step(0.1f);
        Assert.Equal(0, world.Routines.Count);

        var waiter = scale.SceneObject.AddComponent<Waiter>();
        waiter.StartRoutine(waiter.Wait(scale));
        world.RunFrames(12, 0.1f);
        Assert.True(waiter.done);
        Assert.Equal(new Vector3(3, 3, 3), scale.Transform.LocalScale);
    }

    sealed class Waiter : Component
    {
        public bool done;
        public System.Collections.IEnumerator Wait(SimpleTween t)
        {
            yield return t.TweenEnumerator();
            done = true;
        }
    }

    [Fact]
    public void A_copy_tweens_itself_and_a_rotation_tween_turns_the_world_angles()
    {
        var world = GameRun.NewWorld();
        var template = SceneObject.CreateTemplate("arrow");
        var child = template.CreateChild("tip");
        var turn = template.AddComponent<RotationTween>();
        turn._tweenObject = child;
        turn._toRotation = new Vector3(0, 0, 90);
        turn.SetTime(1f);
        var copy = World.Instantiate(template);
        copy.Transform.EulerAngles = new Vector3(0, 0, 0);
        world.RunFrames(5, 0.1f);
        Assert.Equal(45f, copy.Transform.Find("tip")!.EulerAngles.Z, 2);
        Assert.Equal(0f, child.Transform.EulerAngles.Z);
    }
}
