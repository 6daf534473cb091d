using Platform;

/// <summary>
/// Copies one transform's rotation (and, when asked, its position) to another after every frame's
/// updates, so it wins over animation; local values or world values. Other components point
/// <see cref="Source"/> where they need and switch it on and off at any time.
/// </summary>
public class LateUpdateSyncTransformRotateController : Behaviour
{
    public Transform? Source;
    public Transform? Target;
    public bool UpdateRotation = true;
    public bool UpdatePosition;
    public bool IsLocal = true;

    protected override void LateUpdate()
    {
        if (!EngineObject.Alive(Source) || !EngineObject.Alive(Target)) return;
        var source = Source!;
        var target = Target!;
        if (UpdateRotation)
        {
            if (IsLocal) target.LocalRotation = source.LocalRotation;
            else target.Rotation = source.Rotation;
        }
        if (UpdatePosition)
        {
            if (IsLocal) target.LocalPosition = source.LocalPosition;
            else target.Position = source.Position;
        }
    }
}
