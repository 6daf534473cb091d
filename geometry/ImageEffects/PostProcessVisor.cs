using Platform;

/// <summary>
/// A visor over what the camera it sits on sees ("Hidden/PostProcessVisor" unless another shader is set). With
/// <see cref="_copyOriginalToRenderTexture"/> on, the frame as rendered is first copied into
/// <see cref="_copyOriginalRenderTexture"/>, so content can still show it without the visor.
/// </summary>
public class PostProcessVisor : Behaviour, IImageEffect
{
    public const string ShaderName = "Hidden/PostProcessVisor";

    [ContentField] internal Camera? _camera;
    [ContentField] internal Shader? _shader;
    public Material? Material;
    private bool _ownsMaterial;

    [ContentField] internal bool _copyOriginalToRenderTexture;
    [ContentField] internal RenderTexture? _copyOriginalRenderTexture;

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
        if (_copyOriginalToRenderTexture && EngineObject.Alive(_copyOriginalRenderTexture)) Graphics.Blit(source, _copyOriginalRenderTexture);
        ImageEffectSteps.FeedDepth(material, camera);
        Graphics.Blit(source, destination, material);
    }

    protected override void OnDestroy() => ImageEffectSteps.Release(ref Material, ref _ownsMaterial);
}
