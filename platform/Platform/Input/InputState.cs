using System.Numerics;

namespace Platform;

/// <summary>
/// Input state of one runtime, latched once per frame.
/// <para>
/// The host (or a scripted source) reports raw events through <see cref="Feed"/>, or from
/// <see cref="IInputSource.Poll"/> which runs at the start of every frame. The frame start applies the
/// queued events in order, with at most one change per key, button and finger per frame: when a control
/// changes a second time (a press and release inside one frame), that event and the control's later events
/// wait, in order, for the next frame; other controls, the pointer, scroll and characters go on. So a quick
/// click reads as down (and held) in one frame and up in the next; neither is lost.
/// </para>
/// <para>
/// The primary mouse button also appears as the first touch, finger id 0: Began on press, Moved or
/// Stationary while held, Ended on release. Real fingers follow it in the order they touched down.
/// </para>
/// </summary>
public sealed class InputState
{
    /// <summary>Units per second at which the smoothed axes move toward the raw value.</summary>
    public const float AxisSensitivity = 3f;
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";
    public const int MouseButtonCount = 3;
    public const int MaxFingers = 10;

    // Taps within this time and distance of the previous one count up the tap count.
    private const float MultiTapSeconds = 0.5f;
    private const float MultiTapPixels = 40f;

    private static readonly int s_keyCount = ComputeKeyCount();
    private static readonly string[] s_asciiStrings = BuildAsciiStrings();

    private readonly int _controlCount;
    private readonly bool[] _held;
    private readonly bool[] _down;
    private readonly bool[] _up;
    private readonly bool[] _changed;
    private readonly bool[] _blocked;
    private readonly int[] _blockedFingers = new int[MaxFingers * 2];
    private int _blockedFingerCount;
    private int _heldCount;
    private bool _anyDown;

    private List<InputEvent> _pending = new(64);
    private List<InputEvent> _processing = new(64);

    private Vector2 _mousePosition;
    private Vector2 _mousePositionLastFrame;
    private Vector2 _scroll;

    private char[] _chars = new char[32];
    private int _charCount;
    private string? _charString;

    private float _horizontal, _vertical;
    private float _horizontalRaw, _verticalRaw;
    private readonly HashSet<string> _unknownAxes = new(StringComparer.Ordinal);
    private bool _badCodeLogged;

    // Real fingers, in touch-down order.
    private readonly Finger[] _fingers = new Finger[MaxFingers];
    private int _fingerCount;
    // The primary button's touch.
    private Finger _mouseTouch;
    private bool _mouseTouchActive;
    private readonly Touch[] _touches = new Touch[MaxFingers + 1];
    private int _touchCount;

    private float _lastTapTime = float.NegativeInfinity;
    private Vector2 _lastTapPosition;
    private int _lastTapCount;

    private struct Finger
    {
        public int Id;
        public TouchPhase Phase;
        public Vector2 Position;
        public Vector2 PositionLastFrame;
        public int TapCount;
        public bool Changed;
    }

    public InputState()
    {
        _controlCount = s_keyCount + MouseButtonCount;
        _held = new bool[_controlCount];
        _down = new bool[_controlCount];
        _up = new bool[_controlCount];
        _changed = new bool[_controlCount];
        _blocked = new bool[_controlCount];
        Feed = new InputFeed(this);
    }

    /// <summary>Polled at the start of every frame; null for no input.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Where events are reported; they take effect at the start of the next frame.</summary>
    public InputFeed Feed { get; }

    /// <summary>When false, at most one touch is reported.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    // ---------------------------------------------------------------- reads

    public bool GetKey(KeyCode key) => KeyIndex(key) is var i and >= 0 && _held[i];
    public bool GetKeyDown(KeyCode key) => KeyIndex(key) is var i and >= 0 && _down[i];
    public bool GetKeyUp(KeyCode key) => KeyIndex(key) is var i and >= 0 && _up[i];

    public bool GetMouseButton(int button) => ButtonIndex(button) is var i and >= 0 && _held[i];
    public bool GetMouseButtonDown(int button) => ButtonIndex(button) is var i and >= 0 && _down[i];
    public bool GetMouseButtonUp(int button) => ButtonIndex(button) is var i and >= 0 && _up[i];

    /// <summary>Pointer position in screen pixels, bottom-left origin, z 0.</summary>
    public Vector3 MousePosition => new(_mousePosition.X, _mousePosition.Y, 0f);

