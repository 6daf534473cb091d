using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// A number changed by pressing on it and dragging: along the screen's width, height or up-right diagonal it moves
/// in whole steps from the value at the press; in the radial mode it follows the angle swept around the press point.
/// </summary>
public class UIDraggableInt : Behaviour, IPointerDownHandler
{
    public enum DistanceType { Vertical = 0, Horizontal = 1, Both = 2, RadialCW = 3 }

    public float MinimumValue;
    public float MaximumValue;
    /// <summary>Change of the value for a drag across the whole screen width.</summary>
    public float ValueDeltaInWidth = 2f;
    public Text? Text;
    public float CurrentValue;
    public readonly SafeEvent<float> OnValueChanged = new();
    internal bool _isPressed;
    internal Vector3 _pressedPosition;
    internal float _pressedValue;
    public bool UseDistanceCurve;
    public AnimationCurve DistanceCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>Drag distance, as a share of the screen width, that reaches the end of <see cref="DistanceCurve"/>.</summary>
    public float MaxCurveDistanceWidthPercentage = 0.5f;
    /// <summary>Value change per degree in the radial mode.</summary>
    public float AnglesPerValue = 1f;
    internal Vector3 _lastAppliedPosition;
    public DistanceType DistanceMode = DistanceType.Horizontal;
    public int DecimalCount = 2;

    // What the label shows, so a drag that holds the value rewrites nothing.
    private float _shownValue = float.NaN;
    private int _shownDecimals = -1;
    private string _format = "F2";
    private string? _shownText;

    public bool IsPressed => _isPressed;

    protected override void OnEnable()
    {
        ChangeValue(CurrentValue);
        _isPressed = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _isPressed = true;
        _pressedPosition = Input.MousePosition;
        _lastAppliedPosition = _pressedPosition;
        _pressedValue = CurrentValue;
    }

    protected override void Update()
    {
        if (!_isPressed) return;
        if (Input.GetMouseButtonUp(0))
        {
            _isPressed = false;
            return;
        }
        var pointer = Input.MousePosition;
        var d = pointer - _pressedPosition;
        if (DistanceMode == DistanceType.RadialCW)
        {
            var last = _lastAppliedPosition - _pressedPosition;
            float a = MathF.Atan2(d.Y, d.X) * Mathx.Rad2Deg;
            float b = MathF.Atan2(last.Y, last.X) * Mathx.Rad2Deg;
            // Across the negative x axis the two angles sit at opposite ends of the range: unwrap the smaller.
            if (MathF.Abs(a - b) >= 180f)
            {
                if (a < b) a += 360f;
                else b += 360f;
            }
            ChangeValue(CurrentValue + (a - b) * AnglesPerValue);
            _lastAppliedPosition = pointer;
            return;
        }
        float width = Screen.Width;
        float s = DistanceMode switch
        {
            DistanceType.Vertical => d.Y,
            DistanceType.Horizontal => d.X,
            // The movement along the up-right diagonal: |d| cos(angle of d - 45 degrees).
            _ => (d.X + d.Y) * (MathF.Sqrt(2f) * 0.5f),
        };
        if (UseDistanceCurve && DistanceCurve != null)
        {
            float span = MaxCurveDistanceWidthPercentage * width;
            float t = span > 0f ? Mathx.Clamp01(MathF.Abs(s) / span) : 1f;
            s *= DistanceCurve.Evaluate(t);
        }
        ChangeValue(_pressedValue + MathF.Floor(ValueDeltaInWidth * s / width));
    }

    /// <summary>Sets the value, clamped to the range, shows it with <see cref="DecimalCount"/> decimals and tells
    /// <see cref="OnValueChanged"/>.</summary>
    public void ChangeValue(float newValue)
    {
        CurrentValue = Mathx.Clamp(newValue, MinimumValue, MaximumValue);
        ShowValue();
        OnValueChanged.Invoke(CurrentValue);
    }

    private void ShowValue()
    {
        if (Text == null || !Text.IsAlive) return;
        int decimals = Math.Max(0, DecimalCount);
        if (decimals != _shownDecimals)
        {
            _format = "F" + decimals.ToString(CultureInfo.InvariantCulture);
            _shownDecimals = decimals;
            _shownValue = float.NaN;
        }
        if (CurrentValue.Equals(_shownValue) && string.Equals(Text.Text, _shownText, StringComparison.Ordinal)) return;
        _shownValue = CurrentValue;
        _shownText = CurrentValue.ToString(_format, CultureInfo.InvariantCulture);
        Text.Text = _shownText;
    }
}
