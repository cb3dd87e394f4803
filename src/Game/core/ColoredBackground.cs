namespace Qelvar.GameCore;

/// <summary>
/// The chain rule's background tint: it blends its image from the colour it has to a target colour over
/// <see cref="delay"/> seconds of real time (so also while the game is paused). The last one created is <see cref="main"/>.
/// </summary>
public sealed class ColoredBackground : Component
{
    static ColoredBackground? _main { get => _mainOfWorld.Value; set => _mainOfWorld.Value = value; }
    static readonly PerWorldValue<ColoredBackground?> _mainOfWorld = new();

    public static ColoredBackground? main => _main.IsAlive() ? _main : null;

    public Color emptyColor = Color.white;
    public float delay = 0.3f;
    public Color currentColor;
    public Color targetColor;
    [Runtime] public float actionTime = float.NegativeInfinity;

    IColorTarget? _image;

    public IColorTarget? image => _image;

    protected internal override void Awake()
    {
        _image = GetComponent<IColorTarget>();
        _main = this;
        // Until the first change the image keeps the colour it was made with.
        if (_image is not null) currentColor = targetColor = _image.TargetColor;
    }

    /// <summary>Blends towards the colour from the empty colour by t (on <see cref="main"/>).</summary>
    public static void SetTargetColor(Color color, float t)
    {
        var m = main;
        if (m?._image is null) return;
        m.currentColor = m._image.TargetColor;
        m.targetColor = Color.Lerp(m.emptyColor, color, t);
        m.actionTime = m.World.Time.realtimeSinceStartup;
    }

    public static void SetEmpty()
    {
        if (main is { } m) SetTargetColor(m.emptyColor, 1f);
    }

    protected internal override void Update()
    {
        if (_image is null) return;
        float now = World.Time.realtimeSinceStartup;
        _image.TargetColor = delay > 0f && now <= actionTime + delay
            ? Color.Lerp(currentColor, targetColor, (now - actionTime) / delay)
            : targetColor;
    }
}
