using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// The rule of chain levels: the player presses a coloured cell and drags through straight neighbours of the same
/// colour, building a chain that a drawn line follows and a background tint measures; dragging back onto the
/// previous cell takes the last one off. Releasing a chain of two or more spends a move and destroys it, last cell
/// first. A chain of <see cref="maxStackSize"/> cells lights up the whole colour, and its release destroys every lit
/// cell at once (a super match); super matches in a row earn the "LongLine1" to "LongLine3" score bonuses.
/// The life of a chain: press (Wait, no chip busy) -> drag (the mode stays Wait) -> release -> Matching while the
/// release routine hits the cells -> the common cycle of gravity and reactions.
/// </summary>
public class MatchChainRule : LevelRule
{
    /// <summary>Super matches in a row; kept in the session snapshot.</summary>
    [Runtime] public int longLineTrick;

    /// <summary>The line drawn through the chain.</summary>
    public Line? line;

    /// <summary>The chain length that lights up the whole colour.</summary>
    public int maxStackSize = 7;

    /// <summary>A chain is being built.</summary>
    [Runtime] public bool filling;

    /// <summary>The chain's colour: Unknown without a chain, Universal while it holds only Universal chips.</summary>
    [Runtime] public ItemColor stackColor = ItemColor.Unknown;

    /// <summary>The chain in drag order.</summary>
    [Runtime] public List<Slot> slot_stack = new();

    /// <summary>The chain's length at the last release.</summary>
    [Runtime] public int lastStackSize;

    /// <summary>The renderer of <see cref="line"/>, found at initialisation.</summary>
    [Runtime] public MeshRenderer? line_renderer;

    /// <summary>The score bonus of a series of super matches: this name followed by 1, 2 or 3.</summary>
    public const string longLineBonus = "LongLine";
    public const string longLineAttribute = "longLineTrick";
    /// <summary>The wait between two cells of a released chain.</summary>
    const float releaseStep = 0.05f;

    readonly Action _onStackSizeChanged;
    readonly Action _onAllTargetsIsReached;
    bool _listening;

    public MatchChainRule()
    {
        _onStackSizeChanged = OnStackSizeChanged;
        _onAllTargetsIsReached = OnAllTargetsIsReached;
    }

    protected internal override void Initialize()
    {
        base.Initialize();
        line_renderer = line.IsAlive() ? line!.GetComponent<MeshRenderer>() : null;
        Project.onStackCountChanged.Add(_onStackSizeChanged);
        Project.onAllTargetsIsReached.Add(_onAllTargetsIsReached);
        _listening = true;
    }

    /// <summary>A rule that ends (the level left midway included) stops listening, so it never touches the next board's chain.</summary>
    protected internal override void OnKill()
    {
        if (_listening)
        {
            Project.onStackCountChanged.Remove(_onStackSizeChanged);
            Project.onAllTargetsIsReached.Remove(_onAllTargetsIsReached);
            _listening = false;
        }
        base.OnKill();
    }

    public override void SessionStart()
    {
        base.SessionStart();
        MatchClickRule.TranslateBonusCaptions(this);
    }

    public ItemColor GetStackColor() => stackColor;

    public bool IsFillingStack() => filling;

    /// <summary>A chain may start: the board waits, the session plays and no chip is busy.</summary>
    public bool CanIWait() =>
        GetMode() == PlayingMode.Wait && SessionInfo.current is { isPlaying: true } && IChip.busyList.Count == 0;

    // ---- input ----

    /// <summary>
    /// A press on a cell starts a chain; while the pointer is held the cell under it (never farther than one cell
    /// spacing from the chain's last cell) extends the chain or steps it back; the release ends it.
    /// </summary>
    public override void Control(bool isBegan, bool isPress, bool IsOverUI, Vector2 point)
    {
        if (isBegan)
        {
            if (IsOverUI) return;
            if (ControlAssistant.RaycastCell(point) is null) return;
            StartFillingStack();
        }
        if (!filling) return;
        if (!isPress)
        {
            ReleaseStack();
            return;
        }
        if (IsOverUI) return;
        var probe = point;
        if (slot_stack.Count > 0)
        {
            var last = slot_stack[^1].Transform.Position;
            var from = new Vector2(last.X, last.Y);
            float spacing = Project.main?.slot_offset ?? 0.7f;
            var toPoint = point - from;
            if (toPoint.Length() > spacing) probe = from + Vector2.Normalize(toPoint) * spacing;
        }
        if (ControlAssistant.RaycastCell(probe) is { } cell) AddSlotToStack(cell);
    }

