/*
 * Checks the links a cell gets when a field is built: its neighbours by side, the cell its
 * contents fall to, and its place in the registry. Each test builds a level text with Start and
 * then reads the static Slot tables through Cell, so Start has to come first. Rows are written top
 * first while y grows upwards, which puts the hole of the shared board at (1, 1).
 */
using Qelvar.GameCore;
using static Game.Tests.Board.BoardScript;

namespace Game.Tests.Board;

public class BoardLinkTests
{
    // A 3x3 board with a hole in the middle.
    static readonly string[] holed = { "RGB", "Y.P", "OR_" };

    /// <summary>
    /// An expected nx of -1 means no neighbour. '_' is an empty cell that still exists, so only '.'
    /// and the board's edge break a link.
    /// </summary>
    [Theory]
    [InlineData(1, 2, Side.Bottom, -1, -1)]   // the hole
    [InlineData(1, 2, Side.BottomLeft, 0, 1)]
    [InlineData(0, 1, Side.Right, -1, -1)]
    [InlineData(0, 1, Side.Top, 0, 2)]
    [InlineData(0, 0, Side.TopRight, -1, -1)]
    [InlineData(2, 0, Side.TopLeft, -1, -1)]
    [InlineData(2, 2, Side.Right, -1, -1)]    // off the board
    [InlineData(1, 0, Side.Left, 0, 0)]
    [InlineData(1, 0, Side.Null, -1, -1)]
    public void Neighbours_follow_the_registered_cells(int x, int y, Side side, int nx, int ny)
    {
        Start(Level(holed));
        var near = Cell(x, y)[side];
        if (nx < 0) Assert.Null(near);
        else Assert.Same(Cell(nx, ny), near);
    }

    [Theory]
    [InlineData(1, 2, 1, 0)]     // falls across the hole
    [InlineData(0, 2, 0, 1)]
    [InlineData(2, 1, 2, 0)]
    [InlineData(0, 0, -1, -1)]   // bottom row: no target
    [InlineData(1, 0, -1, -1)]
    public void Every_cell_falls_down_and_jumps_over_holes(int x, int y, int tx, int ty)
    {
        Start(Level(holed));
        var cell = Cell(x, y);
        // The bottom row has the Bottom key too, with a null target, so having the key does not
        // mean that the cell can pass its contents on.
        Assert.Equal(new[] { Side.Bottom }, cell.falling.Keys);
        var target = cell.falling[Side.Bottom];
        if (tx < 0)
        {
            Assert.Null(target);
            return;
        }
        Assert.Same(Cell(tx, ty), target);
        // The link is kept at both ends: the target also lists the cells that fall into it.
        Assert.Contains(cell, target!.FromFalling);
    }

    [Fact]
    public void A_column_without_a_cell_below_the_hole_has_no_target()
    {
        Start(Level(new[] { "R", ".", "." }));
        Assert.Null(Cell(0, 2).falling[Side.Bottom]);
    }

    [Fact]
    public void Cells_are_registered_named_and_placed_in_file_order()
    {
        var script = Start(Level(holed));
        // Level writes rows from y = 0 upwards and skips the hole, which leaves 8 of the 9
        // positions.
        Assert.Equal(new[] { "(0, 0)", "(1, 0)", "(2, 0)", "(0, 1)", "(2, 1)", "(0, 2)", "(1, 2)", "(2, 2)" },
            Slot.all.Keys.Select(p => p.ToString()));
        var cell = Cell(2, 1);
        Assert.Equal("Slot_2x1", cell.Name);
        Assert.Same(script.Field.sceneFolder!.Transform, cell.Transform.Parent);
        // A cell is placed by its centre, at (index + 0.5) times the cell size of 0.7: x = 2 gives
        // 1.75 and y = 1 gives 1.05.
        Assert.Equal(2.5f * 0.7f, cell.Transform.Position.X, 4);
        Assert.Equal(1.5f * 0.7f, cell.Transform.Position.Y, 4);
        Assert.True(cell.isActiveSlot);
        Assert.Equal(8, Slot.allActive.Count);
        Assert.Null(Slot.interactive);
        Assert.Equal(holed, Picture(3, 3));
    }
}
