namespace Platform;

/// <summary>How a shader lights and blends what it draws. The desktop renderer picks its GPU program by it.</summary>
public enum ShaderKind
{
    /// <summary>Lit by lights, ambient and fog (vertex colour x main texture x colour).</summary>
    Lit,
    /// <summary>Colour only, no lighting.</summary>
    UnlitColor,
    /// <summary>Main texture x colour, no lighting.</summary>
    UnlitTexture,
    /// <summary>Sprites and UI: alpha-blended, vertex colour x texture x colour.</summary>
    Sprite,
    /// <summary>Particles: alpha-blended billboards.</summary>
    Particle,
    /// <summary>Particles added onto what is behind them.</summary>
    ParticleAdditive,
    /// <summary>A full-screen pass used by <see cref="Graphics.Blit(Texture?, RenderTexture?, Material?)"/>.</summary>
    Effect,
    /// <summary>A skybox material: its colour (or tint) fills the background.</summary>
    Skybox,
}

/// <summary>A CPU version of an effect shader: the colour of destination pixel (u, v) (0..1, origin at the
/// bottom left), reading the source through <see cref="BlitContext"/>.</summary>
public delegate Color BlitKernel(in BlitContext context, float u, float v);

/// <summary>What a CPU blit kernel can read: the source image and the material.</summary>
public readonly struct BlitContext
{
    public readonly Color32[]? Source;
    public readonly int SourceWidth;
    public readonly int SourceHeight;
    public readonly Material Material;

    public BlitContext(Color32[]? source, int width, int height, Material material)
    {
        Source = source;
        SourceWidth = width;
        SourceHeight = height;
        Material = material;
    }

    /// <summary>The source colour at (u, v), bilinear, clamped at the edges; clear when there is no source.</summary>
    public Color Sample(float u, float v) =>
        Source == null ? Color.Clear : Texture2D.SampleBilinear(Source, SourceWidth, SourceHeight, u, v, TextureWrapMode.Clamp);
}

/// <summary>
/// A named way of drawing. Built-in shaders are found by name with <see cref="Find"/>; content can add its
/// own with <see cref="Register"/> (per runtime), giving a GLSL fragment program for the desktop and/or a
/// CPU kernel for blits.
/// </summary>
public sealed class Shader : Asset
{
    private static readonly Dictionary<string, int> s_propertyIds = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, int> s_scaleOffsetTexture = new();
    private static readonly List<string> s_propertyNames = new();
    private static readonly Dictionary<string, Shader> s_builtIns = new(StringComparer.Ordinal);

    private readonly HashSet<int> _properties = new();

    public Shader(string name, ShaderKind kind, int renderQueue = RenderQueue.Geometry)
    {
        Name = name;
        Kind = kind;
        RenderQueueValue = renderQueue;
    }

    public ShaderKind Kind { get; }

    /// <summary>The queue of materials that do not set their own.</summary>
    public int RenderQueueValue { get; }

    /// <summary>GLSL 330 fragment source for the desktop (full-screen passes): inputs fragTexCoord and
    /// fragColor, uniforms texture0 (the source) and the material's properties by name; writes finalColor.</summary>
    public string? FragmentSource { get; init; }

    /// <summary>The CPU version used by headless blits (and by the desktop when there is no GPU source).</summary>
    public BlitKernel? CpuBlit { get; init; }

    /// <summary>Declares the properties the shader reads (so <see cref="Material.HasProperty(string)"/> sees them).</summary>
    public Shader WithProperties(params string[] names)
    {
        foreach (var n in names) _properties.Add(PropertyToID(n));
        return this;
    }

    public bool DeclaresProperty(int id) => _properties.Contains(id);

    /// <summary>A stable identifier for a property name (the same name always gives the same id).</summary>
    public static int PropertyToID(string name)
    {
        name ??= "";
        lock (s_propertyIds)
        {
            if (s_propertyIds.TryGetValue(name, out int id)) return id;
            id = s_propertyNames.Count;
            s_propertyNames.Add(name);
            s_propertyIds[name] = id;
            return id;
        }
    }

