using System.Numerics;
using Platform;

/// <summary>Scales its transform uniformly with a normalised factor (a floating text's progress):
/// a + (b − a) × <see cref="Curve"/>(t) for the range (a, b), unclamped.</summary>
public class ScaleNormalizedController : Behaviour
{
    public new Transform? Transform;
    public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public Vector2 ValueRange = new(1f, 1.5f);
    public bool SetValueOnEnable = true;
    public float ValueOnEnable;

    private Transform Target => Alive(Transform) ? Transform! : base.Transform;

    protected override void Reset()
    {
        Transform = base.Transform;
    }

    protected override void OnEnable()
    {
        if (SetValueOnEnable) UpdateValueByNormalizedFactor(ValueOnEnable);
    }

    public void UpdateValueByNormalizedFactor(float t)
    {
        float s = ValueRange.X + (ValueRange.Y - ValueRange.X) * Curve.Evaluate(t);
        Target.LocalScale = new Vector3(s, s, s);
    }
}
