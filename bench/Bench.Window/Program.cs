using System.Globalization;
using Qelvar.Desktop;
using Qelvar.GameCore;

namespace Qelvar.Bench;

/// <summary>
/// Plays a 9x9 level in the game's window for a fixed number of frames, as fast as frames come (each frame still
/// advances the game by 1/60 s), making a move whenever the board waits for one, and prints the median and the
/// 95th-percentile frame time, the GPU draw calls and textures of the board's frames, the full/empty frame ratio (an
/// empty frame, the window cleared and presented, follows every frame of the game in the same run) and the process's
/// peak memory. --board WxH plays a plain board of that size instead of a shipped level; --all-levels plays every shipped
/// level in turn (a process each) and prints each one's draw calls. With --home it shows the lobby instead, the two
/// persons of its home walking round it (over a data folder of its own). Run it in Release under xvfb-run -a:
///   dotnet run -c Release --project bench/Bench.Window [-- --frames N --size WxH --level N --board WxH --all-levels --home]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 1200, warmup = 60, level = 8, width = 540, height = 960;
        bool home = false, allLevels = false, framesGiven = false;
        (int w, int h)? board = null;
        for (int i = 0; i < args.Length; i += 2)
        {
            if (args[i] == "--home") { home = true; i--; continue; }
            if (args[i] == "--all-levels") { allLevels = true; i--; continue; }
            if (i + 1 >= args.Length) break;
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); framesGiven = true; break;
                case "--board":
                    var b = args[i + 1].Split('x');
                    board = (int.Parse(b[0], CultureInfo.InvariantCulture), int.Parse(b[1], CultureInfo.InvariantCulture));
                    break;
                case "--level": level = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--size":
                    var p = args[i + 1].Split('x');
                    width = int.Parse(p[0], CultureInfo.InvariantCulture);
                    height = int.Parse(p[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("usage: Bench.Window [--frames N] [--level N | --board WxH | --all-levels] [--size WxH] [--home]");
                    return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display: run the benchmark under xvfb-run -a.");
            return 1;
        }

        if (home) return Home(frames, warmup, width, height);
        if (allLevels) return AllLevels(framesGiven ? frames : 300, width, height);
        string? boardFolder = null;
        if (board is { } size)
        {
            boardFolder = PlainBoard.Install(size.w, size.h);
            level = 1;
        }
        try { return Level(frames, warmup, level, width, height); }
        finally
        {
            if (boardFolder is not null) try { Directory.Delete(boardFolder, true); } catch (IOException) { }
        }
    }

    static int Level(int frames, int warmup, int level, int width, int height)
    {
        var options = new Options
        {
            Frames = frames + warmup, Level = level, Width = width, Height = height,
            Unthrottled = true, FixedFrameTime = 1f / 60f,
        };
        var app = new DesktopApp(options)
        {
            FrameTimes = new List<double>(frames + warmup),
            EmptyFrameTimes = new List<double>(frames + warmup),
            FrameDraws = new List<(int, int)>(frames + warmup),
        };
        int movesMade = 0;
        bool movesAdded = false;
        // Whether each frame showed the level's board (the boot's frames before it are left out of the draw figures).
        var onBoard = new List<bool>(frames + warmup);
        app.BeforeFrame = _ =>
        {
            var session = SessionInfo.current;
            onBoard.Add(session is not null && FieldAssistant.main.IsAlive());
            if (session?.rule is not MatchThreeSwapRule rule || !session.isPlaying) return;
            // Enough moves that the level never ends during the run.
            if (!movesAdded) { session.AddMoves(frames); movesAdded = true; }
            if (rule.GetMode() != PlayingMode.Wait || rule.Swaping) return;
            var move = rule.FindMoves().FirstOrDefault(m => m.from != m.to);
            if (move is null) return;
            rule.SwapByPlayer(Slot.HasSlot(move.from), Slot.HasSlot(move.to));
            movesMade++;
        };
        int code = app.Run();
        if (code != 0) return code;

        var design = SessionInfo.current?.design;
        var times = app.FrameTimes.Skip(warmup).Order().ToArray();
        if (times.Length == 0)
        {
            Console.Error.WriteLine("No frame was timed.");
            return 1;
        }
        double median = Percentile(times, 0.5), p95 = Percentile(times, 0.95);
        var empty = app.EmptyFrameTimes.Skip(warmup).Order().ToArray();
        double emptyMedian = Percentile(empty, 0.5);
        Console.WriteLine(FormattableString.Invariant(
            $"level {level} ({design?.width}x{design?.height}) at {width}x{height}, {times.Length} frames after {warmup} of warm-up, {movesMade} moves"));
        Console.WriteLine(FormattableString.Invariant($"median frame {median:F2} ms, 95th percentile {p95:F2} ms"));
        Console.WriteLine(FormattableString.Invariant(
            $"median empty frame {emptyMedian:F2} ms (clear and present), full/empty {median / emptyMedian:F2}"));
        var draws = app.FrameDraws.Where((_, i) => i < onBoard.Count && onBoard[i]).ToArray();
        if (!DrawCounter.Installed) Console.WriteLine("draw calls not counted (the GL entry points are not reachable)");
        else if (draws.Length == 0) Console.WriteLine("no frame showed the board");
        else
        {
            var calls = draws.Select(d => (double)d.Item1).Order().ToArray();
            var textures = draws.Select(d => (double)d.Item2).Order().ToArray();
            Console.WriteLine(FormattableString.Invariant(
                $"draw calls per frame: median {Percentile(calls, 0.5)}, max {calls[^1]}; textures per frame: median {Percentile(textures, 0.5)}, max {textures[^1]} ({draws.Length} frames of the board)"));
        }
        Console.WriteLine(FormattableString.Invariant($"peak memory {PeakMegabytes():F1} MB"));
        return 0;
    }

    /// <summary>The lobby (the scene the boot's start button leads to) with Hero and Friend walking round its home, for the frames.</summary>
    static int Home(int frames, int warmup, int width, int height)
    {
        AppPaths.DataFolder = Path.Combine(Path.GetTempPath(), "qelvar-bench-home-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        // A player past the lobby tutorial, its quests done: the start button leads into the lobby, where no quest plays.
        Directory.CreateDirectory(AppPaths.DataFolder);
        var prefs = new FilePreferenceStore(Path.Combine(AppPaths.DataFolder, "prefs.json"));
        prefs.SetInt(Loader.TutorialKey, 1);
        prefs.Save();
        File.WriteAllText(Path.Combine(AppPaths.DataFolder, QuestsResource.FileName), "{\"Data\":[" + string.Join(",",
            new[] { FirstRunStory.FirstQuest, FirstRunStory.SecondQuest, FirstRunStory.FenceQuest }.Select(q => "{\"Name\":\"" + q + "\",\"Status\":2}")) + "]}");
        var options = new Options
        {
            Frames = frames + warmup, Width = width, Height = height,
            Unthrottled = true, FixedFrameTime = 1f / 60f,
        };
        var app = new DesktopApp(options) { FrameTimes = new List<double>(frames + warmup) };
        int walking = 0;
        bool started = false;
        app.BeforeFrame = world =>
        {
            // The start button, pressed as soon as the boot shows it.
            if (!started && Loader.Instance is { ReadyToStart: true, ResourceManager.IsLoaded: true } loader)
            {
                started = true;
                loader.StartLobbyClick();
            }
            // Counted now and then, so the count costs the timed frames nothing to speak of.
            if (world.Time.frameCount % 120 != 0) return;
            int now = world.FindObjectsOfType<IsoPersonFieldObject>().Count(p => p.IsWalking);
            walking = Math.Max(walking, now);
        };
        int code = app.Run();
        try { Directory.Delete(AppPaths.DataFolder, true); } catch (IOException) { }
        if (code != 0) return code;
        var times = app.FrameTimes.Skip(warmup).Order().ToArray();
        if (times.Length == 0)
        {
            Console.Error.WriteLine("No frame was timed.");
            return 1;
        }
        Console.WriteLine(FormattableString.Invariant($"lobby home at {width}x{height}, {times.Length} frames after {warmup} of warm-up, {walking} persons walking at once"));
        Console.WriteLine(FormattableString.Invariant($"median frame {Percentile(times, 0.5):F2} ms, 95th percentile {Percentile(times, 0.95):F2} ms"));
        Console.WriteLine(FormattableString.Invariant($"peak memory {PeakMegabytes():F1} MB"));
        return 0;
    }

    /// <summary>Every shipped level in turn, each in a process of its own; a line per level and the largest figure.</summary>
    static int AllLevels(int frames, int width, int height)
    {
        int count = Match3LevelsList.Load(Path.Combine(Assets.Root, "Levels")).Levels.Count;
        var pattern = new System.Text.RegularExpressions.Regex(
            @"^level \d+ \((\d+x\d+)\).*|^median frame ([\d.]+) ms.*|^median empty frame [\d.]+ ms.*full/empty ([\d.]+)|^draw calls per frame: median ([\d.]+), max ([\d.]+); textures per frame: median [\d.]+, max ([\d.]+)");
        Console.WriteLine($"{"level",5} {"board",6} {"max draws",9} {"median",6} {"max tex",7} {"frame ms",8} {"full/empty",10}");
        int worst = -1, worstLevel = 0, failed = 0;
        for (int level = 1; level <= count; level++)
        {
            var psi = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
            foreach (var a in new[] { "--level", level.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--size", width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture) })
                psi.ArgumentList.Add(a);
            using var child = System.Diagnostics.Process.Start(psi)!;
            string size = "?", frame = "?", ratio = "?", median = "?", max = "?", textures = "?";
            for (string? line = child.StandardOutput.ReadLine(); line is not null; line = child.StandardOutput.ReadLine())
            {
                var m = pattern.Match(line);
                if (!m.Success) continue;
                if (m.Groups[1].Success) size = m.Groups[1].Value;
                if (m.Groups[2].Success) frame = m.Groups[2].Value;
                if (m.Groups[3].Success) ratio = m.Groups[3].Value;
                if (m.Groups[4].Success) { median = m.Groups[4].Value; max = m.Groups[5].Value; textures = m.Groups[6].Value; }
            }
            child.WaitForExit();
            if (child.ExitCode != 0 || max == "?") failed++;
            else if (int.Parse(max, CultureInfo.InvariantCulture) > worst) { worst = int.Parse(max, CultureInfo.InvariantCulture); worstLevel = level; }
            Console.WriteLine($"{level,5} {size,6} {max,9} {median,6} {textures,7} {frame,8} {ratio,10}");
        }
        Console.WriteLine(worst < 0 ? "no level was measured" : $"max draw calls per frame over {count - failed} levels: {worst} (level {worstLevel})");
        if (failed > 0) Console.WriteLine($"{failed} levels could not be measured");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>The value below which the fraction q of the sorted values lie (nearest rank).</summary>
    static double Percentile(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>The process's peak resident memory (VmHWM), in megabytes; the runtime's figure elsewhere.</summary>
    static double PeakMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}
