/*
 * Moves gradients between a palette entry and a subclass's target. RefreshColors passes the
 * palette's own gradient object to SetGradient, so implementations must clone it before keeping
 * it.
 */
using Platform;

namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>An assigner of a palette gradient; the target takes a copy, so the palette's gradient stays its own.</summary>
public abstract class ColorDataAssignGradientBase : ColorDataAssignBaseMono
{
    public abstract void SetGradient(Gradient g);
    public abstract Gradient? GetGradient();

    public override void RefreshColors()
    {
        var palette = CurrentPalette;
        if (palette != null && palette.GradientDict.TryGetValue(ID ?? "", out var entry) && entry.Gradient != null) SetGradient(entry.Gradient);
    }

    public override void Cache(ColorDataGenericSerializable palette)
    {
        var g = GetGradient();
        // Null means there is no target to read, so the palette stays unchanged.
        if (g == null) return;
        var id = ID ?? "";
        if (palette.GradientDict.TryGetValue(id, out var entry))
        {
            // Only the gradient is replaced; the entry itself stays the one object shared by list
            // and dictionary.
            entry.Gradient = GradientUtilityQor.Clone(g);
            return;
        }
        entry = new CDGradientID(id, GradientUtilityQor.Clone(g));
        palette.GradientList.Add(entry);
        palette.GradientDict.Add(id, entry);
    }
}
