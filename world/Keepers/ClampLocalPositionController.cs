using System.Numerics;
using Platform;

/// <summary>Keeps a transform's local position inside a box, axis by axis, after every frame.</summary>
public class ClampLocalPositionController : Behaviour
{
    public new Transform? Transform;
    /// <summary>(minimum, maximum) of each local axis.</summary>
    public Vector2 XRange = new(-1f, 1f);
    public Vector2 YRange = new(-1f, 1f);
    public Vector2 ZRange = new(-1f, 1f);

    protected override void Reset() => Transform = base.Transform;

    protected override void LateUpdate()
    {
        var t = Transform;
        if (!Alive(t)) return;
        var p = t!.LocalPosition;
        var c = new Vector3(Mathx.Clamp(p.X, XRange.X, XRange.Y), Mathx.Clamp(p.Y, YRange.X, YRange.Y), Mathx.Clamp(p.Z, ZRange.X, ZRange.Y));
        if (c != p) t.LocalPosition = c;
    }
}
