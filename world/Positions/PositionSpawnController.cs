using System.Numerics;
using Platform;

/// <summary>Makes a number of copies of a template at the slots of a position source, under a parent, and
/// removes every child of that parent again.</summary>
public class PositionSpawnController : Behaviour
{
    [ContentField] internal Transform? _transform;
    [ContentField] internal SceneObject? _template;
    [ContentField] internal PositionController? _positionController;
    [ContentField] internal int _spawnCount = 10;
    [ContentField] internal bool _spawnOnEnable = true;

    protected override void OnEnable()
    {
        if (_spawnOnEnable) Spawn();
    }

    /// <summary>One copy per slot from 0 to the count - 1, at the slot's world position with no rotation.</summary>
    public void Spawn()
    {
        if (Platform.Application.IsQuitting) return;
        if (!Alive(_template))
        {
            Log.Error("PositionSpawnController - the template is not set: nothing is spawned", this);
            return;
        }
        if (!Alive(_positionController))
        {
            Log.Error("PositionSpawnController - the position controller is not set: nothing is spawned", this);
            return;
        }
        var parent = Alive(_transform) ? _transform : null;
        for (int i = 0; i < _spawnCount; i++)
            Instantiate(_template!, _positionController!.GetPositionForIndex(i), Quaternion.Identity, parent);
    }

    /// <summary>Destroys every child of the parent, spawned or not, from the last to the first.</summary>
    public void Despawn()
    {
        if (Platform.Application.IsQuitting || !Alive(_transform)) return;
        for (int i = _transform!.ChildCount - 1; i >= 0; i--) Destroy(_transform.GetChild(i).SceneObject);
    }
}
