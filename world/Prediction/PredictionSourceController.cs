using System.Numerics;
using Platform;

/// <summary>
/// Feeds a <see cref="PredictionSimulationController"/> from a launch point (the thrower's hand or a muzzle):
/// predicts again whenever the launch pose, the force or the step count changes, and spawns the real projectile
/// with the same impulse.
/// </summary>
public class PredictionSourceController : Behaviour
{
    public const int MinIterations = 1;
    public const int MaxIterationsLimit = 1000;

    public PredictionSimulationController? PredictionController;
    public SceneObject? TemplateToPredict;
    public Transform? ReferenceTransform;
    public SceneObject? ObstacleRootObject;
    public float Force = 10f;
    public int MaxIterations = 10;
    public bool CalculatePredictionInStart = true;
    /// <summary>Developer switch: the Space key spawns a projectile (a desk test; the instance is not kept).</summary>
    public bool DeveloperSpawnOnSpace;
    internal Vector3 _currentPosition;
    internal Quaternion _currentRotation = Quaternion.Identity;
    internal float _force;
    internal int _maxIterations;
    internal bool _isInitialized;

    protected override void OnEnable()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        if (PredictionController == null || !PredictionController.IsAlive)
            Log.Error("PredictionSourceController - no PredictionController on " + Name + "; nothing is predicted", this);
        else PredictionController.CopyAllObstacles(ObstacleRootObject);
        if (ReferenceTransform == null || !ReferenceTransform.IsAlive)
        {
            Log.Error("PredictionSourceController - no ReferenceTransform on " + Name + "; nothing is predicted or spawned", this);
            return;
        }
        Capture();
        _maxIterations = MaxIterations;
        if (CalculatePredictionInStart) CalculatePrediction();
    }

    protected override void Update()
    {
        var reference = ReferenceTransform;
        if (reference != null && reference.IsAlive
            && (!Mathx.Approximately(reference.Rotation, _currentRotation) || !Mathx.Approximately(reference.Position, _currentPosition)
                || Force != _force || MaxIterations != _maxIterations))
            UpdatePrediction();
        if (DeveloperSpawnOnSpace && Input.GetKeyDown(KeyCode.Space)) SpawnTemplate();
    }

    /// <summary>Re-reads the launch pose and predicts again, with <see cref="MaxIterations"/> kept within 1..1000.</summary>
    public void UpdatePrediction()
    {
        if (ReferenceTransform == null || !ReferenceTransform.IsAlive) return;
        Capture();
        MaxIterations = Mathx.Clamp(MaxIterations, MinIterations, MaxIterationsLimit);
        _maxIterations = MaxIterations;
        CalculatePrediction();
    }

    public void CalculatePrediction()
    {
        var reference = ReferenceTransform;
        if (PredictionController == null || !PredictionController.IsAlive || reference == null || !reference.IsAlive) return;
        PredictionController.CalculatePrediction(TemplateToPredict, reference.Position, reference.Forward * Force, MaxIterations);
    }

    /// <summary>The real projectile at the launch pose, already given its impulse.</summary>
    public SceneObject? SpawnTemplate()
    {
        var reference = ReferenceTransform;
        if (TemplateToPredict == null || !TemplateToPredict.IsAlive || reference == null || !reference.IsAlive)
        {
            Log.Error("PredictionSourceController - SpawnTemplate needs TemplateToPredict and ReferenceTransform", this);
            return null;
        }
        var instance = Instantiate(TemplateToPredict, reference.Position, reference.Rotation);
        instance.GetComponent<Rigidbody>()?.AddForce(reference.Forward * Force, ForceMode.Impulse);
        return instance;
    }

    private void Capture()
    {
        _currentPosition = ReferenceTransform!.Position;
        _currentRotation = ReferenceTransform.Rotation;
        _force = Force;
    }
}
