/*
 * Runs the penalty kick play as a single coroutine. CustomSetup zeroes the count, checks the
 * content and starts CRT, which for each shot places a new ball, runs the two aiming meters in
 * turn, moves the ball and counts a goal if the shot did not miss. It repeats until the goal count
 * is reached or CustomStop ends the routine. The count, both aim values and the sub state live in
 * fields that are written before their events are raised, so a listener may use the argument or
 * read the property.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// The penalty kick minigame: a horizontal meter swings until the first tap fixes the aim across the goal, then a
/// vertical meter swings until the second tap fixes the height, and the ball flies. A shot in a red zone (either
/// edge of the horizontal meter, or above the vertical line) flies wide and long; every other shot scores.
/// Reaching the goal count wins; misses cost nothing.
/// </summary>
public class ZembrookMinigameCustomSoccerPlayerController : ZembrookMinigameCustomControllerBase
{
    internal const string ShotRoutine = "CRT";

    /// <summary>
    /// CRT steps through Aiming1, Aiming2 and Shooting once per shot and then starts again at
    /// Aiming1; Win follows Shooting only after the goal that reaches the goal count.
    /// </summary>
    public enum SubStateType
    {
        Initial = 0,
        Aiming1 = 1,
        Aiming2 = 2,
        Shooting = 3,
        Win = 4,
    }

    internal int _currentCount;
    [ContentField] internal int _goalCount = 10;
    internal SubStateType _currentSubState = SubStateType.Initial;
    public readonly SafeEvent<SubStateType> OnCurrentSubStateChanged = new();
    /// <summary>The new goal count.</summary>
    public readonly SafeEvent<int> OnCurrentCountChanged = new();
    internal float _aimValue1 = 0.5f;
    public readonly SafeEvent<float> OnAimValue1Changed = new();
    /// <summary>
    /// Meter lengths per second. At 0.25 the marker needs 2 seconds from the middle to the top and
    /// 4 seconds for a full sweep between 1 and 0.
    /// </summary>
    [ContentField] internal float _aimValue1Speed = 0.25f;
    internal float _aimValue2 = 0.5f;
    public readonly SafeEvent<float> OnAimValue2Changed = new();
    [ContentField] internal float _aimValue2Speed = 0.25f;
    [ContentField] internal Transform? _ballRootTransform;
    [ContentField] internal SceneObject? _ballTemplate;
    internal Transform? _ballInstanceTransform;
    /// <summary>Half the goal's width (x) and its height (y), in world units.</summary>
    [ContentField] internal Vector2 _xyRange = new(5f, 3f);
    /// <summary>
    /// The four curves give the blend from the ball's start (0) to its target (1) over the flight's
    /// share of time. The default is a constant 0, which leaves the ball at its starting x and y,
    /// so the content has to supply rising curves for the aim to show.
    /// </summary>
    [ContentField] internal AnimationCurve _xCurveInGoal = AnimationCurve.Constant(0f, 1f, 0f);
    [ContentField] internal AnimationCurve _xCurveOutsideGoal = AnimationCurve.Constant(0f, 1f, 0f);
    [ContentField] internal AnimationCurve _yCurveInGoal = AnimationCurve.Constant(0f, 1f, 0f);
    [ContentField] internal AnimationCurve _yCurveOutsideGoal = AnimationCurve.Constant(0f, 1f, 0f);
    [ContentField] internal float _travelTimeInGoal = 2f;
    [ContentField] internal float _travelTimeOutsideGoal = 3f;
    [ContentField] internal float _zDistanceInGoal = 10f;
    [ContentField] internal float _zDistanceOutsideGoal = 15f;
    [ContentField] internal float _xyScaleOutsideGoal = 1.5f;
    [ContentField] internal float _delayBetweenShooting = 1f;
    /// <summary>
    /// Share of the meter at each end that misses: with 0.1, aims below 0.1 or above 0.9 go wide.
    /// </summary>
    [ContentField] internal float _horizontalRedZonePercentage = 0.1f;
    [ContentField] internal float _verticalRedZonePercentage = 0.8f;
    /// <summary>Raised after each goal.</summary>
    public EngineEvent OnGoalScored = new();

    public int CurrentCount => _currentCount;
    public int GoalCount => _goalCount;
    public float AimValue1 => _aimValue1;
    public float AimValue2 => _aimValue2;
    public float HorizontalRedZonePercentage => _horizontalRedZonePercentage;
    public float VerticalRedZonePercentage => _verticalRedZonePercentage;
    /// <summary>The ball of the current shot.</summary>
    public Transform? BallInstanceTransform => Alive(_ballInstanceTransform) ? _ballInstanceTransform : null;

    public SubStateType CurrentSubState
    {
        get => _currentSubState;
        set
        {
            _currentSubState = value;
            OnCurrentSubStateChanged.Invoke(value);
        }
    }

    /// <summary>Whether a shot with these meter values misses (the boundaries score).</summary>
    public bool IsMiss(float aimValue1, float aimValue2) =>
        aimValue1 < _horizontalRedZonePercentage || aimValue1 > 1f - _horizontalRedZonePercentage || aimValue2 > _verticalRedZonePercentage;

    /// <summary>A meter's shown value for its running value: up from the middle to 1, down to 0 and up again.</summary>
    public static float MeterValue(float running)
    {
        // The whole part counts the sweeps and its parity gives the direction: even sweeps rise,
        // odd ones fall. A running value of 0.75 shows 0.75, 1.25 shows 1 - 0.25 = 0.75, and 2.25
        // shows 0.25.
        float whole = MathF.Floor(running);
        float part = running - whole;
        return ((long)whole & 1) == 0 ? part : 1f - part;
    }

    public override void CustomStop() => StopCoroutine(ShotRoutine);

    public override void CustomSetup()
    {
        // Reset ahead of the base setup, so whatever that runs already reads a count of 0.
        _currentCount = 0;
        OnCurrentCountChanged.Invoke(0);
        base.CustomSetup();
        string? fault = _goalCount < 1 ? "the goal count " + _goalCount.ToString(CultureInfo.InvariantCulture) + " is below 1"
            : !Alive(_ballTemplate) || !Alive(_ballRootTransform) ? "the ball template or its root is missing" : null;
        if (fault != null)
        {
            LoseForContentFault("ZembrookMinigameCustomSoccerPlayerController - " + fault + " on \"" + SceneObject.Name
                + "\"; no shot can be played and the minigame is lost");
            return;
        }
        // Started under a name because CustomStop stops the shot loop by that same name.
        StartCoroutine(ShotRoutine, CRT());
    }

    private IEnumerator CRT()
    {
        var pause = new WaitForSeconds(_delayBetweenShooting);
        while (true)
        {
            if (!Alive(_ballTemplate) || !Alive(_ballRootTransform)) yield break;
            var ball = Instantiate(_ballTemplate!, _ballRootTransform!.Position, _ballRootTransform.Rotation, _ballRootTransform);
            _ballInstanceTransform = ball.Transform;
            CurrentSubState = SubStateType.Aiming1;
            SetAim1(0.5f);

            float running = 0.5f;
            // The button is tested before the meter moves, so a press in the very first frame
            // keeps the middle value of 0.5.
            while (!Input.GetMouseButtonDown(0))
            {
                running += Time.DeltaTime * _aimValue1Speed;
                SetAim1(MeterValue(running));
                yield return null;
            }
            CurrentSubState = SubStateType.Aiming2;
            // GetMouseButtonDown stays true for the whole frame of the press. Without this wait
            // the first tap would also end the second meter's loop at once.
            yield return null;

            SetAim2(0.5f);
            running = 0.5f;
            while (!Input.GetMouseButtonDown(0))
            {
                running += Time.DeltaTime * _aimValue2Speed;
                SetAim2(MeterValue(running));
                yield return null;
            }

            CurrentSubState = SubStateType.Shooting;
            bool miss = IsMiss(_aimValue1, _aimValue2);
            // Maps the aim from 0..1 to -1..1 of the half width: with a width of 5, an aim of 0.75
            // gives x = 2.5. A miss is stretched as well: 0.95 gives 4.5, times 1.5 is 6.75. The
            // targets x, y and z are world coordinates, not offsets from the ball.
            float x = _xyRange.X * (2f * _aimValue1 - 1f);
            float y = _xyRange.Y * _aimValue2;
            if (miss)
            {
                x *= _xyScaleOutsideGoal;
                y *= _xyScaleOutsideGoal;
            }
            float z = miss ? _zDistanceOutsideGoal : _zDistanceInGoal;
            float time = miss ? _travelTimeOutsideGoal : _travelTimeInGoal;
            var xCurve = miss ? _xCurveOutsideGoal : _xCurveInGoal;
            var yCurve = miss ? _yCurveOutsideGoal : _yCurveInGoal;
            var from = Alive(_ballInstanceTransform) ? _ballInstanceTransform!.Position : _ballRootTransform!.Position;
            float t = 0f;
            while (t < time)
            {
                float u = t / time;
                Place(new Vector3(Mathx.Lerp(from.X, x, xCurve.Evaluate(u)), Mathx.Lerp(from.Y, y, yCurve.Evaluate(u)), Mathx.Lerp(from.Z, z, u)));
                yield return null;
                t += Time.DeltaTime;
            }
            // The loop leaves t at or just past the flight time, so this last placement puts the
            // ball exactly on the target z. A flight time of 0 skips the loop, and the fixed 1
            // avoids dividing by it.
            float end = time > 0f ? t / time : 1f;
            Place(new Vector3(Mathx.Lerp(from.X, x, xCurve.Evaluate(end)), Mathx.Lerp(from.Y, y, yCurve.Evaluate(end)), z));

            if (!miss)
            {
                _currentCount += 1;
                OnCurrentCountChanged.Invoke(_currentCount);
                OnGoalScored.Invoke();
                if (_currentCount >= _goalCount)
                {
                    // Set before Win so that listeners to the win already find the Win sub state;
                    // leaving the routine then keeps another ball from being placed.
                    CurrentSubState = SubStateType.Win;
                    Win();
                    yield break;
                }
            }
            if (_delayBetweenShooting > 0f)
            {
                // The one wait object is reused for each shot, so the delay is written again to
                // pick up a change made during play.
                pause.Seconds = _delayBetweenShooting;
                yield return pause;
            }
        }
    }

    private void Place(Vector3 position)
    {
        // A ball that was destroyed in flight is simply not moved; the shot still runs its time
        // and is counted by its aim.
        if (Alive(_ballInstanceTransform)) _ballInstanceTransform!.Position = position;
    }

    private void SetAim1(float value)
    {
        _aimValue1 = value;
        OnAimValue1Changed.Invoke(value);
    }

    private void SetAim2(float value)
    {
        _aimValue2 = value;
        OnAimValue2Changed.Invoke(value);
    }
}
