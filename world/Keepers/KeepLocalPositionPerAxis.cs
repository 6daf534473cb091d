using System.Numerics;
using Platform;

/// <summary>Holds a transform's world position (despite the name) on its fixed axes at a set position, every
/// frame; optionally that position is taken from the transform when it is created.</summary>
public class KeepLocalPositionPerAxis : Behaviour
{
    public new Transform? Transform;
    public Vector3 CachedPosition;
    public bool CachePositionInAwake;
    public bool CacheX = true;
    public bool CacheY = true;
    public bool CacheZ = true;
    public bool FixedX = true;
    public bool FixedY = true;
    public bool FixedZ = true;

    protected override void Reset() => Transform = base.Transform;

    protected override void Awake()
    {
        if (!CachePositionInAwake || !Alive(Transform)) return;
        var p = Transform!.Position;
        if (CacheX) CachedPosition.X = p.X;
        if (CacheY) CachedPosition.Y = p.Y;
        if (CacheZ) CachedPosition.Z = p.Z;
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        var t = Transform;
        if (!Alive(t)) return;
        var p = t!.Position;
        if (FixedX) p.X = CachedPosition.X;
        if (FixedY) p.Y = CachedPosition.Y;
        if (FixedZ) p.Z = CachedPosition.Z;
        t.Position = p;
    }
}
