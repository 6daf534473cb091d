using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Feeds the runtime's input from the window each frame: keys, mouse buttons 0-2, pointer, wheel and typed
/// characters. A key or button pressed and released between two polls still arrives as a down followed by
/// an up (the runtime's input shows it down that frame and up the next): keys through the window's queue of
/// presses, mouse buttons through the X server's own count of presses where the window library saw none.
/// </summary>
public sealed class DesktopInputSource : IInputSource, IDisposable
{
    private static readonly (KeyboardKey Raylib, KeyCode Key)[] s_map = BuildMap();
    private static readonly int[] s_slotOfRaylib = BuildLookup();

    private readonly bool[] _held = new bool[s_map.Length];
    private readonly bool[] _pressed = new bool[s_map.Length];
    private readonly bool[] _buttonHeld = new bool[InputState.MouseButtonCount];
    private readonly LostClickDetector[] _lostClicks = { new(), new(), new() };
    private readonly int[] _rawPresses = new int[InputState.MouseButtonCount];
    private X11RawButtons? _rawButtons;
    private bool _rawTried;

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
        Array.Clear(_pressed);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((uint)code >= (uint)s_slotOfRaylib.Length) continue;
            int slot = s_slotOfRaylib[code];
            if (slot < 0) continue;
            _pressed[slot] = true;
            var key = s_map[slot].Key;
            if (key == KeyCode.Backspace) feed.Char('\b');
            else if (key is KeyCode.Return or KeyCode.KeypadEnter) feed.Char('\n');
        }
        for (int i = 0; i < s_map.Length; i++)
        {
            if (!_held[i] && !_pressed[i]) continue;
            FeedKey(feed, s_map[i].Key, ref _held[i], ChangeCount(_held[i], _pressed[i], Raylib.IsKeyDown(s_map[i].Raylib)));
        }

        if (!_rawTried)
        {
            _rawTried = true;
            _rawButtons = X11RawButtons.TryOpen();
        }
        Array.Clear(_rawPresses);
        _rawButtons?.Drain(_rawPresses);
        // Presses the server saw elsewhere (another window, the desktop) are not ours.
        bool pointerHere = Raylib.IsCursorOnScreen();
        for (int b = 0; b < InputState.MouseButtonCount; b++)
        {
            var mb = (MouseButton)b;
            bool pressed = Raylib.IsMouseButtonPressed(mb);
            bool down = Raylib.IsMouseButtonDown(mb);
            int lost = _lostClicks[b].Update(pointerHere ? _rawPresses[b] : 0, pressed);
            pressed |= lost > 0 || (!_buttonHeld[b] && down);
            FeedButton(feed, b, ref _buttonHeld[b], ChangeCount(_buttonHeld[b], pressed, down));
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

    /// <summary>
    /// How many changes one key or button went through since the last poll, from what the window tells:
    /// whether it was pressed since then and whether it is down now. The changes alternate, starting with
    /// a release when it was held: 0 nothing; 1 down (or up); 2 down and up again (a tap inside one poll),
    /// or up and down again; 3 up, down and up. A control that is down without a press starts nothing.
    /// </summary>
    public static int ChangeCount(bool held, bool pressedSinceLastPoll, bool downNow)
    {
        if (!held) return !pressedSinceLastPoll ? 0 : downNow ? 1 : 2;
        if (!pressedSinceLastPoll) return downNow ? 0 : 1;
        return downNow ? 2 : 3;
    }

    /// <summary>Reports <paramref name="changes"/> alternating changes of a key, starting from <paramref name="held"/>.</summary>
    public static void FeedKey(InputFeed feed, KeyCode key, ref bool held, int changes)
    {
        for (int i = 0; i < changes; i++)
        {
            if (held) feed.KeyUp(key);
            else feed.KeyDown(key);
            held = !held;
        }
    }

    /// <summary>Reports <paramref name="changes"/> alternating changes of a mouse button, starting from <paramref name="held"/>.</summary>
    public static void FeedButton(InputFeed feed, int button, ref bool held, int changes)
    {
        for (int i = 0; i < changes; i++)
        {
            if (held) feed.MouseButtonUp(button);
            else feed.MouseButtonDown(button);
            held = !held;
        }
    }

    public void Dispose()
    {
        _rawButtons?.Dispose();
        _rawButtons = null;
    }

    private static int[] BuildLookup()
    {
        var lookup = new int[512];
        Array.Fill(lookup, -1);
        for (int i = 0; i < s_map.Length; i++) lookup[(int)s_map[i].Raylib] = i;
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
