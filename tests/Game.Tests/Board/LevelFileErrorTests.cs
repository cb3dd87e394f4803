using Qelvar.GameCore;
using static Game.Tests.Board.LevelFixtures;

namespace Game.Tests.Board;

public class LevelFileErrorTests
{
    const string Slots = "<parameters /><goals /><extensions /><slots>";

    public static TheoryData<string, string> BadLevels => new()
    {
        { "<level type=", "not well-formed XML" },
        { "just text", "not well-formed XML" },
        { Level(root: RequiredRoot.Replace("moves=\"30\" ", "")), "<level>: the attribute \"moves\" is missing" },
        { Level(root: RequiredRoot.Replace("path=\"\"", "")), "the attribute \"path\" is missing" },
        { Level("<parameters /><goals /><extensions />"), "the element <slots> is missing" },
        { Level(root: RequiredRoot.Replace("(5, 5)", "( 5, 5)")), "\"size\" is not a cell coordinate: Can't to parse \"( 5, 5)\" to int2 format" },
        { Level(root: RequiredRoot.Replace("(5, 5)", "(5; 5)")), "\"size\" is not a cell coordinate" },
        { Level(root: RequiredRoot.Replace("(5, 5)", "(5 , 5)")), "\"size\" is not a cell coordinate" },
        { Level(root: RequiredRoot.Replace("(5, 5)", "(99999999999, 5)")), "\"size\" is not a cell coordinate" },
        { Level(Slots + "<slot position=\"1, 1\" /></slots>"), "line 1, <slot>: the attribute \"position\" is not a cell coordinate" },
        { Level(root: RequiredRoot.Replace("number=\"7\"", "number=\"seven\"")), "the attribute \"number\" is \"seven\", not an integer" },
        { Level("<parameters><param name=\"a\" value=\"x1\" coord=\"(0, 0)\" color=\"100\" /></parameters><goals /><extensions /><slots />"), "the attribute \"value\" is \"x1\", not a number" },
        { Level("<parameters><param name=\"a\" value=\"1\" coord=\"(0, 0)\" /></parameters><goals /><extensions /><slots />"), "<param>: the attribute \"color\" is missing" },
        { Level("<parameters><param name=\"a\" value=\"1\" coord=\"(0, 0)\" color=\"7\" /></parameters><goals /><extensions /><slots />"), "the attribute \"color\" is 7, not a colour" },
        { Level(root: RequiredRoot.Replace("MatchThreeSwapRule", "NoSuchRule")), "the rule template \"NoSuchRule\" is unknown" },
        { Level(root: RequiredRoot.Replace("AutoPlayBonus", "NoSuchBonus")), "the bonus template \"NoSuchBonus\" is unknown" },
        { Level("<parameters /><goals><goal type=\"NoSuchGoal\" /></goals><extensions /><slots />"), "<goal>: the goal template \"NoSuchGoal\" is unknown" },
        { Level("<parameters /><goals><goal /></goals><extensions /><slots />"), "<goal>: the attribute \"type\" is missing" },
        { Level("<parameters /><goals /><extensions><exten type=\"NoSuchWalls\" /></extensions><slots />"), "the extension template \"NoSuchWalls\" is unknown" },
        { Level("<parameters /><goals /><extensions><exten type=\"\" /></extensions><slots />"), "the extension template \"\" is unknown" },
        { Level(Slots + "<slot position=\"(0, 0)\"><c name=\"NoSuchChip\" type=\"0\" /></slot></slots>"), "<c>: the content template \"NoSuchChip\" is unknown" },
        { Level(Slots + "<slot position=\"(0, 0)\"><c name=\"SimpleChip\" type=\"4\" /></slot></slots>"), "the content type 4 is not" },
        { Level(Slots + "<slot position=\"(0, 0)\"><c type=\"0\" /></slot></slots>"), "<c>: the attribute \"name\" is missing" },
        { Level(Slots + Chip(5, 0, ItemColor.Red) + "</slots>"), "<slot>: the cell (5, 0) lies outside the board of size (5, 5)" },
        { Level(Slots + Chip(0, -1, ItemColor.Red) + "</slots>"), "the cell (0, -1) lies outside the board" },
        { Level(Slots + Chip(1, 2, ItemColor.Red) + Chip(1, 2, ItemColor.Blue) + "</slots>"), "the cell (1, 2) is given twice" },
        { Level(EmptyBody + "<bigObjects><bigObject position=\"(1, 1)\" /></bigObjects>"), "<bigObject>: the element <c> is missing" },
        { Level(EmptyBody + "<exceptBoosterSlots>(0, 0);(1, 1);</exceptBoosterSlots>"), "<exceptBoosterSlots>: the cell \"\" is not a cell coordinate" },
        { Level(EmptyBody, RequiredRoot + " useAdaptivity=\"1\" adaptivityComplexity=\"1\""), "the element <adaptivityCombos> is missing" },
        { Level(EmptyBody, RequiredRoot + " useAdaptivity=\"1\""), "the attribute \"adaptivityComplexity\" is missing" },
        { Level(EmptyBody + "<adaptivityCombos><combo type=\"SixCombo\" probability=\"1\" lines=\"0\" /></adaptivityCombos>", RequiredRoot + " useAdaptivity=\"1\" adaptivityComplexity=\"1\""), "the combo type \"SixCombo\" is not one of" },
        { Level(EmptyBody + "<adaptivityCombos><combo type=\"7\" probability=\"1\" lines=\"0\" /></adaptivityCombos>", RequiredRoot + " useAdaptivity=\"1\" adaptivityComplexity=\"1\""), "the combo type \"7\" is not one of" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_bad_level_names_the_level_and_the_problem_and_the_caller_recovers(string badText, string problem)
    {
        var loader = Loader(Level(), badText);

        var error = Assert.Throws<LevelFormatException>(() => loader.GetCurrentLevelDesign(2));
        Assert.Equal("level 2 (2.xml)", error.Level);
        Assert.Contains(problem, error.Message);
        Assert.StartsWith("level 2 (2.xml): ", error.Message);

        Assert.Equal(7, loader.GetCurrentLevelDesign(1).number);
    }

    [Fact]
    public void A_bad_custom_file_names_its_path()
    {
        string path = Path.Combine(Path.GetTempPath(), "level-error-" + Guid.NewGuid().ToString("N") + ".xml");
        File.WriteAllText(path, Level(root: RequiredRoot.Replace("star2=\"200\" ", "")));
        try
        {
            var error = Assert.Throws<LevelFormatException>(() => Loader().GetCustomDesign(path));
            Assert.Equal(path, error.Level);
            Assert.Contains("the attribute \"star2\" is missing", error.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_level_file_in_the_list_is_named()
    {
        string folder = Path.Combine(Path.GetTempPath(), "level-list-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var noList = Assert.Throws<LevelFormatException>(() => Match3LevelsList.Load(folder));
            Assert.Contains(Match3LevelsList.listFileName, noList.Message);

            File.WriteAllText(Path.Combine(folder, "1.xml"), Level());
            File.WriteAllText(Path.Combine(folder, Match3LevelsList.listFileName), "1.xml\n2.xml\n");
            var missing = Assert.Throws<LevelFormatException>(() => Match3LevelsList.Load(folder));
            Assert.Contains("line 2 names the level file \"2.xml\", which does not exist", missing.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
