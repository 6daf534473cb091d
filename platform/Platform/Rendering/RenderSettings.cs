namespace Platform;

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }
public enum AmbientMode { Skybox = 0, Trilight = 1, Flat = 3 }

/// <summary>The lighting environment of one runtime: ambient light, fog and the skybox.</summary>
public sealed class RenderSettingsState
{
    public AmbientMode AmbientMode = AmbientMode.Trilight;
    public Color AmbientSkyColor = new(0.55f, 0.60f, 0.68f, 1f);
    public Color AmbientEquatorColor = new(0.40f, 0.42f, 0.45f, 1f);
    public Color AmbientGroundColor = new(0.25f, 0.23f, 0.21f, 1f);
    public float AmbientIntensity = 1f;
    public bool Fog;
    public Color FogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public FogMode FogMode = FogMode.ExponentialSquared;
    public float FogDensity = 0.01f;
    public float FogStartDistance;
    public float FogEndDistance = 300f;
    public Material? Skybox;
    /// <summary>Background of cameras that clear to the skybox when no skybox material is set.</summary>
    public Color SkyColor = new(0.47f, 0.62f, 0.80f, 1f);
    public Light? Sun;
}

/// <summary>Engine-style access to the current runtime's <see cref="RenderSettingsState"/>.</summary>
public static class RenderSettings
{
    // Without a runtime every read sees the defaults and writes go nowhere.
    private static RenderSettingsState S => Runtime.Current?.GetModule<RenderingModule>().Settings ?? new RenderSettingsState();

    public static AmbientMode AmbientMode { get => S.AmbientMode; set => S.AmbientMode = value; }

    /// <summary>The flat ambient colour (the sky colour of the three).</summary>
    public static Color AmbientLight
    {
        get => S.AmbientSkyColor;
        set { var s = S; s.AmbientSkyColor = value; s.AmbientEquatorColor = value; s.AmbientGroundColor = value; }
    }

    public static Color AmbientSkyColor { get => S.AmbientSkyColor; set => S.AmbientSkyColor = value; }
    public static Color AmbientEquatorColor { get => S.AmbientEquatorColor; set => S.AmbientEquatorColor = value; }
    public static Color AmbientGroundColor { get => S.AmbientGroundColor; set => S.AmbientGroundColor = value; }
    public static float AmbientIntensity { get => S.AmbientIntensity; set => S.AmbientIntensity = value; }
    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static FogMode FogMode { get => S.FogMode; set => S.FogMode = value; }
    public static float FogDensity { get => S.FogDensity; set => S.FogDensity = value; }
    public static float FogStartDistance { get => S.FogStartDistance; set => S.FogStartDistance = value; }
    public static float FogEndDistance { get => S.FogEndDistance; set => S.FogEndDistance = value; }
    public static Material? Skybox { get => S.Skybox; set => S.Skybox = value; }
    public static Color SkyColor { get => S.SkyColor; set => S.SkyColor = value; }
    public static Light? Sun { get => S.Sun; set => S.Sun = value; }
}
