using System.Numerics;
using Platform;

/// <summary>
/// Tilts a driven vehicle's body every physics step: a roll that grows with speed and steering, and a pitch that
/// follows the speed lost since the last step (nose down when braking, up when speeding up). Other components
/// or content write the steering into <see cref="ExternalInputDirection"/>.
/// </summary>
public class BodyTilting : Behaviour
{
    /// <summary>x is the steering input.</summary>
    public Vector2 ExternalInputDirection;
    public Rigidbody? MyRigidbody;
    public Transform? SideAxis;
    public Transform? ForwardAxis;
    public float SideAngleSmooth = 3f;
    public float SideAngleStrength = 4f;
    public float ForwardAngleSmooth = 1f;
    public float ForwardAngleStrength = 100f;
    internal float _sideAngle;
    internal float _forwardAngle;
    internal float _lastFrameVelocityMagnitude;

    protected override void FixedUpdate()
    {
        if (!EngineObject.Alive(MyRigidbody)) return;
        float dt = Time.DeltaTime;
        float s = MyRigidbody!.Velocity.Length();
        _sideAngle = Mathx.Lerp(_sideAngle, ExternalInputDirection.X, dt * SideAngleSmooth);
        if (EngineObject.Alive(SideAxis))
        {
            var e = SideAxis!.EulerAngles;
            SideAxis.EulerAngles = new Vector3(e.X, e.Y, s * _sideAngle * SideAngleStrength);
        }
        _forwardAngle = Mathx.Lerp(_forwardAngle, _lastFrameVelocityMagnitude - s, dt * ForwardAngleSmooth);
        if (EngineObject.Alive(ForwardAxis))
        {
            var e = ForwardAxis!.EulerAngles;
            ForwardAxis.EulerAngles = new Vector3(_forwardAngle * ForwardAngleStrength, e.Y, e.Z);
        }
        _lastFrameVelocityMagnitude = s;
    }
}
