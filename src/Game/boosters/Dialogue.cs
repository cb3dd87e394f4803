using System.Collections;
using System.Xml;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// The tutorial extension of a level and the shared container of every on-board hint. As an extension it reads
/// the script in its level parameter "actions" while the field is built and, once the level is created, runs the
/// steps one after the other, the swap rule's swaps and double taps locked unless a step opens them, then removes
/// itself. Other hints borrow a container for its dimming overlay and its UI root without a script.
/// A tutorial may stop for bad data; the level always plays on.
/// </summary>
public sealed class Dialogue : ILevelExtension, IAnimated
{
    public const string parameterName = "actions";

    /// <summary>The dimming overlay over the board.</summary>
    public SceneObject? _overlay;
    [Runtime] public ContentAnimator? animator;
    /// <summary>The parsed script; none once it has finished.</summary>
    [Runtime] public List<ActionInfo>? actions;
    /// <summary>The screen UI root, parent of bubbles and characters.</summary>
    public SceneObject? uiRoot;

    /// <summary>The runner is between locking the rule and unlocking it.</summary>
    [Runtime] public bool running;

    public IEnumerable<string> GetAnimationNames()
    {
        yield return "Show";
        yield return "Hide";
    }

    protected internal override void Initialize()
    {
        base.Initialize();
        animator = GetComponent<ContentAnimator>();
        ComponentProvider.Instance?.RegisterComponent(typeof(Dialogue), this);
    }

    public override void Setup(LevelExtensionInfo info)
    {
        animator = GetComponent<ContentAnimator>();
        actions = GetActionList(info, LevelName());
        PrepareUIRoot(this);
        if (uiRoot.IsAlive()) uiRoot!.SetActive(false);
        foreach (var step in actions) step.OnDialogueCreated();
        Project.onLevelCreate.Add(Show);
    }

    static string LevelName() => SessionInfo.current is { } s ? "level " + s.design.number : "the level";

    /// <summary>The UI root draws through the field camera.</summary>
    static void PrepareUIRoot(Dialogue dialogue)
    {
        if (dialogue.uiRoot?.GetComponent<Canvas>() is { } canvas && GameCamera.camera is { } camera)
            canvas.worldCamera = camera;
    }

    /// <summary>The script of an extension entry: every step that reads, in document order; never fails.</summary>
    /// <param name="level">names the level in the warnings about steps left out</param>
    public static List<ActionInfo> GetActionList(LevelExtensionInfo info, string level = "the level") =>
        GetActionList(info, level, static message => Log.Warning(message));

    /// <summary>The script's steps; each problem found on the way goes to the report.</summary>
    public static List<ActionInfo> GetActionList(LevelExtensionInfo info, string level, Action<string> report)
    {
        var list = new List<ActionInfo>();
        var parameter = GetActionParameter(info);
        XDocument document;
        if (string.IsNullOrWhiteSpace(parameter.Text)) return list;
        try
        {
            document = BoundedXml.Parse(parameter.Text);
        }
        catch (XmlException e)
        {
            report($"{level}: the tutorial script is not XML (line {e.LineNumber}, position {e.LinePosition}); the level plays without it.");
            return list;
        }
        if (document.Root is null) return list;
        foreach (var child in document.Root.Elements())
        {
            if (ActionInfo.Parse(child, out var problem) is { } step) list.Add(step);
            else report($"{level}: tutorial step {list.Count + 1}: {problem}; the steps around it still run.");
        }
        return list;
    }

    /// <summary>
    /// What the level checker reports of a tutorial entry: steps that do not read, a script under a rule other than
    /// the swap rule, and cells the steps name that are not on the board.
    /// </summary>
    public static List<string> Problems(LevelDesign design, LevelExtensionInfo info)
    {
        var problems = new List<string>();
        var copy = info.Clone();
        var steps = GetActionList(copy, "the tutorial", problems.Add);
        if (steps.Count > 0 && design.type != "MatchThreeSwapRule")
            problems.Add("the tutorial script needs the swap rule, and the level plays under " + (design.type ?? "no rule"));
        var cells = new HashSet<int2>(design.slots.Select(static s => s.position));
        foreach (var step in steps)
        {
            var named = step switch
            {
                ActionArrow a => a.Slots,
                ActionHelper h => h.slots,
                ActionHighlightSlots l => l.slots,
                ActionLimitInteraction l => l.slots,
                ActionAddBomb b => b.slots,
                _ => new List<int2>(),
            };
            foreach (var cell in named)
                if (!cells.Contains(cell)) problems.Add($"the tutorial step \"{step}\" names {cell}, which is no cell of the board");
        }
        return problems;
    }

