using System.Globalization;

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
    /// <summary>
    /// Prints the session's moves left ("moves N") when the window closes, and "waiting N" each time the level
    /// begins to wait for a move with N moves left.
    /// </summary>
    public bool Report;
    /// <summary>Ends the run (with its screenshot) once the level waits for a move with this many moves left.</summary>
    public int? UntilMoves;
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
                case "--report": o.Report = true; break;
                case "--until-moves": o.UntilMoves = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--popup": o.Popup = Next(); break;
                case "--events": o.Events = true; break;
                case "--shots": o.Events = true; o.ShotsFolder = Next(); break;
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
        Options options;
        try { options = Options.Parse(args); }
        catch (Exception e) when (e is ArgumentException or FormatException or IndexOutOfRangeException)
        {
            System.Console.Error.WriteLine(e.Message);
            System.Console.Error.WriteLine("usage: Game.Desktop [--frames N] [--screenshot file.png] [--size WxH] [--font file.ttf] [--level N] [--report] [--until-moves N] [--popup NAME] [--events] [--shots DIR] [--demo]");
            return 2;
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            System.Console.Error.WriteLine("No display: the game needs a desktop session (or run it under xvfb-run -a).");
            return 1;
        }
        return new DesktopApp(options).Run();
    }
}
