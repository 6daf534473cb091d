using System.Numerics;
using Platform;

/// <summary>Holds a transform's world position on the kept axes at the value it had when last enabled, every
/// frame.</summary>
public class KeepPositionAxis : Behaviour
{
    public Transform? TargetTransform;
    public bool KeepX = true;
    public bool KeepY = true;
    public bool KeepZ = true;
    private Vector3 _cachedPosition;

    protected override void Reset() => TargetTransform = base.Transform;

    protected override void OnEnable()
    {
        if (Alive(TargetTransform)) _cachedPosition = TargetTransform!.Position;
    }

    protected override void Update()
    {
        var t = TargetTransform;
        if (!Alive(t)) return;
        var p = t!.Position;
        if (KeepX) p.X = _cachedPosition.X;
        if (KeepY) p.Y = _cachedPosition.Y;
        if (KeepZ) p.Z = _cachedPosition.Z;
        t.Position = p;
    }
}
