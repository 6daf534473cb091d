using System.Numerics;
using Platform;

/// <summary>Breaks an object into flying pieces: each piece is set loose from its parent, switched on, given a
/// body if it has none, spun and thrown in a random direction, and removed a few seconds later.</summary>
public class ExplodeEffect : Behaviour
{
    [ContentField] internal bool _executeOnEnable;
    [ContentField] internal float _forceAmount = 20f;
    [ContentField] internal bool _useForceAmountRange;
    [ContentField] internal Vector2 _forceAmountRange = new(10f, 20f);
    [ContentField] internal float _rotationImpulse = 180f;
    [ContentField] internal bool _useRotationImpulseRange;
    [ContentField] internal Vector2 _rotationImpulseRange = new(180f, 360f);
    [ContentField] internal float _delayBeforeDestroy = 3f;
    [ContentField] internal bool _isRotationTorqueRelative;
    [ContentField] internal ForceMode _torqueForceMode = ForceMode.Acceleration;
    [ContentField] internal List<SceneObject> _objects = new();
    public EngineEvent OnBeforeExplode = new();

    protected override void OnEnable()
    {
        if (_executeOnEnable) Execute();
    }

    public void Execute()
    {
        OnBeforeExplode.Invoke();
        var pieces = _objects;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (!Alive(piece)) continue;
            piece.Transform.SetParent(null, true);
            piece.SetActive(true);
            var body = piece.GetOrAddComponent<Rigidbody>();
            body.Interpolation = RigidbodyInterpolation.Interpolate;
            body.IsKinematic = false;

            float torque = _useRotationImpulseRange ? _rotationImpulseRange.Random() : _rotationImpulse;
            var spin = RandomDirection() * torque;
            if (_isRotationTorqueRelative) body.AddRelativeTorque(spin, _torqueForceMode);
            else body.AddTorque(spin, _torqueForceMode);

            float force = _useForceAmountRange ? _forceAmountRange.Random() : _forceAmount;
            body.AddForce(Rng.OnUnitSphere * force, ForceMode.Impulse);
            Destroy(piece, _delayBeforeDestroy);
        }
    }

    // A point inside the unit sphere, normalised (the rare exact centre falls back to a point on the sphere).
    private static Vector3 RandomDirection()
    {
        var v = Rng.InsideUnitSphere;
        return v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Rng.OnUnitSphere;
    }
}
