using System.Numerics;

/// <summary>A strip under the profile of an <see cref="AnimationCurveSegment"/>.</summary>
public class AnimationCurveHorizontalMeshGenerator : BaseHorizontalMeshGenerator
{
    public AnimationCurveSegment? AnimationCurveSegment;

    // Without a profile there is no outline (the strip then stays empty, with its warning).
    protected override List<Vector2> GeneratePointList_Internal() =>
        Platform.EngineObject.Alive(AnimationCurveSegment) ? AnimationCurveSegment!.GetPoints() : new List<Vector2>();
}
