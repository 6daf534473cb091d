using System.Numerics;
using Platform;

/// <summary>Uniform random points in a box around a centre.</summary>
public class AreaSamplerCube : Behaviour
{
    public new Transform? Transform;
    public Vector3 Size = new(1f, 0f, 1f);
    /// <summary>Tints of the preview only.</summary>
    public Color WireColor = Color.Green;
    public Color FullColor = new(0f, 1f, 0f, 0.5f);

    protected override void Reset() => Transform = base.Transform;

    // The running game has no selection: the preview shows only while the debug overlay is on.
    protected override void LateUpdate()
    {
        if (DebugDraw.OverlayVisible) DrawGizmos();
    }

    /// <summary>Each coordinate drawn within half the size either side of the centre.</summary>
    public Vector3 GetRandomPosition()
    {
        var center = Alive(Transform) ? Transform!.Position : Vector3.Zero;
        var half = Size * 0.5f;
        return center + new Vector3(Rng.Range(-half.X, half.X), Rng.Range(-half.Y, half.Y), Rng.Range(-half.Z, half.Z));
    }

    /// <summary>The box, wired and filled.</summary>
    public void DrawGizmos()
    {
        var center = Alive(Transform) ? Transform!.Position : Vector3.Zero;
        var previous = Gizmos.Color;
        Gizmos.Color = WireColor;
        Gizmos.DrawWireCube(center, Size);
        Gizmos.Color = FullColor;
        Gizmos.DrawCube(center, Size);
        Gizmos.Color = previous;
    }
}
