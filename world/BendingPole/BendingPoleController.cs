using System.Numerics;
using Platform;

/// <summary>
/// A flexible pole made of a chain of equal segments cloned from a template, bent as a circular arc so that its
/// tip reaches a target: every segment turns by the same pitch from the one before, that angle is found by
/// bisection on the distance from the base to the tip, and the chain's root is pitched so the arc lies
/// symmetric about the line from base to target. The pole bends about the root's local x only, so base and
/// target belong in the plane of the root parent's y and z axes. It can re-solve every frame as the target moves.
/// </summary>
public class BendingPoleController : Behaviour
{
    /// <summary>Parent of the segments; its local rotation is the pole's pitch.</summary>
    public Transform? SegmentRootTransform;
    public Transform? StartTransform;
    public Transform? EndTransform;
    /// <summary>Must carry a <see cref="BendingPoleSegment"/>.</summary>
    public SceneObject? SegmentTemplate;
    public int SegmentCount = 20;
    public float SegmentLength = 5f;
    /// <summary>The built chain, base first.</summary>
    public List<BendingPoleSegment> SegmentInstanceList = new();
    /// <summary>The tip: the last segment's end.</summary>
    public Transform? EndSegmentTransform;
    public Collider? EndCollider;
    public bool DisableAllExceptLastCollider;
    public bool DisableLastCollider;
    public int IterationCount = 10;
    public float OkError = 0.1f;
    public float TotalLength;
    /// <summary>The bend per segment last solved, degrees.</summary>
    public float CurrentlySetAngle;
    public bool RefreshBendInUpdate;
    public bool RefreshSetupByStartEndTransformInUpdate;
    /// <summary>The fraction along the pole that a preview marks.</summary>
    public float GizmoT;

    /// <summary>How many times the chain has been laid out (each bend trial lays it out once).</summary>
    internal int LayoutCount;

    /// <summary>Rebuilds the chain: the old segments go (at the end of the frame), new ones are cloned in a
    /// straight line from the base toward the target.</summary>
    public void Setup()
    {
        if (!EngineObject.Alive(StartTransform) || !EngineObject.Alive(EndTransform))
        {
            Log.Error("BendingPoleController - no start or end transform on \"" + SceneObject.Name + "\": the pole is not built", this);
            return;
        }
        var start = StartTransform!.Position;
        var dir = Mathx.NormalizeSafe(EndTransform!.Position - start);
        for (int i = 0; i < SegmentInstanceList.Count; i++)
        {
            var old = SegmentInstanceList[i];
            if (EngineObject.Alive(old)) EngineObject.Destroy(old.SceneObject);
        }
        SegmentInstanceList.Clear();
        EndSegmentTransform = null;
        EndCollider = null;
        TotalLength = SegmentLength * SegmentCount;
        if (!EngineObject.Alive(SegmentTemplate) || SegmentTemplate!.GetComponent<BendingPoleSegment>() == null)
        {
            Log.Error("BendingPoleController - the segment template of \"" + SceneObject.Name + "\" has no BendingPoleSegment: the pole is not built", this);
            return;
        }

        var look = Rotations.LookRotation(dir, Vector3.UnitY);
        for (int i = 0; i < SegmentCount; i++)
        {
            var instance = EngineObject.Instantiate(SegmentTemplate, start + dir * (SegmentLength * i), look, SegmentRootTransform);
            var segment = instance.GetComponent<BendingPoleSegment>()!;
            SegmentInstanceList.Add(segment);
            segment.SetLength(SegmentLength);
            var collider = instance.GetComponentInChildren<Collider>();
            if (i == SegmentCount - 1)
            {
                EndCollider = collider;
                EndSegmentTransform = segment.EndTransform;
                if (collider != null && DisableLastCollider) collider.Enabled = false;
            }
            else if (collider != null && DisableAllExceptLastCollider) collider.Enabled = false;
        }
    }

    /// <summary>Lays the chain out from the base with <paramref name="angle"/> degrees of pitch per segment, each
    /// segment turned from the root by its index times the angle.</summary>
    public void UpdateBendByAngle(float angle)
    {
        LayoutCount++;
        if (!EngineObject.Alive(StartTransform)) return;
        var position = StartTransform!.Position;
        var root = EngineObject.Alive(SegmentRootTransform) ? SegmentRootTransform!.Rotation : Quaternion.Identity;
        Transform? previous = null;
        for (int i = 0; i < SegmentInstanceList.Count; i++)
        {
            var segment = SegmentInstanceList[i];
            if (!EngineObject.Alive(segment) || !EngineObject.Alive(segment.LengthTransform)) continue;
            var t = segment.LengthTransform!;
            if (previous != null) position = previous.Position + previous.Forward * SegmentLength;
            // Relative to the root, whatever lies between the root and the stretched part.
            t.SetPositionAndRotation(position, root * Rotations.Euler(i * angle, 0f, 0f));
            previous = t;
        }
    }

