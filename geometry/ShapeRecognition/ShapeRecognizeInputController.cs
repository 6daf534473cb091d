using System.Numerics;
using Platform;

/// <summary>
/// Turns pointer input into the strokes of a drawn shape: screen points at least a set fraction of the
/// screen width apart, each turning no more than a set angle from the last segment, up to a number of strokes
/// per shape. The right button clears, the middle button asks for recognition, and the end of the last stroke
/// can ask for it too (then clear).
/// </summary>
public class ShapeRecognizeInputController : Behaviour
{
    /// <summary>Kept for content; no operation reads it.</summary>
    public float MinimumDistanceBetweenPointsUnits = 0.1f;
    public float MinimumDistanceBetweenPointsScreenPercentageWidth = 0.02f;
    public bool UseAngleDirectionTolerance = true;
    public float AngleDirectionToleranceDegrees = 30f;
    public int MaximumStrokeCount = 2;
    public bool SelfUpdate;
    public bool AutoDetectOnLastStrokeFinished = true;
    public bool AutoClearOnDetect = true;
    public bool UseTriggerArea;
    public LayerMask TriggerAreaMask = -1;
    public Camera? TriggerAreaCamera;
    public int CurrentStrokeCount;
    public List<Vector2> CurrentPointList = new();
    public Vector3 LastPoint;
    public float LastAngle;
    public bool IsPressed;
    public float DistSqr;
    public EngineEvent OnClear = new();
    public EngineEventVector3 OnAddPoint = new();
    public EngineEventBool OnStrokeFinished = new();
    public EngineEvent OnStrokeCalculate = new();

    protected override void Start()
    {
        DistSqr = MinimumDistanceBetweenPointsScreenPercentageWidth * MinimumDistanceBetweenPointsScreenPercentageWidth;
        Clear();
    }

    protected override void Update()
    {
        if (SelfUpdate) CustomUpdate();
    }

    public void Clear()
    {
        CurrentStrokeCount = 0;
        CurrentPointList.Clear();
        OnClear.Invoke();
        IsPressed = false;
    }

    public void ClearStrokeData() => CurrentPointList.Clear();

    public void AddPoint(Vector3 p)
    {
        CurrentPointList.Add(new Vector2(p.X, p.Y));
        OnAddPoint.Invoke(p);
        LastPoint = p;
    }

    /// <summary>The per-frame input handling; runs every frame with <see cref="SelfUpdate"/>, otherwise when
    /// whatever drives the component calls it.</summary>
    public void CustomUpdate()
    {
        if (Input.GetMouseButtonDown(1)) Clear();
        if (Input.GetMouseButtonDown(2)) OnStrokeCalculate.Invoke();
        if (CurrentStrokeCount >= MaximumStrokeCount) return;

        var pointer = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            if (!IsInputScreenSpaceOK()) return;
            IsPressed = true;
            CurrentPointList.Clear();
            AddPoint(pointer);
        }
        if (Input.GetMouseButton(0) && IsPressed)
        {
            if (!IsInputScreenSpaceOK()) Release();
            else TryAddPoint(pointer);
        }
        if (Input.GetMouseButtonUp(0)) Release();
    }

    private void TryAddPoint(Vector3 pointer)
    {
        float width = Screen.Width > 0 ? Screen.Width : 1f;
        var d = new Vector2((pointer.X - LastPoint.X) / width, (pointer.Y - LastPoint.Y) / width);
        if (d.LengthSquared() < DistSqr) return;
        float a = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        if (a < 0f) a += 360f;
        if (UseAngleDirectionTolerance && CurrentPointList.Count != 1)
        {
            float t = LastAngle - a;
            if (t > 180f) t -= 360f;
            else if (t < -180f) t += 360f;
            if (MathF.Abs(t) > AngleDirectionToleranceDegrees) return;
        }
        LastAngle = a;
        AddPoint(pointer);
    }

    /// <summary>True without a trigger area; otherwise whether the ray from the area's camera through the
    /// pointer hits a collider (triggers too) on <see cref="TriggerAreaMask"/>. Without a camera of its own the
    /// main camera is used; with none at all the pointer is outside.</summary>
    public bool IsInputScreenSpaceOK()
    {
        if (!UseTriggerArea) return true;
        var camera = Alive(TriggerAreaCamera) ? TriggerAreaCamera : Camera.Main;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        return Physics.Raycast(ray, float.PositiveInfinity, TriggerAreaMask, QueryTriggerInteraction.Collide);
    }

    /// <summary>Ends the current stroke when one of at least two points is being drawn.</summary>
    public void Release()
    {
        if (!IsPressed || CurrentPointList.Count < 2) return;
        IsPressed = false;
        bool first = CurrentStrokeCount == 0;
        CurrentStrokeCount++;
        OnStrokeFinished.Invoke(first);
        if (AutoDetectOnLastStrokeFinished && CurrentStrokeCount == MaximumStrokeCount)
        {
            OnStrokeCalculate.Invoke();
            if (AutoClearOnDetect) Clear();
        }
    }
}
