/*
 * Checks the project object's default tuning, random seed, store links and frame action, and the
 * global events with their listeners. The events are static fields reached by reflection through
 * Project.EventFields, so ListenToAll and RaiseAll cover the whole set without naming each event.
 * Static state outlives a test: every test begins with GameRun.NewWorld, and tests that add to
 * Project.update or change Project.platform undo that in a finally block. The event tests turn on
 * the difference between Project.ClearDelegates, which spares kept listeners and the frame action,
 * and Project.ClearAllDelegates, which drops kept listeners too.
 */
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Core;

/// <summary>The project object's tuning and links, and the global events.</summary>
public class ProjectTests
{
    /// <summary>
    /// The order matters twice: it is compared with the order of Project.EventFields, and an index
    /// in this array is used as an index into the counts from ListenToAll.
    /// </summary>
    static readonly string[] EventNames =
    [
        "onReleaseStack", "onStartFillingStack", "onSlotContentDestroyed", "onSomeContentDestroyed",
        "onSlotContentPrepareToDestroy", "onChipCrush", "onStartWaitingNextMove", "onLevelCreate", "onLevelStart",
        "onLevelComplete", "onLevelEnd", "onLevelFailed", "onLevelClose", "onAllTargetsIsReached", "onScoreChanged",
        "onReachedTheStar", "onSuperMatch", "onStackCountChanged", "onSwapSuccess", "onHitSolution",
        "onPlayingModeChanged",
    ];

    /// <summary>Adds to every global event a listener that counts its calls, whatever its arguments.</summary>
    static int[] ListenToAll()
    {
        var counts = new int[Project.EventFields.Length];
        for (int i = 0; i < counts.Length; i++)
        {
            // A for loop has one variable shared by all its closures. Without this copy each
            // listener would use the final i, which equals counts.Length, and fail with an index
            // out of range.
            int index = i;
            var ev = Project.EventFields[i].GetValue(null)!;
            // The events differ in their argument types, so the delegate type to build is read
            // from the parameter of the event's own Add method.
            var listenerType = ev.GetType().GetMethod("Add")!.GetParameters()[0].ParameterType;
            int arity = listenerType.GetGenericArguments().Length;
            // An Action without type arguments takes the lambda directly. Otherwise Hear is closed
            // over the event's argument type and bound to a Counter. Hear has one type parameter,
            // so this branch serves events of one argument; with two, MakeGenericMethod would
            // throw.
            Delegate listener = arity switch
            {
                0 => new Action(() => counts[index]++),
                _ => Delegate.CreateDelegate(listenerType, new Counter(() => counts[index]++),
                    typeof(Counter).GetMethod(nameof(Counter.Hear))!.MakeGenericMethod(listenerType.GetGenericArguments())),
            };
            ev.GetType().GetMethod("Add")!.Invoke(ev, [listener]);
        }
        return counts;
    }

    /// <summary>
    /// A lambda can't be generic, so this object carries the callback and offers a generic method
    /// that can be bound to an action of any single argument type.
    /// </summary>
    sealed class Counter(Action hit)
    {
        public void Hear<T>(T _) => hit();
    }

    static void RaiseAll()
    {
        foreach (var field in Project.EventFields)
        {
            var ev = field.GetValue(null)!;
            var invoke = ev.GetType().GetMethod("Invoke")!;
            // Reflection needs one value per parameter: a value type gets its default instance and
            // a reference type gets null. An event without parameters gets an empty array.
            invoke.Invoke(ev, invoke.GetParameters().Select(p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null).ToArray());
        }
    }

    [Fact]
    public void The_hub_has_its_21_events_in_their_order()
    {
        GameRun.NewWorld();
        Assert.Equal(EventNames, Project.EventFields.Select(f => f.Name));
    }

    /// <summary>
    /// Each row is a way for a level to end: its own event first, then the common onLevelEnd.
    /// </summary>
    public static TheoryData<string[]> LevelEnds => new()
    {
        new[] { "onLevelComplete", "onLevelEnd" },
        new[] { "onLevelFailed", "onLevelEnd" },
        new[] { "onLevelClose", "onLevelEnd" },
    };

