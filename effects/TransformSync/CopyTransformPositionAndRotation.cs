using Platform;

/// <summary>Puts its own object where another transform is, with its rotation, after every frame's updates
/// (a prop that follows a bone after the animation has moved it).</summary>
public class CopyTransformPositionAndRotation : Behaviour
{
    [ContentField] internal Transform? _transform;

    protected override void LateUpdate()
    {
        if (!EngineObject.Alive(_transform)) return;
        Transform.SetPositionAndRotation(_transform!.Position, _transform.Rotation);
    }
}
