/*
 * Runs the tapping play with two coroutines that start together in CustomSetup: one spawns objects
 * at a steady rate, the other reads the pointer each frame and taps what lies under it. The
 * instance list holds the spawned objects; an object leaves it through its own OnBeforeDestroy
 * event, whether tapped or expired. Counting happens only in TapUnderPointer, which updates the
 * count, then the score, and calls Win at the goal. CustomStop ends both coroutines, and
 * CustomUnsetup destroys the objects still listed.
 */
using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// The tapping minigame: objects appear at random points of a box and drift away; every tap on one counts until
/// the goal is reached, which wins. The score is the share of the goal reached, so a single tap already answers
/// the client's requirement.
/// </summary>
public class ZembrookMinigameCustomTappingController : ZembrookMinigameCustomControllerBase
{
    internal const string SpawnRoutine = "SpawnCRT";
    internal const string RaycastRoutine = "RaycastCRT";

    [ContentField] internal SceneObject? _template;
    [ContentField] internal bool _useTemplateList;
    [ContentField] internal List<SceneObject> _templateList = new();
    [ContentField] internal Transform? _sourceTransformMin;
    [ContentField] internal Transform? _sourceTransformMax;
    [ContentField] internal int _goalCount = 10;
    [ContentField] internal float _objectSpawnCountPerSecond = 2f;
    [ContentField] internal bool _useRandomZRotation = true;
    [ContentField] internal LayerMask _objectLayerMask = Physics.AllLayers;
    [ContentField] internal bool _destroyAllItemsOnWin = true;
    /// <summary>
    /// When set, a held button taps in every frame, so the player can sweep across objects;
    /// otherwise each press taps once.
    /// </summary>
    [ContentField] internal bool _useContinuousInputPressed;
    [ContentField] internal Transform? _optionalInputTrackingTransform;
    [ContentField] internal float _optionalTargetZPosition;
    internal int _currentCount;
    internal List<SceneObject> _instanceList = new();
    /// <summary>The first counted tap.</summary>
    public readonly SafeEvent OnFirstTap = new();
    /// <summary>The new count after every counted tap and at setup.</summary>
    public readonly SafeEvent<int> OnCurrentCountChanged = new();

    private readonly List<RaycastHit> _hits = new();
    private Action<SceneObject>? _onBeforeDestroy;
    private int _spawnNumber;

    public int GoalCount => _goalCount;
    public int CurrentCount => _currentCount;
    /// <summary>The objects on screen.</summary>
    public IReadOnlyList<SceneObject> InstanceList => _instanceList;

    /// <summary>
    /// This class sets Score itself: 0 at setup, then the share of the goal after each counted tap.
    /// </summary>
    protected override bool WritesOwnScore => true;

    public override void CustomStop()
    {
        // Only spawning and tapping end here. Objects already spawned keep drifting until they
        // expire or are destroyed.
        StopCoroutine(SpawnRoutine);
        StopCoroutine(RaycastRoutine);
    }

    public override void CustomSetup()
    {
        Score = 0f;
        _currentCount = 0;
        OnCurrentCountChanged.Invoke(0);
        base.CustomSetup();
        // Checked before the coroutines start, because Spawn divides by the template list's length
        // and the score divides by the goal count; both must be at least 1.
        string? fault = ContentFault();
        if (fault != null)
        {
            LoseForContentFault("ZembrookMinigameCustomTappingController - " + fault + " on \"" + SceneObject.Name
                + "\"; nothing can be tapped and the minigame is lost");
            return;
        }
        _spawnNumber = 0;
        StartCoroutine(SpawnRoutine, SpawnCRT());
        StartCoroutine(RaycastRoutine, RaycastCRT());
    }

    public override void CustomUnsetup()
    {
        // Destroys the objects directly instead of tapping them, so neither OnTapped nor
        // OnBeforeDestroy is raised and the list does not shrink during the walk.
        for (int i = 0; i < _instanceList.Count; i++)
            if (Alive(_instanceList[i])) Destroy(_instanceList[i]);
        _instanceList.Clear();
        base.CustomUnsetup();
    }

    /// <summary>Wins, then (with <see cref="_destroyAllItemsOnWin"/>) taps away the objects left, which count nothing.</summary>
    public override void Win()
    {
        base.Win();
        if (!_destroyAllItemsOnWin) return;
        // Tap raises OnBeforeDestroy, which removes the object from this list, so the walk goes
        // backwards. The bounds check covers listeners that remove more than one entry. Objects
        // without the tappable component are destroyed directly.
        for (int i = _instanceList.Count - 1; i >= 0; i--)
        {
            if (i >= _instanceList.Count) continue;
            var o = _instanceList[i];
            var tappable = Alive(o) ? o.GetComponent<ZembrookMinigameCustomTappingObjectController>() : null;
            if (tappable != null && tappable.CanBeTapped) tappable.Tap();
            else if (Alive(o)) Destroy(o);
        }
        _instanceList.Clear();
    }

    /// <summary>Forgets an object that is about to go (tapped or expired).</summary>
    public void OnBeforeDestroy(SceneObject go) => _instanceList.Remove(go);

