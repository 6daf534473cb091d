using System.Numerics;
using Platform;

namespace Content;

/// <summary>Small builders for the scenes' 3D set: the main camera, the sun, a checkered ground and
/// coloured primitives.</summary>
public static class SceneKit
{
    /// <summary>A camera tagged as the main one, clearing to <paramref name="background"/> (or to the sky when null).</summary>
    public static Camera MainCamera(Color? background)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = o.AddComponent<Camera>();
        if (background is { } color)
        {
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = color;
        }
        else cam.ClearFlags = CameraClearFlags.Skybox;
        return cam;
    }

    /// <summary>The main camera at <paramref name="position"/>, looking at <paramref name="lookAt"/>.</summary>
    public static Camera MainCamera(Color? background, Vector3 position, Vector3 lookAt)
    {
        var cam = MainCamera(background);
        cam.Transform.Position = position;
        cam.Transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>A directional light turned by <paramref name="euler"/> degrees.</summary>
    public static Light Sun(Vector3 euler, float intensity = 1f, string name = "Sun")
    {
        var o = new SceneObject(name);
        var light = o.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = intensity;
        o.Transform.EulerAngles = euler;
        return light;
    }

    /// <summary>A plane named "Ground" with a two-tone checker texture tiled <paramref name="tiling"/> times.</summary>
    public static SceneObject CheckerGround(Color a, Color b, Vector2 tiling, Vector3 scale)
    {
        var ground = Primitives.CreatePrimitive(PrimitiveType.Plane);
        ground.Name = "Ground";
        var material = new Material(Shader.Find("Standard")) { Name = "Ground" };
        material.MainTexture = Texture2D.Checker(64, 64, a, b, 8);
        material.MainTextureScale = tiling;
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        ground.Transform.LocalScale = scale;
        return ground;
    }

    /// <summary>A new standard lit material; without a name it keeps the shader's.</summary>
    public static Material Lit(Color color, string? name = null)
    {
        var material = new Material(Shader.Find("Standard")) { Color = color };
        if (name != null) material.Name = name;
        return material;
    }

    /// <summary>Gives <paramref name="o"/>'s renderer a new lit material of its own.</summary>
    public static Material Paint(SceneObject o, Color color, string? name = null)
    {
        var material = Lit(color, name);
        o.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        return material;
    }

    /// <summary>Recolours <paramref name="o"/>'s own material instance, if it has a renderer.</summary>
    public static void Tint(SceneObject o, Color color)
    {
        var material = o.GetComponent<MeshRenderer>()?.Material;
        if (material != null) material.Color = color;
    }

    /// <summary>A named primitive under <paramref name="parent"/> (or at the root) at the world
    /// <paramref name="position"/>, scaled, drawn with <paramref name="material"/> when one is given.</summary>
    public static SceneObject Primitive(PrimitiveType type, string name, Material? material, Transform? parent, Vector3 position, Vector3 scale)
    {
        var o = Primitives.CreatePrimitive(type);
        o.Name = name;
        if (material != null) o.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        return o;
    }
}
