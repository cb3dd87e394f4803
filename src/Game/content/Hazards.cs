using System.Collections;
using System.Globalization;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// Mist: a chip of layers that does not match. Each match beside it (or any hit) takes a layer; the last one goes.
/// A mist made during play starts with all its layers.
/// </summary>
public class MistChip : IChip, IDestroyable, ILayered, INeedToBeSetup, IGeneratedWithCondition
{
    static readonly PerWorld<System.Runtime.CompilerServices.StrongBox<GeneratorExtension.Cache>> _stoneGeneratorExtension = new(static () => new());

    /// <summary>The picture of each layer, the first for layer 1; their number is the chip's layers.</summary>
    public List<SceneObject> _layersObjects = new();

    public int destroyLayerReward;

    [Runtime] int _layer;

    public int Layer
    {
        get => _layer;
        set => _layer = value;
    }

    public int DestroyLayerReward => destroyLayerReward;

    public int destroyReward => 1;

    public int GetLayerCount() => _layersObjects.Count;

    public int GetDefaultLayer() => Math.Max(1, _layersObjects.Count);

    protected internal override void Initialize()
    {
        base.Initialize();
        _layer = GetDefaultLayer();
        SetLayerObject(_layer);
        Project.onSlotContentPrepareToDestroy.Add(OnChipDestroyed);
    }

    protected internal override void OnKill()
    {
        Project.onSlotContentPrepareToDestroy.Remove(OnChipDestroyed);
        base.OnKill();
    }

    public void OnChipDestroyed(ISlotContent content)
    {
        if (AdjacentHit.Hurts(this, content)) slot!.HitAndScore();
    }

    public void OnSetupByContentInfo(Slot slot, SlotContent info)
    {
        _layer = LayerRecord.Read(this, slot, info, GetDefaultLayer(), GetDefaultLayer());
        SetLayerObject(_layer);
    }

    public void OnSetup(Slot slot)
    {
        _layer = GetDefaultLayer();
        SetLayerObject(_layer);
    }

    public void SetLayerObject(int layer) => LayerRecord.Show(_layersObjects, layer);

    public void OnChangeLayer(int layer)
    {
        sound?.Play("LayerDown");
        animator?.Play("LayerDown");
        SetLayerObject(layer);
    }

    public IEnumerator Destroying() => ChipDestroying.Clip(this, addScore: false);

    public virtual bool GenerationCondition(int2 position) =>
        GeneratorExtension.GenerationCondition(typeof(MistChip), ref _stoneGeneratorExtension.Value.Value);

    public override void Serialize(XElement element) => LayerRecord.Write(element, _layer);

    public override void Deserialize(XElement element, SlotContent info) => LayerRecord.ReadSnapshot(element, info);
}

/// <summary>
/// Lava: mist that spreads. After every move in which no lava was destroyed, one chip straight beside some lava
/// turns into lava (<see cref="LavaChipReaction"/>); swapped with a bomb it bursts and throws lava onto 3 to 8 chips.
/// Neither ever takes a goal chip or a chip that holds its cell.
/// </summary>
public class LavaChip : MistChip, IMixable
{
    static readonly PerWorld<System.Runtime.CompilerServices.StrongBox<GeneratorExtension.Cache>> _lavaGeneratorExtension = new(static () => new());

    /// <summary>The flight that carries lava to a chip in the mix (optional: without it the lava lands at once).</summary>
    public StrikeEffect? rocketEffect;

    /// <summary>A lava chip finished being destroyed since the last spread.</summary>
    public static bool crushed { get => _crushedOfWorld.Value; set => _crushedOfWorld.Value = value; }
    static readonly PerWorldValue<bool> _crushedOfWorld = new();

    /// <summary>Forgets the last level's crush. Called when a field is built.</summary>
    public static void ResetLevel() => crushed = false;

    public override void OnEndDestroying()
    {
        base.OnEndDestroying();
        crushed = true;
    }

    public int GetMixingLogicPriority() => 10;

    public override bool GenerationCondition(int2 position) =>
        GeneratorExtension.GenerationCondition(typeof(LavaChip), ref _lavaGeneratorExtension.Value.Value);

    /// <summary>
    /// Whether lava may take this chip: a destroyable chip other than lava that neither a goal wants (the goal chips,
    /// life buoys, any collection goal's target) nor holds its cell's gravity.
    /// </summary>
    public static bool MayTake(ISlotContent? content)
    {
        if (content is not IChip chip || !chip.IsAlive() || chip.destroying || content is not IDestroyable) return false;
        if (chip is LavaChip or AddMovesChip or DigChip or IngredientChip or ButterflyChip or LifeBuoyChip) return false;
        if (chip.slot.IsAlive() && chip.slot!.GravityLock > 0) return false;
        if (SessionInfo.current is { } session)
            foreach (var goal in session.goals)
                if (goal is CollectionGoal { target: { } target } && chip.EqualContent(target)) return false;
        return true;
    }

