using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>Keys the game reads (the desktop backend maps its own key codes to these).</summary>
public enum KeyCode
{
    None,
    Backspace, Tab, Return, Escape, Space, Delete, Insert, Home, End, PageUp, PageDown,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, KeypadEnter,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch of this frame, in screen pixels (origin bottom left, y up).</summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
    {
        this.fingerId = fingerId;
        this.position = position;
        this.deltaPosition = deltaPosition;
        this.phase = phase;
    }

    public readonly int fingerId;
    public readonly Vector2 position;
    public readonly Vector2 deltaPosition;
    public readonly TouchPhase phase;

    public override string ToString() => FormattableString.Invariant($"touch {fingerId} {phase} at ({position.X:F1}, {position.Y:F1})");
}

/// <summary>
/// What a backend reports about the pointer and the keyboard: held states now, and what accumulated since the
/// last read. Positions are screen pixels with the origin at the bottom left and y up.
/// </summary>
public interface IInputSource
{
    Vector2 PointerPosition { get; }
    /// <summary>Whether a mouse button is held now (0 left, 1 right, 2 middle).</summary>
    bool IsButtonHeld(int button);
    bool IsKeyHeld(KeyCode key);
    /// <summary>Wheel movement since the last call, in notches (y positive: away from the player).</summary>
    Vector2 TakeWheel();
    /// <summary>Characters typed since the last call.</summary>
    string TakeTypedText();
}

/// <summary>An input source set by hand: tests, the automatic player and replays drive the game through it.</summary>
public sealed class ManualInputSource : IInputSource
{
    readonly HashSet<int> _buttons = new();
    readonly HashSet<KeyCode> _keys = new();
    Vector2 _wheel;
    string _typed = "";

    public Vector2 PointerPosition { get; set; }

    public bool IsButtonHeld(int button) => _buttons.Contains(button);
    public bool IsKeyHeld(KeyCode key) => _keys.Contains(key);

    public Vector2 TakeWheel()
    {
        var w = _wheel;
        _wheel = Vector2.Zero;
        return w;
    }

    public string TakeTypedText()
    {
        var t = _typed;
        _typed = "";
        return t;
    }

    public void Press(int button = 0) => _buttons.Add(button);
    public void Release(int button = 0) => _buttons.Remove(button);
    public void KeyDown(KeyCode key) => _keys.Add(key);
    public void KeyUp(KeyCode key) => _keys.Remove(key);
    public void Scroll(float notches) => _wheel.Y += notches;
    public void Type(string text) => _typed += text;
}

/// <summary>
/// The input of one world for the current frame, read from its <see cref="Source"/> at the start of every frame.
/// The left button is the primary pointer and the first touch. A second touch, for pinches, comes from the
/// wheel (a short pinch around the pointer that opens or closes by <see cref="WheelPinchStep"/> pixels a notch)
/// or from a held Ctrl key while the left button is held (the second finger mirrors the first about the point
/// where the pinch began).
/// </summary>
public sealed class InputState
{
    public const float WheelPinchRadius = 100f;
    public const float WheelPinchStep = 24f;
    /// <summary>Frames without wheel movement after which a wheel pinch lifts its fingers.</summary>
    public const int WheelPinchIdleFrames = 12;

    static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();

    readonly bool[] _held = new bool[3];
    readonly bool[] _wasHeld = new bool[3];
    readonly HashSet<KeyCode> _keys = new();
    readonly HashSet<KeyCode> _previousKeys = new();
    readonly List<Touch> _touches = new();
    Vector2 _pointer;
    Vector2 _previousPointer;

    // the second-finger emulation
    bool _ctrlPinch;
    Vector2 _ctrlAnchor;
    Vector2 _ctrlSecond;
    bool _wheelPinch;
    Vector2 _wheelAnchor;
    float _wheelRadius;
    float _wheelPending;
    int _wheelIdle;

    /// <summary>Where the input comes from; none means no pointer and no keys.</summary>
    public IInputSource? Source { get; set; }

    public Vector2 PointerPosition => _pointer;
    public Vector2 PointerDelta => _pointer - _previousPointer;
    public Vector2 Wheel { get; private set; }
    public string TypedText { get; private set; } = "";
    public IReadOnlyList<Touch> Touches => _touches;

    public bool GetButton(int button) => button is >= 0 and < 3 && _held[button];
    public bool GetButtonDown(int button) => button is >= 0 and < 3 && _held[button] && !_wasHeld[button];
    public bool GetButtonUp(int button) => button is >= 0 and < 3 && !_held[button] && _wasHeld[button];
    public bool GetKey(KeyCode key) => _keys.Contains(key);
    public bool GetKeyDown(KeyCode key) => _keys.Contains(key) && !_previousKeys.Contains(key);
    public bool GetKeyUp(KeyCode key) => !_keys.Contains(key) && _previousKeys.Contains(key);
    public bool AnyKey => _keys.Count > 0 || _held[0] || _held[1] || _held[2];

