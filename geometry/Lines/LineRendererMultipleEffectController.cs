using System.Numerics;
using Platform;

/// <summary>
/// Keeps one line per list of transforms, made from a template under this object, and moves each line's
/// points onto its transforms after every frame while updating is on.
/// </summary>
public class LineRendererMultipleEffectController : Behaviour
{
    /// <summary>The transforms one line runs through, in order.</summary>
    [Serializable]
    public class Data
    {
        public List<Transform> TransformList = new();
    }

    [ContentField] internal SceneObject? _lineRendererTemplate;
    [ContentField] internal Vector3 _offsetForAllPoints;
    [ContentField] internal List<Data> _dataList = new();
    [ContentField] internal List<LineRenderer?> _lineRendererList = new();
    [ContentField] internal bool _canUpdate;
    [ContentField] internal bool _alwaysDrawGizmos = true;
    [ContentField] internal Color _gizmosColor = Color.Red;

    private bool _reportedNoTemplate;

    public void SetCanUpdate(bool canUpdate) => _canUpdate = canUpdate;

    protected override void LateUpdate()
    {
        if (!_canUpdate) return;
        // Lines are made only for the entries that have none yet, so a list that differs in length is made
        // good once rather than growing by a whole batch every frame.
        if (_lineRendererList.Count < _dataList.Count) MakeMissingLines();

        int lines = Math.Min(_lineRendererList.Count, _dataList.Count);
        for (int i = 0; i < lines; i++)
        {
            var line = _lineRendererList[i];
            if (!EngineObject.Alive(line)) continue;
            var transforms = _dataList[i].TransformList;
            if (line!.PositionCount != transforms.Count) line.PositionCount = transforms.Count;
            for (int j = 0; j < transforms.Count; j++)
                if (EngineObject.Alive(transforms[j])) line.SetPosition(j, transforms[j].Position + _offsetForAllPoints);
        }
    }

    private void MakeMissingLines()
    {
        if (!EngineObject.Alive(_lineRendererTemplate))
        {
            if (!_reportedNoTemplate) Log.Error("LineRendererMultipleEffectController - no line template: no lines made", this);
            _reportedNoTemplate = true;
            return;
        }
        while (_lineRendererList.Count < _dataList.Count)
        {
            var instance = EngineObject.Instantiate(_lineRendererTemplate!, Vector3.Zero, Quaternion.Identity, Transform);
            _lineRendererList.Add(instance.GetComponentInChildren<LineRenderer>(true));
        }
    }

    protected override void OnDrawGizmos()
    {
        if (_alwaysDrawGizmos) DrawLinks();
    }

    protected override void OnDrawGizmosSelected()
    {
        if (!_alwaysDrawGizmos) DrawLinks();
    }

    private void DrawLinks()
    {
        Gizmos.Color = _gizmosColor;
        for (int i = 0; i < _dataList.Count; i++)
        {
            var transforms = _dataList[i].TransformList;
            if (transforms.Count < 2 || HasMissing(transforms)) continue;
            for (int j = 1; j < transforms.Count; j++) Gizmos.DrawLine(transforms[j - 1].Position, transforms[j].Position);
        }
    }

    private static bool HasMissing(List<Transform> transforms)
    {
        for (int j = 0; j < transforms.Count; j++)
            if (!EngineObject.Alive(transforms[j])) return true;
        return false;
    }
}
