using Platform;

/// <summary>Layer-mask tests.</summary>
public static class PhysicsUtilityQor
{
    /// <summary>Whether the bit of the object's layer is set in the mask.</summary>
    public static bool IsInLayerMask(this SceneObject sceneObject, LayerMask layerMask) =>
        (layerMask.Value & (1 << (sceneObject.Layer % 32))) != 0;

    public static bool ContainsObjectLayer(this LayerMask layerMask, SceneObject sceneObject) =>
        sceneObject.IsInLayerMask(layerMask);
}
