using System.Numerics;
using Platform;

/// <summary>
/// Moves a transform round a circle about the point where it was enabled, at a steady angular speed, in the plane
/// of two axis vectors (their lengths are the radii). The angle is kept through a disable, so a re-enabled
/// circler goes on from where it was, round a centre taken anew.
/// </summary>
public class CircleMovement : Behaviour
{
    public Transform? TargetTransform;
    public Vector3 CenterPosition;
    public Vector3 PrimaryAxisVector = new(1f, 0f, 0f);
    public Vector3 SecondaryAxisVector = new(0f, 1f, 0f);
    /// <summary>Degrees per second.</summary>
    public float AngleSpeed = 90f;
    internal float _currentAngle;

    protected override void Reset() => TargetTransform = Transform;

    /// <summary>The component's own transform becomes the one it moves.</summary>
    public void ExternalComponentReset() => TargetTransform = Transform;

    protected override void OnEnable()
    {
        if (EngineObject.Alive(TargetTransform)) CenterPosition = TargetTransform!.Position;
    }

    protected override void Update()
    {
        if (!EngineObject.Alive(TargetTransform)) return;
        _currentAngle = Mathx.Repeat(_currentAngle + AngleSpeed * Time.DeltaTime, 360f);
        float a = _currentAngle * Mathx.Deg2Rad;
        TargetTransform!.Position = CenterPosition + PrimaryAxisVector * MathF.Cos(a) + SecondaryAxisVector * MathF.Sin(a);
    }
}
