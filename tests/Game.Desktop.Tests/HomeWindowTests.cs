using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Qelvar.GameCore;

namespace Game.Desktop.Tests;

/// <summary>
/// The lobby's home in the window: the test waits for the lines the game reports (--report) and asks for
/// screenshots over the standard input (--control), so nothing races a frame count. Nobody walks (--still).
/// </summary>
public class HomeWindowTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    /// <summary>The game over a data folder of its own, its output read line by line.</summary>
    sealed class HomeGame : IDisposable
    {
        readonly Process _process;
        readonly BlockingCollection<string> _lines = new();
        readonly List<string> _seen = new();
        public readonly string Data;

        public HomeGame(string? savedHome)
        {
            Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
                "The window tests need a display: run them under xvfb-run -a.");
            Data = Path.Combine(Path.GetTempPath(), "qelvar-home-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(Data, AppPaths.GameFolderName));
            if (savedHome is not null) File.WriteAllText(Path.Combine(Data, AppPaths.GameFolderName, IsoObjectsStore.FileName), savedHome);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
            psi.ArgumentList.Add(typeof(Qelvar.Desktop.Program).Assembly.Location);
            foreach (var a in new[] { "--still", "--report", "--control" }) psi.ArgumentList.Add(a);
            psi.Environment["XDG_DATA_HOME"] = Data;
            _process = Process.Start(psi)!;
            _process.OutputDataReceived += (_, e) => { if (e.Data is not null) _lines.Add(e.Data); };
            _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _lines.Add("err: " + e.Data); };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        /// <summary>The first line (from now on) that matches, or a failure that lists what the game said.</summary>
        public Match WaitFor(string pattern)
        {
            var regex = new Regex(pattern);
            var deadline = DateTime.UtcNow + Patience;
            while (DateTime.UtcNow < deadline)
            {
                if (!_lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)))
                {
                    if (_process.HasExited) break;
                    continue;
                }
                _seen.Add(line);
                var m = regex.Match(line);
                if (m.Success) return m;
            }
            Assert.Fail($"\"{pattern}\" was not reported; the game said:\n" + string.Join("\n", _seen));
            throw new InvalidOperationException();
        }

        public string Screenshot()
        {
            var png = WindowRun.TempPng();
            _process.StandardInput.WriteLine("screenshot " + png);
            _process.StandardInput.Flush();
            WaitFor("^screenshot " + Regex.Escape(png) + "$");
            return png;
        }

        public string Window() => WindowRun.Xdotool("search", "--sync", "--onlyvisible", "--name", "Qelvar Match").Trim().Split('\n')[0];

        public void Dispose()
        {
            try
            {
                if (!_process.HasExited)
                {
                    _process.StandardInput.WriteLine("quit");
                    _process.StandardInput.Flush();
                    if (!_process.WaitForExit(10_000)) _process.Kill(true);
                }
            }
            catch (IOException) { }
            _process.Dispose();
            try { Directory.Delete(Data, true); } catch (IOException) { }
        }
    }

    static string Arg(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The share of the pixels of a rectangle that differ clearly between two screenshots.</summary>
    static float ChangedShare(string a, string b, int x, int y, int w, int h)
    {
        var (aw, _, ap) = WindowRun.ReadAll(a);
        var (bw, _, bp) = WindowRun.ReadAll(b);
        int changed = 0;
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
            {
                var c = ap[j * aw + i];
                var d = bp[j * bw + i];
                if (Math.Abs(c.R - d.R) + Math.Abs(c.G - d.G) + Math.Abs(c.B - d.B) > 40) changed++;
            }
        return (float)changed / (w * h);
    }

    [Fact]
    public void A_drag_moves_the_picture_of_the_home()
    {
        using var game = new HomeGame(null);
        game.WaitFor("^home ready");
        var window = game.Window();
        var still1 = game.Screenshot();
        var still2 = game.Screenshot();
        WindowRun.Xdotool("mousemove", "--window", window, "200", "650");
        Thread.Sleep(100);
        WindowRun.Xdotool("mousedown", "1");
        for (int i = 1; i <= 8; i++)
        {
            Thread.Sleep(40);
            WindowRun.Xdotool("mousemove", "--window", window, Arg(200 + i * 10), Arg(650 - i * 5));
        }
        Thread.Sleep(100);
        WindowRun.Xdotool("mouseup", "1");
        var moved = game.WaitFor(@"^camera moved (\S+) (\S+) (\S+)$");
        var dragged = game.Screenshot();
        try
        {
            // A drag to the right takes the camera to the left: the map follows the finger.
            Assert.True(float.Parse(moved.Groups[1].Value, CultureInfo.InvariantCulture) < 0f, moved.Value);
            // The home sits still without input, and the drag moved it (the area below the HUD's bar).
            Assert.True(ChangedShare(still1, still2, 0, 120, 540, 800) < 0.01f, "the home moved without a drag");
            float share = ChangedShare(still1, dragged, 0, 120, 540, 800);
            Assert.True(share > 0.05f, $"only {share:P1} of the picture changed after the drag");
        }
        finally
        {
            File.Delete(still1);
            File.Delete(still2);
            File.Delete(dragged);
        }
    }

    [Fact]
    public void A_long_press_on_the_house_opens_the_chooser()
    {
        using var game = new HomeGame("{\"StaticObjectsData\":[{\"Name\":\"House\",\"State\":\"Repaired\"}],\"PersonObjectsData\":[]}");
        var ready = game.WaitFor(@"^home ready house (\d+) (\d+)$");
        var window = game.Window();
        var before = game.Screenshot();
        WindowRun.Xdotool("mousemove", "--window", window, ready.Groups[1].Value, ready.Groups[2].Value);
        Thread.Sleep(100);
        WindowRun.Xdotool("mousedown", "1");
        try
        {
            game.WaitFor("^chooser opened House$");
        }
        finally
        {
            WindowRun.Xdotool("mouseup", "1");
        }
        var open = game.Screenshot();
        try
        {
            // The panel covers the bottom of the screen in its colour.
            var (w, h, pixels) = WindowRun.ReadAll(open);
            var panel = HomeScene.PanelColor;
            int inPanel = 0, total = 0;
            for (int j = h - 470; j < h - 30; j += 4)
                for (int i = 40; i < w - 40; i += 4, total++)
                {
                    var c = pixels[j * w + i];
                    if (Math.Abs(c.R - panel.r) + Math.Abs(c.G - panel.g) + Math.Abs(c.B - panel.b) < 40) inPanel++;
                }
            Assert.True(inPanel > total / 3, $"{inPanel} of {total} pixels at the bottom have the panel's colour");
            Assert.True(ChangedShare(before, open, 40, h - 470, w - 80, 440) > 0.3f, "the bottom of the screen did not change");
        }
        finally
        {
            File.Delete(before);
            File.Delete(open);
        }
    }
}
