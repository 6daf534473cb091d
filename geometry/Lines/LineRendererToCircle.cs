using System.Numerics;
using Platform;

/// <summary>Fills a line with a circle or an arc in the x-y plane of the line's space.</summary>
public class LineRendererToCircle : Behaviour
{
    public LineRenderer? LR;
    /// <summary>Degrees covered; 360 repeats the first point at the end.</summary>
    public float AngleRange = 360f;
    public float AngleOffset;
    public int Count = 90;
    public float Radius = 1f;

    protected override void Reset() => LR = GetComponent<LineRenderer>();

    public void Apply()
    {
        if (!EngineObject.Alive(LR)) return;
        LR!.SetPositions(MeshUtilityQor.GetPointsInCircleXY(Radius, Count, AngleRange, AngleOffset));
    }

    protected override void OnDrawGizmosSelected() => GizmoUtilityQor.DrawCircleXY(Transform.Position, Radius, Count);
}
