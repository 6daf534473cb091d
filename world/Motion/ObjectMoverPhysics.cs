using System.Numerics;
using Platform;

/// <summary>
/// Moves a rigid body up and down between two heights every physics step, kinematically, keeping its x and z: on
/// a curve played up and back at <see cref="Speed"/> (the default, whose empty curve holds it at the lower
/// height), or without the curve at a steady speed, turning exactly at each bound. A bouncing platform, a
/// lift. With the curve, equal heights or a speed of 0 or less make no cycle: the body keeps its height.
/// </summary>
public class ObjectMoverPhysics : Behaviour
{
    [ContentField] internal Rigidbody? _myRB;
    public float MinY;
    public float MaxY = 1f;
    /// <summary>Units per second.</summary>
    public float Speed = 1f;
    /// <summary>1 up, -1 down (without the curve).</summary>
    public float CurrentDirection = 1f;
    public bool UseCurve = true;
    public AnimationCurve Curve = new();
    public float StartingTimeOffset;
    public float AccumTime;

    protected override void Reset() => _myRB = GetComponent<Rigidbody>();

    protected override void Start()
    {
        if (!EngineObject.Alive(_myRB)) _myRB = GetComponent<Rigidbody>();
    }

    /// <summary>Takes new bounds, speed and direction and moves at once.</summary>
    public void Setup(float minY, float maxY, float speed, float currentDirection)
    {
        MinY = minY;
        MaxY = maxY;
        Speed = speed;
        CurrentDirection = currentDirection;
        if (!EngineObject.Alive(_myRB)) _myRB = GetComponent<Rigidbody>();
        RefreshPosition();
    }

    /// <summary>One movement step.</summary>
    public void RefreshPosition()
    {
        if (!EngineObject.Alive(_myRB)) return;
        var p = _myRB!.Position;
        float y = p.Y;
        if (UseCurve)
        {
            float range = MathF.Abs(MaxY - MinY);
            float cycle = range * 2f / Speed;
            // No cycle to run (equal heights, no speed): dividing by it would write NaN.
            if (cycle > 0f && float.IsFinite(cycle))
            {
                float half = cycle / 2f;
                float r = Mathx.Repeat(StartingTimeOffset + AccumTime, cycle);
                float u = r <= half ? r / half : 1f - (r - half) / half;
                y = Mathx.Lerp(MinY, MaxY, Curve.Evaluate(u));
            }
        }
        else
        {
            y += Time.FixedDeltaTime * Speed * CurrentDirection;
            if (y <= MinY)
            {
                CurrentDirection = -CurrentDirection;
                y = MinY;
            }
            else if (y >= MaxY)
            {
                CurrentDirection = -CurrentDirection;
                y = MaxY;
            }
        }
        _myRB.MovePosition(new Vector3(p.X, y, p.Z));
    }

    protected override void FixedUpdate()
    {
        RefreshPosition();
        AccumTime += Time.FixedDeltaTime;
    }
}
