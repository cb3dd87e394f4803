using System.Collections;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// The coloured line chip: it lines up like a chip of its colour and fires its rays (the ray walk of
/// <see cref="RayWalk"/>) when it is destroyed. It is no <see cref="Bomb"/>: it shows no first-explosion blink,
/// tells no damage range and neither mixes on its own nor answers a double tap. Its colour comes from the level file.
/// </summary>
public class CrossBomb : IChip, IColored, IBomb, IDestroyable, INeedToBeSetup
{
    public int offset;
    public bool top, topRight, right, bottomRight, bottom, bottomLeft, left, topLeft;

    /// <summary>The chip's colour (red when the template gives none).</summary>
    [Setting] ItemColor _color = ItemColor.Red;

    /// <summary>While set the rays wait (a clip of the template may raise and lower it).</summary>
    [Runtime] public bool animating;

    public ItemColor color
    {
        get => _color;
        set => _color = value;
    }

    public int destroyReward => 3;

    public List<Side> Sides() => RayWalk.Sides(top, topRight, right, bottomRight, bottom, bottomLeft, left, topLeft);

    public override void OnCreateDestroyingEffect(IEffect effect)
    {
        if (effect is LineExplosionEffect line) line.SetSides(Sides());
    }

    /// <summary>The ray hit of one coordinate (see <see cref="RayWalk.Hit"/>).</summary>
    public static void Hit(int2 coord, int offset, Side offsetSide, List<int2> hitted, HitContext? context) =>
        RayWalk.Hit(coord, offset, offsetSide, hitted, context);

    /// <summary>Hits the chip's own cell; the hit destroys it, and it fires in its destruction.</summary>
    public void Explode()
    {
        if (slot.IsAlive()) slot!.HitAndScore();
    }

    /// <summary>The sound and clip, then the rays from the chip's cell, one step every 0.06 s; ends with the clip.</summary>
    public IEnumerator Destroying()
    {
        if (!slot.IsAlive()) yield break;
        var origin = slot!.position;
        sound?.Play("Destroying");
        animator?.Play("Destroying");
        while (animating) yield return null;
        var sides = Sides();
        var context = new HitContext(RayWalk.Cells(origin, sides, offset, 1, slot).ToArray(), HitReason.BombExplosion);
        yield return RayWalk.Fire(origin, sides, offset, 1, 3f, 13f, context, new List<int2>());
        while (animator is not null && animator.IsPlaying("Destroying")) yield return null;
    }

    /// <summary>Takes the colour of the level record's parameter "color".</summary>
    public void OnSetupByContentInfo(Slot slot, SlotContent info) => Repaint(this, info["color"].ItemColor);

    /// <summary>Made during play: keeps a real colour it was given, else takes a random colour of the level.</summary>
    public void OnSetup(Slot slot) => ChipSnapshot.KeepRealColor(this);

    public override void Serialize(XElement element) => ChipSnapshot.WriteColor(element, color);

    public override void Deserialize(XElement element, SlotContent info) => ChipSnapshot.ReadColor(element, info);
}
