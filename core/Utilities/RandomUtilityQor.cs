using Platform;

/// <summary>Random helpers over the runtime's random source. Int ranges exclude their end.</summary>
public static class RandomUtilityQor
{
    private const float Deg2Rad = 0.017453292f;

    public static bool RandomBoolean => Rng.Value < 0.5f;

    public static int RandomSign => Rng.Value < 0.5f ? -1 : 1;

    /// <summary>0 .. i - 1.</summary>
    public static int RandomExclusiveFromZeroToMe(this int i) => Rng.Range(0, i);

    /// <summary>0 .. i.</summary>
    public static int RandomInclusiveFromZeroToMe(this int i) => Rng.Range(0, i + 1);

    /// <summary>i .. other - 1.</summary>
    public static int RandomExclusiveFromMeTo(this int i, int other) => Rng.Range(i, other);

    /// <summary>i .. other.</summary>
    public static int RandomInclusiveFromMeTo(this int i, int other) => Rng.Range(i, other + 1);

    public static float RandomAngleDegrees => Rng.Range(0f, 360f);

    public static float RandomAngleRadians => Rng.Range(0f, 360f) * Deg2Rad;
}
