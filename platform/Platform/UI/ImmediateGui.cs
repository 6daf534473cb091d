using System.Numerics;

namespace Platform;

/// <summary>A button drawn by the immediate-mode GUI this frame: its rectangle (pixels, origin top left),
/// its label and whether the pointer is over it or holding it.</summary>
public readonly struct ImmediateGuiButton
{
    public ImmediateGuiButton(Rect rect, string text, bool hover, bool held)
    {
        Rect = rect;
        Text = text;
        Hover = hover;
        Held = held;
    }

    public Rect Rect { get; }
    public string Text { get; }
    public bool Hover { get; }
    public bool Held { get; }
}

/// <summary>
/// The immediate-mode GUI of one runtime. Once a frame, after LateUpdate and its modules and before the render
/// modules, every started, active and enabled behaviour whose type overrides <c>OnGUI</c> is called in start
/// order; inside that pass <see cref="ImmediateGui.Button"/> records a button and tells whether it was
/// clicked. Rectangles are game-screen pixels with the origin at the top left (x right, y down). A click is
/// the left button released over a button that it was pressed over. The desktop draws the recorded buttons
/// in its overlay; headless they are only recorded, so tests and scripted pointers click them the same way.
/// </summary>
public sealed class ImmediateGuiState
{
    private readonly Runtime _runtime;
    private readonly List<ImmediateGuiButton> _buttons = new(16);
    private bool _inPass;
    private Vector2 _pointer;
    private Vector2 _pressAt;
    private bool _pressed;
    private bool _held;
    private bool _released;

    internal ImmediateGuiState(Runtime runtime) => _runtime = runtime;

    /// <summary>True while behaviours' <c>OnGUI</c> calls run.</summary>
    public bool InPass => _inPass;

    /// <summary>The buttons of the last pass, in drawing order.</summary>
    public IReadOnlyList<ImmediateGuiButton> Buttons => _buttons;

    internal void BeginPass()
    {
        _buttons.Clear();
        var input = _runtime.Input;
        var screen = _runtime.FindModule<RenderingModule>()?.Screen;
        float height = screen?.Height ?? ScreenState.DefaultHeight;
        var m = input.MousePosition;
        _pointer = new Vector2(m.X, height - m.Y);
        if (input.GetMouseButtonDown(0))
        {
            _pressAt = _pointer;
            _pressed = true;
        }
        _held = input.GetMouseButton(0);
        _released = input.GetMouseButtonUp(0) && _pressed;
        _inPass = true;
    }

    internal void EndPass()
    {
        _inPass = false;
        if (_released) _pressed = false;
        _released = false;
    }

    internal bool Button(Rect rect, string text)
    {
        if (!_inPass) return false;
        bool over = Inside(rect, _pointer);
        bool pressedHere = _pressed && Inside(rect, _pressAt);
        _buttons.Add(new ImmediateGuiButton(rect, text ?? "", over, pressedHere && _held));
        return _released && over && pressedHere;
    }

    private static bool Inside(Rect r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;
}

/// <summary>Immediate-mode GUI calls, made from a behaviour's <c>OnGUI</c>.</summary>
public static class ImmediateGui
{
    /// <summary>Draws a button at <paramref name="rect"/> (pixels, origin top left) this frame; true in the
    /// frame it is clicked. Outside the GUI pass it draws nothing and returns false.</summary>
    public static bool Button(Rect rect, string text) => Runtime.Current?.Gui.Button(rect, text) ?? false;
}
