/*
 * Checks how level texts become designs, through LevelsLoader by position in its list and through
 * LevelAssistant, which selects one. The constructor starts a new world before each test case, and
 * the levels come from in-memory texts. LevelAssistant.main and LevelDesign.selected are static,
 * so they outlive a single call.
 */
using Qelvar.GameCore;
using static Game.Tests.Board.LevelFixtures;
using Game.Tests.Support;

namespace Game.Tests.Board;

public class LevelListTests
{
    // The code under test reads the running world (its random sequence, its tables, its log listeners).
    public LevelListTests() => GameRun.NewWorld();

    /// <summary>
    /// Relies on RequiredRoot holding exactly number="7"; otherwise Replace changes nothing and the
    /// levels keep the root's own number.
    /// </summary>
    static string Numbered(int number) => Level(root: RequiredRoot.Replace("number=\"7\"", $"number=\"{number}\""));

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_number_outside_the_list_fails(int number)
    {
        var loader = Loader(Numbered(1), Numbered(2), Numbered(3));
        // Positions count from 1, so three levels allow 1 to 3.
        Assert.Throws<ArgumentOutOfRangeException>(() => loader.GetCurrentLevelDesign(number));
        Assert.Equal(3, loader.GetCurrentLevelDesign(3).number);
    }

    [Fact]
    public void Every_read_gives_a_new_design()
    {
        var loader = Loader(Numbered(1));
        var first = loader.GetCurrentLevelDesign(1);
        var second = loader.GetCurrentLevelDesign(1);
        Assert.NotSame(first, second);
        first.movesCount = 1;
        // Both writes must stay in first: later reads still give the 30 moves of RequiredRoot and
        // no parameters.
        first["x"].Int = 1;
        Assert.Equal(30, second.movesCount);
        Assert.Equal(30, loader.GetCurrentLevelDesign(1).movesCount);
        Assert.Empty(loader.GetCurrentLevelDesign(1).parameters);
    }

    [Fact]
    public void The_loader_reads_the_list_it_was_given()
    {
        var list = new Match3LevelsList();
        var loader = new LevelsLoader(list);
        list.Levels.Add(new LevelText("late.xml", Numbered(5)));
        // The argument is the position, 1, while 5 comes from the level's text.
        Assert.Equal(5, loader.GetCurrentLevelDesign(1).number);
    }

    [Fact]
    public void A_custom_path_without_a_file_gives_none()
    {
        Assert.Null(Loader().GetCustomDesign(Path.Combine(Path.GetTempPath(), "no-such-level-" + Guid.NewGuid().ToString("N") + ".xml")));
    }

    [Fact]
    public void Creating_the_assistant_removes_the_saved_session_and_selection_keeps_the_last_good_design()
    {
        int removed = 0;
        // The second text is malformed XML, which surfaces only when position 2 is selected.
        var loader = Loader(Numbered(1), "<broken");
        var assistant = new LevelAssistant(() => loader, () => removed++);
        Assert.Equal(1, removed);
        Assert.Same(assistant, LevelAssistant.main);

        LevelAssistant.SelectDesign(1);
        var selected = LevelDesign.selected;
        Assert.Equal(1, selected!.number);

        Assert.Throws<LevelFormatException>(() => LevelAssistant.SelectDesign(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelAssistant.SelectDesign(3));
        // Both failures must come before the selection is replaced.
        Assert.Same(selected, LevelDesign.selected);

        LevelAssistant.SelectDesign(1);
        Assert.NotSame(selected, LevelDesign.selected);
        Assert.Equal(1, removed);
        LevelDesign.selected = null;
    }
}
