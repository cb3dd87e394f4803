/*
 * Checks MatchGrid's search for runs and squares through a cell, and its swapping of two cells.
 * Grid turns rows of letters into a filled grid, Analyse writes its result into a MatchShape owned
 * by the test, and Cells flattens that shape to text so that the order of the cells is compared
 * too. Each test builds its own grid and shape, so nothing mutable is shared between them.
 */
using Qelvar.GameCore;

namespace Game.Tests.Play;

public class MatchGridTests
{
    static readonly ItemColor[] fourColors = { ItemColor.Red, ItemColor.Green, ItemColor.Blue, ItemColor.Yellow };

    /// <summary>A grid from rows of colour letters, the top row first (R G B Y P O, U Universal, '.' empty).</summary>
    internal static MatchGrid Grid(params string[] rowsTopFirst)
    {
        var grid = new MatchGrid();
        // The first row sets the width: a shorter row below it would throw on indexing, and a
        // longer one would lose its tail.
        int height = rowsTopFirst.Length, width = rowsTopFirst[0].Length;
        grid.Reset(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Row y = 0 of the grid is the bottom one, so the text is read from its end: with
                // three rows, y = 0 takes rowsTopFirst[2].
                char letter = rowsTopFirst[height - 1 - y][x];
                if (letter == '.') continue;
                // The letter's position is cast straight to the enum, so the string must keep the
                // enum's numeric order. An unlisted letter gives -1 and is cast without an error.
                grid.SetColor(x, y, letter == 'U' ? ItemColor.Universal : (ItemColor)"RGBYPO".IndexOf(letter));
            }
        return grid;
    }

    /// <summary>
    /// Coordinates are joined without a separator, which stays unambiguous while both are below 10.
    /// </summary>
    static string Cells(MatchShape shape) => string.Join(" ", shape.cells.Select(c => $"{c.x}{c.y}"));

    // Rows top first; the analysed cell; the expected cells in order ("xy"), or "" for no match; the shape's flags.
    [Theory]
    [InlineData(new[] { "RRRG" }, 0, 0, "00 10 20", "row")]
    [InlineData(new[] { "RRRG" }, 1, 0, "10 20 00", "row")]
    [InlineData(new[] { "RRRRG" }, 2, 0, "20 30 10 00", "row")]
    [InlineData(new[] { "RRRRR" }, 2, 0, "20 30 40 10 00", "row")]
    [InlineData(new[] { "R", "R", "R" }, 0, 1, "01 02 00", "column")]
    [InlineData(new[] { "R..", "R..", "RRR" }, 0, 0, "00 10 20 01 02", "row column")]                 // L through its corner
    [InlineData(new[] { "R..", "R..", "RRR" }, 2, 0, "20 10 00", "row")]                               // L through an arm
    [InlineData(new[] { "RRR", ".R.", ".R." }, 1, 2, "12 22 02 11 10", "row column")]                   // T through its crossing
    [InlineData(new[] { "RR", "RR" }, 0, 0, "00 10 11 01", "square")]
    [InlineData(new[] { "RRR", "RRR" }, 1, 0, "10 20 00 21 11 01", "row square")]                      // 2x3: six cells once each
    [InlineData(new[] { "RGR" }, 1, 0, "", "")]
    [InlineData(new[] { "RRG", "GRR" }, 1, 0, "", "")]
    [InlineData(new[] { "R.R" }, 0, 0, "", "")]
    [InlineData(new[] { "RRU" }, 0, 0, "00 10 20", "row")]                                             // Universal joins any run
    public void A_cell_analysis_finds_the_runs_and_squares_through_it(string[] rows, int x, int y, string cells, string flags)
    {
        var grid = Grid(rows);
        var shape = new MatchShape();

        bool found = grid.Analyse(x, y, true, fourColors, shape, new MatchShape());

        Assert.Equal(cells.Length > 0, found);
        // Checked before the early return, so a cell without a match must also leave the shape
        // without cells.
        Assert.Equal(cells, Cells(shape));
        if (!found) return;
        Assert.Equal(flags.Contains("row"), shape.horizontal);
        Assert.Equal(flags.Contains("column"), shape.vertical);
        Assert.Equal(flags.Contains("square"), shape.square);
        Assert.Equal((x, y), (shape.x, shape.y));
    }

    [Fact]
    public void Squares_count_only_when_switched_on()
    {
        var grid = Grid("RR", "RR");
        var shape = new MatchShape();

        // The squares switch is the one difference between the two calls; a 2x2 board has no run
        // of three to match instead.
        Assert.False(grid.Analyse(0, 0, ItemColor.Red, squares: false, shape));
        Assert.True(grid.Analyse(0, 0, ItemColor.Red, squares: true, shape));
        Assert.Equal(4, shape.count);
    }

    [Theory]
    [InlineData(new[] { ItemColor.Red, ItemColor.Blue }, ItemColor.Red, "20 10 00")]
    [InlineData(new[] { ItemColor.Blue, ItemColor.Red }, ItemColor.Blue, "20 30 40")]
    [InlineData(new[] { ItemColor.Green, ItemColor.Blue, ItemColor.Red }, ItemColor.Blue, "20 30 40")]
    public void A_universal_cell_keeps_the_first_largest_match_in_colour_list_order(ItemColor[] colorList, ItemColor color, string cells)
    {
        // Red covers x 0 to 2 and Blue x 2 to 4, three cells each, so the list order decides the
        // tie. Green, listed first in the last row, finds no match and is passed over.
        var grid = Grid("RRUBB");
        var shape = new MatchShape();

        Assert.True(grid.Analyse(2, 0, true, colorList, shape, new MatchShape()));

        Assert.Equal(color, shape.color);
        Assert.Equal(cells, Cells(shape));
        // Matching as Red or Blue must not recolour the cell in the grid.
        Assert.True(grid.TryGetColor(2, 0, out var own) && own == ItemColor.Universal);
    }

    [Fact]
    public void A_universal_cell_prefers_the_larger_match()
    {
        // Red reaches three cells and Blue four, so Blue wins although Red is listed first.
        var grid = Grid("RRUBBB");
        var shape = new MatchShape();

        Assert.True(grid.Analyse(2, 0, true, new[] { ItemColor.Red, ItemColor.Blue }, shape, new MatchShape()));

        Assert.Equal((ItemColor.Blue, 4), (shape.color, shape.count));
    }

    [Fact]
    public void Swapping_twice_restores_the_grid()
    {
        var grid = Grid("RG.");
        var shape = new MatchShape();

        // One of the two cells is empty, so the swap has to carry the emptiness across as well as
        // the colour.
        grid.Swap(1, 0, 2, 0);
        Assert.False(grid.TryGetColor(1, 0, out _));
        Assert.True(grid.TryGetColor(2, 0, out var moved) && moved == ItemColor.Green);
        grid.Swap(1, 0, 2, 0);
        Assert.True(grid.TryGetColor(1, 0, out var back) && back == ItemColor.Green);
        Assert.False(grid.TryGetColor(2, 0, out _));
        Assert.False(grid.Analyse(0, 0, ItemColor.Red, true, shape));
    }
}
