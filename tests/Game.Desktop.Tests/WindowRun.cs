using System.Diagnostics;
using Raylib_cs;

namespace Game.Desktop.Tests;

/// <summary>Starts the game's executable in a window (the tests run under Xvfb) and reads back its screenshot.</summary>
static class WindowRun
{
    public static (int exitCode, string output) Run(params string[] args)
    {
        using var game = Start(args);
        return game.Wait();
    }

    /// <summary>The game running in its window, while a test acts on it.</summary>
    public sealed class Game : IDisposable
    {
        readonly Process _process;
        readonly Task<string> _stderr;
        readonly List<string> _lines = new();
        readonly TaskCompletionSource _outputDone = new();

        internal Game(Process process)
        {
            _process = process;
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) { _outputDone.TrySetResult(); return; }
                lock (_lines)
                {
                    _lines.Add(e.Data);
                    Monitor.PulseAll(_lines);
                }
            };
            process.BeginOutputReadLine();
            _stderr = process.StandardError.ReadToEndAsync();
        }

        string Stdout()
        {
            lock (_lines) return string.Join("\n", _lines) + (_lines.Count > 0 ? "\n" : "");
        }

        /// <summary>Waits until the game has printed the line (its reports of what it shows); fails after the time-out.</summary>
        public void WaitForLine(string line, int seconds = 60)
        {
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            lock (_lines)
            {
                while (!_lines.Contains(line))
                {
                    bool exited = _process.HasExited && _outputDone.Task.IsCompleted;
                    if (exited || DateTime.UtcNow > deadline)
                        Assert.Fail($"The game did not print \"{line}\" {(exited ? "before it exited" : $"within {seconds} s")}. It printed:\n"
                            + string.Join("\n", _lines) + (exited ? "\n" + _stderr.Result : ""));
                    Monitor.Wait(_lines, 200);
                }
            }
        }

        public (int exitCode, string output) Wait()
        {
            if (!_process.WaitForExit(60_000))
            {
                _process.Kill(true);
                Assert.Fail("The game did not exit within a minute.");
            }
            _outputDone.Task.Wait(10_000);
            return (_process.ExitCode, Stdout() + _stderr.Result);
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(true);
            _process.Dispose();
        }
    }

    public static Game Start(params string[] args) => StartWithData(null, args);

    /// <summary>Runs the game to its end with its data folder under <paramref name="dataHome"/>.</summary>
    public static (int exitCode, string output) RunWithData(string dataHome, params string[] args)
    {
        using var game = StartWithData(dataHome, args);
        return game.Wait();
    }

    /// <summary>Starts the game; with <paramref name="dataHome"/> its data folder is "QelvarMatch" under that folder.</summary>
    public static Game StartWithData(string? dataHome, params string[] args)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window tests need a display: run them under xvfb-run -a.");
        var exe = typeof(Qelvar.Desktop.Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (dataHome is not null) psi.Environment["XDG_DATA_HOME"] = dataHome;
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return new Game(Process.Start(psi)!);
    }

    /// <summary>Runs xdotool (it sends pointer events to the display) and returns what it printed.</summary>
    public static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { Assert.Fail("xdotool is needed for this test (apt: xdotool)."); throw; }
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(30_000))
            {
                p.Kill(true);
                Assert.Fail("xdotool " + string.Join(" ", args) + " did not finish.");
            }
            Assert.True(p.ExitCode == 0, "xdotool " + string.Join(" ", args) + " failed: " + p.StandardError.ReadToEnd());
            return output.Result;
        }
    }

    /// <summary>How many pixels of a rectangle (y from the top) pass the test.</summary>
    public static int CountPixels(string png, int x, int y, int width, int height, Func<Color, bool> test)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width > 0, "The screenshot could not be read: " + png);
            int count = 0;
            for (int j = Math.Max(0, y); j < Math.Min(image.Height, y + height); j++)
                for (int i = Math.Max(0, x); i < Math.Min(image.Width, x + width); i++)
                    if (test(Raylib.GetImageColor(image, i, j))) count++;
            return count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The screenshot's pixel at (x, y), y from the top.</summary>
    public static Color Pixel(string png, int x, int y)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width > 0, "The screenshot could not be read: " + png);
            return Raylib.GetImageColor(image, x, y);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Every pixel of the screenshot, row by row from the top.</summary>
    public static (int width, int height, Color[] pixels) ReadAll(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width > 0, "The screenshot could not be read: " + png);
            var pixels = new Color[image.Width * image.Height];
            for (int j = 0; j < image.Height; j++)
                for (int i = 0; i < image.Width; i++)
                    pixels[j * image.Width + i] = Raylib.GetImageColor(image, i, j);
            return (image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>How many pixels of the square of half-side r round (x, y) differ between the two pictures.</summary>
    public static int Differs((int w, int h, Color[] p) a, (int w, int h, Color[] p) b, int x, int y, int r)
    {
        int n = 0;
        for (int j = y - r; j <= y + r; j++)
            for (int i = x - r; i <= x + r; i++)
            {
                var c = a.p[j * a.w + i];
                var d = b.p[j * b.w + i];
                if (Math.Abs(c.R - d.R) + Math.Abs(c.G - d.G) + Math.Abs(c.B - d.B) > 60) n++;
            }
        return n;
    }

    /// <summary>
    /// Reads something off the level's scene built headless, on a screen of the window's size, once the level waits
    /// for a move (the board starts there as it does in the window); the game's statics are put back after.
    /// </summary>
    public static T OnHeadlessBoard<T>(int level, int width, int height, Func<Qelvar.GameCore.MatchThreeScene.Scene, T> read)
    {
        int oldWidth = Qelvar.GameCore.Screen.width, oldHeight = Qelvar.GameCore.Screen.height;
        var pointer = Qelvar.GameCore.ControlAssistant.pointer;
        try
        {
            Qelvar.GameCore.Screen.width = width;
            Qelvar.GameCore.Screen.height = height;
            var world = new Qelvar.GameCore.World();
            Qelvar.GameCore.Project.ClearDelegates();
            var scene = Qelvar.GameCore.MatchThreeScene.Build(world, level);
            Assert.True(world.RunUntil(() => Qelvar.GameCore.MatchThreeScene.WaitingMoves() is not null, 2000));
            return read(scene);
        }
        finally
        {
            Qelvar.GameCore.SessionInfo.current = null;
            Qelvar.GameCore.Slot.all.Clear();
            Qelvar.GameCore.Slot.allActive.Clear();
            Qelvar.GameCore.Project.ClearDelegates();
            Qelvar.GameCore.LevelScreen.Reset();
            Qelvar.GameCore.ControlAssistant.pointer = pointer;
            Qelvar.GameCore.Screen.width = oldWidth;
            Qelvar.GameCore.Screen.height = oldHeight;
        }
    }

    public static string TempPng() => Path.Combine(Path.GetTempPath(), "qelvar-test-" + Guid.NewGuid().ToString("N") + ".png");
}
