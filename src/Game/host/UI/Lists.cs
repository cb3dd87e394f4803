using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A scrolling list: its element is the window, <see cref="content"/> (a child lined up by a
/// <see cref="VerticalLayoutGroup"/>) holds the rows. The wheel over the window or a drag on it moves the rows within
/// the content's height; rows that are not wholly inside the window are neither drawn nor touchable (each row gets
/// a <see cref="CanvasGroup"/> for that), as the UI draws no clipped element.
/// </summary>
public sealed class ScrollList : Component, IBeginDragHandler, IDragHandler
{
    public RectTransform? content;
    /// <summary>Canvas units a wheel notch moves the rows.</summary>
    public float wheelStep = 60f;

    float _offset;

    /// <summary>How far the rows are moved up, in canvas units (0 at the top).</summary>
    public float Offset => _offset;

    /// <summary>The height of all the rows (their layout's spacing included).</summary>
    public float ContentHeight
    {
        get
        {
            if (content is null) return 0f;
            float spacing = content.GetComponent<VerticalLayoutGroup>()?.spacing ?? 0f, height = 0f;
            int n = 0;
            var t = content.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).SceneObject;
                if (!child.ActiveSelf || child.IsDestroyed) continue;
                height += RectTransform.Of(child).sizeDelta.Y;
                n++;
            }
            return n == 0 ? 0f : height + spacing * (n - 1);
        }
    }

    float WindowHeight => RectTransform.Of(SceneObject).sizeDelta.Y;

    /// <summary>The furthest the rows can move.</summary>
    public float MaxOffset => MathF.Max(0f, ContentHeight - WindowHeight);

    /// <summary>Moves the rows to the offset, kept within the rows' height.</summary>
    public void ScrollTo(float offset)
    {
        _offset = Math.Clamp(offset, 0f, MaxOffset);
        Arrange();
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        // Screen pixels into canvas units, from the window's height on the screen.
        var corners = new Vector2[4];
        RectTransform.Of(SceneObject).GetScreenCorners(corners);
        float onScreen = MathF.Abs(corners[1].Y - corners[0].Y);
        float units = onScreen > 0f ? WindowHeight / onScreen : 1f;
        ScrollTo(_offset - e.delta.Y * units * (corners[1].Y < corners[0].Y ? -1f : 1f));
    }

    protected internal override void LateUpdate()
    {
        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f && RectTransform.Of(SceneObject).ContainsScreenPoint(new Vector2(Input.mousePosition.X, Input.mousePosition.Y))) _offset -= wheel * wheelStep;
        _offset = Math.Clamp(_offset, 0f, MaxOffset);
        Arrange();
    }

    /// <summary>Lines the rows up, moves them by the offset and shows only those wholly inside the window.</summary>
    public void Arrange()
    {
        if (content is null) return;
        content.GetComponent<VerticalLayoutGroup>()?.Arrange();
        var top = new Vector2(0.5f, 1f);
        if (content.anchorMin != top) content.anchorMin = top;
        if (content.anchorMax != top) content.anchorMax = top;
        if (content.pivot != top) content.pivot = top;
        var at = new Vector2(0f, _offset);
        if (content.anchoredPosition != at) content.anchoredPosition = at;
        float window = WindowHeight;
        var t = content.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.IsDestroyed) continue;
            var rt = RectTransform.Of(child);
            float rowTop = -rt.anchoredPosition.Y - _offset;
            bool inside = rowTop >= -0.5f && rowTop + rt.sizeDelta.Y <= window + 0.5f;
            var group = child.GetComponent<CanvasGroup>() ?? child.AddComponent<CanvasGroup>();
            group.alpha = inside ? 1f : 0f;
            group.blocksRaycasts = inside;
            group.interactable = inside;
        }
    }
}

/// <summary>
/// A dropdown: its caption shows the chosen option; a click opens the list of the options under it (drawn over what
/// follows), a click on one chooses it and closes the list, a click on the dropdown again closes it unchanged.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public List<string> options = new();
    /// <summary>The text that shows the chosen option.</summary>
    public Text? captionText;
    /// <summary>The template of one option's row: a button with a text in its children, as tall as its own height.</summary>
    public SceneObject? itemTemplate;
    public UIEvent<int> onValueChanged = new();

    int _value;
    SceneObject? _list;

    /// <summary>The chosen option's index.</summary>
    public int value
    {
        get => _value;
        set
        {
            int v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
            bool changed = v != _value;
            _value = v;
            RefreshShownValue();
            if (changed) onValueChanged.Invoke(v);
        }
    }

    public bool IsExpanded => _list.IsAlive() && _list!.ActiveSelf;

    /// <summary>The rows of the open list, in the options' order.</summary>
    public IReadOnlyList<Button> Items => _list.IsAlive() ? _list!.GetComponentsInChildren<Button>(true) : Array.Empty<Button>();

    protected internal override void Start() => RefreshShownValue();

    public void RefreshShownValue()
    {
        if (captionText is not null) captionText.text = options.Count == 0 ? "" : options[Math.Clamp(_value, 0, options.Count - 1)];
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list of the options under the dropdown.</summary>
    public void Show()
    {
        if (itemTemplate is null || options.Count == 0) return;
        Hide();
        var own = RectTransform.Of(SceneObject);
        _list = SceneObject.CreateChild("List");
        var list = RectTransform.Of(_list);
        float rowHeight = RectTransform.Of(itemTemplate).sizeDelta.Y;
        var top = new Vector2(0f, 0f);
        list.anchorMin = list.anchorMax = top;
        list.pivot = new Vector2(0f, 1f);
        list.sizeDelta = new Vector2(own.sizeDelta.X, rowHeight * options.Count);
        list.anchoredPosition = Vector2.Zero;
        _list.AddComponent<VerticalLayoutGroup>();
        for (int i = 0; i < options.Count; i++)
        {
            var row = World.Instantiate(itemTemplate, _list.Transform);
            row.Name = "Item " + i;
            row.SetActive(true);
            RectTransform.Of(row).sizeDelta = new Vector2(own.sizeDelta.X, rowHeight);
            if (row.GetComponentInChildren<Text>(true) is { } label) label.text = options[i];
            int index = i;
            row.GetComponent<Button>()?.onClick.AddListener(() => Choose(index));
        }
        _list.GetComponent<VerticalLayoutGroup>()!.Arrange();
        // Drawn and touched over the elements that follow the dropdown.
        Transform.SetAsLastSibling();
    }

    /// <summary>Chooses an option and closes the list.</summary>
    public void Choose(int index)
    {
        value = index;
        Hide();
    }

    public void Hide()
    {
        if (_list.IsAlive()) World.DestroyObject(_list!);
        _list = null;
    }
}
