/*
 * Listens for the controller's texture updates from Start to OnDestroy and points the image at the
 * controller's own texture, which the controller creates and destroys.
 */
using Platform;

/// <summary>Shows the recogniser's bitmap in a UI raw image whenever its texture changes.</summary>
public class ShapeRecognizeTextureView : Behaviour
{
    public RawImage? RawImage;
    public ShapeRecognizeTextureController? TextureController;

    protected override void Start()
    {
        if (Alive(TextureController)) TextureController!.OnTextureUpdated.AddListener(OnTextureUpdated);
    }

    protected override void OnDestroy()
    {
        if (Alive(TextureController)) TextureController!.OnTextureUpdated.RemoveListener(OnTextureUpdated);
    }

    private void OnTextureUpdated()
    {
        // Assigned on every update because the controller replaces its Texture2D when TextureSize
        // changes, so an earlier reference may be destroyed.
        if (Alive(RawImage) && Alive(TextureController)) RawImage!.Texture = TextureController!.Texture;
    }
}
