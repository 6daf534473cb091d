using Platform;

/// <summary>Settings of the gradient-to-texture utility, a data asset loaded from the resource
/// "TextureCreationSettings".</summary>
public sealed class TextureCreationSettings : DataAsset
{
    public const string ResourceName = "TextureCreationSettings";

    private static TextureCreationSettings? _instance;

    static TextureCreationSettings() => Runtime.RegisterStaticReset(() => _instance = null);

    public int GradientToTextureWidth = 1;
    public int GradientToTextureHeight = 512;

    /// <summary>A project folder for saved textures; the game does not read it.</summary>
    public string EditDefaultTextureSavePath = "Assets/Tarvel/QorFramework/Textures";

    /// <summary>The settings resource, loaded on first use.</summary>
    public static TextureCreationSettings? Instance
    {
        get
        {
            if (EngineObject.Alive(_instance)) return _instance;
            _instance = Resources.Load<TextureCreationSettings>(ResourceName);
            if (_instance == null) Log.Error("TextureCreationSettings - no resource \"" + ResourceName + "\"");
            return _instance;
        }
    }

    /// <summary>A texture of the gradient, <see cref="GradientToTextureWidth"/> by
    /// <see cref="GradientToTextureHeight"/>, clamped, without mip chain.</summary>
    public Texture2D GenerateTextureFromGradient(Gradient gradient) =>
        TextureUtilityQor.GenerateTextureFromGradient(gradient, GradientToTextureWidth, GradientToTextureHeight, TextureWrapMode.Clamp, false);
}
