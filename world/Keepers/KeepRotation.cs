using System.Numerics;
using Platform;

/// <summary>Holds a transform's rotation (world or local) at the value it had before its first frame, or at a set
/// rotation, writing it after every frame (or every frame).</summary>
public class KeepRotation : Behaviour
{
    public new Transform? Transform;
    public bool UseLocalRotation;
    /// <summary>Apply after every frame; else every frame.</summary>
    public bool UseLateUpdate = true;
    public bool UseCustomRotation;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 CustomRotation;
    private Quaternion _r;

    protected override void Start()
    {
        if (UseCustomRotation) _r = Rotations.Euler(CustomRotation);
        else if (Alive(Transform)) _r = UseLocalRotation ? Transform!.LocalRotation : Transform!.Rotation;
    }

    protected override void Update()
    {
        if (!UseLateUpdate) Apply();
    }

    protected override void LateUpdate()
    {
        if (UseLateUpdate) Apply();
    }

    private void Apply()
    {
        var t = Transform;
        if (!Alive(t)) return;
        if (UseLocalRotation) t!.LocalRotation = _r;
        else t!.Rotation = _r;
    }
}
