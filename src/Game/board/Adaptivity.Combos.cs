namespace Qelvar.GameCore;

// The ready-made combos: the finders of the level's combo lists and how a found combo is coloured into the plan.
public sealed partial class Adaptivity
{
    /// <summary>The finder of a combo-list entry: a line for LineCombo (and any unknown type), else a three, four or five.</summary>
    public static AdaptivityCombo GetComboByType(AdaptivityCombo.AdaptivityComboType entry) => entry.Type switch
    {
        AdaptivityCombo.ComboType.ThreeCombo => new ThreeAdaptivityCombo { Probability = entry.Probability },
        AdaptivityCombo.ComboType.FourCombo => new FourAdaptivityCombo { Probability = entry.Probability },
        AdaptivityCombo.ComboType.FiveCombo => new FiveAdaptivityCombo { Probability = entry.Probability },
        _ => new LineAdaptivityCombo { Probability = entry.Probability, LineLength = entry.Lines },
    };

    /// <summary>What the finders see of one plan.</summary>
    public sealed class Grids
    {
        public readonly int width, height;
        public readonly GridMapFallElements[] falling;
        public readonly GridMapChipColor[] colors;
        public readonly GridMapChipColor[] planned;
        internal readonly Slot?[] cells;

        internal Grids(int width, int height, GridMapFallElements[] falling, GridMapChipColor[] colors, GridMapChipColor[] planned, Slot?[] cells)
        {
            this.width = width;
            this.height = height;
            this.falling = falling;
            this.colors = colors;
            this.planned = planned;
            this.cells = cells;
        }

        public bool Inside(int2 p) => p.x >= 0 && p.y >= 0 && p.x < width && p.y < height;

        public int Index(int2 p) => p.x * height + p.y;

        public GridMapFallElements Fall(int2 p) => Inside(p) ? falling[Index(p)] : GridMapFallElements.Null;

        public bool IsActive(int2 p) => Inside(p) && cells[Index(p)] is { } cell && cell.isActiveSlot;

        public bool HasGenerator(int2 p) => Inside(p) && cells[Index(p)] is { } cell && cell.Generator.IsAlive();

        /// <summary>The finders' view of a colour: the board's, else the planned one; Empty outside the grid.</summary>
        public GridMapChipColor Color(int2 p)
        {
            if (!Inside(p)) return GridMapChipColor.Empty;
            int i = Index(p);
            return colors[i] != GridMapChipColor.Empty ? colors[i] : planned[i];
        }
    }

    Grids? _grids;

    Grids View => _grids ??= new Grids(_gridWidth, _gridHeight, _gridFallingMap, _gridColorMap, _generatedItems, _cells);

    /// <summary>Runs the complexity list (up to three rounds while a round succeeds) or, by the draw, the regular list once.</summary>
    void PlantCombos()
    {
        _toFill.Clear();
        for (int x = 0; x < _gridWidth; x++)
            for (int y = 0; y < _gridHeight; y++)
                if (_generatedItems[Index(x, y)] != GridMapChipColor.Empty) _toFill.Add(new int2(x, y));
        if (HostRandom.Value <= _comboComplexity)
        {
            for (int round = 0; round < 3; round++)
            {
                int successes = 0;
                foreach (var finder in _adaptivityComplexityCombosQueue)
                    if (!SkipLine(finder) && MakeCombo(finder, _toFill)) successes++;
                if (successes == 0) break;
            }
        }
        else
            foreach (var finder in _adaptivityCombosQueue)
                if (!SkipLine(finder)) MakeCombo(finder, _toFill);
    }

    /// <summary>Lines that match by themselves are planted only in the move's first matching rounds.</summary>
    bool SkipLine(AdaptivityCombo finder) => finder is LineAdaptivityCombo && _fallCount > _maxFalls;

