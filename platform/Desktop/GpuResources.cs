/*
 * Turns engine meshes, textures, render textures and effect shaders into Raylib objects on first
 * use, and hands the cached object back until the source changes. GpuResources looks a source up
 * by identity, compares the stored version (or size and release count) with the current one, and
 * refreshes what differs. Mesh data goes through one shared Staging buffer set, which is filled
 * first and then copied by GpuMesh.Upload, so its contents last only until the next mesh is
 * staged. Quad batches use GpuMesh differently: EnsureQuads first, then the caller's corners and
 * colours in Staging, then UpdateQuads. Sweep frees copies of destroyed meshes and textures while
 * running, and UnloadAll frees everything at the end.
 */
using System.Numerics;
using Raylib_cs;
using PColor = Platform.Color;
using PMesh = Platform.Mesh;
using PTexture = Platform.Texture;
using PTexture2D = Platform.Texture2D;
using PRenderTexture = Platform.RenderTexture;
using PShader = Platform.Shader;

namespace Platform.Desktop;

/// <summary>
/// A GPU mesh with room for a given number of vertices and indices (16-bit). Refilled in place while
/// the data fits; dynamic meshes grow their room by doubling so steady frames reuse the buffers.
/// </summary>
internal sealed unsafe class GpuMesh
{
    public Raylib_cs.Mesh Mesh;
    public bool Valid;
    public int SubMesh;
    /// <summary>
    /// Sizes the GPU buffers were allocated with, not the counts in use; the part being drawn is
    /// set by Mesh.TriangleCount.
    /// </summary>
    private int _vertexCap, _indexCap;
    /// <summary>
    /// True while the buffers hold the pattern written by EnsureQuads; Release clears it.
    /// </summary>
    private bool _quadLayout;
    /// <summary>The normal last uploaded for every quad of a quad batch.</summary>
    public Vector3 QuadNormal = new(float.NaN);

    public int VertexCapacity => _vertexCap;

    /// <summary>Uploads <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices from the staging arrays.</summary>
    public void Upload(Staging s, int vertexCount, int indexCount, bool dynamic)
    {
        // A dynamic mesh is refilled whenever the data fits, while a static one needs exactly the
        // same counts, since its buffers were made without spare room. Anything else falls through
        // to a new allocation.
        if (Valid && vertexCount <= _vertexCap && indexCount <= _indexCap && (dynamic || (vertexCount == _vertexCap && indexCount == _indexCap)))
        {
            // The numbers 0, 1, 2, 3 and 6 pick Raylib's buffers for positions, texture
            // coordinates, normals, colours and indices. Sizes are in bytes: three floats make 12,
            // two make 8, a colour 4 and an index 2.
            fixed (float* p = s.Positions) Raylib.UpdateMeshBuffer(Mesh, 0, p, vertexCount * 12, 0);
            fixed (float* p = s.Uvs) Raylib.UpdateMeshBuffer(Mesh, 1, p, vertexCount * 8, 0);
            fixed (float* p = s.Normals) Raylib.UpdateMeshBuffer(Mesh, 2, p, vertexCount * 12, 0);
            fixed (byte* p = s.Colors) Raylib.UpdateMeshBuffer(Mesh, 3, p, vertexCount * 4, 0);
            fixed (ushort* p = s.Indices) Raylib.UpdateMeshBuffer(Mesh, 6, p, indexCount * 2, 0);
            // Leftover indices from a larger earlier fill stay in the buffer, and the lower
            // triangle count keeps them from being drawn.
            Mesh.TriangleCount = indexCount / 3;
            return;
        }
        // The new room must be worked out before Release, which sets both capacities to zero. A
        // dynamic mesh of 100 vertices and 300 indices gets room for 128 and 512.
        int vcap = dynamic ? Grow(vertexCount, _vertexCap) : vertexCount;
        int icap = dynamic ? Grow(indexCount, _indexCap) : indexCount;
        Release();
        // Keeps an empty mesh from asking for zero-sized buffers: at least one vertex and one
        // triangle are allocated.
        vcap = Math.Max(vcap, 1);
        icap = Math.Max(icap, 3);
        // The caller's data is already staged here, and growing the arrays keeps it. The arrays
        // must cover the whole room, because UploadMesh reads that much from them.
        s.Ensure(vcap, icap);
        // Pad the unused room so the GPU buffers are defined.
        Array.Clear(s.Indices, indexCount, icap - indexCount);
        // UploadMesh sizes the buffers from these counts, so they describe the room here; the
        // triangle count is cut to the real one after the upload.
        var m = new Raylib_cs.Mesh { VertexCount = vcap, TriangleCount = icap / 3 };
        // The arrays stay pinned until UploadMesh has copied them, since the mesh holds raw
        // pointers into them meanwhile.
        fixed (float* pos = s.Positions)
        fixed (float* uv = s.Uvs)
        fixed (float* nor = s.Normals)
        fixed (byte* col = s.Colors)
        fixed (ushort* idx = s.Indices)
        {
            m.Vertices = pos;
            m.TexCoords = uv;
            m.Normals = nor;
            m.Colors = col;
            m.Indices = idx;
            Raylib.UploadMesh(ref m, dynamic);
            // The data now lives on the GPU; forget the managed pointers so unloading frees nothing of ours.
            // Raylib draws indexed only while the mesh has a CPU index pointer, so it keeps a one-element
            // marker allocated by Raylib (and freed by UnloadMesh).
            m.Vertices = null;
            m.TexCoords = null;
            m.Normals = null;
            m.Colors = null;
            m.Indices = (ushort*)Raylib.MemAlloc(sizeof(ushort));
        }
        m.TriangleCount = indexCount / 3;
        Mesh = m;
        _vertexCap = vcap;
        _indexCap = icap;
        Valid = true;
    }

