/*
 * Checks the life of effects: they are emitted from a template, launched once, and killed when
 * what they play is over. Manager registers the templates with a Content component, which the
 * static Content.Emit then searches by name, so it has to run before the first Emit. Play launches
 * an effect, and an effect nobody played is launched by its first frame. A killed effect leaves
 * the ILiveContent count at once but is destroyed only at the end of the frame, so tests read both
 * the count and IsAlive.
 */
using System.Numerics;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Presentation;

public class EffectTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no test sees objects left in
    /// the world of another.
    /// </summary>
    readonly World _world = GameRun.NewWorld();

    /// <summary>
    /// The current session is static and would outlive the test that sets it, so it is cleared
    /// after every test.
    /// </summary>
    public void Dispose() => SessionInfo.current = null;

    sealed class CountingEffect : AnimatorControllerEffect
    {
        public int launches;
        /// <summary>
        /// Counts before it calls the base method, so a launch is counted even if the base finds
        /// nothing to play and kills the effect.
        /// </summary>
        protected override void Launch() { launches++; base.Launch(); }
    }

    /// <summary>
    /// The first system sits on the template itself and the others on children named "sparks1",
    /// "sparks2" and so on. With no systems given, the result is an effect that has nothing to
    /// play.
    /// </summary>
    static SceneObject ParticleTemplate(string name, params (float duration, float lifetime)[] systems)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<ParticleEffect>();
        for (int i = 0; i < systems.Length; i++)
        {
            var holder = i == 0 ? t : t.CreateChild("sparks" + i);
            var ps = holder.AddComponent<ParticleSystem>();
            // Systems must not start by themselves, otherwise the tests could not tell what the
            // effect's own Play starts.
            ps.main.playOnAwake = false;
            ps.main.loop = false;
            ps.main.duration = systems[i].duration;
            ps.main.startLifetimeMultiplier = systems[i].lifetime;
        }
        return t;
    }

    /// <summary>
    /// Adds the templates to one Content object; the name given to each template is the key for
    /// Emit.
    /// </summary>
    static Content Manager(params SceneObject[] templates)
    {
        var content = new SceneObject("Content").AddComponent<Content>();
        foreach (var t in templates) content.Add(t);
        return content;
    }

    [Fact]
    public void Playing_twice_or_playing_and_then_reaching_the_first_frame_launches_once()
    {
        Manager(Template<CountingEffect>("flash"));
        var a = Content.Emit<CountingEffect>("flash")!;
        a.Play();
        a.Play();
        var b = Content.Emit<CountingEffect>("flash")!;
        _world.Step(0.1f);        // nobody played b: its first frame does
        // The second frame shows that an effect launched by its first frame is not launched again
        // by a later one.
        _world.Step(0.1f);
        Assert.Equal(1, a.launches);
        Assert.Equal(1, b.launches);
        Assert.True(b.isStarted);
    }

    static SceneObject Template<T>(string name) where T : Component, new()
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<T>();
        return t;
    }

    [Fact]
    public void Effects_with_nothing_to_play_are_killed_inside_play()
    {
        var noClip = SceneObject.CreateTemplate("poof");
        noClip.AddComponent<Animation>();
        // The only clip is listed as "Other", while AnimationEffect asks for its own clipName, so
        // it finds nothing to play.
        noClip.AddComponent<ContentAnimator>().clips.Add(new ContentAnimator.Clip("Other", new AnimationClip("other") { length = 1 }));
        noClip.AddComponent<AnimationEffect>();
        Manager(ParticleTemplate("empty"), noClip, Template<AnimationEffect>("bare"));
        foreach (var name in new[] { "empty", "poof", "bare" })
        {
            var effect = (IEffect)Content.Emit(name)!;
            effect.Play();
            Assert.Equal(0, ILiveContent.Count<IEffect>());
            Assert.True(effect.IsAlive());                    // destroyed at the end of the frame
        }
        _world.Step(0.1f);
        // Passing true includes inactive objects, so an effect that was merely switched off would
        // still be found here.
        Assert.Empty(_world.FindObjectsOfType<IEffect>(true));
    }

    [Fact]
    public void A_particle_effect_is_complete_after_its_longest_system_in_scaled_time()
    {
        Manager(ParticleTemplate("burst", (1.0f, 0.5f), (2.0f, 0.3f)));
        _world.Step(0.1f);
        var effect = Content.Emit<ParticleEffect>("burst")!;
        effect.Play();
        // Duration and lifetime are added per system and the largest sum wins: 1.0 + 0.5 = 1.5
        // against 2.0 + 0.3 = 2.3. Taking the largest of each apart would give 2.5.
        Assert.Equal(_world.Time.time + 2.3f, effect.deathTime, 4);
        _world.Time.timeScale = 0f;
        _world.RunFrames(50, 0.1f);                            // its clock stops while the game is paused
        Assert.Equal(1, ILiveContent.Count<ParticleEffect>());
        _world.Time.timeScale = 1f;
        // The 50 paused frames do not count. After 22 frames 2.2 s have passed and the effect
        // still lives; two more make 2.4, which is past 2.3.
        _world.RunFrames(22, 0.1f);
        Assert.Equal(1, ILiveContent.Count<ParticleEffect>());
        _world.RunFrames(2, 0.1f);
        Assert.Equal(0, ILiveContent.Count<ParticleEffect>());
    }

    [Fact]
    public void Stopped_systems_share_one_seed_and_a_playing_one_keeps_its_own()
    {
        var t = ParticleTemplate("sparks", (1f, 1f), (1f, 1f), (1f, 1f));
        // Child 1 carries the third system, which is systems[2] below. It is switched off to show
        // that the effect reaches systems on inactive children.
        var inactive = t.Transform.GetChild(1).SceneObject;
        inactive.SetActive(false);
        Manager(t);
        var effect = Content.Emit<ParticleEffect>("sparks")!;
        var systems = effect.GetComponentsInChildren<ParticleSystem>(true);
        // The seed is set and the system started before effect.Play, so the effect finds it
        // running and must leave its seed alone.
        systems[1].randomSeed = 42;
        systems[1].Play();
        HostRandom.InitState(9);
        effect.Play();
        Assert.All(systems, s => Assert.True(s.isPlaying));
        Assert.Equal(systems[0].randomSeed, systems[2].randomSeed);   // the inactive child's system too
        Assert.Equal(42u, systems[1].randomSeed);
    }

    [Fact]
    public void Repaint_reaches_colour_setters_on_inactive_children()
    {
        var t = SceneObject.CreateTemplate("splash");
        t.AddComponent<CountingEffect>();
        var child = t.CreateChild("drop");
        child.AddComponent<SpriteRenderer>();
        child.AddComponent<SetSpriteColor>();
        child.SetActive(false);
        Manager(t);
        var effect = Content.Emit<CountingEffect>("splash")!;
        effect.Repaint(ItemColor.Green);
        // The child is inactive in the copy too, so the search has to include inactive objects or
        // it would find no sprite.
        var sprite = effect.GetComponentInChildren<SpriteRenderer>(true)!;
        Assert.Equal(new Color(0.59f, 0.9f, 0.09f, 1f), sprite.color);
    }

    [Fact]
    public void An_effect_without_a_parent_goes_under_the_field_folder_where_it_stands_and_one_with_a_parent_stays()
    {
        Manager(Template<CountingEffect>("flash"));
        var field = new SceneObject("Field").AddComponent<FieldAssistant>();
        var loose = Content.Emit<CountingEffect>("flash")!;
        loose.Play();                                              // no field folder yet: stays at the top
        Assert.Null(loose.Transform.Parent);
        field.sceneFolder = new SceneObject("SceneFolder");
        // The folder stands away from the origin so that a changed position would show: to stay at
        // (5, 5) in the world, the effect needs the local position (4, 3) under it.
        field.sceneFolder.Position = new Vector3(1, 2, 0);
        var free = Content.Emit<CountingEffect>("flash")!;
        free.Transform.Position = new Vector3(5, 5, 0);
        free.Play();
        Assert.Same(field.sceneFolder.Transform, free.Transform.Parent);
        Assert.Equal(new Vector3(5, 5, 0), free.Transform.Position);
        var holder = new SceneObject("holder");
        var held = Content.Emit<CountingEffect>("flash")!;
        // The parent is set before Play, because Play is the moment when an effect without one is
        // moved to the field folder.
        held.Transform.SetParent(holder.Transform);
        held.Play();
        Assert.Same(holder.Transform, held.Transform.Parent);
    }

    [Fact]
    public void An_animation_effect_lives_while_its_effect_clip_plays()
    {
        var t = SceneObject.CreateTemplate("score");
        t.AddComponent<Animation>().playAutomatically = false;
        t.AddComponent<ContentAnimator>().clips.Add(new ContentAnimator.Clip(AnimationEffect.clipName,
            new AnimationClip("score_fly").SetCurve(ClipProperty.PositionY, AnimationCurve.Linear(0, 0, 0.45f, 1))));
        t.AddComponent<AnimationEffect>();
        Manager(t);
        var effect = Content.Emit<AnimationEffect>("score")!;
        effect.Play();
        Assert.Equal("Effect", effect.animator!.current_clip);
        // After four frames the 0.45 s clip is at 0.4 and the effect lives; two more frames bring
        // it past the end and the effect is gone.
        _world.RunFrames(4, 0.1f);
        Assert.Equal(1, ILiveContent.Count<AnimationEffect>());
        _world.RunFrames(2, 0.1f);
        Assert.Equal(0, ILiveContent.Count<AnimationEffect>());
        Assert.Equal(new[] { "Effect" }, effect.GetAnimationNames());
    }

    [Fact]
    public void An_animator_effect_ends_when_its_machine_leaves_a_marked_state()
    {
        var machine = new AnimatorController("explosion");
        // The behaviour marks "Blast" as the state whose end completes the effect. The state lasts
        // 0.3 s, and exit time 1 lets the machine leave it after one full pass.
        machine.AddState("Blast").AddBehaviour<EndAnimatorControllerEffect>().duration = 0.3f;
        machine.AddState("Done");
        machine.AddTransition("Blast", "Done", exitTime: 1f);
        var t = SceneObject.CreateTemplate("explosion");
        t.AddComponent<Animator>().controller = machine;
        t.AddComponent<AnimatorControllerEffect>();
        var keep = SceneObject.CreateTemplate("kept");
        keep.AddComponent<Animator>().controller = machine;
        keep.AddComponent<AnimatorControllerEffect>().killAfterLifetime = false;
        Manager(t, keep);
        var effect = Content.Emit<AnimatorControllerEffect>("explosion")!;
        var kept = Content.Emit<AnimatorControllerEffect>("kept")!;
        effect.Play();
        kept.Play();
        // After 0.2 s the machine is still in "Blast"; after 0.5 s it has moved on. Both effects
        // are then complete, but the one with killAfterLifetime off stays alive until someone
        // removes it.
        _world.RunFrames(2, 0.1f);
        Assert.True(effect.isPlay);
        _world.RunFrames(3, 0.1f);
        Assert.False(effect.IsAlive());
        Assert.True(kept.IsComplete());
        Assert.True(kept.IsAlive());                           // complete, but nobody kills it
    }

    [Fact]
    public void A_particle_effect_plays_its_destroying_sound_during_a_session()
    {
        using var audio = new RecordingAudio();
        // Preferences are kept in memory, so the sound setup neither reads nor changes stored
        // settings of the machine.
        PlayerPrefs.Store = new MemoryPreferenceStore();
        var boot = new SceneObject("Loader");
        var bundles = BundleManager.WithoutPackages();
        GameSounds.AddTo(bundles);
        boot.AddComponent<Loader>().AudioManager = new AudioManager(bundles, null, [boot.AddComponent<AudioSource>()]);
        new SceneObject("Audio").AddComponent<AudioAssistant>().sounds = GameSounds.Table();
        var t = ParticleTemplate("crash", (0.5f, 0.5f));
        // The effect's own "Destroying" event is tied to the sound key "Block/Destroying", which
        // the shared sound table turns into the clip "shatter".
        t.AddComponent<ContentSound>().clips = GameSounds.Local(("Destroying", "Block/Destroying"));
        Manager(t);
        // The sound is expected during a running session, so one is set before the effect is
        // played.
        SessionInfo.current = new SessionInfo { isPlaying = true };
        Content.Emit<ParticleEffect>("crash")!.Play();
        // The sound is recorded without a Step, so it starts inside Play and not with the next
        // frame.
        Assert.Equal(new[] { "play shatter 1" }, audio.calls);
    }
}
