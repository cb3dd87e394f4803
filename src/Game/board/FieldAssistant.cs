using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The field service of the level scene: builds the board of the current session from its design (cells,
/// contents, multi-cell objects, content parameters, level extensions), removes it at the end, and puts new
/// contents into cells during play (<see cref="Add(ISlotContent?, Slot?, ItemColor, bool)"/>).
/// </summary>
public sealed class FieldAssistant : BehaviourAssistant<FieldAssistant>
{
    /// <summary>The scene object that parents every cell of the current board; it clips the cells' contents to the cells.</summary>
    [Runtime] public SceneObject? sceneFolder;

    bool _fieldCreated;

    /// <summary>Whether the field has been built (it stays true once set).</summary>
    public bool FieldCreated => _fieldCreated;

    /// <summary>Raised once at the end of construction.</summary>
    public event Action? OnFieldCreated;

    /// <summary>Raised with every content put into a cell through <see cref="Add(ISlotContent?, Slot?, ItemColor, bool)"/>.</summary>
    public event Action<ISlotContent>? OnContentGenerate;

    /// <summary>
    /// Builds the board of <see cref="SessionInfo.current"/>: cells in the order of the level file with their
    /// contents by template name, the neighbour and fall maps, the multi-cell objects, the contents' level-file
    /// parameters and the level extensions. The whole board exists when it returns.
    /// </summary>
    public void CreateField()
    {
        var session = SessionInfo.current ?? throw new InvalidOperationException("A field can only be built for a session: SessionInfo.current is null.");
        var design = session.design;
        string level = "level " + design.number;

        ClearLevelClaims();
        sceneFolder = new SceneObject("SceneFolder");
        Utils.Reset(sceneFolder.Transform);
        // What stands in the cells shows only over the cells: a new chip slides in from the board's edge.
        sceneFolder.AddComponent<RenderClip>().SetCells(design.slots.Select(r => (r.position.x, r.position.y)), ContentFall.Tuning.slot_offset);

        if (session.rule?.slotRenderer is { } backgroundTemplate)
        {
            var background = Content.Emit(backgroundTemplate)!;
            background.Transform.SetParent(sceneFolder.Transform, false);
            background.Transform.ResetLocal();
            background.Rebuild(design.slots.Select(record => record.position.GetClone()).ToList());
        }

        Slot.all.Clear();

        var templates = new Dictionary<string, ISlotContent>(StringComparer.Ordinal);
        foreach (var template in Content.GetTemplateList<ISlotContent>() ?? new List<ISlotContent>())
            templates.TryAdd(template.Name, template);

        var cellTemplate = Content.GetTemplate<Slot>()
            ?? throw new InvalidOperationException("The cell template is missing: no template of the content manager carries a Slot.");

        float size = ContentFall.Tuning.slot_offset;
        foreach (var record in design.slots)
        {
            if (Slot.all.ContainsKey(record.position))
                throw new LevelFormatException(level, "two cell records at " + record.position);
            var cell = Content.Emit(cellTemplate)!;
            cell.Name = "Slot_" + record.position.x + "x" + record.position.y;
            cell.Transform.Position = new Vector3((record.position.x + 0.5f) * size, (record.position.y + 0.5f) * size, 0f);
            cell.Transform.SetParent(sceneFolder.Transform);
            cell.position = record.position.GetClone();
            Slot.all.Add(cell.position, cell);

            foreach (var contentRecord in record.content)
            {
                if (!templates.TryGetValue(contentRecord.name, out var template)) continue;
                var content = Content.Emit(template)!;
                content.Setup(cell);
            }
        }

        Slot.InitializeAll();

        foreach (var record in design.bigObjects)
        {
            if (record.content is null || !templates.TryGetValue(record.content.name, out var template)) continue;
            var content = Content.Emit(template)!;
            if (content is not IBigObject big)
            {
                content.Kill();
                throw new LevelFormatException(level, "the content \"" + record.content.name + "\" at " + record.position + " is listed as a big object but covers one cell");
            }
            try
            {
                big.BigSetup(Slot.HasSlot(record.position)!);
            }
            catch (LevelFormatException e) when (e.Level is null)
            {
                content.Kill();
                throw e.Of(level);
            }
            catch
            {
                // The shape did not fit: nothing was attached, and the copy goes too.
                content.Kill();
                throw;
            }
        }

        SetupContents(design, templates.Values);

        try
        {
            ILevelExtension.CreateAll(design.extensions,
                name => Content.GetTemplate<ILevelExtension>(name) is null ? null : Content.Emit<ILevelExtension>(name));
        }
        catch (LevelFormatException e) when (e.Level is null)
        {
            throw e.Of(level);
        }

        _fieldCreated = true;
        OnFieldCreated?.Invoke();
    }

    /// <summary>Gives every content that reads level-file parameters the record of its cell.</summary>
    static void SetupContents(LevelDesign design, IEnumerable<ISlotContent> templates)
    {
        foreach (var template in templates)
        {
            if (template is not INeedToBeSetup) continue;
            var type = template.GetType();
            var live = ILiveContent.GetAll<ISlotContent>(c => c.GetType() == type);
            if (live.Count == 0) continue;

            var records = new Dictionary<int2, SlotContent>();
            if (template is IBigObject)
            {
                foreach (var big in design.bigObjects)
                    if (big.content is not null && big.content.name == template.Name)
                        records.TryAdd(big.position, big.content);
            }
            else
            {
                foreach (var cell in design.slots)
                    if (cell.GetSlotContent(template.Name) is { } record)
                        records.TryAdd(cell.position, record);
            }

            foreach (var content in live)
                if (content.slot.IsAlive() && records.TryGetValue(content.slot!.position, out var record))
                    ((INeedToBeSetup)content).OnSetupByContentInfo(content.slot, record);
        }
    }

    /// <summary>Kills every live object and destroys the scene folder.</summary>
    public void RemoveField()
    {
        ILiveContent.KillEverything();
        ClearLevelClaims();
        if (sceneFolder.IsAlive())
            World.Destroy(sceneFolder);
    }

    /// <summary>
    /// Forgets what the contents of a board hold on to outside it: gravity locks, the cells claimed by fireworks
    /// in flight, the frost's crush and region and the dirt's count. A level left in the middle of a flight leaves
    /// none of them to the next board, and frost lost in one level never stops it growing in the next.
    /// </summary>
    static void ClearLevelClaims()
    {
        ISlotContent.gravityLockers.Clear();
        FireworkBomb.TargetStack.Clear();
        RocketChip.stack.Clear();
        Frost.ResetLevel();
        Dirt.ResetLevel();
    }

    /// <summary>
    /// Puts a new content made from the reference into the cell (a random fitting active cell when none is
    /// given) and returns it, or null when no cell qualifies. A chip replaces the cell's chip and a block the
    /// top block; the replaced content gives its colour when <paramref name="color"/> is Unknown, is announced
    /// as collected unless <paramref name="isSilent"/>, and is hidden. A modifier is added beside the others.
    /// </summary>
    public ISlotContent? Add(ISlotContent? reference, Slot? slot, ItemColor color, bool isSilent)
    {
        slot ??= ChooseCell(reference);
        if (slot is null)
            return null;

        ISlotContent? replaced = reference switch
        {
            IChip => slot.chip.IsAlive() ? slot.chip : null,
            IBlock => slot.block.IsAlive() ? slot.block : null,
            _ => null,
        };
        Vector3? at = null;
        if (replaced is not null)
        {
            if (ItemColorUtils.IsUnknown(color) && replaced.colored is { } oldColored)
                color = oldColored.color;
            if (!isSilent)
                Project.onSlotContentPrepareToDestroy.Invoke(replaced);
            if (replaced is IChip)
                at = replaced.Transform.Position;
            slot.DetachContent(replaced);
            replaced.Hide(false);
        }
        return CreateNewContent(reference, slot, Vector3.Zero, color, at);
    }

    /// <summary>The registered cell at the coordinate, then as above (not silent); null when no cell is there.</summary>
    public ISlotContent? Add(ISlotContent? reference, int2 position, ItemColor color)
    {
        var slot = Slot.HasSlot(position);
        return slot is null ? null : Add(reference, slot, color, false);
    }

    /// <summary>As above with the first content template that carries a T.</summary>
    public T? Add<T>(Slot? slot, ItemColor color) where T : ISlotContent
    {
        var reference = Content.GetTemplate<T>();
        return reference is null ? null : Add(reference, slot, color, false) as T;
    }

    public T? Add<T>(int2 position, ItemColor color) where T : ISlotContent
    {
        var slot = Slot.HasSlot(position);
        return slot is null ? null : Add<T>(slot, color);
    }

    static Slot? ChooseCell(ISlotContent? reference)
    {
        IEnumerable<Slot> candidates = Slot.allActive.Values.Where(c => c.IsAlive()).ToList();
        switch (reference)
        {
            case IChip or IBlock:
                candidates = candidates.Where(c => !c.block.IsAlive() && c.chip.IsAlive() && c.chip is IDefaultSlotContent);
                break;
            case ISlotModifier:
                var type = reference.GetType();
                candidates = candidates.Where(c => !c.GetModifiersList().Any(m => m.IsAlive() && m.GetType() == type));
                break;
        }
        return Utils.GetRandom(candidates.ToList());
    }

    /// <summary>
    /// Spawns a copy of the reference into the cell: coloured contents take the colour (Unknown lets plain chips
    /// draw one), it appears where the cell's chip is, else at the cell centre plus the offset, and its fall
    /// routine brings it home. Returns null without a cell.
    /// </summary>
    public ISlotContent? CreateNewContent(ISlotContent? reference, Slot? slot, Vector3 offset, ItemColor color) =>
        CreateNewContent(reference, slot, offset, color, null);

    ISlotContent? CreateNewContent(ISlotContent? reference, Slot? slot, Vector3 offset, ItemColor color, Vector3? replacedAt)
    {
        if (slot is null)
            return null;
        var content = Content.Emit(reference);
        if (content is null)
            return null;
        if (content is IColored)
            ISlotContent.Repaint(content, color);

        var cellChip = slot.chip;
        content.Transform.Position = replacedAt
            ?? (cellChip.IsAlive() && !ReferenceEquals(cellChip, content) ? cellChip!.Transform.Position : slot.Transform.Position + offset);
        slot.AttachContent(content);
        content.Transform.SetParent(slot.Transform);
        content.Transform.LocalScale = Vector3.One;
        content.slot = slot;
        if (content is INeedToBeSetup needsSetup)
            needsSetup.OnSetup(slot);
        OnContentGenerate?.Invoke(content);
        return content;
    }
}
