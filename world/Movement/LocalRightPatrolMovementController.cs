using System.Collections;
using System.Numerics;
using Platform;

/// <summary>A guard walking back and forth along its own right direction: out to the far end, a rest, back to
/// the near end, a rest, for ever. It stops on the level's loss (when set to), on <see cref="Stop"/> and when
/// disabled; an enable starts it again from its first leg.</summary>
public class LocalRightPatrolMovementController : Behaviour
{
    internal const string RoutineName = "CRT";

    [ContentField] internal Rigidbody? _myRigidbody;
    [ContentField] internal Transform? _transform;
    [ContentField] internal bool _useTransform = true;
    [ContentField] internal float _initialX = -2f;
    [ContentField] internal float _minX = -2f;
    [ContentField] internal float _maxX = 2f;
    [ContentField] internal float _speed = 2f;
    [ContentField] internal bool _stopOnWin = true;
    [ContentField] internal float _pauseDelay;
    [ContentField] internal bool _useFixedUpdateWait;
    [ContentField] internal bool _cacheInitialX;
    private Vector3 _right;

    private Action<int>? _onGameOver;

    /// <summary>Stops the patrol where it stands; only a disable and enable start it again.</summary>
    public void Stop() => StopCoroutine(RoutineName);

    protected override void OnEnable()
    {
        _onGameOver ??= HandleGameOver;
        if (Alive(_transform)) _right = _transform!.Right;
        if (_stopOnWin)
        {
            // Without a gameplay manager there is no loss to listen to.
            var manager = GameplayManager.Instance;
            if (manager != null) manager.OnGameOver.AddListener(_onGameOver);
        }
        if (_cacheInitialX && Alive(_transform)) _initialX = _transform!.Position.X;
        StartCoroutine(RoutineName);
    }

    protected override void OnDisable()
    {
        // Routines outlive a component disable in this engine; the patrol does not.
        StopCoroutine(RoutineName);
        var manager = GameplayManager.Instance;
        if (manager != null && _onGameOver != null) manager.OnGameOver.RemoveListener(_onGameOver);
    }

    private void HandleGameOver(int levelIndex) => Stop();

    private IEnumerator CRT()
    {
        var pause = new WaitForSeconds(_pauseDelay);
        var step = _useFixedUpdateWait ? WaitForFixedUpdate.Instance : null;
        if (!Alive(_myRigidbody) || !Alive(_transform))
        {
            Log.Error("LocalRightPatrolMovementController - a rigid body and a transform are required: the patrol does not start", this);
            yield break;
        }
        var body = _myRigidbody!;
        float from = _initialX;
        // Where the last leg put the body. A body moved by hand only shows the move at the next physics step,
        // so a turn reads this rather than the body's position (which could still be a step behind).
        Vector3 placed = default;
        bool hasPlaced = false;
        bool outbound = true;
        while (true)
        {
            Vector3 start, end;
            float duration;
            if (outbound)
            {
                Face(_right);
                start = hasPlaced ? placed : body.Position;
                end = start + _right * (_maxX - from);
                duration = (_maxX - from) / _speed;
            }
            else
            {
                Face(-_right);
                start = hasPlaced ? placed : body.Position;
                end = start + _right * (_minX - _maxX);
                duration = (_maxX - _minX) / _speed;
            }
            float elapsed = 0f;
            bool waited = false;
            while (elapsed < duration)
            {
                SetPosition(Mathx.Lerp(start, end, elapsed / duration));
                elapsed += Time.DeltaTime;
                waited = true;
                yield return step;
            }
            SetPosition(end);
            placed = end;
            hasPlaced = true;
            // A leg that takes no time (equal ends, a speed of 0 or below) still waits one step.
            if (!waited) yield return step;
            if (_pauseDelay > 0f) yield return pause;
            if (!outbound) from = _minX;
            outbound = !outbound;
        }
    }

    private void Face(Vector3 direction)
    {
        var rotation = Rotations.LookRotation(direction, Vector3.UnitY);
        _myRigidbody!.Rotation = rotation;
        _transform!.Rotation = rotation;
    }

    private void SetPosition(Vector3 position)
    {
        if (_useTransform) _transform!.Position = position;
        else _myRigidbody!.MovePosition(position);
    }
}
