/*
 * Forwards bursts to the static ParticleSystemEmit registry, looking ID up at call time, so a
 * missing emitter only logs an error.
 */
using System.Numerics;
using Platform;

/// <summary>Bursts the emitter registered under its ID, for editor-bound events.</summary>
public class ParticleSystemEmitInvoker : Behaviour
{
    public string ID = "ID";
    [ContentField] internal Transform? _myTransform;

    protected override void Reset() => _myTransform = Transform;

    public void Emit() => ParticleSystemEmit.Emit(ID);

    public void Emit(Vector3 position) => ParticleSystemEmit.Emit(ID, position);

    public void EmitWithMyPosition()
    {
        // An unset or destroyed reference is replaced by this object's own transform and kept, so
        // the position read below has a live source.
        if (!EngineObject.Alive(_myTransform)) _myTransform = Transform;
        ParticleSystemEmit.Emit(ID, _myTransform!.Position);
    }
}
