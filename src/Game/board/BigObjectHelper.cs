namespace Qelvar.GameCore;

/// <summary>Places multi-cell objects over the cells of their shape.</summary>
public static class BigObjectHelper
{
    public const string outsideMessage = "The big object is located in the place without slot";
    public const string notCenteredMessage = "The shape is not centered. It must contain a zero coordinate";

    /// <summary>The default shape: a 2x2 square whose anchor is the lower-left cell.</summary>
    public static IEnumerable<int2> DefaultShape()
    {
        yield return new int2(0, 0);
        yield return new int2(1, 0);
        yield return new int2(0, 1);
        yield return new int2(1, 1);
    }

    /// <summary>
    /// Fails with a level error when the object's shape does not fit the board at the anchor: the anchor is
    /// missing, a covered cell is not on the board, or the shape lacks its zero offset. Changes nothing.
    /// </summary>
    public static void Check(Slot? anchor, ISlotContent content)
    {
        if (content is not IBigObject big)
            return;
        string what = "the big object \"" + content.Name + "\"";
        if (!anchor.IsAlive())
            throw Error(outsideMessage + ": " + what + " has no cell at its anchor");
        bool centered = false;
        foreach (var offset in big.Shape())
        {
            if (offset == int2.zero)
                centered = true;
            var cell = anchor!.position + offset;
            if (Slot.HasSlot(cell) is null)
                throw Error(outsideMessage + ": " + what + " anchored at " + anchor.position + " needs the cell " + cell);
        }
        if (!centered)
            throw Error(notCenteredMessage + ": " + what + " anchored at " + anchor!.position);
    }

    /// <summary>
    /// Attaches the object to every cell of its shape around the anchor that is not yet in the covered list,
    /// and appends those cells to the list. The shape is checked first, so a shape that does not fit attaches nothing.
    /// </summary>
    public static void Setup(Slot anchor, List<Slot> covered, ISlotContent content)
    {
        if (content is not IBigObject big)
            return;
        Check(anchor, content);
        foreach (var offset in big.Shape())
        {
            var cell = Slot.HasSlot(anchor.position + offset)!;
            if (covered.ContainsRef(cell))
                continue;
            cell.AttachContent(content);
            covered.Add(cell);
        }
    }

    static LevelFormatException Error(string problem)
    {
        var design = SessionInfo.current?.design;
        return design is null ? new LevelFormatException(problem) : new LevelFormatException("level " + design.number, problem);
    }
}
