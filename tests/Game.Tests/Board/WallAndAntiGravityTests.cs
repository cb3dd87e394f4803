/*
 * Checks how wall records cut the links and fall directions between neighbouring cells, and how
 * anti-gravity records turn the way contents fall. The tests build a level from text rows, the
 * last row being y = 0, plus extension records, and then read the live board through Cell. Where
 * movement matters, the chip is fetched before the script steps until settled, so the same object
 * can be looked for afterwards.
 */
using Qelvar.GameCore;
using static Game.Tests.Board.BoardScript;

namespace Game.Tests.Board;

public class WallAndAntiGravityTests
{
    static readonly string[] empty3x3 = { "___", "___", "___" };

    /// <summary>
    /// Single throws unless exactly one Wall is live, so a lookup through here also proves that
    /// several wall records share one Wall.
    /// </summary>
    static Wall TheWall() => ILiveContent.GetAll<Wall>().Single();

    [Fact]
    public void A_vertical_wall_cuts_the_links_between_the_two_cells_both_ways_and_is_listed_once()
    {
        // A "v" flag stands on the left edge of its cell, here between (1, 1) and (0, 1).
        Start(Level(empty3x3, extensions: Exten("Walls", (1, 1, new[] { "v" }))));
        Assert.Null(Cell(1, 1)[Side.Left]);
        Assert.Null(Cell(0, 1)[Side.Right]);
        Assert.Same(Cell(1, 2), Cell(1, 1)[Side.Top]);
        Assert.Same(Cell(0, 2), Cell(1, 1)[Side.TopLeft]);   // one wall alone cuts no diagonal
        Assert.Equal(new[] { new int2(1, 1) }, TheWall().verticalBorders);
        Assert.Empty(TheWall().horizontalBorders);
    }

    [Fact]
    public void A_horizontal_wall_cuts_the_fall_through_it()
    {
        // An "h" flag stands on the bottom edge of its cell, here between (1, 1) and (1, 0).
        var script = Start(Level(new[] { "_R_", "___" }, extensions: Exten("Walls", (1, 1, new[] { "h" }))));
        var chip = Cell(1, 1).chip!;
        Assert.False(Cell(1, 1).falling.ContainsKey(Side.Bottom));
        Assert.Null(Cell(1, 1)[Side.Bottom]);
        Assert.Null(Cell(1, 0)[Side.Top]);
        Assert.Equal(new[] { new int2(1, 1) }, TheWall().horizontalBorders);

        script.StepUntilSettled();
        // The cell has no fall direction left: the chip stays on the wall.
        Assert.Null(Cell(1, 0).chip);
        Assert.Same(chip, Cell(1, 1).chip);
    }

    [Fact]
    public void A_wall_flag_towards_a_cell_that_is_not_on_the_board_is_ignored()
    {
        // The flags point at (-1, 1) and (0, -1), both outside the single column. The Wall still
        // exists, with empty lists.
        Start(Level(new[] { "_", "_" }, extensions: Exten("Walls", (0, 1, new[] { "v" }), (0, 0, new[] { "h" }))));
        Assert.Same(Cell(0, 0), Cell(0, 1)[Side.Bottom]);
        Assert.Empty(TheWall().verticalBorders);
        Assert.Empty(TheWall().horizontalBorders);
    }

    [Theory]
    [InlineData(1, 1, Side.TopLeft, true)]      // crosses the long wall between the rows
    [InlineData(0, 1, Side.TopRight, true)]
    [InlineData(0, 2, Side.BottomRight, true)]
    [InlineData(1, 0, Side.TopLeft, false)]     // passes below the wall's end
    [InlineData(1, 1, Side.BottomRight, false)]
    public void A_wall_two_cells_long_cuts_the_diagonals_that_cross_it(int x, int y, Side side, bool cut)
    {
        // Together the flags form a wall along x = 1 from y = 1 to y = 3. The step from (1, 1) to
        // (0, 2) crosses it at its inner point (1, 2) and is cut, while the step from (1, 0) to
        // (0, 1) only touches its end at (1, 1).
        Start(Level(empty3x3, extensions: Exten("Walls", (1, 1, new[] { "v" }), (1, 2, new[] { "v" }))));
        Assert.Equal(cut, Cell(x, y)[side] is null);
        Assert.Equal(new[] { new int2(1, 1), new int2(1, 2) }, TheWall().verticalBorders);
    }

    [Theory]
    [InlineData("Right", 2, 1)]
    [InlineData("Top", 1, 2)]
    [InlineData("Left", 0, 1)]
    [InlineData("Bottom", 1, 0)]
    public void Anti_gravity_makes_contents_fall_towards_the_flagged_side(string direction, int x, int y)
    {
        var cells = new List<(int, int, string[])>();
        for (int cx = 0; cx < 3; cx++)
            for (int cy = 0; cy < 3; cy++)
                cells.Add((cx, cy, new[] { direction }));
        var script = Start(Level(new[] { "___", "_R_", "___" }, extensions: Exten("AntiGravity", cells.ToArray())));
        var chip = Cell(1, 1).chip!;
        // The flagged side is the only key, so it replaces the downward fall and isn't added to
        // it.
        Assert.Equal(new[] { Enum.Parse<Side>(direction) }, Cell(1, 1).falling.Keys);
        script.StepUntilSettled();
        Assert.Same(chip, Cell(x, y).chip);
    }

    [Fact]
    public void Cells_without_an_anti_gravity_record_keep_no_fall_direction_and_a_half_flag_counts_as_false()
    {
        // The closing tag is taken off to append a hand-written slot: (0, 1) has a record, but its
        // only flag is 0.5.
        string flags = Exten("AntiGravity", (0, 0, new[] { "Top" })).Replace("</exten>", "") +
                       "<slot coord=\"(0, 1)\"><param name=\"Right\" value=\"0.5\" coord=\"(0, 0)\" color=\"100\" /></slot></exten>";
        var script = Start(Level(new[] { "__", "R_" }, extensions: flags));
        Assert.Empty(Cell(0, 1).falling);
        Assert.Empty(Cell(1, 0).falling);
        var chip = Cell(0, 0).chip!;
        script.StepUntilSettled();
        // The chip rises one cell and stays, as (0, 1) has no direction to pass it on.
        Assert.Same(chip, Cell(0, 1).chip);
    }

    [Theory]
    [InlineData(true)]    // walls listed first, anti-gravity after them
    [InlineData(false)]
    public void Anti_gravity_never_restores_a_fall_across_a_wall(bool wallsFirst)
    {
        // The wall lies between (0, 1) and (0, 2), so the chip rising from (0, 0) has to stop at
        // (0, 1).
        string walls = Exten("Walls", (0, 2, new[] { "h" }));
        string up = Exten("AntiGravity", (0, 0, new[] { "Top" }), (0, 1, new[] { "Top" }), (0, 2, new[] { "Top" }));
        var script = Start(Level(new[] { "_", "_", "R" }, extensions: wallsFirst ? walls + up : up + walls));
        var chip = Cell(0, 0).chip!;
        // GetValueOrDefault accepts a missing key as well as a null entry.
        Assert.Null(Cell(0, 1).falling.GetValueOrDefault(Side.Top));
        script.StepUntilSettled();
        Assert.Same(chip, Cell(0, 1).chip);
        Assert.Null(Cell(0, 2).chip);
    }
}
