using Platform;

/// <summary>A record of the project's layer names and its 3D and 2D layer-collision matrices, kept as content.
/// Capturing them from the engine and writing them back are editor tasks: in the game <see cref="Cache"/> and
/// <see cref="Apply"/> do nothing.</summary>
public class PhysicsMatrixAndLayersDataSO : DataAsset
{
    public const int ENGINE_LAYER_COUNT = 32;
    public const int ENGINE_FIRST_EDITABLE_LAYER_INDEX = 8;

    [ContentField] internal List<string> _layerNameList = new();
    [ContentField] internal List<PhysicsMatrixData> _physics3DLayerCollisionMatrix = new();
    [ContentField] internal List<PhysicsMatrixData> _physics2DLayerCollisionMatrix = new();

    public void Cache()
    {
    }

    public void Apply()
    {
    }
}
