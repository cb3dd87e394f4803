namespace Qelvar.GameCore;

/// <summary>
/// Dirt under the chip, cleared by matching on top of it. Each tile is turned and flipped at random, and later
/// tiles draw above earlier ones of the same level; every lost layer throws up a puff (the destroying effect).
/// </summary>
public sealed class Dirt : LayeredModifier
{
    /// <summary>The picture of each layer (entry layer - 1).</summary>
    public List<SpriteRenderer> _layersObjects = new();

    sealed class Count
    {
        public int value;
    }

    static readonly PerWorld<Count> _generated = new(static () => new Count());

    /// <summary>How many dirt tiles the current level has set up; it starts at 0 with each field.</summary>
    public static int GenerateCount => _generated.Value.value;

    /// <summary>Starts the count again; called when a field is built, so the sorting orders stay bounded.</summary>
    public static void ResetLevel() => _generated.Value.value = 0;

    public override void OnSetupByContentInfo(Slot slot, SlotContent info)
    {
        base.OnSetupByContentInfo(slot, info);
        InitRenderer();
    }

    /// <summary>Turns the tile by a random quarter, flips it at random and draws it above the tiles before it.</summary>
    void InitRenderer()
    {
        int a = HostRandom.Range(0, 4);
        int b = HostRandom.Range(0, 2);
        var count = _generated.Value;
        foreach (var renderer in _layersObjects)
        {
            if (!renderer.IsAlive()) continue;
            renderer.sortingOrder += count.value;
            renderer.flipX = b == 0;
            renderer.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, a * 90f);
        }
        count.value++;
    }

    public override void OnChangeLayer(int layer)
    {
        animator?.Play("LayerDown");
        sound?.Play("LayerDown");
        if (destroyingEffect.IsAlive() && Content.Emit(destroyingEffect) is { } puff)
        {
            puff.Transform.Position = Transform.Position;
            puff.Play();
        }
        SetLayerObject(layer);
    }

    public override void SetLayerObject(int layer) => LayerRecord.Show(_layersObjects, layer);
}

/// <summary>
/// Picks the edge pieces of a dirt tile from the dirt around its cell: a whole tile, a corner piece, a side piece
/// or a round island, turned and mirrored to fit. Nothing on the board calls it yet.
/// </summary>
public sealed class DirtSlotCorners : Component
{
    public SpriteRenderer? _tile, _corner1, _corner2, _corner4;

    public void CalculateCorners(Slot slot)
    {
        foreach (var part in new[] { _tile, _corner1, _corner2, _corner4 })
            if (part.IsAlive()) part!.SceneObject.SetActive(false);

        var sides = new List<Side>();
        foreach (var side in new[] { Side.Right, Side.Top, Side.Left, Side.Bottom })
            if (slot[side] is { } near && near.CheckModifier(m => m is Dirt && m.IsAlive())) sides.Add(side);

        bool Has(Side side) => sides.Contains(side);
        switch (sides.Count)
        {
            case 0: Show(_corner4, false, false, 0f); break;
            case 1:
                if (Has(Side.Right)) Show(_corner2, false, false, 0f);
                else if (Has(Side.Left)) Show(_corner2, true, false, 0f);
                else if (Has(Side.Top)) Show(_corner2, false, false, 90f);
                else Show(_corner2, true, false, 90f);
                break;
            case 2:
                if ((Has(Side.Top) && Has(Side.Bottom)) || (Has(Side.Left) && Has(Side.Right))) Show(_tile, false, false, 0f);
                else if (Has(Side.Top) && Has(Side.Right)) Show(_corner1, false, false, 0f);
                else if (Has(Side.Top) && Has(Side.Left)) Show(_corner1, true, false, 0f);
                else if (Has(Side.Bottom) && Has(Side.Right)) Show(_corner1, false, true, 0f);
                else Show(_corner1, true, true, 0f);
                break;
            default: Show(_tile, false, false, 0f); break;
        }
    }

    static void Show(SpriteRenderer? part, bool flipX, bool flipY, float turn)
    {
        if (!part.IsAlive()) return;
        part!.SceneObject.SetActive(true);
        part.flipX = flipX;
        part.flipY = flipY;
        part.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, turn);
    }
}
