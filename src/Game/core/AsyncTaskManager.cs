using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// Runs work functions on the thread pool and hands their results to callbacks on the main thread. The only place
/// where the game's own code runs off the main thread: a work function gets its argument and may read files and
/// build its result, but must not touch scene objects or any other main-thread state.
/// A poll on the routine runner checks the running tasks once per frame, from the last started to the first, and
/// calls the callback of each task whose work has completed. A work function that fails, or a callback that fails,
/// is logged and its task dropped (the callback of a failed work is never called).
/// </summary>
public sealed class AsyncTaskManager
{
    /// <summary>One task: the work, its callback and argument, and the handle of the running work.</summary>
    public sealed class AsyncTask
    {
        Func<object?, object?>? _action;
        Action<object?>? _callback;
        object? _taskArgs;
        Task<object?>? _asyncResult;

        internal bool HasCallback => _callback is not null;

        public void Init(Func<object?, object?>? action, Action<object?>? callback, object? args)
        {
            _action = action;
            _callback = callback;
            _taskArgs = args;
            _asyncResult = null;
        }

        /// <summary>Hands the work to a worker; false when it could not be handed over.</summary>
        internal bool Run()
        {
            var action = _action!;
            var args = _taskArgs;
            try
            {
                _asyncResult = StartWorker(() => action(args));
                return true;
            }
            catch (Exception e)
            {
                Log.Warning($"A background task could not be handed to a worker ({e.Message}); it runs on the main thread.");
                return false;
            }
        }

        /// <summary>Whether the work has been handed over and has completed.</summary>
        public bool IsDone => _asyncResult is { IsCompleted: true };

        /// <summary>
        /// Takes the work's result and gives it to the callback. A failed work raises its own error here, with or
        /// without a callback, so the failure is never silent.
        /// </summary>
        public void ReturnThread()
        {
            if (_asyncResult is null) return;
            var result = _asyncResult.GetAwaiter().GetResult();
            _callback?.Invoke(result);
        }

        /// <summary>Runs the work on the calling thread and gives the result to the callback.</summary>
        internal void RunHere() => _callback?.Invoke(_action!(_taskArgs));

        /// <summary>Gives the callback nothing (there is no work).</summary>
        internal void CallBackEmpty() => _callback?.Invoke(null);

        public void Remove()
        {
            _action = null;
            _callback = null;
            _taskArgs = null;
            _asyncResult = null;
        }
    }

    /// <summary>The running tasks in start order, and the pool of free task records, of the running world.</summary>
    sealed class State
    {
        public readonly List<AsyncTask> asyncTasks = new();
        public readonly Pool<AsyncTask> asyncTasksPool = new(static () => new AsyncTask());
    }

    static readonly PerWorld<State> _state = new(static () => new State());

    /// <summary>How work is handed to a worker thread (replaced by tests to make the hand-over fail).</summary>
    internal static Func<Func<object?>, Task<object?>> StartWorker = static work => Task.Run(work);

    internal static List<AsyncTask> asyncTasks => _state.Value.asyncTasks;
    internal static Pool<AsyncTask> asyncTasksPool => _state.Value.asyncTasksPool;

    /// <summary>Starts the per-frame poll on the scene's routine runner, which must exist.</summary>
    public AsyncTaskManager()
    {
        var provider = ComponentProvider.Instance
                       ?? throw new InvalidOperationException("The background task manager needs a ComponentProvider in the scene.");
        var runner = provider.GetCachedComponent(typeof(RoutineRunner)) as RoutineRunner
                     ?? throw new InvalidOperationException("The background task manager needs a RoutineRunner in the scene.");
        runner.RunRoutine(WaitAsyncTask());
    }

    /// <summary>
    /// Starts a task: the work runs on a worker at once and the poll calls the callback with its result. Without
    /// work the callback gets null at once. Call it on the main thread.
    /// </summary>
    public static void RunAsyncTask(Func<object?, object?>? work, Action<object?>? callback, object? args)
    {
        var tasks = asyncTasks;
        var pool = asyncTasksPool;
        var task = pool.GetObject()!;
        task.Init(work, callback, args);
        tasks.Add(task);

        if (work is not null && task.Run()) return;
        try
        {
            if (work is null) task.CallBackEmpty();
            else task.RunHere();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            Recycle(task);
        }
    }

    static void Recycle(AsyncTask task)
    {
        var tasks = asyncTasks;
        int i = tasks.FindIndex(t => ReferenceEquals(t, task));
        if (i >= 0) tasks.RemoveAt(i);
        task.Remove();
        asyncTasksPool.ReleaseObject(task);
    }

    static IEnumerator WaitAsyncTask()
    {
        while (true)
        {
            PollOnce();
            yield return null;
        }
    }

    /// <summary>Hands every completed task's result to its callback, later-started tasks first.</summary>
    internal static void PollOnce()
    {
        var tasks = asyncTasks;
        for (int i = tasks.Count - 1; i >= 0; i--)
        {
            if (i >= tasks.Count) continue;
            var task = tasks[i];
            if (!task.IsDone) continue;
            try
            {
                task.ReturnThread();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            Recycle(task);
        }
    }
}
