using Platform;

/// <summary>
/// Shows what a camera sees on a material: renders the camera once into a texture of its own (or uses a
/// live render texture) and sets it as a texture property of the material. The camera's own target is
/// left as it was.
/// </summary>
public class TakeScreenshotToMaterialEffect : Behaviour
{
    public Camera? Camera;
    public bool UseScreenshotTexture = true;
    public RenderTexture? LiveStreamingRenderTexture;
    public Material? Material;
    public string TextureName = "_MainTex";
    public Vector2Int RenderTextureResolution = new(1024, 1024);
    internal RenderTexture? _renderTexture;
    public EngineEvent OnPreRenderEvent = new();
    public EngineEvent OnPostRenderEvent = new();

    public void Execute()
    {
        if (!Alive(Camera)) Camera = CameraManager.Instance?.Camera;
        if (Material == null)
        {
            Log.Error("TakeScreenshotToMaterialEffect - no Material on \"" + SceneObject.Name + "\"", this);
            return;
        }
        RenderTexture? texture;
        if (UseScreenshotTexture)
        {
            if (!Alive(Camera))
            {
                Log.Error("TakeScreenshotToMaterialEffect - no camera to render on \"" + SceneObject.Name + "\"", this);
                return;
            }
            _renderTexture ??= new RenderTexture(RenderTextureResolution.X, RenderTextureResolution.Y, 24, RenderTextureFormat.ARGB32)
            {
                Name = "Screenshot " + SceneObject.Name,
                FilterMode = FilterMode.Bilinear,
            };
            OnPreRenderEvent.Invoke();
            var target = Camera!.TargetTexture;
            Camera.TargetTexture = _renderTexture;
            try { Camera.Render(); }
            finally { Camera.TargetTexture = target; }
            texture = _renderTexture;
        }
        else texture = LiveStreamingRenderTexture;
        Material.SetTexture(TextureName, texture);
        OnPostRenderEvent.Invoke();
    }

    protected override void OnDestroy()
    {
        if (_renderTexture == null) return;
        _renderTexture.Release();
        Destroy(_renderTexture);
        _renderTexture = null;
    }
}
