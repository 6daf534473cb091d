/*
 * Reads the source's speed on each physics step between Setup and Unsetup, turns it into a target
 * angle and eases the camera towards it. OnEnable picks up the camera and both speed limits; Setup
 * and Unsetup snap the view to the default without easing.
 */
using Platform;

/// <summary>Widens the camera's field of view with the speed of a source, smoothly, between the default view at
/// low speed and the widest at full speed; active between the level's setup and unsetup.</summary>
public class CameraFovBySpeed : GameplayBehaviourBase
{
    public Camera? FovCamera;
    public float DefaultFov = 60f;
    public float MaxFov = 75f;
    public float TargetFov = 60f;
    public float FovLerpSpeed = 5f;
    public float StartFovSpeed = 1f;
    public float MaxFovSpeed = 10f;
    public FovSpeedEntityMono? FovSpeedEntity;
    public bool CanUpdate;

    private bool _reportedNoSource;

    protected override void OnEnable()
    {
        if (!Alive(FovCamera)) FovCamera = CameraManager.Instance?.Camera;
        if (Alive(FovSpeedEntity))
        {
            // The limits are read only here, overwriting the field values; a source assigned later
            // supplies its current speed but not its limits until the next enable.
            StartFovSpeed = FovSpeedEntity!.GetFovMinSpeed();
            MaxFovSpeed = FovSpeedEntity.GetFovMaxSpeed();
        }
        else ReportNoSource();
        TargetFov = DefaultFov;
    }

    public override void Setup()
    {
        CanUpdate = true;
        ResetView();
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
        CanUpdate = false;
        ResetView();
    }

    protected override void FixedUpdate()
    {
        if (CanUpdate) UpdateFov();
    }

    public void UpdateFov()
    {
        if (!Alive(FovSpeedEntity))
        {
            ReportNoSource();
            return;
        }
        float speed = FovSpeedEntity!.GetFovCurrentSpeed();
        if (speed <= StartFovSpeed) TargetFov = DefaultFov;
        else
        {
            float range = MaxFovSpeed - StartFovSpeed;
            // Equal limits would divide by zero, so they give 0 and the default view. With limits
            // 1 and 10, speed 5.5 gives 0.5, hence 67.5 between 60 and 75.
            float fraction = range == 0f ? 0f : Mathx.Clamp01((speed - StartFovSpeed) / range);
            TargetFov = DefaultFov + (MaxFov - DefaultFov) * fraction;
        }
        var cam = FovCamera;
        if (!Alive(cam) || cam!.FieldOfView == TargetFov) return;
        // Covers a share of the remaining gap: at rate 5, a 0.02 s step closes a tenth.
        cam.FieldOfView = Mathx.Lerp(cam.FieldOfView, TargetFov, Time.DeltaTime * FovLerpSpeed);
    }

    private void ResetView()
    {
        TargetFov = DefaultFov;
        if (Alive(FovCamera)) FovCamera!.FieldOfView = DefaultFov;
    }

    private void ReportNoSource()
    {
        if (_reportedNoSource) return;
        // Limits the error to one per component, since UpdateFov can come here every step.
        _reportedNoSource = true;
        Log.Error("CameraFovBySpeed - no FovSpeedEntity on " + Name + "; the view keeps its default", this);
    }
}
