using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>The primary pointer as the input dispatcher reads it: a press this frame, held, released this frame, and its screen point.</summary>
public interface IPointer
{
    bool Began { get; }
    bool Pressed { get; }
    bool Released { get; }
    Vector2 ScreenPoint { get; }
}

/// <summary>
/// The input dispatcher of the level scene. Once per frame, while a level is played, it hands the pointer's state
/// to the rule (<see cref="ControlMode.Regular"/>), turns a fresh press into a tapped cell for whoever listens to
/// <see cref="onClick"/> (<see cref="ControlMode.Click"/>), or passes nothing on (<see cref="ControlMode.Autopilot"/>).
/// Input comes back only after the level has been playable for 0.2 s without a break, so a touch that closes a
/// popup does not reach the board.
/// </summary>
public sealed class ControlAssistant : BehaviourAssistant<ControlAssistant>
{
    public enum ControlMode
    {
        Regular = 0,
        Click = 1,
        Autopilot = 2,
    }

    const float playableDelay = 0.2f;

    /// <summary>The pointer every dispatcher reads from its creation on: by default the running world's touches or mouse.</summary>
    public static IPointer pointer = HostInput.Instance;

    /// <summary>The first touch on a touch device, the left mouse button elsewhere, of the running world.</summary>
    sealed class HostInput : IPointer
    {
        public static readonly HostInput Instance = new();

        public bool Began => Input.touchSupported
            ? Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began
            : Input.GetMouseButtonDown(0);

        public bool Pressed => Input.touchSupported ? Input.touchCount > 0 : Input.GetMouseButton(0);

        public bool Released => Input.touchSupported
            ? Input.touchCount > 0 && Input.GetTouch(0).phase is TouchPhase.Ended or TouchPhase.Canceled
            : Input.GetMouseButtonUp(0);

        public Vector2 ScreenPoint => Input.touchSupported
            ? Input.touchCount > 0 ? Input.GetTouch(0).position : Vector2.Zero
            : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
    }

    /// <summary>The camera through which screen points become world points; without it every point is (0, 0).</summary>
    public Camera? controlCamera;

    [Runtime] public bool isMobilePlatform;

    /// <summary>A press began this frame.</summary>
    public Func<bool> isBegan = static () => false;
    /// <summary>The pointer is down.</summary>
    public Func<bool> isPress = static () => false;
    /// <summary>The pointer was released this frame.</summary>
    public Func<bool> isReleased = static () => false;
    /// <summary>The world point under the pointer.</summary>
    public Func<Vector2> getPoint = static () => Vector2.Zero;

    [Runtime] public ControlMode currentMode = ControlMode.Regular;

    /// <summary>Raised in Click mode with the tapped cell (null when the tap hit something that is not a cell).</summary>
    public event Action<Slot?> onClick = static _ => { };

    /// <summary>Reads <see cref="pointer"/>; the screen never sleeps during a level.</summary>
    protected override void OnAssistantCreated()
    {
        isMobilePlatform = Input.touchSupported;
        var source = pointer;
        isBegan = () => source.Began;
        isPress = () => source.Pressed;
        isReleased = () => source.Released;
        getPoint = () => ToWorld(source.ScreenPoint);
        Screen.sleepTimeout = -1;   // never
    }

    Vector2 ToWorld(Vector2 screen)
    {
        if (controlCamera == null) return Vector2.Zero;
        var world = controlCamera!.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(world.X, world.Y);
    }

    public void ChangeMode(ControlMode mode) => currentMode = mode;

    public ControlMode GetMode() => currentMode;

    /// <summary>The time runs, a session exists and it plays.</summary>
    public static bool IsControl() => Time.timeScale != 0f && SessionInfo.current is { isPlaying: true };

    /// <summary>Whether the pointer is over a UI element.</summary>
    public bool IsOverUI()
    {
        var events = EventSystem.current;
        return events is not null && events.IsPointerOverGameObject();
    }

    /// <summary>The cell under the pointer, or null.</summary>
    public Slot? GetSlotFromTouch() => RaycastCell(getPoint());

    /// <summary>The cell whose square (one cell spacing wide, centred on the cell) holds the world point, or null.</summary>
    public static Slot? RaycastCell(Vector2 point)
    {
        float half = (Project.main?.slot_offset ?? 0.7f) * 0.5f;
        foreach (var cell in Slot.all.Values)
        {
            if (!cell.IsAlive()) continue;
            var p = cell.Transform.Position;
            if (MathF.Abs(p.X - point.X) <= half && MathF.Abs(p.Y - point.Y) <= half) return cell;
        }
        return null;
    }

    /// <summary>The input routine, run on the rule object while the session lasts.</summary>
    public IEnumerator ControlRoutine(LevelRule rule)
    {
        while (SessionInfo.current is not null)
        {
            yield return new WaitWithDelay(IsControl, playableDelay);
            while (IsControl())
            {
                switch (currentMode)
                {
                    case ControlMode.Regular:
                        bool began = isBegan(), pressed = isPress();
                        // The rules look at the UI under the pointer only on a press: the UI ray cast is not made otherwise.
                        rule.Control(began, pressed, (began || pressed) && IsOverUI(), pressed ? getPoint() : Vector2.Zero);
                        break;
                    case ControlMode.Click:
                        ClickControl();
                        break;
                }
                yield return null;
            }
        }
    }

    /// <summary>A press that began this frame taps the cell under it.</summary>
    public void ClickControl()
    {
        if (!isBegan()) return;
        var cell = RaycastCell(getPoint());
        if (cell is not null) onClick(cell);
    }
}
