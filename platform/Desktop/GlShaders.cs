namespace Platform.Desktop;

/// <summary>GLSL 330 sources of the desktop renderer: the surface shader, built per variant with only the
/// terms a material uses (see <see cref="SurfaceFeature"/>), and the full-screen effect passes.</summary>
internal static class GlShaders
{
    public const int MaxLights = 8;

    /// <summary>The vertex stage of a surface variant. Instanced variants take the model matrix per instance
    /// (and "mvp" is then view times projection only).</summary>
    public static string SurfaceVertex(SurfaceFeature features) => Defines(features, 0, 0, 0) + SurfaceVertexBody;

    /// <summary>The fragment stage of a surface variant lit by the given numbers of directional, point and
    /// spot lights (in that order in the light arrays).</summary>
    public static string SurfaceFragment(SurfaceFeature features, int directional, int point, int spot) =>
        Defines(features, directional, point, spot) + SurfaceFragmentBody;

    private static string Defines(SurfaceFeature f, int directional, int point, int spot)
    {
        var sb = new System.Text.StringBuilder("#version 330\n");
        if ((f & SurfaceFeature.Lit) != 0) sb.Append("#define LIT\n");
        if ((f & SurfaceFeature.Textured) != 0) sb.Append("#define TEXTURED\n");
        if ((f & SurfaceFeature.AlphaTest) != 0) sb.Append("#define ALPHA_TEST\n");
        if ((f & SurfaceFeature.Fog) != 0) sb.Append("#define FOG\n");
        if ((f & SurfaceFeature.Instanced) != 0) sb.Append("#define INSTANCED\n");
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        sb.Append("#define DIR_LIGHTS ").Append(directional.ToString(ci)).Append('\n');
        sb.Append("#define POINT_LIGHTS ").Append(point.ToString(ci)).Append('\n');
        sb.Append("#define SPOT_LIGHTS ").Append(spot.ToString(ci)).Append('\n');
        sb.Append("#define LIGHTS ").Append((directional + point + spot).ToString(ci)).Append('\n');
        return sb.ToString();
    }

    private const string SurfaceVertexBody = @"in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
#ifdef INSTANCED
in mat4 instanceTransform;
#else
uniform mat4 matModel;
uniform mat4 matNormal;
#endif
uniform mat4 mvp;
uniform vec4 mainST;
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
void main()
{
#ifdef INSTANCED
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
#ifdef LIT
    fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
#else
    fragNormal = vertexNormal;
#endif
    gl_Position = mvp * world;
#else
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
#ifdef LIT
    fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
#else
    fragNormal = vertexNormal;
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
#ifdef TEXTURED
    fragTexCoord = vertexTexCoord * mainST.xy + mainST.zw;
#else
    fragTexCoord = vertexTexCoord;
#endif
    fragColor = vertexColor;
}
";

    private const string SurfaceFragmentBody = @"in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
#ifdef ALPHA_TEST
uniform float cutoff;
#endif
#ifdef LIT
uniform vec3 ambientSky;
uniform vec3 ambientEquator;
uniform vec3 ambientGround;
#if LIGHTS > 0
uniform vec4 lightPos[LIGHTS];
uniform vec4 lightColor[LIGHTS];
uniform vec4 lightDir[LIGHTS];
#endif
#endif
#ifdef FOG
uniform int fogMode;
uniform vec3 fogColor;
uniform vec3 fogParams;
uniform vec3 viewPos;
#endif
out vec4 finalColor;
#if defined(LIT) && (POINT_LIGHTS > 0 || SPOT_LIGHTS > 0)
// Smooth falloff to zero at the light's range (lightColor.w).
float Falloff(vec3 d, float range)
{
    float r = max(range, 1e-4);
    float k = clamp(1.0 - dot(d, d) / (r * r), 0.0, 1.0);
    return k * k;
}
#endif
void main()
{
#ifdef TEXTURED
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
#else
    vec4 base = colDiffuse * fragColor;
#endif
#ifdef ALPHA_TEST
    if (base.a < cutoff) discard;
#endif
    vec3 rgb = base.rgb;
#ifdef LIT
    vec3 n = normalize(fragNormal);
    float h = n.y;
    vec3 light = h >= 0.0 ? mix(ambientEquator, ambientSky, h) : mix(ambientEquator, ambientGround, -h);
#if DIR_LIGHTS > 0
    for (int i = 0; i < DIR_LIGHTS; i++)
        light += lightColor[i].rgb * max(dot(n, -lightDir[i].xyz), 0.0);
#endif
#if POINT_LIGHTS > 0
    for (int i = DIR_LIGHTS; i < DIR_LIGHTS + POINT_LIGHTS; i++)
    {
        vec3 d = lightPos[i].xyz - fragPosition;
        vec3 L = d / max(length(d), 1e-5);
        light += lightColor[i].rgb * max(dot(n, L), 0.0) * Falloff(d, lightColor[i].w);
    }
#endif
#if SPOT_LIGHTS > 0
    for (int i = DIR_LIGHTS + POINT_LIGHTS; i < LIGHTS; i++)
    {
        vec3 d = lightPos[i].xyz - fragPosition;
        vec3 L = d / max(length(d), 1e-5);
        float outer = lightDir[i].w;
        float cone = smoothstep(outer, mix(outer, 1.0, 0.2), dot(-L, lightDir[i].xyz));
        light += lightColor[i].rgb * max(dot(n, L), 0.0) * Falloff(d, lightColor[i].w) * cone;
    }
#endif
    rgb *= light;
#endif
#ifdef FOG
    float dist = length(viewPos - fragPosition);
    float f;
    if (fogMode == 1) f = clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 1e-4), 0.0, 1.0);
    else if (fogMode == 2) f = exp(-fogParams.x * dist);
    else { float e = fogParams.x * dist; f = exp(-e * e); }
    rgb = mix(fogColor, rgb, f);
