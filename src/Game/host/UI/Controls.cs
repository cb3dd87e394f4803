using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>Base of the controls: they react only while interactable, active, enabled and allowed by their canvas groups.</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    /// <summary>The graphic that shows the control (for code that recolours it).</summary>
    public Graphic? targetGraphic;

    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>Makes this the selected control of its world's event system.</summary>
    public void Select() => World.EventSystem.SetSelected(this);

    protected internal virtual void OnSelect() { }
    protected internal virtual void OnDeselect() { }

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(World.EventSystem.currentSelected, this)) World.EventSystem.SetSelected(null);
    }
}

/// <summary>A control that calls <see cref="onClick"/> when pressed and released over it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}

/// <summary>
/// A one-line text field: a click starts editing; typed characters are added (up to <see cref="characterLimit"/>
/// when above 0), Backspace removes the last one, Return or Escape (or a press elsewhere) ends the edit.
/// The field shows its text in <see cref="textComponent"/> (with a caret "|" while edited) and shows the
/// <see cref="placeholder"/> while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    [Setting] string _text = "";
    public Text? textComponent;
    public Graphic? placeholder;
    public int characterLimit;
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();

    public bool isFocused { get; private set; }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
            if (value == _text) return;
            _text = value;
            Show();
            onValueChanged.Invoke(_text);
        }
    }

    /// <summary>Sets the text without calling the listeners.</summary>
    public void SetTextWithoutNotify(string value)
    {
        _text = value ?? "";
        Show();
    }

    protected internal override void Start() => Show();

    public void OnPointerClick(PointerEventData e) => ActivateInputField();

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        isFocused = true;
        Select();
        Show();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        Show();
        onEndEdit.Invoke(_text);
    }

    protected internal override void OnDeselect() => DeactivateInputField();

    internal void ProcessKeys(InputState input)
    {
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            var add = new string(typed.Where(c => !char.IsControl(c)).ToArray());
            if (add.Length > 0) text = _text + add;
        }
        if (input.GetKeyDown(KeyCode.Backspace) && _text.Length > 0) text = _text[..^1];
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
            if (ReferenceEquals(World.EventSystem.currentSelected, this)) World.EventSystem.SetSelected(null);
        }
    }

    void Show()
    {
        if (textComponent.IsAlive()) textComponent!.text = isFocused ? _text + "|" : _text;
        if (placeholder.IsAlive()) placeholder!.Enabled = _text.Length == 0 && !isFocused;
    }
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle that grows from
/// the left (and a handle at its end); pressing or dragging over it sets the value while it is interactable.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    [Setting] float _value;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public UIEvent<float> onValueChanged = new();

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = minValue;
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable() => UpdateVisuals();

    public void UpdateVisuals()
    {
        float n = Math.Clamp(normalizedValue, 0f, 1f);
        if (fillRect.IsAlive())
        {
            fillRect!.anchorMin = Vector2.Zero;
            fillRect.anchorMax = new Vector2(n, 1f);
        }
        if (handleRect.IsAlive())
        {
            handleRect!.anchorMin = new Vector2(n, 0f);
            handleRect.anchorMax = new Vector2(n, 1f);
        }
    }

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e.position);
    public void OnDrag(PointerEventData e) => SetFromPointer(e.position);

    void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable()) return;
        var rt = RectTransform.Of(SceneObject);
        if (!rt.ScreenPointToLocal(screen, out var local)) return;
        var r = rt.rect;
        if (r.width <= 0) return;
        normalizedValue = Math.Clamp((local.X - r.xMin) / r.width, 0f, 1f);
    }
}