    // ---- the chain ----

    public void StartFillingStack()
    {
        if (!CanIWait()) return;
        slot_stack.Clear();
        stackColor = ItemColor.Unknown;
        filling = true;
        line?.Clear();
        Project.onStartFillingStack.Invoke();
    }

    /// <summary>Extends the chain with the cell, or steps it back when the cell is the one before the last.</summary>
    public void AddSlotToStack(Slot slot)
    {
        if (!filling || !ItemColorUtils.IsMatchableColor(slot.color) || !Slot.IsInteractive(slot)) return;
        var color = slot.color;
        if (slot_stack.Count == 0)
        {
            slot_stack.Add(slot);
            stackColor = color;
            slot.OnPress();
            Tint();
            Project.onStackCountChanged.Invoke();
            UpdateStackLine();
            return;
        }

        var last = slot_stack[^1];
        if ((color == stackColor || color == ItemColor.Universal || stackColor == ItemColor.Universal)
            && !slot_stack.ContainsRef(slot) && IsStraightNeighbour(last, slot))
        {
            slot_stack.Add(slot);
            if ((stackColor == ItemColor.Unknown || stackColor == ItemColor.Universal) && stackColor != color)
            {
                stackColor = color;
                ReleasePressedOutsideChain();
            }
            slot.OnPress();
            Project.onStackCountChanged.Invoke();
            Tint();
        }
        else if (slot_stack.Count > 1 && ReferenceEquals(slot_stack[^2], slot))
        {
            slot_stack.RemoveAt(slot_stack.Count - 1);
            stackColor = ItemColor.Universal;
            foreach (var cell in slot_stack)
                if (cell.color != ItemColor.Universal)
                {
                    stackColor = cell.color;
                    break;
                }
            Project.onStackCountChanged.Invoke();
            Tint();
        }

        if (line_renderer is not null)
        {
            var display = RealColors.Get(stackColor);
            var material = line_renderer.material;
            material.SetColor("_TintColor", display);
            // The line is drawn in the tint, at the see-through of its own material.
            material.color = new Color(display.r, display.g, display.b, material.color.a);
        }
        UpdateStackLine();
    }

    static bool IsStraightNeighbour(Slot last, Slot slot)
    {
        foreach (var side in Utils.straightSides)
            if (ReferenceEquals(last[side], slot)) return true;
        return false;
    }

    /// <summary>The background tint aims at the chain's colour, as strong as the chain is long.</summary>
    void Tint() => ColoredBackground.SetTargetColor(RealColors.Get(stackColor), slot_stack.Count / (float)maxStackSize);

    void ReleasePressedOutsideChain()
    {
        foreach (var cell in Slot.allActive.Values)
            if (cell.IsAlive() && cell.isPressed && !slot_stack.ContainsRef(cell)) cell.OnUnpress();
    }

    /// <summary>The line through the chain's cells, in chain order.</summary>
    public void UpdateStackLine()
    {
        if (!line.IsAlive()) return;
        line!.Clear();
        var origin = line.Transform.Position;
        foreach (var cell in slot_stack)
        {
            var p = cell.Transform.Position - origin;
            line.AddPoint(new Vector2(p.X, p.Y));
        }
        line_renderer?.material.SetTextureScale(Material.MainTextureProperty, Vector2.One);
    }

    /// <summary>
    /// Short of the full size, the cells outside the chain are released; at the full size every cell of the chain's
    /// colour (any coloured cell for a Universal chain) lights up.
    /// </summary>
    public void OnStackSizeChanged()
    {
        if (slot_stack.Count < maxStackSize)
        {
            ReleasePressedOutsideChain();
            return;
        }
        foreach (var cell in Slot.allActive.Values)
        {
            if (!cell.IsAlive() || slot_stack.ContainsRef(cell)) continue;
            var color = cell.color;
            if (stackColor == ItemColor.Universal ? ItemColorUtils.IsColored(color) : color == stackColor) cell.OnPress();
        }
    }

