using System.Numerics;

namespace Platform;

/// <summary>
/// Input for tests: actions are queued for coming frames and fed when those frames start.
/// Every method schedules relative to the next frame (<paramref name="delay"/> frames later when given);
/// multi-frame actions (click, drag, tap) run over the frames that follow. Calls do not advance a cursor:
/// two calls with the same delay happen in the same frame.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly List<List<InputEvent>> _frames = new();
    private readonly Stack<List<InputEvent>> _spare = new();

    /// <summary>Frames that still have queued events.</summary>
    public int PendingFrames => _frames.Count;

    public void Poll(InputFeed feed)
    {
        if (_frames.Count == 0) return;
        var events = _frames[0];
        _frames.RemoveAt(0);
        for (int i = 0; i < events.Count; i++) Feed(feed, events[i]);
        events.Clear();
        _spare.Push(events);
    }

    public ScriptedInputSource Press(KeyCode key, int delay = 0) => Add(delay, InputEventKind.ControlDown, (int)key + KeyBase);
    public ScriptedInputSource Release(KeyCode key, int delay = 0) => Add(delay, InputEventKind.ControlUp, (int)key + KeyBase);

    /// <summary>Key down in one frame, up in the next.</summary>
    public ScriptedInputSource Tap(KeyCode key, int delay = 0) => Press(key, delay).Release(key, delay + 1);

    /// <summary>Key down and up reported within the same frame.</summary>
    public ScriptedInputSource PressAndRelease(KeyCode key, int delay = 0) => Press(key, delay).Release(key, delay);

    public ScriptedInputSource PressButton(int button, int delay = 0) => Add(delay, InputEventKind.ControlDown, button);
    public ScriptedInputSource ReleaseButton(int button, int delay = 0) => Add(delay, InputEventKind.ControlUp, button);

    public ScriptedInputSource MoveTo(Vector2 position, int delay = 0) => Add(delay, InputEventKind.Pointer, 0, position);
    public ScriptedInputSource Scroll(Vector2 delta, int delay = 0) => Add(delay, InputEventKind.Scroll, 0, delta);

    /// <summary>All characters of <paramref name="text"/> in one frame.</summary>
    public ScriptedInputSource Type(string text, int delay = 0)
    {
        foreach (char c in text) Add(delay, InputEventKind.Char, 0, default, c);
        return this;
    }

    /// <summary>Pointer to <paramref name="position"/> and button down in one frame, up in the next.</summary>
    public ScriptedInputSource Click(Vector2 position, int button = 0, int delay = 0) =>
        MoveTo(position, delay).PressButton(button, delay).ReleaseButton(button, delay + 1);

    /// <summary>Pointer to <paramref name="position"/>, button down and up, all reported within one frame.</summary>
    public ScriptedInputSource QuickClick(Vector2 position, int button = 0, int delay = 0) =>
        MoveTo(position, delay).PressButton(button, delay).ReleaseButton(button, delay);

    /// <summary>
    /// Press at <paramref name="from"/>, move in <paramref name="frames"/> even steps to <paramref name="to"/>
    /// (one step per frame), release in the frame after the last step.
    /// </summary>
    public ScriptedInputSource Drag(Vector2 from, Vector2 to, int frames, int button = 0, int delay = 0)
    {
        if (frames < 1) frames = 1;
        MoveTo(from, delay).PressButton(button, delay);
        for (int i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(from, to, i / (float)frames), delay + i);
        return ReleaseButton(button, delay + frames + 1);
    }

    public ScriptedInputSource TouchBegan(int fingerId, Vector2 position, int delay = 0) => Add(delay, InputEventKind.TouchBegan, fingerId, position);
    public ScriptedInputSource TouchMoved(int fingerId, Vector2 position, int delay = 0) => Add(delay, InputEventKind.TouchMoved, fingerId, position);
    public ScriptedInputSource TouchEnded(int fingerId, Vector2 position, int delay = 0) => Add(delay, InputEventKind.TouchEnded, fingerId, position);

    /// <summary>The system took the finger away (a call, a gesture of the OS): its touch reads as Canceled.</summary>
    public ScriptedInputSource TouchCanceled(int fingerId, Vector2 position, int delay = 0) => Add(delay, InputEventKind.TouchCanceled, fingerId, position);

    /// <summary>Drops everything queued.</summary>
    public void Clear()
    {
        foreach (var f in _frames) { f.Clear(); _spare.Push(f); }
        _frames.Clear();
    }

    // Keys are stored offset so they share the code field with buttons.
    private const int KeyBase = 1000;

    private ScriptedInputSource Add(int delay, InputEventKind kind, int code, Vector2 value = default, char c = '\0')
    {
        if (delay < 0) delay = 0;
        while (_frames.Count <= delay) _frames.Add(_spare.Count > 0 ? _spare.Pop() : new List<InputEvent>());
        _frames[delay].Add(new InputEvent(kind, code, value, c));
        return this;
    }

    private static void Feed(InputFeed feed, in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.ControlDown:
                if (e.Code >= KeyBase) feed.KeyDown((KeyCode)(e.Code - KeyBase)); else feed.MouseButtonDown(e.Code);
                break;
            case InputEventKind.ControlUp:
                if (e.Code >= KeyBase) feed.KeyUp((KeyCode)(e.Code - KeyBase)); else feed.MouseButtonUp(e.Code);
                break;
            case InputEventKind.Pointer: feed.MousePosition(e.Value); break;
            case InputEventKind.Scroll: feed.Scroll(e.Value); break;
            case InputEventKind.Char: feed.Char(e.Char); break;
            case InputEventKind.TouchBegan: feed.TouchBegan(e.Code, e.Value); break;
            case InputEventKind.TouchMoved: feed.TouchMoved(e.Code, e.Value); break;
            case InputEventKind.TouchEnded: feed.TouchEnded(e.Code, e.Value); break;
            case InputEventKind.TouchCanceled: feed.TouchCanceled(e.Code, e.Value); break;
        }
    }
}
