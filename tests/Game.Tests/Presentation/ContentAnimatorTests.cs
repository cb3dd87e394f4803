/*
 * Checks ContentAnimator, which lets game code play clips by a role name such as "Destroying"
 * while the Animation on the same object knows them by the clip's own name, such as
 * "chip_destroy". Piece builds the usual object and hands its table to the player with
 * PutAnimations; copies of a template get that done when they are created. Script turns a wait
 * into a log line with the frame number, so tests can tell in which frame a wait ended. The later
 * tests cover AnimationSpeed, which sets the start and pace of a default clip, and the way a
 * template's clip list reaches its copies.
 */
using System.Collections;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Presentation;

public class ContentAnimatorTests
{
    /// <summary>
    /// The last key of the curve sets the length of the clip, and x runs from 0 to 1 over it, so x
    /// reads as the part of the clip already played.
    /// </summary>
    static AnimationClip Clip(string assetName, float length = 1f, WrapMode wrap = WrapMode.Once) =>
        new AnimationClip(assetName) { wrapMode = wrap }.SetCurve(ClipProperty.PositionX, AnimationCurve.Linear(0, 0, length, 1));

    /// <summary>A piece with the clips "Destroying" (asset "chip_destroy", 0.45 s once), "Highlight" (asset "glow", looping) and "Broken" (no clip).</summary>
    static ContentAnimator Piece(bool ignoreTimeScale = false)
    {
        var o = new SceneObject("piece");
        o.AddComponent<Animation>().playAutomatically = false;
        var animator = o.AddComponent<ContentAnimator>();
        animator.ignoreTimeScale = ignoreTimeScale;
        animator.clips.Add(new ContentAnimator.Clip("Destroying", Clip("chip_destroy", 0.45f)));
        animator.clips.Add(new ContentAnimator.Clip("Highlight", Clip("glow", 1f, WrapMode.Loop)));
        animator.clips.Add(new ContentAnimator.Clip("Broken"));
        // The entries were added after the component was created, so the table has to be handed to
        // the player by hand here.
        animator.PutAnimations();
        return animator;
    }

    sealed class Script : Component
    {
        public readonly List<string> log = new();
        /// <summary>
        /// A wait that is already over lets the routine pass its yield in the same frame, so the
        /// number in the log tells an instant pass from a real wait.
        /// </summary>
        public IEnumerator WaitFor(CustomWait wait, string label)
        {
            yield return wait;
            log.Add(label + " " + World.Time.frameCount);
        }
    }

    [Fact]
    public void Play_and_wait_lasts_while_the_clip_plays_and_an_unknown_name_passes_in_the_same_frame()
    {
        var world = new World();
        var animator = Piece();
        var script = animator.SceneObject.AddComponent<Script>();
        world.Step(0.1f);
        script.StartRoutine(script.WaitFor(animator.PlayAndWait("Nope"), "unknown"));
        script.StartRoutine(script.WaitFor(animator.PlayAndWait("Broken"), "no clip"));
        // Both lines carry frame 1 although no Step ran after StartRoutine: with nothing to play
        // the wait is over before it begins.
        Assert.Equal(new[] { "unknown 1", "no clip 1" }, script.log);
        Assert.Null(animator.current_clip);
        script.StartRoutine(script.WaitFor(animator.PlayAndWait("Destroying"), "destroyed"));
        Assert.Equal("Destroying", animator.current_clip);
        Assert.True(animator.anim!.IsPlaying("chip_destroy"));   // the player knows the clip by its own name
        world.RunFrames(6, 0.1f);
        // The clip starts after frame 1 and needs 0.45 s. Frames 2 to 5 bring it to 0.4 and frame
        // 6 to 0.5, which ends the wait.
        Assert.Equal("destroyed 6", script.log[^1]);
    }

