using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>Gives a line renderer a copy of the palette gradient of its ID.</summary>
public class ColorDataAssignGradientToLineRenderer : ColorDataAssignGradientBase
{
    public LineRenderer? LineRenderer;

    protected override void Reset() => LineRenderer = GetComponent<LineRenderer>();

    public override void SetGradient(Gradient g)
    {
        if (Alive(LineRenderer)) LineRenderer!.ColorGradient = GradientUtilityQor.Clone(g);
    }

    public override Gradient? GetGradient() => Alive(LineRenderer) ? LineRenderer!.ColorGradient : null;
}
