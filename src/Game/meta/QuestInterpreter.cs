using System.Globalization;

namespace Qelvar.GameCore;

/// <summary>
/// Runs quest scripts: each list of scenes becomes a first-in-first-out queue that runs one command at a time and
/// moves on when the command calls back; several queues may run side by side (a run's main queue and its parallel
/// queues, and the queues of another run). Each command drives a part of the lobby (the camera, the home and its
/// persons and objects, the dialogue windows, the black circle, the cloud, the phone call, the comic, popups, the
/// animals, the level start), reached as the single live object of its kind.
/// Every scene taken is announced (<see cref="OnActionStart"/>, disabled ones too, which are then skipped); a
/// queue that runs out is removed and announced (<see cref="OnActionsComplete"/>). A command that finishes at
/// once lets its queue go on within the same call.
/// A command never waits for ever on bad data: a missing or unreadable parameter, an unknown person, object, state,
/// trigger or popup, or a lobby service the scene lacks logs an error naming the quest, the queue, the command and
/// the parameter, and the queue goes on at once. A dialogue still waits for the player as long as they like.
/// The interpreter is a service without an object; its queues and events belong to the running world.
/// </summary>
public static partial class QuestInterpreter
{
    /// <summary>One running queue: the scenes left, and whose it is.</summary>
    sealed class SceneQueue
    {
        public readonly Queue<QuestScene> Scenes;
        public readonly QuestRun? Run;
        public readonly int Index;
        public int Taken;
        public bool Running, Again;

        public SceneQueue(IEnumerable<QuestScene> scenes, QuestRun? run, int index)
        {
            Scenes = new Queue<QuestScene>(scenes);
            Run = run;
            Index = index;
        }
    }

    sealed class State
    {
        public readonly List<SceneQueue> Queues = new();
        public CultureInfo? Culture;
        public Action<QuestScene>? OnActionStart;
        public Action? OnActionsComplete;
    }

    static readonly PerWorld<State> _state = new(static () => new State());

    /// <summary>Raised for every scene taken from any queue, before it runs (disabled scenes too).</summary>
    public static event Action<QuestScene>? OnActionStart
    {
        add => _state.Value.OnActionStart += value;
        remove => _state.Value.OnActionStart -= value;
    }

    /// <summary>Raised whenever a queue has run out.</summary>
    public static event Action? OnActionsComplete
    {
        add => _state.Value.OnActionsComplete += value;
        remove => _state.Value.OnActionsComplete -= value;
    }

    /// <summary>How many queues run now.</summary>
    public static int RunningQueues => _state.Value.Queues.Count;

    /// <summary>How many queues of the run run now (all queues when no run is given).</summary>
    public static int RunningQueuesOf(QuestRun? run) => run is null ? RunningQueues : _state.Value.Queues.Count(q => ReferenceEquals(q.Run, run));

    /// <summary>
    /// Builds the number culture of decimal parameters: a copy of the device's culture whose currency decimal mark
    /// is ",", so that "1,5" reads as one and a half on every device (the device's own decimal mark is read too).
    /// Called once at boot; before that the culture is made on first use.
    /// </summary>
    public static void Initialize() => _state.Value.Culture = MakeCulture(CultureInfo.CurrentCulture);

    /// <summary>The culture decimal parameters are read with.</summary>
    public static CultureInfo NumberCulture => _state.Value.Culture ??= MakeCulture(CultureInfo.CurrentCulture);

    static CultureInfo MakeCulture(CultureInfo device)
    {
        var culture = (CultureInfo)device.Clone();
        culture.NumberFormat.CurrencyDecimalSeparator = ",";
        return culture;
    }

    /// <summary>
    /// Copies the scenes in order into a new queue, lists it and starts it: its commands up to the first that waits
    /// run inside this call (a queue of no scenes runs out at once). The run, when given, is told of every scene
    /// taken and of the queue's end.
    /// </summary>
    public static void MakeSceneActions(IEnumerable<QuestScene>? scenes, QuestRun? run = null, int queueIndex = 0)
    {
        var queue = new SceneQueue((scenes ?? []).Where(s => s is not null), run, queueIndex);
        _state.Value.Queues.Add(queue);
        OnSceneComplete(queue);
    }

    /// <summary>
    /// Runs the queue from its next scene until a command waits or the queue runs out. A command that calls back
    /// inside its own call is followed by the next one in this loop rather than one call deeper.
    /// </summary>
    static void OnSceneComplete(SceneQueue queue)
    {
        if (queue.Running)
        {
            queue.Again = true;
            return;
        }
        queue.Running = true;
        try
        {
            while (true)
            {
                if (queue.Scenes.Count == 0)
                {
                    Finish(queue);
                    return;
                }
                var scene = queue.Scenes.Dequeue();
                int place = queue.Taken++;
                queue.Run?.OnActionStart(scene);
                _state.Value.OnActionStart?.Invoke(scene);
                if (scene.isDisable) continue;
                queue.Again = false;
                var command = new QuestCommand(scene.questSceneType, scene.parameters, () => OnSceneComplete(queue), queue.Run, queue.Index, place);
                Execute(command);
                if (!queue.Again) return;
            }
        }
        finally
        {
            queue.Running = false;
        }
    }

    static void Finish(SceneQueue queue)
    {
        var state = _state.Value;
        if (!state.Queues.Remove(queue)) return;
        queue.Run?.OnQueueComplete();
        state.OnActionsComplete?.Invoke();
    }

    /// <summary>Runs one command on its own: its handler is called with the parameters and the callback (a type without a handler calls back at once).</summary>
    public static void MakeAction(QuestSceneType type, IReadOnlyList<string>? parameters, Action? callback) =>
        Execute(new QuestCommand(type, parameters, callback, null, 0, -1));

    static void Execute(QuestCommand command)
    {
        if (!_questSceneActionsByName.TryGetValue(command.Type, out var handler))
        {
            command.Done();
            return;
        }
        try
        {
            handler(command);
        }
        catch (Exception e)
        {
            // A broken command must not hold its quest: it is reported and its queue goes on.
            Log.Exception(e);
            command.Fail("the command failed (" + e.Message + ")");
        }
    }

    /// <summary>Whether a command type has a handler.</summary>
    public static bool HasHandler(QuestSceneType type) => _questSceneActionsByName.ContainsKey(type);
}
