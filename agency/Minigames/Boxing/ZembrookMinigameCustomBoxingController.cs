/*
 * Ties a tap to a punch and a punch to hits through one shared sub-state. InputCRT waits in Aiming
 * for a tap, stores its world point, sets Punching and starts PunchCRT, which drives the glove out
 * and back and then sets Aiming again. The glove controller's trigger event reaches
 * OnGloveTriggerEnter, which counts only while Punching in a running play and calls Win at the
 * goal. BoxerCRT and BoxerAnimationCRT move the partner on their own timers and know nothing of
 * the punches. CustomSetup resets the count before it starts the four routines.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// The boxing minigame: a sparring partner sways from side to side and dodges while the player taps the screen; the
/// glove punches to the tapped point and comes back. Every trigger entry of the glove during a punch is a hit, and
/// the goal count of hits wins.
/// </summary>
public class ZembrookMinigameCustomBoxingController : ZembrookMinigameCustomControllerBase
{
    internal const string BoxerRoutine = "BoxerCRT";
    internal const string BoxerAnimationRoutine = "BoxerAnimationCRT";
    internal const string InputRoutine = "InputCRT";
    internal const string PunchRoutine = "PunchCRT";

    /// <summary>
    /// Aiming accepts a tap; Punching ignores taps and lets glove touches count. Punching lasts for
    /// the whole of PunchCRT, the way back and both delays included.
    /// </summary>
    public enum SubStateType
    {
        Initial = 0,
        Aiming = 1,
        Punching = 2,
        PunchEnd = 3,
        Win = 4,
    }

    internal int _currentCount;
    [ContentField] internal int _goalCount = 10;
    internal SubStateType _currentSubState = SubStateType.Initial;
    public readonly SafeEvent<SubStateType> OnCurrentSubStateChanged = new();
    /// <summary>The new hit count.</summary>
    public readonly SafeEvent<int> OnCurrentCountChanged = new();
    [ContentField] internal Transform? _gloveInitialTransform;
    [ContentField] internal Transform? _gloveTransform;
    [ContentField] internal Vector3 _punchPosition;
    [ContentField] internal float _punchDuration = 0.25f;
    /// <summary>
    /// Maps the elapsed fraction of a stroke to the fraction of the path covered, for the way out
    /// and the way back alike.
    /// </summary>
    [ContentField] internal AnimationCurve _punchCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [ContentField] internal float _punchDelayBeforeReturn = 1f;
    [ContentField] internal float _punchReturnDuration = 0.25f;
    [ContentField] internal float _punchDelayAfterReturn;
    [ContentField] internal ZembrookMinigameCustomBoxingGloveController? _gloveController;
    /// <summary>A punch starts.</summary>
    public EngineEvent OnPunchStart = new();
    /// <summary>The glove has arrived at the target.</summary>
    public EngineEvent OnPunchEnd = new();
    [ContentField] internal bool _useBoxerRotation = true;
    [ContentField] internal Transform? _boxerRotationTransform;
    /// <summary>
    /// Flips half of the drawn angles. This matters for a one-sided range: 10 to 30 then also gives
    /// -30 to -10.
    /// </summary>
    [ContentField] internal bool _boxerAngleUseRandomSign = true;
    [ContentField] internal Vector2 _boxerAngleRange = new(-30f, 30f);
    /// <summary>
    /// Degrees per second: at 15, a sway from 0 to 30 takes 2 s.
    /// </summary>
    [ContentField] internal float _boxerAngleSpeed = 15f;
    internal float _boxerCurrentAngle;
    [ContentField] internal Vector2 _boxerTargetAngleWaitDelay = new(1f, 1.5f);
    [ContentField] internal Animator? _animator;
    [ContentField] internal string _idleAnimationName = "Boxer_Idle";
    [ContentField] internal List<string> _randomAnimationNameList = new() { "Boxer_DodgeLeft", "Boxer_DodgeRight" };
    [ContentField] internal string _winAnimationName = "Boxer_Victory";
    [ContentField] internal float _boxerFixedCrossfadeTimeToIdleAnimation = 0.25f;
    [ContentField] internal Vector2 _boxerIdleAnimationWaitDelayRange = new(1f, 1.5f);
    [ContentField] internal float _boxerFixedCrossfadeTimeToRandomAnimation = 0.25f;
    [ContentField] internal Vector2 _boxerRandomAnimationWaitDelayRange = new(1f, 1.5f);
    [ContentField] internal float _boxerFixedCrossfadeTimeToWinAnimation = 0.25f;

    /// <summary>
    /// The glove that Start subscribed to, kept apart from _gloveController so that OnDestroy
    /// removes the listener from that same glove even if the field has changed since.
    /// </summary>
    private ZembrookMinigameCustomBoxingGloveController? _listenedGlove;
    private bool _reportedNoCamera;

    public int CurrentCount => _currentCount;
    public int GoalCount => _goalCount;
    public float BoxerCurrentAngle => _boxerCurrentAngle;
    /// <summary>Where the next (or the running) punch goes.</summary>
    public Vector3 PunchPosition => _punchPosition;

    /// <summary>
    /// The setter raises the event on every write, including one that repeats the current value.
    /// </summary>
    public SubStateType CurrentSubState
    {
        get => _currentSubState;
        set
        {
            _currentSubState = value;
            OnCurrentSubStateChanged.Invoke(value);
        }
    }

    protected override void Start()
    {
        if (!Alive(_gloveController))
        {
            Log.Error("ZembrookMinigameCustomBoxingController - no glove controller on \"" + SceneObject.Name + "\"; no hit can count", this);
            return;
        }
        _listenedGlove = _gloveController;
        _listenedGlove!.OnTriggerEnterEvent.AddListener(OnGloveTriggerEnter);
    }

    protected override void OnDestroy()
    {
        if (Alive(_listenedGlove)) _listenedGlove!.OnTriggerEnterEvent.RemoveListener(OnGloveTriggerEnter);
        _listenedGlove = null;
    }

    /// <summary>
    /// PunchRoutine is not stopped here, so a punch in flight still brings the glove back to rest.
    /// </summary>
    public override void CustomStop()
    {
        base.CustomStop();
        if (_useBoxerRotation) StopCoroutine(BoxerRoutine);
        StopCoroutine(BoxerAnimationRoutine);
        // Comes after the animation routine is stopped, which could otherwise cross-fade to a
        // dodge or to idle over this one.
        if (Alive(_animator)) _animator!.CrossFadeInFixedTime(_winAnimationName, _boxerFixedCrossfadeTimeToWinAnimation);
        StopCoroutine(InputRoutine);
    }

    public override void CustomSetup()
    {
        _currentCount = 0;
        OnCurrentCountChanged.Invoke(0);
        base.CustomSetup();
        // Both transforms are needed by PunchCRT, which ends at once without them; the return
        // keeps every routine from starting.
        if (!Alive(_gloveTransform) || !Alive(_gloveInitialTransform))
        {
            LoseForContentFault("ZembrookMinigameCustomBoxingController - the glove or its rest transform is missing on \"" + SceneObject.Name
                + "\"; no punch can be thrown and the minigame is lost");
            return;
        }
        if (_goalCount < 1)
        {
            LoseForContentFault("ZembrookMinigameCustomBoxingController - the goal count " + _goalCount.ToString(CultureInfo.InvariantCulture)
                + " is below 1 on \"" + SceneObject.Name + "\"; the minigame is lost");
            return;
        }
        if (_useBoxerRotation) StartCoroutine(BoxerRoutine, BoxerCRT());
        StartCoroutine(BoxerAnimationRoutine, BoxerAnimationCRT());
        StartCoroutine(InputRoutine, InputCRT());
        // No tap lies behind this punch: it goes to the point already held in _punchPosition. Only
        // a tap sets Punching, the state in which touches count.
        StartCoroutine(PunchRoutine, PunchCRT());
    }

    /// <summary>A trigger entry of the glove: a hit while a punch is under way in a running play.</summary>
    public void OnGloveTriggerEnter()
    {
        // After the win the punch in flight completes, but its touches count no more (the count would pass the goal
        // and win again).
        if (_currentSubState != SubStateType.Punching || CurrentState != StateType.Playing) return;
        _currentCount += 1;
        OnCurrentCountChanged.Invoke(_currentCount);
        if (_currentCount >= _goalCount) Win();
    }

    private IEnumerator InputCRT()
    {
        CurrentSubState = SubStateType.Aiming;
        while (true)
        {
            // The order matters: the point is worked out only for a tap made while aiming, so a
            // missing camera is reported at the first such tap and not before. Taps during a punch
            // are dropped, not queued; with the default times the next one counts after about 1.5
            // s (0.25 out, 1 waiting, 0.25 back).
            if (_currentSubState == SubStateType.Aiming && Input.GetMouseButtonDown(0) && TryTappedPoint(out var point))
            {
                _punchPosition = point;
                // Writes the field and not the property, so OnCurrentSubStateChanged is not raised
                // for this switch; PunchCRT announces the punch through OnPunchStart.
                _currentSubState = SubStateType.Punching;
                StartCoroutine(PunchRoutine, PunchCRT());
            }
            yield return null;
        }
    }

    // The camera's ray through the pointer, taken to the plane z = 0; a ray along that plane gives no point.
    private bool TryTappedPoint(out Vector3 point)
    {
        point = default;
        var camera = CameraManager.Instance?.Camera;
        if (camera == null || !camera.IsAlive)
        {
            // Reports once per object, since each further tap would fail in the same way.
            if (!_reportedNoCamera)
                Log.Error("ZembrookMinigameCustomBoxingController - no camera from the CameraManager; taps cannot aim a punch", this);
            _reportedNoCamera = true;
            return false;
        }
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        // Guards the division below, which would give a huge or infinite point for a ray almost
        // parallel to the plane.
        if (MathF.Abs(ray.Direction.Z) < 1e-6f) return false;
        // Goes along the ray until z is 0: from z = -10 with a direction z of 0.5 the quotient is
        // -20, so the point lies 20 directions ahead, at -10 + 20 * 0.5 = 0.
        point = ray.Origin - ray.Direction * (ray.Origin.Z / ray.Direction.Z);
        return true;
    }

    /// <summary>
    /// The glove can be destroyed during any wait, so it is checked again after each one before it
    /// is touched.
    /// </summary>
    private IEnumerator PunchCRT()
    {
        if (!Alive(_gloveTransform) || !Alive(_gloveInitialTransform)) yield break;
        var glove = _gloveTransform!;
        OnPunchStart.Invoke();
        var from = glove.Position;
        var to = _punchPosition;
        var along = to - from;
        // A target closer than a millionth of a unit gives no usable direction to look along, so
        // the glove keeps its rotation.
        if (along.LengthSquared() > 1e-12f) glove.LocalRotation = Rotations.LookRotation(along, Vector3.UnitY);

        yield return Stroke(glove, from, to, _punchDuration);
        if (!Alive(glove)) yield break;
        // The stroke stops just short of its end, so the glove is set exactly on the target before
        // OnPunchEnd. With a duration of zero this is the whole movement.
        glove.Position = to;
        OnPunchEnd.Invoke();
        if (_punchDelayBeforeReturn > 0f) yield return new WaitForSeconds(_punchDelayBeforeReturn);

        if (!Alive(glove) || !Alive(_gloveInitialTransform)) yield break;
        from = to;
        // Read only now, so the glove returns to where the rest transform is at this moment, even
        // if it moved during the punch.
        to = _gloveInitialTransform!.Position;
        yield return Stroke(glove, from, to, _punchReturnDuration);
        if (!Alive(glove)) yield break;
        glove.Position = to;
        if (_punchDelayAfterReturn > 0f) yield return new WaitForSeconds(_punchDelayAfterReturn);

        // Ends the counting of hits and lets InputCRT take the next tap, both in one step.
        CurrentSubState = SubStateType.Aiming;
        if (!Alive(glove)) yield break;
        glove.LocalRotation = Quaternion.Identity;
        // Placed again because the rest transform may have moved during the way back or the delay
        // after it.
        if (Alive(_gloveInitialTransform)) glove.Position = _gloveInitialTransform!.Position;
    }

    /// <summary>
    /// The fraction passed to the curve runs from 0 to below 1, so callers set the end position
    /// themselves. A duration of zero or less moves nothing and divides by nothing.
    /// </summary>
    private IEnumerator Stroke(Transform glove, Vector3 from, Vector3 to, float duration)
    {
        float t = 0f;
        while (t < duration)
        {
            if (!Alive(glove)) yield break;
            glove.Position = Mathx.Lerp(from, to, _punchCurve.Evaluate(t / duration));
            t += Time.DeltaTime;
            yield return null;
        }
    }

    private IEnumerator BoxerCRT()
    {
        var sway = _boxerRotationTransform;
        _boxerCurrentAngle = 0f;
        if (Alive(sway)) sway!.LocalRotation = Quaternion.Identity;
        var pause = new WaitForSeconds(0f);
        while (true)
        {
            float target = Rng.Range(_boxerAngleRange.X, _boxerAngleRange.Y);
            if (_boxerAngleUseRandomSign && Rng.Value < 0.5f) target = -target;
            float from = _boxerCurrentAngle;
            // The time follows from the distance, so the sway keeps one speed whatever the target:
            // from -15 to 30 at 15 degrees per second takes 3 s. A target equal to the current
            // angle gives 0 and skips the loop.
            float duration = MathF.Abs(target - from) / _boxerAngleSpeed;
            float t = 0f;
            while (t < duration)
            {
                SetSway(sway, Mathx.Lerp(from, target, t / duration));
                t += Time.DeltaTime;
                yield return null;
            }
            // Lands exactly on the target, which is then the start of the next sway.
            SetSway(sway, target);
            pause.Seconds = Rng.Range(_boxerTargetAngleWaitDelay.X, _boxerTargetAngleWaitDelay.Y);
            yield return pause;
        }
    }

    private void SetSway(Transform? sway, float angle)
    {
        // Stored even when there is no transform to turn, so BoxerCurrentAngle goes on changing
        // without one.
        _boxerCurrentAngle = angle;
        if (Alive(sway)) sway!.LocalRotation = Rotations.Euler(0f, 0f, angle);
    }

    /// <summary>
    /// Alternates idle and a random animation, each held for a random time between its range's X
    /// and Y. The animator is checked after each wait, and its loss ends the routine.
    /// </summary>
    private IEnumerator BoxerAnimationCRT()
    {
        if (!Alive(_animator)) yield break;
        _animator!.Play(_idleAnimationName);
        var pause = new WaitForSeconds(0f);
        while (true)
        {
            pause.Seconds = Rng.Range(_boxerIdleAnimationWaitDelayRange.X, _boxerIdleAnimationWaitDelayRange.Y);
            yield return pause;
            if (!Alive(_animator)) yield break;
            // With an empty list the partner just stays in idle; without the check there would be
            // no valid index to pick.
            if (_randomAnimationNameList.Count > 0)
                _animator!.CrossFadeInFixedTime(_randomAnimationNameList[Rng.Range(0, _randomAnimationNameList.Count)], _boxerFixedCrossfadeTimeToRandomAnimation);
            pause.Seconds = Rng.Range(_boxerRandomAnimationWaitDelayRange.X, _boxerRandomAnimationWaitDelayRange.Y);
            yield return pause;
            if (!Alive(_animator)) yield break;
            _animator!.CrossFadeInFixedTime(_idleAnimationName, _boxerFixedCrossfadeTimeToIdleAnimation);
        }
    }
}
