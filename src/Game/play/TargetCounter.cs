namespace Qelvar.GameCore;

// The goal counters as the goals use them: a value shown as text, or complete. The HUD issue gives them their
// look (label, tick, the target that collection effects fly to) and the panel that lays them out.

/// <summary>A goal counter of the HUD: shows what a goal still needs.</summary>
public class TargetCounter : Component
{
    /// <summary>The goal this counter shows.</summary>
    [Runtime] public ILevelGoal? goal;

    /// <summary>The counter shows its goal as done.</summary>
    [Runtime] public bool isComplete;

    /// <summary>The text the counter shows.</summary>
    [Runtime] public string text = "";

    public virtual void ShowValue(string value) => text = value;

    public virtual void ShowValue(int value) => ShowValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public virtual void Complete() => isComplete = true;
}

/// <summary>A goal counter for one chip colour.</summary>
public class TargetCounterColor : TargetCounter
{
    [Runtime] public ItemColor color = ItemColor.Unknown;
}
