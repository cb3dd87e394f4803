using System.Diagnostics;

namespace Game.Tests.Support;

/// <summary>
/// The game's headless host (Game.StoreHost) in a process of its own over a test's data folder, its output read
/// line by line as it comes; the tests that kill it mid-way wait on what it prints, never on time.
/// </summary>
sealed class HostProcess : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    readonly Process _process;
    readonly List<string> _lines = new();
    readonly Task<string> _errors;
    bool _ended;

    public HostProcess(string dataFolder, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(Game.StoreHost.StoreHostProgram).Assembly.Location);
        psi.ArgumentList.Add(dataFolder);
        foreach (var a in args) psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        _errors = _process.StandardError.ReadToEndAsync();
        new Thread(Read) { IsBackground = true }.Start();
    }

    public int Id => _process.Id;

    void Read()
    {
        for (string? line = _process.StandardOutput.ReadLine(); line is not null; line = _process.StandardOutput.ReadLine())
            lock (_lines)
            {
                _lines.Add(line);
                Monitor.PulseAll(_lines);
            }
        lock (_lines)
        {
            _ended = true;
            Monitor.PulseAll(_lines);
        }
    }

    /// <summary>Waits for a line that starts so, and returns it.</summary>
    public string WaitFor(string start)
    {
        var deadline = DateTime.UtcNow + Patience;
        lock (_lines)
            while (true)
            {
                var found = _lines.FirstOrDefault(l => l.StartsWith(start, StringComparison.Ordinal));
                if (found is not null) return found;
                var left = deadline - DateTime.UtcNow;
                if (_ended || left <= TimeSpan.Zero)
                    Assert.Fail($"The host never said \"{start}\"; it said: {string.Join(" | ", _lines)} {(_errors.IsCompleted ? _errors.Result : "")}");
                Monitor.Wait(_lines, left);
            }
    }

    /// <summary>Waits for the end and returns every line.</summary>
    public List<string> Finish()
    {
        Assert.True(_process.WaitForExit((int)Patience.TotalMilliseconds), "the host did not end");
        _process.WaitForExit();
        lock (_lines)
            while (!_ended) Monitor.Wait(_lines, Patience);
        Assert.True(_process.ExitCode == 0, $"exit code {_process.ExitCode}: {string.Join(" | ", _lines)} {_errors.Result}");
        lock (_lines) return _lines.ToList();
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(true);
        _process.Dispose();
    }

    /// <summary>Kills the process by its id, as the system would, and waits until it is gone.</summary>
    public static void Kill(int pid)
    {
        using var victim = Process.GetProcessById(pid);
        victim.Kill();
        Assert.True(victim.WaitForExit((int)Patience.TotalMilliseconds), "the killed process did not end");
    }
}