    /// <summary>Makes room for <paramref name="quads"/> quads with fixed texture corners (0,0 1,0 1,1 0,1)
    /// and indices laid out over the whole room, so that refills upload only corners and colours. Returns
    /// true when the buffers were made anew (every quad's normal must then be uploaded again).</summary>
    public bool EnsureQuads(Staging s, int quads)
    {
        // Enough room in the quad pattern means nothing is uploaded here. Buffers that hold other
        // data are rebuilt even when they are large enough.
        if (Valid && _quadLayout && quads * 4 <= _vertexCap) return false;
        // Grows from the current room only if that room is already quads. For 20 quads, 80
        // vertices are needed, 64 doubles to 128, and the batch then holds 32 quads.
        int vcap = Grow(quads * 4, _quadLayout ? _vertexCap : 0);
        int cap = vcap / 4;
        s.Ensure(vcap, cap * 6);
        var n = -Vector3.UnitZ;
        for (int q = 0; q < cap; q++)
        {
            int v = q * 4;
            // Corners start at zero with a clear colour; UpdateQuads overwrites them later, while
            // texture corners and indices stay as uploaded here.
            s.SetVertex(v, Vector3.Zero, new Vector2(0, 0), n, PColor.Clear);
            s.SetVertex(v + 1, Vector3.Zero, new Vector2(1, 0), n, PColor.Clear);
            s.SetVertex(v + 2, Vector3.Zero, new Vector2(1, 1), n, PColor.Clear);
            s.SetVertex(v + 3, Vector3.Zero, new Vector2(0, 1), n, PColor.Clear);
            int k = q * 6;
            // Two triangles share the diagonal from the first to the third corner. Quad 1 starts
            // at vertex 4 and index 6, giving 4, 5, 6 and 4, 6, 7.
            s.Indices[k] = (ushort)v; s.Indices[k + 1] = (ushort)(v + 1); s.Indices[k + 2] = (ushort)(v + 2);
            s.Indices[k + 3] = (ushort)v; s.Indices[k + 4] = (ushort)(v + 2); s.Indices[k + 5] = (ushort)(v + 3);
        }
        // Invalidates the mesh so that Upload takes its allocating path, and resets QuadNormal.
        // The vertex room passed on is already 64 times a power of two, so Upload's own growth
        // leaves it unchanged.
        Release();
        Upload(s, vcap, cap * 6, true);
        _quadLayout = true;
        return true;
    }

    /// <summary>Uploads the corners and colours of the first <paramref name="quads"/> quads (and, when
    /// <paramref name="normals"/>, the normals of the whole room) and draws that many.</summary>
    public void UpdateQuads(Staging s, int quads, bool normals)
    {
        // Needs a valid quad mesh with room for this many quads, so EnsureQuads comes first.
        // Texture coordinates and indices are not sent again.
        fixed (float* p = s.Positions) Raylib.UpdateMeshBuffer(Mesh, 0, p, quads * 4 * 12, 0);
        fixed (byte* p = s.Colors) Raylib.UpdateMeshBuffer(Mesh, 3, p, quads * 4 * 4, 0);
        // Normals are sent for the whole room, not just the quads in use, so quads added later
        // within the same room already have the right normal.
        if (normals) fixed (float* p = s.Normals) Raylib.UpdateMeshBuffer(Mesh, 2, p, _vertexCap * 12, 0);
        // Sets how many triangles a later draw of Mesh covers; this method issues no draw call
        // itself.
        Mesh.TriangleCount = quads * 2;
    }

