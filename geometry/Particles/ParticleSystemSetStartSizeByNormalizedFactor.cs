using System.Numerics;
using Platform;

/// <summary>Scales a particle system's start size by a factor in 0..1 mapped onto a range: through the start-size
/// multiplier, or by scaling the start size as first read (never an earlier result).</summary>
public class ParticleSystemSetStartSizeByNormalizedFactor : Behaviour
{
    public ParticleSystem? PS;
    public float Factor;
    public Vector2 FactorRange = new(0f, 100f);
    public bool UseStartSizeMultiplier;
    internal bool _didCacheValues;
    internal MinMaxCurve _mmc;

    protected override void Reset() => PS = GetComponent<ParticleSystem>();

    public void SetFactor(float factor) => Factor = factor;

    public void Execute() => Execute(Factor);

    public void Execute(float factor)
    {
        if (!EngineObject.Alive(PS)) return;
        float m = Mathx.Lerp(FactorRange.X, FactorRange.Y, factor);
        if (UseStartSizeMultiplier)
        {
            PS!.Main.StartSizeMultiplier = m;
            return;
        }
        if (!_didCacheValues)
        {
            _mmc = PS!.Main.StartSize;
            _didCacheValues = true;
        }
        var size = _mmc;
        size.ConstantMin *= m;
        size.ConstantMax *= m;
        size.CurveMultiplier *= m;
        PS!.Main.StartSize = size;
    }
}
