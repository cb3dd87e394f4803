/*
 * Drives a fresh world frame by frame with small probe components and compares what they noted
 * with the expected sequence. GameRun.NewWorld() comes first in each test, because scene objects
 * are then built without naming a world. The frame number is 0 until the first Step and grows by
 * one with each, so the number in an entry tells whether a callback ran inside a call made between
 * frames or during a frame. Recorder and Starter write to static lists, which a test has to clear
 * before it relies on them; the other probes keep their results on the instance.
 */
using System.Collections;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Host;

/// <summary>The order of the component callbacks within frames, activation changes and deferred destruction.</summary>
public class FrameLoopTests
{
    /// <summary>
    /// Shared by all recorders and kept from one test to the next, so a test that compares it
    /// clears it first.
    /// </summary>
    static readonly List<string> Calls = new();

    /// <summary>
    /// Callbacks that run between frames carry the number of the frame just finished: an OnDisable
    /// caused after the first step reads "OnDisable@1".
    /// </summary>
    static void Record(string call) => Calls.Add($"{call}@{Time.frameCount}");

    sealed class Recorder : Component
    {
        protected internal override void Awake() => Record("Awake");
        protected internal override void OnEnable() => Record("OnEnable");
        protected internal override void Start() => Record("Start");
        protected internal override void Update() => Record("Update");
        protected internal override void LateUpdate() => Record("LateUpdate");
        protected internal override void OnDisable() => Record("OnDisable");
        protected internal override void OnDestroy() => Record("OnDestroy");
    }

    /// <summary>Adds a recorder to its own object in its first update.</summary>
    sealed class AddsRecorderInUpdate : Component
    {
        protected internal override void Update()
        {
            // The check makes this happen once: the update of frame 1 adds the recorder, and the
            // update of frame 2 finds it.
            if (GetComponent<Recorder>() is null) SceneObject.AddComponent<Recorder>();
        }
    }

    /// <summary>Asks for the destruction of another object in its update and looks at it right after.</summary>
    sealed class Destroyer : Component
    {
        public SceneObject? victim;
        public bool victimAliveAfterRequest;
        protected internal override void Update()
        {
            // Waiting for frame 2 lets the test drop the start-up calls of frame 1 before the
            // destruction is asked for.
            if (victim is null || Time.frameCount != 2) return;
            World.Destroy(victim);
            // Both ways of asking are tried, the method and the overloaded operator, since a
            // pending destruction must not show in either of them yet.
            victimAliveAfterRequest = victim.IsAlive() && victim != null;
        }
    }

    /// <summary>Counts its updates and late updates; in frame 2 destroys its victim at once (in the phase asked).</summary>
    sealed class Counter : Component
    {
        public int updates, lateUpdates;
        public Component? victim;
        public bool inLate;
        public SceneObject? spawnInto;
        /// <summary>
        /// Stays null until Act has run with a target object, so the test can also tell from it
        /// that the killer acted.
        /// </summary>
        public Counter? spawned;

        protected internal override void Update()
        {
            updates++;
            if (!inLate) Act();
        }

        protected internal override void LateUpdate()
        {
            lateUpdates++;
            if (inLate) Act();
        }

        /// <summary>
        /// Runs from just one of the two phases, chosen by inLate, so there is one removal and one
        /// addition in frame 2. Both happen in the middle of the pass that is calling the counters,
        /// which is the situation under test.
        /// </summary>
        void Act()
        {
            if (Time.frameCount != 2) return;
            if (victim is not null) World.DestroyImmediate(victim);
            if (spawnInto is not null) spawned = spawnInto.AddComponent<Counter>();
        }
    }

