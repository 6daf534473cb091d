using System.Numerics;

namespace Platform;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>
/// Base of everything the cameras draw. Holds the material slots: <see cref="SharedMaterials"/> are the
/// assets as assigned; the first read of <see cref="Materials"/> or <see cref="Material"/> replaces each
/// slot with this renderer's own copy, so edits through them touch no other renderer.
/// Visibility (<see cref="IsVisible"/>) is worked out every frame from the enabled cameras' frustums;
/// when it changes, "OnBecameVisible" / "OnBecameInvisible" are sent to the object's components.
/// </summary>
public abstract class Renderer : Behaviour, ISlotted
{
    [ContentField] private Material?[] _sharedMaterials = Array.Empty<Material?>();
    [ContentField] private int _sortingOrder;
    [ContentField] private string _sortingLayerName = "Default";
    [ContentField] private ShadowCastingMode _shadowCasting = ShadowCastingMode.On;
    [ContentField] private bool _receiveShadows = true;

    // Slots this renderer has already copied (not content: a clone shares the copies it was made from).
    private bool[] _ownCopies = Array.Empty<bool>();

    internal bool _visible;
    internal bool _registered;
    // Index in the rendering module's renderer list.
    private int _slot = -1;
    ref int ISlotted.Slot => ref _slot;

    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }
    public string SortingLayerName { get => _sortingLayerName; set => _sortingLayerName = string.IsNullOrEmpty(value) ? "Default" : value; }
    public int SortingLayerId => _sortingLayerName == "Default" ? 0 : Shader.PropertyToID("sorting:" + _sortingLayerName);
    public ShadowCastingMode ShadowCastingMode { get => _shadowCasting; set => _shadowCasting = value; }
    public bool ReceiveShadows { get => _receiveShadows; set => _receiveShadows = value; }

    /// <summary>Seen by at least one enabled camera in the last rendered frame.</summary>
    public bool IsVisible => _visible;

    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0) _sharedMaterials = new Material?[1];
            _sharedMaterials[0] = value;
            if (_ownCopies.Length > 0) _ownCopies[0] = false;
        }
    }

    /// <summary>A copy of the slot list (assign a new array to change the slots).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set
        {
            _sharedMaterials = value == null ? Array.Empty<Material?>() : (Material?[])value.Clone();
            _ownCopies = Array.Empty<bool>();
        }
    }

    public int MaterialCount => _sharedMaterials.Length;

    /// <summary>The material of a slot as assigned (no copy).</summary>
    public Material? GetSharedMaterial(int index) => (uint)index < (uint)_sharedMaterials.Length ? _sharedMaterials[index] : null;

    /// <summary>Fills <paramref name="into"/> with the slots (no copy made).</summary>
    public void GetSharedMaterials(List<Material?> into)
    {
        into.Clear();
        into.AddRange(_sharedMaterials);
    }

    /// <summary>This renderer's own copy of the first material (made on first access).</summary>
    public Material? Material
    {
        get => _sharedMaterials.Length == 0 ? null : OwnCopy(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every slot (made on first access).</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < _sharedMaterials.Length; i++) OwnCopy(i);
            return (Material?[])_sharedMaterials.Clone();
        }
        set => SharedMaterials = value;
    }

    private Material? OwnCopy(int i)
    {
        if (_ownCopies.Length != _sharedMaterials.Length) Array.Resize(ref _ownCopies, _sharedMaterials.Length);
        var m = _sharedMaterials[i];
        if (m == null || _ownCopies[i]) return m;
        var copy = new Material(m) { Name = m.Name + " (Instance)" };
        _sharedMaterials[i] = copy;
        _ownCopies[i] = true;
        return copy;
    }

    /// <summary>World-space bounds of what is drawn.</summary>
    public Bounds Bounds => ComputeWorldBounds();

    /// <summary>Local-space bounds (before the object's transform).</summary>
    public virtual Bounds LocalBounds => default;

    /// <summary>Whether the renderer's bounds are given in world space already (lines in world space, trails, particles in world space).</summary>
    protected virtual bool BoundsInWorldSpace => false;

    /// <summary>Whether there is anything to draw (a mesh, a sprite, points...).</summary>
    internal virtual bool HasContent => true;

    internal Bounds ComputeWorldBounds()
    {
        var lb = LocalBounds;
        if (BoundsInWorldSpace) return lb;
        return TransformBounds(lb, Transform.LocalToWorldMatrix);
    }

    internal static Bounds TransformBounds(Bounds b, Matrix4x4 m)
    {
        var c = Vector3.Transform(b.Center, m);
        var e = b.Extents;
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ex * 2f);
    }

    protected override void OnEnable() => RenderingModule.For(this)?.Register(this);

    protected override void OnDisable()
    {
        RenderingModule.For(this)?.Unregister(this);
        if (_visible)
        {
            _visible = false;
            SendMessage("OnBecameInvisible", null, SendMessageOptions.DontRequireReceiver);
        }
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws. <see cref="SharedMesh"/> is the asset;
/// the first read of <see cref="Mesh"/> gives this filter its own copy.</summary>
public sealed class MeshFilter : Component
{
    [ContentField] private Mesh? _sharedMesh;
    private bool _ownCopy;

    public Mesh? SharedMesh
    {
        get => _sharedMesh is { IsAlive: true } m ? m : null;
        set { _sharedMesh = value; _ownCopy = false; }
    }

    public Mesh? Mesh
    {
        get
        {
            var m = SharedMesh;
            if (m == null) return null;
            if (!_ownCopy)
            {
                var copy = m.Copy();
                copy.Name = m.Name + " Instance";
                _sharedMesh = copy;
                _ownCopy = true;
                return copy;
            }
            return m;
        }
        set
        {
            _sharedMesh = value;
            _ownCopy = value != null;
        }
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    internal MeshFilter? Filter
    {
        get
        {
            if (_filter == null || !_filter.IsAlive) _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }

    public Mesh? DrawnMesh => Filter?.SharedMesh;

    public override Bounds LocalBounds => DrawnMesh?.Bounds ?? default;

    internal override bool HasContent => DrawnMesh != null;
}
