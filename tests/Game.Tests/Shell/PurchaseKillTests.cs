using System.Diagnostics;
using Game.Tests.Support;
using Qelvar.GameCore;

namespace Game.Tests.Shell;

/// <summary>
/// A purchase whose process is killed midway, in a game process of its own (Game.StoreHost) that the test kills by
/// its id at the moment that matters; the next start of the game over the same data folder grants it exactly once.
/// The test waits on what the process prints, never on time.
/// </summary>
public sealed class PurchaseKillTests : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    readonly TempFolder _data = new();

    public PurchaseKillTests()
    {
        // A player past the lobby tutorial with 40 gold.
        var prefs = new FilePreferenceStore(_data.File("prefs.json"));
        prefs.SetInt(Loader.TutorialKey, 1);
        prefs.SetInt(ResourceManager.Gold, 40);
        prefs.Save();
    }

    public void Dispose() => _data.Dispose();

    /// <summary>The store host over the test's data folder, its output read line by line as it comes.</summary>
    sealed class Host : IDisposable
    {
        readonly Process _process;
        readonly List<string> _lines = new();
        readonly Task<string> _errors;
        bool _ended;

        public Host(string dataFolder, params string[] args)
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
                        Assert.Fail($"The store host never said \"{start}\"; it said: {string.Join(" | ", _lines)} {(_errors.IsCompleted ? _errors.Result : "")}");
                    Monitor.Wait(_lines, left);
                }
        }

        /// <summary>Waits for the end and returns every line.</summary>
        public List<string> Finish()
        {
            Assert.True(_process.WaitForExit((int)Patience.TotalMilliseconds), "the store host did not end");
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
    }

    /// <summary>Kills the process by its id, as the system would, and waits until it is gone.</summary>
    static void Kill(int pid)
    {
        using var victim = Process.GetProcessById(pid);
        victim.Kill();
        Assert.True(victim.WaitForExit((int)Patience.TotalMilliseconds), "the killed process did not end");
    }

    List<string> Report()
    {
        using var host = new Host(_data.Path, "report");
        return host.Finish();
    }

    [Theory]
    [InlineData("paid")]         // the store has taken the money, the game has not heard of it
    [InlineData("confirming")]   // the game has written the grant, the store was not told
    public void A_purchase_killed_midway_is_granted_once_at_the_next_start(string point)
    {
        string transaction;
        using (var buying = new Host(_data.Path, "buy", ShopCatalogue.GoldSmall, point))
        {
            transaction = buying.WaitFor("at " + point + " ").Split(' ')[2];
            Kill(buying.Id);
        }

        // The first start after the kill: the store hands the purchase over again, and it is granted (or kept) once.
        var first = Report();
        Assert.Contains("gold 340", first);
        Assert.Contains("granted 1", first);
        Assert.Contains("transaction " + transaction + " Confirmed", first);
        // And once more: nothing changes.
        var second = Report();
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_purchase_that_ends_is_granted_once_and_stays_so_across_starts()
    {
        using (var buying = new Host(_data.Path, "buy", ShopCatalogue.GoldMedium, "none"))
            Assert.Contains("done", buying.Finish());
        var report = Report();
        Assert.Contains("gold 1040", report);
        Assert.Contains("granted 1", report);
        Assert.Single(report, l => l.StartsWith("transaction ", StringComparison.Ordinal) && l.EndsWith(" Confirmed", StringComparison.Ordinal));
    }
}
