using System.Numerics;
using Platform;

/// <summary>Grows a rich-text label's font with a normalised factor (a floating text's progress):
/// size a + (b − a) × <see cref="Curve"/>(t) for the range (a, b), unclamped.</summary>
public class RichTextSizeNormalizedController : Behaviour
{
    public RichText? Text;
    public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public Vector2 TextSizeRange = new(50f, 75f);
    public bool SetValueOnEnable = true;
    public float ValueOnEnable;

    protected override void Reset()
    {
        Text = GetComponentInChildren<RichText>(true);
    }

    protected override void OnEnable()
    {
        if (SetValueOnEnable) UpdateValueByNormalizedFactor(ValueOnEnable);
    }

    public void UpdateValueByNormalizedFactor(float t)
    {
        if (!Alive(Text)) Text = GetComponentInChildren<RichText>(true);
        if (!Alive(Text)) return;
        Text!.FontSize = TextSizeRange.X + (TextSizeRange.Y - TextSizeRange.X) * Curve.Evaluate(t);
    }
}
