/*
 * Checks how a level design becomes a live field, how that fails, how a field is taken down and
 * how single contents are added later. Tests of failures call Start without building, change the
 * content list or use a bad design, and then call CreateField themselves to catch the exception.
 * The others let Start build and read the cells. Removal works in two stages that the tests keep
 * apart: an object leaves the ILiveContent registry at once, and its scene object is gone after
 * the next step.
 */
using Qelvar.GameCore;
using static Game.Tests.Board.BoardScript;

namespace Game.Tests.Board;

public class FieldConstructionTests
{
    static readonly string[] empty3x3 = { "___", "___", "___" };

    [Fact]
    public void Each_cell_gets_its_own_records_and_a_record_naming_no_template_leaves_the_cell_empty()
    {
        // No template is called "Ghost", and the record is skipped without an exception. The same
        // gap in an extension's name is an error, as a later test shows.
        var script = Start(Level(new[] { "RB_" }, new Dictionary<(int, int), string> { [(2, 0)] = C("Ghost", 0) }));
        Assert.Equal(ItemColor.Red, Cell(0, 0).color);
        Assert.Equal(ItemColor.Blue, Cell(1, 0).color);
        Assert.Empty(Cell(2, 0).Content);
        Assert.True(script.Field.FieldCreated);
        Assert.Equal(new[] { "RB_" }, Picture(3, 1));
    }

    [Fact]
    public void A_big_object_with_the_default_shape_is_listed_in_the_block_stack_of_the_four_cells()
    {
        Start(Level(empty3x3, bigObjects: BigObject(1, 1, "TestBigBlock")));
        var big = ILiveContent.GetAll<TestBigBlock>().Single();
        var covered = new[] { Cell(1, 1), Cell(2, 1), Cell(1, 2), Cell(2, 2) };
        // The anchor (1, 1) is the lower-left of the four cells, and GetSlots must give them row
        // by row from there.
        Assert.Equal(covered, big.GetSlots());
        foreach (var cell in covered)
            Assert.Same(big, cell.block);
        Assert.Same(Cell(1, 1), big.slot);   // reading the other cells' blocks keeps the anchor
        Assert.Null(Cell(0, 0).block);
    }

    [Theory]
    [InlineData(2, 2, "TestBigBlock", BigObjectHelper.outsideMessage, "(3, 2)")]
    [InlineData(0, 0, "OffCentreBigBlock", BigObjectHelper.notCenteredMessage, "(0, 0)")]
    [InlineData(5, 5, "TestBigBlock", BigObjectHelper.outsideMessage, "no cell at its anchor")]
    public void A_big_object_that_does_not_fit_stops_construction_with_a_level_error_and_attaches_nothing(
        int x, int y, string name, string message, string detail)
    {
        var script = Start(Level(empty3x3, bigObjects: BigObject(x, y, name)), buildField: false);
        var error = Assert.Throws<LevelFormatException>(() => script.Field.CreateField());
        Assert.Equal("level 7", error.Level);
        Assert.StartsWith(message, error.Problem);
        Assert.Contains(detail, error.Problem);
        Assert.Contains(name, error.Problem);
        Assert.False(script.Field.FieldCreated);
        // The cells were made before the big object failed, so they are still listed, and none of
        // them may keep a part of it.
        foreach (var cell in Slot.all.Values)
            Assert.Empty(cell.GetBlocksList());
        Assert.Empty(ILiveContent.GetAll<TestBigBlock>());
        // A step is needed before the scene search, since destroyed objects are cleared away with
        // the frame. Inactive objects are included so that a hidden leftover is found too.
        script.Step();
        Assert.Empty(script.World.FindObjectsOfType<TestBigBlock>(includeInactive: true));
    }

    [Fact]
    public void An_extension_naming_an_unknown_template_is_a_level_error()
    {
        // The level is made while the "Walls" template exists. It is then taken out of the list
        // and the content initialised again, so the design names something that can no longer be
        // found.
        var script = Start(Level(empty3x3, extensions: Exten("Walls", (1, 1, new[] { "v" }))), buildField: false);
        script.Content.cItems.RemoveAll(item => item.item?.Name == "Walls");
        script.Content.Initialize();
        var error = Assert.Throws<LevelFormatException>(() => script.Field.CreateField());
        Assert.Equal("level 7", error.Level);
        Assert.Contains("\"Walls\"", error.Problem);
    }

    [Fact]
    public void Without_a_cell_template_construction_fails_and_says_so()
    {
        var script = Start(Level(empty3x3), buildField: false);
        script.Content.cItems.RemoveAll(item => item.item?.Name == BoardTemplates.cellName);
        script.Content.Initialize();
        // Assert.Throws wants this exact type: a missing cell template is a fault of the content
        // set, not of a level, and so must not appear as a LevelFormatException.
        var error = Assert.Throws<InvalidOperationException>(() => script.Field.CreateField());
        Assert.Contains("cell template is missing", error.Message);
    }

