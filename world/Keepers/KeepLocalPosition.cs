using System.Numerics;
using Platform;

/// <summary>Holds a transform at its own local position, cached before the first frame (or at every enable),
/// putting it back every frame (or after every frame) when something moved it.</summary>
public class KeepLocalPosition : KeepLocalTransformBase
{
    /// <summary>The held local position; replaced by the cache.</summary>
    public Vector3 LocalPosition;

    /// <summary>Puts the transform back at the held local position when it is anywhere else.</summary>
    public override void Apply()
    {
        var t = MyTransform;
        if (!Alive(t)) return;
        if (Vector3.DistanceSquared(t!.LocalPosition, LocalPosition) > 0f) t.LocalPosition = LocalPosition;
    }

    protected override void Cache()
    {
        if (Alive(MyTransform)) LocalPosition = MyTransform!.LocalPosition;
    }
}
