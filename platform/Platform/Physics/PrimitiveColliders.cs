using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>Gives created primitives their colliders: box for cubes, sphere for spheres, capsule for capsules and
/// cylinders, mesh colliders for planes and quads.</summary>
internal static class PrimitiveColliders
{
#pragma warning disable CA2255 // the hook must be in place before any content creates primitives
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => Primitives.AddCollider ??= Add;

    private static void Add(SceneObject o, PrimitiveType type)
    {
        switch (type)
        {
            case PrimitiveType.Cube: o.AddComponent<BoxCollider>(); break;
            case PrimitiveType.Sphere: o.AddComponent<SphereCollider>(); break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder: o.AddComponent<CapsuleCollider>(); break;
            case PrimitiveType.Plane:
            case PrimitiveType.Quad:
                o.AddComponent<MeshCollider>().SharedMesh = o.GetComponent<MeshFilter>()?.SharedMesh;
                break;
        }
    }
}
