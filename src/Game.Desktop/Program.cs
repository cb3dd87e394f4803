using System.Globalization;
using Qelvar.GameCore;

namespace Qelvar.Desktop;

/// <summary>Options of the executable (for players: none are needed; tests use --frames and --screenshot).</summary>
public sealed class Options
{
    public int? Frames;
    public string? ScreenshotPath;
    public int Width = 540;
    public int Height = 960;
    public string? FontPath;
    public int? Level;
    /// <summary>Opens the engine's demo scene instead of the game (the window tests of the overlay use it).</summary>
    public bool Demo;
    /// <summary>The level scene carries the selectable boosters' panel and overlay.</summary>
    public bool BoosterPanel;
    /// <summary>Prints the session's moves left ("moves N") when the window closes.</summary>
    public bool Report;
    /// <summary>Nobody walks round the lobby's home (the window tests compare still pictures).</summary>
    public bool Still;
    /// <summary>Opens this popup over the first scene once it has loaded (a developer option).</summary>
    public string? Popup;
    /// <summary>Prints a line for every scene shown and popup opened or closed (the window tests wait for them).</summary>
    public bool Events;
    /// <summary>With <see cref="Events"/>: a screenshot of the frame of each of those events goes to this folder.</summary>
    public string? ShotsFolder;
    /// <summary>Frames as fast as they come: no vertical sync, no frame cap (benchmarks).</summary>
    public bool Unthrottled;
    /// <summary>Every frame advances the game by this many seconds instead of the real frame time (benchmarks).</summary>
    public float? FixedFrameTime;
    /// <summary>Tells the game's state on standard output and takes commands on standard input (see <see cref="WindowControl"/>).</summary>
    public bool Control;
    /// <summary>Lets raylib tell of its own doings (its info and warning lines), not only of its errors.</summary>
    public bool Verbose;
    /// <summary>Prints the time from the process's start to its first frame presented in the window (benchmarks).</summary>
    public bool StartupTime;
    /// <summary>Raises an unexpected error "start" or in a "frame", to try how the window reports one.</summary>
    public string? Fault;
    /// <summary>Plays this quest (a developer start; the sample quests included) once the lobby is shown.</summary>
    public string? Quest;
    /// <summary>
    /// The developer's tools: the debug flag of the game settings (the cheat panel, F12, and the shipped save
    /// snapshots) and the development build's log console. On in a Debug build, off in a Release build unless asked.
    /// </summary>
#if DEBUG
    public bool Debug = true;
#else
    public bool Debug;
#endif

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"Option {args[i]} needs a value.");
            switch (args[i])
            {
                case "--frames": o.Frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--size":
                    var parts = Next().Split('x');
                    o.Width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    o.Height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                case "--font": o.FontPath = Next(); break;
                case "--level": o.Level = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--demo": o.Demo = true; break;
                case "--booster-panel": o.BoosterPanel = true; break;
                case "--report": o.Report = true; break;
                case "--still": o.Still = true; break;
                case "--popup": o.Popup = Next(); break;
                case "--events": o.Events = true; break;
                case "--shots": o.Events = true; o.ShotsFolder = Next(); break;
                case "--control": o.Control = true; break;
                case "--quest": o.Quest = Next(); break;
                case "--verbose": o.Verbose = true; break;
                case "--startup-time": o.StartupTime = true; break;
                case "--debug": o.Debug = true; break;
                case "--test-fault":
                    o.Fault = Next();
                    if (o.Fault is not ("start" or "frame")) throw new ArgumentException("--test-fault takes start or frame.");
                    break;
                default: throw new ArgumentException($"Unknown option {args[i]}.");
            }
        }
        return o;
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        // The balancing mode needs no window.
        if (args.Length > 0 && args[0] == Balance.Option) return Balance.Run(args);
        Options options;
        try { options = Options.Parse(args); }
        catch (Exception e) when (e is ArgumentException or FormatException or IndexOutOfRangeException)
        {
            System.Console.Error.WriteLine(e.Message);
            System.Console.Error.WriteLine("usage: Game.Desktop [--level N] [--size WxH] [--font file.ttf] [--verbose] [--debug] [--popup NAME] [--quest NAME]\n" +
                "       (for tests: [--frames N] [--screenshot file.png] [--report] [--events] [--shots DIR] [--demo] [--booster-panel] [--control]\n" +
                "        [--still] [--startup-time] [--test-fault start|frame])\n" + Balance.Usage);
            return 2;
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            System.Console.Error.WriteLine("No display: the game needs a desktop session (or run it under xvfb-run -a).");
            return 1;
        }
        // An error that escapes everything (or comes from another thread) is logged before the process ends.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error)
                System.Console.Error.WriteLine(CrashLog.Message(error, CrashLog.Write(error)));
        };
        try
        {
            return new DesktopApp(options).Run();
        }
        catch (Exception e)
        {
            System.Console.Error.WriteLine(CrashLog.Message(e, CrashLog.Write(e)));
            return 1;
        }
    }
}
