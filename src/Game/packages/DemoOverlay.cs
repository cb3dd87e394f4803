using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The first scene's overlay: a title label in Cyrillic at the top and a button at the bottom that turns green
/// when clicked. The window tests read both from a screenshot.
/// </summary>
public static class DemoOverlay
{
    public const string Title = "Привет! Уровень №1";
    public static readonly Color32 TitleColor = new(255, 255, 255, 255);
    public static readonly Color32 ButtonColor = new(40, 90, 200, 255);
    public static readonly Color32 ClickedColor = new(40, 180, 80, 255);

    /// <summary>The title's rectangle and the button's, in canvas units of the 1080 x 1920 reference from the top left.</summary>
    public static readonly RectF TitleRect = new(90, 120, 900, 160);
    public static readonly RectF ButtonRect = new(340, 1620, 400, 200);

    public static void Build(World world)
    {
        var root = new SceneObject("Overlay");
        root.AddComponent<Canvas>().sortingOrder = 0;
        root.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080, 1920);

        var title = Place(root, "Title", TitleRect).AddComponent<Text>();
        title.text = Title;
        title.fontSize = 80;
        title.fontStyle = FontStyle.Bold;
        title.alignment = TextAnchor.MiddleCenter;
        title.color = TitleColor;
        title.raycastTarget = false;

        var buttonObject = Place(root, "Button", ButtonRect);
        var image = buttonObject.AddComponent<Image>();
        image.color = ButtonColor;
        var button = buttonObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(() => image.color = ClickedColor);
        var caption = Place(buttonObject, "Caption", new RectF(0, 0, ButtonRect.width, 70)).AddComponent<Text>();
        caption.text = "Нажми";
        caption.fontSize = 56;
        caption.alignment = TextAnchor.UpperCenter;
        caption.color = TitleColor;
    }

    /// <summary>A child whose rectangle is given from its parent's top left corner (y down).</summary>
    static SceneObject Place(SceneObject parent, string name, RectF fromTopLeft)
    {
        var o = parent.CreateChild(name);
        var rt = RectTransform.Of(o);
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = fromTopLeft.size;
        rt.anchoredPosition = new Vector2(fromTopLeft.x, -fromTopLeft.y);
        return o;
    }
}
