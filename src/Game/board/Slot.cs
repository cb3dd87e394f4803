using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// One cell of the board. It holds at most one chip, a stack of blocks above the chip (the last one is the top)
/// and a list of modifiers under it, knows its eight neighbours, the cells it falls into and the cells that fall
/// into it, and a nested gravity lock. Contents are children of the cell's scene object; a content's local
/// position is its offset from the cell centre, which the fall routines bring to zero.
/// Links, fall targets and gravity are in Slot.Gravity.cs; hits, touches and the highlight in Slot.Touch.cs.
/// </summary>
public partial class Slot : ILiveContent, IAnimated
{
    /// <summary>Every cell of the field, in the order of the level file's cell records.</summary>
    public static new Dictionary<int2, Slot> all { get => _allOfWorld.Value; set => _allOfWorld.Value = value; }
    static readonly PerWorldValue<Dictionary<int2, Slot>> _allOfWorld = new(() => new Dictionary<int2, Slot>());

    /// <summary>The cells inside the session's active area, in the same order.</summary>
    public static Dictionary<int2, Slot> allActive { get => _allActiveOfWorld.Value; set => _allActiveOfWorld.Value = value; }
    static readonly PerWorldValue<Dictionary<int2, Slot>> _allActiveOfWorld = new(() => new Dictionary<int2, Slot>());

    /// <summary>
    /// The cells the player may touch: absent means every cell, an empty list none. Tutorial steps set and
    /// clear it; building a field makes it absent.
    /// </summary>
    public static List<int2>? interactive { get => _interactiveOfWorld.Value; set => _interactiveOfWorld.Value = value; }
    static readonly PerWorldValue<List<int2>?> _interactiveOfWorld = new(() => new List<int2>());

    /// <summary>The cells that held a generator when the current field was built.</summary>
    static List<Slot> _startGeneratorSlots => _startGeneratorSlotsOfWorld.Value;
    static readonly PerWorldValue<List<Slot>> _startGeneratorSlotsOfWorld = new(() => new List<Slot>());

    /// <summary>The cell itself, set at creation.</summary>
    [Runtime] public Slot? slot;

    /// <summary>The cell's coordinate; (0, 0) until field construction sets it.</summary>
    [Runtime] public int2 position = new(0, 0);

    /// <summary>The neighbour on each of the eight sides (null where no cell is), plus Null -> null.</summary>
    [Runtime] public Dictionary<Side, Slot?> nearSlot = new(9);

    /// <summary>The cells that fall into this one. Entries may be stale: check the source's <see cref="falling"/>.</summary>
    [Runtime] public List<Slot> FromFalling = new();

    /// <summary>The fall directions and the target cell in each (null where there is none).</summary>
    [Runtime] public Dictionary<Side, Slot?> falling = new();

    [Runtime] public bool isPressed;

    /// <summary>True while the cell lies in the session's active area.</summary>
    [Runtime] public bool isActiveSlot;

    /// <summary>The cell's named clips ("Highlight", "Unlight"), found at initialisation; may be absent.</summary>
    [Runtime] public ContentAnimator? animator;

    /// <summary>The colour setter of the cell's highlight picture.</summary>
    public SetSpriteColor? highlight;

    /// <summary>The template of the highlight overlay, made a child of the cell on first use.</summary>
    [Setting] CurrentSlotHighlight? _highLightTemplate;
    CurrentSlotHighlight? _highLight;

    List<ISlotModifier> _modifiers = new();
    List<IBlock> _blocks = new();
    int _gravityLock;
    // The fall check's marks: _fallStamp rises whenever something this cell's fall depends on changes; the other two
    // keep what it was (and the links' version) when the last check found no target.
    int _fallStamp;
    int _idleStamp = -1;
    int _idleLinks = -1;
    SlotGenerator? _generator;
    Teleport? _teleport;
    IChip? _chip;

    protected internal override void Initialize()
    {
        base.Initialize();
        slot = this;
        animator = GetComponent<ContentAnimator>();
    }

    /// <summary>Sets the template of the highlight overlay (editor data, set by the cell template's builder).</summary>
    internal void SetHighlightTemplate(CurrentSlotHighlight? template) => _highLightTemplate = template;

    public int x => position.x;
    public int y => position.y;

    /// <summary>The neighbour on that side, or null.</summary>
    public Slot? this[Side side] => nearSlot.TryGetValue(side, out var near) && near.IsAlive() ? near : null;

