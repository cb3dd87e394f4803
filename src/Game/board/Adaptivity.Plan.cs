namespace Qelvar.GameCore;

// Which generator feeds which cell, the safe colours and the queues.
public sealed partial class Adaptivity
{
    /// <summary>
    /// The pairs of offsets whose two cells, when equal, forbid their colour to the cell: 45 pairs that catch lines and
    /// easy moves, and last the cell's two neighbours on either side, row and column, so a cell planned between two
    /// chips of a colour never completes their line.
    /// </summary>
    static readonly (int ax, int ay, int bx, int by)[] _pairs =
    {
        (-1, 0, -2, 0), (-1, 1, -2, 0), (-1, -1, -2, 0), (1, 0, -1, 1), (1, 0, -1, -1),
        (-1, 1, -1, -1), (-1, 1, -1, 2), (-1, -1, -1, -2), (-2, 0, -3, 0), (1, 0, -2, 0),
        (-1, 0, -2, -1), (-1, 0, -2, 1), (-1, 0, -3, 0), (-1, 1, -2, 1), (-1, -1, -2, -1),
        (1, 0, 2, 0), (1, 1, 2, 0), (1, -1, 2, 0), (-1, 0, 1, 1), (-1, 0, 1, -1),
        (1, 1, 1, -1), (1, 1, 1, 2), (1, -1, 1, -2), (2, 0, 3, 0), (-1, 0, 2, 0),
        (1, 0, 2, -1), (1, 0, 2, 1), (1, 0, 3, 0), (1, 1, 2, 1), (1, -1, 2, -1),
        (0, -1, 0, -2), (1, -1, 0, -2), (-1, -1, 0, -2), (0, 1, 1, -1), (0, 1, -1, -1),
        (1, -1, -1, -1), (-1, -1, -2, -1), (1, -1, 2, -1), (0, -2, 0, -3), (0, 1, 0, -2),
        (1, -2, 0, -1), (-1, -2, 0, -1), (0, -1, 0, -3), (1, -1, 1, -2), (-1, -1, -1, -2),
        (-1, 0, 1, 0), (0, -1, 0, 1),
    };

    /// <summary>Colour draws per cell before the last one is taken whatever it is.</summary>
    const int drawAttempts = 20;

    /// <summary>Attributes the cells to be filled to their generators, gives them safe colours and plants the combos.</summary>
    void CalculateCombos()
    {
        for (int g = _generatorSlots.Count - 1; g >= 0; g--)
        {
            var generator = _generatorSlots[g];
            if (!generator.IsAlive()) continue;
            int start = IndexOf(generator.slot);
            if (start < 0 || _gridFallingMap[start] != GridMapFallElements.Empty || HasBlock(start)) continue;
            Flood(generator, start);
        }
        GenerateFalling2();
        PlantCombos();
    }

    /// <summary>
    /// Walks down from a generator's cell along the first fall targets, marking every empty cell as fed by it, and
    /// branches into diagonal neighbours that nothing else feeds; the fill distance of each branch's first cell is
    /// kept, and cells reached by two paths are noted.
    /// </summary>
    void Flood(SlotGenerator generator, int start)
    {
        _flood.Clear();
        _flood.Push((start, 0));
        int j = 0;
        // A ring of falls (anti-gravity loops) would walk for ever: no flood goes further than every cell twice.
        int budget = 2 * _cells.Length + 2;
        while (_flood.Count > 0)
        {
            var (s, pushed) = _flood.Pop();
            _lenToGenerator[s] = j - pushed;
            var current = _cells[s];
            while (current is not null && budget-- > 0)
            {
                int c = IndexOf(current);
                if (c < 0 || _gridFallingMap[c] != GridMapFallElements.Empty || HasBlock(c)) break;
                _fromGenerator[c] = generator;
                _generatedItems[c] = GridMapChipColor.Generate;
                j++;
                if (_extraToFallDictionary.TryGetValue(current.position, out var sides))
                    foreach (var side in sides)
                    {
                        int t = IndexOf(current[side]);
                        if (t < 0) continue;
                        if (!_blocked[t] || _liveSource[t] || !IsAvailableForFalling(t)) continue;
                        int u = _lenToGenerator[t];
                        if (u != int.MinValue)
                        {
                            _pairedFall[t] = true;
                            if (u < j) continue;
                        }
                        _flood.Push((t, j));
                    }
                current = FirstFall(current);
            }
        }
    }

    /// <summary>The planned colour of a cell when it has one, else its colour on the board; Empty outside the grid.</summary>
    GridMapChipColor GetColor(int x, int y)
    {
        if (!Inside(x, y)) return GridMapChipColor.Empty;
        int i = Index(x, y);
        return _generatedItems[i] != GridMapChipColor.Empty ? _generatedItems[i] : _gridColorMap[i];
    }

    /// <summary>Colours every planned cell, column by column from the bottom, so that nothing matches and no easy move opens.</summary>
    void GenerateFalling2()
    {
        for (int x = 0; x < _gridWidth; x++)
            for (int y = 0; y < _gridHeight; y++)
            {
                int i = Index(x, y);
                if (_generatedItems[i] != GridMapChipColor.Generate) continue;
                _except.Clear();
                foreach (var (ax, ay, bx, by) in _pairs)
                {
                    var a = GetColor(x + ax, y + ay);
                    if (a is GridMapChipColor.Empty or GridMapChipColor.Generate) continue;
                    if (a == GetColor(x + bx, y + by) && !_except.Contains(a)) _except.Add(a);
                }
                _generatedItems[i] = _except.Count <= 3 ? GetRandomColor(_fromGenerator[i], _except) : GenColor(x, y);
            }
    }

