/*
 * Runs the game's executable as a child process in balancing mode and checks what it prints and
 * logs, then checks the parsing of level lists directly. Balance starts the process, waits for it
 * and returns the output lines with the logs keyed by level. Each call has its own temporary
 * folder, deleted before it returns, so runs share no files.
 */
using System.Diagnostics;


namespace Game.Desktop.Tests;

/// <summary>The executable's balancing mode: headless worker processes of the automatic player.</summary>
public class BalanceTests
{
    /// <summary>Runs the balancing mode with the display taken away; its printed lines and the logs it wrote.</summary>
    static (string[] lines, Dictionary<string, string> logs) Balance(params string[] args)
    {
        var folder = Path.Combine(Path.GetTempPath(), "qelvar-balance-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment["XDG_DATA_HOME"] = folder;
            psi.ArgumentList.Add(typeof(Qelvar.Desktop.Program).Assembly.Location);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--out");
            psi.ArgumentList.Add(Path.Combine(folder, "logs"));
            using var process = Process.Start(psi)!;
            // Standard error is drained in the background while standard output is read to its
            // end; with nobody reading it, a full error pipe would block the child and this read
            // would never finish.
            var error = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(5)), "the balancing run never ended");
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {error.Result}\n{output}");
            // The key is the file name up to its first 'T'. Two logs with the same key would make
            // ToDictionary throw, so a run must leave one log per level.
            var logs = Directory.GetFiles(Path.Combine(folder, "logs"))
                .ToDictionary(f => Path.GetFileName(f)[..Path.GetFileName(f).IndexOf('T')], File.ReadAllText);
            return (output.Split('\n', StringSplitOptions.RemoveEmptyEntries), logs);
        }
        finally
        {
            // A failed delete must not hide the result of the run.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>The printed figures: every line but the closing one with the time taken.</summary>
    static string[] Figures(string[] lines) => lines[..^1];

    [Fact]
    public void Two_runs_with_one_seed_give_the_same_figures_whatever_the_number_of_workers()
    {
        var (first, firstLogs) = Balance("--balance", "5,8,29", "--plays", "6", "--seed", "7", "--workers", "2");
        var (second, secondLogs) = Balance("--balance", "5,8,29", "--plays", "6", "--seed", "7", "--workers", "3");
        // Figures drops the closing line with its time, and the slice drops the opening line too,
        // so the comparison starts at the table header.
        Assert.Equal(Figures(first)[1..], Figures(second)[1..]);
        Assert.Equal(new[] { "logN5", "logN8" }, firstLogs.Keys.Order());
        foreach (var (name, text) in firstLogs) Assert.Equal(text, secondLogs[name]);

        // A line per swap level, after the table's header; the tap level is named as left out.
        Assert.Equal(Qelvar.GameCore.Balancing.Summary.TableHeader, first[1]);
        var five = first.Single(l => l.StartsWith("5 ", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("6", five[1]);
        Assert.Equal(6, int.Parse(five[2]) + int.Parse(five[3]));
        Assert.Contains(first, l => l.StartsWith("29 ", StringComparison.Ordinal) && l.Contains("not a swap level"));
        Assert.StartsWith("6 plays of each level", first[0]);
        // Two swap levels of 6 plays each make 12; level 29 adds none.
        Assert.Contains("12 plays", first[^1]);

        // Each log: the header of the level, then a line per play in the order of the plays.
        var log = firstLogs["logN8"].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("bombGeneratorScore=9", log[0]);
        // Counts the lines after the play header: with 10 lines and the header at index 3, 10 - 3
        // - 1 = 6.
        Assert.Equal(6, log.Length - Array.IndexOf(log, Qelvar.GameCore.Autopilot.LogHeader) - 1);

        var (other, _) = Balance("--balance", "5,8", "--plays", "6", "--seed", "8", "--workers", "2");
        Assert.NotEqual(Figures(first)[2..4], Figures(other)[2..4]);
    }

    [Theory]
    [InlineData("all", 40, 1, 40)]
    [InlineData("8", 40, 8, 8)]
    [InlineData("3,5,8-9,5", 40, 3, 9)]
    public void Levels_are_given_as_all_a_number_a_range_or_a_list(string text, int count, int first, int last)
    {
        var levels = Qelvar.Desktop.Balance.ParseLevels(text, count);
        Assert.Equal(first, levels[0]);
        Assert.Equal(last, levels[^1]);
        // In "3,5,8-9,5" the second 5 must not appear again, and the last level is still 9.
        Assert.Equal(levels.Distinct().Count(), levels.Count);
    }

    /// <summary>
    /// With 40 levels, 0 and 41 lie just outside the range and 9-3 runs backwards. Assert.Throws
    /// wants exactly ArgumentException; a derived type would fail.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("41")]
    [InlineData("9-3")]
    [InlineData("x")]
    [InlineData("")]
    public void A_level_outside_the_list_or_not_a_level_is_refused(string text) =>
        Assert.Throws<ArgumentException>(() => Qelvar.Desktop.Balance.ParseLevels(text, 40));
}
