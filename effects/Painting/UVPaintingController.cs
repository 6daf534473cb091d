using System.Numerics;
using Platform;

/// <summary>
/// A painting surface: owns a render texture shown through the mesh's material and stamps the brush into
/// it at a position in texture space. The player's pointer, a rolling body or a trigger paint through it;
/// the signing minigame wipes it with <see cref="ClearTexture"/> between attempts.
/// </summary>
public class UVPaintingController : Behaviour
{
    private static readonly int BrushId = Shader.PropertyToID("_Brush");
    private static readonly int BrushScaleXId = Shader.PropertyToID("_BrushScaleX");
    private static readonly int BrushScaleYId = Shader.PropertyToID("_BrushScaleY");
    private static readonly int BrushScaleId = Shader.PropertyToID("_BrushScale");
    private static readonly int PaintUVId = Shader.PropertyToID("_PaintUV");
    private static readonly int RepeatXId = Shader.PropertyToID("_RepeatX");
    private static readonly int RepeatYId = Shader.PropertyToID("_RepeatY");
    private static readonly int PaintColorId = Shader.PropertyToID("_PaintColor");

    public float PaintColorPresetAlpha = 0.5f;

    /// <summary>Kept for content; nothing reads it.</summary>
    public Vector3 PaintOrigin = new(0f, 4f, 0f);

    public Color PaintColor = Color.Red;
    public Color ClearColor = Color.White;
    public int ResolutionX = 1024;
    public int ResolutionY = 1024;
    public Texture? BrushTexture;
    public Material? RTMaterial;
    public float BrushUVSizeX = 0.2f;
    public float BrushUVSizeY = 0.2f;
    public bool WrapUVX = true;
    public bool WrapUVY = true;
    public bool PaintOnWholeX;
    public bool PaintOnWholeY;
    public Material? RTMeshMaterial;
    public string RTMeshTextureName = "_MainTex";
    public bool ClearOnStart = true;
    public Material? InitialTextureMaterial;

    /// <summary>The painted texture: made by the first clear, released when the painter is disabled. Each
    /// painter has its own, so a clone does not share it.</summary>
    [NonSerialized] public RenderTexture? RT;

    /// <summary>Kept for content; nothing raises it.</summary>
    public readonly SafeEvent<Vector3> OnHitPosition = new();

    protected override void Start()
    {
        if (ClearOnStart) ClearTexture();
    }

    protected override void OnDisable()
    {
        if (EngineObject.Alive(RTMaterial))
        {
            RTMaterial!.SetVector(PaintUVId, Vector4.Zero);
            RTMaterial.SetFloat(BrushScaleId, 1f);
        }
        if (EngineObject.Alive(RTMeshMaterial))
        {
            RTMeshMaterial!.SetTexture(RTMeshTextureName, null);
            RTMeshMaterial = null;
        }
        // The texture goes whether or not a mesh showed it.
        if (EngineObject.Alive(RT)) RT!.Release();
        RT = null;
    }

    /// <summary>Makes the texture when there is none, binds it to the mesh material, clears it to
    /// <see cref="ClearColor"/> and draws <see cref="InitialTextureMaterial"/> over it when set.</summary>
    public void ClearTexture()
    {
        if (!EngineObject.Alive(RT))
        {
            RT = new RenderTexture(ResolutionX, ResolutionY, 0, RenderTextureFormat.ARGB32) { Name = "UVPaintingRT" };
            RT.Create();
        }
        SetMeshMaterial(RTMeshMaterial);
        var previous = RenderTexture.Active;
        RenderTexture.Active = RT;
        Graphics.ClearRenderTexture(RT, ClearColor);
        if (EngineObject.Alive(InitialTextureMaterial)) Graphics.Blit(null, RT, InitialTextureMaterial, 0);
        RenderTexture.Active = previous;
    }

    /// <summary>Shows the texture through <paramref name="material"/>'s <see cref="RTMeshTextureName"/>.</summary>
    public void SetMeshMaterial(Material? material)
    {
        RTMeshMaterial = material;
        if (EngineObject.Alive(material)) material!.SetTexture(RTMeshTextureName, RT);
    }

    /// <summary>Fills the whole texture with <see cref="PaintColor"/>.</summary>
    public void FillTexture()
    {
        // Before the first clear there is no texture to fill: make it first, rather than fill the screen.
        if (!EngineObject.Alive(RT)) ClearTexture();
        var previous = RenderTexture.Active;
        RenderTexture.Active = RT;
        Graphics.ClearRenderTexture(RT, PaintColor);
        RenderTexture.Active = previous;
    }

    /// <summary>Paints in <paramref name="color"/>'s red, green and blue at <see cref="PaintColorPresetAlpha"/>.</summary>
    public void SetPaintColor(Color color) => PaintColor = new Color(color.R, color.G, color.B, PaintColorPresetAlpha);

    /// <summary>One stamp of the brush at <paramref name="uv"/>: the paint material draws the texture and the
    /// stamp into a temporary texture, which is copied back.</summary>
    public void PaintOnUV(Vector2 uv)
    {
        // Before the first clear there is no texture to paint on: make it first, rather than paint the screen.
        if (!EngineObject.Alive(RT)) ClearTexture();
        var rt = RT!;
        var temp = RenderTexture.GetTemporary(ResolutionX, ResolutionY, 0, RenderTextureFormat.ARGB32);
        var m = RTMaterial;
        if (EngineObject.Alive(m))
        {
            m!.SetTexture(BrushId, BrushTexture);
            m.SetFloat(BrushScaleXId, BrushUVSizeX);
            m.SetFloat(BrushScaleYId, BrushUVSizeY);
            m.SetVector(PaintUVId, new Vector4(uv.X, uv.Y, WrapUVX ? 1f : 0f, WrapUVY ? 1f : 0f));
            m.SetFloat(RepeatXId, PaintOnWholeX ? 1f : 0f);
            m.SetFloat(RepeatYId, PaintOnWholeY ? 1f : 0f);
            m.SetColor(PaintColorId, PaintColor);
        }
        else m = null;
        Graphics.Blit(rt, temp, m);
        Graphics.Blit(temp, rt);
        RenderTexture.ReleaseTemporary(temp);
    }
}
