using System.Numerics;
using Platform;

/// <summary>The wave and the position-based phase shared by the sine oscillators.</summary>
internal static class SineWave
{
    /// <summary>sin(2π · period · (t + offset)) mapped from -1..1 to 0..1; period counts cycles per second.</summary>
    public static float Value(float period, float time, float offset) =>
        MathF.Sin(2f * MathF.PI * period * (time + offset)) * 0.5f + 0.5f;

    /// <summary>The length of the component-wise product: with (0, 0, 1) the absolute z coordinate.</summary>
    public static float PositionOffset(Vector3 scale, Vector3 position) => (scale * position).Length();
}
