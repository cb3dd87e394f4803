/*
 * Runs as two roles of one program, told apart by whether the arguments carry a share. The parent
 * parses the options, starts the workers with its own arguments plus a share, and gathers their
 * standard output line by line. A worker parses the same arguments, plays its share through
 * Balancing and writes encoded plays or "skip" lines. Once the workers have exited, the parent
 * groups the decoded plays by level, prints the table and writes the logs. The line format is thus
 * a contract between RunShare and the output handler in RunAll.
 */
using System.Diagnostics;
using System.Globalization;
using Qelvar.GameCore;

namespace Qelvar.Desktop;

/// <summary>
/// The balancing mode of the executable: no window, no display. It plays the given levels N times each with the
/// automatic player on every core (one worker process per core, each the executable again with its share), writes
/// each level's statistics log and prints a line per level. The same seed gives the same figures.
/// </summary>
public static class Balance
{
    public const string Option = "--balance";
    public const string ShareOption = "--balance-share";

    public const string Usage =
        "usage: Game.Desktop --balance LEVELS [--plays N] [--max-moves M] [--seed S] [--workers W] [--out DIR]\n" +
        "       LEVELS: all, a number, a range 1-10, or a list 3,5,8-9; defaults: 100 plays, 100 moves, seed 1,\n" +
        "       a worker per core, the logs into the game's data folder";

    /// <summary>
    /// The parsed options, read by parent and worker alike. The defaults are also spelled out in
    /// Usage, so the two must change together.
    /// </summary>
    sealed class Settings
    {
        public List<int> Levels = new();
        public int Plays = 100, MaxMoves = 100, Seed = 1, Workers = Environment.ProcessorCount;
        /// <summary>
        /// Null sends the logs to AppPaths.DataFolder.
        /// </summary>
        public string? Out;
        /// <summary>
        /// A Share of -1 marks the parent; Run takes a value of 0 or more as a worker's. Shares has
        /// a meaning only once Share is set.
        /// </summary>
        public int Share = -1, Shares;
        public string LevelsText = "";
    }

