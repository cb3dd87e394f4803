using System.Collections;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// What the two big blocks share: they cover a 2x2 square, and a chip destroyed by a match (or a strike aimed at it)
/// in a cell beside the square (<see cref="_hitterSlots"/>) reaches them through <see cref="OnContentDestroyed"/>.
/// </summary>
public abstract class NeighbourHitBlock : IBigBlock
{
    /// <summary>The distinct straight neighbours of the covered cells, the covered cells left out.</summary>
    [Runtime] public List<Slot> _hitterSlots = new();

    protected internal override void Initialize()
    {
        base.Initialize();
        Project.onSlotContentPrepareToDestroy.Add(OnContentDestroyed);
    }

    protected internal override void OnKill()
    {
        Project.onSlotContentPrepareToDestroy.Remove(OnContentDestroyed);
        base.OnKill();
    }

    /// <summary>A content about to be destroyed somewhere on the board.</summary>
    public abstract void OnContentDestroyed(ISlotContent content);

    /// <summary>A chip in one of the cells beside the block, destroyed by a match or aimed at.</summary>
    protected bool IsHurtBy(ISlotContent destroyed)
    {
        var reason = destroyed.context?.reason;
        if (reason != HitReason.Matching && reason != HitReason.Target) return false;
        return destroyed is IChip && destroyed.slot.IsAlive() && _hitterSlots.ContainsRef(destroyed.slot!);
    }

    public virtual void OnSetup(Slot slot)
    {
        _hitterSlots = new List<Slot>();
        foreach (var cell in slots)
            foreach (var side in new[] { Side.Right, Side.Top, Side.Left, Side.Bottom })
                if (cell[side] is { } near && near.IsAlive() && !slots.ContainsRef(near) && !_hitterSlots.ContainsRef(near)) _hitterSlots.Add(near);
    }
}

/// <summary>
/// The big pinata: a 2x2 block of layers (6 when the level gives none) that holds its cells' gravity. Every hit on
/// one of its cells takes a layer (a blast over several of its cells one per cell); matches beside it take one layer
/// a turn at most. When it breaks its cells fall again and it leaves two fireworks in two of its cells.
/// </summary>
public class BigPinata : NeighbourHitBlock, INeedToBeSetup, ILayered, IDestroyable
{
    public const int defaultLayer = 6;

    /// <summary>One picture per layer, the first for layer 1.</summary>
    public List<SceneObject> _layersObjects = new();

    [Runtime] int _layer = defaultLayer;
    /// <summary>A match beside it has hurt it this turn.</summary>
    [Runtime] public bool _burnMove;
    [Runtime] readonly List<Slot> _held = new();

    /// <summary>The cells where its fireworks went.</summary>
    [Runtime] public readonly List<Slot> fireworkCells = new();

    public int Layer
    {
        get => _layer;
        set => _layer = value;
    }

    public int destroyReward => 3;

    public int DestroyLayerReward => 1;

    public int GetDefaultLayer() => defaultLayer;

    public int GetLayerCount() => _layersObjects.Count;

    protected internal override void Initialize()
    {
        base.Initialize();
        Project.onStartWaitingNextMove.Add(NewMove);
    }

    protected internal override void OnKill()
    {
        Project.onStartWaitingNextMove.Remove(NewMove);
        ReleaseGravity();
        base.OnKill();
    }

    public void NewMove() => _burnMove = false;

    public override void OnContentDestroyed(ISlotContent content)
    {
        if (_burnMove || !IsHurtBy(content) || !slot.IsAlive()) return;
        _burnMove = true;
        slot!.HitAndScore();
    }

    public override int Hit(HitContext? context, bool full)
    {
        animator?.Play("Hit");
        sound?.Play("Hit");
        return base.Hit(context, full);
    }

    public void OnChangeLayer(int layer)
    {
        sound?.Play("LayerDown");
        animator?.Play("LayerDown");
        SetLayerObject(layer);
    }

    /// <summary>Hides every picture, then shows the one of the layer (the top one for more layers than pictures).</summary>
    public void SetLayerObject(int layer)
    {
        foreach (var picture in _layersObjects)
            if (picture.IsAlive()) picture.SetActive(false);
        if (layer >= 1 && _layersObjects.Count > 0 && _layersObjects[Math.Min(layer, _layersObjects.Count) - 1] is { } shown && shown.IsAlive())
            shown.SetActive(true);
    }

