using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// Moves its object from a start to an end over <see cref="Duration"/> along a curve each time it is
/// enabled, and reports its normalised progress so companions can scale, fade or grow the text in step.
/// Start and end are fixed points, transforms followed while it moves (read again every frame), or a start
/// plus a displacement. Screen-space items move their rectangle between rectangles, world-space items their
/// transform between transforms. Templates keep it disabled until the spawner has set it up.
/// </summary>
public class GenericPositioningController : Behaviour
{
    internal const string RunRoutine = "CRT";

    /// <summary>Move <see cref="MyRectTransform"/> between the rectangle endpoints; cleared, <see cref="MyTransform"/>
    /// between the plain transforms.</summary>
    public bool IsScreenSpace = true;
    public bool UseScaledTime = true;
    public float Duration = 1f;
    /// <summary>Progress to interpolation factor.</summary>
    public AnimationCurve PositionLerpCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [ContentField] internal float _currentDuration;
    /// <summary>The progress, elapsed time over <see cref="Duration"/>: above 1 once in the frame that passes
    /// the end, then exactly 1 at completion.</summary>
    public EngineEventFloat OnCurrentNormalizedDurationFactorChanged = new();
    public EngineEvent OnStarted = new();
    public readonly SafeEvent<GenericPositioningController> OnStartedWithSelfReference = new();
    public EngineEvent OnCompleted = new();
    public readonly SafeEvent<GenericPositioningController> OnCompletedWithSelfReference = new();
    public Transform? MyTransform;
    public RectTransform? MyRectTransform;
    public bool UseStartTransform;
    public RectTransform? StartRectTransform;
    public Transform? StartTransform;
    /// <summary>Fixed start, used without a start transform.</summary>
    public Vector3 StartPosition;
    /// <summary>Added to the start transform's position.</summary>
    public Vector3 StartPositionOffset;
    public bool UseEndTransform;
    public RectTransform? EndRectTransform;
    public Transform? EndTransform;
    public Vector3 EndPosition;
    /// <summary>Added to the end transform's position.</summary>
    public Vector3 EndPositionOffset;
    /// <summary>End = start + <see cref="DeltaPositionOffset"/> when no end transform is followed.</summary>
    public bool UseOffsetFromStart;
    public Vector3 DeltaPositionOffset;

    /// <summary>Elapsed time over <see cref="Duration"/>; 1 for a run of no duration.</summary>
    public float CurrentNormalizedDurationFactor => Duration > 0f ? _currentDuration / Duration : 1f;

    protected override void Reset()
    {
        MyTransform = Transform;
        MyRectTransform = GetComponentInChildren<RectTransform>(true);
    }

    protected override void OnEnable()
    {
        _currentDuration = 0f;
        OnCurrentNormalizedDurationFactorChanged.Invoke(0f);
        OnStarted.Invoke();
        OnStartedWithSelfReference.Invoke(this);
        // Disabling does not end a routine; a new enable starts the run afresh instead of running twice.
        StopCoroutine(RunRoutine);
        if (IsActiveAndEnabled) StartCoroutine(RunRoutine, Run());
    }

    /// <summary>Ends the run now: the item lands on its end, reports 1 and announces its completion.</summary>
    public void Complete()
    {
        StopCoroutine(RunRoutine);
        Finish();
    }

    private IEnumerator Run()
    {
        while (_currentDuration < Duration)
        {
            UpdatePosition(_currentDuration / Duration);
            _currentDuration += UseScaledTime ? Time.DeltaTime : Time.UnscaledDeltaTime;
            OnCurrentNormalizedDurationFactorChanged.Invoke(_currentDuration / Duration);
            yield return null;
        }
        Finish();
    }

    private void Finish()
    {
        _currentDuration = Duration;
        UpdatePosition(1f);
        OnCurrentNormalizedDurationFactorChanged.Invoke(1f);
        OnCompleted.Invoke();
        OnCompletedWithSelfReference.Invoke(this);
    }

    /// <summary>Places the item at progress <paramref name="t"/>: the start and end are read again on every
    /// call, so a moving start or end is followed. A followed end transform wins over the displacement.</summary>
    public virtual void UpdatePosition(float t)
    {
        Vector3 start, end;
        Transform mover;
        if (IsScreenSpace)
        {
            start = UseStartTransform && Alive(StartRectTransform) ? StartRectTransform!.Position + StartPositionOffset : StartPosition;
            end = UseEndTransform && Alive(EndRectTransform) ? EndRectTransform!.Position + EndPositionOffset
                : UseOffsetFromStart ? start + DeltaPositionOffset
                : EndPosition;
            mover = Alive(MyRectTransform) ? MyRectTransform! : Transform;
        }
        else
        {
            start = UseStartTransform && Alive(StartTransform) ? StartTransform!.Position + StartPositionOffset : StartPosition;
            end = UseEndTransform && Alive(EndTransform) ? EndTransform!.Position + EndPositionOffset
                : UseOffsetFromStart ? start + DeltaPositionOffset
                : EndPosition;
            mover = Alive(MyTransform) ? MyTransform! : Transform;
        }
        mover.Position = Vector3.Lerp(start, end, Mathx.Clamp01(PositionLerpCurve.Evaluate(t)));
    }
}
