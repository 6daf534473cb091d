using System.Numerics;
using Platform;

/// <summary>Holds a transform at its own local rotation like <see cref="KeepLocalRotation"/> (after every frame by
/// default), or at a set local rotation written at every application.</summary>
public class KeepCustomLocalRotation : KeepLocalTransformBase
{
    // Stays the all-zero quaternion with a custom rotation: it never compares equal, so the custom one is
    // written every time.
    private Quaternion _localRotation;
    public bool UseCustomRotationEuler;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 CustomRotationEuler;

    /// <summary>Applies after every frame and caches at every enable unless set otherwise.</summary>
    public KeepCustomLocalRotation()
    {
        UseUpdate = false;
        CacheInStart = false;
    }

    public override void Apply()
    {
        var t = MyTransform;
        if (!Alive(t)) return;
        if (Mathx.Approximately(t!.LocalRotation, _localRotation)) return;
        t.LocalRotation = UseCustomRotationEuler ? Rotations.Euler(CustomRotationEuler) : _localRotation;
    }

    protected override void Cache()
    {
        if (!UseCustomRotationEuler && Alive(MyTransform)) _localRotation = MyTransform!.LocalRotation;
    }
}
