using System.Numerics;
using Platform;

/// <summary>
/// Lets the player paint with the finger on the mesh under it (a cylinder to decorate, a mug, a vase): each frame
/// the pointer is held, the brush is stamped at the texture coordinate of the hit into a square paint texture that
/// the mesh's material shows. The colour can cycle through every hue, and a tool object can follow the finger over
/// the surface. Space wipes the texture.
/// </summary>
public class DrawOnCylinder : Behaviour
{
    private static readonly int BrushId = Shader.PropertyToID("_Brush");
    private static readonly int BrushScaleId = Shader.PropertyToID("_BrushScale");
    private static readonly int PaintUVId = Shader.PropertyToID("_PaintUV");
    private static readonly int RepeatYId = Shader.PropertyToID("_RepeatY");
    private static readonly int PaintColorId = Shader.PropertyToID("_PaintColor");

    /// <summary>How far toward the camera (negative z) the tool stands off the surface.</summary>
    public const float ToolOffset = 0.1f;

    public bool CanPaint = true;
    public Color PaintColor = Color.Red;
    public Color ClearColor = Color.White;

    /// <summary>Width and height of the paint texture.</summary>
    public int Resolution = 1024;

    public Texture? BrushTexture;

    /// <summary>Stamps the brush into the paint texture.</summary>
    public Material? RTMaterial;

    public float BrushScale = 1f;
    public bool ShouldWrapUV = true;
    public bool ShouldRepeatY;

    /// <summary>The painted mesh's material; it shows the paint texture as its main texture.</summary>
    public Material? RTMeshMaterial;

    /// <summary>The paint texture: made before the first frame (and again when the painter is enabled after being
    /// disabled), released when it is disabled. Each painter has its own, so a clone does not share it.</summary>
    [NonSerialized] public RenderTexture? RT;

    /// <summary>Paint with a colour that cycles through every hue.</summary>
    public bool UseHueColor;

    /// <summary>Its saturation and value are those of the cycling colour.</summary>
    public Color HueColorSatVal = Color.White;

    /// <summary>Seconds for one full hue cycle.</summary>
    public float HueColorPeriod = 2f;

    /// <summary>What the tool preview's ray can hit.</summary>
    public LayerMask DrawingLayerMask = Physics.DefaultRaycastLayers;

    /// <summary>Show the tool object at the point under the finger.</summary>
    public bool DisplayTool;

    public Transform? ToolTransform;
    public SceneObject? ToolObject;

    /// <summary>The tool's material, tinted ("_TintColor") with half the paint colour.</summary>
    public Material? ToolMaterial;

    public bool DidStartToDraw;

    /// <summary>Raised by the first stroke of a drawing (again after <see cref="SetCanPaint"/> false).</summary>
    public readonly SafeEvent OnDidStartToDraw = new();

    private bool _started;

    protected override void Start()
    {
        _started = true;
        CreateTexture();
    }

    // Enabled again after a disable released the texture: a new one, so the next stroke has a surface.
    protected override void OnEnable()
    {
        if (_started && !EngineObject.Alive(RT)) CreateTexture();
    }

    protected override void OnDisable()
    {
        if (EngineObject.Alive(RT)) RT!.Release();
        RT = null;
    }

    private void CreateTexture()
    {
        RT = new RenderTexture(Resolution, Resolution, 0, RenderTextureFormat.ARGB32) { Name = "DrawOnCylinderRT" };
        RT.Create();
        if (EngineObject.Alive(RTMeshMaterial)) RTMeshMaterial!.MainTexture = RT;
        ClearTexture();
    }

    protected override void Update()
    {
        if (!CanPaint) return;
        if (Input.GetKeyDown(KeyCode.Space)) ClearTexture();
        var camera = PointerCamera();
        var pointer = PointerPosition(out bool held);
        if (DisplayTool) PlaceTool(camera, pointer);
        if (!held || camera == null) return;
        if (Physics.Raycast(camera.ScreenPointToRay(pointer), out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers))
            Paint(hit.TextureCoord);
    }