    /// <summary>Records its object's name when it starts; in its start it may enable another starter or add one.</summary>
    sealed class Starter : Component
    {
        public static readonly List<string> started = new();
        public Starter[] enableOnStart = [];
        public string? addOnStart;
        public Starter? added;
        protected internal override void Start()
        {
            // Noted before anything else is enabled or added, so the list keeps the true order
            // even if that work were to start a component at once.
            started.Add($"{Name}@{Time.frameCount}");
            foreach (var s in enableOnStart) s.Enabled = true;
            if (addOnStart is not null) added = new SceneObject(addOnStart).AddComponent<Starter>();
        }
    }

    sealed class Ticker : Component
    {
        public int steps;
        public IEnumerator Tick()
        {
            // Counts before it yields, so the first step shows as soon as the routine is started.
            // It has no end of its own: only stopping it from outside keeps the count still.
            while (true) { steps++; yield return null; }
        }
    }

    /// <summary>
    /// Frame 1 starts waiting, first, waker and ahead. When waker enables behind, the pass has
    /// already gone by its place, so it starts in frame 2, while ahead is still to come and starts
    /// in frame 1.
    /// </summary>
    [Fact]
    public void Components_start_once_in_the_order_they_were_enabled_and_a_disabled_one_waits()
    {
        var world = GameRun.NewWorld();
        Starter.started.Clear();
        Starter Make(string name, bool enabled)
        {
            // The component is added enabled and switched off afterwards, so a disabled one too
            // has its place in the order of creation.
            var s = new SceneObject(name).AddComponent<Starter>();
            s.Enabled = enabled;
            return s;
        }
        var waiting = Make("waiting", false);
        var first = Make("first", true);
        var doomed = Make("doomed", true);
        var behind = Make("behind", false);
        var waker = Make("waker", true);
        var ahead = Make("ahead", false);
        first.addOnStart = "late";         // added during the starts: starts in the next frame
        waker.enableOnStart = [behind, ahead];   // enabled during the starts: the one not passed yet starts in this pass
        // Destroyed before the first frame, it must never start, and the ones around it must keep
        // their order.
        world.DestroyImmediate(doomed.SceneObject);
        waiting.Enabled = true;            // toggled before its first frame: one start, at its old place
        waiting.Enabled = false;
        waiting.Enabled = true;
        world.Step(0.1f);
        Assert.Equal(new[] { "waiting@1", "first@1", "waker@1", "ahead@1" }, Starter.started);

        var late = first.added!;
        Make("last", true);
        // Disabled through frame 2, so "last" starts before it although it was created later.
        // Enabled again, it starts in frame 3, and frame 4 shows that it doesn't start twice.
        late.Enabled = false;
        world.Step(0.1f);
        late.Enabled = true;
        world.RunFrames(2);
        waiting.Enabled = false;           // once started, a component never starts again
        waiting.Enabled = true;
        world.Step(0.1f);
        Assert.Equal(new[] { "waiting@1", "first@1", "waker@1", "ahead@1", "behind@2", "last@2", "late@3" }, Starter.started);
    }

    [Fact]
    public void A_component_is_created_enabled_started_before_its_first_update_and_destroyed_last()
    {
        var world = GameRun.NewWorld();
        Calls.Clear();
        var o = new SceneObject("a");
        o.AddComponent<Recorder>();
        world.RunFrames(2);
        // Asked for between frames 2 and 3, so the object still gets the whole of frame 3 and is
        // disabled and destroyed only at its end.
        world.Destroy(o);
        world.Step(0.1f);

        Assert.Equal(new[]
        {
            "Awake@0", "OnEnable@0",
            "Start@1", "Update@1", "LateUpdate@1",
            "Update@2", "LateUpdate@2",
            "Update@3", "LateUpdate@3", "OnDisable@3", "OnDestroy@3",
        }, Calls);
    }

