using System.Numerics;
using Platform;

/// <summary>
/// Shows where a thrown object will fly: keeps a hidden scene "Prediction" with its own physics and invisible
/// copies of the obstacles, throws a clone of the projectile there, steps that scene by hand within one frame and
/// draws the clone's positions into the line renderer of its object. While it is enabled the engine's automatic
/// physics simulation is off and this component steps the main physics scene itself, once per physics step.
/// </summary>
public class PredictionSimulationController : Behaviour
{
    public const string PredictionSceneName = "Prediction";

    // The one simulation stepping the main world; a second one enabled meanwhile stays idle.
    private static PredictionSimulationController? s_active;

    static PredictionSimulationController()
    {
        Runtime.RegisterStaticReset(static () => s_active = null);
    }

    internal Scene? _currentScene;
    internal PhysicsScene? _currentPhysicsScene;
    internal Scene? _predictionScene;
    internal PhysicsScene? _predictionPhysicsScene;
    internal SceneObject? _dummyObject;
    // The object _dummyObject was copied from.
    private SceneObject? _dummySource;
    internal readonly List<SceneObject> _dummyObstacleList = new();
    internal LineRenderer? _lineRenderer;
    public bool SphereCastColorLineRenderer;
    public bool SphereCastHitTriggers = true;
    public float SphereCastRadius = 0.5f;
    public LayerMask HitLayerMask;
    public Color HitColor = new(0f, 1f, 0f, 1f);
    public Color MissColor = new(1f, 1f, 1f, 1f);

    // The obstacle roots given so far: their children are copied whenever the hidden scene is created.
    private readonly List<SceneObject> _obstacleRoots = new(1);
    // An inactive root in the hidden scene: copies are made under it so none of their behaviours runs before
    // they are switched off.
    private SceneObject? _stagingRoot;
    private Quaternion _dummyRotation = Quaternion.Identity;
    private bool _reportedNoLine;
    private readonly List<Behaviour> _behaviourScratch = new(16);

    /// <summary>Whether this component owns the hidden scene and steps the main physics scene.</summary>
    public bool IsSimulating => s_active == this;

    protected override void OnEnable()
    {
        if (s_active != null && s_active.IsAlive && s_active != this)
        {
            Log.Error("PredictionSimulationController - another simulation (" + s_active.Name + ") is enabled; "
                + Name + " stays idle: it neither steps the physics nor predicts", this);
            return;
        }
        s_active = this;
        Physics.AutoSimulation = false;
        _currentScene = SceneManager.GetActiveScene();
        _currentPhysicsScene = _currentScene.GetPhysicsScene();
        _predictionScene = SceneManager.CreateScene(PredictionSceneName);
        _predictionPhysicsScene = PhysicsScene.Create(_predictionScene);
        _lineRenderer = GetComponent<LineRenderer>();
        if (_lineRenderer == null && !_reportedNoLine)
        {
            _reportedNoLine = true;
            Log.Error("PredictionSimulationController - no LineRenderer on " + Name + "; predictions draw nothing", this);
        }
        for (int i = 0; i < _obstacleRoots.Count; i++) CopyChildren(_obstacleRoots[i]);
    }

    protected override void FixedUpdate()
    {
        if (s_active != this || _currentPhysicsScene == null || !_currentPhysicsScene.IsValid()) return;
        if (Physics.AutoSimulation) Physics.AutoSimulation = false;
        _currentPhysicsScene.Simulate(Time.FixedDeltaTime);
    }

    protected override void OnDisable()
    {
        if (s_active != this) return;
        s_active = null;
        Physics.AutoSimulation = true;
        var scene = _predictionScene;
        _predictionScene = null;
        _predictionPhysicsScene = null;
        _currentScene = null;
        _currentPhysicsScene = null;
        _stagingRoot = null;
        _dummyObject = null;
        _dummySource = null;
        // The copies go with the scene.
        _dummyObstacleList.Clear();
        if (scene != null && scene.IsLoaded) SceneManager.UnloadSceneAsync(scene);
    }

    protected override void OnDestroy() => KillAllObstacles();

    /// <summary>Copies the direct children of <paramref name="obstacleRootObject"/> that carry a collider into the
    /// hidden scene, and copies them again each time the hidden scene is created anew.</summary>
    public void CopyAllObstacles(SceneObject? obstacleRootObject)
    {
        if (obstacleRootObject == null || !obstacleRootObject.IsAlive) return;
        if (!_obstacleRoots.Contains(obstacleRootObject)) _obstacleRoots.Add(obstacleRootObject);
        CopyChildren(obstacleRootObject);
    }

    public void KillAllObstacles()
    {
        for (int i = 0; i < _dummyObstacleList.Count; i++)
        {
            var copy = _dummyObstacleList[i];
            if (copy != null && copy.IsAlive) Destroy(copy);
        }
        _dummyObstacleList.Clear();
    }

