using System.Numerics;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// A cell modifier (template "Teleport") that joins its cell to a target cell anywhere on the board. Nothing falls
/// out of a teleport cell by gravity: in the Gravity mode whatever stands in it (its chip and its blocks) jumps to
/// the target as soon as the target is free, and falls on from there. The entry mark stands on the teleport's cell,
/// the exit mark on the target; with the game's debug setting each pair is tinted a colour of its own.
/// </summary>
public sealed class Teleport : ISlotModifier, INeedToBeSetup
{
    public const string templateName = "Teleport";
    public const string targetParameter = "target";

    /// <summary>The entrance mark, a child of the teleport, shown on its cell.</summary>
    public SceneObject? enter;

    /// <summary>The exit mark, moved onto the target cell at set-up.</summary>
    public SceneObject? exit;

    /// <summary>The target cell, none until set up.</summary>
    [Runtime] public Slot? target;

    /// <summary>The target cell's coordinate, none until set up.</summary>
    [Runtime] public int2? target_postion;

    /// <summary>For the level editor's cell tags: the cell record holds a teleport.</summary>
    public static bool IsTagVisible(SlotSettings settings) => settings.HasContent(templateName);

    /// <summary>
    /// Takes the cell's fall directions away and finds the target the record names. Without a cell there the
    /// teleport leaves its cell and goes: the cell then simply has no fall direction.
    /// </summary>
    public void OnSetupByContentInfo(Slot slot, SlotContent content)
    {
        slot.falling.Clear();
        FallWatch.LinksChanged();
        var position = content[targetParameter].Coordinate;
        var found = Slot.HasSlot(position);
        if (found is null)
        {
            slot.DetachContent(this);
            Kill();
            return;
        }
        target = found;
        target_postion = found.position.GetClone();
        if (exit.IsAlive())
        {
            exit!.Transform.SetParent(found.Transform, false);
            exit.Transform.LocalPosition = Vector3.Zero;
        }
        if (Loader.Instance?.IsDebug == true)
        {
            var tint = new Color(HostRandom.Range(0f, 1f), HostRandom.Range(0f, 1f), HostRandom.Range(0f, 1f), 1f);
            Tint(enter, tint);
            Tint(exit, tint);
        }
        // The physics gathered its teleport targets before the contents were set up: a target is never blocked.
        if (SessionInfo.current?.chipPhysic is RealisticChipPhysic physic)
            physic.AddTeleportTarget(target_postion);
    }

    public void OnSetup(Slot slot) { }

    static void Tint(SceneObject? mark, Color tint)
    {
        if (!mark.IsAlive()) return;
        foreach (var sprite in mark!.GetComponentsInChildren<SpriteRenderer>(true))
        {
            sprite.Enabled = true;
            sprite.color = tint;
        }
    }

    protected internal override void OnKill()
    {
        // The exit mark stands under another cell: it goes with the teleport.
        if (exit.IsAlive() && !ReferenceEquals(exit!.Transform.Parent, Transform))
            World.Destroy(exit);
        base.OnKill();
    }

    protected internal override void Update()
    {
        var from = slot;
        if (!from.IsAlive() || !target.IsAlive()) return;
        var session = SessionInfo.current;
        if (session is null || !session.isPlaying) return;
        var rule = session.rule;
        if (!rule.IsAlive() || rule!.GetMode() != PlayingMode.Gravity) return;
        if (!from!.gravity) return;
        if (!from.chip.IsAlive() && !from.block.IsAlive()) return;
        if (target!.chip.IsAlive() || target.block.IsAlive()) return;
        TeleportContent(from, target);
    }

    /// <summary>
    /// Moves the contents of one cell to another at once: the whole block stack, then the chip, each placed at the
    /// target's centre, from where they fall on. Nothing moves while the chip is being destroyed, while the target
    /// holds a chip or a block, or while the top block is ice (the frozen chip stays where it is).
    /// </summary>
    public static void TeleportContent(Slot from, Slot target)
    {
        var chip = from.chip;
        if (chip.IsAlive() && chip!.destroying) return;
        if (target.chip.IsAlive() || target.block.IsAlive()) return;
        var top = from.block;
        // Ice holds the chip it covers.
        if (top is Ice && top.IsAlive()) return;

        if (from.GetBlocksList().Count > 0)
            foreach (var block in from.HandBlocksTo(target))
                if (block.IsAlive()) block.Transform.LocalPosition = Vector3.Zero;
        if (chip.IsAlive())
        {
            target.chip = chip;
            chip!.Transform.LocalPosition = Vector3.Zero;
        }
    }


    /// <summary>The target cell's coordinate in its text form.</summary>
    public override void Serialize(XElement element)
    {
        if (target_postion is not null)
            element.SetAttributeValue(targetParameter, target_postion.ToString());
    }

    public override void Deserialize(XElement element, SlotContent info)
    {
        var text = element.Attribute(targetParameter)?.Value
            ?? throw new FormatException("Saved session: a teleport has no \"" + targetParameter + "\".");
        info[targetParameter].Coordinate = LevelXml.ParseCoordinate(element, "the attribute \"" + targetParameter + "\"", text);
    }
}
