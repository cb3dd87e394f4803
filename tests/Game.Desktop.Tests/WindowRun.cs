using System.Diagnostics;
using Raylib_cs;

namespace Game.Desktop.Tests;

/// <summary>
/// Starts the game's executable in a window (the tests run under Xvfb) and reads back its screenshots. A game
/// started with <see cref="Start"/> is driven through its control channel: the tests wait for the states it
/// reports ("status level=8 mode=Wait ..."), never for a number of frames, so a slow machine only makes them slower.
/// Each game gets a data folder of its own, so no test reads or writes the player's saves.
/// </summary>
static class WindowRun
{
    /// <summary>How long a test waits for a state before it fails; generous, as the machine may be loaded.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>Runs the game to its end without a control channel (options that end it by themselves).</summary>
    public static (int exitCode, string output) Run(params string[] args)
    {
        using var game = new Game(args, control: false);
        return game.Wait();
    }

    /// <summary>The game running in its window with its control channel, while a test acts on it.</summary>
    public static Game Start(params string[] args) => new(args, control: true);

    /// <summary>Starts the game as a new player: no save, so the start button leads into the story's first level.</summary>
    public static Game StartNew(params string[] args) => new(args, control: true, newPlayer: true);

    /// <summary>As <see cref="Start(string[])"/>, after <paramref name="prepare"/> has put files into the game's data folder.</summary>
    public static Game Start(Action<string> prepare, params string[] args) => new(args, control: true, prepare);

    /// <summary>
    /// As <see cref="Start(string[])"/> with the data folder "QelvarMatch" under <paramref name="dataHome"/>, which the
    /// caller owns: what one run of the game leaves there, the next run finds.
    /// </summary>
    public static Game StartIn(string dataHome, params string[] args) => new(args, control: true, dataHome: dataHome);

    /// <summary>The tests' own boards: a level list of level files that are no shipped levels.</summary>
    public static string BoardsFolder => Path.Combine(AppContext.BaseDirectory, "Boards");

    /// <summary>
    /// As <see cref="Start(string[])"/>, with the level list of <paramref name="levelsFolder"/> in place of the shipped
    /// one: the game runs from a copy of its folder in the data home whose levels are those.
    /// </summary>
    public static Game StartWithLevels(string levelsFolder, params string[] args) => new(args, control: true, levels: levelsFolder);

    /// <summary>As <see cref="StartWithLevels(string, string[])"/>, after <paramref name="prepare"/> has put files into the game's data folder.</summary>
    public static Game StartWithLevels(string levelsFolder, Action<string> prepare, params string[] args) =>
        new(args, control: true, prepare, levels: levelsFolder);

