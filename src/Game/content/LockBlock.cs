using System.Collections;
using System.Globalization;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// A layered lock over a coloured chip, made for chain levels: it takes its chip's colour, so a chain can run
/// through its cell. While the chain holds the lock's cell, every plain chip in the chain counts against the
/// lock's layers and the lock shows the layers that would remain; the chain's release takes one layer per plain
/// chip. A lock holds its cell's gravity until it is destroyed.
/// The life of one chain through it: pressed (follows the chain) -> the chain's release sets the pending damage
/// -> the chain's hit releases the press and takes the pending layers, one ordinary hit each.
/// A pending damage that no hit of the chain used stays for the lock's next hit of any kind.
/// </summary>
public class LockBlock : IBlock, ILayered, IColored, IDestroyable, INeedToBeSetup
{
    /// <summary>The picture mirrored for one-layer locks of side 0.</summary>
    public SpriteRenderer? _firstLayerSpriteRenderer;

    /// <summary>One picture per layer, the one-layer picture first.</summary>
    public List<SceneObject> _layersObjects = new();

    [Runtime] int _layer = 1;
    [Runtime] int _stack;
    [Runtime] bool _pressed;
    [Runtime] int _damage;
    [Runtime] int _lSide;
    /// <summary>Written to the snapshot; nothing sets it.</summary>
    [Runtime] ItemColor _color = default;

    readonly Action _onStackCountChanged;
    readonly Action<List<Slot>> _onReleaseStack;
    bool _listening;

    public LockBlock()
    {
        _onStackCountChanged = OnStackCountChanged;
        _onReleaseStack = OnReleaseStack;
    }

    /// <summary>The layers a chain's release left to take with the next hit.</summary>
    public int PendingDamage => _damage;

    /// <summary>The plain chips of the chain the lock follows.</summary>
    public int StackCount => _stack;

    public bool Pressed => _pressed;

    /// <summary>The side variant of the picture.</summary>
    public int LSide => _lSide;

    /// <summary>The layer whose picture shows (0: none).</summary>
    [Runtime] public int shownLayer;

    // ---- layers ----

    public int GetLayerCount() => _layersObjects.Count;

    public int GetDefaultLayer() => 1;

    public int Layer
    {
        get => _layer;
        set => _layer = value;
    }

    public int DestroyLayerReward => 1;

    public int destroyReward => 1;

    /// <summary>The colour of the chip under the lock; Uncolored over a chip without one.</summary>
    public ItemColor color
    {
        get => slot.IsAlive() && slot!.chip is { } chip && chip.IsAlive() && chip.colored is { } colored ? colored.color : ItemColor.Uncolored;
        set
        {
            if (slot.IsAlive() && slot!.chip is { } chip && chip.IsAlive() && chip.colored is { } colored) colored.color = value;
        }
    }

    public void OnSetupByContentInfo(Slot slot, SlotContent info)
    {
        _layer = LayerRecord.Read(this, slot, info, GetDefaultLayer(), _layersObjects.Count);
        _lSide = info["lside"].Int;
        SetLayerObject(_layer);
        slot.gravity = false;
        Repaint(this, color);
    }

    public void OnSetup(Slot slot) { }

    /// <summary>Shows the picture of the layer (none for 0); a one-layer lock of side 0 shows it mirrored.</summary>
    public void SetLayerObject(int layer)
    {
        foreach (var picture in _layersObjects)
            if (picture.IsAlive()) picture.SetActive(false);
        shownLayer = 0;
        if (layer <= 0 || _layersObjects.Count == 0) return;
        if (_firstLayerSpriteRenderer is not null) _firstLayerSpriteRenderer.flipX = layer == 1 && _lSide == 0;
        int index = Math.Min(layer, _layersObjects.Count) - 1;
        _layersObjects[index].SetActive(true);
        shownLayer = index + 1;
    }

    public void OnChangeLayer(int layer)
    {
        if (_pressed) OnUnpress();
        sound?.Play("LayerDown");
        animator?.Play("LayerDown");
        SetLayerObject(layer);
    }

    // ---- the chain ----

    public override void OnPress()
    {
        base.OnPress();
        _pressed = true;
        Listen(true);
    }

    public override void OnUnpress()
    {
        base.OnUnpress();
        _pressed = false;
        Listen(false);
        SetLayerObject(_layer);
    }

    void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on)
        {
            Project.onStackCountChanged.Add(_onStackCountChanged);
            Project.onReleaseStack.Add(_onReleaseStack);
        }
        else
        {
            Project.onStackCountChanged.Remove(_onStackCountChanged);
            Project.onReleaseStack.Remove(_onReleaseStack);
        }
    }

    /// <summary>Counts the plain chips of the chain and shows the layers that would remain.</summary>
    public void OnStackCountChanged()
    {
        if (!_pressed) return;
        _stack = SessionInfo.current?.rule is MatchChainRule chain ? PlainChips(chain.slot_stack) : 0;
        SetLayerObject(Math.Max(0, _layer - _stack));
        sound?.Play("StackChanged");
    }

    /// <summary>The chain's release: its plain chips become the damage of the next hit.</summary>
    public void OnReleaseStack(List<Slot> stack) => _damage = _pressed ? PlainChips(stack) : 0;

    /// <summary>The cells whose top content is exactly a plain chip (not a kin of it, not a covered one).</summary>
    static int PlainChips(List<Slot> cells)
    {
        int count = 0;
        foreach (var cell in cells)
            if (cell.IsAlive() && cell.GetCurrentType() == typeof(SimpleChip)) count++;
        return count;
    }

    /// <summary>With a pending damage, that many ordinary hits in one; else one.</summary>
    public override int Hit(HitContext? context, bool full)
    {
        if (_damage == 0) return base.Hit(context, full);
        int sum = 0;
        while (_damage > 0)
        {
            sum += base.Hit(context, full);
            _damage--;
        }
        return sum;
    }

    public override IEnumerable<string> GetSoundNames() => base.GetSoundNames().Append("StackChanged");

    public IEnumerator Destroying()
    {
        foreach (var picture in _layersObjects)
            if (picture.IsAlive()) picture.SetActive(false);
        shownLayer = 0;
        var cell = slot;
        if (cell.IsAlive())
        {
            // Off the cell's block stack (this lock is its top), and the cell's gravity back.
            if (ReferenceEquals(cell!.block, this)) cell.block = null;
            cell.gravity = true;
        }
        sound?.Play("Destroying");
        if (animator is null) yield break;
        animator.Play("Destroying");
        while (animator.IsPlaying("Destroying")) yield return null;
    }

    protected internal override void OnKill()
    {
        Listen(false);
        base.OnKill();
    }

    // ---- snapshot ----

    public override void Serialize(XElement element)
    {
        var inv = CultureInfo.InvariantCulture;
        element.SetAttributeValue("color", ((int)_color).ToString(inv));
        element.SetAttributeValue("layer", _layer.ToString(inv));
        element.SetAttributeValue("lside", _lSide.ToString(inv));
    }

    public override void Deserialize(XElement element, SlotContent info)
    {
        info["color"].ItemColor = (ItemColor)ReadInt(element, "color");
        info["layer"].Int = ReadInt(element, "layer");
        info["lside"].Int = ReadInt(element, "lside");
    }

    static int ReadInt(XElement element, string name)
    {
        var text = element.Attribute(name)?.Value ?? throw new FormatException($"Saved session: the lock \"{element.Name}\" has no \"{name}\".");
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"Saved session: the lock \"{element.Name}\" has \"{name}\" = \"{text}\", which is not an integer.");
        return value;
    }
}
