using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The rule of swap levels: the player swaps two neighbouring chips, and three or more contents of one colour in
/// a line, or four in a 2x2 square, are destroyed; big matches make bombs (<see cref="combinations"/>).
/// This file reads the board: matches through a cell, ready matches and their destruction, the rule's stages.
/// Possible moves, the hint and new-chip colours are in MatchThreeSwapRule.Moves.cs; the player's input, the
/// swap, double taps and bomb mixes in MatchThreeSwapRule.Control.cs.
/// </summary>
public partial class MatchThreeSwapRule : LevelRule
{
    /// <summary>The selection frame shown over a selected cell.</summary>
    public SceneObject? _cellFarame;

    /// <summary>Bomb rules in priority order: the first that fits a match gives its bomb.</summary>
    public List<Combination> combinations = new();

    /// <summary>Pairs of chips whose swap starts a mix.</summary>
    public List<BombMix> bombMixes = new();

    /// <summary>2x2 squares count as matches.</summary>
    public bool squares = true;

    /// <summary>Length of the swap animation, in seconds.</summary>
    public float swap_duration = 0.2f;

    /// <summary>Idle time in Wait before the hint shows; 0 or less switches it off.</summary>
    public float hint_delay = 10f;

    /// <summary>The two cells of the last successful swap; a bomb made by a match holding one of them goes there.</summary>
    public static List<Slot> lastSwaped => _lastSwapedOfWorld.Value;
    static readonly PerWorldValue<List<Slot>> _lastSwapedOfWorld = new(() => new List<Slot>());

    /// <summary>Speed of the gathering of matched chips toward the bomb cell (about a seventh of a second).</summary>
    const float gatherSpeed = 7f;

    // The board as the match search reads it, refreshed at each search.
    readonly MatchGrid _grid = new();
    ISlotContent?[] _gridContents = Array.Empty<ISlotContent?>();
    readonly MatchShape _shape = new();
    readonly MatchShape _shapeB = new();
    readonly MatchShape _scratch = new();

    /// <summary>One match found through one cell.</summary>
    public sealed class Solution
    {
        public int count;
        /// <summary>The weight of the match: one per content.</summary>
        public int potential;
        public ItemColor color;
        public List<ISlotContent> contents = new();
        /// <summary>The bomb template this match creates, or null.</summary>
        public IChip? bomb;
        /// <summary>The cell that receives the bomb, toward which the matched chips gather.</summary>
        public Slot? bombSlot;
        public int x, y;
        public bool vertical;
        public bool horizontal;
        public bool square;

        /// <summary>
        /// The centre of the match among the contents that meet the condition (all, without one): a swapped cell,
        /// else the analysed cell of a square, else the crossing of a row and a column, else the middle content.
        /// </summary>
        public Slot? GetCenteredSlot(Func<ISlotContent, bool>? condition)
        {
            bool Meets(ISlotContent c) => condition is null || condition(c);

            foreach (var content in contents)
                if (Meets(content) && content.slot is { } cell && lastSwaped.ContainsRef(cell))
                    return cell;

            if (square)
            {
                var own = Slot.allActive.GetValueOrDefault(new int2(x, y));
                if (own.IsAlive() && (condition is null || own!.GetCurrentContent() is { } current && condition(current)))
                    return own;
                var meeting = contents.Where(Meets).ToList();
                return Utils.GetRandom(meeting.Count > 0 ? meeting : contents)?.slot;
            }

            if (vertical && horizontal && contents.All(Meets))
                foreach (var content in contents)
                {
                    var cell = content.slot;
                    if (cell is null) continue;
                    if (contents.All(o => o.slot is { } s && (s.x == cell.x || s.y == cell.y)))
                        return cell;
                }

            if (contents.Count == 0) return null;
            var middle = contents[(int)(count * 0.5f)];
            if (condition is not null && !condition(middle))
                return Utils.GetRandom(contents.Where(condition).ToList())?.slot;
            return middle.slot;
        }

        public override string ToString() => $"{count} {color} at ({x}, {y}){(horizontal ? " row" : "")}{(vertical ? " column" : "")}{(square ? " square" : "")}";
    }

    /// <summary>One possible player move: <c>from</c> equal to <c>to</c> is a double tap in place.</summary>
    public sealed class Move
    {
        public int2 from;
        public int2 to;
        public Solution solution;
        /// <summary>1000 for a double tap or a bomb's step, 1100 for a bomb mix, else the size of the matches the swap makes.</summary>
        public int potencial;

