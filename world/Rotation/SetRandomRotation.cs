using System.Numerics;
using Platform;

/// <summary>
/// Gives a transform a random rotation, when enabled or when its editor event calls <see cref="Execute"/>: any
/// orientation at all, or Euler angles drawn between two limits (a random heading, a random tilt).
/// </summary>
public class SetRandomRotation : Behaviour
{
    public bool SetOnEnable = true;
    public bool RandomUniform = true;
    public bool UseLocalRotation;
    public Vector3 RotationLimitMin;
    public Vector3 RotationLimitMax;
    public new Transform? Transform;

    protected override void Reset() => Transform = base.Transform;

    protected override void OnEnable()
    {
        if (SetOnEnable) Execute();
    }

    public void Execute()
    {
        if (!EngineObject.Alive(Transform)) return;
        RandomRotationDraw.Write(Transform!, RandomRotationDraw.Next(RandomUniform, RotationLimitMin, RotationLimitMax), UseLocalRotation);
    }
}
