/*
 * Drives AsyncTaskManager through a real World: RunAsyncTask hands work to a worker thread, and
 * the callback runs later on the main thread, when a world step lets the manager poll its list.
 * Tests therefore wait for the workers first and step the world second, so the results don't
 * depend on thread timing. The task list, the record pool and StartWorker are static, and most
 * tests begin with a new world and a new manager. The last test exercises the Pool class on its
 * own.
 */
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Core;

/// <summary>Background work handed to worker threads, with callbacks on the main thread, and the record pool.</summary>
public class AsyncTaskManagerTests
{
    /// <summary>
    /// Bounds both the wait for the workers and the gated work below, so a broken run ends instead
    /// of hanging. A good run goes on as soon as the work is done.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The components must exist before the manager is built, because its constructor throws when
    /// there is no RoutineRunner. The new manager is discarded since the tests reach it through
    /// static members.
    /// </summary>
    static World NewWorldWithManager()
    {
        var world = GameRun.NewWorld();
        var services = new SceneObject("Services");
        services.AddComponent<ComponentProvider>();
        services.AddComponent<RoutineRunner>();
        _ = new AsyncTaskManager();
        return world;
    }

    /// <summary>Waits (not a timing assertion: only a guard against a hang) until every listed work has completed.</summary>
    static void WaitForWorkers()
    {
        // Copied to an array so that the wait checks a fixed set of records. Waiting doesn't step
        // the world, so finished records stay listed until the test does that itself.
        var tasks = AsyncTaskManager.asyncTasks.ToArray();
        Assert.True(SpinWait.SpinUntil(() => tasks.All(t => t.IsDone), Patience), "the workers did not finish");
    }

    [Fact]
    public void Tasks_finished_before_the_next_poll_get_their_callbacks_in_the_next_frame_last_started_first()
    {
        var world = NewWorldWithManager();
        var heard = new List<(object? result, int frame)>();
        // The loop variable goes in as the argument, which is boxed at the call. Captured instead,
        // it would be shared by all three lambdas and a late worker could read 3.
        for (int i = 0; i < 3; i++)
            AsyncTaskManager.RunAsyncTask(x => (int)x! * 10, r => heard.Add((r, Time.frameCount)), i);
        Assert.Equal(3, AsyncTaskManager.asyncTasks.Count);
        WaitForWorkers();
        Assert.Empty(heard);

        world.Step(0.1f);
        // Inputs 0, 1 and 2 give 0, 10 and 20. The poll serves the newest first, so 20 leads, and
        // one step is enough for all three, in frame 1.
        Assert.Equal(new (object?, int)[] { (20, 1), (10, 1), (0, 1) }, heard);
        Assert.Empty(AsyncTaskManager.asyncTasks);
        Assert.Equal(3, AsyncTaskManager.asyncTasksPool.FreeCount);
    }

    [Fact]
    public void A_long_work_is_polled_each_frame_and_its_record_is_reused_once_it_is_done()
    {
        var world = NewWorldWithManager();
        // Keeps the work unfinished until the test opens it, so the five frames below are sure to
        // poll a running task.
        using var gate = new ManualResetEventSlim(false);
        int calls = 0;
        AsyncTaskManager.RunAsyncTask(_ => { gate.Wait(Patience); return "done"; }, r => calls++, null);
        var record = Assert.Single(AsyncTaskManager.asyncTasks);
        world.RunFrames(5);
        Assert.Equal(0, calls);
        Assert.Same(record, Assert.Single(AsyncTaskManager.asyncTasks));

        gate.Set();
        WaitForWorkers();
        world.Step(0.1f);
        Assert.Equal(1, calls);
        Assert.Empty(AsyncTaskManager.asyncTasks);

        // The finished task left one free record in the pool, so this call must take that same
        // object instead of making another.
        AsyncTaskManager.RunAsyncTask(_ => 1, null, null);
        Assert.Same(record, Assert.Single(AsyncTaskManager.asyncTasks));
    }

    [Fact]
    public void A_task_without_a_callback_is_dropped_and_recycled_when_its_work_completes()
    {
        var world = NewWorldWithManager();
        int worked = 0;
        AsyncTaskManager.RunAsyncTask(_ => Interlocked.Increment(ref worked), null, null);
        WaitForWorkers();
        world.Step(0.1f);

        Assert.Equal(1, worked);
        Assert.Empty(AsyncTaskManager.asyncTasks);
        Assert.Equal(1, AsyncTaskManager.asyncTasksPool.FreeCount);
    }

    [Fact]
    public void A_task_started_by_a_callback_is_not_polled_in_the_same_frame()
    {
        var world = NewWorldWithManager();
        var heard = new List<string>();
        AsyncTaskManager.RunAsyncTask(_ => "first", r =>
        {
            heard.Add($"{r} {Time.frameCount}");
            // Started while the poll is running. The new task must wait for the next step even if
            // its worker finishes at once, so only "first 1" is heard after the first step.
            AsyncTaskManager.RunAsyncTask(_ => "second", r2 => heard.Add($"{r2} {Time.frameCount}"), null);
        }, null);
        WaitForWorkers();
        world.Step(0.1f);
        Assert.Equal(new[] { "first 1" }, heard);

        WaitForWorkers();
        world.Step(0.1f);
        Assert.Equal(new[] { "first 1", "second 2" }, heard);
    }

