using System.Globalization;
using System.Numerics;
using System.Text;
using Qelvar.GameCore;

namespace Qelvar.Desktop;

/// <summary>
/// The lobby's home in "key=value" words, added to the status line of <see cref="WindowControl"/> (the window tests
/// wait on them): "home" is none (no home in the scene), loading or ready (the saved home applied); "house" the
/// house's window point (x,y, y from the top); "chooser" none or the name of the object whose looks it offers;
/// "view" the camera's x,y and zoom; "gesture" what the camera's input does (Nothing, CameraMove or CameraZoom).
/// </summary>
sealed class HomeProbe
{
    readonly World _world;
    readonly StringBuilder _line = new();
    IsoField? _field;
    CameraController? _camera;
    SelectUI? _chooser;

    public HomeProbe(World world) => _world = world;

    /// <summary>The home's state now.</summary>
    public string Describe()
    {
        if (!_field.IsAlive() || !_camera.IsAlive() || !_chooser.IsAlive())
        {
            // Not in the lobby, or it has just come: find its home.
            _field = _world.FindObjectOfType<IsoField>();
            _camera = _world.FindObjectOfType<CameraController>();
            _chooser = _world.FindObjectOfType<SelectUI>(true);
        }
        _line.Clear();
        if (!_field.IsAlive() || !_camera.IsAlive() || !_chooser.IsAlive())
            return _line.Append("home=none house=none chooser=none view=none gesture=Nothing").ToString();
        var field = _field!;
        var camera = _camera!;
        var inv = CultureInfo.InvariantCulture;
        _line.Append(field.IsLoaded ? "home=ready" : "home=loading");
        var house = field.GetIsoFieldObjectByName("House");
        var view = camera.PlayerCamera;
        if (house is null || view is null) _line.Append(" house=none");
        else
        {
            var p = view.WorldToScreenPoint(house.Transform.Position + new Vector3(0, -0.2f, 0));
            var area = GameViewport.Current;
            _line.Append(inv, $" house={Round(area.X + p.X)},{Round(area.Y + area.Height - p.Y)}");
        }
        _line.Append(" chooser=").Append(_chooser!.IsOpen ? Word(_chooser.CurrentObject?.Name) : "none");
        _line.Append(inv, $" view={camera.Position.X:F3},{camera.Position.Y:F3},{camera.Zoom:F3}");
        _line.Append(" gesture=").Append(camera.CurrentInputState.ToString());
        return _line.ToString();
    }

    static int Round(float v) => (int)MathF.Round(v);

    /// <summary>A name as one word of the status line.</summary>
    static string Word(string? name) => string.IsNullOrEmpty(name) ? "unnamed" : name.Replace(' ', '_');
}
