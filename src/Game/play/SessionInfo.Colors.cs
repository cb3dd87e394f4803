namespace Qelvar.GameCore;

// The colours of a session: which colours the level file's colours are played as, and the colours of the chips
// the level file leaves open, chosen so that the board starts without three in a row.
public sealed partial class SessionInfo
{
    /// <summary>Level-file colour to the colour played.</summary>
    public Dictionary<ItemColor, ItemColor> colorMask = new();
    /// <summary>Every colour played in this level, in the order it was added.</summary>
    public List<ItemColor> ColorList = new();
    /// <summary>The colours new chips are drawn from.</summary>
    public List<ItemColor> GeneratorColorList = new();

    const int maxColorRedraws = 10000;

    /// <summary>Replaces the colour mask; ignored once the session is baked.</summary>
    public void SetMask(Dictionary<ItemColor, ItemColor> mask)
    {
        if (baked) return;
        colorMask = mask;
    }

    /// <summary>
    /// Maps the level file's colours to the colours played, in four passes: generator colours with a weight above
    /// 0.01, goal colours, the first colour of each chip record, then the real colours in order until the design's
    /// colour count is reached. Without generator colours the generator draws from every colour played.
    /// </summary>
    public void SetMask()
    {
        if (baked || _design is null) return;
        colorMask.Clear();
        ColorList.Clear();
        GeneratorColorList.Clear();
        bool random = _design.IsRandomColored;

        foreach (var slot in _design.slots)
            foreach (var record in slot.content)
            {
                if (record.name != "Generator") continue;
                foreach (var parameter in record.parameters)
                    if (IsNewColor(parameter.ItemColor) && parameter.Float > 0.01f)
                    {
                        var played = MapColor(parameter.ItemColor, random);
                        GeneratorColorList.Add(played);
                        ColorList.Add(played);
                    }
            }

        bool randomTargets = random && _design.IsRandomTargets;
        foreach (var goal in _design.goals)
            foreach (var parameter in goal.parameters)
                if (IsNewColor(parameter.ItemColor))
                    ColorList.Add(MapColor(parameter.ItemColor, randomTargets));

        foreach (var slot in _design.slots)
        {
            var chip = slot.chip;
            if (chip is null || chip.parameters.Count == 0) continue;
            var color = chip.parameters[0].ItemColor;
            if (IsNewColor(color)) ColorList.Add(MapColor(color, random));
        }

        // One pass over the six colours: a colour count above six can't be met and must not loop for ever.
        foreach (var color in ItemColorUtils.physiscalColors)
        {
            if (colorMask.Count >= _design.colorCount) break;
            if (IsNewColor(color)) ColorList.Add(MapColor(color, random));
        }

        if (GeneratorColorList.Count == 0) GeneratorColorList.AddRange(ColorList);
    }

    bool IsNewColor(ItemColor color) => ItemColorUtils.IsPhysicalColor(color) && !colorMask.ContainsKey(color);

    ItemColor MapColor(ItemColor color, bool random)
    {
        var played = random ? GetRandomColor() : color;
        colorMask[color] = played;
        return played;
    }

    /// <summary>A real colour that no level-file colour is played as yet.</summary>
    public ItemColor GetRandomColor()
    {
        var free = ItemColorUtils.physiscalColors.Where(c => !colorMask.ContainsValue(c)).ToList();
        // Six keys need at most six values, so a free colour exists whenever a new key is mapped.
        return free.Count == 0 ? ItemColorUtils.physiscalColors[HostRandom.Range(0, 6)] : free[HostRandom.Range(0, free.Count)];
    }

