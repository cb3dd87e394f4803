using System.Collections;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// A plain coloured chip for board tests and the first scenes: it takes its colour from the level file's
/// "color" parameter (its picture carries a colour setter) and is destroyed by one hit.
/// </summary>
public sealed class TestChip : IChip, IColored, IDestroyable, IDefaultSlotContent, INeedToBeSetup
{
    public const string templateName = "TestChip";

    /// <summary>The score points of one destroyed chip.</summary>
    public int reward = 10;

    /// <summary>How often the chip has landed.</summary>
    [Runtime] public int landings;

    ItemColor _color = ItemColor.Unknown;

    /// <summary>The chip's colour; repainting (<see cref="ISlotContent.Repaint"/>) also tints its picture.</summary>
    public ItemColor color
    {
        get => _color;
        set => _color = value;
    }

    public int destroyReward => reward;

    /// <summary>The length of the chip's "Destroying" clip.</summary>
    public const float destroyingSeconds = 0.2f;

    public IEnumerator Destroying()
    {
        if (animator is not null)
            yield return animator.PlayAndWait("Destroying");
    }

    public bool CanBeSetInNewSlot(LevelDesign design, SlotSettings settings) => true;

    public void OnSetupByContentInfo(Slot slot, SlotContent info)
    {
        if (info.HasParameter("color"))
            ISlotContent.Repaint(this, info["color"].ItemColor);
    }

    public void OnSetup(Slot slot) { }

    public override void OnLand()
    {
        base.OnLand();
        landings++;
    }

    public override void Serialize(XElement element) =>
        element.Add(new LevelParameter("color") { ItemColor = color }.Serialize("p"));

    public override void Deserialize(XElement element, SlotContent info)
    {
        var parameter = element.Element("p");
        if (parameter is not null)
            info["color"].ItemColor = LevelParameter.Deserialize(parameter).ItemColor;
    }
}