    [Theory]
    [MemberData(nameof(LevelEnds))]
    public void Listeners_added_during_a_level_are_gone_after_it_ended(string[] endSequence)
    {
        GameRun.NewWorld();
        Project.ClearDelegates();   // listeners an earlier test left behind would hear the raises below
        var counts = ListenToAll();
        int updates = 0;
        Action countUpdate = () => updates++;
        Project.update += countUpdate;
        try
        {
            RaiseAll();
            // One listener per event and one raise give exactly 1 everywhere. This proves the
            // listeners were attached, so their later silence means something.
            Assert.All(counts, c => Assert.Equal(1, c));
            // The cast to the plain Event works because these events carry no arguments. The raise
            // lifts their own counters to 2, so the check further down uses an event outside every
            // row.
            foreach (var name in endSequence) ((Event)typeof(Project).GetField(name)!.GetValue(null)!).Invoke();
            Project.ClearDelegates();

            RaiseAll();
            Assert.All(Project.EventFields, f => Assert.Equal(0, ((IEvent)f.GetValue(null)!).Count));
            // onSwapSuccess was heard in the first RaiseAll only. A listener that survived
            // ClearDelegates would have made this 2 in the second.
            Assert.Equal(1, counts[Array.IndexOf(EventNames, "onSwapSuccess")]);
            Project.update!();
            Assert.Equal(1, updates);   // the per-frame action is not an event and stays
        }
        finally
        {
            Project.update -= countUpdate;
            Project.ClearDelegates();
        }
    }

    /// <summary>
    /// Trace: raise 1 reaches first and second, and second removes itself and adds late, which
    /// stays silent until raise 2. Raise 2 reaches first and late; first is then removed, so raise
    /// 3 reaches late alone.
    /// </summary>
    [Fact]
    public void Listeners_hear_an_event_in_the_order_they_were_added_and_changes_during_a_raise_wait_for_the_next()
    {
        GameRun.NewWorld();
        var ev = new Event<int, string>();
        var heard = new List<string>();
        ev.Invoke(1, "nobody listens");

        Action<int, string> first = (n, s) => heard.Add($"first {n} {s}");
        Action<int, string> late = (n, s) => heard.Add($"late {n}");
        // The lambda refers to itself in order to remove itself, so the variable must be assigned
        // before the lambda is created.
        Action<int, string> second = null!;
        second = (n, s) =>
        {
            heard.Add($"second {n}");
            ev.Remove(second);
            ev.Add(late);
        };
        ev += first;
        ev += second;
        ev.Invoke(1, "a");
        ev.Invoke(2, "b");
        ev -= first;
        ev.Invoke(3, "c");

        Assert.Equal(new[] { "first 1 a", "second 1", "first 2 b", "late 2", "late 3" }, heard);
    }

    /// <summary>
    /// Two additions make the first raise count 10 twice, giving 20. One removal leaves one
    /// addition, which adds 4 for a total of 24, and after RemoveAll the 100 reaches nobody.
    /// </summary>
    [Fact]
    public void A_listener_added_twice_is_heard_twice_and_removed_one_addition_at_a_time()
    {
        GameRun.NewWorld();
        var ev = new Event<int, int, int, int>();
        int sum = 0;
        Action<int, int, int, int> add = (a, b, c, d) => sum += a + b + c + d;
        ev.Add(add);
        ev.Add(add);
        ev.Invoke(1, 2, 3, 4);
        ev.Remove(add);
        ev.Invoke(1, 1, 1, 1);
        ev.RemoveAll();
        ev.Invoke(100, 0, 0, 0);

        Assert.Equal(24, sum);
    }

    [Fact]
    public void A_kept_listener_stays_through_the_level_end_in_its_place_until_removed_or_reset()
    {
        GameRun.NewWorld();
        var heard = new List<string>();
        Action a = () => heard.Add("a"), kept = () => heard.Add("kept"), b = () => heard.Add("b");
        Project.onLevelStart.Add(a);
        Project.onLevelStart.AddKept(kept);
        Project.onLevelStart.Add(b);
        // If this plain addition outlived ClearDelegates, "kept" would be heard twice below.
        Project.onLevelStart.Add(kept);   // the same listener added plainly goes at the level end
        Project.ClearDelegates();
        Project.onLevelStart.Add(b);
        Project.onLevelStart.Invoke();
        Assert.Equal(["kept", "b"], heard);

        Project.onLevelStart.Remove(b);
        Project.ClearDelegates();
        Assert.Equal(1, Project.onLevelStart.Count);
        // Remove also takes off a listener that was added with AddKept.
        Project.onLevelStart.Remove(kept);
        Assert.Equal(0, Project.onLevelStart.Count);

        Project.onLevelStart.AddKept(kept);
        Project.ClearAllDelegates();
        Assert.Equal(0, Project.onLevelStart.Count);
    }

