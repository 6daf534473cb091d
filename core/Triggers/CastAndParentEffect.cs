/*
 * Attaches a transform to what a ray finds, when Cast is called or, with CastOnEnable, at each
 * enable; a miss leaves the current parent in place.
 */
using System.Numerics;
using Platform;

/// <summary>Casts a ray from <see cref="TransformToCast"/> and parents <see cref="TransformToParent"/> to whatever it hits.</summary>
public class CastAndParentEffect : Behaviour
{
    public LayerMask Mask = Physics.AllLayers;
    public float Distance = 10f;
    public Transform? TransformToParent;
    public Transform? TransformToCast;
    public bool CastOnEnable;
    /// <summary>
    /// Passed to the raycast unrotated, so tilting TransformToCast does not turn the ray; the
    /// default points along negative Y.
    /// </summary>
    public Vector3 CastDirection = new(0f, -1f, 0f);

    protected override void Reset()
    {
        TransformToParent = Transform;
        TransformToCast = Transform;
    }

    protected override void OnEnable()
    {
        if (CastOnEnable) Cast();
    }

    public void Cast()
    {
        if (!EngineObject.Alive(TransformToCast) || !EngineObject.Alive(TransformToParent))
        {
            Log.Error("CastAndParentEffect - TransformToCast or TransformToParent is not set", this);
            return;
        }
        if (!Physics.Raycast(TransformToCast!.Position, CastDirection, out var hit, Distance, Mask)) return;
        var target = hit.Transform;
        // Passing true keeps the world placement, so the child does not jump to its new parent.
        if (target != null) TransformToParent!.SetParent(target, true);
    }
}
