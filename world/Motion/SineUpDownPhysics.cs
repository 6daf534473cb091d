using System.Numerics;
using Platform;

/// <summary>Bobs a rigid body up and down from where it was enabled, moved kinematically every physics step on a
/// sine of the game time, so what rides on it is carried.</summary>
public class SineUpDownPhysics : Behaviour
{
    public Rigidbody? RB;
    public Vector3 InitialPosition;
    public float MinYOffset;
    public float MaxYOffset = 5f;
    public float Period = 1f;
    /// <summary>Place the body back (not move it) when disabled.</summary>
    public bool ResetPositionOnDisable;

    protected override void Reset() => RB = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        if (EngineObject.Alive(RB)) InitialPosition = RB!.Position;
    }

    protected override void FixedUpdate()
    {
        if (!EngineObject.Alive(RB)) return;
        float s = SineWave.Value(Period, Time.TimeSinceStart, 0f);
        RB!.MovePosition(InitialPosition + Vector3.UnitY * Mathx.Lerp(MinYOffset, MaxYOffset, s));
    }

    protected override void OnDisable()
    {
        if (ResetPositionOnDisable && EngineObject.Alive(RB)) RB!.Position = InitialPosition;
    }
}
