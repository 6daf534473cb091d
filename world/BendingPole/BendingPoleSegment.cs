using System.Numerics;
using Platform;

/// <summary>The piece of a bending pole's segment template that tells the pole which parts to place, stretch and
/// read: the stretched part, the far end, and a joint that must keep its length.</summary>
public class BendingPoleSegment : Behaviour
{
    /// <summary>Placed and turned by the pole; stretched along its z, so a unit-long model becomes one segment.</summary>
    public Transform? LengthTransform;
    /// <summary>The segment's far end.</summary>
    public Transform? EndTransform;
    /// <summary>A part that must not stretch with the segment.</summary>
    public Transform? JointTransform;

    /// <summary>Stretches the segment to <paramref name="len"/> and shrinks the joint back by as much. A length of
    /// 0 leaves the joint as it is (its scale would become infinite).</summary>
    public void SetLength(float len)
    {
        if (EngineObject.Alive(LengthTransform)) LengthTransform!.LocalScale = new Vector3(1f, 1f, len);
        if (!EngineObject.Alive(JointTransform) || len == 0f) return;
        var s = JointTransform!.LocalScale;
        JointTransform.LocalScale = new Vector3(s.X, s.Y, s.Z / len);
    }
}