    private void CopyChildren(SceneObject root)
    {
        if (!root.IsAlive || !HasPredictionScene) return;
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.GetComponent<Collider>() == null) continue;
            var copy = CopyIntoPredictionScene(child.SceneObject, child.Position, child.Rotation);
            if (copy != null) _dummyObstacleList.Add(copy);
        }
    }

    private bool HasPredictionScene => _predictionScene != null && _predictionScene.IsLoaded;

    /// <summary>
    /// Throws a clone of <paramref name="subject"/> from <paramref name="currentPosition"/> with the impulse
    /// <paramref name="force"/> in the hidden scene and draws its next <paramref name="maxIterations"/> physics
    /// steps into the line (maxIterations + 1 points, the first at the launch point).
    /// </summary>
    public void CalculatePrediction(SceneObject? subject, Vector3 currentPosition, Vector3 force, int maxIterations)
    {
        if (_currentPhysicsScene == null || !_currentPhysicsScene.IsValid()
            || _predictionPhysicsScene == null || !_predictionPhysicsScene.IsValid()) return;
        if (maxIterations < 0)
        {
            Log.Error("PredictionSimulationController - maxIterations is "
                + maxIterations.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", below 0: nothing predicted", this);
            return;
        }
        if (subject == null || !subject.IsAlive)
        {
            Log.Error("PredictionSimulationController - no object to predict", this);
            return;
        }
        // The clone is kept between predictions (a held aim predicts every frame); a new subject gets a new clone.
        if (_dummyObject != null && _dummyObject.IsAlive && _dummySource != subject)
        {
            // Out of the hidden world now: it would meet the new clone until the end of the frame.
            _dummyObject.SetActive(false);
            Destroy(_dummyObject);
            _dummyObject = null;
        }
        bool reused = _dummyObject != null && _dummyObject.IsAlive;
        if (!reused)
        {
            _dummyObject = CopyIntoPredictionScene(subject, subject.Transform.Position, subject.Transform.Rotation);
            _dummyRotation = subject.Transform.Rotation;
            _dummySource = subject;
            if (_dummyObject == null) return;
        }
        var body = _dummyObject!.GetComponent<Rigidbody>();
        if (body == null)
        {
            Log.Error("PredictionSimulationController - " + subject.Name + " has no Rigidbody: nothing predicted", this);
            return;
        }

        // Every prediction starts from rest, as a fresh throw. A clone thrown before is put back (which drops its
        // contacts), stilled and woken, so it flies exactly as a new one (and as the real projectile) would.
        body.Position = currentPosition;
        body.Rotation = _dummyRotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        if (reused) body.WakeUp();
        body.AddForce(force, ForceMode.Impulse);

        var line = _lineRenderer;
        if (line != null)
        {
            line.PositionCount = maxIterations + 1;
            line.SetPosition(0, _dummyObject.Transform.Position);
        }
        var tested = _dummyObject.Transform.Position;
        bool hit = false;
        var triggers = SphereCastHitTriggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;
        float step = Time.FixedDeltaTime;
        for (int i = 1; i <= maxIterations; i++)
        {
            _predictionPhysicsScene.Simulate(step);
            var point = _dummyObject.Transform.Position;
            line?.SetPosition(i, point);
            if (SphereCastColorLineRenderer && !hit)
            {
                // A query of the main world: it meets the real level, not the copies.
                var d = point - tested;
                float distance = d.Length();
                if (distance > 1e-6f)
                    hit = _currentPhysicsScene.SphereCast(tested, SphereCastRadius, d / distance, out _, distance, HitLayerMask, triggers);
                tested = point;
            }
        }
        if (SphereCastColorLineRenderer && line != null)
        {
            var c = hit ? HitColor : MissColor;
            line.SetColors(c, c);
        }
    }

    /// <summary>A copy of <paramref name="source"/> as a root of the hidden scene at the given pose, with only its
    /// physics on: its renderers and every other behaviour stay off (they are awoken but never enabled), so it is
    /// never drawn and raises no game reactions.</summary>
    private SceneObject? CopyIntoPredictionScene(SceneObject source, Vector3 position, Quaternion rotation)
    {
        if (!HasPredictionScene) return null;
        if (_stagingRoot == null || !_stagingRoot.IsAlive)
        {
            _stagingRoot = new SceneObject("Prediction Staging");
            if (_stagingRoot.Scene != _predictionScene) SceneManager.MoveObjectToScene(_stagingRoot, _predictionScene!);
            _stagingRoot.SetActive(false);
        }
        var copy = Instantiate(source, _stagingRoot.Transform);
        if (!copy.IsAlive) return null;
        var list = _behaviourScratch;
        copy.GetComponentsInChildren(list, true);
        for (int i = 0; i < list.Count; i++)
            if (list[i] is not (Collider or Rigidbody or Joint)) list[i].Enabled = false;
        list.Clear();
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        copy.Transform.SetParent(null, true);
        return copy;
    }
}