    /// <summary>With four or more colours forbidden: a colour unlike the cells below, left and diagonally below-left.</summary>
    GridMapChipColor GenColor(int x, int y)
    {
        var below = y >= 1 ? GetColor(x, y - 1) : GridMapChipColor.Empty;
        var left = x >= 1 ? GetColor(x - 1, y) : GridMapChipColor.Empty;
        var diag = x >= 1 && y >= 1 ? GetColor(x - 1, y - 1) : GridMapChipColor.Empty;
        if (y >= 1 && x + 1 < _gridWidth && (below == left || below == diag)) below = GetColor(x + 1, y - 1);
        if (y >= 1 && x + 1 < _gridWidth && left == diag) left = GetColor(x + 1, y - 1);
        _except.Clear();
        _except.Add(below);
        _except.Add(left);
        _except.Add(diag);
        return GetRandomColor(_fromGenerator[Index(x, y)], _except);
    }

    GridMapChipColor GetRandomColor(SlotGenerator? generator, GridMapChipColor a, GridMapChipColor b)
    {
        _except.Clear();
        _except.Add(a);
        _except.Add(b);
        return GetRandomColor(generator, _except);
    }

    /// <summary>
    /// A colour from the generator's weights (a uniform colour of the level when they give none) that is not among
    /// the exceptions; after twenty draws the last one is taken whatever it is. Empty excepts nothing.
    /// </summary>
    GridMapChipColor GetRandomColor(SlotGenerator? generator, List<GridMapChipColor> except)
    {
        var color = GridMapChipColor.Empty;
        for (int attempt = 0; attempt < drawAttempts; attempt++)
        {
            var given = generator.IsAlive() ? ToGrid(generator!.GenerateColor()) : GridMapChipColor.Empty;
            color = given != GridMapChipColor.Empty ? given : UniformColor();
            if (color == GridMapChipColor.Empty || !except.Contains(color)) break;
        }
        return color;
    }

    /// <summary>A uniform colour of those the goals don't collect; when the goals collect every colour, of all played colours.</summary>
    GridMapChipColor UniformColor()
    {
        var list = _randomColorsList.Count > 0 ? _randomColorsList : _playedColorsList;
        return list.Count == 0 ? GridMapChipColor.Empty : list[HostRandom.Range(0, list.Count)];
    }

    /// <summary>
    /// Writes each generator's queue: its cells walked from the generator down (into diagonal branches on the way),
    /// reversed, so the chip that falls deepest comes first. Where two paths meet diagonally the neighbour's diagonal
    /// fall into the meeting cell is held back until the next mode change.
    /// </summary>
    void CalculateGeneratorQueue()
    {
        for (int g = _generatorSlots.Count - 1; g >= 0; g--)
        {
            var generator = _generatorSlots[g];
            if (!generator.IsAlive()) continue;
            int start = IndexOf(generator.slot);
            if (start < 0 || !ReferenceEquals(_fromGenerator[start], generator)) continue;
            _queue.Clear();
            _walk.Clear();
            _walk.Push(start);
            int budget = 2 * _cells.Length + 2;
            while (_walk.Count > 0 && budget > 0)
            {
                var current = _cells[_walk.Pop()];
                while (current is not null && budget-- > 0)
                {
                    int c = IndexOf(current);
                    if (c < 0 || !ReferenceEquals(_fromGenerator[c], generator)) break;
                    _queue.Add(ToItem(_generatedItems[c]));
                    bool stepped = false;
                    if (_extraToFallDictionary.TryGetValue(current.position, out var sides))
                        foreach (var side in sides)
                        {
                            var near = current[side];
                            int n = IndexOf(near);
                            if (n < 0 || !ReferenceEquals(_fromGenerator[n], generator)) continue;
                            var below = FirstFall(current);
                            if (below is not null && IndexOf(below) >= 0) _walk.Push(IndexOf(below));
                            if (_pairedFall[n]) Narrow(near!, side);
                            current = near!;
                            stepped = true;
                        }
                    var next = FirstFall(current);
                    if (next is null) break;
                    if (!stepped) current = next;
                }
            }
            _queue.Reverse();
            // The queue is empty (no plan is made while one holds colours): it takes the plan in place.
            var queue = generator.ColorQueue;
            queue.Clear();
            queue.AddRange(_queue);
        }
    }

    /// <summary>Holds back the diagonal fall into a meeting cell from its upper neighbour on the far side.</summary>
    void Narrow(Slot meeting, Side reachedOn)
    {
        Side upSide = reachedOn switch
        {
            Side.BottomRight => Side.TopRight,
            Side.BottomLeft => Side.TopLeft,
            _ => Side.Null,
        };
        if (upSide == Side.Null) return;
        var upper = meeting[upSide];
        if (upper is null || !_extraToFallDictionary.TryGetValue(upper.position, out var list)) return;
        var into = Utils.MirrorSide(upSide);
        _changedFalls.Add(new FallPair(upper.position.GetClone(), list));
        var narrowed = new List<Side>(list.Count);
        foreach (var side in list)
            if (side != into) narrowed.Add(side);
        _extraToFallDictionary[upper.position] = narrowed;
    }
}