    /// <summary>The nested gravity lock, read and written directly.</summary>
    public int GravityLock
    {
        get => _gravityLock;
        set
        {
            _gravityLock = value;
            ContentChanged();
        }
    }

    /// <summary>
    /// Gravity is on while the lock is 0. Writing false raises the lock by one, writing true lowers it by one:
    /// holders raise it when they settle in the cell and lower it when they go.
    /// </summary>
    public bool gravity
    {
        get => _gravityLock == 0;
        set
        {
            _gravityLock += value ? -1 : 1;
            ContentChanged();
        }
    }

    /// <summary>The generator among the modifiers, or null.</summary>
    public SlotGenerator? Generator => _generator;

    /// <summary>The teleport among the modifiers, or null.</summary>
    public Teleport? Teleport => _teleport;

    /// <summary>The top block's fall-to-near flag when there is a block, else the chip's, else false.</summary>
    public bool FallingToNear
    {
        get
        {
            var top = block;
            if (top.IsAlive()) return top!.FallingToNear;
            return _chip.IsAlive() && _chip!.FallingToNear;
        }
    }

    /// <summary>
    /// The top block, or null. Reading also points that block at this cell, so a stack that moved reports its
    /// new cell; a multi-cell block keeps its anchor, whichever of its cells is read. Writing null pops the top;
    /// writing a block pushes it.
    /// </summary>
    public IBlock? block
    {
        get
        {
            if (_blocks.Count == 0) return null;
            var top = _blocks[^1];
            if (top is not IBigObject)
                top.slot = this;
            return top;
        }
        set
        {
            if (value is null)
            {
                if (_blocks.Count > 0) _blocks.RemoveAt(_blocks.Count - 1);
            }
            else
                _blocks.Add(value);
            ContentChanged();
        }
    }

    /// <summary>
    /// The cell's chip. Writing a chip takes it from the cell it was in, re-parents it under this cell keeping
    /// its place on screen (the fall routine brings it home) and points it at this cell; the chip it replaces
    /// loses its cell and kills itself at its next idle step. Writing null empties the cell.
    /// </summary>
    public IChip? chip
    {
        get => _chip;
        set
        {
            if (_chip is not null)
                _chip.slot = null;
            ContentChanged();
            if (value is null)
            {
                _chip = null;
                return;
            }
            _chip = value;
            value.Transform.SetParent(Transform);
            var previous = value.slot;
            if (previous is not null && !ReferenceEquals(previous, this) && ReferenceEquals(previous._chip, value))
            {
                previous._chip = null;
                previous.ContentChanged();
            }
            value.slot = this;
        }
    }

    /// <summary>The colour of the top block when there is one, else the chip's; Unknown when empty or not coloured.</summary>
    public ItemColor color
    {
        get
        {
            var top = block;
            if (top.IsAlive()) return top!.colored?.color ?? ItemColor.Unknown;
            if (_chip.IsAlive()) return _chip!.colored?.color ?? ItemColor.Unknown;
            return ItemColor.Unknown;
        }
    }

    /// <summary>The registered cell at the coordinate, or null.</summary>
    public static Slot? HasSlot(int2 position) => all.TryGetValue(position, out var found) && found.IsAlive() ? found : null;

    public static Slot? HasSlot(int x, int y) => HasSlot(new int2(x, y));

    // The coordinate looked up by HasSlot(position, side): a look-up keeps no key, so one per thread serves them all.
    [ThreadStatic] static int2? t_probe;

    /// <summary>The live cell one step from the position towards the side, or null; makes no coordinate.</summary>
    public static Slot? HasSlot(int2 position, Side side)
    {
        var probe = t_probe ??= new int2();
        probe.x = position.x + Utils.X(side);
        probe.y = position.y + Utils.Y(side);
        return HasSlot(probe);
    }

    /// <summary>Whether the player may touch the cell (see <see cref="interactive"/>).</summary>
    public static bool IsInteractive(Slot slot)
    {
        if (interactive is null) return true;
        if (interactive.Count == 0) return false;
        return interactive.Contains(slot.position);
    }

    /// <summary>Registers a content in the cell without moving it.</summary>
    public void AttachContent(ISlotContent? content)
    {
        ContentChanged();
        switch (content)
        {
            case IChip newChip:
                _chip = newChip;
                break;
            case IBlock newBlock:
                if (!_blocks.ContainsRef(newBlock)) _blocks.Add(newBlock);
                break;
            case ISlotModifier modifier:
                if (!_modifiers.ContainsRef(modifier)) _modifiers.Add(modifier);
                if (modifier is SlotGenerator generator) _generator = generator;
                if (modifier is Teleport teleport) _teleport = teleport;
                break;
        }
    }

