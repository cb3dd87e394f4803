namespace Qelvar.GameCore;

/// <summary>A modifier that covers a shape of cells; it is listed among the modifiers of every cell it covers.</summary>
public abstract class IBigModifier : ISlotModifier, IBigObject
{
    /// <summary>The colour the level editor draws it in.</summary>
    public Color editorColor = Color.white;

    /// <summary>The covered cells, the anchor first.</summary>
    [Runtime] public List<Slot> slots = new();

    public virtual List<Slot> GetSlots() => slots;

    /// <summary>Places the object on the anchor and attaches it to every cell of its shape; nothing is attached when the shape does not fit.</summary>
    public virtual void BigSetup(Slot slot)
    {
        BigObjectHelper.Check(slot, this);
        Setup(slot);
        BigObjectHelper.Setup(slot, slots, this);
    }

    public virtual IEnumerable<int2> Shape() => BigObjectHelper.DefaultShape();

    public virtual Color GetEditorColor() => editorColor;
}
