using System.Numerics;
using Platform;

/// <summary>
/// Every physics step draws a two-point line from a transform to what a ray from it hits, or to the end of
/// the ray when it hits nothing: a laser or a sight line.
/// </summary>
public class LineRendererRaycastDraw : Behaviour
{
    public Transform? CastTransform;
    public LineRenderer? LR;
    public bool InvertPointOrder;
    /// <summary>Cast along <see cref="CustomCastVector"/> instead of the transform's right axis.</summary>
    public bool UseCustomCastVector;
    public Vector3 CustomCastVector = new(0f, -1f, 0f);
    public LayerMask Mask = -1;
    public float MaxCastDistance = 100f;
    /// <summary>Not read: the drawn length without a hit is <see cref="MaxCastDistance"/>.</summary>
    public float MaxDrawDistance = 100f;
    public QueryTriggerInteraction TriggerQueryMode = QueryTriggerInteraction.Ignore;

    protected override void Reset()
    {
        LR = GetComponent<LineRenderer>();
        CastTransform = Transform;
    }

    protected override void FixedUpdate()
    {
        if (!EngineObject.Alive(CastTransform) || !EngineObject.Alive(LR)) return;
        var origin = CastTransform!.Position;
        var direction = UseCustomCastVector ? CustomCastVector : CastTransform.Right;
        var far = Physics.Raycast(origin, direction, out var hit, MaxCastDistance, Mask, TriggerQueryMode)
            ? hit.Point
            : origin + direction * MaxCastDistance;
        if (LR!.PositionCount != 2) LR.PositionCount = 2;
        LR.SetPosition(InvertPointOrder ? 1 : 0, origin);
        LR.SetPosition(InvertPointOrder ? 0 : 1, far);
    }
}