    /// <summary>
    /// Gives the chip records their played colours: a colour of the mask becomes its played colour, an open
    /// colour (Unknown) is drawn from the generator colours. The drawn colours are drawn again while the board
    /// holds three in a row (at most 10,000 times; then the colours stay as they are).
    /// </summary>
    internal void GenerateChipColors()
    {
        var grid = RememberedColors();
        var drawn = new List<LevelParameter>();
        foreach (var slot in design.slots)
        {
            int x = slot.position.x, y = slot.position.y;
            if (!grid.Contains(x, y) || grid[x, y].parameter is not { } parameter) continue;
            if (colorMask.TryGetValue(parameter.ItemColor, out var played)) parameter.ItemColor = played;
            else if (ItemColorUtils.IsUnknown(parameter.ItemColor))
            {
                parameter.ItemColor = DrawGeneratorColor(parameter.ItemColor);
                grid[x, y].drawn = true;
                drawn.Add(parameter);
            }
        }
        // Without a drawn colour nothing can change: a board whose fixed colours hold a line (a tap or chain level
        // may) is searched once, not ten thousand times.
        for (int attempt = 0; attempt < maxColorRedraws && drawn.Count > 0 && FindCombos(grid); attempt++)
            for (int i = drawn.Count - 1; i >= 0; i--)
                drawn[i].ItemColor = DrawGeneratorColor(drawn[i].ItemColor);
    }

    /// <summary>Whether the chip colours of the design hold three in a row (no cell counts as drawn).</summary>
    internal bool FindCombos() => FindCombos(RememberedColors());

    /// <summary>The "color" parameters of the chip records, by position over the design's area.</summary>
    ColorGrid RememberedColors()
    {
        var area = design.area;
        var grid = new ColorGrid(area.width, area.height);
        foreach (var slot in design.slots)
        {
            var chip = slot.chip;
            if (chip is null || !chip.HasParameter("color") || !grid.Contains(slot.position.x, slot.position.y)) continue;
            grid[slot.position.x, slot.position.y].parameter = chip["color"];
        }
        return grid;
    }

    ItemColor DrawGeneratorColor(ItemColor fallback) =>
        GeneratorColorList.Count == 0 ? fallback : GeneratorColorList[HostRandom.Range(0, GeneratorColorList.Count)];

    struct ColorCell
    {
        public LevelParameter? parameter;
        public bool drawn;
    }

    sealed class ColorGrid
    {
        readonly ColorCell[] _cells;

        public ColorGrid(int width, int height)
        {
            this.width = width;
            this.height = height;
            _cells = new ColorCell[width * height];
        }

        public readonly int width, height;

        public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < width && y < height;

        public ref ColorCell this[int x, int y] => ref _cells[y * width + x];

        public LevelParameter? At(int x, int y) => Contains(x, y) ? this[x, y].parameter : null;
    }

    /// <summary>
    /// Whether the remembered chip colours hold three in a row (a column or a row), recolouring drawn cells where
    /// that clears a line. Universal matches every colour; a Universal cell between two different colours starts
    /// a new run; an Uncolored cell breaks a column run but not a row run.
    /// </summary>
    bool FindCombos(ColorGrid grid)
    {
        int width = grid.width, rows = grid.height;

        for (int x = 0; x < width; x++)
        {
            int run = 1;
            for (int y = 0; y + 1 < rows; y++)
            {
                var lower = grid[x, y].parameter;
                var upper = grid[x, y + 1].parameter;
                if (lower is null || upper is null || lower.ItemColor == ItemColor.Uncolored || !PairMatches(lower.ItemColor, upper.ItemColor))
                {
                    run = 1;
                    continue;
                }
                if (StartsNewRun(run, y > 0 ? grid[x, y - 1].parameter : null, lower, upper))
                {
                    run = 2;
                    continue;
                }
                if (++run < 3) continue;
                int ry;
                if (grid[x, y].drawn) ry = y;
                else if (!grid[x, y + 1].drawn) return true;
                else ry = y + 1;
                int cx = x, cy = ry;
                if (Recolor(grid, cx, cy, () => InColumn(grid, cx, cy))) return true;
                run = PairMatches(grid[x, y].parameter!.ItemColor, grid[x, y + 1].parameter!.ItemColor) ? 2 : 1;
            }
        }

        for (int y = 0; y < rows; y++)
        {
            int run = 1;
            for (int x = 0; x + 1 < width; x++)
            {
                var left = grid[x, y].parameter;
                var right = grid[x + 1, y].parameter;
                if (left is null || right is null || !PairMatches(left.ItemColor, right.ItemColor))
                {
                    run = 1;
                    continue;
                }
                if (StartsNewRun(run, x > 0 ? grid[x - 1, y].parameter : null, left, right))
                {
                    run = 2;
                    continue;
                }
                if (++run < 3) continue;
                if (!grid[x, y].drawn) return true;
                int cx = x, cy = y;
                if (Recolor(grid, cx, cy, () => InRowSideTest(grid, cx, cy))) return true;
                run = PairMatches(grid[x, y].parameter!.ItemColor, grid[x + 1, y].parameter!.ItemColor) ? 2 : 1;
            }
        }
        return false;
    }

