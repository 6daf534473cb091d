using Platform;

/// <summary>
/// Drains the colour from what the camera it sits on sees ("Hidden/PostProcessGrayscale" unless another shader
/// is set): at saturation 0 the image is grey, at 1 it is as rendered. The saturation is set only through
/// <see cref="SetSaturation"/> (an editor-bound call), which also works before the first frame is drawn.
/// </summary>
public class PostProcessGrayscale : Behaviour, IImageEffect
{
    public const string ShaderName = "Hidden/PostProcessGrayscale";
    private static readonly int SaturationId = Shader.PropertyToID("_Saturation");

    [ContentField] internal Camera? _camera;
    [ContentField] internal Shader? _shader;
    [ContentField] internal Material? _material;
    private bool _ownsMaterial;

    protected override void Reset() => _camera = GetComponent<Camera>();

    /// <summary>Sets "_Saturation" of the effect's material, making the material first when no frame has been
    /// drawn yet, so the value is kept for the first draw.</summary>
    public void SetSaturation(float value)
    {
        if (!EngineObject.Alive(_material))
        {
            var shader = ImageEffectSteps.ResolveShader(ref _shader, ShaderName);
            if (shader == null) return;
            ImageEffectSteps.PrepareMaterial(ref _material, shader, ref _ownsMaterial);
        }
        _material!.SetFloat(SaturationId, value);
    }

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        var shader = ImageEffectSteps.ResolveShader(ref _shader, ShaderName);
        var camera = ImageEffectSteps.ResolveCamera(ref _camera, this);
        if (shader == null || camera == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        var material = ImageEffectSteps.PrepareMaterial(ref _material, shader, ref _ownsMaterial);
        Graphics.Blit(source, destination, material);
    }

    protected override void OnDestroy() => ImageEffectSteps.Release(ref _material, ref _ownsMaterial);
}
