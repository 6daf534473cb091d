namespace Platform;

/// <summary>The runtime's seedable random source. Float ranges include both ends; int ranges exclude the maximum.</summary>
public sealed class EngineRandom
{
    private System.Random _rng;

    public EngineRandom(int seed) => _rng = new System.Random(seed);

    public void Reseed(int seed) => _rng = new System.Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (float)(_rng.Next(0, 16777217) / 16777216.0);

    public float Range(float min, float max) => min + (max - min) * Value;

    public int Range(int min, int max)
    {
        if (min == max) return min;
        if (max < min) return max + 1 + _rng.Next(0, min - max); // engine-style: (max, min]
        return _rng.Next(min, max);
    }
}
