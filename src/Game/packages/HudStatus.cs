using System.Globalization;
using System.Text;

namespace Qelvar.GameCore;

/// <summary>
/// The top line of the level's screen until its score bar and goal counters are built: the level number, the
/// moves left and the score, and under them what the goals still ask for (colour counts in their chips' colours,
/// or the score to reach).
/// </summary>
public sealed class HudStatus : Component
{
    public Text? label;

    readonly StringBuilder _text = new();
    string _shown = "";

    protected internal override void LateUpdate()
    {
        if (label is null) return;
        var session = SessionInfo.current;
        _text.Clear();
        if (session is not null && session.isPlaying) Describe(session, _text);
        // Rebuild the label only when something changed, so a quiet frame costs nothing.
        if (_text.Length == _shown.Length && _text.Equals(_shown.AsSpan())) return;
        _shown = _text.ToString();
        label.text = _shown;
    }

    static void Describe(SessionInfo session, StringBuilder text)
    {
        var inv = CultureInfo.InvariantCulture;
        text.Append(inv, $"Level {session.level}    Moves {session.GetMovesCount()}    Score {session.GetScore()}");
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
                        text.Append(inv, $"<color=#{ColorTag(color)}>{color} {Math.Max(0, left)}</color>");
                    }
                    break;
                case StarsGoal:
                    text.Append(first ? "\n" : "   ");
                    first = false;
                    text.Append(inv, $"Reach {session.design.thirdStarScore}");
                    break;
            }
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
