namespace Qelvar.GameCore;

/// <summary>Sets a label to the text of a key, at creation and whenever <see cref="Recalculate"/> is called.</summary>
public sealed class TextLocalization : Component
{
    public Text? CurrentText;
    public string Key = "";

    protected internal override void Awake() => Recalculate();

    /// <summary>Every label of the running world shows its key's text again (after the language changed).</summary>
    public static void RecalculateAll()
    {
        foreach (var localization in World.Current.FindObjectsOfType<TextLocalization>(true)) localization.Recalculate();
    }

    /// <summary>The label shows the text of a key, again after a change of language when it has a localization.</summary>
    public static void SetKey(Text? label, string key)
    {
        if (!label.IsAlive()) return;
        if (label!.GetComponent<TextLocalization>() is { } localization)
        {
            localization.Key = key ?? "";
            localization.Recalculate();
        }
        else label.text = LocalizationManager.Text((key ?? "").ToLowerInvariant());
    }

    /// <summary>The label shows the text of the key again (after the key or the language changed).</summary>
    public void Recalculate()
    {
        if (!CurrentText.IsAlive()) return;
        CurrentText!.text = LocalizationManager.Text((Key ?? "").ToLowerInvariant());
    }
}

/// <summary>
/// The kit's language picker: its buttons step through the languages of the kit's phrase table, wrapping at both
/// ends, and refresh the kit's counter labels. The game's own texts keep their language.
/// </summary>
public sealed class LanguageSelector : Component
{
    public Button? next;
    public Button? previous;

    protected internal override void Awake()
    {
        next?.onClick.AddListener(() => Select(1));
        previous?.onClick.AddListener(() => Select(-1));
    }

    public void Select(int direction)
    {
        var phrases = LocalizationAssistant.main;
        if (phrases is null || phrases.languages.Count == 0) return;
        var languages = phrases.languages;
        int index = languages.IndexOf(phrases.current_language) + (direction > 0 ? 1 : -1);
        if (index >= languages.Count) index = 0;
        if (index < 0) index = languages.Count - 1;
        phrases.LearnLanguage(languages[index]);
        ItemCounter.RefreshAll();
    }
}