    public static string PropertyName(int id)
    {
        lock (s_propertyIds) return id >= 0 && id < s_propertyNames.Count ? s_propertyNames[id] : "";
    }

    /// <summary>For a property named "&lt;texture&gt;_ST", the id of that texture property (whose scale and
    /// offset the vector stands for); -1 for every other property. Worked out once per id.</summary>
    public static int ScaleOffsetTextureID(int id)
    {
        lock (s_propertyIds)
        {
            if (s_scaleOffsetTexture.TryGetValue(id, out int tex)) return tex;
        }
        var name = PropertyName(id);
        int result = name.Length > 3 && name.EndsWith("_ST", StringComparison.Ordinal) ? PropertyToID(name[..^3]) : -1;
        lock (s_propertyIds) s_scaleOffsetTexture[id] = result;
        return result;
    }

    /// <summary>The shader of that name: a built-in or one registered with this runtime. An unknown name logs
    /// an error and gives null.</summary>
    public static Shader? Find(string name)
    {
        var s = FindQuiet(name);
        if (s == null) Log.Error("Shader.Find - no shader named \"" + name + "\"");
        return s;
    }

    internal static Shader? FindQuiet(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var rt = Runtime.Current;
        if (rt != null && rt.GetModule<RenderingModule>().CustomShaders.TryGetValue(name, out var custom)) return custom;
        return s_builtIns.TryGetValue(name, out var b) ? b : null;
    }

    /// <summary>Adds a content shader to the current runtime (replacing one of the same name).</summary>
    public static Shader Register(Shader shader)
    {
        Runtime.Require().GetModule<RenderingModule>().CustomShaders[shader.Name] = shader;
        return shader;
    }

    /// <summary>The lit default ("Standard").</summary>
    public static Shader Standard => s_builtIns["Standard"];

    private static readonly string[] LitProps =
    {
        "_Color", "_MainTex", "_Mode", "_SrcBlend", "_DstBlend", "_ZWrite", "_Cutoff", "_Glossiness", "_Metallic",
        "_EmissionColor", "_BumpMap", "_BumpScale",
    };

    static Shader()
    {
        void Add(Shader s) => s_builtIns[s.Name] = s;
        Add(new Shader("Standard", ShaderKind.Lit).WithProperties(LitProps));
        Add(new Shader("Diffuse", ShaderKind.Lit).WithProperties(LitProps));
        Add(new Shader("Legacy Shaders/Diffuse", ShaderKind.Lit).WithProperties(LitProps));
        Add(new Shader("Mobile/Diffuse", ShaderKind.Lit).WithProperties(LitProps));
        Add(new Shader("Unlit/Color", ShaderKind.UnlitColor).WithProperties("_Color"));
        Add(new Shader("Unlit/Texture", ShaderKind.UnlitTexture).WithProperties("_MainTex", "_Color"));
        Add(new Shader("Unlit/Transparent", ShaderKind.UnlitTexture, RenderQueue.Transparent).WithProperties("_MainTex", "_Color"));
        Add(new Shader("Sprites/Default", ShaderKind.Sprite, RenderQueue.Transparent).WithProperties("_MainTex", "_Color"));
        Add(new Shader("UI/Default", ShaderKind.Sprite, RenderQueue.Transparent).WithProperties("_MainTex", "_Color"));
        Add(new Shader("Particles/Standard Unlit", ShaderKind.Particle, RenderQueue.Transparent).WithProperties("_MainTex", "_Color", "_TintColor"));
        Add(new Shader("Particles/Alpha Blended", ShaderKind.Particle, RenderQueue.Transparent).WithProperties("_MainTex", "_TintColor"));
        Add(new Shader("Particles/Additive", ShaderKind.ParticleAdditive, RenderQueue.Transparent).WithProperties("_MainTex", "_TintColor"));
        Add(new Shader("Skybox/Color", ShaderKind.Skybox, RenderQueue.Background).WithProperties("_Color", "_Tint"));
        Add(new Shader("Hidden/Copy", ShaderKind.Effect) { CpuBlit = EffectKernels.Copy }.WithProperties("_MainTex"));
        var gray = new Shader("Hidden/Grayscale", ShaderKind.Effect) { CpuBlit = EffectKernels.Grayscale }.WithProperties("_MainTex", "_Saturation");
        Add(gray);
        Add(new Shader("Hidden/PostProcessGrayscale", ShaderKind.Effect) { CpuBlit = EffectKernels.Grayscale }.WithProperties("_MainTex", "_Saturation"));
        Add(new Shader("Hidden/Fog", ShaderKind.Effect) { CpuBlit = EffectKernels.Fog }
            .WithProperties("_MainTex", "_FogColor", "_FogDensity", "_FogStart", "_FogEnd"));
        Add(new Shader("Hidden/PostProcessTextureFog", ShaderKind.Effect) { CpuBlit = EffectKernels.TextureFog }
            .WithProperties("_MainTex", "_ViewProjectInverse", "_FogTex", "_FogStartColor", "_FogEndColor", "_FogStartDistance",
                "_FogEndDistance", "_FogLerpFactor", "_FogSampleDistance", "_FogSampleDistanceFactor"));
        Add(new Shader("Hidden/PostProcessVisor", ShaderKind.Effect) { CpuBlit = EffectKernels.Vignette }
            .WithProperties("_MainTex", "_ViewProjectInverse"));
    }
}

