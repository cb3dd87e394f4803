using Raylib_cs;

namespace Qelvar.Desktop;

/// <summary>
/// Uploads the game's textures to the GPU, again whenever their version changes, and frees the GPU copies of
/// textures the game no longer holds when it asks to free unused assets.
/// </summary>
public sealed class TextureCache : IDisposable
{
    readonly List<Texture2D> _uploaded = new();
    readonly List<(WeakReference<Qelvar.GameCore.Texture2D> source, Texture2D gpu)> _sources = new();
    readonly Dictionary<uint, Qelvar.GameCore.TextureWrapMode> _wrap = new();

    public unsafe Texture2D Get(Qelvar.GameCore.Texture2D source)
    {
        if (source.BackendHandle is Texture2D existing && source.BackendVersion == source.Version)
        {
            ApplyWrap(existing, source.wrapMode);
            return existing;
        }
        if (source.BackendHandle is Texture2D old)
        {
            Raylib.UnloadTexture(old);
            _uploaded.Remove(old);
            _wrap.Remove(old.Id);
            _sources.RemoveAll(s => s.gpu.Id == old.Id);
        }
        int w = source.Width, h = source.Height;
        var bytes = new byte[w * h * 4];
        // The game's rows start at the bottom; GPU images start at the top.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = source.Pixels[y * w + x];
                int o = ((h - 1 - y) * w + x) * 4;
                bytes[o] = p.r; bytes[o + 1] = p.g; bytes[o + 2] = p.b; bytes[o + 3] = p.a;
            }
        Texture2D tex;
        fixed (byte* data = bytes)
        {
            var image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, source.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        source.BackendHandle = tex;
        source.BackendVersion = source.Version;
        _uploaded.Add(tex);
        _sources.Add((new WeakReference<Qelvar.GameCore.Texture2D>(source), tex));
        ApplyWrap(tex, source.wrapMode);
        return tex;
    }

    /// <summary>How many textures are on the GPU.</summary>
    public int Count => _uploaded.Count;

    /// <summary>Frees the GPU copy of every texture the game has let go of (after a garbage collection).</summary>
    public void ReleaseUnused()
    {
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            if (_sources[i].source.TryGetTarget(out _)) continue;
            var gpu = _sources[i].gpu;
            Raylib.UnloadTexture(gpu);
            _uploaded.RemoveAll(t => t.Id == gpu.Id);
            _wrap.Remove(gpu.Id);
            _sources.RemoveAt(i);
        }
    }

    void ApplyWrap(Texture2D tex, Qelvar.GameCore.TextureWrapMode mode)
    {
        if (_wrap.TryGetValue(tex.Id, out var applied) && applied == mode) return;
        // A change of wrap applies to draws still in the batch: flush them first.
        Rlgl.DrawRenderBatchActive();
        Raylib.SetTextureWrap(tex, mode == Qelvar.GameCore.TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _wrap[tex.Id] = mode;
    }

    public void Dispose()
    {
        foreach (var t in _uploaded) Raylib.UnloadTexture(t);
        _uploaded.Clear();
        _sources.Clear();
        _wrap.Clear();
    }
}