    [Fact]
    public void Deactivating_and_reactivating_an_ancestor_disables_and_enables_without_a_second_awake_or_start()
    {
        var world = GameRun.NewWorld();
        Calls.Clear();
        var parent = new SceneObject("parent");
        var child = parent.CreateChild("child");
        child.AddComponent<Recorder>();
        // Gets Awake and Start out of the way in frame 1, so that any further one would stand out
        // in the lists below.
        world.Step(0.1f);
        Calls.Clear();

        parent.SetActive(false);
        world.RunFrames(2);
        // OnDisable ran inside SetActive, before frame 2 began, and the two frames after it called
        // nothing.
        Assert.Equal(new[] { "OnDisable@1" }, Calls);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is untouched by its parent's; only the combined state changes,
        // which is why the parent alone can bring it back.
        Assert.True(child.ActiveSelf);

        Calls.Clear();
        parent.SetActive(true);
        world.Step(0.1f);
        Assert.Equal(new[] { "OnEnable@3", "Update@4", "LateUpdate@4" }, Calls);
    }

    /// <summary>
    /// Awake is held back by the inactive object, not by the frames: two frames pass without a
    /// call, then SetActive(true) runs Awake and OnEnable at once, still in frame 2, and Start
    /// waits for frame 3.
    /// </summary>
    [Fact]
    public void A_component_on_an_inactive_object_wakes_only_when_the_object_becomes_active()
    {
        var world = GameRun.NewWorld();
        Calls.Clear();
        var o = new SceneObject("sleeper");
        o.SetActive(false);
        o.AddComponent<Recorder>();
        world.RunFrames(2);
        Assert.Empty(Calls);

        o.SetActive(true);
        world.Step(0.1f);
        Assert.Equal(new[] { "Awake@2", "OnEnable@2", "Start@3", "Update@3", "LateUpdate@3" }, Calls);
    }

    [Fact]
    public void A_component_added_during_an_update_wakes_at_once_and_starts_in_the_next_frame()
    {
        var world = GameRun.NewWorld();
        Calls.Clear();
        new SceneObject("host").AddComponent<AddsRecorderInUpdate>();
        world.RunFrames(2);

        // Frame 1 has no LateUpdate entry, although its late updates came after the component was
        // added: nothing is updated before its start.
        Assert.Equal(new[] { "Awake@1", "OnEnable@1", "Start@2", "Update@2", "LateUpdate@2" }, Calls);
    }

    [Fact]
    public void A_destroyed_object_lives_to_the_end_of_the_frame_and_is_absent_after_it()
    {
        var world = GameRun.NewWorld();
        Calls.Clear();
        var victim = new SceneObject("victim");
        var recorder = victim.AddComponent<Recorder>();
        var ticker = victim.AddComponent<Ticker>();
        var routine = ticker.StartRoutine(ticker.Tick());
        var destroyer = new SceneObject("destroyer").AddComponent<Destroyer>();
        destroyer.victim = victim;
        world.Step(0.1f);
        Calls.Clear();

        world.Step(0.1f);   // frame 2: the destroyer asks in its update
        Assert.True(destroyer.victimAliveAfterRequest);
        // The victim's late update of that frame still ran; its disable and destroy came at the end.
        Assert.Equal(new[] { "Update@2", "LateUpdate@2", "OnDisable@2", "OnDestroy@2" }, Calls);

        // The variable still holds a reference; the overloaded operator and the conversion to bool
        // report the object as absent. That is why ticker.steps can still be read further down.
        Assert.True(victim == null);
        Assert.True(recorder == null);
        Assert.False(victim);
        Assert.False(victim.IsAlive());
        Assert.Null(world.Find("victim"));
        Assert.Empty(world.FindObjectsOfType<Recorder>(includeInactive: true));
        Assert.True(routine.IsDone);

        int steps = ticker.steps;
        world.RunFrames(3);
        Assert.Equal(steps, ticker.steps);
        // Still the four calls of frame 2, so the later frames reached neither the recorder nor
        // the routine.
        Assert.Equal(4, Calls.Count);
    }

