using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

/// <summary>Whether the scene holds a posing stage that will turn the picked model itself.</summary>
internal static class PosingStageLookup
{
    /// <summary>True when an enabled stage on an active object answers the posing requirements.</summary>
    public static bool SceneHasActivePosingStage(List<ZembrookMinigameBaseController> scratch)
    {
        EngineObject.FindObjectsOfType(scratch);
        bool found = false;
        for (int i = 0; i < scratch.Count && !found; i++)
        {
            var stage = scratch[i];
            found = stage.IsAlive && stage.IsActiveAndEnabled && stage.GetRequirementStageType() == RequirementStageType.ModelPosing;
        }
        scratch.Clear();
        return found;
    }

    /// <summary>Puts the picked model's body under <paramref name="parent"/> at its origin with no rotation, turns it to
    /// face the other way when no posing stage will, and plays a state on it when asked to.</summary>
    public static void PlaceModel(SceneObject body, Transform parent, bool turnAround, string? animationName)
    {
        body.Transform.SetParent(parent, false);
        body.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        body.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        if (turnAround) body.Transform.Rotate(System.Numerics.Vector3.UnitY, 180f, Space.World);
        if (animationName == null) return;
        var animator = body.GetComponentInChildren<Animator>(true);
        if (animator == null) Log.Warning("The picked model \"" + body.Name + "\" has no animator; \"" + animationName + "\" is not played", body);
        else animator.Play(animationName);
    }
}
