using System.Collections;
using System.Globalization;

namespace Qelvar.GameCore;

/// <summary>The panel's commands on the player's resources, the language, the time scale and the running level.</summary>
public sealed partial class DebugUI
{
    /// <summary>The time scale's highest value, and the frame cap that comes with a change of it.</summary>
    public const float MaxTimeScale = 100f;
    public const int TimeScaleFrameCap = 30;
    public const string LevelSceneName = "Match3";
    public const string LobbySceneName = "Lobby";

    public InputField? ResourceInput;
    /// <summary>The resource dropdown's current label.</summary>
    public Text? DropDownLabel;
    /// <summary>The language dropdown's current label.</summary>
    public Text? DropDownLanguage;
    public InputField? PopupInputField;
    public InputField? LevelStartInputField;
    public InputField? TimeScaleInputField;

    static readonly Dictionary<string, string> resourceNames = new(StringComparer.Ordinal)
    {
        ["GameArrows"] = "arrowsGameBoost",
        ["GameScoop"] = "scoopGameBoost",
        ["GameRake"] = "rakeGameBoost",
        ["GameFirework"] = "fireworkGameBoost",
        ["GameGrayBomb"] = "grayBombGameBoost",
        ["GameMulticolor"] = "multicolorGameBoost",
        ["GrayBombHelperBoost"] = "grayBombHelperBoost",
        ["MulticolorHelperBoost"] = "multicolorHelperBoost",
        ["nGBRBHelperBoost"] = "nGBRBHelperBoost",
        ["LineHelperBoost"] = "lineHelperBoost",
        ["BombAndLine"] = "bomdAndLineBombHelperBoost",
        ["FireworksDouble"] = "fireworksDoubleHelperBoost",
        ["Ecocoins"] = "gold",
        ["Energy"] = "energy",
        ["Liafs"] = "stars",
    };

    /// <summary>The labels of the resource dropdown, in its order.</summary>
    public static IReadOnlyCollection<string> ResourceLabels => resourceNames.Keys;

    /// <summary>The resource a dropdown label stands for; empty for any other label.</summary>
    public static string GetResourceName(string? label) => label is not null && resourceNames.TryGetValue(label, out var name) ? name : "";

    Resource? ChosenResource() =>
        GetResourceName(DropDownLabel?.text) is { Length: > 0 } name ? Loader.Instance?.ResourceManager?.GetResourceByName(name) : null;