    /// <summary>
    /// A victim keeps the calls it had before the kill. With the killer at 0 and the victim at 1, a
    /// kill in Update leaves it 1 update and 1 late update; with the places swapped it has 2 and 1.
    /// A kill in LateUpdate leaves 2 updates, and 1 or 2 late updates in the same way.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]   // the killer comes before its victim: the victim misses its call, the next one does not
    [InlineData(1, 0, false)]   // the killer comes after its victim: nobody after the killer is skipped
    [InlineData(0, 1, true)]
    [InlineData(1, 0, true)]
    public void A_pass_calls_everyone_once_when_a_component_is_destroyed_or_added_during_it(int killerAt, int victimAt, bool late)
    {
        var world = GameRun.NewWorld();
        var host = new SceneObject("host");
        // All on one object, so the index is the order of the calls. The last two come after both
        // killer and victim, where a pass that lost its place would skip or repeat someone.
        var counters = new[] { host.AddComponent<Counter>(), host.AddComponent<Counter>(), host.AddComponent<Counter>(), host.AddComponent<Counter>() };
        var killer = counters[killerAt];
        var victim = counters[victimAt];
        killer.victim = victim;
        killer.inLate = late;
        killer.spawnInto = host;
        world.Step(0.1f);   // frame 1: everyone starts and gets one call of each

        world.Step(0.1f);   // frame 2: the killer destroys its victim at once and adds a counter
        for (int i = 0; i < counters.Length; i++)
        {
            if (i == victimAt) continue;
            // One call per frame: 1 would mean the counter was skipped in frame 2, and 3 that it
            // was called twice.
            Assert.Equal(2, counters[i].updates);
            Assert.Equal(2, counters[i].lateUpdates);
        }
        bool victimCalledFirst = victimAt < killerAt;
        Assert.Equal(late || victimCalledFirst ? 2 : 1, victim.updates);
        Assert.Equal(late && victimCalledFirst ? 2 : 1, victim.lateUpdates);
        // Fails on null too, so the test can't pass without the killer having acted.
        var spawned = Assert.IsType<Counter>(killer.spawned);
        Assert.Equal((0, 0), (spawned.updates, spawned.lateUpdates));   // it starts in the next frame

        world.Step(0.1f);
        Assert.Equal((1, 1), (spawned.updates, spawned.lateUpdates));
        Assert.Equal(3, counters[3].updates);
    }

    [Fact]
    public void Everything_of_a_destroyed_object_is_absent_and_an_unattached_component_too()
    {
        var world = GameRun.NewWorld();
        // A component made with new belongs to no object and counts as destroyed from the
        // beginning.
        Assert.True(new Ticker().IsDestroyed);
        var o = new SceneObject("o");
        var child = o.CreateChild("child");
        var own = o.AddComponent<Ticker>();
        var childOwn = child.AddComponent<Ticker>();
        var alone = new SceneObject("alone").AddComponent<Ticker>();
        Assert.False(own.IsDestroyed || o.Transform.IsDestroyed || childOwn.IsDestroyed);

        world.DestroyImmediate(alone);
        world.DestroyImmediate(o);
        // Adding to a destroyed object gives back a component that is itself already destroyed,
        // not null and not an exception.
        var late = o.AddComponent<Ticker>();
        Assert.All(new HostObject[] { o, o.Transform, own, child, child.Transform, childOwn, alone, late }, x => Assert.True(x.IsDestroyed));
        // Destroying a component leaves its object alive, whereas destroying an object takes its
        // transform, components and children along.
        Assert.False(alone.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Destroyed_objects_stay_distinct_in_collections()
    {
        var world = GameRun.NewWorld();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        world.DestroyImmediate(a);
        world.DestroyImmediate(b);
        var list = new List<SceneObject> { a, b };

        Assert.True(a == b);          // both absent
        // List.Remove compares with Equals, not with the operator. If Equals treated two destroyed
        // objects as the same, this would take out a, the first match, and leave b.
        list.Remove(b);
        Assert.Same(a, Assert.Single(list));
        // Null is the special case of Equals: a destroyed object equals null but not another
        // destroyed object.
        Assert.True(a.Equals(null));
    }
}