    /// <summary>
    /// Asks the finder for a combo and, unless its probability roll fails (which still counts as a success), gives
    /// its cells the combo colour, the swapped cell another, and takes them and the plugs out of further use.
    /// </summary>
    public bool MakeCombo(AdaptivityCombo finder, List<int2> toFill)
    {
        var grids = View;
        var combo = finder.FindCombo(grids, toFill);
        if (combo is null) return false;
        if (HostRandom.Value >= finder.Probability) return true;
        var generator = combo.ComboList.Count > 0 && grids.Inside(combo.ComboList[0]) ? _fromGenerator[grids.Index(combo.ComboList[0])] : null;

        GridMapChipColor color;
        if (combo.OutElement is { } outCell)
        {
            toFill.Remove(outCell);
            _gridFallingMap[grids.Index(outCell)] = GridMapFallElements.Chip;
            color = grids.Color(outCell);
        }
        else
        {
            var a = combo.PlugElements.Count > 0 ? grids.Color(combo.PlugElements[0]) : GridMapChipColor.Empty;
            var b = combo.PlugElements.Count > 1 ? grids.Color(combo.PlugElements[1]) : GridMapChipColor.Empty;
            color = GetRandomColor(generator, a, b);
        }
        foreach (var cell in combo.ComboList)
        {
            if (!grids.Inside(cell)) continue;
            toFill.Remove(cell);
            int i = grids.Index(cell);
            _generatedItems[i] = color;
            _gridFallingMap[i] = GridMapFallElements.Chip;
        }
        if (combo.InElement is { } inCell && combo.OutElement is { } from)
        {
            var behind = inCell + (inCell - from);
            var behindColor = grids.Inside(behind) ? grids.Color(behind) : GridMapChipColor.Empty;
            _generatedItems[grids.Index(inCell)] = GetRandomColor(generator, color, behindColor);
        }
        foreach (var plug in combo.PlugElements)
        {
            if (!grids.Inside(plug)) continue;
            toFill.Remove(plug);
            _gridFallingMap[grids.Index(plug)] = GridMapFallElements.Chip;
        }
        return true;
    }

    /// <summary>Base of the combo finders: finds nothing.</summary>
    public partial class AdaptivityCombo
    {
        /// <summary>Up, left, down, right (y grows upwards).</summary>
        protected static readonly int[] _sidesX = { 0, -1, 0, 1 };
        protected static readonly int[] _sidesY = { 1, 0, -1, 0 };
        protected const int _sidesLength = 4;

        /// <summary>The chance that a found combo is planted.</summary>
        public float Probability = 1f;

        /// <summary>The indices of the cell list already tried as start cells in the current search.</summary>
        protected readonly HashSet<int> useCells = new();

        /// <summary>A found combo: the cells that take its colour, the cell to swap (In) with its neighbour (Out), and the plugs.</summary>
        public sealed class ComboObject
        {
            public List<int2> ComboList = new();
            public int2? InElement;
            public int2? OutElement;
            public List<int2> PlugElements = new();
        }

        public virtual ComboObject? FindCombo(Grids grids, List<int2> toFill) => null;

        protected static int2 Step(int direction) => new(_sidesX[direction], _sidesY[direction]);

        // The finder's own buffers of random orders, one per loop that may run inside another.
        protected readonly int[] _directions = new int[_sidesLength];
        protected readonly int[] _sides = new int[_sidesLength];
        readonly bool[] _taken = new bool[32];

        /// <summary>A random order of 0 .. order.Length - 1 into the buffer, drawn until each has come up.</summary>
        protected int[] RandomOrder(int[] order)
        {
            int count = order.Length;
            Array.Clear(_taken, 0, count);
            for (int k = 0; k < count; k++)
            {
                int pick;
                do pick = HostRandom.Range(0, count);
                while (_taken[pick]);
                _taken[pick] = true;
                order[k] = pick;
            }
            return order;
        }

        /// <summary>
        /// Tries start cells drawn at random from the list, each once, until the search finds a combo; none once every
        /// cell was tried (at once for an empty list).
        /// </summary>
        protected ComboObject? Search(List<int2> toFill, Func<int2, ComboObject?> fromStart)
        {
            useCells.Clear();
            while (useCells.Count < toFill.Count)
            {
                int index;
                do index = HostRandom.Range(0, toFill.Count);
                while (useCells.Contains(index));
                useCells.Add(index);
                var found = fromStart(toFill[index]);
                if (found is not null) return found;
            }
            return null;
        }

