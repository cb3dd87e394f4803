namespace Qelvar.GameCore;

/// <summary>
/// Proves that a level can be started: every plain chip has a fixed colour of the level's colour set,
/// the board holds no ready match (a line of three or a 2x2 square of one colour) and at least one move
/// exists: a swap of two neighbouring chips that makes a match or starts a mix, or a bomb to double-tap. The
/// proof uses the colours the file gives; a chip whose colour is left to chance fails the check, since nothing
/// could be proved about it. Colourless bombs are never part of a line; the coloured line chips and rainbow balls
/// line up with their colour. Blockers: a chip under a block can't be swapped; a chip under ice still lines up
/// with its colour, one under any other block does not; an empty block's cell holds nothing. A level of the tap or
/// the chain rule is proved by that rule's own move test instead: two straight neighbours of matching colours (a
/// pearl matches every colour, a lock shows its chip's colour to a chain), or under the tap rule a special chip to
/// tap; ready lines are no fault there. Also checks the plain facts of a playable level: a board of the least size,
/// a goal, a move budget, rising star scores, the "layer" of every layered blocker, a bomb meter with a fill cost
/// above 0 and a bomb the game has, teleports that send to another cell and sound conveyor belts (a belt cell of a
/// style other than 0 holds an empty block over whatever the file puts there, so its chip is out of play).
/// </summary>
public static class LevelChecker
{
    /// <summary>The plain chip template of the game.</summary>
    public const string plainChip = "SimpleChip";

    /// <summary>The bomb templates of the game that a double tap sets off: each one on the board is a move.</summary>
    public static readonly IReadOnlySet<string> doubleTapBombs = new HashSet<string>(StringComparer.Ordinal)
    {
        "GrayBomb", "NodeGrayBomb", "BigGrayBomb", "HugeGrayBomb", "FireworkBomb", "Firework", "HorizontalGrayBomb", "VerticalGrayBomb",
    };

    /// <summary>The chips of the game that have no colour: the double-tap bombs, the rainbow ball, the goal chips and the hazards but dynamite.</summary>
    public static readonly IReadOnlySet<string> colourlessChips = new HashSet<string>(doubleTapBombs, StringComparer.Ordinal)
    {
        "RainbowBall", "AddMovesChip", "DigChip", "Ingredient", "ButterflyChip", "MistChip", "LavaChip", "ShellChip", "UndeadBlocker",
    };

    /// <summary>The special chips of the game: swapping any two of them together starts a mix.</summary>
    public static readonly IReadOnlySet<string> mixChips = new HashSet<string>(doubleTapBombs, StringComparer.Ordinal)
    {
        "HorizontalLineChip", "VerticalLineChip", "RainbowBall", "ColoredRainbowBall", rocket,
    };

    /// <summary>The special chips that take their colour from the level file and line up with it.</summary>
    public static readonly IReadOnlySet<string> colouredSpecials = new HashSet<string>(StringComparer.Ordinal)
    {
        "HorizontalLineChip", "VerticalLineChip", "ColoredRainbowBall", rocket,
    };

    /// <summary>The rocket chip: coloured, it lines up with its colour, and it mixes with every special chip.</summary>
    public const string rocket = "RocketChip";

    /// <summary>The blocks over a 2x2 square: no chip under them lines up or moves.</summary>
    public static readonly IReadOnlySet<string> bigBlocks = new HashSet<string>(StringComparer.Ordinal) { "BigPinata", "Shell" };

    /// <summary>The extension that packs gummy bears into zones of cells.</summary>
    public const string gummyBears = "GummyBearExtension";

    /// <summary>The rainbow balls, which also mix with the chips of <see cref="rainbowPartners"/>.</summary>
    public static readonly IReadOnlySet<string> rainbowBalls = new HashSet<string>(StringComparer.Ordinal) { "RainbowBall", "ColoredRainbowBall" };

    public static readonly IReadOnlySet<string> rainbowPartners = new HashSet<string>(StringComparer.Ordinal)
    {
        plainChip, "ChameleonChip", "SwitchChip", "Pearl", "LifeBuoy",
    };

    /// <summary>The rules whose levels are played by tapping groups and by drawing chains.</summary>
    public const string tapRule = "MatchClickRule";
    public const string chainRule = "MatchChainRule";

