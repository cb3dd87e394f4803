using System.Globalization;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The level extension that turns chains of cells into conveyor belts ("zones"). After every move the player
/// burns, everything on a belt (chip, blocks, modifiers and the gravity lock) moves one cell along it, the last
/// cell's contents wrapping round to the first, and the board then looks for matches again. Between neighbouring
/// cells the contents slide; across a gap they jump.
///
/// Level data: "zonesCount" belts; "dir" + z on belt z runs it against its order; on each cell record "pos" + z is
/// the cell's index on belt z (-1: not on it) and "style" 0 gives the cell a <see cref="ConveyorModifier"/>, any
/// other value an "EmptyBlock" that fills it and locks its gravity. Each belt is drawn by its own outline renderer.
/// </summary>
public sealed class ConveyorExtension : ILevelExtension
{
    public const string templateName = "Conveyor";
    public const string emptyBlockName = "EmptyBlock";
    public const string zonesCountKey = "zonesCount";
    public const string directionKey = "dir";
    public const string positionKey = "pos";
    public const string styleKey = "style";

    [Runtime] bool _moveChains;
    [Runtime] LevelRule? _levelRule;
    [Runtime] SessionInfo? _session;
    [Runtime] List<List<int2>> _zonesChains = new();
    [Runtime] List<List<bool>> _zonesNearsInChains = new();

    /// <summary>The template of the outline renderer, one copy per belt.</summary>
    [Setting] SlotRenderer? _slotRenderer;

    /// <summary>The arrow drawn between the belt's neighbouring cells, turned towards the next one; none draws no arrows.</summary>
    public Sprite? arrow;
    public SortingLayerAndOrder arrowSorting = new();

    [Runtime] readonly List<SlotRenderer> _renderers = new();

    internal void SetRendererTemplate(SlotRenderer? template) => _slotRenderer = template;

    /// <summary>Each belt's cells in belt order.</summary>
    public IReadOnlyList<List<int2>> Chains => _zonesChains;

    /// <summary>Per belt, whether each cell is a neighbour of the one before it (the last entry: the first of the last).</summary>
    public IReadOnlyList<List<bool>> Links => _zonesNearsInChains;

    /// <summary>The outline renderer of each belt (the tutorial's highlight lifts them).</summary>
    public IReadOnlyList<SlotRenderer> Renderers => _renderers;

    public override void Setup(LevelExtensionInfo info)
    {
        _session = SessionInfo.current;
        _levelRule = _session?.rule;
        var design = _session?.design ?? throw new InvalidOperationException("Conveyor belts are built for a session.");
        var problems = Problems(design, info);
        if (problems.Count > 0) throw new LevelFormatException(problems[0]);

        int zones = info[zonesCountKey].Int;
        for (int z = 0; z < zones; z++)
        {
            string key = PositionKey(z);
            var onBelt = new List<(int index, Slot cell)>();
            foreach (var record in design.slots)
            {
                var cell = Slot.HasSlot(record.position);
                var data = info[record.position, false];
                if (cell is null || data is null) continue;
                int index = data[key].Int;
                if (index == -1) continue;
                onBelt.Add((index, cell));
                string markName = data[styleKey].Int == 0 ? ConveyorModifier.templateName : emptyBlockName;
                var mark = Content.GetTemplate<ISlotContent>(markName) is null ? null : Content.Emit<ISlotContent>(markName);
                if (mark is null)
                    throw new LevelFormatException("the conveyor's cell content \"" + markName + "\" is not among the templates");
                if (mark is IBlock) cell.gravity = false;
                mark.Setup(cell);
            }
            var chain = new Slot[onBelt.Count];
            foreach (var (index, cell) in onBelt) chain[index] = cell;
            if (info[directionKey + z.ToString(CultureInfo.InvariantCulture)].Bool) Array.Reverse(chain);

            var links = new List<bool>(chain.Length);
            for (int k = 0; k + 1 < chain.Length; k++)
                links.Add(chain[k].nearSlot.Values.ContainsRef(chain[k + 1]));
            if (chain.Length > 0)
                links.Add(chain[^1].nearSlot.Values.ContainsRef(chain[0]));

            var cells = chain.Select(c => c.position.GetClone()).ToList();
            _zonesChains.Add(cells);
            _zonesNearsInChains.Add(links);
            if (_slotRenderer.IsAlive() && Content.Emit(_slotRenderer) is { } renderer)
            {
                var folder = FieldAssistant.main?.sceneFolder;
                if (folder.IsAlive()) renderer.Transform.SetParent(folder!.Transform, false);
                renderer.Transform.ResetLocal();
                renderer.Rebuild(cells.Select(c => c.GetClone()).ToList());
                _renderers.Add(renderer);
                AddArrows(renderer, cells, links);
            }
        }

        if (_session is not null) _session.OnBurnMove += OnMove;
        Project.onStartWaitingNextMove.Add(OnPlayModeChange);
    }

    protected internal override void OnKill()
    {
        if (_session is not null) _session.OnBurnMove -= OnMove;
        Project.onStartWaitingNextMove.Remove(OnPlayModeChange);
        base.OnKill();
    }

