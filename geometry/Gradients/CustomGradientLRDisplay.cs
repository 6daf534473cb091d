using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>Lays gradients out as line renderers in a square grid in front of an orthographic camera, for
/// looking at a gradient collection. The previews live under its object and go with it.</summary>
public class CustomGradientLRDisplay : Behaviour
{
    public const string ObjectName = "CustomGradientLRDisplay";

    private static CustomGradientLRDisplay? s_instance;

    static CustomGradientLRDisplay()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    /// <summary>The scene's display: the cached one, else the one found in the scene, else a new object
    /// "CustomGradientLRDisplay". Null only while the application quits and none exists.</summary>
    public static CustomGradientLRDisplay? Instance
    {
        get
        {
            if (EngineObject.Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<CustomGradientLRDisplay>();
            if (s_instance != null || Application.IsQuitting || Runtime.Current == null) return s_instance;
            s_instance = new SceneObject(ObjectName).AddComponent<CustomGradientLRDisplay>();
            return s_instance;
        }
    }

    /// <summary>One copy of the preview template per gradient, in a grid of b x b cells (b the ceiling of the
    /// square root of the count) centred on the origin, first row at the top; the camera service's camera is made a
    /// black orthographic view of the whole grid.</summary>
    public void PreviewGradientsInScene(List<Gradient> gradients)
    {
        var data = CustomGradientPreviewData.Instance;
        if (data == null)
        {
            Log.Error("CustomGradientLRDisplay - no CustomGradientPreviewData resource to preview with; nothing was laid out", this);
            return;
        }
        var template = data.GradientPreviewTemplate;
        var spacing = data.Spacing;
        CustomGradientPreviewData.Unload();
        int n = gradients?.Count ?? 0;
        if (n == 0) return;
        if (!EngineObject.Alive(template))
        {
            Log.Error("CustomGradientLRDisplay - the preview data has no template; nothing was laid out", this);
            return;
        }

        int b = (int)MathF.Ceiling(MathF.Sqrt(n));
        var origin = (1 - b) * 0.5f * spacing;
        for (int i = 0; i < n; i++)
        {
            var position = new Vector3(origin.X + spacing.X * (i % b), origin.Y + spacing.Y * (b - 1 - i / b), 0f);
            var copy = Instantiate(template!, position, Quaternion.Identity, Transform);
            var line = copy.GetComponentInChildren<LineRenderer>(true);
            var gradient = gradients![i];
            if (line == null || gradient == null)
            {
                Log.Warning("CustomGradientLRDisplay - preview " + i.ToString(CultureInfo.InvariantCulture) + " has no line renderer or no gradient", this);
                continue;
            }
            line.ColorGradient = GradientUtilityQor.Clone(gradient);
            var keys = gradient.ColorKeys;
            if (keys.Length > 2)
            {
                line.PositionCount = keys.Length;
                for (int j = 0; j < keys.Length; j++) line.SetPosition(j, new Vector3(0f, -0.5f + j / (float)(keys.Length - 1), 0f));
            }
        }

        var camera = CameraManager.Instance?.Camera;
        if (camera == null || !camera.IsAlive)
        {
            Log.Warning("CustomGradientLRDisplay - no camera service camera; the view was left as it is", this);
            return;
        }
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        camera.Orthographic = true;
        camera.OrthographicSize = MathF.Ceiling(spacing.Y * b) * 0.5f;
    }

    /// <summary>Destroys the display's object and every preview with it.</summary>
    public void ClearPreview() => Destroy(SceneObject);

    protected override void OnDestroy()
    {
        Log.Info("OnDestroy CustomGradientLRDisplay", this);
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }
}
