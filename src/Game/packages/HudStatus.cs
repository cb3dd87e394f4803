using System.Globalization;
using System.Text;

namespace Qelvar.GameCore;

/// <summary>
/// The top line of the level's screen until its score bar and goal counters are built: the level number, the
/// moves left and the score, and under them what the goals still ask for (colour counts in their chips' colours,
/// the blockers left to clear, or the score to reach). Its words come from the text tables ("hud_level", "hud_moves",
/// "hud_score", "hud_reach", "color_" + colour, "goal_" + blocker), asked for every frame, so a change of language
/// shows at once.
/// </summary>
public sealed class HudStatus : Component
{
    public Text? label;

    readonly StringBuilder _text = new();
    string _shown = "";
    // The boot object is there before any scene is built; found once rather than searched for every frame.
    Loader? _loader;

    protected internal override void Awake() => _loader = Loader.Instance;

    protected internal override void LateUpdate()
    {
        if (label is null) return;
        var session = SessionInfo.current;
        _text.Clear();
        if (session is not null && session.isPlaying) Describe(session, _loader.IsPresent() ? _loader!.LocalizationManager : null, _text);
        // Rebuild the label only when something changed, so a quiet frame costs nothing.
        if (_text.Length == _shown.Length && _text.Equals(_shown.AsSpan())) return;
        _shown = _text.ToString();
        label.text = _shown;
    }

    static void Describe(SessionInfo session, LocalizationManager? words, StringBuilder text)
    {
        AppendWord(text, words, "hud_level", session.level);
        text.Append("    ");
        AppendWord(text, words, "hud_moves", session.GetMovesCount());
        text.Append("    ");
        AppendWord(text, words, "hud_score", session.GetScore());
        bool first = true;
        foreach (var goal in session.goals)
        {
            if (!goal.IsAlive()) continue;
            switch (goal)
            {
                case ColorCollectionGoal colours:
                    foreach (var (color, left) in colours.colorTarget)
                    {
                        text.Append(first ? "\n" : "   ");
                        first = false;
                        text.Append("<color=#").Append(ColorTag(color)).Append('>')
                            .Append(Word(words, ColorKey(color))).Append(' ').Append(Math.Max(0, left)).Append("</color>");
                    }
                    break;
                case CollectionGoal collection when collection.target is not null:
                    text.Append(first ? "\n" : "   ");
                    first = false;
                    text.Append(Word(words, GoalKey(collection.target.Name))).Append(' ').Append(collection.Left);
                    break;
                case StarsGoal:
                    text.Append(first ? "\n" : "   ");
                    first = false;
                    AppendWord(text, words, "hud_reach", session.design.thirdStarScore);
                    break;
            }
        }
    }

    /// <summary>The text of the key, the key itself while there are no texts.</summary>
    internal static string Word(LocalizationManager? words, string key) => words?.Get(key) ?? key;

    /// <summary>The text of the key with its "{0}" replaced by the number (the number after it when the text has none).</summary>
    internal static void AppendWord(StringBuilder text, LocalizationManager? words, string key, int number)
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

    static readonly Dictionary<ItemColor, string> _colorKeys = new();

    static string ColorKey(ItemColor color)
    {
        if (_colorKeys.TryGetValue(color, out var key)) return key;
        return _colorKeys[color] = "color_" + color.ToString().ToLowerInvariant();
    }

    static readonly Dictionary<string, string> _goalKeys = new(StringComparer.Ordinal);

    static string GoalKey(string target)
    {
        lock (_goalKeys)
        {
            if (_goalKeys.TryGetValue(target, out var key)) return key;
            return _goalKeys[target] = "goal_" + target.ToLowerInvariant();
        }
    }

    static readonly Dictionary<ItemColor, string> _colorTags = new();

    /// <summary>The chip colour as rich-text hex digits, made once per colour.</summary>
    static string ColorTag(ItemColor color)
    {
        if (_colorTags.TryGetValue(color, out var tag)) return tag;
        Color32 c = RealColors.Get(color);
        return _colorTags[color] = string.Create(CultureInfo.InvariantCulture, $"{c.r:x2}{c.g:x2}{c.b:x2}");
    }
}
