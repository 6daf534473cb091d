/*
 * Holds the interactive controls and their shared state logic. Pointer, selection and interactable
 * changes set flags in Selectable and call RefreshState, which re-reads the canvas groups, derives
 * one state and hands a changed state to DoStateTransition for tinting. Button and Toggle add
 * click handling; Slider adds dragging and maps its value to the fill and handle. An enabled
 * Toggle enrols in its ToggleGroup and reports turning on; the group then switches the others off
 * through ForceOff, which briefly lifts the rule that one stays on. Overrides of OnEnable and
 * OnDisable need the base calls for registration and state.
 */
using System.Numerics;

namespace Platform;

public enum SelectionTransition { None = 0, ColorTint = 1 }

/// <summary>The transition tints of a selectable, per state.</summary>
[Serializable]
public struct ColorBlock
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color SelectedColor;
    public Color DisabledColor;
    /// <summary>
    /// Multiplies the state's colour before the fade; a default struct has 0 here, so start from
    /// DefaultColorBlock.
    /// </summary>
    public float ColorMultiplier;
    public float FadeDuration;

    public static ColorBlock DefaultColorBlock => new()
    {
        NormalColor = new Color(1f, 1f, 1f, 1f),
        HighlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        PressedColor = new Color(0.7843137f, 0.7843137f, 0.7843137f, 1f),
        SelectedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        DisabledColor = new Color(0.7843137f, 0.7843137f, 0.7843137f, 0.5019608f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the interactive controls: the interactable flag (also closed by canvas groups), the pointer
/// and selection state, and the colour-tint transition of <see cref="TargetGraphic"/>.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    [ContentField] private bool _interactable = true;
    [ContentField] private SelectionTransition _transition = SelectionTransition.ColorTint;
    [ContentField] private ColorBlock _colors = ColorBlock.DefaultColorBlock;
    [ContentField] private Graphic? _targetGraphic;

    private bool _pointerInside, _pointerDown, _hasSelection;
    /// <summary>
    /// Cached answer of the canvas groups, re-read in RefreshState; IsInteractable can lag behind a
    /// group change until that runs.
    /// </summary>
    private bool _groupsAllow = true;
    private SelectionState _lastState = (SelectionState)(-1);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value)
            {
                var es = EventSystem.Current;
                if (es != null && ReferenceEquals(es.CurrentSelectedObject, SceneObject)) es.SetSelectedObject(null);
            }
            RefreshState(false);
        }
    }

    public SelectionTransition Transition
    {
        get => _transition;
        set { _transition = value; RefreshState(true); }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set { _colors = value; RefreshState(true); }
    }

    public Graphic? TargetGraphic
    {
        get => _targetGraphic is { IsAlive: true } g ? g : null;
        set { _targetGraphic = value; RefreshState(true); }
    }

    /// <summary>Interactable, and not closed by a canvas group above.</summary>
    public bool IsInteractable() => _interactable && _groupsAllow;

    public SelectionState CurrentSelectionState
    {
        get
        {
            // The order is the priority. A press held while the pointer slides off is no longer
            // Pressed: it shows Selected if the press selected the control, otherwise Normal.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown && _pointerInside) return SelectionState.Pressed;
            if (_hasSelection) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected bool IsPointerInside => _pointerInside;
    protected bool IsPointerDown => _pointerDown;
    protected bool HasSelection => _hasSelection;

    protected override void Reset()
    {
        _targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        UIModule.Get()?.Register(this);
        // The value -1 matches no state, so the refresh applies a tint even when the state equals
        // the last one; OnDisable has left the graphic white.
        _lastState = (SelectionState)(-1);
        RefreshState(true);
    }

    protected override void OnDisable()
    {
        UIModule.Get()?.Unregister(this);
        // Flags left set would bring the control back pressed, highlighted or selected when it is
        // enabled again.
        _pointerInside = _pointerDown = _hasSelection = false;
        var g = TargetGraphic;
        if (g != null && _transition == SelectionTransition.ColorTint) g.CrossFadeColor(Color.White, 0f, true, true);
    }

    /// <summary>Re-reads the canvas groups and applies the transition of the current state.</summary>
    internal void RefreshState(bool instant)
    {
        // Read first, because CurrentSelectionState depends on it. An unchanged state returns
        // below, so repeated events do not restart a running fade.
        _groupsAllow = CanvasGroup.AllowsInteraction(Transform);
        var state = CurrentSelectionState;
        if (state == _lastState) return;
        _lastState = state;
        DoStateTransition(state, instant);
    }

    /// <summary>
    /// Does the visible part of a state change. RefreshState has already recorded the state by
    /// then, so an override is called once per change and not again for the same state until the
    /// control is re-enabled.
    /// </summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (_transition != SelectionTransition.ColorTint || !IsActiveAndEnabled) return;
        var g = TargetGraphic;
        if (g == null) return;
        var c = state switch
        {
            SelectionState.Highlighted => _colors.HighlightedColor,
            SelectionState.Pressed => _colors.PressedColor,
            SelectionState.Selected => _colors.SelectedColor,
            SelectionState.Disabled => _colors.DisabledColor,
            _ => _colors.NormalColor,
        };
        g.CrossFadeColor(c * _colors.ColorMultiplier, instant ? 0f : _colors.FadeDuration, true, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        if (IsInteractable())
        {
            var es = EventSystem.Current;
            if (es != null && !ReferenceEquals(es.CurrentSelectedObject, SceneObject)) es.SetSelectedObject(SceneObject, eventData);
        }
        // Recorded even when not interactable: the state stays Disabled, but turns to Pressed if
        // the control becomes interactable while still held.
        _pointerDown = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        _pointerDown = false;
        RefreshState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        RefreshState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        RefreshState(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _hasSelection = true;
        RefreshState(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _hasSelection = false;
        RefreshState(false);
    }

    /// <summary>Selects this control in the event system.</summary>
    public virtual void Select()
    {
        var es = EventSystem.Current;
        if (es == null || es.AlreadySelecting) return;
        es.SetSelectedObject(SceneObject);
    }
}

/// <summary>A button: <see cref="OnClick"/> fires when the pointer is released over the button it
/// pressed, only while the button is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public EngineEvent OnClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public enum ToggleTransition { None = 0, Fade = 1 }

    [ContentField] private bool _isOn = true;
    [ContentField] private ToggleGroup? _group;
    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic;
    public ToggleTransition ToggleTransitionMode = ToggleTransition.Fade;
    public EngineEvent<bool> OnValueChanged = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public ToggleGroup? Group
    {
        get => _group is { IsAlive: true } g ? g : null;
        set
        {
            // Leaves the old group first, so that one no longer counts this toggle. A disabled
            // toggle just stores the new group and joins it in OnEnable.
            Group?.UnregisterToggle(this);
            _group = value;
            if (value != null && IsActiveAndEnabled)
            {
                value.RegisterToggle(this);
                // Joining while on turns the other members off, with their events; OnEnable does
                // the same silently.
                if (_isOn) value.NotifyToggleOn(this);
            }
            PlayEffect(true);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void Set(bool value, bool sendCallback)
    {
        if (_isOn == value) return;
        var g = Group;
        // Clicking the one lit toggle of such a group ends here, with no state change, no effect
        // and no event. The rule does not apply while the group or this toggle is inactive.
        if (!value && g != null && g.IsActiveAndEnabled && IsActiveAndEnabled && !g.AllowSwitchOff && !g.AnyOtherToggleOn(this))
            return; // the last toggle on in a group that may not be empty stays on
        // Stored before the group is told, so listeners of the toggles being switched off already
        // see this one on. Their events come before this toggle's own.
        _isOn = value;
        if (value && g != null && g.IsActiveAndEnabled && IsActiveAndEnabled) g.NotifyToggleOn(this, sendCallback);
        PlayEffect(ToggleTransitionMode == ToggleTransition.None);
        if (sendCallback) OnValueChanged.Invoke(_isOn);
    }

    private void PlayEffect(bool instant)
    {
        var g = Graphic;
        if (g == null || !g.IsAlive) return;
        // The check mark is hidden by alpha, not deactivated, over 0.1 s unless instant.
        g.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var g = Group;
        if (g != null)
        {
            g.RegisterToggle(this);
            if (_isOn) g.NotifyToggleOn(this, false);
        }
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        Group?.UnregisterToggle(this);
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> clear, one stays on.</summary>
public sealed class ToggleGroup : Behaviour
{
    /// <summary>
    /// When false, Toggle.Set refuses to turn off the last toggle on. Clearing the flag does not
    /// itself turn one on.
    /// </summary>
    public bool AllowSwitchOff;
    private readonly List<Toggle> _toggles = new();

    internal void RegisterToggle(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    /// <summary>Turns every other toggle of the group off (with their change events when <paramref name="sendCallback"/>).</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // An index loop, because listeners run inside it and may enable or disable toggles, which
        // edits the list; a foreach would throw then.
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (ReferenceEquals(t, toggle) || !t.IsAlive) continue;
            t.ForceOff(sendCallback);
        }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].IsAlive && _toggles[i].IsOn) return true;
        return false;
    }

    internal bool AnyOtherToggleOn(Toggle except)
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (!ReferenceEquals(_toggles[i], except) && _toggles[i].IsAlive && _toggles[i].IsOn) return true;
        return false;
    }

    /// <summary>Fills <paramref name="results"/> with the toggles that are on.</summary>
    public void ActiveToggles(List<Toggle> results)
    {
        results.Clear();
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].IsAlive && _toggles[i].IsOn) results.Add(_toggles[i]);
    }

    /// <summary>Turns every toggle off, whatever <see cref="AllowSwitchOff"/> says.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = AllowSwitchOff;
        AllowSwitchOff = true;
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].IsAlive) _toggles[i].ForceOff(sendCallback);
        AllowSwitchOff = old;
    }
}