    /// <summary>Solves the bend that brings the tip to <see cref="EndTransform"/> and lays the pole out along it;
    /// nothing while the chain is not built.</summary>
    public void SetupByStartEndTransform()
    {
        if (SegmentInstanceList.Count == 0 || !EngineObject.Alive(StartTransform) || !EngineObject.Alive(EndTransform)) return;
        bool hasCollider = EngineObject.Alive(EndCollider);
        if (hasCollider) EndCollider!.Enabled = false;
        var start = StartTransform!.Position;
        var end = EndTransform!.Position;
        float angle = GetAnglePerSegment(start, end);
        if (hasCollider && !DisableLastCollider) EndCollider!.Enabled = true;
        CurrentlySetAngle = angle;

        float pitch = Rotations.ToEuler(Rotations.LookRotation(end - start, Vector3.UnitY)).X;
        float half = CurrentlySetAngle * (SegmentCount - 1) * 0.5f;
        if (end.Z > start.Z)
        {
            if (EngineObject.Alive(SegmentRootTransform)) SegmentRootTransform!.LocalRotation = Rotations.Euler(pitch - half, 0f, 0f);
            UpdateBendByAngle(CurrentlySetAngle);
        }
        else
        {
            if (EngineObject.Alive(SegmentRootTransform)) SegmentRootTransform!.LocalRotation = Rotations.Euler(half - pitch + 180f, 0f, 0f);
            UpdateBendByAngle(-CurrentlySetAngle);
        }
    }

    /// <summary>The point at fraction <paramref name="t"/> (clamped to 0..1) of the pole's length and, in
    /// <paramref name="rotationTransform"/>, the stretched part of the segment holding it. Before the chain is
    /// built there is no segment: the base's position comes back, and no transform.</summary>
    public Vector3 GetParametrizedPosition(float t, out Transform? rotationTransform)
    {
        rotationTransform = null;
        int count = SegmentInstanceList.Count;
        if (count == 0)
            return EngineObject.Alive(StartTransform) ? StartTransform!.Position : Transform.Position;
        float u = Mathx.Clamp01(t);
        int index;
        float fraction;
        if (u >= 1f)
        {
            index = count - 1;
            fraction = 1f;
        }
        else
        {
            float x = u * count;
            index = Mathx.Clamp((int)MathF.Floor(x), 0, count - 1);
            fraction = x - index;
        }
        var segment = SegmentInstanceList[index];
        if (!EngineObject.Alive(segment) || !EngineObject.Alive(segment.LengthTransform))
            return EngineObject.Alive(StartTransform) ? StartTransform!.Position : Transform.Position;
        rotationTransform = segment.LengthTransform;
        return rotationTransform!.Position + rotationTransform.Forward * SegmentLength * fraction;
    }

    protected override void Update()
    {
        if (RefreshBendInUpdate) UpdateBendByAngle(CurrentlySetAngle);
        if (RefreshSetupByStartEndTransformInUpdate) SetupByStartEndTransform();
    }

    // The preview: a point at GizmoT with the holding segment's right (red) and up (green); nothing while the
    // chain is not built.
    protected override void OnDrawGizmos()
    {
        if (SegmentInstanceList.Count == 0) return;
        var point = GetParametrizedPosition(GizmoT, out var at);
        if (at == null) return;
        float size = MathF.Max(SegmentLength, 0.1f);
        Gizmos.Color = Color.Yellow;
        Gizmos.DrawSphere(point, size * 0.1f);
        Gizmos.Color = Color.Red;
        Gizmos.DrawRay(point, at.Right * size);
        Gizmos.Color = Color.Green;
        Gizmos.DrawRay(point, at.Up * size);
    }

    // The bend search: bisection on the angle per segment until the tip's distance from the base matches the
    // target's within OkError. A target out of reach gives a straight pole.
    private float GetAnglePerSegment(Vector3 s, Vector3 e)
    {
        float d = Vector3.Distance(s, e);
        if (d >= SegmentLength * SegmentCount - 0.01f) return 0f;
        float hi = 360f / SegmentCount, lo = 0f, mid = hi * 0.5f;
        for (int i = 0; i < IterationCount; i++)
        {
            UpdateBendByAngle(mid);
            var tip = EngineObject.Alive(EndSegmentTransform) ? EndSegmentTransform!.Position : s;
            float d2 = Vector3.Distance(s, tip);
            if (MathF.Abs(d2 - d) < OkError) break;
            if (d2 > d)
            {
                lo = mid;
                mid = (mid + hi) / 2f;
            }
            else
            {
                hi = mid;
                mid = (mid + lo) / 2f;
            }
        }
        return mid;
    }
}
