namespace Qelvar.GameCore;

/// <summary>Plays the kit sound "UIButton" each time its own button is clicked.</summary>
public sealed class ButtonSound : Component
{
    public const string SoundName = "UIButton";

    Button? _button;

    protected internal override void Start()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(Shot);
    }

    protected internal override void OnDestroy() => _button?.onClick.RemoveListener(Shot);

    static void Shot() => AudioAssistant.Shot(SoundName);
}