        public Move(int2 from, int2 to, Solution solution, int potencial)
        {
            this.from = from;
            this.to = to;
            this.solution = solution;
            this.potencial = potencial;
        }

        public override string ToString() => $"{from} -> {to} ({potencial})";
    }

    /// <summary>One bomb rule: the bomb a match makes when it has this shape and at least <see cref="minCount"/> contents.</summary>
    [Serializable]
    public sealed class Combination
    {
        public enum Type
        {
            Horizontal = 0,
            Vertical = 1,
            Cross = 2,
            Square = 3,
            Lined = 4,
            Any = 5,
        }

        public IChip? bomb;
        public Type type;
        public int minCount = 4;

        public Combination() { }

        public Combination(IChip? bomb, Type type, int minCount)
        {
            this.bomb = bomb;
            this.type = type;
            this.minCount = minCount;
        }

        public bool horizontal => type is Type.Horizontal or Type.Cross;
        public bool vertical => type is Type.Vertical or Type.Cross;
        public bool square => type == Type.Square;

        /// <summary>Whether the rule fits the match (squares count only while the rule plays them).</summary>
        public bool Fits(Solution solution, bool squares)
        {
            if (solution.count < minCount) return false;
            return type switch
            {
                Type.Any or Type.Lined => true,
                Type.Square => squares && solution.square,
                _ => solution.horizontal == horizontal && solution.vertical == vertical,
            };
        }
    }

    // ---- reading the board ----

    /// <summary>Takes the colours of the active cells' current contents into the search grid.</summary>
    void ReadBoard()
    {
        var area = SessionInfo.current?.design.area;
        int width = area?.width ?? 0, height = area?.height ?? 0;
        if (area is null)
            foreach (var position in Slot.allActive.Keys)
            {
                width = Math.Max(width, position.x + 1);
                height = Math.Max(height, position.y + 1);
            }
        _grid.Reset(width, height);
        if (_gridContents.Length < width * height) _gridContents = new ISlotContent?[width * height];
        else Array.Clear(_gridContents, 0, width * height);
        foreach (var (position, cell) in Slot.allActive)
        {
            if (!_grid.Contains(position.x, position.y) || !cell.IsAlive()) continue;
            if (cell.GetCurrentContent() is not { } content || content is not IColored colored) continue;
            _grid.SetColor(position.x, position.y, colored.color);
            _gridContents[_grid.IndexOf(position.x, position.y)] = content;
        }
    }

    IReadOnlyList<ItemColor> SessionColors => SessionInfo.current?.ColorList ?? (IReadOnlyList<ItemColor>)Array.Empty<ItemColor>();

    bool AnalyseCell(int x, int y, MatchShape shape) => _grid.Analyse(x, y, squares, SessionColors, shape, _scratch);

    Solution ToSolution(MatchShape shape)
    {
        var solution = new Solution
        {
            x = shape.x,
            y = shape.y,
            color = shape.color,
            horizontal = shape.horizontal,
            vertical = shape.vertical,
            square = shape.square,
        };
        foreach (var (x, y) in shape.cells) solution.contents.Add(_gridContents[_grid.IndexOf(x, y)]!);
        solution.count = solution.potential = solution.contents.Count;
        return solution;
    }

    /// <summary>The match through one cell on the board as it stands, or null.</summary>
    public Solution? MatchAnaliz(Slot? slot)
    {
        if (slot is null) return null;
        ReadBoard();
        return AnalyseCell(slot.x, slot.y, _shape) ? ToSolution(_shape) : null;
    }

    /// <summary>The match through every active cell, in the registry's order: a match of n cells is found n times.</summary>
    public List<Solution> FindSolutions()
    {
        ReadBoard();
        var solutions = new List<Solution>();
        foreach (var (position, _) in Slot.allActive)
            if (AnalyseCell(position.x, position.y, _shape)) solutions.Add(ToSolution(_shape));
        return solutions;
    }

    public override bool IsThereAnySolutions()
    {
        ReadBoard();
        foreach (var (position, _) in Slot.allActive)
            if (AnalyseCell(position.x, position.y, _shape)) return true;
        return false;
    }

    static bool IsMainChip(ISlotContent content)
    {
        var main = SlotGenerator.mainChip;
        return main.IsAlive() && content.EqualContent(main);
    }

    // ---- destroying matches ----

