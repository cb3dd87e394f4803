namespace Qelvar.GameCore;

/// <summary>
/// The adaptive generator of a level whose design asks for it ("useAdaptivity"). The chip generator owns one and
/// calls <see cref="MakeGenerationQueue"/> before it fills an empty generator cell; once per playing mode it then
/// pictures the board in grids, lets it fall in simulation, works out which generator feeds which empty cell and in
/// what order, gives every cell to be filled a colour that neither matches nor opens an easy move, plants the
/// level's ready-made combos (Adaptivity.Combos.cs) and writes the colours into the generators' colour queues,
/// deepest chip first. Where two fall paths meet diagonally it holds back one diagonal fall of the real physics so
/// the chips land where they were planned; the next mode change gives it back.
///
/// Grids are indexed x * height + y (y grows upwards; generators stand in the top row) and are made once per
/// session, then cleared for every plan.
/// </summary>
public sealed partial class Adaptivity
{
    public enum GridMapFallElements { Null = 0, Empty = 1, Chip = 2, Blocked = 3 }

    public enum GridMapRegularElements { Null = 0, Block = 1 }

    public enum GridMapChipColor { Empty = 0, Red = 1, Green = 2, Blue = 3, Yellow = 4, Purple = 5, Orange = 6, Generate = 7 }

    /// <summary>A diagonal list of the fall physics taken away while a plan lasts, to be put back.</summary>
    public sealed class FallPair
    {
        public int2 SlotPos;
        public List<Side> FallsList;

        public FallPair(int2 slotPos, List<Side> fallsList)
        {
            SlotPos = slotPos;
            FallsList = fallsList;
        }
    }

    /// <summary>The largest number of fall passes of one simulation; a board whose belts of falls turn in a loop stops there.</summary>
    int MaxPasses => _gridWidth * _gridHeight + 1;

    readonly int _gridWidth, _gridHeight;
    readonly GridMapFallElements[] _gridFallingMap;
    readonly int[] _gridRegularMap;
    readonly GridMapChipColor[] _gridColorMap;
    readonly GridMapChipColor[] _generatedItems;
    readonly SlotGenerator?[] _fromGenerator;
    readonly int[] _lenToGenerator;
    readonly bool[] _pairedFall;
    readonly bool[] _blocked;
    readonly bool[] _liveSource;
    readonly bool[] _checkedFromQueue;
    readonly Slot?[] _cells;

    IReadOnlyList<SlotGenerator> _generatorSlots = Array.Empty<SlotGenerator>();
    readonly List<GridMapChipColor> _colorTargetList = new();
    readonly List<GridMapChipColor> _randomColorsList = new();
    readonly List<GridMapChipColor> _playedColorsList = new();
    readonly List<AdaptivityCombo> _adaptivityComplexityCombosQueue = new();
    readonly List<AdaptivityCombo> _adaptivityCombosQueue = new();
    readonly List<FallPair> _changedFalls = new();
    readonly Queue<Slot> _opened = new();
    readonly HashSet<int2> _teleportTargets = new();
    Dictionary<int2, List<Side>> _extraFromFallDictionary = new();
    Dictionary<int2, List<Side>> _extraToFallDictionary = new();
    readonly float _comboComplexity;
    int _fallCount;
    int _maxFalls;
    readonly int _startFalls, _endFalls;
    bool _genInMode;
    bool _listening;

    // Working lists of one plan, kept between plans.
    readonly List<int2> _toFill = new();
    readonly List<GridMapChipColor> _except = new();
    readonly Stack<(int cell, int pushed)> _flood = new();
    readonly Stack<int> _walk = new();
    readonly List<ItemColor> _queue = new();

