using Platform;

/// <summary>A choice piece of a runner row (a gate): choosing it tells the row's other choices to step aside.</summary>
public class GenericStraightRunnerObjectPositionSetController : Behaviour
{
    [ContentField] internal Transform? _transform;
    public readonly SafeEvent<GenericStraightRunnerObjectPositionSetController> OnActivate = new();
    /// <summary>Raised when another choice of the same row was chosen.</summary>
    public EngineEvent OnDeactivate = new();

    /// <summary>The world z of the piece: choices of the same z share a row.</summary>
    public float Z => (Alive(_transform) ? _transform! : Transform).Position.Z;

    /// <summary>The piece was chosen.</summary>
    public void Activate() => OnActivate.Invoke(this);

    public void Deactivate() => OnDeactivate.Invoke();
}
