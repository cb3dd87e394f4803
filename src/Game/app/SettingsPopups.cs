using System.Globalization;

namespace Qelvar.GameCore;

/// <summary>
/// Opens the game's web pages in the system's browser: only absolute http and https addresses, handed over as one
/// argument (never through a shell), by the application's opener; without one (headless) the address is logged.
/// </summary>
public static class WebLinks
{
    public static bool Open(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"\"{StoredTime.Shorten(url ?? "")}\" is not a web address: it is not opened.");
            return false;
        }
        Application.OpenURL(uri.AbsoluteUri);
        return true;
    }
}

/// <summary>
/// "MetaSettingsPopup": the language (English or Russian; a press switches and redraws every text on screen), music
/// and sound toggles, the privacy policy and terms links and the version line.
/// </summary>
public sealed class MetaSettingsPopup : Popup
{
    public const string PopupName = "MetaSettingsPopup";

    public SceneObject? _musicOn;
    public SceneObject? _musicOff;
    public SceneObject? _soundsOn;
    public SceneObject? _soundsOff;
    public Text? _localizationLabel;
    public string _privacyPolicyURL = "";
    public string _termsOfServiceURL = "";
    public Text? _versionLabel;
    public string _versionLocalization = "settings_version";
    public Button? _languageButton;
    public Button? _musicButton;
    public Button? _soundButton;
    public Button? _privacyButton;
    public Button? _termsButton;
    public Dictionary<string, string> _languageTagToLanguageName = new()
    {
        [LocalizationManager.Russian] = "Русский",
        [LocalizationManager.English] = "English",
    };

    string _currentLanguage = "";
    LocalizationManager? _localizationManager;

    public string CurrentLanguage => _currentLanguage;

    protected internal override void Awake()
    {
        _localizationManager = Loader.Instance?.LocalizationManager;
        _languageButton?.onClick.AddListener(LanguageClick);
        _musicButton?.onClick.AddListener(MusicClick);
        _soundButton?.onClick.AddListener(SoundClick);
        _privacyButton?.onClick.AddListener(OpenPrivacyPolicyURL);
        _termsButton?.onClick.AddListener(OpenTermsOfServiceURL);
        ShowLanguage();
        ShowAudio();
    }

    void ShowLanguage()
    {
        _currentLanguage = _localizationManager?.GetCurrentLanguage() ?? "";
        if (_localizationLabel.IsAlive())
            _localizationLabel!.text = _languageTagToLanguageName.TryGetValue(_currentLanguage, out var name) ? name : _currentLanguage;
        if (!_versionLabel.IsAlive()) return;
        var loader = Loader.Instance;
        string format = LocalizationManager.Text((_versionLocalization ?? "").ToLowerInvariant());
        try
        {
            _versionLabel!.text = string.Format(CultureInfo.InvariantCulture, format, loader?.getVersion() ?? Application.version, loader?.getUserId() ?? "");
        }
        catch (FormatException)
        {
            Log.Warning($"The text \"{_versionLocalization}\" is not a format of the version and the player's id.");
            _versionLabel!.text = format;
        }
    }

    void ShowAudio()
    {
        var audio = Loader.Instance?.AudioManager;
        Show(_musicOn, _musicOff, audio?.GetMusicState() ?? true);
        Show(_soundsOn, _soundsOff, audio?.GetSoundState() ?? true);
    }

    static void Show(SceneObject? on, SceneObject? off, bool state)
    {
        if (on.IsAlive()) on!.SetActive(state);
        if (off.IsAlive()) off!.SetActive(!state);
    }

    /// <summary>Russian becomes English and the other way round; every text on screen is drawn again in it.</summary>
    public void LanguageClick()
    {
        if (_localizationManager is null) return;
        string next = _currentLanguage == LocalizationManager.Russian ? LocalizationManager.English : LocalizationManager.Russian;
        _localizationManager.ChangeLanguage(next);
        ShowLanguage();
        TextLocalization.RecalculateAll();
    }

    public void MusicClick()
    {
        Loader.Instance?.AudioManager?.ChangeMusicState();
        ShowAudio();
    }

    public void SoundClick()
    {
        Loader.Instance?.AudioManager?.ChangeSoundState();
        ShowAudio();
    }

    public void OpenPrivacyPolicyURL() => WebLinks.Open(_privacyPolicyURL);

    public void OpenTermsOfServiceURL() => WebLinks.Open(_termsOfServiceURL);
}

/// <summary>"AcceptPrivacyAndTermsPopup": the first start's privacy and terms notice with its two links; closing it accepts.</summary>
public sealed class AcceptPrivacyAndTermsPopup : Popup
{
    public const string PopupName = Loader.PrivacyPopup;

    public string _privacyPolicyURL = "";
    public string _termsOfServiceURL = "";
    public Button? _privacyButton;
    public Button? _termsButton;

    protected internal override void Awake()
    {
        _privacyButton?.onClick.AddListener(OpenPrivacyPolicyURL);
        _termsButton?.onClick.AddListener(OpenTermsOfServiceURL);
    }

    public void OpenPrivacyPolicyURL() => WebLinks.Open(_privacyPolicyURL);

    public void OpenTermsOfServiceURL() => WebLinks.Open(_termsOfServiceURL);

    public override void Close()
    {
        PlayerPrefs.SetInt(Loader.ACCEPT_PRIVACY_TERMS_PREFS, 1);
        PlayerPrefs.Save();
        base.Close();
    }
}
