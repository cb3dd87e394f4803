using System.Collections;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// The universal chip: it matches every colour. Under the chain rule it shows the chain's colour while it is held.
/// Generators make it only where it would not land next to a ready-made match.
/// </summary>
public class Pearl : IChip, IColored, IDestroyable, IGeneratedWithCondition, IShuffled
{
    static readonly PerWorld<System.Runtime.CompilerServices.StrongBox<GeneratorExtension.Cache>> _pearlGeneratorExtension = new(static () => new());

    ItemColor _color = ItemColor.Universal;
    bool _following;

    /// <summary>Universal when set to Unknown.</summary>
    public ItemColor color
    {
        get => _color;
        set => _color = value == ItemColor.Unknown ? ItemColor.Universal : value;
    }

    public int destroyReward => 1;

    protected internal override void Initialize()
    {
        base.Initialize();
        _color = ItemColor.Universal;
    }

    protected internal override void OnKill()
    {
        StopFollowing();
        base.OnKill();
    }

    /// <summary>Pressed: follows the chain's colour.</summary>
    public override void OnPress()
    {
        base.OnPress();
        if (_following) return;
        _following = true;
        Project.onStackCountChanged.Add(UpdateColor);
    }

    /// <summary>Released: stops following and turns Universal again.</summary>
    public override void OnUnpress()
    {
        base.OnUnpress();
        StopFollowing();
        Repaint(this, ItemColor.Universal);
    }

    void StopFollowing()
    {
        if (!_following) return;
        _following = false;
        Project.onStackCountChanged.Remove(UpdateColor);
    }

    /// <summary>Under the chain rule, shows the chain's current colour; under the other rules it stays Universal.</summary>
    public void UpdateColor()
    {
        // A pearl released during this very change (stepped off the chain) is no longer following.
        if (_following && SessionInfo.current?.rule is MatchChainRule chain && chain.IsAlive()) Repaint(this, chain.GetStackColor());
    }

    /// <summary>Releases itself first, then the "Destroying" sound and clip; adds no score of its own.</summary>
    public IEnumerator Destroying()
    {
        OnUnpress();
        return ChipDestroying.Clip(this, addScore: false);
    }

    public override void Serialize(XElement element) => ChipSnapshot.WriteColor(element, color);

    public override void Deserialize(XElement element, SlotContent info) => ChipSnapshot.ReadColor(element, info);

    /// <summary>Allowed by the pearl's generation limits, and only where it would not land beside a match.</summary>
    public bool GenerationCondition(int2 position)
    {
        var limits = GeneratorExtension.Find(typeof(Pearl), ref _pearlGeneratorExtension.Value.Value);
        if (limits is null) return false;
        if (!HasFallingSlot(position)) return false;
        return limits.IsGenerated();
    }

    /// <summary>
    /// Lets the column under the generator settle, finds where a pearl dropped at the generator would land, and
    /// answers whether that cell is free of a ready-made combination.
    /// </summary>
    public static bool HasFallingSlot(int2 position)
    {
        var start = Slot.HasSlot(position);
        if (start is null) return false;
        start.GravityReaction();

        var seen = new HashSet<Slot>(ReferenceEqualityComparer.Instance);
        Slot? current = start;
        while (current is not null && seen.Add(current))
        {
            Slot? last = null;
            foreach (var next in current.falling.Values.ToList())
            {
                if (next.IsAlive()) next!.GravityReaction();
                last = next.IsAlive() ? next : null;
            }
            current = last;
        }

        var physic = SessionInfo.current?.chipPhysic ?? IChipPhysic.defaultPhysic;
        var landing = start;
        seen.Clear();
        seen.Add(landing);
        while (physic is not null)
        {
            var next = physic.GetFallingSlot(landing);
            if (next is null || !seen.Add(next)) break;
            landing = next;
        }
        return !FindCombo(landing);
    }

    /// <summary>Whether a pearl in the cell would complete a line: a Universal neighbour, or two equal known colours in a row beside it.</summary>
    public static bool FindCombo(Slot slot)
    {
        foreach (var side in Utils.straightSides)
        {
            var a = slot[side];
            if (a is null) continue;
            if (a.color == ItemColor.Universal) return true;
            var b = a[side];
            if (b is null) continue;
            if (b.color == ItemColor.Universal) return true;
            if (a.color != ItemColor.Unknown && b.color != ItemColor.Unknown && a.color == b.color) return true;
        }
        return false;
    }
}
