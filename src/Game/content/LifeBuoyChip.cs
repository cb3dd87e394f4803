using System.Collections;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>The coloured chip of flood levels; generators make it by a per-cell probability.</summary>
public class LifeBuoyChip : IChip, IColored, IDestroyable, INeedToBeSetup, IGeneratedWithProbability, IGoalExclusive
{
    ItemColor _color = ItemColor.Unknown;

    public ItemColor color
    {
        get => _color;
        set => _color = value;
    }

    public int destroyReward => 1;

    /// <summary>Life buoys belong to flood levels only.</summary>
    public bool IsCompatibleWithGoal(ILevelGoal? goal) => goal is FloodGoal;

    public void OnSetupByContentInfo(Slot slot, SlotContent info) => Repaint(this, info["color"].ItemColor);

    /// <summary>Always a random colour of the level, whatever it was given.</summary>
    public void OnSetup(Slot slot)
    {
        var colors = SessionInfo.current?.colorMask.Values;
        if (colors is null || colors.Count == 0) return;
        Repaint(this, Utils.GetRandom(colors));
    }

    public IEnumerator Destroying() => ChipDestroying.Plain(this);

    public override void Serialize(XElement element) => ChipSnapshot.WriteColor(element, color);

    public override void Deserialize(XElement element, SlotContent info) => ChipSnapshot.ReadColor(element, info);
}
