using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// An atlas of square pictures drawn by code: each picture fills the next cell of a grid, its colour at every pixel
/// given by a shader of the point in -1..1 over the cell (y up). Pictures are a chip cell wide in the world.
/// </summary>
internal sealed class ShaderAtlas
{
    readonly int _cellPixels, _cells;
    int _next;

    public readonly Texture2D texture;
    public readonly Dictionary<string, Sprite> sprites = new();

    // The pictures added before the texture was first read: they are painted then.
    readonly List<(int ox, int oy, Func<Vector2, Color> shader)> _unpainted = new();

    public ShaderAtlas(string name, int cellPixels, int cells)
    {
        _cellPixels = cellPixels;
        _cells = cells;
        texture = new Texture2D(cellPixels * cells, cellPixels * cells, name, PaintAdded);
    }

    void PaintAdded(Texture2D into)
    {
        foreach (var (ox, oy, shader) in _unpainted) Paint(ox, oy, shader, into.PaintPixel);
        _unpainted.Clear();
    }

    void Paint(int ox, int oy, Func<Vector2, Color> shader, Action<int, int, Color32> set)
    {
        for (int y = 0; y < _cellPixels; y++)
            for (int x = 0; x < _cellPixels; x++)
            {
                var p = new Vector2((x + 0.5f) / _cellPixels * 2f - 1f, (y + 0.5f) / _cellPixels * 2f - 1f);
                set(ox + x, oy + y, shader(p));
            }
    }

    /// <summary>
    /// Puts the picture into the next cell (painted when the texture is first drawn or read, at once after that);
    /// <paramref name="border"/> is its nine-slice border in pixels.
    /// </summary>
    public Sprite Add(string name, Func<Vector2, Color> shader, Vector4 border = default)
    {
        int cell = _next++;
        if (cell >= _cells * _cells) throw new InvalidOperationException($"The atlas \"{texture.Name}\" is full.");
        int ox = cell % _cells * _cellPixels, oy = cell / _cells * _cellPixels;
        if (texture.PaintPending) _unpainted.Add((ox, oy, shader));
        else
        {
            Paint(ox, oy, shader, texture.SetPixel);
            texture.Apply();
        }
        var sprite = new Sprite(texture, new RectF(ox, oy, _cellPixels, _cellPixels), new Vector2(0.5f, 0.5f),
            _cellPixels / ChipArt.WorldSize, name) { Border = border };
        sprites.Add(name, sprite);
        return sprite;
    }
}
