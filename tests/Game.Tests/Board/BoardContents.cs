using System.Collections;
using System.Xml.Linq;
using Qelvar.GameCore;

namespace Game.Tests.Board;

// Cell contents made for the board tests.

/// <summary>A layered block ("layer" parameter, 1 by default); its destruction may take a while.</summary>
public sealed class TestBlock : IBlock, ILayered, IDestroyable, INeedToBeSetup
{
    public const int layerReward = 5;
    public const int reward = 20;

    public int defaultLayer = 1;
    /// <summary>How long its own destruction takes, in game seconds.</summary>
    public float destroySeconds;

    [Runtime] public int layer;
    [Runtime] public List<int> layerChanges = new();

    protected internal override void Initialize()
    {
        base.Initialize();
        layer = defaultLayer;
    }

    public int GetLayerCount() => layer;
    public int Layer { get => layer; set => layer = value; }
    public int GetDefaultLayer() => defaultLayer;
    public void OnChangeLayer(int newLayer) => layerChanges.Add(newLayer);
    public int DestroyLayerReward => layerReward;
    public int destroyReward => reward;

    public IEnumerator Destroying()
    {
        if (destroySeconds > 0)
            yield return new WaitForSeconds(destroySeconds);
    }

    public void OnSetupByContentInfo(Slot slot, SlotContent info)
    {
        if (info.HasParameter("layer"))
            layer = info["layer"].Int;
    }

    public void OnSetup(Slot slot) { }

    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }
}

/// <summary>A modifier that counts the hits it gets.</summary>
public sealed class TestModifier : ISlotModifier, IDestroyable
{
    [Runtime] public int hits;

    public override int Hit(HitContext? context, bool full)
    {
        hits++;
        return base.Hit(context, full);
    }

    public IEnumerator Destroying()
    {
        yield break;
    }

    public int destroyReward => 1;

    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }
}

/// <summary>A multi-cell block whose shape is a setting (the default square when none is given).</summary>
public sealed class TestBigBlock : IBigBlock, IDestroyable
{
    public List<int2>? shape;

    public override IEnumerable<int2> Shape() => shape ?? base.Shape();

    public IEnumerator Destroying()
    {
        yield break;
    }

    public int destroyReward => 50;

    public override void Serialize(XElement element) { }

    public override void Deserialize(XElement element, SlotContent info) { }
}