    public int QuadCapacity => _quadLayout ? _vertexCap / 4 : 0;

    /// <summary>
    /// Doubles from the present size, or from 64 if that is larger, until the need fits: a need of
    /// 200 with 64 present gives 256. It never returns less than the present size.
    /// </summary>
    private static int Grow(int need, int have)
    {
        int cap = Math.Max(64, have);
        while (cap < need) cap *= 2;
        return cap;
    }

    /// <summary>
    /// Can be called repeatedly, as it returns at once when nothing is loaded. The object stays
    /// usable and the next Upload allocates afresh.
    /// </summary>
    public void Release()
    {
        if (!Valid) return;
        Raylib.UnloadMesh(Mesh);
        Mesh = default;
        Valid = false;
        _quadLayout = false;
        // NaN is unequal to any normal under ==, so a comparison with the wanted normal fails
        // until one has been uploaded to the new buffers.
        QuadNormal = new Vector3(float.NaN);
        _vertexCap = _indexCap = 0;
    }
}

/// <summary>Reused CPU arrays that vertex data is staged in before an upload.</summary>
internal sealed class Staging
{
    /// <summary>
    /// The vertex arrays start with room for 1024 vertices and grow together, so the length of
    /// Positions speaks for the other three.
    /// </summary>
    public float[] Positions = new float[3 * 1024];
    public float[] Uvs = new float[2 * 1024];
    public float[] Normals = new float[3 * 1024];
    public byte[] Colors = new byte[4 * 1024];
    public ushort[] Indices = new ushort[3 * 1024];

    /// <summary>
    /// Never shrinks, and keeps the contents. Growing replaces the array objects, so a reference to
    /// an array must be taken after this call, not before.
    /// </summary>
    public void Ensure(int vertices, int indices)
    {
        if (Positions.Length < vertices * 3)
        {
            // At least doubles to avoid repeated small steps: from 1024 vertices, a need of 1500
            // gives 2048 and a need of 5000 gives 5000.
            int n = Math.Max(vertices, Positions.Length / 3 * 2);
            Array.Resize(ref Positions, n * 3);
            Array.Resize(ref Uvs, n * 2);
            Array.Resize(ref Normals, n * 3);
            Array.Resize(ref Colors, n * 4);
        }
        if (Indices.Length < indices) Array.Resize(ref Indices, Math.Max(indices, Indices.Length * 2));
    }

    /// <summary>
    /// Writes one vertex across the four arrays without growing them; Ensure must have made room
    /// for index i.
    /// </summary>
    public void SetVertex(int i, Vector3 p, Vector2 uv, Vector3 n, PColor c)
    {
        int i3 = i * 3, i2 = i * 2, i4 = i * 4;
        Positions[i3] = p.X; Positions[i3 + 1] = p.Y; Positions[i3 + 2] = p.Z;
        Uvs[i2] = uv.X; Uvs[i2 + 1] = uv.Y;
        Normals[i3] = n.X; Normals[i3 + 1] = n.Y; Normals[i3 + 2] = n.Z;
        Colors[i4] = ToByte(c.R); Colors[i4 + 1] = ToByte(c.G); Colors[i4 + 2] = ToByte(c.B); Colors[i4 + 3] = ToByte(c.A);
    }

    /// <summary>
    /// Clamps to 0..1 before scaling and rounds to nearest by adding a half: 0.5 becomes 127.5 +
    /// 0.5 = 128.
    /// </summary>
    public static byte ToByte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
}

/// <summary>
/// GPU copies of the runtime's meshes, textures, render textures and effect shaders, refreshed when
/// their version counters move and dropped when the source object is destroyed.
/// </summary>
internal sealed unsafe class GpuResources
{
    private sealed class MeshEntry
    {
        public int Version = -1;
        public readonly List<GpuMesh> Chunks = new(1);
        /// <summary>
        /// Number of leading chunks in use. The list can be longer, since released chunks stay in
        /// it for a later rebuild.
        /// </summary>
        public int ChunkCount;
    }

