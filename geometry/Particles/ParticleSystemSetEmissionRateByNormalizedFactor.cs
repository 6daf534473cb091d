using System.Numerics;
using Platform;

/// <summary>Sets a particle system's emission rate (over time or over distance) from a factor in 0..1.</summary>
public class ParticleSystemSetEmissionRateByNormalizedFactor : Behaviour
{
    public ParticleSystem? PS;
    public float Factor;
    public bool UseEmissionOverTime = true;
    public Vector2 EmissionValueRange = new(0f, 100f);
    public bool UseScaleCurve;
    public AnimationCurve ScaleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    protected override void Reset() => PS = GetComponent<ParticleSystem>();

    public void SetFactor(float factor) => Factor = factor;

    public void Execute() => Execute(Factor);

    /// <summary>The rate becomes the range's value at the factor (through the scale curve when asked), clamped to the range.</summary>
    public void Execute(float factor)
    {
        if (!EngineObject.Alive(PS)) return;
        float f = UseScaleCurve && ScaleCurve != null ? ScaleCurve.Evaluate(factor) : factor;
        float value = Mathx.Lerp(EmissionValueRange.X, EmissionValueRange.Y, f);
        if (UseEmissionOverTime) PS!.Emission.RateOverTime = value;
        else PS!.Emission.RateOverDistance = value;
    }
}
