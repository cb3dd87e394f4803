using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A rectangle of the HUD that marks where on the screen the board must appear. It only marks space: an image on
/// it is switched off. The field camera reads its measurements (<see cref="position"/>, <see cref="size"/>,
/// <see cref="screen_size"/>).
/// </summary>
public sealed partial class FieldArea : Component
{
    static FieldArea? _main { get => _mainOfWorld.Value; set => _mainOfWorld.Value = value; }
    static readonly PerWorldValue<FieldArea?> _mainOfWorld = new();

    /// <summary>Its rectangle layout.</summary>
    [Runtime] public RectTransform? rect;

    /// <summary>The field area last enabled; else the first active one in the scene, which is then remembered.</summary>
    public static FieldArea? main
    {
        get
        {
            if (_main.IsAlive() && _main.OfCurrentWorld() is not null) return _main;
            _main = World.Current.FindObjectOfType<FieldArea>();
            return _main;
        }
    }

    protected internal override void OnCreated()
    {
        rect = GetComponent<RectTransform>();
        var image = GetComponent<Image>();
        if (image is not null) image.Enabled = false;
    }

    protected internal override void OnEnable()
    {
        _main = this;
        UpdateParameters();
        GameCamera.Main?.OnScreenResize();
    }

    /// <summary>Measures the rectangle again: its anchored position, its size and its canvas's size.</summary>
    public void UpdateParameters()
    {
        var (anchored, own, canvas) = ReadRectangle();
        (position, size, screen_size) = Measure(anchored, own, canvas, Screen.width, Screen.safeArea);
    }

    /// <summary>
    /// The rectangle's anchored position and size and its grandparent's size. Without a rectangle of its own the
    /// area is the whole screen, one canvas unit a pixel.
    /// </summary>
    (Vector2 anchored, Vector2 own, Vector2 canvas) ReadRectangle()
    {
        var screen = new Vector2(Screen.width, Screen.height);
        if (rect == null) return (Vector2.Zero, screen, screen);
        Canvas.RootOf(this)?.UpdateLayout();
        var grandparent = Transform.Parent?.Parent?.SceneObject.GetComponent<RectTransform>();
        return (rect!.anchoredPosition, rect.Size, grandparent?.Size ?? screen);
    }
}
