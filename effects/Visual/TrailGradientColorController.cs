using System.Numerics;
using Platform;

/// <summary>Pulses the alpha of a trail's start colour between the ends of <see cref="AlphaRange"/> once
/// every <see cref="SinePeriod"/> seconds, starting at the top of the range each time it is enabled.</summary>
public class TrailGradientColorController : Behaviour
{
    public TrailRenderer? Trail;
    public Vector2 AlphaRange = new(0f, 1f);
    internal float _currentTime;
    public float SinePeriod = 3f;

    protected override void Reset() => Trail = GetComponent<TrailRenderer>();

    protected override void OnEnable() => _currentTime = 0f;

    protected override void Update()
    {
        _currentTime += Time.DeltaTime;
        if (SinePeriod < CosineAlpha.MinimumPeriod) SinePeriod = CosineAlpha.MinimumPeriod;
        if (!Alive(Trail)) return;
        var color = Trail!.StartColor;
        color.A = CosineAlpha.At(AlphaRange, _currentTime, SinePeriod);
        Trail.StartColor = color;
    }
}
