using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A short banner across the top of the window that shows notifications which came due while the game was closed,
/// one after the other, each for <see cref="seconds"/> of real time; then the banner goes. It stays across scene
/// switches and is drawn over every other canvas.
/// </summary>
public sealed class NotificationBanner : Component
{
    public static readonly Color32 PanelColor = new(24, 96, 150, 255);
    /// <summary>The panel's rectangle in canvas units of the 1080 x 1920 layout, from the top left.</summary>
    public static readonly RectF PanelRect = new(40, 40, 1000, 230);
    public const int SortingOrder = 1000;

    /// <summary>Real seconds each notification is shown.</summary>
    public float seconds = 4f;

    [Runtime] public Text? label;
    [Runtime] public List<LocalNotification> queue = new();

    float _shownAt = -1f;

    /// <summary>The notification on show, or null.</summary>
    public LocalNotification? Current => _shownAt >= 0f && queue.Count > 0 ? queue[0] : null;

    /// <summary>Makes the banner for the notifications, in their order.</summary>
    public static NotificationBanner Show(IReadOnlyList<LocalNotification> notifications)
    {
        var root = new SceneObject("NotificationBanner");
        root.World.KeepAcrossSceneLoads(root);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0f;

        var panel = root.CreateChild("Panel");
        var rt = RectTransform.Of(panel);
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = PanelRect.size;
        rt.anchoredPosition = new Vector2(PanelRect.x, -PanelRect.y);
        var image = panel.AddComponent<Image>();
        image.color = PanelColor;
        image.raycastTarget = false;

        var textObject = panel.CreateChild("Text");
        var textRect = RectTransform.Of(textObject);
        textRect.Stretch();
        textRect.offsetMin = new Vector2(30, 20);
        textRect.offsetMax = new Vector2(-30, -20);
        var label = textObject.AddComponent<Text>();
        label.fontSize = 44;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        label.supportRichText = false;
        label.raycastTarget = false;

        var banner = root.AddComponent<NotificationBanner>();
        banner.label = label;
        banner.queue.AddRange(notifications);
        banner.ShowFirst();
        return banner;
    }

    /// <summary>The banner's text of a notification: its title over its text.</summary>
    public static string TextOf(LocalNotification n) => string.IsNullOrEmpty(n.Title) ? n.Text : n.Title + "\n" + n.Text;

    void ShowFirst()
    {
        if (queue.Count == 0)
        {
            World.Destroy(SceneObject);
            return;
        }
        if (label is not null) label.text = TextOf(queue[0]);
        _shownAt = World.Time.realtimeSinceStartup;
    }

    protected internal override void Update()
    {
        if (_shownAt < 0f || World.Time.realtimeSinceStartup - _shownAt < seconds) return;
        queue.RemoveAt(0);
        _shownAt = -1f;
        ShowFirst();
    }
}
