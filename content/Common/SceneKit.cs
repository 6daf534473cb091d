using System.Numerics;
using Platform;

namespace Content;

/// <summary>Small builders for the scenes' 3D set: the main camera, the sun, a checkered ground and
/// coloured primitives; and the pointer's way into that set (screen points, picking, the ground under it).</summary>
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

    /// <summary>Where <paramref name="world"/> shows on the screen, in pixels.</summary>
    public static Vector2 ScreenPoint(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Of <paramref name="points"/>, the one nearest <paramref name="screen"/> on the screen, within
    /// <paramref name="radius"/> pixels; points behind the camera are passed over. Null when none is that near.</summary>
    public static Transform? NearestOnScreen(Camera camera, List<Transform> points, Vector2 screen, float radius)
    {
        Transform? best = null;
        float bestDistance = radius;
        for (int i = 0; i < points.Count; i++)
        {
            var s = camera.WorldToScreenPoint(points[i].Position);
            if (s.Z <= 0f) continue;
            float d = Vector2.Distance(new Vector2(s.X, s.Y), screen);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = points[i];
            }
        }
        return best;
    }

    /// <summary>Where the ray under the screen point <paramref name="pointer"/> meets the level plane at
    /// <paramref name="height"/>; false when the pointer is above the horizon.</summary>
    public static bool PointOnPlane(Camera camera, Vector3 pointer, float height, out Vector3 point)
    {
        var ray = camera.ScreenPointToRay(pointer);
        if (ray.Direction.Y > -1e-4f)
        {
            point = default;
            return false;
        }
        point = ray.GetPoint((height - ray.Origin.Y) / ray.Direction.Y);
        return true;
    }
}
