using System.Numerics;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// Free every gummy bear: complete when no bear is left on the board. Its counter shows the bears left (before the
/// level the goal's "count"); a freed bear's picture flies to the counter, which then shows the new number. Rockets
/// and fireworks aim at the cells where a bear still lies under dirt.
/// </summary>
public class GummyBearGoal : ILevelGoal, IDeepLevelGoal
{
    public const string TargetCountParameter = "count";

    /// <summary>The counter template shown on the HUD.</summary>
    public TargetCounter? counter;

    /// <summary>The flight of a freed bear's picture to the counter.</summary>
    public CollectionEffect? collectionEffect;

    /// <summary>The bear whose picture the counter shows.</summary>
    public GummyBear? counterPicture;

    [Runtime] TargetCounter? _counter;

    /// <summary>The first bear goal of the running session, if it has one.</summary>
    public static GummyBearGoal? Current()
    {
        if (SessionInfo.current is not { } session) return null;
        foreach (var goal in session.goals)
            if (goal is GummyBearGoal bears && bears.IsAlive()) return bears;
        return null;
    }

    static int BearsLeft() => ILiveContent.Count<GummyBear>();

    public override bool IsComplete() => !ILiveContent.Contains<GummyBear>();

    public override bool IsFailed() => false;

    public override Event? GetControlEvent() => null;

    public override List<TargetCounter> GetCurrentCounters(SessionInfo session)
    {
        _counter = CopyCounter(counter);
        _counter?.SetIcon(counterPicture);
        return _counter is null ? new List<TargetCounter>() : new List<TargetCounter> { _counter };
    }

    public override List<TargetCounter> GetPreviewCounters(ILevelGoal? goal, LevelDesign design, LevelGoalInfo info, PreviewType previewType)
    {
        return OnePreview(counter, goal, previewType,
            () => info[TargetCountParameter].Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
            copy => copy.SetIcon(counterPicture));
    }

    public override void ShowValue(TargetCounter counter)
    {
        int n = BearsLeft();
        if (n < 1) counter.Complete();
        else counter.ShowValue(n);
    }

    /// <summary>100 for a cell where a bear lies under dirt; 0 elsewhere.</summary>
    public override int GetAssess(Slot slot)
    {
        bool bear = false, dirt = false;
        foreach (var content in slot.Content)
        {
            if (!content.IsAlive()) continue;
            bear |= content is GummyBear;
            dirt |= content is Dirt;
        }
        return bear && dirt ? 100 : 0;
    }

    public DeepLevelDirection GetDirection() => DeepLevelDirection.Down;

    /// <summary>One above the highest row a bear still covers; 1 without bears.</summary>
    public int ChangeDeepIndex()
    {
        int top = 0;
        foreach (var bear in ILiveContent.GetAll<GummyBear>())
            foreach (var cell in bear.GetSlots())
                if (cell.IsAlive()) top = Math.Max(top, cell.y + 1);
        return Math.Max(1, top);
    }

    public override void Serialize(XElement xml) { }

    public override void Deserialize(XElement xml, LevelGoalInfo info) { }

    /// <summary>
    /// Sends a copy of the freed bear's picture, at the picture's place and size on screen, to the counter; on
    /// arrival the counter shows the bears left. Without a flight template or a counter it is refreshed at once.
    /// </summary>
    public void CollectionEffect(GummyBear bear, SpriteRenderer icon)
    {
        var effect = collectionEffect.IsAlive() && _counter.IsAlive() ? Content.Emit(collectionEffect) : null;
        if (effect is null)
        {
            ForceUpdateCounters();
            return;
        }
        // Beside the board's folder, not in it: the board clips its contents to its cells, and the picture flies to the HUD.
        if (FieldAssistant.main is { } field) effect.Transform.SetParent(field.Transform, false);
        effect.Transform.ResetLocal();
        effect.Transform.Position = icon.Transform.Position;
        effect.SetIcon(icon.sprite);
        if (effect.icon.IsAlive())
        {
            effect.icon!.Transform.Rotation = icon.Transform.Rotation;
            effect.Transform.LocalScale = Vector3.One;
            var iconScale = icon.Transform.LossyScale;
            var ownScale = effect.icon.Transform.LossyScale;
            if (ownScale.X != 0f && ownScale.Y != 0f)
                effect.Transform.LocalScale = new Vector3(iconScale.X / ownScale.X, iconScale.Y / ownScale.Y, 1f);
        }
        effect.SetTarget(_counter!);
        effect.onReach = () =>
        {
            if (_counter.IsAlive()) ShowValue(_counter!);
        };
        effect.Play();
        // The copy keeps the freed picture's look: no pop-up as it leaves.
        effect.animator?.Stop("OnAwake");
    }
}
