using System.Numerics;
using Platform;

/// <summary>A see-saw: a kinematic platform that tilts about its z axis under the bodies resting on it, each
/// pulling its side down in proportion to its mass and its distance from the centre, up to the angle limits.
/// The tilt speed follows <see cref="RotationCurve"/> of the angle, so a platform standing exactly level never
/// starts to tilt.</summary>
public class AngledPlatformController : Behaviour
{
    public LayerMask LayerMask = Physics.AllLayers;
    public Rigidbody? MyRigidbody;
    public List<Rigidbody> RigidbodyList = new();
    public Vector2 AngleLimits = new(-45f, 45f);
    public float RotationFactor = 0.5f;
    public AnimationCurve RotationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    protected override void Reset() => MyRigidbody = GetComponent<Rigidbody>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.SceneObject.IsInLayerMask(LayerMask)) return;
        var body = collision.Collider.GetComponentInParent<Rigidbody>();
        if (body != null) RigidbodyList.Add(body);
    }

    // The body the contact was with is removed even when it has changed layer, been switched off or is being
    // destroyed since (the engine's record still names it).
    protected override void OnCollisionExit(Collision collision)
    {
        var body = collision.Rigidbody;
        if (body == null && collision.Collider.IsAlive) body = collision.Collider.GetComponentInParent<Rigidbody>(true);
        if (body != null) RigidbodyList.Remove(body);
    }

    protected override void FixedUpdate()
    {
        var list = RigidbodyList;
        // Bodies destroyed while touching leave no exit the platform can match; drop them here.
        for (int i = list.Count - 1; i >= 0; i--)
            if (!Alive(list[i])) list.RemoveAt(i);
        if (list.Count == 0) return;

        var t = Transform;
        float angle = t.EulerAngles.Z;
        if (angle > 180f) angle -= 360f;
        float platformX = Alive(MyRigidbody) ? MyRigidbody!.Position.X : t.Position.X;
        float sum = 0f;
        for (int i = 0; i < list.Count; i++) sum += list[i].Mass * (platformX - list[i].Position.X);

        float limit = AngleLimits.Y;
        float ratio = limit > 0f ? Mathx.Clamp01(MathF.Abs(angle) / limit) : 1f;
        float f = RotationCurve.Evaluate(ratio);
        float next = Math.Clamp(angle + f * sum * Time.DeltaTime * RotationFactor, AngleLimits.X, MathF.Max(AngleLimits.X, AngleLimits.Y));
        var rotation = Rotations.Euler(0f, 0f, next);
        if (Alive(MyRigidbody)) MyRigidbody!.MoveRotation(rotation);
        else t.Rotation = rotation;
    }
}
