/*
 * Keeps a table from played colour to the number of chips still to collect, and lowers it as chips
 * of those colours are about to be destroyed. SetInfo fills the table from the level's parameters
 * and subscribes to the destruction event; OnKill ends the subscription. GetCurrentCounters needs
 * the filled table, because it makes one HUD counter per colour in it, and the event handler then
 * looks up the counter a chip's picture flies to. Serialize writes the table as two parallel
 * lists, which Deserialize puts back into level parameters, not into the table.
 */
using System.Globalization;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// Destroy a number of chips of each of several colours. The level file names each colour in a parameter
/// "count_0", "count_1", ... (its colour attribute the colour, its value the number); a level with random colours
/// counts the colour each one is played as.
/// </summary>
public class ColorCollectionGoal : ILevelGoal
{
    public const string targetCount_parameter = "count";
    public const string collectionSize_parameter = "count_{0}";
    public const string collectionSize_XMLattribute = "count";
    public const string collectionColor_XMLattribute = "color";

    /// <summary>The counter template shown on the HUD, one copy per colour.</summary>
    public TargetCounterColor? counter;

    /// <summary>The picture that flies from a collected chip to its colour's counter (optional).</summary>
    public CollectionEffect? collectionEffect;

    /// <summary>Colour played to the number still to collect.</summary>
    [Runtime] public Dictionary<ItemColor, int> colorTarget = new();
    [Runtime] public Dictionary<ItemColor, TargetCounterColor> colorCounters = new();

    /// <summary>
    /// The table is keyed by played colour: a parameter of colour A with number 10, under a mask
    /// mapping A to B, gives an entry of 10 for B. A colour absent from the mask stands for itself,
    /// and if two parameters end on one colour the later number replaces the earlier.
    /// </summary>
    public override void SetInfo(LevelGoalInfo info, SessionInfo session)
    {
        Project.onSlotContentPrepareToDestroy.Add(OnSlotContentPrepareToDestroy);
        colorTarget = new Dictionary<ItemColor, int>();
        foreach (var parameter in info.parameters)
        {
            if (parameter.name == targetCount_parameter) continue;
            var played = session.colorMask.TryGetValue(parameter.ItemColor, out var mapped) ? mapped : parameter.ItemColor;
            colorTarget[played] = parameter.Int;
        }
    }

    protected internal override void OnKill()
    {
        Project.onSlotContentPrepareToDestroy.Remove(OnSlotContentPrepareToDestroy);
        base.OnKill();
    }

    /// <summary>Only coloured chips count; a colour already collected (or not a goal colour) is ignored.</summary>
    public void OnSlotContentPrepareToDestroy(ISlotContent content)
    {
        if (content is not IChip || content is not IColored colored) return;
        var color = colored.color;
        if (!colorTarget.TryGetValue(color, out int left) || left < 1) return;
        colorCounters.TryGetValue(color, out var counter);
        // With an effect under way the number drops only in the callback, which reads the table
        // afresh because other chips may have landed meanwhile. Chips in flight are not subtracted
        // beforehand, so an entry can pass below zero; the completion and display tests therefore
        // compare with zero and one instead of testing equality.
        if (FlyToCounter(content, counter, collectionEffect, color, () =>
            {
                colorTarget[color] -= 1;
                Control();
            }))
            return;
        colorTarget[color] = left - 1;
        Control();
    }

    /// <summary>
    /// An empty table counts as complete.
    /// </summary>
    public override bool IsComplete() => !colorTarget.Values.Any(v => v > 0);

    public override bool IsFailed() => false;

    public override Event? GetControlEvent() => null;

    public override void ShowValue(TargetCounter counter)
    {
        // A colour without an entry reads as zero and so shows as complete.
        if (counter is not TargetCounterColor colorCounter) return;
        int value = colorTarget.TryGetValue(colorCounter.color, out int left) ? left : 0;
        if (value < 1) counter.Complete();
        else counter.ShowValue(value);
    }

    TargetCounterColor? CopyFor(ItemColor color)
    {
        if (CopyCounter(counter) is not TargetCounterColor copy) return null;
        copy.color = color;
        return copy;
    }

    public override List<TargetCounter> GetCurrentCounters(SessionInfo session)
    {
        colorCounters = new Dictionary<ItemColor, TargetCounterColor>();
        var list = new List<TargetCounter>();
        // A colour whose counter can't be copied gets no HUD counter but stays in the table and
        // must still be collected.
        foreach (var color in colorTarget.Keys)
            if (CopyFor(color) is { } copy)
            {
                colorCounters[color] = copy;
                list.Add(copy);
            }
        return list;
    }

    public override List<TargetCounter> GetPreviewCounters(ILevelGoal? goal, LevelDesign design, LevelGoalInfo info, PreviewType previewType)
    {
        var list = new List<TargetCounter>();
        if (previewType == PreviewType.Current)
        {
            // Current numbers exist only in a running goal, so without one the list stays empty.
            if (goal is not ColorCollectionGoal running) return list;
            foreach (var color in running.colorTarget.Keys)
                if (CopyFor(color) is { } copy)
                {
                    running.ShowValue(copy);
                    list.Add(copy);
                }
            return list;
        }
        // The preview shows the colours as the level file writes them.
        foreach (var parameter in info.parameters)
        {
            if (parameter.name == targetCount_parameter || CopyFor(parameter.ItemColor) is not { } copy) continue;
            if (previewType == PreviewType.Target) copy.ShowValue(parameter.Int);
            else copy.Complete();
            list.Add(copy);
        }
        return list;
    }

    public override int GetAssess(Slot slot)
    {
        var color = slot.color;
        // A chip stops adding to the slot's worth once its colour's number reaches zero.
        if (!ItemColorUtils.IsPhysicalColor(color) || !colorTarget.TryGetValue(color, out int left) || left <= 0) return 0;
        return slot.GetCurrentContent() is IDestroyable destroyable ? destroyable.destroyReward : 0;
    }

    public override void Serialize(XElement xml)
    {
        // Values and keys of an unchanged dictionary enumerate in the same order, so position
        // pairs them: 10 left of colour number 2 and 0 of number 5 give "10,0" and "2,5".
        xml.SetAttributeValue(collectionSize_XMLattribute,
            string.Join(",", colorTarget.Values.Select(v => v.ToString(CultureInfo.InvariantCulture))));
        xml.SetAttributeValue(collectionColor_XMLattribute,
            string.Join(",", colorTarget.Keys.Select(c => ((int)c).ToString(CultureInfo.InvariantCulture))));
    }

    public override void Deserialize(XElement xml, LevelGoalInfo info)
    {
        var counts = (xml.Attribute(collectionSize_XMLattribute)?.Value ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        var colors = (xml.Attribute(collectionColor_XMLattribute)?.Value ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        // The shorter list sets the limit: "10,8,5" with "2,4" fills "count_0" and "count_1" and
        // drops the 5. A missing attribute leaves the parameters untouched, while an entry that is
        // no integer throws.
        for (int i = 0; i < Math.Min(counts.Length, colors.Length); i++)
        {
            var parameter = info[string.Format(CultureInfo.InvariantCulture, collectionSize_parameter, i)];
            parameter.Int = int.Parse(counts[i], CultureInfo.InvariantCulture);
            parameter.ItemColor = (ItemColor)int.Parse(colors[i], CultureInfo.InvariantCulture);
        }
    }
}
