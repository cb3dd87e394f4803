using System.Numerics;
using Raylib_cs;

namespace Qelvar.Desktop;

/// <summary>Where a texture is drawn from: a GPU texture and the map from the texture's own coordinates into it.</summary>
public readonly struct TexturePlace
{
    readonly Vector2 _origin, _scale;

    public TexturePlace(uint id, Vector2 origin, Vector2 scale)
    {
        Id = id;
        _origin = origin;
        _scale = scale;
    }

    /// <summary>The whole of a texture of its own.</summary>
    public static TexturePlace Own(uint id) => new(id, Vector2.Zero, Vector2.One);

    public uint Id { get; }

    /// <summary>Texture coordinates of the texture (0..1, v down from the top row) in the drawn texture.</summary>
    public Vector2 Map(Vector2 uv) => _origin + uv * _scale;
}

/// <summary>
/// Uploads the game's textures to the GPU, again whenever their version changes, and frees the GPU copies of
/// textures the game no longer holds when it asks to free unused assets.
/// Small pictures that don't repeat, and pictures of one colour, are drawn from shared atlas pages (one per filter
/// kind, more when one fills up), so that consecutive quads of different pictures share a texture and a draw call.
/// A page keeps a one-pixel copy of each picture's edge round it, so filtering at the picture's edge reads what
/// clamping its own texture would. Pictures drawn with coordinates outside 0..1 use a texture of their own.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>The side of a page, and the largest picture a page takes.</summary>
    const int PageSize = 2048, LargestPicture = 1024, PagesPerKind = 8;

    /// <summary>What the GPU holds for a texture: its own copy, its place in a page, or both.</summary>
    sealed class Backing
    {
        public Raylib_cs.Texture2D? Own;
        public int OwnVersion = -1;
        public Page? Page;
        public int X, Y;
        public bool Uniform;
        public int PageVersion = -1;
        /// <summary>The picture can't go into a page (too large, repeating, or the pages are full).</summary>
        public bool Unpaged;
    }

    /// <summary>
    /// An atlas page, filled in rows: a picture goes into the row nearest its height with room left, else into a new
    /// row under the others, so that pictures of very different heights don't waste each other's space.
    /// </summary>
    sealed class Page
    {
        sealed class Row
        {
            public int Y, Height, X;
        }

        readonly List<Row> _rows = new();
        int _top;

        public Page(Raylib_cs.Texture2D texture)
        {
            Texture = texture;
            Empty();
        }

        public Raylib_cs.Texture2D Texture { get; }
        public int Live;

        /// <summary>A white block at the page's start (untextured quads draw from its centre).</summary>
        public const int WhiteSide = 3;

        /// <summary>Forgets every picture but the white block.</summary>
        public void Empty()
        {
            _rows.Clear();
            _rows.Add(new Row { Y = 0, Height = WhiteSide, X = WhiteSide });
            _top = WhiteSide;
        }

        public (int x, int y)? Fit(int w, int h)
        {
            if (w > PageSize || h > PageSize) return null;
            Row? best = null;
            foreach (var r in _rows)
                if (r.Height >= h && r.Height <= h + h / 4 + 4 && r.X + w <= PageSize && (best is null || r.Height < best.Height)) best = r;
            if (best is null && _top + h <= PageSize)
            {
                best = new Row { Y = _top, Height = h };
                _top += h;
                _rows.Add(best);
            }
            if (best is null)
                foreach (var r in _rows)
                    if (r.Height >= h && r.X + w <= PageSize && (best is null || r.Height < best.Height)) best = r;
            if (best is null) return null;
            var at = (best.X, best.Y);
            best.X += w;
            return at;
        }
    }

    readonly List<(WeakReference<Qelvar.GameCore.Texture2D> source, Backing backing)> _sources = new();
    readonly Dictionary<uint, Qelvar.GameCore.TextureWrapMode> _wrap = new();
    readonly List<Page> _smoothPages = new(), _pointPages = new();
    readonly Dictionary<(uint font, int glyph), (Page page, int x, int y)?> _glyphs = new();

    /// <summary>Whether pictures are drawn from the shared pages (on) or each from its own texture (off).</summary>
    public bool UsePages { get; set; } = true;

    /// <summary>Called before a change that draws still queued must not see (a picture painted again, a wrap changed).</summary>
    public Action? BeforeChange { get; set; }

    public Raylib_cs.Texture2D Get(Qelvar.GameCore.Texture2D source)
    {
        var backing = BackingOf(source);
        if (backing.Own is { } existing && backing.OwnVersion == source.Version)
        {
            ApplyWrap(existing, source.wrapMode);
            return existing;
        }
        if (backing.Own is { } old)
        {
            Raylib.UnloadTexture(old);
            _wrap.Remove(old.Id);
        }
        var tex = Upload(source);
        Raylib.SetTextureFilter(tex, source.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        backing.Own = tex;
        backing.OwnVersion = source.Version;
        ApplyWrap(tex, source.wrapMode);
        return tex;
    }

    /// <summary>
    /// Where to draw the texture from (raylib's white texture for none). <paramref name="inside"/> tells that every
    /// coordinate drawn lies in 0..1: only then can a picture be drawn from a page, unless it is of one colour.
    /// </summary>
    public TexturePlace Place(Qelvar.GameCore.Texture2D? source, bool inside = true)
    {
        if (!UsePages) return TexturePlace.Own(source is null ? Rlgl.GetTextureIdDefault() : Get(source).Id);
        if (source is null)
        {
            var page = _smoothPages.Count > 0 ? _smoothPages[0] : AddPage(_smoothPages, smooth: true);
            float c = Page.WhiteSide / 2f / PageSize;
            return new TexturePlace(page.Texture.Id, new Vector2(c, c), Vector2.Zero);
        }
        var backing = BackingOf(source);
        if (backing.PageVersion != source.Version) PutInPage(source, backing);
        if (backing.Page is not { } p || (!inside && !backing.Uniform)) return TexturePlace.Own(Get(source).Id);
        if (backing.Uniform)
        {
            float c = 1.5f / PageSize;
            return new TexturePlace(p.Texture.Id, new Vector2(backing.X / (float)PageSize + c, backing.Y / (float)PageSize + c), Vector2.Zero);
        }
        return new TexturePlace(p.Texture.Id,
            new Vector2((backing.X + 1) / (float)PageSize, (backing.Y + 1) / (float)PageSize),
            new Vector2(source.Width / (float)PageSize, source.Height / (float)PageSize));
    }

    /// <summary>
    /// Where to draw a letter of a font from: its glyph rectangle with the font's padding round it, as raylib draws it,
    /// copied into a page at its first use; the font's own texture while pages are off or full. The corners are the
    /// texture coordinates of the rectangle's top left and bottom right.
    /// </summary>
    public unsafe (uint id, Vector2 topLeft, Vector2 bottomRight) PlaceGlyph(Font font, int index)
    {
        var rec = font.Recs[index];
        float pad = font.GlyphPadding;
        if (UsePages)
        {
            var key = (font.Texture.Id, index);
            if (!_glyphs.TryGetValue(key, out var placed)) _glyphs[key] = placed = PutGlyph(font, index);
            if (placed is var (page, x, y))
                return (page.Texture.Id, new Vector2(x + 1, y + 1) / PageSize,
                    new Vector2(x + 1 + rec.Width + 2 * pad, y + 1 + rec.Height + 2 * pad) / PageSize);
        }
        float tw = font.Texture.Width, th = font.Texture.Height;
        return (font.Texture.Id, new Vector2((rec.X - pad) / tw, (rec.Y - pad) / th),
            new Vector2((rec.X - pad + rec.Width + 2 * pad) / tw, (rec.Y - pad + rec.Height + 2 * pad) / th));
    }

    /// <summary>
    /// A glyph into a page as the font's atlas holds it: white, its coverage as alpha, its padding clear, and one
    /// more clear pixel round it (what filtering reads beyond the padding in the font's atlas).
    /// </summary>
    unsafe (Page page, int x, int y)? PutGlyph(Font font, int index)
    {
        var image = font.Glyphs[index].Image;
        var rec = font.Recs[index];
        int pad = font.GlyphPadding, w = (int)rec.Width, h = (int)rec.Height;
        if (w + 2 * pad > LargestPicture || h + 2 * pad > LargestPicture || image.Data == null
            || image.Width != w || image.Height != h) return null;
        int bw = w + 2 * pad + 2, bh = h + 2 * pad + 2;
        if (Reserve(_smoothPages, smooth: true, bw, bh) is not var (page, x, y)) return null;
        var bytes = new byte[bw * bh * 4];
        for (int i = 0; i < bw * bh; i++) { bytes[i * 4] = 255; bytes[i * 4 + 1] = 255; bytes[i * 4 + 2] = 255; }
        bool gray = image.Format == PixelFormat.UncompressedGrayscale;
        for (int gy = 0; gy < h; gy++)
            for (int gx = 0; gx < w; gx++)
            {
                var c = Raylib.GetImageColor(image, gx, gy);
                int o = ((gy + pad + 1) * bw + gx + pad + 1) * 4;
                bytes[o] = gray ? (byte)255 : c.R; bytes[o + 1] = gray ? (byte)255 : c.G; bytes[o + 2] = gray ? (byte)255 : c.B;
                bytes[o + 3] = gray ? c.R : c.A;
            }
        fixed (byte* data = bytes)
            Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, bw, bh), data);
        page.Live++;
        return (page, x, y);
    }

    Backing BackingOf(Qelvar.GameCore.Texture2D source)
    {
        if (source.BackendHandle is Backing b) return b;
        b = new Backing();
        source.BackendHandle = b;
        _sources.Add((new WeakReference<Qelvar.GameCore.Texture2D>(source), b));
        return b;
    }

    /// <summary>Puts the picture (again) into a page, or marks it as one that can't go into one.</summary>
    unsafe void PutInPage(Qelvar.GameCore.Texture2D source, Backing backing)
    {
        backing.PageVersion = source.Version;
        if (backing.Unpaged) return;
        var pixels = source.Pixels;
        bool uniform = Array.TrueForAll(pixels, p => p.Equals(pixels[0]));
        int w = uniform ? 1 : source.Width, h = uniform ? 1 : source.Height;
        bool fits = uniform || (source.wrapMode == Qelvar.GameCore.TextureWrapMode.Clamp && w <= LargestPicture && h <= LargestPicture);
        if (backing.Page is { } placed && (!fits || uniform != backing.Uniform))
        {
            // The picture changed its kind: it leaves its place.
            placed.Live--;
            backing.Page = null;
        }
        if (!fits)
        {
            backing.Unpaged = true;
            return;
        }
        if (backing.Page is null)
        {
            var kind = source.Smooth ? _smoothPages : _pointPages;
            var found = Reserve(kind, source.Smooth, w + 2, h + 2);
            if (found is not var (page, x, y))
            {
                backing.Unpaged = true;
                return;
            }
            backing.Page = page;
            backing.X = x;
            backing.Y = y;
            backing.Uniform = uniform;
            page.Live++;
        }
        else
        {
            // Quads queued with the old picture are drawn before it changes.
            BeforeChange?.Invoke();
            Rlgl.DrawRenderBatchActive();
        }
        // The picture with a copy of its edge round it, top row first.
        int bw = w + 2, bh = h + 2;
        var bytes = new byte[bw * bh * 4];
        for (int by = 0; by < bh; by++)
            for (int bx = 0; bx < bw; bx++)
            {
                int sx = Math.Clamp(bx - 1, 0, w - 1), sy = h - 1 - Math.Clamp(by - 1, 0, h - 1);
                var p = uniform ? pixels[0] : pixels[sy * source.Width + sx];
                int o = (by * bw + bx) * 4;
                bytes[o] = p.r; bytes[o + 1] = p.g; bytes[o + 2] = p.b; bytes[o + 3] = p.a;
            }
        fixed (byte* data = bytes)
            Raylib.UpdateTextureRec(backing.Page.Texture, new Rectangle(backing.X, backing.Y, bw, bh), data);
    }

    /// <summary>A free rectangle in a page of the kind (rows filled left to right), or none when every page is full.</summary>
    (Page page, int x, int y)? Reserve(List<Page> kind, bool smooth, int w, int h)
    {
        foreach (var page in kind)
            if (page.Fit(w, h) is var (x, y)) return (page, x, y);
        if (kind.Count >= PagesPerKind) return null;
        var added = AddPage(kind, smooth);
        return added.Fit(w, h) is var (ax, ay) ? (added, ax, ay) : null;
    }

    unsafe Page AddPage(List<Page> kind, bool smooth)
    {
        var image = Raylib.GenImageColor(PageSize, PageSize, new Color(0, 0, 0, 0));
        // The white block for untextured quads.
        Raylib.ImageDrawRectangle(ref image, 0, 0, Page.WhiteSide, Page.WhiteSide, Color.White);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        var page = new Page(tex);
        kind.Add(page);
        return page;
    }

    static unsafe Raylib_cs.Texture2D Upload(Qelvar.GameCore.Texture2D source)
    {
        int w = source.Width, h = source.Height;
        var pixels = source.Pixels;
        var bytes = new byte[w * h * 4];
        // The game's rows start at the bottom; GPU images start at the top.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = pixels[y * w + x];
                int o = ((h - 1 - y) * w + x) * 4;
                bytes[o] = p.r; bytes[o + 1] = p.g; bytes[o + 2] = p.b; bytes[o + 3] = p.a;
            }
        fixed (byte* data = bytes)
        {
            var image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>How many textures of their own and atlas pages are on the GPU.</summary>
    public int Count => _sources.Count(s => s.backing.Own is not null) + _smoothPages.Count + _pointPages.Count;

    /// <summary>
    /// Frees the GPU copy of every texture the game has let go of (after a garbage collection); a page none of whose
    /// pictures is held any more is emptied for new ones.
    /// </summary>
    public void ReleaseUnused()
    {
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            if (_sources[i].source.TryGetTarget(out _)) continue;
            var backing = _sources[i].backing;
            if (backing.Own is { } gpu)
            {
                Raylib.UnloadTexture(gpu);
                _wrap.Remove(gpu.Id);
            }
            if (backing.Page is { } page && --page.Live == 0) page.Empty();
            _sources.RemoveAt(i);
        }
    }

    void ApplyWrap(Raylib_cs.Texture2D tex, Qelvar.GameCore.TextureWrapMode mode)
    {
        if (_wrap.TryGetValue(tex.Id, out var applied) && applied == mode) return;
        // A change of wrap applies to draws still queued: send them first.
        BeforeChange?.Invoke();
        Rlgl.DrawRenderBatchActive();
        Raylib.SetTextureWrap(tex, mode == Qelvar.GameCore.TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _wrap[tex.Id] = mode;
    }

    public void Dispose()
    {
        foreach (var (_, backing) in _sources)
            if (backing.Own is { } t) Raylib.UnloadTexture(t);
        foreach (var page in _smoothPages.Concat(_pointPages)) Raylib.UnloadTexture(page.Texture);
        _sources.Clear();
        _glyphs.Clear();
        _smoothPages.Clear();
        _pointPages.Clear();
        _wrap.Clear();
    }
}
