using System.Numerics;
using Platform;

/// <summary>A beam: stretches an object's local z scale to the distance its caster's forward ray travels before
/// it hits something (scaled and offset), or to the full cast distance when it hits nothing.</summary>
public class ScaleObjectRaycastWorld : Behaviour
{
    public Transform? CastTransform;
    public Transform? ScaleTransform;
    public LayerMask Mask = ~0;
    public float MaxCastDistance = 100f;
    public QueryTriggerInteraction TriggerQueryMode = QueryTriggerInteraction.Ignore;
    public float CastDistanceLengthScale = 1f;
    public float CastDistanceLengthOffset;

    protected override void Reset()
    {
        CastTransform = Transform;
        ScaleTransform = Transform;
    }

    protected override void FixedUpdate()
    {
        if (!Alive(CastTransform) || !Alive(ScaleTransform)) return;
        bool hit = Physics.Raycast(CastTransform!.Position, CastTransform.Forward, out var info, MaxCastDistance, Mask, TriggerQueryMode);
        var scale = ScaleTransform!.LocalScale;
        scale.Z = hit ? CastDistanceLengthScale * info.Distance + CastDistanceLengthOffset : MaxCastDistance;
        ScaleTransform.LocalScale = scale;
    }
}
