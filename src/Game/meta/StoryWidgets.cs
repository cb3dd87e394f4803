using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>The phone-call overlay: a person's portrait and name over the lobby, shown and closed by quest commands.</summary>
public sealed class PhoneCall : Component
{
    public Image? _personImage;
    public Text? _personNameText;
    public SceneObject? _main;

    public bool IsShown => _main.IsAlive() && _main!.ActiveSelf;

    /// <summary>Shows the overlay with the portrait and the name of the key, and calls back at once (the overlay stays up).</summary>
    public void ShowPhoneCall(string spritePath, string spriteBundle, string nameKey, Action? callback)
    {
        if (_personNameText.IsAlive()) _personNameText!.text = ShellServices.GetText(nameKey ?? "");
        SimpleDialog.SetPicture(_personImage, SimpleDialog.LoadSprite(spritePath, spriteBundle));
        if (_main.IsAlive()) _main!.SetActive(true);
        callback?.Invoke();
    }

    public void ClosePhoneCall(Action? callback)
    {
        if (_main.IsAlive()) _main!.SetActive(false);
        callback?.Invoke();
    }
}

/// <summary>
/// A full-screen comic picture. Shown to be waited for, it shows its "tap to continue" hint and a tap on the
/// picture closes it and calls back; otherwise it calls back at once and stays until it is closed.
/// </summary>
public sealed class Comics : Component
{
    public Image? _bgImage;
    public SceneObject? _continueLabel;
    [Runtime] bool _waitForClose;
    [Runtime] Action? _callback;

    public bool IsShown => _bgImage.IsAlive() && _bgImage!.SceneObject.ActiveSelf;

    public void ShowComics(string spritePath, string spriteBundle, bool waitForClose, Action? callback)
    {
        if (_continueLabel.IsAlive()) _continueLabel!.SetActive(waitForClose);
        if (_bgImage.IsAlive())
        {
            var sprite = SimpleDialog.LoadSprite(spritePath, spriteBundle);
            _bgImage!.sprite = sprite;
            _bgImage.color = sprite is null ? Color.clear : Color.white;
            _bgImage.SceneObject.SetActive(true);
        }
        _waitForClose = waitForClose;
        _callback = callback;
        if (!waitForClose)
        {
            _callback = null;
            callback?.Invoke();
        }
    }

    /// <summary>The tap on the picture: closes it when it is waited for.</summary>
    public void OnButtonClick()
    {
        if (!_waitForClose) return;
        var callback = _callback;
        _callback = null;
        _waitForClose = false;
        CloseComics(callback);
    }

    public void CloseComics(Action? callback)
    {
        if (_bgImage.IsAlive()) _bgImage!.SceneObject.SetActive(false);
        if (_continueLabel.IsAlive()) _continueLabel!.SetActive(false);
        callback?.Invoke();
    }
}

/// <summary>
/// A speech cloud that follows a person of the home for <see cref="_time"/> seconds of game time, its background
/// fitted to its text, then closes and calls back. A name that is no person on the home field is reported and the
/// callback runs at once.
/// </summary>
public sealed class CloudBlob : Component
{
    /// <summary>The room round the text inside the cloud, in canvas units.</summary>
    public const float Padding = 40f;

    public SceneObject? _blob;
    public RectTransform? _back;
    public Text? _text;
    public float _time = 3f;
    /// <summary>The widest the cloud's text gets before it wraps.</summary>
    public float _maxTextWidth = 560f;
    [Runtime] Transform? _anchor;
    [Runtime] Action? _callback;
    [Runtime] Routine? _follow;

    public bool IsShown => _blob.IsAlive() && _blob!.ActiveSelf;

    /// <summary>The point the cloud follows.</summary>
    public Transform? Anchor => _anchor;

    public void Show(string textKey, string personName, Action? callback)
    {
        if (IsoField.Find()?.GetIsoFieldObjectByName(personName) is not IsoPersonFieldObject person)
        {
            Log.Error($"The cloud \"{textKey}\" can't be shown: the home has no person named \"{personName}\".");
            callback?.Invoke();
            return;
        }
        if (_follow is { IsDone: false }) _follow.Stop();
        var earlier = _callback;
        _callback = null;
        earlier?.Invoke();
        if (_text.IsAlive()) _text!.text = ShellServices.GetText(textKey ?? "");
        _anchor = person.CloudTarget.IsAlive() ? person.CloudTarget : person.Transform;
        if (_blob.IsAlive()) _blob!.SetActive(true);
        FitBackground();
        _callback = callback;
        _follow = StartRoutine(Follow());
    }

    /// <summary>The background is sized to the text (wrapped at the widest width) with the padding round it.</summary>
    void FitBackground()
    {
        if (!_back.IsAlive() || !_text.IsAlive()) return;
        var label = RectTransform.Of(_text!.SceneObject);
        label.sizeDelta = new Vector2(Math.Min(_maxTextWidth, _text.preferredWidth), label.sizeDelta.Y);
        Canvas.ForceUpdateCanvases(World);
        label.sizeDelta = new Vector2(label.sizeDelta.X, _text.preferredHeight);
        _back!.sizeDelta = label.sizeDelta + new Vector2(Padding * 2, Padding * 2);
        Canvas.ForceUpdateCanvases(World);
    }

    IEnumerator Follow()
    {
        float elapsed = 0f;
        while (true)
        {
            if (elapsed >= _time)
            {
                _follow = null;
                Close();
                yield break;
            }
            Place();
            yield return null;
            elapsed += Time.deltaTime;
        }
    }

    void Place()
    {
        var camera = Camera.main;
        if (!_anchor.IsAlive() || camera is null || !_blob.IsAlive()) return;
        var screen = camera.WorldToScreenPoint(_anchor!.Position);
        _blob!.Transform.Position = new Vector3(screen.X, screen.Y, 0f);
    }

    /// <summary>Hides the cloud and calls the kept callback.</summary>
    public void Close()
    {
        if (_follow is { IsDone: false }) _follow.Stop();
        if (_blob.IsAlive()) _blob!.SetActive(false);
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
    }
}
