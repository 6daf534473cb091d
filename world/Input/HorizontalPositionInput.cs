using System.Numerics;
using Platform;

/// <summary>A horizontal value steered by the keyboard's horizontal axis and by horizontal pointer drags,
/// clamped to limits and kept within one turn (read as degrees of yaw by a ring-turning game).</summary>
public class HorizontalPositionInput : Behaviour
{
    /// <summary>Clamp range of the value.</summary>
    public Vector2 MinMaxXLimits = new(-1000f, 1000f);
    /// <summary>Read the keyboard's horizontal axis unsmoothed.</summary>
    public bool UseKeyboardAxisRaw;
    public float CurrentValue;
    /// <summary>The value <see cref="ResetPosition"/> restores.</summary>
    public float InitialValue;
    public float Speed = 1f;
    /// <summary>Value per pixel of horizontal drag.</summary>
    public float TouchInputSpeed = 1f;
    /// <summary>Value per second at full axis.</summary>
    public float KeyboardInputSpeed = 100f;
    /// <summary>Input is read only while set.</summary>
    public bool CanUseInput = true;
    internal Vector3 _lastMousePosition;
    internal float _axis;

    public void ResetPosition() => CurrentValue = InitialValue;

    protected override void Update()
    {
        if (!CanUseInput) return;
        _axis = UseKeyboardAxisRaw ? Input.GetAxisRaw(InputState.HorizontalAxis) : Input.GetAxis(InputState.HorizontalAxis);

        TouchPhase phase;
        Vector3 position;
        if (Input.GetMouseButtonDown(0)) (phase, position) = (TouchPhase.Began, Input.MousePosition);
        else if (Input.GetMouseButton(0)) (phase, position) = (TouchPhase.Moved, Input.MousePosition);
        else if (Input.GetMouseButtonUp(0)) (phase, position) = (TouchPhase.Ended, Input.MousePosition);
        else if (PointerInput.TryGetFirstFingerTouch(out var finger)) (phase, position) = (finger.Phase, new Vector3(finger.Position.X, finger.Position.Y, 0f));
        else return;

        if (phase == TouchPhase.Began)
        {
            _lastMousePosition = position;
        }
        else if (phase == TouchPhase.Moved)
        {
            Change(TouchInputSpeed * Speed * (position.X - _lastMousePosition.X));
            _lastMousePosition = position;
        }
    }

    protected override void FixedUpdate()
    {
        if (CanUseInput && _axis != 0f) Change(Speed * KeyboardInputSpeed * Time.DeltaTime * _axis);
    }

    // Clamp, then one wrap step: above 360 loses a turn, at or below -360 gains one.
    private void Change(float delta)
    {
        float value = CurrentValue + delta;
        if (value < MinMaxXLimits.X) value = MinMaxXLimits.X;
        else if (value > MinMaxXLimits.Y) value = MinMaxXLimits.Y;
        if (value > 360f) value -= 360f;
        else if (value <= -360f) value += 360f;
        CurrentValue = value;
    }
}
