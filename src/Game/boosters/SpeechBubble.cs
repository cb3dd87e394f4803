using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The text bubble of every tutorial and one-time hint, a panel under the tutorial container's UI root. It shows a
/// text at a height from 0 (top) to 100 (bottom), can lift one HUD object above the dimming with a circle marker
/// round it, can raise the board's walls or conveyor outline above the dimming, and reports a tap on itself.
/// </summary>
public sealed class SpeechBubble : ILiveContent, IAnimated
{
    /// <summary>The highest and lowest local y of the text panel (height 0 and 100).</summary>
    public const float MaxYDelta = 325f, MinYDelta = 450f;

    public SpeechBubbleSide? _simple;
    public SpeechBubbleSide? _bubbleIconsTemplate;
    public SceneObject? _bubbleIconsParent;
    /// <summary>The tap catcher: while its object is active a tap on it counts.</summary>
    public Button? clickHandler;
    public SceneObject? _circleTemplate;

    [Runtime] public ContentAnimator? animator;
    [Runtime] public bool clicked;
    [Runtime] public SpeechBubbleSide? _bubbleIcons;
    [Runtime] public Transform? _savedParent;
    [Runtime] public Transform? _savedObject;
    [Runtime] public SceneObject? _circleObject;
    [Runtime] public bool AllowUIClick = true;

    /// <summary>Raised on each accepted tap.</summary>
    public event Action? Click;

    sealed class Raised { public BorderRenderer? walls; public int wallsLayer; public SlotRenderer? conveyor; public int conveyorLayer; }
    static readonly PerWorld<Raised> _raised = new(static () => new Raised());

    public IEnumerable<string> GetAnimationNames()
    {
        yield return "Show";
        yield return "Hide";
    }

    protected internal override void Initialize()
    {
        animator = GetComponent<ContentAnimator>();
        if (clickHandler.IsAlive())
        {
            clickHandler!.SceneObject.SetActive(false);
            clickHandler.onClick.AddListener(OnClick);
        }
    }

    /// <summary>Parents the bubble under a UI root, stretched over it at scale 1, hidden.</summary>
    public void AttachTo(SceneObject root)
    {
        Transform.SetParent(root.Transform, false);
        if (GetComponent<RectTransform>() is { } rect) rect.Stretch();
        Transform.LocalScale = Vector3.One;
        SceneObject.SetActive(false);
    }

    /// <summary>The local y of the text panel for a height from 0 (top) to 100 (bottom).</summary>
    public static float PanelY(float high) => MaxYDelta - (MaxYDelta + MinYDelta) / 100f * high;

    /// <summary>Shows the text at the height, singles out a HUD object, and lets a tap end it when <paramref name="click"/>.</summary>
    public void Say(string text, float high, ActionSay.HighLightType highLight, float widthCoefficient, bool click)
    {
        AllowUIClick = true;
        SceneObject.SetActive(true);
        MakeHighLight(highLight);
        if (_simple.IsAlive())
        {
            _simple!.Show(text, widthCoefficient);
            _simple.SetY(PanelY(high));
        }
        clicked = false;
        SetCatcher(click);
    }

    /// <summary>The pixel form of the rule tutorials: the panel at a local y, nothing singled out.</summary>
    public void Say(string text, float highPixel, float widthCoefficient, bool click)
    {
        if (_simple.IsAlive())
        {
            _simple!.Show(text, widthCoefficient);
            _simple.SetY(highPixel);
        }
        clicked = false;
        SetCatcher(click);
    }

    /// <summary>The text on a fresh copy of the icons panel (earlier copies stay, hidden).</summary>
    public void SayWithIcons(string text, float high, float widthCoefficient, bool click)
    {
        if (_simple.IsAlive()) _simple!.Hide();
        if (_bubbleIcons.IsAlive()) _bubbleIcons!.Hide();
        if (_bubbleIconsTemplate.IsAlive())
        {
            var parent = _bubbleIconsParent.IsAlive() ? _bubbleIconsParent!.Transform : Transform;
            var copy = World.Instantiate(_bubbleIconsTemplate!.SceneObject, parent);
            _bubbleIcons = copy.GetComponent<SpeechBubbleSide>();
            _bubbleIcons?.Show(text, widthCoefficient);
            _bubbleIcons?.SetY(PanelY(high));
        }
        clicked = false;
        SetCatcher(click);
    }

    void SetCatcher(bool active)
    {
        if (clickHandler.IsAlive()) clickHandler!.SceneObject.SetActive(active);
    }

    public void OnClick()
    {
        if (!AllowUIClick) return;
        clicked = true;
        SetCatcher(false);
        Click?.Invoke();
    }

    /// <summary>Puts lifted objects back, lowers raised renderers and hides every part at once.</summary>
    public void ForceHide()
    {
        DownSlotsLayer();
        if (_simple.IsAlive()) _simple!.Hide();
        if (_bubbleIcons.IsAlive()) _bubbleIcons!.Hide();
        if (_circleObject.IsAlive()) _circleObject!.SetActive(false);
        SceneObject.SetActive(false);
    }

    /// <summary>The routine form of <see cref="ForceHide"/>; it ends at once.</summary>
    public System.Collections.IEnumerator Hide()
    {
        ForceHide();
        yield break;
    }

