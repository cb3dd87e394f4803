using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>Where the lobby camera keeps its view between runs.</summary>
public interface ILobbyCameraStore
{
    Vector3 Position { get; }
    float Zoom { get; }
    void Save(Vector3 position, float zoom);
}

/// <summary>
/// The lobby camera's view in the preference store, under the keys of the player resources "cameraPosition"
/// (floats "cameraPosition_x", "_y", "_z", 0 by default) and "cameraZoom" (a float, 10 by default, at least 1).
/// </summary>
public sealed class PreferenceCameraStore : ILobbyCameraStore
{
    public const string PositionKey = "cameraPosition";
    public const string ZoomKey = "cameraZoom";
    public const float DefaultZoom = 10f;
    public const float MinimumZoom = 1f;

    public Vector3 Position => new(
        PlayerPrefs.GetFloat(PositionKey + "_x"), PlayerPrefs.GetFloat(PositionKey + "_y"), PlayerPrefs.GetFloat(PositionKey + "_z"));

    public float Zoom => PlayerPrefs.GetFloat(ZoomKey, DefaultZoom);

    public void Save(Vector3 position, float zoom)
    {
        PlayerPrefs.SetFloat(PositionKey + "_x", position.X);
        PlayerPrefs.SetFloat(PositionKey + "_y", position.Y);
        PlayerPrefs.SetFloat(PositionKey + "_z", position.Z);
        PlayerPrefs.SetFloat(ZoomKey, Math.Max(MinimumZoom, zoom));
        PlayerPrefs.Save();
    }
}

/// <summary>
/// The lobby camera: one finger drags the map (and the map glides on while the finger rests after a drag), two
/// fingers pinch the zoom, which may overshoot its range by <see cref="_zoomOffset"/> and springs back when the
/// fingers lift. The view stays inside the map's bounds. Quests move, zoom and attach it to a person. Touches that
/// begin on the HUD are ignored, and a lock counter switches touches off while a quest or popup runs. "Zoom" is the
/// orthographic size (half the view's height in world units). The view is saved when the game pauses or quits.
/// Input states: Nothing -> CameraMove (a finger down off the HUD) -> CameraZoom (a second finger) -> CameraMove
/// (back to one finger) -> Nothing (no finger left).
/// </summary>
public sealed class CameraController : Component
{
    public enum InputState
    {
        Nothing = 0,
        CameraMove = 1,
        CameraZoom = 2,
    }

    public float _cameraMoveSpeed = -0.005f;
    public float _cameraZoomSpeed = 0.007f;
    public float _minZoom = 1f;
    public float _maxZoom = 10f;
    public float _zoomOffset = 0.5f;
    public float _zoomChangeSpeed = 20f;
    public float _zoomChangeSpeedMin = 1f;
    public AnimationCurve _moveCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve _zoomCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>The HUD's ray caster: a touch that begins on the HUD does not move the camera.</summary>
    public GraphicRaycaster? _uiRaycaster;
    public float _moveSubstractor = 0.75f;
    public float _cameraKeepMoveDistance = -0.2f;
    public float _cameraKeepMoveAfterTouchTime = -0.07f;
    /// <summary>
    /// The glide's shape: each frame the camera goes to this share of the way (read at 1 - 0.75 x the share still
    /// left). This one starts at 5 % of the way and leaves 95 % of the rest each frame, ending on the destination.
    /// </summary>
    public AnimationCurve _cameraKeepMoveCurve = AnimationCurve.Polyline((0f, 0f), (0.25f, 0.05f), (1f, 1f));
    public float _defaultZoom = 6f;
    public float _defaultZoomTime = 1f;
    public float _tabletSubZoom = 2f;
    /// <summary>The map whose extent bounds the view; the single live one when unset.</summary>
    public MapController? _mapController;

