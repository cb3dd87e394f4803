using System.Collections;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// A shell fixed in its cell that nothing destroys: matches beside it take its layers, and each time the last one
/// goes it throws a pearl onto a plain chip where the pearl makes no line at once, then grows its layers back. A
/// full hit throws a pearl at once. With no such chip on the board the pearl goal is counted down instead.
/// </summary>
public class ShellChip : IChip, ILayered, INeedToBeSetup
{
    public const string addPearlClip = "AddPearl";

    /// <summary>The pearl's flight (optional: without it, or without <see cref="_emitter"/>, the pearl appears at once).</summary>
    public StrikeEffect? _nodeEffect;
    public SceneObject? _emitter;

    /// <summary>The pearl template.</summary>
    public IChip? _reference;

    /// <summary>The picture of each layer, the first for layer 1; their number is the shell's layers.</summary>
    public List<SceneObject> _layersObjects = new();

    /// <summary>The pearl shown in the open shell, hidden when a pearl lands.</summary>
    public SceneObject? _extraAnimationLayer;

    [Runtime] int _layer = 2;
    [Runtime] bool _animated;
    [Runtime] int _waitCount;

    public int Layer
    {
        get => _layer;
        set => _layer = value;
    }

    /// <summary>Pearls owed while the throw clip plays.</summary>
    public int WaitCount => _waitCount;

    public int GetLayerCount() => _layersObjects.Count;

    public int GetDefaultLayer() => 2;

    public int DestroyLayerReward => 0;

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

    public override IEnumerable<string> GetAnimationNames() { yield return "Hit"; }

    public override IEnumerable<string> GetSoundNames() { yield return "Hit"; }

    public void OnContentDestroyed(ISlotContent content)
    {
        if (!slot.IsAlive() || slot!.block.IsAlive()) return;
        if (AdjacentMatch.Hurts(this, content, targets: true)) slot.HitAndScore();
    }

    public override int Hit(HitContext? context, bool full)
    {
        if (full) AddPearl();
        int result = base.Hit(context, full);
        if (_layer != 0) return result;
        _layer = Math.Max(1, GetLayerCount());
        if (_animated)
        {
            _waitCount += 1;
            if (_waitCount == 1) StartRoutine(WaitForAddPearl());
        }
        else StartRoutine(AddPearlAnimation());
        return result;
    }

    public void OnSetupByContentInfo(Slot slot, SlotContent info)
    {
        _layer = LayerRecord.Read(this, slot, info, Math.Min(GetDefaultLayer(), Math.Max(1, GetLayerCount())), Math.Max(1, GetLayerCount()));
        slot.gravity = false;
        SetLayerObject(_layer);
    }

    public void OnSetup(Slot slot) { }

    public void SetLayerObject(int layer)
    {
        foreach (var picture in _layersObjects)
            if (picture.IsAlive() && picture.GetComponent<SpriteRenderer>() is { } renderer) renderer.color = Color.white;
        LayerRecord.Show(_layersObjects, layer);
    }

    public void OnChangeLayer(int layer)
    {
        animator?.Play("Hit");
        sound?.Play("Hit");
        SetLayerObject(layer);
    }

    static bool Waiting() => SessionInfo.current?.rule is { } rule && rule.IsAlive() && rule.GetMode() == PlayingMode.Wait;

    IEnumerator AddPearlAnimation()
    {
        _animated = true;
        if (_extraAnimationLayer.IsAlive()) _extraAnimationLayer!.SetActive(true);
        if (animator is not null)
        {
            animator.Play(addPearlClip);
            while (animator.IsPlaying(addPearlClip)) yield return null;
        }
        _animated = false;
        while (!Waiting()) yield return null;
        AddPearl();
        SetLayerObject(_layer);
    }

    IEnumerator WaitForAddPearl()
    {
        while (!Waiting()) yield return null;
        int owed = _waitCount;
        for (int i = 0; i < owed; i++)
        {
            _waitCount -= 1;
            AddPearl();
        }
    }

    /// <summary>Throws one pearl onto a fitting plain chip, or counts the pearl goal down when none fits.</summary>
    public void AddPearl()
    {
        var candidates = Slot.allActive.Values.Where(c => c.IsAlive() && !c.block.IsAlive() && c.chip is SimpleChip chip
            && chip.IsAlive() && !chip.destroying && !CheckSlotForCombo(c)).ToList();
        var field = FieldAssistant.main;
        if (candidates.Count == 0 || field is null || !_reference.IsAlive())
        {
            foreach (var goal in SessionInfo.current?.goals ?? new List<ILevelGoal>())
                if (goal is CollectionGoal { target: Pearl } collection && goal.IsAlive()) collection.CounterSub(1);
            return;
        }
        var target = candidates[HostRandom.Range(0, candidates.Count)];
        var flight = _nodeEffect.IsAlive() && _emitter.IsAlive() ? Content.Emit(_nodeEffect) : null;
        if (flight is not null)
        {
            if (field.sceneFolder.IsAlive()) flight.Transform.SetParent(field.sceneFolder!.Transform, false);
            flight.Transform.ResetLocal();
            flight.Transform.Position = _emitter!.Transform.Position;
            flight.SetTarget(target.SceneObject);
            var reference = _reference;
            flight.onReach = () =>
            {
                if (_extraAnimationLayer.IsAlive()) _extraAnimationLayer!.SetActive(false);
                if (target.IsAlive() && target.chip is SimpleChip { destroying: false }) field.Add(reference, target, ItemColor.Universal, false);
            };
            flight.Play();
        }
        else
        {
            if (_extraAnimationLayer.IsAlive()) _extraAnimationLayer!.SetActive(false);
            field.Add(_reference, target, ItemColor.Unknown, false);
        }
        if (SessionInfo.current?.rule is { } rule && rule.IsAlive() && rule.GetMode() == PlayingMode.Wait) rule.SetMode(PlayingMode.Matching);
    }