/// <summary>Render queue values: lower draws first; 2500 and above is sorted back to front.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int GeometryLast = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}

/// <summary>CPU versions of the built-in effect shaders.</summary>
internal static class EffectKernels
{
    private static readonly int SaturationId = Shader.PropertyToID("_Saturation");
    private static readonly int FogColorId = Shader.PropertyToID("_FogColor");
    private static readonly int FogStartColorId = Shader.PropertyToID("_FogStartColor");
    private static readonly int FogLerpId = Shader.PropertyToID("_FogLerpFactor");

    public static Color Copy(in BlitContext c, float u, float v) => c.Sample(u, v);

    public static Color Grayscale(in BlitContext c, float u, float v)
    {
        var s = c.Sample(u, v);
        float sat = c.Material.HasProperty(SaturationId) ? c.Material.GetFloat(SaturationId) : 0f;
        float g = s.Grayscale;
        return new Color(g + (s.R - g) * sat, g + (s.G - g) * sat, g + (s.B - g) * sat, s.A);
    }

    /// <summary>Without a depth image on the CPU, fog thickens towards the top of the image (the far side
    /// of a ground plane seen from above).</summary>
    public static Color Fog(in BlitContext c, float u, float v)
    {
        var s = c.Sample(u, v);
        var fog = c.Material.HasProperty(FogColorId) ? c.Material.GetColor(FogColorId) : RenderSettings.FogColor;
        float t = Mathx.Clamp01(v) * 0.6f;
        return new Color(s.R + (fog.R - s.R) * t, s.G + (fog.G - s.G) * t, s.B + (fog.B - s.B) * t, s.A);
    }

    public static Color TextureFog(in BlitContext c, float u, float v)
    {
        var s = c.Sample(u, v);
        var fog = c.Material.HasProperty(FogStartColorId) ? c.Material.GetColor(FogStartColorId) : Color.White;
        float k = c.Material.HasProperty(FogLerpId) ? c.Material.GetFloat(FogLerpId) : 1f;
        float t = Mathx.Clamp01(v) * 0.6f * Mathx.Clamp01(k);
        return new Color(s.R + (fog.R - s.R) * t, s.G + (fog.G - s.G) * t, s.B + (fog.B - s.B) * t, s.A);
    }

    public static Color Vignette(in BlitContext c, float u, float v)
    {
        var s = c.Sample(u, v);
        float dx = u - 0.5f, dy = v - 0.5f;
        float k = 1f - Mathx.Clamp01((dx * dx + dy * dy) * 1.6f);
        return new Color(s.R * k, s.G * k, s.B * k, s.A);
    }
}