    [Runtime] Camera? _playerCamera;
    [Runtime] InputState _сurrentInputState;
    [Runtime] bool _uiClick;
    [Runtime] float _leftMapArea, _rightMapArea, _topMapArea, _botMapArea;
    [Runtime] float _leftCameraArea, _rightCameraArea, _topCameraArea, _bottomCameraArea;
    [Runtime] bool _isCameraPositionChanged;
    [Runtime] Vector3 _lastMoveMousePosition;
    [Runtime] Loader? _loader;
    [Runtime] QuestController? _questController;
    [Runtime] int _lock;
    [Runtime] Vector3 _cameraDestinationPosition, _cameraStartPosition;
    [Runtime] float _waitMoveTime;
    [Runtime] Routine? _followRoutine;
    [Runtime] Routine? _moveRoutine;
    [Runtime] Action? _moveCallback;
    [Runtime] public float lastTouchesDist = -1f;

    /// <summary>Raised after the view moved, with the half diagonal of the view and the camera's (x, y, 0).</summary>
    public event Action<float, Vector3>? OnCameraPositionChanged;

    /// <summary>Where the view is kept between runs (the preference keys of the camera resources by default).</summary>
    public ILobbyCameraStore ViewStore { get; set; } = new PreferenceCameraStore();

    public InputState CurrentInputState => _сurrentInputState;
    public int LockCount => _lock;
    public bool IsLocked => _lock > 0;
    public bool IsMoving => _moveRoutine is { IsDone: false };
    public bool IsFollowing => _followRoutine is { IsDone: false };
    public Camera? PlayerCamera => _playerCamera;

    public float Zoom
    {
        get => _playerCamera?.orthographicSize ?? 0f;
        private set { if (_playerCamera is not null) _playerCamera.orthographicSize = value; }
    }

    public Vector3 Position
    {
        get => Transform.Position;
        private set => Transform.Position = value;
    }

    /// <summary>The range allowed for the camera's centre at the current zoom: left, right, bottom, top.</summary>
    public (float left, float right, float bottom, float top) CameraArea => (_leftCameraArea, _rightCameraArea, _bottomCameraArea, _topCameraArea);

    /// <summary>The map's edges: left, right, bottom, top.</summary>
    public (float left, float right, float bottom, float top) MapArea => (_leftMapArea, _rightMapArea, _botMapArea, _topMapArea);

    protected internal override void Awake()
    {
        _playerCamera = GetComponent<Camera>();
        _loader = Loader.Instance;
        CalculateMapBounds();
        ListenComponents();
        LoadCameraPosition();
        if (_loader?.SceneLoader is { } scenes) scenes.SceneStartLoad += OnSceneStartLoad;
    }

    /// <summary>
    /// While a popup is open or a quest runs the camera takes no touches: each popup opened, quest started and
    /// activation started locks once; each popup closed or covered, quest completed and activation complete unlocks
    /// once. (A controller built after the camera is listened to from then on.)
    /// </summary>
    void ListenComponents()
    {
        if (_loader?.PopupManager is { } popups)
        {
            popups.OnPopupOpen += OnPopupOpen;
            popups.OnPopupClose += OnPopupClose;
        }
        ListenQuests();
    }

    void ListenQuests()
    {
        if (_questController is not null || _loader?.QuestController is not { } quests) return;
        _questController = quests;
        quests.QuestStart += OnQuestStart;
        quests.QuestActivationStart += OnQuestStart;
        quests.QuestCompleted += OnQuestEnd;
        quests.QuestActivationComplete += OnQuestEnd;
    }

    void OnPopupOpen(Popup popup) => CameraTurnOffTouches();

    void OnPopupClose(Popup popup) => CameraTurnOnTouches();

    void OnQuestStart(QuestModel quest) => CameraTurnOffTouches();

    void OnQuestEnd(QuestModel quest) => CameraTurnOnTouches();

    /// <summary>A scene switch begins: the camera stops listening for it and saves its view.</summary>
    void OnSceneStartLoad(string sceneName)
    {
        if (_loader?.SceneLoader is { } scenes) scenes.SceneStartLoad -= OnSceneStartLoad;
        SaveCurrentPosition();
    }