    private sealed class TextureEntry
    {
        public Raylib_cs.Texture2D Texture;
        public int Version = -1;
    }

    internal sealed class TargetEntry
    {
        public RenderTexture2D Target;
        /// <summary>
        /// Same texture as the one attached to Target for depth; it goes away with the target and
        /// is not unloaded separately.
        /// </summary>
        public uint DepthTexture;
        public int Width, Height, ReleaseCount = -1;
        public int Version;
    }

    internal sealed class EffectProgram
    {
        public Raylib_cs.Shader Shader;
        /// <summary>
        /// Uniform locations by property id, kept per program because the same name can have a
        /// different location in another program.
        /// </summary>
        public readonly Dictionary<int, int> Locations = new();
        public int DepthLoc, ClipLoc, OrthoLoc;
    }

    /// <summary>
    /// Keys are compared by reference, so two objects with equal content keep separate GPU copies.
    /// The dictionaries also keep their keys reachable until an entry is removed.
    /// </summary>
    private readonly Dictionary<PMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PTexture2D, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PRenderTexture, TargetEntry> _targets = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A null value records a shader with no usable program, so it is neither compiled nor logged
    /// again.
    /// </summary>
    private readonly Dictionary<PShader, EffectProgram?> _effects = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _dead = new();
    public readonly Staging Staging = new();
    private Raylib_cs.Texture2D _white;
    private int _sweep;

    public Raylib_cs.Texture2D White
    {
        get
        {
            // Created on first use, with Id 0 meaning not loaded; UnloadAll resets it, after which
            // another read would create it again.
            if (_white.Id == 0)
            {
                var px = new byte[] { 255, 255, 255, 255 };
                fixed (byte* p = px)
                {
                    var img = new Raylib_cs.Image { Data = p, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    _white = Raylib.LoadTextureFromImage(img);
                }
            }
            return _white;
        }
    }

    // ---- meshes ----

    /// <summary>The GPU chunks of a mesh (one or more per sub-mesh), refreshed when it changed.</summary>
    public List<GpuMesh> MeshChunks(PMesh mesh, out int count)
    {
        // The returned list is the cache's own and may hold released chunks past count, so callers
        // must stop at count and not keep it across a rebuild.
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            e = new MeshEntry();
            _meshes[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            e.Version = mesh.Version;
            Rebuild(mesh, e);
        }
        count = e.ChunkCount;
        return e.Chunks;
    }

    private void Rebuild(PMesh mesh, MeshEntry e)
    {
        int n = mesh.VertexCount;
        bool dynamic = mesh.IsDynamic;
        int used = 0;
        // Up to this limit the mesh's own indices are used unchanged in 16 bits, and each
        // non-empty sub-mesh gets a chunk with a copy of all vertices. Two filled sub-meshes over
        // 24 vertices make two chunks of 24.
        if (n <= MeshSplitter.MaxVertices)
        {
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var tris = mesh.TriangleSpan(s);
                if (tris.Length == 0) continue;
                Staging.Ensure(n, tris.Length);
                StageVertices(mesh, null, n);
                var idx = Staging.Indices;
                for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
                var g = ChunkAt(e, used++);
                g.SubMesh = s;
                g.Upload(Staging, n, tris.Length, dynamic);
            }
        }
        else
        {
            // Larger meshes are cut into pieces whose indices count from the piece's own vertices;
            // VertexMap leads from those back to the mesh's vertices.
            foreach (var chunk in MeshSplitter.Split(mesh))
            {
                int vc = chunk.VertexCount(mesh);
                Staging.Ensure(vc, chunk.Indices.Length);
                StageVertices(mesh, chunk.VertexMap, vc);
                var idx = Staging.Indices;
                for (int i = 0; i < chunk.Indices.Length; i++) idx[i] = (ushort)chunk.Indices[i];
                var g = ChunkAt(e, used++);
                g.SubMesh = chunk.SubMesh;
                g.Upload(Staging, vc, chunk.Indices.Length, dynamic);
            }
        }
        // When a mesh now needs fewer chunks than before, the surplus gives up its GPU buffers but
        // keeps its place in the list.
        for (int i = used; i < e.Chunks.Count; i++) e.Chunks[i].Release();
        e.ChunkCount = used;
    }

    private static GpuMesh ChunkAt(MeshEntry e, int i)
    {
        while (e.Chunks.Count <= i) e.Chunks.Add(new GpuMesh());
        return e.Chunks[i];
    }

