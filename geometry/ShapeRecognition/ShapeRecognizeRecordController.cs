using Platform;

/// <summary>
/// The place of the template-recording tooling in a scene. Recording templates from a drawn bitmap is not
/// part of the running game: <see cref="Record"/> does nothing, and the R key is read every frame and left
/// unanswered.
/// </summary>
public class ShapeRecognizeRecordController : Behaviour
{
    public ShapeRecognizeTextureController? TextureController;
    /// <summary>The project folder where the recording tooling keeps templates; the game never writes there.</summary>
    public string EditorDefaultSavePath = "";

    protected override void Update() => _ = Input.GetKeyDown(KeyCode.R);

    public void Record()
    {
    }
}
