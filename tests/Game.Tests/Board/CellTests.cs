/*
 * Checks what a single cell does with its contents and its highlight: touch limits, moving a chip
 * between cells, colour, the snapshot, and the fading overlay. Tests build a one- or two-row level
 * with Start and act on cells found through the static Slot registry. The content tests check
 * results straight after the call, while the highlight tests run routines on the cell and step
 * frames until they are done.
 */
using System.Xml.Linq;
using Qelvar.GameCore;
using static Game.Tests.Board.BoardScript;

namespace Game.Tests.Board;

public class CellTests
{
    /// <summary>
    /// A null list puts no limit on touches, whereas an empty one blocks them all. Cell (1, 0) is
    /// the one asked about, so a list holding only (0, 0) refuses it.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", false)]
    [InlineData("(1, 0)", true)]
    [InlineData("(0, 0)", false)]
    public void Touches_are_limited_by_the_interactive_list(string? listed, bool touchable)
    {
        Start(Level(new[] { "RG" }));
        Slot.interactive = listed is null ? null : listed.Length == 0 ? new List<int2>() : new List<int2> { int2.Parse(listed) };
        Assert.Equal(touchable, Slot.IsInteractive(Cell(1, 0)));
    }

    [Fact]
    public void Giving_a_chip_to_another_cell_empties_its_old_cell_and_the_replaced_chip_loses_its_cell()
    {
        Start(Level(new[] { "RG" }));
        var red = Cell(0, 0).chip!;
        var green = Cell(1, 0).chip!;
        // Setting the chip on the new cell is the whole move: the setter also clears the old cell,
        // reparents the chip and detaches the green one.
        Cell(1, 0).chip = red;
        Assert.Null(Cell(0, 0).chip);
        Assert.Same(red, Cell(1, 0).chip);
        Assert.Same(Cell(1, 0), red.slot);
        Assert.Same(Cell(1, 0).Transform, red.Transform.Parent);
        // Only the parent changes, not the place on screen: the old cell lies one cell width of
        // 0.7 to the left, hence -0.7 in the new cell's space.
        Assert.Equal(-0.7f, red.Transform.LocalPosition.X, 4);   // it keeps its place on screen
        Assert.Null(green.slot);
    }

    [Fact]
    public void The_colour_and_the_current_content_are_the_top_blocks_when_there_is_one()
    {
        Start(Level(new[] { "RG" }, new Dictionary<(int, int), string> { [(1, 0)] = C("TestBlock", 1) }));
        Assert.Equal(ItemColor.Red, Cell(0, 0).color);
        // The block has no colour of its own and hides the green chip, so the cell reports Unknown
        // and not Green.
        Assert.Equal(ItemColor.Unknown, Cell(1, 0).color);
        Assert.Equal(typeof(TestBlock), Cell(1, 0).GetCurrentType());
        Assert.Equal(typeof(TestChip), Cell(0, 0).GetCurrentType());

        Cell(1, 0).Repaint(ItemColor.Blue);   // an uncoloured block keeps the chip under it as it is
        Assert.Equal(ItemColor.Green, Cell(1, 0).chip!.colored!.color);
        // Repainting to Uncolored is ignored, so the chip stays red.
        Cell(0, 0).Repaint(ItemColor.Uncolored);
        Assert.Equal(ItemColor.Red, Cell(0, 0).color);
        Cell(0, 0).Repaint(ItemColor.Yellow);
        Assert.Equal(ItemColor.Yellow, Cell(0, 0).color);
    }

    [Fact]
    public void A_cell_writes_its_position_and_every_content_but_multi_cell_ones_into_the_snapshot()
    {
        // Cell (0, 0) holds a red chip, a modifier and a block, and the big block covers it as
        // well. The level lists the chip first, yet the snapshot is expected to put the block
        // before it and to leave the big block out.
        Start(Level(new[] { "R_", "R_" },
            new Dictionary<(int, int), string> { [(0, 0)] = C("TestModifier", 2) + C("TestBlock", 1) },
            bigObjects: BigObject(0, 0, "TestBigBlock")));
        var element = new XElement("slot");
        Cell(0, 0).Serialize(element);
        Assert.Equal("(0, 0)", element.Attribute("position")!.Value);
        Assert.Equal(new[] { "TestBlock", TestChip.templateName, "TestModifier" }, element.Elements().Select(e => e.Name.LocalName));
        // Colours are saved as numbers, and red is 0, the first letter of "RGBYPO".
        Assert.Equal("0", element.Element(TestChip.templateName)!.Element("p")!.Attribute("color")!.Value);
    }
}

public class CellHighlightTests
{
    /// <summary>
    /// Only looks for the overlay and gives null when the cell has none, so asking never creates
    /// one.
    /// </summary>
    static SpriteRenderer? Overlay(Slot cell) => cell.GetComponentInChildren<CurrentSlotHighlight>()?.spriteRenderer;

    [Fact]
    public void The_overlay_is_made_on_first_use_fades_in_and_out_and_stays()
    {
        var script = Start(Level(new[] { "RG" }));
        var cell = Cell(0, 0);
        var off = cell.StartRoutine(cell.DisableHighlight());
        // With nothing to fade, the routine ends as it is started, before any frame is stepped.
        Assert.True(off.IsDone);
        Assert.Null(Overlay(cell));   // fading out makes no overlay

        var on = cell.StartRoutine(cell.EnableHighlight());
        Assert.NotNull(Overlay(cell));
        script.StepUntil(() => on.IsDone, maxFrames: 30);
        Assert.Equal(1f, Overlay(cell)!.color.a, 3);

        off = cell.StartRoutine(cell.DisableHighlight());
        script.StepUntil(() => off.IsDone, maxFrames: 30);
        Assert.Equal(0f, Overlay(cell)!.color.a, 3);
        // Fading out keeps the overlay at zero alpha, and there must still be just one after both
        // fades.
        Assert.Single(cell.GetComponentsInChildren<CurrentSlotHighlight>());
    }

    [Fact]
    public void Two_blinks_take_four_fades_and_end_faded_out()
    {
        var script = Start(Level(new[] { "R" }));
        var cell = Cell(0, 0);
        var blink = cell.StartRoutine(cell.MakeHighlight());
        int frames = script.StepUntil(() => blink.IsDone, maxFrames: 120);
        // Four fades of 0.2 seconds at 60 frames a second make 48 frames; the range of 46 to 54
        // allows for frames lost or gained where one fade passes to the next.
        Assert.InRange(frames, 4 * 0.2 * 60 - 2, 4 * 0.2 * 60 + 6);
        Assert.Equal(0f, Overlay(cell)!.color.a, 3);
    }
}
