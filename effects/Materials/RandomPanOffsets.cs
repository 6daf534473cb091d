using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// Gives material copies distinct main texture offsets drawn from <c>range</c> evenly spaced steps of
/// <c>offsetVector</c> (k / range for distinct k). More copies than steps reuse steps, with a warning; a
/// range below 1 counts as one step (offset 0).
/// </summary>
internal static class RandomPanOffsets
{
    public static void Assign(List<Material> copies, Vector2 offsetVector, int range, List<int> freeSteps, Component owner)
    {
        int steps = Math.Max(1, range);
        if (copies.Count > steps)
            Log.Warning(owner.GetType().Name + " - " + copies.Count.ToString(CultureInfo.InvariantCulture) + " material copies but only "
                + steps.ToString(CultureInfo.InvariantCulture) + " offsets (OffsetVectorRange " + range.ToString(CultureInfo.InvariantCulture)
                + ") on \"" + owner.SceneObject.Name + "\"; offsets are reused", owner);
        freeSteps.FillWithIndices(steps);
        for (int i = 0; i < copies.Count; i++)
        {
            if (freeSteps.Count == 0) freeSteps.FillWithIndices(steps);
            int k = freeSteps.RemoveAtRandomIndexAndReturn();
            copies[i].MainTextureOffset = offsetVector * k / steps;
        }
    }

    /// <summary>A copy of <paramref name="source"/> with every property, named as an instance of it.</summary>
    public static Material Copy(Material source) => new(source) { Name = source.Name + " (Instance)" };
}
