using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Feeds the runtime's input from the window each frame: keys, mouse buttons 0-2, pointer, wheel and typed
/// characters. A key pressed and released between two polls still arrives as a down followed by an up.
/// </summary>
public sealed class DesktopInputSource : IInputSource
{
    private static readonly (KeyboardKey Raylib, KeyCode Key)[] s_map = BuildMap();
    private static readonly KeyCode[] s_fromRaylib = BuildLookup();

    private readonly bool[] _held = new bool[s_map.Length];
    private readonly bool[] _buttonHeld = new bool[InputState.MouseButtonCount];

    /// <summary>
    /// Maps a window position (pixels, top-left origin) to the game's screen position (pixels, bottom-left
    /// origin). Default: flip y with the window height, so window row 0 is screen row height-1.
    /// </summary>
    public Func<Vector2, Vector2> WindowToScreen { get; set; } = DefaultWindowToScreen;

    public static Vector2 DefaultWindowToScreen(Vector2 window) =>
        new(window.X, Raylib.GetScreenHeight() - 1 - window.Y);

    public void Poll(InputFeed feed)
    {
        // Pointer first so presses this frame happen where the pointer is.
        feed.MousePosition(WindowToScreen(Raylib.GetMousePosition()));

        // Keys pressed since the last poll, in order (includes keys already released again).
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((uint)code >= (uint)s_fromRaylib.Length) continue;
            var key = s_fromRaylib[code];
            if (key == KeyCode.None) continue;
            int slot = SlotOf(key);
            if (_held[slot]) continue;
            _held[slot] = true;
            feed.KeyDown(key);
            if (key == KeyCode.Backspace) feed.Char('\b');
            else if (key is KeyCode.Return or KeyCode.KeypadEnter) feed.Char('\n');
        }
        for (int i = 0; i < s_map.Length; i++)
        {
            if (_held[i] && !Raylib.IsKeyDown(s_map[i].Raylib))
            {
                _held[i] = false;
                feed.KeyUp(s_map[i].Key);
            }
        }

        for (int b = 0; b < InputState.MouseButtonCount; b++)
        {
            var mb = (MouseButton)b;
            if (!_buttonHeld[b] && (Raylib.IsMouseButtonPressed(mb) || Raylib.IsMouseButtonDown(mb)))
            {
                _buttonHeld[b] = true;
                feed.MouseButtonDown(b);
            }
            if (_buttonHeld[b] && !Raylib.IsMouseButtonDown(mb))
            {
                _buttonHeld[b] = false;
                feed.MouseButtonUp(b);
            }
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) feed.Scroll(wheel);

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x20 || (cp >= 0x7F && cp < 0xA0) || cp > 0x10FFFF || (cp >= 0xD800 && cp <= 0xDFFF)) continue;
            if (cp < 0x10000) feed.Char((char)cp);
            else
            {
                int v = cp - 0x10000;
                feed.Char((char)(0xD800 + (v >> 10)));
                feed.Char((char)(0xDC00 + (v & 0x3FF)));
            }
        }
    }

    private static int SlotOf(KeyCode key)
    {
        for (int i = 0; i < s_map.Length; i++) if (s_map[i].Key == key) return i;
        return -1;
    }

    private static KeyCode[] BuildLookup()
    {
        var lookup = new KeyCode[512];
        foreach (var (r, k) in s_map) lookup[(int)r] = k;
        return lookup;
    }

    private static (KeyboardKey, KeyCode)[] BuildMap()
    {
        var map = new List<(KeyboardKey, KeyCode)>();
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        map.Add((KeyboardKey.KpDecimal, KeyCode.KeypadPeriod));
        map.Add((KeyboardKey.KpDivide, KeyCode.KeypadDivide));
        map.Add((KeyboardKey.KpMultiply, KeyCode.KeypadMultiply));
        map.Add((KeyboardKey.KpSubtract, KeyCode.KeypadMinus));
        map.Add((KeyboardKey.KpAdd, KeyCode.KeypadPlus));
        map.Add((KeyboardKey.KpEnter, KeyCode.KeypadEnter));
        map.Add((KeyboardKey.KpEqual, KeyCode.KeypadEquals));
        map.Add((KeyboardKey.Up, KeyCode.UpArrow));
        map.Add((KeyboardKey.Down, KeyCode.DownArrow));
        map.Add((KeyboardKey.Left, KeyCode.LeftArrow));
        map.Add((KeyboardKey.Right, KeyCode.RightArrow));
        map.Add((KeyboardKey.Space, KeyCode.Space));
        map.Add((KeyboardKey.Enter, KeyCode.Return));
        map.Add((KeyboardKey.Escape, KeyCode.Escape));
        map.Add((KeyboardKey.Backspace, KeyCode.Backspace));
        map.Add((KeyboardKey.Tab, KeyCode.Tab));
        map.Add((KeyboardKey.Delete, KeyCode.Delete));
        map.Add((KeyboardKey.Insert, KeyCode.Insert));
        map.Add((KeyboardKey.Home, KeyCode.Home));
        map.Add((KeyboardKey.End, KeyCode.End));
        map.Add((KeyboardKey.PageUp, KeyCode.PageUp));
        map.Add((KeyboardKey.PageDown, KeyCode.PageDown));
        map.Add((KeyboardKey.LeftShift, KeyCode.LeftShift));
        map.Add((KeyboardKey.RightShift, KeyCode.RightShift));
        map.Add((KeyboardKey.LeftControl, KeyCode.LeftControl));
        map.Add((KeyboardKey.RightControl, KeyCode.RightControl));
        map.Add((KeyboardKey.LeftAlt, KeyCode.LeftAlt));
        map.Add((KeyboardKey.RightAlt, KeyCode.RightAlt));
        map.Add((KeyboardKey.LeftSuper, KeyCode.LeftCommand));
        map.Add((KeyboardKey.RightSuper, KeyCode.RightCommand));
        map.Add((KeyboardKey.KeyboardMenu, KeyCode.Menu));
        map.Add((KeyboardKey.CapsLock, KeyCode.CapsLock));
        map.Add((KeyboardKey.ScrollLock, KeyCode.ScrollLock));
        map.Add((KeyboardKey.NumLock, KeyCode.Numlock));
        map.Add((KeyboardKey.PrintScreen, KeyCode.Print));
        map.Add((KeyboardKey.Pause, KeyCode.Pause));
        map.Add((KeyboardKey.Apostrophe, KeyCode.Quote));
        map.Add((KeyboardKey.Comma, KeyCode.Comma));
        map.Add((KeyboardKey.Minus, KeyCode.Minus));
        map.Add((KeyboardKey.Period, KeyCode.Period));
        map.Add((KeyboardKey.Slash, KeyCode.Slash));
        map.Add((KeyboardKey.Semicolon, KeyCode.Semicolon));
        map.Add((KeyboardKey.Equal, KeyCode.Equals));
        map.Add((KeyboardKey.LeftBracket, KeyCode.LeftBracket));
        map.Add((KeyboardKey.Backslash, KeyCode.Backslash));
        map.Add((KeyboardKey.RightBracket, KeyCode.RightBracket));
        map.Add((KeyboardKey.Grave, KeyCode.BackQuote));
        return map.ToArray();
    }
}
