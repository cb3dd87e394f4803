using System.Collections;
using System.Numerics;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// A cell modifier (template "Water") that makes its cell water. All water cells of a level are drawn together by
/// one outline renderer, built by the first water cell set up. After each move <see cref="WaterReaction"/> sinks
/// every chip that stands uncovered on water.
/// </summary>
public sealed class Water : ISlotModifier, INeedToBeSetup
{
    public const string templateName = "Water";
    public const string dropName = "Drop";

    /// <summary>The template of the outline renderer of the water cells.</summary>
    public SlotRenderer? slotRenderer;

    /// <summary>The template of the wave a sinking chip makes; may be unset.</summary>
    public IEffect? waveEffect;

    sealed class Shared
    {
        public SlotRenderer? renderer;
    }

    static readonly PerWorld<Shared> _shared = new(static () => new Shared());

    /// <summary>The one live outline renderer of all water cells of the level.</summary>
    public static SlotRenderer? renderer
    {
        get => _shared.Value.renderer;
        set => _shared.Value.renderer = value;
    }

    /// <summary>For the level editor's cell tags: the cell record holds water.</summary>
    public static bool IsTagVisible(SlotSettings settings) => settings.HasContent(templateName);

    /// <summary>The first water cell set up draws every water cell of the level (those named like it) with one renderer.</summary>
    public void OnSetupByContentInfo(Slot slot, SlotContent content)
    {
        if (renderer.IsAlive() || !slotRenderer.IsAlive()) return;
        var design = SessionInfo.current?.design;
        if (design is null) return;
        var made = Content.Emit(slotRenderer);
        if (made is null) return;
        var folder = FieldAssistant.main?.sceneFolder;
        if (folder.IsAlive()) made.Transform.SetParent(folder!.Transform, false);
        made.Transform.ResetLocal();
        var cells = new List<int2>();
        foreach (var record in design.slots)
            if (record.HasContent(Name))
                cells.Add(record.position.GetClone());
        made.Rebuild(cells);
        renderer = made;
    }

    public void OnSetup(Slot slot) { }

    public override IEnumerable<string> GetAnimationNames()
    {
        yield return dropName;
    }

    public override IEnumerable<string> GetSoundNames()
    {
        yield return dropName;
    }

    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }
}

/// <summary>
/// After each move of a level with water, every chip standing uncovered on a water cell sinks: a splash and a wave, the chips shrink
/// together over 0.6 seconds and are removed, and once the first wave has ended the board falls again.
/// </summary>
public sealed class WaterReaction : Reaction
{
    public const float sinkSeconds = 0.6f;

    public override int GetPriority() => -50;

    public override ReactionType GetReactionType() => ReactionType.Move;

    /// <summary>Only a level with water: elsewhere the reaction would cost every move a stage that finds nothing.</summary>
    public override bool IsSuitable() =>
        SessionInfo.current?.design.slots.Any(slot => slot.HasContent(Water.templateName)) == true;

    public override IEnumerator React()
    {
        var cells = new List<Slot>();
        foreach (var water in ILiveContent.GetAll<Water>())
        {
            if (!water.isActiveContent) continue;
            var cell = water.slot!;
            if (cell.GetCurrentContent() is IChip && !cells.ContainsRef(cell)) cells.Add(cell);
        }
        if (cells.Count == 0) yield break;

        IEffect? firstWave = null;
        foreach (var cell in cells)
        {
            var water = WaterOf(cell)!;
            water.sound?.Play(Water.dropName);
            if (!water.waveEffect.IsAlive()) continue;
            var wave = Content.Emit(water.waveEffect);
            if (wave is null) continue;
            wave.Transform.Position = water.Transform.Position;
            wave.Play();
            firstWave ??= wave;
        }

        var chips = new List<IChip>();
        foreach (var cell in cells)
            if (cell.chip.IsAlive()) chips.Add(cell.chip!);
        float t = 1f;
        while (t > 0f)
        {
            foreach (var chip in chips)
                if (chip.IsAlive()) chip.Transform.LocalScale = new Vector3(t, t, t);
            yield return null;
            t -= Time.deltaTime / sinkSeconds;
        }
        foreach (var cell in cells)
        {
            var chip = cell.chip;
            if (!chip.IsAlive()) continue;
            cell.DetachContent(chip);
            chip!.Kill();
        }
        while (firstWave.IsAlive()) yield return null;
        yield return ReactionResult.Gravity;
    }

    static Water? WaterOf(Slot cell)
    {
        foreach (var modifier in cell.GetModifiersList())
            if (modifier is Water water && water.IsAlive()) return water;
        return null;
    }
}
