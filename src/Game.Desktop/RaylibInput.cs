/*
 * Translates the engine's key codes, button numbers and pointer coordinates to raylib's on each
 * query, keeping no input state of its own. Only the key table is stored, built once for the
 * class.
 */
using System.Numerics;
using System.Text;
using Qelvar.GameCore;
using Raylib_cs;

namespace Qelvar.Desktop;

/// <summary>The window's mouse and keyboard as the engine's input source (read once per frame).</summary>
public sealed class RaylibInput : IInputSource
{
    static readonly Dictionary<KeyCode, KeyboardKey> Keys = BuildKeys();

    static Dictionary<KeyCode, KeyboardKey> BuildKeys()
    {
        var map = new Dictionary<KeyCode, KeyboardKey>
        {
            [KeyCode.Backspace] = KeyboardKey.Backspace, [KeyCode.Tab] = KeyboardKey.Tab, [KeyCode.Return] = KeyboardKey.Enter,
            [KeyCode.Escape] = KeyboardKey.Escape, [KeyCode.Space] = KeyboardKey.Space, [KeyCode.Delete] = KeyboardKey.Delete,
            [KeyCode.Insert] = KeyboardKey.Insert, [KeyCode.Home] = KeyboardKey.Home, [KeyCode.End] = KeyboardKey.End,
            [KeyCode.PageUp] = KeyboardKey.PageUp, [KeyCode.PageDown] = KeyboardKey.PageDown,
            [KeyCode.LeftArrow] = KeyboardKey.Left, [KeyCode.RightArrow] = KeyboardKey.Right,
            [KeyCode.UpArrow] = KeyboardKey.Up, [KeyCode.DownArrow] = KeyboardKey.Down,
            [KeyCode.LeftShift] = KeyboardKey.LeftShift, [KeyCode.RightShift] = KeyboardKey.RightShift,
            [KeyCode.LeftControl] = KeyboardKey.LeftControl, [KeyCode.RightControl] = KeyboardKey.RightControl,
            [KeyCode.LeftAlt] = KeyboardKey.LeftAlt, [KeyCode.RightAlt] = KeyboardKey.RightAlt,
            [KeyCode.KeypadEnter] = KeyboardKey.KpEnter,
        };
        // These loops need both enums to number each group consecutively: Alpha0 + 3 pairs with
        // Zero + 3, the key for 3.
        for (int i = 0; i <= 9; i++) map[KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 26; i++) map[KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 12; i++) map[KeyCode.F1 + i] = KeyboardKey.F1 + i;
        return map;
    }

    public Vector2 PointerPosition
    {
        get
        {
            var p = Raylib.GetMousePosition();
            // Raylib measures y down from the top, and this turns it to run up from the bottom: in
            // a window 600 high, 0 becomes 600 and 450 becomes 150.
            return new Vector2(p.X, Raylib.GetScreenHeight() - p.Y);
        }
    }

    public bool IsButtonHeld(int button) => button switch
    {
        0 => Raylib.IsMouseButtonDown(MouseButton.Left),
        1 => Raylib.IsMouseButtonDown(MouseButton.Right),
        2 => Raylib.IsMouseButtonDown(MouseButton.Middle),
        _ => false,
    };

    /// <summary>
    /// A key missing from the table reads as not held.
    /// </summary>
    public bool IsKeyHeld(KeyCode key) => Keys.TryGetValue(key, out var k) && Raylib.IsKeyDown(k);

    /// <summary>
    /// Reading does not clear the movement; it stays the same until raylib polls input again.
    /// </summary>
    public Vector2 TakeWheel() => Raylib.GetMouseWheelMoveV();

    public string TakeTypedText()
    {
        var sb = new StringBuilder();
        // Empties raylib's queue of typed characters, which yields 0 once drained, so a second
        // call before the next poll returns an empty string. Surrogates and values above 0x10FFFF
        // are skipped because ConvertFromUtf32 throws on them.
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) sb.Append(char.ConvertFromUtf32(c));
        return sb.ToString();
    }
}
