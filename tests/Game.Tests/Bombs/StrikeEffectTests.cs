/*
 * Flies the strike effects through a stepped world and checks the line explosion's rays and the
 * clip event component there. In most tests Start makes the world and registers the bomb
 * templates, an effect is emitted, aimed and given callbacks, then Play launches it and stepping
 * runs until a callback has recorded what happened. The gravity lockers and the firework's target
 * stack are static, so several tests check how landing, killing, destruction and building or
 * removing a field empty them. Start has to come before an effect is emitted; the field test gets
 * its templates from PlayScript with bombs turned on.
 */
using System.Collections;
using System.Numerics;
using Game.Tests.Play;
using Game.Tests.Support;
using Qelvar.GameCore;
using static Game.Tests.Play.PlayFixtures;

namespace Game.Tests.Bombs;

public class StrikeEffectTests
{
    /// <summary>
    /// Step length in seconds, and also the timing tolerance: an arrival is noticed on a step, so
    /// its time may be off by up to one of these, about 0.017 s.
    /// </summary>
    const float frame = 1f / 60f;

    static World Start()
    {
        var world = GameRun.Restart();
        var content = new SceneObject("Content").AddComponent<Content>();
        BombTemplates.Register(content);
        return world;
    }

    /// <summary>A curve strike with a fixed speed and side offset, at the start point, aimed at the target.</summary>
    static NodeEffect Node(Vector3 start, float speed, Vector3 offset)
    {
        var effect = Content.Emit<NodeEffect>(BombTemplates.nodeStrike)!;
        effect._speed = speed;
        effect.offset = offset;
        effect.Transform.Position = start;
        return effect;
    }

    /// <summary>
    /// The tolerance bounds the straight-line distance between the points, not the error on each
    /// axis.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Speed here is the share of the path covered per second, not units per second. At speed 2 the
    /// flight takes 1 / 2 = 0.5 s for 0.7, 3 and 12 units alike.
    /// </summary>
    [Theory]
    [InlineData(0.7f)]
    [InlineData(3f)]
    [InlineData(12f)]
    public void A_curve_strike_reaches_its_target_in_one_over_its_speed_seconds_whatever_the_distance(float distance)
    {
        var world = Start();
        var start = new Vector3(1f, 2f, 0f);
        var target = start + new Vector3(distance, 0f, 0f);
        var effect = Node(start, 2f, new Vector3(0.4f, 0.9f, 0f));
        float? reachedAt = null;
        Vector3 reachedPosition = default;
        effect.SetTarget(target);
        // Time and position are taken inside the callback, because the effect goes on to die after
        // arriving and its later state says nothing about the landing.
        effect.onReach = () => { reachedAt = world.Time.time; reachedPosition = effect.Transform.Position; };

        effect.Play();
        Assert.True(world.RunUntil(() => reachedAt is not null, 200, frame));

        // The clock reading is compared directly with the flight time, which relies on Start
        // giving a world whose clock begins at zero.
        Assert.InRange(reachedAt!.Value, 0.5f - frame, 0.5f + frame);
        Near(target, reachedPosition);
        Assert.True(world.RunUntil(() => !effect.IsAlive(), 200, frame), "the effect never died");
    }

    [Fact]
    public void A_curve_strike_follows_a_moving_target_and_lands_on_it_on_time()
    {
        var world = Start();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(3f, 0f, 0f);
        var effect = Node(Vector3.Zero, 2f, new Vector3(0f, 1f, 0f));
        effect.SetTarget(target);
        var reached = new List<(float time, Vector3 effect, Vector3 target)>();
        effect.onReach = () => reached.Add((world.Time.time, effect.Transform.Position, target.Transform.Position));

        effect.Play();
        // Sixty steps are one second, twice the expected flight, so an effect that never lands
        // ends the loop and fails at Single below.
        for (int i = 0; i < 60 && reached.Count == 0; i++)
        {
            // The target moves before each step, so the effect has to read its position anew
            // during the flight; aiming at the starting point would land well below it.
            target.Transform.Position += new Vector3(0f, 0.05f, 0f);
            world.Step(frame);
        }

        var (time, at, targetAt) = Assert.Single(reached);
        Assert.InRange(time, 0.5f - frame, 0.5f + frame);
        Near(targetAt, at);
        // Guards the test itself: about 30 steps of 0.05 raise the target to roughly 1.5, so a
        // landing on a nearly still target would not count.
        Assert.True(targetAt.Y > 1f, "the target hardly moved");
    }

