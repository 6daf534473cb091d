namespace Platform.Desktop;

/// <summary>GLSL 330 sources of the desktop renderer: the one surface shader (lit or unlit by a
/// uniform) and the full-screen effect passes.</summary>
internal static class GlShaders
{
    public const int MaxLights = 8;

    public const string SurfaceVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 mainST;
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord * mainST.xy + mainST.zw;
    fragColor = vertexColor;
    fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    public const string SurfaceFragment = @"#version 330
#define MAX_LIGHTS 8
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform int lit;
uniform vec3 ambientSky;
uniform vec3 ambientEquator;
uniform vec3 ambientGround;
uniform int lightCount;
uniform vec4 lightPos[MAX_LIGHTS];
uniform vec4 lightColor[MAX_LIGHTS];
uniform vec4 lightDir[MAX_LIGHTS];
uniform int fogMode;
uniform vec3 fogColor;
uniform vec3 fogParams;
uniform vec3 viewPos;
uniform float cutoff;
out vec4 finalColor;
void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    if (cutoff >= 0.0 && base.a < cutoff) discard;
    vec3 rgb = base.rgb;
    if (lit == 1)
    {
        vec3 n = normalize(fragNormal);
        float h = n.y;
        vec3 light = h >= 0.0 ? mix(ambientEquator, ambientSky, h) : mix(ambientEquator, ambientGround, -h);
        for (int i = 0; i < MAX_LIGHTS; i++)
        {
            if (i >= lightCount) break;
            vec3 L;
            float atten = 1.0;
            if (lightPos[i].w < 0.5)
            {
                L = -lightDir[i].xyz;
            }
            else
            {
                vec3 d = lightPos[i].xyz - fragPosition;
                float dist = length(d);
                L = d / max(dist, 1e-5);
                float r = max(lightColor[i].w, 1e-4);
                float k = clamp(1.0 - (dist * dist) / (r * r), 0.0, 1.0);
                atten = k * k;
                if (lightPos[i].w > 1.5)
                {
                    float c = dot(-L, lightDir[i].xyz);
                    float outer = lightDir[i].w;
                    atten *= smoothstep(outer, mix(outer, 1.0, 0.2), c);
                }
            }
            float ndl = max(dot(n, L), 0.0);
            light += lightColor[i].rgb * ndl * atten;
        }
        rgb *= light;
    }
    if (fogMode > 0)
    {
        float d = length(viewPos - fragPosition);
        float f;
        if (fogMode == 1) f = clamp((fogParams.z - d) / max(fogParams.z - fogParams.y, 1e-4), 0.0, 1.0);
        else if (fogMode == 2) f = exp(-fogParams.x * d);
        else { float e = fogParams.x * d; f = exp(-e * e); }
        rgb = mix(fogColor, rgb, f);
    }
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

    /// <summary>Fog between two colours by distance, read from the depth image through the inverse view-projection.</summary>
    public const string TextureFogFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D depthTexture;
uniform vec2 clipPlanes;
uniform int orthographic;
uniform vec4 _FogStartColor;
uniform vec4 _FogEndColor;
uniform float _FogStartDistance;
uniform float _FogEndDistance;
uniform float _FogLerpFactor;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    float z = texture(depthTexture, fragTexCoord).r;
    float n = clipPlanes.x, f = clipPlanes.y;
    float d = orthographic == 1 ? n + z * (f - n) : (2.0 * n * f) / (f + n - (z * 2.0 - 1.0) * (f - n));
    float t = clamp((d - _FogStartDistance) / max(_FogEndDistance - _FogStartDistance, 1e-4), 0.0, 1.0);
    vec3 fog = mix(_FogStartColor.rgb, _FogEndColor.rgb, t);
    finalColor = vec4(mix(c.rgb, fog, t * clamp(_FogLerpFactor, 0.0, 1.0)), c.a);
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