    /// <summary>
    /// Singles out a HUD object: the goals panel, or the moves counter when there is one, turns the dimming off and
    /// gets a circle marker; any object found is lifted under the bubble. A panel or counter that the HUD lacks is
    /// reported, and the bubble shows without its marker.
    /// </summary>
    public void MakeHighLight(ActionSay.HighLightType highLight)
    {
        var target = GetHighLightObject(highLight);
        if (target is null && highLight is ActionSay.HighLightType.Targets or ActionSay.HighLightType.Moves)
            Log.Warning($"The tutorial bubble can't single out the {highLight}: no object of the HUD is tagged \"{highLight}\".");
        if (target is not null && highLight is ActionSay.HighLightType.Targets or ActionSay.HighLightType.Moves)
        {
            Dialogue.Live()?.HideOverlay();
            if (_circleTemplate.IsAlive())
            {
                var parent = Transform.Parent ?? Transform;
                _circleObject = World.Instantiate(_circleTemplate!, parent);
                _circleObject.Transform.Position = target.Position;
                _circleObject.SetActive(true);
            }
        }
        if (target is not null) SaveObject(target);
    }

    /// <summary>
    /// The HUD object a highlight means; for the walls and the conveyor the named board renderer is raised to
    /// "AboveUI" instead and none is returned.
    /// </summary>
    public static Transform? GetHighLightObject(ActionSay.HighLightType highLight)
    {
        var world = World.Current;
        switch (highLight)
        {
            case ActionSay.HighLightType.Targets:
            case ActionSay.HighLightType.Moves:
                return world?.FindWithTag(highLight.ToString())?.Transform;
            case ActionSay.HighLightType.RainbawballBooster:
                return world?.FindObjectOfType<BombGenerator>()?.Transform;
            case ActionSay.HighLightType.Walls:
                if (world?.FindObjectsOfType<BorderRenderer>().FirstOrDefault(r => r.SceneObject.Name == "Walls") is { } walls)
                {
                    var raised = _raised.Value;
                    raised.wallsLayer = RaiseAbove(walls.sorting, walls.ChangeSorting, ReferenceEquals(raised.walls, walls), raised.wallsLayer);
                    raised.walls = walls;
                }
                return null;
            case ActionSay.HighLightType.Conveyor:
                if (world?.FindObjectsOfType<SlotRenderer>().FirstOrDefault(r => r.SceneObject.Name == "ConveyorRenderer") is { } belt)
                {
                    var raised = _raised.Value;
                    raised.conveyorLayer = RaiseAbove(belt.sorting, belt.ChangeSorting, ReferenceEquals(raised.conveyor, belt), raised.conveyorLayer);
                    raised.conveyor = belt;
                }
                return null;
            case ActionSay.HighLightType.ScoopeBooster:
                return TutorialBoosters.ButtonOf(ActionAddResource.AddResourceType.scoopGameBoost);
            case ActionSay.HighLightType.RakeBooster:
                return TutorialBoosters.ButtonOf(ActionAddResource.AddResourceType.rakeGameBoost);
            case ActionSay.HighLightType.ArrowsBooster:
                return TutorialBoosters.ButtonOf(ActionAddResource.AddResourceType.arrowsGameBoost);
            default:
                return null;
        }
    }

    /// <summary>Moves a board renderer to "AboveUI"; the layer to restore later (the one saved when raised again).</summary>
    static int RaiseAbove(SortingLayerAndOrder sorting, Action resort, bool again, int saved)
    {
        int restore = again ? saved : sorting.layerID;
        sorting.layerID = SortingLayers.IdOf(SlotHighlight.aboveLayer);
        resort();
        return restore;
    }

    /// <summary>Lifts the object under the bubble, remembering its parent.</summary>
    public void SaveObject(Transform target)
    {
        _savedObject = target;
        _savedParent = target.Parent;
        target.SetParent(Transform, true);
    }

    /// <summary>Lowers raised renderers to the layer they had and puts a lifted object back; safe to repeat.</summary>
    public void DownSlotsLayer()
    {
        var raised = _raised.Value;
        if (raised.walls.IsAlive())
        {
            raised.walls!.sorting.layerID = raised.wallsLayer;
            raised.walls.ChangeSorting();
            raised.walls = null;
        }
        if (raised.conveyor.IsAlive())
        {
            raised.conveyor!.sorting.layerID = raised.conveyorLayer;
            raised.conveyor.ChangeSorting();
            raised.conveyor = null;
        }
        if (_savedObject.IsAlive() && _savedParent.IsAlive()) _savedObject!.SetParent(_savedParent, true);
    }
}

/// <summary>One text panel of a bubble: its width is the preferred width times the step's factor.</summary>
public sealed class SpeechBubbleSide : Component
{
    public RectTransform? _rectangle;
    public Text? _label;
    public float _preferredWidth = 650f;

    public void Show(string text, float widthCoefficient)
    {
        if (_label.IsAlive()) _label!.text = text;
        if (_rectangle.IsAlive()) _rectangle!.sizeDelta = new Vector2(_preferredWidth * widthCoefficient, _rectangle.sizeDelta.Y);
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    public void SetY(float y)
    {
        if (_rectangle.IsAlive()) _rectangle!.anchoredPosition = new Vector2(_rectangle.anchoredPosition.X, y);
    }

    public float Width => _rectangle.IsAlive() ? _rectangle!.sizeDelta.X : 0f;

    public float Y => _rectangle.IsAlive() ? _rectangle!.anchoredPosition.Y : 0f;
}
