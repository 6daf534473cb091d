using System.Numerics;
using Platform;

/// <summary>
/// Turns an object by how far it moved each frame: the move, scaled per axis and summed with its signs, times an
/// Euler turn per unit, so with the defaults a wheel moving 1 unit along +z rolls 90 degrees about its own x.
/// </summary>
public class RotateByDistance : Behaviour
{
    public Transform? MyTransform;
    /// <summary>Euler degrees per unit.</summary>
    public Vector3 RotationByDistance = new(90f, 0f, 0f);
    public Vector3 DistanceFactor = new(0f, 0f, 1f);
    public bool UseLocalRotation;
    public Vector3 LastPosition;

    protected override void OnEnable()
    {
        if (EngineObject.Alive(MyTransform)) LastPosition = MyTransform!.Position;
    }

    protected override void Update()
    {
        if (!EngineObject.Alive(MyTransform)) return;
        var t = MyTransform!;
        var position = t.Position;
        var d = (position - LastPosition) * DistanceFactor;
        LastPosition = position;
        float s = d.X + d.Y + d.Z;
        var turn = Rotations.Euler(RotationByDistance * s);
        if (UseLocalRotation) t.LocalRotation = t.LocalRotation * turn;
        else t.Rotation = t.Rotation * turn;
    }
}
