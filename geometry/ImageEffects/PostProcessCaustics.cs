using Platform;

/// <summary>
/// A full-screen caustics pass on the camera it sits on (light rippling over what the camera sees). Its shader
/// is content and is never looked up by name: without one the image passes through unchanged. The shader gets
/// "_ViewProjectInverse" to find the world position under each pixel, from the camera's depth.
/// </summary>
public class PostProcessCaustics : Behaviour, IImageEffect
{
    [ContentField] internal Camera? _camera;
    [ContentField] internal Shader? _shader;
    [ContentField] internal Material? _material;
    private bool _ownsMaterial;

    protected override void Reset() => _camera = GetComponent<Camera>();

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        var shader = ImageEffectSteps.ResolveShader(ref _shader, null);
        var camera = ImageEffectSteps.ResolveCamera(ref _camera, this);
        if (shader == null || camera == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        var material = ImageEffectSteps.PrepareMaterial(ref _material, shader, ref _ownsMaterial);
        ImageEffectSteps.FeedDepth(material, camera);
        Graphics.Blit(source, destination, material);
    }

    protected override void OnDestroy() => ImageEffectSteps.Release(ref _material, ref _ownsMaterial);
}
