using System.Numerics;
using Platform;

/// <summary>Emits one particle per cell of a 3D lattice in a box next to a reference transform, each of a random
/// size from a range (a block of floating dust, a crate of sparkles).</summary>
public class ParticleSystemSpawnInBoxController : Behaviour
{
    /// <summary>The box's low corner, relative to <see cref="MyTransform"/>.</summary>
    public Vector3 VolumeMin = new(-1f, -1f, -1f);
    /// <summary>The box's high corner: it frames the editor drawing only.</summary>
    public Vector3 VolumeMax = new(1f, 1f, 1f);
    /// <summary>The spacing of the lattice.</summary>
    public float ParticleOffset = 0.2f;
    public Vector3Int ParticleCountPerAxis = new(5, 5, 5);
    public Vector2 ParticleSizeRange = new(0.15f, 0.25f);
    public ParticleSystem? TargetParticleSystem;
    public Transform? MyTransform;

    protected override void Reset()
    {
        TargetParticleSystem = GetComponent<ParticleSystem>();
        MyTransform = Transform;
    }

    /// <summary>Emits the lattice, x outermost and z innermost, starting half a spacing inside the low corner.</summary>
    public void Emit()
    {
        if (!EngineObject.Alive(TargetParticleSystem) || !EngineObject.Alive(MyTransform)) return;
        var first = First;
        var emit = new EmitParams();
        for (int i = 0; i < ParticleCountPerAxis.X; i++)
        for (int j = 0; j < ParticleCountPerAxis.Y; j++)
        for (int k = 0; k < ParticleCountPerAxis.Z; k++)
        {
            emit.Position = first + new Vector3(i, j, k) * ParticleOffset;
            emit.StartSize = Rng.Range(ParticleSizeRange.X, ParticleSizeRange.Y);
            TargetParticleSystem!.Emit(emit, 1);
        }
    }

    private Vector3 First => MyTransform!.Position + VolumeMin + new Vector3(ParticleOffset / 2f);

    protected override void OnDrawGizmosSelected()
    {
        if (!EngineObject.Alive(MyTransform)) return;
        var origin = MyTransform!.Position;
        Gizmos.Color = Color.Green;
        Gizmos.DrawWireCube(origin + (VolumeMin + VolumeMax) / 2f, VolumeMax - VolumeMin);
        Gizmos.Color = Color.White;
        var cube = new Vector3((ParticleSizeRange.X + ParticleSizeRange.Y) / 2f);
        var first = First;
        for (int i = 0; i < ParticleCountPerAxis.X; i++)
        for (int j = 0; j < ParticleCountPerAxis.Y; j++)
        for (int k = 0; k < ParticleCountPerAxis.Z; k++)
            Gizmos.DrawWireCube(first + new Vector3(i, j, k) * ParticleOffset, cube);
    }
}
