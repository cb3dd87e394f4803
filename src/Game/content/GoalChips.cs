using System.Collections;
using System.Globalization;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// The rule by which a chip that matches beside it hurt (an add-moves chip, a butterfly, mist, a shell) hits its own
/// cell: the chip is uncovered and not going already, and the destroyed chip went by a match or was aimed at, straight
/// beside it.
/// </summary>
public static class AdjacentHit
{
    public static bool Hurts(IChip chip, ISlotContent destroyed)
    {
        if (!chip.slot.IsAlive() || chip.slot!.block.IsAlive() || chip.destroying) return false;
        if (ReferenceEquals(destroyed, chip)) return false;
        return AdjacentMatch.Hurts(chip, destroyed, targets: true);
    }
}

/// <summary>
/// A chip that gives the player more moves (its "+N") when a match beside it destroys it, or any other hit does.
/// Another add-moves chip going beside it does not touch it. Generators make it through its generation limits.
/// </summary>
public class AddMovesChip : IChip, IDestroyable, INeedToBeSetup, IGeneratedWithCondition
{
    public const string movesParameter = "moves";

    static readonly PerWorld<System.Runtime.CompilerServices.StrongBox<GeneratorExtension.Cache>> _addMovesGeneratorExtension = new(static () => new());

    /// <summary>The picture of each number of moves: entry n shows "+n".</summary>
    public List<SceneObject> _movesObjects = new();

    /// <summary>The moves given; a chip made during play gives the template's.</summary>
    public int _movesCount = 5;

    public int MovesCount => _movesCount;

    public int destroyReward => 1;

    protected internal override void Initialize()
    {
        base.Initialize();
        Project.onSlotContentPrepareToDestroy.Add(OnChipDestroyed);
        MovesCountObjectActive(_movesCount);
    }

    protected internal override void OnKill()
    {
        Project.onSlotContentPrepareToDestroy.Remove(OnChipDestroyed);
        base.OnKill();
    }

    public void OnChipDestroyed(ISlotContent content)
    {
        if (content is AddMovesChip) return;
        if (AdjacentHit.Hurts(this, content)) slot!.HitAndScore();
    }

    /// <summary>The most moves a chip can show.</summary>
    int MostMoves => Math.Max(1, _movesObjects.Count - 1);

    /// <summary>The level's "moves": a missing or non-positive value gives the template's, one above the pictures the most they show.</summary>
    public void OnSetupByContentInfo(Slot slot, SlotContent info)
    {
        _movesCount = LayerRecord.Read(this, slot, info, movesParameter, Math.Clamp(_movesCount, 1, MostMoves), MostMoves);
        MovesCountObjectActive(_movesCount);
    }

    public void OnSetup(Slot slot) { }

    /// <summary>Shows only the picture of n moves (none when there is none for n).</summary>
    public void MovesCountObjectActive(int n)
    {
        foreach (var picture in _movesObjects) LayerRecord.SetActive(picture, false);
        if (n >= 0 && n < _movesObjects.Count) LayerRecord.SetActive(_movesObjects[n], true);
    }

    public IEnumerator Destroying()
    {
        SessionInfo.current?.AddMoves(_movesCount);
        return ChipDestroying.Clip(this, addScore: false);
    }

    public bool GenerationCondition(int2 position) =>
        GeneratorExtension.GenerationCondition(typeof(AddMovesChip), ref _addMovesGeneratorExtension.Value.Value);

    public override void Serialize(XElement element) =>
        element.SetAttributeValue(movesParameter, _movesCount.ToString(CultureInfo.InvariantCulture));

    public override void Deserialize(XElement element, SlotContent info) => LayerRecord.ReadSnapshot(element, info, movesParameter);
}

/// <summary>
/// The chip buried under a dig block: it goes (and its goal counts it) as soon as nothing covers its cell. Set into a
/// cell without a block it goes at once.
/// </summary>
public class DigChip : IChip, IDestroyable, INeedToBeSetup
{
    public const string templateName = DigBlock.digChipName;

    public int destroyReward => 1;

    protected internal override void Initialize()
    {
        base.Initialize();
        Project.onSlotContentDestroyed.Add(OnContentDestroyed);
    }

    protected internal override void OnKill()
    {
        Project.onSlotContentDestroyed.Remove(OnContentDestroyed);
        base.OnKill();
    }

    public void OnSetupByContentInfo(Slot slot, SlotContent info) => OnSetup(slot);

    public void OnSetup(Slot slot)
    {
        if (!slot.block.IsAlive()) Hit(null, false);
    }

    /// <summary>The last block over it has gone: the chip is dug out.</summary>
    public void OnContentDestroyed(ISlotContent content)
    {
        if (!slot.IsAlive() || !ReferenceEquals(content.slot, slot) || slot!.block.IsAlive()) return;
        Hit(null, false);
    }

    public IEnumerator Destroying() => ChipDestroying.Clip(this, addScore: false);

    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }
}

/// <summary>
/// The ingredient, brought down to a holder cell for its goal: nothing destroys it anywhere else. Generators make it
/// through its generation limits. Fireworks aim below it.
/// </summary>
public class IngredientChip : IChip, IDestroyable, IGeneratedWithCondition
{
    public const string generatorCondition = "Ingredient";

