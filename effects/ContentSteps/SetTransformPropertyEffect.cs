using Platform;

/// <summary>A step that copies a source transform's position, rotation and scale (each by its own switch)
/// onto the transform registered under a transform ID, then completes. Scale is always local.</summary>
public class SetTransformPropertyEffect : SequenceEffectBase
{
    [ContentField] internal string _transformId = "";
    [ContentField] internal Transform? _sourceTransform;
    [ContentField] internal bool _isLocal;
    [ContentField] internal bool _applyPosition = true;
    [ContentField] internal bool _applyRotation;
    [ContentField] internal bool _applyScale;

    protected override void CustomExecute()
    {
        var target = TransformIDMainController.Instance?.GetTransformID(_transformId)?.Transform;
        if (target != null && !Alive(_sourceTransform))
        {
            Log.Error("SetTransformPropertyEffect - no source transform on step \"" + SceneObject.Name + "\" (ID \"" + ID
                + "\"); \"" + _transformId + "\" is left as it is", this);
            target = null;
        }
        if (target != null)
        {
            var source = _sourceTransform!;
            if (_isLocal)
            {
                if (_applyPosition) target.LocalPosition = source.LocalPosition;
                if (_applyRotation) target.LocalRotation = source.LocalRotation;
            }
            else
            {
                if (_applyPosition) target.Position = source.Position;
                if (_applyRotation) target.Rotation = source.Rotation;
            }
            if (_applyScale) target.LocalScale = source.LocalScale;
        }
        OnExecuted.Invoke(this);
    }
}