        /// <summary>
        /// Whether the combo would match as soon as it lands: Out's colour lines up beside one of its cells. The cells
        /// of the combo count as holding that colour already (In as not), so a line the combo itself completes with
        /// the board is seen too.
        /// </summary>
        public static bool HasCombo(Grids grids, ComboObject combo)
        {
            if (combo.OutElement is not { } outCell) return false;
            var k = grids.Color(outCell);
            bool Is(int x, int y)
            {
                var p = new int2(x, y);
                if (combo.InElement is { } swapped && p == swapped) return false;
                return combo.ComboList.Contains(p) || grids.Color(p) == k;
            }
            foreach (var p in combo.ComboList)
            {
                if (combo.InElement is { } inCell && p == inCell) continue;
                int x = p.x, y = p.y;
                if ((Is(x - 2, y) && Is(x - 1, y)) || (Is(x + 2, y) && Is(x + 1, y))
                    || (Is(x, y + 2) && Is(x, y + 1)) || (Is(x, y - 2) && Is(x, y - 1))
                    || (Is(x - 1, y) && Is(x + 1, y)) || (Is(x, y - 1) && Is(x, y + 1)))
                    return true;
            }
            return false;
        }

        protected static bool IsColour(GridMapChipColor color) => color is >= GridMapChipColor.Red and <= GridMapChipColor.Orange;
    }

    /// <summary>A line of equal colours below a generator that matches by itself when it lands.</summary>
    public sealed class LineAdaptivityCombo : AdaptivityCombo
    {
        public int LineLength;

        public override ComboObject? FindCombo(Grids grids, List<int2> toFill) => Search(toFill, start =>
        {
            if (!grids.IsActive(start) || !grids.HasGenerator(start)) return null;
            foreach (int direction in RandomOrder(_directions))
            {
                var d = Step(direction);
                var line = new List<int2> { start };
                var next = start + d;
                while (line.Count <= LineLength && grids.IsActive(next) && grids.Fall(next) == GridMapFallElements.Empty)
                {
                    line.Add(next);
                    next += d;
                }
                if (line.Count != LineLength) continue;
                return new ComboObject { ComboList = line, PlugElements = { start - d, line[^1] + d } };
            }
            return null;
        });
    }

    /// <summary>A line of three or four one swap short: In, a cell of the line, takes another colour and Out beside it holds the line's.</summary>
    public abstract class SwapLineAdaptivityCombo : AdaptivityCombo
    {
        protected abstract int LineLength { get; }

        /// <summary>The cells of the line that may be the one to swap, in the order to try them.</summary>
        protected abstract IEnumerable<int2> InCandidates(List<int2> line);

        public override ComboObject? FindCombo(Grids grids, List<int2> toFill) => Search(toFill, start =>
        {
            foreach (int direction in RandomOrder(_directions))
            {
                if (!grids.IsActive(start)) return null;
                var d = Step(direction);
                var line = new List<int2> { start };
                var next = start + d;
                while (line.Count < LineLength && grids.Inside(next) && grids.Fall(next) == GridMapFallElements.Empty)
                {
                    line.Add(next);
                    next += d;
                }
                if (line.Count != LineLength) continue;
                var before = start - d;
                var after = line[^1] + d;
                var sides = RandomOrder(_sides);
                foreach (var c in InCandidates(line))
                    foreach (int s in sides)
                    {
                        var q = c + Step(s);
                        if (!grids.Inside(q) || line.Contains(q)) continue;
                        var fall = grids.Fall(q);
                        if (fall is not (GridMapFallElements.Chip or GridMapFallElements.Empty)) continue;
                        var k = grids.Color(q);
                        // An Out without a colour of its own can't complete the line.
                        if (!IsColour(k) || k == grids.Color(before) || k == grids.Color(after)) continue;
                        if (k == grids.Color(c + c - q)) continue;
                        var combo = new ComboObject { ComboList = line, InElement = c, OutElement = q, PlugElements = { before, after } };
                        if (!HasCombo(grids, combo)) return combo;
                    }
            }
            return null;
        });
    }

