/*
 * Turns the runtime's cameras into Raylib draws on one game-sized render target. Attach comes
 * first, because it fills the fields the rest relies on. Render then sends the cameras through
 * RenderCamera, which culls renderers into DrawItem lists, sorts them and draws them singly or
 * instanced; Bind sets the material state before a mesh draw, and Blit runs effect materials. The
 * item lists, instance array and staging arrays are shared, so their contents last only until the
 * next fill. DesktopGraphicsDevice forwards the game's own blits, clears and camera renders to the
 * same renderer, so a camera render can start inside another.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using PColor = Platform.Color;
using PMaterial = Platform.Material;
using PMesh = Platform.Mesh;
using PRenderTexture = Platform.RenderTexture;
using PShaderKind = Platform.ShaderKind;

namespace Platform.Desktop;

/// <summary>
/// Draws the runtime's cameras with Raylib, as the render module that runs after the engine's
/// <see cref="RenderingModule"/> inside the frame's render slot.
///
/// Per frame: every enabled camera in depth order renders into its target texture or the game screen
/// target (viewport rect, clear flags, culling mask); opaque queues front to back, then the
/// <see cref="IDesktopDrawPass.DrawWorld"/> passes, then transparent queues back to front (render
/// queue, sorting layer and order, distance); then its image effects (effect materials, then
/// <see cref="IImageEffect"/> components) run on an intermediate target. After all cameras the
/// <see cref="IDesktopDrawPass.DrawOverlay"/> passes draw in game-screen pixels. The host then shows the
/// game target letterboxed in the window.
///
/// Batching: opaque mesh draws of one render queue that share a mesh, a sub-mesh, a material and the
/// handedness of their transform are drawn together as one instanced draw, in the place of the nearest
/// of them; transparent ones are when they follow each other in the back-to-front order. Each draw uses
/// the surface shader variant of exactly the terms it needs (<see cref="SurfaceFeature"/>). A particle
/// system is one dynamic quad mesh whose corners and colours are refilled each frame.
///
/// Extension point: other desktop code (the UI toolkit) registers <see cref="IDesktopDrawPass"/>
/// objects with <see cref="AddPass"/>.
///
/// Conventions: the world is left-handed (+z forward); OpenGL is right-handed. The mirroring happens
/// in one place, <see cref="GlView"/>/<see cref="GlProjection"/>: the view matrix negates z and the
/// projection negates it back, and since a mirror reverses winding, faces are culled as GL front faces
/// (on screen the engine's front faces wind clockwise, which OpenGL calls back-facing). Matrices are
/// System.Numerics (row vectors) everywhere and transposed when handed to Raylib.
/// </summary>
public sealed unsafe class DesktopRenderer : IRenderModule, IShutdownModule
{
    /// <summary>
    /// OpenGL's own enum values. Rlgl hands blend factors and equations to the driver unchanged, so
    /// these numbers have to match GL, not the engine's BlendFactor; GlFactor translates between
    /// the two.
    /// </summary>
    private const int GlZero = 0, GlOne = 1, GlSrcColor = 0x0300, GlOneMinusSrcColor = 0x0301, GlSrcAlpha = 0x0302,
        GlOneMinusSrcAlpha = 0x0303, GlDstAlpha = 0x0304, GlOneMinusDstAlpha = 0x0305, GlDstColor = 0x0306,
        GlOneMinusDstColor = 0x0307, GlSrcAlphaSaturate = 0x0308, GlFuncAdd = 0x8006;
    /// <summary>
    /// Values of rlgl's cull-face enum, not the GL constants of the same meaning.
    /// </summary>
    private const int CullFront = 0, CullBack = 1;

    private enum ItemKind : byte { Mesh, Sprite, Strip, Particles, Text, RichText }

    /// <summary>
    /// One queued draw for the current camera. It is a value type, so sorting moves whole items;
    /// the sort keys are copied in by Add, so the comparisons need not go back to the renderer or
    /// the material.
    /// </summary>
    private struct DrawItem
    {
        public Renderer Renderer;
        public PMaterial Material;
        public ItemKind Kind;
        public int SubMesh;
        public int Queue;
        public int SortingLayer;
        public int SortingOrder;
        /// <summary>
        /// Depth of the bounds centre along the camera's forward axis, not the straight-line
        /// distance. It can be negative for large objects whose centre lies behind the camera.
        /// </summary>
        public float Distance;
        /// <summary>
        /// Order in which items were added for this camera. It breaks ties in both sort orders:
        /// List.Sort is unstable, so without it items at equal depth could swap places from frame
        /// to frame and flicker.
        /// </summary>
        public int Sequence;
        // Mesh items: the drawn mesh, its model matrix and whether that matrix mirrors.
        public PMesh? Mesh;
        /// <summary>
        /// Row-vector model matrix as the engine gives it; it is transposed only when handed to
        /// Raylib. Together with Mirrored it is left at its default for items that are not meshes.
        /// </summary>
        public Matrix4x4 Model;
        public bool Mirrored;
    }

    /// <summary>What mesh draws must share to be drawn as one.</summary>
    private readonly struct BatchKey : IEquatable<BatchKey>
    {
        private readonly PMesh _mesh;
        private readonly PMaterial _material;
        private readonly int _subMesh, _queue;
        private readonly bool _mirrored;

        /// <summary>
        /// Valid only for mesh items: Mesh is null for the other kinds, so callers test Kind before
        /// they build a key.
        /// </summary>
        public BatchKey(in DrawItem item)
        {
            _mesh = item.Mesh!;
            _material = item.Material;
            _subMesh = item.SubMesh;
            _queue = item.Queue;
            _mirrored = item.Mirrored;
        }

        /// <summary>
        /// Meshes and materials are compared by identity, so two equal-looking materials stay in
        /// separate batches. The queue is part of the key because merging across queues would draw
        /// some items outside their queue. Mirrored is part of it because one instanced draw has a
        /// single cull face.
        /// </summary>
        public bool Equals(BatchKey o) => ReferenceEquals(_mesh, o._mesh) && ReferenceEquals(_material, o._material)
            && _subMesh == o._subMesh && _queue == o._queue && _mirrored == o._mirrored;

        public override bool Equals(object? obj) => obj is BatchKey k && Equals(k);

        /// <summary>
        /// Uses identity hashes to agree with the reference comparison in Equals, whatever
        /// GetHashCode the mesh or material class may define.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_mesh),
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_material), _subMesh, _queue, _mirrored);
    }

    /// <summary>Opaque items drawn together: the first (nearest) one, linked to the others in order.</summary>
    private struct Batch
    {
        /// <summary>
        /// First and Last are indices into the sorted opaque list, not counts. The links between
        /// them live in _nextInBatch, and Last lets a new item be appended without walking the
        /// chain.
        /// </summary>
        public int First, Last, Count;
    }

    /// <summary>
    /// Set by Attach, like _rm, Fonts and _context; until then they are null despite their types.
    /// </summary>
    private Runtime _runtime = null!;
    private RenderingModule _rm = null!;
    internal readonly GpuResources Gpu = new();
    private UI.GlyphPainter? _glyphs;

    /// <summary>The glyph drawer shared by the UI labels and the rich-text labels in the world.</summary>
    internal UI.GlyphPainter Glyphs => _glyphs ??= new UI.GlyphPainter(this);
    internal FontCache Fonts = null!;
    private readonly List<IDesktopDrawPass> _passes = new();
    private DesktopDrawContext _context = null!;

    private bool _ready;
    private RenderTexture2D _game;
    /// <summary>
    /// Texture id of the game target's depth, kept apart from the target so that effect shaders can
    /// sample it.
    /// </summary>
    private uint _gameDepth;
    private int _gameW, _gameH;

    /// <summary>
    /// Surface shader variants, looked up in Bind by feature set and by the numbers of directional,
    /// point and spot lights.
    /// </summary>
    private readonly SurfacePrograms _programs = new();
    /// <summary>
    /// One Raylib material reused for the mesh draws. Bind overwrites its shader and albedo
    /// texture, so it always describes the last bound draw and must be bound again before the next
    /// one.
    /// </summary>
    private Raylib_cs.Material _rlMat;
    // The camera's scene uniforms, uploaded to each shader variant the first time it draws for the camera.
    private int _sceneStamp;
    private Vector3 _ambientSky, _ambientEquator, _ambientGround, _fogColor, _fogParams, _viewPos;
    private int _fogMode, _directionalLights, _pointLights, _spotLights;
    /// <summary>
    /// Parallel arrays: index i in all three describes the same light. The w components carry extra
    /// data: the light kind here, the range in _lightColor and the cosine of half the spot angle in
    /// _lightDir.
    /// </summary>
    private readonly Vector4[] _lightPos = new Vector4[GlShaders.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[GlShaders.MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[GlShaders.MaxLights];
    private readonly Light?[] _sceneLights = new Light?[GlShaders.MaxLights];

    /// <summary>
    /// Batch index by key, used only while DrawOpaque groups its items.
    /// </summary>
    private readonly Dictionary<BatchKey, int> _batchOf = new();
    private readonly List<Batch> _batches = new(64);
    /// <summary>
    /// Linked list over the opaque items: entry i holds the index of the next item of the same
    /// batch, or -1 at the end. It grows and is never shrunk; entries past the current item count
    /// are stale.
    /// </summary>
    private int[] _nextInBatch = new int[256];
    /// <summary>
    /// Transposed model matrices for the next instanced draw. Only the first count entries are
    /// meaningful; the rest are left over from earlier batches.
    /// </summary>
    private Matrix4x4[] _instances = new Matrix4x4[64];

    private readonly List<Camera> _cameras = new();
    private readonly List<DrawItem> _opaque = new(256);
    private readonly List<DrawItem> _transparent = new(256);
    private readonly List<IImageEffect> _effectComponents = new();
    /// <summary>
    /// GPU meshes that are rebuilt at run time, one per renderer: custom sprite shapes, line strips
    /// and particles. Keys are compared by reference, so a destroyed renderer can still be found
    /// and removed by SweepDynamic.
    /// </summary>
    private readonly Dictionary<Renderer, GpuMesh> _dynamic = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Which sprite and which geometry version and flips the mesh in _dynamic was built from, so
    /// that an unchanged shape is not uploaded again.
    /// </summary>
    private readonly Dictionary<Renderer, (Sprite Sprite, int Key)> _spriteShapes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Cached label meshes with the inputs they were built from. The extent is in font pixels, and
    /// its Y is negative because the text runs downwards from y = 0.
    /// </summary>
    private readonly Dictionary<TextLabel3D, (string text, float size, string font, GpuMesh mesh, Vector2 extent)> _labels = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> _deadDynamic = new();
    private GpuMesh? _quad;
    private readonly Vector4[] _planes = new Vector4[6];
    /// <summary>
    /// Two viewport-sized buffers that the image effects alternate between: the scene is drawn into
    /// the first, and each effect that runs reads one and writes the other.
    /// </summary>
    private PRenderTexture? _effectA, _effectB;
    private int _sequence;
    private int _cameraNesting;

    /// <summary>
    /// Lower queue first, then nearest first, so that the depth test can reject hidden pixels of
    /// later, farther draws before they are shaded.
    /// </summary>
    private static readonly Comparison<DrawItem> s_opaqueOrder = static (a, b) =>
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    /// <summary>
    /// Queue, sorting layer and sorting order come before depth, so a sprite with a higher order
    /// covers a nearer one. The operands of the depth comparison are swapped to put the farthest
    /// first, which blending needs.
    /// </summary>
    private static readonly Comparison<DrawItem> s_transparentOrder = static (a, b) =>
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    public int Order => 100;

    /// <summary>Draw the debug lines and gizmo shapes (the host's F3 overlay); the game sees it as
    /// <see cref="RenderingModule.DebugOverlayVisible"/>.</summary>
    public bool ShowDebug
    {
        // Before Attach there is no rendering module: reading gives false and a write is ignored.
        get => _rm != null && _rm.DebugOverlayVisible;
        set { if (_rm != null) _rm.DebugOverlayVisible = value; }
    }

    /// <summary>The game screen target the host shows in the window.</summary>
    public RenderTexture2D GameTarget => _game;

    /// <summary>
    /// Must run before the first Render. The Raylib material and the game target are not made here
    /// but on first use, once a window exists.
    /// </summary>
    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        _rm = runtime.GetModule<RenderingModule>();
        Fonts = new FontCache(runtime.Content);
        _context = new DesktopDrawContext(this);
    }

    /// <summary>Adds a draw pass (kept in <see cref="IDesktopDrawPass.Order"/>, then registration order).</summary>
    public void AddPass(IDesktopDrawPass pass)
    {
        // Adding the same pass twice has no effect, so a pass is not drawn twice in a frame.
        if (_passes.Contains(pass)) return;
        // Walks back past passes with a strictly greater order, so equal orders keep registration
        // order. With orders 0, 10, 10 a new 10 goes to index 3 and a new 5 to index 1.
        int i = _passes.Count;
        while (i > 0 && _passes[i - 1].Order > pass.Order) i--;
        _passes.Insert(i, pass);
    }

    public void RemovePass(IDesktopDrawPass pass) => _passes.Remove(pass);

    // ---------------------------------------------------------------- setup

    private void EnsureReady()
    {
        // Raylib's default material needs a live GL context, so loading waits for the first draw.
        // Shutdown resets the flag and also uses it to tell whether there is anything to release.
        if (_ready) return;
        _ready = true;
        _rlMat = Raylib.LoadMaterialDefault();
    }

    private void EnsureGameTarget()
    {
        // A screen size of zero still gives a 1x1 target, since a framebuffer of size zero could
        // not be drawn to.
        int w = Math.Max(1, _rm.Screen.Width), h = Math.Max(1, _rm.Screen.Height);
        if (_game.Id != 0 && w == _gameW && h == _gameH) return;
        // A size change replaces the target and its depth texture. RenderTexture2D is a struct, so
        // a copy taken from GameTarget earlier would then name a deleted texture; read the
        // property again each frame.
        if (_game.Id != 0) Raylib.UnloadRenderTexture(_game);
        _game = GpuResources.CreateTarget(w, h, out _gameDepth);
        Raylib.SetTextureFilter(_game.Texture, TextureFilter.Bilinear);
        _gameW = w;
        _gameH = h;
    }

    // ---------------------------------------------------------------- frame

    public void Render()
    {
        // Without a window there is no GL context, and the calls below would fail.
        if (!Raylib.IsWindowReady()) return;
        EnsureReady();
        EnsureGameTarget();
        Gpu.Sweep();
        SweepDynamic();
        _context.Width = _gameW;
        _context.Height = _gameH;

        // Starts from opaque black, so parts of the screen that no camera viewport covers do not
        // keep the previous frame's picture.
        Raylib.BeginTextureMode(_game);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Raylib.EndTextureMode();

        // Works on a copy of the camera list, because game code run while a camera renders may
        // add, remove or reorder cameras.
        _cameras.Clear();
        _cameras.AddRange(_rm.CamerasByDepth);
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            // Checked here and not while copying, because an earlier camera's passes or effects
            // may have destroyed or disabled this one.
            if (!cam.IsAlive || !cam.IsActiveAndEnabled) continue;
            // An exception is logged against the camera, and the remaining cameras are still
            // rendered.
            try { RenderCamera(cam); }
            catch (Exception e) { Log.Exception(e, cam); }
        }
        _cameras.Clear();

        if (_passes.Count > 0)
        {
            // Overlays are drawn after the cameras have finished, on top of their composited
            // images. One failing pass does not stop the next.
            Raylib.BeginTextureMode(_game);
            for (int i = 0; i < _passes.Count; i++)
            {
                try { _passes[i].DrawOverlay(_context); }
                catch (Exception e) { Log.Exception(e); }
            }
            Raylib.EndTextureMode();
        }
    }

    /// <summary>Renders one camera now into its target texture or the game target.</summary>
    internal void RenderCamera(Camera cam)
    {
        // Game code can ask for a camera render while one is running. Three levels may be active
        // at once; a fourth request returns without drawing, which ends the recursion when a
        // camera triggers itself.
        if (_cameraNesting > 2) return;
        EnsureReady();
        EnsureGameTarget();
        _cameraNesting++;
        try { RenderCameraInner(cam); }
        finally { _cameraNesting--; }
    }

    /// <summary>
    /// Draws the scene either straight into the destination's viewport or, when the camera has
    /// effects, into an intermediate buffer that RunEffects then composites. Returns without
    /// clearing or drawing when the viewport rounds to zero width or height.
    /// </summary>
    private void RenderCameraInner(Camera cam)
    {
        var targetTex = cam.TargetTexture;
        RenderTexture2D dest = targetTex != null ? Gpu.Target(targetTex).Target : _game;
        int tw = dest.Texture.Width, th = dest.Texture.Height;
        var pr = cam.PixelRect;
        int vx = (int)MathF.Round(pr.X), vy = (int)MathF.Round(pr.Y);
        int vw = (int)MathF.Round(pr.Width), vh = (int)MathF.Round(pr.Height);
        if (vw <= 0 || vh <= 0) return;

        // Gathered again for each camera into one shared list; RunEffects reads it after the scene
        // has been drawn.
        _effectComponents.Clear();
        cam.SceneObject.GetComponents(_effectComponents);
        int effectCount = cam.ImageEffects.Count + _effectComponents.Count;

        RenderTexture2D into = dest;
        uint depthTex = targetTex != null ? Gpu.Target(targetTex).DepthTexture : _gameDepth;
        int x = vx, y = vy;
        // The effect buffer is only as large as the viewport, so the scene is drawn at its origin.
        // The camera's position in the target is applied later, when the result is composited. The
        // depth texture switches too, so effects sample the depth of this scene and not the
        // destination's.
        if (effectCount > 0)
        {
            _effectA = Temp(_effectA, vw, vh);
            var e = Gpu.Target(_effectA);
            into = e.Target;
            depthTex = e.DepthTexture;
            x = 0;
            y = 0;
        }

        _rm.RenderingCamera = cam;
        Raylib.BeginTextureMode(into);
        Rlgl.Viewport(x, y, vw, vh);
        Clear(cam, x, y, vw, vh);
        DrawScene(cam, vw, vh);
        // Flushes draws still queued in Raylib's batch while this target and its state are
        // current, then puts back the defaults. The depth mask matters most: GL ignores a depth
        // clear while depth writes are off, so the next camera would keep old depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _rm.RenderingCamera = null;

        // The viewport counts y from the bottom, while Raylib's 2D drawing counts from the top. In
        // a 720-pixel-high target, a viewport with y 0 and height 360 starts at row 720 - 0 - 360
        // = 360.
        if (effectCount > 0) RunEffects(cam, dest, vx, th - vy - vh, vw, vh, depthTex);
        _ = tw;
    }

    private PRenderTexture Temp(PRenderTexture? current, int w, int h)
    {
        // Keeps the buffer while the size matches; otherwise the old one is destroyed, so callers
        // must store the returned texture in place of the one they passed in.
        if (current != null && current.Width == w && current.Height == h) return current;
        if (current != null) PRenderTexture.Destroy(current);
        return new PRenderTexture(w, h, 24) { Name = "CameraEffectBuffer" };
    }

    private void Clear(Camera cam, int x, int y, int w, int h)
    {
        var flags = cam.ClearFlags;
        if (flags == CameraClearFlags.Nothing) return;
        Rlgl.DrawRenderBatchActive();
        // A GL clear ignores the viewport but obeys the scissor rectangle. Without it, a camera
        // covering part of the target would wipe what other cameras had drawn around it.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (flags == CameraClearFlags.Depth)
        {
            // The clear call covers colour and depth together, so colour writes are masked off
            // around it to keep the picture and reset only the depth.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            // Any flag other than Nothing, Depth and SolidColor clears to a single sky colour; no
            // sky geometry is drawn here.
            PColor c = flags == CameraClearFlags.SolidColor ? cam.BackgroundColor : SkyColor();
            Rlgl.ClearColor(Staging.ToByte(c.R), Staging.ToByte(c.G), Staging.ToByte(c.B), Staging.ToByte(c.A));
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableScissorTest();
    }

    private PColor SkyColor()
    {
        // The first colour property found on the live skybox material wins, in the order tested
        // below. With no skybox, or none of the three set, the colour from the render settings is
        // used.
        var sky = _rm.Settings.Skybox;
        if (sky != null && sky.IsAlive)
        {
            if (sky.TryGetColor(Shader.PropertyToID("_Tint"), out var tint)) return tint;
            if (sky.TryGetColor(PMaterial.ColorId, out var col)) return col;
            if (sky.TryGetColor(Shader.PropertyToID("_SkyTint"), out var st)) return st;
        }
        return _rm.Settings.SkyColor;
    }

    // ---------------------------------------------------------------- the mirror (the one place)

    private static readonly Matrix4x4 s_mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>The OpenGL (right-handed) view matrix of a camera: the engine's view with z negated.</summary>
    internal static Matrix4x4 GlView(Camera cam) => cam.WorldToCameraMatrix * s_mirrorZ;

    /// <summary>The OpenGL projection matching <see cref="GlView"/> (negates z back, then the engine's projection).</summary>
    internal static Matrix4x4 GlProjection(Camera cam) => s_mirrorZ * cam.ProjectionMatrix;

    // ---------------------------------------------------------------- scene

    private void DrawScene(Camera cam, int vw, int vh)
    {
        _ = vw; _ = vh;
        // Queued draws take the matrices that are current when they are flushed, so they must go
        // out before the camera's matrices replace them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(GlProjection(cam)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(GlView(cam)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        SetSceneUniforms(cam);

        // The planes come from the engine's own view-projection, without the z mirror, because the
        // renderer bounds tested against them are in the engine's world space.
        Camera.GetFrustumPlanes(cam.ViewProjectionMatrix, _planes);
        var camPos = cam.Transform.Position;
        var camFwd = cam.Transform.Forward;
        _opaque.Clear();
        _transparent.Clear();
        _sequence = 0;
        var renderers = _rm.Renderers;
        int mask = cam.CullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsAlive || !r.IsActiveAndEnabled || !r.HasContent) continue;
            // A renderer is drawn when the bit of its layer is set in the mask: layer 3 needs bit
            // value 8.
            if ((mask & (1 << r.SceneObject.Layer)) == 0) continue;
            var b = r.ComputeWorldBounds();
            if (!Camera.TestPlanesAabb(_planes, b)) continue;
            // Projects onto the view direction, so an object 4 ahead and 3 to the side sorts at 4,
            // not 5. Objects in one plane facing the camera therefore tie and fall back to the
            // order they were added.
            float dist = Vector3.Dot(b.Center - camPos, camFwd);
            // Each kind falls back to its own default material when none is assigned. A renderer
            // type without a case here adds no item and stays invisible.
            switch (r)
            {
                case MeshRenderer mr:
                    AddMesh(r, mr.DrawnMesh!, dist);
                    break;
                case SkinnedMeshRenderer smr:
                    AddMesh(r, smr.DrawnMesh!, dist);
                    break;
                case SpriteRenderer:
                    Add(r, r.SharedMaterial ?? _rm.DefaultSprite, ItemKind.Sprite, 0, dist);
                    break;
                case LineRendererBase:
                    Add(r, r.SharedMaterial ?? _rm.DefaultLine, ItemKind.Strip, 0, dist);
                    break;
                case ParticleSystemRenderer:
                    Add(r, r.SharedMaterial ?? _rm.DefaultParticle, ItemKind.Particles, 0, dist);
                    break;
                case TextLabel3D:
                    Add(r, r.SharedMaterial ?? _rm.DefaultSprite, ItemKind.Text, 0, dist);
                    break;
                case RichTextLabel3D:
                    Add(r, r.SharedMaterial ?? _rm.DefaultSprite, ItemKind.RichText, 0, dist);
                    break;
            }
        }
        _opaque.Sort(s_opaqueOrder);
        _transparent.Sort(s_transparentOrder);

        DrawOpaque(cam, camPos);

        if (_passes.Count > 0)
        {
            // World passes start with blending on and culling off, so their quads show from both
            // sides. They run between the two queues so that they are hidden by opaque geometry
            // through the depth test, while transparent items still blend over them.
            Rlgl.DisableBackfaceCulling();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            for (int i = 0; i < _passes.Count; i++)
            {
                try { _passes[i].DrawWorld(_context, cam); }
                catch (Exception e) { Log.Exception(e); }
            }
            // What the passes queued must be flushed before the blend mode ends and
            // DrawTransparent sets its own state.
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
        }

        DrawTransparent(cam, camPos);

        if (ShowDebug) DrawDebug();
        Rlgl.EnableBackfaceCulling();
    }

    // One item per sub-mesh that has a material slot (the first is drawn with the default material when unset).
    private void AddMesh(Renderer r, PMesh mesh, float dist)
    {
        // A negative determinant means that an odd number of axes is flipped, which reverses the
        // triangle winding. Scale (-1, 1, 1) is mirrored; (-1, -1, 1) is only a half turn and is
        // not.
        var model = r.Transform.LocalToWorldMatrix;
        bool mirrored = model.GetDeterminant() < 0f;
        int subs = mesh.SubMeshCount;
        for (int s = 0; s < subs; s++)
        {
            var m = r.GetSharedMaterial(s);
            // Stops at the first sub-mesh without a material slot, but lets sub-mesh 0 through. A
            // mesh with three sub-meshes and two slots gives two items; with no slots it gives
            // one, drawn with the default lit material.
            if (s >= r.MaterialCount && s > 0) break;
            Add(r, m ?? _rm.DefaultLit, ItemKind.Mesh, s, dist, mesh, model, mirrored);
        }
    }

    // Opaque mesh draws that share a batch key are drawn as one, where the nearest of them comes.
    private void DrawOpaque(Camera cam, Vector3 camPos)
    {
        // The span points into the list's own array, so nothing may add to _opaque while this
        // method runs.
        var items = CollectionsMarshal.AsSpan(_opaque);
        int n = items.Length;
        if (_nextInBatch.Length < n) _nextInBatch = new int[Math.Max(n, _nextInBatch.Length * 2)];
        _batchOf.Clear();
        _batches.Clear();
        // Items arrive sorted, so the first one of a batch is its nearest and batches are created
        // in draw order. For keys A, B, A, A the batches are A (first 0, last 3, count 3) and B
        // (first 1), with links 0 to 2, 2 to 3 and -1 at the end.
        for (int i = 0; i < n; i++)
        {
            _nextInBatch[i] = -1;
            ref var item = ref items[i];
            if (item.Kind == ItemKind.Mesh)
            {
                var key = new BatchKey(item);
                if (_batchOf.TryGetValue(key, out int b))
                {
                    // Batch is a struct, so this is a copy; the changed copy has to be written
                    // back to the list below.
                    var batch = _batches[b];
                    _nextInBatch[batch.Last] = i;
                    batch.Last = i;
                    batch.Count++;
                    _batches[b] = batch;
                    continue;
                }
                // The current count is the index that the batch added just below will get.
                _batchOf[key] = _batches.Count;
            }
            // Items that are not meshes reach this line without a key, so they stay alone in their
            // batch and are never merged.
            _batches.Add(new Batch { First = i, Last = i, Count = 1 });
        }
        for (int b = 0; b < _batches.Count; b++)
        {
            var batch = _batches[b];
            // A single item takes the ordinary path, which needs neither the instanced shader
            // variant nor the instance array.
            if (batch.Count == 1) { DrawItemNow(items[batch.First], cam, camPos); continue; }
            if (_instances.Length < batch.Count) _instances = new Matrix4x4[Math.Max(batch.Count, _instances.Length * 2)];
            int k = 0;
            // Follows the chain from the nearest item to the farthest, ending at -1, so k finishes
            // equal to the batch count.
            for (int i = batch.First; i >= 0; i = _nextInBatch[i]) _instances[k++] = Matrix4x4.Transpose(items[i].Model);
            DrawInstanced(items[batch.First], k);
        }
        // The keys hold references to meshes and materials; clearing lets go of them until the
        // next camera.
        _batchOf.Clear();
    }

    // Transparent draws keep their back-to-front order; runs of the same mesh and material are drawn as one.
    private void DrawTransparent(Camera cam, Vector3 camPos)
    {
        var items = CollectionsMarshal.AsSpan(_transparent);
        for (int i = 0; i < items.Length;)
        {
            // Only neighbours are merged, because pulling an item forward past a different one
            // would break the blend order. For meshes M, M, a sprite, then M, the first two are
            // instanced and the last is drawn alone after the sprite.
            int end = i + 1;
            if (items[i].Kind == ItemKind.Mesh)
            {
                var key = new BatchKey(items[i]);
                while (end < items.Length && items[end].Kind == ItemKind.Mesh && key.Equals(new BatchKey(items[end]))) end++;
            }
            if (end - i == 1) DrawItemNow(items[i], cam, camPos);
            else
            {
                int count = end - i;
                if (_instances.Length < count) _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
                for (int k = 0; k < count; k++) _instances[k] = Matrix4x4.Transpose(items[i + k].Model);
                DrawInstanced(items[i], count);
            }
            i = end;
        }
    }

    /// <summary>Draws <paramref name="count"/> copies of <paramref name="head"/>'s mesh with the model
    /// matrices staged in <see cref="_instances"/>.</summary>
    private void DrawInstanced(in DrawItem head, int count)
    {
        var mesh = head.Mesh;
        if (mesh == null) return;
        // One engine mesh may be held as several GPU chunks. The chunks of the wanted sub-mesh are
        // picked out below, and each gets its own instanced call with the same matrices.
        var chunks = Gpu.MeshChunks(mesh, out int chunkCount);
        var m = head.Material;
        Bind(m, m.MainTexture, PColor.White, m.GetTextureScaleOffset(PMaterial.MainTexId), cull: true, head.Mirrored, instanced: true);
        // Pins the managed array, because Raylib reads the matrices through a raw pointer that
        // must not move during the calls.
        fixed (Matrix4x4* transforms = _instances)
        {
            for (int c = 0; c < chunkCount; c++)
                if (chunks[c].SubMesh == head.SubMesh && chunks[c].Valid) Raylib.DrawMeshInstanced(chunks[c].Mesh, _rlMat, transforms, count);
        }
    }

    private void Add(Renderer r, PMaterial m, ItemKind kind, int sub, float dist, PMesh? mesh = null, Matrix4x4 model = default, bool mirrored = false)
    {
        var item = new DrawItem
        {
            Renderer = r, Material = m, Kind = kind, SubMesh = sub, Queue = m.RenderQueue,
            SortingLayer = r.SortingLayerId, SortingOrder = r.SortingOrder, Distance = dist, Sequence = _sequence++,
            Mesh = mesh, Model = model, Mirrored = mirrored,
        };
        // The material's render queue alone decides the list: above GeometryLast it is sorted back
        // to front, otherwise it is sorted front to back and may be batched.
        if (item.Queue > RenderQueue.GeometryLast) _transparent.Add(item);
        else _opaque.Add(item);
    }

    /// <summary>Works out this camera's ambient, lights (the first eight that shine, directional ones
    /// first, then point, then spot) and fog; each shader variant gets them when it first draws.</summary>
    private void SetSceneUniforms(Camera cam)
    {
        var s = _rm.Settings;
        float k = s.AmbientIntensity;
        _ambientSky = Rgb(s.AmbientSkyColor) * k;
        // In flat mode the sky colour fills all three ambient terms, so the light is the same from
        // every direction without needing another shader variant.
        _ambientEquator = Rgb(s.AmbientMode == AmbientMode.Flat ? s.AmbientSkyColor : s.AmbientEquatorColor) * k;
        _ambientGround = Rgb(s.AmbientMode == AmbientMode.Flat ? s.AmbientSkyColor : s.AmbientGroundColor) * k;
        int n = 0;
        var lights = _rm.Lights;
        // The limit applies in list order, before the lights are grouped by kind. Lights past it
        // are left out even when they are directional.
        for (int i = 0; i < lights.Count && n < GlShaders.MaxLights; i++)
        {
            var l = lights[i];
            if (!l.IsAlive || !l.IsActiveAndEnabled || l.Intensity <= 0f) continue;
            _sceneLights[n++] = l;
        }
        _directionalLights = _pointLights = _spotLights = 0;
        int slot = 0;
        // Three passes over the chosen lights group them by kind, so the three counts are enough
        // to tell which slots hold which kind. Point, directional, spot, point becomes
        // directional, point, point, spot, with counts 1, 2 and 1.
        for (int pass = 0; pass < 3; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                var l = _sceneLights[i]!;
                int kind = l.Type switch { LightType.Directional => 0, LightType.Point => 1, _ => 2 };
                if (kind != pass) continue;
                var c = l.Color;
                _lightColor[slot] = new Vector4(c.R * l.Intensity, c.G * l.Intensity, c.B * l.Intensity, l.Range);
                _lightPos[slot] = new Vector4(l.Transform.Position, kind);
                // Stores the cosine of half the cone angle, which a shader can compare directly
                // with a dot product. A spot angle of 60 degrees gives cos 30, about 0.866.
                _lightDir[slot] = new Vector4(Mathx.NormalizeSafe(l.Transform.Forward), MathF.Cos(l.SpotAngle * 0.5f * Rotations.Deg2Rad));
                slot++;
                if (kind == 0) _directionalLights++;
                else if (kind == 1) _pointLights++;
                else _spotLights++;
            }
        }
        // Drops the references, so that destroyed lights are not kept in memory between frames.
        Array.Clear(_sceneLights);
        // Zero means no fog. Bind tests this value to decide whether a draw needs the fog variant.
        _fogMode = s.Fog ? (int)s.FogMode : 0;
        _fogColor = Rgb(s.FogColor);
        _fogParams = new Vector3(s.FogDensity, s.FogStartDistance, s.FogEndDistance);
        _viewPos = cam.Transform.Position;
        // A new stamp makes the scene values held by all shader variants out of date at once,
        // without touching any of them. Bind compares stamps and uploads when a variant is next
        // used.
        _sceneStamp++;
    }

    private void UploadScene(SurfaceProgram p)
    {
        // Marks the variant as current for this camera. Only values its features use are sent, and
        // the light arrays are skipped when no light shines. A scene value added to
        // SetSceneUniforms must be uploaded here too.
        p.SceneStamp = _sceneStamp;
        var sh = p.Shader;
        if ((p.Features & SurfaceFeature.Lit) != 0)
        {
            Raylib.SetShaderValue(sh, p.AmbientSky, _ambientSky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.AmbientEquator, _ambientEquator, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.AmbientGround, _ambientGround, ShaderUniformDataType.Vec3);
            int n = _directionalLights + _pointLights + _spotLights;
            if (n > 0)
            {
                fixed (Vector4* v = _lightPos) Raylib.SetShaderValueV(sh, p.LightPos, v, ShaderUniformDataType.Vec4, n);
                fixed (Vector4* v = _lightColor) Raylib.SetShaderValueV(sh, p.LightColor, v, ShaderUniformDataType.Vec4, n);
                fixed (Vector4* v = _lightDir) Raylib.SetShaderValueV(sh, p.LightDir, v, ShaderUniformDataType.Vec4, n);
            }
        }
        if ((p.Features & SurfaceFeature.Fog) != 0)
        {
            Raylib.SetShaderValue(sh, p.FogMode, _fogMode, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(sh, p.FogColor, _fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.FogParams, _fogParams, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.ViewPos, _viewPos, ShaderUniformDataType.Vec3);
        }
    }

    private static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);

    // ---------------------------------------------------------------- items

    private void DrawItemNow(in DrawItem item, Camera cam, Vector3 camPos)
    {
        var r = item.Renderer;
        var m = item.Material;
        switch (item.Kind)
        {
            case ItemKind.Mesh:
            {
                var mesh = item.Mesh;
                // The mesh can be destroyed between the gathering of items and this draw, for
                // example by a world pass.
                if (mesh == null || !mesh.IsAlive) return;
                var chunks = Gpu.MeshChunks(mesh, out int count);
                Bind(m, m.MainTexture, PColor.White, m.GetTextureScaleOffset(PMaterial.MainTexId), cull: true, item.Mirrored);
                var model = Matrix4x4.Transpose(item.Model);
                for (int c = 0; c < count; c++)
                    if (chunks[c].SubMesh == item.SubMesh && chunks[c].Valid) Raylib.DrawMesh(chunks[c].Mesh, _rlMat, model);
                break;
            }
            case ItemKind.Sprite:
            {
                var sr = (SpriteRenderer)r;
                var sprite = sr.Sprite;
                if (sprite == null) return;
                if (sprite.HasCustomGeometry)
                {
                    var shape = BuildSpriteGeometry(sr, sprite);
                    // The texture coordinates built for custom geometry already point into the
                    // whole texture, so scale 1 and offset 0 leave them unchanged.
                    Bind(m, sprite.Texture, sr.Color, new Vector4(1f, 1f, 0f, 0f), cull: false, false);
                    Raylib.DrawMesh(shape.Mesh, _rlMat, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
                    break;
                }
                var size = sprite.WorldSize;
                // Moves the centred unit quad so that the sprite's pivot lands on the transform's
                // origin. With width 2 and pivot X 0 the shift is +1, and the quad spans 0 to 2.
                var pivot = new Vector2((0.5f - sprite.Pivot.X) * size.X, (0.5f - sprite.Pivot.Y) * size.Y);
                var model = Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(pivot.X, pivot.Y, 0f) * r.Transform.LocalToWorldMatrix;
                var uv = sprite.UvRect;
                // Scale in X and Y, offset in Z and W, mapping the quad's 0..1 coordinates onto
                // the sprite's part of the texture. A U range of 0.25 to 0.5 gives scale 0.25 and
                // offset 0.25.
                var st = new Vector4(uv.Z - uv.X, uv.W - uv.Y, uv.X, uv.Y);
                // Flips by sampling backwards: the offset moves to the far edge and the scale
                // turns negative. In that example U becomes scale -0.25 and offset 0.5, running
                // from 0.5 down to 0.25. The geometry and its winding stay as they are.
                if (sr.FlipX) { st.Z += st.X; st.X = -st.X; }
                if (sr.FlipY) { st.W += st.Y; st.Y = -st.Y; }
                Bind(m, sprite.Texture, sr.Color, st, cull: false, false);
                Raylib.DrawMesh(Quad().Mesh, _rlMat, Matrix4x4.Transpose(model));
                break;
            }
            case ItemKind.Strip:
            {
                var lr = (LineRendererBase)r;
                var g = BuildStrip(lr, camPos);
                if (g == null) return;
                Bind(m, m.MainTexture, PColor.White, m.GetTextureScaleOffset(PMaterial.MainTexId), cull: false, false);
                // The strip's vertices are already in world space, built for this camera's
                // position, so no model matrix is applied.
                Raylib.DrawMesh(g.Mesh, _rlMat, Matrix4x4.Identity);
                break;
            }
            case ItemKind.Particles:
            {
                var pr = (ParticleSystemRenderer)r;
                var ps = pr.System;
                if (ps == null || ps.ParticleCount == 0) return;
                // Falls back to billboards when mesh mode is chosen but the mesh is missing or
                // destroyed.
                bool meshes = pr.RenderMode == ParticleSystemRenderMode.Mesh && pr.Mesh != null && pr.Mesh.IsAlive;
                var g = meshes ? BuildMeshParticles(pr, ps, pr.Mesh!) : BuildParticles(pr, ps, cam);
                if (g == null) return;
                // Mesh copies are closed shapes as far as drawing goes and are culled like other
                // meshes; billboards are drawn from both sides. Both builders give world-space
                // vertices, hence the identity matrix below.
                Bind(m, m.MainTexture, PColor.White, m.GetTextureScaleOffset(PMaterial.MainTexId), cull: meshes, false);
                Raylib.DrawMesh(g.Mesh, _rlMat, Matrix4x4.Identity);
                break;
            }
            case ItemKind.Text:
            {
                var label = (TextLabel3D)r;
                var font = Fonts.Get(label.Font);
                var g = BuildLabel(label, font, out var extent);
                if (g == null) return;
                // Label meshes are laid out in font pixels; this turns them into world units so
                // that FontSize is the height of one line.
                float scale = label.FontSize / font.BaseSize;
                float ox = label.Alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => -extent.X, _ => -extent.X * 0.5f };
                // Extent Y is negative, so this raises the block by half its height to centre it.
                // Two lines of 32 pixels give -64, a shift of +32 and a block from 32 down to -32.
                // The shift comes before the scale because it is in font pixels.
                var local = Matrix4x4.CreateTranslation(ox, -extent.Y * 0.5f, 0f) * Matrix4x4.CreateScale(scale, scale, 1f);
                Matrix4x4 world;
                if (label.FaceCamera)
                {
                    var t = label.Transform;
                    // Takes the scale and position from the label but the rotation from the
                    // camera; the label's own rotation has no effect in this mode.
                    world = local * Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(cam.Transform.Rotation) * Matrix4x4.CreateTranslation(t.Position);
                }
                else world = local * label.Transform.LocalToWorldMatrix;
                Bind(m, null, label.Color, new Vector4(1, 1, 0, 0), cull: false, false, font.Texture);
                Raylib.DrawMesh(g.Mesh, _rlMat, Matrix4x4.Transpose(world));
                break;
            }
            case ItemKind.RichText:
                DrawRichLabel((RichTextLabel3D)r, cam);
                break;
        }
    }

    // Glyph by glyph from its TextInfo (moved vertices show), alpha blended, depth tested without writing.
    private void DrawRichLabel(RichTextLabel3D label, Camera cam)
    {
        var info = label.TextInfo;
        if (info.CharacterCount == 0) return;
        var t = label.Transform;
        var world = label.FaceCamera
            ? Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(cam.Transform.Rotation) * Matrix4x4.CreateTranslation(t.Position)
            : t.LocalToWorldMatrix;
        // Length of one label unit along X after the transform, so the label's scale counts
        // towards its size on screen.
        float unit = Vector3.TransformNormal(Vector3.UnitX, world).Length();
        // Clamped above zero, so a label level with or behind the camera does not give a zero or
        // negative view height.
        float dist = MathF.Max(0.01f, Vector3.Dot(t.Position - cam.Transform.Position, cam.Transform.Forward));
        float viewHeight = cam.Orthographic ? cam.OrthographicSize * 2f : 2f * dist * MathF.Tan(cam.FieldOfView * 0.5f * Mathx.Deg2Rad);
        // Screen pixels covered by one label unit. With orthographic size 5 the view is 10 units
        // high, so a 720-pixel viewport and an unscaled label give 72.
        float pixelScale = unit * MathF.Max(1f, cam.PixelRect.Height) / MathF.Max(1e-4f, viewHeight);
        // This path does not go through Bind, so it sets its own blend, depth and cull state,
        // after flushing draws that were queued under the old state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var untinted = new PColor(1f, 1f, 1f, label.Color.A);
        Glyphs.Draw(info, label.Font, label.SpriteAsset, world, true, pixelScale, Vector2.Zero, PColor.White, untinted, false, default);
        // The glyphs must be flushed while depth writes are still off; otherwise the quads'
        // transparent corners would end up in the depth buffer.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Sets the surface shader variant, texture, tint, blending, depth writes and culling for a material.</summary>
    private void Bind(PMaterial m, Texture? texture, PColor extraTint, Vector4 st, bool cull, bool mirrored, Raylib_cs.Texture2D? rawTexture = null, bool instanced = false)
    {
        var kind = m.Shader.Kind;
        // The tints multiply: the material's two colour properties, where present, and then the
        // renderer's own colour. A missing property counts as white.
        var tint = m.TryGetColor(PMaterial.ColorId, out var c) ? c : PColor.White;
        if (m.TryGetColor(PMaterial.TintColorId, out var tc)) tint *= tc;
        tint *= extraTint;
        // A raw texture, such as a font atlas, takes priority over the engine texture.
        // Unlit-colour materials ignore their texture altogether.
        var tex = rawTexture ?? Gpu.TextureOf(kind == PShaderKind.UnlitColor ? null : texture);
        _rlMat.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;

        var features = SurfaceFeature.None;
        if (kind == PShaderKind.Lit) features |= SurfaceFeature.Lit;
        // A draw that ends up with the plain white texture uses the variant without sampling, and
        // its scale and offset are then not uploaded.
        if (tex.Id != Gpu.White.Id) features |= SurfaceFeature.Textured;
        bool alphaTest = m.IsKeywordEnabled("_ALPHATEST_ON");
        if (alphaTest) features |= SurfaceFeature.AlphaTest;
        if (_fogMode > 0) features |= SurfaceFeature.Fog;
        if (instanced) features |= SurfaceFeature.Instanced;
        var p = _programs.Get(features, _directionalLights, _pointLights, _spotLights);
        // Uniform values stay with a shader program, so the scene's values are sent once per
        // variant and camera; the tint, scale and cutoff below change per draw and are sent on
        // each call.
        if (p.SceneStamp != _sceneStamp) UploadScene(p);
        _rlMat.Shader = p.Shader;
        Raylib.SetShaderValue(p.Shader, p.Tint, new Vector4(tint.R, tint.G, tint.B, tint.A), ShaderUniformDataType.Vec4);
        if ((features & SurfaceFeature.Textured) != 0) Raylib.SetShaderValue(p.Shader, p.St, st, ShaderUniformDataType.Vec4);
        if (alphaTest)
        {
            float cutoff = m.TryGetScalar(PMaterial.CutoffId, out var co) ? co : 0.5f;
            Raylib.SetShaderValue(p.Shader, p.Cutoff, cutoff, ShaderUniformDataType.Float);
        }

        // Blending: the standard blend properties when set, else by shader kind.
        int src, dst;
        bool zwrite;
        // Both blend factors must be set for the material's own blending to count; with just one,
        // the choice by shader kind applies. Depth writes then stay on unless the material turns
        // them off.
        if (m.TryGetScalar(PMaterial.SrcBlendId, out var sb) && m.TryGetScalar(PMaterial.DstBlendId, out var db))
        {
            src = GlFactor((int)sb);
            dst = GlFactor((int)db);
            zwrite = !m.TryGetScalar(PMaterial.ZWriteId, out var zw) || zw > 0.5f;
        }
        else
        {
            switch (kind)
            {
                case PShaderKind.Sprite:
                case PShaderKind.Particle:
                    src = GlSrcAlpha; dst = GlOneMinusSrcAlpha; zwrite = false;
                    break;
                case PShaderKind.ParticleAdditive:
                    src = GlSrcAlpha; dst = GlOne; zwrite = false;
                    break;
                default:
                    // For the remaining shader kinds the render queue decides: after GeometryLast
                    // they blend by alpha and leave depth alone, otherwise they overwrite the
                    // colour and write depth.
                    bool transparent = m.RenderQueue > RenderQueue.GeometryLast;
                    src = transparent ? GlSrcAlpha : GlOne;
                    dst = transparent ? GlOneMinusSrcAlpha : GlZero;
                    zwrite = !transparent;
                    break;
            }
        }
        if (src == GlOne && dst == GlZero)
        {
            // The factors are set before the blend mode starts, because Raylib applies custom
            // factors when the mode is begun. This branch is a plain overwrite of colour and
            // alpha.
            Rlgl.SetBlendFactors(src, dst, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.Custom);
        }
        else
        {
            // Colour as the material asks; alpha accumulates as coverage so render targets stay opaque where drawn.
            Rlgl.SetBlendFactorsSeparate(src, dst, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }
        // Set for each bound draw, because the mask is global GL state and the previous material
        // may have left it the other way.
        if (zwrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        if (cull)
        {
            Rlgl.EnableBackfaceCulling();
            // Engine front faces are GL back faces after the mirror; a mirrored model flips them again.
            Rlgl.SetCullFace(mirrored ? CullBack : CullFront);
        }
        else Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Translates the engine's blend factor numbers to OpenGL's. A number that matches none of the
    /// cases is treated as One.
    /// </summary>
    private static int GlFactor(int f) => (BlendFactor)f switch
    {
        BlendFactor.Zero => GlZero,
        BlendFactor.One => GlOne,
        BlendFactor.DstColor => GlDstColor,
        BlendFactor.SrcColor => GlSrcColor,
        BlendFactor.OneMinusDstColor => GlOneMinusDstColor,
        BlendFactor.SrcAlpha => GlSrcAlpha,
        BlendFactor.OneMinusSrcColor => GlOneMinusSrcColor,
        BlendFactor.DstAlpha => GlDstAlpha,
        BlendFactor.OneMinusDstAlpha => GlOneMinusDstAlpha,
        BlendFactor.SrcAlphaSaturate => GlSrcAlphaSaturate,
        BlendFactor.OneMinusSrcAlpha => GlOneMinusSrcAlpha,
        _ => GlOne,
    };

    private GpuMesh Quad()
    {
        // Built once and shared by the plain sprites; size, pivot, flips and colour come from the
        // matrix and uniforms. White vertex colours leave the tint unchanged.
        if (_quad != null) return _quad;
        var s = Gpu.Staging;
        s.Ensure(4, 6);
        var n = -Vector3.UnitZ;
        s.SetVertex(0, new Vector3(-0.5f, -0.5f, 0), new Vector2(0, 0), n, PColor.White);
        s.SetVertex(1, new Vector3(0.5f, -0.5f, 0), new Vector2(1, 0), n, PColor.White);
        s.SetVertex(2, new Vector3(0.5f, 0.5f, 0), new Vector2(1, 1), n, PColor.White);
        s.SetVertex(3, new Vector3(-0.5f, 0.5f, 0), new Vector2(0, 1), n, PColor.White);
        // Clockwise as seen from the side the normal points to, which is the engine's front-face
        // convention.
        ushort[] idx = { 0, 3, 2, 0, 2, 1 };
        Array.Copy(idx, s.Indices, 6);
        _quad = new GpuMesh();
        _quad.Upload(s, 4, 6, false);
        return _quad;
    }

    // A sprite whose geometry was replaced: its own triangles, uploaded again only when the geometry or a flip changed.
    private GpuMesh BuildSpriteGeometry(SpriteRenderer sr, Sprite sprite)
    {
        // Packs the two flips into the low bits, so that any change of version or flip gives
        // another key: version 3 with only FlipY is 3 * 4 + 2 = 14.
        int key = sprite.GeometryVersion * 4 + (sr.FlipX ? 1 : 0) + (sr.FlipY ? 2 : 0);
        if (_dynamic.TryGetValue(sr, out var g) && _spriteShapes.TryGetValue(sr, out var built) && built.Sprite == sprite && built.Key == key) return g;
        if (g == null) { g = new GpuMesh(); _dynamic[sr] = g; }
        _spriteShapes[sr] = (sprite, key);
        var v = sprite.Vertices;
        var t = sprite.Triangles;
        // Gpu.Staging is shared CPU scratch space. It is filled and uploaded within one method,
        // before another mesh can overwrite it.
        var s = Gpu.Staging;
        s.Ensure(v.Length, t.Length);
        var rect = sprite.Rect;
        var origin = new Vector2(sprite.Pivot.X * rect.Width, sprite.Pivot.Y * rect.Height);
        float tw = Math.Max(1, sprite.Texture.Width), th = Math.Max(1, sprite.Texture.Height);
        var n = -Vector3.UnitZ;
        for (int i = 0; i < v.Length; i++)
        {
            // Turns a vertex in world units around the pivot back into pixels within the sprite's
            // rectangle. At 100 pixels per unit, with a 32-pixel-wide rectangle at X 64 and a
            // centred pivot, vertex X 0 is pixel 16, which is U 80/128 = 0.625 in a 128-wide
            // texture.
            var px = v[i] * sprite.PixelsPerUnit + origin;
            var uv = new Vector2((rect.X + px.X) / tw, (rect.Y + px.Y) / th);
            // Flips move the vertices while the texture coordinates stay. That reverses the
            // winding, which does no harm because sprites are drawn without culling.
            var p = new Vector3(sr.FlipX ? -v[i].X : v[i].X, sr.FlipY ? -v[i].Y : v[i].Y, 0f);
            s.SetVertex(i, p, uv, n, PColor.White);
        }
        for (int i = 0; i < t.Length; i++) s.Indices[i] = t[i];
        g.Upload(s, v.Length, t.Length, true);
        return g;
    }

    private GpuMesh? BuildStrip(LineRendererBase lr, Vector3 viewer)
    {
        // The renderer computes the strip itself for this viewer position; false means that there
        // is nothing to draw.
        if (!lr.BuildStrip(viewer)) return null;
        var v = lr.StripVertices;
        var c = lr.StripColors;
        var uv = lr.StripUvs;
        var n = lr.StripNormals;
        var t = lr.StripTriangles;
        // Indices are narrowed to 16 bits below, so a strip with too many vertices is not drawn at
        // all rather than drawn with wrapped indices.
        if (v.Length > MeshSplitter.MaxVertices || t.Length == 0) return null;
        if (!_dynamic.TryGetValue(lr, out var g)) { g = new GpuMesh(); _dynamic[lr] = g; }
        var s = Gpu.Staging;
        s.Ensure(v.Length, t.Length);
        for (int i = 0; i < v.Length; i++) s.SetVertex(i, v[i], uv[i], n[i], c[i]);
        for (int i = 0; i < t.Length; i++) s.Indices[i] = (ushort)t[i];
        g.Upload(s, v.Length, t.Length, true);
        return g;
    }

    /// <summary>Refills the system's quad mesh: one camera-facing quad per live particle. Only the corners
    /// and colours are uploaded each frame (the normal only when the camera turned).</summary>
    private GpuMesh? BuildParticles(ParticleSystemRenderer pr, ParticleSystem ps, Camera cam)
    {
        var parts = ps.Particles;
        // Particles beyond the cap are not drawn. At 16383 quads the last corner has index 65531,
        // which still fits in 16 bits.
        int n = Math.Min(parts.Length, MaxParticleQuads);
        if (n == 0) return null;
        if (!_dynamic.TryGetValue(pr, out var g)) { g = new GpuMesh(); _dynamic[pr] = g; }
        var s = Gpu.Staging;
        bool fresh = g.EnsureQuads(s, n);
        var rot = cam.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        // Points back towards the camera, since the quads face it.
        var normal = -Vector3.Transform(Vector3.UnitZ, rot);
        if (pr.RenderMode == ParticleSystemRenderMode.HorizontalBillboard) { right = Vector3.UnitX; up = Vector3.UnitZ; normal = Vector3.UnitY; }
        else if (pr.RenderMode == ParticleSystemRenderMode.VerticalBillboard)
        {
            // Flattens the camera's right axis onto the ground, so the quads stand upright and
            // turn only about the vertical axis.
            right = Mathx.NormalizeSafe(new Vector3(right.X, 0, right.Z));
            up = Vector3.UnitY;
        }
        // The normal is shared by the whole system, so it is uploaded only for new buffers or when
        // it differs from the one last sent.
        bool normals = fresh || normal != g.QuadNormal;
        if (normals)
        {
            // The staging arrays are shared: the whole room's normals are written whenever they are uploaded.
            var nrm = s.Normals;
            for (int v = 0, end = g.QuadCapacity * 4; v < end; v++)
            {
                nrm[v * 3] = normal.X; nrm[v * 3 + 1] = normal.Y; nrm[v * 3 + 2] = normal.Z;
            }
            g.QuadNormal = normal;
        }
        // Locally simulated particles are stored relative to the system and need its matrix;
        // otherwise their positions are already in world space.
        bool local = ps.Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var m = ps.Transform.LocalToWorldMatrix;
        bool fixedColor = !ps.ColorOverLifetime.Enabled;
        var pos = s.Positions;
        // Views the colour bytes as one 32-bit value per vertex, so that a corner's colour is
        // written in one store.
        var colors = MemoryMarshal.Cast<byte, uint>(s.Colors.AsSpan());
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref parts[i];
            var at = local ? Vector3.Transform(p.Position, m) : p.Position;
            float half = p.GetCurrentSize(ps) * 0.5f;
            var rx = right;
            var ry = up;
            if (p.Rotation != 0f)
            {
                // Turns the quad's axes within its own plane. At 90 degrees right becomes up, and
                // up becomes minus right.
                float a = p.Rotation * Rotations.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
                rx = right * cs + up * sn;
                ry = up * cs - right * sn;
            }
            rx *= half;
            ry *= half;
            // Four corners of three floats each, so particle 2 starts at float 24. The corners go
            // bottom left, bottom right, top right, top left, as in Quad.
            int v = i * 12;
            Put(pos, v, at - rx - ry);
            Put(pos, v + 3, at + rx - ry);
            Put(pos, v + 6, at + rx + ry);
            Put(pos, v + 9, at - rx + ry);
            uint rgba = fixedColor ? Packed(p.StartColor) : Packed(p.GetCurrentColor(ps));
            int c = i * 4;
            colors[c] = rgba; colors[c + 1] = rgba; colors[c + 2] = rgba; colors[c + 3] = rgba;
        }
        g.UpdateQuads(s, n, normals);
        return g;
    }

    // One copy of the mesh per particle, in world space: scaled by the particle's size, turned by its mesh
    // rotation (and the system's own turn when it simulates locally), tinted by its colour.
    private GpuMesh? BuildMeshParticles(ParticleSystemRenderer pr, ParticleSystem ps, PMesh mesh)
    {
        var parts = ps.Particles;
        var verts = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var uvs = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        // Only the first sub-mesh is copied; others do not show on particles.
        var tris = mesh.TriangleSpan(0);
        if (verts.Length == 0 || tris.Length == 0 || verts.Length > MeshSplitter.MaxVertices) return null;
        // The copies share one 16-bit index range, so heavier meshes allow fewer particles. Those
        // past the limit are not drawn.
        int n = Math.Min(parts.Length, MeshSplitter.MaxVertices / verts.Length);
        if (n == 0) return null;
        if (!_dynamic.TryGetValue(pr, out var g)) { g = new GpuMesh(); _dynamic[pr] = g; }
        if (g.QuadCapacity > 0) g.Release(); // it drew billboards until now: their quad layout does not fit
        var s = Gpu.Staging;
        s.Ensure(n * verts.Length, n * tris.Length);
        bool local = ps.Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var m = ps.Transform.LocalToWorldMatrix;
        var systemTurn = local ? ps.Transform.Rotation : Quaternion.Identity;
        // Optional vertex data is used only when there is one entry per vertex. Otherwise the
        // normal points up, the texture coordinate is zero and the particle's colour is used
        // alone.
        bool hasNormals = normals.Length == verts.Length, hasUvs = uvs.Length == verts.Length, hasColors = colors.Length == verts.Length;
        int v = 0, k = 0;
        for (int i = 0; i < n; i++)
        {
            var p = parts[i];
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            float size = p.GetCurrentSize(ps);
            var col = p.GetCurrentColor(ps);
            // In System.Numerics the right-hand quaternion acts first, so the particle's own
            // rotation is applied before the system's.
            var turn = local ? systemTurn * p.MeshRotation : p.MeshRotation;
            int first = v;
            for (int j = 0; j < verts.Length; j++, v++)
            {
                var normal = hasNormals ? Vector3.Transform(normals[j], turn) : Vector3.UnitY;
                // The vertex is scaled, then turned, then moved. The system's matrix affects where
                // the particle is but does not stretch its mesh.
                s.SetVertex(v, pos + Vector3.Transform(verts[j] * size, turn), hasUvs ? uvs[j] : Vector2.Zero, normal, hasColors ? col * colors[j] : col);
            }
            // Shifts the mesh's indices to this particle's copy: for a 24-vertex mesh, the second
            // copy starts at 24.
            for (int j = 0; j < tris.Length; j++) s.Indices[k++] = (ushort)(first + tris[j]);
        }
        g.Upload(s, v, k, true);
        return g;
    }

    // Quads per system: 4 corners each must stay addressable by 16-bit indices.
    private const int MaxParticleQuads = 16383;

    private static void Put(float[] a, int i, Vector3 v)
    {
        a[i] = v.X; a[i + 1] = v.Y; a[i + 2] = v.Z;
    }

    /// <summary>
    /// Red goes in the lowest byte, so on a little-endian machine the bytes in memory run R, G, B,
    /// A as the colour buffer expects. Opaque red is 0xFF0000FF.
    /// </summary>
    private static uint Packed(Color32 c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    private static uint Packed(PColor c) =>
        Staging.ToByte(c.R) | (uint)Staging.ToByte(c.G) << 8 | (uint)Staging.ToByte(c.B) << 16 | (uint)Staging.ToByte(c.A) << 24;

    private GpuMesh? BuildLabel(TextLabel3D label, Raylib_cs.Font font, out Vector2 extent)
    {
        var text = label.Text;
        // Text is compared by reference, which is cheap but rebuilds for a new string with equal
        // content. The font size is left out because the mesh is in font pixels and the caller
        // scales it when drawing.
        if (_labels.TryGetValue(label, out var cached) && ReferenceEquals(cached.text, text) && cached.font == label.Font)
        {
            extent = cached.extent;
            return cached.mesh;
        }
        var g = cached.mesh ?? new GpuMesh();
        var s = Gpu.Staging;
        // Room for one quad per character, with one to spare so that empty text still asks for a
        // non-empty buffer.
        s.Ensure(text.Length * 4 + 4, text.Length * 6 + 6);
        int quads = 0;
        float x = 0f, y = 0f, maxX = 0f;
        float lineH = font.BaseSize;
        int lines = 1;
        float aw = font.Texture.Width, ah = font.Texture.Height;
        var n = -Vector3.UnitZ;
        // Glyphs are laid out in font pixels with y down, then flipped to y up (line 0 at the top).
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n') { maxX = MathF.Max(maxX, x); x = 0f; y += lineH; lines++; continue; }
            int cp = ch;
            // A surrogate pair is one character on screen, so both halves are joined and the
            // second is skipped.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length) { cp = char.ConvertToUtf32(ch, text[i + 1]); i++; }
            int gi = Raylib.GetGlyphIndex(font, cp);
            var info = font.Glyphs[gi];
            var rec = font.Recs[gi];
            float pad = font.GlyphPadding;
            // The quad grows by the font's padding on each side, and the texture rectangle below
            // grows by the same amount, so the glyph keeps its size and place while its soft edge
            // is not cut off.
            float gx = x + info.OffsetX - pad, gy = y + info.OffsetY - pad;
            float gw = rec.Width + 2 * pad, gh = rec.Height + 2 * pad;
            // Spaces and empty glyphs produce no quad but still move the pen forward below.
            if (cp != ' ' && gw > 0 && gh > 0)
            {
                float u0 = (rec.X - pad) / aw, v0 = (rec.Y - pad) / ah, u1 = (rec.X + rec.Width + pad) / aw, v1 = (rec.Y + rec.Height + pad) / ah;
                int v = quads * 4;
                s.SetVertex(v, new Vector3(gx, -(gy + gh), 0), new Vector2(u0, v1), n, PColor.White);
                s.SetVertex(v + 1, new Vector3(gx + gw, -(gy + gh), 0), new Vector2(u1, v1), n, PColor.White);
                s.SetVertex(v + 2, new Vector3(gx + gw, -gy, 0), new Vector2(u1, v0), n, PColor.White);
                s.SetVertex(v + 3, new Vector3(gx, -gy, 0), new Vector2(u0, v0), n, PColor.White);
                int k = quads * 6;
                s.Indices[k] = (ushort)v; s.Indices[k + 1] = (ushort)(v + 2); s.Indices[k + 2] = (ushort)(v + 1);
                s.Indices[k + 3] = (ushort)v; s.Indices[k + 4] = (ushort)(v + 3); s.Indices[k + 5] = (ushort)(v + 2);
                quads++;
            }
            // A font may give no advance for a glyph; its drawn width is used in that case.
            x += info.AdvanceX > 0 ? info.AdvanceX : rec.Width;
        }
        // The last line has no newline after it, so its width is counted here.
        maxX = MathF.Max(maxX, x);
        // Shift so the block's vertical centre is at 0 after the caller's offset (its top is at y = 0 now).
        extent = new Vector2(maxX, -lines * lineH);
        if (quads == 0) { _labels[label] = (text, label.FontSize, label.Font, g, extent); return null; }
        g.Upload(s, quads * 4, quads * 6, true);
        _labels[label] = (text, label.FontSize, label.Font, g, extent);
        return g;
    }

    private void SweepDynamic()
    {
        // Looks for destroyed renderers once every 60 frames, so their GPU meshes may outlive them
        // by up to that long.
        if (_runtime.Clock.FrameCount % 60 != 0) return;
        _deadDynamic.Clear();
        foreach (var kv in _dynamic) if (!kv.Key.IsAlive) _deadDynamic.Add(kv.Key);
        foreach (var kv in _labels) if (!kv.Key.IsAlive) _deadDynamic.Add(kv.Key);
        foreach (var r in _deadDynamic)
        {
            // A renderer may own a dynamic mesh or a label mesh, so both tables are checked. The
            // GPU memory must be released explicitly; dropping the dictionary entry alone would
            // leak it.
            if (_dynamic.Remove(r, out var g)) g.Release();
            _spriteShapes.Remove(r);
            if (r is TextLabel3D l && _labels.Remove(l, out var e)) e.mesh.Release();
        }
        _deadDynamic.Clear();
    }

    /// <summary>
    /// Debug geometry is in world space and relies on the camera matrices that DrawScene has
    /// loaded, so it must be called from there before the target is closed.
    /// </summary>
    private void DrawDebug()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        var sink = _rm.DebugDraw;
        var lines = sink.Lines;
        for (int i = 0; i < lines.Length; i++)
        {
            var l = lines[i];
            Raylib.DrawLine3D(l.From, l.To, ToRl(l.Color));
        }
        var shapes = sink.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var sh = shapes[i];
            // For spheres, Size.X holds the diameter, while Raylib wants the radius.
            if (sh.Sphere) Raylib.DrawSphere(sh.Center, sh.Size.X * 0.5f, ToRl(sh.Color));
            else Raylib.DrawCubeV(sh.Center, sh.Size, ToRl(sh.Color));
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
    }

    internal static Raylib_cs.Color ToRl(PColor c) => new(Staging.ToByte(c.R), Staging.ToByte(c.G), Staging.ToByte(c.B), Staging.ToByte(c.A));

    // ---------------------------------------------------------------- image effects

    private void RunEffects(Camera cam, RenderTexture2D dest, int dx, int dyTop, int w, int h, uint depthTex)
    {
        _effectB = Temp(_effectB, w, h);
        // After each effect the buffers swap roles, so src always names the latest image. A
        // skipped effect does not swap; if none runs, the scene itself is composited.
        var src = _effectA!;
        var dst = _effectB;
        // Tells UploadProperties which depth texture and camera the effect shaders should see.
        // Both are reset after the last effect, so later blits fall back to the game target's
        // depth and the main camera.
        _currentDepth = depthTex;
        _currentCamera = cam;
        for (int i = 0; i < cam.ImageEffects.Count; i++)
        {
            var m = cam.ImageEffects[i];
            if (m == null || !m.IsAlive) continue;
            Blit(src, dst, m);
            (src, dst) = (dst, src);
        }
        for (int i = 0; i < _effectComponents.Count; i++)
        {
            var fx = _effectComponents[i];
            if (fx is Behaviour b && !b.IsActiveAndEnabled) continue;
            // The camera was cleared when the scene pass ended; it is set again around the
            // callback, so that game code there can see which camera it works for.
            _rm.RenderingCamera = cam;
            try { fx.OnRenderImage(src, dst); }
            catch (Exception e) { Log.Exception(e, fx as EngineObject); }
            _rm.RenderingCamera = null;
            (src, dst) = (dst, src);
        }
        _currentDepth = 0;
        _currentCamera = null;
        // Composite the result into the camera's viewport.
        var tex = Gpu.Target(src).Target.Texture;
        Raylib.BeginTextureMode(dest);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // The negative source height flips the picture, because render textures are stored bottom
        // row first while this call draws from the top. With factors One and Zero the result
        // replaces the viewport's old content, alpha included.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, w, -h), new Rectangle(dx, dyTop, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private uint _currentDepth;
    private Camera? _currentCamera;
    private PRenderTexture? _blitScratch;

    /// <summary>Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (the game
    /// target when null) through the material's effect shader (a copy when none).</summary>
    internal void Blit(Texture? source, PRenderTexture? destination, PMaterial? material)
    {
        EnsureReady();
        EnsureGameTarget();
        // A texture cannot be read and drawn to at the same time, so the source is first copied to
        // a scratch buffer. The inner call has different source and destination, so it does not
        // recurse again.
        if (source != null && ReferenceEquals(source, destination))
        {
            _blitScratch = Temp(_blitScratch, destination!.Width, destination.Height);
            Blit(source, _blitScratch, null);
            source = _blitScratch;
        }
        // This changes the caller's material: after the blit its main texture is still the source.
        if (source != null && material != null) material.SetTexture(PMaterial.MainTexId, source);
        RenderTexture2D dst = destination != null ? Gpu.Target(destination).Target : _game;
        int dw = dst.Texture.Width, dh = dst.Texture.Height;

        var shader = material?.Shader;
        GpuResources.EffectProgram? program = null;
        if (shader != null && shader.Kind == PShaderKind.Effect)
        {
            // An effect shader runs as a GPU program when one is available, else through its CPU
            // kernel. With neither, the code below makes an untinted copy.
            program = Gpu.Effect(shader);
            if (program == null && shader.CpuBlit != null)
            {
                CpuBlit(source, destination, material!);
                return;
            }
        }
        var tint = Raylib_cs.Color.White;
        Texture? srcTex = source;
        if (material != null && program == null && shader!.Kind != PShaderKind.Effect)
        {
            // A surface material drawn as a full quad: its texture (or the source) tinted by its colour.
            srcTex ??= material.MainTexture;
            tint = ToRl(material.TryGetColor(PMaterial.ColorId, out var c) ? c : PColor.White);
        }
        var tex = Gpu.TextureOf(srcTex);
        // These textures keep their bottom row first, whereas Raylib draws from the top, so the
        // source height is negated. A null source is treated alike.
        bool flipSource = srcTex is PRenderTexture || srcTex is Texture2D || srcTex == null;
        Raylib.BeginTextureMode(dst);
        // Blend mode first: changing it flushes the batch, which would drop the samplers bound below.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        if (program != null)
        {
            // The shader must be active before its properties are uploaded, because sampler
            // textures are attached to the batch being built and would be lost in the flush that a
            // shader change causes.
            Raylib.BeginShaderMode(program.Shader);
            UploadProperties(program, material!);
        }
        var srcRect = new Rectangle(0, 0, tex.Width, flipSource ? -tex.Height : tex.Height);
        Raylib.DrawTexturePro(tex, srcRect, new Rectangle(0, 0, dw, dh), Vector2.Zero, 0f, tint);
        if (program != null) Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private void UploadProperties(GpuResources.EffectProgram p, PMaterial m)
    {
        var ids = _ids;
        m.GetPropertyIds(ids);
        for (int i = 0; i < ids.Count; i++)
        {
            int id = ids[i];
            // The main texture is bound by the quad draw itself, so it must not be assigned a
            // second time here.
            if (id == PMaterial.MainTexId) continue;
            int loc = Gpu.Location(p, id);
            // Properties that the shader does not declare, or that the GLSL compiler removed, have
            // a negative location and are skipped.
            if (loc < 0) continue;
            if (m.TryGetScalar(id, out float f)) Raylib.SetShaderValue(p.Shader, loc, f, ShaderUniformDataType.Float);
            else if (m.TryGetVector(id, out var v)) Raylib.SetShaderValue(p.Shader, loc, v, ShaderUniformDataType.Vec4);
            else if (m.TryGetMatrix(id, out var mx)) Raylib.SetShaderValueMatrix(p.Shader, loc, Matrix4x4.Transpose(mx));
            else if (m.IsTextureProperty(id)) Raylib.SetShaderValueTexture(p.Shader, loc, Gpu.TextureOf(m.GetTexture(id)));
        }
        if (p.DepthLoc >= 0)
        {
            // Wraps the bare depth texture id in Raylib's struct, because the sampler call takes a
            // struct but binds by id. Outside a camera's effects the game target's depth is used.
            var depth = new Raylib_cs.Texture2D { Id = _currentDepth != 0 ? _currentDepth : _gameDepth, Width = 1, Height = 1, Mipmaps = 1 };
            Raylib.SetShaderValueTexture(p.Shader, p.DepthLoc, depth);
        }
        var cam = _currentCamera ?? Camera.Main;
        // Near and far planes let a shader turn stored depth into distance. Without any camera the
        // values 0.3 and 1000 are used.
        if (p.ClipLoc >= 0)
            Raylib.SetShaderValue(p.Shader, p.ClipLoc, new Vector2(cam?.NearClipPlane ?? 0.3f, cam?.FarClipPlane ?? 1000f), ShaderUniformDataType.Vec2);
        if (p.OrthoLoc >= 0)
            Raylib.SetShaderValue(p.Shader, p.OrthoLoc, cam != null && cam.Orthographic ? 1 : 0, ShaderUniformDataType.Int);
    }

    private readonly List<int> _ids = new();
    private Color32[] _cpuScratch = Array.Empty<Color32>();

    /// <summary>Runs a CPU-only effect shader: reads the source back, applies the kernel, uploads the result.</summary>
    private void CpuBlit(Texture? source, PRenderTexture? destination, PMaterial material)
    {
        // Stays null with size 0 when the source is neither kind of texture; the kernel receives
        // it in that form.
        Color32[]? src = null;
        int sw = 0, sh = 0;
        if (source is Texture2D t2) { src = t2.RawPixels; sw = t2.Width; sh = t2.Height; }
        else if (source is PRenderTexture rt) { src = ReadPixels(rt); sw = rt.Width; sh = rt.Height; }
        int w = destination?.Width ?? _gameW, h = destination?.Height ?? _gameH;
        if (_cpuScratch.Length != w * h) _cpuScratch = new Color32[w * h];
        var ctx = new BlitContext(src, sw, sh, material);
        var kernel = material.Shader.CpuBlit!;
        // The kernel is called once per pixel on the CPU with the pixel's centre in 0..1
        // coordinates: in a 4-wide target, column 0 gets 0.125. Row 0 is the first row of the
        // texture, so no flip is needed on upload.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                _cpuScratch[y * w + x] = kernel(ctx, (x + 0.5f) / w, (y + 0.5f) / h);
        var tex = destination != null ? Gpu.Target(destination).Target.Texture : _game.Texture;
        // Writes straight into the target's GPU texture, without a draw call or blending. The
        // texture's CPU buffer is not updated; ReadPixels does that when asked.
        fixed (Color32* p = _cpuScratch) Rlgl.UpdateTexture(tex.Id, 0, 0, w, h, PixelFormat.UncompressedR8G8B8A8, p);
    }

    /// <summary>Copies a render texture's GPU pixels into its CPU buffer and returns it.</summary>
    internal Color32[] ReadPixels(PRenderTexture rt)
    {
        var cpu = rt.CpuPixels;
        // A texture that has never been given a GPU target has nothing to read back, so its CPU
        // buffer is returned as it stands.
        if (!Gpu.HasTarget(rt)) return cpu;
        var tex = Gpu.Target(rt).Target.Texture;
        // Draws still waiting in the batch would be missing from the pixels, so they are flushed
        // first. The read-back then waits for the GPU, which makes this costly to call each frame.
        Rlgl.DrawRenderBatchActive();
        void* data = Rlgl.ReadTexturePixels(tex.Id, tex.Width, tex.Height, PixelFormat.UncompressedR8G8B8A8);
        if (data == null) return cpu;
        int n = Math.Min(cpu.Length, tex.Width * tex.Height);
        new ReadOnlySpan<Color32>(data, n).CopyTo(cpu);
        // Raylib allocated this block outside the managed heap, so it has to be freed by hand once
        // the pixels are copied.
        Raylib.MemFree(data);
        return cpu;
    }

    /// <summary>The game target's pixels as a new texture.</summary>
    internal Texture2D CaptureScreen()
    {
        EnsureReady();
        EnsureGameTarget();
        var t = new Texture2D(_gameW, _gameH) { Name = "Screenshot" };
        // Sends out pending draws so that the capture includes them. If the read fails, the new
        // texture is still returned, without the screen's pixels.
        Rlgl.DrawRenderBatchActive();
        void* data = Rlgl.ReadTexturePixels(_game.Texture.Id, _gameW, _gameH, PixelFormat.UncompressedR8G8B8A8);
        if (data != null)
        {
            new ReadOnlySpan<Color32>(data, _gameW * _gameH).CopyTo(t.RawPixels);
            Raylib.MemFree(data);
        }
        // Applied after the copy, so that the texture's users see the new pixels.
        t.Apply();
        return t;
    }

    /// <summary>
    /// Clears the whole target, unlike the camera's Clear, which keeps to its viewport; null means
    /// the game target.
    /// </summary>
    internal void Clear(PRenderTexture? target, PColor color)
    {
        EnsureReady();
        EnsureGameTarget();
        var dst = target != null ? Gpu.Target(target).Target : _game;
        Raylib.BeginTextureMode(dst);
        Raylib.ClearBackground(ToRl(color));
        Raylib.EndTextureMode();
    }

    // ---------------------------------------------------------------- shutdown

    public void Shutdown()
    {
        // Releasing GPU objects needs the GL context, so the host must call this before it closes
        // the window. Nothing is done when nothing was ever drawn, and a second call returns here
        // as well.
        if (!_ready || !Raylib.IsWindowReady()) return;
        foreach (var g in _dynamic.Values) g.Release();
        _dynamic.Clear();
        foreach (var e in _labels.Values) e.mesh.Release();
        _labels.Clear();
        _quad?.Release();
        Gpu.UnloadAll();
        Fonts.UnloadAll();
        _glyphs?.Unload();
        if (_game.Id != 0) Raylib.UnloadRenderTexture(_game);
        _game = default;
        _programs.UnloadAll();
        // Lets EnsureReady load the default material again if drawing resumes.
        _ready = false;
    }
}

/// <summary>The GPU side of <see cref="Graphics"/> on the desktop.</summary>
public sealed class DesktopGraphicsDevice : IGraphicsDevice
{
    private readonly DesktopRenderer _renderer;

    /// <summary>
    /// The device has no state of its own; its calls share the renderer's target and buffers and
    /// must come from the thread that owns the GL context.
    /// </summary>
    public DesktopGraphicsDevice(DesktopRenderer renderer) => _renderer = renderer;

    public void Blit(Texture? source, RenderTexture? destination, Material? material, int pass) => _renderer.Blit(source, destination, material);
    public void Clear(RenderTexture? target, Color color) => _renderer.Clear(target, color);
    public void RenderCamera(Camera camera) => _renderer.RenderCamera(camera);
    public Color32[] ReadPixels(RenderTexture texture) => _renderer.ReadPixels(texture);
    public Texture2D CaptureScreen() => _renderer.CaptureScreen();
}
