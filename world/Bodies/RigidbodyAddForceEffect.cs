using System.Numerics;
using Platform;

/// <summary>Pushes one body when an editor event calls it (a kick, a jump, a launch), with a fixed force or one
/// picked between two; the body turns dynamic first, so a resting prop held kinematic can be sent flying.</summary>
public class RigidbodyAddForceEffect : Behaviour
{
    public Rigidbody? Rigidbody;
    public Vector3 Force;
    public bool UseRandomForce;
    public Vector3 Force2;
    public ForceMode ForceMode = ForceMode.Impulse;
    public bool IsForceLocal;
    public bool ExecuteInEnable;

    /// <summary><see cref="Force"/>, or with <see cref="UseRandomForce"/> a point between it and <see cref="Force2"/>
    /// (one random fraction for all three components).</summary>
    public Vector3 FinalForce => UseRandomForce ? Vector3.Lerp(Force, Force2, Rng.Value) : Force;

    protected override void Reset() => Rigidbody = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        if (ExecuteInEnable) Execute();
    }

    public void Execute()
    {
        if (!BodyEffects.HasBody(Rigidbody, this, nameof(RigidbodyAddForceEffect))) return;
        Rigidbody!.IsKinematic = false;
        Rigidbody.AddForce(WorldForce(), ForceMode);
    }

    /// <summary>The same push, applied at <paramref name="positionTransformReference"/>'s world position (so it
    /// also turns the body).</summary>
    public void Execute(Transform positionTransformReference)
    {
        if (!BodyEffects.HasBody(Rigidbody, this, nameof(RigidbodyAddForceEffect))) return;
        if (!Alive(positionTransformReference))
        {
            Log.Error("RigidbodyAddForceEffect - no position reference given, pushed at the body's centre", this);
            Execute();
            return;
        }
        Rigidbody!.IsKinematic = false;
        Rigidbody.AddForceAtPosition(WorldForce(), positionTransformReference.Position, ForceMode);
    }

    private Vector3 WorldForce()
    {
        var force = FinalForce;
        return IsForceLocal ? Rigidbody!.Transform.TransformVector(force) : force;
    }
}