    /// <summary>Fills the paint texture with <see cref="ClearColor"/>, leaving the active render target as it was.</summary>
    public void ClearTexture()
    {
        if (!EngineObject.Alive(RT)) return; // disabled: no texture, and a clear of "none" would clear the screen
        var previous = RenderTexture.Active;
        RenderTexture.Active = RT;
        Graphics.ClearRenderTexture(RT, ClearColor);
        RenderTexture.Active = previous;
    }

    /// <summary>Paints with <paramref name="c"/> and tints the tool with half of it, alpha included.</summary>
    public void SetPaintColor(Color c)
    {
        PaintColor = c;
        if (EngineObject.Alive(ToolMaterial)) ToolMaterial!.SetColor(Material.TintColorId, c * 0.5f);
    }

    /// <summary>Switches painting; switching it off hides the tool, ends the drawing and wipes the texture.</summary>
    public void SetCanPaint(bool value)
    {
        CanPaint = value;
        if (value) return;
        if (EngineObject.Alive(ToolObject)) ToolObject!.SetActive(false);
        DidStartToDraw = false;
        ClearTexture();
    }

    /// <summary>The colour a stroke paints with now: <see cref="PaintColor"/>, or the cycling hue.</summary>
    internal Color GetPaintColor()
    {
        if (!UseHueColor) return PaintColor;
        float period = HueColorPeriod;
        // A period that is not positive would make every hue NaN: the cycle stands still at red instead.
        float hue = period > 0f ? Mathx.Repeat(Time.TimeSinceStart, period) / period : 0f;
        Color.RGBToHSV(HueColorSatVal, out _, out float s, out float v);
        var c = Color.HSVToRGB(hue, s, v);
        c.A = 1f;
        return c;
    }

    /// <summary>One stamp at <paramref name="uv"/>: the stamp material draws the paint texture and the brush into a
    /// temporary texture, which is copied back.</summary>
    internal void Paint(Vector2 uv)
    {
        var rt = RT;
        if (rt == null || !rt.IsAlive) return;
        var temp = RenderTexture.GetTemporary(rt.Width, rt.Height, 0, RenderTextureFormat.ARGB32);
        var m = RTMaterial;
        if (EngineObject.Alive(m))
        {
            m!.SetTexture(BrushId, BrushTexture);
            m.SetFloat(BrushScaleId, BrushScale);
            m.SetVector(PaintUVId, new Vector4(uv.X, uv.Y, ShouldWrapUV ? 1f : 0f, 0f));
            m.SetFloat(RepeatYId, ShouldRepeatY ? 1f : 0f);
            m.SetColor(PaintColorId, GetPaintColor());
        }
        else m = null;
        Graphics.Blit(rt, temp, m);
        Graphics.Blit(temp, rt);
        RenderTexture.ReleaseTemporary(temp);
        if (DidStartToDraw) return;
        DidStartToDraw = true;
        OnDidStartToDraw.Invoke();
    }

    private void PlaceTool(Camera? camera, Vector3 pointer)
    {
        if (camera != null && Physics.Raycast(camera.ScreenPointToRay(pointer), out var hit, float.PositiveInfinity, DrawingLayerMask))
        {
            if (EngineObject.Alive(ToolTransform)) ToolTransform!.Position = hit.Point + new Vector3(0f, 0f, -ToolOffset);
            if (EngineObject.Alive(ToolObject)) ToolObject!.SetActive(true);
        }
        else if (EngineObject.Alive(ToolObject)) ToolObject!.SetActive(false);
    }

    // The camera service's camera; the main camera in a scene without the service.
    private static Camera? PointerCamera()
    {
        var service = CameraManager.Instance;
        if (service != null && EngineObject.Alive(service.Camera)) return service.Camera;
        return Camera.Main;
    }

    // The primary pointer: the first touch, or the mouse (whose left button is also touch 0).
    private static Vector3 PointerPosition(out bool held)
    {
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            held = touch.Phase != TouchPhase.Ended && touch.Phase != TouchPhase.Canceled;
            return new Vector3(touch.Position.X, touch.Position.Y, 0f);
        }
        held = Input.GetMouseButton(0);
        return Input.MousePosition;
    }
}