    /// <summary>
    /// Copies count vertices into Staging, taking vertex i from map[i], or from i itself when map
    /// is null. Room must have been ensured already.
    /// </summary>
    private void StageVertices(PMesh mesh, int[]? map, int count)
    {
        var v = mesh.VertexSpan;
        var nrm = mesh.NormalSpan;
        var uv = mesh.UvSpan;
        var col = mesh.ColorSpan;
        // An optional stream is used only if it has one entry per vertex; otherwise defaults
        // apply: texture corner zero, normal straight up, colour white.
        bool hasN = nrm.Length == v.Length, hasUv = uv.Length == v.Length, hasC = col.Length == v.Length;
        for (int i = 0; i < count; i++)
        {
            int src = map == null ? i : map[i];
            Staging.SetVertex(i, v[src], hasUv ? uv[src] : Vector2.Zero, hasN ? nrm[src] : Vector3.UnitY, hasC ? col[src] : PColor.White);
        }
    }

    // ---- textures ----

    /// <summary>The GPU texture for any engine texture (white when null).</summary>
    public Raylib_cs.Texture2D TextureOf(PTexture? texture)
    {
        // Null and destroyed textures both end up white. For a render texture this may create its
        // target, and what is returned is the colour image.
        switch (texture)
        {
            case PTexture2D t2 when t2.IsAlive: return Texture2DOf(t2);
            case PRenderTexture rt when rt.IsAlive: return Target(rt).Target.Texture;
            default: return White;
        }
    }

    private Raylib_cs.Texture2D Texture2DOf(PTexture2D t)
    {
        if (!_textures.TryGetValue(t, out var e))
        {
            e = new TextureEntry();
            _textures[t] = e;
        }
        // Pixels, filter and wrap mode reach the GPU only when the version moves, as an equal
        // version returns before any of them is read.
        if (e.Version == t.Version) return e.Texture;
        e.Version = t.Version;
        var px = t.RawPixels;
        // With unchanged size the pixels are replaced inside the existing texture, so its id stays
        // the same; a new size needs a new texture.
        if (e.Texture.Id != 0 && e.Texture.Width == t.Width && e.Texture.Height == t.Height)
        {
            fixed (Platform.Color32* p = px) Raylib.UpdateTexture(e.Texture, p);
        }
        else
        {
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
            fixed (Platform.Color32* p = px)
            {
                var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = Raylib.LoadTextureFromImage(img);
            }
        }
        ApplySampling(e.Texture, t);
        return e.Texture;
    }

    private static void ApplySampling(Raylib_cs.Texture2D tex, PTexture t)
    {
        Raylib.SetTextureFilter(tex, t.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, t.WrapModeU switch
        {
            TextureWrapMode.Clamp => TextureWrap.Clamp,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            TextureWrapMode.MirrorOnce => TextureWrap.MirrorClamp,
            _ => TextureWrap.Repeat,
        });
    }

    // ---- render targets ----

