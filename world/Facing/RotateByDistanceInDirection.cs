using System.Numerics;
using Platform;

/// <summary>
/// Rolls a ball of <see cref="Radius"/> along the ground as it moves, without sliding: each frame it turns about
/// the horizontal axis across its motion by the distance over its circumference, a full turn per 2πr. Motion
/// straight up or down has no such axis and leaves the rotation as it is, as does a radius of 0 or less.
/// </summary>
public class RotateByDistanceInDirection : Behaviour
{
    public Transform? MyTransform;
    public float Radius = 0.5f;
    internal Vector3 _lastPosition;

    protected override void OnEnable()
    {
        if (EngineObject.Alive(MyTransform)) _lastPosition = MyTransform!.Position;
    }

    protected override void Update()
    {
        if (!EngineObject.Alive(MyTransform)) return;
        var t = MyTransform!;
        var position = t.Position;
        var v = position - _lastPosition;
        _lastPosition = position;
        // Vertical motion crosses world up in nothing: normalising that axis made a NaN rotation.
        var axis = Mathx.NormalizeSafe(Vector3.Cross(Vector3.UnitY, v));
        if (axis == Vector3.Zero || !(Radius > 0f)) return;
        float degrees = v.Length() * 360f / (2f * MathF.PI * Radius);
        t.Rotation = Quaternion.CreateFromAxisAngle(axis, degrees * Mathx.Deg2Rad) * t.Rotation;
    }
}
