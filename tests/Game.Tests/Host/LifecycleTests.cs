/*
 * Follows one component through two frames and one routine through its waits, each checked against
 * a list of text entries. The recorder's list is static and has to be cleared before use, while
 * the waiter's log belongs to its instance. World.Step moves both on, and scaled time advances by
 * the step's length times the time scale.
 */
using System.Collections;
using Qelvar.GameCore;
using Game.Tests.Support;

namespace Game.Tests.Host;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        public static readonly List<string> Calls = new();
        public string label = "";
        protected internal override void Awake() => Calls.Add(label + ".Awake");
        protected internal override void OnEnable() => Calls.Add(label + ".OnEnable");
        protected internal override void Start() => Calls.Add(label + ".Start");
        protected internal override void Update() => Calls.Add(label + ".Update");
        protected internal override void LateUpdate() => Calls.Add(label + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(label + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(label + ".OnDestroy");
    }

    [Fact]
    public void A_frame_calls_the_lifecycle_in_order_and_destroys_after_the_update()
    {
        var world = GameRun.NewWorld();
        Recorder.Calls.Clear();
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        // Set only after AddComponent has returned, so the expected entries ".Awake" and
        // ".OnEnable" without a label prove that both ran inside that call.
        r.label = "a";
        world.Step(0.1f);
        world.Destroy(o);
        // Destroy only asks: the object lives through one more full frame, hence the second
        // "a.Update" and "a.LateUpdate".
        Assert.True(o.IsAlive());
        world.Step(0.1f);
        Assert.False(o.IsAlive());
        Assert.True(o == null);
        Assert.Equal(new[]
        {
            ".Awake", ".OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy",
        }, Recorder.Calls);
    }

    sealed class Waiter : Component
    {
        public readonly List<string> log = new();
        public IEnumerator Body()
        {
            log.Add("first");
            yield return null;
            log.Add("frame");
            yield return new WaitForSeconds(1f);
            log.Add("scaled");
        }
    }

    [Fact]
    public void A_routine_runs_its_first_step_inside_the_start_call_and_waits_scaled_time()
    {
        var world = GameRun.NewWorld();
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.Body());
        Assert.Equal(new[] { "first" }, w.log);
        world.Step(0.1f);
        Assert.Equal(new[] { "first", "frame" }, w.log);
        world.Time.timeScale = 0;
        // Ten seconds of frames at time scale zero add nothing to a wait for one scaled second.
        world.RunFrames(100, 0.1f);
        Assert.Equal(2, w.log.Count);
        world.Time.timeScale = 1;
        // Eleven frames make 1.1 s, a margin over the 1 s wait so that rounding in the sum of 0.1
        // steps doesn't matter.
        world.RunFrames(11, 0.1f);
        Assert.Equal("scaled", w.log[^1]);
    }
}
