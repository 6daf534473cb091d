using System.Numerics;
using Platform;

/// <summary>
/// Moves a controllable along the polyline of a <see cref="LinearPathSampler"/> at a constant speed, facing
/// each segment's direction on the horizontal plane. <see cref="Setup"/> measures the path and starts a run
/// from its start; the run stops by itself at the end.
/// </summary>
public class LinearPathController : Behaviour
{
    public LinearPathSampler? LinearPathSampler;
    public AbstractMovementControllable? Controllable;
    public float UnitSpeed = 5f;
    public bool CanUpdate;
    public float TSpeed = 0.1f;
    public float TSpeedFactor = 1f;
    public float TCurrent;

    /// <summary>Measures the path, places the object at its start and starts the run at
    /// <see cref="UnitSpeed"/>. On a path of no length the run is over at once.</summary>
    public void Setup()
    {
        if (!EngineObject.Alive(LinearPathSampler))
        {
            Log.Error("LinearPathController - no LinearPathSampler set: the run does not start", this);
            CanUpdate = false;
            return;
        }
        LinearPathSampler!.CalculateLength();
        TCurrent = 0f;
        UpdatePosition();
        CanUpdate = true;
        float total = LinearPathSampler.TotalLength;
        if (total > 0f) TSpeed = UnitSpeed / total;
        else
        {
            // Nowhere to go (and UnitSpeed / 0 is no speed): the first frame ends the run.
            TSpeed = 0f;
            TCurrent = 1f;
        }
    }

    public void SetTSpeedFactor(float t) => TSpeedFactor = t;

    /// <summary>Places the controllable at the current fraction of the path, facing the direction of the
    /// segment there flattened onto the horizontal plane.</summary>
    public void UpdatePosition()
    {
        if (!EngineObject.Alive(LinearPathSampler) || !EngineObject.Alive(Controllable)) return;
        LinearPathSampler!.GetPositionForwardFromLength(TCurrent * LinearPathSampler.TotalLength, out var position, out var forward);
        Controllable!.SetPosition(position);
        Controllable.SetRotation(Rotations.FromToRotation(Vector3.UnitZ, new Vector3(forward.X, 0f, forward.Z)));
    }

    protected override void Update()
    {
        if (!CanUpdate) return;
        if (TCurrent >= 1f)
        {
            CanUpdate = false;
            return;
        }
        TCurrent = Mathx.Clamp01(TCurrent + TSpeedFactor * TSpeed * Time.DeltaTime);
        UpdatePosition();
    }
}