    /// <summary>
    /// Takes the sizes, the complexity and the range of matching rounds from the session's design, makes the two
    /// lists of combo finders and listens to the mode changes. A design whose size is beyond the board's limits is
    /// refused before any grid is made.
    /// </summary>
    public Adaptivity(LevelDesign design)
    {
        if (design.width is < 1 or > LevelDesign.maxSize || design.height is < 1 or > LevelDesign.maxSize
            || (design.deep && design.deepHeight is < 1 or > LevelDesign.maxDeepHeight))
            throw new LevelFormatException("level " + design.number, "the board of " + design.width + " x " +
                (design.deep ? design.deepHeight : design.height) + " cells is beyond the limits of adaptive generation");
        _gridWidth = design.width;
        _gridHeight = design.deep ? design.deepHeight : design.height;
        int size = _gridWidth * _gridHeight;
        _gridFallingMap = new GridMapFallElements[size];
        _gridRegularMap = new int[size];
        _gridColorMap = new GridMapChipColor[size];
        _generatedItems = new GridMapChipColor[size];
        _fromGenerator = new SlotGenerator?[size];
        _lenToGenerator = new int[size];
        _pairedFall = new bool[size];
        _blocked = new bool[size];
        _liveSource = new bool[size];
        _checkedFromQueue = new bool[size];
        _cells = new Slot?[size];
        _comboComplexity = design.AdaptivityComplexity;
        _startFalls = design.AdaptivityStartFalls;
        _endFalls = design.AdaptivityEndFalls;
        foreach (var entry in design.AdaptivityCombosComplexityQueue) _adaptivityComplexityCombosQueue.Add(GetComboByType(entry));
        foreach (var entry in design.AdaptivityCombosQueue) _adaptivityCombosQueue.Add(GetComboByType(entry));
        Project.onPlayingModeChanged.Remove(PlayModeChange);
        Project.onPlayingModeChanged.Add(PlayModeChange);
        _listening = true;
    }

    public int Width => _gridWidth;
    public int Height => _gridHeight;

    /// <summary>The counter of matching rounds of the current move (from 0) and its drawn limit for line combos.</summary>
    public int FallCount => _fallCount;
    public int MaxFalls => _maxFalls;

    /// <summary>The diagonal lists taken away from the fall physics by the current plan.</summary>
    public IReadOnlyList<FallPair> ChangedFalls => _changedFalls;

    /// <summary>The colour planned for a cell by the last plan (Empty: none).</summary>
    public GridMapChipColor Planned(int x, int y) => Inside(x, y) ? _generatedItems[Index(x, y)] : GridMapChipColor.Empty;

    /// <summary>The generator the last plan gave the cell to, or null.</summary>
    public SlotGenerator? FeederOf(int x, int y) => Inside(x, y) ? _fromGenerator[Index(x, y)] : null;

    /// <summary>Stops listening to the mode changes (the chip generator closes).</summary>
    public void Close()
    {
        if (!_listening) return;
        Project.onPlayingModeChanged.Remove(PlayModeChange);
        _listening = false;
    }

    /// <summary>Every mode change allows one new plan and gives back the held diagonal falls; Wait starts a new move.</summary>
    public void PlayModeChange(PlayingMode mode)
    {
        _genInMode = true;
        if (mode == PlayingMode.Wait)
        {
            _fallCount = -1;
            _maxFalls = HostRandom.Range(_startFalls, _endFalls);
        }
        else if (mode == PlayingMode.Matching)
            _fallCount++;
        RestoreFalls();
    }

    void RestoreFalls()
    {
        if (_changedFalls.Count == 0) return;
        foreach (var pair in _changedFalls) _extraToFallDictionary[pair.SlotPos] = pair.FallsList;
        _changedFalls.Clear();
    }

    /// <summary>
    /// Plans the colours of the next chips, at most once per playing mode and only once the previous queues are used
    /// up: not while the rule swaps, not while a queue holds colours, not while every generator cell is full.
    /// </summary>
    public void MakeGenerationQueue(IReadOnlyList<SlotGenerator> generators)
    {
        if (!_genInMode) return;
        _generatorSlots = generators;
        if (SessionInfo.current?.rule is MatchThreeSwapRule swap && swap.IsAlive() && swap.Swaping) return;
        bool anyEmpty = false;
        foreach (var generator in generators)
        {
            if (!generator.IsAlive()) continue;
            if (generator.ColorQueue.Count > 0) return;
            var cell = generator.slot;
            if (cell.IsAlive() && !cell!.chip.IsAlive() && !cell.block.IsAlive()) anyEmpty = true;
        }
        if (!anyEmpty) return;
        if (!MakeGridMap()) return;
        OnStartFalling();
        for (int pass = 0; pass < MaxPasses && DoPhysics(); pass++) { }
        CalculateCombos();
        CalculateGeneratorQueue();
        _genInMode = false;
    }

