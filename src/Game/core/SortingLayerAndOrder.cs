namespace Qelvar.GameCore;

/// <summary>A sorting layer and the order within it.</summary>
[Serializable]
public sealed class SortingLayerAndOrder
{
    public int layerID;
    public int order;
}
