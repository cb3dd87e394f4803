using System.Globalization;
using System.Numerics;
using Qelvar.GameCore;

namespace Qelvar.Desktop;

/// <summary>
/// With --report, the lobby's home tells what happens as it happens, one line each on the standard output
/// (the window tests wait for these): "home ready house X Y" (the house's window point, y from the top) once the
/// saved home is applied, "chooser opened NAME" and "chooser closed", and "camera moved X Y ZOOM" when a gesture
/// that moved the camera has ended.
/// </summary>
sealed class HomeReport
{
    readonly World _world;
    IsoField? _field;
    CameraController? _camera;
    SelectUI? _chooser;
    bool _ready, _open;
    CameraController.InputState _state;
    Vector3 _gestureStart;
    float _zoomStart;

    public HomeReport(World world) => _world = world;

    public void AfterFrame()
    {
        if (!_field.IsAlive() || !_camera.IsAlive() || !_chooser.IsAlive())
        {
            // Not in the lobby, or it has just come: find its home.
            _field = _world.FindObjectOfType<IsoField>();
            _camera = _world.FindObjectOfType<CameraController>();
            _chooser = _world.FindObjectOfType<SelectUI>(true);
            _ready = _open = false;
            _state = CameraController.InputState.Nothing;
            if (!_field.IsAlive() || !_camera.IsAlive() || !_chooser.IsAlive()) return;
        }
        var field = _field!;
        var camera = _camera!;
        if (!_ready && field.IsLoaded)
        {
            _ready = true;
            var house = field.GetIsoFieldObjectByName("House");
            var view = camera.PlayerCamera;
            var p = house is null || view is null ? Vector3.Zero : view.WorldToScreenPoint(house.Transform.Position + new Vector3(0, -0.2f, 0));
            var area = GameViewport.Current;
            Say($"home ready house {Round(area.X + p.X)} {Round(area.Y + area.Height - p.Y)}");
        }
        bool open = _chooser!.IsOpen;
        if (open != _open)
        {
            _open = open;
            Say(open ? "chooser opened " + (_chooser.CurrentObject?.Name ?? "") : "chooser closed");
        }
        var state = camera.CurrentInputState;
        if (_state == CameraController.InputState.Nothing && state != CameraController.InputState.Nothing)
        {
            _gestureStart = camera.Position;
            _zoomStart = camera.Zoom;
        }
        else if (_state != CameraController.InputState.Nothing && state == CameraController.InputState.Nothing
                 && (camera.Position != _gestureStart || camera.Zoom != _zoomStart))
            Say(FormattableString.Invariant($"camera moved {camera.Position.X:F3} {camera.Position.Y:F3} {camera.Zoom:F3}"));
        _state = state;
    }

    static string Round(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    static void Say(string line)
    {
        System.Console.Out.WriteLine(line);
        System.Console.Out.Flush();
    }
}

/// <summary>
/// With --control, lines typed on the standard input steer the window: "screenshot FILE" saves the next frame
/// drawn to the file and answers "screenshot FILE" when it is written; "quit" closes the window.
/// </summary>
sealed class ControlChannel
{
    readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines = new();

    public ControlChannel()
    {
        var reader = new Thread(() =>
        {
            try
            {
                for (var line = System.Console.In.ReadLine(); line is not null; line = System.Console.In.ReadLine())
                    _lines.Enqueue(line.Trim());
            }
            catch (IOException) { }
        }) { IsBackground = true, Name = "control" };
        reader.Start();
    }

    public bool TryTake(out string line) => _lines.TryDequeue(out line!);
}