    [Fact]
    public void Stop_clears_the_current_clip_even_for_an_unknown_name_and_unknown_names_never_play()
    {
        var world = new World();
        var animator = Piece();
        animator.Play("Highlight");
        animator.Stop("Nope");
        // current_clip is the last name asked for and not proof of what plays: Stop clears it
        // while "Highlight" runs on, so use IsPlaying to learn about the clip itself.
        Assert.Null(animator.current_clip);
        Assert.True(animator.IsPlaying("Highlight"));
        Assert.False(animator.IsPlaying("Nope"));
        animator.Play("Broken");
        animator.Complete("Nope");
        animator.CompleteAndPlay("Nope");
        Assert.Null(animator.current_clip);
        Assert.NotNull(animator["Broken"]);
        // Complete and CompleteAndPlay give up on an unknown name before they start a routine, so
        // nothing is left waiting in the world.
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Complete_runs_a_looping_clip_to_the_end_of_its_cycle_then_rewinds_and_stops_a_frame_later()
    {
        var world = new World();
        var animator = Piece();
        animator.Play("Highlight");
        var state = animator.anim!["glow"]!;
        // The time of a loop counts on past its length. At 2.35 with a length of 1 the clip is in
        // its third cycle, so Complete has to carry it to 3.0.
        state.time = 2.35f;
        animator.Complete("Highlight");
        var seen = new List<float>();
        // The limit of 100 frames turns a clip that never stops into a failed assertion instead of
        // an endless loop.
        while (animator.IsPlaying("Highlight") && seen.Count < 100)
        {
            world.Step(0.05f);
            seen.Add(state.time);
        }
        // Waiting up to 3.0 .. 3.1, rewound to 0, stopped one frame later.
        int rewound = seen.IndexOf(0f);
        // IndexOf gives -1 when no rewind was seen, and the next line reads the entry before it,
        // so the index must be above 0.
        Assert.True(rewound > 0);
        Assert.InRange(seen[rewound - 1], 3.0f - 1e-3f, 3.1f);
        // The zero at `rewound` is followed by one more frame in which the clip still counts as
        // playing or has just stopped, and then the loop ends: two entries from `rewound` on.
        Assert.Equal(rewound + 2, seen.Count);
        Assert.Null(animator.current_clip);
    }

    [Fact]
    public void Complete_and_play_waits_until_no_clip_plays()
    {
        var world = new World();
        var animator = Piece();
        animator.Play("Destroying");
        animator.CompleteAndPlay("Highlight");
        // At 0.3 s "Destroying" (0.45 s) still runs and holds "Highlight" back; by 0.7 s it has
        // ended and the waiting clip has started.
        world.RunFrames(3, 0.1f);
        Assert.False(animator.IsPlaying("Highlight"));
        world.RunFrames(4, 0.1f);
        Assert.True(animator.IsPlaying("Highlight"));
        // The delayed start leaves current_clip at the earlier name, so here too IsPlaying is what
        // tells which clip runs.
        Assert.Equal("Destroying", animator.current_clip);
    }

    [Theory]
    [InlineData(true, 0.3f)]
    [InlineData(false, 0f)]
    public void At_time_scale_zero_only_an_animator_that_ignores_it_keeps_its_clip_moving(bool ignoreTimeScale, float expected)
    {
        var world = new World();
        var animator = Piece(ignoreTimeScale);
        world.Step(0.1f);
        animator.Play("Highlight");
        world.Time.timeScale = 0f;
        world.RunFrames(3, 0.1f);
        // Three frames of 0.1 s give 0.3 in real time, while scaled time adds nothing.
        Assert.Equal(expected, animator.anim!["glow"]!.time, 4);
    }

    [Fact]
    public void A_name_listed_twice_is_reported_and_the_object_plays_nothing()
    {
        var world = new World();
        // The capture has to be in place before PutAnimations, since that call reports the double
        // name. The message must name both the object and the clip, so that the faulty entry can
        // be found.
        using var log = new LogCapture();
        var o = new SceneObject("twice");
        o.AddComponent<Animation>();
        var animator = o.AddComponent<ContentAnimator>();
        animator.clips.Add(new ContentAnimator.Clip("Hit", Clip("a")));
        animator.clips.Add(new ContentAnimator.Clip("Hit", Clip("b")));
        animator.PutAnimations();
        Assert.Contains(log.Errors, e => e.Contains("twice") && e.Contains("\"Hit\""));
        animator.Play("Hit");
        Assert.False(animator.IsPlaying());
        world.Step(0.1f);
    }

    [Fact]
    public void The_clip_table_is_built_at_creation_on_template_copies()
    {
        var world = new World();
        var template = SceneObject.CreateTemplate("chip");
        template.AddComponent<Animation>();
        var animator = template.AddComponent<ContentAnimator>();
        animator.clips.Add(new ContentAnimator.Clip("Destroying", Clip("chip_destroy")));
        var copy = World.Instantiate(template).GetComponent<ContentAnimator>()!;
        // Play works before any frame has run and without PutAnimations, so the table must be
        // ready when Instantiate returns.
        copy.Play("Destroying");
        Assert.True(copy.IsPlaying("Destroying"));
        Assert.Null(animator.current_clip);
        world.Step(0.1f);
    }

    sealed class Names : Component, IAnimated
    {
        public string[] names = [];
        public IEnumerable<string> GetAnimationNames() => names;
    }

    [Fact]
    public void Clip_names_are_gathered_from_every_animated_component_sorted_once_each()
    {
        new World();
        var animator = Piece();
        animator.SceneObject.AddComponent<Names>().names = ["Hit", "Destroying"];
        animator.SceneObject.AddComponent<Names>().names = ["Awake", "Hit"];
        // "Hit" is given by both components and appears once. "Highlight" and "Broken" are absent
        // although Piece lists them: the names come from the IAnimated components and not from the
        // clip table.
        Assert.Equal(new[] { "Awake", "Destroying", "Hit" }, animator.GetClipNames());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Animation_speed_starts_the_default_clip_at_its_offset_and_runs_it_at_its_speed(bool realTime)
    {
        var world = new World();
        var o = new SceneObject("spinner");
        var player = o.AddComponent<Animation>();
        player.clip = Clip("spin", 2f, WrapMode.Loop);
        var speed = o.AddComponent<AnimationSpeed>();
        speed.offset = 0.5f;
        speed.speed = 2f;
        speed.realTimeScale = realTime;
        // A frame of zero length lets the components start without moving the clip, so the offset
        // can be read alone: 0.5 of 2 s is 1.
        world.Step(0f);
        Assert.Equal(1f, player["spin"]!.time, 4);      // the middle of a two-second clip
        Assert.Equal("spin", speed.state);
        if (realTime) world.Time.timeScale = 0f;
        world.RunFrames(2, 0.1f);
        // Two frames of 0.1 s at speed 2 add 0.4 to the starting 1. Since x rises to 1 over 2 s,
        // 1.4 gives 0.7. The real-time case must reach the same numbers at time scale 0.
        Assert.Equal(1.4f, player["spin"]!.time, 4);
        Assert.Equal(0.7f, o.LocalPosition.X, 3);
    }
    [Fact]
    public void Copies_of_a_template_get_its_clips_each_player_changes_its_own_and_a_changed_template_list_reaches_later_copies()
    {
        var world = new World();
        var template = SceneObject.CreateTemplate("chip");
        template.AddComponent<Animation>().playAutomatically = false;
        var table = template.AddComponent<ContentAnimator>();
        table.clips.Add(new ContentAnimator.Clip("Destroying", Clip("chip_destroy", 0.45f)));
        table.clips.Add(new ContentAnimator.Clip("Landing", Clip("land")));
        table.clips.Add(new ContentAnimator.Clip("Bump", Clip("land", 2f)));   // the same clip name: the later clip holds it
        var first = World.Instantiate(template).GetComponent<Animation>()!;
        var second = World.Instantiate(template).GetComponent<Animation>()!;
        // Lists the states in the player's own order, so the strings compared below check order as
        // well as content.
        string Clips(Animation a) => string.Join(" ", a.States.Select(s => $"{s.name}:{s.length}"));
        Assert.Equal("chip_destroy:0.45 land:2", Clips(first));
        Assert.Equal(Clips(first), Clips(second));

        // One copy's changes stay its own.
        first.AddClip(Clip("glow", 3f), "glow");
        first.AddClip(Clip("land", 5f), "land");
        second.RemoveClip("chip_destroy");
        // "land" keeps its place when its clip is replaced, and the new name goes to the end.
        Assert.Equal("chip_destroy:0.45 land:5 glow:3", Clips(first));
        Assert.Equal("land:2", Clips(second));
        Assert.Equal("chip_destroy:0.45 land:2", Clips(World.Instantiate(template).GetComponent<Animation>()!));

        // The template's table changed: the next copy plays the new list; a renamed clip is found by its new name.
        table.clips.RemoveAt(2);
        // Entry 2 was "Bump", whose 2 s clip had taken the name "land". Without it the 1 s clip of
        // "Landing" holds that name again.
        Assert.Equal("chip_destroy:0.45 land:1", Clips(World.Instantiate(template).GetComponent<Animation>()!));
        table.clips[1].clip!.name = "touch";
        var third = World.Instantiate(template).GetComponent<Animation>()!;
        Assert.Equal("chip_destroy:0.45 touch:1", Clips(third));
        Assert.True(third.Play("touch"));
        world.Step(0.5f);
        Assert.True(third.IsPlaying("touch"));
        // Playing a clip on one copy must not start anything on another copy of the same template.
        Assert.False(first.IsPlaying("land"));
    }
}