    protected internal override void OnDestroy()
    {
        if (_loader?.PopupManager is { } popups)
        {
            popups.OnPopupOpen -= OnPopupOpen;
            popups.OnPopupClose -= OnPopupClose;
        }
        if (_questController is { } quests)
        {
            quests.QuestStart -= OnQuestStart;
            quests.QuestActivationStart -= OnQuestStart;
            quests.QuestCompleted -= OnQuestEnd;
            quests.QuestActivationComplete -= OnQuestEnd;
            _questController = null;
        }
        if (_loader?.SceneLoader is { } scenes) scenes.SceneStartLoad -= OnSceneStartLoad;
    }

    void LoadCameraPosition()
    {
        SetCameraPosition(ViewStore.Position, null);
        SetCameraZoom(ViewStore.Zoom, false, null);
    }

    protected internal override void OnApplicationPause(bool paused) => SaveCurrentPosition();

    protected internal override void OnApplicationQuit() => SaveCurrentPosition();

    protected internal override void Update()
    {
        if (_questController is null) ListenQuests();
        InternalUpdate();
        if (_isCameraPositionChanged) CameraPosChange();
    }

    // ---- for quests and the lobby ----

    /// <summary>Stops a follow and puts the camera's centre on the position, clamped into the view's range; then calls back.</summary>
    public void SetCameraPosition(Vector3 position, Action? callback)
    {
        StopFollow();
        CalculateCameraBounds();
        Position = ClampCameraPosition(position);
        CameraPosChange();
        callback?.Invoke();
    }

    /// <summary>Sets the zoom (with the tablet addition when asked), clamped into its range, and clamps the position again; then calls back.</summary>
    public void SetCameraZoom(float zoom, bool checkResolution, Action? callback)
    {
        if (checkResolution) zoom = CheckResolutionZoom(zoom);
        Zoom = ClampCameraZoom(zoom);
        CalculateCameraBounds();
        Position = ClampCameraPosition(Position);
        CameraPosChange();
        callback?.Invoke();
    }

    /// <summary>Moves and zooms the camera to a clamped destination over a time; the callback runs when it is there. A move already running ends first (its callback runs).</summary>
    public void CameraMoveAndZoom(Vector3 destination, float zoom, float time, Action? callback)
    {
        StopFollow();
        zoom = ClampCameraZoom(CheckResolutionZoom(zoom));
        CalculateCameraBounds(zoom);
        var to = ClampCameraPosition(destination);
        CalculateCameraBounds();
        StartMove(to, zoom, time, callback);
    }

    /// <summary>Zooms to the default zoom where the camera stands (no tablet addition, no clamping, a follow goes on).</summary>
    public void MoveToDefaultZoom(Action? callback) => StartMove(Position, _defaultZoom, _defaultZoomTime, callback);

    void StartMove(Vector3 to, float zoom, float time, Action? callback)
    {
        EndRunningMove();
        _moveCallback = callback;
        _moveRoutine = StartRoutine(MoveAndZoomRoutine(to, zoom, time));
    }

    /// <summary>Ends the running move where it stands; its callback still runs.</summary>
    void EndRunningMove()
    {
        if (_moveRoutine is { IsDone: false }) _moveRoutine.Stop();
        _moveRoutine = null;
        var callback = _moveCallback;
        _moveCallback = null;
        callback?.Invoke();
    }

    IEnumerator MoveAndZoomRoutine(Vector3 destination, float zoom, float time)
    {
        float s0 = Zoom;
        var p0 = Position;
        float remaining = time;
        while (remaining > 0f)
        {
            float t = 1f - remaining / time;
            float z = s0 + (zoom - s0) * _zoomCurve.Evaluate(t);
            float c = _moveCurve.Evaluate(t);
            var l = p0 + (destination - p0) * c;
            float k = s0 == 0f ? 1f : z / s0;
            Zoom = z;
            Position = new Vector3(destination.X - k * (destination.X - l.X), destination.Y - k * (destination.Y - l.Y), Position.Z);
            _isCameraPositionChanged = true;
            yield return null;
            remaining -= Time.deltaTime;
        }
        Position = new Vector3(destination.X, destination.Y, Position.Z);
        Zoom = zoom;
        CalculateCameraBounds();
        _isCameraPositionChanged = true;
        _moveRoutine = null;
        var callback = _moveCallback;
        _moveCallback = null;
        callback?.Invoke();
    }

