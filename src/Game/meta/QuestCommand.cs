using System.Globalization;

namespace Qelvar.GameCore;

/// <summary>
/// One command being run: its type and parameters, where it comes from (the run, the queue and the scene's place
/// in it, for messages), and its continuation. Parameters are read by position; a read that finds its position
/// missing or its text unreadable logs an error naming the quest, the queue, the command and the parameter and
/// calls back at once, so the queue goes on. <see cref="Done"/> goes on with the queue; only its first call counts.
/// </summary>
public sealed class QuestCommand
{
    readonly Action? _callback;
    bool _done;

    internal QuestCommand(QuestSceneType type, IReadOnlyList<string>? parameters, Action? callback, QuestRun? run, int queue, int scene)
    {
        Type = type;
        Parameters = parameters ?? [];
        _callback = callback;
        Run = run;
        Queue = queue;
        Scene = scene;
    }

    public QuestSceneType Type { get; }
    public IReadOnlyList<string> Parameters { get; }
    /// <summary>The run the command's queue belongs to (none for a queue or command started on its own).</summary>
    public QuestRun? Run { get; }
    /// <summary>The index of the command's queue in its run.</summary>
    public int Queue { get; }
    /// <summary>The place of the command in its queue, from 0 (-1 for a command run on its own).</summary>
    public int Scene { get; }
    /// <summary>The command has called back.</summary>
    public bool IsDone => _done;

    /// <summary>Where the command comes from, as messages say it.</summary>
    public string Where
    {
        get
        {
            var inv = CultureInfo.InvariantCulture;
            string owner = Run?.Name ?? "a quest command";
            return Scene < 0 ? owner + ", " + Type : owner + ", queue " + Queue.ToString(inv) + ", command " + Scene.ToString(inv) + " " + Type;
        }
    }

    /// <summary>Goes on with the queue (the first call only; a second one is reported and ignored).</summary>
    public void Done()
    {
        if (_done)
        {
            Log.Warning(Where + " called back a second time; the queue went on at the first.");
            return;
        }
        _done = true;
        _callback?.Invoke();
    }

    /// <summary>Logs the error (with where the command comes from) and goes on with the queue.</summary>
    public void Fail(string message)
    {
        Log.Error(Where + ": " + message);
        if (!_done) Done();
    }

    /// <summary>The text at the position; a missing one fails the command.</summary>
    public bool Text(int position, string what, out string value)
    {
        if (position < Parameters.Count && Parameters[position] is { } text)
        {
            value = text;
            return true;
        }
        value = "";
        Fail(Missing(position, what));
        return false;
    }

    /// <summary>
    /// The decimal at the position, read with the interpreter's number culture ("," is a decimal mark everywhere,
    /// the device's own mark too); a missing, unreadable or endless one fails the command.
    /// </summary>
    public bool Decimal(int position, string what, out float value)
    {
        value = 0f;
        if (!Text(position, what, out var text)) return false;
        if (float.TryParse(text, NumberStyles.Any, QuestInterpreter.NumberCulture, out value) && float.IsFinite(value)) return true;
        Fail(Unreadable(position, what, text, "a decimal"));
        return false;
    }

    /// <summary>The whole number at the position (white space and a sign allowed); a missing or unreadable one fails the command.</summary>
    public bool Integer(int position, string what, out int value)
    {
        value = 0;
        if (!Text(position, what, out var text)) return false;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out value)) return true;
        Fail(Unreadable(position, what, text, "a whole number"));
        return false;
    }

    /// <summary>"True" or "False" in any letter case at the position; a missing or unreadable one fails the command.</summary>
    public bool Boolean(int position, string what, out bool value)
    {
        value = false;
        if (!Text(position, what, out var text)) return false;
        if (bool.TryParse(text, out value)) return true;
        Fail(Unreadable(position, what, text, "True or False"));
        return false;
    }

    /// <summary>The parameter is there (optional positions are read only then).</summary>
    public bool Has(int position) => position < Parameters.Count;

    static string Missing(int position, string what) =>
        "parameter " + position.ToString(CultureInfo.InvariantCulture) + " (" + what + ") is missing";

    static string Unreadable(int position, string what, string text, string kind) =>
        "parameter " + position.ToString(CultureInfo.InvariantCulture) + " (" + what + ") \"" + text + "\" is not " + kind;

    public override string ToString() => Where;
}
