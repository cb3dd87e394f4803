using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>Marks components that take pointer events.</summary>
public interface IEventSystemHandler { }

public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }

/// <summary>The primary pointer as the UI sees it during one press.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>The top-most element under the pointer now, if any.</summary>
    public RaycastResult? pointerCurrentRaycast;
    public RaycastResult? pointerPressRaycast;
    /// <summary>The object that took the press (it gets the release and, if still under the pointer, the click).</summary>
    public SceneObject? pointerPress;
    /// <summary>The object that takes the drag, if any.</summary>
    public SceneObject? pointerDrag;
    public bool dragging;
    public bool eligibleForClick;
}

/// <summary>
/// The UI's pointer dispatch of one world, run every frame after the input is read (whatever the time scale):
/// a press of the primary button goes to the nearest pointer-down handler at or above the top-most element under
/// the pointer (else to the nearest click handler there); a move of <see cref="DragThreshold"/> pixels starts a
/// drag on the nearest drag handler (begin, drag each frame it moves, end at the release); the release goes to
/// the pressed object, and the click too when the pointer is still over it. The press also moves the selection
/// (an input field keeps it while it is edited).
/// </summary>
public sealed class EventSystem
{
    public const float DragThreshold = 10f;

    readonly World _world;
    PointerEventData? _pointer;
    Selectable? _selected;

    internal EventSystem(World world) => _world = world;

    /// <summary>The event system of the current world.</summary>
    public static EventSystem current => World.Current.EventSystem;

    /// <summary>Off: no pointer events reach the UI.</summary>
    public bool enabled { get; set; } = true;

    /// <summary>Raised after every click, with the object that took it.</summary>
    public event Action<SceneObject>? Clicked;

    /// <summary>The press in progress, if any.</summary>
    public PointerEventData? CurrentPointer => _pointer;

    public Selectable? currentSelected => _selected.IsAlive() ? _selected : null;
    public SceneObject? currentSelectedGameObject => currentSelected?.SceneObject;

    /// <summary>Whether the primary pointer is over a UI element (a ray cast target) now.</summary>
    public bool IsPointerOverGameObject() => RaycastAll(_world.Input.PointerPosition).Count > 0;

    public static bool IsPointerOverUI() => current.IsPointerOverGameObject();

    /// <summary>The UI elements under a screen point, top-most first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screen) => UIRaycast.All(_world, screen);

    public void SetSelected(Selectable? selectable)
    {
        var old = currentSelected;
        if (ReferenceEquals(old, selectable)) return;
        _selected = selectable;
        if (old is not null) Call(old, static s => s.OnDeselect());
        if (selectable.IsAlive()) Call(selectable!, static s => s.OnSelect());
    }

    internal void Process()
    {
        if (!enabled || _world.Input.Source is null) return;
        Canvas.ForceUpdateCanvases(_world);
        var input = _world.Input;
        var pos = input.PointerPosition;

        if (input.GetButtonDown(0)) Press(pos);
        else if (_pointer is not null && input.GetButton(0)) Move(pos);
        if (_pointer is not null && !input.GetButton(0)) Release(pos);

        if (currentSelected is InputField field && field.isFocused) field.ProcessKeys(input);
    }

    RaycastResult? TopHit(Vector2 pos)
    {
        var hits = RaycastAll(pos);
        return hits.Count > 0 ? hits[0] : null;
    }

    void Press(Vector2 pos)
    {
        var hit = TopHit(pos);
        var e = new PointerEventData
        {
            position = pos,
            pressPosition = pos,
            pointerCurrentRaycast = hit,
            pointerPressRaycast = hit,
            eligibleForClick = true,
        };
        _pointer = e;
        var target = hit?.gameObject;

        var selectable = HandlerObject<Selectable>(target)?.GetComponent<Selectable>();
        SetSelected(selectable);

        var down = HandlerObject<IPointerDownHandler>(target);
        if (down is not null) Execute<IPointerDownHandler>(down, h => h.OnPointerDown(e));
        e.pointerPress = down ?? HandlerObject<IPointerClickHandler>(target);
        e.pointerDrag = HandlerObject<IDragHandler>(target);
    }

    void Move(Vector2 pos)
    {
        var e = _pointer!;
        e.delta = pos - e.position;
        e.position = pos;
        e.pointerCurrentRaycast = TopHit(pos);
        if (!e.pointerDrag.IsAlive()) return;
        if (!e.dragging && Vector2.Distance(pos, e.pressPosition) >= DragThreshold)
        {
            e.dragging = true;
            Execute<IBeginDragHandler>(e.pointerDrag!, h => h.OnBeginDrag(e));
            if (!ReferenceEquals(e.pointerPress, e.pointerDrag) && e.pointerPress.IsAlive())
            {
                Execute<IPointerUpHandler>(e.pointerPress!, h => h.OnPointerUp(e));
                e.pointerPress = null;
                e.eligibleForClick = false;
            }
        }
        if (e.dragging && e.delta != Vector2.Zero && e.pointerDrag.IsAlive())
            Execute<IDragHandler>(e.pointerDrag!, h => h.OnDrag(e));
    }

    void Release(Vector2 pos)
    {
        var e = _pointer!;
        _pointer = null;
        e.delta = pos - e.position;
        e.position = pos;
        var hit = TopHit(pos);
        e.pointerCurrentRaycast = hit;
        if (e.pointerPress.IsAlive())
        {
            Execute<IPointerUpHandler>(e.pointerPress!, h => h.OnPointerUp(e));
            var click = HandlerObject<IPointerClickHandler>(hit?.gameObject);
            if (e.eligibleForClick && click is not null && ReferenceEquals(click, e.pointerPress))
            {
                Execute<IPointerClickHandler>(click, h => h.OnPointerClick(e));
                Clicked?.Invoke(click);
            }
        }
        if (e.dragging && e.pointerDrag.IsAlive())
            Execute<IEndDragHandler>(e.pointerDrag!, h => h.OnEndDrag(e));
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with an active, enabled T component.</summary>
    public static SceneObject? HandlerObject<T>(SceneObject? start) where T : class
    {
        for (var t = start.IsAlive() ? start!.Transform : null; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.SceneObject;
        return null;
    }

    /// <summary>Calls every active, enabled T component of the object; a handler that throws is logged.</summary>
    public static void Execute<T>(SceneObject target, Action<T> call) where T : class
    {
        foreach (var c in target.Components.ToArray())
            if (c is T h && c.IsActiveAndEnabled)
            {
                try { call(h); }
                catch (Exception ex) { Log.Exception(ex); }
            }
    }

    static void Call(Selectable s, Action<Selectable> call)
    {
        try { call(s); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
