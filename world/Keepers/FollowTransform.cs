using Platform;

/// <summary>Puts a transform at another one's world position and rotation after every frame; the source can be
/// the camera service's camera.</summary>
public class FollowTransform : Behaviour
{
    public Transform? SourceTransform;
    public Transform? TargetTransform;
    /// <summary>When no source is set, follow the camera service's camera transform.</summary>
    public bool UseMainCamAsSource;

    protected override void Awake()
    {
        if (UseMainCamAsSource && !Alive(SourceTransform)) SourceTransform = CameraManager.Instance?.CameraTransform;
    }

    protected override void LateUpdate() => Follow();

    /// <summary>The after-frame step: the target takes the source's world position and rotation.</summary>
    public void Follow()
    {
        if (!Alive(SourceTransform) || !Alive(TargetTransform)) return;
        SourceTransform!.GetPositionAndRotation(out var position, out var rotation);
        TargetTransform!.SetPositionAndRotation(position, rotation);
    }
}
