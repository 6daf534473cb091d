using System.Numerics;
using Platform;

/// <summary>Grows or shrinks its own object toward a target scale at a steady speed, frame by frame, and then
/// holds it; content changes the target to make it move again.</summary>
public class TargetScaleAnimation : Behaviour
{
    /// <summary>Units of scale per second.</summary>
    public float AnimateSpeed = 1f;
    public Vector3 TargetScale = Vector3.One;
    public Transform? TargetTransform;

    protected override void Awake() => TargetTransform = Transform;

    protected override void Update()
    {
        if (!Alive(TargetTransform)) return;
        var scale = TargetTransform!.LocalScale;
        if (scale == TargetScale) return;
        TargetTransform.LocalScale = Mathx.MoveTowards(scale, TargetScale, AnimateSpeed * Time.DeltaTime);
    }
}