    static bool TryInt(InputField? field, out int value) =>
        int.TryParse(field?.text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>Adds the typed integer to the chosen numeric resource and saves it.</summary>
    public void GetResources()
    {
        if (ChosenResource() is not NumericResource resource || !TryInt(ResourceInput, out int amount)) return;
        resource.CreateAndApplyAddValue(amount);
        Loader.Instance!.ResourceManager!.SaveModification(resource);
    }

    /// <summary>Gives the chosen time resource the typed number of seconds of unlimited use and saves it.</summary>
    public void GetUnlimResource()
    {
        if (ChosenResource() is not TimeResource resource || !TryInt(ResourceInput, out int seconds)) return;
        resource.CreateAndApplyResourceData(seconds);
        Loader.Instance!.ResourceManager!.SaveModification(resource);
    }

    /// <summary>Switches the language: "English" and "Russian" by name, English for anything else.</summary>
    public void ChangeLanguage()
    {
        string tag = DropDownLanguage?.text switch { "English" => "en_US", "Russian" => "ru_RU", _ => "en" };
        Loader.Instance?.LocalizationManager?.ChangeLanguage(tag);
    }

    /// <summary>Sets the time scale to the typed decimal (kept within 0 and 100) and caps the frame rate at 30.</summary>
    public void ChangeTimeScale()
    {
        var text = TimeScaleInputField?.text?.Trim().Replace(',', '.');
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value)) return;
        Application.targetFrameRate = TimeScaleFrameCap;
        Time.timeScale = Math.Clamp(value, 0f, MaxTimeScale);
    }

    /// <summary>Opens the popup of the typed name over an overlay; an unknown name is reported.</summary>
    public void OpenPopup()
    {
        var name = PopupInputField?.text?.Trim() ?? "";
        if (Loader.Instance?.PopupManager is not { } popups) return;
        if (name.Length == 0 || !popups.Factory.HasTemplate(name))
        {
            Report($"There is no popup \"{name}\".");
            return;
        }
        popups.OpenPopup(name, true);
    }

    /// <summary>The timed offer may show again.</summary>
    public void RestartOffer()
    {
        PlayerPrefs.SetInt("OfferWasShown", 0);
        PlayerPrefs.Save();
    }

    // ---- the running level ----

    /// <summary>The session that runs now with a rule, or null.</summary>
    static SessionInfo? RunningSession() => SessionInfo.current is { isPlaying: true, rule: not null } s && s.rule.IsPresent() ? s : null;

    /// <summary>Wins the running level with the third star's score.</summary>
    public void WinLevel()
    {
        if (RunningSession() is not { } session) return;
        session.ReachTheThiedStar();
        session.rule!.Complete();
    }

    public void FailLevel() => RunningSession()?.rule!.Fail();

    /// <summary>
    /// Restarts the running level from its design: pressed during a move it waits for the board to settle, then
    /// ends the session and starts the level again once it has stopped.
    /// </summary>
    public void RestartLevel()
    {
        if (RunningSession() is not { } session) return;
        StartRoutine(StopThenRestart(session, () => SessionAssistant.main?.RestartLevel(null)));
    }

    /// <summary>Waits for the session's next Wait, ends it there, waits until it has stopped, then runs <paramref name="restart"/>.</summary>
    IEnumerator StopThenRestart(SessionInfo session, Action restart)
    {
        while (ReferenceEquals(SessionInfo.current, session) && session.isPlaying && session.rule.IsPresent()
            && session.rule!.GetMode() != PlayingMode.Wait) yield return null;
        if (!ReferenceEquals(SessionInfo.current, session) || !session.rule.IsPresent()) yield break;
        if (session.isPlaying) session.rule!.SetMode(PlayingMode.NA);
        while (session.isPlaying && session.rule.IsPresent()) yield return null;
        restart();
    }

    /// <summary>
    /// In the lobby: one more level passed and one more star. In the level: the next level of the list starts. A
    /// number past the list starts nothing.
    /// </summary>
    public void NextLevelStart()
    {
        if (Loader.Instance?.SceneLoader?.CurrentSceneName == LobbySceneName)
        {
            var resources = Loader.Instance.ResourceManager;
            foreach (var name in new[] { "stars", "match3level" })
                if (resources?.GetResourceByName(name) is NumericResource r)
                {
                    r.CreateAndApplyAddValue(1);
                    resources.SaveModification(r);
                }
            return;
        }
        if (RunningSession() is { } session) JumpTo(session.level + 1);
    }

    /// <summary>What is to run once the level scene asked for has loaded (one request at a time).</summary>
    Action? _whenLevelSceneLoads;

    /// <summary>Starts the typed level: at once in the level scene, after loading it elsewhere. A number outside the list starts nothing.</summary>
    public void StartLevel()
    {
        if (!TryInt(LevelStartInputField, out int level)) return;
        if (Loader.Instance?.SceneLoader?.CurrentSceneName == LevelSceneName)
        {
            JumpTo(level);
            return;
        }
        LoadLevelSceneThen(StartAfterLoad);
    }

    void StartAfterLoad()
    {
        // The scene starts a level of its own when it loads: its board (and a tutorial it runs) goes first.
        if (TryInt(LevelStartInputField, out int level)) JumpTo(level);
    }

    /// <summary>Loads the level scene and runs <paramref name="then"/> once it is in; nothing while a request is pending.</summary>
    void LoadLevelSceneThen(Action then)
    {
        var scenes = Loader.Instance?.SceneLoader;
        if (scenes is null || _whenLevelSceneLoads is not null) return;
        _whenLevelSceneLoads = then;
        scenes.SceneCompleteLoad += LevelSceneLoaded;
        if (scenes.LoadScene(LevelSceneName)) return;
        scenes.SceneCompleteLoad -= LevelSceneLoaded;
        _whenLevelSceneLoads = null;
    }

    void LevelSceneLoaded(string _)
    {
        if (Loader.Instance?.SceneLoader is { } scenes) scenes.SceneCompleteLoad -= LevelSceneLoaded;
        var then = _whenLevelSceneLoads;
        _whenLevelSceneLoads = null;
        then?.Invoke();
    }

    /// <summary>Removes the field and starts level N there, once N's design has been read.</summary>
    void JumpTo(int level)
    {
        if (!SelectLevel(level)) return;
        FieldAssistant.main?.RemoveField();
        StartSelected(level);
    }

    /// <summary>Makes level N's design the selected one; a level outside the list or one that can't be read is reported and nothing changes.</summary>
    bool SelectLevel(int level)
    {
        try
        {
            LevelAssistant.SelectDesign(level);
            return true;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or LevelFormatException or InvalidOperationException or IOException)
        {
            Report($"Level {level.ToString(CultureInfo.InvariantCulture)} can't be started: {e.Message}");
            return false;
        }
    }

    void StartSelected(int level)
    {
        try
        {
            SessionAssistant.main?.StartSession(LevelDesign.selected!);
        }
        catch (LevelFormatException e)
        {
            Report($"Level {level.ToString(CultureInfo.InvariantCulture)} can't be started: {e.Message}");
            return;
        }
        World.FindObjectOfType<CurrentLevel>()?.SetLevel(level);
    }
}