    [Fact]
    public void A_strike_runs_its_arrival_action_once_before_its_routine_and_holds_gravity_until_the_routine_ends()
    {
        var world = Start();
        var effect = Node(Vector3.Zero, 4f, Vector3.Zero);
        var order = new List<string>();
        bool routineDone = false;
        IEnumerator Routine()
        {
            order.Add("routine");
            yield return new WaitForSeconds(0.3f);
            // Checked after the 0.3 s wait, from inside the routine, so it shows the lock
            // outlasting both the 0.25 s flight and the arrival.
            Assert.Contains(effect, ISlotContent.gravityLockers);
            routineDone = true;
        }
        effect.SetTarget(new Vector3(1f, 0f, 0f));
        effect.onReach = () => order.Add("reach");
        // Calling the iterator only creates it. Its body, and so the "routine" entry, does not run
        // until the effect advances it.
        effect.onReachRoutine = Routine();

        effect.Play();
        Assert.Contains(effect, ISlotContent.gravityLockers);
        Assert.True(world.RunUntil(() => routineDone, 200, frame));
        // The flag is set from within the routine's last advance, so one more step lets the effect
        // move on and release its lock.
        world.Step(frame);

        Assert.DoesNotContain(effect, ISlotContent.gravityLockers);
        Assert.True(world.RunUntil(() => effect.IsComplete() || !effect.IsAlive(), 200, frame));
        // Compared after the effect has finished, so a repeated arrival action or a wrong order
        // would show as a different list.
        Assert.Equal(new[] { "reach", "routine" }, order);
    }

    [Fact]
    public void A_strike_whose_template_holds_no_gravity_never_enters_the_lockers()
    {
        var world = Start();
        var effect = Node(Vector3.Zero, 3f, Vector3.Zero);
        effect.gravityLocker = false;
        effect.SetTarget(new Vector3(2f, 1f, 0f));
        bool reached = false;
        effect.onReach = () => reached = true;

        effect.Play();
        // The assertion sits in the polled condition, so the lockers are examined throughout the
        // flight and not just once at the end.
        Assert.True(world.RunUntil(() =>
        {
            Assert.Empty(ISlotContent.gravityLockers);
            return reached;
        }, 200, frame));
    }

    [Theory]
    [InlineData(0f, 0f)]     // no side offset: it flies (nearly) straight
    [InlineData(1.5f, 90f)]  // aiming beside the target at first, the offset fading as it comes
    public void A_rocket_strike_flies_at_its_target_and_lands_on_it(float offsetLength, float offsetAngle)
    {
        var world = Start();
        var effect = Content.Emit<RocketEffect>(BombTemplates.rocketStrike)!;
        effect._speed = 10f;
        float a = offsetAngle * MathF.PI / 180f;
        // The target lies along x, so 90 degrees and length 1.5 give (0, 1.5, 0), straight across
        // the line of flight. Length 0 gives no offset whatever the angle.
        effect.offset = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * offsetLength;
        var start = Vector3.Zero;
        var target = new Vector3(4f, 0f, 0f);
        effect.Transform.Position = start;
        effect.SetTarget(target);
        Vector3? reachedAt = null;
        effect.onReach = () => reachedAt = effect.Transform.Position;
        float widest = 0f;

        effect.Play();
        Assert.True(world.RunUntil(() =>
        {
            // Start and target both have Y = 0, so the absolute Y is the distance from the
            // straight line between them.
            widest = MathF.Max(widest, MathF.Abs(effect.Transform.Position.Y));
            return reachedAt is not null;
        }, 200, frame), "the rocket never arrived");

        Near(target, reachedAt!.Value);
        // Straight, it strays from the line only by the small rise it takes each frame in flight (the next step
        // takes most of it back); with an offset it swerves far beside it.
        if (offsetLength == 0f) Assert.True(widest < 0.2f, "strayed " + widest);
        else Assert.True(widest > 0.6f, "hardly swerved: " + widest);
    }

    [Fact]
    public void A_strike_killed_in_flight_leaves_no_gravity_lock()
    {
        var world = Start();
        // Speed 0.5 means a two-second flight, so a single step leaves the strike in the air,
        // still holding its lock.
        var effect = Node(Vector3.Zero, 0.5f, Vector3.Zero);
        effect.SetTarget(new Vector3(5f, 0f, 0f));
        effect.Play();
        world.Step(frame);
        Assert.True(ISlotContent.IsGravityLocked());

        effect.Kill();

        // No step runs after Kill, so the lock has to be released within that call.
        Assert.Empty(ISlotContent.gravityLockers);
    }

