using System.Collections;

namespace Qelvar.GameCore;

/// <summary>
/// The loading screen of a scene switch: one picture, picked at random when it is made, and a bar that starts at
/// 0.1 and, with the fake update, climbs by 0.1 a frame up to a given value until the real load sets it.
/// </summary>
public sealed class LoaderPopup : Component
{
    public const float START_SLIDER_VALUE = 0.1f;
    public const float SLIDER_STEP = 0.1f;

    public Sprite[] _comicsSprites = [];
    public Image? _comicsImage;
    /// <summary>The bar: a filled image whose fill amount is the progress.</summary>
    public Image? _sliderImage;
    [Runtime] public int _currentComicsIndex;

    Routine? _update;

    /// <summary>The bar's value.</summary>
    public float Progress => _sliderImage.IsAlive() ? _sliderImage!.fillAmount : 0f;

    protected internal override void Awake()
    {
        SetBar(START_SLIDER_VALUE);
        _currentComicsIndex = _comicsSprites.Length > 0 ? HostRandom.Range(0, _comicsSprites.Length) : 0;
        if (_comicsImage.IsAlive() && _comicsSprites.Length > 0) _comicsImage!.sprite = _comicsSprites[_currentComicsIndex];
    }

    /// <summary>Stops the fake update and sets the bar.</summary>
    public void SetProgress(float value)
    {
        StopUpdate();
        SetBar(value);
    }

    /// <summary>Stops the fake update and starts it again toward the end value.</summary>
    public void StartFakeUpdate(float endValue)
    {
        StopUpdate();
        _update = StartRoutine(UpdateProgressBar(endValue));
    }

    IEnumerator UpdateProgressBar(float endValue)
    {
        while (Progress < endValue)
        {
            SetBar(Progress + SLIDER_STEP);
            yield return null;
        }
    }

    void StopUpdate()
    {
        _update?.Stop();
        _update = null;
    }

    void SetBar(float value)
    {
        if (_sliderImage.IsAlive()) _sliderImage!.fillAmount = value;
    }
}
