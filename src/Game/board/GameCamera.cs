using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The match-three scene's orthographic camera: it sizes and places itself so that the level's field window fills
/// the HUD's field area (<see cref="FieldArea"/>), at once after a screen change or as a move onto the session's
/// active area.
/// </summary>
public sealed partial class GameCamera : Component
{
    static GameCamera? _main { get => _mainOfWorld.Value; set => _mainOfWorld.Value = value; }
    static readonly PerWorldValue<GameCamera?> _mainOfWorld = new();
    static Camera? _camera { get => _cameraOfWorld.Value; set => _cameraOfWorld.Value = value; }
    static readonly PerWorldValue<Camera?> _cameraOfWorld = new();

    /// <summary>The last created field camera.</summary>
    public static GameCamera? Main => _main.IsAlive() ? _main.OfCurrentWorld() : null;

    /// <summary>The camera component of <see cref="Main"/>.</summary>
    public static Camera? camera => _camera.IsAlive() ? _camera.OfCurrentWorld() : null;

    [Runtime] bool _animate;
    [Runtime] Vector3 _targetPosition;
    [Runtime] float _targetSize;

    /// <summary>Raised when a show move ends.</summary>
    public event Action? MoveAnimationEnd;

    /// <summary>Whether a show or hide move is running.</summary>
    public bool IsMoving => _animate;

    protected internal override void OnCreated()
    {
        _main = this;
        _camera = GetComponent<Camera>();
        UIAssistant.onScreenResize.Add(OnScreenResize);
        OnScreenResize();
    }

    protected internal override void OnDestroy()
    {
        UIAssistant.onScreenResize.Remove(OnScreenResize);
        if (ReferenceEquals(_main, this))
        {
            _main = null;
            _camera = null;
        }
    }

    Camera? Cam => GetComponent<Camera>();

    static float CellSize => SlotRenderer.CellSize;

    /// <summary>The half-height that fits the design's field window into the field area; null without a session or a measurable area.</summary>
    public float? GetTargetSize()
    {
        var design = SessionInfo.current?.design;
        if (design is null) return null;
        var window = design.activeArea;
        return TargetSize(window.size, CellSize, FieldArea.screen_size, FieldArea.size, Screen.width, Screen.height);
    }

    /// <summary>Measures the field area again, then sizes and places the camera at once over rows 0 to H-1 of the active area's columns.</summary>
    public void OnScreenResize()
    {
        // A camera of a world left behind (tests start fresh worlds) has nothing to frame.
        if (!ReferenceEquals(World, World.Current) || this == null) return;
        var area = FieldArea.main;
        if (area == null) return;
        area!.UpdateParameters();
        var session = SessionInfo.current;
        var cam = Cam;
        if (session is null || cam == null) return;
        if (GetTargetSize() is not { } size) return;
        var a = session.activeArea;
        var centre = new Vector2(a.position.x + a.width * 0.5f, session.design.activeArea.height * 0.5f);
        if (FramePosition(centre, CellSize, size, FieldArea.position, FieldArea.screen_size, Screen.width, Screen.height) is not { } p) return;
        cam!.orthographicSize = size;
        Transform.Position = p;
    }

    /// <summary>Moves the camera, as a routine, to frame the session's active area; a running move takes the new target.</summary>
    public void ShowField(float speed)
    {
        var session = SessionInfo.current;
        if (session is null || GetTargetSize() is not { } size) return;
        var a = session.activeArea;
        var centre = new Vector2(a.position.x + a.width * 0.5f, a.position.y + session.design.activeArea.height * 0.5f);
        if (FramePosition(centre, CellSize, size, FieldArea.position, FieldArea.screen_size, Screen.width, Screen.height) is not { } p) return;
        _targetSize = size;
        _targetPosition = p;
        if (!_animate) StartRoutine(ShowRoutine(speed));
    }

    IEnumerator ShowRoutine(float speed)
    {
        if (_animate) yield break;
        _animate = true;
        while (FieldArea.main == null) yield return null;
        FieldArea.main!.UpdateParameters();
        var cam = Cam;
        if (cam != null) cam!.orthographicSize = _targetSize;
        while (Vector3.DistanceSquared(Transform.Position, _targetPosition) >= 1e-10f)
        {
            Transform.Position = MoveTowards(Transform.Position, _targetPosition, Time.unscaledDeltaTime * speed * CellSize);
            yield return null;
        }
        _animate = false;
        MoveAnimationEnd?.Invoke();
    }

    /// <summary>Places the camera at once at x = half the active area's width (in whole cells), the given y, with the given size.</summary>
    public void SetPosition(float y, float size)
    {
        int width = SessionInfo.current?.activeArea.width ?? 0;
        Transform.Position = new Vector3(width / 2, y, Depth);
        var cam = Cam;
        if (cam != null) cam!.orthographicSize = size;
    }

    /// <summary>Slides the camera 5 world units to the left, slow at both ends.</summary>
    public IEnumerator HideFieldRoutine()
    {
        while (_animate) yield return null;
        _animate = true;
        float t = 0;
        var start = Transform.Position;
        var target = start + new Vector3(-5f, 0, 0);
        while (t < 1f)
        {
            t += (0.5f - MathF.Abs(0.5f - t) + 0.05f) * Time.unscaledDeltaTime * 6f;
            Transform.Position = Vector3.Lerp(start, target, Math.Min(t, 1f));
            if (t < 1f) yield return null;
        }
        _animate = false;
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float length = d.Length();
        if (length <= step || length == 0) return to;
        return from + d / length * step;
    }
}
