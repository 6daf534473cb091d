using System.Collections;
using System.Numerics;
using Platform;
using Pie = ZembrookMinigameCustomPieThrowingBallController;

/// <summary>
/// The pie throwing minigame: press and drag to aim (pitch and yaw) while the predicted flight arc is drawn, release
/// to throw. A pie that lands anywhere but on the target readies the next throw; a pie on the target (also one that
/// rolls onto it later) wins after a short delay. Misses are unlimited; there is no losing path.
/// </summary>
public class ZembrookMinigameCustomPieThrowingController : ZembrookMinigameCustomControllerBase
{
    internal const string BallRoutine = "BallCRT";
    internal const string WinRoutine = "WinCRT";

    public enum SubStateType
    {
        Initial = 0,
        Aiming = 1,
        Throwing = 2,
        Win = 3,
    }

    internal int _currentCount;
    [ContentField] internal int _goalCount = 10;
    internal SubStateType _currentSubState = SubStateType.Initial;
    public readonly SafeEvent<SubStateType> OnCurrentSubStateChanged = new();
    /// <summary>The new count of pies on the target.</summary>
    public readonly SafeEvent<int> OnCurrentCountChanged = new();
    [ContentField] internal Transform? _yRotationTransform;
    [ContentField] internal Transform? _xRotationTransform;
    [ContentField] internal PredictionSourceController? _predictionSourceController;
    [ContentField] internal PredictionSimulationController? _predictionSimulationController;
    [ContentField] internal LineRenderer? _predictionLineRenderer;
    /// <summary>Degrees the aim turns for a drag across the whole screen.</summary>
    [ContentField] internal float _aimAngleDragScale = 10f;
    [ContentField] internal Vector2 _xRotationRange = new(0f, 75f);
    [ContentField] internal Vector2 _yRotationRange = new(-30f, 30f);
    [ContentField] internal float _initialXRotation = 45f;
    [ContentField] internal SceneObject? _dummyBallObject;
    [ContentField] internal float _delayToWin = 2f;
    internal readonly List<SceneObject> _ballInstanceObjectList = new();
    internal float _xRotation;
    internal float _yRotation;
    /// <summary>A pie has hit the target.</summary>
    public EngineEvent OnFall = new();
    internal Vector3 _lastPressedPosition;

    private Action<Pie>? _onContact;
    private Action<Pie>? _onTarget;

    public int CurrentCount => _currentCount;
    public int GoalCount => _goalCount;
    public float XRotation => _xRotation;
    public float YRotation => _yRotation;
    /// <summary>Every pie thrown in this play.</summary>
    public IReadOnlyList<SceneObject> BallInstanceObjectList => _ballInstanceObjectList;

    public SubStateType CurrentSubState
    {
        get => _currentSubState;
        set
        {
            _currentSubState = value;
            OnCurrentSubStateChanged.Invoke(value);
        }
    }

    public override void CustomStop() => StopCoroutine(BallRoutine);

    public override void CustomSetup()
    {
        _currentCount = 0;
        OnCurrentCountChanged.Invoke(0);
        base.CustomSetup();
        if (!Alive(_predictionSourceController) || !Alive(_predictionSimulationController))
        {
            LoseForContentFault("ZembrookMinigameCustomPieThrowingController - the prediction source or simulation is missing on \""
                + SceneObject.Name + "\"; no pie can be thrown and the minigame is lost");
            return;
        }
        StartCoroutine(BallRoutine, BallCRT());
    }

    public override void CustomUnsetup()
    {
        base.CustomUnsetup();
        // A win still pending from the last play must not win the new one.
        StopCoroutine(WinRoutine);
        DestroyPies();
        if (Alive(_predictionSourceController)) _predictionSourceController!.Enabled = false;
        if (Alive(_predictionSimulationController)) _predictionSimulationController!.Enabled = false;
        if (Alive(_predictionLineRenderer)) _predictionLineRenderer!.Enabled = false;
    }

    // The pies are thrown into the scene at large: they go with the minigame.
    protected override void OnDestroy() => DestroyPies();

    private void DestroyPies()
    {
        for (int i = 0; i < _ballInstanceObjectList.Count; i++)
            if (Alive(_ballInstanceObjectList[i])) Destroy(_ballInstanceObjectList[i]);
        _ballInstanceObjectList.Clear();
    }

