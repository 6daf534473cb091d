using Platform;

/// <summary>The shared pulse of the trail and material alpha components: an alpha that starts at the top
/// of its range and swings down and back once per period.</summary>
internal static class CosineAlpha
{
    public const float MinimumPeriod = 0.01f;

    /// <summary>The clamped alpha at <paramref name="time"/> seconds into a pulse of <paramref name="period"/> seconds.</summary>
    public static float At(System.Numerics.Vector2 alphaRange, float time, float period)
    {
        float k = MathF.Cos(time * 2f * MathF.PI / period) * 0.5f + 0.5f;
        return Mathx.Clamp01(alphaRange.X + (alphaRange.Y - alphaRange.X) * k);
    }
}
