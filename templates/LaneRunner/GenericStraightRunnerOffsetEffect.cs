using Platform;

/// <summary>Shifts a runner piece sideways by its lane: pieces left of the middle move left, the others (the
/// middle lane too) move right.</summary>
public class GenericStraightRunnerOffsetEffect : Behaviour, IStraightRunnerObjectSetupable
{
    [ContentField] internal Transform? _transform;
    [ContentField] internal float _offset = 0.2f;

    public void Setup(float x, int laneIndex, int laneCount)
    {
        if (!Alive(_transform))
        {
            Log.Error("GenericStraightRunnerOffsetEffect - no transform set: the piece is not shifted", this);
            return;
        }
        var shift = _transform!.Right * _offset;
        _transform.LocalPosition += x < 0f ? -shift : shift;
    }
}
