using Platform;

/// <summary>Places an interface element over a world object: the element's position becomes the object's screen
/// point through the camera service's camera, in the step its mode chooses.</summary>
public class TransformFollowInScreenSpace : Behaviour
{
    public enum FollowMode
    {
        EveryFrame = 0,
        AfterFrame = 1,
        PhysicsStep = 2,
    }

    public Transform? TransformToFollow;
    public RectTransform? TransformScreenSpace;
    public FollowMode CurrentFollowMode = FollowMode.EveryFrame;

    private bool _reportedNoCamera;

    protected override void Update()
    {
        if (CurrentFollowMode == FollowMode.EveryFrame) Apply();
    }

    protected override void LateUpdate()
    {
        if (CurrentFollowMode == FollowMode.AfterFrame) Apply();
    }

    protected override void FixedUpdate()
    {
        if (CurrentFollowMode == FollowMode.PhysicsStep) Apply();
    }

    /// <summary>Writes the screen point (pixels, with the camera depth as z) into the element's world position.</summary>
    public void Apply()
    {
        if (!Alive(TransformToFollow) || !Alive(TransformScreenSpace)) return;
        var camera = CameraManager.Instance?.Camera;
        if (!Alive(camera))
        {
            if (!_reportedNoCamera)
            {
                _reportedNoCamera = true;
                Log.Error("TransformFollowInScreenSpace - no camera service with a camera: the element is not placed", this);
            }
            return;
        }
        TransformScreenSpace!.Position = camera!.WorldToScreenPoint(TransformToFollow!.Position);
    }
}
