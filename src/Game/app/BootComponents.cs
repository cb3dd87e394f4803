namespace Qelvar.GameCore;

/// <summary>Holds a frame cap and applies it when its settings are checked (by the builder of the scene); nothing else.</summary>
public sealed class FpsChanger : Component
{
    public int _fps = 60;

    /// <summary>The settings were set or changed: the cap becomes the frame rate's.</summary>
    public void OnValidate() => Application.targetFrameRate = _fps;
}

/// <summary>The back key (Escape on the desktop) presses the button on its own object, in the frame it goes down.</summary>
public sealed class AndroidBackButton : Component
{
    Button? _button;

    protected internal override void Awake() => _button = GetComponent<Button>();

    protected internal override void Update()
    {
        if (!World.Input.GetKeyDown(KeyCode.Escape) || !_button.IsAlive()) return;
        _button!.onClick.Invoke();
    }
}

/// <summary>The slider on its own object shows the preference float under <see cref="key"/> (0 when missing) each time it is enabled.</summary>
public sealed class SliderValueFromMemory : Component
{
    public string key = "";
    Slider? _slider;

    protected internal override void Awake() => _slider = GetComponent<Slider>();

    protected internal override void OnEnable()
    {
        if (_slider.IsAlive()) _slider!.value = PlayerPrefs.GetFloat(key ?? "", 0f);
    }
}
