/*
 * Tests the registry that tracks emitted content from creation to kill. Each test makes a new
 * world, calls Standard and then emits content by id, in that order. A kill takes effect in two
 * stages: the registry changes at once, while the scene object lives until the world steps, so
 * assertions placed before and after Step check different things. Locker and Spawner record what
 * happened in static members, which outlive a world and are therefore reset by the tests that read
 * them.
 */
using Game.Tests.Support;
using Qelvar.GameCore;
using static Game.Tests.Core.ContentFixture;

namespace Game.Tests.Core;

/// <summary>The registry of live objects: queries, killing one and killing everything.</summary>
public class LiveContentTests
{
    [Fact]
    public void A_killed_object_leaves_the_registry_at_once_and_its_scene_object_at_the_end_of_the_frame()
    {
        var world = GameRun.NewWorld();
        Standard();
        var a = Content.Emit<Chip>("chip")!;
        var b = Content.Emit<Chip>("chip")!;

        a.Kill();
        Assert.Equal(1, ILiveContent.Count<Chip>());
        Assert.Same(b, Assert.Single(ILiveContent.GetAll()));
        // Code that still holds the object in this frame can reach its scene object, because
        // destruction waits for the step below.
        Assert.True(a.SceneObject.IsAlive());

        world.Step(0.1f);
        Assert.False(a.SceneObject.IsAlive());
        // The variable still holds a reference. The comparison is true because the type's own
        // equality treats a destroyed object as null.
        Assert.True(a == null);
    }

    [Fact]
    public void Killing_an_object_twice_runs_its_kill_step_once()
    {
        var world = GameRun.NewWorld();
        Standard();
        // The counters are static, so values from an earlier test would spoil the sums. The reset
        // must come before Emit, which already raises locks to 1.
        Locker.locks = Locker.kills = 0;
        var locker = Content.Emit<Locker>("locker")!;
        Assert.Equal(1, Locker.locks);

        // The repeats cover three moments: the same frame, after the scene object is destroyed,
        // and a sweep of the whole registry. A kill step that ran twice would leave locks at -1
        // and kills at 2.
        locker.Kill();
        locker.Kill();
        world.Step(0.1f);
        locker.Kill();
        ILiveContent.KillEverything();

        Assert.Equal((0, 1), (Locker.locks, Locker.kills));
    }

    [Fact]
    public void Killing_everything_with_an_empty_registry_does_nothing()
    {
        var world = GameRun.NewWorld();
        Standard();
        using var log = new LogCapture();
        int roots = world.Roots.Count;

        ILiveContent.KillEverything();
        world.Step(0.1f);

        Assert.Empty(ILiveContent.GetAll());
        Assert.Empty(log.Messages);
        // The sweep must not create helper objects in the scene, so the number of roots stays as
        // it was.
        Assert.Equal(roots, world.Roots.Count);
    }

    [Fact]
    public void Killing_everything_also_kills_what_the_kill_steps_spawn()
    {
        var world = GameRun.NewWorld();
        Standard();
        Spawner.spawned.Clear();
        Locker.locks = Locker.kills = 0;
        var chip = Content.Emit<Chip>("chip")!;
        var spawner = Content.Emit<Spawner>("spawner")!;
        var locker = Content.Emit<Locker>("locker")!;

        // The spawner's kill step emits a new object while the sweep is running. One call must
        // deal with that one too, so a sweep over a list copied at the start would not be enough.
        ILiveContent.KillEverything();
        Assert.Empty(ILiveContent.GetAll());
        Assert.Equal((0, 1), (Locker.locks, Locker.kills));
        var spawned = Assert.Single(Spawner.spawned);

        world.Step(0.1f);
        Assert.All(new ILiveContent[] { chip, spawner, locker, spawned }, x => Assert.True(x == null));
        // Searches the scene instead of the registry, inactive objects included, to find anything
        // that left the registry without being destroyed.
        Assert.Empty(world.FindObjectsOfType<ILiveContent>(includeInactive: true));
    }

    [Fact]
    public void Killing_everything_drops_objects_destroyed_without_a_kill_and_survives_a_failing_kill_step()
    {
        var world = GameRun.NewWorld();
        Standard();
        Locker.locks = Locker.kills = 0;
        var gone = Content.Emit<Chip>("chip")!;
        var faulty = Content.Emit<Faulty>("faulty")!;
        var locker = Content.Emit<Locker>("locker")!;
        // This destroys the object without going through Kill, so the sweep has to cope with an
        // object that is already dead.
        world.DestroyImmediate(gone.SceneObject);
        using var log = new LogCapture();
        // Silences the expected error on the console; the capture still receives it. The finally
        // block turns output on again even if the sweep throws.
        Log.Output = null;
        try { ILiveContent.KillEverything(); }
        finally { Log.Output = Console.Error; }
        world.Step(0.1f);

        Assert.Empty(ILiveContent.GetAll());
        Assert.Contains(log.Errors, e => e.Contains("faulty kill", StringComparison.Ordinal));
        // The failure of one kill step is logged and must not keep the locker from having its own
        // step run.
        Assert.Equal(1, Locker.kills);
        Assert.True(faulty == null);
        Assert.True(locker == null);
    }

