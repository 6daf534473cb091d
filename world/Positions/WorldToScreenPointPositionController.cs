using Platform;

/// <summary>Puts a transform at another one's screen point (pixels, with the depth in z), in the step its update
/// type chooses; the camera is the camera service's when none is set.</summary>
public class WorldToScreenPointPositionController : Behaviour
{
    public enum UpdateType
    {
        Normal = 0,
        Late = 1,
        Fixed = 2,
    }

    public Transform? SourceTransform;
    public Transform? TargetTransform;
    public Camera? Camera;
    public UpdateType CurrentUpdateType = UpdateType.Normal;

    private bool _reportedNoCamera;

    protected override void Update()
    {
        if (CurrentUpdateType == UpdateType.Normal) Place();
    }

    protected override void LateUpdate()
    {
        if (CurrentUpdateType == UpdateType.Late) Place();
    }

    protected override void FixedUpdate()
    {
        if (CurrentUpdateType == UpdateType.Fixed) Place();
    }

    private void Place()
    {
        if (!Alive(Camera)) Camera = CameraManager.Instance?.Camera;
        if (!Alive(SourceTransform) || !Alive(TargetTransform)) return;
        if (!Alive(Camera))
        {
            if (!_reportedNoCamera)
            {
                _reportedNoCamera = true;
                Log.Error("WorldToScreenPointPositionController - no camera set and no camera service with a camera: the target is not placed", this);
            }
            return;
        }
        TargetTransform!.Position = Camera!.WorldToScreenPoint(SourceTransform!.Position);
    }
}
