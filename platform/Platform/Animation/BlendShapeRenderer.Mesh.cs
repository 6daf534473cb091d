/*
 * Builds the drawn mesh for blend shapes by adding weighted offsets to a copy of the base mesh.
 * Assigning a base mesh drops the old copy and sets the dirty flag; the queued morph later reaches
 * MorphMesh through ApplyNow, which clears that flag first. MorphMesh sums into work arrays kept
 * between calls, then uploads the result to the copy.
 */
using System.Globalization;
using System.Numerics;

namespace Platform;

public sealed partial class BlendShapeRenderer
{
    [ContentField] private Mesh? _baseMesh;
    private Mesh? _morphed;
    private Vector3[] _work = Array.Empty<Vector3>();
    private Vector3[] _workNormals = Array.Empty<Vector3>();

    /// <summary>The unmorphed mesh (shared, never modified). The object's mesh filter shows this renderer's
    /// own morphed copy of it.</summary>
    public Mesh? SharedMesh
    {
        get => _baseMesh is { IsAlive: true } m ? m : null;
        set
        {
            _baseMesh = value;
            _morphed = null;
            _dirty = true;
            // While disabled nothing is queued; the dirty flag stays set and OnEnable queues the
            // morph.
            if (IsActiveAndEnabled) AnimationModule.Of(SceneObject)?.QueueMorph(this);
        }
    }

    /// <summary>The morphed copy drawn by the mesh filter (made on first morph).</summary>
    public Mesh? MorphedMesh => _morphed;

    /// <summary>
    /// Only warns on a length mismatch; the shape stays, and MorphMesh limits its loops to the
    /// shorter length.
    /// </summary>
    partial void OnShapesChanged()
    {
        if (_baseMesh == null) return;
        var n = _baseMesh.VertexCount;
        foreach (var s in _shapes)
            if (s.DeltaVertices.Length != n)
                Log.Warning("Blend shape \"" + s.Name + "\" has " + s.DeltaVertices.Length.ToString(CultureInfo.InvariantCulture) +
                            " offsets for a mesh of " + n.ToString(CultureInfo.InvariantCulture) + " vertices; the extra are ignored", this);
    }

    partial void MorphMesh()
    {
        var baseMesh = SharedMesh;
        if (baseMesh == null) return;
        var filter = SceneObject.GetComponent<MeshFilter>();
        if (_morphed == null || !_morphed.IsAlive)
        {
            _morphed = baseMesh.Copy();
            _morphed.Name = baseMesh.Name + " Morphed";
            _morphed.MarkDynamic();
        }
        if (filter != null && filter.SharedMesh != _morphed) filter.SharedMesh = _morphed;

        var src = baseMesh.VertexSpan;
        int n = src.Length;
        if (_work.Length != n) _work = new Vector3[n];
        // Starting from the base positions each time keeps offsets from piling up over successive
        // morphs.
        src.CopyTo(_work);
        var srcNormals = baseMesh.NormalSpan;
        // Without exactly one normal per vertex, normal offsets are skipped.
        bool normals = srcNormals.Length == n;
        bool anyNormalDelta = false;
        if (normals)
        {
            if (_workNormals.Length != n) _workNormals = new Vector3[n];
            srcNormals.CopyTo(_workNormals);
        }
        for (int s = 0; s < _shapes.Count; s++)
        {
            // Weight 25 gives 0.25, so an offset of 2 moves the vertex by 0.5.
            float w = _weights[s] * 0.01f;
            if (w == 0f) continue;
            var d = _shapes[s].DeltaVertices;
            // With 80 offsets for 100 vertices, the last 20 stay unmoved by this shape.
            int m = Math.Min(n, d.Length);
            for (int i = 0; i < m; i++) _work[i] += d[i] * w;
            var dn = _shapes[s].DeltaNormals;
            if (normals && dn != null)
            {
                anyNormalDelta = true;
                int k = Math.Min(n, dn.Length);
                for (int i = 0; i < k; i++) _workNormals[i] += dn[i] * w;
            }
        }
        _morphed.SetVertices(_work.AsSpan());
        if (anyNormalDelta)
        {
            // Adding offsets changes a normal's length, so unit length is restored before upload.
            for (int i = 0; i < n; i++) _workNormals[i] = Mathx.NormalizeSafe(_workNormals[i]);
            _morphed.SetNormals(_workNormals.AsSpan());
        }
        _morphed.RecalculateBounds();
    }
}