    private string? ContentFault()
    {
        if (_goalCount < 1) return "the goal count " + _goalCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is below 1";
        if (!Alive(_sourceTransformMin) || !Alive(_sourceTransformMax)) return "a corner of the spawn box is missing";
        // Only the source in use is checked: a missing single template does not matter while the
        // list is used, and the reverse.
        if (_useTemplateList)
        {
            if (_templateList.Count == 0) return "the template list is empty";
            for (int i = 0; i < _templateList.Count; i++)
                if (!Alive(_templateList[i])) return "a template of the list is missing";
        }
        else if (!Alive(_template))
        {
            return "the template is missing";
        }
        return null;
    }

    private IEnumerator SpawnCRT()
    {
        float accumulator = 0f;
        while (true)
        {
            // Gathers the objects owed. At 2 per second and frames of 0.02 seconds the first frame
            // reaches 0.04, spawns and drops to -0.96, so the next object comes about half a
            // second later. At most one spawns per frame, any excess carries over, and a rate of 0
            // spawns nothing.
            accumulator += Time.DeltaTime * _objectSpawnCountPerSecond;
            if (accumulator > 0f)
            {
                accumulator -= 1f;
                Spawn();
            }
            yield return null;
        }
    }

    private void Spawn()
    {
        _spawnNumber++;
        // The number is raised before use, so a list of three is taken in the order 1, 2, 0, 1;
        // setup resets it, and each play repeats that order.
        var template = _useTemplateList ? _templateList[_spawnNumber % _templateList.Count] : _template;
        if (!Alive(template) || !Alive(_sourceTransformMin) || !Alive(_sourceTransformMax)) return;
        var min = _sourceTransformMin!.Position;
        var max = _sourceTransformMax!.Position;
        // Each axis is drawn on its own between the two corners. The corners may be swapped, since
        // a negative difference still lands between them.
        var position = min + new Vector3(Rng.Value * (max.X - min.X), Rng.Value * (max.Y - min.Y), Rng.Value * (max.Z - min.Z));
        var rotation = _useRandomZRotation ? Rotations.Euler(0f, 0f, Rng.Range(0f, 360f)) : Quaternion.Identity;
        var instance = Instantiate(template!, position, rotation, Transform);
        _instanceList.Add(instance);
        var tappable = instance.GetComponent<ZembrookMinigameCustomTappingObjectController>();
        if (tappable == null)
        {
            Log.Error("ZembrookMinigameCustomTappingController - \"" + template!.Name + "\" has no ZembrookMinigameCustomTappingObjectController; it cannot be tapped", this);
            return;
        }
        // One delegate is kept and shared by all spawned objects instead of a new one for each.
        _onBeforeDestroy ??= OnBeforeDestroy;
        tappable.OnBeforeDestroy.AddListener(_onBeforeDestroy);
    }

    private IEnumerator RaycastCRT()
    {
        var camera = Camera.Main;
        while (true)
        {
            bool test = _useContinuousInputPressed ? Input.GetMouseButton(0) : Input.GetMouseButtonDown(0);
            if (test) TapUnderPointer(camera);
            yield return null;
        }
    }

    private void TapUnderPointer(Camera? camera)
    {
        if (camera == null || !camera.IsAlive) return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        if (_useContinuousInputPressed && Alive(_optionalInputTrackingTransform) && MathF.Abs(ray.Direction.Z) > 1e-6f)
        {
            // Distance along the ray to the plane at the target z: from z = -10 to 0 with a
            // direction z of 0.5 it is 20. The check above keeps out rays almost parallel to that
            // plane, where the division would blow up.
            float along = (_optionalTargetZPosition - ray.Origin.Z) / ray.Direction.Z;
            _optionalInputTrackingTransform!.Position = ray.Origin + ray.Direction * along;
        }
        // The objects drift by their transforms: the cast sees where they are in this frame.
        Physics.SyncTransforms();
        Physics.RaycastAll(ray.Origin, ray.Direction, _hits, float.PositiveInfinity, _objectLayerMask);
        // One press can tap several objects lying behind each other. An object with several
        // colliders counts once, because CanBeTapped is false after its first tap.
        for (int i = 0; i < _hits.Count; i++)
        {
            var collider = _hits[i].Collider;
            if (collider == null || !collider.IsAlive) continue;
            var tappable = collider.GetComponentInParent<ZembrookMinigameCustomTappingObjectController>();
            if (tappable == null || !tappable.CanBeTapped) continue;
            tappable.Tap();
            // Once play has ended, for example through a win on an earlier hit in this loop, an
            // object still vanishes when tapped but no longer counts.
            if (CurrentState != StateType.Playing) continue;
            _currentCount = Math.Min(_currentCount + 1, _goalCount);
            OnCurrentCountChanged.Invoke(_currentCount);
            if (_currentCount == 1) OnFirstTap.Invoke();
            // The cast avoids integer division: 3 of 10 gives 0.3, not 0. The score is written
            // before Win, so a win finds it at 1.
            Score = _currentCount / (float)_goalCount;
            if (_currentCount >= _goalCount) Win();
        }
        _hits.Clear();
    }
}