    /// <summary>The universal chip, which matches every colour.</summary>
    public const string pearl = "Pearl";

    /// <summary>The block through which a chain may run: it shows its chip's colour.</summary>
    public const string lockBlock = "LockBlock";

    /// <summary>The block through which its chip still lines up.</summary>
    public const string ice = "Ice";

    /// <summary>The block that makes its cell hold nothing.</summary>
    public const string emptyBlock = "EmptyBlock";

    /// <summary>The layered blockers: their default layer and the most layers a record may give (null: any).</summary>
    public static readonly IReadOnlyDictionary<string, (int defaultLayer, int? most)> layeredBlockers =
        new Dictionary<string, (int, int?)>(StringComparer.Ordinal)
        {
            [ice] = (1, 3), ["Stone"] = (2, 3), ["Sandwich"] = (1, null), ["DigBlock"] = (1, 3), ["Glass"] = (1, 3), ["Dirt"] = (1, 3),
            [lockBlock] = (1, 3),
            ["ButterflyChip"] = (1, null), ["MistChip"] = (3, 3), ["LavaChip"] = (2, 2), ["ShellChip"] = (2, 3), ["Dynamite"] = (5, null),
        };

    /// <summary>The add-moves chip: its "moves" and the most its pictures show.</summary>
    public const string addMovesChip = "AddMovesChip";
    public const int mostMoves = 9;

    /// <summary>Lava, which mixes with every special chip.</summary>
    public const string lava = "LavaChip";

    /// <summary>Whether swapping chips of the two templates starts a mix (in either order).</summary>
    public static bool IsMix(string a, string b) =>
        (mixChips.Contains(a) && mixChips.Contains(b))
        || (a == lava && mixChips.Contains(b)) || (b == lava && mixChips.Contains(a))
        || (rainbowBalls.Contains(a) && rainbowPartners.Contains(b))
        || (rainbowBalls.Contains(b) && rainbowPartners.Contains(a));

    /// <summary>Problems of every level of the loader; each names its level. Empty when all are sound.</summary>
    public static List<string> CheckAll(LevelsLoader loader)
    {
        var problems = new List<string>();
        for (int number = 1; number <= loader.LevelCount; number++)
        {
            LevelDesign design;
            try
            {
                design = loader.GetCurrentLevelDesign(number);
            }
            catch (LevelFormatException e)
            {
                problems.Add(e.Message);
                continue;
            }
            if (design.number != number)
                problems.Add("level " + number + ": the file gives the number " + design.number);
            problems.AddRange(Check(design).Select(p => "level " + number + ": " + p));
        }
        return problems;
    }

