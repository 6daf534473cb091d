using System.Collections;
using System.Numerics;
using Platform;

/// <summary>A keyed pose loop: puts a transform at the local positions and rotations of a list one after
/// another while enabled, each held for a time that can be drawn from a range, starting at a random pose and
/// after a random wait.</summary>
public class PositionRotationFrameAnimationController : Behaviour
{
    internal const string RoutineName = "CRT";

    /// <summary>One pose: a local position and local Euler angles in degrees.</summary>
    [Serializable]
    public class Data
    {
        public Vector3 Position;
        public Vector3 Rotation;
    }

    [ContentField] internal Transform? _transform;
    [ContentField] internal bool _usePosition = true;
    [ContentField] internal bool _useRotation = true;
    [ContentField] internal List<Data> _dataList = new();
    [ContentField] internal float _timePerData = 0.5f;
    [ContentField] internal bool _useTimePerDataRange = true;
    [ContentField] internal Vector2 _timePerDataRange = new(0.5f, 1f);
    [ContentField] internal bool _useRandomInitialWait = true;
    [ContentField] internal bool _useRandomInitialFrame = true;
    [ContentField] internal int _currentFrameIndex;

    public int CurrentFrameIndex => _currentFrameIndex;

    protected override void OnEnable()
    {
        if (_dataList.Count == 0 || !Alive(_transform))
        {
            Log.Error("PositionRotationFrameAnimationController - " + (_dataList.Count == 0 ? "no poses" : "no transform")
                + " on \"" + SceneObject.Name + "\", nothing animated", this);
            return;
        }
        if (_useTimePerDataRange) _timePerData = _timePerDataRange.Random();
        if (_useRandomInitialFrame)
        {
            _currentFrameIndex = Rng.Range(0, _dataList.Count);
            Show();
        }
        StartCoroutine(RoutineName, CRT());
    }

    protected override void OnDisable() => StopCoroutine(RoutineName);

    private IEnumerator CRT()
    {
        if (_useRandomInitialWait) yield return new WaitForSeconds(Rng.Range(0f, 1f) * _timePerData);
        var wait = new WaitForSeconds(_timePerData);
        while (true)
        {
            yield return wait;
            int count = _dataList.Count;
            if (count == 0) yield break;
            _currentFrameIndex = Mathx.PositiveModulo(_currentFrameIndex + 1, count);
            Show();
        }
    }

    private void Show()
    {
        if (!Alive(_transform) || (uint)_currentFrameIndex >= (uint)_dataList.Count) return;
        var data = _dataList[_currentFrameIndex];
        if (data == null) return;
        if (_usePosition) _transform!.LocalPosition = data.Position;
        if (_useRotation) _transform!.LocalEulerAngles = data.Rotation;
    }
}
