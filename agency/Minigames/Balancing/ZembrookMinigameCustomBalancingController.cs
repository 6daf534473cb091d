/*
 * Runs one play as two coroutines side by side: WalkCRT moves the model and calls Win when the
 * second walk's time is up, while InputCRT changes the balance each frame and calls Lose as soon
 * as it leaves the safe band. CustomSetup starts both and CustomStop ends both. SetBalance passes
 * each new value to the listeners of OnBalanceValueChanged, among them the view's slider and, when
 * the lean is in use, OnBalancePose. Lose also starts WaitRestartCRT, which begins a new play
 * after a pause unless Continue or CustomUnsetup stops it first.
 */
using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// The balancing minigame: the model walks a runway to its end and back while a balance value drifts on its own;
/// holding a finger on the left or right half of the screen pushes it back. The model leans and sways with the
/// balance. Leaving the safe band loses, and the minigame restarts itself after a pause; finishing both walks wins.
/// </summary>
public class ZembrookMinigameCustomBalancingController : ZembrookMinigameCustomControllerBase
{
    internal const string WalkRoutine = "WalkCRT";
    internal const string InputRoutine = "InputCRT";
    internal const string RestartRoutine = "WaitRestartCRT";

    [ContentField] internal Transform? _modelStartTransform;
    [ContentField] internal Transform? _modelEndTransform;
    [ContentField] internal Transform? _modelLocalPositionTransform;
    [ContentField] internal Transform? _modelPositionTransform;
    [ContentField] internal Transform? _modelRotationTransform;
    [ContentField] internal Transform? _fallVFXTransform;
    [ContentField] internal float _restartTime = 2f;
    /// <summary>
    /// The width of the losing zone at each end of the 0 to 1 balance: 0.2 makes 0.2 to 0.8 the
    /// safe band.
    /// </summary>
    [ContentField] internal float _balanceThreshold = 0.2f;
    /// <summary>
    /// Balance change per second while a finger is held: at 0.2, a hold from the centre reaches the
    /// edge at 0.8 after 1.5 s, drift aside.
    /// </summary>
    [ContentField] internal float _balanceInputSpeed = 0.2f;
    /// <summary>
    /// Multiplies the time inside the drift's sine, so a larger value makes the drift turn round
    /// sooner: 1 gives a full swing in about 6.28 s, 2 in about 3.14 s.
    /// </summary>
    [ContentField] internal float _balanceValuePeriod = 1f;
    /// <summary>
    /// Seconds for one of the two walks, so a win takes twice this: 10 s at 5.
    /// </summary>
    [ContentField] internal float _modelWalkOneDirectionTime = 5f;
    [ContentField] internal Animator? _modelAnimator;
    [ContentField] internal string _walkAnimationName = "Catwalk";
    [ContentField] internal float _crossFadeWinLoseAnimationFixedTime = 0.5f;
    [ContentField] internal string _winAnimationName = "Idle_Sexy";
    [ContentField] internal string _loseAnimationName = "Discard_1";
    [ContentField] internal bool _useModelAngle = true;
    [ContentField] internal Transform? _modelAngleTransform;
    /// <summary>
    /// Lean in degrees at balance 0 (X) and at balance 1 (Y); with -20 and 20 the centre, 0.5,
    /// stands upright.
    /// </summary>
    [ContentField] internal Vector2 _modelAngleRange = new(-20f, 20f);
    [ContentField] internal bool _disableModelAngleScriptOnGameEnd = true;
    [ContentField] internal bool _useModelLocalXPosition = true;
    [ContentField] internal Vector2 _modelLocalXPositionRange = new(-1f, 1f);
    internal float _balanceValue = 0.5f;
    /// <summary>The new balance after every write.</summary>
    public readonly SafeEvent<float> OnBalanceValueChanged = new();
    /// <summary>
    /// The drift's greatest speed, in balance per second. It must stay below _balanceInputSpeed for
    /// a held finger to win against the drift at its peak.
    /// </summary>
    [ContentField] internal float _balanceValueSpeed = 0.1f;
    internal bool _didSetup;
    internal bool _isNormalSideActive = true;

    private readonly WaitForSeconds _restartWait = new(0f);
    private Action<float>? _onPose;

    public float BalanceValue => _balanceValue;
    public bool DidSetup => _didSetup;
    /// <summary>True on the outward walk, false on the way back.</summary>
    public bool IsNormalSideActive => _isNormalSideActive;

