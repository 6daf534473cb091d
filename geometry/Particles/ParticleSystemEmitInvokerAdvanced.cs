using System.Numerics;
using Platform;

/// <summary>Bursts the emitter registered under its ID turned like a reference transform, or by a fixed
/// rotation, for editor-bound events.</summary>
public class ParticleSystemEmitInvokerAdvanced : Behaviour
{
    public string ID = "ID";
    public Transform? ReferenceTransform;
    public bool UseCustomRotation;
    /// <summary>Euler degrees.</summary>
    public Vector3 CustomRotation;
    [ContentField] internal Transform? _myTransform;

    protected override void Reset()
    {
        ReferenceTransform = Transform;
        _myTransform = Transform;
    }

    private Transform Reference => EngineObject.Alive(ReferenceTransform) ? ReferenceTransform! : Transform;

    private Quaternion Rotation => UseCustomRotation ? Rotations.Euler(CustomRotation) : Reference.Rotation;

    public void Emit() => ParticleSystemEmit.Emit(ID, Reference.Position, Rotation);

    public void Emit(Vector3 position) => ParticleSystemEmit.Emit(ID, position, Rotation);

    public void EmitWithMyPosition()
    {
        if (!EngineObject.Alive(_myTransform)) _myTransform = Transform;
        ParticleSystemEmit.Emit(ID, _myTransform!.Position, Rotation);
    }
}