    /// <summary>Whether a pearl (which matches every colour) in the cell would line up at once.</summary>
    public static bool CheckSlotForCombo(Slot cell)
    {
        foreach (var side in Utils.straightSides)
        {
            var a = cell[side];
            var b = a?[side];
            if (a is null || b is null) continue;
            var ca = ColorOf(a);
            var cb = ColorOf(b);
            if (ca is null || cb is null) continue;
            if (CheckColorsForCombo(ca.Value, cb.Value)) return true;
            var c = cell[Utils.MirrorSide(side)];
            if (c is not null && ColorOf(c) is { } cc && CheckColorsForCombo(ca.Value, cc)) return true;
        }
        return false;
    }

    static ItemColor? ColorOf(Slot cell) => cell.chip is { } chip && chip.IsAlive() && chip.colored is { } colored ? colored.color : null;

    public static bool CheckColorsForCombo(ItemColor first, ItemColor second)
    {
        if (first is ItemColor.Unknown or ItemColor.Uncolored || second is ItemColor.Unknown or ItemColor.Uncolored) return false;
        return first == ItemColor.Universal || second == ItemColor.Universal || first == second;
    }

    public override void Serialize(XElement element) => LayerRecord.Write(element, _layer);

    public override void Deserialize(XElement element, SlotContent info) => LayerRecord.ReadSnapshot(element, info);
}

/// <summary>
/// A chip that only fills space: nothing hits, pushes, moves or destroys it. The blockers of one template are drawn
/// as one outlined area; each shows one of its tile variants and stretches its back tile toward the blockers of its
/// own template beside it.
/// </summary>
public class UndeadBlocker : IChip, INeedToBeSetup
{
    public SceneObject? _backTile;
    public List<SceneObject> _rndTile = new();
    public SlotRenderer? _slotRenderer;

    sealed class Areas
    {
        public readonly Dictionary<string, SlotRenderer> renderers = new();
        public readonly Dictionary<string, HashSet<int2>> cells = new();
    }

    static readonly PerWorld<Areas> _areas = new(static () => new Areas());

    /// <summary>The variant shown, once set up.</summary>
    [Runtime] public int variant = -1;

    /// <summary>Forgets the areas of the last field. Called when a field is removed.</summary>
    public static void ResetLevel()
    {
        var areas = _areas.Value;
        areas.renderers.Clear();
        areas.cells.Clear();
    }

    /// <summary>The cells of the level file holding blockers of the template (empty before its first blocker is set up).</summary>
    public static IReadOnlyCollection<int2> AreaOf(string templateName) =>
        _areas.Value.cells.TryGetValue(templateName, out var set) ? set : (IReadOnlyCollection<int2>)Array.Empty<int2>();

    /// <summary>The area renderer of the template's blockers, once the first is set up.</summary>
    public static SlotRenderer? RendererOf(string templateName) =>
        _areas.Value.renderers.TryGetValue(templateName, out var renderer) && renderer.IsAlive() ? renderer : null;

    public override int Hit(HitContext? context, bool full) => 0;

    public void OnSetupByContentInfo(Slot slot, SlotContent info)
    {
        slot.gravity = false;
        var areas = _areas.Value;
        if (!areas.cells.ContainsKey(Name) || (areas.renderers.TryGetValue(Name, out var old) && !old.IsAlive()))
        {
            var cells = new HashSet<int2>();
            var ordered = new List<int2>();
            if (SessionInfo.current is { } session)
            {
                var slots = session.design.slots;
                for (int i = slots.Count - 1; i >= 0; i--)
                    if (slots[i].content.Any(c => c.type == SlotContent.Type.Chip && c.name == Name) && cells.Add(slots[i].position.GetClone()))
                        ordered.Add(slots[i].position.GetClone());
            }
            areas.cells[Name] = cells;
            var renderer = _slotRenderer.IsAlive() ? Content.Emit(_slotRenderer) : null;
            if (renderer is not null)
            {
                if (FieldAssistant.main?.sceneFolder is { } folder && folder.IsAlive()) renderer.Transform.SetParent(folder.Transform, false);
                renderer.Transform.ResetLocal();
                renderer.Rebuild(ordered);
                areas.renderers[Name] = renderer;
            }
        }
        OnSetup(slot);
    }

    public void OnSetup(Slot slot)
    {
        if (_rndTile.Count > 0)
        {
            variant = HostRandom.Range(0, _rndTile.Count);
            for (int i = 0; i < _rndTile.Count; i++) LayerRecord.SetActive(_rndTile[i], i == variant);
        }
        if (!_backTile.IsAlive()) return;
        var own = AreaOf(Name);
        var t = _backTile!.Transform;
        var position = t.LocalPosition;
        var scale = t.LocalScale;
        void Stretch(int dx, int dy)
        {
            if (!own.Contains(new int2(slot.position.x + dx, slot.position.y + dy))) return;
            position += new System.Numerics.Vector3(dx * 0.31f, dy * 0.31f, 0f);
            if (dx != 0) scale.X += 0.13f;
            else scale.Y += 0.13f;
        }
        Stretch(0, -1);
        Stretch(0, 1);
        Stretch(-1, 0);
        Stretch(1, 0);
        t.LocalPosition = position;
        t.LocalScale = scale;
    }

    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }
}
