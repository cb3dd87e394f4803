using Qelvar.GameCore;
using Raylib_cs;

namespace Qelvar.Desktop;

/// <summary>The window: runs the game's frame loop with the real frame time and draws the scene each frame.</summary>
public sealed class DesktopApp
{
    public const string Title = "Qelvar Match";

    readonly Options _options;
    readonly World _world = new();
    readonly WorldDrawer _worldDrawer = new();
    readonly WindowControl? _control;
    WindowProbe? _probe;
    HomeProbe? _home;
    QuestProbe? _quests;
    FontSet? _fonts;
    bool _screenshotTaken;
    WindowEvents? _events;
    bool _popupOpened;

    public DesktopApp(Options options)
    {
        _options = options;
        if (options.Control)
            _control = new WindowControl
            {
                SetBatching = on =>
                {
                    _worldDrawer.Textures.UsePages = on;
                    _worldDrawer.Batch.Enabled = on;
                },
            };
        Application.urlOpener = UrlOpener.For(options.Control);
    }

    /// <summary>Extra passes drawn after the world, in order (the overlay UI adds one).</summary>
    public List<Action> OverlayPasses { get; } = new();

    /// <summary>When set, receives the wall time of every frame (input, update, drawing, presenting), in milliseconds.</summary>
    public List<double>? FrameTimes { get; set; }

    /// <summary>When set, receives the draw calls and the textures drawn with of every frame.</summary>
    public List<(int calls, int textures)>? FrameDraws { get; set; }

    /// <summary>
    /// When set, an empty frame (the background cleared and the frame presented, nothing else) follows every frame of
    /// the game and its wall time goes here, in milliseconds: the floor of a frame's cost in the same run.
    /// </summary>
    public List<double>? EmptyFrameTimes { get; set; }

    /// <summary>Called with the world before each frame (benchmarks drive the game through it).</summary>
    public Action<World>? BeforeFrame { get; set; }

    public World World => _world;

