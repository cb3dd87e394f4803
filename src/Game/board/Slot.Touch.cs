namespace Qelvar.GameCore;

// Hits and touches of a cell.
public partial class Slot
{
    /// <summary>
    /// Hits the cell: an active top block takes the hit alone and its score is returned; otherwise the active
    /// chip is hit, and the modifiers under it are hit (never full) unless a chip still stands after the hit; a
    /// rainbow ball never shields them. A cell outside the active area is not hit. The chip path returns 0.
    /// </summary>
    public int Hit(HitContext? context, bool full)
    {
        if (!isActiveSlot)
            return 0;
        OnUnpress();
        var top = block;
        if (top.IsAlive() && top!.isActiveContent)
            return top.Hit(context, full);
        if (_chip.IsAlive() && _chip!.isActiveContent)
            _chip.Hit(context, full);
        // A chip that survives the hit shields the modifiers. The destroy routine marks a chip destroying
        // inside its hit, so a chip destroyed by this very hit lets it through.
        if (_chip.IsAlive() && !_chip!.destroying && _chip is not NodeBomb && _chip.IsActive)
            return 0;
        foreach (var modifier in _modifiers.ToArray())
            if (modifier.IsAlive()) modifier.Hit(context, false);
        return 0;
    }

    public void HitAndScore(HitContext? context) => Hit(context, false);

    public void HitAndScore() => Hit(null, false);

    public void OnPress()
    {
        if (isPressed) return;
        isPressed = true;
        PressedContent()?.OnPress();
    }

    public void OnUnpress()
    {
        if (!isPressed) return;
        isPressed = false;
        PressedContent()?.OnUnpress();
    }

    ISlotContent? PressedContent()
    {
        var top = block;
        if (top.IsAlive()) return top;
        return _chip.IsAlive() ? _chip : null;
    }
}