    [Fact]
    public void Removing_the_field_kills_every_live_object_and_the_folder()
    {
        var script = Start(Level(new[] { "RG" }, extensions: Exten("Walls", (1, 0, new[] { "v" }))));
        // The folder and the chip are held in locals because they cannot be reached through the
        // field or the cells after the removal.
        var folder = script.Field.sceneFolder!;
        var chip = Cell(0, 0).chip!;
        Assert.NotEmpty(ILiveContent.GetAll());
        script.Field.RemoveField();
        // The registry is empty before any frame passes; only the checks on the scene objects wait
        // for the step.
        Assert.Empty(ILiveContent.GetAll());
        script.Step();
        Assert.False(folder.IsAlive());
        Assert.False(chip.IsAlive());
        Assert.False(script.Rule.IsAlive());
        Assert.Empty(script.World.FindObjectsOfType<ILiveContent>(includeInactive: true));
    }

    [Theory]
    [InlineData(false, ItemColor.Unknown, ItemColor.Green, true)]   // takes the old chip's colour, announced
    [InlineData(true, ItemColor.Unknown, ItemColor.Green, false)]   // a silent add announces nothing
    [InlineData(false, ItemColor.Purple, ItemColor.Purple, true)]
    public void Adding_a_chip_replaces_the_cells_chip(bool silent, ItemColor asked, ItemColor expected, bool announced)
    {
        var script = Start(Level(new[] { "G" }));
        script.SetMode(PlayingMode.Wait);
        var old = Cell(0, 0).chip!;
        var template = Content.GetTemplate<TestChip>(TestChip.templateName)!;
        var generated = new List<ISlotContent>();
        // The handler is attached after the board was built, so the list holds just what Add makes
        // and must contain one entry.
        script.Field.OnContentGenerate += generated.Add;

        var added = (TestChip)script.Field.Add(template, Cell(0, 0), asked, silent)!;

        Assert.Same(added, Cell(0, 0).chip);
        Assert.Same(Cell(0, 0), added.slot);
        Assert.Equal(TestChip.templateName, added.Name);
        Assert.Equal(expected, added.color);
        // The announcement concerns the old chip, not the new one: it is sent when the old chip is
        // replaced openly and left out for a silent add.
        Assert.Equal(announced, script.Events.Contains("onSlotContentPrepareToDestroy:TestChip"));
        Assert.Equal(new ISlotContent[] { added }, generated);
        // The old chip is out of the registry immediately, though its object lives until the step
        // below.
        Assert.DoesNotContain(old, ILiveContent.GetAll<IChip>());
        script.Step();
        Assert.False(old.IsAlive());
    }

    [Fact]
    public void Adding_without_a_cell_picks_only_fitting_cells()
    {
        // (0, 0) holds a plain chip; (1, 0) a chip under a block; (2, 0) nothing; (3, 0) a chip and a modifier.
        var extras = new Dictionary<(int, int), string> { [(1, 0)] = C("TestBlock", 1), [(3, 0)] = C("TestModifier", 2) };
        var script = Start(Level(new[] { "RR_R" }, extras));
        var chip = Content.GetTemplate<TestChip>(TestChip.templateName)!;
        var modifier = Content.GetTemplate<TestModifier>("TestModifier")!;
        // A fixed seed makes the random choice of cells the same in each run, and 20 rounds give
        // enough draws to reach the cells that fit.
        HostRandom.InitState(5);
        var chipCells = new HashSet<int2>();
        var modifierCells = new HashSet<int2>();
        for (int i = 0; i < 20; i++)
        {
            chipCells.Add(script.Field.Add(chip, null, ItemColor.Unknown, true)!.slot!.position);
            var added = script.Field.Add(modifier, (Slot?)null, ItemColor.Unknown, true);
            // Add gives null once no cell fits, which happens here after the third modifier.
            if (added is not null) modifierCells.Add(added.slot!.position);
        }
        // A chip goes only where an uncovered chip can be replaced: (1, 0) is under a block and
        // (2, 0) has no chip, so neither may appear.
        Assert.Subset(new HashSet<int2> { new(0, 0), new(3, 0) }, chipCells);
        Assert.DoesNotContain(new int2(3, 0), modifierCells);
        // The modifiers go to (0, 0), (1, 0) and (2, 0), one each, so a block or an empty cell is
        // no obstacle to them.
        Assert.Equal(3, modifierCells.Count);   // then every cell has one
        Assert.Null(script.Field.Add(modifier, (Slot?)null, ItemColor.Unknown, true));
    }
}
