using System.Numerics;
using Platform;

/// <summary>
/// Gives a list of transforms random rotations, when enabled or on <see cref="Execute"/>: one draw shared by all
/// of them, or a draw each, in list order.
/// </summary>
public class SetRandomRotationMultipleTransforms : Behaviour
{
    public bool SetOnEnable = true;
    public bool RandomUniform = true;
    public bool UseLocalRotation;
    public bool UseSameRotationForAllTransforms = true;
    public Vector3 RotationLimitMin;
    public Vector3 RotationLimitMax;
    public List<Transform> TransformList = new();

    protected override void OnEnable()
    {
        if (SetOnEnable) Execute();
    }

    public void Execute()
    {
        var shared = UseSameRotationForAllTransforms
            ? RandomRotationDraw.Next(RandomUniform, RotationLimitMin, RotationLimitMax)
            : Quaternion.Identity;
        for (int i = 0; i < TransformList.Count; i++)
        {
            var t = TransformList[i];
            var rotation = UseSameRotationForAllTransforms
                ? shared
                : RandomRotationDraw.Next(RandomUniform, RotationLimitMin, RotationLimitMax);
            if (EngineObject.Alive(t)) RandomRotationDraw.Write(t, rotation, UseLocalRotation);
        }
    }
}
