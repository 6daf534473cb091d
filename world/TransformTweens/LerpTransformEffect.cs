using Platform;

/// <summary>Places a transform between two reference transforms by a factor: a straight blend of their positions
/// and a spherical blend of their rotations, each switched on separately and read in world or local space.</summary>
public class LerpTransformEffect : Behaviour
{
    /// <summary>The transform placed; callers may replace it at any time.</summary>
    public Transform? TargetTransform;
    public Transform? StartTransform;
    public Transform? EndTransform;
    public bool LerpPosition = true;
    public bool IsPositionLocal;
    public bool LerpRotation;
    public bool IsRotationLocal;

    private bool _reportedMissing;

    /// <summary>Blends at <paramref name="factor"/>, clamped to 0..1: 1 or more puts the target exactly on the end.</summary>
    public void Lerp(float factor)
    {
        if (!EngineObject.Alive(TargetTransform) || !EngineObject.Alive(StartTransform) || !EngineObject.Alive(EndTransform))
        {
            if (!_reportedMissing)
            {
                _reportedMissing = true;
                Log.Error("LerpTransformEffect - the target, start or end transform is missing on \"" + SceneObject.Name + "\": nothing is blended", this);
            }
            return;
        }
        var target = TargetTransform!;
        var a = StartTransform!;
        var b = EndTransform!;
        if (LerpPosition)
        {
            if (IsPositionLocal) target.LocalPosition = TransformBlend.Lerp(a.LocalPosition, b.LocalPosition, factor);
            else target.Position = TransformBlend.Lerp(a.Position, b.Position, factor);
        }
        if (LerpRotation)
        {
            if (IsRotationLocal) target.LocalRotation = TransformBlend.Slerp(a.LocalRotation, b.LocalRotation, factor);
            else target.Rotation = TransformBlend.Slerp(a.Rotation, b.Rotation, factor);
        }
    }
}