    static readonly PerWorld<System.Runtime.CompilerServices.StrongBox<GeneratorExtension.Cache>> _ingredientGeneratorExtension = new(static () => new());

    public int destroyReward => 1;

    /// <summary>Only a hit on an uncovered holder cell reaches it.</summary>
    public override int Hit(HitContext? context, bool full)
    {
        if (!slot.IsAlive() || slot!.block.IsAlive()) return 0;
        if (!slot.CheckModifier(m => m is IngredientHolder && m.IsAlive())) return 0;
        return base.Hit(context, full);
    }

    public virtual IEnumerator Destroying() => ChipDestroying.Clip(this, addScore: false);

    public bool GenerationCondition(int2 position) =>
        GeneratorExtension.GenerationCondition(typeof(IngredientChip), ref _ingredientGeneratorExtension.Value.Value);

    /// <summary>For a level editor's cell tags: the cell's generator may drop ingredients.</summary>
    public static bool IsTagVisible(SlotSettings cell)
    {
        var generator = cell.content.FirstOrDefault(c => c.name == SlotGenerator.templateName);
        return generator is not null && generator[string.Format(CultureInfo.InvariantCulture, GeneratedWithCondition.keyFormat, generatorCondition)].Bool;
    }

    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }
}

/// <summary>
/// The cell where ingredients are collected: an ingredient standing on it goes (counted by its goal) as soon as no
/// swap is under way. Under rules without swaps it collects at once.
/// </summary>
public sealed class IngredientHolder : ISlotModifier
{
    public const string templateName = "IngredientHolder";

    MatchThreeSwapRule? _levelRule;

    protected internal override void Initialize()
    {
        base.Initialize();
        _levelRule = SessionInfo.current?.rule as MatchThreeSwapRule;
    }

    protected internal override void Update()
    {
        if (!slot.IsAlive()) return;
        if (_levelRule.IsAlive() && _levelRule!.Swaping) return;
        if (slot!.chip is IngredientChip ingredient && ingredient.IsAlive() && !ingredient.destroying)
            CollectIngredient();
    }

    public void CollectIngredient() => slot!.chip?.Hit(new HitContext(Array.Empty<Slot>(), HitReason.Reaction), false);

    /// <summary>For a level editor's cell tags: the cell holds a holder.</summary>
    public static bool IsTagVisible(SlotSettings cell) => cell.content.Any(c => c.name == templateName);

    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }
}

/// <summary>
/// A butterfly that stays in its cell (it holds the cell's gravity) and loses a layer to each match beside it or any
/// hit; each lost layer counts its goal down, and the last one goes, counted by the goal as it is destroyed.
/// </summary>
public class ButterflyChip : IChip, INeedToBeSetup, IDestroyable, ILayered
{
    public const string goalName = "ButterflyChipGoal";

    /// <summary>The picture of each layer, the first for layer 1 (a higher layer shows the last).</summary>
    public List<SceneObject> _layersObjects = new();

    [Runtime] int _layer = 1;
    [Runtime] CollectionGoal? _butterflyGoal;
    [Runtime] readonly GravityHold _hold = new();

    public int Layer
    {
        get => _layer;
        set => _layer = value;
    }

    public int GetLayerCount() => 99;

    public int GetDefaultLayer() => 1;

    public int DestroyLayerReward => 1;

    public int destroyReward => 1;

    protected internal override void Initialize()
    {
        base.Initialize();
        _butterflyGoal = SessionInfo.current?.GetGoal(goalName) as CollectionGoal;
        Project.onSlotContentPrepareToDestroy.Add(OnContentDestroyed);
        SetLayerObject(_layer);
    }

    protected internal override void OnKill()
    {
        Project.onSlotContentPrepareToDestroy.Remove(OnContentDestroyed);
        _hold.Release();
        base.OnKill();
    }

    public void OnContentDestroyed(ISlotContent content)
    {
        if (AdjacentHit.Hurts(this, content)) slot!.HitAndScore();
    }

    /// <summary>A full hit takes one layer too.</summary>
    public override int Hit(HitContext? context, bool full)
    {
        if (!full)
        {
            animator?.Play("Hit");
            sound?.Play("Hit");
        }
        return base.Hit(context, false);
    }

    public void OnSetupByContentInfo(Slot slot, SlotContent info)
    {
        _layer = LayerRecord.Read(this, slot, info, GetDefaultLayer(), null);
        _hold.Take(slot);
        SetLayerObject(_layer);
    }

    public void OnSetup(Slot slot) { }

    public void SetLayerObject(int layer) => LayerRecord.Show(_layersObjects, Math.Min(layer, _layersObjects.Count));

    public void OnChangeLayer(int layer)
    {
        if (_butterflyGoal.IsAlive()) _butterflyGoal!.CounterSub(1);
        sound?.Play("LayerDown");
        animator?.Play("LayerDown");
        SetLayerObject(layer);
    }

    public IEnumerator Destroying()
    {
        _hold.Release();
        return ChipDestroying.Clip(this, addScore: false);
    }

    public override IEnumerable<string> GetAnimationNames() => base.GetAnimationNames().Append("Hit");

    public override IEnumerable<string> GetSoundNames() => base.GetSoundNames().Append("Hit");

    public override void Serialize(XElement element) => LayerRecord.Write(element, _layer);

    public override void Deserialize(XElement element, SlotContent info) => LayerRecord.ReadSnapshot(element, info);
}
