using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The HUD panel of the goal counters: when the level's field is built it is given one counter per goal target
/// (<see cref="SetTargets"/>), in the order of the session's goals, and its layout lines them up. The panel that
/// woke last is the current one.
/// </summary>
public class TargetPanel : Component
{
    sealed class Current { public TargetPanel? panel; }
    static readonly PerWorld<Current> _current = new(static () => new Current());

    /// <summary>The HUD panel that woke last, or null.</summary>
    public static TargetPanel? CurrentTargetPanel => _current.Value.panel.IsAlive() ? _current.Value.panel : null;

    protected internal override void Awake() => _current.Value.panel = this;

    /// <summary>Replaces the panel's counters with those of <see cref="EmitCounters"/>.</summary>
    public void SetTargets()
    {
        // Out of the panel at once: the destroy itself waits for the end of the frame.
        foreach (var child in Transform.Children.ToArray())
        {
            child.SetParent(null, false);
            World.Destroy(child.SceneObject);
        }
        foreach (var counter in EmitCounters())
        {
            counter.Transform.SetParent(Transform, false);
            counter.Transform.LocalPosition = Vector3.Zero;
            counter.Transform.LocalScale = Vector3.One;
            counter.SceneObject.SetActive(true);
        }
    }

    /// <summary>The running session's live counters, each subscribed to its goal and showing its first value.</summary>
    public virtual List<TargetCounter> EmitCounters()
    {
        var list = new List<TargetCounter>();
        var session = SessionInfo.current;
        if (session is null) return list;
        foreach (var goal in session.goals)
        {
            if (!goal.IsAlive()) continue;
            foreach (var counter in goal.GetCurrentCounters(session))
            {
                goal.SubsribeToUpdate(counter);
                list.Add(counter);
            }
            goal.ForceUpdateCounters();
        }
        return list;
    }
}

/// <summary>
/// The goal counters of a popup: what the level file asks for (Target), every goal done (Complete) or the running
/// session's state (Current). Given a design (<see cref="SetTargets(LevelDesign?)"/>) it lays out that level's
/// goals; without one it shows the design selected to play. It never becomes the HUD's current panel.
/// </summary>
public class TargetPanelPreview : TargetPanel
{
    public PreviewType type = PreviewType.Target;

    /// <summary>The level shown; null: the design selected to play.</summary>
    [Runtime] public LevelDesign? design;

    protected internal override void Awake() => SetTargets();

    /// <summary>Lays out the goals of the design (null: the design selected to play).</summary>
    public void SetTargets(LevelDesign? levelDesign)
    {
        design = levelDesign;
        SetTargets();
    }

    public override List<TargetCounter> EmitCounters()
    {
        var list = new List<TargetCounter>();
        var shown = design ?? LevelDesign.selected;
        if (shown is null) return list;
        var session = SessionInfo.current;
        IEnumerable<ILevelGoal?> goals = type == PreviewType.Current
            ? session is { isPlaying: true } ? session.goals : Enumerable.Empty<ILevelGoal>()
            : shown.goals.Select(g => Content.GetTemplate<ILevelGoal>(g.goalTemplate ?? ""));
        foreach (var goal in goals)
        {
            if (goal is null) continue;
            // The design's entry of the goal's template: for a live goal, the template it was copied from.
            var info = shown.goals.FirstOrDefault(g => g.goalTemplate == goal.Name);
            if (info is null) continue;
            var template = goal.SceneObject.IsTemplate ? goal : Content.GetTemplate<ILevelGoal>(goal.Name);
            if (template is null) continue;
            list.AddRange(template.GetPreviewCounters(type == PreviewType.Current ? goal : null, shown, info, type));
        }
        return list;
    }
}

/// <summary>
/// The picture that flies from a destroyed goal content (or from the HUD, for a bonus bomb) to its target: a
/// counter of the HUD's overlay canvas, followed on the screen, or a board cell.
/// </summary>
public class CollectionEffect : NodeEffect
{
    /// <summary>The picture it shows.</summary>
    public SpriteRenderer? icon;

    /// <summary>A HUD element to fly to, followed through the screen.</summary>
    [Runtime] public Transform? uiTarget;

    /// <summary>Shows the item's picture: the colour picture of the icon's colour setter for a real colour, else the item's first picture.</summary>
    public void SetItem(SceneObject? item, ItemColor color)
    {
        if (!icon.IsAlive()) return;
        if (ItemColorUtils.IsPhysicalColor(color) && icon!.GetComponent<SetSpriteColor>() is { } setter && setter.GetSprite(color) is { } coloured)
        {
            icon.sprite = coloured;
            return;
        }
        if (item is null) return;
        var renderer = item.GetComponentInChildren<SpriteRenderer>(true);
        if (renderer is not null && renderer.sprite is not null) icon!.sprite = renderer.sprite;
    }

    public void SetIcon(Sprite? sprite)
    {
        if (icon.IsAlive()) icon!.sprite = sprite;
    }

    public void SetOrder(int n)
    {
        if (icon.IsAlive()) icon!.sortingOrder += n;
    }

    /// <summary>Aims at a counter: its node target, on the screen.</summary>
    public void SetTarget(TargetCounter counter)
    {
        uiTarget = counter.nodeTarget;
        targetPosition = WorldOf(uiTarget);
    }

    public override Vector3 GetNewPosition(Vector3 target)
    {
        if (uiTarget.IsAlive())
        {
            targetPosition = WorldOf(uiTarget!);
            target = targetPosition;
        }
        return base.GetNewPosition(target);
    }

    /// <summary>The world point under a HUD element (overlay canvases are laid out in screen pixels).</summary>
    internal static Vector3 WorldOf(Transform ui)
    {
        var camera = GameCamera.camera;
        var p = ui.Position;
        if (camera is null) return new Vector3(p.X, p.Y, 0f);
        var canvas = ui.SceneObject.GetComponentInParent<Canvas>()?.rootCanvas;
        var screen = canvas is null ? new Vector2(p.X, p.Y) : canvas.WorldToScreen(p);
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector3(world.X, world.Y, 0f);
    }
}
