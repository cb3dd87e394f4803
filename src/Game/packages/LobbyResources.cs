using System.Text;

namespace Qelvar.GameCore;

/// <summary>
/// The lobby's line of the player's resources (until the lobby's own interface comes): energy with the time to its next point (or "full"), gold
/// and stars, read from the resources every frame. When the energy's period has run out it asks the resource to
/// refill, so energy comes back by the clock while the lobby is shown. Its words come from the text tables
/// ("lobby_energy", "lobby_energy_full", "lobby_gold", "lobby_stars"), so a change of language shows at once.
/// </summary>
public sealed class LobbyResources : Component
{
    public Text? energyLabel;
    public Text? goldLabel;
    public Text? starsLabel;

    /// <summary>The line's place across the top, in canvas units from the top left (its labels within it).</summary>
    public static readonly RectF ResourcesRect = new(0, 0, 1080, 150);
    public static readonly RectF EnergyRect = new(10, 0, 500, 100);
    public static readonly RectF GoldRect = new(520, 0, 270, 100);
    public static readonly RectF StarsRect = new(800, 0, 270, 100);
    public static readonly Color32 ResourcesBandColor = new(20, 30, 70, 200);
    public static readonly Color32 ResourcesTextColor = new(255, 236, 140, 255);

    /// <summary>
    /// Adds the line across the top of a lobby's canvas (laid out for 1080 x 1920), <paramref name="height"/> units
    /// high, on a band of its own or (without <paramref name="band"/>) over a bar the lobby has there.
    /// </summary>
    public static LobbyResources AddLine(RectTransform canvas, float height = 150, bool band = true)
    {
        var lineObject = canvas.SceneObject.CreateChild("Resources");
        PopupLook.Place(RectTransform.Of(lineObject), ResourcesRect with { height = height });
        if (band)
        {
            var image = lineObject.AddComponent<Image>();
            image.color = ResourcesBandColor;
            image.raycastTarget = false;
        }
        var line = lineObject.AddComponent<LobbyResources>();
        var rect = RectTransform.Of(lineObject);
        float top = (height - EnergyRect.height) / 2;
        line.energyLabel = PopupLook.AddText(rect, "Energy", "", EnergyRect with { y = top }, 50, ResourcesTextColor, bold: true);
        line.goldLabel = PopupLook.AddText(rect, "Gold", "", GoldRect with { y = top }, 50, ResourcesTextColor, bold: true);
        line.starsLabel = PopupLook.AddText(rect, "Stars", "", StarsRect with { y = top }, 50, ResourcesTextColor, bold: true);
        return line;
    }

    readonly StringBuilder _text = new();
    Loader? _loader;

    /// <summary>The values shown (-1 before the resources have loaded).</summary>
    public int ShownEnergy { get; private set; } = -1;
    public int ShownGold { get; private set; } = -1;
    public int ShownStars { get; private set; } = -1;

    protected internal override void Awake() => _loader = Loader.Instance;

    protected internal override void LateUpdate()
    {
        var manager = _loader.IsPresent() ? _loader!.ResourceManager : null;
        if (manager is null || !manager.IsLoaded) return;
        var words = _loader!.LocalizationManager;

        if (manager.GetResourceByName(ResourceManager.Energy) is TimeResource energy)
        {
            long left = SecondsToNextPoint(energy);
            if (left <= 0)
            {
                energy.CheckTime();
                left = SecondsToNextPoint(energy);
            }
            _text.Clear();
            AppendWord(_text, words, "lobby_energy", energy.Value);
            _text.Append("  ");
            if (left < 0) _text.Append(Word(words, "lobby_energy_full"));
            else if (left >= 3600) _text.Append(LocalizationManager.GetFormattedDate((int)Math.Min(left, int.MaxValue)));   // a clock set back
            else _text.Append(left / 60).Append(':').Append((char)('0' + left % 60 / 10)).Append((char)('0' + left % 10));
            ShownEnergy = energy.Value;
            Show(energyLabel);
        }
        ShownGold = ShowCount(manager, ResourceManager.Gold, "lobby_gold", goldLabel, words);
        ShownStars = ShowCount(manager, ResourceManager.Stars, "lobby_stars", starsLabel, words);
    }

    /// <summary>Whole seconds until the next point comes back (0 when it is due); -1 when the energy is full or never refills.</summary>
    static long SecondsToNextPoint(TimeResource energy)
    {
        if (energy.Value >= energy.MaxValue || energy.EnergyPeriodTime <= 0) return -1;
        long elapsed = (long)Math.Floor((Clock.UtcNow - energy.LastTimeChanged).TotalSeconds);
        return Math.Max(0, energy.EnergyPeriodTime - elapsed);
    }

    int ShowCount(ResourceManager manager, string name, string key, Text? label, LocalizationManager? words)
    {
        if (manager.GetResourceByName(name) is not NumericResource resource) return -1;
        _text.Clear();
        AppendWord(_text, words, key, resource.Value);
        Show(label);
        return resource.Value;
    }

    /// <summary>Sets the label's text only when it changed, so a quiet frame costs nothing.</summary>
    void Show(Text? label)
    {
        if (label is null) return;
        var shown = label.text ?? "";
        if (_text.Length == shown.Length && _text.Equals(shown.AsSpan())) return;
        label.text = _text.ToString();
    }

    /// <summary>The text of the key, the key itself while there are no texts.</summary>
    static string Word(LocalizationManager? words, string key) => words?.Get(key) ?? key;

    /// <summary>The text of the key with its "{0}" replaced by the number (the number after it when the text has none).</summary>
    static void AppendWord(StringBuilder text, LocalizationManager? words, string key, int number)
    {
        string word = Word(words, key);
        int at = word.IndexOf("{0}", StringComparison.Ordinal);
        if (at < 0)
        {
            text.Append(word).Append(' ').Append(number);
            return;
        }
        text.Append(word, 0, at).Append(number).Append(word, at + 3, word.Length - at - 3);
    }
}
