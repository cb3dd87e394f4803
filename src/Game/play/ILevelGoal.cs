using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>How a goal counter preview shows a goal.</summary>
public enum PreviewType
{
    /// <summary>The goal as the level file sets it.</summary>
    Target = 0,
    /// <summary>Shown as done.</summary>
    Complete = 1,
    /// <summary>The running session's state.</summary>
    Current = 2,
}

/// <summary>Which way the active area of a deep level scrolls for a goal.</summary>
public enum DeepLevelDirection
{
    Down = 0,
    Up = 1,
}

/// <summary>A goal that scrolls a deep level: the row the active area must reach, and the direction.</summary>
public interface IDeepLevelGoal
{
    DeepLevelDirection GetDirection();
    int ChangeDeepIndex();
}

/// <summary>
/// Base of the level goals. A goal is spawned from the goal template the level file names when the session is
/// baked, configured from its parameters (<see cref="SetInfo"/>), asked after every move whether it is complete
/// or failed, feeds the HUD's counters and tells cell-aiming pieces how much a cell is worth to it.
/// </summary>
public abstract class ILevelGoal : ILiveContent
{
    public const string postfix = "Goal";

    /// <summary>The HUD counters shown for this goal.</summary>
    [Runtime] public List<TargetCounter> counters = new();

    /// <summary>The goal's control event, or null: its counters refresh whenever it is raised.</summary>
    Event? control;

    protected internal override void Initialize()
    {
        base.Initialize();
        control = GetControlEvent();
        control?.Add(Control);
    }

    protected internal override void OnKill()
    {
        control?.Remove(Control);
        base.OnKill();
    }

    public abstract bool IsComplete();

    public abstract bool IsFailed();

    public abstract Event? GetControlEvent();

    /// <summary>New live counters for the HUD, each linked to this goal.</summary>
    public abstract List<TargetCounter> GetCurrentCounters(SessionInfo session);

    /// <summary>Counters for the level-start and goal popups, built from the design (or from a running goal for Current).</summary>
    public abstract List<TargetCounter> GetPreviewCounters(ILevelGoal? goal, LevelDesign design, LevelGoalInfo info, PreviewType previewType);

    /// <summary>Reads the goal's parameters; called by the session right after the goal is spawned.</summary>
    public virtual void SetInfo(LevelGoalInfo info, SessionInfo session) { }

    public abstract void ShowValue(TargetCounter counter);

    /// <summary>How much destroying the content of the cell helps this goal (0: not at all).</summary>
    public abstract int GetAssess(Slot slot);

    /// <summary>Writes the goal's state as attributes of its snapshot element.</summary>
    public abstract void Serialize(XElement xml);

    /// <summary>Reads a snapshot element into a goal record (called on the goal template).</summary>
    public abstract void Deserialize(XElement xml, LevelGoalInfo info);

    /// <summary>Adds a counter to those this goal refreshes.</summary>
    public void SubsribeToUpdate(TargetCounter counter) => counters.Add(counter);

    /// <summary>
    /// Refreshes the counters: forgets the ones that no longer exist and shows the value on each one not yet
    /// complete; a complete goal stops listening to its control event.
    /// </summary>
    public void Control()
    {
        ForceUpdateCounters();
        if (IsComplete()) control?.Remove(Control);
    }

    public void ForceUpdateCounters()
    {
        counters.RemoveAll(c => c == null);
        foreach (var counter in counters.ToArray())
            if (!counter.isComplete) ShowValue(counter);
    }

    /// <summary>
    /// Sends a collection effect from the content to the counter, showing the content's picture (in the colour, when
    /// one is given), and runs <paramref name="onReach"/> when it lands. False, with nothing spawned, without an
    /// effect template or a live counter: the caller counts at once.
    /// </summary>
    protected static bool FlyToCounter(ISlotContent content, TargetCounter? counter, CollectionEffect? template, ItemColor color, Action onReach)
    {
        if (template == null || !counter.IsAlive()) return false;
        var effect = Content.Emit(template);
        if (effect is null) return false;
        // Beside the board's folder, not in it: the board clips its contents to its cells, and the effect flies to the HUD.
        if (FieldAssistant.main is { } field) effect.Transform.SetParent(field.Transform, false);
        effect.Transform.ResetLocal();
        effect.Transform.Position = content.Transform.Position;
        if (ItemColorUtils.IsPhysicalColor(color)) effect.Repaint(color);
        effect.SetItem(content.SceneObject, ItemColor.Unknown);
        effect.SetTarget(counter!);
        effect.onReach = onReach;
        effect.Play();
        return true;
    }

    /// <summary>A list of one copy of the counter template, or an empty list without a template.</summary>
    protected List<TargetCounter> OneCounter(TargetCounter? template) =>
        CopyCounter(template) is { } copy ? new List<TargetCounter> { copy } : new List<TargetCounter>();

    /// <summary>
    /// One preview counter: showing <paramref name="target"/> (Target), the running goal's value (Current) or done
    /// (Complete); <paramref name="prepare"/> dresses the copy first.
    /// </summary>
    protected List<TargetCounter> OnePreview(TargetCounter? template, ILevelGoal? goal, PreviewType previewType, Func<string> target,
        Action<TargetCounter>? prepare = null)
    {
        var list = OneCounter(template);
        if (list.Count == 0) return list;
        var copy = list[0];
        prepare?.Invoke(copy);
        switch (previewType)
        {
            case PreviewType.Target: copy.ShowValue(target()); break;
            case PreviewType.Current: goal?.ShowValue(copy); break;
            default: copy.Complete(); break;
        }
        return list;
    }

    /// <summary>A plain copy of a counter template, linked to this goal; null without a template.</summary>
    protected TargetCounter? CopyCounter(TargetCounter? template)
    {
        if (template == null) return null;
        var copy = Content.GetItem<TargetCounter>(template!.SceneObject.Name);
        if (copy is not null) copy.goal = this;
        return copy;
    }
}
