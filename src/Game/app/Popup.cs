using System.Collections;

namespace Qelvar.GameCore;

/// <summary>Where popups are made and shown: set on the boot scene.</summary>
public sealed class PopupsSettings : Component
{
    public const string DefaultFolder = "Popups";
    public const string DefaultBundle = "popups";

    /// <summary>The canvas rectangle popups (and the loading screen) are placed under.</summary>
    public RectTransform? PopupsParent;
    /// <summary>The dimming object shown behind popups.</summary>
    public SceneObject? Overlay;
    /// <summary>The folder of the popup templates inside their package.</summary>
    public string PathToPopupsFolder = DefaultFolder;
    /// <summary>The package of the popup templates.</summary>
    public string PopupsBundleName = DefaultBundle;
    /// <summary>Popups made at start and kept: closing only hides them.</summary>
    public List<string> CachedPopups = new();
}

/// <summary>
/// Base of every popup: the component at the root of a popup template. Opening shows its object; closing hides it,
/// runs the close callback the manager set for this opening and raises <see cref="PopupClose"/>, which the manager
/// hears to take it off the stack.
/// </summary>
public class Popup : Component
{
    /// <summary>How long the closing animation runs before the popup closes, in scaled seconds.</summary>
    public const float CloseAnimationSeconds = 0.26f;
    public const string CloseTrigger = "close";

    public event Action<Popup>? PopupOpen;
    public event Action<Popup>? PopupClose;

    Action<Popup>? _closeCallback;
    string _name = "";
    /// <summary>Plays the closing animation on its trigger "close", when set.</summary>
    public Animator? _animator;
    /// <summary>Blocks the popup while it waits for something (a purchase), when set.</summary>
    public SceneObject? _loadingOverlay;

    /// <summary>The popup's name, as the manager and the factory know it.</summary>
    public new string Name => _name;

    public void Ininitialize(string name) => _name = name ?? "";

    public void SetCloseCallback(Action<Popup>? callback) => _closeCallback = callback;

    public virtual void Open()
    {
        SceneObject.SetActive(true);
        PopupOpen?.Invoke(this);
    }

    /// <summary>Hides an open popup, runs its close callback and raises <see cref="PopupClose"/>; nothing for a hidden one.</summary>
    public virtual void Close()
    {
        if (!SceneObject.ActiveSelf) return;
        ForceClose();
    }

    /// <summary>As <see cref="Close"/>, whether it is shown or not.</summary>
    public void ForceClose()
    {
        SceneObject.SetActive(false);
        _closeCallback?.Invoke(this);
        PopupClose?.Invoke(this);
    }

    /// <summary>What the popup's close button (and Escape) does: closes it with its animation, unless the popup says otherwise.</summary>
    public virtual void PressCloseButton() => CloseWithAnimation();

    /// <summary>Plays the closing animation (when there is an animator) and then closes.</summary>
    public virtual void CloseWithAnimation()
    {
        if (!IsActiveAndEnabled) { Close(); return; }
        StartRoutine(CloseAsync());
    }

    IEnumerator CloseAsync()
    {
        if (_animator.IsAlive())
        {
            _animator!.SetTrigger(CloseTrigger);
            yield return new WaitForSeconds(CloseAnimationSeconds);
        }
        Close();
    }

    public void ShowLoadingOverlay()
    {
        if (_loadingOverlay.IsAlive()) _loadingOverlay!.SetActive(true);
    }

    public void HideLoadingOverlay()
    {
        if (_loadingOverlay.IsAlive()) _loadingOverlay!.SetActive(false);
    }

    public override string ToString() => $"{GetType().Name} \"{_name}\" on {SceneObject}";
}
