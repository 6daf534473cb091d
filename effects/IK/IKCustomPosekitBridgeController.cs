using System.Numerics;
using Platform;

/// <summary>Lets content move the goal of any IK component, to a point or to a transform's position.</summary>
public class IKCustomPosekitBridgeController : Behaviour
{
    public IK? IK;
    public Transform? TargetTransform;

    /// <summary>Sets the IK solver's goal to the world point.</summary>
    public void SetTargetPosition(Vector3 targetPosition)
    {
        if (!EngineObject.Alive(IK))
        {
            Log.Error("IKCustomPosekitBridgeController - no IK to move", this);
            return;
        }
        IK!.GetIKSolver().SetIKPosition(targetPosition);
    }

    /// <summary>Sets the goal to where <see cref="TargetTransform"/> is.</summary>
    public void SetTargetPositionFromTransform()
    {
        if (!EngineObject.Alive(TargetTransform))
        {
            Log.Error("IKCustomPosekitBridgeController - no TargetTransform to take the goal from", this);
            return;
        }
        SetTargetPosition(TargetTransform!.Position);
    }
}
