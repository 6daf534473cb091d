using System.Numerics;
using Platform;

/// <summary>The steps the camera image effects share: finding their shader and camera, keeping their material,
/// and feeding the shaders that reconstruct world positions.</summary>
internal static class ImageEffectSteps
{
    internal static readonly int ViewProjectInverseId = Shader.PropertyToID("_ViewProjectInverse");

    /// <summary>The effect's shader: the one set, else the one of <paramref name="name"/> (kept once found); null
    /// without either.</summary>
    public static Shader? ResolveShader(ref Shader? shader, string? name)
    {
        if (!EngineObject.Alive(shader) && name != null) shader = Shader.Find(name);
        return EngineObject.Alive(shader) ? shader : null;
    }

    /// <summary>The effect's camera: the one set, else the camera on the effect's own object (kept once found).</summary>
    public static Camera? ResolveCamera(ref Camera? camera, Component effect)
    {
        if (!EngineObject.Alive(camera)) camera = effect.GetComponent<Camera>();
        return EngineObject.Alive(camera) ? camera : null;
    }

    /// <summary>The effect's material: made from the shader the first time (<paramref name="created"/> then
    /// true), otherwise given the shader again.</summary>
    public static Material PrepareMaterial(ref Material? material, Shader shader, ref bool created)
    {
        if (!EngineObject.Alive(material))
        {
            material = new Material(shader) { Name = shader.Name };
            created = true;
        }
        else if (!ReferenceEquals(material!.Shader, shader)) material.Shader = shader;
        return material!;
    }

    /// <summary>Makes the camera render its depth and depth-normals textures, keeping its other flags, and hands
    /// the shader the inverse of the camera's view-projection (world to clip space).</summary>
    public static void FeedDepth(Material material, Camera camera)
    {
        camera.DepthTextureMode |= DepthTextureMode.Depth | DepthTextureMode.DepthNormals;
        material.SetMatrix(ViewProjectInverseId, ViewProjectInverse(camera));
    }

    /// <summary>The inverse of the camera's world-to-clip matrix (row vectors: world x view x projection); the
    /// identity when that matrix cannot be inverted.</summary>
    public static Matrix4x4 ViewProjectInverse(Camera camera) =>
        Matrix4x4.Invert(camera.ViewProjectionMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>Destroys a material the effect made itself.</summary>
    public static void Release(ref Material? material, ref bool created)
    {
        if (created && EngineObject.Alive(material)) EngineObject.Destroy(material!);
        if (created) material = null;
        created = false;
    }
}
