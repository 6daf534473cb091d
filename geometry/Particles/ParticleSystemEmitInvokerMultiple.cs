using System.Numerics;
using Platform;

/// <summary>Bursts several registered emitters by their IDs, in list order, for editor-bound events; a missing
/// ID logs its own error and the rest still burst.</summary>
public class ParticleSystemEmitInvokerMultiple : Behaviour
{
    public List<string> IDList = new();

    public void Emit()
    {
        for (int i = 0; i < IDList.Count; i++) ParticleSystemEmit.Emit(IDList[i]);
    }

    public void Emit(Vector3 position)
    {
        for (int i = 0; i < IDList.Count; i++) ParticleSystemEmit.Emit(IDList[i], position);
    }

    public void EmitWithMyPosition() => Emit(Transform.Position);
}
