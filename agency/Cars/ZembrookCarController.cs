using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// Traffic on a street behind the scene: while enabled it sends a car from the street's start to its end every
/// so often (several can be on the way at once), each removed a moment after it arrives.
/// </summary>
public class ZembrookCarController : Behaviour
{
    internal const string LoopRoutine = "LoopCRT";
    internal const string TravelRoutine = "TravelCRT";

    [ContentField] internal Transform? _startTransform;
    [ContentField] internal Transform? _endTransform;
    [ContentField] internal float _travelTime = 2f;
    [ContentField] internal float _travelNormalizedTimeForEvent = 0.5f;
    [ContentField] internal float _delayAfterTravelToDisable = 2f;
    [ContentField] internal SceneObject? _carTemplate;
    [ContentField] internal Vector2 _delayBetweenCarsRange = new(1f, 1.5f);
    [ContentField] internal bool _startTravelOnEnable = true;
    internal List<SceneObject> _carInstanceList = new();
    public EngineEventVector3 OnNormalizedTravelTimeReached = new();
    public EngineEvent OnTravelEnd = new();

    /// <summary>The cars on the street.</summary>
    public IReadOnlyList<SceneObject> CarInstanceList => _carInstanceList;

    protected override void OnEnable()
    {
        if (_startTravelOnEnable) StartTravel();
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        for (int i = 0; i < _carInstanceList.Count; i++)
            if (Alive(_carInstanceList[i])) Destroy(_carInstanceList[i]);
        _carInstanceList.Clear();
    }

    /// <summary>Starts the traffic (again: a running loop is replaced, the cars on the way drive on).</summary>
    public void StartTravel()
    {
        if (!Alive(_carTemplate) || !Alive(_startTransform) || !Alive(_endTransform))
        {
            Log.Error("ZembrookCarController - the car template or a street end is missing on \"" + SceneObject.Name + "\"; no traffic", this);
            return;
        }
        StopCoroutine(LoopRoutine);
        StartCoroutine(LoopRoutine, LoopCRT());
    }

    private IEnumerator LoopCRT()
    {
        while (true)
        {
            StartCoroutine(TravelRoutine, TravelCRT());
            yield return new WaitForSeconds(_delayBetweenCarsRange.Random());
        }
    }

    private IEnumerator TravelCRT()
    {
        if (!Alive(_carTemplate) || !Alive(_startTransform) || !Alive(_endTransform)) yield break;
        // The ends are read as the car sets off: moving them later does not move cars on the way.
        var start = _startTransform!.Position;
        var end = _endTransform!.Position;
        var car = Instantiate(_carTemplate!, start, _startTransform.Rotation);
        _carInstanceList.Add(car);
        bool raised = false;
        for (float t = 0f; t < _travelTime; t += Time.DeltaTime)
        {
            if (!Alive(car))
            {
                _carInstanceList.Remove(car);
                yield break;
            }
            float reached = t / _travelTime;
            car.Transform.Position = Vector3.Lerp(start, end, reached);
            if (!raised && reached >= _travelNormalizedTimeForEvent)
            {
                raised = true;
                OnNormalizedTravelTimeReached.Invoke(car.Transform.Position);
            }
            yield return null;
        }
        if (!Alive(car))
        {
            _carInstanceList.Remove(car);
            yield break;
        }
        car.Transform.Position = end;
        if (!raised && _travelNormalizedTimeForEvent <= 1f) OnNormalizedTravelTimeReached.Invoke(end);
        yield return new WaitForSeconds(_delayAfterTravelToDisable);
        if (Alive(car))
        {
            car.SetActive(false);
            Destroy(car);
        }
        _carInstanceList.Remove(car);
        OnTravelEnd.Invoke();
    }
}
