namespace Platform;

public enum GradientMode
{
    /// <summary>Interpolates between neighbouring keys.</summary>
    Blend,
    /// <summary>Each key's value holds from the previous key up to its own time.</summary>
    Fixed,
}

[Serializable]
public struct GradientColorKey
{
    public Color Color;
    /// <summary>Position in [0, 1].</summary>
    public float Time;

    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }
}

[Serializable]
public struct GradientAlphaKey
{
    public float Alpha;
    /// <summary>Position in [0, 1].</summary>
    public float Time;

    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha;
        Time = time;
    }
}

/// <summary>
/// Colour over [0, 1] from up to <see cref="MaxKeys"/> colour keys and as many alpha keys, evaluated
/// separately. A new gradient is opaque white. <see cref="Evaluate"/> clamps t and does not allocate.
/// </summary>
[Serializable]
public sealed class Gradient : IContentCloneable
{
    public const int MaxKeys = 8;

    private readonly GradientColorKey[] _colors = new GradientColorKey[MaxKeys];
    private readonly GradientAlphaKey[] _alphas = new GradientAlphaKey[MaxKeys];
    private int _colorCount;
    private int _alphaCount;

    public GradientMode Mode = GradientMode.Blend;

    public Gradient()
    {
        _colors[0] = new GradientColorKey(Color.White, 0f);
        _colors[1] = new GradientColorKey(Color.White, 1f);
        _alphas[0] = new GradientAlphaKey(1f, 0f);
        _alphas[1] = new GradientAlphaKey(1f, 1f);
        _colorCount = 2;
        _alphaCount = 2;
    }

    /// <summary>A copy of the colour keys, sorted by time. Setting keeps the first eight (see <see cref="SetKeys"/>).</summary>
    public GradientColorKey[] ColorKeys
    {
        get
        {
            var copy = new GradientColorKey[_colorCount];
            Array.Copy(_colors, copy, _colorCount);
            return copy;
        }
        set => SetColorKeys(value);
    }

    /// <summary>A copy of the alpha keys, sorted by time.</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get
        {
            var copy = new GradientAlphaKey[_alphaCount];
            Array.Copy(_alphas, copy, _alphaCount);
            return copy;
        }
        set => SetAlphaKeys(value);
    }

    /// <summary>Replaces both key sets. Keys beyond the first eight of each are ignored with a warning;
    /// times are clamped to [0, 1] and keys sorted. No colour keys means white, no alpha keys opaque.</summary>
    public void SetKeys(GradientColorKey[]? colorKeys, GradientAlphaKey[]? alphaKeys) =>
        SetKeys(new ReadOnlySpan<GradientColorKey>(colorKeys), new ReadOnlySpan<GradientAlphaKey>(alphaKeys));

    /// <summary>As <see cref="SetKeys(GradientColorKey[], GradientAlphaKey[])"/>, from spans: allocates nothing.</summary>
    public void SetKeys(ReadOnlySpan<GradientColorKey> colorKeys, ReadOnlySpan<GradientAlphaKey> alphaKeys)
    {
        SetColorKeys(colorKeys);
        SetAlphaKeys(alphaKeys);
    }

    private void SetColorKeys(ReadOnlySpan<GradientColorKey> keys)
    {
        if (keys.Length > MaxKeys)
            Log.Warning("Gradient: " + (keys.Length - MaxKeys).ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " colour keys beyond the first " + MaxKeys.ToString(System.Globalization.CultureInfo.InvariantCulture) + " were ignored");
        _colorCount = 0;
        for (int k = 0; k < keys.Length && k < MaxKeys; k++)
        {
            var key = keys[k];
            key.Time = ClampTime(key.Time);
            int i = _colorCount++;
            while (i > 0 && _colors[i - 1].Time > key.Time)
            {
                _colors[i] = _colors[i - 1];
                i--;
            }
            _colors[i] = key;
        }
    }

    private void SetAlphaKeys(ReadOnlySpan<GradientAlphaKey> keys)
    {
        if (keys.Length > MaxKeys)
            Log.Warning("Gradient: " + (keys.Length - MaxKeys).ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " alpha keys beyond the first " + MaxKeys.ToString(System.Globalization.CultureInfo.InvariantCulture) + " were ignored");
        _alphaCount = 0;
        for (int k = 0; k < keys.Length && k < MaxKeys; k++)
        {
            var key = keys[k];
            key.Time = ClampTime(key.Time);
            int i = _alphaCount++;
            while (i > 0 && _alphas[i - 1].Time > key.Time)
            {
                _alphas[i] = _alphas[i - 1];
                i--;
            }
            _alphas[i] = key;
        }
    }

    private static float ClampTime(float t) => float.IsNaN(t) ? 0f : Mathx.Clamp01(t);

    /// <summary>The colour at <paramref name="time"/>, clamped to [0, 1].</summary>
    public Color Evaluate(float time)
    {
        float t = ClampTime(time);
        Color c = EvaluateColor(t);
        c.A = EvaluateAlpha(t);
        return c;
    }

    private Color EvaluateColor(float t)
    {
        int n = _colorCount;
        if (n == 0) return Color.White;
        var keys = _colors;
        if (t <= keys[0].Time) return keys[0].Color;
        if (t >= keys[n - 1].Time) return keys[n - 1].Color;
        int i = 1;
        while (keys[i].Time < t) i++; // keys[i-1].Time < t <= keys[i].Time
        if (Mode == GradientMode.Fixed || t == keys[i].Time) return keys[i].Color;
        float span = keys[i].Time - keys[i - 1].Time;
        return Color.LerpUnclamped(keys[i - 1].Color, keys[i].Color, (t - keys[i - 1].Time) / span);
    }

    private float EvaluateAlpha(float t)
    {
        int n = _alphaCount;
        if (n == 0) return 1f;
        var keys = _alphas;
        if (t <= keys[0].Time) return keys[0].Alpha;
        if (t >= keys[n - 1].Time) return keys[n - 1].Alpha;
        int i = 1;
        while (keys[i].Time < t) i++;
        if (Mode == GradientMode.Fixed || t == keys[i].Time) return keys[i].Alpha;
        float span = keys[i].Time - keys[i - 1].Time;
        return keys[i - 1].Alpha + (keys[i].Alpha - keys[i - 1].Alpha) * ((t - keys[i - 1].Time) / span);
    }

    public object CloneContent(Func<EngineObject, EngineObject> remap)
    {
        var copy = new Gradient { Mode = Mode };
        Array.Copy(_colors, copy._colors, MaxKeys);
        Array.Copy(_alphas, copy._alphas, MaxKeys);
        copy._colorCount = _colorCount;
        copy._alphaCount = _alphaCount;
        return copy;
    }
}