    /// <summary>Keeps the camera's centre on the target every frame (beyond the map's range too) until stopped; a missing target does nothing.</summary>
    public void CameraFollowObject(Transform? follow)
    {
        if (!follow.IsAlive()) return;
        StopFollow();
        _followRoutine = StartRoutine(Follow(follow!));
    }

    IEnumerator Follow(Transform target)
    {
        while (target.IsAlive())
        {
            var p = target.Position;
            Position = new Vector3(p.X, p.Y, Position.Z);
            _isCameraPositionChanged = true;
            yield return null;
        }
    }

    public void StopFollow()
    {
        if (_followRoutine is { IsDone: false }) _followRoutine.Stop();
        _followRoutine = null;
    }

    public void CameraTurnOffTouches() => _lock++;

    /// <summary>One hold of the lock less (never below none: an end heard without its start, by a camera made meanwhile, frees nothing).</summary>
    public void CameraTurnOnTouches() => _lock = Math.Max(0, _lock - 1);

    /// <summary>Stores the camera's position and zoom.</summary>
    public void SaveCurrentPosition() => ViewStore.Save(Position, Zoom);

    // ---- bounds ----

    /// <summary>The map's edges from the map controller, then the view's range for the current zoom.</summary>
    public void CalculateMapBounds()
    {
        var map = _mapController.IsAlive() ? _mapController : _mapController = ComponentProvider.Instance?.GetCachedComponent(typeof(MapController)) as MapController ?? World.FindObjectOfType<MapController>();
        if (map is not null)
        {
            map.CalculateBorders(out var leftTop, out var rightBottom, out float extentsHorizontal, out float extentsVertical);
            _leftMapArea = leftTop.X - extentsHorizontal;
            _rightMapArea = rightBottom.X + extentsHorizontal;
            _topMapArea = leftTop.Y + extentsVertical;
            _botMapArea = rightBottom.Y - extentsVertical;
        }
        CalculateCameraBounds();
    }

    public void CalculateCameraBounds() => CalculateCameraBounds(Zoom);

    /// <summary>
    /// The range of the camera's centre at a zoom: the map's edges less half the view. A view wider (or taller)
    /// than the map is centred on it in that direction.
    /// </summary>
    public void CalculateCameraBounds(float cameraSize)
    {
        float w = Screen.width, h = Screen.height;
        float halfWidth = h > 0 ? w * cameraSize / h : 0f;
        _leftCameraArea = _leftMapArea + halfWidth;
        _rightCameraArea = _rightMapArea - halfWidth;
        _topCameraArea = _topMapArea - cameraSize;
        _bottomCameraArea = _botMapArea + cameraSize;
        if (_leftCameraArea > _rightCameraArea) _leftCameraArea = _rightCameraArea = (_leftMapArea + _rightMapArea) / 2f;
        if (_bottomCameraArea > _topCameraArea) _bottomCameraArea = _topCameraArea = (_botMapArea + _topMapArea) / 2f;
    }

    public Vector3 ClampCameraPosition(Vector3 position) => new(
        Math.Clamp(position.X, _leftCameraArea, _rightCameraArea),
        Math.Clamp(position.Y, _bottomCameraArea, _topCameraArea),
        Position.Z);

    public float ClampCameraZoom(float zoom) => Math.Clamp(zoom, _minZoom, _maxZoom);

    /// <summary>On a screen narrower than 1.35 wide to 1 high the quest zooms get <see cref="_tabletSubZoom"/> more.</summary>
    public float CheckResolutionZoom(float zoom) =>
        Screen.height > 0 && (float)Screen.width / Screen.height < 1.35f ? zoom + _tabletSubZoom : zoom;

    // ---- the gestures ----