internal static class ToggleExtensions
{
    internal static void ForceOff(this Toggle t, bool sendCallback)
    {
        if (!t.IsOn) return;
        // Set(false) would refuse the last toggle on in a group that may not be empty, so the flag
        // is lifted for this one call and put back. Without a group there is no flag, and old goes
        // unused.
        var g = t.Group;
        bool old = g?.AllowSwitchOff ?? true;
        if (g != null) g.AllowSwitchOff = true;
        t.Set(false, sendCallback);
        if (g != null) g.AllowSwitchOff = old;
    }
}

/// <summary>A value in a range picked by dragging a handle; the fill and handle follow the value.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum SliderDirection { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    [ContentField] private RectTransform? _fillRect;
    [ContentField] private RectTransform? _handleRect;
    [ContentField] private SliderDirection _direction = SliderDirection.LeftToRight;
    [ContentField] private float _minValue;
    [ContentField] private float _maxValue = 1f;
    [ContentField] private bool _wholeNumbers;
    [ContentField] private float _value;
    public EngineEvent<float> OnValueChanged = new();

    /// <summary>
    /// Screen-space distance from the handle's centre to the pointer at the press; zero when the
    /// press was beside the handle.
    /// </summary>
    private Vector2 _offset;

    public RectTransform? FillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    public float MinValue
    {
        get => _minValue;
        // Set returns early when the value still fits, yet its place in the range has moved, so
        // the visuals are updated separately: 5 in 0 to 10 sits at 0.5, in 2 to 10 at 0.375. If
        // the clamp changes the value, the event is raised.
        set { if (_minValue == value) return; _minValue = value; Set(_value, true); UpdateVisuals(); }
    }

    public float MaxValue
    {
        get => _maxValue;
        set { if (_maxValue == value) return; _maxValue = value; Set(_value, true); UpdateVisuals(); }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { if (_wholeNumbers == value) return; _wholeNumbers = value; Set(_value, true); UpdateVisuals(); }
    }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value, MidpointRounding.ToEven) : _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty range would divide by zero, so it counts as 0.
        get => Mathx.Approximately(_minValue, _maxValue) ? 0f : Mathx.InverseLerp(_minValue, _maxValue, Value);
        set => Value = Mathx.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private float ClampValue(float input)
    {
        // NaN differs from itself, so without this Set would store it and see a change on each
        // call.
        if (float.IsNaN(input)) input = _minValue;
        // The limits may be given in reverse: with 10 and 0, an input of 12 becomes 10.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        float v = Mathx.Clamp(input, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v, MidpointRounding.ToEven);
        return v;
    }

    private void Set(float input, bool sendCallback)
    {
        float v = ClampValue(input);
        // Compared after clamping and rounding, so a whole-number drag raises the event once per
        // step, not per pointer move.
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (sendCallback) OnValueChanged.Invoke(v);
    }

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int AxisIndex => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = AxisIndex;
        if (_fillRect is { IsAlive: true } fill)
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            var img = fill.SceneObject.GetComponent<Image>();
            // A filled image shows the value by its fill amount and keeps fully stretched anchors.
            // Other fills are sized by anchors: 0.3 spans 0 to 0.3, or 0.7 to 1 when reversed.
            if (img != null && img.Type == Image.ImageType.Filled) img.FillAmount = n;
            else if (Reversed) RectTransform.Set(ref aMin, axis, 1f - n);
            else RectTransform.Set(ref aMax, axis, n);
            fill.AnchorMin = aMin;
            fill.AnchorMax = aMax;
        }
        if (_handleRect is { IsAlive: true } handle)
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            // Both anchors sit on one point along the axis, so the handle's length there comes
            // from its size delta and the value just moves it: 0.3 reversed puts it at 0.7.
            float p = Reversed ? 1f - n : n;
            RectTransform.Set(ref aMin, axis, p);
            RectTransform.Set(ref aMax, axis, p);
            handle.AnchorMin = aMin;
            handle.AnchorMax = aMax;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings a stored value into range without an event. Set skips the visuals if nothing
        // changed, so they are updated separately.
        Set(_value, false);
        UpdateVisuals();
    }

    /// <summary>
    /// The track that pointer positions are measured on: the parent of the handle, else of the
    /// fill. With neither, dragging has no effect.
    /// </summary>
    private RectTransform? ClickRect =>
        _handleRect is { IsAlive: true } h && h.Parent is RectTransform hp ? hp
        : _fillRect is { IsAlive: true } f && f.Parent is RectTransform fp ? fp : null;

    private void UpdateDrag(PointerEventData eventData, Camera? cam)
    {
        var clickRect = ClickRect;
        if (clickRect == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(clickRect, eventData.Position - _offset, cam, out var local)) return;
        var r = clickRect.Rect;
        int axis = AxisIndex;
        float size = RectTransform.Get(r.Size, axis);
        if (size <= 0f) return;
        // Position is the rectangle's lower-left corner in local space: a corner at -50 and size
        // 200 put a local 0 at 50 / 200 = 0.25, or 0.75 reversed. Pointers beyond the track are
        // held at its ends.
        float v = Mathx.Clamp01((RectTransform.Get(local, axis) - RectTransform.Get(r.Position, axis)) / size);
        NormalizedValue = Reversed ? 1f - v : v;
    }

    private bool MayDrag(PointerEventData e) => IsActiveAndEnabled && IsInteractable() && e.Button == InputButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Checked before the base call, so a press that may not drag neither selects the slider
        // nor marks it as pressed.
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        var cam = eventData.PressEventCamera;
        if (_handleRect is { IsAlive: true } h && RectTransformUtility.RectangleContainsScreenPoint(h, eventData.Position, cam))
        {
            var c = h.Rect.Center;
            // Grabbing the handle off centre keeps that gap through the drag: a press 4 pixels
            // right of centre is corrected by 4, so the value does not jump. A press elsewhere
            // moves the value at once.
            _offset = eventData.Position - RectTransformUtility.WorldToScreenPoint(cam, h.TransformPoint(new Vector3(c, 0f)));
        }
        else UpdateDrag(eventData, cam);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData, eventData.PressEventCamera);
    }

    /// <summary>
    /// Lets the handle follow the pointer from the first movement instead of after a threshold
    /// distance.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;
}
