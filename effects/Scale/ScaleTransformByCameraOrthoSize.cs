using Platform;

/// <summary>Scales an object once, before its first frame, by how far the gameplay camera's orthographic size
/// is from the size its scale was made for (a backdrop that fills the view on every screen).</summary>
public class ScaleTransformByCameraOrthoSize : Behaviour
{
    public Transform? TransformToScale;
    public float ReferenceOrthoSizeForDefaultScale = 20f;

    protected override void Start()
    {
        var camera = CameraManager.Instance?.Camera;
        if (!Alive(TransformToScale) || !Alive(camera))
        {
            Log.Error("ScaleTransformByCameraOrthoSize - no " + (Alive(TransformToScale) ? "camera" : "TransformToScale")
                + " for \"" + SceneObject.Name + "\", nothing scaled", this);
            return;
        }
        if (ReferenceOrthoSizeForDefaultScale == 0f)
        {
            Log.Error("ScaleTransformByCameraOrthoSize - ReferenceOrthoSizeForDefaultScale is 0 on \"" + SceneObject.Name
                + "\"; the scale is left as it is", this);
            return;
        }
        TransformToScale!.LocalScale *= camera!.OrthographicSize / ReferenceOrthoSizeForDefaultScale;
    }
}