    public void InternalUpdate()
    {
        if (_lock > 0) return;
        int touches = Input.touchCount;
        switch (_сurrentInputState)
        {
            case InputState.Nothing:
                if (touches == 1 && Input.GetMouseButtonDown(0))
                {
                    _lastMoveMousePosition = Input.mousePosition;
                    _uiClick = IsUIClick();
                    if (_uiClick) { SpringBack(); return; }
                    _сurrentInputState = InputState.CameraMove;
                    // A new drag starts with no glide of an old one.
                    _cameraStartPosition = _cameraDestinationPosition = Position;
                    _waitMoveTime = 0f;
                    break;
                }
                if (touches == 2)
                {
                    StartPinch();
                    break;
                }
                SpringBack();
                return;
            case InputState.CameraMove:
                if (Input.GetMouseButton(0))
                {
                    if (touches == 2) { StartPinch(); break; }
                    if (!_uiClick) Drag();
                }
                break;
            case InputState.CameraZoom:
                if (touches == 2) Pinch();
                else if (touches == 1)
                {
                    _lastMoveMousePosition = Input.mousePosition;
                    _сurrentInputState = InputState.CameraMove;
                }
                break;
        }
        // Once no finger is left the gesture ends and the zoom springs back into its range.
        if (touches > 0) return;
        _uiClick = false;
        _сurrentInputState = InputState.Nothing;
        SpringBack();
    }

    void StartPinch()
    {
        lastTouchesDist = TouchDistance();
        _сurrentInputState = InputState.CameraZoom;
    }

    static float TouchDistance() => Vector2.Distance(Input.GetTouch(0).position, Input.GetTouch(1).position);

    void Drag()
    {
        var before = Position;
        var p = Input.mousePosition;
        if (p == _lastMoveMousePosition)
        {
            _waitMoveTime += Time.deltaTime;
            if (_waitMoveTime > _cameraKeepMoveAfterTouchTime) KeepMoveCamera();
        }
        else
        {
            _waitMoveTime = 0f;
            float s = Zoom;
            var d = p - _lastMoveMousePosition;
            float x = Math.Clamp(Position.X + _cameraMoveSpeed * d.X * s / _minZoom, _leftCameraArea, _rightCameraArea);
            float y = Math.Clamp(Position.Y + _cameraMoveSpeed * d.Y * s / _minZoom, _bottomCameraArea, _topCameraArea);
            Position = new Vector3(x, y, Position.Z);
            _cameraStartPosition = Position;
            _cameraDestinationPosition = ClampCameraPosition(Position + d * _cameraKeepMoveDistance * s / _minZoom);
        }
        if (Position != before && OnCameraPositionChanged is not null) _isCameraPositionChanged = true;
        _lastMoveMousePosition = Input.mousePosition;
    }

    void Pinch()
    {
        float distance = TouchDistance();
        if (lastTouchesDist > 0f)
        {
            Zoom = Math.Clamp(Zoom - _cameraZoomSpeed * (distance - lastTouchesDist), _minZoom - _zoomOffset, _maxZoom + _zoomOffset);
            CalculateCameraBounds();
            Position = ClampCameraPosition(Position);
            _isCameraPositionChanged = true;
        }
        lastTouchesDist = distance;
    }

    /// <summary>A zoom beyond its range returns to it, faster the farther out it is (at least <see cref="_zoomChangeSpeedMin"/> a second).</summary>
    void SpringBack()
    {
        float s = Zoom;
        if (s > _maxZoom)
        {
            float d = Math.Min(s - _maxZoom, _zoomOffset);
            float rate = Math.Max(d * d * _zoomChangeSpeed, _zoomChangeSpeedMin);
            s = Math.Max(s - rate * Time.deltaTime, _maxZoom);
        }
        else if (s < _minZoom)
        {
            float d = Math.Min(_minZoom - s, _zoomOffset);
            float rate = Math.Max(d * d * _zoomChangeSpeed, _zoomChangeSpeedMin);
            s = Math.Min(s + rate * Time.deltaTime, _minZoom);
        }
        else return;
        Zoom = s;
        CalculateCameraBounds();
    }