    static bool PairMatches(ItemColor a, ItemColor b) =>
        a == b || a == ItemColor.Universal || b == ItemColor.Universal;

    /// <summary>A Universal cell between two cells of different colours (neither Universal) begins a run of its own.</summary>
    static bool StartsNewRun(int run, LevelParameter? before, LevelParameter middle, LevelParameter after) =>
        run >= 2 && before is not null && middle.ItemColor == ItemColor.Universal
        && before.ItemColor != ItemColor.Universal && after.ItemColor != ItemColor.Universal
        && before.ItemColor != after.ItemColor;

    /// <summary>
    /// Gives a drawn cell a new colour other than its own; when the side test still finds a line, a colour other
    /// than both. True when the line is still there.
    /// </summary>
    bool Recolor(ColorGrid grid, int x, int y, Func<bool> lineStays)
    {
        var parameter = grid[x, y].parameter!;
        var old = parameter.ItemColor;
        parameter.ItemColor = GenerateColor(old);
        if (lineStays()) parameter.ItemColor = GenerateColor(old, parameter.ItemColor);
        return lineStays();
    }

    /// <summary>A generator colour other than the given one (the only colour when there is one).</summary>
    public ItemColor GenerateColor(ItemColor exceptColor)
    {
        if (GeneratorColorList.Count == 0) return exceptColor;
        if (GeneratorColorList.Count == 1) return GeneratorColorList[0];
        return DrawExcept(exceptColor, exceptColor) ?? exceptColor;
    }

    /// <summary>
    /// A generator colour other than both given ones; with exactly two colours, the first. When no colour is left
    /// (a single colour, or only the excluded ones), the first generator colour.
    /// </summary>
    public ItemColor GenerateColor(ItemColor exceptColor1, ItemColor exceptColor2)
    {
        if (GeneratorColorList.Count == 0) return exceptColor2;
        if (GeneratorColorList.Count == 2) return GeneratorColorList[0];
        return DrawExcept(exceptColor1, exceptColor2) ?? GeneratorColorList[0];
    }

    ItemColor? DrawExcept(ItemColor a, ItemColor b)
    {
        int candidates = 0;
        foreach (var c in GeneratorColorList)
            if (c != a && c != b) candidates++;
        if (candidates == 0) return null;
        int pick = HostRandom.Range(0, candidates);
        foreach (var c in GeneratorColorList)
            if (c != a && c != b && pick-- == 0) return c;
        return null;
    }

    // The column pass's side test: the cell in a vertical line with the two cells below it, or between them.
    static bool InColumn(ColorGrid grid, int x, int y) =>
        ThreeInLine(grid, x, y, 0, -1) || ThreeInLine(grid, x, y - 1, 0, 1);

    // The row pass's side test: a line upward, downward or to the left from the cell, or the cell between the
    // cells below and above it.
    static bool InRowSideTest(ColorGrid grid, int x, int y) =>
        ThreeInLine(grid, x, y, 0, 1) || ThreeInLine(grid, x, y, 0, -1) || ThreeInLine(grid, x, y, -1, 0)
        || ThreeInLine(grid, x, y - 1, 0, 1);

    /// <summary>
    /// Whether the cell and the next two in the direction form a line: a Universal first cell needs the two to
    /// share a colour (or either to be Universal); any other needs each to have its colour or be Universal.
    /// </summary>
    static bool ThreeInLine(ColorGrid grid, int x, int y, int dx, int dy)
    {
        var first = grid.At(x, y);
        var second = grid.At(x + dx, y + dy);
        var third = grid.At(x + 2 * dx, y + 2 * dy);
        if (first is null || second is null || third is null) return false;
        ItemColor a = first.ItemColor, b = second.ItemColor, c = third.ItemColor;
        if (a == ItemColor.Universal) return b == c || b == ItemColor.Universal || c == ItemColor.Universal;
        return (b == a || b == ItemColor.Universal) && (c == a || c == ItemColor.Universal);
    }

}
