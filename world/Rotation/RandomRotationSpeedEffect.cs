using System.Numerics;
using Platform;

/// <summary>
/// Spins a transform at a speed drawn when the component is enabled: each axis between its minimum and maximum,
/// and with <see cref="UseRandomSign"/> either way round, so a field of props does not turn alike.
/// </summary>
public class RandomRotationSpeedEffect : Behaviour
{
    public Transform? TransformToRotate;
    public Vector3 SpeedMin;
    public Vector3 SpeedMax;
    public bool UseRandomSign;
    /// <summary>The speed drawn at enable, Euler degrees per second.</summary>
    public Vector3 RotationSpeed;

    protected override void OnEnable()
    {
        // Drawn x, then y, then z; then a sign per axis in the same order.
        var speed = new Vector3(
            Rng.Range(SpeedMin.X, SpeedMax.X),
            Rng.Range(SpeedMin.Y, SpeedMax.Y),
            Rng.Range(SpeedMin.Z, SpeedMax.Z));
        if (UseRandomSign)
        {
            if (Rng.Value < 0.5f) speed.X = -speed.X;
            if (Rng.Value < 0.5f) speed.Y = -speed.Y;
            if (Rng.Value < 0.5f) speed.Z = -speed.Z;
        }
        RotationSpeed = speed;
    }

    protected override void Update()
    {
        if (!EngineObject.Alive(TransformToRotate)) return;
        var t = TransformToRotate!;
        t.LocalRotation = t.LocalRotation * Rotations.Euler(RotationSpeed * Time.DeltaTime);
    }
}
