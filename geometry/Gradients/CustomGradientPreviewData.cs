using System.Numerics;
using Platform;

/// <summary>The template and spacing of the gradient preview, loaded by path for one layout and unloaded after it.</summary>
public class CustomGradientPreviewData : DataAsset
{
    public const string ResourcePath = "CustomGradientPreviewData";

    private static CustomGradientPreviewData? s_instance;

    static CustomGradientPreviewData()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    /// <summary>Template carrying a line renderer; one copy is made per previewed gradient.</summary>
    public SceneObject? GradientPreviewTemplate;
    /// <summary>Distance between neighbouring previews in x and y.</summary>
    public Vector2 Spacing = new(1.5f, 1.5f);

    /// <summary>The loaded asset; while none is loaded, the resource "CustomGradientPreviewData" is loaded and kept
    /// when it is of this type. Null when the resource is missing or of another type.</summary>
    public static CustomGradientPreviewData? Instance
    {
        get
        {
            if (EngineObject.Alive(s_instance)) return s_instance;
            s_instance = Runtime.Current == null ? null : Resources.Load<CustomGradientPreviewData>(ResourcePath);
            return s_instance;
        }
    }

    /// <summary>Unloads the loaded asset (the next use loads it afresh) and clears the instance.</summary>
    public static void Unload()
    {
        if (s_instance != null) Resources.UnloadAsset(s_instance);
        s_instance = null;
    }
}