    // ---- the grids ----

    bool Inside(int x, int y) => x >= 0 && y >= 0 && x < _gridWidth && y < _gridHeight;

    int Index(int x, int y) => x * _gridHeight + y;

    /// <summary>The grid index of a cell, or -1 outside the grid.</summary>
    int IndexOf(Slot? cell) => cell is not null && Inside(cell.x, cell.y) ? Index(cell.x, cell.y) : -1;

    static GridMapChipColor ToGrid(ItemColor color) =>
        color is >= ItemColor.Red and <= ItemColor.Orange ? (GridMapChipColor)((int)color + 1) : GridMapChipColor.Empty;

    static ItemColor ToItem(GridMapChipColor color) =>
        color is >= GridMapChipColor.Red and <= GridMapChipColor.Orange ? (ItemColor)((int)color - 1) : ItemColor.Unknown;

    /// <summary>Pictures the board: cells, blocks, chips and their colours, locked cells; the target and played colours.</summary>
    bool MakeGridMap()
    {
        var session = SessionInfo.current;
        if (session?.chipPhysic is not RealisticChipPhysic physic) return false;
        Array.Clear(_gridFallingMap);
        Array.Clear(_gridRegularMap);
        Array.Clear(_gridColorMap);
        Array.Clear(_generatedItems);
        Array.Clear(_fromGenerator);
        Array.Fill(_lenToGenerator, int.MinValue);
        Array.Clear(_pairedFall);
        Array.Clear(_cells);

        _extraFromFallDictionary = physic.ExtraFromFallDictionary;
        _extraToFallDictionary = physic.ExtraToFallDictionary;
        _teleportTargets.Clear();
        foreach (var target in physic.TeleportTargets) _teleportTargets.Add(target);

        _colorTargetList.Clear();
        foreach (var goal in session.goals)
            if (goal is ColorCollectionGoal colors)
                foreach (var color in colors.colorTarget.Keys)
                {
                    var grid = ToGrid(color);
                    if (grid != GridMapChipColor.Empty && !_colorTargetList.Contains(grid)) _colorTargetList.Add(grid);
                }
        _randomColorsList.Clear();
        _playedColorsList.Clear();
        foreach (var played in session.colorMask.Values)
        {
            var grid = ToGrid(played);
            if (grid == GridMapChipColor.Empty || _playedColorsList.Contains(grid)) continue;
            _playedColorsList.Add(grid);
            if (!_colorTargetList.Contains(grid)) _randomColorsList.Add(grid);
        }

        foreach (var cell in Slot.all.Values)
        {
            int i = IndexOf(cell);
            if (i >= 0 && cell.IsAlive()) _cells[i] = cell;
        }
        foreach (var cell in Slot.allActive.Values)
        {
            int i = IndexOf(cell);
            if (i < 0 || !cell.IsAlive()) continue;
            if (cell.block.IsAlive()) _gridRegularMap[i] += 1;
            var chip = cell.chip;
            if (chip.IsAlive())
            {
                _gridFallingMap[i] = GridMapFallElements.Chip;
                if (chip is IColored) _gridColorMap[i] = ToGrid(cell.color);
            }
            if (!cell.gravity) _gridFallingMap[i] = GridMapFallElements.Blocked;
            if (_gridFallingMap[i] == GridMapFallElements.Null) _gridFallingMap[i] = GridMapFallElements.Empty;
        }
        return true;
    }

    bool HasBlock(int i) => (_gridRegularMap[i] & 1) == 1;

    bool IsActive(Slot? cell) => cell is not null && cell.isActiveSlot;

    // ---- reachability and the simulated fall ----

    static bool Lists(Slot source, Slot target)
    {
        foreach (var value in source.falling.Values)
            if (ReferenceEquals(value, target)) return true;
        return false;
    }

