namespace Qelvar.GameCore;

/// <summary>The picture of a cell: one of two sprites in a checkerboard pattern over the board.</summary>
public sealed class CellImage : Component
{
    [Setting] Slot? _slot;
    [Setting] SpriteRenderer? _slotSprite;
    [Setting] Sprite? _sprite1;
    [Setting] Sprite? _sprite2;

    /// <summary>Sets the cell, its picture and the two sprites (the template builder's hook).</summary>
    public void Setup(Slot slot, SpriteRenderer slotSprite, Sprite sprite1, Sprite sprite2)
    {
        _slot = slot;
        _slotSprite = slotSprite;
        _sprite1 = sprite1;
        _sprite2 = sprite2;
    }

    /// <summary>The cell's picture.</summary>
    public SpriteRenderer? SlotRenderer => _slotSprite;

    /// <summary>The first sprite on cells whose x + y is even, the second on the others.</summary>
    protected internal override void Start()
    {
        if (_slotSprite == null || _slot == null) return;
        var p = _slot!.position;
        _slotSprite!.sprite = ((p.x + p.y) & 1) == 0 ? _sprite1 : _sprite2;
    }
}