#endif
    finalColor = vec4(rgb, base.a);
}
";

    /// <summary>Full-screen copy (the default vertex shader feeds fragTexCoord and fragColor).</summary>
    public const string CopyFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main() { finalColor = texture(texture0, fragTexCoord); }
";

    public const string GrayscaleFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _Saturation;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(mix(vec3(g), c.rgb, _Saturation), c.a);
}
";

    /// <summary>Distance fog from the depth image: linear between _FogStart and _FogEnd, or exponential
    /// with _FogDensity when _FogMode is 2 or 3.</summary>
    public const string FogFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D depthTexture;
uniform vec2 clipPlanes;
uniform int orthographic;
uniform vec4 _FogColor;
uniform float _FogStart;
uniform float _FogEnd;
uniform float _FogDensity;
uniform float _FogMode;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    float z = texture(depthTexture, fragTexCoord).r;
    float n = clipPlanes.x, f = clipPlanes.y;
    float d = orthographic == 1 ? n + z * (f - n) : (2.0 * n * f) / (f + n - (z * 2.0 - 1.0) * (f - n));
    float k;
    if (_FogMode > 2.5) { float e = _FogDensity * d; k = exp(-e * e); }
    else if (_FogMode > 1.5) k = exp(-_FogDensity * d);
    else k = clamp((_FogEnd - d) / max(_FogEnd - _FogStart, 1e-4), 0.0, 1.0);
    finalColor = vec4(mix(_FogColor.rgb, c.rgb, k), c.a);
}
";

    /// <summary>Fog between two colours by distance, read from the depth image. The world position under each
    /// pixel (through "_ViewProjectInverse") samples "_FogTex" over the ground plane, one tile every
    /// "_FogSampleDistance" x "_FogSampleDistanceFactor" units; its red channel scales the fog, so the fog lies in
    /// patches (a white or missing texture gives even fog). The sky (nothing drawn) takes the full fog.</summary>
    public const string TextureFogFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D depthTexture;
uniform vec2 clipPlanes;
uniform int orthographic;
uniform mat4 _ViewProjectInverse;
uniform sampler2D _FogTex;
uniform vec4 _FogStartColor;
uniform vec4 _FogEndColor;
uniform float _FogStartDistance;
uniform float _FogEndDistance;
uniform float _FogLerpFactor;
uniform float _FogSampleDistance;
uniform float _FogSampleDistanceFactor;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    float z = texture(depthTexture, fragTexCoord).r;
    float n = clipPlanes.x, f = clipPlanes.y;
    float d = orthographic == 1 ? n + z * (f - n) : (2.0 * n * f) / (f + n - (z * 2.0 - 1.0) * (f - n));
    float t = clamp((d - _FogStartDistance) / max(_FogEndDistance - _FogStartDistance, 1e-4), 0.0, 1.0);
    vec4 w = _ViewProjectInverse * vec4(fragTexCoord * 2.0 - 1.0, z * 2.0 - 1.0, 1.0);
    vec2 ground = w.xz / (abs(w.w) > 1e-6 ? w.w : 1e-6);
    float tile = max(abs(_FogSampleDistance * _FogSampleDistanceFactor), 1e-4);
    float patchy = z >= 0.99999 ? 1.0 : texture(_FogTex, ground / tile).r;
    vec3 fog = mix(_FogStartColor.rgb, _FogEndColor.rgb, t);
    finalColor = vec4(mix(c.rgb, fog, t * patchy * clamp(_FogLerpFactor, 0.0, 1.0)), c.a);
}
";

    public const string VignetteFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    vec2 d = fragTexCoord - vec2(0.5);
    float k = 1.0 - clamp(dot(d, d) * 1.6, 0.0, 1.0);
    finalColor = vec4(c.rgb * k, c.a);
}
";

    /// <summary>GPU source of a built-in effect shader, by name.</summary>
    public static string? EffectSource(string shaderName) => shaderName switch
    {
        "Hidden/Copy" => CopyFragment,
        "Hidden/Grayscale" or "Hidden/PostProcessGrayscale" => GrayscaleFragment,
        "Hidden/Fog" => FogFragment,
        "Hidden/PostProcessTextureFog" => TextureFogFragment,
        "Hidden/PostProcessVisor" => VignetteFragment,
        _ => null,
    };
}

/// <summary>The terms a surface variant computes; a material uses the variant of exactly what it needs.</summary>
[Flags]
internal enum SurfaceFeature
{
    None = 0,
    /// <summary>Ambient and the scene's lights (the lit kinds); otherwise the colour as it is.</summary>
    Lit = 1,
    /// <summary>Samples the main texture (otherwise the white texture would be sampled for nothing).</summary>
    Textured = 2,
    /// <summary>Discards fragments below the cutoff (the alpha-test keyword).</summary>
    AlphaTest = 4,
    /// <summary>The scene's distance fog.</summary>
    Fog = 8,
    /// <summary>One draw for many copies of a mesh: the model matrix comes per instance.</summary>
    Instanced = 16,
}
