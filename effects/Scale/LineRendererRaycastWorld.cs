using System.Numerics;
using Platform;

/// <summary>A laser: a two-point line along its caster's forward axis that ends at what the ray hits (plus an
/// offset), or at the full cast distance when it hits nothing. The line's points are local to the line.</summary>
public class LineRendererRaycastWorld : Behaviour
{
    public Transform? CastTransform;
    public LineRenderer? LR;
    public LayerMask Mask = ~0;
    public float MaxCastDistance = 100f;
    public QueryTriggerInteraction TriggerQueryMode = QueryTriggerInteraction.Ignore;
    public float CastDistanceLengthOffset;

    protected override void Reset()
    {
        LR = GetComponent<LineRenderer>();
        CastTransform = Transform;
    }

    protected override void FixedUpdate()
    {
        if (!Alive(CastTransform) || !Alive(LR)) return;
        bool hit = Physics.Raycast(CastTransform!.Position, CastTransform.Forward, out var info, MaxCastDistance, Mask, TriggerQueryMode);
        if (LR!.PositionCount != 2) LR.PositionCount = 2;
        LR.SetPosition(0, Vector3.Zero);
        LR.SetPosition(1, new Vector3(0f, 0f, hit ? info.Distance + CastDistanceLengthOffset : MaxCastDistance));
    }
}
