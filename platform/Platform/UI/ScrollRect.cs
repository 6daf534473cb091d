/*
 * Moves a content rectangle behind a viewport by writing its anchored position. UpdateBounds
 * measures both in the viewport's local space, CalculateOffset tells how far the content must move
 * back to cover the view, and SetContentAnchoredPosition writes the result on the unlocked axes.
 * Drag and wheel events move the content at once; LateUpdate then springs it back, lets it coast,
 * samples the drag velocity and raises the change event. The bounds fields describe the last
 * measured position, so they must be refreshed before an offset is calculated.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and the scroll wheel, with inertia and an
/// elastic or clamped edge. Normalised positions run from 0 (left / bottom) to 1 (right / top).
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public MovementType Movement = MovementType.Elastic;
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>
    /// Share of the velocity left after one second: 0.135 turns 1000 units per second into 135,
    /// whatever the frame rate.
    /// </summary>
    public float DecelerationRate = 0.135f;
    public float ScrollSensitivity = 1f;
    public EngineEvent<Vector2> OnValueChanged = new();

    private Vector2 _velocity;
    /// <summary>
    /// _scrolling lasts from a wheel event to the end of the next LateUpdate, where it softens the
    /// elastic return.
    /// </summary>
    private bool _dragging, _scrolling;
    /// <summary>
    /// Pointer and content positions when the drag began. OnDrag adds the whole pointer travel to
    /// the start, so rounding does not build up and a returning pointer brings the content back.
    /// </summary>
    private Vector2 _pointerStartLocal, _contentStartPosition;
    private Vector2 _viewMin, _viewMax, _contentMin, _contentMax;
    private Vector2 _prevPosition, _prevViewMin, _prevViewMax, _prevContentMin, _prevContentMax;
    /// <summary>
    /// False until the first LateUpdate after enabling, which records the state without raising the
    /// event.
    /// </summary>
    private bool _hasPrev;

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    private RectTransform ViewRect => Viewport is { IsAlive: true } v ? v : (RectTransform)Transform;

    public void StopMovement() => _velocity = Vector2.Zero;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float contentSize = RectTransform.Get(_contentMax - _contentMin, axis);
        float viewSize = RectTransform.Get(_viewMax - _viewMin, axis);
        float viewMin = RectTransform.Get(_viewMin, axis), contentMin = RectTransform.Get(_contentMin, axis);
        // UpdateBounds pads small content to the view's size, so the division below would be by
        // zero; the answer is 0 or 1, by the side on which the content starts.
        if (contentSize <= viewSize + 1e-4f) return viewMin > contentMin ? 1f : 0f;
        // Content 300 long in a view of 100, starting 50 before it, gives 50 / 200 = 0.25. Content
        // pulled past an edge gives less than 0 or more than 1.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        var content = Content;
        if (content == null || !content.IsAlive) return;
        UpdateBounds();
        float hidden = RectTransform.Get(_contentMax - _contentMin, axis) - RectTransform.Get(_viewMax - _viewMin, axis);
        // Inverse of GetNormalized: with 200 hidden, 0.25 puts the content's start 50 before the
        // view's. The value is not clamped, and neither Movement nor the axis switches are
        // consulted.
        float contentMinTarget = RectTransform.Get(_viewMin, axis) - value * hidden;
        float delta = contentMinTarget - RectTransform.Get(_contentMin, axis);
        if (MathF.Abs(delta) <= 0.01f) return;
        var ap = content.AnchoredPosition;
        RectTransform.Set(ref ap, axis, RectTransform.Get(ap, axis) + delta / AxisScale(axis));
        content.AnchoredPosition = ap;
        var v = _velocity;
        RectTransform.Set(ref v, axis, 0f);
        _velocity = v;
        UpdateBounds();
    }

    // Content units per viewport unit along an axis (1 unless the content is scaled).
    private float AxisScale(int axis)
    {
        // Callers make sure Content is set. One unit of the content's parent is carried through
        // world space into the view; a viewport delta divided by that length becomes an
        // anchored-position change, so a length of 2 turns 10 into 5. A length near zero yields 1
        // to avoid dividing by it.
        var content = Content!;
        var view = ViewRect;
        var a = view.InverseTransformVector(content.Parent?.TransformVector(axis == 0 ? Vector3.UnitX : Vector3.UnitY) ?? Vector3.UnitX);
        float s = axis == 0 ? a.X : a.Y;
        return MathF.Abs(s) < 1e-6f ? 1f : s;
    }

    private void UpdateBounds()
    {
        var view = ViewRect;
        var vr = view.Rect;
        _viewMin = vr.Min;
        _viewMax = vr.Max;
        var content = Content;
        if (content == null || !content.IsAlive)
        {
            _contentMin = _viewMin;
            _contentMax = _viewMax;
            return;
        }
        // The box around all four corners is taken in the view's space, so rotated or scaled
        // content is still measured whole.
        content.GetWorldCorners(out var bl, out var tl, out var tr, out var br);
        var toView = view.WorldToLocalMatrix;
        var p0 = Vector3.Transform(bl, toView);
        var p1 = Vector3.Transform(tl, toView);
        var p2 = Vector3.Transform(tr, toView);
        var p3 = Vector3.Transform(br, toView);
        var min = new Vector2(MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)));
        var max = new Vector2(MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)), MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)));
        // A content smaller than the view counts as the view's size, placed by its pivot.
        var size = max - min;
        var viewSize = _viewMax - _viewMin;
        var pivot = content.Pivot;
        for (int axis = 0; axis < 2; axis++)
        {
            // A view of 100 and content from 0 to 60 with pivot 0.25 leave an excess of 40, and
            // the box becomes -10 to 90. Aligning that box with the view places the content by its
            // pivot.
            float excess = RectTransform.Get(viewSize, axis) - RectTransform.Get(size, axis);
            if (excess <= 0f) continue;
            float p = RectTransform.Get(pivot, axis);
            float lo = RectTransform.Get(min, axis) - excess * p;
            RectTransform.Set(ref min, axis, lo);
            RectTransform.Set(ref max, axis, lo + RectTransform.Get(viewSize, axis));
        }
        _contentMin = min;
        _contentMax = max;
    }

    private Vector2 CalculateOffset(Vector2 delta)
    {
        // Tests the bounds as if moved by delta and returns the extra move that closes a gap at an
        // edge: content from 10 to 310 in a view from 0 to 100 gives -10. Padded bounds are at
        // least as long as the view, so gaps cannot open at both ends of an axis.
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted) return offset;
        var min = _contentMin + delta;
        var max = _contentMax + delta;
        if (Horizontal)
        {
            if (min.X > _viewMin.X + 0.001f) offset.X = _viewMin.X - min.X;
            else if (max.X < _viewMax.X - 0.001f) offset.X = _viewMax.X - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewMax.Y - 0.001f) offset.Y = _viewMax.Y - max.Y;
            else if (min.Y > _viewMin.Y + 0.001f) offset.Y = _viewMin.Y - min.Y;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize)
    {
        // Resisted overshoot, growing ever more slowly and staying below viewSize: stretching 100
        // in a view of 100 gives (1 - 1 / 1.55) * 100, about 35.5.
        if (viewSize <= 0f) return 0f;
        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        var content = Content!;
        var ap = content.AnchoredPosition;
        if (!Horizontal) position.X = ap.X;
        if (!Vertical) position.Y = ap.Y;
        if (position == ap) return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    private bool Usable(PointerEventData e) => e.Button == InputButton.Left && IsActiveAndEnabled && Content is { IsAlive: true };

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!Usable(eventData)) return;
        UpdateBounds();
        // If the pointer cannot be mapped onto the view, _dragging is not set here and no drag
        // starts.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out _pointerStartLocal)) return;
        _contentStartPosition = Content!.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !Usable(eventData)) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local)) return;
        UpdateBounds();
        var pointerDelta = local - _pointerStartLocal;
        var position = _contentStartPosition + pointerDelta;
        // The bounds describe the current position, so the proposed one is passed as a difference
        // from it. Adding the offset then puts the content at the edge.
        var offset = CalculateOffset(position - Content!.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            // Elastic gives part of the overshoot back: an offset of -100 in a view of 100 leaves
            // the content about 35.5 past the edge.
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, _viewMax.X - _viewMin.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, _viewMax.Y - _viewMin.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is not { IsAlive: true }) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            // With one free axis the stronger wheel direction drives it: (3, 1) becomes (3, -1)
            // after the flip, then (0, 3).
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        if (eventData.Used) return;
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        if (Movement == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        _scrolling = true;
        eventData.Use();
    }

    protected override void OnEnable()
    {
        _hasPrev = false;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        var content = Content;
        if (content == null || !content.IsAlive) return;
        UpdateBounds();
        float dt = Platform.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = RectTransform.Get(offset, axis);
                float vel = RectTransform.Get(_velocity, axis);
                float pos = RectTransform.Get(position, axis);
                if (Movement == MovementType.Elastic && off != 0f)
                {
                    float smooth = Elasticity;
                    if (_scrolling) smooth *= 3f;
                    // pos + off is the edge position. The velocity is carried between frames, so a
                    // fling past the edge slows down before returning.
                    pos = Mathx.SmoothDamp(pos, pos + off, ref vel, MathF.Max(1e-4f, smooth), float.PositiveInfinity, dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                }
                else if (Inertia)
                {
                    vel *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                    pos += vel * dt;
                }
                else vel = 0f;
                RectTransform.Set(ref position, axis, pos);
                RectTransform.Set(ref _velocity, axis, vel);
            }
            if (Movement == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0f)
        {
            // _prevPosition still holds the position of the last recorded frame, so this has to
            // run before it is updated below. The blend smooths jitter: a frame of 0.02 s takes
            // over 20% of the new velocity, one of 0.1 s or more all of it.
            var newVelocity = (content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        var ap = content.AnchoredPosition;
        if (!_hasPrev || _viewMin != _prevViewMin || _viewMax != _prevViewMax || _contentMin != _prevContentMin || _contentMax != _prevContentMax || ap != _prevPosition)
        {
            // ap was read before this call, so a listener that moves the content brings another
            // event next frame.
            if (_hasPrev) OnValueChanged.Invoke(NormalizedPosition);
            _hasPrev = true;
            _prevPosition = ap;
            _prevViewMin = _viewMin;
            _prevViewMax = _viewMax;
            _prevContentMin = _contentMin;
            _prevContentMax = _contentMax;
        }
        _scrolling = false;
    }
}
