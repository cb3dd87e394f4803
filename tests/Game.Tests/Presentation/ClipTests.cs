/*
 * Checks how Animation moves its clip states through time and writes the curve values to scene
 * objects. Most tests build a clip with Clip, put it on an object with Rig, start it with Play and
 * then step the world in frames of 0.1 s. The state found through player["Move"] carries time,
 * speed, weight and the enabled flag, while the clip holds the curves, wrap mode and events.
 * Expected positions follow from x = 2 * time within one pass, so a change to the curves in Clip
 * changes the numbers in many tests.
 */
using System.Numerics;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Presentation;

public class ClipTests
{
    // A one-second clip: x goes 0 -> 2 in a straight line, y eases 0 -> 1 (flat ends), alpha steps 1 -> 0 at 0.5,
    // and the child "Icon" is hidden from 0.75.
    static AnimationClip Clip(WrapMode wrap = WrapMode.Once)
    {
        // The wrap mode belongs to the clip, so a test that compares two modes needs two clips.
        var clip = new AnimationClip("Move") { wrapMode = wrap };
        clip.SetCurve(ClipProperty.PositionX, AnimationCurve.Linear(0, 0, 1, 2));
        clip.SetCurve(ClipProperty.PositionY, AnimationCurve.EaseInOut(0, 0, 1, 1));
        clip.SetCurve(ClipProperty.ColorA, AnimationCurve.Steps((0, 1), (0.5f, 0)));
        // The path "Icon" is looked up among the children of the animated object, so it must match
        // the child name used in Rig.
        clip.SetCurve("Icon", ClipProperty.Active, AnimationCurve.Steps((0, 1), (0.75f, 0)));
        return clip;
    }

    /// <summary>
    /// Builds an object with the sprite and the child that the curves of Clip write to. Automatic
    /// play is off, so nothing moves until a test calls Play or enables a state.
    /// </summary>
    static (Animation player, SpriteRenderer sprite, SceneObject icon) Rig(AnimationClip clip)
    {
        var o = new SceneObject("piece");
        var sprite = o.AddComponent<SpriteRenderer>();
        var icon = o.CreateChild("Icon");
        var player = o.AddComponent<Animation>();
        player.playAutomatically = false;
        player.AddClip(clip, "Move");
        return (player, sprite, icon);
    }

    /// <summary>
    /// Y follows 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. The rows at 0.74 and 0.75
    /// pin the step of the icon: a step key already counts at its own time. The row at 3 lies past
    /// the end and must give the same pose as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, true)]
    [InlineData(0.25f, 0.5f, 0.15625f, 1f, true)]
    [InlineData(0.5f, 1f, 0.5f, 0f, true)]
    [InlineData(0.74f, 1.48f, 0.832352f, 0f, true)]
    [InlineData(0.75f, 1.5f, 0.84375f, 0f, false)]
    [InlineData(1f, 2f, 1f, 0f, false)]
    [InlineData(3f, 2f, 1f, 0f, false)]
    public void Sampling_at_key_times_gives_the_curve_values(float time, float x, float y, float alpha, bool iconActive)
    {
        GameRun.NewWorld();
        var (player, sprite, icon) = Rig(Clip(WrapMode.ClampForever));
        player.Play("Move");
        // The time is set by hand and Sample applies the pose at once, so no frame has to run and
        // no frame time is added.
        player["Move"]!.time = time;
        player.Sample();
        Assert.Equal(x, player.Transform.LocalPosition.X, 4);
        Assert.Equal(y, player.Transform.LocalPosition.Y, 4);
        Assert.Equal(alpha, sprite.color.a, 4);
        // The clip has a curve for alpha alone, so the other colour channels must keep the value
        // they had.
        Assert.Equal(1f, sprite.color.r);
        Assert.Equal(iconActive, icon.ActiveSelf);
    }

    [Fact]
    public void A_once_clip_applies_its_last_pose_then_stops_and_rewinds_while_a_loop_runs_on()
    {
        var world = GameRun.NewWorld();
        var (once, _, _) = Rig(Clip(WrapMode.Once));
        var (loop, _, _) = Rig(Clip(WrapMode.Loop));
        once.Play("Move");
        loop.Play("Move");
        world.RunFrames(11, 0.1f);   // 1.1 seconds
        Assert.False(once.isPlaying);
        // Only the state is rewound; the object keeps the last pose, which is why x is still 2
        // while time is 0.
        Assert.Equal(0f, once["Move"]!.time);
        Assert.Equal(2f, once.Transform.LocalPosition.X, 4);
        Assert.True(loop.IsPlaying("Move"));
        Assert.Equal(1.1f, loop["Move"]!.time, 4);                 // time keeps counting past the length
        Assert.Equal(0.2f, loop.Transform.LocalPosition.X, 3);       // shown at 0.1 into the second run
    }

