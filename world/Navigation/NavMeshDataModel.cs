using Platform;

/// <summary>Carries one baked navigation mesh, on a level template or in a scene, for
/// <see cref="NavMeshSurfaceGameplayBehaviour"/> to load.</summary>
public class NavMeshDataModel : Behaviour
{
    public NavMeshData? NavMeshData;
}
