using System.Numerics;
using Platform;

/// <summary>Holds a transform's position on its frozen axes at the value it had before its first frame (or at a
/// set position), after every frame, whatever moved it.</summary>
public class KeepPosition : Behaviour
{
    public new Transform? Transform;
    /// <summary>Local position when set, else world position; both for caching and for applying.</summary>
    public bool IsLocal = true;
    public bool UseCustomPosition;
    public Vector3 CustomPosition;
    public Vector3 CachedPosition;
    public bool FreezeX = true;
    public bool FreezeY = true;
    public bool FreezeZ = true;

    protected override void Start()
    {
        if (!Alive(Transform)) return;
        CachedPosition = UseCustomPosition ? CustomPosition : IsLocal ? Transform!.LocalPosition : Transform!.Position;
    }

    protected override void LateUpdate()
    {
        var t = Transform;
        if (!Alive(t)) return;
        var p = IsLocal ? t!.LocalPosition : t!.Position;
        if (FreezeX) p.X = CachedPosition.X;
        if (FreezeY) p.Y = CachedPosition.Y;
        if (FreezeZ) p.Z = CachedPosition.Z;
        if (IsLocal) t.LocalPosition = p;
        else t.Position = p;
    }
}
