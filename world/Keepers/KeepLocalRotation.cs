using System.Numerics;
using Platform;

/// <summary>Holds a transform at its own local rotation, cached before the first frame (or at every enable),
/// putting it back every frame (or after every frame) when something turned it.</summary>
public class KeepLocalRotation : KeepLocalTransformBase
{
    private Quaternion _localRotation;

    /// <summary>Puts the transform back at the held local rotation when it is turned otherwise.</summary>
    public override void Apply()
    {
        var t = MyTransform;
        if (!Alive(t)) return;
        if (!Mathx.Approximately(t!.LocalRotation, _localRotation)) t.LocalRotation = _localRotation;
    }

    protected override void Cache()
    {
        if (Alive(MyTransform)) _localRotation = MyTransform!.LocalRotation;
    }
}
