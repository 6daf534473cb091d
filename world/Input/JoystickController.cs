using System.Numerics;
using Platform;

/// <summary>The on-screen joystick knob: follows a drag within <see cref="MovementRange"/> pixels of its rest
/// position and reports its offset as <see cref="DeltaOffset"/>, x positive to the left of the rest position and
/// y positive above it. It sits on a screen-space canvas, so its world position is in screen pixels.</summary>
public class JoystickController : Behaviour, IDragHandler, IPointerUpHandler, IPointerDownHandler
{
    /// <summary>Largest knob offset in pixels.</summary>
    public int MovementRange = 100;
    public AxisOption AxesToUse = AxisOption.Both;
    /// <summary>Ignore the interface's drag events; only <see cref="CustomDrag"/> moves the knob.</summary>
    public bool UseOnlyCustomDrag;
    /// <summary>The knob's offset over the range: x is (rest x - knob x) / range, y is (knob y - rest y) / range.</summary>
    public Vector2 DeltaOffset;
    internal Vector3 _startPos;
    internal Transform? _transform;
    internal bool _useX;
    internal bool _useY;

    protected override void OnEnable()
    {
        _transform = Transform;
        _transform.LocalPosition = Vector3.Zero;
        CreateVirtualAxes();
        CachePosition();
    }

    protected override void OnDisable() => Transform.LocalPosition = Vector3.Zero;

    /// <summary>The knob's current world position becomes its rest position.</summary>
    public void CachePosition() => _startPos = Knob.Position;

    /// <summary>Recomputes the used axes from <see cref="AxesToUse"/>.</summary>
    public void CreateVirtualAxes()
    {
        _useX = AxesToUse is AxisOption.Both or AxisOption.OnlyHorizontal;
        _useY = AxesToUse is AxisOption.Both or AxisOption.OnlyVertical;
    }

    /// <summary>Moves the knob toward a screen position: whole pixels on the used axes, at most the range away.</summary>
    public void CustomDrag(Vector2 newPosition)
    {
        var offset = new Vector3(
            _useX ? MathF.Truncate(newPosition.X - _startPos.X) : 0f,
            _useY ? MathF.Truncate(newPosition.Y - _startPos.Y) : 0f,
            0f);
        float range = Range;
        if (offset.Length() > range) offset = range > 0f ? Vector3.Normalize(offset) * range : Vector3.Zero;
        var knob = Knob;
        knob.Position = _startPos + offset;
        UpdateVirtualAxes(knob.Position);
    }

    /// <summary>Puts the knob back to its rest position.</summary>
    public void ResetDrag() => CustomDrag(new Vector2(_startPos.X, _startPos.Y));

    /// <summary>Derives <see cref="DeltaOffset"/> from a knob position; zero without a range.</summary>
    public void UpdateVirtualAxes(Vector3 value)
    {
        float range = Range;
        if (range <= 0f)
        {
            DeltaOffset = Vector2.Zero;
            return;
        }
        DeltaOffset = new Vector2((_startPos.X - value.X) / range, (value.Y - _startPos.Y) / range);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!UseOnlyCustomDrag) CustomDrag(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Knob.Position = _startPos;
        UpdateVirtualAxes(_startPos);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
    }

    private Transform Knob => _transform != null && _transform.IsAlive ? _transform : Transform;

    // A range below zero counts as none.
    private float Range => MovementRange > 0 ? MovementRange : 0f;
}
