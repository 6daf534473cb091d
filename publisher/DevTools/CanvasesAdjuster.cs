using Platform;

/// <summary>
/// Switches every overlay canvas of the active scene to be drawn by one camera, and back: for tools that need the
/// whole interface in one camera's picture. Canvases already drawn by a camera or placed in the world are left alone.
/// </summary>
public static class CanvasesAdjuster
{
    private static Canvas[]? allCanvases;
    private static bool[]? canvasModified;
    private static Camera?[]? originalRenderCameras;
    private static float[]? originalCanvasPlaneDistances;

    static CanvasesAdjuster() => Runtime.RegisterStaticReset(static () =>
    {
        allCanvases = null;
        ForgetForced();
    });

    /// <summary>True when any canvas of the scene is drawn as an overlay.</summary>
    public static bool AnyOverlayCameras()
    {
        SetupIfNecessary();
        var canvases = allCanvases!;
        for (int i = 0; i < canvases.Length; i++)
            if (EngineObject.Alive(canvases[i]) && canvases[i].RenderMode == RenderMode.ScreenSpaceOverlay) return true;
        return false;
    }

    /// <summary>True while canvases switched by <see cref="ForceCameraRenderMode"/> wait for their restore.</summary>
    public static bool IsForced => canvasModified != null;

    /// <summary>Collects the canvases again when they were never collected or one of them is gone.</summary>
    public static void SetupIfNecessary()
    {
        var canvases = allCanvases;
        if (canvases == null) { Setup(); return; }
        for (int i = 0; i < canvases.Length; i++)
            if (!EngineObject.Alive(canvases[i])) { Setup(); return; }
    }

    /// <summary>Collects the canvases of the active scene's root objects and everything under them, inactive ones
    /// too, root by root in the scene's order.</summary>
    public static void Setup()
    {
        var roots = new List<SceneObject>();
        SceneManager.GetActiveScene().GetRootObjects(roots);
        var found = new List<Canvas>();
        var canvases = Array.Empty<Canvas>();
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(found, true);
            canvases = CombineWith(canvases, found.ToArray());
        }
        allCanvases = canvases;
    }

    /// <summary>
    /// Draws every overlay canvas through <paramref name="camera"/>, just beyond its near plane, remembering how it was
    /// drawn. Canvases an earlier call switched and that were not restored yet keep their first remembered state and
    /// move to the new camera.
    /// </summary>
    public static void ForceCameraRenderMode(Camera? camera)
    {
        if (camera == null || !camera.IsAlive)
        {
            Log.Error("CanvasesAdjuster - no camera to draw the canvases with; nothing was switched");
            return;
        }
        var earlierCanvases = allCanvases;
        var earlierModified = canvasModified;
        var earlierCameras = originalRenderCameras;
        var earlierDistances = originalCanvasPlaneDistances;
        SetupIfNecessary();
        var canvases = allCanvases!;
        int n = canvases.Length;
        var modified = new bool[n];
        var cameras = new Camera?[n];
        var distances = new float[n];
        float plane = 1.1f * camera.NearClipPlane;
        for (int i = 0; i < n; i++)
        {
            var canvas = canvases[i];
            if (!EngineObject.Alive(canvas)) continue;
            int earlier = earlierModified == null ? -1 : Array.IndexOf(earlierCanvases!, canvas);
            if (earlier >= 0 && earlierModified![earlier])
            {
                cameras[i] = earlierCameras![earlier];
                distances[i] = earlierDistances![earlier];
            }
            else if (canvas.RenderMode == RenderMode.ScreenSpaceOverlay)
            {
                cameras[i] = canvas.WorldCamera;
                distances[i] = canvas.PlaneDistance;
            }
            else continue;
            modified[i] = true;
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.PlaneDistance = plane;
            canvas.WorldCamera = camera;
        }
        canvasModified = modified;
        originalRenderCameras = cameras;
        originalCanvasPlaneDistances = distances;
    }

    /// <summary>Gives every canvas the last force switched back its camera and plane distance and draws it as an
    /// overlay again. Without a force waiting for it, nothing changes.</summary>
    public static void RestoreOriginalRenderModes()
    {
        var canvases = allCanvases;
        var modified = canvasModified;
        if (canvases == null || modified == null) return;
        for (int i = 0; i < canvases.Length; i++)
        {
            var canvas = canvases[i];
            if (!modified[i] || !EngineObject.Alive(canvas)) continue;
            canvas.WorldCamera = originalRenderCameras![i];
            canvas.PlaneDistance = originalCanvasPlaneDistances![i];
            canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        }
        ForgetForced();
    }

    /// <summary>A new array holding the elements of <paramref name="a"/>, then those of <paramref name="b"/>.</summary>
    public static T[] CombineWith<T>(T[] a, T[] b)
    {
        var all = new T[a.Length + b.Length];
        Array.Copy(a, all, a.Length);
        Array.Copy(b, 0, all, a.Length, b.Length);
        return all;
    }

    private static void ForgetForced()
    {
        canvasModified = null;
        originalRenderCameras = null;
        originalCanvasPlaneDistances = null;
    }
}