    /// <summary>
    /// Throws ArgumentException on any bad input, which Run turns into a message and the usage
    /// text. An option given twice keeps its last value.
    /// </summary>
    static Settings Parse(string[] args, int levelCount)
    {
        var s = new Settings();
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop's own i++ then lands on the next option. When
            // no value follows, i stays put and the message names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"Option {args[i]} needs a value.");
            int Positive(string text, string name) =>
                int.TryParse(text, NumberStyles.Integer, inv, out int v) && v > 0 ? v : throw new ArgumentException($"{name} takes a whole number above 0, not \"{text}\".");
            switch (args[i])
            {
                case Option: s.LevelsText = Next(); break;
                case ShareOption:
                    var share = Next().Split('/');
                    // Shares count from zero: with 8 workers, 0/8 to 7/8 pass and 8/8 is refused.
                    if (share.Length != 2 || !int.TryParse(share[0], NumberStyles.Integer, inv, out s.Share) || !int.TryParse(share[1], NumberStyles.Integer, inv, out s.Shares)
                        || s.Shares < 1 || s.Share < 0 || s.Share >= s.Shares)
                        throw new ArgumentException("--balance-share takes SHARE/SHARES.");
                    break;
                case "--levels": s.LevelsText = Next(); break;
                case "--plays": s.Plays = Positive(Next(), "--plays"); break;
                case "--max-moves": s.MaxMoves = Positive(Next(), "--max-moves"); break;
                case "--seed": s.Seed = int.TryParse(Next(), NumberStyles.Integer, inv, out int seed) ? seed : throw new ArgumentException("--seed takes a whole number."); break;
                case "--workers": s.Workers = Positive(Next(), "--workers"); break;
                case "--out": s.Out = Next(); break;
                default: throw new ArgumentException($"Unknown option {args[i]}.");
            }
        }
        // Parsed after the loop, so only the last level text given by --balance or --levels
        // counts.
        s.Levels = ParseLevels(s.LevelsText, levelCount);
        return s;
    }

    /// <summary>"all", "8", "1-10" or "3,5,8-9" within the level list, in the order given, each once.</summary>
    public static List<int> ParseLevels(string text, int levelCount)
    {
        var inv = CultureInfo.InvariantCulture;
        var levels = new List<int>();
        if (text.Trim() == "all") return Enumerable.Range(1, levelCount).ToList();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split('-');
            // A single number splits into one piece, so ends[0] and ends[^1] are the same and "8"
            // becomes the range 8 to 8. "9-8" is refused, as is "-5", whose first piece is no
            // number.
            if (ends.Length > 2 || !int.TryParse(ends[0], NumberStyles.Integer, inv, out int first)
                || !int.TryParse(ends[^1], NumberStyles.Integer, inv, out int last) || first > last)
                throw new ArgumentException($"\"{part}\" is no level or range of levels.");
            if (first < 1 || last > levelCount) throw new ArgumentException($"\"{part}\" lies outside the level list (1 to {levelCount}).");
            // Skipping levels already present keeps the first position: "8-9,3,9" gives 8, 9, 3.
            for (int n = first; n <= last; n++)
                if (!levels.Contains(n)) levels.Add(n);
        }
        if (levels.Count == 0) throw new ArgumentException("No level is given.");
        return levels;
    }

    /// <summary>
    /// Returns 2 for bad arguments, 1 when a worker failed and 0 otherwise.
    /// </summary>
    public static int Run(string[] args)
    {
        Log.Output = null;
        var loader = new LevelsLoader(Match3LevelsList.Load(Path.Combine(Assets.Root, "Levels")));
        Settings settings;
        try { settings = Parse(args, loader.LevelCount); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        return settings.Share >= 0 ? RunShare(settings) : RunAll(settings, args, loader);
    }

    /// <summary>A worker: its share of the plays, a line per play on standard output.</summary>
    static int RunShare(Settings s)
    {
        // The process id keeps workers running side by side out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), $"qelvar-balance-{Environment.ProcessId}");
        var output = Console.Out;
        try
        {
            Balancing.PlayShare(s.Levels, s.Plays, s.MaxMoves, s.Seed, s.Share, s.Shares, folder,
                play => output.WriteLine(Balancing.Encode(play)),
                (level, why) => output.WriteLine($"skip {level.ToString(CultureInfo.InvariantCulture)} {why}"));
            output.Flush();
            return 0;
        }
        finally
        {
            // A folder that can't be deleted must not turn a finished share into a failure.
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Starts the workers, waits for them, then reports; levels print in the order they were asked
    /// for.
    /// </summary>
    static int RunAll(Settings s, string[] args, LevelsLoader loader)
    {
        var clock = Stopwatch.StartNew();
        // No more workers than plays: 3 plays on 8 cores start 3 workers, with shares 0/3 to 2/3.
        int workers = Math.Min(s.Workers, s.Plays);
        var plays = new List<Balancing.Play>();
        var skips = new Dictionary<int, string>();
        // Guards plays and skips while output handlers of several processes may run at once.
        var gate = new object();
        var processes = new List<Process>();
        for (int share = 0; share < workers; share++)
        {
            var start = new ProcessStartInfo(SelfPath()) { RedirectStandardOutput = true, UseShellExecute = false };
            // Under the dotnet host the assembly must come first, ahead of the program's own
            // arguments.
            if (SelfDll() is { } dll) start.ArgumentList.Add(dll);
            foreach (var a in args) start.ArgumentList.Add(a);
            // This pair is what makes the child a worker; without it the child would start workers
            // of its own.
            start.ArgumentList.Add(ShareOption);
            start.ArgumentList.Add($"{share}/{workers}");
            var process = new Process { StartInfo = start };
            process.OutputDataReceived += (_, e) =>
            {
                // A null line marks the end of the worker's output.
                if (e.Data is null) return;
                lock (gate)
                {
                    // The split stops at three pieces so the reason keeps its spaces: "skip 12 too
                    // few colours" gives 12 and "too few colours". Several workers may skip the
                    // same level, and TryAdd keeps the first reason.
                    if (Balancing.Decode(e.Data) is { } play) plays.Add(play);
                    else if (e.Data.StartsWith("skip ", StringComparison.Ordinal) && e.Data.Split(' ', 3) is [_, var level, var why]
                             && int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                        skips.TryAdd(n, why);
                }
            };
            process.Start();
            process.BeginOutputReadLine();
            processes.Add(process);
        }
        int failed = 0;
        foreach (var process in processes)
        {
            // Without a timeout, WaitForExit also waits for the redirected output to be handled to
            // its end, so plays and skips are complete and can be read below without the lock.
            process.WaitForExit();
            if (process.ExitCode != 0) failed++;
        }
        // Taken before the report, so the rate covers starting and running the workers but not
        // writing logs.
        double seconds = clock.Elapsed.TotalSeconds;

        var folder = s.Out ?? AppPaths.DataFolder;
        Directory.CreateDirectory(folder);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} plays of each level, a budget of {1} moves, seed {2}, {3} worker processes",
            s.Plays, s.MaxMoves, s.Seed, workers));
        Console.WriteLine(Balancing.Summary.TableHeader);
        int total = 0;
        foreach (int level in s.Levels)
        {
            var summary = new Balancing.Summary { Level = level };
            // Workers' lines arrive interleaved in no fixed order; sorting by play number makes
            // the summary independent of timing.
            summary.Plays.AddRange(plays.Where(p => p.Level == level).OrderBy(p => p.Number).Select(p => p.Figures));
            total += summary.Plays.Count;
            if (summary.Plays.Count > 0)
            {
                Console.WriteLine(summary.Line());
                var path = Autopilot.LogPath(folder, level, DateTime.Now);
                File.WriteAllText(path, summary.Log(loader.GetCurrentLevelDesign(level)));
            }
            if (skips.TryGetValue(level, out var why)) Console.WriteLine($"{level,-5} {why}");
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} plays in {1:F1} s ({2:F0} plays/s); the statistics logs are in {3}",
            total, seconds, total / seconds, folder));
        // The figures above still cover the plays that did arrive; the exit code tells a calling
        // script that some may be lacking.
        if (failed > 0) Console.Error.WriteLine($"{failed} worker processes failed.");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>The program that runs this executable again.</summary>
    static string SelfPath() => Environment.ProcessPath ?? throw new InvalidOperationException("The executable's path is unknown.");

    /// <summary>When the executable runs through the dotnet host, the assembly to hand it.</summary>
    static string? SelfDll() =>
        Path.GetFileNameWithoutExtension(SelfPath()).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? typeof(Balance).Assembly.Location : null;
}