    public int Run()
    {
        // The window's world is the current one of the main thread for the whole run (the loop, the boot, the error
        // screen); the package workers and the control reader never touch it.
        using var entered = _world.Enter();
        // raylib tells of its own doings on standard output; only its errors, unless asked.
        Raylib.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        Raylib.SetConfigFlags(_options.Unthrottled ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.Width, _options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            System.Console.Error.WriteLine("The window could not be opened.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        DrawCounter.Install();
        Raylib.SetTargetFPS(_options.Unthrottled ? 0 : 60);
        var audio = new RaylibAudio();
        AudioOutput.Backend = audio;
        try
        {
            try
            {
                return Play();
            }
            catch (Exception e)
            {
                // Whatever nobody expected: logged with its stack, told plainly, and the window says so until closed.
                string message = CrashLog.Message(e, CrashLog.Write(e));
                System.Console.Error.WriteLine(message);
                ShowError(message);
                return 1;
            }
        }
        finally
        {
            Assets.UnloadUnusedRequested -= _worldDrawer.Textures.ReleaseUnused;
            Fonts.Reset();
            _fonts?.Dispose();
            AudioOutput.Backend = SilentAudioBackend.Instance;
            audio.Dispose();
            _worldDrawer.Dispose();
            Raylib.CloseWindow();
        }
    }

    int Play()
    {
        try { _fonts = FontSet.Load(_options.FontPath); }
        catch (FontMissingException e)
        {
            System.Console.Error.WriteLine(e.Message);
            return 1;
        }
        Fonts.Metrics = _fonts;
        var ui = new UiDrawer(_worldDrawer.Textures, _worldDrawer.Batch, _fonts);
        OverlayPasses.Add(() => ui.Draw(_world));
        _world.Input.Source = new RaylibInput();
        Assets.UnloadUnusedRequested += _worldDrawer.Textures.ReleaseUnused;
        if (_options.Fault == "start") throw new InvalidOperationException("a fault asked for at start (--test-fault start)");

        UpdateScreen();
        if (_control is not null)
        {
            var probe = new SceneObject("WindowProbe");
            _world.KeepAcrossSceneLoads(probe);
            _probe = probe.AddComponent<WindowProbe>();
            _home = new HomeProbe(_world);
            _quests = new QuestProbe(_world);
        }
        if (_options.Demo) DemoScene.Build(_world);
        else
        {
            // The game starts in the lobby; --level N goes straight to that level.
            if (_options.Level is { } level)
            {
                try { new LevelsLoader(Match3LevelsList.Load(Path.Combine(Assets.Root, "Levels"))).GetCurrentLevelDesign(level); }
                catch (Exception e) when (e is LevelFormatException or ArgumentOutOfRangeException or InvalidOperationException)
                {
                    System.Console.Error.WriteLine("The level can't be opened: " + e.Message);
                    return 1;
                }
                MatchThreeScene.NextLevel = level;
            }
            HomeWalks.Still = _options.Still;
            MatchThreeScene.WithBoosterPanel = _options.BoosterPanel;
            var settings = GameSettingsData.Default();
            settings.IsDebug = _options.Debug;
            Log.IsDebugBuild = _options.Debug;
            if (_options.Quest is { } quest)
            {
                // A developer's run: the sample quests join the story, and the quest plays once the lobby is shown.
                settings.DaysList = SampleStory.AddTo(settings.DaysList);
                SampleStory.PlayWhenLobbyShown(_world, quest);
            }
            // The game starts in the boot scene; --level N goes on to that level once the boot is done.
            BootScene.Build(_world, new BootScene.Options { Settings = settings, DirectScene = _options.Level is null ? null : MatchThreeScene.SceneName });
        }
        if (_options.Events) _events = new WindowEvents(_options.ShotsFolder);
        _world.DrawPhase += Draw;

        int frame = 0;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose() && !Application.quitRequested)
        {
            _control?.ReadCommands(_probe);
            if (_control is { QuitAsked: true }) break;
            BeforeFrame?.Invoke(_world);
            if (_options.Fault == "frame" && frame == 1) throw new InvalidOperationException("a fault asked for in a frame (--test-fault frame)");
            UpdateScreen();
            float dt = _options.FixedFrameTime ?? (frame == 0 ? 1f / 60f : Raylib.GetFrameTime());
            FollowFocus();
            _world.Step(dt);
            frame++;
            if (!_options.Unthrottled) ApplyFrameSettings();
            if (_options.Popup is { } popup && Loader.Instance?.SceneLoader is { IsSwitching: false, CurrentSceneName: not null }) OpenOnce(popup);
            if (_probe is not null) _control!.Report(_probe.Describe() + " " + _home!.Describe() + " " + _quests!.Describe());
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            FrameTimes?.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start, now).TotalMilliseconds);
            FrameDraws?.Add((DrawCounter.LastCalls, DrawCounter.LastTextures));
            if (EmptyFrameTimes is not null) now = EmptyFrame(now);
            start = now;
            if (_options.Frames is { } n && frame >= n) break;
        }
        _world.Quit();
        if (_options.Report)
            System.Console.WriteLine("moves " + (SessionInfo.current?.GetMovesCount() ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>Clears the window and presents it; returns the time it ended, its wall time added to the list.</summary>
    long EmptyFrame(long start)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        DrawCounter.EndFrame();
        long end = System.Diagnostics.Stopwatch.GetTimestamp();
        EmptyFrameTimes!.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
        return end;
    }

    bool? _focused;
    bool _startupTold;

    /// <summary>
    /// The window losing or regaining the focus pauses or resumes the game (as a phone's app going to the
    /// background does). Changes count only once the window has had the focus, so a display without a window manager,
    /// which may never give it, pauses nothing.
    /// </summary>
    void FollowFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (_focused is null)
        {
            if (focused) _focused = true;
            return;
        }
        if (focused == _focused) return;
        _focused = focused;
        _world.Pause(!focused);
    }

    int _appliedFrameRate = 60;
    bool _vsync = true;

