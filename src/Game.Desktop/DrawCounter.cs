using System.Runtime.InteropServices;
using Raylib_cs;

namespace Qelvar.Desktop;

/// <summary>
/// Counts the GPU draw calls of each frame and the textures they draw with, as the driver sees them: raylib's
/// OpenGL entry points (its loader's function pointers, which the library exports) are wrapped by counting ones,
/// so every batch raylib sends (the world, the overlay, the masks' off-screen passes) is counted, whoever flushed it.
/// Where the library does not export them, nothing is counted (<see cref="Installed"/> is false).
/// </summary>
public static unsafe class DrawCounter
{
    const uint Texture2DTarget = 0x0DE1, FirstTextureUnit = 0x84C0;

    static delegate* unmanaged<uint, int, uint, void*, void> _drawElements;
    static delegate* unmanaged<uint, int, int, void> _drawArrays;
    static delegate* unmanaged<uint, uint, void> _bindTexture;
    static delegate* unmanaged<uint, void> _activeTexture;
    static uint _unit = FirstTextureUnit, _bound;
    static int _calls;
    static readonly HashSet<uint> _textures = new();

    /// <summary>Whether the counting is in place (after the window opened).</summary>
    public static bool Installed { get; private set; }

    /// <summary>Draw calls of the last finished frame.</summary>
    public static int LastCalls { get; private set; }

    /// <summary>Distinct textures drawn with in the last finished frame.</summary>
    public static int LastTextures { get; private set; }

    /// <summary>
    /// Wraps the draw and texture-binding entry points; call once the window (and its GL context) is open, again after
    /// a new window (its loader sets the entry points afresh).
    /// </summary>
    public static bool Install()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "glad_glDrawElements", out var elements)
            || !NativeLibrary.TryGetExport(lib, "glad_glDrawArrays", out var arrays)
            || !NativeLibrary.TryGetExport(lib, "glad_glBindTexture", out var bind)
            || !NativeLibrary.TryGetExport(lib, "glad_glActiveTexture", out var active))
            return false;
        void** e = (void**)elements, a = (void**)arrays, b = (void**)bind, t = (void**)active;
        if (*e == null || *a == null || *b == null || *t == null) return false;
        void* countElements = (delegate* unmanaged<uint, int, uint, void*, void>)&DrawElements;
        if (*e == countElements) return Installed = true;
        _drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)*e;
        _drawArrays = (delegate* unmanaged<uint, int, int, void>)*a;
        _bindTexture = (delegate* unmanaged<uint, uint, void>)*b;
        _activeTexture = (delegate* unmanaged<uint, void>)*t;
        *e = countElements;
        *a = (delegate* unmanaged<uint, int, int, void>)&DrawArrays;
        *b = (delegate* unmanaged<uint, uint, void>)&BindTexture;
        *t = (delegate* unmanaged<uint, void>)&ActiveTexture;
        _unit = FirstTextureUnit;
        return Installed = true;
    }

    /// <summary>Closes the frame's count (after the frame is presented) and starts the next one.</summary>
    public static void EndFrame()
    {
        LastCalls = _calls;
        LastTextures = _textures.Count;
        _calls = 0;
        _textures.Clear();
    }

    static void Counted()
    {
        _calls++;
        _textures.Add(_bound);
    }

    [UnmanagedCallersOnly]
    static void DrawElements(uint mode, int count, uint type, void* indices)
    {
        Counted();
        _drawElements(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    static void DrawArrays(uint mode, int first, int count)
    {
        Counted();
        _drawArrays(mode, first, count);
    }

    [UnmanagedCallersOnly]
    static void BindTexture(uint target, uint texture)
    {
        if (target == Texture2DTarget && _unit == FirstTextureUnit) _bound = texture;
        _bindTexture(target, texture);
    }

    [UnmanagedCallersOnly]
    static void ActiveTexture(uint unit)
    {
        _unit = unit;
        _activeTexture(unit);
    }
}
