using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// A player of random legal moves for the headless runs (the play benchmark, the shipped-level tests): under the
/// swap rule a random swap or double tap of the rule's moves, under the tap rule a tap on a random group or bomb,
/// under the chain rule a random chain of two or more straight neighbours of one colour drawn through the rule's
/// input. It moves only while the board waits for a move.
/// </summary>
public static class RandomPlayer
{
    /// <summary>The longest chain drawn.</summary>
    const int longestChain = 8;

    /// <summary>Whether the rule waits for the player's next move.</summary>
    public static bool Ready(LevelRule rule) => rule.GetMode() == PlayingMode.Wait && rule switch
    {
        MatchThreeSwapRule swap => !swap.Swaping && !swap.DoubleClicked,
        MatchClickRule tap => !tap.matching,
        MatchChainRule chain => chain.CanIWait() && !chain.IsFillingStack(),
        _ => true,
    };

    /// <summary>Makes one random move when the rule is ready for one; false when none was made.</summary>
    public static bool Move(LevelRule rule)
    {
        if (!Ready(rule)) return false;
        return rule switch
        {
            MatchThreeSwapRule swap => Swap(swap),
            MatchClickRule tap => Tap(tap),
            MatchChainRule chain => Chain(chain),
            _ => false,
        };
    }

    static bool Swap(MatchThreeSwapRule rule)
    {
        var moves = rule.FindMoves();
        if (moves.Count == 0) return false;
        var move = moves[HostRandom.Range(0, moves.Count)];
        var from = Slot.HasSlot(move.from);
        var to = Slot.HasSlot(move.to);
        if (from is null || to is null) return false;
        if (ReferenceEquals(from, to))
        {
            if (!rule.CheckSlot(from)) return false;
            rule.MakeDoubleClick(from);
        }
        else rule.SwapByPlayer(from, to);
        return true;
    }

    static bool Tap(MatchClickRule rule)
    {
        var targets = new List<Slot>();
        foreach (var group in rule.FindMoves()) targets.Add(group[HostRandom.Range(0, group.Count)]);
        foreach (var cell in Slot.allActive.Values)
            if (cell.IsAlive() && cell.GetCurrentContent() is IBomb) targets.Add(cell);
        if (targets.Count == 0) return false;
        rule.Control(true, true, false, PointOf(targets[HostRandom.Range(0, targets.Count)]));
        return true;
    }

    static bool Chain(MatchChainRule rule)
    {
        var starts = new List<Slot>();
        foreach (var cell in Slot.allActive.Values)
            if (cell.IsAlive() && Next(cell, cell.color, null).Count > 0) starts.Add(cell);
        if (starts.Count == 0) return false;
        var path = new List<Slot> { starts[HostRandom.Range(0, starts.Count)] };
        var color = path[0].color;
        int length = HostRandom.Range(2, longestChain + 1);
        while (path.Count < length)
        {
            var next = Next(path[^1], color, path);
            if (next.Count == 0) break;
            var step = next[HostRandom.Range(0, next.Count)];
            if (color == ItemColor.Universal) color = step.color;
            path.Add(step);
        }
        rule.Control(true, true, false, PointOf(path[0]));
        for (int i = 1; i < path.Count; i++) rule.Control(false, true, false, PointOf(path[i]));
        rule.Control(false, false, false, Vector2.Zero);
        return true;
    }

    /// <summary>The straight neighbours of the cell that a chain of the colour may take next.</summary>
    static List<Slot> Next(Slot cell, ItemColor color, List<Slot>? path)
    {
        var next = new List<Slot>(4);
        if (!ItemColorUtils.IsMatchableColor(color)) return next;
        foreach (var side in Utils.straightSides)
            if (cell[side] is { } near && near.isActiveSlot && ItemColorUtils.IsMatchWith(near.color, color)
                && (path is null || !path.ContainsRef(near)) && Slot.IsInteractive(near))
                next.Add(near);
        return next;
    }

    static Vector2 PointOf(Slot cell) => new(cell.Transform.Position.X, cell.Transform.Position.Y);
}
