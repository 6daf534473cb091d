using System.Numerics;
using Platform;

/// <summary>
/// Gives a transform one of a list of set rotations, picked at random, on <see cref="Execute"/> (and when enabled
/// with <see cref="ExecuteOnEnable"/>). An empty list leaves the transform as it is.
/// </summary>
public class SetRandomRotationFromEulerListEffect : Behaviour
{
    public new Transform? Transform;
    public bool IsLocal;
    public bool ExecuteOnEnable;
    public List<Vector3> RotationList = new();

    protected override void OnEnable()
    {
        if (ExecuteOnEnable) Execute();
    }

    public void Execute()
    {
        if (RotationList.Count == 0 || !EngineObject.Alive(Transform)) return;
        RandomRotationDraw.Write(Transform!, Rotations.Euler(RotationList.GetAtRandomIndex()), IsLocal);
    }
}