    public static TheoryData<string> Failures => new() { "callback", "work", "work without callback" };

    /// <summary>
    /// The failing task is started between two good ones, so the test shows that the poll gets past
    /// it to reach the one behind it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_task_is_logged_once_and_dropped_and_the_others_are_still_served(string failing)
    {
        var world = NewWorldWithManager();
        using var log = new LogCapture();
        var heard = new List<object?>();
        int failedCallbacks = 0;
        AsyncTaskManager.RunAsyncTask(_ => "before", heard.Add, null);
        switch (failing)
        {
            case "callback":
                AsyncTaskManager.RunAsyncTask(_ => 1, _ => throw new InvalidOperationException("broken callback"), null);
                break;
            case "work":
                AsyncTaskManager.RunAsyncTask(_ => throw new IOException("broken file"), _ => failedCallbacks++, null);
                break;
            default:
                AsyncTaskManager.RunAsyncTask(_ => throw new IOException("broken file"), null, null);
                break;
        }
        AsyncTaskManager.RunAsyncTask(_ => "after", heard.Add, null);
        WaitForWorkers();
        // Silences the normal output while the expected error is logged; LogCapture still receives
        // it. The output is static, so the finally block must put it back for other tests.
        Log.Output = null;
        try { world.RunFrames(3); }
        finally { Log.Output = Console.Error; }

        Assert.Equal(new object?[] { "after", "before" }, heard);
        // Three frames were run, so a failed record that stayed in the list would have been logged
        // again.
        Assert.Single(log.Errors);
        Assert.Contains(failing == "callback" ? "broken callback" : "broken file", log.Errors.Single());
        Assert.Equal(0, failedCallbacks);
        Assert.Empty(AsyncTaskManager.asyncTasks);
        Assert.Equal(3, AsyncTaskManager.asyncTasksPool.FreeCount);
    }

    [Fact]
    public void Without_work_the_callback_gets_nothing_at_once()
    {
        NewWorldWithManager();
        var heard = new List<object?> { "not yet" };
        // With no work there is no worker and no wait: the callback runs inside this call and
        // receives null, not the argument. The record still ends up in the pool.
        AsyncTaskManager.RunAsyncTask(null, r => heard.Add(r), "ignored");

        Assert.Equal(new object?[] { "not yet", null }, heard);
        Assert.Empty(AsyncTaskManager.asyncTasks);
        Assert.Equal(1, AsyncTaskManager.asyncTasksPool.FreeCount);
    }

    [Fact]
    public void Work_that_can_not_be_handed_to_a_worker_runs_at_once_on_the_calling_thread()
    {
        NewWorldWithManager();
        var original = AsyncTaskManager.StartWorker;
        // Replaces the static hook that starts workers with one that fails. It is restored in the
        // finally block, or later tests would run without workers.
        AsyncTaskManager.StartWorker = _ => throw new NotSupportedException("no workers");
        var heard = new List<(object?, int)>();
        Log.Output = null;
        try
        {
            AsyncTaskManager.RunAsyncTask(x => (int)x! + 1, r => heard.Add((r, Environment.CurrentManagedThreadId)), 41);
        }
        finally
        {
            AsyncTaskManager.StartWorker = original;
            Log.Output = Console.Error;
        }

        // 41 + 1 = 42, and the thread id matches the test's own, so the callback has run on the
        // caller before RunAsyncTask returned.
        Assert.Equal(new (object?, int)[] { (42, Environment.CurrentManagedThreadId) }, heard);
        Assert.Empty(AsyncTaskManager.asyncTasks);
    }

    [Fact]
    public void Callbacks_wait_for_a_manager_and_the_manager_needs_a_runner()
    {
        var world = GameRun.NewWorld();
        var provider = new SceneObject("Provider").AddComponent<ComponentProvider>();
        Assert.Throws<InvalidOperationException>(() => new AsyncTaskManager());

        int calls = 0;
        // Without a manager the work still completes on its worker, but nothing polls the list, so
        // stepping the world doesn't bring the callback.
        AsyncTaskManager.RunAsyncTask(_ => 1, _ => calls++, null);
        WaitForWorkers();
        world.RunFrames(2);
        Assert.Equal(0, calls);

        provider.SceneObject.AddComponent<RoutineRunner>();
        _ = new AsyncTaskManager();   // its poll's first step runs at once
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_pool_gives_back_released_objects_last_in_first_out_and_makes_new_ones_from_its_factory()
    {
        GameRun.NewWorld();
        int made = 0;
        var pool = new Pool<object>(() => { made++; return new object(); });
        var a = pool.GetObject()!;
        var b = pool.GetObject()!;
        pool.ReleaseObject(a);
        pool.ReleaseObject(b);

        // Released a, then b, so b comes back before a. The third request finds the pool empty and
        // calls the factory, which makes three objects in all. A pool with no factory gives null
        // when empty.
        Assert.Same(b, pool.GetObject());
        Assert.Same(a, pool.GetObject());
        Assert.NotNull(pool.GetObject());
        Assert.Equal(3, made);
        Assert.Null(new Pool<object>(null).GetObject());
    }
}
