namespace Qelvar.GameCore;

/// <summary>
/// The colours the swap rule's match search reads: one entry per cell of the level's area, set where the cell
/// is active and its current content (top block, else chip) is coloured. Flat arrays, so the move search can
/// exchange two cells, analyse them and exchange them back without touching the board.
/// </summary>
public sealed class MatchGrid
{
    ItemColor[] _colors = Array.Empty<ItemColor>();
    bool[] _colored = Array.Empty<bool>();

    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>Resizes the grid (keeping its arrays when they are big enough) and empties every cell.</summary>
    public void Reset(int width, int height)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), "A grid can't have a negative size.");
        this.width = width;
        this.height = height;
        int size = width * height;
        if (_colors.Length < size)
        {
            _colors = new ItemColor[size];
            _colored = new bool[size];
        }
        else Array.Clear(_colored, 0, size);
    }

    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < width && y < height;

    public int IndexOf(int x, int y) => y * width + x;

    public void SetColor(int x, int y, ItemColor color)
    {
        int i = IndexOf(x, y);
        _colors[i] = color;
        _colored[i] = true;
    }

    public void Clear(int x, int y) => _colored[IndexOf(x, y)] = false;

    /// <summary>The colour of the cell when it holds a coloured content; false outside the grid or for an uncoloured cell.</summary>
    public bool TryGetColor(int x, int y, out ItemColor color)
    {
        if (x >= 0 && y >= 0 && x < width && y < height)
        {
            int i = y * width + x;
            if (_colored[i])
            {
                color = _colors[i];
                return true;
            }
        }
        color = default;
        return false;
    }

    /// <summary>Exchanges two cells; doing it twice restores the grid.</summary>
    public void Swap(int ax, int ay, int bx, int by)
    {
        int a = IndexOf(ax, ay), b = IndexOf(bx, by);
        (_colors[a], _colors[b]) = (_colors[b], _colors[a]);
        (_colored[a], _colored[b]) = (_colored[b], _colored[a]);
    }

    // Straight sides in the order the analysis visits them: Right, Top, Left, Bottom.
    static readonly int[] sideX = { 1, 0, -1, 0 };
    static readonly int[] sideY = { 0, 1, 0, -1 };

    /// <summary>
    /// The match through one cell, read as if the cell had <paramref name="color"/>: the runs of matching colours
    /// on the four straight sides and, with <paramref name="squares"/>, the 2x2 squares holding the cell.
    /// Fills <paramref name="shape"/> and returns true when the runs make a line of three or more or a square is
    /// complete; the cells come in the order: the cell itself, Right and Left runs (for a row), Top and Bottom runs
    /// (for a column), then the square cells, each cell once.
    /// </summary>
    public bool Analyse(int x, int y, ItemColor color, bool squares, MatchShape shape)
    {
        shape.Begin(x, y, color);
        var cells = shape.cells;
        cells.Add((x, y));

        // Runs: Right and Left first, kept only when they make a row.
        int right = Run(x, y, 0, color, cells);
        int left = Run(x, y, 2, color, cells);
        shape.horizontal = right + left > 1;
        if (!shape.horizontal) cells.RemoveRange(1, right + left);
        int rowEnd = cells.Count;
        int top = Run(x, y, 1, color, cells);
        int bottom = Run(x, y, 3, color, cells);
        shape.vertical = top + bottom > 1;
        if (!shape.vertical) cells.RemoveRange(rowEnd, top + bottom);

        int squareCells = 0;
        if (squares)
        {
            int lineEnd = cells.Count;
            for (int s = 0; s < 4; s++)
            {
                // The side, the side turned 45 degrees counter-clockwise and turned 90 degrees: one 2x2 square.
                int ax = sideX[s], ay = sideY[s];
                int bx = ax - ay, by = ay + ax;     // the diagonal between the two straight steps
                int cx = -ay, cy = ax;
                if (!Matches(x + ax, y + ay, color) || !Matches(x + bx, y + by, color) || !Matches(x + cx, y + cy, color))
                    continue;
                squareCells += 3;
                AddOnce(cells, lineEnd, (x + ax, y + ay));
                AddOnce(cells, lineEnd, (x + bx, y + by));
                AddOnce(cells, lineEnd, (x + cx, y + cy));
            }
            // Square cells already in a run are kept once, at their first place.
            if (squareCells > 0)
                for (int i = cells.Count - 1; i >= lineEnd; i--)
                    if (IndexOf(cells, cells[i], 0, lineEnd) >= 0) cells.RemoveAt(i);
        }
        shape.square = squareCells > 0;

        if (!shape.horizontal && !shape.vertical && !shape.square)
        {
            cells.Clear();
            return false;
        }
        return true;
    }

    /// <summary>
    /// The match through one cell with its own colour; a Universal cell is read with each of
    /// <paramref name="colorList"/>'s colours in turn and the largest match wins, the first on ties.
    /// <paramref name="scratch"/> is a second shape used for that comparison.
    /// </summary>
    public bool Analyse(int x, int y, bool squares, IReadOnlyList<ItemColor> colorList, MatchShape shape, MatchShape scratch)
    {
        if (!TryGetColor(x, y, out var color)) return false;
        if (!ItemColorUtils.IsUniversalColor(color)) return Analyse(x, y, color, squares, shape);
        bool found = false;
        foreach (var candidate in colorList)
        {
            if (!Analyse(x, y, candidate, squares, found ? scratch : shape)) continue;
            if (!found) found = true;
            else if (scratch.count > shape.count) shape.CopyFrom(scratch);
        }
        return found;   // the match carries the colour it was found with
    }

    int Run(int x, int y, int side, ItemColor color, List<(int x, int y)> cells)
    {
        int n = 0;
        int dx = sideX[side], dy = sideY[side];
        for (int cx = x + dx, cy = y + dy; Matches(cx, cy, color); cx += dx, cy += dy)
        {
            cells.Add((cx, cy));
            n++;
        }
        return n;
    }

    bool Matches(int x, int y, ItemColor color) =>
        TryGetColor(x, y, out var other) && ItemColorUtils.IsMatchWith(other, color);

    static void AddOnce(List<(int x, int y)> cells, int from, (int x, int y) cell)
    {
        if (IndexOf(cells, cell, from, cells.Count) < 0) cells.Add(cell);
    }

    static int IndexOf(List<(int x, int y)> cells, (int x, int y) cell, int from, int to)
    {
        for (int i = from; i < to; i++)
            if (cells[i] == cell) return i;
        return -1;
    }
}

/// <summary>The result of analysing one cell of a <see cref="MatchGrid"/>; reused between analyses.</summary>
public sealed class MatchShape
{
    public int x, y;
    public ItemColor color;
    public bool horizontal, vertical, square;
    /// <summary>The matched cells: the analysed cell first.</summary>
    public readonly List<(int x, int y)> cells = new(16);

    public int count => cells.Count;

    internal void Begin(int x, int y, ItemColor color)
    {
        this.x = x;
        this.y = y;
        this.color = color;
        horizontal = vertical = square = false;
        cells.Clear();
    }

    public void CopyFrom(MatchShape other)
    {
        x = other.x;
        y = other.y;
        color = other.color;
        horizontal = other.horizontal;
        vertical = other.vertical;
        square = other.square;
        cells.Clear();
        cells.AddRange(other.cells);
    }

    public override string ToString() =>
        $"{count} at ({x}, {y}) {color}{(horizontal ? " row" : "")}{(vertical ? " column" : "")}{(square ? " square" : "")}";
}
