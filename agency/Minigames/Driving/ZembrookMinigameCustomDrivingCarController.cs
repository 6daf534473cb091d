using System.Numerics;
using Platform;

/// <summary>
/// A traffic car of the driving minigame: drives forward along its lane at its speed as a kinematic body and, the
/// first time its trigger meets the player's car, reports the hit to it and stops. A car counts at most once.
/// </summary>
public class ZembrookMinigameCustomDrivingCarController : Behaviour
{
    [ContentField] internal Rigidbody? _rigidbody;
    [ContentField] internal float _speedForward = 3f;
    public EngineEvent OnHit = new();
    internal bool _isHit;

    public bool IsHit => _isHit;
    public float SpeedForward => _speedForward;

    protected override void Reset() => _rigidbody = GetComponent<Rigidbody>();

    public void SetSpeedForward(float speed) => _speedForward = speed;

    protected override void FixedUpdate()
    {
        if (_isHit || !Alive(_rigidbody)) return;
        var from = _rigidbody!.PendingMovePosition ?? _rigidbody.Position;
        _rigidbody.MovePosition(from + Vector3.UnitZ * (Time.FixedDeltaTime * _speedForward));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isHit || other == null || !other.IsAlive) return;
        var player = other.GetComponentInParent<ZembrookMinigameCustomDrivingPlayerCarController>();
        if (player == null) return;
        player.Hit();
        _isHit = true;
        OnHit.Invoke();
    }
}