    /// <summary>
    /// Destroys the given matches: a larger match wins over an overlapping smaller one (which is dropped whole),
    /// each accepted match gets its bomb cell and bomb, its contents are hit and their points scored, the bombs
    /// are placed, and the matched plain chips gather toward the bomb cells.
    /// </summary>
    public IEnumerator MatchSolutions(List<Solution> solutions)
    {
        var session = SessionInfo.current;
        if (session is null || !session.isPlaying) yield break;

        var sorted = solutions.OrderByDescending(s => s.potential).ToList();
        ReadBoard();
        var free = new bool[_grid.width * _grid.height];
        for (int i = 0; i < free.Length; i++) free[i] = _gridContents[i] is not null;

        var accepted = new List<Solution>();
        foreach (var solution in sorted)
        {
            bool allFree = true;
            foreach (var content in solution.contents)
                if (!IsFree(free, content)) { allFree = false; break; }
            if (!allFree) continue;
            foreach (var content in solution.contents) free[_grid.IndexOf(content.slot!.x, content.slot.y)] = false;
            accepted.Add(solution);
        }
        if (accepted.Count == 0) yield break;

        matchDate++;
        int date = matchDate;

        foreach (var solution in accepted)
        {
            // A match without a plain chip makes no bomb (a square of special chips included).
            var bombSlot = solution.contents.Any(IsMainChip) ? solution.GetCenteredSlot(IsMainChip) : null;
            if (bombSlot is not null)
            {
                solution.bombSlot = bombSlot;
                solution.bomb = combinations.FirstOrDefault(c => c.Fits(solution, squares))?.bomb;
                lastSwaped.RemoveRef(bombSlot);
            }
            else solution.bombSlot = solution.GetCenteredSlot(null);
        }

        foreach (var solution in accepted)
        {
            var cells = solution.contents.Select(c => c.slot).Where(s => s is not null).Cast<Slot>().ToArray();
            var context = new HitContext(cells, HitReason.Matching);
            int points = 0;
            foreach (var content in solution.contents)
            {
                content.birthDate = -1;
                if (content.slot.IsAlive()) points += content.slot!.Hit(context, false);
            }
            if (points != 0) session.AddScorePoint(points);
            // The match's figure floats over it: a point a chip, and what its blocks gave.
            if (solution.bombSlot.IsAlive())
                ScoreEffect.ShowScore(solution.bombSlot!.Transform.Position, solution.contents.Count + points, solution.color);
        }

        var field = FieldAssistant.main;
        foreach (var solution in accepted)
        {
            if (solution.bomb is null || solution.bombSlot is null || !field.IsAlive()) continue;
            var added = field!.Add(solution.bomb, solution.bombSlot, solution.color, false);
            if (added is not null) added.birthDate = date;
        }

        string? mainName = SlotGenerator.mainChip?.Name;
        for (float t = 0f; t <= 1f;)
        {
            foreach (var solution in accepted)
            {
                if (!solution.bombSlot.IsAlive()) continue;
                var target = solution.bombSlot!.Transform.Position;
                foreach (var content in solution.contents)
                    if (content.IsAlive() && content.slot.IsAlive() && content.Name == mainName)
                        content.Transform.Position = Vector3.Lerp(content.slot!.Transform.Position, target, t);
            }
            t += gatherSpeed * Time.deltaTime;
            yield return null;
        }
    }

    bool IsFree(bool[] free, ISlotContent content)
    {
        var cell = content.slot;
        return cell is not null && _grid.Contains(cell.x, cell.y) && free[_grid.IndexOf(cell.x, cell.y)];
    }

    // ---- the rule's stages ----

    public override IEnumerator SessionModes(PlayingMode mode)
    {
        switch (mode)
        {
            case PlayingMode.Wait:
                if (hint_delay > 0f) StartRoutine(ShowHint());
                CheckTutorial();
                break;
            case PlayingMode.Matching:
                var solutions = FindSolutions();
                if (solutions.Count > 0) yield return MatchSolutions(solutions);
                break;
            case PlayingMode.Gravity:
                yield return null;
                break;
        }
    }

    /// <summary>The one-time rule tutorials, tried in list order at each Wait.</summary>
    public List<MatchThreeTutorial> _tutorials = new();

    /// <summary>
    /// Tries the one-time rule tutorials: none while another tutorial runs or once every goal is complete; the first
    /// that shows its hint ends the search (true).
    /// </summary>
    public bool CheckTutorial()
    {
        var session = SessionInfo.current;
        if (session is null || session.Tutorial) return false;
        bool unfinished = false;
        for (int i = session.goals.Count - 1; i >= 0; i--)
            if (session.goals[i] is { } goal && !goal.IsComplete()) unfinished = true;
        if (!unfinished) return false;
        foreach (var tutorial in _tutorials)
            if (tutorial.IsAlive() && !tutorial.CheckTutorial()) return true;
        return false;
    }
}