    public IEnumerator Mixing(IChip? secondChip)
    {
        var cell = slot;
        if (!cell.IsAlive()) yield break;
        PlayDestroyingEffect();
        Explode(Transform.Position, 5f, 60f);
        var context = new HitContext(Array.Empty<Slot>(), HitReason.BombExplosion);
        foreach (var near in Slot.allActive.Values.ToList())
            if (near.IsAlive() && near.position.EightSideDistanceTo(cell!.position) == 1) near.Hit(context, false);

        int wanted = HostRandom.Range(3, 9);
        var partnerCell = secondChip.IsAlive() ? secondChip!.slot : null;
        var chosen = new List<Slot>();
        while (chosen.Count < wanted)
        {
            var candidates = Slot.allActive.Values.Where(c => c.IsAlive() && !c.block.IsAlive() && c != cell && c != partnerCell
                && !chosen.Contains(c) && MayTake(c.GetCurrentContent())).ToList();
            if (candidates.Count == 0) break;
            chosen.Add(candidates[HostRandom.Range(0, candidates.Count)]);
        }
        foreach (var target in chosen) Throw(target);
    }

    /// <summary>Sends lava to the cell: by the flight when there is one, else at once.</summary>
    void Throw(Slot target)
    {
        var field = FieldAssistant.main;
        if (field is null) return;
        var flight = rocketEffect.IsAlive() ? Content.Emit(rocketEffect) : null;
        if (flight is null)
        {
            field.Add<LavaChip>(target, ItemColor.Unknown);
            return;
        }
        flight.Transform.Position = Transform.Position;
        flight.SetTarget(target.SceneObject);
        flight.onReach = () =>
        {
            // The chip may have gone or changed under the flight: lava still never takes what it must not.
            if (target.IsAlive() && !target.block.IsAlive() && MayTake(target.chip)) field.Add<LavaChip>(target, ItemColor.Unknown);
        };
        flight.Play();
    }
}

/// <summary>After every move: one chip straight beside lava turns into lava, unless a lava chip went in that move.</summary>
public sealed class LavaChipReaction : Reaction
{
    public override int GetPriority() => 0;

    /// <summary>Only on levels where lava can be: in the level file or in its generation limits.</summary>
    public override bool IsSuitable() => LevelContents.MayHave<LavaChip>();

    public override ReactionType GetReactionType() => ReactionType.Move;

    public override IEnumerator React()
    {
        if (LavaChip.crushed)
        {
            LavaChip.crushed = false;
            yield break;
        }
        if (!ILiveContent.Contains<LavaChip>()) yield break;
        var fire = new List<Slot>();
        foreach (var cell in Slot.allActive.Values)
            if (cell.IsAlive() && cell.GetCurrentContent() is LavaChip) fire.Add(cell);
        if (fire.Count == 0) yield break;
        var candidates = new List<Slot>();
        foreach (var cell in fire)
            foreach (var side in Utils.straightSides)
            {
                var near = cell[side];
                if (near is null || !near.isActiveSlot || near.block.IsAlive() || fire.Contains(near) || candidates.Contains(near)) continue;
                if (LavaChip.MayTake(near.chip)) candidates.Add(near);
            }
        if (candidates.Count == 0) yield break;
        var chosen = candidates[HostRandom.Range(0, candidates.Count)];
        chosen.chip!.Kill();
        FieldAssistant.main?.Add<LavaChip>(chosen.position, ItemColor.Unknown);
        yield return ReactionResult.Gravity;
    }
}

/// <summary>
/// A coloured chip with a countdown: every move takes one off, and at 0 every move left is burnt and it blows up.
/// Any hit destroys it (then it is harmless). One made during play counts down from 5 to 10.
/// </summary>
public class Dynamite : IChip, IColored, ILayered, IDestroyable, INeedToBeSetup
{
    public IEffect? explosionEffect;
    public Text? counter;
    public IntRange randomLayerRange = new(5, 10);
    public SceneObject? warningObject;

    ItemColor _color = ItemColor.Unknown;
    [Runtime] int _layer = 1;
    [Runtime] bool _exploded;

    public ItemColor color
    {
        get => _color;
        set => _color = value;
    }

    public int Layer
    {
        get => _layer;
        set => _layer = value;
    }

    /// <summary>It has blown up: its countdown is over and it burns no more moves.</summary>
    public bool Exploded => _exploded;

    public int GetLayerCount() => 99;

