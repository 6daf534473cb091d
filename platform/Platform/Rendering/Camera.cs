using System.Numerics;

namespace Platform;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

[Flags]
public enum DepthTextureMode { None = 0, Depth = 1, DepthNormals = 2, MotionVectors = 4 }

/// <summary>A full-screen effect run on a camera's image after it rendered: draw <paramref name="source"/>
/// into <paramref name="destination"/> (usually with <see cref="Graphics.Blit(Texture?, RenderTexture?, Material?)"/>).
/// Components on the camera's object implementing it run in component order, after the camera's
/// <see cref="Camera.ImageEffects"/> materials.</summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture destination);
}

/// <summary>
/// A view of the world. Camera space is left-handed like the world: +x right, +y up, +z forward.
/// <see cref="ProjectionMatrix"/> maps camera space to clip space (x, y, z in -w..w; w = depth), so
/// <c>Vector4.Transform(p, WorldToCameraMatrix * ProjectionMatrix)</c> is the clip position of world
/// point p (System.Numerics row-vector order). Screen pixels start at the bottom left.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [ContentField] private bool _orthographic;
    [ContentField] private float _orthographicSize = 5f;
    [ContentField] private float _fieldOfView = 60f;
    [ContentField] private float _near = 0.3f;
    [ContentField] private float _far = 1000f;
    [ContentField] private CameraClearFlags _clearFlags = CameraClearFlags.Skybox;
    [ContentField] private Color _backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);
    [ContentField] private int _cullingMask = -1;
    [ContentField] private float _depth;
    [ContentField] private Rect _rect = new(0, 0, 1, 1);
    [ContentField] private RenderTexture? _targetTexture;
    [ContentField] private DepthTextureMode _depthTextureMode;

    /// <summary>Effect materials applied to the image in order after the camera rendered (desktop).</summary>
    public List<Material> ImageEffects = new();

    private float _aspectOverride = -1f;

    public bool Orthographic { get => _orthographic; set => _orthographic = value; }

    /// <summary>Half the view height in world units (orthographic).</summary>
    public float OrthographicSize { get => _orthographicSize; set => _orthographicSize = value; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = Mathx.Clamp(value, 0.01f, 179f); }

    public float NearClipPlane { get => _near; set => _near = value; }
    public float FarClipPlane { get => _far; set => _far = value; }
    public CameraClearFlags ClearFlags { get => _clearFlags; set => _clearFlags = value; }
    public Color BackgroundColor { get => _backgroundColor; set => _backgroundColor = value; }

    /// <summary>Layers drawn: bit n set draws objects of layer n.</summary>
    public int CullingMask { get => _cullingMask; set => _cullingMask = value; }

    /// <summary>Cameras render in increasing depth; later ones draw over earlier ones.</summary>
    public float Depth { get => _depth; set => _depth = value; }

    /// <summary>Normalised viewport rectangle on the screen or target texture (origin bottom left).</summary>
    public Rect Rect { get => _rect; set => _rect = value; }

    /// <summary>When set, the camera renders into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get => _targetTexture is { IsAlive: true } t ? t : null; set => _targetTexture = value; }

    public DepthTextureMode DepthTextureMode { get => _depthTextureMode; set => _depthTextureMode = value; }

    // ---- sizes ----

    private int TargetWidth => TargetTexture?.Width ?? Screen.Width;
    private int TargetHeight => TargetTexture?.Height ?? Screen.Height;

    /// <summary>The viewport in pixels of the screen (or of the target texture).</summary>
    public Rect PixelRect
    {
        get
        {
            float w = TargetWidth, h = TargetHeight;
            float x0 = Mathx.Clamp01(_rect.X), y0 = Mathx.Clamp01(_rect.Y);
            float x1 = Mathx.Clamp01(_rect.X + _rect.Width), y1 = Mathx.Clamp01(_rect.Y + _rect.Height);
            return new Rect(x0 * w, y0 * h, MathF.Max(0f, x1 - x0) * w, MathF.Max(0f, y1 - y0) * h);
        }
        set
        {
            float w = TargetWidth, h = TargetHeight;
            _rect = new Rect(value.X / w, value.Y / h, value.Width / w, value.Height / h);
        }
    }

    public int PixelWidth => Math.Max(1, (int)MathF.Round(PixelRect.Width));
    public int PixelHeight => Math.Max(1, (int)MathF.Round(PixelRect.Height));

    /// <summary>Width over height of the viewport (settable; <see cref="ResetAspect"/> goes back to the viewport's).</summary>
    public float Aspect
    {
        get
        {
            if (_aspectOverride > 0f) return _aspectOverride;
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
        set => _aspectOverride = value;
    }

    public void ResetAspect() => _aspectOverride = -1f;

    // ---- matrices ----

    /// <summary>World to camera space (+z forward), ignoring the camera's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Transform.GetPositionAndRotation(out var p, out var q);
            var camToWorld = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            Transform.GetPositionAndRotation(out var p, out var q);
            return Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
        }
    }

    /// <summary>Camera space to clip space: x and y in -w..w across the viewport, z in -w..w from the
    /// near to the far plane, w the depth (perspective) or 1 (orthographic).</summary>
    public Matrix4x4 ProjectionMatrix => Projection(_orthographic, _fieldOfView, _orthographicSize, Aspect, _near, _far);

    /// <summary>World to clip space (<see cref="WorldToCameraMatrix"/> then <see cref="ProjectionMatrix"/>).</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    public static Matrix4x4 Projection(bool orthographic, float fov, float size, float aspect, float near, float far)
    {
        float depth = far - near;
        if (MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
        var m = new Matrix4x4();
        if (orthographic)
        {
            float hh = MathF.Abs(size) < 1e-6f ? 1e-6f : size;
            m.M11 = 1f / (hh * aspect);
            m.M22 = 1f / hh;
            m.M33 = 2f / depth;
            m.M43 = -(far + near) / depth;
            m.M44 = 1f;
        }
        else
        {
            float f = 1f / MathF.Tan(fov * Rotations.Deg2Rad * 0.5f);
            m.M11 = f / aspect;
            m.M22 = f;
            m.M33 = (far + near) / depth;
            m.M34 = 1f;
            m.M43 = -2f * far * near / depth;
        }
        return m;
    }

    // ---- conversions ----

    /// <summary>Screen pixels (origin bottom left) and z = depth in world units in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>Viewport coordinates (0..1 across the camera's rect) and z = depth in world units.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, cam.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and <c>screen.Z</c> world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var cam = ViewportToCamera(viewport.X, viewport.Y, viewport.Z);
        return Vector3.Transform(cam, CameraToWorldMatrix);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0f, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0f, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through screen pixel (x, y).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var c2w = CameraToWorldMatrix;
        var nearCam = ViewportToCamera(viewport.X, viewport.Y, _near);
        Vector3 dirCam = _orthographic ? Vector3.UnitZ : nearCam;
        var origin = Vector3.Transform(nearCam, c2w);
        var dir = Vector3.TransformNormal(dirCam, c2w);
        return new Ray(origin, dir);
    }

    private Vector3 ViewportToCamera(float vx, float vy, float depth)
    {
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        if (_orthographic)
            return new Vector3(nx * _orthographicSize * Aspect, ny * _orthographicSize, depth);
        float t = MathF.Tan(_fieldOfView * Rotations.Deg2Rad * 0.5f);
        return new Vector3(nx * t * Aspect * depth, ny * t * depth, depth);
    }

    // ---- frustum ----

    /// <summary>Whether any part of <paramref name="bounds"/> may be inside the view volume.</summary>
    public bool IsInView(Bounds bounds)
    {
        Span<Vector4> planes = stackalloc Vector4[6];
        GetFrustumPlanes(ViewProjectionMatrix, planes);
        return TestPlanesAabb(planes, bounds);
    }

    /// <summary>The six planes (x, y, z = inward normal, w = offset) of a view-projection matrix.</summary>
    public static void GetFrustumPlanes(Matrix4x4 m, Span<Vector4> planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
    }

    public static bool TestPlanesAabb(ReadOnlySpan<Vector4> planes, Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            float r = e.X * MathF.Abs(p.X) + e.Y * MathF.Abs(p.Y) + e.Z * MathF.Abs(p.Z);
            float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
            if (d + r < 0f) return false;
        }
        return true;
    }

    // ---- rendering ----

    /// <summary>Renders this camera once now (into its target texture or the screen). Headless, it
    /// clears the target to the background colour.</summary>
    public void Render() => Graphics.Device.RenderCamera(this);

    // ---- registry ----

    /// <summary>The first enabled camera tagged "MainCamera" (null when there is none).</summary>
    public static Camera? Main => Runtime.Current?.GetModule<RenderingModule>().MainCamera;

    /// <summary>Enabled cameras in depth order.</summary>
    public static IReadOnlyList<Camera> AllCameras =>
        (IReadOnlyList<Camera>?)Runtime.Current?.GetModule<RenderingModule>().CamerasByDepth ?? Array.Empty<Camera>();

    public static int AllCamerasCount => Runtime.Current?.GetModule<RenderingModule>().CamerasByDepth.Count ?? 0;

    /// <summary>The camera currently rendering (set by the renderer while it draws), else null.</summary>
    public static Camera? Current => Runtime.Current?.GetModule<RenderingModule>().RenderingCamera;

    protected override void OnEnable() => RenderingModule.For(this)?.Register(this);
    protected override void OnDisable() => RenderingModule.For(this)?.Unregister(this);
}
