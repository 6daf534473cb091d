using System.Numerics;
using Platform;

/// <summary>Fades a canvas group with a normalised factor (a floating text's progress):
/// alpha a + (b − a) × <see cref="Curve"/>(t) for the range (a, b).</summary>
public class CanvasGroupNormalizedController : Behaviour
{
    public CanvasGroup? CanvasGroup;
    public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public Vector2 ValueRange = new(0f, 1f);
    public bool SetValueOnEnable = true;
    public float ValueOnEnable;

    protected override void Reset()
    {
        CanvasGroup = GetComponent<CanvasGroup>();
    }

    protected override void OnEnable()
    {
        if (SetValueOnEnable) UpdateValueByNormalizedFactor(ValueOnEnable);
    }

    public void UpdateValueByNormalizedFactor(float t)
    {
        if (!Alive(CanvasGroup)) CanvasGroup = GetComponent<CanvasGroup>();
        if (!Alive(CanvasGroup)) return;
        CanvasGroup!.Alpha = ValueRange.X + (ValueRange.Y - ValueRange.X) * Curve.Evaluate(t);
    }
}
