using Platform;

/// <summary>
/// Fog laid over what the camera it sits on sees ("Hidden/PostProcessTextureFog" unless another shader is set):
/// from <see cref="FogStartColor"/> at <see cref="FogStartDistance"/> to <see cref="FogEndColor"/> at
/// <see cref="FogEndDistance"/>, shaped by <see cref="FogTex"/> sampled over the world. Every field is handed
/// to the shader before each frame, so a change shows in the next frame.
/// </summary>
public class PostProcessTextureFog : Behaviour, IImageEffect
{
    public const string ShaderName = "Hidden/PostProcessTextureFog";
    private static readonly int FogTexId = Shader.PropertyToID("_FogTex");
    private static readonly int FogStartColorId = Shader.PropertyToID("_FogStartColor");
    private static readonly int FogEndColorId = Shader.PropertyToID("_FogEndColor");
    private static readonly int FogStartDistanceId = Shader.PropertyToID("_FogStartDistance");
    private static readonly int FogEndDistanceId = Shader.PropertyToID("_FogEndDistance");
    private static readonly int FogLerpFactorId = Shader.PropertyToID("_FogLerpFactor");
    private static readonly int FogSampleDistanceId = Shader.PropertyToID("_FogSampleDistance");
    private static readonly int FogSampleDistanceFactorId = Shader.PropertyToID("_FogSampleDistanceFactor");

    [ContentField] internal Camera? _camera;
    [ContentField] internal Shader? _shader;
    public Material? Material;
    private bool _ownsMaterial;

    public Texture2D? FogTex;
    public Color FogStartColor = Color.White;
    public Color FogEndColor = Color.White;
    public float FogStartDistance = 100f;
    public float FogEndDistance = 300f;
    public float FogLerpFactor = 1f;
    public float FogSampleDistance = 300f;
    public float FogSampleDistanceFactor = 1f;

    protected override void Reset() => _camera = GetComponent<Camera>();

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        var shader = ImageEffectSteps.ResolveShader(ref _shader, ShaderName);
        var camera = ImageEffectSteps.ResolveCamera(ref _camera, this);
        if (shader == null || camera == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        var material = ImageEffectSteps.PrepareMaterial(ref Material, shader, ref _ownsMaterial);
        ImageEffectSteps.FeedDepth(material, camera);
        material.SetTexture(FogTexId, FogTex);
        material.SetColor(FogStartColorId, FogStartColor);
        material.SetColor(FogEndColorId, FogEndColor);
        material.SetFloat(FogStartDistanceId, FogStartDistance);
        material.SetFloat(FogEndDistanceId, FogEndDistance);
        material.SetFloat(FogLerpFactorId, FogLerpFactor);
        material.SetFloat(FogSampleDistanceId, FogSampleDistance);
        material.SetFloat(FogSampleDistanceFactorId, FogSampleDistanceFactor);
        Graphics.Blit(source, destination, material);
    }

    protected override void OnDestroy() => ImageEffectSteps.Release(ref Material, ref _ownsMaterial);
}
