using System.Collections;

namespace Qelvar.GameCore;

// Possible moves, the hint and the colours of new chips.
public partial class MatchThreeSwapRule
{
    public const int doubleClickPotencial = 1000;
    public const int mixPotencial = 1100;

    static readonly Side[] swapSides = { Side.Right, Side.Top };

    /// <summary>
    /// Every possible player move: first the double-tap bombs (a tap in place, then a step to each free straight
    /// neighbour), then the swaps with the right and the top neighbour that start a mix or make a match. Two chips
    /// of the same colour are never a move. The swaps are tried on a copy of the board's colours.
    /// </summary>
    public List<Move> FindMoves()
    {
        var moves = new List<Move>();
        SearchMoves(moves);
        return moves;
    }

    public override bool IsThereAnyMoves() => SearchMoves(null);

    /// <summary>Finds the moves into the list; without a list, only whether one exists (stopping at the first).</summary>
    bool SearchMoves(List<Move>? moves)
    {
        foreach (var (position, cell) in Slot.allActive)
        {
            if (!cell.IsAlive() || cell.block.IsAlive() || cell.chip is not IDoubleClicked || !cell.chip.IsAlive()) continue;
            if (moves is null) return true;
            var chip = cell.chip!;
            moves.Add(new Move(position.GetClone(), position.GetClone(), StepSolution(cell, chip), doubleClickPotencial));
            foreach (var side in Utils.straightSides)
            {
                var near = cell[side];
                if (near is null || near.block.IsAlive() || !near.gravity || !near.isActiveSlot) continue;
                moves.Add(new Move(position.GetClone(), near.position.GetClone(), StepSolution(near, chip), doubleClickPotencial));
            }
        }

        ReadBoard();
        bool found = moves is not null && moves.Count > 0;
        foreach (var side in swapSides)
            foreach (var (position, a) in Slot.allActive)
            {
                var b = a[side];
                if (b is null || !a.IsAlive()) continue;
                if (a.GetCurrentContent() is not IChip chipA || b.GetCurrentContent() is not IChip chipB) continue;
                if (!a.gravity || !b.gravity || !b.isActiveSlot) continue;

                if (TryGetMix(chipA.Name, chipB.Name, out _))
                {
                    if (moves is null) return true;
                    var both = new Solution { x = b.x, y = b.y };
                    both.contents.Add(chipA);
                    both.contents.Add(chipB);
                    both.count = both.potential = 2;
                    moves.Add(new Move(position.GetClone(), b.position.GetClone(), both, mixPotencial));
                    continue;
                }
                if (chipA is IColored colorA && chipB is IColored colorB && colorA.color == colorB.color) continue;

                if (!_grid.Contains(a.x, a.y) || !_grid.Contains(b.x, b.y)) continue;
                SwapGrid(a, b);
                bool matchA = AnalyseCell(a.x, a.y, _shape);
                bool matchB = AnalyseCell(b.x, b.y, _shapeB);
                int potencial = (matchA ? _shape.count : 0) + (matchB ? _shapeB.count : 0);
                if (potencial > 0 && moves is not null)
                {
                    var best = !matchB || (matchA && _shapeB.count < _shape.count) ? _shape : _shapeB;
                    moves.Add(new Move(position.GetClone(), b.position.GetClone(), ToSolution(best), potencial));
                }
                SwapGrid(a, b);
                if (potencial > 0)
                {
                    if (moves is null) return true;
                    found = true;
                }
            }
        return found;
    }

    static Solution StepSolution(Slot cell, IChip chip)
    {
        var solution = new Solution { x = cell.x, y = cell.y };
        solution.contents.Add(chip);
        solution.count = solution.potential = 1;
        return solution;
    }

    /// <summary>Exchanges two cells of the search grid (colours and contents).</summary>
    void SwapGrid(Slot a, Slot b)
    {
        _grid.Swap(a.x, a.y, b.x, b.y);
        int i = _grid.IndexOf(a.x, a.y), j = _grid.IndexOf(b.x, b.y);
        (_gridContents[i], _gridContents[j]) = (_gridContents[j], _gridContents[i]);
    }

    /// <summary>
    /// Exchanges the chips of the move's two cells on the board when both hold one; doing it twice restores the
    /// board. A failure is logged and ignored.
    /// </summary>
    public void AnalizSwap(Move move)
    {
        try
        {
            var a = Slot.HasSlot(move.from);
            var b = Slot.HasSlot(move.to);
            if (a is null || b is null || !a.chip.IsAlive() || !b.chip.IsAlive()) return;
            var chipA = a.chip!;
            var chipB = b.chip!;
            a.chip = chipB;
            b.chip = chipA;
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// The idle hint: after <see cref="hint_delay"/> seconds of Wait, the chips of the best move flash. The best
    /// move is, among the moves with the largest match, the one whose match has the most contents in one line
    /// through one of its cells (the first on ties).
    /// </summary>
    public IEnumerator ShowHint()
    {
        var session = SessionInfo.current;
        if (Slot.interactive is not null || session is null || !session.settings.showHints) yield break;
        float showTime = Time.time + hint_delay;
        while (Time.time < showTime)
        {
            if (GetMode() != PlayingMode.Wait) yield break;
            yield return null;
        }
        if (session.Tutorial) yield break;
        var moves = FindMoves();
        if (moves.Count == 0) yield break;

        int largest = moves.Max(m => m.solution.count);
        Move? choice = null;
        int best = 0;
        foreach (var candidate in moves)
        {
            if (candidate.solution.count != largest) continue;
            if (choice is null)
            {
                choice = candidate;
                best = candidate.solution.count;
            }
            foreach (var c in candidate.solution.contents)
            {
                if (c.slot is not { } cell) continue;
                int dx = 0, dy = 0;
                foreach (var other in candidate.solution.contents)
                {
                    if (other.slot is not { } o) continue;
                    if (o.x != cell.x) dx++;
                    if (o.y != cell.y) dy++;
                }
                if (Math.Min(dx, dy) < best)
                {
                    best = Math.Min(dx, dy);
                    choice = candidate;
                }
            }
        }
        foreach (var content in choice!.solution.contents)
            if (content is IChip chip && chip.IsAlive()) chip.Flashing();
    }

    /// <summary>
    /// The colours allowed for a new chip. AllUnkonwn and EvenFinal: the candidates that match no straight
    /// neighbour (possibly none). EvenSlots and OddSlots: one colour that makes no line of three with its
    /// straight neighbours, or any candidate when there is none.
    /// </summary>
    public override ItemColor[] ColorGeneration(ItemColor[] colors, Dictionary<Side, ItemColor> nears, GenerationType type)
    {
        bool MatchesAt(Side side, ItemColor c) => nears.TryGetValue(side, out var near) && ItemColorUtils.IsMatchWith(c, near);

        if (type is GenerationType.AllUnkonwn or GenerationType.EvenFinal)
            return colors.Where(c => !Utils.straightSides.Any(side => MatchesAt(side, c))).ToArray();

        var candidates = colors.Where(c =>
            !nears.Values.Any(near => ItemColorUtils.IsMatchWith(c, near))
            || !Utils.straightSides.Any(side => MatchesAt(side, c) && MatchesAt(Utils.MirrorSide(side), c))).ToList();
        var pick = candidates.Count > 0 ? Utils.GetRandom(candidates) : Utils.GetRandom(colors);
        return colors.Length == 0 ? Array.Empty<ItemColor>() : new[] { pick };
    }
}