    [Fact]
    public void Killing_everything_gives_up_on_objects_that_spawn_without_end_and_destroys_them()
    {
        var world = GameRun.NewWorld();
        Standard();
        Content.Emit<Endless>("endless");
        using var log = new LogCapture();
        Log.Output = null;
        // Each kill brings a new object, so waiting for an empty registry would never end. The
        // sweep has to stop by itself, log one error and destroy what is left.
        try { ILiveContent.KillEverything(); }
        finally { Log.Output = Console.Error; }
        world.Step(0.1f);

        Assert.Empty(ILiveContent.GetAll());
        Assert.Single(log.Errors);
        Assert.Empty(world.FindObjectsOfType<Endless>(includeInactive: true));
    }

    [Fact]
    public void Queries_by_template_select_its_copies_and_a_copy_as_template_selects_nothing()
    {
        GameRun.NewWorld();
        Standard();
        var chip1 = Content.Emit<Chip>("chip")!;
        var striped = Content.Emit<StripedChip>("striped")!;
        var chip2 = Content.Emit<Chip>("chip")!;
        Content.Emit<Block>("block");
        var chipTemplate = Content.GetTemplate<Chip>("chip")!;

        // A query by type includes derived types and keeps the order of emission, so the striped
        // chip stands between the two plain ones.
        Assert.Equal(new Chip[] { chip1, striped, chip2 }, ILiveContent.GetAll<Chip>());
        // A query by template is narrower: the striped chip is a Chip but comes from another
        // template, so it is left out.
        Assert.Equal(new[] { chip1, chip2 }, ILiveContent.GetAll(template: chipTemplate));
        Assert.Equal(2, ILiveContent.Count(template: chipTemplate));
        // An emitted copy is not a template, even for itself, so passing one selects nothing
        // instead of its siblings.
        Assert.Empty(ILiveContent.GetAll(template: chip1));
        Assert.False(ILiveContent.Contains(template: (Chip)chip1));
        Assert.Equal(new Chip[] { striped }, ILiveContent.GetAll<Chip>(c => c is StripedChip));
        // Two chips, one striped chip and one block make 4; the templates themselves are not
        // counted.
        Assert.Equal(4, ILiveContent.Count<ILiveContent>());
        Assert.False(ILiveContent.Contains<Locker>());
        // Both calls return the same list object, so a caller doesn't get a private copy and
        // should not change it.
        Assert.Same(ILiveContent.GetAll(), ILiveContent.GetAll());
    }

    /// <summary>
    /// The objects are named by strings and built by Make inside the test, because they belong to
    /// the world that the test creates.
    /// </summary>
    public static TheoryData<string, string, bool> Pairs => new()
    {
        { "copy of chip", "copy of chip", true },
        { "copy of chip", "same object", true },
        { "copy of chip", "copy of striped", false },
        { "copy of chip", "chip template", true },
        { "chip template", "copy of chip", true },
        { "copy of chip", "stranger", false },
        { "copy of chip", "absent", false },
        { "copy of chip", "destroyed copy", false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_objects_are_equal_content_when_they_share_a_template_or_one_is_the_others_template(string a, string b, bool equal)
    {
        var world = GameRun.NewWorld();
        Standard();
        var first = Content.Emit<Chip>("chip")!;
        ILiveContent? Make(string kind) => kind switch
        {
            "copy of chip" => Content.Emit<Chip>("chip"),
            "same object" => first,
            "copy of striped" => Content.Emit<StripedChip>("striped"),
            "chip template" => Content.GetTemplate<Chip>("chip"),
            "stranger" => new SceneObject("stranger").AddComponent<Chip>(),
            "destroyed copy" => Destroyed(Content.Emit<Chip>("chip")!),
            _ => null,
        };
        // Returns the reference after destroying its scene object. It came from the same template
        // as first, yet the pair must count as unequal.
        ILiveContent Destroyed(ILiveContent x)
        {
            world.DestroyImmediate(x.SceneObject);
            return x;
        }
        // On the left, a copy of the chip is the first one emitted. On the right the same words
        // emit a second copy, which keeps that row different from the one for the same object.
        var left = a == "copy of chip" ? first : Make(a)!;
        var right = Make(b);

        Assert.Equal(equal, left.EqualContent(right));
    }
}
