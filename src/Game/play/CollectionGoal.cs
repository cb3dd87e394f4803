using System.Globalization;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// Destroy a number of one kind of content ("count"), or every one of them ("destr"). A content counts when it
/// is about to be destroyed or replaced, whatever the cause.
/// </summary>
public class CollectionGoal : ILevelGoal, IDeepLevelGoal
{
    public const string targetCount_parameter = "count";
    public const string targetToDestroy_parameter = "destr";

    /// <summary>The counter template shown on the HUD.</summary>
    public TargetCounter? counter;

    /// <summary>The picture that flies from a collected content to the counter (optional).</summary>
    public CollectionEffect? collectionEffect;

    /// <summary>The template of the content to collect.</summary>
    public ISlotContent? target;

    [Runtime] public bool _toDestroyAllTargets;
    /// <summary>Still to collect.</summary>
    [Runtime] public int count;
    /// <summary>Collection effects in flight.</summary>
    [Runtime] public int reachCount;
    TargetCounter? _counter;

    /// <summary>What is still to collect once the effects in flight have landed.</summary>
    public int Count => count - reachCount;

    public override void SetInfo(LevelGoalInfo info, SessionInfo session)
    {
        Project.onSlotContentPrepareToDestroy.Add(OnSlotContentPrepareToDestroy);
        _toDestroyAllTargets = info[targetToDestroy_parameter].Bool;
        if (!_toDestroyAllTargets) count = info[targetCount_parameter].Int;
    }

    protected internal override void OnKill()
    {
        Project.onSlotContentPrepareToDestroy.Remove(OnSlotContentPrepareToDestroy);
        base.OnKill();
    }

    public void OnSlotContentPrepareToDestroy(ISlotContent content)
    {
        if (!_toDestroyAllTargets && count < 1) return;
        if (target == null || !content.EqualContent(target)) return;
        reachCount += 1;
        if (FlyToCounter(content, _counter, collectionEffect, ItemColor.Unknown, () =>
            {
                count -= 1;
                reachCount -= 1;
                Control();
            }))
            return;
        reachCount -= 1;
        count -= 1;
        Control();
    }

    /// <summary>Lowers the count and refreshes the counters.</summary>
    public void CounterSub(int n)
    {
        count -= n;
        Control();
    }

    /// <summary>The live target contents not already being destroyed.</summary>
    int LiveTargets() => target == null ? 0 : ILiveContent.Count<ISlotContent>(c => !c.destroying, target);

    /// <summary>What is left to collect: the live targets when every one must go, else the count.</summary>
    public int Left => Math.Max(0, _toDestroyAllTargets ? LiveTargets() : count);

    public override bool IsComplete() => _toDestroyAllTargets ? LiveTargets() == 0 : Count < 1;

    public override bool IsFailed() => false;

    public override Event? GetControlEvent() => null;

    public override void ShowValue(TargetCounter counter)
    {
        int value = _toDestroyAllTargets ? LiveTargets() : count;
        if (value < 1) counter.Complete();
        else counter.ShowValue(value);
    }

    public override List<TargetCounter> GetCurrentCounters(SessionInfo session)
    {
        _counter = CopyCounter(counter);
        _counter?.SetIcon(target);
        return _counter is null ? new List<TargetCounter>() : new List<TargetCounter> { _counter };
    }

    public override List<TargetCounter> GetPreviewCounters(ILevelGoal? goal, LevelDesign design, LevelGoalInfo info, PreviewType previewType) =>
        OnePreview(counter, goal, previewType, () =>
        {
            // The level file's own "destr" decides: the template's flag is only set on a running goal.
            string? name = target == null ? null : target!.SceneObject.Name;
            int value = info[targetToDestroy_parameter].Bool
                ? design.slots.Count(s => s.content.Any(c => c.name == name))
                : info[targetCount_parameter].Int;
            return value.ToString(CultureInfo.InvariantCulture);
        }, copy => copy.SetIcon(target));

    public override int GetAssess(Slot slot)
    {
        if (target == null || !slot.Content.Any(c => c.EqualContent(target))) return 0;
        return slot.GetCurrentContent() is IDestroyable destroyable ? destroyable.destroyReward : 0;
    }

    public DeepLevelDirection GetDirection() => DeepLevelDirection.Down;

    public int ChangeDeepIndex()
    {
        if (target == null) return 0;
        int top = -1;
        foreach (var content in ILiveContent.GetAll<ISlotContent>(null, target))
            if (content.slot.IsAlive()) top = Math.Max(top, content.slot!.y);
        return top + 1;
    }

    public override void Serialize(XElement xml)
    {
        xml.SetAttributeValue(targetToDestroy_parameter, _toDestroyAllTargets ? "true" : "false");
        if (!_toDestroyAllTargets) xml.SetAttributeValue(targetCount_parameter, count.ToString(CultureInfo.InvariantCulture));
    }

    public override void Deserialize(XElement xml, LevelGoalInfo info)
    {
        if (xml.Attribute(targetToDestroy_parameter) is not { } destr) return;
        bool all = bool.Parse(destr.Value);
        info[targetToDestroy_parameter].Bool = all;
        if (!all && xml.Attribute(targetCount_parameter) is { } countAttribute)
            info[targetCount_parameter].Int = int.Parse(countAttribute.Value, CultureInfo.InvariantCulture);
    }
}

/// <summary>The collection goal of butterfly chips: always a number to count.</summary>
public class ButterflyChipGoal : CollectionGoal
{
    public override void SetInfo(LevelGoalInfo info, SessionInfo session)
    {
        base.SetInfo(info, session);
        _toDestroyAllTargets = false;
        count = info[targetCount_parameter].Int;
    }
}
