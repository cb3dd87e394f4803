/*
 * Checks that a broken level file ends in a LevelFormatException that names the level and the
 * problem, and that the loader stays usable afterwards. A table of bad texts runs through one
 * theory, which loads each as level 2 beside a good level 1. Two further tests use real files in
 * the temp folder: a custom level opened by path, and a level list with a missing and an oversized
 * entry. Files are read when their level is asked for, so one bad level does not block the others.
 */
using Qelvar.GameCore;
using static Game.Tests.Board.LevelFixtures;

namespace Game.Tests.Board;

/// <summary>
/// To add a case, start from a level that loads, change one thing and give a fragment of the
/// expected message. Level() without arguments is the good level, with number 7. If Replace finds
/// nothing to replace, the text stays valid and the case fails because nothing is thrown.
/// </summary>
public class LevelFileErrorTests
{
    /// <summary>
    /// The sections before the cells, all empty, with &lt;slots&gt; left open. A row appends its
    /// own cells and must add the closing tag, otherwise it would report malformed XML instead of
    /// the cell problem.
    /// </summary>
    const string Slots = "<parameters /><goals /><extensions /><slots>";

    /// <summary>
    /// Each row pairs a bad text with a fragment of its message. Some rows sit just past a limit:
    /// on a board of size 5 the columns run 0 to 4, so (5, 0) is outside. The huge sizes guard
    /// against checking the area instead of each side: 46341 * 46341 is 2147488281, above the int
    /// maximum of 2147483647, and 2147483647 squared wraps round to 1 in int arithmetic. A trailing
    /// ";" in the cell list gives an empty last cell, which is an error. The 40000 open tags must
    /// hit the depth limit before their missing end tags matter.
    /// </summary>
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
        { Level(root: RequiredRoot.Replace("(5, 5)", "(0, -1)")), "<level>: the attribute \"size\" is (0, -1): each side must lie within the limits 1 to 12" },
        { Level(root: RequiredRoot.Replace("(5, 5)", "(13, 5)")), "the attribute \"size\" is (13, 5): each side must lie within the limits 1 to 12" },
        { Level(root: RequiredRoot.Replace("(5, 5)", "(5, 0)")), "the attribute \"size\" is (5, 0)" },
        { Level(root: RequiredRoot.Replace("(5, 5)", "(46341, 46341)")), "the attribute \"size\" is (46341, 46341)" },
        { Level(root: RequiredRoot.Replace("(5, 5)", "(2147483647, 2147483647)")), "the attribute \"size\" is (2147483647, 2147483647)" },
        { Level(root: RequiredRoot.Replace("deepHeight=\"12\"", "deepHeight=\"51\"")), "the attribute \"deepHeight\" is 51, outside the limits 0 to 50" },
        { Level(root: RequiredRoot.Replace("deepHeight=\"12\"", "deepHeight=\"2147483647\"")), "the attribute \"deepHeight\" is 2147483647, outside the limits 0 to 50" },
        { Level(root: RequiredRoot.Replace("deepHeight=\"12\"", "deepHeight=\"-1\"")), "the attribute \"deepHeight\" is -1" },
        { Level(EmptyBody + string.Concat(Enumerable.Repeat("<a>", 40_000))), "nested deeper than 16 levels" },
        { Level(EmptyBody + "<!--" + new string('x', LevelsLoader.maxFileLength) + "-->"), "characters long, more than the 2097152 allowed" },
        { "<!DOCTYPE level [<!ENTITY a \"aaaa\">]>" + Level(), "not well-formed XML" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_bad_level_names_the_level_and_the_problem_and_the_caller_recovers(string badText, string problem)
    {
        // Building the loader succeeds even with a bad text in it. Levels count from 1, so the bad
        // text is level 2.
        var loader = Loader(Level(), badText);

        var error = Assert.Throws<LevelFormatException>(() => loader.GetCurrentLevelDesign(2));
        // The error holds the level's name apart from the message, and the message also starts
        // with it, so either can be shown alone.
        Assert.Equal("level 2 (2.xml)", error.Level);
        Assert.Contains(problem, error.Message);
        Assert.StartsWith("level 2 (2.xml): ", error.Message);

        // The same loader is used again after the failure, so an exception must leave no state
        // behind that spoils other levels.
        Assert.Equal(7, loader.GetCurrentLevelDesign(1).number);
    }

    [Fact]
    public void A_bad_custom_file_names_its_path()
    {
        // A fresh GUID in the name keeps parallel or interrupted runs from meeting each other's
        // files.
        string path = Path.Combine(Path.GetTempPath(), "level-error-" + Guid.NewGuid().ToString("N") + ".xml");
        // Only star2 is taken out, so the file is well-formed and fails on a missing required
        // attribute.
        File.WriteAllText(path, Level(root: RequiredRoot.Replace("star2=\"200\" ", "")));
        try
        {
            var error = Assert.Throws<LevelFormatException>(() => Loader().GetCustomDesign(path));
            // A custom file has no level number, so the path itself stands as the level name.
            Assert.Equal(path, error.Level);
            Assert.Contains("the attribute \"star2\" is missing", error.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_or_oversized_level_file_fails_only_its_own_level_and_is_named()
    {
        string folder = Path.Combine(Path.GetTempPath(), "level-list-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The folder exists but is still empty. Without the list file there are no levels to
            // offer, so this fails at once and names the list file.
            var noList = Assert.Throws<LevelFormatException>(() => Match3LevelsList.Load(folder));
            Assert.Contains(Match3LevelsList.listFileName, noList.Message);

            File.WriteAllText(Path.Combine(folder, "1.xml"), Level());
            // SetLength makes the file one byte too long without writing content. The using block
            // closes it before the loader opens it. Such a file is not XML either, so the length
            // message shows that size is checked before parsing.
            using (var big = File.Create(Path.Combine(folder, "3.xml"))) big.SetLength(LevelsLoader.maxFileLength + 1);
            // The position in this list gives the level number, so 2.xml, which does not exist
            // yet, is level 2.
            File.WriteAllText(Path.Combine(folder, Match3LevelsList.listFileName), "1.xml\n2.xml\n3.xml\n");
            // Loading the list does not fail on the missing or the oversized entry, and both still
            // count towards LevelCount.
            var loader = new LevelsLoader(Match3LevelsList.Load(folder));

            Assert.Equal(3, loader.LevelCount);
            Assert.Equal(7, loader.GetCurrentLevelDesign(1).number);
            var missing = Assert.Throws<LevelFormatException>(() => loader.GetCurrentLevelDesign(2));
            Assert.Equal("level 2 (2.xml)", missing.Level);
            // The message gives the full path, while Level gives only the number and the file
            // name.
            Assert.Contains(Path.Combine(folder, "2.xml") + " does not exist", missing.Message);
            var big3 = Assert.Throws<LevelFormatException>(() => loader.GetCurrentLevelDesign(3));
            Assert.Contains("bytes long, more than the " + LevelsLoader.maxFileLength, big3.Message);

            // The file that appears later is read when its level is.
            File.WriteAllText(Path.Combine(folder, "2.xml"), Level());
            // The earlier failure of level 2 was not remembered; the file is looked for again on
            // each request that has not yet succeeded.
            Assert.Equal(7, loader.GetCurrentLevelDesign(2).number);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
