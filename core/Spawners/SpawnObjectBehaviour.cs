/*
 * Places an instance of one template under a root transform at an offset, or with neither parent
 * nor offset when no root is alive.
 */
using System.Numerics;
using Platform;

/// <summary>Instantiates one template when executed (bound to editor events).</summary>
public class SpawnObjectBehaviour : Behaviour
{
    public SceneObject? TemplateToInstantiate;
    public Transform? RootTransform;
    public Vector3 PositionOffset;
    public bool IsPositionOffsetLocal = true;

    public void Execute()
    {
        if (!EngineObject.Alive(TemplateToInstantiate))
        {
            Log.Error("Template to instantiate is null", this);
            return;
        }
        if (!EngineObject.Alive(RootTransform))
        {
            Instantiate(TemplateToInstantiate!);
            return;
        }
        // With the root at (10, 0, 0), unrotated and unscaled, offset (0, 0, 2) gives (10, 0, 2)
        // when local, otherwise (0, 0, 2).
        var position = IsPositionOffsetLocal ? RootTransform!.TransformPoint(PositionOffset) : PositionOffset;
        Instantiate(TemplateToInstantiate!, position, Quaternion.Identity, RootTransform);
    }
}
