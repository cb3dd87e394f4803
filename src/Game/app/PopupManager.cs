namespace Qelvar.GameCore;

/// <summary>
/// The stack of open popups: only the top one is shown, over a dimming overlay. Opening a popup over another hides
/// the one below (running its close callback) until the new one closes; closing the top one opens the one below
/// again. Every popup that closes or is covered is reported once through <see cref="OnPopupClose"/>, and every
/// request, opening and closing goes to analytics ("show_", "OpenPopup_", "ClosePopup_" + name).
/// </summary>
public sealed class PopupManager
{
    readonly PopupFactory _popupFactory;
    readonly List<Popup> _popupsStack = new();
    readonly SceneObject? _overlay;
    Popup? _currentPopup;
    // The last popup closed with nothing below it, already reported: the next opening does not report it again.
    bool _currentReported;

    public PopupManager(BundleManager bundleManager, PopupsSettings settings)
    {
        _popupFactory = new PopupFactory(bundleManager, settings);
        _overlay = settings.Overlay;
    }

    public event Action<Popup>? OnPopupOpen;
    public event Action<Popup>? OnPopupClose;

    /// <summary>The open and covered popups, bottom first.</summary>
    public IReadOnlyList<Popup> Stack => _popupsStack;
    public Popup? CurrentPopup => _currentPopup;
    public PopupFactory Factory => _popupFactory;

    /// <summary>
    /// Opens the named popup on top (the same instance when it is in the stack already) and returns it. A popup that
    /// can't be made is an error naming it and its package: nothing opens and the stack stays as it was (null).
    /// </summary>
    public Popup? OpenPopup(string popupName, bool showOverlay = true, Action<Popup>? openCallBack = null, Action<Popup>? closeCallback = null)
    {
        SendPopupEvent("show", popupName);
        var popup = GetPopupFromStack(popupName);
        bool fresh = popup is null;
        popup ??= _popupFactory.GetPopup(popupName);
        if (popup is null) return null;

        if (showOverlay && _overlay.IsAlive()) _overlay!.SetActive(true);
        if (_currentPopup.IsAlive() && !_currentReported)
        {
            _currentPopup!.PopupClose -= ClosePopup;
            OnPopupClose?.Invoke(_currentPopup);
            _currentPopup.Close();
        }
        if (fresh) _popupsStack.Add(popup);
        _currentPopup = popup;
        _currentReported = false;
        popup.PopupClose -= ClosePopup;
        popup.PopupClose += ClosePopup;
        popup.Open();
        SendPopupEvent("OpenPopup", popupName);
        popup.SetCloseCallback(closeCallback);
        openCallBack?.Invoke(popup);
        OnPopupOpen?.Invoke(popup);
        return popup;
    }

    /// <summary>Takes a closed popup off the stack, hides or destroys it, and opens the one below again.</summary>
    public void ClosePopup(Popup popup)
    {
        if (_overlay.IsAlive()) _overlay!.SetActive(false);
        popup.PopupClose -= ClosePopup;
        _popupsStack.Remove(popup);
        _popupFactory.ReleasePopup(popup);
        SendPopupEvent("ClosePopup", popup.Name);
        if (_popupsStack.Count == 0)
        {
            OnPopupClose?.Invoke(popup);
            if (ReferenceEquals(popup, _currentPopup)) _currentReported = true;
            return;
        }
        OpenPopup(_popupsStack[^1].Name, true, null, null);
    }

    /// <summary>Closes every popup of the stack, from the top down; nothing happens on an empty stack.</summary>
    public void CloseAllPopups()
    {
        for (int i = _popupsStack.Count - 1; i >= 0; i--)
            if (i < _popupsStack.Count) ClosePopup(_popupsStack[i]);
    }

    /// <summary>The popup of that name in the stack, searched from the top; null when absent.</summary>
    public Popup? GetPopupFromStack(string name)
    {
        for (int i = _popupsStack.Count - 1; i >= 0; i--)
            if (_popupsStack[i].Name == name) return _popupsStack[i];
        return null;
    }

    public void SendPopupEvent(string eventName, Popup popup) => SendPopupEvent(eventName, popup.Name);

    static void SendPopupEvent(string eventName, string popupName) => ShellServices.SendEvent(eventName + "_" + popupName);
}