    /// <summary>Scroll wheel movement reported this frame.</summary>
    public Vector2 MouseScrollDelta => _scroll;

    /// <summary>A key or mouse button is held.</summary>
    public bool AnyKey => _heldCount > 0;

    /// <summary>A key or mouse button went down this frame.</summary>
    public bool AnyKeyDown => _anyDown;

    public int TouchCount => MultiTouchEnabled || _touchCount < 1 ? _touchCount : 1;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount)
            throw new ArgumentOutOfRangeException(nameof(index), "Touch index " + index + " is out of range (touch count " + TouchCount + ")");
        return _touches[index];
    }

    /// <summary>Characters typed this frame.</summary>
    public string InputString
    {
        get
        {
            if (_charString != null) return _charString;
            if (_charCount == 0) _charString = "";
            else if (_charCount == 1 && _chars[0] < 128) _charString = s_asciiStrings[_chars[0]];
            else _charString = new string(_chars, 0, _charCount);
            return _charString;
        }
    }

    /// <summary>Characters typed this frame, without making a string.</summary>
    public ReadOnlySpan<char> InputChars => new(_chars, 0, _charCount);

    /// <summary>
    /// "Horizontal" or "Vertical", smoothed: moves toward the raw value at <see cref="AxisSensitivity"/>
    /// units per second of unscaled time, and snaps to 0 first when the raw value points the other way.
    /// </summary>
    public float GetAxis(string axisName)
    {
        if (axisName == HorizontalAxis) return _horizontal;
        if (axisName == VerticalAxis) return _vertical;
        ReportUnknownAxis(axisName);
        return 0f;
    }

    /// <summary>"Horizontal" (A/D, left/right arrows) or "Vertical" (S/W, down/up arrows): -1, 0 or 1.</summary>
    public float GetAxisRaw(string axisName)
    {
        if (axisName == HorizontalAxis) return _horizontalRaw;
        if (axisName == VerticalAxis) return _verticalRaw;
        ReportUnknownAxis(axisName);
        return 0f;
    }

    // ---------------------------------------------------------------- frame

    internal void BeginFrame()
    {
        var clock = Runtime.Current?.Clock;
        float dt = clock?.UnscaledDeltaTime ?? 0f;
        float now = clock?.UnscaledTime ?? 0f;

        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_changed);
        Array.Clear(_blocked);
        _blockedFingerCount = 0;
        _anyDown = false;
        _scroll = Vector2.Zero;
        _charCount = 0;
        _charString = null;
        _mousePositionLastFrame = _mousePosition;
        RetireEndedFingers();

        var source = Source;
        if (source != null)
        {
            try { source.Poll(Feed); }
            catch (Exception e) { Log.Exception(e); }
        }

        ApplyPending(now);
        FinishFingers();
        UpdateMouseTouch(now);
        BuildTouches();
        UpdateAxes(dt);
    }

    /// <summary>Nothing to do: this frame's values stay readable until the next frame starts.</summary>
    internal void EndFrame() { }

    // ---------------------------------------------------------------- events

    internal void Enqueue(in InputEvent e) => _pending.Add(e);

    internal void EnqueueKey(KeyCode key, InputEventKind kind)
    {
        int i = KeyIndex(key);
        if (i < 0) { ReportBadCode("key " + key); return; }
        _pending.Add(new InputEvent(kind, i, default, '\0'));
    }

    internal void EnqueueButton(int button, InputEventKind kind)
    {
        int i = ButtonIndex(button);
        if (i < 0) { ReportBadCode("mouse button " + button); return; }
        _pending.Add(new InputEvent(kind, i, default, '\0'));
    }

    private void ApplyPending(float now)
    {
        if (_pending.Count == 0) return;
        (_processing, _pending) = (_pending, _processing);
        var list = _processing;
        int n = list.Count;
        for (int k = 0; k < n; k++)
        {
            var e = list[k];
            if (IsBlocked(e) || !Apply(e, now))
            {
                // This control changed already: keep its events, in order, for the next frame.
                Block(e);
                _pending.Add(e);
            }
        }
        list.Clear();
    }

    private bool IsBlocked(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.ControlDown:
            case InputEventKind.ControlUp:
                return _blocked[e.Code];
            case InputEventKind.TouchBegan:
            case InputEventKind.TouchMoved:
            case InputEventKind.TouchEnded:
            case InputEventKind.TouchCanceled:
                for (int i = 0; i < _blockedFingerCount; i++) if (_blockedFingers[i] == e.Code) return true;
                return false;
            default:
                return false;
        }
    }

    private void Block(in InputEvent e)
    {
        if (e.Kind is InputEventKind.ControlDown or InputEventKind.ControlUp) _blocked[e.Code] = true;
        else if (!IsBlocked(e) && _blockedFingerCount < _blockedFingers.Length) _blockedFingers[_blockedFingerCount++] = e.Code;
    }

    // False when the event would be a second change of the same control this frame.
    private bool Apply(in InputEvent e, float now)
    {
        switch (e.Kind)
        {
            case InputEventKind.ControlDown:
            {
                int i = e.Code;
                if (_held[i]) return true; // repeat
                if (_changed[i]) return false;
                _held[i] = true;
                _down[i] = true;
                _changed[i] = true;
                _heldCount++;
                _anyDown = true;
                return true;
            }
            case InputEventKind.ControlUp:
            {
                int i = e.Code;
                if (!_held[i]) return true;
                if (_changed[i]) return false;
                _held[i] = false;
                _up[i] = true;
                _changed[i] = true;
                _heldCount--;
                return true;
            }
            case InputEventKind.Pointer:
                if (float.IsFinite(e.Value.X) && float.IsFinite(e.Value.Y)) _mousePosition = e.Value;
                return true;
            case InputEventKind.Scroll:
                if (float.IsFinite(e.Value.X) && float.IsFinite(e.Value.Y)) _scroll += e.Value;
                return true;
            case InputEventKind.Char:
                AppendChar(e.Char);
                return true;
            case InputEventKind.TouchBegan:
                return FingerBegan(e.Code, e.Value, now);
            case InputEventKind.TouchMoved:
                return FingerMoved(e.Code, e.Value);
            default:
                return FingerEnded(e.Code, e.Value, e.Kind == InputEventKind.TouchCanceled ? TouchPhase.Canceled : TouchPhase.Ended);
        }
    }

    private void AppendChar(char c)
    {
        if (_charCount == _chars.Length) Array.Resize(ref _chars, _chars.Length * 2);
        _chars[_charCount++] = c;
    }

    // ---------------------------------------------------------------- touches

    private int FindFinger(int id)
    {
        for (int i = 0; i < _fingerCount; i++) if (_fingers[i].Id == id) return i;
        return -1;
    }

    private bool FingerBegan(int id, Vector2 p, float now)
    {
        int i = FindFinger(id);
        if (i >= 0)
        {
            ref var f = ref _fingers[i];
            if (f.Changed || f.Phase is TouchPhase.Ended or TouchPhase.Canceled) return false;
            f.Position = p; // already down: a repeated report
            return true;
        }
        if (_fingerCount == MaxFingers) return true;
        _fingers[_fingerCount++] = new Finger
        {
            Id = id, Phase = TouchPhase.Began, Position = p, PositionLastFrame = p,
            TapCount = CountTap(p, now), Changed = true,
        };
        return true;
    }

    private bool FingerMoved(int id, Vector2 p)
    {
        int i = FindFinger(id);
        if (i < 0) return true;
        ref var f = ref _fingers[i];
        if (f.Phase is TouchPhase.Ended or TouchPhase.Canceled) return false;
        f.Position = p;
        return true;
    }

    private bool FingerEnded(int id, Vector2 p, TouchPhase phase)
    {
        int i = FindFinger(id);
        if (i < 0) return true;
        ref var f = ref _fingers[i];
        if (f.Phase is TouchPhase.Ended or TouchPhase.Canceled) return true;
        if (f.Changed) return false;
        f.Position = p;
        f.Phase = phase;
        f.Changed = true;
        return true;
    }

    private void RetireEndedFingers()
    {
        int w = 0;
        for (int r = 0; r < _fingerCount; r++)
        {
            var f = _fingers[r];
            if (f.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            f.PositionLastFrame = f.Position;
            f.Changed = false;
            _fingers[w++] = f;
        }
        for (int i = w; i < _fingerCount; i++) _fingers[i] = default;
        _fingerCount = w;
        if (_mouseTouchActive)
        {
            if (_mouseTouch.Phase == TouchPhase.Ended) _mouseTouchActive = false;
            else _mouseTouch.PositionLastFrame = _mouseTouch.Position;
        }
    }

    private void FinishFingers()
    {
        for (int i = 0; i < _fingerCount; i++)
        {
            ref var f = ref _fingers[i];
            if (!f.Changed) f.Phase = f.Position != f.PositionLastFrame ? TouchPhase.Moved : TouchPhase.Stationary;
        }
    }

    private void UpdateMouseTouch(float now)
    {
        int b = s_keyCount; // button 0
        if (_down[b])
        {
            _mouseTouchActive = true;
            _mouseTouch = new Finger
            {
                Id = 0, Phase = TouchPhase.Began, Position = _mousePosition, PositionLastFrame = _mousePosition,
                TapCount = CountTap(_mousePosition, now),
            };
        }
        else if (_mouseTouchActive)
        {
            _mouseTouch.Position = _mousePosition;
            if (_up[b]) _mouseTouch.Phase = TouchPhase.Ended;
            else _mouseTouch.Phase = _mousePosition != _mouseTouch.PositionLastFrame ? TouchPhase.Moved : TouchPhase.Stationary;
        }
    }

    private int CountTap(Vector2 p, float now)
    {
        int count = now - _lastTapTime <= MultiTapSeconds && Vector2.Distance(p, _lastTapPosition) <= MultiTapPixels
            ? _lastTapCount + 1
            : 1;
        _lastTapTime = now;
        _lastTapPosition = p;
        _lastTapCount = count;
        return count;
    }

    private void BuildTouches()
    {
        int n = 0;
        if (_mouseTouchActive) _touches[n++] = ToTouch(_mouseTouch);
        for (int i = 0; i < _fingerCount; i++) _touches[n++] = ToTouch(_fingers[i]);
        _touchCount = n;
    }

    private static Touch ToTouch(in Finger f) => new()
    {
        FingerId = f.Id,
        Phase = f.Phase,
        Position = f.Position,
        DeltaPosition = f.Phase == TouchPhase.Began ? Vector2.Zero : f.Position - f.PositionLastFrame,
        TapCount = f.TapCount,
    };

    // ---------------------------------------------------------------- axes

    private void UpdateAxes(float dt)
    {
        _horizontalRaw = Direction(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow);
        _verticalRaw = Direction(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow);
        _horizontal = Smooth(_horizontal, _horizontalRaw, dt);
        _vertical = Smooth(_vertical, _verticalRaw, dt);
    }

    private float Direction(KeyCode pos1, KeyCode pos2, KeyCode neg1, KeyCode neg2)
    {
        float v = 0f;
        if (_held[(int)pos1] || _held[(int)pos2]) v += 1f;
        if (_held[(int)neg1] || _held[(int)neg2]) v -= 1f;
        return v;
    }

    private static float Smooth(float value, float raw, float dt)
    {
        if (raw != 0f && value != 0f && MathF.Sign(raw) != MathF.Sign(value)) value = 0f;
        float step = AxisSensitivity * dt;
        if (MathF.Abs(raw - value) <= step) return raw;
        return value + MathF.Sign(raw - value) * step;
    }

    private void ReportUnknownAxis(string? name)
    {
        string key = name ?? "";
        if (_unknownAxes.Add(key))
            Log.Error("Input axis \"" + key + "\" is not set up (known axes: \"Horizontal\", \"Vertical\")");
    }

    private void ReportBadCode(string what)
    {
        if (_badCodeLogged) return;
        _badCodeLogged = true;
        Log.Error("Input: ignored an event for unknown " + what);
    }

    // ---------------------------------------------------------------- indices

    private static int KeyIndex(KeyCode key)
    {
        int i = (int)key;
        return i > 0 && i < s_keyCount ? i : -1;
    }

    private static int ButtonIndex(int button) =>
        (uint)button < MouseButtonCount ? s_keyCount + button : -1;

    private static int ComputeKeyCount()
    {
        int max = 0;
        foreach (int v in Enum.GetValues<KeyCode>()) if (v > max) max = v;
        return max + 1;
    }

    private static string[] BuildAsciiStrings()
    {
        var table = new string[128];
        for (int c = 0; c < 128; c++) table[c] = ((char)c).ToString();
        return table;
    }
}
