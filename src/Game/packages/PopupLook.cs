using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The one look every popup shares, drawn by code: over the dimming overlay a rounded panel in the middle of the
/// screen with its title at the top and a round close button at its top right corner, text in the panel's body
/// and wide rounded buttons; the panel grows in when the popup opens and shrinks away when it closes with its
/// animation. Sizes are in units of the popup canvas (1080 wide, measured from the top left of the screen).
/// </summary>
public static class PopupLook
{
    public const string PanelPicture = "Popups/Panel.png";
    public const string ButtonPicture = "Popups/Button.png";
    public const int PanelRadius = 40;
    public const int ButtonRadius = 30;

    /// <summary>The popup canvas's layout size: 1080 units wide whatever the screen.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    public static readonly Color32 OverlayColor = new(10, 8, 30, 170);
    public static readonly Color32 PanelColor = new(255, 244, 222, 255);
    public static readonly Color32 TitleColor = new(78, 48, 130, 255);
    public static readonly Color32 TextColor = new(60, 52, 80, 255);
    public static readonly Color32 ButtonColor = new(64, 176, 92, 255);
    public static readonly Color32 CloseColor = new(222, 74, 66, 255);
    public static readonly Color32 CaptionColor = new(255, 255, 255, 255);

    public static readonly Vector2 DefaultPanelSize = new(900, 900);
    public static readonly Vector2 CloseButtonSize = new(130, 130);
    public static readonly Vector2 ButtonSize = new(460, 150);

    /// <summary>The parts of a popup made with the look, for the popup's own builder to fill.</summary>
    public sealed record Parts(SceneObject Root, RectTransform Panel, Text Title, Button Close, RectTransform Body);

    /// <summary>
    /// A popup template of the look: the popup component T at its root (with its animator), the panel of the
    /// given size, the title (the text of a key, in the current language) and the close button (which closes the
    /// popup with its animation).
    /// </summary>
    public static (T popup, Parts parts) Create<T>(ContentPackage package, string name, string titleKey, Vector2? panelSize = null) where T : Popup
    {
        var size = panelSize ?? DefaultPanelSize;
        var root = SceneObject.CreateTemplate(name);
        var rootRect = RectTransform.Of(root);
        rootRect.Stretch();
        var popup = (T)root.AddComponent(typeof(T));

        var panelObject = root.CreateChild("Panel");
        var panel = RectTransform.Of(panelObject);
        panel.anchorMin = panel.anchorMax = panel.pivot = new Vector2(0.5f, 0.5f);
        panel.sizeDelta = size;
        var panelImage = panelObject.AddComponent<Image>();
        panelImage.sprite = Sliced(package, PanelPicture, PanelRadius);
        panelImage.type = ImageType.Sliced;
        panelImage.color = PanelColor;

        var titleText = Localize(AddText(panel, "Title", "", new RectF(60, 40, size.X - 120 - CloseButtonSize.X / 2, 130), 72, TitleColor, bold: true), titleKey);

        var close = AddButton(package, panel, "Close", "×", new RectF(size.X - CloseButtonSize.X - 24, 24, CloseButtonSize.X, CloseButtonSize.Y), CloseColor, 84);
        close.SceneObject.AddComponent<PopupCloseButton>();
        // The back key (Escape) closes the popup on top: only its close button is active.
        close.SceneObject.AddComponent<AndroidBackButton>();

        var bodyObject = panelObject.CreateChild("Body");
        var body = RectTransform.Of(bodyObject);
        Place(body, new RectF(60, 200, size.X - 120, size.Y - 260));

        var animator = root.AddComponent<Animator>();
        animator.controller = Controller;
        popup._animator = animator;
        root.AddComponent<PopupShow>();
        return (popup, new Parts(root, panel, titleText, close, body));
    }

    /// <summary>
    /// Where the close button of a panel of this size is, in canvas units from the top left of a 1080 x 1920 screen
    /// (its centre is what a click aims at).
    /// </summary>
    public static RectF CloseButtonRect(Vector2? panelSize = null)
    {
        var size = panelSize ?? DefaultPanelSize;
        float left = (ReferenceResolution.X - size.X) / 2, top = (ReferenceResolution.Y - size.Y) / 2;
        return new RectF(left + size.X - CloseButtonSize.X - 24, top + 24, CloseButtonSize.X, CloseButtonSize.Y);
    }

    /// <summary>The rectangle of a child placed in its parent from the parent's top left, in canvas units.</summary>
    public static RectF PanelRect(Vector2? panelSize = null)
    {
        var size = panelSize ?? DefaultPanelSize;
        return new RectF((ReferenceResolution.X - size.X) / 2, (ReferenceResolution.Y - size.Y) / 2, size.X, size.Y);
    }