    public int GetDefaultLayer() => 1;

    public int DestroyLayerReward => 0;

    public int destroyReward => 1;

    public override int Hit(HitContext? context, bool full)
    {
        if (!isActiveContent || destroying) return 0;
        var rule = SessionInfo.current?.rule;
        if (rule.IsAlive() && birthDate >= rule!.matchDate) return 0;
        _layer = 0;
        return base.Hit(context, full);
    }

    public void OnChangeLayer(int layer)
    {
        if (counter.IsAlive()) counter!.text = Math.Max(0, layer).ToString(CultureInfo.InvariantCulture);
        if (warningObject.IsAlive()) warningObject!.SetActive(layer < 4);
    }

    /// <summary>The level's "layer" is the countdown; without one it is drawn like a chip made during play.</summary>
    public void OnSetupByContentInfo(Slot slot, SlotContent info)
    {
        Repaint(this, info["color"].ItemColor);
        if (info.HasParameter(LayerRecord.parameter) && info[LayerRecord.parameter].Int >= 1)
            _layer = info[LayerRecord.parameter].Int;
        else
        {
            _layer = DrawCountdown();
            Log.Warning((SessionInfo.current is { } s ? "level " + s.design.number : "a level") + ", cell " + slot.position + ", " + Name +
                        ": no countdown \"layer\" of 1 or more given, played with " + _layer);
        }
        OnChangeLayer(_layer);
    }

    public void OnSetup(Slot slot)
    {
        if (SessionInfo.current?.colorMask.Values is { Count: > 0 } colors) Repaint(this, Utils.GetRandom(colors));
        _layer = DrawCountdown();
        OnChangeLayer(_layer);
    }

    int DrawCountdown() => Math.Max(1, URandom.main.Range(randomLayerRange));

    public void Explosion()
    {
        _exploded = true;
        animator?.Play("Explosion");
        Explode(Transform.Position, 10f, 60f);
        if (!explosionEffect.IsAlive()) return;
        var effect = Content.Emit(explosionEffect);
        if (effect is null) return;
        effect.Transform.Position = Transform.Position;
        if (ItemColorUtils.IsPhysicalColor(color)) effect.Repaint(color);
        effect.Play();
    }

    public IEnumerator Destroying() => ChipDestroying.Plain(this);

    public override IEnumerable<string> GetAnimationNames() => base.GetAnimationNames().Append("Explosion");

    public override void Serialize(XElement element)
    {
        ChipSnapshot.WriteColor(element, color);
        LayerRecord.Write(element, _layer);
    }

    public override void Deserialize(XElement element, SlotContent info)
    {
        ChipSnapshot.ReadColor(element, info);
        LayerRecord.ReadSnapshot(element, info);
    }
}

/// <summary>
/// After every move, once the others have run: each dynamite counts down; when one reaches 0, every move left is
/// burnt and it blows up. A dynamite that has blown up counts no more, so moves given afterwards stay.
/// </summary>
public sealed class DynamiteReaction : Reaction
{
    public override int GetPriority() => 200;

    /// <summary>Only on levels whose file has dynamite.</summary>
    public override bool IsSuitable() => LevelContents.MayHave<Dynamite>();

    public override ReactionType GetReactionType() => ReactionType.Move;

    public override IEnumerator React()
    {
        var all = ILiveContent.GetAll<Dynamite>(d => d.isActiveContent && !d.destroying && !d.Exploded);
        if (all.Count == 0) yield break;
        var noted = new List<Dynamite>();
        foreach (var dynamite in all)
        {
            dynamite.Layer -= 1;
            dynamite.OnChangeLayer(dynamite.Layer);
            if (dynamite.Layer < 1) noted.Add(dynamite);
        }
        if (noted.Count == 0) yield break;
        var session = SessionInfo.current;
        while (session is not null && session.GetMovesCount() >= 1)
            if (!session.BurnMove()) break;
        foreach (var dynamite in noted) dynamite.Explosion();
        yield return ReactionResult.Gravity;
    }
}

/// <summary>What the running level may put on its board, read from its file before the board is built.</summary>
public static class LevelContents
{
    /// <summary>Whether a cell record or a generation limit of the current session's level names a template of class T.</summary>
    public static bool MayHave<T>() where T : ISlotContent
    {
        var design = SessionInfo.current?.design;
        if (design is null) return false;
        foreach (var slot in design.slots)
            foreach (var record in slot.content)
                if (Content.GetTemplate<ISlotContent>(record.name) is T) return true;
        foreach (var extension in design.extensions)
            if (extension.extensionTemplate is { } name && Content.GetTemplate<GeneratorExtension>(name) is { } limits && limits.Target is T)
                return true;
        return false;
    }
}
