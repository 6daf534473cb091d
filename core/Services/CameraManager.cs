using System.Numerics;
using Platform;

/// <summary>Hands out the gameplay camera and converts screen positions to world positions.</summary>
public class CameraManager : Behaviour
{
    private static CameraManager? s_instance;

    static CameraManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public Camera? Camera;
    public Transform? CameraTransform;

    /// <summary>The published service; looked up (and set up) while none is published.</summary>
    public static CameraManager? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<CameraManager>();
            s_instance?.Setup();
            return s_instance;
        }
    }

    protected override void OnEnable()
    {
        if (s_instance != null && s_instance.IsAlive) return;
        s_instance = this;
        Setup();
    }

    protected override void OnDisable()
    {
        if (s_instance == this) s_instance = null;
    }

    public void Setup()
    {
        if (Camera == null || !Camera.IsAlive) Camera = Camera.Main;
        if ((CameraTransform == null || !CameraTransform.IsAlive) && Camera != null) CameraTransform = Camera.Transform;
    }

    public Vector3 ScreenToWorldPosition(Vector3 position)
    {
        var cam = RequireCamera();
        return cam == null ? Vector3.Zero : cam.ScreenToWorldPoint(position);
    }

    /// <summary>The world x range seen around the camera's axis (orthographic cameras).</summary>
    public Vector2 GetHorizontalScreenBorders()
    {
        var cam = RequireCamera();
        if (cam == null) return Vector2.Zero;
        float h = cam.OrthographicSize * Screen.Width / (float)Math.Max(1, Screen.Height);
        return new Vector2(-h, h);
    }

    /// <summary>The world y range seen around the camera's axis (orthographic cameras).</summary>
    public Vector2 GetVerticalScreenBorders()
    {
        var cam = RequireCamera();
        if (cam == null) return Vector2.Zero;
        return new Vector2(-cam.OrthographicSize, cam.OrthographicSize);
    }

    /// <summary>Where the camera's ray through a screen point meets the plane z = 0.</summary>
    public Vector3 GetZ0WorldPosition(Vector3 screenPosition)
    {
        var cam = RequireCamera();
        if (cam == null) return Vector3.Zero;
        var ray = cam.ScreenPointToRay(screenPosition);
        var d = ray.Direction;
        if (MathF.Abs(d.Z) < 1e-6f) // parallel, up to rounding of the rotation
        {
            Log.Error("CameraManager - the camera's ray is parallel to the plane z = 0; using the point of its origin on the plane", this);
            return new Vector3(ray.Origin.X, ray.Origin.Y, 0f);
        }
        return ray.Origin - d * (ray.Origin.Z / d.Z);
    }

    public Vector3 GetCurrentMousePositionZ0() => GetZ0WorldPosition(Input.MousePosition);

    private Camera? RequireCamera()
    {
        if (Camera == null || !Camera.IsAlive) Setup();
        if (Camera != null) return Camera;
        Log.Error("CameraManager - no camera", this);
        return null;
    }
}