    /// <summary>Whether the content is the cell's chip or one of its blocks.</summary>
    internal bool Holds(ISlotContent content) => ReferenceEquals(_chip, content) || (content is IBlock b && _blocks.ContainsRef(b));

    /// <summary>Takes a content out of the cell's registers (the reverse of <see cref="AttachContent"/>).</summary>
    public void DetachContent(ISlotContent? content)
    {
        ContentChanged();
        switch (content)
        {
            case IChip oldChip:
                if (ReferenceEquals(_chip, oldChip)) _chip = null;
                break;
            case IBlock oldBlock:
                _blocks.RemoveRef(oldBlock);
                break;
            case ISlotModifier modifier:
                if (!_modifiers.ContainsRef(modifier)) break;
                if (ReferenceEquals(_generator, modifier)) _generator = null;
                if (ReferenceEquals(_teleport, modifier)) _teleport = null;
                _modifiers.RemoveRef(modifier);
                break;
        }
    }

    /// <summary>The blocks from the top of the stack down, then the chip, then the modifiers in order.</summary>
    public IEnumerable<ISlotContent> Content
    {
        get
        {
            for (int i = _blocks.Count - 1; i >= 0; i--)
                yield return _blocks[i];
            if (_chip is not null)
                yield return _chip;
            foreach (var modifier in _modifiers)
                yield return modifier;
        }
    }

    /// <summary>The top block, else the chip, else null.</summary>
    public ISlotContent? GetCurrentContent()
    {
        var top = block;
        if (top.IsAlive()) return top;
        return _chip.IsAlive() ? _chip : null;
    }

    /// <summary>The run-time type of the top block, else of the chip, else null.</summary>
    public Type? GetCurrentType() => GetCurrentContent()?.GetType();

    public bool CheckModifier(Func<ISlotModifier, bool> condition) => _modifiers.Any(condition);

    public bool GetModifier(Func<ISlotModifier, bool> condition) => _modifiers.Any(condition);

    public List<IBlock> GetBlocksList() => _blocks;

    public void SetBlocksList(List<IBlock> blocks)
    {
        _blocks = blocks;
        ContentChanged();
    }

    public List<ISlotModifier> GetModifiersList() => _modifiers;

    public void SetModifiersList(List<ISlotModifier> modifiers) => _modifiers = modifiers;

    /// <summary>
    /// Makes the stack the cell's own: every live block of it goes under the cell (keeping its place on screen) and
    /// points at the cell. Falls, teleports and belts move whole stacks this way.
    /// </summary>
    public void PlaceBlocks(List<IBlock> blocks)
    {
        _blocks = blocks;
        ContentChanged();
        foreach (var block in blocks)
        {
            if (!block.IsAlive()) continue;
            block.Transform.SetParent(Transform);
            block.slot = this;
        }
    }

    /// <summary>Hands the whole block stack to another cell (see <see cref="PlaceBlocks"/>); this cell keeps a new empty stack.</summary>
    public List<IBlock> HandBlocksTo(Slot target)
    {
        var stack = _blocks;
        _blocks = new List<IBlock>();
        ContentChanged();
        target.PlaceBlocks(stack);
        return stack;
    }

    /// <summary>Repaints the top block when it is coloured (an uncoloured block keeps the chip as it is), else a coloured chip.</summary>
    public void Repaint(ItemColor newColor)
    {
        if (!ItemColorUtils.IsColored(newColor)) return;
        var top = block;
        if (top.IsAlive())
        {
            if (top is IColored) ISlotContent.Repaint(top!, newColor);
            return;
        }
        if (_chip is IColored && _chip.IsAlive()) ISlotContent.Repaint(_chip, newColor);
    }

    /// <summary>
    /// Writes the cell into the running-level snapshot; multi-cell objects are written separately, and what a level
    /// extension placed is placed again by the extension.
    /// </summary>
    public void Serialize(XElement element)
    {
        element.SetAttributeValue("position", position.ToString());
        foreach (var content in Content)
        {
            if (content is IBigObject || !content.IsAlive() || content.placedByExtension) continue;
            var child = new XElement(content.Name);
            content.Serialize(child);
            element.Add(child);
        }
    }

    public IEnumerable<string> GetAnimationNames()
    {
        yield return "Highlight";
        yield return "Unlight";
    }

    public override string ToString() => "Slot " + position;
}
