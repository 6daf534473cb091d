using System.Globalization;
using System.Numerics;

namespace Platform;

/// <summary>
/// Draws a mesh bent by bones. Each vertex follows up to four of the <see cref="Bones"/> (the mesh's
/// <see cref="Mesh.BoneWeights"/>), each measured from where that bone stood when the mesh was bound (the
/// mesh's <see cref="Mesh.BindPoses"/>, by bone index). The skinning runs on the CPU every frame after
/// animation, IK and blend shapes, into this renderer's own copy of the mesh (<see cref="SkinnedMesh"/>), in
/// the renderer's local space; the shared mesh is never changed. Drawn like a mesh renderer: one material
/// per sub-mesh. A mesh without bone weights is drawn as it is.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [ContentField] private Mesh? _sharedMesh;
    [ContentField] private Transform?[] _bones = Array.Empty<Transform?>();

    // Not content: a clone skins into a copy of its own.
    private Mesh? _skinned;
    private Mesh? _skinnedFrom;
    private int _skinnedFromVersion;
    private Vector3[] _work = Array.Empty<Vector3>();
    private Vector3[] _workNormals = Array.Empty<Vector3>();
    private Matrix4x4[] _skin = Array.Empty<Matrix4x4>();
    private bool _reportedBadBones;
    internal bool _registeredForSkinning;

    /// <summary>The bound mesh (shared, never modified). Setting another mesh drops the skinned copy.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh is { IsAlive: true } m ? m : null;
        set
        {
            if (ReferenceEquals(_sharedMesh, value)) return;
            _sharedMesh = value;
            _skinnedFrom = null;
            _reportedBadBones = false;
        }
    }

    /// <summary>The bone transforms, by the index the bone weights and bind poses use (a copy; assign a new
    /// array to change them).</summary>
    public Transform?[] Bones
    {
        get => (Transform?[])_bones.Clone();
        set
        {
            _bones = value == null ? Array.Empty<Transform?>() : (Transform?[])value.Clone();
            _reportedBadBones = false;
        }
    }

    public int BoneCount => _bones.Length;

    /// <summary>This renderer's skinned copy of the mesh (made by the first skinning), or null.</summary>
    public Mesh? SkinnedMesh => _skinned is { IsAlive: true } m ? m : null;

    /// <summary>What is drawn: the skinned copy, or the shared mesh before the first skinning and when it has
    /// no bone weights.</summary>
    public Mesh? DrawnMesh => IsSkinnable(SharedMesh) ? SkinnedMesh ?? SharedMesh : SharedMesh;

    public override Bounds LocalBounds => DrawnMesh?.Bounds ?? default;

    internal override bool HasContent => DrawnMesh != null;

    private static bool IsSkinnable(Mesh? mesh) => mesh != null && mesh.BoneWeightSpan.Length > 0 && mesh.BoneWeightSpan.Length == mesh.VertexCount;

    protected override void OnEnable()
    {
        base.OnEnable();
        AnimationModule.Of(SceneObject)?.RegisterSkin(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        AnimationModule.Of(SceneObject)?.UnregisterSkin(this);
    }

    protected override void OnDestroy()
    {
        if (_skinned is { IsAlive: true }) Destroy(_skinned);
        _skinned = null;
    }

    /// <summary>Skins the mesh now from the bones' current poses (the frame does this by itself after IK).</summary>
    public void Skin()
    {
        var mesh = SharedMesh;
        if (!IsSkinnable(mesh)) return;
        if (!ComputeSkin(mesh!)) return;
        if (_skinned is not { IsAlive: true } || !ReferenceEquals(_skinnedFrom, mesh) || _skinnedFromVersion != mesh!.Version)
        {
            if (_skinned is { IsAlive: true }) Destroy(_skinned);
            _skinned = mesh!.Copy();
            _skinned.Name = mesh.Name + " Skinned";
            _skinned.MarkDynamic();
            _skinnedFrom = mesh;
            _skinnedFromVersion = mesh.Version;
        }
        _skinned.SetVertices(_work.AsSpan());
        if (mesh!.NormalSpan.Length == _work.Length) _skinned.SetNormals(_workNormals.AsSpan());
        _skinned.RecalculateBounds();
    }

    /// <summary>Writes the current pose into <paramref name="mesh"/> (in this renderer's local space): its
    /// positions and normals as skinned now, the bound mesh's UVs, colours and sub-meshes, no bone weights.
    /// A mesh without bone weights is copied as it stands.</summary>
    public void BakeMesh(Mesh mesh)
    {
        if (mesh == null) throw new ArgumentNullException(nameof(mesh));
        var source = SharedMesh;
        if (source == null)
        {
            Log.Error("SkinnedMeshRenderer - no mesh to bake", this);
            return;
        }
        ReadOnlySpan<Vector3> positions = source.VertexSpan, normals = source.NormalSpan;
        if (IsSkinnable(source) && ComputeSkin(source))
        {
            positions = _work;
            if (normals.Length == _work.Length) normals = _workNormals;
        }
        mesh.SetVertices(positions);
        mesh.SetNormals(normals);
        mesh.SetTangents(ReadOnlySpan<Vector4>.Empty);
        mesh.SetUVs(0, source.UvSpan);
        mesh.SetUVs(1, source.Uv2Span);
        mesh.SetColors(source.ColorSpan);
        mesh.BoneWeights = Array.Empty<BoneWeight>();
        mesh.BindPoses = Array.Empty<Matrix4x4>();
        mesh.SubMeshCount = source.SubMeshCount;
        for (int s = 0; s < source.SubMeshCount; s++) mesh.SetTriangles(source.TriangleSpan(s), s, false);
        mesh.RecalculateBounds();
    }

    // Fills _work (and _workNormals) with the skinned vertices in this renderer's local space.
    private bool ComputeSkin(Mesh mesh)
    {
        var bindPoses = mesh.BindPoseSpan;
        int boneCount = _bones.Length;
        if (_skin.Length != boneCount) _skin = new Matrix4x4[boneCount];
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var worldToLocal);
        bool bad = false;
        for (int b = 0; b < boneCount; b++)
        {
            var bone = _bones[b];
            if (bone == null || !bone.IsAlive || b >= bindPoses.Length)
            {
                // A missing bone holds its vertices where the mesh puts them.
                _skin[b] = Matrix4x4.Identity;
                bad = true;
                continue;
            }
            _skin[b] = bindPoses[b] * bone.LocalToWorldMatrix * worldToLocal;
        }

        var src = mesh.VertexSpan;
        var srcNormals = mesh.NormalSpan;
        var weights = mesh.BoneWeightSpan;
        int n = src.Length;
        bool withNormals = srcNormals.Length == n;
        if (_work.Length != n) _work = new Vector3[n];
        if (withNormals && _workNormals.Length != n) _workNormals = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var w = weights[i];
            var p = Vector3.Zero;
            var nn = Vector3.Zero;
            float total = 0f;
            Accumulate(w.BoneIndex0, w.Weight0, src[i], withNormals ? srcNormals[i] : default, ref p, ref nn, ref total, ref bad, withNormals);
            Accumulate(w.BoneIndex1, w.Weight1, src[i], withNormals ? srcNormals[i] : default, ref p, ref nn, ref total, ref bad, withNormals);
            Accumulate(w.BoneIndex2, w.Weight2, src[i], withNormals ? srcNormals[i] : default, ref p, ref nn, ref total, ref bad, withNormals);
            Accumulate(w.BoneIndex3, w.Weight3, src[i], withNormals ? srcNormals[i] : default, ref p, ref nn, ref total, ref bad, withNormals);
            if (total > 0f)
            {
                _work[i] = p / total;
                if (withNormals) _workNormals[i] = Mathx.NormalizeSafe(nn);
            }
            else
            {
                _work[i] = src[i];
                if (withNormals) _workNormals[i] = srcNormals[i];
            }
        }
        if (bad && !_reportedBadBones)
        {
            _reportedBadBones = true;
            Log.Error("SkinnedMeshRenderer - " + LogText.Escape(Name) + " has " + boneCount.ToString(CultureInfo.InvariantCulture) +
                      " bones and " + bindPoses.Length.ToString(CultureInfo.InvariantCulture) +
                      " bind poses; a missing bone or bind pose, or a weight on a bone past the list, holds its vertices where the mesh puts them", this);
        }
        return true;
    }

    private void Accumulate(int bone, float weight, Vector3 position, Vector3 normal, ref Vector3 p, ref Vector3 n, ref float total, ref bool bad, bool withNormals)
    {
        if (!(weight > 0f)) return;
        if ((uint)bone >= (uint)_skin.Length)
        {
            bad = true;
            p += position * weight;
            if (withNormals) n += normal * weight;
            total += weight;
            return;
        }
        ref readonly var m = ref _skin[bone];
        p += Vector3.Transform(position, m) * weight;
        if (withNormals) n += Vector3.TransformNormal(normal, m) * weight;
        total += weight;
    }
}
