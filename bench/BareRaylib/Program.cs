/*
 * Measures frame times when each cube and particle is submitted by its own call. Main prepares the
 * shader, materials, cube places and particles once; each pass of its loop then steps the
 * simulation, draws into the render texture, copies that to the window and records the elapsed
 * time. Particles owns the fountain's state, and Main reads its arrays up to Count after each
 * Step. GPU calls sit between InitWindow and CloseWindow because they need the window's OpenGL
 * context.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace BareRaylib;

/// <summary>
/// The render-bench scene written directly against Raylib-cs, the way a newcomer would: 1,000 lit cubes
/// in a turning grid, each drawn with its own DrawMesh call, and a fountain of 10,000 particles simulated
/// on the CPU and drawn one by one as billboards, all into a 540x960 render texture shown in the window.
/// Same camera, lights, colours, sizes and emission as the scene. Prints the frame times in the format
/// the game's frame-time recorder uses. Arguments: the number of frames (300), and a PNG path for the
/// last frame.
/// </summary>
public static unsafe class Program
{
    private const int Width = 540, Height = 960, Cubes = 1000, MaxParticles = 10000, WarmUpFrames = 60;

    private const string VertexSource = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord;
    fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    // Hemisphere ambient, one directional light and one point light with a smooth range falloff.
    private const string FragmentSource = @"#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 skyColor;
uniform vec3 equatorColor;
uniform vec3 groundColor;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 lampPos;
uniform vec3 lampColor;
uniform float lampRange;
out vec4 finalColor;
void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
    vec3 n = normalize(fragNormal);
    vec3 light = n.y >= 0.0 ? mix(equatorColor, skyColor, n.y) : mix(equatorColor, groundColor, -n.y);
    light += sunColor * max(dot(n, -sunDir), 0.0);
    vec3 d = lampPos - fragPosition;
    float dist = length(d);
    float k = clamp(1.0 - dist * dist / (lampRange * lampRange), 0.0, 1.0);
    light += lampColor * max(dot(n, d / max(dist, 1e-5)), 0.0) * k * k;
    finalColor = vec4(base.rgb * light, base.a);
}
";

    public static int Main(string[] args)
    {
        // Only plain digits are accepted, so "-5", " 50", "0" and numbers too large for an int
        // fall back to 300 frames.
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 300;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "bare raylib render bench");
        if (!Raylib.IsWindowReady()) return 1;
        var target = Raylib.LoadRenderTexture(Width, Height);

        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // DrawMesh fills uniforms through these slots: the matrices for each cube, and colDiffuse
        // from the material's albedo colour. The names must match the shader sources.
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
        SetVec3(shader, "skyColor", new Vector3(0.55f, 0.60f, 0.68f));
        SetVec3(shader, "equatorColor", new Vector3(0.40f, 0.42f, 0.45f));
        SetVec3(shader, "groundColor", new Vector3(0.25f, 0.23f, 0.21f));
        // The scene's sun is turned 45 degrees down and 30 around; z is mirrored for OpenGL.
        SetVec3(shader, "sunDir", Vector3.Normalize(new Vector3(MathF.Sin(Rad(30)) * MathF.Cos(Rad(45)), -MathF.Sin(Rad(45)), -MathF.Cos(Rad(30)) * MathF.Cos(Rad(45)))));
        SetVec3(shader, "sunColor", Vector3.One);
        SetVec3(shader, "lampPos", new Vector3(0, 4, 0));
        SetVec3(shader, "lampColor", new Vector3(1f, 0.6f, 0.3f) * 2f);
        // The lamp fades as (1 - d²/15²)²: at 7.5 units the factor is 0.75² = 0.5625, and from 15
        // units on it is 0. Uniforms keep their values, so setting them once before the loop is
        // enough.
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lampRange"), 15f, ShaderUniformDataType.Float);

        var cube = Raylib.GenMeshCube(1, 1, 1);
        var materials = new Material[8];
        for (int i = 0; i < materials.Length; i++)
        {
            materials[i] = Raylib.LoadMaterialDefault();
            materials[i].Shader = shader;
            materials[i].Maps[(int)MaterialMapIndex.Albedo].Color = Hsv(i / 8f, 0.6f, 0.9f);
        }
        // The root of 1,000 is 31.6, so the side is 32: 31 full rows and 8 cubes in the last.
        int side = (int)MathF.Ceiling(MathF.Sqrt(Cubes));
        var places = new Vector3[Cubes];
        var colours = new int[Cubes];
        for (int i = 0; i < Cubes; i++)
        {
            int x = i % side, z = i / side;
            // Both axes span -24 to 22.5 before z is mirrored. Cube 33 has x = z = 1 and lands at
            // about (-22.5, 0.42, 22.5).
            places[i] = new Vector3((x - side / 2f) * 1.5f, MathF.Sin(x * 0.5f) * MathF.Cos(z * 0.5f), -(z - side / 2f) * 1.5f);
            colours[i] = (x + z) % materials.Length;
        }

        var disc = SoftDisc(64);
        var particles = new Particles(MaxParticles, new Random(1));
        var camera = new Camera3D(new Vector3(0, 18, 34), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        var background = new Color(31, 33, 41, 255);

        var times = new List<double>(frames);
        long last = Stopwatch.GetTimestamp();
        float angle = 0f;
        const float dt = 1f / 60f;
        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            // Motion follows the frame number, not the clock: 10 degrees a second is 1/6 degree a
            // frame, so slow and fast machines draw the same poses.
            angle += 10f * dt;
            particles.Step(dt);

            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(background);
            Raylib.BeginMode3D(camera);
            // With row vectors the translation applies first and then the turn, so the whole grid
            // swings around the origin instead of each cube spinning in place.
            var turn = Matrix4x4.CreateRotationY(Rad(-angle));
            for (int i = 0; i < Cubes; i++)
            {
                // Raylib takes column-major matrices: the transpose of System.Numerics' row-vector ones.
                var model = Matrix4x4.CreateTranslation(places[i]) * turn;
                Raylib.DrawMesh(cube, materials[colours[i]], Matrix4x4.Transpose(model));
            }
            Raylib.BeginBlendMode(BlendMode.Alpha);
            // Particles are tested against the cubes' depth but write none, so overlapping discs
            // blend instead of cutting each other off. Raylib queues billboards, so the queue is
            // flushed around each mask change; quads still waiting when the mask returns would
            // write depth.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < particles.Count; i++)
                Raylib.DrawBillboard(camera, disc, particles.Position[i], particles.Size[i], particles.Tint[i]);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
            Raylib.EndMode3D();
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            // OpenGL keeps the texture's bottom row first, so the negative source height turns the
            // picture upright.
            Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, Width, -Height), Vector2.Zero, Color.White);
            Raylib.EndDrawing();

            long now = Stopwatch.GetTimestamp();
            // Frames 0 to 60 are dropped: 300 frames give 239 samples, and 61 or fewer give none.
            // The start time still advances during warm-up, so the first sample covers one frame
            // only.
            if (frame > WarmUpFrames) times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
        }
        Console.WriteLine(Summary(times));
        if (args.Length > 1)
        {
            // The last frame as a PNG, to compare with the scene's screenshot.
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            Raylib.ExportImage(image, args[1]);
            Raylib.UnloadImage(image);
        }
        Raylib.UnloadTexture(disc);
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        return 0;
    }

    private static float Rad(float degrees) => degrees * MathF.PI / 180f;

    private static void SetVec3(Shader s, string name, Vector3 v) =>
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    private static Color Hsv(float h, float s, float v)
    {
        var c = Raylib.ColorFromHSV(h * 360f, s, v);
        return c;
    }

    /// <summary>
    /// Builds a white disc, so the billboard's tint supplies the colour, with alpha fading by
    /// smoothstep towards the edge. Halfway out alpha is 0.5, three quarters out 0.25² * 2.5 =
    /// 0.156, and the corners clamp to 0.
    /// </summary>
    private static Texture2D SoftDisc(int size)
    {
        var pixels = new Color[size * size];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                a = a * a * (3f - 2f * a);
                pixels[y * size + x] = new Color(255, 255, 255, (int)(a * 255f + 0.5f));
            }
        // The array must stay pinned while Raylib reads it through the raw pointer. It is managed
        // memory, so the image must not be passed to UnloadImage.
        fixed (Color* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private static string Summary(List<double> milliseconds)
    {
        if (milliseconds.Count == 0) return "Frame time: too few frames";
        var sorted = milliseconds.ToArray();
        Array.Sort(sorted);
        double mean = sorted.Average();
        var ci = CultureInfo.InvariantCulture;
        // For 239 samples the median is index 119 and the 95th percentile index 227; an even count
        // takes the upper of the two middle values.
        return "Frame time: median " + sorted[sorted.Length / 2].ToString("F2", ci) + " ms, mean " + mean.ToString("F2", ci)
            + " ms, 95th percentile " + sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))].ToString("F2", ci)
            + " ms over " + sorted.Length.ToString(ci) + " frames";
    }

    /// <summary>The fountain: a burst of half the particles at the start, then a steady rate that keeps
    /// 10,000 alive (2 s lives), thrown up in a 30 degree cone from a disc of radius 0.5 one unit above the
    /// ground, falling at 0.6 g.</summary>
    private sealed class Particles
    {
        /// <summary>
        /// One index across the five arrays describes one particle, and only indices below Count
        /// are live.
        /// </summary>
        public readonly Vector3[] Position;
        public readonly float[] Size;
        public readonly Color[] Tint;
        private readonly Vector3[] _velocity;
        private readonly float[] _age;
        private readonly Random _random;
        private float _due;
        public int Count;

        public Particles(int max, Random random)
        {
            Position = new Vector3[max];
            Size = new float[max];
            Tint = new Color[max];
            _velocity = new Vector3[max];
            _age = new float[max];
            _random = random;
            for (int i = 0; i < max / 2; i++) Spawn();
        }

        public void Step(float dt)
        {
            var gravity = new Vector3(0, -9.81f * 0.6f, 0);
            for (int i = 0; i < Count; i++)
            {
                _age[i] += dt;
                if (_age[i] >= 2f)
                {
                    // The last live particle fills the gap, which changes the order but avoids
                    // shifting the rest. Stepping i back lets the moved particle age in this pass
                    // too. A new per-particle array would have to be copied here as well.
                    Count--;
                    Position[i] = Position[Count]; _velocity[i] = _velocity[Count]; _age[i] = _age[Count];
                    Size[i] = Size[Count]; Tint[i] = Tint[Count];
                    i--;
                    continue;
                }
                _velocity[i] += gravity * dt;
                Position[i] += _velocity[i] * dt;
            }
            // At 1/60 s this adds 83.33, and the fraction carries over, so three steps emit about
            // 250. When the arrays are full, Spawn does nothing but the amount due is still
            // reduced, so no backlog builds up.
            _due += 5000f * dt;
            while (_due >= 1f)
            {
                _due -= 1f;
                Spawn();
            }
        }

        private void Spawn()
        {
            if (Count == Position.Length) return;
            float a = (float)_random.NextDouble() * MathF.PI * 2f;
            // The square root spreads particles evenly over the disc's area: a random 0.25 gives r
            // = 0.25, half the radius, and that inner disc holds a quarter of the area.
            float r = 0.5f * MathF.Sqrt((float)_random.NextDouble());
            var offset = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            // Out through the cone's wall at the same radius fraction, as a cone emitter does.
            float spread = MathF.Tan(Rad(30)) * (r / 0.5f);
            // At the rim spread is tan 30° = 0.577, a 30 degree tilt; at the centre it is 0 and
            // the particle goes straight up. Normalising leaves the speed to the random factor
            // below, from 6 to 10.
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * spread, 1f, MathF.Sin(a) * spread));
            int i = Count++;
            Position[i] = new Vector3(0, 1, 0) + offset;
            _velocity[i] = dir * (6f + 4f * (float)_random.NextDouble());
            _age[i] = 0f;
            Size[i] = 0.15f + 0.2f * (float)_random.NextDouble();
            float t = (float)_random.NextDouble();
            // One t drives all three channels, so tints lie on a line from about (255, 204, 76) to
            // (76, 178, 255).
            Tint[i] = new Color((int)(255 * (1f + (0.3f - 1f) * t)), (int)(255 * (0.8f + (0.7f - 0.8f) * t)), (int)(255 * (0.3f + (1f - 0.3f) * t)), 255);
        }
    }
}