    /// <summary>
    /// As <see cref="Start(string[])"/>, with the shipped levels stripped of their tutorial scripts, for tests of a
    /// taught level's board and HUD (a script dims the board and holds it until its lesson is done).
    /// </summary>
    public static Game StartUntaught(params string[] args)
    {
        string shipped = Path.Combine(Path.GetDirectoryName(typeof(Qelvar.Desktop.Program).Assembly.Location)!, "assets", "Levels");
        string folder = Path.Combine(Path.GetTempPath(), "qelvar-untaught-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            foreach (var file in Directory.GetFiles(shipped))
            {
                string text = File.ReadAllText(file);
                if (file.EndsWith(".xml", StringComparison.Ordinal))
                {
                    text = System.Text.RegularExpressions.Regex.Replace(text, "<exten type=\"Dialogue\">.*?</exten>", "",
                        System.Text.RegularExpressions.RegexOptions.Singleline);
                    text = System.Text.RegularExpressions.Regex.Replace(text, "<extensions>\\s*</extensions>", "<extensions />");
                }
                File.WriteAllText(Path.Combine(folder, Path.GetFileName(file)), text);
            }
            return StartWithLevels(folder, args);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Prepares a data folder whose player has seen the one-time hints of the board (the swap rule's hints about
    /// special chips and the last-moves hint), for tests of what the chips do: a hint dims the board and its bubble
    /// takes the next click.
    /// </summary>
    public static void HintsSeen(string folder)
    {
        var prefs = new Qelvar.GameCore.FilePreferenceStore(Path.Combine(folder, "prefs.json"));
        // With the lobby's tutorial done, or the first-run wipe would clear the marks at the start.
        prefs.SetInt(Qelvar.GameCore.Loader.TutorialKey, 1);
        foreach (var hint in Qelvar.GameCore.PlayTemplates.ruleTutorials) prefs.SetInt(hint.seen, 1);
        prefs.SetInt(Qelvar.GameCore.SessionInfo.movesTutorialKey, Qelvar.GameCore.SessionInfo.movesTutorialShows);
        prefs.Save();
    }

    public sealed class Game : IDisposable
    {
        readonly Process _process;
        readonly Task<string> _stderr;
        readonly object _gate = new();
        readonly List<string> _lines = new();
        Dictionary<string, string> _status = new();
        bool _ended;

        readonly bool _ownsDataHome;

        internal Game(string[] args, bool control, Action<string>? prepare = null, string? dataHome = null, string? levels = null, bool newPlayer = false)
        {
            Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
                "The window tests need a display: run them under xvfb-run -a.");
            _ownsDataHome = dataHome is null;
            DataHome = dataHome ?? Path.Combine(Path.GetTempPath(), "qelvar-window-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(DataFolder);
            prepare?.Invoke(DataFolder);
            // A run that goes straight to a level needs no lobby, and its save may be broken on purpose.
            if (!newPlayer && !args.Contains("--level")) Veteran(DataFolder);
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = control,
            };
            psi.Environment["XDG_DATA_HOME"] = DataHome;
            psi.ArgumentList.Add(levels is null ? typeof(Qelvar.Desktop.Program).Assembly.Location : CopyWithLevels(levels));
            foreach (var a in args) psi.ArgumentList.Add(a);
            if (control) psi.ArgumentList.Add("--control");
            _process = Process.Start(psi)!;
            _stderr = _process.StandardError.ReadToEndAsync();
            var reader = new Thread(ReadOutput) { IsBackground = true };
            reader.Start();
        }

        /// <summary>
        /// Copies the game's folder into the data home, the level list of <paramref name="levels"/> in place of its
        /// own, and returns the copy's program: the game reads its assets from beside the program it runs.
        /// </summary>
        string CopyWithLevels(string levels)
        {
            string program = typeof(Qelvar.Desktop.Program).Assembly.Location;
            string source = Path.GetDirectoryName(program)!, target = Path.Combine(DataHome, "game");
            string shippedLevels = Path.Combine(source, "assets", "Levels");
            static void Copy(string from, string to, string? skip)
            {
                Directory.CreateDirectory(to);
                foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
                foreach (var folder in Directory.GetDirectories(from))
                    if (folder != skip) Copy(folder, Path.Combine(to, Path.GetFileName(folder)), skip);
            }
            Copy(source, target, shippedLevels);
            Copy(levels, Path.Combine(target, "assets", "Levels"), null);
            return Path.Combine(target, Path.GetFileName(program));
        }

        /// <summary>
        /// Makes the save one of a player past the lobby tutorial (unless it says otherwise): the tutorial marked done and
        /// the story's tutorial quests done, so the start button leads into the lobby and no quest plays by itself there.
        /// </summary>
        static void Veteran(string dataFolder)
        {
            var prefs = new Qelvar.GameCore.FilePreferenceStore(Path.Combine(dataFolder, "prefs.json"));
            if (prefs.HasKey(Qelvar.GameCore.Loader.TutorialKey) && prefs.GetInt(Qelvar.GameCore.Loader.TutorialKey, 0) != 1) return;
            prefs.SetInt(Qelvar.GameCore.Loader.TutorialKey, 1);
            prefs.Save();
            var quests = Path.Combine(dataFolder, Qelvar.GameCore.QuestsResource.FileName);
            if (!File.Exists(quests))
                File.WriteAllText(quests, "{\"Data\":[" + string.Join(",", new[] { Qelvar.GameCore.FirstRunStory.FirstQuest, Qelvar.GameCore.FirstRunStory.SecondQuest,
                    Qelvar.GameCore.FirstRunStory.FenceQuest }.Select(q => "{\"Name\":\"" + q + "\",\"Status\":2}")) + "]}");
        }

        /// <summary>The data folder's parent ($XDG_DATA_HOME) of this game.</summary>
        public string DataHome { get; }

        /// <summary>The game's data folder, where its saves go.</summary>
        public string DataFolder => Path.Combine(DataHome, "QelvarMatch");

        void ReadOutput()
        {
            for (string? line = _process.StandardOutput.ReadLine(); line is not null; line = _process.StandardOutput.ReadLine())
                lock (_gate)
                {
                    _lines.Add(line);
                    if (line.StartsWith("status ", StringComparison.Ordinal))
                        _status = line[7..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
                            .Select(w => w.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
                    Monitor.PulseAll(_gate);
                }
            lock (_gate)
            {
                _ended = true;
                Monitor.PulseAll(_gate);
            }
        }

        /// <summary>Waits until the game reports a state that passes the test, and returns it.</summary>
        public Dictionary<string, string> WaitFor(Func<Dictionary<string, string>, bool> test, string what)
        {
            var deadline = DateTime.UtcNow + Patience;
            lock (_gate)
            {
                while (true)
                {
                    if (_status.Count > 0 && test(_status)) return new Dictionary<string, string>(_status);
                    var left = deadline - DateTime.UtcNow;
                    if (_ended || left <= TimeSpan.Zero)
                        Assert.Fail($"The game never reported {what}; its last state: {string.Join(" ", _status.Select(p => p.Key + "=" + p.Value))}" +
                            (_ended ? " (it has ended: " + Output() + ")" : ""));
                    Monitor.Wait(_gate, left);
                }
            }
        }

        /// <summary>Waits for a state whose values include all of the pairs given ("mode=Wait", "camera=still", ...).</summary>
        public Dictionary<string, string> WaitFor(params string[] pairs) =>
            WaitFor(s => pairs.All(p => p.Split('=', 2) is [var k, var v] && s.GetValueOrDefault(k) == v), string.Join(" ", pairs));

        /// <summary>Whether any state the game has reported so far held the pair ("banner=1").</summary>
        public bool EverReported(string pair)
        {
            lock (_gate)
                return _lines.Any(l => l.StartsWith("status ", StringComparison.Ordinal) && l.Split(' ').Contains(pair));
        }

        /// <summary>
        /// Waits for the boot's start buttons, accepts the privacy notice of a first start when it shows, clicks the
        /// start button as a player does and waits until the scene it leads to (the lobby) is in place.
        /// </summary>
        public Dictionary<string, string> PressStart(string scene = "Lobby")
        {
            var boot = WaitFor("boot=ready");
            if (boot.GetValueOrDefault("popup") == Qelvar.GameCore.Loader.PrivacyPopup)
            {
                var accept = Qelvar.GameCore.ShellPopupTemplates.OnScreen(Qelvar.GameCore.ShellPopupTemplates.PrivacySize, Qelvar.GameCore.ShellPopupTemplates.PrivacyAcceptRect);
                Click(this, Window(), (int)(accept.x + accept.width / 2) / 2, (int)(accept.y + accept.height / 2) / 2);
                WaitFor("boot=ready", "popup=none");
            }
            var r = Qelvar.GameCore.BootScene.StartRect;
            Click(this, Window(), (int)(r.x + r.width / 2) / 2, (int)(r.y + r.height / 2) / 2);
            return WaitFor("scene=" + scene);
        }

        /// <summary>The level waits for a move: nothing moves, falls or swaps, and no popup (the goals at the start) covers it.</summary>
        public Dictionary<string, string> WaitForMove() => WaitFor("mode=Wait", "playing=1", "swapping=0", "camera=still", "popup=none");

        public void Send(string command)
        {
            _process.StandardInput.WriteLine(command);
            _process.StandardInput.Flush();
        }

        /// <summary>Waits until the game has written a line of output (other than a status line).</summary>
        public void WaitForLine(string expected) => WaitForLine(expected, 1);

        /// <summary>Waits until the game has written that line of output for the <paramref name="count"/>th time.</summary>
        public void WaitForLine(string expected, int count)
        {
            var deadline = DateTime.UtcNow + Patience;
            lock (_gate)
                while (_lines.Count(l => l == expected) < count)
                {
                    var left = deadline - DateTime.UtcNow;
                    if (_ended || left <= TimeSpan.Zero) Assert.Fail($"The game never wrote \"{expected}\".");
                    Monitor.Wait(_gate, left);
                }
        }

        /// <summary>Sends the command and waits for the next line of output that starts with <paramref name="prefix"/>.</summary>
        public string Ask(string command, string prefix)
        {
            int before;
            lock (_gate) before = _lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));
            Send(command);
            var deadline = DateTime.UtcNow + Patience;
            lock (_gate)
                while (true)
                {
                    var answers = _lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();
                    if (answers.Count > before) return answers[before];
                    var left = deadline - DateTime.UtcNow;
                    if (_ended || left <= TimeSpan.Zero) Assert.Fail($"The game never answered \"{command}\" with \"{prefix}...\".");
                    Monitor.Wait(_gate, left);
                }
        }

        /// <summary>The picture of the next frame, saved to a new temporary file (deleted with the game).</summary>
        public string Screenshot()
        {
            var path = TempPng();
            Send("screenshot " + path);
            WaitForLine("shot " + path);
            return path;
        }

        /// <summary>Asks for the picture of the first frame in which a content is put into the board; <see cref="WaitForLine"/> "shot PATH" waits for it.</summary>
        public string ScreenshotOnSpawn()
        {
            var path = TempPng();
            Send("screenshot " + path + " on spawn");
            return path;
        }

        string TempPng() => Path.Combine(DataHome, "shot-" + Guid.NewGuid().ToString("N") + ".png");

        /// <summary>Tells the game to quit and waits for its end.</summary>
        public (int exitCode, string output) Quit()
        {
            Send("quit");
            return Wait();
        }

        public (int exitCode, string output) Wait()
        {
            if (!_process.WaitForExit((int)Patience.TotalMilliseconds))
            {
                _process.Kill(true);
                Assert.Fail("The game did not exit in time.");
            }
            _process.WaitForExit();
            // The output may still be on its way through the pipes.
            _stderr.Wait(Patience);
            lock (_gate)
                while (!_ended) Monitor.Wait(_gate, Patience);
            return (_process.ExitCode, Output());
        }

        string Output()
        {
            string stdout;
            lock (_gate) stdout = string.Join("\n", _lines);
            return stdout + "\n" + (_stderr.IsCompleted ? _stderr.Result : "");
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(true);
            _process.Dispose();
            if (_ownsDataHome)
                try { Directory.Delete(DataHome, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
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

    /// <summary>The game's window (xdotool finds it by its title).</summary>
    public static string Window() => Xdotool("search", "--sync", "--onlyvisible", "--name", "Qelvar Match").Trim().Split('\n')[0];

    /// <summary>
    /// A click as a player makes one: the press is held until the game has seen it, then released, and the game
    /// has seen the release too (a press and a release inside one frame would not be seen at all).
    /// </summary>
    public static void Click(Game game, string window, int x, int y)
    {
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
        Xdotool("mousedown", "1");
        game.WaitFor("pointer=down");
        Xdotool("mouseup", "1");
        game.WaitFor("pointer=up");
    }

    /// <summary>A rectangle of the 1080 x 1920 canvas layout in pixels of the 540 x 960 window (half a pixel a unit).</summary>
    public static (int x, int y, int w, int h) InPixels(Qelvar.GameCore.RectF r) => ((int)(r.x / 2), (int)(r.y / 2), (int)(r.width / 2), (int)(r.height / 2));

    /// <summary>The colour is the expected one, give or take the tolerance on each channel.</summary>
    public static bool Near(Color c, Qelvar.GameCore.Color32 expected, int tolerance = 16) =>
        Math.Abs(c.R - expected.r) <= tolerance && Math.Abs(c.G - expected.g) <= tolerance && Math.Abs(c.B - expected.b) <= tolerance;

    /// <summary>Presses on one cell, drags to the other until the game has begun the swap, and lets go.</summary>
    public static void Drag(Game game, string window, System.Numerics.Vector2 from, System.Numerics.Vector2 to, int moves)
    {
        static string Arg(float v) => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Xdotool("mousemove", "--window", window, Arg(from.X), Arg(from.Y));
        Xdotool("mousedown", "1");
        game.WaitFor("pointer=down");
        for (int i = 1; i <= 3; i++)
        {
            var p = System.Numerics.Vector2.Lerp(from, to, i / 3f);
            Xdotool("mousemove", "--window", window, Arg(p.X), Arg(p.Y));
        }
        game.WaitFor(s => s["swapping"] == "1" || s["moves"] != moves.ToString(System.Globalization.CultureInfo.InvariantCulture), "the swap beginning");
        Xdotool("mouseup", "1");
        game.WaitFor("pointer=up");
    }

    /// <summary>
    /// Plays one drag on a level that waits for its first move, with <paramref name="moves"/> left: the pictures
    /// before the drag and once the move is spent, the board waits again and it has put in at least
    /// <paramref name="refills"/> contents (what the move emptied); then the game quits.
    /// </summary>
    public static ((int w, int h, Color[] p) before, (int w, int h, Color[] p) after) PlayDrag(Game game,
        System.Numerics.Vector2 from, System.Numerics.Vector2 to, int moves, int refills, string what)
    {
        static string Text(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        static int Number(string v) => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture);
        var start = game.WaitForMove();
        Assert.Equal(Text(moves), start["moves"]);
        int spawned = Number(start["spawned"]);
        var before = game.Screenshot();
        Drag(game, Window(), from, to, moves);
        game.WaitFor(s => s["moves"] == Text(moves - 1) && s["mode"] == "Wait" && s["swapping"] == "0" && s["camera"] == "still"
                && Number(s["spawned"]) >= spawned + refills,
            $"{what}: the move spent, {refills} contents put in and the board waiting again");
        var after = game.Screenshot();
        var (code, output) = game.Quit();
        Assert.True(code == 0, "exit code " + code + ": " + output);
        return (ReadAll(before), ReadAll(after));
    }

    /// <summary>How many pixels of a rectangle (y from the top) pass the test.</summary>
    public static int CountPixels(string png, int x, int y, int width, int height, Func<Color, bool> test)
    {
        var (w, h, pixels) = ReadAll(png);
        int count = 0;
        for (int j = Math.Max(0, y); j < Math.Min(h, y + height); j++)
            for (int i = Math.Max(0, x); i < Math.Min(w, x + width); i++)
                if (test(pixels[j * w + i])) count++;
        return count;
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
    public static int Differs((int w, int h, Color[] p) a, (int w, int h, Color[] p) b, int x, int y, int r) => Differs(a, x, y, b, x, y, r);

    /// <summary>How many pixels of the square of half-side r round (ax, ay) in one picture differ from those round (bx, by) in the other.</summary>
    public static int Differs((int w, int h, Color[] p) a, int ax, int ay, (int w, int h, Color[] p) b, int bx, int by, int r) =>
        Differs(a, (ax - r, ay - r), b, (bx - r, by - r), 2 * r + 1, 2 * r + 1);

    /// <summary>How many pixels of the rectangle (x, y, width, height) differ between the two pictures.</summary>
    public static int Differs((int w, int h, Color[] p) a, (int w, int h, Color[] p) b, (int x, int y, int w, int h) r) =>
        Differs(a, (r.x, r.y), b, (r.x, r.y), r.w, r.h);

    /// <summary>How many pixels of a w x h rectangle from <paramref name="at"/> in one picture differ from those from <paramref name="bt"/> in the other.</summary>
    static int Differs((int w, int h, Color[] p) a, (int x, int y) at, (int w, int h, Color[] p) b, (int x, int y) bt, int w, int h)
    {
        int n = 0;
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                var c = a.p[(at.y + j) * a.w + at.x + i];
                var d = b.p[(bt.y + j) * b.w + bt.x + i];
                if (Math.Abs(c.R - d.R) + Math.Abs(c.G - d.G) + Math.Abs(c.B - d.B) > 60) n++;
            }
        return n;
    }

    /// <summary>
    /// Reads something off the level's scene built headless, on a screen of the window's size, once the level waits
    /// for a move with the field camera at rest (the board starts there as it does in the window); the game's
    /// statics are put back after. The level is one of the shipped list, or of the list in <paramref name="levelsFolder"/>.
    /// </summary>
    public static T OnHeadlessBoard<T>(int level, int width, int height, Func<Qelvar.GameCore.MatchThreeScene.Scene, T> read,
        string? levelsFolder = null)
    {
        int oldWidth = Qelvar.GameCore.Screen.width, oldHeight = Qelvar.GameCore.Screen.height;
        var pointer = Qelvar.GameCore.ControlAssistant.pointer;
        var store = Qelvar.GameCore.PlayerPrefs.Store;
        try
        {
            Qelvar.GameCore.Screen.width = width;
            Qelvar.GameCore.Screen.height = height;
            Qelvar.GameCore.PlayerPrefs.Store = new Qelvar.GameCore.MemoryPreferenceStore();
            var world = new Qelvar.GameCore.World();
            Qelvar.GameCore.Project.ClearDelegates();
            var scene = Qelvar.GameCore.MatchThreeScene.Build(world, level, levelsFolder);
            Assert.True(world.RunUntil(() => Qelvar.GameCore.SessionInfo.current?.rule?.GetMode() == Qelvar.GameCore.PlayingMode.Wait
                && !scene.FieldCamera.IsMoving, 2000));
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
            Qelvar.GameCore.PlayerPrefs.Store = store;
            Qelvar.GameCore.Screen.width = oldWidth;
            Qelvar.GameCore.Screen.height = oldHeight;
        }
    }
}
