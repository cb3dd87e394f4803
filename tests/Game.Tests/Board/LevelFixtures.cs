using System.Xml.Linq;
using Qelvar.GameCore;

namespace Game.Tests.Board;

/// <summary>Small level texts for the level-file tests.</summary>
static class LevelFixtures
{
    public const string RequiredRoot =
        "type=\"MatchThreeSwapRule\" bonus=\"AutoPlayBonus\" number=\"7\" deep=\"0\" deepHeight=\"12\" color=\"4\" " +
        "size=\"(5, 5)\" star1=\"100\" star2=\"200\" star3=\"300\" moves=\"30\" path=\"\"";

    public const string EmptyBody = "<parameters /><goals /><extensions /><slots />";

    /// <summary>A level text with the required root attributes (or the given ones) and the given children.</summary>
    public static string Level(string body = EmptyBody, string root = RequiredRoot) => "<level " + root + ">" + body + "</level>";

    public static string Chip(int x, int y, ItemColor color, string extra = "") =>
        $"<slot position=\"({x}, {y})\"><c name=\"SimpleChip\" type=\"0\"><p name=\"color\" value=\"0\" coord=\"(0, 0)\" color=\"{(int)color}\" /></c>{extra}</slot>";

    public static LevelDesign Read(string text) => LevelDesign.Deserialize(XElement.Parse(text));

    /// <summary>A loader over in-memory level texts named 1.xml, 2.xml ...</summary>
    public static LevelsLoader Loader(params string[] texts)
    {
        var list = new Match3LevelsList();
        for (int i = 0; i < texts.Length; i++)
            list.Levels.Add(new LevelText((i + 1) + ".xml", texts[i]));
        return new LevelsLoader(list);
    }

    /// <summary>A cell holding a chip of another kind than the plain one (a bomb), without parameters.</summary>
    public static string Content(int x, int y, string name) => $"<slot position=\"({x}, {y})\"><c name=\"{name}\" type=\"0\" /></slot>";

    /// <summary>The colourless special chips a board letter stands for.</summary>
    static readonly Dictionary<char, string> SpecialLetters = new()
    {
        ['b'] = "GrayBomb", ['f'] = "FireworkBomb", ['w'] = "RainbowBall", ['x'] = "HorizontalGrayBomb", ['u'] = "Pearl",
    };

    /// <summary>
    /// A board of plain chips from rows of colour letters, the top row first (R G B Y P O, '.' for a hole, 'b' a
    /// "GrayBomb", 'f' a "FireworkBomb", 'w' a "RainbowBall", 'x' a "HorizontalGrayBomb", 'u' a "Pearl").
    /// </summary>

    public static string BoardLevel(int colors, params string[] rowsTopFirst)
    {
        var slots = new System.Text.StringBuilder();
        int height = rowsTopFirst.Length, width = rowsTopFirst[0].Length;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                char letter = rowsTopFirst[height - 1 - y][x];
                if (SpecialLetters.TryGetValue(letter, out var special))
                    slots.Append(Content(x, y, special));
                else if (letter != '.')
                    slots.Append(Chip(x, y, (ItemColor)"RGBYPO".IndexOf(letter)));
            }
        string root = RequiredRoot.Replace("size=\"(5, 5)\"", $"size=\"({width}, {height})\"").Replace("color=\"4\"", $"color=\"{colors}\"");
        return Level("<parameters /><goals><goal type=\"StarsGoal\" /></goals><extensions /><slots>" + slots + "</slots>", root);
    }
}
