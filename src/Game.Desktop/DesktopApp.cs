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
    bool _screenshotTaken;
    /// <summary>The frame being drawn is the run's last (the level reached the moves it was to run until).</summary>
    bool _lastFrame;
    WindowEvents? _events;
    bool _popupOpened;

    public DesktopApp(Options options) => _options = options;

    /// <summary>Extra passes drawn after the world, in order (the overlay UI adds one).</summary>
    public List<Action> OverlayPasses { get; } = new();

    /// <summary>When set, receives the wall time of every frame (input, update, drawing, presenting), in milliseconds.</summary>
    public List<double>? FrameTimes { get; set; }

    /// <summary>Called with the world before each frame (benchmarks drive the game through it).</summary>
    public Action<World>? BeforeFrame { get; set; }

    public World World => _world;

    public int Run()
    {
        Raylib.SetConfigFlags(_options.Unthrottled ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(_options.Width, _options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            System.Console.Error.WriteLine("The window could not be opened.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(_options.Unthrottled ? 0 : 60);
        FontSet? fonts = null;
        var audio = new RaylibAudio();
        AudioOutput.Backend = audio;
        try
        {
            try { fonts = FontSet.Load(_options.FontPath); }
            catch (FontMissingException e)
            {
                System.Console.Error.WriteLine(e.Message);
                return 1;
            }
            Fonts.Metrics = fonts;
            var ui = new UiDrawer(_worldDrawer.Textures, fonts);
            OverlayPasses.Add(() => ui.Draw(_world));
            _world.Input.Source = new RaylibInput();
            Assets.UnloadUnusedRequested += _worldDrawer.Textures.ReleaseUnused;

            UpdateScreen();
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
                StandInBoot.Build(_world, _options.Level is null ? "Lobby" : MatchThreeScene.SceneName);
                if (_options.Popup is { } popup)
                    Loader.Instance!.SceneLoader!.SceneCompleteLoad += _ => OpenOnce(popup);
            }
            if (_options.Events) _events = new WindowEvents(_options.ShotsFolder);
            _world.DrawPhase += Draw;

            int frame = 0;
            int? waiting = null;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            while (!Raylib.WindowShouldClose() && !Application.quitRequested)
            {
                BeforeFrame?.Invoke(_world);
                UpdateScreen();
                float dt = _options.FixedFrameTime ?? (frame == 0 ? 1f / 60f : Raylib.GetFrameTime());
                _world.Step(dt);
                frame++;
                long now = System.Diagnostics.Stopwatch.GetTimestamp();
                FrameTimes?.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start, now).TotalMilliseconds);
                start = now;
                if (_lastFrame || (_options.Frames is { } n && frame >= n)) break;
                var nowWaiting = MatchThreeScene.WaitingMoves();
                if (nowWaiting is { } moves && nowWaiting != waiting)
                {
                    if (_options.Report) System.Console.WriteLine("waiting " + moves.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    // The next frame shows the board as it waits, and ends the run.
                    if (moves == _options.UntilMoves) _lastFrame = true;
                }
                waiting = nowWaiting;
            }
            _world.Quit();
            if (_options.Report)
                System.Console.WriteLine("moves " + (SessionInfo.current?.GetMovesCount() ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        finally
        {
            Assets.UnloadUnusedRequested -= _worldDrawer.Textures.ReleaseUnused;
            Fonts.Reset();
            fonts?.Dispose();
            AudioOutput.Backend = SilentAudioBackend.Instance;
            audio.Dispose();
            _worldDrawer.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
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

        bool lastFrame = _lastFrame || (_options.Frames is { } n && _world.Time.frameCount >= n);
        if (_options.ScreenshotPath is { } path && lastFrame && !_screenshotTaken)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            _screenshotTaken = true;
        }
        _events?.AfterDraw();
        Raylib.EndDrawing();
    }
}