    public void OnAllTargetsIsReached() => longLineTrick = 0;

    /// <summary>Ends the chain: the event with a copy of it, then the release routine.</summary>
    public void ReleaseStack()
    {
        Project.onReleaseStack.Invoke(new List<Slot>(slot_stack));
        StartRoutine(ReleaseStackRoutine());
    }

    /// <summary>
    /// A chain shorter than two is dropped. Otherwise, with a move left, one move is spent and the chain is
    /// destroyed, last cell first; at the full size every lit cell at once (a super match).
    /// </summary>
    public IEnumerator ReleaseStackRoutine()
    {
        filling = false;
        lastStackSize = slot_stack.Count;
        var session = SessionInfo.current;
        if (slot_stack.Count < 2)
        {
            foreach (var cell in Slot.allActive.Values)
                if (cell.IsAlive()) cell.OnUnpress();
            slot_stack.Clear();
            UpdateStackLine();
            ColoredBackground.SetEmpty();
            yield break;
        }
        if (session is null || session.OutOfLimit()) yield break;

        session.BurnMove();
        SetMode(PlayingMode.Matching);
        // Nothing falls into the chain's cells while they are being hit one by one.
        ISlotContent.gravityLockers.Add(this);
        var pressed = new List<Slot>();
        foreach (var cell in Slot.allActive.Values)
            if (cell.IsAlive() && cell.isPressed) pressed.Add(cell);

        if (pressed.Count < maxStackSize)
        {
            var context = new HitContext(slot_stack.ToArray(), HitReason.Matching);
            while (slot_stack.Count > 0)
            {
                Tint();
                var cell = slot_stack[^1];
                if (cell.IsAlive()) cell.HitAndScore(context);
                slot_stack.RemoveAt(slot_stack.Count - 1);
                UpdateStackLine();
                yield return new WaitForSeconds(releaseStep);
            }
            longLineTrick = 0;
        }
        else
        {
            Project.onSuperMatch.Invoke();
            var context = new HitContext(pressed.ToArray(), HitReason.Matching);
            foreach (var cell in pressed)
                if (cell.IsAlive()) cell.HitAndScore(context);
            longLineTrick++;
        }

        ISlotContent.gravityLockers.RemoveRef(this);
        matchDate++;
        slot_stack.Clear();
        UpdateStackLine();
        stackColor = ItemColor.Unknown;
        ColoredBackground.SetEmpty();
    }

    // ---- the rule's stages ----

    public override IEnumerator SessionModes(PlayingMode mode)
    {
        if (mode == PlayingMode.Wait && longLineTrick > 0)
        {
            longLineTrick = Math.Min(longLineTrick, 3);
            LevelScreen.PlayScoreBonus(longLineBonus + longLineTrick.ToString(CultureInfo.InvariantCulture));
        }
        yield break;
    }

    /// <summary>Some cell of a matchable colour has a straight neighbour of a matching colour.</summary>
    public override bool IsThereAnyMoves() => MatchClickRule.HasMatchingPair();

    public override bool IsThereAnySolutions() => false;

    public override ItemColor[] ColorGeneration(ItemColor[] colors, Dictionary<Side, ItemColor> nears, GenerationType type) =>
        MatchClickRule.ChipColors(colors, nears, type);

    // ---- snapshot ----

    public override void Serialize(XElement element) =>
        element.SetAttributeValue(longLineAttribute, longLineTrick.ToString(CultureInfo.InvariantCulture));

    /// <summary>Reads the super-match series back; an element without it, or with a value that is no count, is refused.</summary>
    public override void Deserialize(XElement element)
    {
        var text = element.Attribute(longLineAttribute)?.Value
                   ?? throw new FormatException($"Saved session: the rule element \"{element.Name}\" has no \"{longLineAttribute}\".");
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < 0)
            throw new FormatException($"Saved session: the rule element \"{element.Name}\" has \"{longLineAttribute}\" = \"{text}\", which is not a count of super matches.");
        longLineTrick = value;
    }
}