    /// <summary>The problems of one design; empty when it can be started.</summary>
    /// <param name="squares">whether 2x2 squares match, as they do under the swap rule by default</param>
    public static List<string> Check(LevelDesign design, bool squares = true)
    {
        var problems = new List<string>();
        if (design.width < LevelDesign.minSize || design.height < LevelDesign.minSize)
            problems.Add("the board is " + design.fieldSize + ", below the least size of " + LevelDesign.minSize + " cells a side");
        if (design.goals.Count == 0)
            problems.Add("the level has no goal");
        if (design.movesCount < 1)
            problems.Add("the move budget is " + design.movesCount);
        if (!(design.firstStarScore < design.secondStarScore && design.secondStarScore < design.thirdStarScore))
            problems.Add("the star scores do not rise: " + design.firstStarScore + ", " + design.secondStarScore + ", " + design.thirdStarScore);
        if (design.BombGeneratorScore <= 0)
            problems.Add("the attribute \"bombGeneratorScore\" is " + design.BombGeneratorScore + ": the bomb meter's fill cost must be above 0");
        if (!TemplateCatalog.main.IsKnown(TemplateKind.Content, design.BombGeneratorBombName))
            problems.Add("the attribute \"bombGeneratorBombName\" names \"" + design.BombGeneratorBombName + "\", which is no content template");
        if (design.colorCount < 1 || design.colorCount > ItemColorUtils.physiscalColors.Count)
        {
            problems.Add("the colour count is " + design.colorCount);
            return problems;
        }

        problems.AddRange(SpecialCellProblems(design));
        foreach (var slot in design.slots)
            foreach (var record in slot.content)
                if (layeredBlockers.TryGetValue(record.name, out var layers))
                {
                    bool present = record.HasParameter(LayerRecord.parameter);
                    var problem = LayerRecord.Problem(present ? record[LayerRecord.parameter].Int : 0, present, layers.defaultLayer, layers.most, out _);
                    if (problem is not null) problems.Add("the " + record.name + " at " + slot.position + ": " + problem);
                }
                else if (record.name == addMovesChip)
                {
                    bool present = record.HasParameter("moves");
                    var problem = LayerRecord.Problem(present ? record["moves"].Int : 0, present, 5, mostMoves, out _, "moves");
                    if (problem is not null) problems.Add("the " + record.name + " at " + slot.position + ": " + problem);
                }

        var covered = CheckBigObjects(design, problems);
        CheckBearZones(design, problems);

        var palette = ItemColorUtils.physiscalColors.Take(design.colorCount).ToList();
        bool chain = design.type == chainRule;
        var board = new Board(design, palette, problems, covered, throughLocks: chain);
        if (problems.Count > 0)
            return problems;

        if (design.type == tapRule)
        {
            if (board.FirstPair() is null && board.FirstSpecial is null)
                problems.Add("no tap clears a group or sets off a bomb");
            return problems;
        }
        if (chain)
        {
            if (board.FirstPair() is null)
                problems.Add("no chain of two can be drawn");
            return problems;
        }

        foreach (var match in board.ReadyMatches(squares))
            problems.Add("a ready match through " + match);
        if (problems.Count == 0 && board.FirstBomb is null && board.FirstMix() is null && board.FirstMove(squares) is null)
            problems.Add("no swap makes a match");
        return problems;
    }

    /// <summary>
    /// The cells under the big blocks; a big block must stand on four cells of the board, apart from the others, and
    /// a pinata's "layer" must not be negative.
    /// </summary>
    static HashSet<int2> CheckBigObjects(LevelDesign design, List<string> problems)
    {
        var cells = design.slots.Select(s => s.position).ToHashSet();
        var covered = new HashSet<int2>();
        foreach (var big in design.bigObjects)
        {
            if (big.content is not { } record || !bigBlocks.Contains(record.name)) continue;
            foreach (var offset in BigObjectHelper.DefaultShape())
            {
                var cell = big.position + offset;
                if (!cells.Contains(cell)) problems.Add("the " + record.name + " at " + big.position + " needs the cell " + cell + ", which the board lacks");
                else if (!covered.Add(cell)) problems.Add("the " + record.name + " at " + big.position + " overlaps another big block at " + cell);
            }
            if (record.HasParameter(LayerRecord.parameter) && record[LayerRecord.parameter].Int < 0)
                problems.Add("the " + record.name + " at " + big.position + " has the layer " + record[LayerRecord.parameter].Int);
        }
        return covered;
    }

    /// <summary>Every gummy-bear zone has cells, asks for bears, and can hold them all.</summary>
    static void CheckBearZones(LevelDesign design, List<string> problems)
    {
        foreach (var info in design.extensions)
        {
            if (info.extensionTemplate != gummyBears) continue;
            // Read without adding: asking the info for a missing parameter would add it to the design.
            int Level(string name) => info.levelParameters.FirstOrDefault(p => p.name == name)?.Int ?? 0;
            int zones = Level("zonesCount");
            if (zones < 1 || zones > GummyBearExtension.maxZones)
            {
                problems.Add("the gummy bears have " + zones + " zones");
                continue;
            }
            int width = design.width, height = design.deep ? design.deepHeight : design.height;
            for (int zone = 0; zone < zones; zone++)
            {
                var cells = design.slots.Select(s => s.position)
                    .Where(p => info.GetSlot(p) is { } record && record.parameters.Any(q => q.name == GummyBearExtension.UseName(zone) && q.Bool)).ToList();
                var sizes = GummyBearExtension.AllBears.Reverse().Where(s => Level(GummyBearExtension.CountName(zone, s)) > 0).ToList();
                if (cells.Count == 0 || sizes.Count == 0)
                {
                    problems.Add("the gummy-bear zone " + zone + (cells.Count == 0 ? " has no cell" : " asks for no bear"));
                    continue;
                }
                var packer = new BearPacker(width, height);
                if (packer.Pack(cells, sizes, sizes.Select(s => Level(GummyBearExtension.CountName(zone, s))).ToList()) is null)
                    problems.Add("the gummy-bear zone " + zone + " can't hold its bears");
            }
        }
    }

