using System.Numerics;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Host;

/// <summary>Worlds keep their game state to themselves: several of them run side by side on several threads.</summary>
public class WorldsTests
{
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "Levels");

    sealed record Outcome(int level, string end, int moves, int frames, int score, int cells, int listenersHeard);

    /// <summary>A seeded random play of a shipped level in a world of its own, entered on the calling thread.</summary>
    static Outcome Play(int level, int seed)
    {
        var world = new World();
        using var entered = world.Enter();
        HostRandom.InitState(seed);
        world.Time.timeScale = 100f;
        var assistant = HeadlessLevel.Create().Assistant;
        var design = new LevelsLoader(Match3LevelsList.Load(Folder)).GetCurrentLevelDesign(level);
        design.extensions.RemoveAll(static e => e.extensionTemplate == TutorialTemplates.dialogueName);
        string end = "";
        int heard = 0;
        Project.onLevelComplete.Add(() => end = "won");
        Project.onLevelFailed.Add(() => end = "lost");
        Project.onPlayingModeChanged.Add(_ => heard++);
        assistant.StartSession(design);
        var session = SessionInfo.current!;
        var rule = session.rule!;
        int cells = Slot.all.Count;
        int frames = 0;
        while ((rule.mode != PlayingMode.NA || frames == 0) && frames < 100_000)
        {
            RandomPlayer.Move(rule);
            world.Step(1f / 60f);
            frames++;
            // Another thread's world never becomes this thread's.
            Assert.Same(world, World.Current);
            Assert.Same(session, SessionInfo.current);
        }
        return new Outcome(level, end, session.swapEvent, frames, session.GetScore(), cells, heard);
    }

    [Fact]
    public void Two_worlds_on_two_threads_play_exactly_as_each_does_alone()
    {
        // A 9x9 level and a 5x5 one, each played alone, then both at once, twice over. The worlds share the
        // process's preferences, where a bomb's first blast is remembered: with them all seen, no play depends on another.
        PlayerPrefs.Store = new MemoryPreferenceStore();
        BombTemplates.MarkFirstBlastsSeen();
        var alone = new[] { Play(12, 7), Play(1, 3) };
        for (int round = 0; round < 2; round++)
        {
            var both = new Outcome[2];
            var threads = new[]
            {
                new Thread(() => both[0] = Play(12, 7)),
                new Thread(() => both[1] = Play(1, 3)),
            };
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            Assert.Equal(alone, both);
        }
        Assert.NotEqual(alone[0].cells, alone[1].cells);
        Assert.All(alone, o => Assert.NotEqual("", o.end));
    }

    [Fact]
    public void A_world_is_current_on_a_thread_only_while_it_is_entered_or_steps()
    {
        var first = new World();
        var second = new World();
        // Making a world makes none current: building with no world entered fails and names the fix.
        Assert.Null(World.CurrentOrNull);
        var error = Assert.Throws<InvalidOperationException>(() => new SceneObject("Nowhere"));
        Assert.Contains("world.Enter()", error.Message);
        World? seenInFrame = null;
        using (second.Enter())
        {
            using (first.Enter())
            {
                Assert.Same(first, World.Current);
                new SceneObject("Probe").AddComponent<FrameProbe>().seen = w => seenInFrame = w;
            }
            Assert.Same(second, World.Current);
            first.Step(1f / 60f);
            Assert.Same(first, seenInFrame);
            Assert.Same(second, World.Current);
            Assert.Empty(second.Roots);

            // Another thread sees neither: it has entered no world.
            Exception? elsewhere = null;
            var thread = new Thread(() =>
            {
                try { _ = World.Current; }
                catch (InvalidOperationException e) { elsewhere = e; }
            });
            thread.Start();
            thread.Join();
            Assert.IsType<InvalidOperationException>(elsewhere);
        }
        Assert.Null(World.CurrentOrNull);
        first.Step(1f / 60f);
        Assert.Null(World.CurrentOrNull);
    }

    [Fact]
    public void A_new_world_goes_on_with_the_seeded_sequence_of_its_thread()
    {
        int[] Draws(World world)
        {
            using (world.Enter()) return Enumerable.Range(0, 5).Select(_ => HostRandom.Range(0, 1000)).ToArray();
        }

        HostRandom.InitState(42);
        var seeded = Draws(new World());
        HostRandom.InitState(42);
        var first = Draws(new World());
        var next = Draws(new World());
        Assert.Equal(seeded, first);
        // One sequence: the second world goes on where the first stopped.
        HostRandom.InitState(42);
        var ten = Draws(new World()).Concat(Draws(new World())).ToArray();
        Assert.Equal(first.Concat(next), ten);
    }

    [Fact]
    public void An_object_is_destroyed_by_its_own_world_whichever_world_is_current()
    {
        var a = GameRun.Restart();
        var drawn = new SceneObject("Drawn").AddComponent<SpriteRenderer>();
        var other = new SceneObject("Other").AddComponent<SpriteRenderer>();
        World? seenAtDestroy = null;
        other.SceneObject.AddComponent<DestroyProbe>().seen = w => seenAtDestroy = w;
        var b = GameRun.NewWorld();
        var bDrawn = new SceneObject("DrawnInB").AddComponent<SpriteRenderer>();
        Assert.Same(b, World.Current);

        // Asked through the current world (B), the destruction waits for A's frame and leaves B's lists alone.
        World.DestroyObject(drawn.SceneObject);
        b.Step(1f / 60f);
        Assert.False(drawn.SceneObject.IsDestroyed);
        Assert.Equal(new[] { bDrawn }, b.Renderers.ToArray());
        a.Step(1f / 60f);
        Assert.True(drawn.SceneObject.IsDestroyed);
        Assert.Equal(new[] { other }, a.Renderers.ToArray());

        b.DestroyImmediate(other.SceneObject);
        Assert.True(other.IsDestroyed);
        Assert.Same(a, seenAtDestroy);   // its callbacks ran in its own world
        Assert.Same(b, World.Current);
        Assert.Empty(a.Renderers);
        Assert.Equal(new[] { bDrawn }, b.Renderers.ToArray());
    }

    [Fact]
    public void The_template_catalogue_takes_names_from_several_threads_at_once()
    {
        // Every world registers its templates' names into the process's catalogue as it builds its scene, while
        // others read levels against it.
        var catalog = new TemplateCatalog();
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 2000; i++)
            {
                catalog.Add(TemplateKind.Content, $"T{t}-{i}");
                catalog.IsKnown(TemplateKind.Content, $"T{(t + 1) % 8}-{i}");
            }
        })).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        for (int t = 0; t < 8; t++)
            for (int i = 0; i < 2000; i++)
                Assert.True(catalog.IsKnown(TemplateKind.Content, $"T{t}-{i}"), $"T{t}-{i} was lost");
    }

    sealed class DestroyProbe : Component
    {
        public Action<World>? seen;
        protected internal override void OnDestroy() => seen?.Invoke(World.Current);
    }

    sealed class FrameProbe : Component
    {
        public Action<World>? seen;
        protected internal override void Update() => seen?.Invoke(World.Current);
    }

    [Fact]
    public void The_main_camera_and_the_tweens_of_an_object_belong_to_its_own_world()
    {
        var a = GameRun.Restart();
        var cameraA = new SceneObject("CameraA").AddComponent<Camera>();
        var mover = new SceneObject("Mover");
        var b = GameRun.NewWorld();
        var cameraB = new SceneObject("CameraB").AddComponent<Camera>();
        Assert.Same(cameraB, Camera.main);
        using (a.Enter()) Assert.Same(cameraA, Camera.main);
        Assert.Same(cameraB, Camera.main);

        // Started while world B is current, a tween of world A's object runs in A's frames.
        Tween.MoveLocal(mover.Transform, new Vector3(1, 0, 0), 0.5f);
        b.RunFrames(60);
        Assert.Equal(Vector3.Zero, mover.Transform.LocalPosition);
        a.RunFrames(60);
        Assert.Equal(new Vector3(1, 0, 0), mover.Transform.LocalPosition);
    }

    [Fact]
    public void A_world_on_another_thread_starts_clean_of_what_the_first_keeps()
    {
        GameRun.NewWorld();
        var loader = new SceneObject("Loader").AddComponent<Loader>();
        Project.update = static () => { };
        ItemCounter.refresh = static () => { };
        FieldArea.position = new Vector2(3, 4);
        FieldArea.size = new Vector2(5, 6);
        FieldArea.screen_size = new Vector2(7, 8);
        MatchThreeScene.NextLevel = 9;
        var seenHere = Seen();
        Assert.Equal((true, true, true, new Vector2(3, 4), new Vector2(5, 6), new Vector2(7, 8), 9), seenHere);
        Assert.Same(loader, Loader.Instance);

        object? seenThere = null;
        var thread = new Thread(() =>
        {
            using (new World().Enter()) seenThere = Seen();
        });
        thread.Start();
        thread.Join();
        // A new world has no boot object or refresh listener, its frame action does nothing, its field
        // area is unmeasured and its next level is the first.
        Assert.Equal((false, true, false, Vector2.Zero, Vector2.Zero, Vector2.Zero, 1), seenThere);

        static (bool, bool, bool, Vector2, Vector2, Vector2, int) Seen() =>
            (Loader.Instance is not null, Project.update is not null, ItemCounter.refresh is not null,
             FieldArea.position, FieldArea.size, FieldArea.screen_size, MatchThreeScene.NextLevel);
    }
}