    /// <summary>Whether a balance is inside the safe band; its edges are safe.</summary>
    public bool IsInSafeBand(float value) => !(value < _balanceThreshold) && !(value > 1f - _balanceThreshold);

    /// <summary>
    /// Subscribes once per object and not in CustomSetup, so repeated plays do not add the listener
    /// again and pose the model several times per change.
    /// </summary>
    protected override void Awake()
    {
        if (!_useModelAngle) return;
        _onPose = OnBalancePose;
        OnBalanceValueChanged.AddListener(_onPose);
    }

    public override void CustomSetup()
    {
        FindAnimator();
        if (_useModelAngle)
        {
            var copier = Alive(_modelAnimator) ? _modelAnimator!.GetComponentInChildren<LateUpdateSyncTransformRotateController>() : null;
            if (copier == null)
            {
                Log.Error("ZembrookMinigameCustomBalancingController - no LateUpdateSyncTransformRotateController at or below the model's animator on \""
                    + SceneObject.Name + "\"; the model does not lean", this);
            }
            else
            {
                // The fall effect becomes a child of the copier with no offset of its own, so it
                // moves and leans with the model.
                if (Alive(_fallVFXTransform))
                {
                    _fallVFXTransform!.SetParent(copier.Transform, false);
                    _fallVFXTransform.LocalPosition = Vector3.Zero;
                    _fallVFXTransform.LocalRotation = Quaternion.Identity;
                }
                // The copier reads the transform that OnBalancePose rotates. It is enabled at each
                // setup because CustomStop may have switched it off.
                copier.Source = _modelAngleTransform;
                copier.Enabled = true;
            }
        }
        // Clears the walk and the balance loop of an earlier play, so that a repeated setup begins
        // with neither running.
        StopCoroutine(WalkRoutine);
        StopCoroutine(InputRoutine);
        StartCoroutine(WalkRoutine, WalkCRT());
        StartCoroutine(InputRoutine, InputCRT());
        // The view checks this when it begins to listen and, if the setup has already happened,
        // runs its own setup at once.
        _didSetup = true;
        base.CustomSetup();
    }

    public override void CustomStop()
    {
        base.CustomStop();
        StopCoroutine(WalkRoutine);
        StopCoroutine(InputRoutine);
        // A stop may come before any setup has looked for the animator, and the copier below is
        // found through it.
        FindAnimator();
        if (_disableModelAngleScriptOnGameEnd && Alive(_modelAnimator))
        {
            var copier = _modelAnimator!.GetComponentInChildren<LateUpdateSyncTransformRotateController>();
            if (copier != null) copier.Enabled = false;
        }
    }

    /// <summary>Unsets the play; a restart still pending from a loss is called off.</summary>
    public override void CustomUnsetup()
    {
        StopCoroutine(RestartRoutine);
        base.CustomUnsetup();
    }

    public override void Win()
    {
        base.Win();
        if (Alive(_modelAnimator)) _modelAnimator!.CrossFadeInFixedTime(_winAnimationName, _crossFadeWinLoseAnimationFixedTime);
    }

    public override void Lose()
    {
        if (Alive(_modelAnimator)) _modelAnimator!.CrossFadeInFixedTime(_loseAnimationName, _crossFadeWinLoseAnimationFixedTime);
        // A further loss begins the pause anew, so only one restart is pending at a time.
        StopCoroutine(RestartRoutine);
        StartCoroutine(RestartRoutine, WaitRestartCRT());
        base.Lose();
    }

    /// <summary>Resolves the play by its score while playing (see the base) and ends it: the continue button ends the
    /// stage, so a restart still pending from a loss is called off.</summary>
    public override void Continue()
    {
        if (CurrentState == StateType.Playing)
        {
            if (Score > 0f) Win();
            else Lose();
        }
        // Must follow the Lose above, which itself starts the restart pause; stopped any earlier,
        // the play would begin again after the player had continued.
        StopCoroutine(RestartRoutine);
        OnContinue.Invoke();
    }

    private void FindAnimator()
    {
        if (!Alive(_modelAnimator) && Alive(_modelLocalPositionTransform))
            _modelAnimator = _modelLocalPositionTransform!.GetComponentInChildren<Animator>(true);
    }