    /// <summary>The GPU render target of a render texture (created cleared to transparent black).</summary>
    public TargetEntry Target(PRenderTexture rt)
    {
        if (!_targets.TryGetValue(rt, out var e))
        {
            e = new TargetEntry();
            _targets[rt] = e;
        }
        // Rebuilds on first use, on a new size, or after the render texture was released since the
        // last build; the old contents are lost in that case.
        if (e.Target.Id == 0 || e.Width != rt.Width || e.Height != rt.Height || e.ReleaseCount != rt.ReleaseCount)
        {
            FreeTarget(e);
            e.Target = CreateTarget(rt.Width, rt.Height, out e.DepthTexture);
            e.Width = rt.Width;
            e.Height = rt.Height;
            e.ReleaseCount = rt.ReleaseCount;
            rt.Create();
            // The clear binds the new target, and EndTextureMode goes back to the default
            // framebuffer, so a caller drawing into another target must bind that one again.
            Raylib.BeginTextureMode(e.Target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Raylib.EndTextureMode();
            // Sampling settings follow the texture.
            ApplySampling(e.Target.Texture, rt);
            e.Version = rt.Version;
        }
        else if (e.Version != rt.Version)
        {
            e.Version = rt.Version;
            ApplySampling(e.Target.Texture, rt);
        }
        return e;
    }

    /// <summary>A framebuffer with an RGBA colour texture and a depth texture (so effects can read depth).</summary>
    public static RenderTexture2D CreateTarget(int w, int h, out uint depthTexture)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        // Passing false asks for a depth texture rather than a renderbuffer, which a shader could
        // not sample.
        depthTexture = Rlgl.LoadTextureDepth(w, h, false);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = color, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Raylib_cs.Texture2D { Id = depthTexture, Width = w, Height = h, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    private static void FreeTarget(TargetEntry e)
    {
        if (e.Target.Id == 0) return;
        // Raylib deletes the colour texture and, with the framebuffer, the depth attachment.
        Raylib.UnloadRenderTexture(e.Target);
        e.Target = default;
    }

    /// <summary>
    /// Answers without creating anything; a target built before the latest release counts as
    /// absent.
    /// </summary>
    public bool HasTarget(PRenderTexture rt) => _targets.TryGetValue(rt, out var e) && e.Target.Id != 0 && e.ReleaseCount == rt.ReleaseCount;

    // ---- effect programs ----

    /// <summary>The compiled full-screen program of an effect shader, or null when it has no GPU source.</summary>
    public EffectProgram? Effect(PShader shader)
    {
        if (_effects.TryGetValue(shader, out var p)) return p;
        // A built-in source matching the shader's name wins over the shader's own fragment source.
        var src = GlShaders.EffectSource(shader.Name) ?? shader.FragmentSource;
        if (src == null) { _effects[shader] = null; return null; }
        var rs = Raylib.LoadShaderFromMemory(null, src);
        // Raylib hands back its default shader when compiling fails, so that id is treated as
        // failure as well as zero.
        if (rs.Id == 0 || rs.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("Shader \"" + shader.Name + "\" failed to compile; its blits copy the source");
            _effects[shader] = null;
            return null;
        }
        p = new EffectProgram
        {
            Shader = rs,
            DepthLoc = Raylib.GetShaderLocation(rs, "depthTexture"),
            ClipLoc = Raylib.GetShaderLocation(rs, "clipPlanes"),
            OrthoLoc = Raylib.GetShaderLocation(rs, "orthographic"),
        };
        _effects[shader] = p;
        return p;
    }

    public int Location(EffectProgram p, int propertyId)
    {
        if (p.Locations.TryGetValue(propertyId, out int loc)) return loc;
        loc = Raylib.GetShaderLocation(p.Shader, PShader.PropertyName(propertyId));
        // A name the program does not use gives -1, which is cached too, so the lookup by name
        // happens once per program and property.
        p.Locations[propertyId] = loc;
        return loc;
    }

    // ---- housekeeping ----

    /// <summary>Frees GPU copies of destroyed meshes, textures and render textures (every 60 calls).</summary>
    public void Sweep()
    {
        // The first 59 calls just count, and the 60th does the work and starts the count again.
        // Effect programs are not swept and stay until UnloadAll.
        if (++_sweep < 60) return;
        _sweep = 0;
        _dead.Clear();
        // Dead keys are gathered first and removed afterwards, so no dictionary is changed while
        // it is being walked.
        foreach (var kv in _meshes) if (!kv.Key.IsAlive) _dead.Add(kv.Key);
        foreach (var kv in _textures) if (!kv.Key.IsAlive) _dead.Add(kv.Key);
        foreach (var kv in _targets) if (!kv.Key.IsAlive) _dead.Add(kv.Key);
        foreach (var o in _dead)
        {
            switch (o)
            {
                case PMesh m:
                    foreach (var c in _meshes[m].Chunks) c.Release();
                    _meshes.Remove(m);
                    break;
                case PTexture2D t:
                    if (_textures[t].Texture.Id != 0) Raylib.UnloadTexture(_textures[t].Texture);
                    _textures.Remove(t);
                    break;
                case PRenderTexture r:
                    FreeTarget(_targets[r]);
                    _targets.Remove(r);
                    break;
            }
        }
        // Emptied again so that the list does not keep the destroyed objects reachable until the
        // next sweep.
        _dead.Clear();
    }

    /// <summary>
    /// Must run while the graphics context still exists, since the unload calls go to it. The
    /// caches end up empty, so a later lookup would build its copy anew.
    /// </summary>
    public void UnloadAll()
    {
        foreach (var e in _meshes.Values) foreach (var c in e.Chunks) c.Release();
        _meshes.Clear();
        foreach (var e in _textures.Values) if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        _textures.Clear();
        foreach (var e in _targets.Values) FreeTarget(e);
        _targets.Clear();
        foreach (var p in _effects.Values) if (p != null) Raylib.UnloadShader(p.Shader);
        _effects.Clear();
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        _white = default;
    }
}
