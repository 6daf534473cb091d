using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>Gives a trail renderer a copy of the palette gradient of its ID.</summary>
public class ColorDataAssignGradientToTrailRenderer : ColorDataAssignGradientBase
{
    public TrailRenderer? TrailRenderer;

    protected override void Reset() => TrailRenderer = GetComponent<TrailRenderer>();

    public override void SetGradient(Gradient g)
    {
        if (Alive(TrailRenderer)) TrailRenderer!.ColorGradient = GradientUtilityQor.Clone(g);
    }

    public override Gradient? GetGradient() => Alive(TrailRenderer) ? TrailRenderer!.ColorGradient : null;
}