    public void OnSetupByContentInfo(Slot slot, SlotContent info)
    {
        int layer = info["layer"].Int;
        _layer = layer <= 0 ? defaultLayer : layer;
        foreach (var cell in slots)
            if (cell.IsAlive() && !_held.ContainsRef(cell))
            {
                cell.gravity = false;
                _held.Add(cell);
            }
        SetLayerObject(_layer);
        OnSetup(slot);
    }

    void ReleaseGravity()
    {
        foreach (var cell in _held)
            if (cell.IsAlive()) cell.gravity = true;
        _held.Clear();
    }

    public IEnumerator Destroying()
    {
        OnChangeLayer(0);
        ReleaseGravity();
        GenerateBomb();
        yield break;
    }

    /// <summary>
    /// Two fireworks in two different covered cells: the first in one drawn at random, the second in another one
    /// drawn at random among those without a chip when there are such, else among the rest.
    /// </summary>
    public void GenerateBomb()
    {
        var firework = Content.GetTemplate<IChip>("Firework");
        if (firework is null || !FieldAssistant.main.IsAlive()) return;
        var cells = slots.Where(c => c.IsAlive()).ToList();
        if (cells.Count == 0) return;
        var first = cells[HostRandom.Range(0, cells.Count)];
        Place(firework, first);
        cells.RemoveRef(first);
        if (cells.Count == 0) return;
        var empty = cells.Where(c => !c.chip.IsAlive()).ToList();
        var pool = empty.Count > 0 ? empty : cells;
        Place(firework, pool[HostRandom.Range(0, pool.Count)]);
    }

    void Place(IChip firework, Slot cell)
    {
        if (FieldAssistant.main!.Add(firework, cell, ItemColor.Unknown, false) is not null) fireworkCells.Add(cell);
    }

    public override void Serialize(XElement element) => LayerRecord.Write(element, _layer);

    public override void Deserialize(XElement element, SlotContent info) => LayerRecord.ReadSnapshot(element, info);
}

/// <summary>
/// The shell: a 2x2 block that can't be destroyed. Every hit on it and every match beside it sends a pearl (its
/// reference chip) flying from its mouth to a random plain chip elsewhere on the board, which the pearl replaces.
/// It does not hold its cells' gravity.
/// </summary>
public class Shell : NeighbourHitBlock, INeedToBeSetup
{
    public StrikeEffect? nodeEffect;
    /// <summary>The point the pearl flies from.</summary>
    public SceneObject? emitter;
    /// <summary>The chip it sends.</summary>
    public IChip? reference;

    /// <summary>The cells its pearls were sent to, in order.</summary>
    [Runtime] public readonly List<Slot> sentTo = new();

    public override void OnContentDestroyed(ISlotContent content)
    {
        if (IsHurtBy(content) && slot.IsAlive()) slot!.HitAndScore();
    }

    public override int Hit(HitContext? context, bool full)
    {
        if (!isActiveContent) return 0;
        animator?.Play("Hit");
        sound?.Play("Hit");
        EditPearl();
        return base.Hit(context, full);
    }

    /// <summary>Sends the reference chip to a random active plain chip that is not being destroyed; nothing without one.</summary>
    public void EditPearl()
    {
        if (!reference.IsAlive()) return;
        var chips = new List<Slot>();
        foreach (var cell in Slot.allActive.Values)
            if (cell.GetCurrentContent() is IChip chip && chip is IDefaultSlotContent && chip.IsAlive() && !chip.destroying) chips.Add(cell);
        if (chips.Count == 0) return;
        var target = chips[HostRandom.Range(0, chips.Count)];
        sentTo.Add(target);
        var pearl = reference!;
        void Arrive()
        {
            if (target.IsAlive() && FieldAssistant.main.IsAlive()) FieldAssistant.main!.Add(pearl, target, ItemColor.Unknown, false);
        }
        var effect = nodeEffect.IsAlive() && emitter.IsAlive() ? Content.Emit(nodeEffect) : null;
        if (effect is null)
        {
            Arrive();
            return;
        }
        if (FieldAssistant.main is { } field && field.sceneFolder.IsAlive())
        {
            effect.Transform.SetParent(field.sceneFolder!.Transform, false);
            effect.Transform.ResetLocal();
        }
        effect.Transform.Position = emitter!.Transform.Position;
        effect.SetTarget(target.SceneObject);
        effect.onReach = Arrive;
        effect.Play();
    }

    public void OnSetupByContentInfo(Slot slot, SlotContent info) => OnSetup(slot);

    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }
}
