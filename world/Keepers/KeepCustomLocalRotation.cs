using System.Numerics;
using Platform;

/// <summary>Holds a transform at its own local rotation like <see cref="KeepLocalRotation"/> (after every frame by
/// default), or at a set local rotation written at every application.</summary>
public class KeepCustomLocalRotation : Behaviour
{
    public Transform? MyTransform;
    // Stays the all-zero quaternion with a custom rotation: it never compares equal, so the custom one is
    // written every time.
    private Quaternion _localRotation;
    /// <summary>Apply every frame; else after every frame.</summary>
    public bool UseUpdate;
    /// <summary>Cache before the first frame; else at every enable.</summary>
    public bool CacheInStart;
    public bool UseCustomRotationEuler;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 CustomRotationEuler;

    protected override void Reset() => MyTransform = base.Transform;

    protected override void OnEnable()
    {
        if (!CacheInStart) Cache();
    }

    protected override void Start()
    {
        if (CacheInStart) Cache();
    }

    protected override void Update()
    {
        if (UseUpdate) Apply();
    }

    protected override void LateUpdate()
    {
        if (!UseUpdate) Apply();
    }

    public void Apply()
    {
        var t = MyTransform;
        if (!Alive(t)) return;
        if (Mathx.Approximately(t!.LocalRotation, _localRotation)) return;
        t.LocalRotation = UseCustomRotationEuler ? Rotations.Euler(CustomRotationEuler) : _localRotation;
    }

    private void Cache()
    {
        if (!UseCustomRotationEuler && Alive(MyTransform)) _localRotation = MyTransform!.LocalRotation;
    }
}