    /// <summary>
    /// An arrow between each two neighbouring cells of the belt, over the chips, pointing where the contents go at
    /// the next step (a link across a gap, where they jump, has none).
    /// </summary>
    void AddArrows(SlotRenderer renderer, List<int2> cells, List<bool> links)
    {
        if (arrow is null || cells.Count < 2) return;
        float size = SlotRenderer.CellSize;
        for (int k = 0; k < cells.Count; k++)
        {
            if (!links[k]) continue;
            var here = cells[k];
            var next = cells[(k + 1) % cells.Count];
            var mark = renderer.SceneObject.CreateChild("Arrow" + k.ToString(CultureInfo.InvariantCulture));
            mark.Transform.LocalPosition = new Vector3((here.x + next.x + 1) * 0.5f * size, (here.y + next.y + 1) * 0.5f * size, 0f);
            float degrees = MathF.Atan2(next.y - here.y, next.x - here.x) * 180f / MathF.PI;
            mark.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
            mark.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
            var picture = mark.AddComponent<SpriteRenderer>();
            picture.sprite = arrow;
            picture.sortingLayerID = arrowSorting.layerID;
            picture.sortingOrder = arrowSorting.order;
        }
    }

    static string PositionKey(int zone) => positionKey + zone.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// What is wrong with the belts of a level, each naming the belt and the cell: an index out of range or given
    /// twice on one belt, a cell record without its index for some belt, a generator or a teleport on a belt (a belt
    /// step carries modifiers, but not a cell's generator or teleport), or more belts than the board has cells.
    /// </summary>
    public static List<string> Problems(LevelDesign design, LevelExtensionInfo info)
    {
        var problems = new List<string>();
        int zones = info[zonesCountKey].Int;
        if (zones <= 0) return problems;
        if (zones > design.slots.Count)
        {
            problems.Add("the conveyor has " + zones + " belts, more than the board's " + design.slots.Count + " cells");
            return problems;
        }
        for (int z = 0; z < zones; z++)
        {
            string key = PositionKey(z);
            var belt = new List<(SlotSettings cell, int index)>();
            foreach (var record in design.slots)
            {
                var data = info[record.position, false];
                if (data is null) continue;
                if (!data.parameters.Any(p => p.name == key))
                {
                    problems.Add("conveyor belt " + z + ": the cell " + record.position + " has no \"" + key + "\"");
                    continue;
                }
                int index = data[key].Int;
                if (index == -1) continue;
                belt.Add((record, index));
            }
            var seen = new HashSet<int>();
            foreach (var (cell, index) in belt)
            {
                string at = "conveyor belt " + z + ": the cell " + cell.position;
                if (index < 0 || index >= belt.Count)
                    problems.Add(at + " has the index " + index + ", outside 0.." + (belt.Count - 1));
                else if (!seen.Add(index))
                    problems.Add(at + " repeats the index " + index);
                if (cell.HasContent(SlotGenerator.templateName))
                    problems.Add(at + " holds a generator, which a belt can't carry");
                if (cell.HasContent(Teleport.templateName))
                    problems.Add(at + " holds a teleport, which a belt can't carry");
            }
        }
        return problems;
    }

    /// <summary>A move was burnt: the belts move now when the board waits, else once it next waits.</summary>
    void OnMove()
    {
        if (!_levelRule.IsAlive()) return;
        if (_levelRule!.GetMode() == PlayingMode.Wait)
        {
            MoveChains();
            _levelRule.SetMode(PlayingMode.Matching);
        }
        else _moveChains = true;
    }

    void OnPlayModeChange()
    {
        if (!_moveChains || !_levelRule.IsAlive()) return;
        MoveChains();
        _levelRule!.SetMode(PlayingMode.Matching);
    }

    /// <summary>Moves every belt one cell along: each cell's contents go to the next cell, the last cell's to the first.</summary>
    public void MoveChains()
    {
        _moveChains = false;
        for (int b = 0; b < _zonesChains.Count; b++)
        {
            var chain = _zonesChains[b];
            var links = _zonesNearsInChains[b];
            int n = chain.Count;
            if (n < 2) continue;
            var cells = new Slot[n];
            for (int k = 0; k < n; k++)
            {
                var cell = Slot.HasSlot(chain[k]);
                if (cell is null) return;
                cells[k] = cell;
            }
            var last = cells[n - 1];
            var keptModifiers = last.GetModifiersList();
            var keptBlocks = last.GetBlocksList();
            var keptChip = last.chip.IsAlive() ? last.chip : null;
            int keptLock = last.GravityLock;

            for (int k = n - 2; k >= 0; k--)
            {
                var from = cells[k];
                var chip = from.chip.IsAlive() ? from.chip : null;
                var blocks = from.GetBlocksList();
                var modifiers = from.GetModifiersList();
                from.SetModifiersList(new List<ISlotModifier>());
                from.SetBlocksList(new List<IBlock>());
                Carry(cells[k + 1], modifiers, blocks, chip, from.GravityLock, links[k]);
            }
            Carry(cells[0], keptModifiers, keptBlocks, keptChip, keptLock, links[n - 1]);
        }
    }

    static void Carry(Slot to, List<ISlotModifier> modifiers, List<IBlock> blocks, IChip? chip, int gravityLock, bool slide)
    {
        to.SetModifiersList(modifiers);
        foreach (var modifier in modifiers)
        {
            if (!modifier.IsAlive()) continue;
            modifier.Transform.SetParent(to.Transform);
            modifier.Transform.LocalPosition = Vector3.Zero;
            modifier.slot = to;
        }

        to.PlaceBlocks(blocks);
        for (int i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i];
            if (!block.IsAlive()) continue;
            if (!slide) block.Transform.LocalPosition = Vector3.Zero;
            else if (i == blocks.Count - 1) block.toLand = true;
        }

        to.chip = chip;
        if (chip is not null)
        {
            if (slide) chip.toLand = true;
            else chip.Transform.LocalPosition = Vector3.Zero;
        }
        to.GravityLock = gravityLock;
    }
}