    /// <summary>Reads the source for a new frame (the frame loop calls it in its input phase).</summary>
    public void Poll()
    {
        var src = Source;
        _previousPointer = _pointer;
        Array.Copy(_held, _wasHeld, 3);
        _previousKeys.Clear();
        _previousKeys.UnionWith(_keys);
        _keys.Clear();
        if (src is null)
        {
            Array.Clear(_held);
            Wheel = Vector2.Zero;
            TypedText = "";
        }
        else
        {
            _pointer = src.PointerPosition;
            for (int b = 0; b < 3; b++) _held[b] = src.IsButtonHeld(b);
            foreach (var k in AllKeys)
                if (k != KeyCode.None && src.IsKeyHeld(k)) _keys.Add(k);
            Wheel = src.TakeWheel();
            TypedText = src.TakeTypedText() ?? "";
        }
        BuildTouches();
    }

    void BuildTouches()
    {
        _touches.Clear();
        bool down = GetButtonDown(0), held = _held[0], up = GetButtonUp(0);
        if (held || up)
        {
            var phase = down ? TouchPhase.Began : up ? TouchPhase.Ended : PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches.Add(new Touch(0, _pointer, down ? Vector2.Zero : PointerDelta, phase));
        }

        // Ctrl + left button: a mirrored second finger.
        bool ctrl = GetKey(KeyCode.LeftControl) || GetKey(KeyCode.RightControl);
        if (held && ctrl)
        {
            if (!_ctrlPinch)
            {
                _ctrlPinch = true;
                _ctrlAnchor = _pointer;
                _ctrlSecond = _pointer;
                _touches.Add(new Touch(1, _ctrlSecond, Vector2.Zero, TouchPhase.Began));
            }
            else
            {
                var second = 2 * _ctrlAnchor - _pointer;
                var delta = second - _ctrlSecond;
                _ctrlSecond = second;
                _touches.Add(new Touch(1, second, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            return;
        }
        if (_ctrlPinch)
        {
            _ctrlPinch = false;
            _touches.Add(new Touch(1, _ctrlSecond, Vector2.Zero, TouchPhase.Ended));
            return;
        }

        // The wheel, while no button is held: two fingers around the pointer.
        if (held || up)
        {
            if (_wheelPinch) EndWheelPinch(false);
            return;
        }
        if (!_wheelPinch)
        {
            if (Wheel.Y == 0) return;
            _wheelPinch = true;
            _wheelAnchor = _pointer;
            _wheelRadius = WheelPinchRadius;
            _wheelPending = Wheel.Y;   // the fingers open or close from the next frame on
            _wheelIdle = 0;
            AddWheelTouches(TouchPhase.Began, 0);
            return;
        }
        float previous = _wheelRadius;
        if (_wheelPending != 0)
        {
            _wheelRadius = Math.Max(8f, _wheelRadius + _wheelPending * WheelPinchStep);
            _wheelIdle = 0;
        }
        else if (++_wheelIdle >= WheelPinchIdleFrames)
        {
            EndWheelPinch(true);
            return;
        }
        _wheelPending = Wheel.Y;
        AddWheelTouches(_wheelRadius == previous ? TouchPhase.Stationary : TouchPhase.Moved, _wheelRadius - previous);
    }

    void AddWheelTouches(TouchPhase phase, float opened)
    {
        _touches.Add(new Touch(0, _wheelAnchor - new Vector2(_wheelRadius, 0), new Vector2(-opened, 0), phase));
        _touches.Add(new Touch(1, _wheelAnchor + new Vector2(_wheelRadius, 0), new Vector2(opened, 0), phase));
    }

    void EndWheelPinch(bool report)
    {
        _wheelPinch = false;
        _wheelPending = 0;
        if (report) AddWheelTouches(TouchPhase.Ended, 0);
    }
}

/// <summary>The input of the current world, in the engine's usual names.</summary>
public static class Input
{
    static InputState S => World.Current.Input;

    /// <summary>The pointer in screen pixels (origin bottom left, y up); z is 0.</summary>
    public static Vector3 mousePosition => new(S.PointerPosition, 0);
    public static Vector2 mouseScrollDelta => S.Wheel;
    public static bool GetMouseButton(int button) => S.GetButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetButtonUp(button);
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool anyKey => S.AnyKey;
    /// <summary>The characters typed this frame.</summary>
    public static string inputString => S.TypedText;
    public static int touchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];
    public static IReadOnlyList<Touch> touches => S.Touches;
    public static bool mousePresent => true;
    public static bool touchSupported => false;
}
