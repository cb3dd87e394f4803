using System.Text;
using System.Xml.Linq;
using Qelvar.GameCore;

namespace Game.Tests.Play;

/// <summary>Small level texts for the level-play tests.</summary>
static class PlayFixtures
{
    /// <summary>The colour a board letter stands for: R G B Y P O, ? open (Unknown), X Uncolored, U Universal.</summary>
    public static ItemColor ColorOf(char letter) => letter switch
    {
        '?' => ItemColor.Unknown,
        'X' => ItemColor.Uncolored,
        'U' => ItemColor.Universal,
        _ => (ItemColor)"RGBYPO".IndexOf(letter),
    };

    /// <summary>The chips other than plain ones a board letter stands for.</summary>
    public static readonly IReadOnlyDictionary<char, string> ChipLetters = new Dictionary<char, string>
    {
        ['b'] = "GrayBomb",
        ['d'] = TestTemplates.deafBombName,
        ['n'] = "NodeGrayBomb",
        ['q'] = "BigGrayBomb",
        ['h'] = "HugeGrayBomb",
        ['f'] = "FireworkBomb",
        ['r'] = TestTemplates.rainbowName,
        ['o'] = TestTemplates.rocketName,
        ['s'] = TestTemplates.stoneName,
        ['i'] = TestTemplates.ingredientName,
        ['x'] = "HorizontalGrayBomb",
        ['v'] = "VerticalGrayBomb",
        ['w'] = "RainbowBall",
        ['u'] = "Pearl",
        ['l'] = "LifeBuoy",
    };

    /// <summary>
    /// A swap level of plain chips from rows of letters, the top row first ('.' is no cell, ' ' an empty cell,
    /// 'b' a "GrayBomb" (a test bomb that answers double taps, unless the test plays with the game's bombs), 'd' a
    /// test bomb that does not, 'n' "NodeGrayBomb", 'q' "BigGrayBomb", 'h' "HugeGrayBomb", 'f' "FireworkBomb", 'k'
    /// a red block, 'x' "HorizontalGrayBomb", 'v' "VerticalGrayBomb", 'w' "RainbowBall", 'l' "LifeBuoy", 'u' "Pearl",
    /// and the stand-ins 'r' a rainbow ball, 'o' a rocket, 's' an undestroyable chip, 'i' an ingredient). The top row holds generators when asked.
    /// Goals are goal elements; by default the stars goal, which these small boards never reach (a level without
    /// goals is won at its first target check).
    /// </summary>
    public const string starsGoal = "<goal type=\"StarsGoal\" />";

    /// <param name="rule">the rule template of the level</param>
    /// <param name="locks">locks over the chips: cell and layers (side 1)</param>
    public static string Level(string[] rowsTopFirst, int colors = 4, int moves = 20, string goals = starsGoal,
        bool generators = false, string rootExtra = "", int[]? stars = null, string rule = "MatchThreeSwapRule",
        (int x, int y, int layers)[]? locks = null)
    {
        int height = rowsTopFirst.Length, width = rowsTopFirst[0].Length;
        var slots = new StringBuilder();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                char letter = rowsTopFirst[height - 1 - y][x];
                if (letter == '.') continue;
                slots.Append($"<slot position=\"({x}, {y})\">");
                if (letter == 'k')
                    slots.Append($"<c name=\"{TestTemplates.blockName}\" type=\"1\" />");
                else if (ChipLetters.TryGetValue(letter, out var chip))
                    slots.Append($"<c name=\"{chip}\" type=\"0\" />");
                else if (letter != ' ')
                    slots.Append($"<c name=\"SimpleChip\" type=\"0\"><p name=\"color\" value=\"0\" coord=\"(0, 0)\" color=\"{(int)ColorOf(letter)}\" /></c>");
                foreach (var (lx, ly, layers) in locks ?? Array.Empty<(int, int, int)>())
                    if (lx == x && ly == y)
                        slots.Append($"<c name=\"LockBlock\" type=\"1\"><p name=\"layer\" value=\"{layers}\" coord=\"(0, 0)\" color=\"0\" />" +
                                     "<p name=\"lside\" value=\"1\" coord=\"(0, 0)\" color=\"0\" /></c>");
                if (generators && y == height - 1) slots.Append("<c name=\"Generator\" type=\"2\" />");
                slots.Append("</slot>");
            }
        stars ??= new[] { 100, 200, 300 };
        return $"<level type=\"{rule}\" bonus=\"\" number=\"1\" deep=\"0\" deepHeight=\"12\" color=\"{colors}\" " +
               $"size=\"({width}, {height})\" star1=\"{stars[0]}\" star2=\"{stars[1]}\" star3=\"{stars[2]}\" moves=\"{moves}\" path=\"\" {rootExtra}>" +
               $"<parameters /><goals>{goals}</goals><extensions /><slots>{slots}</slots></level>";
    }

    public static LevelDesign Design(string text) => LevelDesign.Deserialize(XElement.Parse(text));

    public static LevelDesign Design(params string[] rowsTopFirst) => Design(Level(rowsTopFirst));

    /// <summary>The chip colours of a design as rows of letters, the top row first.</summary>
    public static string[] Rows(LevelDesign design)
    {
        var rows = new char[design.area.height][];
        for (int i = 0; i < rows.Length; i++) rows[i] = new string('.', design.width).ToCharArray();
        foreach (var slot in design.slots)
            if (slot.chip is { } chip && chip.HasParameter("color"))
            {
                var color = chip["color"].ItemColor;
                rows[rows.Length - 1 - slot.position.y][slot.position.x] = color switch
                {
                    ItemColor.Unknown => '?',
                    ItemColor.Uncolored => 'X',
                    ItemColor.Universal => 'U',
                    _ => "RGBYPO"[(int)color],
                };
            }
        return rows.Select(r => new string(r)).ToArray();
    }
}
