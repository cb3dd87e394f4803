using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// Packs pictures made by code into one texture (rows of pictures, tallest first, with a clear gap around each),
/// so that a package's sprites share one texture and draw in one batch. Pictures that need their texture to
/// repeat (tiled meshes) must keep textures of their own.
/// </summary>
public sealed class TextureAtlas
{
    readonly List<(string name, Texture2D picture, Vector2 pivot, float pixelsPerUnit, Vector4 border)> _pending = new();
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public TextureAtlas(string name, int maxSize = 4096, int padding = 2)
    {
        Name = name;
        MaxSize = maxSize;
        Padding = padding;
    }

    public string Name { get; }
    public int MaxSize { get; }
    public int Padding { get; }
    public Texture2D? Texture { get; private set; }
    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;

    /// <summary>Adds a picture to pack under a name (the sprite exists after <see cref="Pack"/>).</summary>
    public void Add(string name, Texture2D picture, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        if (Texture is not null) throw new InvalidOperationException($"The atlas {Name} is packed already.");
        if (_pending.Any(p => p.name == name)) throw new ArgumentException($"The atlas {Name} already has a picture named {name}.");
        _pending.Add((name, picture, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, border));
    }

    public Sprite this[string name] => _sprites.TryGetValue(name, out var s) ? s
        : throw new KeyNotFoundException($"The atlas {Name} has no picture named {name}.");

    /// <summary>Places every picture and makes the atlas texture and its sprites.</summary>
    public Texture2D Pack()
    {
        if (Texture is not null) return Texture;
        if (_pending.Count == 0) throw new InvalidOperationException($"The atlas {Name} has no pictures.");
        var order = _pending.Select((p, i) => (p, i)).OrderByDescending(x => x.p.picture.Height).ThenBy(x => x.i).Select(x => x.p).ToList();
        int widest = order.Max(p => p.picture.Width) + 2 * Padding;
        int area = order.Sum(p => (p.picture.Width + 2 * Padding) * (p.picture.Height + 2 * Padding));
        int width = Math.Max(widest, NextPowerOfTwo((int)MathF.Ceiling(MathF.Sqrt(area))));
        if (width > MaxSize) throw new InvalidOperationException($"The atlas {Name} needs a picture wider than {MaxSize} pixels.");

        var places = new List<(int x, int y)>();
        int x = 0, y = 0, rowHeight = 0;
        foreach (var p in order)
        {
            int w = p.picture.Width + 2 * Padding, h = p.picture.Height + 2 * Padding;
            if (x + w > width) { x = 0; y += rowHeight; rowHeight = 0; }
            places.Add((x + Padding, y + Padding));
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        int height = NextPowerOfTwo(y + rowHeight);
        if (height > MaxSize) throw new InvalidOperationException($"The pictures of the atlas {Name} do not fit in {MaxSize} x {MaxSize} pixels.");

        var tex = new Texture2D(width, height, Name);
        for (int i = 0; i < order.Count; i++)
        {
            var (name, pic, pivot, ppu, border) = order[i];
            var (px, py) = places[i];
            for (int row = 0; row < pic.Height; row++)
                Array.Copy(pic.Pixels, row * pic.Width, tex.Pixels, (py + row) * width + px, pic.Width);
            _sprites[name] = new Sprite(tex, new RectF(px, py, pic.Width, pic.Height), pivot, ppu, name) { Border = border };
        }
        tex.Apply();
        Texture = tex;
        _pending.Clear();
        return tex;
    }

    static int NextPowerOfTwo(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }
}