    [Fact]
    public void A_locker_that_is_gone_holds_no_gravity()
    {
        var world = Start();
        var gone = Node(Vector3.Zero, 1f, Vector3.Zero);
        var flying = Node(Vector3.Zero, 1f, Vector3.Zero);
        world.DestroyImmediate(gone.SceneObject);

        ISlotContent.gravityLockers.Add(gone);
        // The query also drops dead lockers as it looks, which is why the emptiness check comes
        // after it.
        Assert.False(ISlotContent.IsGravityLocked());
        Assert.Empty(ISlotContent.gravityLockers);

        ISlotContent.gravityLockers.Add(gone);
        ISlotContent.gravityLockers.Add(flying);
        // With one dead and one live entry, gravity stays locked and only the dead one is removed.
        Assert.True(ISlotContent.IsGravityLocked());
        Assert.Same(flying, Assert.Single(ISlotContent.gravityLockers));
    }

    [Fact]
    public void Building_and_removing_a_field_forget_the_locks_and_claims_a_level_left_in_flight()
    {
        ILiveContent? leftOver = null;
        // The setup callback runs before the field is built, so these entries stand for what an
        // earlier level left behind. Building must clear them before Start returns.
        var play = PlayScript.Start(Level(new[] { "RGB", "GbR" }), bombs: true, setup: _ =>
        {
            leftOver = Content.Emit<NodeEffect>(BombTemplates.nodeStrike);
            ISlotContent.gravityLockers.Add(leftOver!);
            FireworkBomb.TargetStack.Add(Content.GetTemplate<Slot>()!);
        });
        Assert.Empty(ISlotContent.gravityLockers);
        Assert.Empty(FireworkBomb.TargetStack);

        // Fills both collections again on the running level, so that the second check depends on
        // RemoveField alone.
        ISlotContent.gravityLockers.Add(Content.Emit<NodeEffect>(BombTemplates.nodeStrike)!);
        FireworkBomb.TargetStack.Add(play.Cell(0, 0));
        play.Field.RemoveField();

        Assert.Empty(ISlotContent.gravityLockers);
        Assert.Empty(FireworkBomb.TargetStack);
    }

    // ---- the line explosion and the clips' event receiver ----

    [Theory]
    [InlineData("Right Top Left Bottom", "0 90 180 270")]
    [InlineData("Top Right Bottom Left", "90 0 270 180")]
    [InlineData("Left", "180")]
    [InlineData("", "")]
    public void A_line_explosion_shows_one_ray_per_side_in_list_order(string sides, string angles)
    {
        Start();
        var effect = Content.Emit<LineExplosionEffect>(BombTemplates.fireworkRays)!;
        // Dropping empty entries turns the "" case into an empty list; otherwise Split would
        // return one empty string and Enum.Parse would throw.
        var list = sides.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<Side>).ToList();

        effect.SetSides(list);

        var rays = effect.Transform.Children.Where(c => c.SceneObject.ActiveSelf && c.Name.StartsWith(LineExplosionEffect.effectorName)).ToList();
        // Adding 360 before the remainder brings negative angles into range, so -90 becomes 270.
        // Rounding removes float noise before the text comparison.
        Assert.Equal(angles, string.Join(" ", rays.Select(r => ((int)MathF.Round((r.LocalEulerAngles.Z + 360f) % 360f)).ToString())));
        Assert.All(rays, r => Near(effect.effector!.Transform.Position, r.Position));
    }

    [Fact]
    public void The_clip_event_receiver_cross_fades_destroys_its_object_and_refuses_to_destroy_itself()
    {
        var world = Start();
        var o = new SceneObject("Visual");
        var clips = o.AddComponent<Animation>();
        clips.AddClip(new AnimationClip("Idle") { wrapMode = WrapMode.Loop, length = 1f }, "Idle");
        clips.AddClip(new AnimationClip("Pop") { length = 1f }, "Pop");
        var receiver = o.AddComponent<ChipAnimationEvent>();
        clips.Play("Idle");
        world.Step(frame);

        receiver.PlayAnimation("Pop");
        world.Step(frame);
        Assert.True(clips.IsPlaying("Pop"));
        // One frame into the change Pop is already playing while Idle has begun to lose weight.
        Assert.True(clips["Idle"]!.weight < 1f, "no cross-fade: Idle kept its weight");

        using (var log = new LogCapture())
        {
            receiver.DestroySelf();
            // The step gives a deferred destruction time to happen, so finding the object alive
            // afterwards shows that DestroySelf did no more than log.
            world.Step(frame);
            Assert.Contains("Don't use it!!!!", log.Errors);
            Assert.True(o.IsAlive());
        }

        receiver.DestroyIt();
        world.Step(frame);
        Assert.False(o.IsAlive());
    }
}
