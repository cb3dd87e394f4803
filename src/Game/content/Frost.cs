using System.Collections;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// A one-hit block over a chip that spreads: a match next to it destroys it, and after every move in which no frost
/// was destroyed it grows onto one more chip beside it (<see cref="FrostReaction"/>). All frost of the board is
/// drawn as one region (<see cref="Renderer"/>), so neighbouring frost merges into one frozen area with one outline.
/// </summary>
public sealed class Frost : IBlock, IDestroyable, INeedToBeSetup
{
    /// <summary>The template of the region every frost shares.</summary>
    public SlotRenderer? _slotRenderer;

    sealed class Shared
    {
        public SlotRenderer? renderer;
        public bool crushed;
    }

    static readonly PerWorld<Shared> _shared = new(static () => new Shared());

    /// <summary>The region of all frost, made by the first frost that needs it; it dies with the field.</summary>
    public static SlotRenderer? Renderer => _shared.Value.renderer.IsAlive() ? _shared.Value.renderer : null;

    /// <summary>Set whenever a frost is destroyed; the growth after the move clears it instead of growing.</summary>
    public static bool Crushed
    {
        get => _shared.Value.crushed;
        set => _shared.Value.crushed = value;
    }

    /// <summary>Forgets the last level's frost: its crush and its region. Called when a field is built.</summary>
    public static void ResetLevel()
    {
        var shared = _shared.Value;
        shared.crushed = false;
        shared.renderer = null;
    }

    [Runtime] readonly GravityHold _hold = new();

    public int destroyReward => 1;

    protected internal override void Initialize()
    {
        base.Initialize();
        Project.onSlotContentPrepareToDestroy.Add(OnChipDestroyed);
    }

    protected internal override void OnKill()
    {
        Project.onSlotContentPrepareToDestroy.Remove(OnChipDestroyed);
        _hold.Release();
        base.OnKill();
    }

    /// <summary>A chip destroyed by a match beside the frost (four-side distance at most 1) destroys it.</summary>
    public void OnChipDestroyed(ISlotContent content)
    {
        if (destroying || ReferenceEquals(content, this)) return;
        if (AdjacentMatch.Hurts(this, content, targets: false)) slot!.HitAndScore();
    }

    public void OnSetupByContentInfo(Slot slot, SlotContent info)
    {
        _hold.Take(slot);
        EmitRenderer();
    }

    public void OnSetup(Slot slot)
    {
        _hold.Take(slot);
        StartRoutine(Creation());
    }

    /// <summary>Waits for the appearance, then draws the region with the new frost.</summary>
    IEnumerator Creation()
    {
        while (animator is not null && animator.IsPlaying()) yield return null;
        Rebuild();
    }

    /// <summary>
    /// Makes the shared region when there is none, under the field's folder, drawn over the cells of the level file
    /// that hold this frost (from the last record to the first).
    /// </summary>
    public void EmitRenderer()
    {
        var shared = _shared.Value;
        if (shared.renderer.IsAlive() || !_slotRenderer.IsAlive()) return;
        var renderer = Content.Emit(_slotRenderer);
        if (renderer is null) return;
        shared.renderer = renderer;
        if (FieldAssistant.main?.sceneFolder is { } folder && folder.IsAlive())
            renderer.Transform.SetParent(folder.Transform, false);
        renderer.Transform.ResetLocal();
        var cells = new List<int2>();
        if (SessionInfo.current is { } session)
        {
            var slots = session.design.slots;
            for (int i = slots.Count - 1; i >= 0; i--)
                if (slots[i].content.Any(c => c.type == SlotContent.Type.Block && c.name == Name))
                    cells.Add(slots[i].position.GetClone());
        }
        renderer.Rebuild(cells);
    }

    /// <summary>Redraws the region over every live frost not being destroyed.</summary>
    public void Rebuild()
    {
        EmitRenderer();
        var renderer = Renderer;
        if (renderer is null) return;
        var cells = new List<int2>();
        foreach (var frost in ILiveContent.GetAll<Frost>())
            if (frost.IsAlive() && !frost.destroying && frost.slot.IsAlive())
                cells.Add(frost.slot!.position.GetClone());
        renderer.Rebuild(cells);
    }

    public IEnumerator Destroying()
    {
        Crushed = true;
        _hold.Release();
        Rebuild();
        sound?.Play("Destroying");
        if (animator is not null) yield return animator.PlayAndWait("Destroying");
    }

    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }
}

/// <summary>
/// The frost's growth after each move: nothing after a move that destroyed frost; otherwise one new frost on a
/// random chip straight beside the frost of the active area (a cell without a block, not frost itself). It takes
/// part only in the levels that start with frost: no other level ever has any, and an idle reaction would still cost
/// every move a pass of the reaction stage.
/// </summary>
public sealed class FrostReaction : Reaction
{
    public override int GetPriority() => 1;

    public override ReactionType GetReactionType() => ReactionType.Move;

    public override bool IsSuitable()
    {
        var session = SessionInfo.current;
        if (session is null) return true;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var template in Content.GetTemplateList<Frost>() ?? new List<Frost>())
            names.Add(template.Name);
        foreach (var cell in session.design.slots)
            foreach (var record in cell.content)
                if (names.Contains(record.name)) return true;
        return false;
    }

    public override IEnumerator React()
    {
        if (Frost.Crushed)
        {
            Frost.Crushed = false;
            yield break;
        }
        var frozen = new List<Slot>();
        foreach (var cell in Slot.allActive.Values)
            if (cell.IsAlive() && cell.GetCurrentContent() is Frost) frozen.Add(cell);
        if (frozen.Count == 0) yield break;

        var candidates = new List<Slot>();
        foreach (var cell in frozen)
            foreach (var (side, near) in cell.nearSlot)
            {
                if (!Utils.IsStraight(side) || near is null || !near.IsAlive() || !near.isActiveSlot) continue;
                if (near.block.IsAlive() || !near.chip.IsAlive() || near.GetCurrentContent() is Frost) continue;
                if (!candidates.ContainsRef(near)) candidates.Add(near);
            }
        if (candidates.Count == 0) yield break;

        var field = FieldAssistant.main;
        if (field is null) yield break;
        field.Add<Frost>(Utils.GetRandom(candidates), ItemColor.Unknown);
        yield return ReactionResult.Gravity;
    }
}
