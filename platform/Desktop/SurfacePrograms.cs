using Raylib_cs;

namespace Platform.Desktop;

/// <summary>One compiled variant of the surface shader and its uniform locations.</summary>
internal sealed class SurfaceProgram
{
    public Raylib_cs.Shader Shader;
    public SurfaceFeature Features;
    public int Tint, St, Cutoff;
    public int AmbientSky, AmbientEquator, AmbientGround, LightPos, LightColor, LightDir;
    public int FogMode, FogColor, FogParams, ViewPos;
    /// <summary>The renderer's scene-uniform stamp last uploaded to this program.</summary>
    public int SceneStamp = -1;
}

/// <summary>
/// The surface shader's variants, compiled on first use: by the features a draw needs and, for lit
/// variants, by the number of directional, point and spot lights (so light loops have fixed bounds).
/// </summary>
internal sealed class SurfacePrograms
{
    private readonly Dictionary<int, SurfaceProgram> _programs = new();

    public SurfaceProgram Get(SurfaceFeature features, int directional, int point, int spot)
    {
        if ((features & SurfaceFeature.Lit) == 0) directional = point = spot = 0;
        int key = (int)features | directional << 8 | point << 12 | spot << 16;
        if (_programs.TryGetValue(key, out var p)) return p;
        p = Compile(features, directional, point, spot);
        _programs[key] = p;
        return p;
    }

    private static SurfaceProgram Compile(SurfaceFeature features, int directional, int point, int spot)
    {
        var shader = Raylib.LoadShaderFromMemory(GlShaders.SurfaceVertex(features), GlShaders.SurfaceFragment(features, directional, point, spot));
        var p = new SurfaceProgram { Shader = shader, Features = features };
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            // Raylib hands back its default shader: leave its locations alone.
            Log.Error("The surface shader variant " + features + " failed to compile; its draws use the default shader");
            p.Tint = p.St = p.Cutoff = p.AmbientSky = p.AmbientEquator = p.AmbientGround = -1;
            p.LightPos = p.LightColor = p.LightDir = p.FogMode = p.FogColor = p.FogParams = p.ViewPos = -1;
            return p;
        }
        unsafe
        {
            int* locs = shader.Locs;
            locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
            locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(shader, "texture0");
            // The tint is set as a float vector by the renderer, not as an 8-bit material colour.
            locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
            if ((features & SurfaceFeature.Instanced) != 0)
            {
                // Instanced draws read the model matrix from this attribute, and need no normal matrix.
                locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
                locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
            }
            else
            {
                locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
                locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
            }
        }
        p.Tint = Raylib.GetShaderLocation(shader, "colDiffuse");
        p.St = Raylib.GetShaderLocation(shader, "mainST");
        p.Cutoff = Raylib.GetShaderLocation(shader, "cutoff");
        p.AmbientSky = Raylib.GetShaderLocation(shader, "ambientSky");
        p.AmbientEquator = Raylib.GetShaderLocation(shader, "ambientEquator");
        p.AmbientGround = Raylib.GetShaderLocation(shader, "ambientGround");
        p.LightPos = Raylib.GetShaderLocation(shader, "lightPos");
        p.LightColor = Raylib.GetShaderLocation(shader, "lightColor");
        p.LightDir = Raylib.GetShaderLocation(shader, "lightDir");
        p.FogMode = Raylib.GetShaderLocation(shader, "fogMode");
        p.FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        p.FogParams = Raylib.GetShaderLocation(shader, "fogParams");
        p.ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        return p;
    }

    public void UnloadAll()
    {
        foreach (var p in _programs.Values)
            if (p.Shader.Id != 0 && p.Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(p.Shader);
        _programs.Clear();
    }
}
