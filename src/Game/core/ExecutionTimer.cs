/*
 * Measures the time from construction to disposal and logs it as one message. Flash stores times
 * counted from the start, and Report turns them into the length of each step when Dispose asks for
 * the text.
 */
using System.Globalization;
using System.Text;

namespace Qelvar.GameCore;

/// <summary>A diagnostic stopwatch: note checkpoints with <see cref="Flash"/>, and disposing it logs the times.</summary>
public sealed class ExecutionTimer : IDisposable
{
    public sealed class Checkpoint
    {
        /// <summary>Milliseconds since the timer started.</summary>
        public double time;
        public string? name;
    }

    readonly Func<TimeSpan> clock;

    public readonly List<Checkpoint> checkpoints = new();
    public readonly TimeSpan start;
    public readonly string title;

    /// <param name="clock">A monotonic clock; the process's own when omitted.</param>
    public ExecutionTimer(string title, Func<TimeSpan>? clock = null)
    {
        this.title = title;
        // The clock must be set before start is read from it; passing one in makes the times
        // controllable.
        this.clock = clock ?? DelayedAccess.MonotonicNow;
        start = this.clock();
    }

    double Elapsed => (clock() - start).TotalMilliseconds;

    public void Flash(string? name = null) => checkpoints.Add(new Checkpoint { time = Elapsed, name = name });

    public void Dispose() => Log.Message(Report());

    /// <summary>The text that disposing logs.</summary>
    internal string Report()
    {
        // Read before the text is built, so that formatting the checkpoints doesn't count.
        string total = Number(Elapsed);
        if (checkpoints.Count == 0) return title + ": " + total + " ms.";

        var text = new StringBuilder(title).Append(":\nTotal: ").Append(total).Append(" ms.");
        // Each line shows the time since the checkpoint before: times 5 and 12 print as 5 and 7.
        // What passes after the last checkpoint shows only in the total.
        double previous = 0;
        for (int i = 0; i < checkpoints.Count; i++)
        {
            Checkpoint checkpoint = checkpoints[i];
            // Unnamed checkpoints are numbered by their place in the list, from 0.
            text.Append('\n').Append(string.IsNullOrEmpty(checkpoint.name) ? "Checkpoint" + i : checkpoint.name)
                .Append(": ").Append(Number(checkpoint.time - previous)).Append(" ms.");
            previous = checkpoint.time;
        }
        return text.ToString();
    }

    static string Number(double milliseconds) => milliseconds.ToString(CultureInfo.InvariantCulture);
}