    static Slot? FirstFall(Slot cell)
    {
        foreach (var value in cell.falling.Values)
            if (value.IsAlive()) return value;
        return null;
    }

    bool IsBlocked(Slot cell)
    {
        int i = IndexOf(cell);
        return i >= 0 && _blocked[i];
    }

    /// <summary>
    /// Which cells nothing can reach, on the real board's links. The links don't change while a plan is made, so
    /// this is done once per plan; cells with a gravity-on source that lists them are noted on the way.
    /// </summary>
    void OnStartFalling()
    {
        Array.Clear(_blocked);
        Array.Clear(_checkedFromQueue);
        Array.Clear(_liveSource);
        _opened.Clear();
        foreach (var cell in _cells)
        {
            if (cell is null) continue;
            foreach (var source in cell.FromFalling)
                if (source.IsAlive() && source.gravity && Lists(source, cell))
                {
                    _liveSource[IndexOf(cell)] = true;
                    break;
                }
        }
        foreach (var cell in Slot.all.Values)
            if (cell.IsAlive()) CheckForBlocked(cell);
        // As in the real physics, a queued cell is checked once.
        while (_opened.Count > 0)
        {
            var cell = _opened.Dequeue();
            int i = IndexOf(cell);
            if (i < 0 || _checkedFromQueue[i]) continue;
            _checkedFromQueue[i] = true;
            CheckForBlocked(cell);
        }
    }

    void CheckForBlocked(Slot cell)
    {
        foreach (var source in cell.FromFalling)
            if (source.IsAlive() && source.gravity && !IsBlocked(source) && Lists(source, cell)) return;
        if (_extraFromFallDictionary.TryGetValue(cell.position, out var fromSides))
            foreach (var side in fromSides)
            {
                var near = cell[side];
                if (near is not null && near.gravity && !IsBlocked(near)) return;
            }
        int i = IndexOf(cell);
        if (!cell.Generator.IsAlive() && !_teleportTargets.Contains(cell.position) && i >= 0) _blocked[i] = true;
        foreach (var target in cell.falling.Values)
            if (target.IsAlive() && !IsBlocked(target!)) _opened.Enqueue(target!);
    }

    /// <summary>One pass of the simulated fall over the active cells; whether anything moved.</summary>
    bool DoPhysics()
    {
        bool moved = false;
        foreach (var cell in Slot.allActive.Values)
        {
            int i = IndexOf(cell);
            if (i < 0 || !cell.IsAlive()) continue;
            if (_gridFallingMap[i] == GridMapFallElements.Empty || !cell.gravity) continue;
            int target = GetFallingSlot(cell);
            if (target < 0) continue;
            _gridFallingMap[target] = _gridFallingMap[i];
            _gridColorMap[target] = _gridColorMap[i];
            _gridFallingMap[i] = GridMapFallElements.Empty;
            _gridColorMap[i] = GridMapChipColor.Empty;
            moved = true;
        }
        return moved;
    }

    /// <summary>Where the simulated content of a cell falls: the last free straight target, else a diagonal into a dead feed.</summary>
    int GetFallingSlot(Slot cell)
    {
        if (!IsActive(cell)) return -1;
        bool nearOnly = cell.FallingToNear;
        int straight = -1;
        foreach (var target in cell.falling.Values)
        {
            if (!target.IsAlive()) continue;
            if (nearOnly && !cell.nearSlot.Values.ContainsRef(target)) continue;
            int t = IndexOf(target);
            if (t >= 0 && IsAvailableForFalling(t)) straight = t;
        }
        if (straight >= 0) return straight;
        if (!_extraToFallDictionary.TryGetValue(cell.position, out var sides)) return -1;
        foreach (var side in sides)
        {
            var near = cell[side];
            int n = IndexOf(near);
            if (n < 0) continue;
            if (_blocked[n] && !_liveSource[n] && IsAvailableForFalling(n)) return n;
        }
        return -1;
    }

    bool IsAvailableForFalling(int i)
    {
        var cell = _cells[i];
        return cell is not null && _gridFallingMap[i] == GridMapFallElements.Empty && !HasBlock(i) && cell.gravity;
    }
}