    /// <summary>The ready state: the initial pitch, no yaw, the pie in the hand.</summary>
    public void SetupBall()
    {
        CurrentSubState = SubStateType.Initial;
        _xRotation = _initialXRotation;
        if (Alive(_xRotationTransform)) _xRotationTransform!.LocalRotation = Rotations.Euler(_xRotation, 0f, 0f);
        _yRotation = 0f;
        if (Alive(_yRotationTransform)) _yRotationTransform!.LocalRotation = Quaternion.Identity;
        if (Alive(_dummyBallObject)) _dummyBallObject!.SetActive(true);
    }

    private IEnumerator BallCRT()
    {
        SetupBall();
        yield return null;
        // The simulation first: the source's first prediction needs its hidden scene.
        if (Alive(_predictionSimulationController)) _predictionSimulationController!.Enabled = true;
        if (Alive(_predictionSourceController)) _predictionSourceController!.Enabled = true;
        while (true)
        {
            switch (_currentSubState)
            {
                case SubStateType.Initial:
                    if (Input.GetMouseButtonDown(0)) Press();
                    break;
                case SubStateType.Aiming:
                    if (Input.GetMouseButton(0)) Aim();
                    else if (Input.GetMouseButtonUp(0)) Throw();
                    break;
            }
            yield return null;
        }
    }

    private void Press()
    {
        CurrentSubState = SubStateType.Aiming;
        _lastPressedPosition = Input.MousePosition;
        if (Alive(_predictionSourceController)) _predictionSourceController!.UpdatePrediction();
        if (Alive(_predictionLineRenderer)) _predictionLineRenderer!.Enabled = true;
    }

    // Dragging up lowers the pitch value, dragging right turns right; the arc follows through the source's own
    // change detection.
    private void Aim()
    {
        var pointer = Input.MousePosition;
        var d = pointer - _lastPressedPosition;
        d.X /= Math.Max(1, Screen.Width);
        d.Y /= Math.Max(1, Screen.Height);
        if (d.X == 0f && d.Y == 0f) return;
        _lastPressedPosition = pointer;
        d *= _aimAngleDragScale;
        _xRotation = Mathx.Clamp(_xRotation - d.Y, _xRotationRange.X, _xRotationRange.Y);
        if (Alive(_xRotationTransform)) _xRotationTransform!.LocalRotation = Rotations.Euler(_xRotation, 0f, 0f);
        _yRotation = Mathx.Clamp(_yRotation + d.X, _yRotationRange.X, _yRotationRange.Y);
        if (Alive(_yRotationTransform)) _yRotationTransform!.LocalRotation = Rotations.Euler(0f, _yRotation, 0f);
    }

    private void Throw()
    {
        CurrentSubState = SubStateType.Throwing;
        if (Alive(_dummyBallObject)) _dummyBallObject!.SetActive(false);
        var instance = Alive(_predictionSourceController) ? _predictionSourceController!.SpawnTemplate() : null;
        if (Alive(_predictionLineRenderer)) _predictionLineRenderer!.Enabled = false;
        if (instance == null || !instance.IsAlive)
        {
            SetupBall();
            return;
        }
        _ballInstanceObjectList.Add(instance);
        var pie = instance.GetComponent<Pie>();
        if (pie == null)
        {
            Log.Error("ZembrookMinigameCustomPieThrowingController - the thrown \"" + instance.Name
                + "\" has no ZembrookMinigameCustomPieThrowingBallController; it can neither miss nor hit", this);
            SetupBall();
            return;
        }
        _onContact ??= OnPieContact;
        _onTarget ??= OnPieOnTarget;
        pie.OnCollisionEnterEvent.AddListener(_onContact);
        pie.OnCollisionWithTarget.AddListener(_onTarget);
    }

    /// <summary>A pie's first contact: the next throw is ready, unless that contact was with the target.</summary>
    public void OnPieContact(Pie pie)
    {
        if (_onContact != null) pie.OnCollisionEnterEvent.RemoveListener(_onContact);
        if (_currentSubState == SubStateType.Throwing) SetupBall();
    }

    /// <summary>A pie on the target: counted, and the win follows after <see cref="_delayToWin"/>.</summary>
    public void OnPieOnTarget(Pie pie)
    {
        if (_onTarget != null) pie.OnCollisionWithTarget.RemoveListener(_onTarget);
        // A second pie on the target while the win is pending (or after it) wins nothing more.
        if (_currentSubState == SubStateType.Win || CurrentState != StateType.Playing) return;
        CurrentSubState = SubStateType.Win;
        _currentCount += 1;
        OnCurrentCountChanged.Invoke(_currentCount);
        OnFall.Invoke();
        if (_delayToWin > 0f) StartCoroutine(WinRoutine, WinCRT());
        else Win();
    }

    private IEnumerator WinCRT()
    {
        yield return new WaitForSeconds(_delayToWin);
        Win();
    }
}
