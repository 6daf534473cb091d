using System.Numerics;
using Platform;

/// <summary>Keeps the runner's track beyond the finish line filled: ahead of the followed object it places one
/// object at a time in a random lane, up to <see cref="_forwardOffset"/> ahead, and removes those left behind.
/// It takes its start from the finish line each time it is enabled.</summary>
public class GenericStraightRunnerInfiniteLaneObjectGenerationController : Behaviour
{
    [ContentField] internal Transform? _myTransform;
    [ContentField] internal Transform? _sourceTransform;
    [ContentField] internal float _forwardOffset = 50f;
    [ContentField] internal float _offsetFromFinishLinePositionToFirstObject = 5f;
    [ContentField] internal float _offsetBetweenObjects = 5f;
    [ContentField] internal int _laneCount = 3;
    [ContentField] internal float _laneSpacing = 2f;
    [ContentField] internal SceneObject? _objectTemplate;
    [ContentField] internal float _objectTemplateLength = 5f;
    [ContentField] internal float _despawnInstancesZOffset = -10f;
    [ContentField] internal float _lastPickupZPosition = 100f;
    internal readonly List<Transform> _instanceList = new();

    protected override void OnEnable()
    {
        var level = FindObjectOfType<GenericStraightRunnerLevelController>();
        if (level == null || !Alive(level.FinishLineTransform))
        {
            Log.Error("GenericStraightRunnerInfiniteLaneObjectGenerationController - no runner level with a finish line in the scene: the endless lane starts at " +
                      _lastPickupZPosition.ToString(System.Globalization.CultureInfo.InvariantCulture), this);
            return;
        }
        _lastPickupZPosition = level.FinishLineTransform!.Position.Z + _offsetFromFinishLinePositionToFirstObject;
    }

    protected override void Update()
    {
        if (!Alive(_sourceTransform)) return;
        float s = _sourceTransform!.Position.Z;
        if (!(_lastPickupZPosition < s + _forwardOffset)) return;
        if (_objectTemplate == null || !(_objectTemplateLength + _offsetBetweenObjects > 0f))
        {
            // Without a template, or with a step that does not advance, the placement below could never end.
            Log.Error("GenericStraightRunnerInfiniteLaneObjectGenerationController - no object template, or a step of " +
                      (_objectTemplateLength + _offsetBetweenObjects).ToString(System.Globalization.CultureInfo.InvariantCulture) +
                      " that does not advance: the endless lane is switched off", this);
            Enabled = false;
            return;
        }

        for (int i = _instanceList.Count - 1; i >= 0; i--)
        {
            var placed = _instanceList[i];
            if (!Alive(placed))
            {
                _instanceList.RemoveAt(i);
                continue;
            }
            if (placed.Position.Z < s + _despawnInstancesZOffset)
            {
                Destroy(placed.SceneObject);
                _instanceList.RemoveAt(i);
            }
        }

        do
        {
            int lane = Rng.Range(0, _laneCount);
            var position = new Vector3(_laneSpacing * (lane - (_laneCount - 1) * 0.5f), 0f, _lastPickupZPosition + _offsetBetweenObjects);
            _instanceList.Add(Instantiate(_objectTemplate, position, Quaternion.Identity, Alive(_myTransform) ? _myTransform : null).Transform);
            _lastPickupZPosition += _objectTemplateLength + _offsetBetweenObjects;
        }
        while (_lastPickupZPosition < s + _forwardOffset);
    }
}