    /// <summary>A rounded button of the look with its caption, placed from the parent's top left.</summary>
    public static Button AddButton(ContentPackage? package, RectTransform parent, string name, string caption, RectF fromTopLeft, Color32 color, int fontSize = 64)
    {
        var o = parent.SceneObject.CreateChild(name);
        var rect = RectTransform.Of(o);
        Place(rect, fromTopLeft);
        var image = o.AddComponent<Image>();
        image.sprite = Sliced(package, ButtonPicture, ButtonRadius);
        image.type = ImageType.Sliced;
        image.color = color;
        var button = o.AddComponent<Button>();
        button.targetGraphic = image;
        var label = AddText(rect, "Caption", caption, new RectF(0, 0, fromTopLeft.width, fromTopLeft.height), fontSize, CaptionColor, bold: true);
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        return button;
    }

    /// <summary>The label shows the text of the key in the current language, again whenever the texts are recalculated.</summary>
    public static Text Localize(Text label, string key)
    {
        var localization = label.SceneObject.AddComponent<TextLocalization>();
        localization.CurrentText = label;
        localization.Key = key;
        label.text = ShellServices.GetText(key);
        return label;
    }

    /// <summary>A text of the look, placed from the parent's top left.</summary>
    public static Text AddText(RectTransform parent, string name, string text, RectF fromTopLeft, int fontSize, Color32 color, bool bold = false)
    {
        var o = parent.SceneObject.CreateChild(name);
        Place(RectTransform.Of(o), fromTopLeft);
        var label = o.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = color;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>The dimming overlay behind popups: a full-screen shade that takes the clicks meant for what lies under it.</summary>
    public static SceneObject CreateOverlay(RectTransform parent)
    {
        var o = parent.SceneObject.CreateChild("Overlay");
        RectTransform.Of(o).Stretch();
        o.AddComponent<Image>().color = OverlayColor;
        o.SetActive(false);
        return o;
    }

    /// <summary>A child rectangle given from the parent's top left corner (y down).</summary>
    public static void Place(RectTransform rect, RectF fromTopLeft)
    {
        rect.anchorMin = rect.anchorMax = new Vector2(0, 1);
        rect.pivot = new Vector2(0, 1);
        rect.sizeDelta = fromTopLeft.size;
        rect.anchoredPosition = new Vector2(fromTopLeft.x, -fromTopLeft.y);
    }

    /// <summary>
    /// The package's rounded picture as a nine-sliced sprite (its corners keep their size); without a package (the
    /// boot screen, drawn before any package opens) the same shape drawn on the spot.
    /// </summary>
    static Sprite? Sliced(ContentPackage? package, string path, int radius)
    {
        var tex = package is null ? ShellArt.RoundedSquare(radius * 3, radius, Path.GetFileNameWithoutExtension(path)) : package.LoadAsset<Texture2D>(path);
        if (tex is null)
        {
            Log.Error($"The package \"{package?.name}\" has no picture {path}: its popups are drawn without it.");
            return null;
        }
        return new Sprite(tex, new RectF(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), 100f, Path.GetFileNameWithoutExtension(path))
        {
            Border = new Vector4(radius, radius, radius, radius),
        };
    }

    const float ShowSeconds = 0.16f;

    /// <summary>The panel grows in ("Open") and, on the trigger "close", shrinks away within the closing time ("Close").</summary>
    static readonly AnimatorController Controller = MakeController();

    static AnimatorController MakeController()
    {
        var show = new AnimationClip("PopupShow")
            .SetCurve("Panel", ClipProperty.ScaleX, AnimationCurve.EaseInOut(0, 0.85f, ShowSeconds, 1f))
            .SetCurve("Panel", ClipProperty.ScaleY, AnimationCurve.EaseInOut(0, 0.85f, ShowSeconds, 1f));
        var hide = new AnimationClip("PopupHide")
            .SetCurve("Panel", ClipProperty.ScaleX, AnimationCurve.EaseInOut(0, 1f, Popup.CloseAnimationSeconds, 0.6f))
            .SetCurve("Panel", ClipProperty.ScaleY, AnimationCurve.EaseInOut(0, 1f, Popup.CloseAnimationSeconds, 0.6f));
        show.wrapMode = hide.wrapMode = WrapMode.ClampForever;
        var controller = new AnimatorController("Popup") { defaultState = "Open" };
        controller.AddState("Open", show);
        controller.AddState("Close", hide);
        controller.AddTrigger(Popup.CloseTrigger);
        controller.AddTransition(null, "Close", 0f, null, new AnimatorCondition(Popup.CloseTrigger));
        return controller;
    }

    /// <summary>Starts the panel's growing each time the popup is shown.</summary>
    sealed class PopupShow : Component
    {
        protected internal override void OnEnable()
        {
            var animator = GetComponent<Animator>();
            if (animator is not null && animator.controller is not null)
            {
                animator.ResetTrigger(Popup.CloseTrigger);
                animator.Play("Open");
            }
        }
    }
}

/// <summary>A popup's close button: it asks its popup to close (with the closing animation, unless the popup says otherwise).</summary>
public sealed class PopupCloseButton : Component
{
    protected internal override void Start()
    {
        var button = GetComponent<Button>();
        button?.onClick.AddListener(() =>
        {
            var popup = GetComponentInParent<Popup>();
            if (popup.IsAlive()) popup!.PressCloseButton();
        });
    }
}