    /// <summary>
    /// The teleports and belts of a level: a teleport must send to another cell of the board, and every belt must be
    /// sound (see <see cref="ConveyorExtension.Problems"/>).
    /// </summary>
    static IEnumerable<string> SpecialCellProblems(LevelDesign design)
    {
        var cells = new HashSet<int2>(design.slots.Select(s => s.position));
        foreach (var slot in design.slots)
            foreach (var content in slot.content)
            {
                if (content.name != Teleport.templateName) continue;
                var target = content[Teleport.targetParameter].Coordinate;
                if (target == slot.position)
                    yield return "the teleport at " + slot.position + " sends to its own cell";
                else if (!cells.Contains(target))
                    yield return "the teleport at " + slot.position + " sends to " + target + ", which is no cell of the board";
            }
        foreach (var extension in design.extensions)
            if (extension.extensionTemplate == ConveyorExtension.templateName)
                foreach (var problem in ConveyorExtension.Problems(design, extension))
                    yield return problem;
        foreach (var extension in design.extensions)
            if (extension.extensionTemplate == "Dialogue")
                foreach (var problem in Dialogue.Problems(design, extension))
                    yield return problem;
    }

    /// <summary>The cells a belt fills with its empty block (belt cells of a style other than 0): no chip of theirs is in play.</summary>
    static HashSet<int2> BeltBlocks(LevelDesign design)
    {
        var blocked = new HashSet<int2>();
        foreach (var extension in design.extensions)
        {
            if (extension.extensionTemplate != ConveyorExtension.templateName) continue;
            foreach (var record in extension.slotParameters)
                if (record.parameters.Any(p => p.name == ConveyorExtension.styleKey && p.Int != 0)
                    && record.parameters.Any(p => p.name.StartsWith(ConveyorExtension.positionKey, StringComparison.Ordinal) && p.Int != -1))
                    blocked.Add(record.coord);
        }
        return blocked;
    }

    /// <summary>The cells of the active area as the swap rule sees them before the first move.</summary>
    sealed class Board
    {
        // The colour of a cell for lines: its chip's, under no block or under ice; other cells are absent.
        readonly Dictionary<int2, ItemColor> _chips = new();
        // The template of a cell's chip, for the chips not under a block (the ones a swap can move).
        readonly Dictionary<int2, string> _names = new();
        readonly List<int2> _cells = new();

        /// <summary>The first bomb a double tap can set off (not under a block), or null.</summary>
        public int2? FirstBomb { get; private set; }

        /// <summary>The first special chip (not under a block), or null.</summary>
        public int2? FirstSpecial { get; private set; }

        /// <param name="covered">the cells under big blocks, whose chips neither line up nor move</param>
        /// <param name="throughLocks">a lock shows its chip's colour (the chain rule reads it so)</param>
        public Board(LevelDesign design, List<ItemColor> palette, List<string> problems, ISet<int2> covered, bool throughLocks = false)
        {
            var active = design.activeArea;
            var beltBlocks = BeltBlocks(design);
            foreach (var slot in design.slots)
            {
                if (!active.IsItInclude(slot.position))
                    continue;
                _cells.Add(slot.position);
                if (covered.Contains(slot.position))
                    continue;
                var chip = slot.chip;
                var block = slot.content.LastOrDefault(c => c.type == SlotContent.Type.Block);
                if (chip is null || block?.name == emptyBlock)
                    continue;
                if (chip.name == plainChip || colouredSpecials.Contains(chip.name) || chip.name == "Dynamite")
                {
                    string what = chip.name == plainChip ? "the plain chip" : "the " + chip.name;
                    if (!chip.HasParameter("color"))
                    {
                        problems.Add(what + " at " + slot.position + " has no colour");
                        continue;
                    }
                    var color = chip["color"].ItemColor;
                    if (!palette.Contains(color))
                    {
                        problems.Add(what + " at " + slot.position + " is " + color + ", not one of the level's " + palette.Count + " colours");
                        continue;
                    }
                }
                if ((block is not null && !(throughLocks && block.name == lockBlock)) || beltBlocks.Contains(slot.position))
                {
                    // A frozen chip lines up with its colour but can't be swapped; other blocks hide their chip.
                    if (block is not null && !beltBlocks.Contains(slot.position) && block.name == ice
                        && !colourlessChips.Contains(chip.name) && chip.HasParameter("color"))
                        _chips[slot.position] = chip["color"].ItemColor;
                    continue;
                }
                _names[slot.position] = chip.name;
                if (mixChips.Contains(chip.name))
                    FirstSpecial ??= slot.position;
                if (chip.name == pearl)
                {
                    _chips[slot.position] = ItemColor.Universal;
                    continue;
                }
                if (doubleTapBombs.Contains(chip.name))
                {
                    // Colourless: it never lines up with anything, and tapping it twice is a move.
                    _chips[slot.position] = ItemColor.Uncolored;
                    FirstBomb ??= slot.position;
                    continue;
                }
                _chips[slot.position] = chip.HasParameter("color") ? chip["color"].ItemColor : ItemColor.Uncolored;
            }
        }

