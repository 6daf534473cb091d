using System.Numerics;

namespace Platform;

/// <summary>A source of raw input events; polled once at the start of every frame.</summary>
public interface IInputSource
{
    void Poll(InputFeed feed);
}

/// <summary>
/// The write side of <see cref="InputState"/>: hosts and scripted sources report raw events here, in the
/// order they happened. Events are latched at the start of the next frame. Positions are screen pixels
/// with a bottom-left origin.
/// </summary>
public sealed class InputFeed
{
    private readonly InputState _state;

    internal InputFeed(InputState state) => _state = state;

    public void KeyDown(KeyCode key) => _state.EnqueueKey(key, InputEventKind.ControlDown);
    public void KeyUp(KeyCode key) => _state.EnqueueKey(key, InputEventKind.ControlUp);

    /// <summary>Button 0 is the left (primary) button, 1 the right, 2 the middle.</summary>
    public void MouseButtonDown(int button) => _state.EnqueueButton(button, InputEventKind.ControlDown);
    public void MouseButtonUp(int button) => _state.EnqueueButton(button, InputEventKind.ControlUp);

    public void MousePosition(Vector2 bottomLeftPixels) => _state.Enqueue(new InputEvent(InputEventKind.Pointer, 0, bottomLeftPixels, '\0'));
    public void Scroll(Vector2 delta) => _state.Enqueue(new InputEvent(InputEventKind.Scroll, 0, delta, '\0'));
    public void Char(char c) => _state.Enqueue(new InputEvent(InputEventKind.Char, 0, default, c));

    /// <summary>A real finger touched down. Finger id 0 belongs to the primary mouse button; use other ids.</summary>
    public void TouchBegan(int fingerId, Vector2 position) => _state.Enqueue(new InputEvent(InputEventKind.TouchBegan, fingerId, position, '\0'));
    public void TouchMoved(int fingerId, Vector2 position) => _state.Enqueue(new InputEvent(InputEventKind.TouchMoved, fingerId, position, '\0'));
    public void TouchEnded(int fingerId, Vector2 position) => _state.Enqueue(new InputEvent(InputEventKind.TouchEnded, fingerId, position, '\0'));
    public void TouchCanceled(int fingerId, Vector2 position) => _state.Enqueue(new InputEvent(InputEventKind.TouchCanceled, fingerId, position, '\0'));
}

internal enum InputEventKind : byte
{
    ControlDown, ControlUp, Pointer, Scroll, Char, TouchBegan, TouchMoved, TouchEnded, TouchCanceled,
}

internal readonly struct InputEvent
{
    public readonly InputEventKind Kind;
    public readonly int Code;
    public readonly Vector2 Value;
    public readonly char Char;

    public InputEvent(InputEventKind kind, int code, Vector2 value, char c)
    {
        Kind = kind;
        Code = code;
        Value = value;
        Char = c;
    }
}
