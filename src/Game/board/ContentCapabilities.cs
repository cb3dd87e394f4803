using System.Collections;

namespace Qelvar.GameCore;

// The small capability interfaces of cell contents. The content base gives each content as one of them
// (ISlotContent.layered, .colored, .destroyable) or null.

/// <summary>A content made of layers; each ordinary hit takes one off.</summary>
public interface ILayered
{
    int GetLayerCount();
    int Layer { get; set; }
    int GetDefaultLayer();
    void OnChangeLayer(int layer);
    /// <summary>The score points of one lost layer.</summary>
    int DestroyLayerReward { get; }
}

/// <summary>A content with a chip colour.</summary>
public interface IColored
{
    ItemColor color { get; set; }
}

/// <summary>A content that can be destroyed.</summary>
public interface IDestroyable
{
    /// <summary>The content's own destruction, run by the destroy routine and waited for.</summary>
    IEnumerator Destroying();
    /// <summary>The score points of the destruction.</summary>
    int destroyReward { get; }
    bool destroying { get; }
}

/// <summary>
/// Marks the default contents of a cell: the plain chips and the generator. Board code treats a chip that
/// carries it as a plain chip that new contents may replace.
/// </summary>
public interface IDefaultSlotContent
{
    bool CanBeSetInNewSlot(LevelDesign design, SlotSettings settings);
}

/// <summary>A content that reads its level-file parameters when the field is built, or sets itself up when added in play.</summary>
public interface INeedToBeSetup
{
    void OnSetupByContentInfo(Slot slot, SlotContent info);
    void OnSetup(Slot slot);
}

/// <summary>A content that covers a shape of cells; its <c>slot</c> is the anchor cell (the shape's zero offset).</summary>
public interface IBigObject
{
    List<Slot> GetSlots();
    void BigSetup(Slot slot);
    IEnumerable<int2> Shape();
    Color GetEditorColor();
}