    public sealed class ThreeAdaptivityCombo : SwapLineAdaptivityCombo
    {
        protected override int LineLength => 3;

        readonly int[] _cells = new int[3];

        protected override IEnumerable<int2> InCandidates(List<int2> line)
        {
            foreach (int i in RandomOrder(_cells)) yield return line[i];
        }
    }

    public sealed class FourAdaptivityCombo : SwapLineAdaptivityCombo
    {
        protected override int LineLength => 4;

        protected override IEnumerable<int2> InCandidates(List<int2> line)
        {
            bool secondFirst = HostRandom.Range(0, 2) == 1;
            yield return secondFirst ? line[2] : line[1];
            yield return secondFirst ? line[1] : line[2];
        }
    }

    /// <summary>Five of a colour one swap short: a line of three, two more cells round its third (In), and Out beside In.</summary>
    public sealed class FiveAdaptivityCombo : AdaptivityCombo
    {
        /// <summary>The patterns (A, B, Out) round the third line cell.</summary>
        static readonly (int ax, int ay, int bx, int by, int ox, int oy)[] _patterns =
        {
            (1, 0, 2, 0, -1, 0), (1, 0, 2, 0, 0, 1), (1, 0, 2, 0, 0, -1), (-1, 0, -2, 0, 1, 0), (-1, 0, -2, 0, 0, 1),
            (-1, 0, -2, 0, 0, -1), (0, 1, 0, 2, 0, -1), (0, 1, 0, 2, 1, 0), (0, 1, 0, 2, -1, 0), (0, -1, 0, -2, 0, 1),
            (0, -1, 0, -2, 1, 0), (0, -1, 0, -2, -1, 0), (0, 1, 1, 0, 0, -1), (0, 1, 1, 0, -1, 0), (1, 0, 0, -1, 0, 1),
            (1, 0, 0, -1, -1, 0), (0, -1, -1, 0, 0, 1), (0, -1, -1, 0, 1, 0), (-1, 0, 0, 1, 0, -1), (-1, 0, 0, 1, 1, 0),
        };

        readonly int[] _order = new int[_patterns.Length];

        public override ComboObject? FindCombo(Grids grids, List<int2> toFill) => Search(toFill, start =>
        {
            foreach (int direction in RandomOrder(_directions))
            {
                if (!grids.IsActive(start)) return null;
                var d = Step(direction);
                var line = new List<int2> { start };
                for (int k = 1; k < 3; k++)
                {
                    var next = start + d * k;
                    if (!grids.Inside(next) || grids.Fall(next) != GridMapFallElements.Empty) break;
                    line.Add(next);
                }
                if (line.Count != 3) continue;
                var x = line[2];
                foreach (int p in RandomOrder(_order))
                {
                    var (ax, ay, bx, by, ox, oy) = _patterns[p];
                    var a = x + new int2(ax, ay);
                    var b = x + new int2(bx, by);
                    var o = x + new int2(ox, oy);
                    if (!FreeCell(grids, a, line) || !FreeCell(grids, b, line)) continue;
                    if (!grids.Inside(o) || line.Contains(o)) continue;
                    if (grids.Fall(o) is not (GridMapFallElements.Chip or GridMapFallElements.Empty) || !IsColour(grids.Color(o))) continue;
                    var combo = new ComboObject { ComboList = new List<int2>(line) { a, b }, InElement = x, OutElement = o };
                    if (!HasCombo(grids, combo)) return combo;
                }
            }
            return null;
        });

        static bool FreeCell(Grids grids, int2 p, List<int2> line) =>
            grids.Inside(p) && grids.Fall(p) == GridMapFallElements.Empty && !line.Contains(p);
    }
}