    /// <summary>The entry's first level parameter named "actions"; one is added (empty) when there is none.</summary>
    public static LevelParameter GetActionParameter(LevelExtensionInfo info)
    {
        foreach (var parameter in info.levelParameters)
            if (parameter.name == parameterName) return parameter;
        var added = new LevelParameter(parameterName);
        info.levelParameters.Add(added);
        return added;
    }

    /// <summary>Starts the runner; listens to the level-created event.</summary>
    public void Show()
    {
        Project.onLevelCreate.Remove(Show);
        if (!this.IsAlive()) return;
        StartRoutine(Showing());
    }

    public void ShowOverlay()
    {
        if (_overlay.IsAlive()) _overlay!.SetActive(true);
    }

    public void HideOverlay()
    {
        if (_overlay.IsAlive()) _overlay!.SetActive(false);
    }

    IEnumerator Showing()
    {
        var session = SessionInfo.current;
        if (session?.rule is not MatchThreeSwapRule rule)
        {
            // The steps talk to the swap rule's locks; under another rule the script would hold the board for good.
            if ((actions?.Count ?? 0) > 0)
                Log.Warning($"{LevelName()}: the tutorial script needs the swap rule, and this level plays under "
                            + $"{session?.rule?.GetType().Name ?? "no rule"}; the level plays without it.");
            Kill();
            yield break;
        }
        var steps = actions ?? new List<ActionInfo>();
        session.Tutorial = true;
        session.settings.allowsToSave = false;
        HideOverlay();
        // The template's "Show" brings the UI root in, and its "Hide" takes it away.
        if (animator is not null) yield return animator.PlayAndWait("Show");

        foreach (var step in steps) step.dialogue = this;
        foreach (var step in steps) step.OnDialogueStart();
        rule.LockDoubleClick(true);
        rule.LockSwap(true);
        running = true;
        foreach (var current in steps)
        {
            foreach (var step in steps) step.OnActionStart(current);
            yield return current.Logic();
            foreach (var step in steps) step.OnActionComplete(current);
        }
        if (rule.IsAlive())
        {
            rule.LockDoubleClick(false);
            rule.LockSwap(false);
        }
        running = false;
        Complete(steps);

        if (animator is not null) yield return animator.PlayAndWait("Hide");
        HideOverlay();
        session.Tutorial = false;
        session.settings.allowsToSave = true;
        Kill();
    }

    void Complete(List<ActionInfo> steps)
    {
        actions = null;
        foreach (var step in steps) step.OnDialogueComplete();
        TutorialBoosters.UnlockAll();
    }

    protected internal override void OnKill()
    {
        base.OnKill();
        Project.onLevelCreate.Remove(Show);
        if (actions is { } steps) Complete(steps);
    }

    // ---- the shared container of the other hints ----

    /// <summary>The single live container, or none.</summary>
    public static Dialogue? Live()
    {
        if (ComponentProvider.Instance?.GetCachedComponent(typeof(Dialogue)) is Dialogue cached && cached.IsAlive()) return cached;
        var found = World.Current.FindObjectOfType<Dialogue>(includeInactive: true);
        return found.IsAlive() ? found : null;
    }

    /// <summary>
    /// The single live container, or a new one spawned from the first template that carries one (without a script):
    /// its UI root drawn through the field camera and hidden. None when the game has no such template.
    /// </summary>
    public static Dialogue? Shared()
    {
        if (Live() is { } live) return live;
        if (Content.main is null || Content.GetTemplate<Dialogue>() is null) return null;
        var spawned = Content.Emit<Dialogue>();
        if (spawned is null) return null;
        PrepareUIRoot(spawned);
        spawned.HideOverlay();
        if (spawned.uiRoot.IsAlive()) spawned.uiRoot!.SetActive(false);
        return spawned;
    }
}