    /// <summary>The glide towards the drag's destination while the finger rests, slowing as it gets there.</summary>
    public void KeepMoveCamera()
    {
        var start = _cameraStartPosition;
        var destination = _cameraDestinationPosition;
        float total = Vector2.Distance(new Vector2(destination.X, destination.Y), new Vector2(start.X, start.Y));
        float travelled = Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(Position.X, Position.Y));
        float r = total <= 0f ? 0f : Math.Clamp((total - travelled) / total, 0f, 1f);
        if (r <= 0f) return;
        float c = _cameraKeepMoveCurve.Evaluate(1f - r * _moveSubstractor);
        var target = new Vector3(start.X + (destination.X - start.X) * c, start.Y + (destination.Y - start.Y) * c, Position.Z);
        if (target != Position)
        {
            Position = target;
            _isCameraPositionChanged = true;
        }
        else Position = new Vector3(destination.X, destination.Y, Position.Z);
    }

    /// <summary>Whether the HUD's ray caster finds an element under the pointer (false without a ray caster).</summary>
    public bool IsUIClick()
    {
        if (!_uiRaycaster.IsAlive()) return false;
        var hits = new List<RaycastResult>();
        _uiRaycaster!.Raycast(new Vector2(Input.mousePosition.X, Input.mousePosition.Y), hits);
        return hits.Count > 0;
    }

    /// <summary>Reports the view's move: the half diagonal of the view and the camera's (x, y, 0).</summary>
    public void CameraPosChange()
    {
        _isCameraPositionChanged = false;
        float halfHeight = Zoom;
        float halfWidth = Screen.height > 0 ? halfHeight * Screen.width / Screen.height : 0f;
        float halfDiagonal = MathF.Sqrt(halfWidth * halfWidth + halfHeight * halfHeight);
        OnCameraPositionChanged?.Invoke(halfDiagonal, new Vector3(Position.X, Position.Y, 0f));
    }
}

/// <summary>The lobby map: its pictures give the extent the camera's view stays inside.</summary>
public sealed class MapController : Component
{
    public List<SpriteRenderer> _mapFragments = new();

    /// <summary>
    /// The map's corners and half extents: the box around every fragment's picture, given as its top-left and
    /// bottom-right corners with no extents (one fragment: its own box).
    /// </summary>
    public void CalculateBorders(out Vector3 leftTop, out Vector3 rightBottom, out float extentsHorizontal, out float extentsVertical)
    {
        extentsHorizontal = extentsVertical = 0f;
        float left = float.MaxValue, right = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
        foreach (var f in _mapFragments)
        {
            if (!f.IsAlive()) continue;
            var b = f.bounds;
            left = Math.Min(left, b.min.X);
            right = Math.Max(right, b.max.X);
            bottom = Math.Min(bottom, b.min.Y);
            top = Math.Max(top, b.max.Y);
        }
        if (left > right)
        {
            leftTop = rightBottom = Transform.Position;
            return;
        }
        leftTop = new Vector3(left, top, 0f);
        rightBottom = new Vector3(right, bottom, 0f);
    }
}

/// <summary>On a HUD element that takes drags: while it is pressed the lobby camera takes no touches.</summary>
public sealed class OnMouseDragPrevent : Component, IPointerDownHandler, IPointerUpHandler
{
    [Runtime] CameraController? _locked;

    public void OnPointerDown(PointerEventData e)
    {
        if (_locked.IsAlive()) return;
        var camera = ComponentProvider.Instance?.GetCachedComponent(typeof(CameraController)) as CameraController ?? World.FindObjectOfType<CameraController>();
        if (camera is null) return;
        camera.CameraTurnOffTouches();
        _locked = camera;
    }

    public void OnPointerUp(PointerEventData e) => Release();

    // A press that ends with the element gone still gives the camera back its touches.
    protected internal override void OnDisable() => Release();

    void Release()
    {
        if (!_locked.IsAlive()) { _locked = null; return; }
        _locked!.CameraTurnOnTouches();
        _locked = null;
    }
}
