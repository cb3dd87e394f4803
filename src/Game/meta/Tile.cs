using System.Globalization;

namespace Qelvar.GameCore;

/// <summary>
/// One square tile of the home: its coordinates and how many objects stand on it. Tiles are compared by identity
/// (the field's index is keyed by coordinates); the hash is the text "x,y".
/// </summary>
[Serializable]
public sealed class Tile
{
    public int X;
    public int Y;
    [Runtime] int _placedObjects;

    public Tile() { }

    public Tile(int x, int y)
    {
        X = x;
        Y = y;
    }

    /// <summary>How many objects occupy the tile (never below 0).</summary>
    public int PlacedObjects => _placedObjects;

    public bool IsObjectPlaced => _placedObjects > 0;

    public void AddLock() => _placedObjects++;

    public void RemoveLock()
    {
        if (_placedObjects > 0) _placedObjects--;
    }

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => TextHash.Of(X.ToString(CultureInfo.InvariantCulture) + "," + Y.ToString(CultureInfo.InvariantCulture));

    public override string ToString() => FormattableString.Invariant($"tile ({X}, {Y}){(IsObjectPlaced ? " occupied" : "")}");
}

/// <summary>The home's tile list, a data asset: every tile that exists, each with its coordinates (unique in the list).</summary>
public sealed class TileList
{
    public List<Tile> Tiles = new();

    public TileList() { }

    public TileList(IEnumerable<(int x, int y)> tiles)
    {
        foreach (var (x, y) in tiles) Tiles.Add(new Tile(x, y));
    }
}