    [Fact]
    public void Ping_pong_runs_back_and_clamp_forever_holds_the_end_and_keeps_playing()
    {
        var world = GameRun.NewWorld();
        var (pingPong, _, _) = Rig(Clip(WrapMode.PingPong));
        var (clamp, _, _) = Rig(Clip(WrapMode.ClampForever));
        pingPong.Play("Move");
        clamp.Play("Move");
        world.RunFrames(15, 0.1f);
        Assert.Equal(1f, pingPong.Transform.LocalPosition.X, 3);     // at 1.5: halfway back
        Assert.True(clamp.isPlaying);
        Assert.Equal(2f, clamp.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// A holds x at 0 and B holds it at 10, so the blended x is ten times the weight of B. With a
    /// fade of 0.4 s each 0.1 s frame moves the weight by 0.25, and the fourth frame reaches 1 and
    /// stops A.
    /// </summary>
    [Fact]
    public void Cross_fade_blends_by_weight_and_stops_the_old_clip_at_the_end()
    {
        var world = GameRun.NewWorld();
        var o = new SceneObject("o");
        var player = o.AddComponent<Animation>();
        player.AddClip(new AnimationClip("A") { wrapMode = WrapMode.Loop }.SetCurve(ClipProperty.PositionX, AnimationCurve.Constant(0, 1, 0)), "A");
        player.AddClip(new AnimationClip("B") { wrapMode = WrapMode.Loop }.SetCurve(ClipProperty.PositionX, AnimationCurve.Constant(0, 1, 10)), "B");
        player.Play("A");
        world.Step(0.1f);
        Assert.True(player.CrossFade("B", 0.4f));
        var expected = new[] { (0.25f, 2.5f), (0.5f, 5f), (0.75f, 7.5f) };
        foreach (var (weight, x) in expected)
        {
            world.Step(0.1f);
            Assert.Equal(weight, player["B"]!.weight, 4);
            Assert.Equal(1f - weight, player["A"]!.weight, 4);
            Assert.Equal(x, o.Transform.LocalPosition.X, 3);
        }
        world.Step(0.1f);
        Assert.False(player.IsPlaying("A"));
        Assert.True(player.IsPlaying("B"));
        Assert.Equal(10f, o.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Speed_enabled_flag_and_real_time_clips()
    {
        var world = GameRun.NewWorld();
        var (fast, _, _) = Rig(Clip(WrapMode.ClampForever));
        var (held, _, _) = Rig(Clip(WrapMode.ClampForever));
        // ignoreTimeScale sits on the clip and not on the player, so this rig gets a clip of its
        // own.
        var realClip = Clip(WrapMode.ClampForever);
        realClip.ignoreTimeScale = true;
        var (real, _, _) = Rig(realClip);
        fast.Play("Move");
        fast["Move"]!.speed = 2f;
        held.Play("Move");
        real.Play("Move");
        // One frame at normal scale gives the double-speed state 0.2 and the others 0.1. The three
        // frames at scale 0 then add 0.3 to the real-time clip alone, which makes 0.4 and x = 0.8.
        world.Step(0.1f);
        held["Move"]!.enabled = false;
        world.Time.timeScale = 0f;
        world.RunFrames(3, 0.1f);
        Assert.Equal(0.2f, fast["Move"]!.time, 4);     // stood still at time scale 0
        Assert.Equal(0.1f, held["Move"]!.time, 4);
        Assert.Equal(0.4f, real["Move"]!.time, 4);     // real time goes on
        Assert.Equal(0.8f, real.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Play_keeps_the_time_of_a_playing_clip_and_unknown_names_do_nothing()
    {
        var world = GameRun.NewWorld();
        var (player, _, _) = Rig(Clip(WrapMode.Loop));
        // An unknown name is answered with false or null and does not throw, so callers can ask
        // for clips that an object may lack.
        Assert.False(player.Play("Nope"));
        Assert.False(player.CrossFade("Nope", 0.2f));
        Assert.Null(player["Nope"]);
        player.Play("Move");
        world.RunFrames(3, 0.1f);
        // A second Play on a running clip does not restart it: the time stays at 0.3. To start
        // from zero, Stop has to come first, since it rewinds the state.
        player.Play("Move");
        Assert.Equal(0.3f, player["Move"]!.time, 4);
        player.Stop("Move");
        Assert.False(player.isPlaying);
        Assert.Equal(0f, player["Move"]!.time);
    }

    /// <summary>
    /// Both cases end with a state that is enabled by hand, without Play. The paused one goes on
    /// from 0.1 to 0.2; the replaced one is a new state that starts at 0 and reaches 0.1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_follows_its_states_when_they_are_switched_directly_or_replaced(bool replaceWhilePlaying)
    {
        var world = GameRun.NewWorld();
        var (player, _, _) = Rig(Clip(WrapMode.Loop));
        player.Play("Move");
        world.Step(0.1f);
        var first = player["Move"]!;
        if (replaceWhilePlaying)
        {
            // Adding a clip under a name in use makes a new state, so `first` no longer belongs to
            // the player and a reference held from before must be fetched again.
            player.AddClip(Clip(WrapMode.Loop), "Move");   // the playing state is dropped with its clip
            Assert.False(player.isPlaying);
            first.enabled = false;                          // switching a dropped state leaves the player alone
            world.Step(0.1f);
            Assert.Equal(0.1f, first.time, 4);
            // Dropping the state does not reset the object: x stays at 0.2 from the frame at time
            // 0.1.
            Assert.Equal(0.2f, player.Transform.LocalPosition.X, 4);
        }
        else
        {
            first.enabled = false;                          // paused by hand, as a panel does
            world.Step(0.1f);
            Assert.Equal(0.1f, first.time, 4);
        }

        var state = player["Move"]!;
        state.enabled = true;                               // played by hand
        world.Step(0.1f);
        Assert.True(player.isPlaying);
        float expected = replaceWhilePlaying ? 0.1f : 0.2f;
        Assert.Equal(expected, state.time, 4);
        Assert.Equal(2f * expected, player.Transform.LocalPosition.X, 4);
        player.Stop();
        // The extra frame shows that Stop lasts: a state still enabled would have moved on from 0.
        world.Step(0.1f);
        Assert.Equal(0f, state.time);
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void Events_fire_once_per_pass_of_their_time()
    {
        var world = GameRun.NewWorld();
        var hits = new List<float>();
        // The clip has no curves to take a length from, so the length is set by hand; it decides
        // when the loop comes round to the event again.
        var clip = new AnimationClip("Beat") { wrapMode = WrapMode.Loop, length = 1f };
        clip.AddEvent(0.5f, o => hits.Add(o.World.Time.time));
        var player = new SceneObject("o").AddComponent<Animation>();
        player.AddClip(clip, "Beat");
        player.Play("Beat");
        world.RunFrames(25, 0.1f);
        // The event sits 0.5 into a one-second loop, so it is due at 0.5 and again at 1.5. The
        // times are rounded because they are sums of float steps.
        Assert.Equal(new[] { 0.5f, 1.5f }, hits.Select(h => MathF.Round(h, 3)));
    }

    [Fact]
    public void The_default_clip_plays_at_start_and_template_copies_share_clips_but_not_states()
    {
        var world = GameRun.NewWorld();
        var template = SceneObject.CreateTemplate("t");
        var player = template.AddComponent<Animation>();
        // Setting `clip` is enough: the copies find it under its own name, "Move", with no
        // AddClip.
        player.clip = Clip(WrapMode.Loop);
        var copyA = World.Instantiate(template).GetComponent<Animation>()!;
        var copyB = World.Instantiate(template).GetComponent<Animation>()!;
        world.Step(0.1f);
        Assert.True(copyA.IsPlaying("Move"));
        copyA["Move"]!.speed = 3f;
        // In this frame copy A moves on by 0.3 and copy B by 0.1, which shows that speed and time
        // belong to the copy although the clip is shared.
        world.Step(0.1f);
        Assert.Same(copyA.GetClip("Move"), copyB.GetClip("Move"));
        Assert.NotEqual(copyA["Move"]!.time, copyB["Move"]!.time);
        Assert.False(player.isPlaying);   // the template itself never plays
    }
}