    /// <summary>
    /// The keys are looked up by reflection, so they must match the field names letter for letter,
    /// unusual spelling included; otherwise GetField returns null.
    /// </summary>
    public static TheoryData<string, object> Defaults => new()
    {
        { "chip_acceleration", 20f },
        { "chip_max_velocity", 17f },
        { "chip_start_velosity", 4f },
        { "explosion_multiplier", 1f },
        { "refilling_time", 30 },
        { "dailyreward_hour", 10 },
        { "slot_offset", 0.7f },
        { "GeneratorOffset", 1f },
        { "music_volume_max", 0.4f },
        { "iosAppID", "" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_fresh_project_holds_the_default_tuning(string field, object expected)
    {
        GameRun.NewWorld();
        var project = new SceneObject("Project").AddComponent<Project>();
        Assert.Equal(expected, typeof(Project).GetField(field)!.GetValue(project));
        Assert.Same(project, Project.main);
    }

    /// <summary>
    /// Both ends of the range are allowed, which makes 990 possible values. Asking for more than
    /// 100 different ones in 300 creations catches a constant or a narrow draw.
    /// </summary>
    [Fact]
    public void The_random_seed_set_at_creation_lies_in_9_to_998()
    {
        GameRun.NewWorld();
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 300; seed++)
        {
            // Seeding the host generator before each creation makes the run repeatable, because
            // the project draws its seed while the component is being added.
            HostRandom.InitState(seed);
            new SceneObject("Project").AddComponent<Project>();
            Assert.InRange(Project.randomSeed, 9, 998);
            seen.Add(Project.randomSeed);
        }
        Assert.True(seen.Count > 100);
    }

    /// <summary>
    /// On iOS only the internal link differs from the general one, and it alone contains iosAppID.
    /// On Android both links differ.
    /// </summary>
    public static TheoryData<Project.StorePlatform, string, string> Links => new()
    {
        { Project.StorePlatform.Other, "https://qelvar.example/match", "https://qelvar.example/match" },
        { Project.StorePlatform.Android, "https://play.google.com/store/apps/details?id=com.qelvar.match", "market://details?id=com.qelvar.match" },
        { Project.StorePlatform.iOS, "https://qelvar.example/match", "itms-apps://apps.apple.com/app/id123456" },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Store_links_follow_the_platform(Project.StorePlatform platform, string store, string internalLink)
    {
        GameRun.NewWorld();
        var project = new SceneObject("Project").AddComponent<Project>();
        project.iosAppID = "123456";
        Project.platform = platform;
        try
        {
            Assert.Equal((store, internalLink), (project.storeAppLink, project.internalAppLink));
        }
        finally
        {
            // The platform is static and would otherwise change the links seen by later tests.
            Project.platform = Project.StorePlatform.Other;
        }
    }

    [Fact]
    public void The_project_runs_the_frame_action_and_its_destruction_drops_the_counter_labels_refresh()
    {
        var world = GameRun.NewWorld();
        var project = new SceneObject("Project").AddComponent<Project>();
        int frames = 0, refreshes = 0;
        Action frame = () => frames++;
        Project.update += frame;
        try
        {
            ItemCounter.refresh += () => refreshes++;
            world.RunFrames(3);
            ItemCounter.RefreshAll();
            Assert.Equal((3, 1), (frames, refreshes));

            // Destroy takes effect within the next step, not at once, so the frame action runs a
            // fourth time. The refresh listener is gone after that step and its count stays at 1.
            world.Destroy(project.SceneObject);
            world.Step(0.1f);
            ItemCounter.RefreshAll();
            Assert.Equal(1, refreshes);
            Assert.Equal(4, frames);   // it still ran in the frame of its destruction
        }
        finally
        {
            Project.update -= frame;
            ItemCounter.refresh = null;
        }
    }
}