    // The model shifts sideways with the balance and leans with it (the other way round on the walk back).
    private void OnBalancePose(float value)
    {
        // Reads the field, not the argument; the two agree because SetBalance stores the value
        // before it raises the event.
        if (_useModelLocalXPosition && Alive(_modelLocalPositionTransform))
            _modelLocalPositionTransform!.LocalPosition = new Vector3(_modelLocalXPositionRange.Lerp(_balanceValue), 0f, 0f);
        // The model faces the other way on the way back, so the lean is mirrored: with -20 to 20,
        // a balance of 0.75 leans 10 degrees outward bound and -10 on the return.
        if (Alive(_modelAngleTransform))
            _modelAngleTransform!.LocalRotation = Rotations.Euler(0f, 0f, _modelAngleRange.Lerp(_isNormalSideActive ? value : 1f - value));
    }

    private void SetBalance(float value)
    {
        _balanceValue = value;
        OnBalanceValueChanged.Invoke(value);
    }

    private IEnumerator InputCRT()
    {
        if (_useModelLocalXPosition && Alive(_modelLocalPositionTransform)) _modelLocalPositionTransform!.LocalPosition = Vector3.Zero;
        SetBalance(0.5f);
        float w = 0.5f;
        while (true)
        {
            float dt = Time.DeltaTime;
            // The phase comes from the time since startup, not from the start of the play, so the
            // first drift may go either way.
            w += dt * _balanceValueSpeed * MathF.Sin((float)(Time.RealtimeSinceStartup * _balanceValuePeriod));
            if (Input.GetMouseButton(0)) w += _balanceInputSpeed * dt * (Input.MousePosition.X < Screen.Width * 0.5f ? -1f : 1f);
            // Keeps the balance within 0 to 1, the span that the pose ranges are laid over.
            w = Mathx.Clamp01(w);
            // Written before the check, so the slider and the pose also get the value that loses.
            SetBalance(w);
            if (!IsInSafeBand(_balanceValue))
            {
                Lose();
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator WalkCRT()
    {
        _isNormalSideActive = true;
        bool hasRunway = Alive(_modelStartTransform) && Alive(_modelEndTransform) && Alive(_modelPositionTransform);
        if (!hasRunway)
            Log.Error("ZembrookMinigameCustomBalancingController - the runway's start, end or the model's position transform is missing on \""
                + SceneObject.Name + "\"; the model stands still while the walks are timed", this);
        // Both ends are read once, so moving the runway during the outward walk does not bend its
        // path.
        var from = hasRunway ? _modelStartTransform!.Position : Vector3.Zero;
        var to = hasRunway ? _modelEndTransform!.Position : Vector3.Zero;
        if (hasRunway) _modelPositionTransform!.Position = from;
        Face(Vector3.UnitZ);
        if (Alive(_modelAnimator)) _modelAnimator!.Play(_walkAnimationName);
        float t = 0f;
        // A walk time of zero skips the loop, and with it the division by that time.
        while (t < _modelWalkOneDirectionTime)
        {
            if (hasRunway && Alive(_modelPositionTransform)) _modelPositionTransform!.Position = Vector3.Lerp(from, to, t / _modelWalkOneDirectionTime);
            t += Time.DeltaTime;
            yield return null;
        }

        hasRunway = hasRunway && Alive(_modelStartTransform) && Alive(_modelPositionTransform);
        // The way back starts where the model really stands, since the last step of the loop falls
        // just short of the end; starting from the end transform would make a small jump.
        from = hasRunway ? _modelPositionTransform!.Position : Vector3.Zero;
        to = hasRunway ? _modelStartTransform!.Position : Vector3.Zero;
        Face(-Vector3.UnitZ);
        _isNormalSideActive = false;
        t = 0f;
        while (t < _modelWalkOneDirectionTime)
        {
            if (hasRunway && Alive(_modelPositionTransform)) _modelPositionTransform!.Position = Vector3.Lerp(from, to, t / _modelWalkOneDirectionTime);
            t += Time.DeltaTime;
            yield return null;
        }
        Win();
    }

    /// <summary>
    /// Takes a world direction: the walks pass plus and minus Z, whichever way the runway itself
    /// points.
    /// </summary>
    private void Face(Vector3 forward)
    {
        if (Alive(_modelRotationTransform)) _modelRotationTransform!.Rotation = Rotations.LookRotation(forward, Vector3.UnitY);
    }

    private IEnumerator WaitRestartCRT()
    {
        // Set before each wait, so a changed _restartTime applies from the next loss although the
        // wait object is reused.
        _restartWait.Seconds = _restartTime;
        yield return _restartWait;
        CustomStart();
    }
}