    /// <summary>The frame cap and the vertical sync the game chose.</summary>
    void ApplyFrameSettings()
    {
        int rate = Application.targetFrameRate;
        if (rate != _appliedFrameRate)
        {
            _appliedFrameRate = rate;
            Raylib.SetTargetFPS(Math.Max(0, rate));
        }
        bool vsync = QualitySettings.vSyncCount > 0;
        if (vsync == _vsync) return;
        _vsync = vsync;
        if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>The engine's screen is the game area of the window (nothing while the window is minimised).</summary>
    static void UpdateScreen()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var viewport = Raylib.IsWindowMinimized() ? new GameViewport(0, 0, 0, 0) : GameViewport.Fit(w, h);
        GameViewport.Current = viewport;
        Screen.width = viewport.Width;
        Screen.height = viewport.Height;
        Screen.orientation = w > h ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
    }

    void OpenOnce(string popup)
    {
        if (_popupOpened) return;
        _popupOpened = true;
        if (Loader.Instance?.PopupManager?.OpenPopup(popup) is null) System.Console.Error.WriteLine($"The popup {popup} can't be opened.");
    }

    void Draw()
    {
        _events?.BeforeDraw();
        Raylib.BeginDrawing();
        var viewport = GameViewport.Current;
        var camera = Camera.main;
        var bg = Convert.ToRaylib(camera?.backgroundColor ?? Qelvar.GameCore.Color.black);
        // The camera's background fills the game area; bars beside a narrowed game area stay black. Clearing
        // (with the scissor round the area) costs far less than drawing a rectangle over it.
        int windowW = Raylib.GetScreenWidth(), windowH = Raylib.GetScreenHeight();
        bool whole = viewport.X == 0 && viewport.Y == 0 && viewport.Width == windowW && viewport.Height == windowH;
        Raylib.ClearBackground(whole ? bg : Raylib_cs.Color.Black);
        if (!viewport.IsEmpty)
        {
            if (!whole)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(viewport.X, windowH - viewport.Y - viewport.Height, viewport.Width, viewport.Height);
                Raylib.ClearBackground(bg);
                Rlgl.DisableScissorTest();
            }
            viewport.Begin(windowH);
            if (camera is not null) _worldDrawer.Draw(_world, camera);
            foreach (var pass in OverlayPasses) pass();
            GameViewport.End(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        bool lastFrame = _options.Frames is { } n && _world.Time.frameCount >= n;
        if (_options.ScreenshotPath is { } path && lastFrame && !_screenshotTaken)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            _screenshotTaken = true;
        }
        _events?.AfterDraw();
        _control?.TakeShot(_probe);
        Raylib.EndDrawing();
        DrawCounter.EndFrame();
        _control?.TellDraws();
        if (_options.StartupTime && !_startupTold)
        {
            _startupTold = true;
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            System.Console.WriteLine("first frame " + since.TotalMilliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " ms after launch");
        }
    }

    /// <summary>After an unexpected error: the message on a plain screen until the window is closed (or told to quit).</summary>
    void ShowError(string message)
    {
        var lines = Wrap(message, 44);
        bool withFont = _fonts is not null;
        int shown = 0;
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                _control?.ReadCommands(null);
                if (_control is { QuitAsked: true }) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(24, 26, 40, 255));
                int y = 40;
                foreach (var line in lines)
                {
                    if (withFont) Raylib.DrawTextEx(_fonts!.Regular, line, new System.Numerics.Vector2(24, y), 20, 1, Raylib_cs.Color.RayWhite);
                    else Raylib.DrawText(line, 24, y, 20, Raylib_cs.Color.RayWhite);
                    y += 28;
                }
                _control?.TakeShot(null);
                Raylib.EndDrawing();
                _control?.Report("error=1");
                if (_options.Frames is { } n && ++shown >= n) break;
            }
        }
        catch (Exception e)
        {
            // Even the message could not be drawn: it has been told on standard error already.
            System.Console.Error.WriteLine("The error screen failed as well: " + e.Message);
        }
    }

    /// <summary>The text in lines of at most about <paramref name="width"/> characters, broken at spaces and at its own line breaks.</summary>
    static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new System.Text.StringBuilder();
            foreach (var word in paragraph.TrimEnd('\r').Split(' '))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > width)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                if (line.Length > 0) line.Append(' ');
                line.Append(word);
            }
            lines.Add(line.ToString());
        }
        return lines;
    }
}