        /// <summary>The first pair of straight neighbours whose swap starts a mix.</summary>
        public (int2 from, int2 to)? FirstMix()
        {
            foreach (var step in new[] { new int2(1, 0), new int2(0, 1) })
                foreach (var (a, nameA) in _names)
                    if (_names.TryGetValue(a + step, out var nameB) && IsMix(nameA, nameB))
                        return (a, a + step);
            return null;
        }

        public IEnumerable<int2> ReadyMatches(bool squares) => _cells.Where(c => MatchesThrough(c, squares));

        /// <summary>The first cell with a straight neighbour (right or above) of a matching colour, or null.</summary>
        public int2? FirstPair()
        {
            foreach (var (cell, color) in _chips)
                foreach (var step in new[] { new int2(1, 0), new int2(0, 1) })
                    if (ItemColorUtils.IsMatchableColor(color) && Matches(cell.x + step.x, cell.y + step.y, color))
                        return cell;
            return null;
        }

        /// <summary>The first pair (cell, neighbour to the right or above) whose swap makes a match.</summary>
        public (int2 from, int2 to)? FirstMove(bool squares)
        {
            foreach (var step in new[] { new int2(1, 0), new int2(0, 1) })
                foreach (var a in _cells)
                {
                    var b = a + step;
                    if (!_names.ContainsKey(a) || !_names.ContainsKey(b)) continue;
                    if (!_chips.TryGetValue(a, out var colorA) || !_chips.TryGetValue(b, out var colorB) || colorA == colorB)
                        continue;
                    Swap(a, b);
                    bool matches = MatchesThrough(a, squares) || MatchesThrough(b, squares);
                    Swap(a, b);
                    if (matches)
                        return (a, b);
                }
            return null;
        }

        void Swap(int2 a, int2 b) => (_chips[a], _chips[b]) = (_chips[b], _chips[a]);

        bool MatchesThrough(int2 cell, bool squares)
        {
            if (!_chips.TryGetValue(cell, out var color))
                return false;
            if (Run(cell, 1, 0, color) + Run(cell, -1, 0, color) >= 2)
                return true;
            if (Run(cell, 0, 1, color) + Run(cell, 0, -1, color) >= 2)
                return true;
            if (!squares)
                return false;
            foreach (var (dx, dy) in new[] { (1, 1), (-1, 1), (-1, -1), (1, -1) })
                if (Matches(cell.x + dx, cell.y, color) && Matches(cell.x + dx, cell.y + dy, color) && Matches(cell.x, cell.y + dy, color))
                    return true;
            return false;
        }

        int Run(int2 cell, int dx, int dy, ItemColor color)
        {
            int length = 0;
            while (Matches(cell.x + dx * (length + 1), cell.y + dy * (length + 1), color))
                length++;
            return length;
        }

        bool Matches(int x, int y, ItemColor color) =>
            _chips.TryGetValue(new int2(x, y), out var other) && ItemColorUtils.IsMatchWith(other, color);
    }
}
