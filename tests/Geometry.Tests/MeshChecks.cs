using System.Numerics;
using Platform;
using Testing;

namespace Geometry.Tests;

/// <summary>Shared helpers of the mesh generator tests.</summary>
internal static class MeshChecks
{
    /// <summary>A component on a new object with a mesh filter (and renderer), reset as the editor would.</summary>
    public static T Make<T>(HeadlessFixture f, Action<T>? setup = null) where T : Behaviour, new()
    {
        T component = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject(typeof(T).Name);
            o.AddComponent<MeshFilter>();
            o.AddComponent<MeshRenderer>();
            component = o.AddComponent<T>();
            component.EditorReset();
            setup?.Invoke(component);
        });
        return component;
    }

    public static Mesh FilterMesh(Component c) => c.GetComponent<MeshFilter>()!.SharedMesh!;

    /// <summary>Every triangle's front (clockwise) side faces the way its vertices' normals point: catches
    /// swapped or misplaced indices.</summary>
    public static void FrontsAgreeWithNormals(Mesh mesh)
    {
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        var tris = mesh.TriangleSpan(0);
        Assert.True(tris.Length > 0);
        for (int t = 0; t < tris.Length; t += 3)
        {
            var face = Mesh.FaceNormal(v[tris[t]], v[tris[t + 1]], v[tris[t + 2]]);
            if (face.LengthSquared() < 1e-12f) continue; // a sliver has no side
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, n[tris[t + k]]) > 0f, "triangle " + t / 3 + " faces against the normal of vertex " + tris[t + k]);
        }
    }

    public static bool AllFinite(Mesh mesh)
    {
        foreach (var p in mesh.VertexSpan)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        return true;
    }

    public static float AngleDegrees(Vector3 p) => MathF.Atan2(p.Z, p.X) * 180f / MathF.PI;
}
